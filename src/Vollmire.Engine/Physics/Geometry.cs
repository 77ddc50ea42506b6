/*
 * Answers distance, overlap and ray questions about segments, spheres, capsules and oriented boxes
 * with static calculations that keep no state between calls. Box work projects onto the box's
 * axes: a dot product with a unit axis gives a local coordinate, which is clamped, compared with a
 * half extent or cut as a slab. ClosestPointsSegmentBox alternates two closest-point helpers and
 * falls back to SegmentBoxEntry, which turns the segment into a ray for RayBox; RayCapsule tries
 * RaySphere at both ends before its own cylinder test. Ray directions must have unit length,
 * because hit distances are measured in multiples of them.
 */
using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>Closest-point, overlap and ray routines on the world-space shapes the world caches.</summary>
internal static class Geometry
{
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment this short counts as a point, which also keeps the division below away from
        // zero.
        if (lengthSquared < 1e-12f) return a;
        // Clamping keeps the result between the ends: with a = 0, b = 2 and p = 3 on one axis, 6 /
        // 4 = 1.5 becomes 1, so b is returned.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestPointsSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        // Only the first segment is a point here, so this is a plain projection of p1 onto the
        // second.
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom shrinks to zero as the segments become parallel. Many pairs are then
                // equally close, so s starts at 0 and the steps below find the matching t.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the earlier s no longer fits,
                // so s is solved again as the projection of that end (p2 or q2) onto the first
                // segment.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Clamps the point's local coordinates to the half extents, so a point already inside comes
    /// back unchanged apart from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in BoxShape box)
    {
        var d = p - box.Center;
        var result = box.Center;
        var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return result + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>
    /// Points exactly on a face count as inside.
    /// </summary>
    public static bool PointInBox(Vector3 p, in BoxShape box)
    {
        var d = p - box.Center;
        return MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.Half.X
            && MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.Half.Y
            && MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.Half.Z;
    }

    /// <summary>
    /// Closest points between a segment and a box, by alternating projection (converges in a few rounds for
    /// the short segments of capsules). <paramref name="onSegment"/> lies inside the box when they intersect.
    /// </summary>
    public static void ClosestPointsSegmentBox(Vector3 a, Vector3 b, in BoxShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        onSegment = ClosestPointOnSegment(box.Center, a, b);
        onBox = ClosestPointOnBox(onSegment, box);
        // Each round projects the box point back onto the segment and stops early once the segment
        // point moves less than about 1e-5.
        for (var i = 0; i < 3; i++)
        {
            var next = ClosestPointOnSegment(onBox, a, b);
            if (Vector3.DistanceSquared(next, onSegment) < 1e-10f) break;
            onSegment = next;
            onBox = ClosestPointOnBox(onSegment, box);
        }
        if (a != b && !PointInBox(onSegment, box))
        {
            // A segment crossing the box can still have its projected point outside: test the crossing directly.
            if (SegmentBoxEntry(a, b, box, out var t))
            {
                // Both outputs become the entry point, so the distance between them is zero and
                // callers see an intersection.
                onSegment = a + (b - a) * t;
                onBox = onSegment;
            }
        }
    }

    /// <summary>Push-out of a point inside a box: normal of the nearest face and the depth to it.</summary>
    public static void BoxPushOut(Vector3 p, in BoxShape box, out Vector3 normal, out float depth)
    {
        var d = p - box.Center;
        var x = Vector3.Dot(d, box.AxisX);
        var y = Vector3.Dot(d, box.AxisY);
        var z = Vector3.Dot(d, box.AxisZ);
        // Distance left to the nearer face on each axis. The smallest wins, ties going to X and
        // then Y. With half extents (1, 2, 3) and local point (0.9, 0, 0) these are 0.1, 2 and 3,
        // giving +AxisX and depth 0.1. For a point outside, the depth comes out negative.
        var dx = box.Half.X - MathF.Abs(x);
        var dy = box.Half.Y - MathF.Abs(y);
        var dz = box.Half.Z - MathF.Abs(z);
        if (dx <= dy && dx <= dz)
        {
            normal = x >= 0 ? box.AxisX : -box.AxisX;
            depth = dx;
        }
        else if (dy <= dz)
        {
            normal = y >= 0 ? box.AxisY : -box.AxisY;
            depth = dy;
        }
        else
        {
            normal = z >= 0 ? box.AxisZ : -box.AxisZ;
            depth = dz;
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in BoxShape a, in BoxShape b)
    {
        // A centre well inside the other box: no axis can part them, the test below would only confirm it.
        if (DeepInside(b.Center, a) || DeepInside(a.Center, b)) return true;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.Center - a.Center;
        // Face axes come first, then the nine edge-pair cross products; one separating axis is
        // enough to return false.
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b)) return false;
            if (Separated(axesB[i], t, a, b)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to carry a reliable
                // direction, and the face axes already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, t, a, b)) return false;
            }
        }
        return true;
    }

    /// <summary>Inside the box by more than the rounding of any separating-axis test could reach.</summary>
    private static bool DeepInside(Vector3 p, in BoxShape box)
    {
        // A box with a half extent below this margin can never pass, so thin boxes go through the
        // full axis test.
        const float margin = 1e-3f;
        var d = p - box.Center;
        return MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.Half.X - margin
            && MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.Half.Y - margin
            && MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.Half.Z - margin;
    }

    /// <summary>
    /// The axis need not be unit length, since both sides of the comparison scale with it. The
    /// strict comparison makes touching boxes overlap.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, in BoxShape a, in BoxShape b)
    {
        var distance = MathF.Abs(Vector3.Dot(t, axis));
        return distance > Radius(axis, a) + Radius(axis, b);
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, multiplied by the axis length.
    /// </summary>
    private static float Radius(Vector3 axis, in BoxShape box) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>Lowest world height of a box.</summary>
    public static float BoxLowestY(in BoxShape box) =>
        box.Center.Y - (box.Half.X * MathF.Abs(box.AxisX.Y) + box.Half.Y * MathF.Abs(box.AxisY.Y) + box.Half.Z * MathF.Abs(box.AxisZ.Y));

    /// <summary>First parameter in [0, 1] at which segment a-b is inside the box (slab test).</summary>
    public static bool SegmentBoxEntry(Vector3 a, Vector3 b, in BoxShape box, out float t)
    {
        var d = b - a;
        var length = d.Length();
        t = 0;
        // Too short to give a direction, so the segment is tested as a point and t stays 0.
        if (length < 1e-9f) return PointInBox(a, box);
        if (!RayBox(a, d / length, box, out var distance, out _)) return false;
        if (distance > length) return false;
        // RayBox measures in world units; dividing by the length turns that into a fraction of the
        // segment.
        t = distance / length;
        return true;
    }

    /// <summary>Ray (unit direction) against a box; a start inside gives distance 0.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, in BoxShape box, out float distance, out Vector3 normal)
    {
        var p = origin - box.Center;
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        Span<float> half = [box.Half.X, box.Half.Y, box.Half.Z];
        // Starting at 0 rather than negative infinity rejects boxes behind the origin and gives
        // distance 0 for a start inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        normal = Vector3.Zero;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var e = Vector3.Dot(axes[i], p);
            var f = Vector3.Dot(axes[i], direction);
            // The ray runs parallel to this pair of faces: it misses if it starts outside them,
            // otherwise they set no limit.
            if (MathF.Abs(f) < 1e-9f)
            {
                if (MathF.Abs(e) > half[i])
                {
                    distance = 0;
                    return false;
                }
                continue;
            }
            var t1 = (-half[i] - e) / f;
            var t2 = (half[i] - e) / f;
            var sign = -1f;
            // A ray running against the axis enters through the positive face. From local x = 5
            // heading to -x with half extent 1, t1 = 6 and t2 = 4 swap, giving distance 4 and
            // normal +AxisX.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            // The ray leaves one slab before it has entered another, so it never is inside all
            // three at once.
            if (tMin > tMax)
            {
                distance = 0;
                return false;
            }
        }
        distance = tMin;
        // No face was crossed when the ray starts inside or on the surface it enters by, so the
        // normal faces back along the ray.
        normal = enterAxis >= 0 ? axes[enterAxis] * enterSign : -direction;
        return true;
    }

    /// <summary>
    /// Solves for the nearer root with a unit direction. A start inside or on the sphere gives
    /// distance 0; a start 5 away with radius 1, aimed at the centre, has b = -5, c = 24 and disc =
    /// 1, so the distance is 4.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        distance = 0;
        if (c <= 0) return true;
        // Outside and heading away, so both roots lie behind the origin.
        if (b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Ray against a capsule: the nearest of the two end spheres and the cylinder between them.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        var best = float.PositiveInfinity;
        if (RaySphere(origin, direction, a, radius, out var d)) best = d;
        if (RaySphere(origin, direction, b, radius, out d) && d < best) best = d;
        var axis = b - a;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            var u = axis / length;
            var m = origin - a;
            // Removing the parts along the axis reduces the endless cylinder to a circle, solved
            // as a quadratic in t.
            var dPerp = direction - u * Vector3.Dot(direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var qa = dPerp.LengthSquared();
            var qb = 2 * Vector3.Dot(dPerp, mPerp);
            var qc = mPerp.LengthSquared() - radius * radius;
            // A ray parallel to the axis can only enter through the end spheres, which are already
            // tested.
            if (qa > 1e-12f)
            {
                var disc = qb * qb - 4 * qa * qc;
                if (disc >= 0)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                    // The origin is already within the endless cylinder, so the contact is at the
                    // start if that lies between the ends.
                    if (t < 0 && qc <= 0) t = 0;
                    if (t >= 0)
                    {
                        // Hits beyond either end are not on the capsule's side; the end spheres
                        // answer for those.
                        var along = Vector3.Dot(m + direction * t, u);
                        if (along >= 0 && along <= length && t < best) best = t;
                    }
                }
            }
        }
        // Infinite on a miss, unlike the other ray tests, which give 0.
        distance = best;
        return best < float.PositiveInfinity;
    }
}

/// <summary>An oriented box in world space: centre, unit axes and half extents.</summary>
internal struct BoxShape
{
    public Vector3 Center;
    /// <summary>
    /// The three axes must be unit length and mutually perpendicular, because dot products with
    /// them are used directly as local coordinates.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Must not be negative: ClosestPointOnBox clamps between -Half and Half, and Math.Clamp throws
    /// when the lower limit exceeds the upper.
    /// </summary>
    public Vector3 Half;
}
