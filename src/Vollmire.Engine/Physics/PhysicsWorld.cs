/*
 * Advances bodies step by step, holds solid colliders apart, reports contacts to the colliders'
 * owners and answers ray and sphere queries. Step drives it all: it integrates bodies, refreshes
 * shapes and grids, gathers candidate pairs, solves body pairs, then static and ground contacts,
 * tests triggers and sends callbacks last. The phases hand results on through _live, _candidates
 * and _contacts, so their order matters. A body must be in the world before its colliders are
 * added. Raycast and OverlapSphere bypass the grids and walk _colliders, refreshing a shape before
 * testing it.
 */
using System.Numerics;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Physics;

/// <summary>
/// A small fixed-step physics world: semi-implicit Euler, no bounce, a little ground friction and angular
/// damping. Solid contacts cover the ground plane, static and kinematic colliders pushing dynamic bodies, and
/// dynamic bodies separating from each other in the ground plane. No joints or stacking.
/// A uniform grid over the ground plane finds candidate pairs, so a step grows linearly with the bodies.
/// Nothing is allocated per step once the internal buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld : IPhysicsWorld
{
    /// <summary>
    /// PhysicsBody also scales forces by this length while it belongs to no world.
    /// </summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Gap within which solid shapes count as touching (keeps resting contacts stable).</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>Ground friction: horizontal deceleration as a fraction of gravity while touching the ground.</summary>
    public const float GroundFriction = 0.4f;

    /// <summary>Angular damping per second.</summary>
    public const float AngularDamping = 0.05f;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<GroundPlaneCollider> _planes = new();
    /// <summary>
    /// Rebuilt by PrepareColliders each step; a collider's LiveIndex is its place here. Ground
    /// planes are left out and are handled through _planes.
    /// </summary>
    private readonly List<Collider> _live = new();
    /// <summary>
    /// Live colliders the grid does not take; FindCandidates tests them against the whole live list
    /// instead.
    /// </summary>
    private readonly List<Collider> _oversized = new();
    private readonly List<Candidate> _candidates = new();
    // The colliders on a body, listed anew each step.
    private readonly UniformGrid _grid;
    // The colliders without a body (static, they never move by themselves) in a grid of their own, kept across
    // steps and built again only when one of them changes, appears or leaves; its items index _staticLive.
    // Two colliders without a body never make a pair, so one of them looks only in the first grid for partners.
    private readonly UniformGrid _staticGrid;
    private readonly List<Collider> _staticLive = new();
    /// <summary>
    /// ShapeCount of each _staticLive entry when the static grid was built; a different count now
    /// means the kept cells are out of date.
    /// </summary>
    private readonly List<int> _staticShapes = new();
    /// <summary>
    /// Cursor into _staticLive while PrepareColliders runs, back at 0 once it has finished.
    /// </summary>
    private int _staticSeen;
    /// <summary>
    /// Starts true so that the first step builds the static grid.
    /// </summary>
    private bool _staticStale = true;
    private readonly ContactTable _contacts = new();
    /// <summary>
    /// Goes up by one for each collider that looks for partners. A partner carrying the current
    /// value has already been tried, even if the two share several cells.
    /// </summary>
    private int _stamp;
    private bool _stepping;

    /// <summary>
    /// Both grids take the same cell size because FindCandidates uses one cell range, computed by
    /// _grid, to look into both.
    /// </summary>
    public PhysicsWorld(float cellSize = 2f)
    {
        _grid = new UniformGrid(cellSize);
        _staticGrid = new UniformGrid(cellSize);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>
    /// Holds the length of the latest step. PhysicsBody.AddForce reads it, so a force queued
    /// between steps is scaled by the previous step's length: 10 at 0.02 adds 0.2 to the velocity.
    /// </summary>
    public float FixedDeltaTime { get; private set; } = DefaultFixedDeltaTime;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;

    public void AddBody(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World is not null) throw new InvalidOperationException("The body is already in a world.");
        body.World = this;
        _bodies.Add(body);
    }

    /// <summary>Removes the body and every collider attached to it.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        // A body that belongs to another world or to none is ignored without an error.
        if (!ReferenceEquals(body.World, this)) return;
        for (var i = body.Colliders.Count - 1; i >= 0; i--) RemoveCollider(body.Colliders[i]);
        _bodies.Remove(body);
        body.World = null;
    }

    public void AddCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.World is not null) throw new InvalidOperationException("The collider is already in a world.");
        // The checks come before any state changes, so a refused collider leaves the world as it
        // was.
        if (collider.Body is { } body && !ReferenceEquals(body.World, this))
            throw new InvalidOperationException("Add the collider's body to this world first.");
        if (collider is GroundPlaneCollider plane)
        {
            if (collider.Body is not null) throw new InvalidOperationException("A ground plane cannot move with a body.");
            _planes.Add(plane);
        }
        collider.World = this;
        // A new generation cuts the collider off from contacts recorded earlier, so re-adding it
        // does not continue an old touch.
        collider.Generation++;
        _colliders.Add(collider);
    }

    public void RemoveCollider(Collider collider)
    {
        if (!ReferenceEquals(collider.World, this)) return;
        // Contacts recorded under the old generation stop being current, so Dispatch sends no exit
        // callback for a removed collider.
        collider.Generation++;
        collider.World = null;
        _colliders.Remove(collider);
        if (collider is GroundPlaneCollider plane) _planes.Remove(plane);
    }

    /// <summary>
    /// Drops the collider's recorded contacts without exit callbacks while leaving it in the world;
    /// a pair still touching at the next step can then count as new.
    /// </summary>
    public void Forget(Collider collider) => collider.Generation++;

    public void Step(float deltaTime)
    {
        // A nested step would clear and refill the lists and the contact table that the outer step
        // is still using.
        if (_stepping) throw new InvalidOperationException("Step called from inside a physics callback.");
        // Written as a negated test so that NaN is turned away along with zero and negative
        // lengths.
        if (!(deltaTime > 0)) return;
        _stepping = true;
        try
        {
            FixedDeltaTime = deltaTime;
            Integrate(deltaTime);
            PrepareColliders();
            FindCandidates();
            // Body pairs go before static contacts, so a body shoved into a wall by its neighbour
            // is pushed out again within the same step.
            SolveBodyPairs();
            SolveStaticContacts(deltaTime);
            DetectTriggers();
            // Callbacks run once the loops over bodies and colliders are over, so a callback can
            // add or remove them without breaking an enumeration.
            Dispatch();
        }
        finally
        {
            // Reset even when a phase throws; otherwise each later Step would be refused as
            // nested.
            _stepping = false;
        }
    }

    // ---------------------------------------------------------------- integration

    private void Integrate(float dt)
    {
        var gravityStep = Gravity * dt;
        // Dividing keeps the factor between 0 and 1 for any step length. At 0.02 it is 1 / 1.001,
        // about 0.999.
        var damping = 1f / (1f + dt * AngularDamping);
        foreach (var body in _bodies)
        {
            // Cleared for every body, inactive ones included; SolveStaticContacts sets it again
            // for those that touch a plane.
            body.IsGrounded = false;
            if (!body.IsActive || body.IsKinematic)
            {
                // Forces queued before the body became kinematic or inactive are dropped here, so
                // they do not burst out when it turns dynamic again.
                body.PendingVelocity = Vector3.Zero;
                body.PendingAngular = Vector3.Zero;
                // Start and end of the step coincide, which leaves no stretch to sweep.
                body.PreviousPosition = body.Position;
                continue;
            }
            var v = body.Velocity + body.PendingVelocity;
            if (body.UseGravity) v += gravityStep;
            var w = (body.AngularVelocity + body.PendingAngular) * damping;
            body.PendingVelocity = Vector3.Zero;
            body.PendingAngular = Vector3.Zero;

            var c = body.Constraints;
            // The masked value is stored back as the body's velocity, so speed on a frozen axis is
            // lost, not saved for when the axis is released.
            if ((c & BodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & BodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            if ((c & BodyConstraints.FreezeRotationX) != 0) w.X = 0;
            if ((c & BodyConstraints.FreezeRotationY) != 0) w.Y = 0;
            if ((c & BodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
            // A negative limit is raised to zero first, because ClampLength would scale by a
            // negative factor and reverse the spin.
            w = PhysicsMath.ClampLength(w, MathF.Max(0f, body.MaxAngularVelocity));

            body.Velocity = v;
            body.AngularVelocity = w;
            var start = body.Position;
            // Uses the velocity just updated. SetPositionStepped leaves PreviousPosition alone,
            // whereas the Position setter would overwrite it and lose the start of the sweep.
            body.SetPositionStepped(start + v * dt);
            body.PreviousPosition = start;
            if (w != Vector3.Zero)
            {
                var q = body.Rotation;
                // First-order quaternion step, q + dt/2 * (w * q), with w along world axes. From
                // the identity with w.Y = 7 and dt = 0.02, Y becomes 0.07, a turn of about 0.14
                // radians. The Rotation setter restores unit length.
                var spin = new Quaternion(w.X, w.Y, w.Z, 0) * q;
                body.Rotation = new Quaternion(
                    q.X + 0.5f * dt * spin.X,
                    q.Y + 0.5f * dt * spin.Y,
                    q.Z + 0.5f * dt * spin.Z,
                    q.W + 0.5f * dt * spin.W);
            }
        }
    }

    // ---------------------------------------------------------------- broad phase

    private void PrepareColliders()
    {
        _live.Clear();
        _oversized.Clear();
        _grid.Clear();
        foreach (var collider in _colliders)
        {
            // Stays -1 for colliders outside the step and for ground planes; Push relies on that
            // to pass them over.
            collider.LiveIndex = -1;
            if (!collider.IsLive)
            {
                // Out of this step: its contacts are forgotten, whatever happens to it before the callbacks.
                collider.Generation++;
                continue;
            }
            if (collider is GroundPlaneCollider) continue;
            var body = collider.Body;
            collider.Swept = body is { Continuous: true, IsKinematic: false };
            // Just the position is swept: the centre offset is turned by the new rotation at both
            // ends of the path.
            if (collider.Swept)
                collider.SweepFrom = body!.PreviousPosition + Vector3.Transform(collider.Center, body.Rotation);
            collider.RefreshShape();
            collider.LiveIndex = _live.Count;
            _live.Add(collider);
            if (IsBodiless(collider))
            {
                // The n-th bodiless collider must be the same object with the same ShapeCount as
                // the n-th one kept. An insertion, a swap or a changed shape therefore marks the
                // static grid stale.
                if (_staticSeen >= _staticLive.Count || !ReferenceEquals(_staticLive[_staticSeen], collider)
                    || _staticShapes[_staticSeen] != collider.ShapeCount) _staticStale = true;
                _staticSeen++;
                // Asks without inserting, since _grid holds just the colliders on bodies. The flag
                // is still needed each step to route large static colliders through _oversized.
                collider.Oversized = !_grid.Fits(collider.AabbMin, collider.AabbMax);
            }
            else
            {
                collider.Oversized = !_grid.Insert(collider.LiveIndex, collider.AabbMin, collider.AabbMax);
            }
            if (collider.Oversized) _oversized.Add(collider);
        }
        // The count catches what the loop cannot: with A, B, C kept and C gone, A and B both
        // match, but 2 seen against 3 kept forces a rebuild.
        if (_staticStale || _staticSeen != _staticLive.Count) RebuildStaticGrid();
        _staticSeen = 0;
        foreach (var plane in _planes)
        {
            if (plane.IsLive) plane.RefreshShape();
        }
    }

    private void RebuildStaticGrid()
    {
        _staticGrid.Clear();
        _staticLive.Clear();
        _staticShapes.Clear();
        foreach (var collider in _live)
        {
            if (!IsBodiless(collider)) continue;
            // The item number is the place the collider takes in _staticLive on the next line.
            // Oversized ones skip the grid but still join the list, or the position-by-position
            // comparison in PrepareColliders would fail each step.
            if (!collider.Oversized) _staticGrid.Insert(_staticLive.Count, collider.AabbMin, collider.AabbMax);
            _staticLive.Add(collider);
            _staticShapes.Add(collider.ShapeCount);
        }
        _staticStale = false;
    }

    /// <summary>
    /// Fills _candidates with each close pair once. The order matters, because the solver works
    /// through the list in sequence and later pushes build on earlier ones.
    /// </summary>
    private void FindCandidates()
    {
        _candidates.Clear();
        var live = _live;
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            if (a.Oversized) continue;
            var stamp = ++_stamp;
            var grid = _grid;
            grid.GetCellRange(a.AabbMin, a.AabbMax, out var x0, out var z0, out var x1, out var z1);
            var withStatics = !IsBodiless(a);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    // A cell lists the colliders in falling live order: the moving ones' entries and the static
                    // ones' kept entries are merged back into that order.
                    var e = grid.First(x, z);
                    var s = withStatics ? _staticGrid.First(x, z) : -1;
                    while (e >= 0 || s >= 0)
                    {
                        int j;
                        // Looked up through _staticLive because live indices shift when colliders
                        // on bodies come and go, while the static grid stays as built.
                        var fromStatic = s >= 0 ? _staticLive[_staticGrid.Item(s)].LiveIndex : -1;
                        // Takes the larger live index first. A cell with moving items 7 and 4 and
                        // static items 5 and 2 is read as 7, 5, 4, 2.
                        if (e >= 0 && grid.Item(e) > fromStatic)
                        {
                            j = grid.Item(e);
                            e = grid.Next(e);
                        }
                        else
                        {
                            j = fromStatic;
                            s = _staticGrid.Next(s);
                        }
                        // Skips the collider itself and pairs that were already met from the side
                        // with the lower index.
                        if (j <= i) continue;
                        var b = live[j];
                        if (b.Stamp == stamp) continue;
                        b.Stamp = stamp;
                        TryAddCandidate(a, b);
                    }
                }
            }
        }
        foreach (var big in _oversized)
        {
            foreach (var other in live)
            {
                if (ReferenceEquals(other, big)) continue;
                // Two oversized colliders meet once: from the one earlier in the live list.
                if (other.Oversized && other.LiveIndex < big.LiveIndex) continue;
                TryAddCandidate(big, other);
            }
        }
    }

    private void TryAddCandidate(Collider a, Collider b)
    {
        // Colliders on the same body move together and are not tested against each other.
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return;
        const float margin = ContactOffset * 2;
        // Bounds up to 0.02 apart still pass, twice the contact offset, so shapes in near contact
        // reach the exact tests. The grid covers X and Z; height is first compared here.
        if (a.AabbMax.X + margin < b.AabbMin.X || b.AabbMax.X + margin < a.AabbMin.X) return;
        if (a.AabbMax.Y + margin < b.AabbMin.Y || b.AabbMax.Y + margin < a.AabbMin.Y) return;
        if (a.AabbMax.Z + margin < b.AabbMin.Z || b.AabbMax.Z + margin < a.AabbMin.Z) return;
        var kind = ClassifyPair(a, b);
        if (kind != PairKind.None) _candidates.Add(new Candidate(a, b, kind));
    }

    /// <summary>No body (a static collider or trigger): it pairs only with a collider on a body (<see cref="ClassifyPair"/>).</summary>
    private static bool IsBodiless(Collider c) => c.Body is null;

    /// <summary>
    /// False for a collider without a body as well as for one on a kinematic body.
    /// </summary>
    private static bool IsDynamic(Collider c) => c.Body is { IsKinematic: false };

    private static PairKind ClassifyPair(Collider a, Collider b)
    {
        // Triggers are sorted out first, so a trigger does not reach the solver even when both
        // bodies are dynamic. A kinematic body is enough to make a trigger pair.
        if (a.IsTrigger || b.IsTrigger)
            return a.Body is not null || b.Body is not null ? PairKind.Trigger : PairKind.None;
        var da = IsDynamic(a);
        var db = IsDynamic(b);
        if (da && db) return PairKind.BodyBody;
        if (da || db) return PairKind.Static;
        return PairKind.None;
    }

    // ---------------------------------------------------------------- solver

    /// <summary>Dynamic bodies push each other apart in the ground plane, half each.</summary>
    private void SolveBodyPairs()
    {
        foreach (var candidate in _candidates)
        {
            if (candidate.Kind != PairKind.BodyBody) continue;
            var a = candidate.A;
            var b = candidate.B;
            // Both colliders are treated as segments with a radius, and earlier pushes in this
            // step are already included in the segments.
            Geometry.ClosestPointsSegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var pa, out var pb);
            var reach = a.WorldRadius + b.WorldRadius;
            var d = pb - pa;
            var distanceSquared = d.LengthSquared();
            if (distanceSquared >= (reach + ContactOffset) * (reach + ContactOffset)) continue;
            // Recorded before the depth test: a gap below ContactOffset counts as touching but
            // moves nothing.
            Touch(a, b, false);
            var distance = MathF.Sqrt(distanceSquared);
            var depth = reach - distance;
            if (depth <= 0) continue;
            // Depth is measured in 3D but applied horizontally, so bodies are not lifted onto each
            // other.
            var flat = new Vector3(d.X, 0, d.Z);
            var flatLength = flat.Length();
            // With one body straight above the other there is no horizontal direction, so X is
            // used to get them apart.
            var n = flatLength > 1e-5f ? flat / flatLength : Vector3.UnitX;
            var bodyA = a.Body!;
            var bodyB = b.Body!;
            // With a reach of 1.0 and a distance of 0.8 the depth is 0.2 and each body moves 0.1.
            // A half blocked by a frozen axis is not passed to the other body.
            Push(bodyA, -n * (depth * 0.5f));
            Push(bodyB, n * (depth * 0.5f));
            var approach = Vector3.Dot(bodyB.Velocity - bodyA.Velocity, n);
            // Negative means closing in. With A at speed 2 along n and B at rest, approach is -2
            // and both end at 1, so they stop closing without a bounce.
            if (approach < 0)
            {
                bodyA.Velocity = Mask(bodyA, bodyA.Velocity + n * (approach * 0.5f));
                bodyB.Velocity = Mask(bodyB, bodyB.Velocity - n * (approach * 0.5f));
            }
        }
    }

    /// <summary>Static and kinematic colliders, and the ground, hold dynamic bodies out. They go last so they win.</summary>
    private void SolveStaticContacts(float dt)
    {
        foreach (var candidate in _candidates)
        {
            if (candidate.Kind != PairKind.Static) continue;
            // Candidates come in either order; a Static pair has exactly one dynamic side, and
            // that is the one to move.
            var (dynamic, fixedOne) = IsDynamic(candidate.A) ? (candidate.A, candidate.B) : (candidate.B, candidate.A);
            if (!Penetration(dynamic, fixedOne, out var n, out var depth)) continue;
            Touch(dynamic, fixedOne, false);
            if (depth <= 0) continue;
            var body = dynamic.Body!;
            Push(body, n * depth);
            var into = Vector3.Dot(body.Velocity, n);
            // Removes just the part of the velocity that points into the obstacle, so the body can
            // still slide along it.
            if (into < 0) body.Velocity = Mask(body, body.Velocity - n * into);
        }

        if (_planes.Count == 0) return;
        // Speed lost per contact in this step: 0.4 * 9.81 * 0.02 is about 0.078 with the default
        // gravity and step length.
        var friction = GroundFriction * Gravity.Length() * dt;
        foreach (var collider in _live)
        {
            if (collider.IsTrigger || !IsDynamic(collider)) continue;
            foreach (var plane in _planes)
            {
                if (plane.IsTrigger || !plane.IsLive) continue;
                var depth = plane.Height - LowestPoint(collider);
                // With the plane at 0, a lowest point of 0.005 gives depth -0.005: the body is
                // grounded but not moved. At -0.03 it is raised by 0.03.
                if (depth < -ContactOffset) continue;
                Touch(collider, plane, false);
                var body = collider.Body!;
                body.IsGrounded = true;
                if (depth > 0) Push(body, new Vector3(0, depth, 0));
                var v = body.Velocity;
                if (v.Y < 0) v.Y = 0;
                var flatSpeed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                if (flatSpeed > 0)
                {
                    // Cut off at zero so friction stops a slow body and does not reverse it: at
                    // speed 0.05 against 0.078 the scale is 0. The guard above avoids dividing by
                    // zero.
                    var scale = MathF.Max(0f, flatSpeed - friction) / flatSpeed;
                    v.X *= scale;
                    v.Z *= scale;
                }
                body.Velocity = Mask(body, v);
            }
        }
    }

    private static float LowestPoint(Collider c) =>
        c is BoxCollider ? Geometry.BoxLowestY(c.WorldBox) : MathF.Min(c.SegmentA.Y, c.SegmentB.Y) - c.WorldRadius;

    /// <summary>
    /// How far the moving collider (as a segment with a radius) sinks into the fixed one, and the normal to
    /// push it out along. False when they are apart by more than the contact offset.
    /// </summary>
    private static bool Penetration(Collider moving, Collider fixedOne, out Vector3 normal, out float depth)
    {
        var r = moving.WorldRadius;
        if (fixedOne is BoxCollider)
        {
            Geometry.ClosestPointsSegmentBox(moving.SegmentA, moving.SegmentB, fixedOne.WorldBox, out var p, out var q);
            var d = p - q;
            var distanceSquared = d.LengthSquared();
            // Beyond about 1e-5 the segment lies outside the box and the gap itself gives the
            // normal. Closer than that the direction is unreliable, so BoxPushOut supplies one.
            if (distanceSquared > 1e-10f)
            {
                normal = Vector3.Zero;
                depth = 0;
                if (distanceSquared >= (r + ContactOffset) * (r + ContactOffset)) return false;
                var distance = MathF.Sqrt(distanceSquared);
                normal = d / distance;
                depth = r - distance;
                return true;
            }
            Geometry.BoxPushOut(p, fixedOne.WorldBox, out normal, out var faceDepth);
            // The segment has to leave through the face and then clear its own radius: a face
            // depth of 0.1 with radius 0.5 gives 0.6.
            depth = faceDepth + r;
            return true;
        }
        Geometry.ClosestPointsSegmentSegment(moving.SegmentA, moving.SegmentB, fixedOne.SegmentA, fixedOne.SegmentB, out var pm, out var pf);
        var reach = r + fixedOne.WorldRadius;
        var delta = pm - pf;
        var lengthSquared = delta.LengthSquared();
        normal = Vector3.Zero;
        depth = 0;
        if (lengthSquared >= (reach + ContactOffset) * (reach + ContactOffset)) return false;
        var length = MathF.Sqrt(lengthSquared);
        // Segments that meet or cross give no direction, so the moving one is pushed up.
        normal = length > 1e-5f ? delta / length : Vector3.UnitY;
        depth = reach - length;
        return true;
    }

    /// <summary>
    /// Zeroes the components on position-frozen axes. It serves velocities and displacements alike,
    /// so contacts cannot move a body along an axis that Integrate holds still.
    /// </summary>
    private static Vector3 Mask(PhysicsBody body, Vector3 v)
    {
        var c = body.Constraints;
        if ((c & BodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & BodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    private static void Push(PhysicsBody body, Vector3 delta)
    {
        delta = Mask(body, delta);
        if (delta == Vector3.Zero) return;
        body.SetPositionStepped(body.Position + delta);
        // The cached world shapes must follow the body at once, because later pairs, the ground
        // test and the trigger tests of this step read them.
        foreach (var collider in body.Colliders)
        {
            if (collider.LiveIndex >= 0) collider.Translate(delta);
        }
    }

    // ---------------------------------------------------------------- triggers

    private void DetectTriggers()
    {
        foreach (var candidate in _candidates)
        {
            if (candidate.Kind == PairKind.Trigger && Overlap(candidate.A, candidate.B)) Touch(candidate.A, candidate.B, true);
        }
        // The ground against triggers that move with a body (shots hitting the ground), and trigger planes.
        foreach (var plane in _planes)
        {
            if (!plane.IsLive) continue;
            foreach (var collider in _live)
            {
                // Solid colliders on solid planes were handled in SolveStaticContacts; this covers
                // pairs where at least one side is a trigger.
                if (collider.Body is null || !(collider.IsTrigger || plane.IsTrigger)) continue;
                // The lower end of the swept path counts, so a shot that began the step at the
                // ground and ended above it is still reported. Being wholly below the plane counts
                // as well.
                var lowest = collider.Swept ? MathF.Min(LowestPoint(collider), collider.SweepFrom.Y - collider.WorldRadius) : LowestPoint(collider);
                if (lowest <= plane.Height) Touch(collider, plane, true);
            }
        }
    }

    private static bool Overlap(Collider a, Collider b)
    {
        if (a is BoxCollider && b is BoxCollider) return Geometry.BoxesOverlap(a.WorldBox, b.WorldBox);
        // Swapped so that a mixed pair has its box in a, leaving one mixed case to write.
        if (b is BoxCollider) (a, b) = (b, a);
        if (a is BoxCollider)
        {
            TestSegment(b, out var sa, out var sb, out var r);
            Geometry.ClosestPointsSegmentBox(sa, sb, a.WorldBox, out var p, out var q);
            // Shapes that just meet count as overlapping, and ContactOffset is not added as it is
            // for solid contacts.
            return Vector3.DistanceSquared(p, q) <= r * r;
        }
        TestSegment(a, out var a0, out var a1, out var ra);
        TestSegment(b, out var b0, out var b1, out var rb);
        Geometry.ClosestPointsSegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
        var reach = ra + rb;
        return Vector3.DistanceSquared(pa, pb) <= reach * reach;
    }

    /// <summary>The segment and radius a collider presents to overlap tests; a swept one covers its whole step.</summary>
    private static void TestSegment(Collider c, out Vector3 a, out Vector3 b, out float radius)
    {
        if (c.Swept && c is not BoxCollider)
        {
            a = c.SweepFrom;
            b = (c.SegmentA + c.SegmentB) * 0.5f;
            // The path runs between centres, so half the segment's length is added to cover the
            // capsule in any direction. Length 1 with radius 0.25 gives 0.75, wider than the
            // capsule across its axis.
            radius = c.WorldRadius + Vector3.Distance(c.SegmentA, c.SegmentB) * 0.5f;
            return;
        }
        a = c.SegmentA;
        b = c.SegmentB;
        radius = c.WorldRadius;
    }

    // ---------------------------------------------------------------- dispatch

    private void Touch(Collider a, Collider b, bool trigger)
    {
        // Ordered by Id so that a pair has one entry in the table, whichever side found it.
        if (a.Id > b.Id) (a, b) = (b, a);
        _contacts.Touch(a, b, trigger);
    }

    /// <summary>Exits for the pairs that stopped touching, then enters for the new ones, in the order they began.</summary>
    private void Dispatch()
    {
        var count = _contacts.Count;
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref _contacts[i];
            // A pair seen this step has not ended, and one whose entry is no longer current ends
            // without a callback.
            if (_contacts.SeenThisStep(entry) || !entry.IsCurrent) continue;
            var kind = entry.Trigger ? CallbackKind.TriggerExit : CallbackKind.CollisionExit;
            Send(entry.A, entry.B, kind);
            Send(entry.B, entry.A, kind);
        }
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref _contacts[i];
            if (!entry.IsNew || !_contacts.SeenThisStep(entry)) continue;
            var kind = entry.Trigger ? CallbackKind.TriggerEnter : CallbackKind.CollisionEnter;
            Send(entry.A, entry.B, kind);
            Send(entry.B, entry.A, kind);
        }
        // Runs after both loops because they rely on the seen and new marks of this step.
        _contacts.EndStep();
    }

    /// <summary>One callback, only while both sides are still live and have not been forgotten meanwhile.</summary>
    private static void Send(Collider self, Collider other, CallbackKind kind)
    {
        // Checked per call, since the callback just sent to one side may have deactivated or
        // removed the other.
        if (!self.IsLive || !other.IsLive) return;
        try
        {
            switch (kind)
            {
                case CallbackKind.TriggerEnter: self.Owner.OnTriggerEnter(self, other); break;
                case CallbackKind.TriggerExit: self.Owner.OnTriggerExit(self, other); break;
                case CallbackKind.CollisionEnter: self.Owner.OnCollisionEnter(self, other); break;
                case CallbackKind.CollisionExit: self.Owner.OnCollisionExit(self, other); break;
            }
        }
        catch (Exception e)
        {
            // A failing callback is logged and the rest still go out, so EndStep is reached and
            // the contact table stays in step.
            Log.Exception(e, $"physics {kind}");
        }
    }

    // ---------------------------------------------------------------- queries

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        hit = default;
        var dir = PhysicsMath.Normalize(direction);
        // Gives up on a direction too short to normalize and on a negative or NaN distance. Zero
        // is allowed and can hit what the origin touches.
        if (dir == Vector3.Zero || !(maxDistance >= 0)) return false;
        var best = maxDistance;
        var found = false;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.IsLive || !PhysicsLayers.InMask(c.Layer, layerMask)) continue;
            if (!RayCollider(origin, dir, c, out var distance, out var normal) || distance > best) continue;
            // At equal distance the collider added first wins. The found test lets a first hit
            // exactly at maxDistance count.
            if (found && distance == best) continue;
            best = distance;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = distance, Normal = normal, Point = origin + dir * distance };
        }
        return found;
    }

    private static bool RayCollider(Vector3 origin, Vector3 dir, Collider c, out float distance, out Vector3 normal)
    {
        // Queries may run between steps, when the cached shape can lag behind a collider that has
        // been moved.
        c.RefreshShape();
        normal = Vector3.Zero;
        distance = 0;
        switch (c)
        {
            case GroundPlaneCollider plane:
            {
                var above = origin.Y - plane.Height;
                // The plane is hit from above by a falling ray. An origin exactly on it hits at
                // distance 0 whatever the direction, and one below it misses.
                if (above < 0 || dir.Y >= 0)
                {
                    if (above != 0) return false;
                }
                // Height over downward speed of the unit direction: 2 above the plane with dir.Y =
                // -0.5 gives 4.
                distance = above == 0 ? 0 : above / -dir.Y;
                normal = Vector3.UnitY;
                return true;
            }
            case BoxCollider:
                return Geometry.RayBox(origin, dir, c.WorldBox, out distance, out normal);
            default:
                if (!Geometry.RayCapsule(origin, dir, c.SegmentA, c.SegmentB, c.WorldRadius, out distance)) return false;
                var point = origin + dir * distance;
                normal = PhysicsMath.Normalize(point - Geometry.ClosestPointOnSegment(point, c.SegmentA, c.SegmentB));
                return true;
        }
    }

    /// <summary>
    /// Fills results from the start, in the order colliders were added, and returns how many were
    /// written. Later slots keep their old contents, so read no further than the count. It stops
    /// when the array is full, which means a full array may not list everything.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        if (results.Length == 0 || !(radius >= 0)) return 0;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.IsLive || !PhysicsLayers.InMask(c.Layer, layerMask)) continue;
            if (!SphereTouches(center, radius, c)) continue;
            results[count++] = c;
            if (count == results.Length) break;
        }
        return count;
    }

    private static bool SphereTouches(Vector3 center, float radius, Collider c)
    {
        c.RefreshShape();
        switch (c)
        {
            case GroundPlaneCollider plane:
                // The plane counts as solid all the way down, so a sphere wholly beneath it
                // touches too.
                return center.Y - radius <= plane.Height;
            case BoxCollider:
                return Vector3.DistanceSquared(Geometry.ClosestPointOnBox(center, c.WorldBox), center) <= radius * radius;
            default:
                var reach = radius + c.WorldRadius;
                return Vector3.DistanceSquared(Geometry.ClosestPointOnSegment(center, c.SegmentA, c.SegmentB), center) <= reach * reach;
        }
    }

    // ---------------------------------------------------------------- types

    private enum PairKind : byte
    {
        None,
        Trigger,
        BodyBody,
        /// <summary>
        /// Exactly one side is dynamic; the other has no body or a kinematic one.
        /// </summary>
        Static,
    }

    private enum CallbackKind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    /// <summary>
    /// A and B stand in the order they were found, which says nothing about which one moves.
    /// </summary>
    private readonly record struct Candidate(Collider A, Collider B, PairKind Kind);
}
