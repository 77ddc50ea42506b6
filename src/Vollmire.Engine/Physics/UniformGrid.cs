using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>
/// Broad phase: a hashed uniform grid over the ground plane (X and Z). Each collider is listed in every cell
/// its bounds cover; colliders too large for the grid are reported back for a separate all-pairs pass.
/// The arrays grow to the scene's size and are then reused, so rebuilding it every step allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>Colliders covering more cells than this are tested against everything instead.</summary>
    public const int MaxCellsPerCollider = 256;

    private const int BucketCount = 4096;
    private const int BucketMask = BucketCount - 1;
    private const float MaxCoordinate = 1e6f;

    private readonly float _inverseCell;
    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[1024];
    private int[] _items = new int[1024];
    private int _count;

    public UniformGrid(float cellSize)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        _inverseCell = 1f / cellSize;
        Array.Fill(_heads, -1);
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Fill(_heads, -1);
        _count = 0;
    }

    /// <summary>False when the bounds are too large for the grid (<see cref="Insert"/> would refuse them).</summary>
    public bool Fits(Vector3 min, Vector3 max)
    {
        if (!(MathF.Abs(min.X) < MaxCoordinate && MathF.Abs(min.Z) < MaxCoordinate
            && MathF.Abs(max.X) < MaxCoordinate && MathF.Abs(max.Z) < MaxCoordinate)) return false;
        GetCellRange(min, max, out var x0, out var z0, out var x1, out var z1);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider;
    }

    /// <summary>Lists the item in every cell of the bounds; false when the bounds are too large.</summary>
    public bool Insert(int item, Vector3 min, Vector3 max)
    {
        if (!Fits(min, max)) return false;
        GetCellRange(min, max, out var x0, out var z0, out var x1, out var z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _count * 2);
                    Array.Resize(ref _next, _count * 2);
                }
                var bucket = Bucket(x, z);
                _items[_count] = item;
                _next[_count] = _heads[bucket];
                _heads[bucket] = _count;
                _count++;
            }
        }
        return true;
    }

    public void GetCellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(min.X * _inverseCell);
        z0 = (int)MathF.Floor(min.Z * _inverseCell);
        x1 = (int)MathF.Floor(max.X * _inverseCell);
        z1 = (int)MathF.Floor(max.Z * _inverseCell);
    }

    /// <summary>First entry of the cell's bucket (other cells may share it: callers test bounds), or -1.</summary>
    public int First(int x, int z) => _heads[Bucket(x, z)];

    public int Next(int entry) => _next[entry];

    public int Item(int entry) => _items[entry];

    private static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & BucketMask);
}
