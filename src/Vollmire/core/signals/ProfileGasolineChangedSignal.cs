using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Gasoline changed.</summary>
public sealed class ProfileGasolineChangedSignal : Signal<ProfileGasolineChangedSignal>;
