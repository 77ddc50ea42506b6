/*
 * Checks how SwipeInput turns a press, a drag and a release into one unit direction. Tests feed
 * Track by hand with a press flag, a release flag and a position, while the last one sends
 * injected mouse events through a headless GameHost and polls GetSwipeDirection after each frame.
 * The press is remembered inside the SwipeInput object, so calls must come in the order press,
 * move, release, and the answer stays zero until the release.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.Host;
using Vollmire.Engine.Input;

namespace Vollmire.Tests.Core;

public class SwipeInputTests
{
    /// <summary>
    /// The axis with the larger absolute movement wins and keeps its sign: (-100, 20) gives (-1,
    /// 0). A tie goes to the vertical axis, so (100, 100) gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-100f, 20f, -1f, 0f)]
    [InlineData(30f, 100f, 0f, 1f)]
    [InlineData(5f, -40f, 0f, -1f)]
    [InlineData(100f, 100f, 0f, 1f)]
    [InlineData(-100f, -100f, 0f, -1f)]
    public void DirectionIsTheLargerMovement(float dx, float dy, float x, float y)
    {
        var swipes = new SwipeInput(new InputSystem());
        var start = new Vector2(200f, 300f);
        Assert.Equal(Vector2.Zero, swipes.Track(true, false, start));
        Assert.Equal(Vector2.Zero, swipes.Track(false, false, start + new Vector2(dx / 2, dy / 2)));
        Assert.Equal(new Vector2(x, y), swipes.Track(false, true, start + new Vector2(dx, dy)));
    }

    [Fact]
    public void ATapAndAHoverAreNoSwipes()
    {
        var swipes = new SwipeInput(new InputSystem());
        var p = new Vector2(50f, 50f);
        swipes.Track(true, false, p);
        // A release only 2 by 3 away from its press is too short to count, while a movement of 40
        // is enough in the theory above.
        Assert.Equal(Vector2.Zero, swipes.Track(false, true, p + new Vector2(2f, -3f)));

        // moving with no button held, then a release without a press: nothing
        Assert.Equal(Vector2.Zero, swipes.Track(false, false, p + new Vector2(300f, 0f)));
        Assert.Equal(Vector2.Zero, swipes.Track(false, true, p + new Vector2(300f, 0f)));
    }

    [Fact]
    public void ASwipeEndsOnce()
    {
        var swipes = new SwipeInput(new InputSystem());
        swipes.Track(true, false, Vector2.Zero + new Vector2(10f, 10f));
        Assert.Equal(Vector2.UnitX, swipes.Track(false, true, new Vector2(200f, 10f)));
        // The first release used up the press, so another release gives zero however far the
        // pointer has gone.
        Assert.Equal(Vector2.Zero, swipes.Track(false, true, new Vector2(400f, 10f)));
    }

    [Fact]
    public void EachRunTracksItsOwnPress()
    {
        var first = new SwipeInput(new InputSystem());
        var second = new SwipeInput(new InputSystem());
        first.Track(true, false, new Vector2(10f, 10f));
        Assert.Equal(Vector2.Zero, second.Track(false, true, new Vector2(200f, 10f)));
        Assert.Equal(Vector2.UnitX, first.Track(false, true, new Vector2(200f, 10f)));
    }

    [Fact]
    public void TheMouseStandsInForTouch()
    {
        using var host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        host.Input.UseInjected = true;
        var swipes = new SwipeInput(host.Input);
        var seen = new List<Vector2>();

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
                seen.Add(swipes.GetSwipeDirection());
            }
        }

        // hovering across the screen is nothing
        host.Input.InjectPointer(new Vector2(100f, 100f));
        host.Input.InjectPointer(new Vector2(400f, 100f));
        Frames(2);
        // press, drag down while held, release
        host.Input.InjectPointer(new Vector2(200f, 500f));
        host.Input.InjectPrimary(true);
        host.Input.InjectPointer(new Vector2(210f, 300f));
        host.Input.InjectPrimary(false);
        Frames(3);
        // a click where the pointer rests
        host.Input.InjectClick(new Vector2(210f, 300f));
        Frames(3);

        // Zeros are dropped because the test does not fix which frame reports the swipe, only that
        // one does. Y fell from 500 to 300 during the drag, hence minus UnitY.
        Assert.Equal([-Vector2.UnitY], seen.Where(v => v != Vector2.Zero));
    }
}
