using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class PixelGridTests
{
    [Theory]
    // a sliver between two rows of centres, and a speck inside one pixel away from its centre
    [InlineData(10.1f, 10.6f, 12.9f, 10.7f, 11.5f, 10.9f, false)]
    [InlineData(20.05f, 20.05f, 20.4f, 20.1f, 20.2f, 20.3f, false)]
    // a speck around a centre, and one whose edge passes through a centre (kept: the fill rule may take it)
    [InlineData(30.3f, 30.3f, 30.8f, 30.4f, 30.5f, 30.9f, true)]
    [InlineData(40.5f, 40.0f, 41.4f, 40.5f, 40.5f, 41.2f, true)]
    // a long thin face crossing a column of centres
    [InlineData(50.4f, 49.0f, 50.6f, 49.0f, 50.5f, 51.9f, true)]
    // big faces are kept without a test, even far from a centre's reach they could not be
    [InlineData(60.0f, 60.0f, 70.0f, 60.0f, 60.0f, 70.0f, true)]
    // seen edge-on: no area, no pixel
    [InlineData(80.5f, 80.5f, 81.0f, 81.0f, 81.5f, 81.5f, false)]
    public void A_face_is_kept_only_where_it_may_cover_a_pixel_centre(float ax, float ay, float bx, float by, float cx, float cy, bool kept)
    {
        var a = new Vector2(ax, ay); var b = new Vector2(bx, by); var c = new Vector2(cx, cy);
        Assert.Equal(kept, PixelGrid.MayCoverPixel(a, b, c));
        Assert.Equal(kept, PixelGrid.MayCoverPixel(a, c, b)); // either winding
    }

    [Fact]
    public void The_grid_puts_world_points_where_the_camera_shows_them()
    {
        var camera = new OrthographicCamera { Size = 7f, Position = new Vector3(0, 10f, -12f), EulerAngles = new Vector3(40, 0, 0), ViewportSize = new Vector2(540, 960) };
        var grid = new PixelGrid(camera, 540, 960);
        Assert.True(grid.Enabled);
        Assert.False(default(PixelGrid).Enabled);
        foreach (var world in new[] { Vector3.Zero, new Vector3(2.5f, 0.4f, 6f), new Vector3(-3f, 1.2f, 14f) })
        {
            var screen = camera.WorldToScreenPoint(world);
            var pixels = grid.ToPixels(world);
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), pixels) < 1e-3f, $"{world}: camera {screen}, grid {pixels}");
        }
    }

    [Fact]
    public void Faces_between_pixel_centres_are_left_out_of_the_batch_and_the_rest_kept()
    {
        var b = new ModelBuilder("Specks");
        int grey = b.Material(0x808080);
        b.Shape(ModelBuilder.Root, PrimitiveKind.Box, grey, Vector3.Zero, new Vector3(2f, 2f, 2f));
        b.Shape(ModelBuilder.Root, PrimitiveKind.SmallSphere, grey, new Vector3(3f, 0, 0), new Vector3(0.01f, 0.01f, 0.01f));
        var model = new ModelInstance(b.Build(0f));
        var camera = new OrthographicCamera { Size = 5f, Position = new Vector3(0.013f, 0.021f, -10f), ViewportSize = new Vector2(540, 960) };
        var view = Vector3.Normalize(camera.Forward);
        using var every = new TriangleBatch();
        using var some = new TriangleBatch();
        ModelDrawer.Write(model, view, every);
        ModelDrawer.Write(model, view, some, grid: new PixelGrid(camera, 540, 960));
        // the box's front (two faces a hundred pixels across) stays; the hundredth-of-a-unit speck goes
        Assert.Equal(2, some.VertexCount / 3);
        Assert.True(every.VertexCount / 3 > 2);
    }
}
