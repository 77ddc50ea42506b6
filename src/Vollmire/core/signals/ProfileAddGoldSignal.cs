using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>Gold earned (multiplied by the income multiplier when added).</summary>
public sealed class ProfileAddGoldSignal : Signal<InfInt, ProfileAddGoldSignal>;
