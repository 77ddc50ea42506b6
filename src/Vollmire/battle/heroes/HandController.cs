using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Input;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Rendering;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Heroes;

/// <summary>The pointer as the hand reads it, once per frame and once per physics step.</summary>
public interface IHandInput
{
    Vector2 PointerPosition { get; }

    /// <summary>The pointer moved since the last reading while the button was held (a drag).</summary>
    bool PointerMoved { get; }

    bool PrimaryDown { get; }
    bool PrimaryUp { get; }

    /// <summary>The pointer is over an element of the user interface.</summary>
    bool IsOverUI { get; }

    /// <summary>A ray from the active camera through a screen point; false without a camera.</summary>
    bool ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction);

    /// <summary>The world point under a screen point on the camera's near plane, and the camera's forward axis.</summary>
    bool ScreenToWorld(Vector2 screen, out Vector3 point, out Vector3 forward);
}

/// <summary>
/// The hand on a desktop: a click is a tap, a drag with the button held is a swipe, and over the interface
/// the hand does nothing. Mouse movement without the button is not a swipe.
/// </summary>
public sealed class DesktopHandInput(IInput input, Func<bool> isPointerOverUI, Func<OrthographicCamera?> camera) : IHandInput
{
    /// <summary>The mouse over the interface system and the active camera (the first camera before one is active).</summary>
    [Inject]
    public DesktopHandInput(IInput input, UISystem ui, CameraManager cameras)
        : this(input, ui.IsPointerOverUI, () => CameraManager.Active?.Camera ?? cameras._cameras.FirstOrDefault()?.Camera)
    {
    }

    public Vector2 PointerPosition => input.PointerPosition;
    public bool PointerMoved => input.PrimaryHeld && !input.PrimaryDown && input.PointerDelta != Vector2.Zero;
    public bool PrimaryDown => input.PrimaryDown;
    public bool PrimaryUp => input.PrimaryUp;
    public bool IsOverUI => isPointerOverUI();

    public bool ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var cam = camera();
        if (cam is null)
        {
            origin = direction = default;
            return false;
        }
        var ray = cam.ScreenPointToRay(screen);
        origin = ray.Origin;
        direction = ray.Direction;
        return true;
    }

    public bool ScreenToWorld(Vector2 screen, out Vector3 point, out Vector3 forward)
    {
        var cam = camera();
        if (cam is null)
        {
            point = forward = default;
            return false;
        }
        point = cam.ScreenToWorldPoint(new Vector3(screen, cam.NearClip));
        forward = cam.Forward;
        return true;
    }
}

/// <summary>
/// The player's hand: every frame a tap (or a held, moving press) whose cooldown has run out hits the zombie
/// under the pointer, a zombie near the ground point struck, or the ground with an area weapon; every physics
/// step the trail follows a drag and the swipe signals go out.
/// </summary>
public sealed class HandController : ICharController, ISavableObject, IInitializable, IDisposable
{
    public const int _groundLayer = PhysicsLayers.Ground;
    public const int _zombieLayer = PhysicsLayers.Zombie;
    public const string _baseWeapon = "HandBase";

    private readonly HandModel _model;
    private readonly HeroServices _services;
    private readonly IHandInput _input;
    private readonly Collider[] _zombiesInClickArea = new Collider[10];
    private readonly CharacterConfigAsset _charConfig;
    private readonly Func<double> _gameSeconds;
    private readonly NightManager _nightManager;
    private readonly TimersManager _timerManager;
    private readonly SwipeSignal _onSwipeSignal;
    private readonly SwipeTimeSignal _onSwipeTimeSignal;
    private readonly NightActiveChangedSignal _nightActiveChangedSignal;
    private readonly Services.AnalyticsManager _analytics;
    private Vector3 _mousePosition;
    private int _swipeTime;
    private DateTime _lastRicochetSpawnTime;
    private bool _disposed;

    public HandController(HeroServices services, IHandInput input, HandModel model, NightManager nightManager,
        TimersManager timerManager, SwipeSignal swipeSignal, SwipeTimeSignal swipeTimeSignal, NightActiveChangedSignal nightActiveChangedSignal,
        Services.AnalyticsManager analytics)
    {
        _analytics = analytics;
        _services = services;
        _input = input;
        _model = model;
        _charConfig = services.Models.CharConfig;
        _gameSeconds = () => services.Battle.Clock.Time;
        _nightManager = nightManager;
        _timerManager = timerManager;
        _onSwipeSignal = swipeSignal;
        _onSwipeTimeSignal = swipeTimeSignal;
        _nightActiveChangedSignal = nightActiveChangedSignal;
    }

    /// <summary>Where the trail is now.</summary>
    public Vector3 TrailPosition { get; private set; }

    /// <summary>Number of taps that dealt damage (for headless runs).</summary>
    public int Hits { get; private set; }

    public void Initialize()
    {
        _nightActiveChangedSignal.Listen(OnNightActive);
        _model.Init(Character.Hand);
        _model.OnBuyCharacter(_model.Data.GetWeaponData(_baseWeapon), null);
        _lastRicochetSpawnTime = _services.Models.GameClock.Now;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _nightActiveChangedSignal.Unlisten(OnNightActive);
    }

    // ---- ICharController ----

    public int Level => _model.Level;
    public InfInt DPS => _model.Damage;
    public TypeObject? BoosterType { get; set; }
    public string WeaponId => _model.Weapon?.id ?? "";
    public string WeaponID => WeaponId;
    public TimeSpan Cooldown => _model.Cooldown;
    public InfInt Damage => _model.Damage;
    public int Stars => _model.Stars;
    public DamageType DamageType => _model.Weapon?.damageType ?? DamageType.None;
    public TimeSpan TimeToShot => _model.GetTimeToShot();
    public UpgradeType MacroUpgradeType => _model.MacroUpgradeType;
    public bool IsCurrentWeapon(string weaponId) => weaponId == WeaponId;
    public bool IsPurchased() => true;
    public void OnBuyCharacter(WeaponData? weapon, PuzzleItem? equip) { }

    public void ChangeWeapon(WeaponData weapon)
    {
        if (weapon is not null) ChangeWeapon(weapon.id);
    }

    public void ChangeWeapon(string id) => _model.SwitchActiveWeapon(id);
    public void Upgrade() => _model.Upgrade();
    public void ApplyUpgrade(UpgradeBalanceData upgrade) => _model.ApplyUpgrade(upgrade);
    public void UpgradeStars() => _model.UpgradeStars();
    public void ResetStars() => _model.ResetStars();
    public CharacterUpgradeData GetUpgradeData() => _services.UpgradeDataFactory.From(_model);
    public HandModel GetModel() => _model;
    CharModel? ICharController.GetModel() => _model;
    public InfInt GetDamageBase() => _model.Damage;
    public CharacterBalanceData GetHandData() => _charConfig.GetCharacterData(Character.Hand);

    public void ResetOnNight()
    {
        ChangeWeapon(_baseWeapon);
        _model.ResetOnNight();
    }

    public void OnNightActive(bool active)
    {
        if (active) ChangeWeapon(_baseWeapon);
    }

    public void OnRockMusic() => _model.OnRockMusic();
    public void OnPuzzleUpgraded() => _model.OnPuzzleUpgraded();

    public JsonObject Serialize() => _model.Serialize();
    public void Deserialize(JsonObject json) => _model.Deserialize(json);

    // ---- the tap ----

    /// <summary>Every frame: a ready hand hits on a click, or on a drag each time the cooldown ends.</summary>
    public void OnUpdate()
    {
        if (_model.GetTimeToShot() != TimeSpan.Zero) return;
        // without a click or a drag there is nothing to hit: the interface's hit test is skipped
        if (!_input.PointerMoved && !_input.PrimaryDown) return;
        if (_input.IsOverUI) return;
        var pointer = _input.PointerPosition;
        _mousePosition = new Vector3(pointer, 0);
        var weapon = _model.Weapon;
        if (weapon is null) return;

        var mask = PhysicsLayers.DefaultRaycastLayers;
        if (weapon.targetType == TargetType.Land) mask &= ~(1 << _zombieLayer);
        if (!_input.ScreenPointToRay(pointer, out var origin, out var direction)
            || !_services.Battle.World.Raycast(origin, direction, out var hit, float.PositiveInfinity, mask))
        {
            Log.Warning("no hit");
            return;
        }

        var modifier = _nightManager.IsNightActive ? DamageModifier.Night
            : _timerManager.IsTimerActive(TimerType.HandDD) ? DamageModifier.HandDD
            : DamageModifier.None;
        var damage = _services.Boosters.BoostDamage(BoosterType ?? Unboosted, _model.Damage);

        if (weapon.targetType != TargetType.Zombie)
        {
            var blow = Blow(weapon, damage, hit.Point, modifier);
            _services.Projectiles.GetCharacterAOE(blow)?.Fire(blow);
            blow.Release();
            Hits++;
        }
        else
        {
            var now = _services.Models.GameClock.Now;
            if (now - _lastRicochetSpawnTime >= _services.GameConfig.fxSettings.HandRicochetCooldown)
            {
                _services.PlayRicochet(Character.Hand, hit.Point);
                _lastRicochetSpawnTime = now;
            }
            Collider picked;
            var layer = hit.Collider.Layer;
            if (layer == _groundLayer)
            {
                var found = _services.Battle.World.OverlapSphere(hit.Point, _charConfig.handAttackSphereRadius, _zombiesInClickArea,
                    1 << _zombieLayer);
                if (found == 0) return;
                picked = _zombiesInClickArea[_services.Battle.Random.Range(0, found)];
            }
            else if (layer == _zombieLayer)
            {
                picked = hit.Collider;
            }
            else
            {
                return;
            }
            var struck = hit.Collider.Body?.Position ?? hit.Collider.WorldCenter;
            var blow = Blow(weapon, damage, struck, modifier);
            _services.Battle.Zombies.DealDamageToZombie(picked.InstanceId, blow);
            blow.Release();
            _analytics.SendSingleEvent(Services.EventNames.HandDealDamageId);
            Array.Clear(_zombiesInClickArea);
            Hits++;
        }
        _model.OnShotPerformed();
    }

    private static readonly TypeObject Unboosted = new("None");

    /// <summary>A tap's blow from the battle's pool (its item, for a weapon with one, from the unboosted damage); the caller releases it.</summary>
    private DamageInfo Blow(WeaponData weapon, InfInt damage, Vector3 target, DamageModifier modifier)
    {
        var pool = _services.Battle.Damage;
        var dot = DotItem.Factory.ForBlow(pool, weapon, _model.Damage, _services.GameConfig.dots.damagePercent, _services.GameConfig.dots.duration);
        return pool.Rent(Character.Hand, _model.WeaponIndex, Vector3.Zero, damage, _model.Damage, weapon.damageType, target,
            weapon.tags, BoosterType, weapon.physicsType, dot, modifier, weapon.hitFx, weapon.dieFx);
    }

    // ---- the swipe ----

    /// <summary>Every physics step: the trail follows a drag; presses and releases are timed for the swipe goals.</summary>
    public void OnFixedUpdate()
    {
        if (!_input.PointerMoved && !_input.PrimaryDown && !_input.PrimaryUp) return; // nothing to follow or time
        if (_input.IsOverUI) return;
        var pointer = _input.PointerPosition;
        _mousePosition = new Vector3(pointer, 0);
        if (_input.PointerMoved && _input.ScreenToWorld(pointer, out var world, out var forward))
        {
            var p = world + 2 * forward;
            _onSwipeSignal.Fire((int)Vector3.Distance(p, TrailPosition));
            TrailPosition = p;
        }
        if (_input.PrimaryDown) _swipeTime = (int)_gameSeconds();
        if (_input.PrimaryUp) _onSwipeTimeSignal.Fire((int)_gameSeconds() - _swipeTime);
    }
}
