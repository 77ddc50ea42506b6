/*
 * Checks how the hand turns pointer input into hits, cooldowns, ricochets, ground effects and
 * swipe signals, one behaviour per test. Each test builds its own Rig, which joins a physics
 * world, a hero world and a scripted pointer. Fake zombies are paired with real capsules, so a tap
 * travels from the pointer through a ray and the physics world to a recorded hit. Time moves only
 * when a test advances the world, which makes the cooldown arithmetic exact.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.Physics;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>A scripted pointer over a top-down camera: screen (x, y) looks straight down at ground (x, 0, y).</summary>
public sealed class ScriptedHandInput : IHandInput
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerMoved { get; set; }
    public bool PrimaryDown { get; set; }
    public bool PrimaryUp { get; set; }
    public bool IsOverUI { get; set; }

    /// <summary>
    /// The press stays set until EndFrame, so each click needs an update and then EndFrame to count
    /// as one press.
    /// </summary>
    public void Click(Vector2 at)
    {
        PointerPosition = at;
        PrimaryDown = true;
    }

    /// <summary>
    /// PointerPosition and IsOverUI survive the frame; a test that sets IsOverUI has to clear it
    /// itself.
    /// </summary>
    public void EndFrame()
    {
        PrimaryDown = PrimaryUp = PointerMoved = false;
    }

    /// <summary>
    /// Screen y becomes world z: a tap at (0, 5) starts at (0, 30, 5) and meets the ground at (0,
    /// 0, 5).
    /// </summary>
    public bool ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        origin = new Vector3(screen.X, 30, screen.Y);
        direction = -Vector3.UnitY;
        return true;
    }

    /// <summary>
    /// The point returned is at height 30, not on the ground, which is where the trail height in
    /// the drag test comes from.
    /// </summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 point, out Vector3 forward)
    {
        point = new Vector3(screen.X, 30, screen.Y);
        forward = -Vector3.UnitY;
        return true;
    }
}

public class HandTests
{
    private sealed class Rig
    {
        public readonly PhysicsWorld Physics = new();
        public readonly HeroWorld World;
        public readonly ScriptedHandInput Input = new();
        public readonly HandController Hand;
        public readonly Vollmire.Support.NightManager Night = new();
        public readonly Vollmire.Engine.Signals.SignalBus Bus = new();
        public readonly SwipeSignal Swipe;
        public readonly SwipeTimeSignal SwipeTime;

        public Rig()
        {
            Swipe = Bus.Declare<SwipeSignal>();
            SwipeTime = Bus.Declare<SwipeTimeSignal>();
            World = new HeroWorld(Physics);
            Physics.AddCollider(new GroundPlaneCollider(new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground)));
            Hand = World.Hand(Input, Night, Swipe, SwipeTime);
            Hand.Initialize();
            // Game time stands at 1 s when a test begins, so expectations on absolute time must
            // add it.
            World.Advance(1);
        }

        /// <summary>
        /// The capsule and the fake share one owner id, which lets a physics hit be matched to its
        /// target. At y = 0.9 a 1.8 high capsule just touches the ground, and with gravity off it
        /// stays there. The tiny step runs the world once with the new collider before any tap.
        /// </summary>
        public FakeZombie Zombie(float x, float z)
        {
            var owner = new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie);
            var body = new PhysicsBody(owner) { Position = new Vector3(x, 0.9f, z), UseGravity = false };
            Physics.AddBody(body);
            var capsule = new CapsuleCollider(owner, 0.3f, 1.8f);
            capsule.AttachTo(body);
            Physics.AddCollider(capsule);
            Physics.Step(0.001f);
            return World.Field.Add(new FakeZombie(owner.InstanceId, body.Position));
        }

        /// <summary>
        /// Plays one whole frame: press, update, clear.
        /// </summary>
        public void Tap(float x, float z)
        {
            Input.Click(new Vector2(x, z));
            Hand.OnUpdate();
            Input.EndFrame();
        }
    }

    [Fact]
    public void A_tap_on_a_zombie_hits_it_and_a_tap_during_the_cooldown_does_nothing()
    {
        var rig = new Rig();
        var z = rig.Zombie(0, 5);
        rig.Tap(0, 5);
        var hit = Assert.Single(z.Hits);
        Assert.Equal(Character.Hand, hit.Character);
        Assert.Equal(DamageModifier.None, hit.Modifier);
        // The second tap comes 0.1 s after the hit and is ignored; the third comes 0.3 s after it
        // and lands, so the cooldown must end between the two.
        rig.World.Advance(0.1);
        rig.Tap(0, 5);
        Assert.Single(z.Hits);
        rig.World.Advance(0.2);
        rig.Tap(0, 5);
        Assert.Equal(2, z.Hits.Count);
        // The first hit on a zombie is reported, once.
        Assert.Equal(["HandDealDamage"], rig.World.Reports.Of("SendSingleEvent").Select(a => (string)a[0]!));
    }

    [Fact]
    public void A_tap_over_the_interface_or_on_empty_ground_does_nothing_and_keeps_the_hand_ready()
    {
        var rig = new Rig();
        var z = rig.Zombie(0, 5);
        rig.Input.IsOverUI = true;
        rig.Tap(0, 5);
        rig.Input.IsOverUI = false;
        // This point is over eight units from the zombie. TimeToShot staying at zero shows that a
        // miss starts no cooldown.
        rig.Tap(8, 8);
        Assert.Empty(z.Hits);
        Assert.Equal(TimeSpan.Zero, rig.Hand.TimeToShot);
        // The capsule's radius is 0.3, so a ray 0.8 away misses it; the hit has to come from a
        // search around the ground point.
        rig.Tap(0.8f, 5); // ground within the radius
        Assert.Single(z.Hits);
    }

    [Fact]
    public void A_held_still_pointer_does_not_hit_again_but_a_drag_does()
    {
        var rig = new Rig();
        var z = rig.Zombie(0, 5);
        rig.Tap(0, 5);
        // The cooldown is over by now, so only the missing press and movement can hold the hit
        // back.
        rig.World.Advance(0.5);
        rig.Hand.OnUpdate();
        Assert.Single(z.Hits);
        // PrimaryDown is still false: movement alone is enough to hit again.
        rig.Input.PointerMoved = true;
        rig.Hand.OnUpdate();
        Assert.Equal(2, z.Hits.Count);
    }

    [Fact]
    public void Two_ricochets_within_the_cooldown_show_once_but_both_hits_land()
    {
        var rig = new Rig();
        rig.World.GameConfig.fxSettings.handRicochetCooldown = 1f;
        var shown = new List<Vector3>();
        rig.World.Services.PlayRicochet = (c, p) => shown.Add(p);
        var z = rig.Zombie(0, 5);
        rig.Tap(0, 5);
        // The hits fall at 0, 0.3 and 1.3 s. The second is inside the 1 s ricochet cooldown and
        // shows nothing, the third is past it.
        rig.World.Advance(0.3);
        rig.Tap(0, 5);
        Assert.Equal(2, z.Hits.Count);
        Assert.Single(shown);
        rig.World.Advance(1);
        rig.Tap(0, 5);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void At_night_every_hit_carries_the_night_modifier()
    {
        var rig = new Rig();
        var z = rig.Zombie(0, 5);
        // Night is switched on after the hand was initialised, so the modifier has to follow the
        // current state.
        rig.Night.IsNightActive = true;
        rig.Tap(0, 5);
        Assert.Equal(DamageModifier.Night, Assert.Single(z.Hits).Modifier);
    }

    [Fact]
    public void A_land_weapon_passes_through_the_zombie_to_the_ground()
    {
        var rig = new Rig();
        rig.Zombie(0, 5);
        rig.Hand.ChangeWeapon("HandFire");
        rig.Tap(0, 5);
        var aoe = Assert.IsType<HandFire>(Assert.Single(rig.World.Pool.Active));
        // A height of 0 proves the ray went on to the ground, since the zombie's capsule stands in
        // its way at the same x and z.
        Assert.Equal(new Vector3(0, 0, 5), aoe.Position);
        Assert.NotNull(aoe.DamageInfo!.Dot);
    }

    [Fact]
    public void A_drag_moves_the_trail_and_a_press_is_timed_in_whole_seconds()
    {
        var rig = new Rig();
        var swipes = new List<int>();
        var times = new List<int>();
        rig.Swipe.Listen(swipes.Add);
        rig.SwipeTime.Listen(times.Add);
        // The press falls at 10.9 s and the release at 12.1 s. Only 1.2 s pass, yet 2 is expected,
        // which fits 12 - 10 in whole seconds; rounding 1.2 would give 1.
        rig.World.Advance(9.9); // game time 10.9
        rig.Input.PrimaryDown = true;
        rig.Hand.OnFixedUpdate();
        rig.Input.EndFrame();
        rig.Input.PointerPosition = new Vector2(3, 4);
        rig.Input.PointerMoved = true;
        rig.Hand.OnFixedUpdate();
        rig.Input.EndFrame();
        rig.World.Advance(1.2);
        rig.Input.PrimaryUp = true;
        rig.Hand.OnFixedUpdate();
        Assert.Single(swipes);
        // Height 28 is the camera point at 30 moved two units along its downward direction.
        Assert.Equal(new Vector3(3, 28, 4), rig.Hand.TrailPosition);
        Assert.Equal([2], times);
    }
}
