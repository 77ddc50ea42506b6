using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.UI;

/// <summary>
/// What the interface handed the GPU in a frame: quads, the batches they were drawn in (one for each texture run, and a
/// clip starts anew), and the window pixels they covered; and the quads left out as lying wholly outside the scissor or the window.
/// </summary>
public readonly record struct UIDrawWork(int Quads, int Batches, long Pixels, int LeftOut = 0);

/// <summary>
/// Draws canvases with raylib. Every primitive becomes textured quads whose corners are mapped on the
/// CPU (canvas space → window pixels), so scale and rotation work everywhere, text included.
/// </summary>
public sealed unsafe class RaylibUIRenderer : IUIRenderer
{
    private static readonly Dictionary<uint, Texture2D> _textures = new();

    private readonly Stack<UIRect> _clips = new();
    private readonly QuadBatcher _pending = new();
    private float _scale = 1f;
    private float _screenH;
    private float _screenW;
    private UICanvas? _canvas;

    // what this frame has handed the GPU so far, and the scissor in force (window pixels, y down)
    private int _quads, _batches, _leftOut;
    private long _pixels;
    private float _clipX0, _clipY0, _clipX1, _clipY1;

    /// <summary>What the canvases drawn since the last <see cref="BeginWork"/> handed the GPU.</summary>
    public UIDrawWork Work => new(_quads, _batches, _pixels, _leftOut);

    /// <summary>Starts counting a new frame's <see cref="Work"/>.</summary>
    public void BeginWork()
    {
        _quads = _batches = _leftOut = 0;
        _pixels = 0;
    }

    /// <summary>The interface textures on the renderer now, and their bytes (four a pixel; a software renderer keeps them in memory).</summary>
    internal static (int Count, long Bytes) TextureBytes()
    {
        long bytes = 0;
        foreach (var t in _textures.Values) bytes += (long)t.Width * t.Height * 4;
        return (_textures.Count, bytes);
    }

    /// <summary>
    /// Uploads RGBA pixels (top row first) as the texture's GPU image. With <paramref name="mipmaps"/> the card
    /// makes the smaller levels, unless <paramref name="rgba"/> already holds them all (<see cref="MipChain.Build"/>).
    /// </summary>
    public static void Upload(UITexture texture, byte[] rgba, bool mipmaps = false)
    {
        var given = mipmaps && rgba.Length == MipChain.Bytes(texture.Width, texture.Height) && rgba.Length != texture.Width * texture.Height * 4;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = given ? MipChain.Levels(texture.Width, texture.Height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                if (!given) Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            texture.GpuId = tex.Id;
            _textures[tex.Id] = tex;
        }
    }

    /// <summary>
    /// Uploads RGBA pixels (top row first, even width and height) at half the size, each pixel the mean of the
    /// four it stands for (<see cref="MipChain.Halve"/>); the texture keeps its full size for the sprites' coordinates. The halved copy lives
    /// outside the managed heap only until the card has it.
    /// </summary>
    public static void UploadHalved(UITexture texture, byte[] rgba)
    {
        int w = texture.Width / 2, h = texture.Height / 2;
        var half = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(w * h * 4));
        try
        {
            // in bands of rows on every core: the window's thread waits for it
            const int Band = 64;
            var at = (nint)half;
            int width = texture.Width;
            Parallel.For(0, (h + Band - 1) / Band, b =>
            {
                int rows = Math.Min(Band, h - b * Band);
                MipChain.Halve(rgba.AsSpan(b * Band * 2 * width * 4, rows * 2 * width * 4), width, rows * 2,
                    new Span<byte>((byte*)at + b * Band * w * 4, rows * w * 4));
            });
            UploadHalf(texture, half);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(half);
        }
    }

    /// <summary>Uploads a painting already at half the texture's size each way (as <see cref="UploadHalved"/> makes it).</summary>
    public static void UploadHalf(UITexture texture, byte[] half)
    {
        if (half.Length != texture.Width / 2 * (texture.Height / 2) * 4) throw new ArgumentException($"Not the half-size pixels of '{texture.Name}'.");
        fixed (byte* p = half) UploadHalf(texture, p);
    }

    private static void UploadHalf(UITexture texture, byte* half)
    {
        var image = new Raylib_cs.Image { Data = half, Width = texture.Width / 2, Height = texture.Height / 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        texture.GpuId = tex.Id;
        _textures[tex.Id] = tex;
    }

    /// <summary>Wraps a texture made elsewhere in the engine (render textures for portraits).</summary>
    internal static UITexture Wrap(Texture2D tex, string name)
    {
        var t = new UITexture(tex.Width, tex.Height, name) { GpuId = tex.Id };
        _textures[tex.Id] = tex;
        return t;
    }

    public void Draw(UICanvas canvas)
    {
        _canvas = canvas;
        _scale = canvas.ScaleFactor;
        _screenH = canvas.ScreenSize.Y;
        _screenW = canvas.ScreenSize.X;
        NoClip();
        Rlgl.DisableBackfaceCulling();
        canvas.Draw(this);
        while (_clips.Count > 0) PopClip();
        Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private Vector2 ToScreen(Vector2 local, in Matrix3x2 world)
    {
        var c = Vector2.Transform(local, world);
        return new Vector2(c.X * _scale, _screenH - c.Y * _scale);
    }

    private static Color ToColor(UIColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>One quad: local rect (y up) and the texture region (u0,v0 top-left … u1,v1 bottom-right).</summary>
    private void Quad(uint tex, in Matrix3x2 world, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color col)
    {
        var tl = ToScreen(new Vector2(x0, y1), world);
        var bl = ToScreen(new Vector2(x0, y0), world);
        var br = ToScreen(new Vector2(x1, y0), world);
        var tr = ToScreen(new Vector2(x1, y1), world);
        if (!Count(tl, bl, br, tr)) return;
        _pending.Add(tex, tl, bl, br, tr, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), QuadBatcher.Pack(col.R, col.G, col.B, col.A));
    }

    /// <summary>Hands the GPU the quads collected so far, in batches (before a change of scissor, and at the end of a canvas).</summary>
    private void Flush()
    {
        if (_pending.QuadCount == 0) return;
        _batches += _pending.Submit(_screenW, _screenH);
    }

    /// <summary>
    /// Counts a quad (window pixels) and the pixels it covers inside the scissor. False when its box lies wholly
    /// outside the scissor (or the window), where it could not colour a pixel: such a quad is left out, so rows
    /// scrolled out of a list, labels slid off the screen and the like cost the rasteriser nothing.
    /// </summary>
    private bool Count(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float w = MathF.Min(max.X, _clipX1) - MathF.Max(min.X, _clipX0);
        float h = MathF.Min(max.Y, _clipY1) - MathF.Max(min.Y, _clipY0);
        if (w <= 0 || h <= 0)
        {
            _leftOut++;
            return false;
        }
        _quads++;
        float boxArea = (max.X - min.X) * (max.Y - min.Y);
        if (boxArea <= 0) return true;
        // the quad's own area (a rotated quad covers less than its box), in the share of its box that is inside
        float area = MathF.Abs((c.X - a.X) * (d.Y - b.Y) - (d.X - b.X) * (c.Y - a.Y)) * 0.5f;
        _pixels += (long)(area * (w * h / boxArea));
        return true;
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 world, UIRect rect, UIColor color, ImageType type,
        FillMethod fillMethod, FillOrigin fillOrigin, float fillAmount, float slicedScale)
    {
        _pending.EndGroup();
        var col = ToColor(color);
        uint tex = Rlgl.GetTextureIdDefault();
        float tw = 1, th = 1, sx = 0, sy = 0, sw = 1, sh = 1;
        if (sprite is { IsSolid: true })
        {
            // plain colour: every corner samples the middle of the white sprite (the colour the renderer's own white
            // texture gives), so the quad joins the batch of the sprites around it
            if (sprite.Texture.IsUploaded)
            {
                tex = sprite.Texture.GpuId;
                tw = sprite.Texture.Width; th = sprite.Texture.Height;
                sx = sprite.X + sprite.Width * 0.5f; sy = sprite.Y + sprite.Height * 0.5f; sw = sh = 0;
            }
            sprite = null;
        }
        if (sprite is not null && sprite.Texture.IsUploaded)
        {
            tex = sprite.Texture.GpuId;
            tw = sprite.Texture.Width; th = sprite.Texture.Height;
            sx = sprite.X; sy = sprite.Y; sw = sprite.Width; sh = sprite.Height;
        }
        else if (sprite is not null) return;
        float U(float px) => px / tw;
        float V(float py) => py / th;

        if (type == ImageType.Filled && sprite is not null && sprite.HasBorder && fillMethod == FillMethod.Horizontal && fillAmount < 1f)
        {
            // a sliced bar fills by narrowing its frame, so its rounded ends keep their shape
            if (fillAmount <= 0f) return;
            float w = rect.Width * fillAmount;
            var part = fillOrigin == FillOrigin.LeftOrBottom ? rect with { Width = w } : rect with { X = rect.XMax - w, Width = w };
            DrawSprite(sprite, world, part, color, ImageType.Sliced, fillMethod, fillOrigin, 1f, slicedScale);
            return;
        }
        if (type == ImageType.Sliced && sprite is not null)
        {
            var b = sprite.Border;
            float k = slicedScale;
            float l = b.Left * k, r = b.Right * k, bo = b.Bottom * k, t = b.Top * k;
            // shrink the frame when the rect is smaller than it
            float fx = rect.Width < l + r ? rect.Width / MathF.Max(1e-3f, l + r) : 1f;
            float fy = rect.Height < bo + t ? rect.Height / MathF.Max(1e-3f, bo + t) : 1f;
            l *= fx; r *= fx; bo *= fy; t *= fy;
            Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
            Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
            Span<float> us = stackalloc float[] { U(sx), U(sx + b.Left), U(sx + sw - b.Right), U(sx + sw) };
            // texture rows go down: the rect's bottom is the sprite's bottom row
            Span<float> vs = stackalloc float[] { V(sy + sh), V(sy + sh - b.Bottom), V(sy + b.Top), V(sy) };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                    Quad(tex, world, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], col);
                }
            return;
        }

        float u0 = U(sx), u1 = U(sx + sw), v0 = V(sy), v1 = V(sy + sh);
        if (type != ImageType.Filled || fillAmount >= 1f)
        {
            Quad(tex, world, rect.X, rect.Y, rect.XMax, rect.YMax, u0, v0, u1, v1, col);
            return;
        }
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * fillAmount, du = (u1 - u0) * fillAmount;
                if (fillOrigin == FillOrigin.LeftOrBottom) Quad(tex, world, rect.X, rect.Y, rect.X + w, rect.YMax, u0, v0, u0 + du, v1, col);
                else Quad(tex, world, rect.XMax - w, rect.Y, rect.XMax, rect.YMax, u1 - du, v0, u1, v1, col);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * fillAmount, dv = (v1 - v0) * fillAmount;
                if (fillOrigin == FillOrigin.LeftOrBottom) Quad(tex, world, rect.X, rect.Y, rect.XMax, rect.Y + h, u0, v1 - dv, u1, v1, col);
                else Quad(tex, world, rect.X, rect.YMax - h, rect.XMax, rect.YMax, u0, v0, u1, v0 + dv, col);
                break;
            }
            default:
                Radial(tex, world, rect, u0, v0, u1, v1, fillAmount, fillOrigin == FillOrigin.RightOrTop, col);
                break;
        }
    }

    private void Radial(uint tex, Matrix3x2 world, UIRect rect, float u0, float v0, float u1, float v1, float amount, bool clockwise, Color col)
    {
        const int segments = 48;
        var c = rect.Center;
        float rx = rect.Width / 2, ry = rect.Height / 2;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        float total = amount * MathF.Tau;
        Vector2 Point(float a) => new(c.X + MathF.Sin(a) * rx * 1.42f, c.Y + MathF.Cos(a) * ry * 1.42f);
        // counted as its rect filled in the share of the turn
        var r0 = ToScreen(new Vector2(rect.X, rect.YMax), world);
        var r1 = ToScreen(new Vector2(rect.X, rect.Y), world);
        var r2 = ToScreen(new Vector2(rect.XMax, rect.Y), world);
        var r3 = ToScreen(new Vector2(rect.XMax, rect.YMax), world);
        long before = _pixels;
        if (!Count(r0, r1, r2, r3)) return;
        _pixels = before + (long)((_pixels - before) * amount);
        _quads += n - 1; // one a segment
        uint packed = QuadBatcher.Pack(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = total * i / n, a1 = total * (i + 1) / n;
            if (!clockwise) { a0 = -a0; a1 = -a1; }
            var p0 = Clamp(Point(a0));
            var p1 = Clamp(Point(a1));
            // a triangle as a quad whose last corner repeats the third: its second half covers nothing
            var s1 = ToScreen(p1, world);
            _pending.Add(tex, ToScreen(c, world), ToScreen(p0, world), s1, s1, Uv(c), Uv(p0), Uv(p1), Uv(p1), packed);
        }

        Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, rect.X, rect.XMax), Math.Clamp(p.Y, rect.Y, rect.YMax));
        Vector2 Uv(Vector2 p)
        {
            float tu = (p.X - rect.X) / rect.Width, tv = (p.Y - rect.Y) / rect.Height;
            return new Vector2(u0 + (u1 - u0) * tu, v1 + (v0 - v1) * tv);
        }
    }

    public void DrawTexture(UITexture texture, in Matrix3x2 world, UIRect rect, UIRect uv, UIColor color)
    {
        if (!texture.IsUploaded) return;
        _pending.EndGroup();
        Quad(texture.GpuId, world, rect.X, rect.Y, rect.XMax, rect.YMax, uv.X, uv.Y, uv.XMax, uv.YMax, ToColor(color));
    }

    public void DrawText(UIFont font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, UIColor color, TextStyle? style, float alpha)
    {
        if (font is not RaylibFont rf) return;
        float worldScale = new Vector2(world.M11, world.M12).Length();
        int s = rf.PickSize(size * worldScale * _scale);
        if (style?.Shadow is { } shadow)
        {
            float off = size * style.ShadowOffset;
            Glyphs(rf, s, text, world, topLeft + new Vector2(off * 0.3f, -off), size, ToColor(shadow.WithAlpha(shadow.A * alpha)));
        }
        if (style?.Outline is { } outline && style.OutlineWidth > 0)
            OutlineGlyphs(rf, s, text, world, topLeft, size, style.OutlineWidth, ToColor(outline.WithAlpha(outline.A * alpha)));
        Glyphs(rf, s, text, world, topLeft, size, ToColor(color));
    }

    private void Glyphs(RaylibFont rf, int s, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, Color col)
    {
        _pending.EndGroup();
        var f = rf[s];
        float k = size / f.BaseSize;
        float pad = f.GlyphPadding;
        float tw = f.Texture.Width, th = f.Texture.Height;
        uint tex = f.Texture.Id;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (!rf.TryGlyph(s, cp, out var g, out var rec)) { x += size * 0.5f; continue; }
            if (cp != ' ' && cp != '\t')
            {
                float gx = x + (g.OffsetX - pad) * k;
                float gyTop = topLeft.Y - (g.OffsetY - pad) * k;
                float gw = (rec.Width + 2 * pad) * k, gh = (rec.Height + 2 * pad) * k;
                Quad(tex, world, gx, gyTop - gh, gx + gw, gyTop,
                    (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, col);
            }
            x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * k;
        }
    }

    /// <summary>
    /// The outline under a run of text: each glyph's baked outline in one quad, or, for a glyph not baked
    /// yet, eight copies of the glyph shifted around it.
    /// </summary>
    private void OutlineGlyphs(RaylibFont rf, int s, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, float width, Color col)
    {
        _pending.EndGroup();
        var f = rf[s];
        float k = size / f.BaseSize;
        float pad = f.GlyphPadding;
        float w = size * width;
        var atlas = rf.Outline(s, width * f.BaseSize);
        float m = atlas.Margin;
        float aw = atlas.Width, ah = atlas.Height;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (!rf.TryGlyph(s, cp, out var g, out var rec, out int index)) { x += size * 0.5f; continue; }
            if (cp != ' ' && cp != '\t')
            {
                if (atlas.TryGet(index, out var cell))
                {
                    float gx = x + (g.OffsetX - pad - m) * k;
                    float gyTop = topLeft.Y - (g.OffsetY - pad - m) * k;
                    Quad(atlas.TextureId, world, gx, gyTop - cell.Height * k, gx + cell.Width * k, gyTop,
                        cell.X / aw, cell.Y / ah, (cell.X + cell.Width) / aw, (cell.Y + cell.Height) / ah, col);
                }
                else
                {
                    for (int step = 0; step < GlyphOutline.Steps; step++)
                    {
                        float a = MathF.Tau * step / GlyphOutline.Steps;
                        float gx = x + MathF.Cos(a) * w + (g.OffsetX - pad) * k;
                        float gyTop = topLeft.Y + MathF.Sin(a) * w - (g.OffsetY - pad) * k;
                        float gw = (rec.Width + 2 * pad) * k, gh = (rec.Height + 2 * pad) * k;
                        Quad(f.Texture.Id, world, gx, gyTop - gh, gx + gw, gyTop,
                            (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, col);
                    }
                }
            }
            x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * k;
        }
    }

    /// <summary>Call once a frame before the first canvas: bakes and uploads the outlines text asked for in the last frame.</summary>
    public static void BeginFrame() => RaylibFont.UpdateOutlines();

    public void PushClip(UIRect canvasBounds)
    {
        Flush();
        _clips.Push(canvasBounds);
        Apply(canvasBounds);
    }

    public void PopClip()
    {
        Flush();
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else
        {
            Raylib.EndScissorMode();
            NoClip();
        }
    }

    private void NoClip()
    {
        _clipX0 = _clipY0 = 0;
        _clipX1 = _screenW;
        _clipY1 = _screenH;
    }

    private void Apply(UIRect r)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Floor(r.X * _scale);
        int y = (int)MathF.Floor(_screenH - r.YMax * _scale);
        int w = (int)MathF.Ceiling(r.Width * _scale);
        int h = (int)MathF.Ceiling(r.Height * _scale);
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        _clipX0 = MathF.Max(0, x);
        _clipY0 = MathF.Max(0, y);
        _clipX1 = MathF.Min(_screenW, x + Math.Max(0, w));
        _clipY1 = MathF.Min(_screenH, y + Math.Max(0, h));
    }
}
