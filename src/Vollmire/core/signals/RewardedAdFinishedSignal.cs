using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>A rewarded ad paid out (at once when ads are switched off); finished is true when the reward was earned.</summary>
public sealed class RewardedAdFinishedSignal : Signal<AdType, bool, RewardedAdFinishedSignal>;
