using System.Numerics;

namespace Vollmire.Engine.UI;

/// <summary>A signed distance (negative inside) at a point of the 0..100 design square, y down.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>A colour at a point of the design square.</summary>
public delegate UIColor Paint(Vector2 p);

/// <summary>
/// Paints vector shapes into an RGBA pixel buffer with anti-aliased edges: layered fills, gradients,
/// outlines, soft shadows and gloss. Each cell is addressed in a 0..100 design square (y down),
/// so icons are resolution independent. Pure CPU: works headless.
/// </summary>
public sealed class IconPainter
{
    private readonly float[] _px; // premultiplied RGBA
    private int _ox, _oy, _cw, _ch;
    private float _unit = 1f; // pixels per design unit

    public IconPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Paints into <paramref name="buffer"/> (at least four floats a pixel; its first pixels are cleared), so one buffer serves many cells.</summary>
    public IconPainter(int width, int height, float[] buffer)
    {
        if (buffer.Length < width * height * 4) throw new ArgumentException("The buffer is smaller than the cell.", nameof(buffer));
        Width = width;
        Height = height;
        _px = buffer;
        Array.Clear(buffer, 0, width * height * 4);
    }

    /// <summary>Floats a buffer for a cell of this size needs.</summary>
    public static int BufferLength(int width, int height) => width * height * 4;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Selects the pixel rectangle the next layers paint into; design units span its width.</summary>
    public void BeginCell(int x, int y, int w, int h)
    {
        _ox = x; _oy = y; _cw = w; _ch = h;
        _unit = w / 100f;
    }

    /// <summary>Height of the current cell in design units (100 for a square cell).</summary>
    public float CellHeight => _ch / _unit;

    public void Layer(Sdf shape, Paint paint, float softness = 0f)
    {
        float aa = 0.5f / _unit; // half a pixel in design units
        float soft = MathF.Max(aa, softness);
        // The shapes are distance bounds that change by at most one unit per unit moved, so one sample at a
        // tile's centre tells whether the whole tile lies outside the edge band (nothing to paint) or inside it
        // (fully covered): only tiles that the edge crosses need the shape at every pixel.
        float reach = Tile * 0.7072f / _unit + Slack;
        for (int ty = 0; ty < _ch; ty += Tile)
        {
            int th = Math.Min(Tile, _ch - ty);
            for (int tx = 0; tx < _cw; tx += Tile)
            {
                int tw = Math.Min(Tile, _cw - tx);
                float dc = shape(new Vector2((tx + tw * 0.5f) / _unit, (ty + th * 0.5f) / _unit));
                if (dc - reach >= soft) continue;
                PaintTile(shape, paint, softness, soft, tx, ty, tw, th, inside: dc + reach <= -soft);
            }
        }
    }

    private const int Tile = 8;
    private const float Slack = 1e-3f; // rounding margin, in design units

    private void PaintTile(Sdf shape, Paint paint, float softness, float soft, int tx, int ty, int tw, int th, bool inside)
    {
        for (int py = ty; py < ty + th; py++)
        {
            int row = (_oy + py) * Width;
            for (int px = tx; px < tx + tw; px++)
            {
                var p = new Vector2((px + 0.5f) / _unit, (py + 0.5f) / _unit);
                float cov = 1f;
                if (!inside)
                {
                    float d = shape(p);
                    if (d >= soft) continue;
                    cov = d <= -soft ? 1f : 0.5f - d / (2f * soft);
                    if (softness > 0) cov = cov * cov * (3 - 2 * cov);
                }
                var c = paint(p);
                float a = c.A * cov;
                if (a <= 0) continue;
                int i = (row + _ox + px) * 4;
                float inv = 1f - a;
                _px[i] = c.R * a + _px[i] * inv;
                _px[i + 1] = c.G * a + _px[i + 1] * inv;
                _px[i + 2] = c.B * a + _px[i + 2] * inv;
                _px[i + 3] = a + _px[i + 3] * inv;
            }
        }
    }

    public void Fill(Sdf shape, UIColor color) => Layer(shape, Solid(color));

    /// <summary>
    /// The standard glossy look: a soft drop shadow, a dark outline, a vertical gradient body,
    /// a bright rim just inside the top and a gloss over the upper part.
    /// </summary>
    public void Glossy(Sdf shape, UIColor top, UIColor bottom, UIColor outline, float outlineWidth = 3.5f,
        float y0 = 10, float y1 = 90, bool gloss = true, bool shadow = true)
    {
        if (shadow) Layer(Move(Expand(shape, outlineWidth), 0, 3.2f), Solid(new UIColor(0, 0, 0, 0.35f)), 2.5f);
        Layer(Expand(shape, outlineWidth), Solid(outline));
        Layer(shape, VGradient(top, bottom, y0, y1));
        // a darker lip along the bottom edge gives the shape some depth
        Layer(Sub(shape, Move(shape, 0, -2.6f)), Solid(Shade(bottom, 0.72f).WithAlpha(0.85f)));
        if (!gloss) return;
        float mid = y0 + (y1 - y0) * 0.46f;
        Layer(Inter(Expand(shape, -2.2f), HalfPlaneAbove(mid)), VGradient(new UIColor(1, 1, 1, 0.42f), new UIColor(1, 1, 1, 0.08f), y0, mid));
    }

    /// <summary>Turns the current cell grey (locked and unaffordable looks), keeping its lightness.</summary>
    public void DesaturateCell(float keep = 0.1f)
    {
        for (int py = 0; py < _ch; py++)
            for (int px = 0; px < _cw; px++)
            {
                int i = ((_oy + py) * Width + _ox + px) * 4;
                float l = _px[i] * 0.3f + _px[i + 1] * 0.59f + _px[i + 2] * 0.11f;
                for (int k = 0; k < 3; k++) _px[i + k] = l + (_px[i + k] - l) * keep;
            }
    }

    /// <summary>The buffer as 8-bit RGBA, straight alpha, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>As <see cref="ToRgba"/>, written into <paramref name="target"/> (<paramref name="targetWidth"/> pixels a row) with this buffer's top left at (x, y).</summary>
    public void CopyRgbaInto(byte[] target, int targetWidth, int x, int y)
    {
        for (int row = 0; row < Height; row++)
        {
            int from = row * Width * 4, to = ((y + row) * targetWidth + x) * 4;
            for (int i = 0; i < Width * 4; i += 4)
            {
                float a = _px[from + i + 3];
                float inv = a > 1e-5f ? 1f / a : 0f;
                target[to + i] = ToByte(_px[from + i] * inv);
                target[to + i + 1] = ToByte(_px[from + i + 1] * inv);
                target[to + i + 2] = ToByte(_px[from + i + 2] * inv);
                target[to + i + 3] = ToByte(a);
            }
        }
    }

    /// <summary>
    /// As <see cref="CopyRgbaInto"/> at half the size: with this buffer's top left at the even (x, y) of a full-size
    /// image, each pixel of <paramref name="target"/> (the half-size image, <paramref name="targetWidth"/> pixels a row)
    /// the cell covers gets the rounded mean of the four full-size pixels it stands for, those past the cell's edge
    /// clear: the same bytes as painting at full size and halving the whole image (<see cref="MipChain.Halve"/>)
    /// while no two cells share a two-by-two block.
    /// </summary>
    public void CopyRgbaHalvedInto(byte[] target, int targetWidth, int x, int y)
    {
        if ((x | y) % 2 != 0) throw new ArgumentException($"A halved cell starts on even pixels, not at ({x}, {y}).");
        int hw = (Width + 1) / 2, hh = (Height + 1) / 2;
        Span<int> sum = stackalloc int[4];
        for (int hy = 0; hy < hh; hy++)
        {
            int to = ((y / 2 + hy) * targetWidth + x / 2) * 4;
            for (int hx = 0; hx < hw; hx++, to += 4)
            {
                sum.Clear();
                for (int dy = 0; dy < 2; dy++)
                {
                    int py = 2 * hy + dy;
                    if (py >= Height) break;
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int px = 2 * hx + dx;
                        if (px >= Width) break;
                        int i = (py * Width + px) * 4;
                        float a = _px[i + 3];
                        float inv = a > 1e-5f ? 1f / a : 0f;
                        sum[0] += ToByte(_px[i] * inv);
                        sum[1] += ToByte(_px[i + 1] * inv);
                        sum[2] += ToByte(_px[i + 2] * inv);
                        sum[3] += ToByte(a);
                    }
                }
                for (int k = 0; k < 4; k++) target[to + k] = (byte)((sum[k] + 2) >> 2);
            }
        }
    }

    /// <summary>The straight colour of one pixel.</summary>
    public UIColor ColorAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        if (a <= 1e-5f) return UIColor.Clear;
        return new UIColor(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Alpha of one pixel (tests and layout checks).</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- paints ----
    public static Paint Solid(UIColor c) => _ => c;

    public static Paint VGradient(UIColor top, UIColor bottom, float y0, float y1) =>
        p => UIColor.Lerp(top, bottom, Math.Clamp((p.Y - y0) / MathF.Max(1e-3f, y1 - y0), 0f, 1f));

    public static Paint Radial(UIColor center, UIColor edge, Vector2 c, float r) =>
        p => UIColor.Lerp(center, edge, Math.Clamp(Vector2.Distance(p, c) / r, 0f, 1f));

    public static UIColor Shade(UIColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static UIColor Tint(UIColor c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
    public static UIColor Hex(string hex) => UIColor.FromHex(hex);

    // ---- shapes ----
    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        float k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0) => p =>
    {
        float qx = MathF.Abs(p.X - cx) - hw + r, qy = MathF.Abs(p.Y - cy) - hh + r;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A thick stroke through points (round joins and caps).</summary>
    public static Sdf Stroke(float r, params float[] xy)
    {
        Sdf? s = null;
        for (int i = 0; i + 3 < xy.Length; i += 2)
        {
            var seg = Capsule(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], r);
            s = s is null ? seg : Union(s, seg);
        }
        return s ?? Circle(xy[0], xy[1], r);
    }

    public static Sdf Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            xy[i * 2] = cx + MathF.Cos(a) * r;
            xy[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return Polygon(xy);
    }

    /// <summary>A cog: a disc whose radius alternates between teeth and gaps.</summary>
    public static Sdf Gear(float cx, float cy, float outer, float inner, int teeth)
    {
        var xy = new List<float>();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = MathF.Tau * i / teeth;
            float step = MathF.Tau / teeth;
            foreach (var (f, r) in new[] { (0.0f, inner), (0.12f, outer), (0.43f, outer), (0.55f, inner) })
            {
                float a = a0 + step * f;
                xy.Add(cx + MathF.Cos(a) * r);
                xy.Add(cy + MathF.Sin(a) * r);
            }
        }
        var poly = Polygon(xy.ToArray());
        return p => poly(p) - 1.5f;
    }

    public static Sdf Union(Sdf a, Sdf b) => p => MathF.Min(a(p), b(p));
    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };
    public static Sdf Inter(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Sub(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf Expand(Sdf a, float w) => p => a(p) - w;
    public static Sdf Move(Sdf a, float dx, float dy) => p => a(p - new Vector2(dx, dy));
    public static Sdf Ring(Sdf a, float w) => p => MathF.Abs(a(p)) - w;
    public static Sdf HalfPlaneAbove(float y) => p => p.Y - y;
    public static Sdf HalfPlaneBelow(float y) => p => y - p.Y;
    public static Sdf HalfPlaneLeft(float x) => p => p.X - x;

    public static Sdf Rotate(Sdf a, float cx, float cy, float degrees)
    {
        float r = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return a(new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos));
        };
    }

    public static Sdf Scale(Sdf a, float cx, float cy, float k) =>
        p => a(new Vector2(cx + (p.X - cx) / k, cy + (p.Y - cy) / k)) * k;

    /// <summary>Bold rounded characters drawn as strokes in a box (digits, 'x', '+', '!', '?', 'i').</summary>
    public static Sdf Glyph(char ch, float x, float y, float w, float h, float r)
    {
        float X(float f) => x + w * f;
        float Y(float f) => y + h * f;
        return ch switch
        {
            '0' => Ring(Ellipse(X(0.5f), Y(0.5f), w * 0.36f, h * 0.42f), r),
            '1' => Union(Stroke(r, X(0.3f), Y(0.22f), X(0.55f), Y(0.08f), X(0.55f), Y(0.92f))),
            '2' => Stroke(r, X(0.18f), Y(0.28f), X(0.32f), Y(0.1f), X(0.62f), Y(0.08f), X(0.8f), Y(0.25f), X(0.74f), Y(0.45f), X(0.2f), Y(0.92f), X(0.84f), Y(0.92f)),
            '3' => Stroke(r, X(0.2f), Y(0.14f), X(0.6f), Y(0.08f), X(0.8f), Y(0.26f), X(0.5f), Y(0.47f), X(0.82f), Y(0.68f), X(0.62f), Y(0.92f), X(0.18f), Y(0.86f)),
            '4' => Union(Stroke(r, X(0.66f), Y(0.92f), X(0.66f), Y(0.08f), X(0.16f), Y(0.66f), X(0.86f), Y(0.66f))),
            '5' => Stroke(r, X(0.8f), Y(0.08f), X(0.26f), Y(0.08f), X(0.22f), Y(0.44f), X(0.62f), Y(0.4f), X(0.82f), Y(0.62f), X(0.64f), Y(0.9f), X(0.18f), Y(0.86f)),
            '6' => Union(Ring(Ellipse(X(0.5f), Y(0.65f), w * 0.3f, h * 0.26f), r), Stroke(r, X(0.72f), Y(0.1f), X(0.36f), Y(0.2f), X(0.22f), Y(0.62f))),
            '8' => Union(Ring(Ellipse(X(0.5f), Y(0.28f), w * 0.24f, h * 0.19f), r), Ring(Ellipse(X(0.5f), Y(0.7f), w * 0.3f, h * 0.22f), r)),
            '9' => Union(Ring(Ellipse(X(0.5f), Y(0.35f), w * 0.3f, h * 0.26f), r), Stroke(r, X(0.78f), Y(0.38f), X(0.64f), Y(0.8f), X(0.28f), Y(0.9f))),
            '7' => Stroke(r, X(0.16f), Y(0.08f), X(0.84f), Y(0.08f), X(0.4f), Y(0.92f)),
            'x' => Union(Stroke(r, X(0.15f), Y(0.35f), X(0.85f), Y(0.92f)), Stroke(r, X(0.85f), Y(0.35f), X(0.15f), Y(0.92f))),
            'X' => Union(Stroke(r, X(0.15f), Y(0.15f), X(0.85f), Y(0.85f)), Stroke(r, X(0.85f), Y(0.15f), X(0.15f), Y(0.85f))),
            '+' => Union(Stroke(r, X(0.5f), Y(0.12f), X(0.5f), Y(0.88f)), Stroke(r, X(0.12f), Y(0.5f), X(0.88f), Y(0.5f))),
            '!' => Union(Stroke(r, X(0.5f), Y(0.1f), X(0.5f), Y(0.62f)), Circle(X(0.5f), Y(0.88f), r * 1.1f)),
            'i' => Union(Stroke(r, X(0.5f), Y(0.42f), X(0.5f), Y(0.9f)), Circle(X(0.5f), Y(0.16f), r * 1.1f)),
            '?' => Union(Stroke(r, X(0.22f), Y(0.26f), X(0.4f), Y(0.08f), X(0.7f), Y(0.1f), X(0.78f), Y(0.3f), X(0.5f), Y(0.5f), X(0.5f), Y(0.64f)), Circle(X(0.5f), Y(0.88f), r * 1.1f)),
            _ => Box(X(0.5f), Y(0.5f), w * 0.3f, h * 0.4f, r),
        };
    }

    /// <summary>A word of stroke glyphs laid out left to right.</summary>
    public static Sdf Text(string text, float x, float y, float glyphW, float glyphH, float r, float spacing = 0.82f)
    {
        Sdf? s = null;
        for (int i = 0; i < text.Length; i++)
        {
            float gw = text[i] == 'x' ? glyphW * 0.85f : text[i] == '1' ? glyphW * 0.7f : glyphW;
            var g = Glyph(text[i], x, y, gw, glyphH, r);
            s = s is null ? g : Union(s, g);
            x += gw * spacing;
        }
        return s ?? Circle(x, y, 0);
    }

    public static float TextWidth(string text, float glyphW, float spacing = 0.82f)
    {
        float w = 0;
        foreach (var ch in text) w += (ch == 'x' ? glyphW * 0.85f : ch == '1' ? glyphW * 0.7f : glyphW) * spacing;
        return w + glyphW * (1 - spacing);
    }
}
