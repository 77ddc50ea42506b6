namespace Vollmire.Engine.DI;

/// <summary>
/// A service whose <see cref="Initialize"/> the container runs once at scene start, after every
/// binding is installed and before any scene component starts. Order: ascending execution order
/// (<see cref="DiContainer.SetExecutionOrder{T}"/>), ties in binding order.
/// </summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>A service the container ticks once per physics step, after the components' physics-step calls.</summary>
public interface IFixedTickable
{
    void FixedTick();
}

/// <summary>
/// Marks a field, property or method that the container fills (fields are set before the component wakes), or
/// the constructor it uses. Without <see cref="Optional"/> a missing binding is an error naming the missing type
/// and the type that needed it. On a parameter it is only used to mark that one parameter optional.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>
    /// When true a missing binding leaves the member untouched (a parameter gets its default or null) instead
    /// of failing. Use it only where the absence is a real state of the running game.
    /// </summary>
    public bool Optional { get; set; }
}

/// <summary>A binding is missing, ambiguous or circular. The message holds the resolution path.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message, Exception? inner = null) : base(message, inner) { }
}
