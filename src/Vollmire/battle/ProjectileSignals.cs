using Vollmire.Engine.Signals;

namespace Vollmire.Battle;

/// <summary>Declared for an area shot to be spawned; nothing fires it.</summary>
public sealed class SpawnAOEShotSignal : Signal<DamageInfo, SpawnAOEShotSignal>;
