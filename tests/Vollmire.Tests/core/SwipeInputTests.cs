using System.Numerics;
using Vollmire.Core;

namespace Vollmire.Tests.Core;

public class SwipeInputTests
{
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-100f, 20f, -1f, 0f)]
    [InlineData(30f, 100f, 0f, 1f)]
    [InlineData(5f, -40f, 0f, -1f)]
    [InlineData(100f, 100f, 0f, 1f)]
    [InlineData(-100f, -100f, 0f, -1f)]
    public void DirectionIsTheLargerMovement(float dx, float dy, float x, float y)
    {
        SwipeInput.Reset();
        var start = new Vector2(200f, 300f);
        Assert.Equal(Vector2.Zero, SwipeInput.Track(true, false, start));
        Assert.Equal(Vector2.Zero, SwipeInput.Track(false, false, start + new Vector2(dx / 2, dy / 2)));
        Assert.Equal(new Vector2(x, y), SwipeInput.Track(false, true, start + new Vector2(dx, dy)));
    }

    [Fact]
    public void ATapAndAHoverAreNoSwipes()
    {
        SwipeInput.Reset();
        var p = new Vector2(50f, 50f);
        SwipeInput.Track(true, false, p);
        Assert.Equal(Vector2.Zero, SwipeInput.Track(false, true, p + new Vector2(2f, -3f)));

        // moving with no button held, then a release without a press: nothing
        Assert.Equal(Vector2.Zero, SwipeInput.Track(false, false, p + new Vector2(300f, 0f)));
        Assert.Equal(Vector2.Zero, SwipeInput.Track(false, true, p + new Vector2(300f, 0f)));
    }

    [Fact]
    public void ASwipeEndsOnce()
    {
        SwipeInput.Reset();
        SwipeInput.Track(true, false, Vector2.Zero + new Vector2(10f, 10f));
        Assert.Equal(Vector2.UnitX, SwipeInput.Track(false, true, new Vector2(200f, 10f)));
        Assert.Equal(Vector2.Zero, SwipeInput.Track(false, true, new Vector2(400f, 10f)));
    }
}
