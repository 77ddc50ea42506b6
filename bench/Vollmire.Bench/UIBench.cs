using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Bench;

/// <summary>
/// The interface's per-frame work without drawing: a heroes slide panel (a scroll view of rows with
/// labels, icons and buttons in a layout group) over a button sheet, ticked and laid out, plus pointer
/// hit tests topmost first. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UIBench
{
    private UICanvas _canvas = null!;
    private Vector2[] _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        var resources = UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless);
        var b = new UIBuild(resources);
        _canvas = new UICanvas();
        _canvas.SetScreenSize(540, 960);
        GallerySheets.Buttons(_canvas.Add(new UIElement("sheet")).Stretch(), b);
        var panel = _canvas.Add(new UIElement("panel"));
        var parts = WindowLooks.SlidePanel(panel, b, "Heroes", 1500);
        GallerySamples.HeroRows(parts.Content, b);
        var rnd = new Random(7);
        _points = Enumerable.Range(0, 64).Select(_ => new Vector2(rnd.Next(0, 540), rnd.Next(0, 960))).ToArray();
        _canvas.Tick(1 / 60f);
    }

    [Benchmark]
    public void TickAndLayout() => _canvas.Tick(1 / 60f);

    [Benchmark]
    public int HitTests()
    {
        int hits = 0;
        foreach (var p in _points)
            if (_canvas.IsPointerOverUI(p)) hits++;
        return hits;
    }
}
