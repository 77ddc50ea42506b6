namespace Vollmire.Engine.UI;

/// <summary>Glyph metrics of a font. Sizes are the nominal font size in canvas units.</summary>
public abstract class UIFont
{
    protected UIFont(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Horizontal advance of one codepoint at the given size.</summary>
    public abstract float Advance(int codepoint, float size);

    /// <summary>Distance between two baselines.</summary>
    public virtual float LineHeight(float size) => size * 1.2f;

    public virtual bool HasGlyph(int codepoint) => true;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, size);
        }
        return w;
    }

    public override string ToString() => Name;
}

/// <summary>Headless metrics: every glyph advances half the font size.</summary>
public sealed class FixedAdvanceFont : UIFont
{
    public FixedAdvanceFont(string name = "fixed") : base(name) { }
    public override float Advance(int codepoint, float size) => size * 0.5f;
}

/// <summary>
/// A text look preset (the font materials of the game's font configuration): a face colour
/// that replaces the label's colour when set, an outline and a drop shadow.
/// </summary>
public sealed record TextStyle(
    string Name,
    UIColor? Face = null,
    UIColor? Outline = null,
    float OutlineWidth = 0.08f,
    UIColor? Shadow = null,
    float ShadowOffset = 0.06f)
{
    public static readonly TextStyle Plain = new("Plain");
}
