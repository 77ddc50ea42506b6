/*
 * Draws one zombie and everything attached to it, and builds the canvas elements that carry its
 * health bar and damage numbers. The view finds its controller and asks the layer for an info
 * element when it wakes, then UpdateInfo dresses it for each new zombie model. Hits and deaths
 * start pooled effects that the view tracks until they come back, and ResetView clears them along
 * with the model. A death effect that replaces the body hides the mesh and schedules the return of
 * the whole zombie to its pool.
 */
using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// A zombie's body on screen: the low-poly figure of its type (a boss's own figure), its clip player, its
/// shadow, hit flashes, the hit and death effects placed on it, and its health bar and damage numbers.
/// It attaches itself to the zombie controller of its object.
/// </summary>
public sealed class ZombieView : Component, IZombieView, IZombieFXOwner
{
    /// <summary>
    /// Delay between a body-replacing death effect starting and the zombie going back to its pool.
    /// </summary>
    public const float WAIT_TIME = 1.0f;
    /// <summary>
    /// The order matters: the player index modulo 5 picks an entry, so moving one gives zombies
    /// another figure.
    /// </summary>
    private static readonly ZombieBodyKind[] PlayerKinds =
        [ZombieBodyKind.Acid, ZombieBodyKind.Armor, ZombieBodyKind.Basic, ZombieBodyKind.Electro, ZombieBodyKind.Fire];

    [Inject] private AnimationSystem _animations = null!;
    [Inject] private MainThreadScheduler _scheduler = null!;
    [Inject] private IFrameClock _clock = null!;
    [Inject] private ZombieFXPool _fxPool = null!;
    [Inject] private ZombieConfig _zombieConfig = null!;
    [Inject] private ZombieInfoLayer _infoLayer = null!;

    /// <summary>
    /// One slot per player index, filled on first use. Two indexes can share a kind but not a
    /// player: 2 and 7 both give Basic, yet each has its own clip player.
    /// </summary>
    private readonly ClipPlayer?[] _animators = new ClipPlayer?[10];
    // The figures this body has worn, kept for when it wears one again: a pooled body changing kind makes nothing.
    private readonly Dictionary<ModelDefinition, ModelInstance> _figures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ZombieFXController> _fx = new(10);
    /// <summary>
    /// Scratch list that BoostFx fills for both hit and death effects. It must not be refilled
    /// while one of those loops is still walking it.
    /// </summary>
    private readonly List<ZombieFXController> _buffer = new(4);
    /// <summary>
    /// Pending body-replacement calls, kept so they can be cancelled when the body is dressed for
    /// another zombie.
    /// </summary>
    private readonly List<MainThreadScheduler.ScheduledCall> _disposable = new(2);
    private Action? _onBodyReplaced;
    /// <summary>
    /// Reused for each body-replacing effect: slot 0 holds the clip player, slot 1 the zombie's
    /// settings. The next such effect overwrites both.
    /// </summary>
    private readonly object[] _addParams = new object[2];
    private ModelRenderer _meshRenderer = null!;
    private ZombieController? _controller;
    private Transform _fxContainer = null!;
    private ClipPlayer? _bodyAnimator;
    private ZombieInfo? _info;
    private Zombie? _model;
    private bool _isBoss;
    /// <summary>
    /// Set once the delayed return has begun, so a second pending call cannot return the body
    /// again; UpdateInfo clears it.
    /// </summary>
    private bool _returning;
    private float _flash;
    private float _speed = 1f;
    private bool _paused;
    private readonly Action<string> _onClipEnded;

    /// <summary>
    /// One delegate serves all the clip players. It reads the controller when a clip ends, so
    /// players may be made before or after the controller is found.
    /// </summary>
    public ZombieView() => _onClipEnded = name => _controller?.OnAnimationFinished(name);

    public int PlayerIndex { get; private set; }
    public ClipPlayer? BodyAnimator => _bodyAnimator;
    public ModelInstance? Body => _meshRenderer?.Model;
    public IReadOnlyList<ZombieFXController> Effects => _fx;
    public bool BodyShown => _meshRenderer.Enabled;
    public ZombieInfo? Info => _info;

    protected override void Awake()
    {
        _meshRenderer = SceneObject.AddComponent(new ModelRenderer());
        var fx = SceneObject.Scene!.CreateObject("FX", Transform);
        fx.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        _fxContainer = fx.Transform;
        // The controller has to be on the same object already. Without one the field stays null,
        // and later notices to it are skipped.
        _controller = GetComponent<ZombieController>();
        if (_controller != null) _controller.View = this;
        _info = _infoLayer.Create(Transform);
    }

    /// <summary>
    /// The clip player is registered with the animation system only while this component is
    /// enabled. On the very first enabling there is none yet, and UpdateInfo registers it instead.
    /// </summary>
    protected override void OnEnable()
    {
        if (_bodyAnimator != null) _animations.Add(_bodyAnimator);
        _info?.SetActive(_model != null);
    }

    protected override void OnDisable()
    {
        if (_bodyAnimator != null) _animations.Remove(_bodyAnimator);
        _info?.SetActive(false);
    }

    /// <summary>
    /// The info element is added to the canvas rather than to this object, so it has to be
    /// destroyed explicitly.
    /// </summary>
    protected override void OnDestroy() => _info?.Destroy();

    private ClipPlayer Player(int index)
    {
        var p = _animators[index];
        if (p != null) return p;
        p = new ClipPlayer(ZombieClips.Create()) { Enabled = false };
        p.ClipEnded += _onClipEnded;
        _animators[index] = p;
        return p;
    }

    /// <summary>
    /// Dresses the body for a model and undoes what the last zombie left behind: tint, hidden mesh,
    /// missing shadow, speed and pause. Timers are cancelled first, as a return still pending from
    /// the previous zombie would otherwise take this one off the field.
    /// </summary>
    public void UpdateInfo(Zombie model)
    {
        CancelTimers();
        _model = model;
        _isBoss = model.Grade == ZombieGrade.Boss;
        _returning = false;
        PlayerIndex = ZombieLooks.PlayerIndex(model.Type, _isBoss);
        // An index of 7 gives 7 % 5 = 2, the Basic kind; whether it is the boss figure is decided
        // by the separate flag.
        var definition = Figures.Zombie(PlayerKinds[PlayerIndex % 5], _isBoss);
        var body = _meshRenderer.Model?.Definition == definition ? _meshRenderer.Model : _meshRenderer.SetModel(Figure(definition));
        body.Tint = Colors.White;
        body.FlashAmount = 0;
        _meshRenderer.Enabled = true;
        ShowShadow(_isBoss, true);
        foreach (var p in _animators) if (p != null) p.Enabled = false;
        // The old player must be removed before the field is overwritten, or it would stay
        // registered with no reference left here to remove it by.
        if (_bodyAnimator != null) _animations.Remove(_bodyAnimator);
        _bodyAnimator = Player(PlayerIndex);
        _bodyAnimator.Target = body.Pose;
        _bodyAnimator.Enabled = true;
        // On a disabled body the player is not added here; OnEnable does it when the body is
        // switched on.
        if (IsActiveAndEnabled) _animations.Add(_bodyAnimator);
        SetAnimationSpeed(1);
        _bodyAnimator.IsPaused = _paused = false;
        _info?.SetActive(true);
    }

    /// <summary>
    /// Finds the figure for a definition among those kept, making it only when absent. Keys are
    /// compared by reference, so the same definition object must be passed to get the same figure
    /// back.
    /// </summary>
    private ModelInstance Figure(ModelDefinition definition)
    {
        if (_figures.Count == 0)
        {
            // every common zombie's figure at once, so that a body sent out as another kind later makes none
            foreach (var kind in PlayerKinds)
            {
                var common = Figures.Zombie(kind);
                _figures.TryAdd(common, new ModelInstance(common));
            }
        }
        // The figure being taken off is stored before SetModel replaces it, so it can be worn
        // again. TryAdd leaves an entry already there untouched.
        if (_meshRenderer.Model is { } worn) _figures.TryAdd(worn.Definition, worn);
        if (!_figures.TryGetValue(definition, out var figure))
        {
            figure = new ModelInstance(definition);
            _figures.Add(definition, figure);
        }
        return figure;
    }

    public void PlayAnimation(ZombieAnimation anim) => _bodyAnimator?.Play(ClipName(anim));

    // Clip names made once: a hit plays a clip, and naming an enum value anew boxes it and makes a string.
    private static readonly Dictionary<ZombieAnimation, string> ClipNames =
        Enum.GetValues<ZombieAnimation>().Distinct().ToDictionary(a => a, a => a.ToString());

    /// <summary>
    /// The fallback covers a value that is not a declared member, for which ToString gives the
    /// number as text.
    /// </summary>
    private static string ClipName(ZombieAnimation anim) => ClipNames.TryGetValue(anim, out var name) ? name : anim.ToString();

    /// <summary>
    /// Applies to every player made so far, not just the one in use. One made later does not pick
    /// up the stored speed until the next call, which is why UpdateInfo calls this after choosing
    /// its player.
    /// </summary>
    public void SetAnimationSpeed(float speed)
    {
        _speed = speed;
        foreach (var p in _animators) if (p != null) p.Speed = speed;
    }

    public void SetPause(bool isFreeze)
    {
        _paused = isFreeze;
        foreach (var p in _animators) if (p != null) p.IsPaused = isFreeze;
    }

    public void ShowShadow(bool show) => ShowShadow(_isBoss, show);

    public void ShowShadow(bool isBoss, bool visible)
    {
        if (_meshRenderer.Model is not { } body) return;
        body.CastShadow = visible;
        body.ShadowScale = isBoss ? 1.3f : 1f;
    }

    public void PlayHitFX(Character character, ZombieFX hitFx, TypeObject? boosterType)
    {
        // Set before the Unknown check, so the boosted state is updated even for a hit that has no
        // effect to show.
        if (_info != null) _info.Boosted = _fxPool.IsBoosted(boosterType);
        if (hitFx == ZombieFX.Unknown) return;
        Flash(ZombieLooks.HitFlash(hitFx));
        _fxPool.BoostFx(hitFx, boosterType, _buffer);
        foreach (var fx in _buffer)
        {
            fx.UpdateInfo(_isBoss, _fxContainer, Transform, null);
            Start(fx, character);
        }
    }

    public void PlayDieFX(Character character, ZombieFX dieFx, TypeObject? boosterType)
    {
        if (dieFx == ZombieFX.Unknown) return;
        _fxPool.BoostFx(dieFx, boosterType, _buffer);
        foreach (var fx in _buffer)
        {
            // This kind of effect stands in for the body: the mesh is hidden and the effect gets
            // the clip player and settings instead of the effect container. If the config has no
            // settings for this type and grade, a bare entry with just those two values is passed.
            if (fx.RemoveZombie && _model != null)
            {
                _meshRenderer.Enabled = false;
                _addParams[0] = _bodyAnimator!;
                _addParams[1] = _zombieConfig.GetSettings(_model.Type, _isBoss) ?? new ZombieConfigInternal.ZombieSettings { _zombieType = _model.Type, isBoss = _isBoss };
                fx.UpdateInfo(_isBoss, null, Transform, _addParams);
                // Several such effects may each schedule a call; the first to run returns the body
                // and cancels the rest.
                _disposable.Add(_scheduler.Call(WAIT_TIME, _onBodyReplaced ??= OnBodyReplaced));
            }
            else fx.UpdateInfo(_isBoss, _fxContainer, Transform, null);
            Start(fx, character);
        }
    }

    /// <summary>
    /// The flag is set before the controller is called, so a call back into this method during the
    /// return stops at once. The mesh is shown again so that the body does not go into the pool
    /// hidden.
    /// </summary>
    private void OnBodyReplaced()
    {
        if (_returning) return;
        _returning = true;
        _meshRenderer.Enabled = true;
        _controller?.ForceReturnToPool();
        CancelTimers();
    }

    /// <summary>
    /// The owner is set before Play because an effect may finish inside that call and report back.
    /// One already returned by then is not tracked, and the Contains check keeps a repeated effect
    /// from being listed twice.
    /// </summary>
    private void Start(ZombieFXController fx, Character character)
    {
        fx.Owner = this;
        fx.Play(character);
        if (!fx.IsReturned && !_fx.Contains(fx)) _fx.Add(fx);
    }

    /// <summary>An effect back in its pool is no longer this zombie's to cut short.</summary>
    public void OnFXReturned(ZombieFXController fx) => _fx.Remove(fx);

    public void OnZombieDied(Zombie model)
    {
        ShowShadow(model.IsBoss, false);
        if (_meshRenderer.Model is { } body) body.Tint = ZombieLooks.MaterialTint("Dead");
    }

    public void InitHpInfo(bool showBar) => _info?.Init(showBar, true);
    public void UpdateHpInfo(InfInt current, InfInt max) => _info?.UpdateHpInfo(current, max);
    public void HideHpInfo() => _info?.ActivateHpBar(false);

    public bool IsVisibleInCamera => _meshRenderer.IsVisible;

    public void ResetView()
    {
        // Returning an effect can remove it from this list through OnFXReturned, so the walk runs
        // backwards. The bounds check covers a return that removes several: with three effects, if
        // index 2 takes two away, index 1 is skipped and index 0 is still returned.
        for (int i = _fx.Count - 1; i >= 0; i--)
            if (i < _fx.Count) _fx[i].ReturnToPool();
        _fx.Clear();
        // With no model, OnEnable keeps the info hidden until UpdateInfo supplies one.
        _model = null;
        _info?.GiveBackNumbers();
        _info?.SetActive(false);
    }

    private void CancelTimers()
    {
        foreach (var d in _disposable) d.Dispose();
        _disposable.Clear();
    }

    /// <summary>
    /// Restarts the flash at 0.85 even if one is still fading, so quick hits do not add up. Nothing
    /// happens before a figure is set.
    /// </summary>
    private void Flash(Vector4 colour)
    {
        if (_meshRenderer.Model is not { } body) return;
        body.FlashColor = colour;
        _flash = 0.85f;
        body.FlashAmount = _flash;
    }

    protected override void Update()
    {
        if (_flash <= 0 || _meshRenderer.Model is not { } body) return;
        // Fades by 6 per unit of frame time, stopping at zero. With steps of 1/60 each frame takes
        // off 0.1, so 0.85 is gone on the ninth; that frame still writes the zero, and later ones
        // leave early.
        _flash = Math.Max(0, _flash - _clock.DeltaTime * 6f);
        body.FlashAmount = _flash;
    }
}

/// <summary>
/// The canvas the zombies' health bars and damage numbers float on, above the battlefield and below the
/// windows; makes one <see cref="ZombieInfo"/> per zombie body.
/// </summary>
public sealed class ZombieInfoLayer
{
    private readonly UICanvas _canvas;
    private readonly UIBuild _build;
    /// <summary>
    /// A function rather than a camera, so the camera is looked up when needed and may be absent
    /// when the layer is made.
    /// </summary>
    private readonly Func<OrthographicCamera?> _camera;
    private readonly NumberTexts _numbers;

    public ZombieInfoLayer(UICanvas canvas, UIBuild build, Func<OrthographicCamera?> camera, NumberTexts numbers)
    {
        _numbers = numbers;
        _canvas = canvas;
        _build = build;
        _camera = camera;
        // Prewarming runs MakeNumber, which reads the build field, so that field must be assigned
        // before these two lines.
        Numbers = new DamageNumberPool(MakeNumber);
        Numbers.Prewarm(PrewarmedNumbers);
    }

    /// <summary>Damage numbers made with the layer: about what a full field of zombies under every unit's fire shows at once.</summary>
    public const int PrewarmedNumbers = 192;

    /// <summary>The damage numbers every zombie's info shows.</summary>
    public DamageNumberPool Numbers { get; }

    private Label MakeNumber()
    {
        var style = _build.R.Style("WhiteAndOutline");
        // The text takes the style's face colour, or white when the style sets none. Wrapping is
        // off, so a long number stays on one line.
        var label = new Label("Number") { FontSize = 46, Style = style, Color = style.Face ?? UIColor.White, WordWrap = false };
        label.Place(0.5f, 0.5f, 0, 0, 260, 60, 0.5f, 0.5f);
        return label;
    }

    /// <summary>
    /// Builds a hidden info element with its bar, background, fill and boss icon, and adds it to
    /// the canvas. It follows the given transform, and the view decides when it is shown. All the
    /// elements share the layer's one pool of damage numbers.
    /// </summary>
    public ZombieInfo Create(Transform target)
    {
        var b = _build;
        var bar = new UIElement("HpBar");
        bar.Place(0.5f, 0.5f, 0, 36, 220, 34, 0.5f, 0.5f);
        var back = b.Frame(bar, "bar_bg", "Back", 0.5f);
        back.Stretch();
        var fill = b.Image(bar, "bar_red", "Fill");
        fill.Type = ImageType.Filled;
        fill.Stretch(3, 3, 3, 3);
        b.Icon(bar, "boss", -128, 0, 56);
        var info = new ZombieInfo(bar, fill, Numbers, _numbers)
        {
            Target = target,
            Camera = _camera,
            HeadHeight = 1.05f,
        };
        // Both anchors sit at the canvas's zero corner, so the element's position is measured from
        // there and not from the centre.
        info.AnchorMin = info.AnchorMax = Vector2.Zero;
        info.SizeDelta = new Vector2(10, 10);
        info.SetActive(false);
        _canvas.Add(info);
        return info;
    }
}
