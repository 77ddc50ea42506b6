using Vollmire.Engine.DI;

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
        container.BindSingleWithInterfaces<PaymentManager>();
        container.BindSingleWithInterfaces<AnalyticsManager>();
        container.BindSingleWithInterfaces<PushNotificationsManager>();
    }

    /// <summary>The ads alone (a sandbox passes its own provider factory).</summary>
    public static void BindAds(DiContainer container, params object?[] arguments) => container.BindSingleWithInterfaces<AdsManager>(arguments);

    public static void BindSocial(DiContainer container) => container.BindSingle<SocialController>();

    public static void BindRateUs(DiContainer container) =>
        container.BindSingleWithInterfaces<RateUsManager>(RateUsManager.DefaultFileName);
}
