using System.Numerics;

namespace Vollmire.Engine.UI;

/// <summary>An opacity for a subtree, and whether the subtree takes pointer input.</summary>
public class CanvasGroup : UIElement
{
    public CanvasGroup(string name = "") : base(name) { }

    public float Alpha { get; set; } = 1f;
    /// <summary>When false, nothing in this subtree is hit; the pointer passes through.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When false, widgets in this subtree ignore the pointer (they are still hit).</summary>
    public bool Interactable { get; set; } = true;

    protected internal override float GroupAlpha => Alpha;
}

/// <summary>A sprite or a plain coloured rectangle, optionally sliced or filled.</summary>
public class Image : UIElement
{
    public Image(string name = "", Sprite? sprite = null) : base(name)
    {
        Sprite = sprite;
        RaycastTarget = true;
        if (sprite is not null) Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
    }

    public Sprite? Sprite { get; set; }
    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
    public UIColor Color { get; set; } = UIColor.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; }
    private float _fill = 1f;
    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Scales a sliced sprite's frame (1 = the frame's pixel size in canvas units).</summary>
    public float SlicedScale { get; set; } = 1f;
    /// <summary>Keeps the sprite's aspect inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Multiplied into the colour when drawn (press and disabled tints); never changes <see cref="Color"/>.</summary>
    internal UIColor DrawTint { get; set; } = UIColor.White;

    /// <summary>
    /// A sliced image drawn after this one whose middle (inside its frame) is opaque, such as a window's panel over
    /// its dimmed backdrop. While it shows wholly opaque and unturned, this image leaves out what lies under that
    /// middle, which would be painted over anyway: the same picture for fewer pixels filled.
    /// </summary>
    public Image? CoveredBy { get; set; }

    /// <summary>Canvas units kept inside the cover's frame, so that the pixels left out are all the cover's opaque middle.</summary>
    private const float CoverMargin = 2f;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var color = Color * DrawTint;
        color = color.WithAlpha(color.A * ctx.Alpha);
        if (color.A <= 0.001f) return;
        var rect = Rect;
        var sprite = ActiveSprite;
        if (CoveredBy is { } cover && sprite is { IsSolid: true } && Type != ImageType.Filled && CoveredMiddle(cover, ctx.World) is { } hole)
        {
            DrawAround(ctx, sprite, rect, hole, color);
            return;
        }
        if (PreserveAspect && sprite is not null && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / sprite.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new UIRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var type = Type == ImageType.Sliced && (sprite is null || !sprite.HasBorder) ? ImageType.Simple : Type;
        ctx.Renderer.DrawSprite(sprite, ctx.World, rect, color, type, FillMethod, FillOrigin, FillAmount, SlicedScale);
    }

    /// <summary>The cover's opaque middle in this image's local space, while it is drawn wholly opaque and both are unturned; else null.</summary>
    private UIRect? CoveredMiddle(Image cover, in Matrix3x2 world)
    {
        if (!cover.ActiveInHierarchy || cover.ActiveSprite is not { HasBorder: true, IsSolid: false } sprite || cover.Type != ImageType.Sliced) return null;
        float alpha = cover.Color.A * cover.DrawTint.A;
        for (UIElement? e = cover; e is not null && alpha >= 0.999f; e = e.Parent) alpha *= e.GroupAlpha;
        if (alpha < 0.999f) return null;
        var coverWorld = cover.WorldMatrix;
        if (world.M12 != 0 || world.M21 != 0 || coverWorld.M12 != 0 || coverWorld.M21 != 0 || world.M11 <= 0 || world.M22 <= 0) return null;
        // the frame as the renderer slices it: shrunk where the rect is smaller than the frame
        var r = cover.Rect;
        var b = sprite.Border;
        float k = cover.SlicedScale, l = b.Left * k, right = b.Right * k, bottom = b.Bottom * k, top = b.Top * k;
        float fx = r.Width < l + right ? r.Width / MathF.Max(1e-3f, l + right) : 1f;
        float fy = r.Height < bottom + top ? r.Height / MathF.Max(1e-3f, bottom + top) : 1f;
        float x0 = r.X + l * fx + CoverMargin, x1 = r.XMax - right * fx - CoverMargin;
        float y0 = r.Y + bottom * fy + CoverMargin, y1 = r.YMax - top * fy - CoverMargin;
        if (x1 <= x0 || y1 <= y0 || !Matrix3x2.Invert(world, out var toLocal)) return null;
        var toHere = coverWorld * toLocal;
        var a = Vector2.Transform(new Vector2(x0, y0), toHere);
        var c = Vector2.Transform(new Vector2(x1, y1), toHere);
        return new UIRect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    /// <summary>A plain colour drawn as up to four bands around <paramref name="hole"/>.</summary>
    private void DrawAround(UIDrawContext ctx, Sprite sprite, UIRect rect, UIRect hole, UIColor color)
    {
        var h = UIDrawContext.Intersect(hole, rect);
        if (h.Width <= 0 || h.Height <= 0)
        {
            ctx.Renderer.DrawSprite(sprite, ctx.World, rect, color, ImageType.Simple, FillMethod, FillOrigin, FillAmount, SlicedScale);
            return;
        }
        Band(new UIRect(rect.X, h.YMax, rect.Width, rect.YMax - h.YMax));
        Band(new UIRect(rect.X, rect.Y, rect.Width, h.Y - rect.Y));
        Band(new UIRect(rect.X, h.Y, h.X - rect.X, h.Height));
        Band(new UIRect(h.XMax, h.Y, rect.XMax - h.XMax, h.Height));

        void Band(UIRect band)
        {
            if (band.Width > 0 && band.Height > 0)
                ctx.Renderer.DrawSprite(sprite, ctx.World, band, color, ImageType.Simple, FillMethod, FillOrigin, FillAmount, SlicedScale);
        }
    }
}

/// <summary>A texture drawn with a UV rectangle (0..1, y down as stored).</summary>
public class RawImage : UIElement
{
    public RawImage(string name = "", UITexture? texture = null) : base(name)
    {
        Texture = texture;
        RaycastTarget = true;
    }

    public UITexture? Texture { get; set; }
    public UIRect UVRect { get; set; } = new(0, 0, 1, 1);
    public UIColor Color { get; set; } = UIColor.White;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (Texture is null) return;
        ctx.Renderer.DrawTexture(Texture, ctx.World, Rect, UVRect, Color.WithAlpha(Color.A * ctx.Alpha));
    }
}

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A text label: font, size, colour and a style preset, rich text with colour tags and inline sprites,
/// word wrap, and auto-fit that shrinks the size until the text fits the rect.
/// </summary>
public class Label : UIElement
{
    /// <summary>The font labels use when none is set (the host sets the loaded one; headless keeps the stub).</summary>
    public static UIFont DefaultFont { get; set; } = new FixedAdvanceFont();

    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    private List<RichRun>? _runs;
    private List<RichRun>? _runList;
    // the text as a string; null while it is only in the label's own characters (set by SetText)
    private string? _text = "";
    private char[]? _chars;
    private int _charCount;
    private bool _dirty = true;
    private (UIFont, float, float, float, float, bool, bool, float, float) _builtKey;

    public Label(string name = "", string text = "") : base(name)
    {
        _text = text;
    }

    /// <summary>The text; a text set by <see cref="SetText"/> is made a string only when it is read here.</summary>
    public string Text
    {
        get => _text ??= new string(_chars.AsSpan(0, _charCount));
        set
        {
            value ??= "";
            if (_text is not null ? value == _text : value.AsSpan().SequenceEqual(Characters.Span)) return;
            _text = value;
            TextChanged();
        }
    }

    /// <summary>The characters of the text, wherever they are kept.</summary>
    public ReadOnlyMemory<char> Characters => _text is not null ? _text.AsMemory() : _chars.AsMemory(0, _charCount);

    /// <summary>
    /// Sets the text from characters formatted into a buffer (a number, a countdown). They are copied into the
    /// label's own characters, laid out and drawn from there: no string is made, so a text that changes every
    /// second or every frame allocates nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Characters.Span)) return;
        if (_chars is null || _chars.Length < text.Length) _chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        TextChanged();
    }

    /// <summary>
    /// Makes the label's own characters ahead for texts of up to <paramref name="length"/> characters, so that the
    /// first <see cref="SetText(ReadOnlySpan{char})"/> of a label made for a pool allocates nothing in play.
    /// </summary>
    public void ReserveText(int length)
    {
        if (_chars is null || _chars.Length < length) _chars = new char[Math.Max(16, length)];
    }

    private void TextChanged()
    {
        _runs = null;
        _dirty = true;
    }

    public UIFont? Font { get; set; }
    public UIFont ActiveFont => Font ?? DefaultFont;
    public float FontSize { get; set; } = 40f;
    public UIColor Color { get; set; } = UIColor.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public TextStyle? Style { get; set; }
    public bool RichTextEnabled { get; set; } = true;
    public IReadOnlyList<Sprite?>? SpriteSet { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool WordWrap { get; set; } = true;
    /// <summary>Shrinks the font size (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 18f;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The size the text is drawn at after auto-fit.</summary>
    public float ResolvedFontSize { get { EnsureLayout(); return _layout.Size; } }
    public TextLayout Layout { get { EnsureLayout(); return _layout; } }

    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            if (_runs is not null) return _runs;
            // one list for the label's life: a text that changes every frame re-parses into it
            _runList ??= new List<RichRun>();
            if (RichTextEnabled) RichText.ParseInto(Characters, _runList);
            else
            {
                _runList.Clear();
                _runList.Add(new RichRun(Characters, null));
            }
            return _runs = _runList;
        }
    }

    /// <summary>The width of the text on one line at <see cref="FontSize"/> (widest paragraph).</summary>
    public float PreferredWidth
    {
        get
        {
            // a layout of its own, kept: asking again (a button fitting its label) allocates nothing
            _measure ??= new TextLayout();
            _measure.Build(Runs, ActiveFont, FontSize, float.PositiveInfinity, LineSpacing);
            return _measure.Width;
        }
    }

    public float PreferredHeight => Layout.Height;

    /// <summary>Lays the text out now rather than at the next draw.</summary>
    public void ForceMeshUpdate()
    {
        _dirty = true;
        EnsureLayout();
    }

    private void EnsureLayout()
    {
        var rect = Rect;
        var key = (ActiveFont, FontSize, rect.Width, rect.Height, MinFontSize, WordWrap, AutoSize, LineSpacing, 0f);
        if (!_dirty && key == _builtKey) return;
        _builtKey = key;
        _dirty = false;
        float maxWidth = WordWrap ? MathF.Max(1f, rect.Width) : float.PositiveInfinity;
        float size = FontSize;
        _layout.Build(Runs, ActiveFont, size, maxWidth, LineSpacing);
        if (!AutoSize) return;
        while (size > MinFontSize && (_layout.Height > rect.Height + 0.01f || _layout.Width > rect.Width + 0.01f))
        {
            size = MathF.Max(MinFontSize, size - MathF.Max(1f, size * 0.05f));
            _layout.Build(Runs, ActiveFont, size, maxWidth, LineSpacing);
        }
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (Characters.IsEmpty) return;
        EnsureLayout();
        var rect = Rect;
        var font = ActiveFont;
        float size = _layout.Size;
        float lineH = _layout.LineHeight;
        float blockH = _layout.Height;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + blockH / 2,
            _ => rect.Y + blockH,
        };
        var baseColor = Style?.Face ?? Color;
        float alpha = Color.A * ctx.Alpha;
        var pieces = _layout.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            float lineW = _layout.LineWidths[piece.Line];
            float left = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineW) / 2,
                _ => rect.XMax - lineW,
            };
            float x = left + piece.X;
            float y = top - piece.Line * lineH;
            if (piece.SpriteIndex >= 0)
            {
                var set = SpriteSet;
                var sprite = set is not null && piece.SpriteIndex < set.Count ? set[piece.SpriteIndex] : null;
                if (sprite is null) continue;
                float s = size * 1.05f;
                var r = new UIRect(x + (piece.Width - s) / 2, y - (lineH + s) / 2, s, s);
                ctx.Renderer.DrawSprite(sprite, ctx.World, r, UIColor.White.WithAlpha(alpha), ImageType.Simple, FillMethod.Horizontal, FillOrigin.LeftOrBottom, 1f, 1f);
                continue;
            }
            var color = piece.Color ?? baseColor;
            color = color.WithAlpha(color.A * alpha);
            float glyphTop = y - (lineH - size) * 0.5f;
            ctx.Renderer.DrawText(font, piece.Text.Span, ctx.World, new Vector2(x, glyphTop), size, color, Style, alpha);
        }
    }
}
