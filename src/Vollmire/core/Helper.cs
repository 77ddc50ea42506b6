using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Engine.Json;

namespace Vollmire.Core;

/// <summary>Screen shapes that pick a camera framing and a spawn layout.</summary>
public enum ScreenFactor
{
    Factor3x4 = 0,
    Factor9x16 = 1,
    Factor10x16 = 2,
    Factor9x18 = 3,
}

/// <summary>Small shared helpers: time conversions and texts, save paths, parsing, wave texts.</summary>
public static class Helper
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public const string EmptyPuzzleId = "Empty";

    /// <summary>The width-over-height the scene was laid out for.</summary>
    public const float DesignAspect = 0.46f;

    public enum InSeconds
    {
        FourHours = 14400,
        OneDay = 86400,
        OneWeek = 604800,
    }

    public static class Tags
    {
        public const string Ground = "Ground";
        public const string SphereCollder = "SphereCollder";
        public const string TownColliders = "TownColliders";
        public const string MapBorder = "MapBorder";
        public const string Zombie = "Zombie";
    }

    public static class InappType
    {
        public const string Inapp = "Inapp";
        public const string SpecialOffer = "SpecialOffer";
    }

    private static readonly AsyncLocal<string?> ScopedDataPath = new();
    private static readonly Lazy<string> StrayDataPath = new(() => Path.Combine(Path.GetTempPath(), $"vollmire-{Environment.ProcessId}"));

    /// <summary>
    /// The player's data folder: the run's data folder, which the run sets for its own flow of work with
    /// <see cref="UseDataPath"/>. Without one a per-process temporary folder keeps stray writes away from
    /// real saves; nothing sets a folder for the whole process.
    /// </summary>
    public static string PersistentDataPath => ScopedDataPath.Value ?? StrayDataPath.Value;

    /// <summary>
    /// Points the data folder at <paramref name="path"/> for the calling flow of work (and what it starts)
    /// until the result is disposed; other runs in the same process (tests) keep theirs.
    /// </summary>
    public static IDisposable UseDataPath(string path)
    {
        var previous = ScopedDataPath.Value;
        ScopedDataPath.Value = path;
        return new DataPathScope(previous);
    }

    /// <summary>True when the calling flow of work has its own data folder from <see cref="UseDataPath"/>.</summary>
    internal static bool HasScopedDataPath => ScopedDataPath.Value is not null;

    private sealed class DataPathScope(string? previous) : IDisposable
    {
        public void Dispose() => ScopedDataPath.Value = previous;
    }

    // ---- Unix time ----

    /// <summary>Milliseconds from <see cref="Epoch"/>, truncated toward zero. A time of unstated kind counts as UTC.</summary>
    public static long ToUnixTimeMs(DateTime time) => (AsUtc(time) - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

    public static long ToUnixTimeSec(DateTime time) => (AsUtc(time) - Epoch).Ticks / TimeSpan.TicksPerSecond;

    private static DateTime AsUtc(DateTime time) => time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;

    public static DateTime FromUnixTimeMs(long milliseconds) => Epoch.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);

    public static DateTime FromUnixTimeSec(long seconds) => Epoch.AddTicks(seconds * TimeSpan.TicksPerSecond);

    // ---- time texts ----

    /// <summary>Hours (whole days included), minutes, seconds: 1 d 2 h 3 min 4 s gives "26:03:04".</summary>
    public static string TimeSpanToHHMMSS(TimeSpan span)
    {
        Span<char> text = stackalloc char[MMSSLength];
        return new string(text[..WriteHHMMSS(text, span)]);
    }

    /// <summary>The text of <see cref="TimeSpanToHHMMSS"/> written into <paramref name="text"/> (a countdown label's buffer); its length.</summary>
    public static int WriteHHMMSS(Span<char> text, TimeSpan span)
    {
        (span.Days * 24 + span.Hours).TryFormat(text, out var hours, "00", CultureInfo.InvariantCulture);
        text[hours] = ':';
        return hours + 1 + WriteMMSS(text[(hours + 1)..], new TimeSpan(0, 0, span.Minutes, span.Seconds));
    }

    /// <summary>Shows the countdown <paramref name="span"/> as hours, minutes and seconds on <paramref name="label"/> without making a string each second.</summary>
    public static void ShowHHMMSS(Vollmire.Engine.UI.Label label, TimeSpan span)
    {
        Span<char> text = stackalloc char[MMSSLength];
        label.SetText(text[..WriteHHMMSS(text, span)]);
    }

    /// <summary>Minutes (whole hours included) and seconds; whole days are not shown.</summary>
    public static string TimeSpanToMMSS(TimeSpan span)
    {
        Span<char> text = stackalloc char[MMSSLength];
        return new string(text[..WriteMMSS(text, span)]);
    }

    /// <summary>Room for any text of <see cref="WriteMMSS"/> and <see cref="WriteHHMMSS"/>.</summary>
    public const int MMSSLength = 24;

    /// <summary>The text of <see cref="TimeSpanToMMSS"/> written into <paramref name="text"/> (a countdown label's buffer); its length.</summary>
    public static int WriteMMSS(Span<char> text, TimeSpan span)
    {
        (span.Hours * 60 + span.Minutes).TryFormat(text, out var minutes, "00", CultureInfo.InvariantCulture);
        text[minutes] = ':';
        span.Seconds.TryFormat(text[(minutes + 1)..], out var seconds, "00", CultureInfo.InvariantCulture);
        return minutes + 1 + seconds;
    }

    /// <summary>Shows the countdown <paramref name="span"/> as minutes and seconds on <paramref name="label"/> without making a string each second.</summary>
    public static void ShowMMSS(Vollmire.Engine.UI.Label label, TimeSpan span)
    {
        Span<char> text = stackalloc char[MMSSLength];
        label.SetText(text[..WriteMMSS(text, span)]);
    }

    /// <summary>
    /// <c>string.Format(template, value)</c> for a template whose only braces are one <c>{0}</c>, written into
    /// <paramref name="destination"/>; false for any other template or a text too long (the caller formats as before).
    /// </summary>
    public static bool TryFillOne(Span<char> destination, string template, ReadOnlySpan<char> value, out int written)
    {
        written = 0;
        var at = template.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0 || template.AsSpan(0, at).IndexOfAny('{', '}') >= 0 || template.AsSpan(at + 3).IndexOfAny('{', '}') >= 0) return false;
        var rest = template.AsSpan(at + 3);
        if (at + value.Length + rest.Length > destination.Length) return false;
        template.AsSpan(0, at).CopyTo(destination);
        value.CopyTo(destination[at..]);
        rest.CopyTo(destination[(at + value.Length)..]);
        written = at + value.Length + rest.Length;
        return true;
    }

    /// <summary>Shows a whole number (a gasoline count) on <paramref name="label"/> without making a string at each change.</summary>
    public static void ShowWhole(Vollmire.Engine.UI.Label label, int value)
    {
        Span<char> text = stackalloc char[12];
        value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        label.SetText(text[..written]);
    }

    // ---- save paths ----

    public static string SavesDirectoryPath
    {
        get
        {
            var path = Path.Combine(PersistentDataPath, "data");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string GetSaveFilePath(string fileName) => $"{SavesDirectoryPath}/{fileName}";

    // ---- parsing and serialising ----

    /// <summary>The value named by <paramref name="text"/>, or <paramref name="defaultValue"/> on any failure.</summary>
    public static T ParseEnum<T>(string? text, T defaultValue, bool ignoreCase = true) where T : struct, Enum
    {
        if (ignoreCase)
            return JsonRead.ParseEnum(text, defaultValue);
        return text is not null && Enum.TryParse(text.Trim(), false, out T value) ? value : defaultValue;
    }

    public static JsonArray SerializeList<T>(IEnumerable<T> items) where T : ISavableObject
    {
        var array = new JsonArray();
        foreach (var item in items)
            array.Add(item.Serialize());
        return array;
    }

    /// <summary>Three floats written "(x,y,z)" with a decimal point; the parentheses are optional.</summary>
    public static Vector3 StringToVector3(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = text.Trim();
        if (s.StartsWith('(') && s.EndsWith(')'))
            s = s[1..^1];
        var parts = s.Split(',');
        if (parts.Length != 3)
            throw new FormatException($"\"{text}\" does not hold three numbers");
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    // ---- waves ----

    /// <summary>
    /// The wave's place in its group, "position/size". Groups follow each other as listed; past the list
    /// the last group repeats. Groups of size 0 or below are skipped, and with no usable group every wave
    /// stands alone ("1/1").
    /// </summary>
    public static string GetWave(IReadOnlyList<int> groupSizes, int wave)
    {
        var w = wave;
        var last = 0;
        foreach (var size in groupSizes)
        {
            if (size <= 0)
                continue;
            if (size >= w)
                return string.Create(CultureInfo.InvariantCulture, $"{w}/{size}");
            w -= size;
            last = size;
        }

        if (last == 0)
            return "1/1";
        var position = w % last;
        if (position == 0)
            position = last;
        return string.Create(CultureInfo.InvariantCulture, $"{position}/{last}");
    }

    /// <summary>
    /// Boss or default: walking the blocks in order, the last wave of each block is a boss wave; past the
    /// table the last block length repeats.
    /// </summary>
    public static WaveType GetWaveType(int[] waves, int waveNumber)
    {
        var n = waveNumber;
        foreach (var length in waves)
        {
            if (length <= 0)
                continue;
            if (length >= n)
                return n == length ? WaveType.Boss : WaveType.Default;
            n -= length;
        }
        var last = waves.Length > 0 ? waves[^1] : 0;
        return last > 0 && n % last == 0 ? WaveType.Boss : WaveType.Default;
    }

    /// <summary>
    /// Half of the entries (length div 2), each drawn uniformly from those not drawn yet (from position 10
    /// on when <paramref name="skipFirstDecade"/>), in draw order.
    /// </summary>
    public static int[] GetHalfIndexes(int[] indexes, bool skipFirstDecade, Engine.Randomness.IRandom random)
    {
        var working = new List<int>(indexes);
        var start = skipFirstDecade ? Math.Min(10, working.Count) : 0;
        var result = new List<int>(indexes.Length / 2);
        for (var k = 0; k < indexes.Length / 2 && working.Count > start; k++)
        {
            var j = random.Range(start, working.Count);
            result.Add(working[j]);
            working.RemoveAt(j);
        }
        return result.ToArray();
    }

    // ---- screen, audio, links ----

    public static ScreenFactor CalculateFactor(float aspect)
    {
        if (aspect > 0.749f && aspect < 0.76f)
            return ScreenFactor.Factor3x4;
        if ((aspect > 0.559f && aspect < 0.57f) || aspect < 0.55f)
            return ScreenFactor.Factor9x16;
        return ScreenFactor.Factor3x4;
    }

    /// <summary>20·log10(volume), or the mixer's silence (-80 dB) for a volume of 0 or below.</summary>
    public static float ConvertLinearToDecibels(float volume) => volume > 0f ? 20f * MathF.Log10(volume) : -80f;

    /// <summary>URL-escapes the text with spaces as "%20" (mail clients show a "+" literally).</summary>
    public static string GetEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");
}
