/*
 * Shows the purchase confirm dialog with a sample product, and only logs the player's answer.
 */
using Vollmire.Engine.Logging;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>Gallery sheet of the desktop store: the confirm dialog for the starter pack.</summary>
public static class StoreGallery
{
    public static void Confirm(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        var texts = c.Container.Resolve<Vollmire.Engine.Localization.Localizer>();
        // The price text depends on the current language, so Gallery.Texts has to run first. The
        // same 1.99 goes in as number and as text to keep them in agreement.
        var product = new StoreProduct("vollmire.offer.starterpack", 1.99m, DesktopPurchaseService.PriceText(1.99m, "USD", texts.CurrentLanguage), "USD", "");
        Gallery.ShowWindow(c, PurchaseConfirmWindow.Build(c.Build),
            new PurchaseConfirmRequest(product, texts.Translate("SpecialOffer/StarterPack"), bought => Log.Info($"Store confirm: {(bought ? "bought" : "cancelled")}")));
    }
}
