using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Battle.Barricade;

/// <summary>The barricade's health and health ratio after it was set up.</summary>
public sealed class BarricadesHPInitializeSignal : Signal<InfInt, float, BarricadesHPInitializeSignal>;

/// <summary>The barricade's health, health ratio and the change.</summary>
public sealed class BarricadesHPChangedSignal : Signal<InfInt, float, InfInt, BarricadesHPChangedSignal>;

/// <summary>A cleared wave's payout animation of the health bar.</summary>
public sealed class BarricadesAnimationSignal : Signal<bool, BarricadesAnimationSignal>;

/// <summary>The barricade's god mode: set up, on, and the time it has left.</summary>
public sealed class BarricadesGodModeSignal : Signal<bool, bool, TimeSpan, BarricadesGodModeSignal>;

/// <summary>The health bar granted a box.</summary>
public sealed class BarricadesBoxSignal : Signal<BarricadesBoxSignal>;
