/*
 * Exercises the dependency container through small private services: binding, resolving, the life
 * cycle, injection into constructors, fields and methods, signals, child containers and factories.
 * Each test builds its own DiContainer, so no binding carries over. The life cycle tests bind one
 * Journal as an instance; services append to it, and the order of its lines is the result
 * compared. Tests of failure read the InjectionException message, which must name the missing type
 * and who needed it.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.DI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. One test here switches the static
/// Log.WriteToConsole and counts captured messages, so it must not overlap with the other classes
/// in this collection that do the same.
/// </summary>
[Collection("Log")]
public class ContainerTests
{
    private sealed class Journal { public readonly List<string> Lines = new(); }

    /// <summary>
    /// GetType().Name gives the runtime type, so each subclass is logged under its own name
    /// although the code sits in this base.
    /// </summary>
    private abstract class Service(Journal journal) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Lines.Add("init " + GetType().Name);
        public void Dispose() => journal.Lines.Add("dispose " + GetType().Name);
    }

    private sealed class Clock(Journal j) : Service(j);
    private sealed class Profile(Journal j) : Service(j);
    private sealed class Cheats(Journal j) : Service(j);
    private sealed class Ads(Journal j) : Service(j);
    /// <summary>
    /// Takes Profile through its constructor, so resolving this service also builds Profile,
    /// whatever the order of binding.
    /// </summary>
    private sealed class Zombies(Journal j, Profile profile) : Service(j), IFixedTickable
    {
        public Profile Profile { get; } = profile;
        public int Ticks;
        public void FixedTick() => Ticks++;
    }

    [Fact]
    public void InitialiseRunsAscendingWithTiesInBindingOrderAndDisposeReverses()
    {
        var journal = new Journal();
        var c = new DiContainer();
        c.BindInstance(journal);
        c.BindSingleWithInterfaces<Cheats>();
        c.BindSingleWithInterfaces<Ads>();
        c.BindSingleWithInterfaces<Clock>();
        c.BindSingleWithInterfaces<Zombies>();
        c.BindSingleWithInterfaces<Profile>();
        // Binding order differs from the expected order on purpose of the check: Clock (-100),
        // Profile (-3) and Zombies (-2) come first by number. Cheats and Ads have no number, run
        // after the negative ones and keep their binding order. Dispose must give the exact
        // reverse, so a service is still usable while those started after it shut down.
        c.SetExecutionOrder<Clock>(-100);
        c.SetExecutionOrder<Profile>(-3);
        c.SetExecutionOrder<Zombies>(-2);

        c.Initialize();
        Assert.Equal(new[] { "init Clock", "init Profile", "init Zombies", "init Cheats", "init Ads" }, journal.Lines);

        journal.Lines.Clear();
        c.Dispose();
        Assert.Equal(new[] { "dispose Ads", "dispose Cheats", "dispose Zombies", "dispose Profile", "dispose Clock" }, journal.Lines);
    }

    private sealed class Early : IInitializable
    {
        public readonly List<string> Seen;
        public Early(Journal j) { Seen = j.Lines; j.Lines.Add("built Early"); }
        public void Initialize() => Seen.Add("init Early");
    }

    private sealed class Late : IInitializable
    {
        public Late(Journal j) => j.Lines.Add("built Late");
        public void Initialize() { }
    }

    /// <summary>
    /// Early is bound first, yet "built Late" must come before "init Early". Initialize constructs
    /// all the bound initialisable services before it runs a step, so a step can count on the
    /// others existing.
    /// </summary>
    [Fact]
    public void EveryInitialisableIsBuiltBeforeTheFirstInitialiseStep()
    {
        var journal = new Journal();
        var c = new DiContainer();
        c.BindInstance(journal);
        c.BindSingleWithInterfaces<Early>();
        c.BindSingleWithInterfaces<Late>();
        c.Initialize();
        Assert.Equal(new[] { "built Early", "built Late", "init Early" }, journal.Lines);
    }

    [Fact]
    public void FixedTickRunsOnlyForFixedTickContractsAndAfterInitialise()
    {
        var c = new DiContainer();
        c.BindInstance(new Journal());
        c.BindSingleWithInterfaces<Profile>();
        c.BindSingleWithInterfaces<Zombies>();
        // A tick before Initialize must leave no trace: the count is 0 afterwards, and the two
        // later ticks give 2, not 3.
        c.FixedTick();
        var zombies = c.Resolve<Zombies>();
        Assert.Equal(0, zombies.Ticks);
        c.Initialize();
        c.FixedTick();
        c.FixedTick();
        Assert.Equal(2, zombies.Ticks);
        Assert.Same(c.Resolve<Profile>(), zombies.Profile);
    }

    [Fact]
    public void ServicesBoundToThemselvesOnlyTakeNoPartInTheLifeCycle()
    {
        var journal = new Journal();
        var c = new DiContainer();
        c.BindInstance(journal);
        // BindSingle registers the concrete type alone, so the container does not see that Cheats
        // is also IInitializable and IDisposable. Resolving it first makes sure an instance
        // exists, so the empty journal is not just the result of a service that was never built.
        c.BindSingle<Cheats>();
        c.Resolve<Cheats>();
        c.Initialize();
        c.Dispose();
        Assert.Empty(journal.Lines);
    }

    private interface IBooster { }
    private sealed class Booster : IBooster { }
    private sealed class RateUs(string fileName, Journal journal)
    {
        public string FileName { get; } = fileName;
        public Journal Journal { get; } = journal;
    }

    [Fact]
    public void InterfaceToConcreteAndConstructorArguments()
    {
        var c = new DiContainer();
        var journal = new Journal();
        c.BindInstance(journal);
        c.BindSingle<IBooster, Booster>();
        // The given string fills fileName, while the journal parameter still comes from the
        // container.
        c.BindSingle<RateUs>("rateUs.json");
        Assert.IsType<Booster>(c.Resolve<IBooster>());
        Assert.Same(c.Resolve<IBooster>(), c.Resolve<IBooster>());
        Assert.Equal("rateUs.json", c.Resolve<RateUs>().FileName);
        Assert.Same(journal, c.Resolve<RateUs>().Journal);
        // TryResolve answers null where Resolve would throw.
        Assert.Null(c.TryResolve<Booster>()); // bound to the interface only
    }

    /// <summary>
    /// These three constructors need each other in a ring, so no order of construction can succeed.
    /// </summary>
    private sealed class A(B b) { public B B { get; } = b; }
    private sealed class B(C c) { public C C { get; } = c; }
    private sealed class C(A a) { public A A { get; } = a; }

    [Fact]
    public void ConstructorCycleThrowsWithThePath()
    {
        var c = new DiContainer();
        c.BindSingle<A>();
        c.BindSingle<B>();
        c.BindSingle<C>();
        var e = Assert.Throws<InjectionException>(() => c.Resolve<A>());
        // The path starts and ends with the type asked for, which shows where the ring closes.
        Assert.Contains("A -> B -> C -> A", e.Message);
    }

    private sealed class NeedsMissing(IBooster booster) { public IBooster Booster { get; } = booster; }

    /// <summary>
    /// Has one required and one optional member. The required field is private, so injection has to
    /// reach non-public members as well.
    /// </summary>
    private sealed class WithFields
    {
        [Inject] private Journal _journal = null!;
        [Inject(Optional = true)] public IBooster? Booster = null;
        public Journal Journal => _journal;
    }

    [Fact]
    public void MissingDependencyFailsLoudlyAndFieldInjectionFillsExistingObjects()
    {
        var c = new DiContainer();
        c.BindSingle<NeedsMissing>();
        var e = Assert.Throws<InjectionException>(() => c.Resolve<NeedsMissing>());
        Assert.Contains("IBooster", e.Message);
        Assert.Contains("NeedsMissing", e.Message);

        var target = new WithFields();
        // The journal is not bound yet, so the required field fails. After binding, the same
        // object is filled by a second Inject, and the unbound optional field simply stays null.
        Assert.Throws<InjectionException>(() => c.Inject(target));
        var journal = new Journal();
        c.BindInstance(journal);
        c.Inject(target);
        Assert.Same(journal, target.Journal);
        Assert.Null(target.Booster);
    }

    private sealed class Ping : Vollmire.Engine.Signals.Signal<Ping>;

    [Fact]
    public void EnsuringASignalDeclaresItOnceAndBindsOneAlreadyOnTheBus()
    {
        var c = new DiContainer();
        var first = c.EnsureSignal<Ping>();
        Assert.Same(first, c.EnsureSignal<Ping>());
        Assert.Same(first, c.Resolve<Ping>());

        // The signal is known to the bus but has no binding. EnsureSignal must bind that very
        // object: a second instance would split listeners from those who fire it.
        var bus = new DiContainer();
        var declared = bus.Signals.Declare<Ping>(); // on the bus, not bound
        Assert.Same(declared, bus.EnsureSignal<Ping>());
        Assert.Same(declared, bus.Resolve<Ping>());
    }

    [Fact]
    public void AServiceWhoseFieldsCouldNotBeFilledIsNotHandedOutHalfBuiltLater()
    {
        var c = new DiContainer();
        c.BindSingle<WithFields>();
        // the journal is missing: the first resolve fails, and so must every later one until it is bound
        Assert.Throws<InjectionException>(() => c.Resolve<WithFields>());
        // Asking twice is the point: if the container kept the instance before its fields were
        // filled, this call would return it with a null journal instead of throwing.
        Assert.Throws<InjectionException>(() => c.Resolve<WithFields>());
        var journal = new Journal();
        c.BindInstance(journal);
        Assert.Same(journal, c.Resolve<WithFields>().Journal);
    }

    /// <summary>
    /// A null default does not make a parameter optional for the container; only the Inject
    /// attribute with Optional = true does.
    /// </summary>
    private sealed class NullDefault(Journal journal, IBooster? booster = null)
    {
        public Journal Journal { get; } = journal;
        public IBooster? Booster { get; } = booster;
    }

    private sealed class MarkedOptional(Journal journal, [Inject(Optional = true)] IBooster? booster = null)
    {
        public Journal Journal { get; } = journal;
        public IBooster? Booster { get; } = booster;
    }

    /// <summary>
    /// Here the unbound int and string take their declared defaults, so Text reads "pool 8 0" with
    /// an empty journal.
    /// </summary>
    private sealed class ValueDefault(Journal journal, int size = 8, string name = "pool")
    {
        public string Text { get; } = $"{name} {size} {journal.Lines.Count}";
    }

    private sealed class FieldNeeds
    {
        [Inject] public IBooster Booster = null!;
    }

    /// <summary>
    /// The container calls the marked method itself and fills its parameters under the same rules
    /// as a constructor's.
    /// </summary>
    private sealed class MethodNeeds
    {
        public IBooster? Booster;
        public Journal? Journal;
        [Inject] public void Construct(Journal journal, IBooster? booster = null) => (Journal, Booster) = (journal, booster);
    }

    private sealed class MethodMarked
    {
        public bool Called;
        [Inject] public void Construct(Journal journal, [Inject(Optional = true)] IBooster? booster = null) => Called = booster is null && journal is not null;
    }

    // What the container says when the booster is not bound, and the member it names ("" = it builds).
    [Theory]
    [InlineData(typeof(NullDefault), "constructor parameter 'booster' of NullDefault")]
    [InlineData(typeof(FieldNeeds), "member 'Booster' of FieldNeeds")]
    [InlineData(typeof(MethodNeeds), "parameter 'booster' of MethodNeeds.Construct")]
    [InlineData(typeof(MarkedOptional), "")]
    [InlineData(typeof(MethodMarked), "")]
    [InlineData(typeof(ValueDefault), "")]
    public void ANullDefaultIsStillRequiredAndTheErrorNamesWhatIsMissingAndWhoNeededIt(Type type, string needed)
    {
        var c = new DiContainer();
        c.BindInstance(new Journal());
        // An empty text marks the types that must build without a booster. For the others the
        // message is checked first; then binding the booster alone makes the same type buildable,
        // which proves nothing else was missing.
        if (needed == "")
        {
            Assert.NotNull(c.Instantiate(type));
            return;
        }
        var e = Assert.Throws<InjectionException>(() => c.Instantiate(type));
        Assert.StartsWith($"No binding for IBooster ({needed})", e.Message);

        c.BindSingle<IBooster, Booster>();
        Assert.NotNull(c.Instantiate(type));
    }

    [Fact]
    public void OptionalAndValueDefaultsTakeTheirDefaultsAndABindingStillFillsThem()
    {
        var c = new DiContainer();
        var empty = new List<string>();
        // The event reports each optional dependency left null, with the member that wanted it.
        // ValueDefault adds no line, since its size and name have real default values.
        c.OptionalLeftEmpty += empty.Add;
        c.BindInstance(new Journal());
        Assert.Equal("pool 8 0", c.Instantiate<ValueDefault>().Text);
        Assert.Null(c.Instantiate<MarkedOptional>().Booster);
        Assert.True(c.Instantiate<MethodMarked>().Called);
        c.Inject(new WithFields());
        Assert.Equal(["IBooster (constructor parameter 'booster' of MarkedOptional)", "IBooster (parameter 'booster' of MethodMarked.Construct)",
            "IBooster (member 'Booster' of WithFields)"], empty);
        c.BindSingle<IBooster, Booster>();
        Assert.Same(c.Resolve<IBooster>(), c.Instantiate<MarkedOptional>().Booster);
        Assert.Same(c.Resolve<IBooster>(), c.Instantiate<NullDefault>().Booster);
        // False does not mean the method was skipped: Called stores whether the booster was null,
        // and it is now bound.
        Assert.False(c.Instantiate<MethodMarked>().Called);
    }

    [Fact]
    public void BuildAllBuildsWhatNobodyAskedForAndListsEveryIncompleteBinding()
    {
        var c = new DiContainer();
        c.BindSingle<NullDefault>();
        c.BindSingle<NeedsMissing>();
        c.BindInstance(new Journal());
        // Neither service was ever resolved, so BuildAll has to construct them itself. It goes on
        // after a failure and returns the problems in binding order instead of throwing at the
        // first.
        var problems = c.BuildAll();
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("No binding for IBooster (constructor parameter 'booster' of NullDefault)", problems[0]);
        Assert.StartsWith("No binding for IBooster (constructor parameter 'booster' of NeedsMissing)", problems[1]);
        c.BindSingle<IBooster, Booster>();
        Assert.Empty(c.BuildAll());
        Assert.Same(c.Resolve<IBooster>(), c.Resolve<NullDefault>().Booster);
    }

    /// <summary>
    /// The child finds the journal through its parent. Only the parent is disposed by the test, yet
    /// the child's Ads goes first, so child services can still use the parent's while closing.
    /// </summary>
    [Fact]
    public void ChildContainerResolvesFromItsParentAndIsDisposedFirst()
    {
        var journal = new Journal();
        var parent = new DiContainer();
        parent.BindInstance(journal);
        parent.BindSingleWithInterfaces<Clock>();
        var child = parent.CreateChild();
        child.BindSingleWithInterfaces<Ads>();
        parent.Resolve<Clock>();
        child.Resolve<Ads>();
        Assert.Same(journal, child.Resolve<Journal>());
        parent.Dispose();
        Assert.Equal(new[] { "dispose Ads", "dispose Clock" }, journal.Lines);
    }

    private sealed class ThrowingInit : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingInitialiseStepIsLoggedAndTheOthersRun()
    {
        using var log = new LogCapture();
        var journal = new Journal();
        var c = new DiContainer();
        c.BindInstance(journal);
        c.BindSingleWithInterfaces<ThrowingInit>();
        c.BindSingleWithInterfaces<Ads>();
        // The expected exception would otherwise be printed in the test output. The switch is
        // static, so finally restores it even when the call throws.
        Log.WriteToConsole = false;
        try { c.Initialize(); }
        finally { Log.WriteToConsole = true; }
        // ThrowingInit is bound first, so this line appears only if the failure does not stop the
        // loop.
        Assert.Equal(new[] { "init Ads" }, journal.Lines);
        Assert.Equal(1, log.Count(LogLevel.Exception, "boom"));
    }
}

/// <summary>
/// Create's arguments fill the product's matching constructor parameters and the container supplies
/// the rest, here Settings.
/// </summary>
public class FactoryTests
{
    private sealed class Settings { public int Bonus = 3; }

    private sealed class Step(string action, int index, Settings settings)
    {
        public string Action { get; } = action;
        public int Index { get; } = index;
        public Settings Settings { get; } = settings;

        /// <summary>
        /// The last type argument is the product; those before it are the types Create takes, in
        /// order.
        /// </summary>
        public sealed class Factory : Factory<string, int, Step>;
    }

    [Fact]
    public void FactoryProductsTakeTheGivenValuesAndAreInjected()
    {
        var c = new DiContainer();
        var settings = new Settings();
        c.BindInstance(settings);
        c.BindFactory<Step.Factory>();
        var step = c.Resolve<Step.Factory>().Create("Complete", 4);
        Assert.Equal(("Complete", 4), (step.Action, step.Index));
        Assert.Same(settings, step.Settings);
        // The factory builds a new product on each call; it does not hand back a kept one.
        Assert.NotSame(step, c.Resolve<Step.Factory>().Create("None", 0));
    }
}

/// <summary>
/// A null argument carries no runtime type, so it cannot be matched by inspecting the value. It
/// must still count as given for label, or the container would look for a string binding and fail.
/// </summary>
public class FactoryNullTests
{
    private sealed class Item(string? label, int count)
    {
        public string? Label { get; } = label;
        public int Count { get; } = count;

        public sealed class Factory : Factory<string?, int, Item>;
    }

    [Fact]
    public void ANullValueStillFillsItsParameter()
    {
        var c = new DiContainer();
        c.BindFactory<Item.Factory>();
        var item = c.Resolve<Item.Factory>().Create(null, 3);
        Assert.Null(item.Label);
        Assert.Equal(3, item.Count);
    }
}
