using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>A game timer was started or restarted.</summary>
public sealed class TimerStartedSignal : Signal<TimerType, TimerStartedSignal>;
