using Vollmire.Engine.DI;
using Vollmire.Engine.Host;

namespace Vollmire.Services;

/// <summary>
/// The outside services for the composition root, one method per start-up step that binds some of them:
/// the order within a method is the order in which they initialise.
/// </summary>
public static class ServicesInstaller
{
    /// <summary>Ads, payments, analytics and the local notifications.</summary>
    public static void BindOutsideServices(DiContainer container)
    {
        BindAds(container);
        BindStore(container);
        container.BindSingleWithInterfaces<PaymentManager>();
        container.BindSingleWithInterfaces<AnalyticsManager>();
        // The desktop scheduler: a log in the data folder, and the due reminder in the minimised window's title.
        if (!container.HasBinding<ILocalNotificationScheduler>()) container.BindSingle<ILocalNotificationScheduler, NotificationLog>();
        container.BindSingleWithInterfaces<PushNotificationsManager>();
    }

    /// <summary>
    /// The ads over the desktop's stand-in network, shown in the game's windows. Its settings come from the
    /// build settings file unless they are bound already (tests bind their own fill rate).
    /// </summary>
    public static void BindAds(DiContainer container)
    {
        if (!container.HasBinding<DesktopAdsSettings>())
            container.BindInstance(DesktopAdsSettings.Load(container.Resolve<DataFolder>().Root));
        if (!container.HasBinding<IAdScreens>()) container.BindSingle<IAdScreens, AdWindows>();
        container.BindSingle<IAdsProvider, DesktopAdsProvider>();
        container.BindSingleWithInterfaces<AdsManager>();
    }

    /// <summary>The ads over the given provider (sandboxes and tools: no ads, or a test's own).</summary>
    public static void BindAds(DiContainer container, IAdsProvider provider)
    {
        container.BindInstance(provider);
        container.BindSingleWithInterfaces<AdsManager>();
    }

    /// <summary>
    /// The purchases: the record of granted transactions and the desktop store with its confirm dialog,
    /// unless a test binds its own store.
    /// </summary>
    public static void BindStore(DiContainer container)
    {
        container.BindSingleWithInterfaces<PurchaseRecord>();
        if (container.HasBinding<IPurchaseService>()) return;
        if (!container.HasBinding<IPurchaseConfirm>()) container.BindSingle<IPurchaseConfirm, PurchaseConfirmWindows>();
        container.BindSingle<IPurchaseService, DesktopPurchaseService>();
    }

    /// <summary>The social network: the desktop's local stand-in, unless a test binds its own.</summary>
    public static void BindSocial(DiContainer container)
    {
        if (!container.HasBinding<ISocialSdk>()) container.BindSingle<ISocialSdk, DesktopSocialNetwork>();
        container.BindSingle<SocialController>();
    }

    public static void BindRateUs(DiContainer container) =>
        container.BindSingleWithInterfaces<RateUsManager>(RateUsManager.DefaultFileName);
}
