using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>A rewarded ad closed; the flag says whether the reward was earned.</summary>
public sealed class RewardedAdFinishedSignal : Signal<AdType, bool, RewardedAdFinishedSignal>;
