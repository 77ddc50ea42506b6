/*
 * Polls the tank run and the roster every frame and pins their labels to points in the 3D field,
 * without changing the run itself. Attach looks up the tank's view, builds the element tree and
 * adds it to the canvas; Update does the rest. Only the timer group and the arrow are switched on
 * and off, never this element from here, so polling goes on while nothing is shown. Follow turns
 * world points into canvas positions and needs a UICanvas as the root.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// What the field shows of the tank run: over the tank's place the run's time left (at once when it starts,
/// fading out over half a second when it ends) and, while a bought tank fights, its progress bar; the parked
/// tank with its hatch shut between runs; and the hint arrow over the tankist's place while he waits for hire.
/// </summary>
public sealed class TankFieldView : UIElement
{
    public const float FadeTime = 0.5f;

    /// <summary>World height of the label over the tank, and of the arrow over the tankist.</summary>
    public const float TimerHeight = 1.7f, ArrowHeight = 2.1f;

    private readonly TankRun _run;
    private readonly CharacterCollection _roster;
    private readonly Func<OrthographicCamera?> _camera;
    private readonly CharView? _tankView;
    /// <summary>
    /// Full length of a run, read from the config once in Attach; the progress bar divides the time
    /// left by it.
    /// </summary>
    private readonly TimeSpan _duration;
    private readonly CanvasGroup _timerGroup;
    private readonly Label _timer;
    private readonly UIElement _bar;
    private readonly Image _barFill;
    private readonly Image _arrow;
    private float _alpha;
    /// <summary>
    /// Whole second last written to the label; -1 differs from any time left of zero or more, so
    /// the first running frame writes the text.
    /// </summary>
    private int _shownSecond = -1;
    private float _age;

    private TankFieldView(UIBuild b, TankRun run, CharacterCollection roster, TimeSpan duration, Func<OrthographicCamera?> camera, CharView? tankView)
        : base("TankField")
    {
        _run = run;
        _roster = roster;
        _duration = duration;
        _camera = camera;
        _tankView = tankView;
        AnchorMin = AnchorMax = Vector2.Zero;
        Stretch();
        _timerGroup = new CanvasGroup("TankTimer");
        _timerGroup.Place(0, 0, 0, 0, 260, 110, 0.5f, 0.5f);
        Add(_timerGroup);
        _timer = b.Text(_timerGroup, "00:00:00", 44, "WhiteAndOutline", TextAlign.Center, "Time");
        _timer.Place(0.5f, 1f, 0, -24, 260, 52, 0.5f, 0.5f);
        _bar = b.Frame(_timerGroup, "bar_bg", "Progress", 0.5f);
        _bar.Place(0.5f, 0, 0, 22, 220, 30, 0.5f, 0.5f);
        _barFill = b.Frame(_bar, "bar_yellow", "Fill", 0.5f);
        _barFill.Stretch(3, 3, 3, 3);
        _barFill.Type = ImageType.Filled;
        _barFill.FillMethod = FillMethod.Horizontal;
        _arrow = b.Icon(this, "arrow_down", 0, 0, 110, 0, 0);
        _arrow.Name = "TankistHint";
        _timerGroup.SetActive(false);
        _arrow.SetActive(false);
    }

    public bool TimerShown => _timerGroup.ActiveSelf;
    public float TimerAlpha => _alpha;
    public string TimerText => _timer.Text;
    /// <summary>
    /// Checks both flags, because Update leaves the bar's own flag as it was once the group has
    /// faded out.
    /// </summary>
    public bool BarShown => _bar.ActiveSelf && _timerGroup.ActiveSelf;
    public float BarFill => _barFill.FillAmount;
    public bool HintShown => _arrow.ActiveSelf;

    /// <summary>Puts the field's tank labels on <paramref name="canvas"/>.</summary>
    public static TankFieldView Attach(UICanvas canvas, UIBuild b, TankRun run, CharacterCollection roster, GameConfig config,
        Func<OrthographicCamera?> camera, IReadOnlyList<CharView> views)
    {
        // Stays null when no view belongs to the tank, and then Update skips the parked tank; with
        // several matches the last one wins.
        CharView? tank = null;
        foreach (var v in views)
            if (v.Controller.Character == Character.Tank) tank = v;
        var view = new TankFieldView(b, run, roster, config.tank.Duration, camera, tank);
        canvas.Add(view);
        return view;
    }

    protected override void Update(float deltaTime)
    {
        _age += deltaTime;
        var running = _run.IsRunning;
        // A frame of 0.1 s takes 0.1 / 0.5 = 0.2 off the alpha, and a run that starts mid-fade
        // jumps straight back to 1.
        _alpha = running ? 1f : Math.Max(0f, _alpha - deltaTime / FadeTime);
        _timerGroup.SetActive(_alpha > 0f);
        _tankView?.ShowParked(_run.TankBought, hatchShut: !running);
        var camera = _camera();
        if (_alpha > 0f)
        {
            _timerGroup.Alpha = _alpha;
            var left = _run.TimeLeft;
            var second = (int)left.TotalSeconds;
            // Rewrites the text only when the whole second changes. While fading, the label keeps
            // the last time shown during the run.
            if (running && second != _shownSecond)
            {
                _shownSecond = second;
                Helper.ShowHHMMSS(_timer, left);
            }
            _bar.SetActive(_run.TankActive);
            // With 30 s left of 120 s the bar is a quarter full. The check on the duration avoids
            // a division by zero, and the clamp holds the fill within 0 to 1.
            _barFill.FillAmount = _duration > TimeSpan.Zero ? (float)Math.Clamp(left / _duration, 0, 1) : 0f;
            if (camera is not null) Follow(_timerGroup, camera, _roster.TankController.Position, TimerHeight, 0f);
        }
        var hint = _roster.TankistHintShown;
        _arrow.SetActive(hint);
        // The arrow swings 14 canvas units up and down, one cycle taking 2π / 6, about 1.05 s.
        if (hint && camera is not null)
            Follow(_arrow, camera, _roster.TankistController.Position, ArrowHeight, 14f * MathF.Sin(_age * 6f));
    }

    private void Follow(UIElement element, OrthographicCamera camera, Vector3 world, float height, float bob)
    {
        if (Root is not UICanvas canvas) return;
        // The height is added in the world, before projection, while the bob is added afterwards
        // in canvas units and so does not depend on the camera.
        var screen = camera.WorldToScreenPoint(world + new Vector3(0, height, 0));
        element.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) + new Vector2(0, bob);
    }
}
