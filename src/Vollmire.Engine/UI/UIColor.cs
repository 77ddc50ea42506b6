namespace Vollmire.Engine.UI;

/// <summary>A colour with float channels in 0..1. Equality is exact, so a tinted look can be recognised by its colour.</summary>
public readonly record struct UIColor(float R, float G, float B, float A = 1f)
{
    public static readonly UIColor White = new(1f, 1f, 1f, 1f);
    public static readonly UIColor Black = new(0f, 0f, 0f, 1f);
    public static readonly UIColor Clear = new(0f, 0f, 0f, 0f);
    /// <summary>The blocked look of a button: exactly half grey, opaque.</summary>
    public static readonly UIColor Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public UIColor WithAlpha(float a) => new(R, G, B, a);

    public static UIColor operator *(UIColor a, UIColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UIColor Lerp(UIColor a, UIColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out UIColor color)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        for (int i = 0; i < text.Length / 2; i++)
        {
            int hi = HexDigit(text[i * 2]), lo = HexDigit(text[i * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            c[i] = (hi * 16 + lo) / 255f;
        }
        color = new UIColor(c[0], c[1], c[2], c[3]);
        return true;
    }

    public static UIColor FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: {text}");

    public static UIColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}

/// <summary>An axis-aligned rectangle in canvas units, y up (origin at the bottom left).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Min => new(X, Y);
    public System.Numerics.Vector2 Size => new(Width, Height);
    public System.Numerics.Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>Distances kept from the edges (nine-slice borders, layout padding): left, bottom, right, top.</summary>
public readonly record struct UIEdges(float Left, float Bottom, float Right, float Top)
{
    public static UIEdges All(float v) => new(v, v, v, v);
}
