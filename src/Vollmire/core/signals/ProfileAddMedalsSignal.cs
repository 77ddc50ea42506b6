using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Medals earned.</summary>
public sealed class ProfileAddMedalsSignal : Signal<InfInt, ProfileAddMedalsSignal>;
