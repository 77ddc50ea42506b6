/*
 * Pins down the physics world in three groups: trigger callbacks, ray and overlap queries, and the
 * motion of bodies. Each class holds its own world, and xUnit builds a new instance for each test
 * case, so no state carries over. A test places colliders, usually steps the world by 0.02 s at a
 * time, and then checks positions, velocities, query hits or callback lines drained from a
 * recorder. Lines from one step are sorted or filtered where their order doesn't matter.
 */
using System.Numerics;
using Vollmire.Engine.Physics;

namespace Vollmire.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly PhysicsWorld _world = new();
    private readonly Recorder _log = new();
    private readonly PhysicsBody _body;
    private readonly PhysicsOwner _zombie;
    private readonly PhysicsOwner _area;

    /// <summary>
    /// The trigger box spans -1 to 1 in x and z and 0 to 2 in y. The zombie is a sphere of radius
    /// 0.25 without gravity, starting clear of it at x = -3. The area is added first, so it is the
    /// world's first collider.
    /// </summary>
    public TriggerTests()
    {
        _area = _log.Owner(tag: "Area");
        _world.AddStatic(new BoxCollider(_area, new Vector3(2, 2, 2)) { IsTrigger = true }, new Vector3(0, 1, 0));
        _zombie = _log.Owner(PhysicsLayers.Zombie, PhysicsTags.Zombie);
        (_body, _) = _world.AddBody(new SphereCollider(_zombie, 0.25f), new Vector3(-3, 1, 0));
    }

    [Fact]
    public void Passing_through_a_volume_gives_one_enter_and_one_exit_on_both_sides()
    {
        // 5 m/s is 0.1 m per step, so 60 steps carry the body from x = -3 to x = 3. It overlaps
        // the box between about -1.25 and 1.25 and ends well outside.
        _body.Velocity = new Vector3(5, 0, 0);
        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            _world.Step(PhysicsFixture.Dt);
            seen.AddRange(_log.Take());
        }
        // False sorts before true, so enters come before exits and the zombie's line leads in each
        // pair. The check fixes the number of callbacks and their receivers, not which side is
        // told first.
        Assert.Equal(
            ["Zombie trigger-enter Area", "Area trigger-enter Zombie", "Zombie trigger-exit Area", "Area trigger-exit Zombie"],
            seen.OrderBy(s => s.Contains("exit")).ThenBy(s => !s.StartsWith("Zombie")));
    }

    [Fact]
    public void A_body_deactivated_inside_gets_no_exit_and_a_fresh_enter_on_reactivation()
    {
        _body.Position = new Vector3(0, 1, 0);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(2, _log.Take().Length);

        // Deactivation drops the pair silently. Because the overlap is forgotten, the unmoved body
        // counts as entering again once it is active.
        _zombie.IsActive = false;
        _world.Run(3);
        Assert.Empty(_log.Take());

        _zombie.IsActive = true;
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(["Area trigger-enter Zombie", "Zombie trigger-enter Area"], _log.Take().Order());
    }

    [Fact]
    public void Disabling_and_enabling_between_steps_still_gives_a_fresh_enter()
    {
        _body.Position = new Vector3(0, 1, 0);
        _world.Step(PhysicsFixture.Dt);
        _log.Take();
        var collider = _body.AttachedColliders[0];
        // At the next step the collider looks just as it did at the last one, so comparing its
        // state between steps would show nothing. The switch itself has to end the known overlap
        // for two new enter lines to come.
        collider.Enabled = false;
        collider.Enabled = true;
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(2, _log.Take().Count(e => e.Contains("enter")));
    }

    [Fact]
    public void An_object_deactivated_by_an_earlier_callback_of_the_same_step_gets_no_more_callbacks()
    {
        var second = _log.Owner(tag: "Second");
        // This box spans -0.5 to 1.5 in x, so a body at x = 0.2 is inside both volumes and has two
        // enters due in the same step.
        _world.AddStatic(new BoxCollider(second, new Vector3(2, 2, 2)) { IsTrigger = true }, new Vector3(0.5f, 1, 0));
        var zombieEnters = 0;
        // Replaces the recorder's callback, so the zombie's own enters are counted here instead of
        // logged. Whichever volume comes first switches the zombie off, and the second enter must
        // then be withheld.
        _zombie.TriggerEnter = (_, _) =>
        {
            zombieEnters++;
            _zombie.IsActive = false;
        };
        _body.Position = new Vector3(0.2f, 1, 0);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(1, zombieEnters);
        _zombie.IsActive = true;
        _world.Step(PhysicsFixture.Dt);
        // The log wasn't drained after the first step, so this covers both steps.
        Assert.DoesNotContain(_log.Take(), e => e.Contains("exit"));
    }

    /// <summary>
    /// Static colliders keep their shape between steps: one moved, one resized, and one moved and then read by a query
    /// before the step are each met where they are now; one added and one taken out, too.
    /// </summary>
    [Fact]
    public void Static_colliders_changed_between_steps_are_met_where_they_are_now()
    {
        var area = (BoxCollider)_world.Colliders[0];
        // Both newcomers start out of the zombie's reach: this solid box is 30 m away, and the
        // small trigger sphere below is 2 m away with a radius of 0.1. The three steps that follow
        // let the world settle on these shapes before they change.
        var queried = _world.AddStatic(new BoxCollider(_log.Owner(tag: "Queried"), new Vector3(0.6f, 0.6f, 0.6f)), new Vector3(0, 1, 30));
        var grown = _world.AddStatic(new SphereCollider(_log.Owner(tag: "Grown"), 0.1f) { IsTrigger = true }, new Vector3(-3, 1, 2));
        _world.Run(3);
        Assert.Empty(_log.Take());
        // Drains the whole log but keeps the lines the zombie received, sorted, so each call
        // covers the steps since the last one.
        string[] ZombieSide() => _log.Take().Where(e => e.StartsWith("Zombie", StringComparison.Ordinal)).Order().ToArray();

        area.Center = new Vector3(-3, 1, 0);
        grown.Radius = 2.5f;
        queried.Center = new Vector3(-3, 1, 0);
        // The moved box now covers x from -3.3 to -2.7 and the body's sphere ends at -2.75, so a
        // ray at -2.72 passes the body and meets the box. The area lies there too, but rays skip
        // triggers. The query reads the new shape before the step does, and the step must still
        // notice the change.
        Assert.True(_world.Raycast(new Vector3(-2.72f, 10, 0), -Vector3.UnitY, out var hit)); // beside the body
        Assert.Same(queried, hit.Collider);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(["Zombie collision-enter Queried", "Zombie trigger-enter Area", "Zombie trigger-enter Grown"], ZombieSide());

        // Uses the body's present position, since the solid box may have pushed it away from where
        // it started.
        var late = _world.AddStatic(new SphereCollider(_log.Owner(tag: "Late"), 1f) { IsTrigger = true }, _body.Position);
        // Taking a collider out gives no exit, so the enter of the new one is the sole line
        // expected. Below, the late sphere also leaves without a line, while the shrunken one does
        // report an exit.
        _world.RemoveCollider(area);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(["Zombie trigger-enter Late"], ZombieSide());
        _world.RemoveCollider(late);
        grown.Radius = 0.1f;
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(["Zombie trigger-exit Grown"], ZombieSide());
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        // Overlaps the area completely, yet neither collider has a body, so no pair is reported.
        _world.AddStatic(new SphereCollider(_log.Owner(tag: "Static"), 1f), new Vector3(0, 1, 0));
        _world.Step(PhysicsFixture.Dt);
        Assert.Empty(_log.Take());
    }

    [Fact]
    public void A_fast_swept_shot_hits_a_thin_volume_it_jumps_over_in_one_step()
    {
        var shot = _log.Owner(tag: "Shot");
        var (body, _) = _world.AddBody(new SphereCollider(shot, 0.05f) { IsTrigger = true }, new Vector3(0, 1, -3));
        var wall = _log.Owner(tag: PhysicsTags.MapBorder);
        _world.AddStatic(new BoxCollider(wall, new Vector3(4, 4, 0.1f)), new Vector3(0, 1, 3));
        body.Velocity = new Vector3(0, 0, 200); // 4 m per step: from z = -3 straight past the wall at z = 3
        // The two steps end at z = 1 and z = 5, while the wall covers 2.95 to 3.05. Testing the
        // end positions alone would miss it, so the path between them has to be swept.
        body.Continuous = true;
        _world.Step(PhysicsFixture.Dt);
        _world.Step(PhysicsFixture.Dt);
        Assert.Contains("Shot trigger-enter MapBorder", _log.Take());
    }
}

public class QueryTests
{
    private readonly PhysicsWorld _world = new();
    private readonly PhysicsOwner _ground = new(PhysicsLayers.Ground, PhysicsTags.Ground);

    public QueryTests()
    {
        _world.AddCollider(new GroundPlaneCollider(_ground));
    }

    [Theory]
    [InlineData(PhysicsLayers.DefaultRaycastLayers, "Zombie", 2.0f)] // the ignore-raycast box above is skipped
    [InlineData(1 << PhysicsLayers.Zombie, "Zombie", 2.0f)]
    [InlineData(1 << PhysicsLayers.Ground, "Ground", 0.0f)]
    [InlineData(1 << PhysicsLayers.IgnoreRaycast, "Shield", 4.0f)]
    [InlineData(0, "", 0f)]
    public void Ray_sees_only_solid_colliders_in_the_mask(int mask, string expectedTag, float expectedY)
    {
        // Seen from above, the trigger sphere's top is at y = 7, the shield's at 4 and the
        // capsule's at 2. The trigger is on the zombie layer, yet a zombie mask must pass through
        // it and hit the capsule at distance 10 - 2 = 8. A mask of 0 selects no layer, so nothing
        // is hit.
        _world.AddBody(new CapsuleCollider(new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie), 0.5f, 2f), new Vector3(0, 1, 0));
        _world.AddStatic(new BoxCollider(new PhysicsOwner(PhysicsLayers.IgnoreRaycast, "Shield"), new Vector3(1, 1, 1)), new Vector3(0, 3.5f, 0));
        _world.AddStatic(new SphereCollider(new PhysicsOwner(PhysicsLayers.Zombie, "Trigger"), 1f) { IsTrigger = true }, new Vector3(0, 6, 0));

        var found = _world.Raycast(new Vector3(0, 10, 0), new Vector3(0, -1, 0), out var hit, layerMask: mask);

        Assert.Equal(expectedTag != "", found);
        if (!found) return;
        Assert.Equal(expectedTag, hit.Collider.Tag);
        Assert.Equal(expectedY, hit.Point.Y, 3);
        Assert.Equal(10 - expectedY, hit.Distance, 3);
    }

    [Fact]
    public void Ray_hits_an_oriented_box_on_its_face_and_misses_past_its_corner()
    {
        // Turned by 45 degrees, the box points an edge at the ray, half a diagonal from its
        // centre: the square root of 2, about 1.414. The second ray, at z = 1.5, passes just
        // beyond the edge on that side.
        var box = _world.AddStatic(new BoxCollider(new PhysicsOwner(), new Vector3(2, 2, 2)) { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) }, new Vector3(0, 1, 0));
        Assert.True(_world.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(-MathF.Sqrt(2), hit.Point.X, 3);
        Assert.False(_world.Raycast(new Vector3(-5, 1, 1.5f), Vector3.UnitX, out _, layerMask: 1));
    }

    [Fact]
    public void Overlap_fills_the_buffer_in_creation_order_and_stops_when_full()
    {
        var names = new[] { "a", "b", "c", "d", "e" };
        foreach (var name in names.Reverse())
        {
            // Created e..a, placed so that the last created sits nearest.
            var x = Array.IndexOf(names, name) * 0.1f;
            _world.AddBody(new SphereCollider(new PhysicsOwner(PhysicsLayers.Zombie, name), 0.2f), new Vector3(x, 1, 0));
        }
        _world.AddBody(new SphereCollider(new PhysicsOwner(PhysicsLayers.Default, "other-layer"), 0.2f), new Vector3(0, 1, 0));
        _world.AddBody(new SphereCollider(new PhysicsOwner(PhysicsLayers.Zombie, "trigger"), 0.2f) { IsTrigger = true }, new Vector3(0, 1, 0));
        var buffer = new Collider[3];
        var mask = PhysicsLayers.GetMask("Zombie");

        var count = _world.OverlapSphere(new Vector3(0, 1, 0), 1f, buffer, mask);

        // Five spheres match the mask; the one on another layer and the trigger are left out. The
        // buffer takes the first three created, e, d and c, although a and b are nearer, so a full
        // buffer doesn't mean the closest were found.
        Assert.Equal(3, count);
        Assert.Equal(["e", "d", "c"], buffer.Select(c => c.Tag));

        _world.OverlapSphere(new Vector3(0, 1, 0), 1f, buffer, mask);
        // The thread's byte count must not move across the next query, which shows that it
        // allocates nothing. The earlier calls let one-time allocations happen before the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.OverlapSphere(new Vector3(0, 1, 0), 1f, buffer, mask);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Layers_are_found_by_name()
    {
        Assert.Equal(9, PhysicsLayers.NameToLayer("Zombie"));
        Assert.Equal(2, PhysicsLayers.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        // Each name sets the bit of its layer number, so layers 9 and 8 give 512 + 256 = 768.
        Assert.Equal((1 << 9) | (1 << 8), PhysicsLayers.GetMask("Zombie", "Ground"));
    }

    [Fact]
    public void Normalising_zero_gives_zero()
    {
        // Dividing by a length of zero would give NaN, which would spread into positions; zero and
        // the identity rotation are the agreed results instead.
        Assert.Equal(Vector3.Zero, PhysicsMath.Normalize(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, PhysicsMath.LookRotation(Vector3.Zero));
    }
}

public class BodyTests
{
    private readonly PhysicsWorld _world = new();
    private readonly Recorder _log = new();

    [Theory]
    [InlineData(10f, 5f, 0f, 0.5f)] // half way: half the force
    [InlineData(10f, 10f, 0f, 0f)] // at the radius: nothing
    [InlineData(10f, 12f, 0f, 0f)] // beyond: nothing
    [InlineData(0f, 50f, 0f, 1f)] // radius 0: full force wherever
    [InlineData(10f, 0f, 1f, 1f)] // at the point, lowered: straight up, full force
    public void Explosion_falls_off_linearly_to_the_radius(float radius, float distance, float upwards, float expectedFactor)
    {
        // The body sits level with the explosion and has no gravity, so its speed after one step
        // is the push alone. The factor is 1 - distance / radius, held at 0 beyond the radius: 5
        // of 10 m leaves half of 10, which is 5 m/s.
        var (body, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 0.1f), new Vector3(distance, 5, 0));
        body.AddExplosionForce(10f, new Vector3(0, 5, 0), radius, upwards, ForceMode.VelocityChange);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(10f * expectedFactor, body.Velocity.Length(), 3);
        // At distance 0 the push goes straight up, so there is no sideways part to check.
        if (expectedFactor > 0 && distance > 0) Assert.True(body.Velocity.X > 0);
    }

    [Fact]
    public void Upward_modifier_lifts_the_push_and_impulse_equals_velocity_change_for_mass_one()
    {
        var (a, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 0.1f), new Vector3(1, 0, 0));
        var (b, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 0.1f), new Vector3(1, 0, 0));
        a.AddExplosionForce(10f, Vector3.Zero, 0, 1f, ForceMode.Impulse);
        b.AddExplosionForce(10f, Vector3.Zero, 0, 1f, ForceMode.VelocityChange);
        _world.Step(PhysicsFixture.Dt);
        // An upward modifier of 1 lowers the explosion's origin to (0, -1, 0). From there the
        // bodies at (1, 0, 0) lie along (1, 1, 0), so x and y each get 10 / 1.414, about 7.07.
        var expected = Vector3.Normalize(new Vector3(1, 1, 0)) * 10f;
        Assert.Equal(expected.X, a.Velocity.X, 3);
        Assert.Equal(expected.Y, a.Velocity.Y, 3);
        Assert.Equal(a.Velocity, b.Velocity);
    }

    [Fact]
    public void Constraint_80_freezes_rotation_x_and_z()
    {
        // The numbers themselves are fixed here: 80 is 64 + 16, and 126 is the sum of the six bits
        // from 2 to 64.
        Assert.Equal(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, (BodyConstraints)80);
        Assert.Equal(126, (int)BodyConstraints.FreezeAll);
        var (body, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 0.1f), new Vector3(0, 5, 0));
        body.Constraints = (BodyConstraints)80 | BodyConstraints.FreezePositionX;
        body.AngularVelocity = new Vector3(1, 1, 1);
        body.Velocity = new Vector3(3, 0, 3);
        // Five steps at 3 m/s make 0.3 m along z, while the frozen x stays at exactly 0. The
        // limits of 0.29 and 0.99 below leave room for small losses.
        _world.Run(5);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Z);
        Assert.True(body.AngularVelocity.Y > 0.99f);
        Assert.Equal(0f, body.Position.X);
        Assert.True(body.Position.Z > 0.29f);
    }

    [Fact]
    public void Angular_velocity_is_clamped_to_the_maximum()
    {
        var (body, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 0.1f), new Vector3(0, 5, 0));
        body.MaxAngularVelocity = 20f;
        body.AddTorque(new Vector3(1000, 0, 0), ForceMode.VelocityChange);
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(20f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Ground_contact_reports_landing_and_take_off()
    {
        _world.AddCollider(new GroundPlaneCollider(_log.Owner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        var (body, _) = _world.AddBody(new CapsuleCollider(_log.Owner(PhysicsLayers.Zombie, PhysicsTags.Zombie), 0.3f, 1.8f), new Vector3(0, 3, 0), gravity: true);

        // 100 steps are 2 s, enough to fall the 2.1 m from y = 3 to the resting height of 0.9,
        // half the capsule's height.
        _world.Run(100);
        Assert.Contains("Zombie collision-enter Ground", _log.Take());
        Assert.True(body.IsGrounded);
        Assert.Equal(0.9f, body.Position.Y, 2); // resting on its bottom cap, no bounce
        Assert.Equal(0f, body.Velocity.Y);

        _world.Run(50);
        Assert.Empty(_log.Take()); // resting: no repeated enters

        body.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse);
        // Three steps are 0.06 s, so the body is still on its way up when the exit is checked. The
        // 100 steps after that bring it down for a second landing.
        _world.Run(3);
        Assert.Contains("Zombie collision-exit Ground", _log.Take());
        Assert.False(body.IsGrounded);
        _world.Run(100);
        Assert.Contains("Zombie collision-enter Ground", _log.Take());
    }

    [Fact]
    public void A_body_walking_into_a_static_box_is_held_at_its_face()
    {
        _world.AddCollider(new GroundPlaneCollider(_log.Owner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        _world.AddStatic(new BoxCollider(_log.Owner(tag: "Barricade"), new Vector3(1, 2, 10)), new Vector3(5, 1, 0));
        var (body, _) = _world.AddBody(new CapsuleCollider(_log.Owner(PhysicsLayers.Zombie, PhysicsTags.Zombie), 0.3f, 1.8f), new Vector3(0, 0.9f, 0.5f), gravity: true);
        var target = new Vector3(10, 0.9f, 0.5f);
        for (var i = 0; i < 300; i++)
        {
            // Set anew at each step, because contact with the box takes speed away. This keeps the
            // body pressing against the face as a walking zombie would.
            body.Velocity = PhysicsMath.Normalize(target - body.Position) * 3f;
            _world.Step(PhysicsFixture.Dt);
            // The face is at x = 4.5 and the capsule's radius is 0.3, so the centre should stop at
            // 4.2. One step covers 3 * 0.02 = 0.06 m, so the margin of 0.07 allows about one step
            // of sinking in.
            Assert.True(body.Position.X <= 4.5f - 0.3f + 0.07f, $"step {i}: x = {body.Position.X}");
        }
        Assert.Equal(4.2f, body.Position.X, 1);
        Assert.Equal(0.5f, body.Position.Z, 3);
        // Pressing on for hundreds of steps must count as one lasting contact; a body that bounced
        // off and back would log more enters.
        Assert.Single(_log.Take(), e => e == "Zombie collision-enter Barricade");
    }

    [Fact]
    public void A_box_too_large_for_the_grid_still_holds_bodies_up()
    {
        // The box is 1 m thick around y = -0.5, so its top is at 0 and a ball of radius 0.5 comes
        // to rest at 0.5.
        _world.AddStatic(new BoxCollider(_log.Owner(tag: "Floor"), new Vector3(2000, 1, 2000)), new Vector3(0, -0.5f, 0));
        var (body, _) = _world.AddBody(new SphereCollider(_log.Owner(tag: "Ball"), 0.5f), new Vector3(3, 2, 3), gravity: true);
        _world.Run(100);
        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.Contains("Ball collision-enter Floor", _log.Take());
    }

    [Fact]
    public void Bodies_separate_in_the_ground_plane_and_a_kinematic_sphere_pushes_them()
    {
        // The axes are 0.4 m apart and the radii add up to 1, so one step has to part the two by
        // 0.6 m. Their heights differ by 0.2 m and must stay as they are.
        var (a, _) = _world.AddBody(new CapsuleCollider(new PhysicsOwner(), 0.5f, 2f), new Vector3(0, 1, 0));
        var (b, _) = _world.AddBody(new CapsuleCollider(new PhysicsOwner(), 0.5f, 2f), new Vector3(0.4f, 1.2f, 0));
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(1f, b.Position.X - a.Position.X, 3);
        Assert.Equal(1.2f, b.Position.Y, 3); // only pushed sideways

        var (pusher, _) = _world.AddBody(new SphereCollider(new PhysicsOwner(), 1f), new Vector3(-5, 1, 0));
        pusher.IsKinematic = true;
        var before = a.Position;
        pusher.Position = new Vector3(a.Position.X - 1f, 1, 0); // overlaps a by half its radius
        _world.Step(PhysicsFixture.Dt);
        Assert.Equal(pusher.Position, new Vector3(before.X - 1f, 1, 0)); // the kinematic one does not give way
        // The radii add up to 1.5 and the gap was 1, so the capsule has to give way by the full
        // 0.5 m within one step, even with the other body touching its far side.
        Assert.True(a.Position.X - pusher.Position.X >= 1.5f - 1e-3f);
    }
}
