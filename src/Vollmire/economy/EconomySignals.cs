using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Economy;

/// <summary>A hero's star upgrade was bought with medals; the payload is the medal price.</summary>
public sealed class CharacterMedalsUpgradeSignal : Signal<InfInt, CharacterMedalsUpgradeSignal>;

/// <summary>Every hero's stars were reset for medals.</summary>
public sealed class MedalsRefreshSignal : Signal<MedalsRefreshSignal>;
