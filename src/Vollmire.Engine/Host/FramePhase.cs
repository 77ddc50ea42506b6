namespace Vollmire.Engine.Host;

/// <summary>
/// The phases of one frame, in the order the host runs them:
/// <list type="number">
/// <item><see cref="Input"/>: input and window state are sampled; minimise/restore raise application
/// pause/resume; a close request makes this the last frame. Then the pending scene load advances one stage
/// (or activates).</item>
/// <item><see cref="Start"/>: pending component starts.</item>
/// <item>Fixed steps, 50 per second from an accumulator, at most 5 per frame (frame delta clamped to 0.25 s).
/// Each step: <see cref="FixedUpdate"/> (components' physics-step calls) → <see cref="FixedTick"/> (container
/// fixed ticks) → <see cref="Physics"/> (integration, then contact and trigger callbacks).</item>
/// <item><see cref="MainThread"/>: the main-thread pump (posted actions and awaited continuations).</item>
/// <item><see cref="Update"/>: components' per-frame calls.</item>
/// <item><see cref="Scheduler"/>: due timers, intervals, next-frame calls.</item>
/// <item><see cref="Routines"/>: routines resuming after a frame or a wait.</item>
/// <item><see cref="Animation"/>: clip players and animators with their events.</item>
/// <item><see cref="Tweens"/>.</item>
/// <item>Render: <see cref="Render3D"/>, then <see cref="RenderWorld2D"/>, then <see cref="RenderCanvas"/>
/// (skipped headless).</item>
/// <item><see cref="EndOfFrame"/>: routines waiting for the end of the frame.</item>
/// <item><see cref="DeferredDestroy"/>: objects destroyed this frame get their destroy calls and are freed.</item>
/// </list>
/// Within a phase, registered actions run by ascending order; the host's own work for a phase has order 0.
/// </summary>
public enum FramePhase
{
    Input,
    Start,
    FixedUpdate,
    FixedTick,
    Physics,
    MainThread,
    Update,
    Scheduler,
    Routines,
    Animation,
    Tweens,
    Render3D,
    RenderWorld2D,
    RenderCanvas,
    EndOfFrame,
    DeferredDestroy,
}
