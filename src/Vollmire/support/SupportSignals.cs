using Vollmire.Engine.Signals;

namespace Vollmire.Support;

/// <summary>An airstrike was launched.</summary>
public sealed class AirstrikeSignal : Signal<AirstrikeSignal>;
