/*
 * Runs the gallery headless once per entry name, each time in a fresh data folder for 0.8 seconds,
 * and fails on a non-zero exit code or on an error reported by the gallery or the interface.
 */
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Tests.Services;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class GalleryTests
{
    public static IEnumerable<object[]> Entries => Gallery.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_opens_headless_without_an_error(string name)
    {
        List<string> errors;
        using (var log = new LogCapture())
        {
            var dir = Path.Combine(Path.GetTempPath(), "vollmire-gallery-test-" + Guid.NewGuid().ToString("N"));
            var code = Gallery.Run(new LaunchOptions { Headless = true, Seconds = 0.8, Gallery = name, DataDir = dir });
            Assert.Equal(0, code);
            try { Directory.Delete(dir, true); } catch (IOException) { }
            // Copied into a list while the capture is still open, since the check below runs after
            // it has been disposed.
            errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text).ToList();
        }
        // only the gallery's and the interface's own reports count
        string[] ours = { "Gallery entry", "Painting sprite", "UI element", "UI listener", "UI Down", "UI Click" };
        Assert.DoesNotContain(errors, e => ours.Any(e.StartsWith));
    }
}
