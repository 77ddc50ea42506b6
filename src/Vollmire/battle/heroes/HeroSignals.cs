using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Battle.Heroes;

/// <summary>A hero was hired: which one and how many heroes are bought now.</summary>
public sealed class CharacterPurchasedSignal : Signal<Character, int, CharacterPurchasedSignal>;

/// <summary>A unit was upgraded to a level.</summary>
public sealed class CharacterUpgradedSignal : Signal<Character, int, CharacterUpgradedSignal>;

/// <summary>A hero gained a star.</summary>
public sealed class CharacterUpgradedStarsSignal : Signal<Character, CharacterUpgradedStarsSignal>;

/// <summary>A hero's weapon changed (the weapon id).</summary>
public sealed class WeaponChangedSignal : Signal<string, WeaponChangedSignal>;

/// <summary>The hand's swipe moved by one step of the given length.</summary>
public sealed class SwipeSignal : Signal<int, SwipeSignal>;

/// <summary>A press of the hand ended after the given whole seconds.</summary>
public sealed class SwipeTimeSignal : Signal<int, SwipeTimeSignal>;
