using System.Numerics;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Time;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A pooled object of the battle (projectile, area shot, puddle). While spawned it is ticked every frame by
/// its pool service with the frame clock's time, which drives its waits (trail, delays, lifetimes).
/// </summary>
public abstract class BattleObject
{
    internal int ActiveIndex = -1;

    public bool IsSpawned { get; internal set; }

    /// <summary>The pool the object came from and goes back to.</summary>
    internal IBattlePool? Home { get; set; }

    public virtual Vector3 Position { get; set; }

    /// <summary>Sends the object back to the pool it came from (nothing when it is already back).</summary>
    public void ReturnHome() => Home?.Despawn(this);

    protected internal virtual void OnSpawned() { }

    protected internal virtual void OnDespawned() { }

    /// <summary>Runs every frame while spawned.</summary>
    protected internal virtual void Tick(double now) { }

    /// <summary>Takes the object's colliders and body out of the physics world for good.</summary>
    protected internal virtual void Destroy() { }
}

internal interface IBattlePool
{
    void Despawn(BattleObject item);
    void DestroyAll();
}

/// <summary>A growing pool of one kind of battle object, filled with its initial count when made.</summary>
public sealed class BattlePool<T> : IBattlePool where T : BattleObject
{
    private readonly Stack<T> _free;
    private readonly List<T> _all = new();
    private readonly Func<T> _create;
    private readonly List<BattleObject> _active;

    internal BattlePool(Func<T> create, int initialSize, List<BattleObject> active)
    {
        _create = create;
        _active = active;
        _free = new Stack<T>(Math.Max(initialSize, 4));
        for (var i = 0; i < initialSize; i++) _free.Push(Make());
    }

    private T Make()
    {
        var item = _create();
        item.Home = this;
        _all.Add(item);
        return item;
    }

    /// <summary>Returns every object and takes them all out of the world (the scene ends).</summary>
    public void DestroyAll()
    {
        foreach (var item in _all)
        {
            Despawn(item);
            item.Destroy();
        }
        _all.Clear();
        _free.Clear();
    }

    void IBattlePool.Despawn(BattleObject item) => Despawn((T)item);

    public int FreeCount => _free.Count;
    public int Created { get; private set; }

    public T Spawn()
    {
        if (!_free.TryPop(out var item))
        {
            item = Make();
            Created++;
        }
        item.IsSpawned = true;
        item.ActiveIndex = _active.Count;
        _active.Add(item);
        item.OnSpawned();
        return item;
    }

    /// <summary>Takes the object back; an object already back in its pool is left alone.</summary>
    public void Despawn(T item)
    {
        if (!item.IsSpawned) return;
        item.IsSpawned = false;
        var index = item.ActiveIndex;
        var last = _active.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(_active[index], item))
        {
            _active[index] = _active[last];
            _active[index].ActiveIndex = index;
            _active.RemoveAt(last);
        }
        item.ActiveIndex = -1;
        item.OnDespawned();
        _free.Push(item);
    }
}

/// <summary>What battle objects share: the physics world, the frame clock, the zombie field and the pool of damage records.</summary>
public sealed class BattleContext
{
    /// <summary>The battle's stream of the game's random streams.</summary>
    [Engine.DI.Inject]
    public BattleContext(IPhysicsWorld world, IFrameClock clock, IZombieTargets zombies, Engine.Randomness.RandomStreams random)
        : this(world, clock, zombies, random.Battle)
    {
        // a full wave holds a few dozen blows at once at most: made at load, so that the fight makes none
        Damage.Reserve(FullWaveRecords, FullWaveDots);
    }

    private const int FullWaveRecords = 64, FullWaveDots = 32;

    public BattleContext(IPhysicsWorld world, IFrameClock clock, IZombieTargets zombies, Engine.Randomness.IRandom random)
    {
        World = world;
        Clock = clock;
        Zombies = zombies;
        Random = random;
    }

    public IPhysicsWorld World { get; }
    public IFrameClock Clock { get; }
    public IZombieTargets Zombies { get; set; }
    public Engine.Randomness.IRandom Random { get; }

    /// <summary>The blows and damage-over-time items of this battle's shots.</summary>
    public DamagePool Damage { get; } = new();
}
