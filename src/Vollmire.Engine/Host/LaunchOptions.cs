using System.Globalization;

namespace Vollmire.Engine.Host;

/// <summary>
/// Command-line options. Every option is listed once in <see cref="Parse"/>; add new ones there.
/// <code>
///   --headless          no window, GPU or audio; runs as fast as it can
///   --data-dir DIR      the persistent data folder (saves and logs)
///   --seconds N         run N game seconds, then quit cleanly
///   --screenshot FILE   window mode: save the last frame as PNG before exit
///   --seed N            seed for the random service
///   --check-data        validate the authored data and exit
///   --script FILE       play a timed input script (see InputScript)
///   --startup-report    print on standard output when the first frame is up and when play can begin
///   --record-sound FILE no sound device: every clip played is recorded and listed in FILE at the end
///   --lang NAME         the texts in that language (English, Russian): a gallery sheet's, or the game's
///   --memory-report     print where the memory goes on standard output when the game quits
///   --draw-work         headless: do the work only drawing needs too (a check that leaving it out changes nothing)
///   --tutorial          a new game plays the tutorial, whatever its configuration says
///   --no-tutorial       a new game skips the tutorial (tests and benchmarks that play the open game)
/// </code>
/// </summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Validate the authored data files and exit.</summary>
    public bool CheckData { get; init; }
    /// <summary>Open one window or widget sheet alone with sample data ("list" prints the names).</summary>
    public string? Gallery { get; init; }
    /// <summary>A timed input script to play into the game (<see cref="InputScript"/>).</summary>
    public string? ScriptPath { get; init; }
    /// <summary>Print "startup: first frame" and "startup: ready to play" on standard output as they happen (benchmarks).</summary>
    public bool StartupReport { get; init; }
    /// <summary>Play sound into a null sink that records every clip, listed in this file at the end.</summary>
    public string? SoundRecordPath { get; init; }
    /// <summary>The language of the texts (a gallery sheet's, or the game's, which keeps it as the player's choice), or null for the chosen one.</summary>
    public string? Language { get; init; }
    /// <summary>Print where the memory goes ("memory: ..." lines) on standard output when the game quits (benchmarks).</summary>
    public bool MemoryReport { get; init; }
    /// <summary>Headless: pose the figures and run the particles anyway (headless runs leave out what only drawing reads).</summary>
    public bool DrawWork { get; init; }
    /// <summary>Play the tutorial whatever its configuration's switch says (tests and screenshots).</summary>
    public bool Tutorial { get; init; }
    /// <summary>Skip the tutorial whatever its configuration's switch says (tests and benchmarks of the open game).</summary>
    public bool NoTutorial { get; init; }

    public const string Usage =
        "Options:\n" +
        "  --headless          run without a window (no GPU, no audio)\n" +
        "  --data-dir DIR      folder for saves and logs\n" +
        "  --seconds N         run N game seconds, then quit\n" +
        "  --screenshot FILE   save the last frame as a PNG before exit (window mode)\n" +
        "  --seed N            seed the random numbers\n" +
        "  --gallery NAME      open one window or widget alone with sample data (list: the names)\n" +
        "  --check-data        check the game's data files and exit\n" +
        "  --script FILE       play timed clicks, keys and clock jumps from FILE (window or headless)\n" +
        "  --startup-report    print when the first frame is up and when play can begin\n" +
        "  --record-sound FILE play no sound; list every clip played in FILE at the end\n" +
        "  --lang NAME         the texts in that language (English, Russian); with --gallery, the sheet's\n" +
        "  --memory-report     print where the memory goes when the game quits\n" +
        "  --draw-work         headless: also do the work only drawing needs (poses, particles)\n" +
        "  --tutorial          play the tutorial on a new game, whatever its configuration says\n" +
        "  --no-tutorial       a new game skips the tutorial, whatever its configuration says\n" +
        "  --help              show this text";

    /// <summary>Parses <paramref name="args"/>; on a problem returns null and a message naming the option.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        try
        {
            error = null;
            return ParseCore(args);
        }
        catch (OptionException e)
        {
            error = e.Message;
            return null;
        }
    }

    private sealed class OptionException(string message) : Exception(message);

    private static LaunchOptions ParseCore(IReadOnlyList<string> args)
    {
        bool headless = false, help = false, checkData = false, startupReport = false, drawWork = false, memoryReport = false, tutorial = false, noTutorial = false;
        string? dataDir = null, screenshot = null, gallery = null, script = null, soundRecord = null, language = null;
        double? seconds = null;
        int? seed = null;
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name) && name.StartsWith("--"))
            {
                throw new OptionException($"{name} is given more than once.");
            }
            switch (name)
            {
                case "--headless":
                    if (inline is not null) throw new OptionException("--headless takes no value.");
                    headless = true;
                    break;
                case "--check-data":
                    if (inline is not null) throw new OptionException("--check-data takes no value.");
                    checkData = true;
                    break;
                case "--memory-report":
                    if (inline is not null) throw new OptionException("--memory-report takes no value.");
                    memoryReport = true;
                    break;
                case "--draw-work":
                    if (inline is not null) throw new OptionException("--draw-work takes no value.");
                    drawWork = true;
                    break;
                case "--startup-report":
                    if (inline is not null) throw new OptionException("--startup-report takes no value.");
                    startupReport = true;
                    break;
                case "--tutorial":
                    if (inline is not null) throw new OptionException("--tutorial takes no value.");
                    tutorial = true;
                    break;
                case "--no-tutorial":
                    if (inline is not null) throw new OptionException("--no-tutorial takes no value.");
                    noTutorial = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--data-dir":
                    Value(out var dir);
                    if (dir.IndexOf('\0') >= 0) throw new OptionException("--data-dir: not a valid path.");
                    dataDir = dir;
                    break;
                case "--screenshot":
                    Value(out var shot);
                    if (shot.IndexOf('\0') >= 0 || shot.EndsWith('/') || shot.EndsWith('\\')) throw new OptionException("--screenshot: give a file name.");
                    screenshot = shot;
                    break;
                case "--seconds":
                    Value(out var s);
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs <= 0)
                    {
                        throw new OptionException($"--seconds: expected a positive number of seconds, got \"{s}\".");
                    }
                    seconds = secs;
                    break;
                case "--seed":
                    Value(out var sd);
                    if (!int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seedValue))
                    {
                        throw new OptionException($"--seed: expected a whole number, got \"{sd}\".");
                    }
                    seed = seedValue;
                    break;
                case "--script":
                    Value(out var sc);
                    if (sc.IndexOf('\0') >= 0) throw new OptionException("--script: not a valid path.");
                    script = sc;
                    break;
                case "--record-sound":
                    Value(out var rec);
                    if (rec.IndexOf('\0') >= 0 || rec.EndsWith('/') || rec.EndsWith('\\')) throw new OptionException("--record-sound: give a file name.");
                    soundRecord = rec;
                    break;
                case "--gallery":
                    Value(out gallery);
                    break;
                case "--lang":
                    Value(out var lang);
                    if (lang.Length == 0 || lang.Length > 40 || !lang.All(char.IsAsciiLetter)) throw new OptionException($"--lang: expected a language name such as Russian, got \"{lang}\".");
                    language = lang;
                    break;
                default:
                    throw new OptionException(arg.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument \"{arg}\".");
            }

            bool Value(out string value)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) value = args[++i];
                else throw new OptionException($"{name} needs a value.");
                if (value.Length == 0) throw new OptionException($"{name} needs a value.");
                return true;
            }
        }
        if (tutorial && noTutorial) throw new OptionException("--tutorial and --no-tutorial cannot be used together.");
        if (screenshot is not null && headless)
        {
            throw new OptionException("--screenshot needs a window; it cannot be used with --headless.");
        }
        return new LaunchOptions { Headless = headless, DataDir = dataDir, Seconds = seconds, ScreenshotPath = screenshot, Seed = seed, ShowHelp = help, CheckData = checkData, Gallery = gallery, ScriptPath = script, StartupReport = startupReport, SoundRecordPath = soundRecord, Language = language, DrawWork = drawWork, MemoryReport = memoryReport, Tutorial = tutorial, NoTutorial = noTutorial };
    }
}
