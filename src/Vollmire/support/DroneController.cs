using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Support;

/// <summary>What the drone and its window need of the barricade and the heroes; the composition root binds it.</summary>
public interface IDroneField
{
    /// <summary>The barricade's health over its maximum, to two decimals; 1 when the maximum is 0.</summary>
    float BarricadeRatio { get; }

    InfInt BarricadeMaxHp { get; }

    /// <summary>The gold of that much income (the offline earning of a time span).</summary>
    InfInt IncomeOf(TimeSpan span);

    /// <summary>Fills <paramref name="into"/> with the hired heroes of the hero list, in its order.</summary>
    void HiredHeroes(List<Character> into);

    /// <summary>The hero a watched level-up ad levels up.</summary>
    Character LevelUpHero { get; set; }
}

/// <summary>The drone's choice of a reward.</summary>
public static class DroneRewards
{
    /// <summary>A barricade at this share of its health or below is offered its repair.</summary>
    public const float HealThreshold = 0.15f;

    /// <summary>
    /// The reward of a tap: the barricade's repair when it is low, otherwise one of <paramref name="rewards"/>
    /// other than the repair, uniformly by entry (a type listed twice is twice as likely); a level-up only
    /// while a hero is hired. Null when nothing can be offered.
    /// </summary>
    public static AdType? Choose(float barricadeRatio, IReadOnlyList<AdType> rewards, bool anyHeroHired, IRandom random)
    {
        if (barricadeRatio <= HealThreshold) return AdType.BarricadesHeal;
        var count = 0;
        foreach (var type in rewards)
            if (Offerable(type, anyHeroHired)) count++;
        if (count == 0) return null;
        var pick = random.Range(0, count);
        foreach (var type in rewards)
        {
            if (!Offerable(type, anyHeroHired)) continue;
            if (pick-- == 0) return type;
        }
        return null;
    }

    private static bool Offerable(AdType type, bool anyHeroHired) =>
        type != AdType.BarricadesHeal && (type != AdType.LevelUp || anyHeroHired);
}

/// <summary>
/// The reward drone: waits <see cref="INVISIBLE_TIME"/> seconds, then, when a rewarded ad can be shown and the
/// main screen is unlocked past the puzzle button, flies in to its waypoint and hovers for
/// <see cref="VISIBLE_TIME"/> seconds before it flies off and waits again. A click on it (a ray from the
/// camera through the pointer against its collider) ends the flight and opens the drone window with the
/// reward drawn for it.
/// </summary>
public sealed class DroneController : Component
{
    public const float HiddenHeight = 6f;
    public const string RandomStream = "drone";

    /// <summary>Seconds of the wait before a flight.</summary>
    public float INVISIBLE_TIME = 180f;

    /// <summary>Seconds of the hover.</summary>
    public float VISIBLE_TIME = 30f;

    /// <summary>The hover point (a sibling of the drone, so in the same local space).</summary>
    public Transform _waypoint = null!;

    /// <summary>The drone's look, which bobs while the hover animation plays and is hidden between flights.</summary>
    public SceneObject _look = null!;

    public BoxColliderComponent _collider = null!;

    [Inject] private IDroneField _field = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private GameConfig _gameConfig = null!;
    [Inject] private AdsManager _adsManager = null!;
    [Inject] private TutorialManager _tutorialManager = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private TweenManager _tweens = null!;
    [Inject] private RandomStreams _random = null!;
    [Inject] private IInput _input = null!;
    [Inject] private UISystem _ui = null!;
    [Inject] private IPhysicsWorld _world = null!;
    [Inject] private IFrameClock _clock = null!;

    private readonly List<Character> _heroes = new(8);
    private IDisposable? _wait;
    private bool _isFly;
    private bool _animating;
    private float _animationTime;

    public bool IsFlying => _isFly;

    /// <summary>True while the hover animation plays (the drone at its waypoint).</summary>
    public bool IsHovering => _animating;

    /// <summary>True while a wait for the next flight runs.</summary>
    public bool IsWaiting => _wait is not null;

    /// <summary>Flights started since the scene began.</summary>
    public int Flights { get; private set; }

    protected override void Start()
    {
        var x = _random.Get(RandomStream).Range(-1.75f, 1.75f);
        Transform.LocalPosition = new Vector3(x, HiddenHeight, 0);
        SetAnimator(false);
        _look.SetActive(false);
        StartWait();
    }

    protected override void OnDestroy()
    {
        _wait?.Dispose();
        _wait = null;
        _tweens.Kill(this);
    }

    /// <summary>Flies at once unless a flight is under way (the testers' call).</summary>
    public void CallDroneNow()
    {
        if (_isFly) return;
        _wait?.Dispose();
        _wait = null;
        Fly();
    }

    private void StartWait()
    {
        _wait?.Dispose();
        _wait = _scheduler.After(INVISIBLE_TIME, OnWaitEnded);
    }

    private void OnWaitEnded()
    {
        _wait = null;
        if (_adsManager.CanShowRewarded() && _tutorialManager.UIUnlockState > UIUnlockState.PuzzleButton) Fly();
        else StartWait();
    }

    private void Fly()
    {
        _isFly = true;
        Flights++;
        _look.SetActive(true);
        var sequence = _tweens.Sequence().SetId(this);
        sequence.Append(_tweens.To(() => Transform.LocalPosition, p => Transform.LocalPosition = p, _waypoint.LocalPosition, 1f));
        sequence.AppendCallback(() => SetAnimator(true));
        sequence.AppendInterval(VISIBLE_TIME);
        sequence.OnComplete(EndFlight);
        Log.Info("DroneController: the drone flies in");
    }

    private void EndFlight()
    {
        if (!_isFly) return;
        _isFly = false;
        SetAnimator(false);
        var p = Transform.LocalPosition;
        _tweens.To(() => Transform.LocalPosition, v => Transform.LocalPosition = v, new Vector3(p.X, HiddenHeight, p.Z), 1f)
            .SetId(this).OnComplete(() => { if (!_isFly) _look.SetActive(false); });
        StartWait();
    }

    private void SetAnimator(bool on)
    {
        _animating = on;
        _animationTime = 0f;
        _look.Transform.LocalPosition = Vector3.Zero;
        _look.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (_animating)
        {
            // "DroneAnimation": a slow bob with a little sway
            _animationTime += _clock.DeltaTime;
            _look.Transform.LocalPosition = new Vector3(0, MathF.Sin(_animationTime * 2.4f) * 0.12f, 0);
            _look.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(_animationTime * 0.9f) * 0.25f, 0, MathF.Sin(_animationTime * 1.7f) * 0.06f);
        }
        if (!_isFly || !_input.PrimaryDown) return;
        var pointer = _input.PointerPosition;
        if (_ui.IsPointerOverUI(pointer) || CameraManager.Active is not { } camera) return;
        var ray = camera.Camera.ScreenPointToRay(pointer);
        TryTap(ray.Origin, ray.Direction);
    }

    /// <summary>A press along this ray: when the ray meets the drone's collider first, the drone is tapped.</summary>
    public bool TryTap(Vector3 origin, Vector3 direction)
    {
        if (!IsHitBy(origin, direction)) return false;
        OnTap();
        return true;
    }

    /// <summary>Whether a press along this ray would meet the flying drone.</summary>
    public bool IsHitBy(Vector3 origin, Vector3 direction) =>
        _isFly && _world.Raycast(origin, direction, out var hit, float.PositiveInfinity, 1 << _collider.SceneObject.Layer) &&
        hit.Collider == _collider.Collider;

    /// <summary>The flight ends at once and the window shows the reward drawn for this tap.</summary>
    private void OnTap()
    {
        _tweens.Complete(this);
        EndFlight();
        _field.HiredHeroes(_heroes);
        var reward = DroneRewards.Choose(_field.BarricadeRatio, _gameConfig.droneRewards, _heroes.Count > 0, _random.Get(RandomStream));
        if (reward is not { } type)
        {
            Log.Warning("DroneController: no reward to offer");
            return;
        }
        Log.Info($"DroneController: tapped, offering {type}");
        _windowsManager.ShowWindow<DroneWindow>(type, closeOtherWindows: true);
    }
}
