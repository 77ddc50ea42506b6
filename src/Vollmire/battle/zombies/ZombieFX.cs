using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Logging;
using Vollmire.Engine.DI;
using Vollmire.Engine.Rendering;
using Vollmire.Support.Boosters;
using Transform = Vollmire.Engine.Scenes.Transform;

namespace Vollmire.Battle.Zombies;

/// <summary>Whoever placed an effect; told when the effect is back in its pool so it stops listing it.</summary>
public interface IZombieFXOwner
{
    void OnFXReturned(ZombieFXController fx);
}

/// <summary>
/// One hit or death effect on a zombie: up to three particle layers (base, booster, strong booster) that
/// follow the zombie or stand free at its place. It plays for its play time plus one second and then
/// goes back to its pool by itself; a second return is harmless.
/// </summary>
public class ZombieFXController
{
    private readonly List<ParticleEmitter> _particles = new();
    private readonly List<ParticleEmitter> _particlesBooster = new();
    private readonly List<ParticleEmitter> _particlesStrongBooster = new();
    private readonly List<ParticleEmitter> _playing = new(8);
    private ZombieFXPool? _pool;
    private RenderWorld? _world;
    private ZombieConfig? _zombieConfig;
    private BoosterManagerBehaviour? _boosterManager;
    private bool _isReturned = true;
    private double _returnAt = double.NaN;
    private float _scale = 1f;

    protected internal ZombieFXController() { }

    /// <summary>The effect replaces the zombie's body (the body is hidden while it plays).</summary>
    public bool RemoveZombie { get; protected internal set; }

    /// <summary>Seconds the effect plays before its last second.</summary>
    public float PlayTime { get; protected internal set; } = 0.5f;

    public ZombieFX FXType { get; private set; }

    /// <summary>Booster tags that light the two extra layers (none: the layer stays dark).</summary>
    public TagObject? TapTag { get; set; }
    public TagObject? StrongTapTag { get; set; }
    public TagObject? AutotapTag { get; set; }
    public TagObject? StrongAutotapTag { get; set; }

    /// <summary>Whether the effect's object is on; an effect played while off goes straight back.</summary>
    public bool IsActive { get; set; } = true;

    public bool IsReturned => _isReturned;
    public bool IsPlaying => !double.IsNaN(_returnAt);

    /// <summary>The transform the effect hangs under, or null when it stands free.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Where the effect stands when it has no parent.</summary>
    public Vector3 Position { get; private set; }

    public float Scale => _scale;

    /// <summary>Who placed it; cleared when it returns.</summary>
    public IZombieFXOwner? Owner { get; set; }

    public IReadOnlyList<ParticleEmitter> BaseLayer => _particles;
    public IReadOnlyList<ParticleEmitter> BoosterLayer => _particlesBooster;
    public IReadOnlyList<ParticleEmitter> StrongBoosterLayer => _particlesStrongBooster;

    internal void Setup(ZombieFXLook look, RenderWorld? world, ZombieConfig? zombieConfig, BoosterManagerBehaviour? boosters)
    {
        _world = world;
        _zombieConfig = zombieConfig;
        _boosterManager = boosters;
        RemoveZombie = look.RemoveZombie;
        PlayTime = look.PlayTime;
        foreach (var p in look.Base) _particles.Add(new ParticleEmitter(p));
        foreach (var p in look.Booster) _particlesBooster.Add(new ParticleEmitter(p));
        foreach (var p in look.StrongBooster) _particlesStrongBooster.Add(new ParticleEmitter(p));
    }

    protected RenderWorld? World => _world;
    protected ZombieFXPool? Pool => _pool;
    protected ZombieConfig? ZombieConfig => _zombieConfig;

    public virtual void Init(ZombieFXPool pool, ZombieFX fx)
    {
        _pool = pool;
        FXType = fx;
        _scale = 1f;
        _returnAt = double.NaN;
    }

    public virtual void UpdateInfo(bool isBoss, Transform? parent, Transform? targetTransform, object[]? addParams)
    {
        Parent = parent;
        Position = parent != null ? Vector3.Zero : targetTransform?.Position ?? Vector3.Zero;
        var misc = _zombieConfig?.miscSettings;
        float factor = misc == null ? 1f : isBoss ? misc.zombieFxBossScale : misc.zombieFxScale;
        if (factor > 0) _scale *= factor;
        _isReturned = false;
    }

    public virtual void Play(Character character)
    {
        bool hand = character == Character.Hand;
        float share = _pool?.ShareOfCrowd(FXType) ?? 1f;
        if (_particlesStrongBooster.Count > 0 && (!hand && Active(StrongAutotapTag) || hand && Active(StrongTapTag)))
            PlayLayer(_particlesStrongBooster, share);
        if (_particlesBooster.Count > 0 && (!hand && Active(AutotapTag) || hand && Active(TapTag)))
            PlayLayer(_particlesBooster, share);
        PlayLayer(_particles, share);
        if (!IsActive)
        {
            ReturnToPool();
            return;
        }
        StartRoutine();
    }

    /// <summary>Starts the wait after which the effect returns (its play time plus one second).</summary>
    protected void StartRoutine() => _returnAt = (_pool?.Now ?? 0) + PlayTime + 1.0;

    private bool Active(TagObject? tag) => tag != null && _boosterManager != null && _boosterManager.IsBoostersActive(tag);

    private void PlayLayer(List<ParticleEmitter> layer, float share)
    {
        foreach (var e in layer)
        {
            e.Transform = Parent;
            if (Parent == null) e.Position = Position;
            e.Scale = _scale;
            e.EmitShare = share;
            e.Clear();
            _world?.Add(e);
            e.Play(withChildren: false);
            _playing.Add(e);
        }
    }

    /// <summary>Advances the effect; it returns once its time is up.</summary>
    public virtual void Tick(double now)
    {
        if (!double.IsNaN(_returnAt) && now >= _returnAt) ReturnToPool();
    }

    public void ReturnToPool()
    {
        if (_isReturned) return;
        foreach (var e in _playing)
        {
            e.Stop(withChildren: false);
            e.Clear();
            e.Transform = null;
            _world?.Remove(e);
        }
        _playing.Clear();
        _returnAt = double.NaN;
        OnReturning();
        var owner = Owner;
        Owner = null;
        _pool?.ReturnFX(this);
        _isReturned = true;
        owner?.OnFXReturned(this);
    }

    protected virtual void OnReturning() { }
}

public sealed class ZombieAcidFX : ZombieFXController;
public sealed class ZombieElectroFX : ZombieFXController;
public sealed class ZombieFireFX : ZombieFXController;
public sealed class ZombieExplosionFX : ZombieFXController;
public sealed class ZombieHitPilaFX : ZombieFXController;
public sealed class ZombieStandartDeathFX : ZombieFXController;
public sealed class ZombieSuperWeaponFX : ZombieFXController;
public sealed class ZombieAcidFountainDieFX : ZombieFXController;
public sealed class ZombieBodyExplosionDieFX : ZombieFXController;
public sealed class ZombieLaserAshDieFX : ZombieFXController;
public sealed class BoosterSparksFx : ZombieFXController;
public sealed class ZombieHitLaserFx : ZombieFXController;
public sealed class ZombieHitSnowFx : ZombieFXController;
public sealed class ZombieElectroDieFX : ZombieFXController;

/// <summary>
/// The burnt-ash death: a grey copy of the body in the pose it died in, crumbling into the ground with
/// embers and flakes, in place of the body.
/// </summary>
public sealed class ZombieFireAshDieFX : ZombieFXController
{
    private ModelInstance? _ash;
    private double _startedAt;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _bodyScale = Vector3.One;

    /// <summary>The ash copy while the effect plays (none before it is placed on a body).</summary>
    public ModelInstance? Ash => _ash;

    /// <summary>The state its ash copy is in: "Empty" until it plays, "FireAsh" while it crumbles.</summary>
    public string AshState { get; private set; } = "Empty";

    /// <summary>The clip the copied body was playing when it was placed.</summary>
    public string BodyClip { get; private set; } = "";

    public override void Init(ZombieFXPool pool, ZombieFX fx)
    {
        base.Init(pool, fx);
        AshState = "Empty";
    }

    public override void UpdateInfo(bool isBoss, Transform? parent, Transform? targetTransform, object[]? addParams)
    {
        base.UpdateInfo(isBoss, parent, targetTransform, null);
        _rotation = targetTransform?.Rotation ?? Quaternion.Identity;
        if (addParams is not { Length: >= 2 }) return;
        var body = (ClipPlayer)addParams[0];
        var settings = (ZombieConfigInternal.ZombieSettings)addParams[1];
        _bodyScale = new Vector3(settings.scale.x, settings.scale.y, settings.scale.z);
        if (targetTransform != null) _bodyScale = targetTransform.LocalScale;
        var definition = Figures.Zombie(ZombieLooks.BodyKindOf(settings._zombieType), isBoss);
        if (_ash == null || _ash.Definition != definition) _ash = new ModelInstance(definition);
        body.Snapshot(_ash.Pose);
        BodyClip = body.Current?.Name ?? "";
        _ash.Tint = new Vector4(0.32f, 0.3f, 0.29f, 1f);
        Place(0);
    }

    public override void Play(Character character)
    {
        if (!IsActive)
        {
            ReturnToPool();
            return;
        }
        AshState = "FireAsh";
        _startedAt = PoolNow;
        if (_ash != null) World?.Add(_ash);
        base.Play(character);
    }

    private double PoolNow => Pool?.Now ?? 0;

    public override void Tick(double now)
    {
        if (_ash != null && AshState == "FireAsh")
        {
            float t = (float)Math.Clamp((now - _startedAt) / Math.Max(0.1, PlayTime + 1.0), 0, 1);
            Place(t);
        }
        base.Tick(now);
    }

    private void Place(float t)
    {
        if (_ash == null) return;
        // the ash settles and crumbles: it sinks and flattens while it darkens
        var s = _bodyScale * new Vector3(1f + 0.15f * t, 1f - 0.8f * t, 1f + 0.15f * t);
        _ash.World = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(Position + new Vector3(0, -0.1f * t, 0));
        float k = 0.32f * (1f - 0.6f * t);
        _ash.Tint = new Vector4(k, k * 0.95f, k * 0.9f, 1f - 0.5f * t * t);
    }

    protected override void OnReturning()
    {
        if (_ash != null) World?.Remove(_ash);
        AshState = "Empty";
    }
}

/// <summary>The look of one effect kind: which particles its three layers play, how long, whether it replaces the body.</summary>
public sealed record ZombieFXLook(bool RemoveZombie, float PlayTime, ParticlePreset[] Base, ParticlePreset[] Booster, ParticlePreset[] StrongBooster);

/// <summary>
/// Hands out the hit and death effects, one growing pool per kind, each filled with its configured count
/// at start. Effects that are out are ticked here with the frame time so they return on their own. A kind with a
/// warm size grows to it one effect a frame from the first frames of play (making them all at start would hold the
/// start up), so a busy fight finds them made; a kind that runs dry makes one more at once.
/// </summary>
public sealed class ZombieFXPool
{
    private const int KindCount = 18;
    private readonly Stack<ZombieFXController>?[] _free = new Stack<ZombieFXController>?[KindCount];
    private readonly Func<ZombieFXController>?[] _create = new Func<ZombieFXController>?[KindCount];
    // room for every effect a full wave's busiest moment plays at once (hits, sparks and deaths of a crowd)
    private readonly List<ZombieFXController> _out = new(512);
    private readonly int[] _made = new int[KindCount];
    private readonly int[] _warm = new int[KindCount];
    private readonly RenderWorld? _world;
    private readonly ZombieConfig? _zombieConfig;
    private readonly BoosterManagerBehaviour? _boosters;

    /// <summary>The game's pool: sized by the pool table, its effects drawn in the battlefield's world.</summary>
    [Inject]
    public ZombieFXPool(ObjectPoolConfig pools, RenderPipeline pipeline, ZombieConfig zombieConfig, BoosterManagerBehaviour boosters)
        : this(pools, pipeline.World, zombieConfig, boosters)
    {
    }

    public ZombieFXPool(ObjectPoolConfig? pools = null, RenderWorld? world = null, ZombieConfig? zombieConfig = null, BoosterManagerBehaviour? boosters = null)
    {
        _world = world;
        _zombieConfig = zombieConfig;
        _boosters = boosters;
        Bind<ZombieAcidFX>(ZombieFX.Acid, pools?.zombieAcidFX);
        Bind<ZombieElectroFX>(ZombieFX.Electro, pools?.zombieElectroFX);
        Bind<ZombieFireFX>(ZombieFX.Fire, pools?.zombieFireFX);
        Bind<ZombieExplosionFX>(ZombieFX.Explosion, pools?.zombieExplosionFX);
        Bind<ZombieHitPilaFX>(ZombieFX.HitPila, pools?.zombieHitPilaFX);
        Bind<ZombieStandartDeathFX>(ZombieFX.HitStandartDeath, pools?.zombieStandartDeathFX);
        Bind<ZombieSuperWeaponFX>(ZombieFX.HitSuperWeapon, pools?.zombieSuperWeaponFX);
        Bind<ZombieFireAshDieFX>(ZombieFX.FireAshDie, pools?.zombieFireAshDieFX);
        Bind<ZombieAcidFountainDieFX>(ZombieFX.AcidFountainDie, pools?.zombieAcidFountainDieFX);
        Bind<ZombieBodyExplosionDieFX>(ZombieFX.BodyExplosionDie, pools?.zombieBodyExplosionDieFX);
        Bind<ZombieLaserAshDieFX>(ZombieFX.LaserAshDie, pools?.zombieLaserAshDieFX);
        Bind<BoosterSparksFx>(ZombieFX.BoosterSparks, pools?.boosterSparkles);
        Bind<ZombieHitLaserFx>(ZombieFX.HitLaser, pools?.HitLaser);
        Bind<ZombieHitSnowFx>(ZombieFX.HitSnow, pools?.HitSnow);
        Bind<ZombieElectroDieFX>(ZombieFX.ElectroDie, pools?.ElectroDie);
    }

    /// <summary>The time effects measure their play against (the frame clock's, fed by <see cref="Tick"/>).</summary>
    public double Now { get; private set; }

    // How many effects of each kind started lately: each start adds one, and the count fades by e every CrowdSeconds.
    private readonly float[] _crowd = new float[KindCount];
    private readonly double[] _crowdAt = new double[KindCount];

    /// <summary>Effects of one kind started together up to this many keep their whole look.</summary>
    public const float CrowdBudget = 4f;
    private const double CrowdSeconds = 0.4;
    /// <summary>The least share of its particles an effect in a crowd still releases.</summary>
    public const float LeastShare = 0.2f;

    /// <summary>
    /// Counts a start of an effect of that kind and answers the share of its particles it releases. A splash that
    /// hits a pile of zombies starts one effect on each, all on one spot; past <see cref="CrowdBudget"/> at once,
    /// each releases that many bursts' worth shared among them (at least <see cref="LeastShare"/>), so the
    /// pile looks as hit without the blended fill of a dozen full bursts drawn over each other. The count is the
    /// whole field's, not a spot's: effects of one kind that start within a moment of each other are, in a fight,
    /// nearly always one splash's.
    /// </summary>
    public float ShareOfCrowd(ZombieFX fx)
    {
        int i = (int)fx;
        if (i < 1 || i >= KindCount) return 1f;
        double since = Math.Max(0, Now - _crowdAt[i]);
        _crowd[i] = (float)(_crowd[i] * Math.Exp(-since / CrowdSeconds)) + 1f;
        _crowdAt[i] = Now;
        return Math.Clamp(CrowdBudget / _crowd[i], LeastShare, 1f);
    }

    /// <summary>Effects now playing.</summary>
    public IReadOnlyList<ZombieFXController> Playing => _out;

    public int FreeCount(ZombieFX fx) => (int)fx is > 0 and < KindCount && _free[(int)fx] is { } s ? s.Count : 0;

    private void Bind<T>(ZombieFX fx, PoolObject? entry) where T : ZombieFXController, new()
    {
        var look = ZombieFXLooks.Of(fx);
        _create[(int)fx] = () =>
        {
            var c = new T();
            c.Setup(look, _world, _zombieConfig, _boosters);
            return c;
        };
        int count = entry is { count: > 0 } ? entry.count : 4;
        var stack = new Stack<ZombieFXController>(count);
        for (int i = 0; i < count; i++) stack.Push(_create[(int)fx]!());
        _free[(int)fx] = stack;
        _made[(int)fx] = count;
        _warm[(int)fx] = entry?.warm ?? 0;
    }

    /// <summary>An effect of that kind, set up for placing; none for the kinds without an effect.</summary>
    public ZombieFXController? GetFX(ZombieFX fxType)
    {
        int i = (int)fxType;
        if (fxType is ZombieFX.Armor or ZombieFX.Basic) return null;
        if (i < 1 || i >= KindCount || _free[i] == null)
        {
            Log.Error("ZombieFXPool GetFX case DEFAULT");
            return null;
        }
        ZombieFXController fx;
        if (_free[i]!.Count > 0) fx = _free[i]!.Pop();
        else
        {
            fx = _create[i]!();
            _made[i]++;
        }
        fx.Init(this, fxType);
        _out.Add(fx);
        return fx;
    }

    /// <summary>Takes an effect back (it leaves whatever it hung under).</summary>
    public void ReturnFX(ZombieFXController controller)
    {
        controller.UpdateInfo(false, null, null, null);
        int i = (int)controller.FXType;
        if (controller.FXType is ZombieFX.Armor or ZombieFX.Basic) return;
        if (i < 1 || i >= KindCount || _free[i] == null)
        {
            Log.Error("ZombieFXPool ReturnFX case DEFAULT");
            return;
        }
        _out.Remove(controller);
        _free[i]!.Push(controller);
    }

    /// <summary>Advances the effects that are out; called once a frame with the frame clock's time.</summary>
    public void Tick(double now)
    {
        Now = now;
        GrowAhead();
        for (int i = _out.Count - 1; i >= 0; i--)
            if (i < _out.Count) _out[i].Tick(now);
    }

    /// <summary>One more effect for the first kind still short of its warm size.</summary>
    private void GrowAhead()
    {
        for (var i = 0; i < KindCount; i++)
        {
            if (_made[i] >= _warm[i] || _create[i] is null) continue;
            _free[i]!.Push(_create[i]!());
            _made[i]++;
            return;
        }
    }

    /// <summary>Effects of that kind made so far (free and out).</summary>
    public int MadeCount(ZombieFX fx) => (int)fx is > 0 and < KindCount ? _made[(int)fx] : 0;

    /// <summary>
    /// The effects a hit or death of that kind shows: a booster's sparks while a booster of the attacker's
    /// booster type runs, then one effect of the kind (none when the kind has no effect).
    /// </summary>
    /// <summary>True while a booster of that damage kind runs (its hits' numbers take the boosted colour).</summary>
    public bool IsBoosted(TypeObject? boosterType) => boosterType != null && _boosters != null && _boosters.IsBoostersActive(boosterType);

    public void BoostFx(ZombieFX fx, TypeObject? boosterType, List<ZombieFXController> into)
    {
        into.Clear();
        if (fx is ZombieFX.Unknown or ZombieFX.Armor or ZombieFX.Basic) return;
        if (boosterType != null && _boosters != null && _boosters.IsBoostersActive(boosterType) && GetFX(ZombieFX.BoosterSparks) is { } sparks)
            into.Add(sparks);
        if (GetFX(fx) is { } main) into.Add(main);
    }
}
