using System.Collections;
using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;

namespace Vollmire.Battle.Heroes;

/// <summary>The muzzle of a weapon: its flash particles, started and stopped without their children.</summary>
public sealed class CharacterMuzzle
{
    private readonly List<ParticleEmitter> _particles = new();

    public IReadOnlyList<ParticleEmitter> Particles => _particles;

    public void Add(ParticleEmitter emitter) => _particles.Add(emitter);

    public void Play()
    {
        foreach (var p in _particles) p.Play(withChildren: false);
    }

    public void Stop()
    {
        foreach (var p in _particles) p.Stop(withChildren: false);
    }
}

/// <summary>
/// A unit's body on the field (a pet, the tankist or the tank): its figure with the chosen weapon, its
/// animator, its muzzle flashes, and the shot event that tells the controller the moment of the shot
/// (the blow is dealt at the end of that frame).
/// </summary>
public class CharView : Component, ICharView
{
    [Inject] private RenderPipeline _pipeline = null!;
    [Inject] private AnimationSystem _animations = null!;

    private CharController _controller = null!;
    private ModelRenderer _renderer = null!;
    private Animator? _animator;
    private CharacterMuzzle? _mainMuzzle;
    private CharacterMuzzle? _addMuzzle;
    private readonly List<CharacterMuzzle> _muzzles = new();
    private Transform _muzzlePoint = null!;
    private bool _shown;
    private ParticleEmitter? _pushWave;
    private bool _pushing;

    /// <summary>The figure and the animator states of a unit.</summary>
    public static (ModelDefinition Figure, AnimatorController States, PetKind? Pet) LookOf(Character c) => c switch
    {
        Character.Tankist => (Figures.Tankist(), CharacterClips.Tankist(), null),
        Character.Tank => (Figures.Tank(), CharacterClips.Tank(), null),
        _ => PetOf(c) is { } pet ? (Figures.Pet(pet), CharacterClips.Pet(pet), pet) : (Figures.Pet(PetKind.Panda), CharacterClips.Pet(PetKind.Panda), PetKind.Panda),
    };

    public static PetKind? PetOf(Character c) => c switch
    {
        Character.Panda => PetKind.Panda,
        Character.Kitty => PetKind.Kitty,
        Character.Lizard => PetKind.Lizard,
        Character.Racoon => PetKind.Racoon,
        Character.Pig => PetKind.Pig,
        Character.Hedgehog => PetKind.Hedgehog,
        Character.Squirrel => PetKind.Squirrel,
        Character.Mole => PetKind.Mole,
        _ => null,
    };

    public CharController Controller => _controller;
    public bool Shown => _shown;
    public ModelInstance? Body => _renderer.Model;
    public Animator? Animator => _animator;
    public CharacterMuzzle? MainMuzzle => _mainMuzzle;
    public int WeaponIndex { get; private set; } = -1;

    /// <summary>The pig's push drawn as a ball of air (none for the other units).</summary>
    public ParticleEmitter? PushWave => _pushWave;
    public bool RaisesShotEvent => _animator != null;

    /// <summary>Puts the view on its unit (before the object wakes).</summary>
    public void Bind(CharController controller)
    {
        _controller = controller;
        controller.View = this;
    }

    protected override void Awake()
    {
        var (figure, states, _) = LookOf(_controller.Character);
        _renderer = SceneObject.AddComponent(new ModelRenderer());
        var body = _renderer.SetModel(figure);
        _animator = new Animator(states, body.Pose);
        _animator.AnimationEvent += OnAnimationEvent;
        var muzzle = SceneObject.Scene!.CreateObject("Muzzle", Transform);
        muzzle.Transform.LocalPosition = _controller.Character == Character.Tank ? new Vector3(0, 0.75f, 1.1f) : new Vector3(0.05f, 0.42f, 0.42f);
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        _muzzlePoint = muzzle.Transform;
        for (int i = 0; i < 2; i++)
        {
            var m = new CharacterMuzzle();
            var flash = new ParticleEmitter(ParticlePresets.MuzzleFlash, seed: 17 + i) { Transform = _muzzlePoint, Scale = _controller.Character == Character.Tank ? 2.5f : 1.2f };
            var smoke = new ParticleEmitter(ParticlePresets.Smoke with { Name = "MuzzleSmoke", Looping = false, Duration = 0.15f, Burst = 3, Rate = 0 }, seed: 31 + i) { Transform = _muzzlePoint, Scale = 0.4f };
            m.Add(flash);
            m.Add(smoke);
            _muzzles.Add(m);
        }
        if (_controller is PigController) _pushWave = new ParticleEmitter(ParticlePresets.PushWave, seed: 53);
        ShowView(false);
        OnAwake();
    }

    protected virtual void OnAwake() { }

    protected override void OnEnable()
    {
        if (_animator != null) _animations.Add(_animator);
        foreach (var m in _muzzles) foreach (var p in m.Particles) _pipeline.World.Add(p);
        if (_pushWave != null) _pipeline.World.Add(_pushWave);
    }

    protected override void OnDisable()
    {
        if (_animator != null) _animations.Remove(_animator);
        foreach (var m in _muzzles) foreach (var p in m.Particles) _pipeline.World.Remove(p);
        if (_pushWave != null) _pipeline.World.Remove(_pushWave);
    }

    private void ShowView(bool visible)
    {
        _shown = visible;
        _renderer.Enabled = visible;
    }

    public virtual void SetActiveAddWeapon(int index, bool active) { }

    public void OnBuyCharacter(CharModel model)
    {
        WeaponIndex = model.WeaponIndex;
        if (PetOf(_controller.Character) is { } pet && _renderer.Model is { } body)
            body.ShowOnly(Figures.WeaponPrefix, WeaponLooks.For(pet, model.WeaponIndex).Part);
        for (int i = 0; i < Math.Max(1, WeaponCount); i++) SetActiveAddWeapon(i, i == model.WeaponIndex);
        _mainMuzzle = _muzzles[0];
        ShowView(true);
    }

    protected int WeaponCount => PetOf(_controller.Character) is { } p ? WeaponLooks.Of(p).Count : 1;

    protected CharacterMuzzle SecondMuzzle => _muzzles[1];
    protected void SetAdditionalMuzzle(CharacterMuzzle? muzzle) => _addMuzzle = muzzle;

    public void OnDeserialize(CharModel model)
    {
        if (model.IsPurchased) OnBuyCharacter(model);
        OnDeserializeProcess();
    }

    protected virtual void OnDeserializeProcess() { }

    /// <summary>The unit leaves the field (the night, or the end of the tank run): hidden, its muzzle flashes stopped.</summary>
    public virtual void ResetOnNight()
    {
        _mainMuzzle?.Stop();
        _addMuzzle?.Stop();
        ShowView(false);
    }

    private bool? _hatchShut;

    /// <summary>
    /// The tank between runs: once bought it stays parked on the field (an unhired unit is otherwise hidden), drab,
    /// its hatch shut; during a run the hatch is open.
    /// </summary>
    public void ShowParked(bool bought, bool hatchShut)
    {
        if (!_shown) _renderer.Enabled = bought;
        if (hatchShut == _hatchShut || _renderer.Model is not { } body) return;
        _hatchShut = hatchShut;
        body.SetPartVisible("Hatch", hatchShut);
        // the parked tank is drab, the fighting one in its full colours
        body.Tint = hatchShut ? ParkedTint : Engine.Rendering.Colors.White;
    }

    private static readonly Vector4 ParkedTint = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>The figure is drawn (hired, or the parked tank).</summary>
    public bool Drawn => _renderer.Enabled;

    /// <summary>The tank's hatch is shut (between runs).</summary>
    public bool HatchShut => _hatchShut ?? true;

    /// <summary>The animator state name of every animation value, made once (a shot plays without a new string).</summary>
    private static readonly string[] StateNames = NamesByValue();

    private static string[] NamesByValue()
    {
        var values = Enum.GetValues<CharacterAnimation>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    public void PlayAnimation(CharacterAnimation animation)
    {
        if (_animator == null)
        {
            Log.Info($"{_controller.Character} ANIMATOR == NULL");
            return;
        }
        _animator.Play(StateNames[(int)animation]);
    }

    private void OnAnimationEvent(string name)
    {
        if (name == CharacterClips.ShotEvent) OnShotAnimation();
        else if (name == CharacterClips.ShotEndedEvent) OnShotEnded();
    }

    /// <summary>The moment of the shot: the muzzles flash now, the blow lands at the end of this frame.</summary>
    public virtual void OnShotAnimation()
    {
        CallAtEndOfFrame(_finishAttack ??= FinishAttack);
        _mainMuzzle?.Play();
        _addMuzzle?.Play();
    }

    private Action? _finishAttack;

    private void FinishAttack() => _controller.FinishAttack();

    public virtual void OnShotEnded()
    {
        _mainMuzzle?.Stop();
        _addMuzzle?.Stop();
    }

    protected override void Update()
    {
        // the body follows the unit's place and its turn towards the target
        Transform.Position = _controller.Position;
        Transform.Rotation = _controller.Rotation;
        if (_pushWave != null && _controller is PigController pig) ShowPush(pig);
    }

    /// <summary>The pig's push sphere shows as a ball of air while it is thrust forward.</summary>
    private void ShowPush(PigController pig)
    {
        var moving = pig.PushSphere.Moving;
        if (moving) _pushWave!.Position = pig.PushSpherePosition;
        if (moving == _pushing) return;
        _pushing = moving;
        if (moving) _pushWave!.Play();
        else _pushWave!.Stop();
    }
}

/// <summary>A unit with a weapon in each paw: the second paw's weapon follows the first, with its own muzzle.</summary>
public sealed class CharViewDoubleWeapon : CharView
{
    public override void SetActiveAddWeapon(int index, bool active)
    {
        if (active) SetAdditionalMuzzle(SecondMuzzle);
    }
}

/// <summary>Creates the bodies of the battle's units and hands each to its controller.</summary>
public static class HeroViews
{
    public static List<CharView> Attach(Scene scene, CharacterCollection heroes, Transform? parent = null)
    {
        var views = new List<CharView>();
        var units = new List<CharController>(heroes.CharactersList) { heroes.TankistController, heroes.TankController };
        foreach (var unit in units)
        {
            var go = scene.CreateObject(unit.Character + "View", parent, active: false);
            go.Transform.Position = unit.Position;
            go.Transform.LocalScale = new Vector3(unit.Character == Character.Tank ? 1.3f : 1.5f);
            CharView view = unit.Character is Character.Kitty or Character.Squirrel ? new CharViewDoubleWeapon() : new CharView();
            view.Bind(unit);
            go.AddComponent(view);
            go.SetActive(true);
            if (unit.IsPurchased()) view.OnBuyCharacter(unit.GetModel());
            views.Add(view);
        }
        return views;
    }
}
