using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class GalleryTests
{
    public static IEnumerable<object[]> Entries => Gallery.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_opens_headless_without_an_error(string name)
    {
        var errors = new List<string>();
        LogHook hook = (text, _, level) => { if (level >= LogLevel.Error) lock (errors) errors.Add(text); };
        Log.AddHook(hook);
        try
        {
            var dir = Path.Combine(Path.GetTempPath(), "vollmire-gallery-test-" + Guid.NewGuid().ToString("N"));
            var code = Gallery.Run(new LaunchOptions { Headless = true, Seconds = 0.8, Gallery = name, DataDir = dir });
            Assert.Equal(0, code);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        finally { Log.RemoveHook(hook); }
        // other tests log errors in parallel: only the gallery's and the interface's own reports count
        string[] ours = { "Gallery entry", "Painting sprite", "UI element", "UI listener", "UI Down", "UI Click" };
        Assert.DoesNotContain(errors, e => ours.Any(e.StartsWith));
    }
}
