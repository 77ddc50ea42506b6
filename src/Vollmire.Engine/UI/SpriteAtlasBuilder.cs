using System.Collections.Concurrent;

namespace Vollmire.Engine.UI;

/// <summary>
/// Packs procedurally painted sprites into one texture. Each entry has a pixel size, an optional
/// nine-slice border (pixels) and a painter callback that draws into its cell (design square 0..100
/// across the cell's width). <see cref="Build"/> paints everything on the CPU; on a window the result
/// is uploaded once as a GPU texture.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    private readonly List<(string Name, int W, int H, UIEdges Border, Action<IconPainter>? Paint)> _entries = new();
    private const int Padding = 6;

    public SpriteAtlasBuilder(string name, int width = 2048)
    {
        Name = name;
        AtlasWidth = width;
    }

    public string Name { get; }
    public int AtlasWidth { get; }
    public int Count => _entries.Count;

    /// <summary>A plain white sprite for flat colours (the renderer draws it without sampling).</summary>
    public SpriteAtlasBuilder AddSolid(string name) => AddEntry(name, 16, 16, null, new UIEdges(4, 4, 4, 4));

    public SpriteAtlasBuilder Add(string name, int width, int height, Action<IconPainter> paint, UIEdges border = default) =>
        AddEntry(name, width, height, paint, border);

    private SpriteAtlasBuilder AddEntry(string name, int width, int height, Action<IconPainter>? paint, UIEdges border)
    {
        if (_entries.Exists(e => e.Name == name)) throw new InvalidOperationException($"Sprite '{name}' is added twice.");
        _entries.Add((name, width, height, border, paint));
        return this;
    }

    /// <param name="Pixels">The painting, RGBA, top row first: the texture's size, or half of it each way (see <see cref="Halved"/>).</param>
    public sealed record Result(UITexture Texture, SpriteLibrary Sprites, byte[] Pixels)
    {
        /// <summary>True when <see cref="Pixels"/> is the painting at half the texture's size each way (for a window that draws it there).</summary>
        public bool Halved => Pixels.Length != 0 && Pixels.Length == HalfBytes(Texture.Width, Texture.Height);

        /// <summary>True when the pixels were painted by this build (not taken from a kept painting, nor left out).</summary>
        public bool Painted { get; init; }


        /// <summary>Uploads a CPU painting as the GPU texture (window only, main thread).</summary>
        public void Upload()
        {
            if (Halved) RaylibUIRenderer.UploadHalf(Texture, Pixels);
            else RaylibUIRenderer.Upload(Texture, Pixels);
        }
    }

    /// <summary>Packs (shelves, tallest first) and paints; uploads when a GPU is available.</summary>
    public Result Build(bool upload) => Build(upload, painted: null);

    /// <summary>
    /// As <see cref="Build(bool)"/>; <paramref name="painted"/>, when it has the packed atlas's size or half of it
    /// each way, is taken as the painting of this same set of sprites (kept from an earlier run) and nothing is
    /// painted. Else the painting is made at half the size each way with <paramref name="half"/> (for a window that
    /// draws the atlas there: the full-size painting never exists), whole without; never uploaded then.
    /// </summary>
    public Result Build(bool upload, byte[]? painted, bool half = false) => Pack(upload, painted, paint: true, half);

    /// <summary>The packing alone: every sprite's rectangle, and no pixels (where nothing is drawn).</summary>
    public Result Layout() => Pack(upload: false, painted: null, paint: false);

    private static int HalfBytes(int width, int height) => width / 2 * (height / 2) * 4;

    /// <summary>
    /// Sprites start on even pixels, so that the atlas halved two pixels by two (for a window showing the interface
    /// at half its size or less, see <see cref="IUIGraphics.UploadAtDrawnSize"/>) keeps every sprite's pixels its own.
    /// </summary>
    private static int Even(int v) => (v + 1) & ~1;

    private Result Pack(bool upload, byte[]? painted, bool paint, bool half = false)
    {
        var order = Enumerable.Range(0, _entries.Count).OrderByDescending(i => _entries[i].H).ThenBy(i => i).ToList();
        var pos = new (int X, int Y)[_entries.Count];
        int x = Padding, y = Padding, shelf = 0;
        foreach (var i in order)
        {
            var e = _entries[i];
            if (e.W + 2 * Padding > AtlasWidth) throw new InvalidOperationException($"Sprite '{e.Name}' is wider than the atlas.");
            if (x + e.W + Padding > AtlasWidth) { x = Padding; y = Even(y + shelf + Padding); shelf = 0; }
            pos[i] = (x, y);
            x = Even(x + e.W + Padding);
            shelf = Math.Max(shelf, e.H);
        }
        // as tall as the shelves need (rounded up to whole blocks of 64 rows): a power of two would leave
        // up to half of the texture empty, and every empty row costs painting, converting and uploading
        int height = (y + shelf + Padding + 63) / 64 * 64;

        var texture = new UITexture(AtlasWidth, height, Name);
        var library = new SpriteLibrary();
        // the width is even and the height a whole number of 64 rows: the half painting has no odd edge
        var fits = painted is not null && (painted.Length == AtlasWidth * height * 4 || (AtlasWidth % 2 == 0 && painted.Length == HalfBytes(AtlasWidth, height)));
        var pixels = !paint ? [] : fits ? painted! : Paint(pos, height, half && AtlasWidth % 2 == 0);
        if (upload && pixels.Length != AtlasWidth * height * 4) upload = false; // a half painting is the window's to upload
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            library.Add(new Sprite(e.Name, texture, pos[i].X, pos[i].Y, e.W, e.H, e.Border) { IsSolid = e.Paint is null });
        }
        if (upload) RaylibUIRenderer.Upload(texture, pixels);
        return new Result(texture, library, pixels) { Painted = paint && !fits };
    }

    private byte[] Paint((int X, int Y)[] pos, int height, bool half)
    {
        // each cell is painted in a float buffer of its own size and written into the atlas at once: a float
        // buffer of the whole atlas would be four times the atlas's bytes (cells never overlap, so they run in
        // parallel). The workers share their buffers, taking the largest cells first, so a buffer is made for
        // each worker running at once instead of one per cell (a hundred megabytes of short-lived arrays otherwise).
        // Sprites start on even pixels with clear padding between them, so each cell halves into blocks of its
        // own: painted at half size, the atlas is the whole painting halved, without the whole painting.
        var atlas = half ? new byte[HalfBytes(AtlasWidth, height)] : new byte[AtlasWidth * height * 4];
        var bySize = Enumerable.Range(0, _entries.Count).OrderByDescending(i => _entries[i].W * _entries[i].H).ThenBy(i => i).ToArray();
        var buffers = new ConcurrentBag<float[]>();
        Parallel.ForEach(Partitioner.Create(bySize, EnumerablePartitionerOptions.NoBuffering),
            () => buffers.TryTake(out var kept) ? kept : [],
            (i, _, buffer) =>
            {
                var e = _entries[i];
                if (buffer.Length < IconPainter.BufferLength(e.W, e.H)) buffer = new float[IconPainter.BufferLength(e.W, e.H)];
                var cell = new IconPainter(e.W, e.H, buffer);
                cell.BeginCell(0, 0, e.W, e.H);
                try
                {
                    if (e.Paint is null) cell.Fill(IconPainter.Box(50, 50, 50, 50), UIColor.White);
                    else e.Paint(cell);
                }
                catch (Exception ex) { Logging.Log.Exception(ex, $"Painting sprite '{e.Name}'"); }
                if (half) cell.CopyRgbaHalvedInto(atlas, AtlasWidth / 2, pos[i].X, pos[i].Y);
                else cell.CopyRgbaInto(atlas, AtlasWidth, pos[i].X, pos[i].Y);
                return buffer;
            },
            buffers.Add);
        // the bag keeps what it holds in each worker thread's own slot until a finaliser frees them: emptied here,
        // the buffers go back at the next collection instead of the one after it
        buffers.Clear();
        return atlas;
    }
}
