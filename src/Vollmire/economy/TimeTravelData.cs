using Vollmire.Core;

namespace Vollmire.Economy;

/// <summary>What the time-travel report shows: the span travelled and the gold it earned.</summary>
public readonly record struct TimeTravelData(TimeSpan TimeToTravel, InfInt EarnedGold);
