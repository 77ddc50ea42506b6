using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>A game timer was found to be over; fired once per timer.</summary>
public sealed class TimerEndedSignal : Signal<TimerType, TimerEndedSignal>;
