using System.Numerics;

namespace Vollmire.Engine.Randomness;

/// <summary>
/// A seedable uniform generator with the game's draw conventions: an integer draw includes the lower
/// bound and excludes the upper one (and gives the lower bound when the upper is not above it); a float
/// draw includes both ends.
/// </summary>
public interface IRandom
{
    ulong NextUInt64();

    /// <summary>A whole number in [a, b); a when b &lt;= a.</summary>
    int Range(int a, int b);

    /// <summary>A whole number in [a, b); a when b &lt;= a.</summary>
    long Range(long a, long b);

    /// <summary>A float in [a, b], both ends included.</summary>
    float Range(float a, float b);

    /// <summary>A float in [0, 1).</summary>
    float Value();

    /// <summary>A double in [0, 1).</summary>
    double NextDouble();

    /// <summary>A point inside the unit circle (uniform over its area).</summary>
    Vector2 InsideUnitCircle();

    /// <summary>A point on the unit sphere (uniform over its surface).</summary>
    Vector3 OnUnitSphere();

    /// <summary>An element of a non-empty list, each with the same chance.</summary>
    T Pick<T>(IReadOnlyList<T> items);
}
