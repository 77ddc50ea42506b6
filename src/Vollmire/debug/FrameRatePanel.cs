using System.Globalization;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Debug;

/// <summary>
/// The testers' corner label: the frame rate in its colour band and, under it, the zombie pool's counters.
/// Shown from the cheats window; redrawn only when the frame-rate interval ends.
/// </summary>
public sealed class FrameRatePanel : UIElement
{
    private static readonly UIColor Red = UIColor.FromHex("#ff4a3d");
    private static readonly UIColor Yellow = UIColor.FromHex("#ffd23a");
    private static readonly UIColor Green = UIColor.FromHex("#5ee06a");

    [Inject] private FPSShower _fps = null!;
    [Inject] private PoolDebugger _pools = null!;
    internal Label _fpsText = null!;
    internal Label _poolText = null!;
    private bool _listening;

    public FrameRatePanel() : base(nameof(FrameRatePanel)) { }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_fps is null) return;
        _fps.IsShown = true;
        if (!_listening) _fps.Refreshed += Redraw;
        _listening = true;
        Redraw();
    }

    protected override void OnDisable()
    {
        if (_fps is not null)
        {
            _fps.IsShown = false;
            _fps.Refreshed -= Redraw;
        }
        _listening = false;
        base.OnDisable();
    }

    private void Redraw()
    {
        _fpsText.Text = _fps.Text.Length > 0 ? _fps.Text : "-- FPS";
        _fpsText.Color = _fps.Color switch { FpsColor.Red => Red, FpsColor.Yellow => Yellow, _ => Green };
        _poolText.Text = string.Create(CultureInfo.InvariantCulture,
            $"Z {_pools._cpActive}/{_pools._cpTotal} ({_pools._cpInactive})  M {_pools._mpActive}/{_pools._mpTotal} ({_pools._mpInactive})");
    }

    /// <summary>The label's look: top left, under the status bar; hidden until the cheats window shows it.</summary>
    public static FrameRatePanel Build(UIBuild b)
    {
        var panel = new FrameRatePanel();
        panel.Place(0f, 1f, 16, -275, 520, 120, 0f, 1f);
        var back = b.Image(panel, "white", "Back");
        back.Stretch();
        back.Color = new UIColor(0f, 0f, 0f, 0.55f);
        panel._fpsText = b.Text(panel, "-- FPS", 44, "WhiteAndOutline", TextAlign.Left, "Fps");
        panel._fpsText.Place(0f, 1f, 14, -32, 500, 56, 0f, 0.5f);
        panel._poolText = b.Text(panel, "", 30, "WhiteAndOutline", TextAlign.Left, "Pools");
        panel._poolText.Place(0f, 1f, 14, -88, 500, 44, 0f, 0.5f);
        panel.SetActive(false);
        return panel;
    }
}
