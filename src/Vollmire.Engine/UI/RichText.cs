namespace Vollmire.Engine.UI;

/// <summary>One run of rich text: plain characters in one colour, or one inline sprite.</summary>
public readonly record struct RichRun(string Text, UIColor? Color, int SpriteIndex = -1)
{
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
        ParseInto(text, runs);
        return runs;
    }

    /// <summary>
    /// Parses into <paramref name="runs"/> (cleared first). Text without tags is one run holding the same
    /// string, so a label whose text changes every frame allocates nothing here.
    /// </summary>
    public static void ParseInto(string text, List<RichRun> runs)
    {
        runs.Clear();
        if (!text.Contains('<'))
        {
            if (text.Length > 0) runs.Add(new RichRun(text, null));
            return;
        }
        var colors = new Stack<UIColor>();
        var current = new System.Text.StringBuilder();

        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new RichRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryColor(tag, out var color)) { Flush(); colors.Push(color); i = close + 1; continue; }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        if (colors.Count > 0) colors.Pop();
                        i = close + 1;
                        continue;
                    }
                    if (TrySprite(tag, out int index))
                    {
                        Flush();
                        runs.Add(new RichRun("", colors.Count > 0 ? colors.Peek() : null, index));
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(ch);
            i++;
        }
        Flush();
    }

    /// <summary>The text without any recognised tag (sprites dropped).</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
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
