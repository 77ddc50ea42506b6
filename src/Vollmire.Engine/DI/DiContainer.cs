using System.Reflection;
using System.Text;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Engine.DI;

/// <summary>
/// A small dependency-injection container.
/// <list type="bullet">
/// <item>Bindings: a given instance; a single instance bound to itself, or to itself and all its
/// interfaces; a contract bound to a concrete single; constructor arguments matched by type.</item>
/// <item>Singles are created on first resolve with constructor injection, then their
/// <see cref="InjectAttribute"/> members are filled. <see cref="Inject"/> fills an existing object.</item>
/// <item>Life cycle: <see cref="Initialize"/> builds every <see cref="IInitializable"/> first, then runs
/// them ascending by execution order, ties in binding order; <see cref="FixedTick"/> ticks the
/// <see cref="IFixedTickable"/>s; <see cref="Dispose"/> disposes created services in the reverse order.</item>
/// <item>A binding takes part in initialise, fixed tick and dispose when that interface is one of its
/// contracts (bound with its interfaces, or explicitly to that interface).</item>
/// </list>
/// Lookups fall back to the parent container. Constructor cycles throw with the resolution path.
/// <para>Every dependency is required: a field, property, constructor or inject-method parameter with no
/// binding throws <see cref="InjectionException"/> when the object is built or injected, naming the missing
/// type, the member and the type that needed it, with the resolution path. A dependency is optional only
/// when marked <c>[Inject(Optional = true)]</c> (on the member, the inject method or the parameter); a
/// parameter with a non-null default (<c>int size = 8</c>) takes that default. A <c>= null</c> default alone
/// does not make a parameter optional: it is filled from the container or the build fails.</para>
/// </summary>
public sealed class DiContainer : IDisposable
{
    private sealed class Binding
    {
        public required int Index;
        public required Type Concrete;
        public required Type[] Contracts;
        public object? Instance;
        public object?[] Arguments = Array.Empty<object?>();
        public bool Creating;
    }

    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<Type, List<Binding>> _byContract = new();
    private readonly Dictionary<Type, int> _executionOrder = new();
    private readonly List<DiContainer> _children = new();
    private readonly List<IFixedTickable> _fixedTickables = new();
    private readonly List<Type> _path = new();
    private static readonly Dictionary<Type, InjectMember[]> MemberCache = new();

    public DiContainer(DiContainer? parent = null)
    {
        Parent = parent;
        parent?._children.Add(this);
        Signals = new SignalBus();
        BindInstance(Signals);
    }

    public DiContainer? Parent { get; }

    /// <summary>The signals declared in this container. Child containers have their own bus.</summary>
    public SignalBus Signals { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Raised just before each service's initialise step runs (start-up diagnostics and tests).</summary>
    public event Action<IInitializable>? Initializing;

    /// <summary>
    /// Raised when an optional dependency is left empty because nothing is bound to it, with the missing type
    /// and who needed it ("IStore (constructor parameter 'store' of Payments)"); start-up checks list them.
    /// </summary>
    public event Action<string>? OptionalLeftEmpty;
    public bool IsDisposed { get; private set; }

    public DiContainer CreateChild() => new(this);

    // ---- bindings ----

    /// <summary>Binds a given instance to <typeparamref name="T"/> (and, when asked, to its own type and all its interfaces).</summary>
    public void BindInstance<T>(T instance, bool withInterfaces = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var concrete = instance.GetType();
        var contracts = withInterfaces ? WithInterfaces(concrete, typeof(T)) : new[] { typeof(T) };
        Add(concrete, contracts).Instance = instance;
    }

    /// <summary>A single instance bound to itself only, built on first use with <paramref name="arguments"/> given to its constructor.</summary>
    public void BindSingle<T>(params object?[] arguments) where T : class =>
        Add(typeof(T), new[] { typeof(T) }).Arguments = arguments;

    /// <summary>A single instance bound to itself and all its interfaces.</summary>
    public void BindSingleWithInterfaces<T>(params object?[] arguments) where T : class =>
        Add(typeof(T), WithInterfaces(typeof(T), typeof(T))).Arguments = arguments;

    /// <summary>A contract (usually an interface) bound to one concrete single instance.</summary>
    public void BindSingle<TContract, TConcrete>(params object?[] arguments) where TConcrete : class, TContract =>
        Add(typeof(TConcrete), new[] { typeof(TContract) }).Arguments = arguments;

    /// <summary>A factory class (one per product); it is a single that creates injected products.</summary>
    public void BindFactory<TFactory>(params object?[] arguments) where TFactory : class => BindSingle<TFactory>(arguments);

    /// <summary>A memory pool class; bound like a single, its items are made when it is created.</summary>
    public void BindPool<TPool>(params object?[] arguments) where TPool : class => BindSingle<TPool>(arguments);

    /// <summary>Declares a signal on the bus and binds its one instance so that it can be injected.</summary>
    public T DeclareSignal<T>() where T : SignalBase, new()
    {
        var signal = Signals.Declare<T>();
        BindInstance(signal);
        return signal;
    }

    /// <summary>
    /// The signal <typeparamref name="T"/>, declared and bound here unless that is done already: for the worlds that
    /// put stand-ins around part of the game, where a caller may have declared some of the signals first.
    /// </summary>
    public T EnsureSignal<T>() where T : SignalBase, new()
    {
        if (!Signals.IsDeclared<T>()) return DeclareSignal<T>();
        var signal = Signals.Get<T>();
        if (!HasBinding<T>()) BindInstance(signal);
        return signal;
    }

    /// <summary>Sets the initialise order of every binding whose concrete type is (or derives from) <typeparamref name="T"/>. Default 0.</summary>
    public void SetExecutionOrder<T>(int order) => _executionOrder[typeof(T)] = order;

    public bool HasBinding<T>() => HasBinding(typeof(T));

    public bool HasBinding(Type contract)
    {
        for (var c = this; c is not null; c = c.Parent)
            if (c._byContract.ContainsKey(contract)) return true;
        return false;
    }

    private Binding Add(Type concrete, Type[] contracts)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(DiContainer));
        if (concrete.IsAbstract) throw new InjectionException($"Cannot bind {concrete.Name}: it is abstract.");
        var binding = new Binding { Index = _bindings.Count, Concrete = concrete, Contracts = contracts };
        _bindings.Add(binding);
        foreach (var contract in contracts)
        {
            if (!_byContract.TryGetValue(contract, out var list)) _byContract[contract] = list = new List<Binding>(1);
            list.Add(binding);
        }
        return binding;
    }

    private static Type[] WithInterfaces(Type concrete, Type self)
    {
        var list = new List<Type> { self };
        if (concrete != self) list.Add(concrete);
        foreach (var i in concrete.GetInterfaces())
            if (!list.Contains(i)) list.Add(i);
        return list.ToArray();
    }

    // ---- resolution ----

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type contract) =>
        TryResolveInternal(contract, out var value) ? value! : throw Missing(contract);

    public T? TryResolve<T>() where T : class => TryResolveInternal(typeof(T), out var value) ? (T)value! : null;

    /// <summary>Every instance bound to <typeparamref name="T"/> here and in the parents, in binding order (own first).</summary>
    public List<T> ResolveAll<T>() where T : class
    {
        var result = new List<T>();
        for (var c = this; c is not null; c = c.Parent)
            if (c._byContract.TryGetValue(typeof(T), out var list))
                foreach (var b in list) result.Add((T)c.GetInstance(b));
        return result;
    }

    private bool TryResolveInternal(Type contract, out object? value)
    {
        if (contract == typeof(DiContainer)) { value = this; return true; }
        for (var c = this; c is not null; c = c.Parent)
        {
            if (!c._byContract.TryGetValue(contract, out var list)) continue;
            if (list.Count > 1)
                throw new InjectionException($"Ambiguous binding for {contract.Name}: {list.Count} bindings ({string.Join(", ", list.Select(b => b.Concrete.Name))}). Path: {PathText(contract)}");
            value = c.GetInstance(list[0]);
            return true;
        }
        value = null;
        return false;
    }

    private object GetInstance(Binding binding)
    {
        if (binding.Instance is not null) return binding.Instance;
        if (binding.Creating)
            throw new InjectionException($"Circular dependency: {PathText(binding.Concrete)}");
        binding.Creating = true;
        _path.Add(binding.Concrete);
        try
        {
            var instance = Construct(binding.Concrete, binding.Arguments);
            // kept before its members are filled, so that members may name each other; a failed fill
            // takes it back, or the next resolve would hand out the half-built service without an error
            binding.Instance = instance;
            try { InjectMembers(instance); }
            catch
            {
                binding.Instance = null;
                throw;
            }
            return instance;
        }
        finally
        {
            _path.RemoveAt(_path.Count - 1);
            binding.Creating = false;
        }
    }

    /// <summary>Creates an object of <typeparamref name="T"/> with constructor injection (extra arguments matched by type), then fills its inject members.</summary>
    public T Instantiate<T>(params object?[] arguments) where T : class => (T)Instantiate(typeof(T), arguments);

    public object Instantiate(Type type, params object?[] arguments) => InstantiateTyped(type, null, arguments);

    /// <summary>
    /// Like <see cref="Instantiate(Type, object?[])"/>, but each value is matched by its declared type in
    /// <paramref name="argumentTypes"/>, so a null value still fills the right parameter (factories use this).
    /// </summary>
    public object InstantiateTyped(Type type, Type[]? argumentTypes, object?[] arguments)
    {
        _path.Add(type);
        try
        {
            var instance = Construct(type, arguments, argumentTypes);
            InjectMembers(instance);
            return instance;
        }
        finally
        {
            _path.RemoveAt(_path.Count - 1);
        }
    }

    /// <summary>Fills the <see cref="InjectAttribute"/> fields, properties and methods of an existing object.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _path.Add(target.GetType());
        try { InjectMembers(target); }
        finally { _path.RemoveAt(_path.Count - 1); }
    }

    private object Construct(Type type, object?[] arguments, Type[]? argumentTypes = null)
    {
        if (type.IsAbstract || type.IsInterface)
            throw new InjectionException($"Cannot create {type.Name}: it is abstract. Path: {PathText(null)}");
        var ctor = PickConstructor(type);
        var parameters = ctor.GetParameters();
        var values = new object?[parameters.Length];
        var used = arguments.Length == 0 ? null : new bool[arguments.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (TakeArgument(p.ParameterType, arguments, argumentTypes, used, out var given)) { values[i] = given; continue; }
            if (TryResolveInternal(p.ParameterType, out var resolved)) { values[i] = resolved; continue; }
            if (IsOptional(p, memberOptional: false))
            {
                values[i] = p.HasDefaultValue ? p.DefaultValue : null;
                if (values[i] is null) OptionalLeftEmpty?.Invoke($"{p.ParameterType.Name} (constructor parameter '{p.Name}' of {type.Name})");
                continue;
            }
            throw Missing(p.ParameterType, $" (constructor parameter '{p.Name}' of {type.Name})");
        }
        try
        {
            return ctor.Invoke(values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            if (e.InnerException is InjectionException) throw e.InnerException;
            throw new InjectionException($"Constructor of {type.Name} failed: {e.InnerException.Message}. Path: {PathText(null)}", e.InnerException);
        }
    }

    /// <summary>
    /// A parameter the container cannot fill is left to its default only when that is a real value
    /// (<c>int count = 4</c>), or when it (or its inject method) is marked <c>[Inject(Optional = true)]</c>.
    /// A plain <c>= null</c> default does not make a dependency optional.
    /// </summary>
    private static bool IsOptional(ParameterInfo p, bool memberOptional)
    {
        if (memberOptional || p.GetCustomAttribute<InjectAttribute>() is { Optional: true }) return true;
        return p.HasDefaultValue && p.DefaultValue is not null;
    }

    private static bool TakeArgument(Type type, object?[] arguments, Type[]? argumentTypes, bool[]? used, out object? value)
    {
        for (var i = 0; i < arguments.Length; i++)
        {
            if (used![i]) continue;
            var fits = argumentTypes is not null
                ? type.IsAssignableFrom(argumentTypes[i]) && (arguments[i] is not null || !type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
                : arguments[i] is not null && type.IsInstanceOfType(arguments[i]);
            if (!fits) continue;
            used[i] = true;
            value = arguments[i];
            return true;
        }
        value = null;
        return false;
    }

    private static ConstructorInfo PickConstructor(Type type)
    {
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        ConstructorInfo? best = null;
        foreach (var c in ctors)
        {
            if (c.IsDefined(typeof(InjectAttribute))) return c;
            if (!c.IsPublic) continue;
            if (best is null || c.GetParameters().Length > best.GetParameters().Length) best = c;
        }
        return best ?? throw new InjectionException($"{type.Name} has no public constructor.");
    }

    /// <summary>
    /// Builds every binding of this container that is not built yet and answers the failures, one line each
    /// (a start-up check: a binding nobody asked for yet still has to be complete).
    /// </summary>
    public List<string> BuildAll()
    {
        var problems = new List<string>();
        foreach (var b in _bindings.ToArray())
        {
            try { GetInstance(b); }
            catch (InjectionException e) { problems.Add(e.Message); }
        }
        return problems;
    }

    // ---- member injection ----

    private sealed class InjectMember
    {
        public FieldInfo? Field;
        public PropertyInfo? Property;
        public MethodInfo? Method;
        public bool Optional;
    }

    private void InjectMembers(object target)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            if (m.Method is not null)
            {
                var ps = m.Method.GetParameters();
                var args = new object?[ps.Length];
                for (var i = 0; i < ps.Length; i++)
                {
                    if (TryResolveInternal(ps[i].ParameterType, out var v)) args[i] = v;
                    else if (IsOptional(ps[i], m.Optional))
                    {
                        args[i] = ps[i].HasDefaultValue ? ps[i].DefaultValue : null;
                        if (args[i] is null) OptionalLeftEmpty?.Invoke($"{ps[i].ParameterType.Name} (parameter '{ps[i].Name}' of {target.GetType().Name}.{m.Method.Name})");
                    }
                    else throw Missing(ps[i].ParameterType, $" (parameter '{ps[i].Name}' of {target.GetType().Name}.{m.Method.Name})");
                }
                try { m.Method.Invoke(target, args); }
                catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
                continue;
            }
            var type = m.Field?.FieldType ?? m.Property!.PropertyType;
            if (!TryResolveInternal(type, out var value))
            {
                if (m.Optional)
                {
                    OptionalLeftEmpty?.Invoke($"{type.Name} (member '{m.Field?.Name ?? m.Property!.Name}' of {target.GetType().Name})");
                    continue;
                }
                throw Missing(type, $" (member '{m.Field?.Name ?? m.Property!.Name}' of {target.GetType().Name})");
            }
            if (m.Field is not null) m.Field.SetValue(target, value);
            else m.Property!.SetValue(target, value);
        }
    }

    private static InjectMember[] MembersOf(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<InjectMember>();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            // Base classes first, so that a derived inject method sees its base already filled.
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags))
                    if (f.GetCustomAttribute<InjectAttribute>() is { } a) list.Add(new InjectMember { Field = f, Optional = a.Optional });
                foreach (var p in t.GetProperties(flags))
                    if (p.GetCustomAttribute<InjectAttribute>() is { } a)
                    {
                        if (!p.CanWrite) throw new InjectionException($"{t.Name}.{p.Name} is marked [Inject] but has no setter.");
                        list.Add(new InjectMember { Property = p, Optional = a.Optional });
                    }
                foreach (var m in t.GetMethods(flags))
                    if (m.GetCustomAttribute<InjectAttribute>() is { } a) list.Add(new InjectMember { Method = m, Optional = a.Optional });
            }
            return MemberCache[type] = list.ToArray();
        }
    }

    private InjectionException Missing(Type contract, string detail = "") =>
        new($"No binding for {contract.Name}{detail}. Path: {PathText(contract)}");

    private string PathText(Type? last)
    {
        var sb = new StringBuilder();
        foreach (var t in _path) sb.Append(t.Name).Append(" -> ");
        if (last is not null) sb.Append(last.Name);
        else if (sb.Length > 4) sb.Length -= 4;
        return sb.ToString();
    }

    // ---- life cycle ----

    private int OrderOf(Binding b)
    {
        if (_executionOrder.TryGetValue(b.Concrete, out var exact)) return exact;
        foreach (var (type, order) in _executionOrder)
            if (type.IsAssignableFrom(b.Concrete)) return order;
        return 0;
    }

    private List<Binding> Sorted(Type contract)
    {
        var list = new List<Binding>();
        foreach (var b in _bindings)
            if (Array.IndexOf(b.Contracts, contract) >= 0) list.Add(b);
        // Stable: ties keep binding order.
        return list.Select((b, i) => (b, i)).OrderBy(x => OrderOf(x.b)).ThenBy(x => x.b.Index).Select(x => x.b).ToList();
    }

    /// <summary>
    /// Builds every service with an initialise step, then runs the steps in ascending execution order
    /// (ties in binding order). A failing step is logged and the others still run.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var instances = new List<IInitializable>();
        foreach (var b in Sorted(typeof(IInitializable)))
        {
            var instance = (IInitializable)GetInstance(b);
            if (!instances.Contains(instance)) instances.Add(instance);
        }
        foreach (var b in Sorted(typeof(IFixedTickable)))
        {
            var instance = (IFixedTickable)GetInstance(b);
            if (!_fixedTickables.Contains(instance)) _fixedTickables.Add(instance);
        }
        foreach (var i in instances)
        {
            try
            {
                Initializing?.Invoke(i);
                i.Initialize();
            }
            catch (Exception e) { Log.Exception(e, $"{i.GetType().Name}.Initialize"); }
        }
        // Sub-containers made before this one was ready start right after it.
        foreach (var child in _children.ToArray()) child.Initialize();
    }

    /// <summary>One physics step: ticks every fixed-tick service once initialised (children after this one).</summary>
    public void FixedTick()
    {
        if (IsDisposed) return;
        for (var i = 0; i < _fixedTickables.Count; i++)
        {
            try { _fixedTickables[i].FixedTick(); }
            catch (Exception e) { Log.Exception(e, $"{_fixedTickables[i].GetType().Name}.FixedTick"); }
        }
        for (var i = 0; i < _children.Count; i++) _children[i].FixedTick();
    }

    /// <summary>Disposes child containers, then every created disposable service in the reverse of initialise order.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        IsDisposed = true;
        var done = new List<IDisposable>();
        var sorted = Sorted(typeof(IDisposable));
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            if (sorted[i].Instance is not IDisposable d || done.Contains(d)) continue;
            done.Add(d);
            try { d.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"{d.GetType().Name}.Dispose"); }
        }
        _fixedTickables.Clear();
        Parent?._children.Remove(this);
    }
}
