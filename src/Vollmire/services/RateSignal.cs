using Vollmire.Engine.Signals;

namespace Vollmire.Services;

/// <summary>The player rated the game.</summary>
public sealed class RateSignal : Signal<RateSignal>;
