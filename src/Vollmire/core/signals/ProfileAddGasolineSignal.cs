using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Gasoline earned.</summary>
public sealed class ProfileAddGasolineSignal : Signal<int, ProfileAddGasolineSignal>;
