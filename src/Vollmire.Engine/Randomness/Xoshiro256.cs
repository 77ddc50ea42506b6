/*
 * Turns one 64-bit seed into a repeatable sequence of numbers, points and list picks. SplitMix
 * fills the four state words, NextUInt64 advances them, and the other draws are built on it. They
 * share that state, so an added draw shifts the results of later ones.
 */
using System.Numerics;

namespace Vollmire.Engine.Randomness;

/// <summary>
/// xoshiro256** seeded through SplitMix64: the same seed gives the same draws on every machine and runtime.
/// </summary>
public sealed class Xoshiro256 : IRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public Xoshiro256(ulong seed)
    {
        var x = seed;
        // Each call moves x on, so the four words differ and cannot all be zero, a state the
        // generator would never leave.
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    public ulong NextUInt64()
    {
        // Read before the update below, whose steps each use words already changed: their order
        // fixes the sequence.
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>
    /// An empty range uses no draw. The long difference keeps int.MinValue to int.MaxValue from
    /// overflowing.
    /// </summary>
    public int Range(int a, int b) => b <= a ? a : (int)(a + (long)Below((ulong)((long)b - a)));

    public long Range(long a, long b) => b <= a ? a : (long)((ulong)a + Below((ulong)b - (ulong)a));

    public float Range(float a, float b)
    {
        // 24 random bits over 2^24 - 1 steps, so both 0 and 1 can come up.
        var u = (float)((NextUInt64() >> 40) / 16777215.0);
        var v = a + (b - a) * u;
        // Rounding in v may overshoot an end; reversed bounds are accepted too.
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    public float Value() => (NextUInt64() >> 40) * (1f / 16777216f);

    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / 9007199254740992.0);

    public Vector2 InsideUnitCircle()
    {
        // Points in the square's corners are redrawn, so the number of draws varies.
        while (true)
        {
            var x = (float)(NextDouble() * 2 - 1);
            var y = (float)(NextDouble() * 2 - 1);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }

    public Vector3 OnUnitSphere()
    {
        var z = NextDouble() * 2 - 1;
        var phi = NextDouble() * 2 * Math.PI;
        var r = Math.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3((float)(r * Math.Cos(phi)), (float)(r * Math.Sin(phi)), (float)z);
    }

    public T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(items));
        return items[Range(0, items.Count)];
    }

    /// <summary>An unbiased value in [0, n), n &gt; 0 (Lemire's multiply-and-reject).</summary>
    private ulong Below(ulong n)
    {
        var high = Math.BigMul(NextUInt64(), n, out var low);
        if (low < n)
        {
            // This is 2^64 mod n, always below n, so the test above often saves the division. For
            // n = 6 it is 4: low values 0 to 3 are redrawn.
            var threshold = (0UL - n) % n;
            while (low < threshold) high = Math.BigMul(NextUInt64(), n, out low);
        }
        return high;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
