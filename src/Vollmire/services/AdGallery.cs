using Vollmire.Engine.Logging;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>Gallery sheets of the desktop's ads: the sponsored break counting down and the interstitial card, in a chosen language.</summary>
public static class AdGallery
{
    public static void Break(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, SponsoredBreakWindow.Build(c.Build),
            new SponsoredBreakRequest(() => Log.Info("Sponsored break: reward earned"), () => Log.Info("Sponsored break: closed")));
    }

    public static void Card(Gallery.Context c, string? language)
    {
        Gallery.Texts(c, language);
        Gallery.ShowWindow(c, InterstitialCardWindow.Build(c.Build), (Action)(() => Log.Info("Interstitial card: closed")));
    }
}
