using System.Numerics;
using System.Reactive.Disposables;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Support;

namespace Vollmire.Shell;

/// <summary>A flying picture (coin, box, medal) on the effects layer.</summary>
public class FXObject : Image
{
    public FXObject(string name) : base(name)
    {
        RaycastTarget = false;
        PreserveAspect = true;
        SizeDelta = new Vector2(110, 110);
    }

    public void UpdateInfo(Vector3 pos, object? obj = null) => Position3 = pos;

    /// <summary>The picture's position as a point of the flight (canvas x, y; z unused).</summary>
    public Vector3 Position3
    {
        get => new(AnchoredPosition, 0);
        set => AnchoredPosition = new Vector2(value.X, value.Y);
    }

    public Vector3 LocalEuler { get; set; }

    public virtual void OnReset() { }
}

public sealed class FXGoldCoin() : FXObject("FXGoldCoin")
{
    /// <summary>What the coin does when its flight lands (made once per coin: the coins are pooled).</summary>
    internal Action? Landed;

    /// <summary>The counter's bounce to restart when it lands.</summary>
    internal Sequence? Bounce;
}
public sealed class FXBox() : FXObject("FXBox");

public sealed class FXMedal() : FXObject("FXMedal")
{
    public override void OnReset() => LocalScale = Vector3.Zero;
}

/// <summary>A pooled ricochet effect left where a shot or tap hit the ground; it returns itself after a while.</summary>
public class FXParticlesObject : Component, IPoolObject
{
    internal int _returnTime = 1;
    internal Character _character;
    private MainThreadScheduler.ScheduledCall _returnTask;
    private Action? _onReturnTime;
    private FXObjectsPool? _pool;

    [Inject] private MainThreadScheduler _scheduler = null!;

    public Character FXType => _character;

    public void Init(FXObjectsPool pool)
    {
        _pool = pool;
        _returnTask.Dispose();
        _returnTask = default;
    }

    public void UpdateInfo(Vector3 position, Character character)
    {
        Transform.Position = position with { Y = 0 };
        GetComponent<CameraBillboard>()?.Rebase();
        _character = character;
    }

    public void Fire()
    {
        GetComponent<ParticleEffect>()?.Play(withChildren: true);
        _returnTask.Dispose();
        _returnTask = _scheduler.Call(_returnTime, _onReturnTime ??= () => { _returnTask = default; _pool?.ReturnRicochet(this); });
    }

    public virtual void ForceReturn()
    {
        _returnTask.Dispose();
        _returnTask = default;
        _pool?.ReturnRicochet(this);
    }
}

public sealed class OneRicochet : FXParticlesObject;
public sealed class GroupRicochet : FXParticlesObject;

/// <summary>
/// Makes the battlefield's ricochets under the pool containers' ricochet node: a spark burst on the ground that
/// faces the camera and freezes while the game is paused. The hand's is a single burst, the panda's a group.
/// </summary>
public sealed class RicochetFactory(ObjectPoolContainers<Engine.Scenes.Transform> containers, DiContainer container)
{
    private SceneObject? _one, _group;

    public FXParticlesObject? Create(Character character)
    {
        bool group = character == Character.Panda;
        if (!group && character != Character.Hand) return null;
        var template = group ? _group ??= Template<GroupRicochet>() : _one ??= Template<OneRicochet>();
        var ricochet = template.Instantiate<FXParticlesObject>(containers.RicochetsContainer, container);
        ricochet.GetComponent<ParticleEffect>()!.SetPreset(group ? Art.ParticlePresets.GroupRicochet : Art.ParticlePresets.Ricochet);
        ricochet._character = character;
        return ricochet;
    }

    private static SceneObject Template<T>() where T : FXParticlesObject, new()
    {
        var template = new SceneObject(typeof(T).Name, active: false);
        template.AddComponent<ParticleEffect>();
        template.AddComponent<CameraBillboard>();
        template.AddComponent<ParticleEffectController>();
        template.AddComponent<T>();
        return template;
    }
}

/// <summary>Pooled objects that must be taken back at a reset.</summary>
public interface IPoolObject
{
    void ForceReturn();
}

/// <summary>
/// The pools of flying pictures and ricochets, sized by the pool table. An empty pool makes a new item. The
/// pictures live on the effects layer, which the effects manager attaches when it wakes.
/// </summary>
public sealed class FXObjectsPool
{
    private readonly Stack<FXMedal> _fxMedalPool = new();
    private readonly Stack<FXGoldCoin> _fxGoldCoinPool = new();
    private readonly Stack<FXBox> _fxBoxPool = new();
    private readonly Stack<FXParticlesObject> _oneRicochetPool = new();
    private readonly Stack<FXParticlesObject> _groupRicochetPool = new();
    private readonly List<IPoolObject> _activeObjects = new();
    private readonly ObjectPoolConfig _sizes;
    private readonly Func<Character, FXParticlesObject?> _ricochetFactory;
    private UIElement? _layer;

    /// <summary>The game's pools: ricochets made by the battlefield's factory, pre-made to the pool table's sizes.</summary>
    [Inject]
    public FXObjectsPool(ObjectPoolConfig sizes, RicochetFactory ricochets) : this(sizes, ricochets.Create)
    {
        for (int i = 0; i < sizes.oneRicochet.count; i++) Prewarm(Character.Hand, _oneRicochetPool);
        for (int i = 0; i < sizes.groupRicochet.count; i++) Prewarm(Character.Panda, _groupRicochetPool);
    }

    /// <param name="ricochetFactory">Makes a ricochet for the hand or the panda (null where there is no battlefield).</param>
    public FXObjectsPool(ObjectPoolConfig sizes, Func<Character, FXParticlesObject?> ricochetFactory)
    {
        _sizes = sizes;
        _ricochetFactory = ricochetFactory;
    }

    /// <summary>A pool whose pictures live on <paramref name="layer"/> at once (sheets and tests).</summary>
    public FXObjectsPool(UIElement layer, ObjectPoolConfig? sizes = null, Func<Character, FXParticlesObject?>? ricochetFactory = null)
        : this(sizes ?? new ObjectPoolConfig(), ricochetFactory ?? (_ => null)) => AttachLayer(layer);

    private void Prewarm(Character character, Stack<FXParticlesObject> pool)
    {
        if (_ricochetFactory(character) is not { } r) return;
        r.SceneObject.SetActive(false);
        pool.Push(r);
    }

    /// <summary>Puts the flying pictures on the effects layer, pre-made to the pool table's sizes.</summary>
    public void AttachLayer(UIElement layer)
    {
        if (_layer == layer) return;
        _layer = layer;
        static int Count(PoolObject? entry, int fallback) => entry is { count: > 0 } ? entry.count : fallback;
        for (int i = 0; i < Count(_sizes.fxGoldCoin, 4); i++) _fxGoldCoinPool.Push(Make(new FXGoldCoin()));
        for (int i = 0; i < Count(_sizes.fxBox, 2); i++) _fxBoxPool.Push(Make(new FXBox()));
        for (int i = 0; i < Count(_sizes.fxMedal, 4); i++) _fxMedalPool.Push(Make(new FXMedal()));
    }

    public int FreeRicochets(Character character) => character == Character.Panda ? _groupRicochetPool.Count : _oneRicochetPool.Count;

    public UIElement Layer => _layer ?? throw new InvalidOperationException("The effects layer is not attached yet.");
    public IReadOnlyList<IPoolObject> ActiveObjects => _activeObjects;
    public int FreeCoins => _fxGoldCoinPool.Count;

    private T Make<T>(T o) where T : FXObject
    {
        Layer.Add(o);
        o.SetActive(false);
        return o;
    }

    // a free picture from its pool, or a new one when the pool is empty (no delegate made per call: a coin flies per kill)
    private T Spawn<T>(Stack<T> pool) where T : FXObject, new()
    {
        var o = pool.Count > 0 ? pool.Pop() : Make(new T());
        o.SetActive(true);
        return o;
    }

    public FXMedal GetFXMedal() => Spawn(_fxMedalPool);
    public FXGoldCoin GetFxGoldCoin() => Spawn(_fxGoldCoinPool);
    public FXBox GetFxBox() => Spawn(_fxBoxPool);

    public void ReturnFXResObject(ResourceType resType, FXObject obj)
    {
        obj.OnReset();
        obj.SetActive(false);
        switch (resType)
        {
            case ResourceType.Gold when obj is FXGoldCoin c: _fxGoldCoinPool.Push(c); break;
            case ResourceType.Medals when obj is FXMedal m: _fxMedalPool.Push(m); break;
            case ResourceType.Box when obj is FXBox b: _fxBoxPool.Push(b); break;
        }
    }

    public FXParticlesObject? GetRicochet(Character character)
    {
        var pool = character switch { Character.Panda => _groupRicochetPool, Character.Hand => _oneRicochetPool, _ => null };
        if (pool is null) return null;
        var r = pool.Count > 0 ? pool.Pop() : _ricochetFactory(character);
        if (r is null) return null;
        r.SceneObject.SetActive(true);
        r.Init(this);
        r._character = character;
        _activeObjects.Add(r);
        return r;
    }

    public void ReturnRicochet(FXParticlesObject ricochet)
    {
        if (!_activeObjects.Remove(ricochet)) return;
        ricochet.SceneObject.SetActive(false);
        (ricochet.FXType == Character.Panda ? _groupRicochetPool : _oneRicochetPool).Push(ricochet);
    }

    public void Reset()
    {
        while (_activeObjects.Count > 0) _activeObjects[0].ForceReturn();
    }

    public void OnResetProgress() => Reset();
}

/// <summary>
/// Turns battle events into flying pictures: a coin from every zombie that leaves the field to the gold counter,
/// the occasional box to the box button (granted when it lands, or at once if the game quits on the way), medal
/// bursts, and the counters' bounce. Flights run on the interface layer, in canvas units.
/// </summary>
public sealed class FXManager : UIElement
{
    public const float CoinFlightTime = 0.6f;
    public const float BoxFlightTime = 1f;

    internal UIElement? _medalsSpawn, _medalsTarget, _goldCoinsTarget, _boxTarget;
    internal readonly Vector3 _rotationPos = new(-13, -38, -1.4f);
    internal readonly Vector3 _scaleVector = new(0.15f, 0.15f, 1);
    private bool _coinSpawnerEnabled = true;
    private readonly Dictionary<UIElement, Sequence> _sequences = new();
    private readonly List<(FXBox Box, RarityType Rarity, Tween Flight)> _boxesInFlight = new();
    private IAppLifecycle? _subscribedLifecycle;

    [Inject] private TweenManager _tweens = null!;
    [Inject] private NightManager _nightManager = null!;
    [Inject] private SpriteConfigAsset _spriteConfig = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private NightActiveChangedSignal onNightActiveChangedSignal = null!;
    [Inject] private AddBoxSignal _onAddBoxSignal = null!;
    [Inject] private IAppLifecycle _lifecycle = null!;
    [Inject] private RandomStreams _random = null!;
    [Inject] private ZombieDiedSignal OnZombieDiedSignal = null!;
    [Inject(Optional = true)] private ZombieManager? _zombieManager = null;

    public FXManager() : base(nameof(FXManager))
    {
        Stretch();
        WaveNumber = () => _zombieManager?.WaveNumber ?? 0;
        CameraForward = () => CameraManager.Active?.Transform.Forward ?? Vector3.UnitZ;
    }

    /// <summary>Maps a battlefield point to the interface (the active camera's projection); set by the scene.</summary>
    public Func<Vector3, Vector2>? WorldToCanvas { get; set; }

    /// <summary>The active camera's forward axis; coins start 3 units from the zombie towards the camera.</summary>
    public Func<Vector3>? CameraForward { get; set; }

    /// <summary>The wave now under way (the wave director); a boss of the first boss wave before the first night drops two boxes.</summary>
    public Func<int>? WaveNumber { get; set; }

    public bool CoinSpawnerEnabled => _coinSpawnerEnabled;
    public int BoxesInFlight => _boxesInFlight.Count;

    internal FXObjectsPool Pool => _fxPool;
    [Inject] private FXObjectsPool _fxPool = null!;
    private IRandom Random => _random.Effects;

    public void SetTargets(UIElement goldCoins, UIElement box, UIElement medals, UIElement medalsSpawn)
    {
        _goldCoinsTarget = goldCoins;
        _boxTarget = box;
        _medalsTarget = medals;
        _medalsSpawn = medalsSpawn;
    }

    protected override void Awake() => _fxPool.AttachLayer(this);

    protected override void OnEnable()
    {
        onNightActiveChangedSignal.Listen(NightStateChanged);
        OnZombieDiedSignal.Listen(PlayGoldCoinFX);
        if (_subscribedLifecycle is null)
        {
            _subscribedLifecycle = _lifecycle;
            _lifecycle.Quitting += GrantBoxesInFlight;
        }
    }

    protected override void OnDisable()
    {
        onNightActiveChangedSignal.Unlisten(NightStateChanged);
        OnZombieDiedSignal.Unlisten(PlayGoldCoinFX);
    }

    /// <summary>A zombie's body left the field.</summary>
    public void PlayGoldCoinFX(ZombieController controller, Zombie model) => PlayGoldCoinFX(controller.GetPosition(), model.IsBoss);

    protected override void OnDestroy()
    {
        GrantBoxesInFlight();
        if (_subscribedLifecycle is not null) _subscribedLifecycle.Quitting -= GrantBoxesInFlight;
        _subscribedLifecycle = null;
    }

    public void NightStateChanged(bool state) => _coinSpawnerEnabled = !state;
    public void CoinSpawnerIsActive(bool state) => _coinSpawnerEnabled = state;

    /// <summary>The three points of a flight: the start, a point bent sideways off the straight line, the target.</summary>
    public static Vector3[] CreateCurve(Vector3 from, Vector3 to, float percent, float difference)
    {
        var curve = new Vector3[3];
        CreateCurve(from, to, percent, difference, curve);
        return curve;
    }

    /// <summary>The same three points written into <paramref name="curve"/>.</summary>
    public static void CreateCurve(Vector3 from, Vector3 to, float percent, float difference, Span<Vector3> curve)
    {
        var d = to - from;
        var side = new Vector3(-d.Y, d.X, 0);
        if (side.LengthSquared() > 0) side = Vector3.Normalize(side);
        curve[0] = from;
        curve[1] = Vector3.Lerp(from, to, percent) + side * difference;
        curve[2] = to;
    }

    private static readonly Func<object, Vector3> CoinPosition = static c => ((FXObject)c).Position3;
    private static readonly Action<object, Vector3> SetCoinPosition = static (c, p) => ((FXObject)c).Position3 = p;

    /// <summary>The squash-and-stretch of a counter: 3 steps of 0.1 s; it is kept to be restarted.</summary>
    public static Sequence CreateBounceSequenceAnimation(TweenManager tweens, UIElement target)
    {
        var seq = tweens.Sequence().SetKeepAlive().SetTarget(target);
        seq.Append(tweens.To(() => target.LocalScale.Y, y => target.LocalScale = target.LocalScale with { Y = y }, 1.2f, 0.1f));
        seq.Join(tweens.To(() => target.LocalScale.X, x => target.LocalScale = target.LocalScale with { X = x }, 0.8f, 0.1f));
        seq.Append(tweens.To(() => target.LocalScale.Y, y => target.LocalScale = target.LocalScale with { Y = y }, 0.8f, 0.1f));
        seq.Join(tweens.To(() => target.LocalScale.X, x => target.LocalScale = target.LocalScale with { X = x }, 1.2f, 0.1f));
        seq.Append(tweens.Scale(target, 1f, 0.1f));
        seq.Pause();
        return seq;
    }

    private Sequence Bounce(UIElement target)
    {
        if (!_sequences.TryGetValue(target, out var seq))
        {
            seq = CreateBounceSequenceAnimation(_tweens, target);
            _sequences[target] = seq;
        }
        return seq;
    }

    /// <summary>A point of the effects layer for an element elsewhere on the canvas.</summary>
    private Vector3 LayerPoint(UIElement target)
    {
        var world = target.WorldPosition;
        var origin = WorldPosition;
        // the layer is stretched over the canvas with a centred pivot: anchored positions are canvas offsets from its centre
        return new Vector3(world.X - origin.X, -(world.Y - origin.Y), 0);
    }

    private Vector3 Start3(Vector3 battlefield)
    {
        var p = new Vector3(battlefield.X, 0, battlefield.Z) - 3f * (CameraForward?.Invoke() ?? Vector3.UnitZ);
        var c = WorldToCanvas?.Invoke(p) ?? new Vector2(p.X, p.Y);
        return new Vector3(c, 0);
    }

    /// <summary>A zombie left the field: a coin flies to the gold counter, and a box may drop (by day only).</summary>
    public void PlayGoldCoinFX(Vector3 zombiePosition, bool isBoss)
    {
        if (!_coinSpawnerEnabled || _goldCoinsTarget is null) return;
        var target = _goldCoinsTarget;
        var bounce = Bounce(target);
        var start = Start3(zombiePosition);
        var coin = Pool.GetFxGoldCoin();
        Prepare(coin, start, _spriteConfig.GetPriceIcon(ResourceType.Gold).coloredIcon ?? "coin");
        Span<Vector3> path = stackalloc Vector3[3];
        CreateCurve(start, LayerPoint(target), Random.Range(0.4f, 0.5f), Random.Range(-1f, 2f) * 100f, path);
        coin.Bounce = bounce;
        coin.Landed ??= LandingOf(coin);
        _tweens.PooledPath(coin, CoinPosition, SetCoinPosition, path, CoinFlightTime).SetEase(Ease.InOutSine).OnComplete(coin.Landed);

        var fx = _gameConfig.fxSettings;
        if (fx is null) return;
        int r = Random.Range(0, 100);
        if (isBoss)
        {
            if (r >= fx.bossBoxProbability) return;
            PlayBoxFX(start, fx.bossBoxRarity);
            if (_nightManager is { FirstNightPassed: false } && WaveNumber?.Invoke() == _gameConfig.waveSettings.firstBossWaveNumber)
                PlayBoxFX(start, fx.bossBoxRarity);
        }
        else if (r < fx.zombieBoxProbability) PlayBoxFX(start, fx.zombieBoxRarity);
    }

    // made in a method of its own: a closure over the coin in the caller would be allocated at every call
    private Action LandingOf(FXGoldCoin coin) => () =>
    {
        var landed = coin.Bounce;
        coin.Bounce = null;
        Pool.ReturnFXResObject(ResourceType.Gold, coin);
        landed?.Restart();
    };

    private void Prepare(FXObject o, Vector3 start, string? sprite)
    {
        o.Position3 = start;
        o.LocalScale = Vector3.One; // the layer is in canvas units: the pictures keep their size
        o.LocalEuler = _rotationPos;
        o.Color = UIColor.White;
        if (sprite is not null && _resources.Sprite(sprite) is { } s) o.Sprite = s;
        o.SetAsLastSibling();
    }

    /// <summary>A box of that rarity flies to the box button and is granted when it lands.</summary>
    public void PlayBoxFX(Vector3 position, RarityType rarityType)
    {
        var box = Pool.GetFxBox();
        Prepare(box, position, _spriteConfig.GetBoxIcon(DailyBonusType.Box, rarityType) ?? "box_common");
        var to = _boxTarget is null ? position : LayerPoint(_boxTarget);
        var path = CreateCurve(position, to, Random.Range(0.4f, 0.5f), Random.Range(-1f, 2f) * 100f);
        Tween? flight = null;
        flight = _tweens.Path(() => box.Position3, p => box.Position3 = p, path, BoxFlightTime).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            _boxesInFlight.RemoveAll(b => b.Flight == flight);
            Pool.ReturnFXResObject(ResourceType.Box, box);
            _onAddBoxSignal.Fire(rarityType, 1);
        });
        _boxesInFlight.Add((box, rarityType, flight));
    }

    /// <summary>Grants every box still in the air (the game is quitting): a box that dropped is never lost.</summary>
    public void GrantBoxesInFlight()
    {
        var pending = _boxesInFlight.ToArray();
        _boxesInFlight.Clear();
        foreach (var (box, rarity, flight) in pending)
        {
            flight.Kill();
            Pool.ReturnFXResObject(ResourceType.Box, box);
            _onAddBoxSignal.Fire(rarity, 1);
        }
    }

    public void PlayMedalFX(int count)
    {
        if (count < 1 || _medalsSpawn is null || _medalsTarget is null) return;
        var spawn = LayerPoint(_medalsSpawn);
        float radius = _gameConfig.fxSettings.medalsSpawnR * 100f;
        float delay = _gameConfig.fxSettings.medalsDelay;
        for (int i = 0; i < count; i++)
        {
            var medal = Pool.GetFXMedal();
            float angle = Random.Range(0f, MathF.PI * 2f);
            Prepare(medal, new Vector3(spawn.X + radius * MathF.Cos(angle), spawn.Y + radius * MathF.Sin(angle), spawn.Z),
                _spriteConfig.GetPriceIcon(ResourceType.Medals).coloredIcon ?? "medal");
            medal.LocalScale = Vector3.Zero;
            PlayResourceFX(ResourceType.Medals, medal, _medalsTarget, delay * i, null);
        }
    }

    public void PlayResourceFX(ResourceType resType, FXObject resObj, UIElement target, float delay, Action? callback)
    {
        var bounce = Bounce(target);
        var seq = _tweens.Sequence().SetTarget(resObj);
        if (resType == ResourceType.Medals) seq.Append(_tweens.Scale(resObj, 0.25f * 4f, 0.25f));
        var to = LayerPoint(target);
        float flyTime = _gameConfig.fxSettings.flyTime is > 0 and var f ? f : 0.6f;
        seq.Append(_tweens.To(() => resObj.Position3, p => resObj.Position3 = p, to, flyTime));
        seq.OnComplete(() =>
        {
            Pool.ReturnFXResObject(resType, resObj);
            if (!bounce.IsComplete) bounce.Play();
        });
        if (delay > 0) seq.SetDelay(delay);
    }

    public FXParticlesObject? GetRicochet(Character character) => Pool.GetRicochet(character);
    public void ReturnRicochet(FXParticlesObject ricochet) => Pool.ReturnRicochet(ricochet);
}
