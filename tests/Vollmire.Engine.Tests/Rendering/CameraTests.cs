/*
 * Checks the orthographic camera's mapping between world and screen, the left-handed frame it
 * rests on, and the list that keeps one camera active. The mapping tests project a point and then
 * come back by another route, through the inverse call or a ray, so the two directions have to
 * agree. Straight-on cameras are used where exact pixel numbers are expected, and a pitched one
 * where the rotation has to take part.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// A portrait view pitched 50 degrees down from above and behind the origin, so world y and z
    /// both affect the screen's y and a mix-up of axes shows.
    /// </summary>
    private static OrthographicCamera Battle() => new()
    {
        Size = 7.2f,
        Position = new Vector3(0, 14f, -9.5f),
        EulerAngles = new Vector3(50, 0, 0),
        ViewportSize = new Vector2(540, 960),
    };

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2.5f, 0f, 6f)]
    [InlineData(-3f, 1.2f, 14f)]
    [InlineData(1f, -0.5f, -2f)]
    public void World_to_screen_and_back_returns_the_same_point(float x, float y, float z)
    {
        var camera = Battle();
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);
        // The way back works because the screen point carries depth in Z; x and y alone would fix
        // a line, not a point.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void Screen_points_have_their_origin_bottom_left_and_size_is_half_the_height()
    {
        var camera = new OrthographicCamera { Size = 5, Position = new Vector3(0, 0, -10), ViewportSize = new Vector2(540, 960) };
        // The origin lands at the middle of 540 by 960, and Z is its distance of 10 along the
        // forward axis.
        Assert.Equal(new Vector3(270, 480, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // the top edge of the view is Size units above the centre; right is +x in the left-handed frame
        var top = camera.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(960f, top.Y, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270);
        // Raylib counts y downwards from the top, so the top edge at 960 becomes 0 while x stays
        // 270.
        Assert.Equal(new System.Numerics.Vector2(270, 0), camera.ToRaylibScreen(top));
    }

    [Fact]
    public void A_ray_through_a_screen_point_runs_along_the_forward_and_hits_the_point_under_it()
    {
        var camera = Battle();
        var ground = new Vector3(1.5f, 0, 5f);
        var screen = camera.WorldToScreenPoint(ground);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(camera.Forward), ray.Direction) < 1e-5f);
        // intersect with the ground plane y = 0
        float t = -ray.Origin.Y / ray.Direction.Y;
        Assert.True(Vector3.Distance(ground, ray.GetPoint(t)) < 1e-3f);
    }

    [Fact]
    public void Visibility_follows_the_view_box_with_the_bounds_radius()
    {
        // Half the width is 5 * 500 / 1000 = 2.5. A point at x = 3 with radius 0.2 reaches in to
        // 2.8 and stays hidden, while radius 0.6 reaches 2.4 and shows.
        var camera = new OrthographicCamera { Size = 5, Position = new Vector3(0, 0, -10), ViewportSize = new Vector2(500, 1000) };
        Assert.True(camera.IsVisible(Vector3.Zero, 0.1f));
        Assert.False(camera.IsVisible(new Vector3(3, 0, 0), 0.2f));     // half width is 2.5
        Assert.True(camera.IsVisible(new Vector3(3, 0, 0), 0.6f));
        Assert.False(camera.IsVisible(new Vector3(0, 0, -20), 1f));     // behind the camera
    }

    [Theory]
    [InlineData(50f, 0f, 0f)]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 200f, 5f)]
    public void Euler_angles_survive_a_round_trip_through_the_rotation(float x, float y, float z)
    {
        var q = WorldFrame.FromEuler(x, y, z);
        var back = WorldFrame.FromEuler(WorldFrame.ToEuler(q));
        // A quaternion and its negation are the same rotation, so the dot product may come out
        // near 1 or -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_right_as_in_a_left_handed_frame()
    {
        var forward = Vector3.Transform(WorldFrame.Forward, WorldFrame.FromEuler(0, 90, 0));
        Assert.True(Vector3.Distance(WorldFrame.Right, forward) < 1e-5f);
        var down = Vector3.Transform(WorldFrame.Forward, WorldFrame.FromEuler(90, 0, 0));
        Assert.True(Vector3.Distance(-WorldFrame.Up, down) < 1e-5f);
    }

    [Fact]
    public void Exactly_one_camera_is_active_and_switching_moves_to_the_next()
    {
        var list = new CameraList();
        var a = new OrthographicCamera("A"); var b = new OrthographicCamera("B"); var c = new OrthographicCamera("C");
        var changes = new List<string>();
        // The handlers go on before the cameras are added, because adding the first one already
        // activates it and must be recorded as A:True.
        foreach (var cam in new[] { a, b, c }) cam.ActiveChanged += (cm, on) => changes.Add($"{cm.Name}:{on}");
        list.Add(a); list.Add(b); list.Add(c);
        Assert.Same(a, list.Active);
        Assert.True(list.IsFirstActive);

        list.SwitchToNext();
        Assert.Same(b, list.Active);
        Assert.False(list.IsFirstActive);
        // The old camera is switched off before the new one is switched on, so listeners do not
        // see two active at once.
        Assert.Equal(new[] { "A:True", "A:False", "B:True" }, changes);
        Assert.Single(list.Cameras, cm => cm.IsActive);

        // Two more steps go from B to C and then wrap round to A.
        list.SwitchToNext(); list.SwitchToNext();
        Assert.Same(a, list.Active);
    }
}
