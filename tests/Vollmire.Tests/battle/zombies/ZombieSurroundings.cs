using Vollmire.Core;
using Vollmire.Debug;
using Vollmire.Engine.DI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Support;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>The game services around the zombies, for test worlds that bind the zombies without the rest of the game.</summary>
public static class ZombieSurroundings
{
    /// <summary>
    /// What the wave director reads beyond the zombies, where the test brought none: the night (never
    /// active), the tutorial (switched off), the analytics (its journal in the test's data folder), the ads
    /// (the desktop's, switched off) and a camera manager without cameras.
    /// </summary>
    public static void Bind(DiContainer c)
    {
        c.EnsureSignal<RewardedAdFinishedSignal>();
        c.EnsureSignal<RewardedAdLoadSuccessSignal>();
        c.EnsureSignal<RewardedAdLoadFailedSignal>();
        c.EnsureSignal<RewardedAdStartedSignal>();
        c.EnsureSignal<InterstitialAdFinishedSignal>();
        c.EnsureSignal<PaymentSuccessSignal>();
        if (!c.HasBinding<NightManager>()) c.BindInstance(new NightManager());
        if (!c.HasBinding<TutorialManager>())
        {
            c.BindInstance(new TutorialConfig { Enabled = false });
            TutorialInstaller.Bind(c);
        }
        if (!c.HasBinding<AnalyticsManager>()) c.BindSingleWithInterfaces<AnalyticsManager>();
        if (!c.HasBinding<BuildConfig>()) c.BindInstance(new BuildConfig());
        if (!c.HasBinding<CheatManager>()) c.BindInstance(new CheatManager(), withInterfaces: true);
        if (!c.HasBinding<AdsManager>()) ServicesInstaller.BindAds(c, new NoAdsProvider());
        if (!c.HasBinding<CameraManager>()) c.BindInstance(new CameraManager());
    }
}
