using Vollmire.Core.Startup;
using Vollmire.Engine.Host;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Shell;

/// <summary>Every gallery sheet opened headless in Russian: no label on screen is a raw key or English.</summary>
public class RussianGalleryTests
{
    /// <summary>Developer sheets no player sees: the atlas with its sprite names, the widget states with their names.</summary>
    private static readonly string[] English = ["icons", "buttons"];

    public static IEnumerable<object[]> Entries =>
        Gallery.Names(WindowCatalogue.GallerySheets).Where(n => !English.Contains(n)).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Entries))]
    public void EveryTextOnTheSheetReadsRussian(string name)
    {
        var drawn = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), "vollmire-ru-gallery-" + Guid.NewGuid().ToString("N"));
        using (new LogCapture())
        {
            var code = Gallery.Run(new LaunchOptions { Headless = true, Seconds = 0.8, Gallery = name, DataDir = dir, Language = "Russian" },
                WindowCatalogue.GallerySheets,
                container =>
                {
                    foreach (var canvas in container.Resolve<UISystem>().Canvases)
                        drawn.AddRange(LiveLanguageSwitchTests.Drawn(canvas));
                });
            Assert.Equal(0, code);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        var english = drawn.Where(LiveLanguageSwitchTests.LooksUntranslated).Distinct().ToList();
        Assert.True(english.Count == 0, $"\"{name}\" shows in Russian: " + string.Join(" | ", english));
    }
}
