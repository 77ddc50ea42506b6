using System.Text;

namespace Vollmire.Engine.UI;

/// <summary>One drawable piece of laid-out text: a run of characters or an inline sprite.</summary>
public readonly record struct TextPiece(ReadOnlyMemory<char> Text, int Line, float X, float Width, UIColor? Color, int SpriteIndex);

/// <summary>Breaks rich runs into lines at a width (word wrap, long words broken by character).</summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = new();
    private readonly List<float> _lineWidths = new();
    private readonly StringBuilder _text = new();

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public IReadOnlyList<float> LineWidths => _lineWidths;
    public int LineCount => _lineWidths.Count;
    public float Size { get; private set; }
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => LineCount * LineHeight;

    /// <summary>Width of an inline sprite relative to the font size.</summary>
    public const float SpriteAdvance = 1.1f;

    /// <param name="maxWidth">Wrap width; <see cref="float.PositiveInfinity"/> for a single unwrapped line per paragraph.</param>
    public void Build(IReadOnlyList<RichRun> runs, UIFont font, float size, float maxWidth, float lineSpacing = 1f)
    {
        _pieces.Clear();
        _lineWidths.Clear();
        Size = size;
        LineHeight = font.LineHeight(size) * lineSpacing;
        int line = 0;
        float x = 0;
        var sb = _text;
        sb.Clear();
        float pieceX = 0;
        UIColor? pieceColor = null;
        // where the piece's characters come from while they are one stretch of one run's text (the run's index, or -1)
        int pieceSource = -1;
        int pieceStart = 0, pieceEnd = 0;

        void FlushPiece()
        {
            if (sb.Length == 0) return;
            // a piece that is one stretch of a run (a number, a word, a line) is that stretch of the label's own text
            var text = pieceSource >= 0 ? runs[pieceSource].Text[pieceStart..pieceEnd] : sb.ToString().AsMemory();
            _pieces.Add(new TextPiece(text, line, pieceX, x - pieceX, pieceColor, -1));
            sb.Clear();
            pieceSource = -1;
        }

        bool lineWrapped = false;

        void NewLine(bool wrapped = false)
        {
            lineWrapped = wrapped;
            FlushPiece();
            // trailing spaces do not count towards the line's width
            float w = x;
            for (int i = _pieces.Count - 1; i >= 0 && _pieces[i].Line == line; i--)
            {
                var p = _pieces[i];
                if (p.SpriteIndex >= 0) break;
                var trimmed = p.Text.Span.TrimEnd(' ');
                if (trimmed.Length == p.Text.Length) break;
                w = p.X + font.Measure(trimmed, size);
                if (trimmed.Length > 0) break;
            }
            _lineWidths.Add(w);
            line++;
            x = 0;
            pieceX = 0;
        }

        void Append(int source, ReadOnlySpan<char> chars, int start, int length, float width, UIColor? color)
        {
            if (sb.Length > 0 && color != pieceColor) FlushPiece();
            if (sb.Length == 0)
            {
                pieceX = x;
                pieceColor = color;
                pieceSource = source;
                pieceStart = start;
                pieceEnd = start;
            }
            if (source != pieceSource || start != pieceEnd) pieceSource = -1;
            else pieceEnd = start + length;
            sb.Append(chars.Slice(start, length));
            x += width;
        }

        // by index: a foreach over the interface would box the list's enumerator on every re-layout
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                float w = size * SpriteAdvance;
                if (x > 0 && x + w > maxWidth) NewLine(true);
                FlushPiece();
                _pieces.Add(new TextPiece(ReadOnlyMemory<char>.Empty, line, x, w, run.Color, run.SpriteIndex));
                x += w;
                pieceX = x;
                continue;
            }
            var text = run.Text.Span;
            int i = 0;
            while (i < text.Length)
            {
                char ch = text[i];
                if (ch == '\n') { NewLine(); i++; continue; }
                if (ch == '\r') { i++; continue; }
                if (ch == ' ')
                {
                    float sw = font.Advance(' ', size);
                    if (x == 0 && lineWrapped && sb.Length == 0) { i++; continue; }
                    Append(r, text, i, 1, sw, run.Color);
                    i++;
                    continue;
                }
                int end = i;
                while (end < text.Length && text[end] != ' ' && text[end] != '\n' && text[end] != '\r') end++;
                var word = text[i..end];
                float ww = font.Measure(word, size);
                if (x > 0 && x + ww > maxWidth) NewLine(true);
                if (ww > maxWidth)
                {
                    // a word longer than the line is broken between characters
                    for (int c = i; c < end; c++)
                    {
                        float cw = font.Advance(text[c], size);
                        if (x > 0 && x + cw > maxWidth) NewLine(true);
                        Append(r, text, c, 1, cw, run.Color);
                    }
                }
                else Append(r, text, i, end - i, ww, run.Color);
                i = end;
            }
        }
        NewLine();
        Width = 0;
        foreach (var w in _lineWidths) Width = MathF.Max(Width, w);
    }
}
