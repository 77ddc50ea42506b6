using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Medals changed.</summary>
public sealed class ProfileMedalsChangedSignal : Signal<ProfileMedalsChangedSignal>;
