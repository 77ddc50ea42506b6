using System.Globalization;
using System.Numerics;
using Vollmire.Engine.Input;

namespace Vollmire.Engine.Host;

/// <summary>What one script line does.</summary>
public enum ScriptAction
{
    Click,
    ClickUi,
    ClickTarget,
    Drag,
    Key,
    Text,
    Wheel,
    Jump,
    Away,
    Screenshot,
    Window,
    Log,
    Restart,
    Quit,
}

/// <summary>One timed command of an <see cref="InputScript"/>.</summary>
public sealed record ScriptCommand(double At, ScriptAction Action, int Line)
{
    /// <summary>Window pixels, origin top left, y down: the click point or the drag's start.</summary>
    public Vector2 Point { get; init; }
    /// <summary>The drag's end (window pixels, y down).</summary>
    public Vector2 To { get; init; }
    /// <summary>Seconds: the drag's length, the jump or the time away; the wheel's amount.</summary>
    public double Amount { get; init; }
    public Key Key { get; init; }
    /// <summary>The element or target name, the text, the screenshot file or the log message.</summary>
    public string Text { get; init; } = "";
    /// <summary>A click whose target may be absent (the command was written with a trailing "?"): a miss is noted, not a fault.</summary>
    public bool Optional { get; init; }
}

/// <summary>
/// A timed input script: one command per line, read by <see cref="Parse"/>. Times are game seconds since
/// the start of the current run; after <c>restart</c> they count from the new start. Points are window
/// pixels with the origin at the top left and y down, as on a screenshot (the window is 540 x 960 unless
/// set otherwise).
/// <code>
///   # a comment (also after a command)
///   clock 2026-06-01T12:00:00Z     the wall clock starts here (else it starts at the real time)
///   at 2.5 click 270 640           press and release at a point
///   at 3 click-ui HeroesButton     the centre of the active interface element of that name (topmost canvas first)
///   at 4 click-zombie              the zombie nearest the barricade (any other named target: click-target NAME)
///   at 4.5 click-ui? TutorialWindow  a "?" after a click command: the target may be absent (a miss of any other click is a fault)
///   at 5 drag 60 500 480 500 0.4   press at the first point, move to the second over 0.4 s, release
///   at 6 key Escape                tap a key (names as in the key list: A, D1, Space, Escape, Enter, F1...)
///   at 7 text hello                type text
///   at 8 wheel -1                  turn the mouse wheel
///   at 9 jump 7200                 move the wall clock 7200 s forward
///   at 10 away 7200                to the background, 7200 s of wall time, back again
///   at 11 screenshot first.png     save the frame (window only; relative paths go to the screenshot folder)
///   at 12 window 720 1280          resize the window to 720 x 1280 pixels (window only; points follow the new size)
///   at 12 log reached the boss     write a line to the log
///   at 13 restart                  quit (the game saves) and start the game again; later times count from the new start
///   at 14 quit                     quit cleanly
///   every 1.5 from 20 to 80 click-zombie    the command at 20, 21.5, 23, ... up to and including 80
/// </code>
/// In a screenshot file name "{t}" stands for the time in whole seconds, five digits.
/// </summary>
public sealed class InputScript
{
    private InputScript(DateTime? clockStart, IReadOnlyList<IReadOnlyList<ScriptCommand>> runs)
    {
        ClockStart = clockStart;
        Runs = runs;
    }

    /// <summary>Where the wall clock starts, or null for the real time.</summary>
    public DateTime? ClockStart { get; }

    /// <summary>The commands of each run in time order; a <c>restart</c> ends a run.</summary>
    public IReadOnlyList<IReadOnlyList<ScriptCommand>> Runs { get; }

    /// <summary>The largest script file read (a real script is a few kilobytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The most commands a script may expand to, all runs and repeats together.</summary>
    public const int MaxCommands = 100_000;

    /// <summary>
    /// Reads a script file of at most <see cref="MaxFileBytes"/>; a larger file (or an endless one, such as a
    /// device) throws <see cref="FormatException"/> without being read to its end.
    /// </summary>
    public static InputScript Load(string path)
    {
        var source = Path.GetFileName(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            length += read;
        if (length > MaxFileBytes)
            throw new FormatException($"{source}: the script is larger than {MaxFileBytes / (1 << 20)} MiB");
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, length);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException($"{source}: the script is not UTF-8 text");
        }
        return Parse(text, source);
    }

    /// <summary>Reads a script; a bad line throws <see cref="FormatException"/> naming the source and line.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        DateTime? clock = null;
        var runs = new List<IReadOnlyList<ScriptCommand>>();
        var current = new List<ScriptCommand>();
        var total = 0;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var lineNo = n + 1;
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                switch (words[0])
                {
                    case "clock":
                        Need(words, 2, 2);
                        if (clock is not null) throw new FormatException("the clock is set twice");
                        if (!DateTime.TryParse(words[1], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
                            throw new FormatException($"\"{words[1]}\" is not a date and time (e.g. 2026-06-01T12:00:00Z)");
                        clock = DateTime.SpecifyKind(start, DateTimeKind.Utc);
                        break;
                    case "at":
                    {
                        if (words.Length < 3) throw new FormatException("expected: at SECONDS COMMAND ...");
                        var at = Seconds(words[1], allowZero: true);
                        var command = Command(at, words[2..], lineNo);
                        Add(command);
                        break;
                    }
                    case "every":
                    {
                        // every STEP from A to B COMMAND ...
                        if (words.Length < 7 || words[2] != "from" || words[4] != "to") throw new FormatException("expected: every STEP from A to B COMMAND ...");
                        var step = Seconds(words[1], allowZero: false);
                        var from = Seconds(words[3], allowZero: true);
                        var to = Seconds(words[5], allowZero: true);
                        if (to < from) throw new FormatException("the end comes before the start");
                        var repeats = Math.Floor((to - from + 1e-9) / step) + 1;
                        if (repeats > MaxCommands - total) throw new FormatException($"too many repeats: the script would hold more than {MaxCommands} commands");
                        var first = Command(from, words[6..], lineNo);
                        if (first.Action is ScriptAction.Restart or ScriptAction.Quit) throw new FormatException($"{words[6]} cannot repeat");
                        for (var k = 0; from + k * step <= to + 1e-9; k++)
                        {
                            if (++total > MaxCommands) throw new FormatException($"too many repeats: the script would hold more than {MaxCommands} commands");
                            current.Add(first with { At = from + k * step });
                        }
                        break;
                    }
                    default:
                        throw new FormatException($"unknown line start \"{words[0]}\" (expected at, every or clock)");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{lineNo}: {e.Message}", e);
            }
        }
        runs.Add(Sorted(current));
        return new InputScript(clock, runs);

        void Add(ScriptCommand command)
        {
            if (++total > MaxCommands) throw new FormatException($"too many commands: a script holds at most {MaxCommands}");
            current.Add(command);
            if (command.Action == ScriptAction.Restart)
            {
                runs.Add(Sorted(current));
                current = new List<ScriptCommand>();
            }
        }
    }

    private static List<ScriptCommand> Sorted(List<ScriptCommand> commands)
    {
        // Stable: commands at the same time keep their order in the file; a restart is the run's last command.
        var ordered = commands.Select((c, i) => (c, i)).OrderBy(p => p.c.Action == ScriptAction.Restart ? 1 : 0).ThenBy(p => p.c.At).ThenBy(p => p.i).Select(p => p.c).ToList();
        var restart = ordered.FindIndex(c => c.Action == ScriptAction.Restart);
        if (restart >= 0 && ordered.Take(restart).Any(c => c.At > ordered[restart].At))
            throw new FormatException($"line {ordered[restart].Line}: commands of this run come after its restart; give them times after the restart instead");
        return ordered;
    }

    private static ScriptCommand Command(double at, string[] w, int line)
    {
        var name = w[0];
        if (name.Length > 1 && name.EndsWith('?'))
        {
            name = name[..^1];
            if (name is not ("click-ui" or "click-zombie" or "click-target")) throw new FormatException($"only a click can be optional, not \"{name}\"");
            w = [name, .. w[1..]];
            return Command(at, w, line) with { Optional = true };
        }
        switch (name)
        {
            case "click":
                Need(w, 3, 3);
                return new ScriptCommand(at, ScriptAction.Click, line) { Point = Point(w[1], w[2]) };
            case "click-ui":
                Need(w, 2, 2);
                return new ScriptCommand(at, ScriptAction.ClickUi, line) { Text = w[1] };
            case "click-zombie":
                Need(w, 1, 1);
                return new ScriptCommand(at, ScriptAction.ClickTarget, line) { Text = "zombie" };
            case "click-target":
                Need(w, 2, 2);
                return new ScriptCommand(at, ScriptAction.ClickTarget, line) { Text = w[1] };
            case "drag":
                Need(w, 5, 6);
                return new ScriptCommand(at, ScriptAction.Drag, line)
                {
                    Point = Point(w[1], w[2]),
                    To = Point(w[3], w[4]),
                    Amount = w.Length == 6 ? Seconds(w[5], allowZero: true) : 0.3,
                };
            case "key":
                Need(w, 2, 2);
                if (!Enum.TryParse<Key>(w[1], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(w[1], out _))
                    throw new FormatException($"unknown key \"{w[1]}\"");
                return new ScriptCommand(at, ScriptAction.Key, line) { Key = key };
            case "text":
                if (w.Length < 2) throw new FormatException("text needs the text to type");
                return new ScriptCommand(at, ScriptAction.Text, line) { Text = string.Join(' ', w[1..]) };
            case "wheel":
                Need(w, 2, 2);
                return new ScriptCommand(at, ScriptAction.Wheel, line) { Amount = Number(w[1]) };
            case "jump":
                Need(w, 2, 2);
                return new ScriptCommand(at, ScriptAction.Jump, line) { Amount = Seconds(w[1], allowZero: false) };
            case "away":
                Need(w, 2, 2);
                return new ScriptCommand(at, ScriptAction.Away, line) { Amount = Seconds(w[1], allowZero: true) };
            case "screenshot":
                Need(w, 2, 2);
                if (w[1].IndexOf('\0') >= 0 || w[1].EndsWith('/') || w[1].EndsWith('\\')) throw new FormatException("screenshot needs a file name");
                return new ScriptCommand(at, ScriptAction.Screenshot, line) { Text = w[1] };
            case "window":
                Need(w, 3, 3);
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var width) || width is < 200 or > 4000 ||
                    !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var height) || height is < 200 or > 4000)
                    throw new FormatException("window needs a width and a height of 200 to 4000 pixels");
                return new ScriptCommand(at, ScriptAction.Window, line) { Point = new Vector2(width, height) };
            case "log":
                if (w.Length < 2) throw new FormatException("log needs a message");
                return new ScriptCommand(at, ScriptAction.Log, line) { Text = string.Join(' ', w[1..]) };
            case "restart":
                Need(w, 1, 1);
                return new ScriptCommand(at, ScriptAction.Restart, line);
            case "quit":
                Need(w, 1, 1);
                return new ScriptCommand(at, ScriptAction.Quit, line);
            default:
                throw new FormatException($"unknown command \"{name}\"");
        }
    }

    private static void Need(string[] words, int min, int max)
    {
        if (words.Length < min || words.Length > max)
        {
            var count = min == max ? $"{min - 1}" : $"{min - 1} to {max - 1}";
            throw new FormatException($"{words[0]} takes {count} value{(max == 2 ? "" : "s")}");
        }
    }

    private static double Number(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw new FormatException($"\"{text}\" is not a number");
        return value;
    }

    private static double Seconds(string text, bool allowZero)
    {
        var value = Number(text);
        if (value < 0 || (!allowZero && value == 0)) throw new FormatException($"\"{text}\" is not a {(allowZero ? "non-negative" : "positive")} number of seconds");
        return value;
    }

    private static Vector2 Point(string x, string y) => new((float)Number(x), (float)Number(y));
}
