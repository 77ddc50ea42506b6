using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Battle.Zombies;

/// <summary>The broken-barricade window closed without a resurrection: the wave director repeats the wave.</summary>
public sealed class StartNewWaveSignal : Signal<StartNewWaveSignal>;

/// <summary>Zombies still to come in the running wave.</summary>
public sealed class UpdateZombiesCountSignal : Signal<int, UpdateZombiesCountSignal>;

/// <summary>Zombies standing on the field.</summary>
public sealed class UpdateZombieObjectsCountSignal : Signal<int, UpdateZombieObjectsCountSignal>;

/// <summary>A zombie's health reached zero: the kind of damage that killed it and who dealt it.</summary>
public sealed class ZombieDiedTypeSignal : Signal<DamageType, Character, ZombieDiedTypeSignal>;
