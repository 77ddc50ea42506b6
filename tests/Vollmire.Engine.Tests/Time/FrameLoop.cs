using Vollmire.Engine.Time;

namespace Vollmire.Engine.Tests.Time;

/// <summary>The host's timing phases in their frame order, driven by a manual clock.</summary>
internal sealed class FrameLoop
{
    public readonly ManualClock Clock = new();
    public readonly MainThreadScheduler Scheduler;
    public readonly RoutineRunner Routines;

    public FrameLoop()
    {
        Scheduler = new MainThreadScheduler(Clock);
        Routines = new RoutineRunner(Clock);
    }

    /// <summary>Called between the frame start and the scheduler phase (the per-frame update phase).</summary>
    public Action? Update;

    public void Frame(float dt = 0.1f)
    {
        Clock.Advance(dt);
        Update?.Invoke();
        Scheduler.Tick();
        Routines.Tick();
        Routines.TickEndOfFrame();
    }

    public void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }
}
