using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Services;

/// <summary>A rewarded ad finished loading; ad buttons refresh whether they are usable.</summary>
public sealed class RewardedAdLoadSuccessSignal : Signal<RewardedAdLoadSuccessSignal>;

/// <summary>A rewarded ad failed to load.</summary>
public sealed class RewardedAdLoadFailedSignal : Signal<RewardedAdLoadFailedSignal>;

/// <summary>A request to show a rewarded ad reached the provider.</summary>
public sealed class RewardedAdStartedSignal : Signal<RewardedAdStartedSignal>;

/// <summary>An interstitial was reported as shown.</summary>
public sealed class InterstitialAdFinishedSignal : Signal<InterstitialAdType, bool, InterstitialAdFinishedSignal>;
