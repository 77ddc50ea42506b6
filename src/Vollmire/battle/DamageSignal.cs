using Vollmire.Engine.Signals;

namespace Vollmire.Battle;

/// <summary>Every blow a zombie takes, the killing one included (the damage tasks count them).</summary>
public sealed class DamageSignal : Signal<DamageInfo, DamageSignal>;
