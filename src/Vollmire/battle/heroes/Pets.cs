using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// A pet: the clips of its held weapon come from the art's weapon table (the same row gives the figure's
/// weapon part), turned once into the battle's animation values.
/// </summary>
public abstract class PetController(Character character, PetKind pet, HeroServices services) : CharController(character, services)
{
    private readonly (CharacterAnimation Idle, CharacterAnimation Shot)[] _clips = ClipsOf(pet);

    private static (CharacterAnimation, CharacterAnimation)[] ClipsOf(PetKind pet) =>
        WeaponLooks.Of(pet).Select(l => (Enum.Parse<CharacterAnimation>(l.Idle), Enum.Parse<CharacterAnimation>(l.Shot))).ToArray();

    private (CharacterAnimation Idle, CharacterAnimation Shot) Held => _clips[Math.Clamp(_model.WeaponIndex, 0, _clips.Length - 1)];

    public override CharacterAnimation IdleClip => Held.Idle;
    protected override CharacterAnimation AttackClip => Held.Shot;
}

public sealed class PandaController(HeroServices services) : PetController(Character.Panda, PetKind.Panda, services);

public sealed class KittyController(HeroServices services) : PetController(Character.Kitty, PetKind.Kitty, services);

/// <summary>
/// The lizard sprays: at each shot it sweeps 60° to one side over a second and back over the next, while its
/// splash hits (and hits again a second later).
/// </summary>
public sealed class LizardController(HeroServices services) : PetController(Character.Lizard, PetKind.Lizard, services)
{
    public const float TurnDegrees = 60f;
    public const double TurnSeconds = 1.0;

    private double _turnStart = double.NaN;
    private Quaternion _turnFrom;

    /// <summary>The sweep runs (its first second turns away, its second turns back).</summary>
    public bool Turning => !double.IsNaN(_turnStart);

    /// <summary>A new attack has turned the lizard to its target: the sweep of the last shot ends there.</summary>
    protected override void OnAttack()
    {
        _turnStart = double.NaN;
        base.OnAttack();
    }

    public override void FinishAttack()
    {
        _turnFrom = Rotation;
        _turnStart = Now;
        base.FinishAttack();
    }

    protected override void OnTick(double now)
    {
        if (double.IsNaN(_turnStart)) return;
        var t = now - _turnStart;
        // out over the first second, back over the next: the yaw is +60° at the turn and 0 at the end
        var yaw = t < TurnSeconds ? t / TurnSeconds : Math.Max(0, 2 - t / TurnSeconds);
        Rotation = _turnFrom * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)yaw * TurnDegrees * MathF.PI / 180f);
        if (t >= 2 * TurnSeconds) _turnStart = double.NaN;
    }

    public override void ResetOnNight()
    {
        base.ResetOnNight();
        _turnStart = double.NaN;
    }
}

public sealed class RacoonController(HeroServices services) : PetController(Character.Racoon, PetKind.Racoon, services);

/// <summary>
/// The pig's push sphere in front of it: at each swing it is switched on and thrust 0.75 forward over 0.4 s,
/// slowing down, then put back. On every tenth wave it stays off.
/// </summary>
public sealed class PigPushSphere
{
    public const float Reach = 0.75f;
    public const double MoveSeconds = 0.4;

    /// <summary>The sphere's place in front of the pig, in the pig's own space (recorded at hiring).</summary>
    public static readonly Vector3 InitPosition = new(0, 0.8f, 0.55f);

    public const float Radius = 0.45f;

    private double _moveStart = double.NaN;

    public bool Enabled { get; internal set; }

    /// <summary>How far it has been thrust along the pig's forward axis (0 at rest).</summary>
    public float Offset { get; private set; }

    /// <summary>The thrust runs.</summary>
    public bool Moving => !double.IsNaN(_moveStart);

    /// <summary>Where it stands in the pig's own space.</summary>
    public Vector3 LocalPosition => InitPosition + new Vector3(0, 0, Offset);

    internal void Push(double now)
    {
        Enabled = true;
        _moveStart = now;
        Offset = 0;
    }

    internal void Tick(double now)
    {
        if (double.IsNaN(_moveStart)) return;
        var t = (now - _moveStart) / MoveSeconds;
        if (t >= 1)
        {
            _moveStart = double.NaN;
            Offset = 0; // back where it was recorded
            return;
        }
        Offset = Reach * (float)(1 - (1 - t) * (1 - t)); // decelerating
    }

    internal void Reset()
    {
        _moveStart = double.NaN;
        Offset = 0;
    }
}

/// <summary>The pig swings its bat; its push sphere stays off on every tenth wave.</summary>
public sealed class PigController(HeroServices services) : PetController(Character.Pig, PetKind.Pig, services)
{
    public PigPushSphere PushSphere { get; } = new();

    /// <summary>The push sphere is enabled.</summary>
    public bool PushEnabled => PushSphere.Enabled;

    public override void FinishAttack()
    {
        base.FinishAttack();
        if (_services.Wave.WaveNumber % 10 == 0)
        {
            PushSphere.Enabled = false;
            PushSphere.Reset();
            return;
        }
        PushSphere.Push(Now);
    }

    protected override void OnTick(double now) => PushSphere.Tick(now);

    /// <summary>The sphere's place in the world now (it turns with the pig).</summary>
    public Vector3 PushSpherePosition => Position + Vector3.Transform(PushSphere.LocalPosition, Rotation);
}

public sealed class HedgehogController(HeroServices services) : PetController(Character.Hedgehog, PetKind.Hedgehog, services)
{
    public override void FinishAttack()
    {
        base.FinishAttack();
        Rotation = DefaultRotation;
        QueueRotateToDefault();
    }
}

public sealed class SquirrelContorller(HeroServices services) : PetController(Character.Squirrel, PetKind.Squirrel, services);

public sealed class MoleController(HeroServices services) : PetController(Character.Mole, PetKind.Mole, services);

/// <summary>
/// The tankist: a timed unit whose damage follows the pets' damage per second. While he is not hired, a wave with
/// zombies (past the tenth before the first night) shows a hint arrow over his place for a few seconds.
/// </summary>
public sealed class TankistController(HeroServices services, Func<Character, InfInt> getDps)
    : CharController(Character.Tankist, services, new TankistModel(services.Models, getDps))
{
    /// <summary>Seconds from the wave's start to the arrow, and how long it stays.</summary>
    public const double WAIT_TIME = 3, ANIMATION_TIME = 5;

    /// <summary>Before the first night the arrow waits for the waves after this one.</summary>
    public const int FirstDayQuietWaves = 10;

    private double _hintFrom = double.NaN;
    private double _hintUntil = double.NaN;

    public override CharacterAnimation IdleClip => CharacterAnimation.TankistIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.TankistShot;

    /// <summary>The hint arrow over the tankist's place shows.</summary>
    public bool HintShown { get; private set; }

    /// <summary>The model's upgrade recomputes damage only (no level, no price).</summary>
    public override void Upgrade()
    {
        _model.Upgrade();
        RefreshCard();
    }

    /// <summary>A wave started: the arrow is planned unless the wave is empty, still of the quiet first day, or he is hired.</summary>
    public void OnWaveStarted(int wave, int zombies, bool firstNightPassed)
    {
        if (zombies <= 0 || (!firstNightPassed && wave <= FirstDayQuietWaves) || IsPurchased()) return;
        _hintFrom = Now + WAIT_TIME;
        _hintUntil = _hintFrom + ANIMATION_TIME;
    }

    protected override void OnBuyCharacter()
    {
        base.OnBuyCharacter();
        HideHint();
    }

    protected override void OnTick(double now)
    {
        if (double.IsNaN(_hintFrom)) return;
        if (now >= _hintUntil || IsPurchased())
        {
            HideHint();
            return;
        }
        HintShown = now >= _hintFrom;
    }

    private void HideHint()
    {
        HintShown = false;
        _hintFrom = _hintUntil = double.NaN;
    }
}

/// <summary>
/// The tank: while its run lasts it sweeps its turret between two yaws and stops the sweep to fire ballistic
/// shells that burst on the ground. Its shells carry its own damage, no booster's.
/// </summary>
public sealed class TankController(HeroServices services, Func<Character, InfInt> getDps)
    : CharController(Character.Tank, services, new TankModel(services.Models, getDps))
{
    /// <summary>Degrees per second of the sweep, and the yaws where it turns back.</summary>
    public const float SPEED_FACTOR = 20f, RIGHT_THRESHOLD = 320f, LEFT_THRESHOLD = 230f;

    /// <summary>The sweep's yaw at the tank's rest rotation (the middle of the sweep).</summary>
    public const float RestYaw = (RIGHT_THRESHOLD + LEFT_THRESHOLD) / 2;

    private double _lastTick = double.NaN;

    public override CharacterAnimation IdleClip => CharacterAnimation.TankIdle;
    protected override CharacterAnimation AttackClip => CharacterAnimation.TankShot;
    protected override bool BoostsShots => false;

    public bool IsRotating { get; private set; }
    public bool TurningRight { get; private set; }

    /// <summary>The turret's yaw in the sweep, in degrees.</summary>
    public float Yaw { get; private set; } = RestYaw;

    protected override void OnBuyCharacter()
    {
        base.OnBuyCharacter();
        IsRotating = true;
    }

    protected override void OnAttack()
    {
        IsRotating = false;
        base.OnAttack();
    }

    public override void FinishAttack()
    {
        base.FinishAttack();
        IsRotating = IsPurchased();
    }

    public override void ResetOnNight()
    {
        base.ResetOnNight();
        IsRotating = false;
    }

    protected override void OnTick(double now)
    {
        var dt = double.IsNaN(_lastTick) ? 0 : now - _lastTick;
        _lastTick = now;
        if (!IsRotating || dt <= 0) return;
        Yaw += (TurningRight ? 1 : -1) * SPEED_FACTOR * (float)dt;
        if (TurningRight && Yaw > RIGHT_THRESHOLD) TurningRight = false;
        else if (!TurningRight && Yaw < LEFT_THRESHOLD) TurningRight = true;
        Rotation = DefaultRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Yaw - RestYaw) * MathF.PI / 180f);
    }
}
