/*
 * Opens every gallery sheet headless and checks the exit code, the logged errors and, for a sheet
 * that belongs to a window, that the window is really on screen. The case list comes from
 * Gallery.Names, so a new sheet is tested without a change here, and a second test ties that list
 * to WindowCatalogue.
 */
using Vollmire.Core.Startup;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Tests.Services;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class GalleryTests
{
    public static IEnumerable<object[]> Entries => Gallery.Names(WindowCatalogue.GallerySheets).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_opens_headless_without_an_error(string name)
    {
        List<string> errors;
        // Null for a sheet that is no window's sample; the check that the window is shown is then
        // skipped.
        var window = WindowCatalogue.All.FirstOrDefault(e => e.Sample.Name == name)?.Type;
        var shown = false;
        using (var log = new LogCapture())
        {
            var dir = Path.Combine(Path.GetTempPath(), "vollmire-gallery-test-" + Guid.NewGuid().ToString("N"));
            var code = Gallery.Run(new LaunchOptions { Headless = true, Seconds = 0.8, Gallery = name, DataDir = dir },
                WindowCatalogue.GallerySheets,
                container => shown = container.TryResolve<WindowsManager>() is { } m
                    && m.Descendants(includeInactive: true).Any(w => w.GetType() == window && w.ActiveInHierarchy));
            Assert.Equal(0, code);
            // A folder that cannot be deleted for an IOException is left behind and does not fail
            // the sheet.
            try { Directory.Delete(dir, true); } catch (IOException) { }
            // The texts are copied to a list while the capture is still open.
            errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text).ToList();
        }
        // only the gallery's and the interface's own reports count
        string[] ours = { "Gallery entry", "Painting sprite", "UI element", "UI listener", "UI Down", "UI Click" };
        Assert.DoesNotContain(errors, e => ours.Any(e.StartsWith));
        // a window's sheet shows that window
        if (window is not null) Assert.True(shown, $"the sheet \"{name}\" does not show {window.Name}");
    }

    [Fact]
    public void The_sheet_names_are_unique_and_the_list_names_every_window()
    {
        var names = Gallery.Names(WindowCatalogue.GallerySheets).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(WindowCatalogue.All, e => Assert.Contains(e.Sample.Name, names));
    }
}
