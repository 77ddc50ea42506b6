/*
 * Checks the icon painter against a slower calculation and against its own output on another
 * buffer. The first test paints one distance-function shape into a cell set in from the canvas
 * edges, then works out each pixel's alpha again from the distance at its centre. The second
 * paints the same glossy icon on a fresh buffer and on one left dirty by a larger painter, and
 * compares the bytes.
 */
using System.Numerics;
using Vollmire.Engine.UI;
using static Vollmire.Engine.UI.IconPainter;

namespace Vollmire.Engine.Tests.UI;

public class IconPainterTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "circle", 64 }, { "box", 100 }, { "star", 128 }, { "ring minus box", 90 }, { "rotated, scaled capsules", 128 }, { "soft ellipse", 70 },
    };

    /// <summary>
    /// Shapes are given in a design space of 100 by 100 units, whatever the cell's size in pixels.
    /// A name added to Shapes needs an arm here, or the lookup throws.
    /// </summary>
    private static (Sdf Shape, float Softness) ShapeNamed(string name) => name switch
    {
        "circle" => (Circle(48, 52, 30), 0f),
        "box" => (Box(50, 50, 40, 22, 8), 0f),
        "star" => (Star(50, 50, 45, 20, 5), 0f),
        "ring minus box" => (Sub(Ring(Circle(50, 50, 30), 6), Box(50, 20, 50, 10)), 0f),
        "rotated, scaled capsules" => (Scale(Rotate(Stroke(5, 10, 10, 60, 80, 90, 20), 50, 50, 33), 50, 50, 0.8f), 0f),
        "soft ellipse" => (Move(Ellipse(50, 50, 40, 18), 3, 3.2f), 2.5f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_layer_paints_exactly_what_a_pixel_by_pixel_evaluation_gives(string name, int size)
    {
        var (shape, softness) = ShapeNamed(name);
        Paint paint = p => new UIColor(p.X / 100f, 0.5f, p.Y / 100f, 0.9f);
        var painter = new IconPainter(size + 10, size + 10);
        painter.BeginCell(5, 5, size, size);
        painter.Layer(shape, paint, softness);

        // unit is pixels per design unit, so the edge reaches at least half a pixel to each side:
        // 0.5 / 0.64 = 0.78 units at size 64, while the ellipse at size 70 keeps its 2.5.
        float unit = size / 100f, soft = MathF.Max(0.5f / unit, softness);
        for (int y = 0; y < size + 10; y++)
            for (int x = 0; x < size + 10; x++)
            {
                float expected = 0f;
                // The five-pixel border around the cell must stay at 0, so paint that leaks out of
                // the cell fails too.
                if (x >= 5 && y >= 5 && x < size + 5 && y < size + 5)
                {
                    var p = new Vector2((x - 5 + 0.5f) / unit, (y - 5 + 0.5f) / unit);
                    float d = shape(p);
                    if (d < soft)
                    {
                        // Coverage falls in a straight line from 1 at -soft through 0.5 on the
                        // outline to 0 at soft.
                        float cov = d <= -soft ? 1f : 0.5f - d / (2f * soft);
                        if (softness > 0) cov = cov * cov * (3 - 2 * cov);
                        expected = paint(p).A * cov;
                    }
                }
                Assert.True(MathF.Abs(painter.AlphaAt(x, y) - expected) < 1e-6f, $"{name}: pixel ({x}, {y}) has alpha {painter.AlphaAt(x, y)}, expected {expected}");
            }
    }

    [Fact]
    public void A_painter_on_a_reused_buffer_paints_what_a_fresh_one_does()
    {
        static void Icon(IconPainter p)
        {
            p.BeginCell(0, 0, p.Width, p.Height);
            p.Glossy(Star(50, 50, 45, 20, 5), UIColor.White, new UIColor(0.9f, 0.5f, 0.1f, 1f), new UIColor(0.2f, 0.1f, 0f, 1f));
        }
        var fresh = new IconPainter(60, 40);
        Icon(fresh);
        // a larger buffer left dirty by a bigger cell, as the atlas's workers pass theirs on
        var buffer = new float[BufferLength(100, 100)];
        var big = new IconPainter(100, 100, buffer);
        big.BeginCell(0, 0, 100, 100);
        big.Fill(Box(50, 50, 50, 50), UIColor.White);
        var reused = new IconPainter(60, 40, buffer);
        Icon(reused);
        Assert.Equal(fresh.ToRgba(), reused.ToRgba());
        Assert.Throws<ArgumentException>(() => new IconPainter(120, 100, buffer));
    }
}
