using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Gold changed: the new amount and whether it was spent.</summary>
public sealed class ProfileGoldChangedSignal : Signal<InfInt, bool, ProfileGoldChangedSignal>;
