using System.Numerics;
using Vollmire.Engine.Input;

namespace Vollmire.Core;

/// <summary>
/// Four-direction swipes of the pointer, one tracker per run of the game. A press starts a swipe and its
/// release ends it; the direction is the larger of the two movements (up when they are equal). Screen y
/// points up. A press released where it began is a tap, not a swipe, and moving without a press is neither.
/// </summary>
public sealed class SwipeInput(IInput input)
{
    /// <summary>Pixels the pointer must travel between press and release to count as a swipe.</summary>
    public const float MIN_SWIPE_DISTANCE = 10f;

    private static readonly Vector2 NoSwipe = new(-1f, -1f);
    private Vector2 _swipeStart = NoSwipe;

    /// <summary>Called once per frame: the direction on the frame a swipe ends, else zero.</summary>
    public Vector2 GetSwipeDirection() => Track(input.PrimaryDown, input.PrimaryUp, input.PointerPosition);

    /// <summary>
    /// Feeds one frame of pointer state; returns the direction on the frame a swipe ends, else zero.
    /// </summary>
    public Vector2 Track(bool pressedThisFrame, bool releasedThisFrame, Vector2 position)
    {
        if (pressedThisFrame)
            _swipeStart = position;
        if (!releasedThisFrame || _swipeStart.X < 0f)
            return Vector2.Zero;

        var delta = position - _swipeStart;
        _swipeStart = NoSwipe;
        if (MathF.Abs(delta.X) < MIN_SWIPE_DISTANCE && MathF.Abs(delta.Y) < MIN_SWIPE_DISTANCE)
            return Vector2.Zero;
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            return delta.X > 0f ? Vector2.UnitX : -Vector2.UnitX;
        return delta.Y > 0f ? Vector2.UnitY : -Vector2.UnitY;
    }

    /// <summary>Forgets a press being tracked.</summary>
    public void Reset() => _swipeStart = NoSwipe;
}
