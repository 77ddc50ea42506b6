namespace Vollmire.Engine.UI;

/// <summary>One run of rich text: plain characters in one colour (a stretch of the label's text), or one inline sprite.</summary>
public readonly record struct RichRun(ReadOnlyMemory<char> Text, UIColor? Color, int SpriteIndex = -1)
{
    public RichRun(string text, UIColor? color, int spriteIndex = -1) : this(text.AsMemory(), color, spriteIndex) { }

    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// The label's rich-text tags: <c>&lt;color=#rrggbb&gt;</c> … <c>&lt;/color&gt;</c> (an unclosed tag runs to the end,
/// tags nest), <c>&lt;sprite=N&gt;</c> and <c>&lt;sprite index=N&gt;</c>. Anything else stays literal text.
/// </summary>
public static class RichText
{
    public static List<RichRun> Parse(string text)
    {
        var runs = new List<RichRun>();
        ParseInto(text.AsMemory(), runs);
        return runs;
    }

    /// <summary>
    /// Parses into <paramref name="runs"/> (cleared first). Each run is a stretch of <paramref name="text"/> itself,
    /// so a label whose text changes every frame allocates nothing here.
    /// </summary>
    public static void ParseInto(ReadOnlyMemory<char> text, List<RichRun> runs)
    {
        runs.Clear();
        var chars = text.Span;
        if (!chars.Contains('<'))
        {
            if (chars.Length > 0) runs.Add(new RichRun(text, null));
            return;
        }
        Stack<UIColor>? colors = null;
        // the plain characters since the last tag: always one stretch of the text
        int from = 0;
        UIColor? Current() => colors is { Count: > 0 } ? colors.Peek() : null;

        void Flush(int to)
        {
            if (to > from) runs.Add(new RichRun(text[from..to], Current()));
        }

        int i = 0;
        while (i < chars.Length)
        {
            if (chars[i] == '<')
            {
                int close = chars[(i + 1)..].IndexOf('>') + i + 1;
                if (close > i)
                {
                    var tag = chars[(i + 1)..close].Trim();
                    if (TryColor(tag, out var color))
                    {
                        Flush(i);
                        (colors ??= new Stack<UIColor>()).Push(color);
                        i = from = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(i);
                        if (colors is { Count: > 0 }) colors.Pop();
                        i = from = close + 1;
                        continue;
                    }
                    if (TrySprite(tag, out int index))
                    {
                        Flush(i);
                        runs.Add(new RichRun(ReadOnlyMemory<char>.Empty, Current(), index));
                        i = from = close + 1;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(chars.Length);
    }

    /// <summary>The text without any recognised tag (sprites dropped).</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text.Span);
        return sb.ToString();
    }

    private static bool TryColor(ReadOnlySpan<char> tag, out UIColor color)
    {
        color = default;
        if (!tag.StartsWith("color", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[5..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        var value = Unquote(rest[1..].Trim());
        if (UIColor.TryParseHex(value, out color)) return true;
        return TryNamed(value, out color);
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[6..].Trim();
        if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase)) rest = rest[5..].Trim();
        if (rest.Length == 0 || rest[0] != '=') return false;
        var value = Unquote(rest[1..].Trim());
        return int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && index >= 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryNamed(ReadOnlySpan<char> name, out UIColor color)
    {
        color = name.ToString().ToLowerInvariant() switch
        {
            "white" => UIColor.White,
            "black" => UIColor.Black,
            "red" => new UIColor(1, 0, 0),
            "green" => new UIColor(0, 1, 0),
            "blue" => new UIColor(0, 0, 1),
            "yellow" => new UIColor(1, 0.92f, 0.016f),
            "orange" => new UIColor(1, 0.5f, 0),
            _ => UIColor.Clear,
        };
        return color != UIColor.Clear;
    }
}
