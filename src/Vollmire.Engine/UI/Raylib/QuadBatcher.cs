using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.UI;

/// <summary>
/// The interface's quads between two changes of scissor, collected and handed to the GPU in as few texture batches
/// as the picture allows. Quads come in groups of one texture (a sprite, one pass of a text run); a group moves back
/// into an earlier batch of its texture when nothing drawn between them overlaps it. Only quads that share no
/// pixel change their order, so the picture is the same, pixel for pixel, in fewer draw calls: a window's tiles,
/// their labels' outlines and faces each become one batch instead of turning textures at every label.
/// The buffers only grow; a steady frame allocates nothing.
/// </summary>
internal sealed class QuadBatcher
{
    private const int RlQuads = 0x0007;
    /// <summary>How many batches of other textures a group may move back past.</summary>
    private const int MaxLookBack = 32;
    /// <summary>Groups of a batch tested one by one; a larger batch whose cells meet the group's counts as in the way.</summary>
    private const int MaxGroupsTested = 512;
    /// <summary>The window is cut into a grid of 16 by 16 cells: a batch keeps the cells its groups touch, for a quick first test.</summary>
    private const int GridSide = 16;
    private float _cellW = 1, _cellH = 1;

    // Room for 4096 quads in 2048 groups and 256 batches: a full wave's busiest frame (the damage numbers and
    // health bars of a crowd over the interface) fits without growing the buffers in play.
    private const int QuadRoom = 4096;
    private Vector2[] _positions = new Vector2[4 * QuadRoom];
    private Vector2[] _uvs = new Vector2[4 * QuadRoom];
    private uint[] _colors = new uint[QuadRoom]; // red in the low byte, alpha in the high one
    private int _quads;

    private Group[] _groups = new Group[2048];
    private int _groupCount;
    private bool _open;

    private Batch[] _batches = new Batch[256];
    private int _batchCount;

    private struct Group
    {
        public uint Texture;
        public int First, Count, Next;
        public Box Box;
    }

    private struct Batch
    {
        public uint Texture;
        public int First, Last, Groups;
        public Box Box;
        public Cells Cells;
    }

    /// <summary>Which of the grid's 256 cells something touches.</summary>
    private struct Cells
    {
        public ulong A, B, C, D;

        public readonly bool Meets(in Cells o) => ((A & o.A) | (B & o.B) | (C & o.C) | (D & o.D)) != 0;

        public void Add(in Cells o)
        {
            A |= o.A; B |= o.B; C |= o.C; D |= o.D;
        }

        public void Set(int cell)
        {
            ulong bit = 1UL << (cell & 63);
            switch (cell >> 6)
            {
                case 0: A |= bit; break;
                case 1: B |= bit; break;
                case 2: C |= bit; break;
                default: D |= bit; break;
            }
        }
    }

    private Cells CellsOf(in Box box)
    {
        int x0 = Math.Clamp((int)(box.X0 / _cellW), 0, GridSide - 1), x1 = Math.Clamp((int)(box.X1 / _cellW), 0, GridSide - 1);
        int y0 = Math.Clamp((int)(box.Y0 / _cellH), 0, GridSide - 1), y1 = Math.Clamp((int)(box.Y1 / _cellH), 0, GridSide - 1);
        var cells = new Cells();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                cells.Set(y * GridSide + x);
        return cells;
    }

    /// <summary>Window pixels a group's quads lie in.</summary>
    private struct Box
    {
        public float X0, Y0, X1, Y1;

        public static Box Of(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Box { X0 = min.X, Y0 = min.Y, X1 = max.X, Y1 = max.Y };
        }

        public readonly Box Union(in Box o) => new()
        {
            X0 = MathF.Min(X0, o.X0), Y0 = MathF.Min(Y0, o.Y0), X1 = MathF.Max(X1, o.X1), Y1 = MathF.Max(Y1, o.Y1),
        };

        /// <summary>Whether the two share a pixel: boxes that only touch cannot (a pixel is drawn when its centre is inside).</summary>
        public readonly bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    public int QuadCount => _quads;

    /// <summary>The next quad starts a new group (a new sprite or text pass).</summary>
    public void EndGroup() => _open = false;

    /// <summary>A colour as <see cref="Add"/> takes it.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    /// <summary>One quad in window pixels, corners in raylib's quad order, with its texture coordinates and colour (<see cref="Pack"/>).</summary>
    public void Add(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, uint color)
    {
        if (_quads == _colors.Length)
        {
            Array.Resize(ref _colors, _colors.Length * 2);
            Array.Resize(ref _positions, _colors.Length * 4);
            Array.Resize(ref _uvs, _colors.Length * 4);
        }
        var box = Box.Of(a, b, c, d);
        if (!_open || _groups[_groupCount - 1].Texture != texture)
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            _groups[_groupCount++] = new Group { Texture = texture, First = _quads, Count = 0, Next = -1, Box = box };
            _open = true;
        }
        ref var group = ref _groups[_groupCount - 1];
        group.Count++;
        group.Box = group.Box.Union(box);
        int v = _quads * 4;
        _positions[v] = a; _positions[v + 1] = b; _positions[v + 2] = c; _positions[v + 3] = d;
        _uvs[v] = ua; _uvs[v + 1] = ub; _uvs[v + 2] = uc; _uvs[v + 3] = ud;
        _colors[_quads++] = color;
    }

    /// <summary>Draws what was collected, batched, and starts afresh. Returns the batches drawn.</summary>
    /// <param name="width">The window's width in pixels (the grid of the overlap test spans it).</param>
    /// <param name="height">The window's height in pixels.</param>
    public int Submit(float width, float height)
    {
        Arrange(width, height);
        // what raylib holds from before draws first, and its batch starts on quads
        Rlgl.DrawRenderBatchActive();
        for (int bi = 0; bi < _batchCount; bi++)
        {
            ref var batch = ref _batches[bi];
            Rlgl.SetTexture(batch.Texture);
            Rlgl.Begin(RlQuads);
            for (int gi = batch.First; gi >= 0; gi = _groups[gi].Next)
            {
                ref var group = ref _groups[gi];
                for (int q = group.First, end = group.First + group.Count; q < end; q++)
                {
                    uint col = _colors[q];
                    Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                    for (int v = q * 4, vEnd = v + 4; v < vEnd; v++)
                    {
                        Rlgl.TexCoord2f(_uvs[v].X, _uvs[v].Y);
                        Rlgl.Vertex2f(_positions[v].X, _positions[v].Y);
                    }
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        int drawn = _batchCount;
        _quads = _groupCount = _batchCount = 0;
        _open = false;
        return drawn;
    }

    /// <summary>
    /// Puts every group into a batch: the earliest one of its texture with nothing overlapping the group after it,
    /// or a new one placed as early as nothing overlapping it comes before. The text of a window so goes in three
    /// batches (shadows, outlines, faces) however many labels it has, and the hero cards' portraits (a texture each)
    /// go before all of their labels.
    /// </summary>
    internal void Arrange(float width, float height)
    {
        _cellW = MathF.Max(1, width / GridSide);
        _cellH = MathF.Max(1, height / GridSide);
        _batchCount = 0;
        for (int gi = 0; gi < _groupCount; gi++)
        {
            ref var group = ref _groups[gi];
            group.Next = -1;
            var cells = CellsOf(group.Box);
            int target = -1, reach = _batchCount;
            // the earliest batch of its texture it can reach: back past every batch it does not overlap
            for (int bi = _batchCount - 1, steps = 0; bi >= 0 && steps <= MaxLookBack; bi--, steps++)
            {
                ref var batch = ref _batches[bi];
                if (batch.Texture == group.Texture) target = bi;
                if (InTheWay(batch, group.Box, cells)) break;
                reach = bi;
            }
            if (target >= 0)
            {
                ref var batch = ref _batches[target];
                _groups[batch.Last].Next = gi;
                batch.Last = gi;
                batch.Groups++;
                batch.Box = batch.Box.Union(group.Box);
                batch.Cells.Add(cells);
                continue;
            }
            // none: a batch of its own as early as it can go, where what comes after it may still reach the batches behind
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            Array.Copy(_batches, reach, _batches, reach + 1, _batchCount - reach);
            _batches[reach] = new Batch { Texture = group.Texture, First = gi, Last = gi, Groups = 1, Box = group.Box, Cells = cells };
            _batchCount++;
        }
    }

    /// <summary>The batches of the last <see cref="Arrange"/>: each one's texture and its groups (numbered as added) in drawing order.</summary>
    internal List<(uint Texture, List<int> Groups)> Arrangement()
    {
        var list = new List<(uint, List<int>)>();
        for (int bi = 0; bi < _batchCount; bi++)
        {
            var groups = new List<int>();
            for (int gi = _batches[bi].First; gi >= 0; gi = _groups[gi].Next) groups.Add(gi);
            list.Add((_batches[bi].Texture, groups));
        }
        return list;
    }

    private bool InTheWay(in Batch batch, in Box box, in Cells cells)
    {
        if (!batch.Box.Overlaps(box) || !batch.Cells.Meets(cells)) return false;
        if (batch.Groups > MaxGroupsTested) return true;
        for (int gi = batch.First; gi >= 0; gi = _groups[gi].Next)
            if (_groups[gi].Box.Overlaps(box)) return true;
        return false;
    }
}
