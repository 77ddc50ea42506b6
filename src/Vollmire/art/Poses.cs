/*
 * Animates figures by computing joint turns, moves and stretches from the clip's time instead of
 * stored keyframes. A pose function receives the pose, the figure's joint indices, the time t and
 * the normalized position n, which runs from 0 to 1; PoseRig.Posing adapts it to the clip player
 * and looks the indices up through a cache. ZombieClips wraps such functions into one lazily built
 * clip set, and CharacterClips into animator controllers built on first request and kept under a
 * lock. Both shape their motion with the easing curves of PoseMath.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

/// <summary>A pose function that moves the game's figures by their joints.</summary>
public delegate void RigPose(ModelPose pose, PoseRig rig, float time, float normalized);

/// <summary>
/// Indices of the joints the game's pose functions move (-1 when a figure has no such part): the names
/// the figures give their pivots.
/// </summary>
public sealed class PoseRig
{
    /// <summary>
    /// Private so that rigs are made only through Of, which keeps the name lookups from being
    /// repeated on every posed frame. The strings must match the pivot names of the figures
    /// exactly.
    /// </summary>
    private PoseRig(ModelDefinition d)
    {
        Hips = d.IndexOf("Hips"); Body = d.IndexOf("Body"); Head = d.IndexOf("Head");
        ArmL = d.IndexOf("ArmL"); ArmR = d.IndexOf("ArmR"); LegL = d.IndexOf("LegL"); LegR = d.IndexOf("LegR");
        Tail = d.IndexOf("Tail"); Hands = d.IndexOf("Hands"); Turret = d.IndexOf("Turret"); Barrel = d.IndexOf("Barrel"); Hatch = d.IndexOf("Hatch");
    }

    /// <summary>
    /// A constant rather than a lookup, so it cannot be -1. That is why poses may index p.Rotation
    /// and p.Position with it directly, while the other joints go through Turn, Move and Stretch.
    /// </summary>
    public const int Root = ModelBuilder.Root;
    public int Hips { get; }
    public int Body { get; }
    public int Head { get; }
    public int ArmL { get; }
    public int ArmR { get; }
    public int LegL { get; }
    public int LegR { get; }
    public int Tail { get; }
    public int Hands { get; }
    public int Turret { get; }
    public int Barrel { get; }
    public int Hatch { get; }

    /// <summary>
    /// Keys are compared by reference and held weakly: a rig lasts as long as its definition, and
    /// since it stores only integers it does not keep the definition alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ModelDefinition, PoseRig> _rigs = new();

    /// <summary>
    /// Two threads asking at once may both run the factory, but one result is kept. That does no
    /// harm, as the constructor only reads the definition.
    /// </summary>
    public static PoseRig Of(ModelDefinition definition) => _rigs.GetValue(definition, d => new PoseRig(d));

    /// <summary>The clip player's pose function for a rig pose: finds the posed figure's joints (once per figure).</summary>
    public static PoseFunction Posing(RigPose pose) => (p, t, n) => pose(p, Of(p.Definition), t, n);
}

internal static class PoseMath
{
    public const float Tau = MathF.PI * 2f;
    /// <summary>
    /// Takes whole cycles, not radians: Sin(0.25) is 1 and Sin(0.5) is 0. A looping clip that
    /// passes a whole multiple of n therefore ends where it began, without a jump.
    /// </summary>
    public static float Sin(float cycles) => MathF.Sin(cycles * Tau);
    /// <summary>
    /// Starts fast and slows down: 0.5 gives 0.75. The clamp is relied on by callers whose argument
    /// runs past 1, such as n * 3 in ShotDie.
    /// </summary>
    public static float EaseOut(float t) { t = Math.Clamp(t, 0f, 1f); return 1f - (1f - t) * (1f - t); }
    /// <summary>
    /// Slow at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5. Callers lean on the clamp to
    /// hold a phase at 0 before it starts and at 1 after it ends.
    /// </summary>
    public static float EaseInOut(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
    /// <summary>0 at 0, 1 at 1 with a small overshoot: a body hitting the ground.</summary>
    public static float Thud(float t) { t = Math.Clamp(t, 0f, 1f); return t < 0.8f ? EaseInOut(t / 0.8f) * 1.04f : 1.04f - 0.04f * EaseInOut((t - 0.8f) / 0.2f); }
    /// <summary>Rises to 1 at <paramref name="peak"/> and fades to 0 at 1.</summary>
    public static float Kick(float t, float peak)
    {
        t = Math.Clamp(t, 0f, 1f);
        // With a peak of 0 this branch is not taken, because t is already clamped to 0 or more, so
        // there is no division by zero.
        if (t < peak) return EaseOut(t / peak);
        // The fade is exponential and ends at exp(-6), about 0.0025, not exactly 0. The floor of
        // 0.01 keeps the divisor above zero when the peak is 1.
        return MathF.Exp(-6f * (t - peak) / MathF.Max(0.01f, 1f - peak));
    }
}

/// <summary>
/// The horde's clips. Names are the ones the zombie views ask for; <see cref="RaisesEndEvent"/> is
/// the one table of which clips report their end (the zombie's state machine depends on it).
/// </summary>
public static class ZombieClips
{
    /// <summary>
    /// Matches the clips built below with loop set to false, name for name. A new one-shot clip
    /// needs its name here, in the same case, or its end goes unreported.
    /// </summary>
    private static readonly HashSet<string> _endEvents = new(StringComparer.Ordinal)
    {
        "Death", "FireDie", "ShotDie", "AcidDie", "AshDie", "ExplosionDie", "FountainDie", "Hit", "AfterHandExplosion",
    };

    public static bool RaisesEndEvent(string clip) => _endEvents.Contains(clip);

    /// <summary>
    /// Despite the name, it returns the same shared set on every call; the first call builds it.
    /// </summary>
    public static ClipSet Create() => _set.Value;

    /// <summary>
    /// Built on first use. Walk variants differ only in their numbers. DeathFinish loops the fall
    /// at a fixed n of 1, the very pose in which Death ends, so the body stays down without a jump.
    /// </summary>
    private static readonly Lazy<ClipSet> _set = new(() => new ClipSet(new[]
    {
        Make("Walk1", 1.0f, true, (p, r, t, n) => Walk(p, r, n, stride: 24, sway: 5, limp: 0, arms: 8, lean: 8)),
        Make("Walk2", 0.9f, true, (p, r, t, n) => Walk(p, r, n, stride: 30, sway: 8, limp: 0, arms: 14, lean: 12)),
        Make("Walk3", 1.25f, true, (p, r, t, n) => Walk(p, r, n, stride: 20, sway: 10, limp: 0.5f, arms: 6, lean: 4)),
        Make("Walk4", 1.4f, true, (p, r, t, n) => Walk(p, r, n, stride: 26, sway: 12, limp: 0.8f, arms: 18, lean: 16)),
        Make("ZombieBossWalk", 1.5f, true, BossWalk),
        Make("RotateToTarget", 1.0f, true, (p, r, t, n) => Walk(p, r, n, stride: 10, sway: 6, limp: 0, arms: 6, lean: 6)),
        Make("Empty", 1f, true, null),
        Make("Fly", 0.5f, true, Fly),
        Make("Hit", 0.3f, false, Hit),
        Make("Death", 1.1f, false, (p, r, t, n) => FallBack(p, r, n)),
        Make("ShotDie", 0.9f, false, ShotDie),
        Make("FireDie", 1.5f, false, FireDie),
        Make("AcidDie", 1.6f, false, AcidDie),
        Make("AshDie", 1.2f, false, AshDie),
        Make("ExplosionDie", 0.7f, false, ExplosionDie),
        Make("FountainDie", 1.3f, false, FountainDie),
        Make("DeathFinish", 1f, true, (p, r, t, n) => FallBack(p, r, 1f)),
        Make("AfterHandExplosion", 1.1f, false, GetUp),
    }));

    /// <summary>
    /// Takes the end-event flag from the table above, so clip and table cannot disagree. A null
    /// pose is passed on as null; wrapped by Posing, it would fail when the clip is played.
    /// </summary>
    private static Clip Make(string name, float length, bool loop, RigPose? pose) =>
        new(name, length, loop, pose is null ? null : PoseRig.Posing(pose), RaisesEndEvent(name));

    /// <summary>
    /// One full stride per loop, with the legs in opposite phase and angles in degrees. The limp,
    /// from 0 to 1, shortens the right leg's swing: stride 20 with limp 0.5 swings the left leg by
    /// 20 and the right by 10.
    /// </summary>
    private static void Walk(ModelPose p, PoseRig r, float n, float stride, float sway, float limp, float arms, float lean)
    {
        // The two waves are a quarter cycle apart, so the body leans furthest to the side when the
        // legs pass each other.
        float s = PoseMath.Sin(n), c = MathF.Cos(n * PoseMath.Tau);
        p.Turn(r.LegL, s * stride);
        p.Turn(r.LegR, -s * stride * (1f - limp));
        // The absolute value lifts the body twice per stride. A limp lowers it only while s is
        // positive: at limp 0.8 the root is at about -0.001 when s is 1 and at 0.015 when s is -1.
        p.Move(PoseRig.Root, new Vector3(0, MathF.Abs(s) * 0.025f * (1f - limp * 0.5f) - limp * 0.02f * (s > 0 ? s : 0), 0));
        p.Turn(r.Body, lean, s * 6f, c * sway);
        // The roll has the opposite sign to the body's and is larger, so the head lolls against
        // the sway.
        p.Turn(r.Head, 4f + s * 6f, c * 10f, -c * sway * 1.4f);
        p.Turn(r.ArmL, s * arms, 0, c * 4f);
        p.Turn(r.ArmR, -s * arms * 0.8f, 0, c * 4f);
    }

    private static void BossWalk(ModelPose p, PoseRig r, float t, float n)
    {
        float s = PoseMath.Sin(n);
        // The sixth power narrows the wave to short peaks at n = 0, 0.5 and 1, where the legs
        // pass: at n = 0.125 it has already dropped to 0.125. The peaks push the root down and the
        // body forward.
        float stomp = MathF.Pow(MathF.Abs(MathF.Cos(n * PoseMath.Tau)), 6f);
        p.Turn(r.LegL, s * 28f);
        p.Turn(r.LegR, -s * 28f);
        p.Move(PoseRig.Root, new Vector3(0, MathF.Abs(s) * 0.05f - stomp * 0.01f, 0));
        p.Turn(r.Body, 14f + stomp * 4f, s * 10f, MathF.Cos(n * PoseMath.Tau) * 6f);
        p.Turn(r.Head, -6f, s * -8f, 0);
        p.Turn(r.ArmL, -10f + s * 24f, 0, -12f);
        p.Turn(r.ArmR, -10f - s * 24f, 0, 12f);
    }

    private static void Fly(ModelPose p, PoseRig r, float t, float n)
    {
        // The arms beat at twice the pace of the legs. Both waves complete whole cycles, so the
        // loop closes smoothly.
        float s = PoseMath.Sin(n), s2 = PoseMath.Sin(n * 2f);
        p.Turn(r.ArmL, -50f + s2 * 40f, 0, -40f);
        p.Turn(r.ArmR, -50f - s2 * 40f, 0, 40f);
        p.Turn(r.LegL, s * 40f);
        p.Turn(r.LegR, -s * 40f);
        p.Turn(r.Head, -20f, 0, s * 15f);
        p.Turn(r.Body, -15f);
    }

    private static void Hit(ModelPose p, PoseRig r, float t, float n)
    {
        // Half a sine wave: 0 at the start, 1 at n = 0.5 and 0 again at the end. The flinch thus
        // begins and ends in the rest pose.
        float k = MathF.Sin(MathF.PI * Math.Clamp(n, 0f, 1f));
        p.Turn(r.Body, -22f * k, 0, 6f * k);
        p.Turn(r.Head, -28f * k, 10f * k, 0);
        p.Turn(r.ArmL, 40f * k, 0, -20f * k);
        p.Turn(r.ArmR, 30f * k, 0, 20f * k);
        p.Move(PoseRig.Root, new Vector3(0, 0, -0.04f * k));
    }

    /// <summary>Falls onto the back; at n = 1 the body lies flat.</summary>
    private static void FallBack(ModelPose p, PoseRig r, float n)
    {
        // Thud overshoots to 1.04 at n = 0.8, so the body tips to about -91.5 degrees before it
        // settles at -88.
        float k = PoseMath.Thud(n);
        // Replaces the root rotation instead of turning it further, so any root turn set before
        // this call is lost.
        p.Rotation[PoseRig.Root] = WorldFrame.FromEuler(-88f * k, 0, 0);
        p.Move(PoseRig.Root, new Vector3(0, 0.1f * k, -0.05f * k));
        p.Turn(r.ArmL, 60f * k, 0, -40f * k);
        p.Turn(r.ArmR, 70f * k, 0, 30f * k);
        p.Turn(r.LegL, 10f * k, 0, -8f * k);
        p.Turn(r.LegR, -15f * k, 0, 10f * k);
        p.Turn(r.Head, -20f * k, 25f * k, 0);
    }

    private static void ShotDie(ModelPose p, PoseRig r, float t, float n)
    {
        // The shove is complete at n = 1/3, while the fall only begins at 0.15, so the figure is
        // knocked back before it topples.
        float jolt = PoseMath.EaseOut(n * 3f);
        FallBack(p, r, Math.Clamp((n - 0.15f) / 0.85f, 0f, 1f));
        // Added to the position FallBack left, so the shove and the fall's own shift combine.
        p.Position[PoseRig.Root] += new Vector3(0, 0, -0.25f * jolt);
    }

    private static void FireDie(ModelPose p, PoseRig r, float t, float n)
    {
        if (n < 0.45f)
        {
            // Driven by t, not n, so the pace of the flailing does not depend on the clip length.
            // With t in seconds, the switch at 0.45 of 1.5 comes after about 2.03 cycles, where f
            // is near 0 and the body is almost straight. Another length or pace would make the
            // change of phase jump more.
            float f = PoseMath.Sin(t * 3f);
            p.Turn(r.ArmL, -140f + f * 40f, 0, -30f);
            p.Turn(r.ArmR, -140f - f * 40f, 0, 30f);
            p.Turn(r.Body, 0, f * 25f, f * 8f);
            p.Turn(r.Head, -15f, -f * 20f, 0);
            p.Move(PoseRig.Root, new Vector3(0, MathF.Abs(f) * 0.05f, 0));
            return;
        }
        // Stretches the remaining part of the clip to 0..1, so the fall starts from upright. The
        // positive angle below tips the body forward, unlike FallBack.
        float k = PoseMath.Thud((n - 0.45f) / 0.55f);
        p.Rotation[PoseRig.Root] = WorldFrame.FromEuler(85f * k, 0, 0);
        p.Move(PoseRig.Root, new Vector3(0, 0.1f * k, 0.05f * k));
        p.Turn(r.ArmL, -150f * (1 - k) - 20f * k, 0, -20f);
        p.Turn(r.ArmR, -150f * (1 - k) - 40f * k, 0, 20f);
        p.Turn(r.Head, 20f * k);
    }

    private static void AcidDie(ModelPose p, PoseRig r, float t, float n)
    {
        float k = PoseMath.EaseInOut(n);
        // The wobble shrinks as the body melts and is gone at k = 1.
        float wob = PoseMath.Sin(t * 4f) * (1 - k);
        // Spreads to 1.5 times the width while the height sinks to 0.08. The floor keeps the
        // height from going below that value.
        p.Stretch(PoseRig.Root, new Vector3(1f + 0.5f * k, MathF.Max(0.08f, 1f - 0.92f * k), 1f + 0.5f * k));
        p.Turn(r.Body, 10f * wob, 0, 12f * wob);
        p.Turn(r.ArmL, 60f * k, 0, -50f * k);
        p.Turn(r.ArmR, 60f * k, 0, 50f * k);
        p.Turn(r.Head, 30f * k, 0, 20f * wob);
    }

    private static void AshDie(ModelPose p, PoseRig r, float t, float n)
    {
        float k = PoseMath.EaseInOut(n);
        // Uses Thud for the roll to the side but the smoother k for shrinking and curling, so only
        // the fall overshoots, to about 73 degrees.
        p.Rotation[PoseRig.Root] = WorldFrame.FromEuler(0, 0, 70f * PoseMath.Thud(n));
        p.Move(PoseRig.Root, new Vector3(0, 0.08f * k, 0));
        p.Stretch(PoseRig.Root, new Vector3(1f - 0.3f * k));
        p.Turn(r.Body, 30f * k);
        p.Turn(r.Head, 35f * k);
        p.Turn(r.ArmL, 70f * k);
        p.Turn(r.ArmR, 70f * k);
    }

    private static void ExplosionDie(ModelPose p, PoseRig r, float t, float n)
    {
        float grow = n < 0.5f ? PoseMath.EaseOut(n / 0.5f) : 1f;
        float vanish = n < 0.5f ? 1f : 1f - PoseMath.EaseInOut((n - 0.5f) / 0.5f);
        // Swells to 1.35 by n = 0.5, then shrinks to about 0.0135 at the end. The floor of 0.01
        // keeps the scale from reaching zero.
        float s = (1f + 0.35f * grow) * MathF.Max(0.01f, vanish);
        p.Stretch(PoseRig.Root, new Vector3(s));
        p.Turn(r.ArmL, -120f * grow, 0, -60f * grow);
        p.Turn(r.ArmR, -120f * grow, 0, 60f * grow);
        p.Move(PoseRig.Root, new Vector3(0, 0.2f * grow, 0));
    }

    private static void FountainDie(ModelPose p, PoseRig r, float t, float n)
    {
        // Rises until n = 0.5 and is back down at 0.8: at n = 0.65 it is 0.5, which puts the root
        // 0.35 up. The fall starts at 0.8, just as the figure lands.
        float up = n < 0.5f ? PoseMath.EaseOut(n / 0.5f) : 1f - PoseMath.EaseInOut((n - 0.5f) / 0.3f);
        up = MathF.Max(0f, up);
        float fall = n < 0.8f ? 0f : PoseMath.Thud((n - 0.8f) / 0.2f);
        // The spin of 720 degrees is two whole turns finished at n = 0.8, so the figure falls
        // facing the way it began.
        p.Rotation[PoseRig.Root] = WorldFrame.FromEuler(-88f * fall, 720f * PoseMath.EaseOut(MathF.Min(1f, n / 0.8f)), 0);
        p.Move(PoseRig.Root, new Vector3(0, 0.7f * up + 0.1f * fall, 0));
        p.Turn(r.ArmL, -160f * (1 - fall), 0, -20f);
        p.Turn(r.ArmR, -160f * (1 - fall), 0, 20f);
        p.Turn(r.LegL, 20f * up);
        p.Turn(r.LegR, -20f * up);
    }

    private static void GetUp(ModelPose p, PoseRig r, float t, float n)
    {
        // from lying on the back, roll up onto the feet with a wobble at the end
        float k = 1f - PoseMath.EaseInOut(n / 0.85f);
        // Plays the fall backwards by passing k from 1 down to 0. The first frame equals the end
        // of Death, so this clip can follow it without a jump.
        FallBack(p, r, k);
        if (n > 0.85f)
        {
            // Half a sine over the last 0.15 of the clip, 0 at both ends, so the wobble starts
            // from the upright pose and ends in it.
            float w = MathF.Sin((n - 0.85f) / 0.15f * MathF.PI);
            p.Turn(r.Body, 0, 0, 8f * w);
            p.Turn(r.Head, 0, 0, -12f * w);
        }
    }
}

/// <summary>
/// The animators of the pets, the tankist and the tank. State names are the unit's clip names;
/// shot clips raise "OnShotAnimation" at the moment of the shot and "OnShotEnded" at their end,
/// then return to the weapon's idle.
/// </summary>
public static class CharacterClips
{
    public const string ShotEvent = "OnShotAnimation";
    public const string ShotEndedEvent = "OnShotEnded";
    /// <summary>
    /// A fraction of the clip, not a time: 0.3 of the usual 0.45 length is 0.135. The shot event
    /// and the shot poses share it, so the recoil starts as the event is raised.
    /// </summary>
    public const float ShotMoment = 0.3f;

    /// <summary>
    /// Also serves as the lock object for its own access. The "Pet:" prefix keeps pet keys apart
    /// from "Tankist" and "Tank".
    /// </summary>
    private static readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public static AnimatorController Pet(PetKind pet)
    {
        lock (_controllers)
        {
            string key = "Pet:" + pet;
            if (_controllers.TryGetValue(key, out var c)) return c;
            var states = new List<AnimatorState>();
            // Looks may share clip names. Only the first use of a name adds a state, so a shot
            // shared by several looks returns to the idle of the first one.
            var seen = new HashSet<string>();
            foreach (var look in WeaponLooks.Of(pet))
            {
                if (seen.Add(look.Idle)) states.Add(new AnimatorState(new Clip(look.Idle, 1.6f, true, PoseRig.Posing(Idle))));
                if (seen.Add(look.Shot)) states.Add(new AnimatorState(ShotClip(look.Shot, PetShotPose(pet)), look.Idle));
            }
            // The first state is the idle of the first look, which becomes the default. This needs
            // at least one look for the pet; an empty list would throw here.
            c = new AnimatorController(states[0].Name, states);
            _controllers[key] = c;
            return c;
        }
    }

    /// <summary>
    /// TankistHide names no following state, unlike the shot, and reports its end.
    /// </summary>
    public static AnimatorController Tankist() => Cached("Tankist", () => new AnimatorController("TankistIdle", new[]
    {
        new AnimatorState(new Clip("TankistIdle", 2f, true, PoseRig.Posing(TankistIdle))),
        new AnimatorState(ShotClip("TankistShot", GunShot), "TankistIdle"),
        new AnimatorState(new Clip("TankistHide", 0.5f, false, PoseRig.Posing(TankistHide), raisesEndEvent: true)),
    }));

    public static AnimatorController Tank() => Cached("Tank", () => new AnimatorController("TankIdle", new[]
    {
        new AnimatorState(new Clip("TankIdle", 1f, true, PoseRig.Posing(TankIdle))),
        new AnimatorState(ShotClip("TankShot", TankShot, 0.6f), "TankIdle"),
        new AnimatorState(new Clip("TankHatchReturn", 0.5f, false, PoseRig.Posing(HatchReturn), raisesEndEvent: true), "TankIdle"),
    }));

    private static AnimatorController Cached(string key, Func<AnimatorController> build)
    {
        // Building inside the lock keeps two callers from creating the same controller twice. If
        // build throws, nothing is stored and the next call tries again.
        lock (_controllers)
        {
            if (!_controllers.TryGetValue(key, out var c)) _controllers[key] = c = build();
            return c;
        }
    }

    /// <summary>
    /// The tank passes a longer length of 0.6; because the events sit at fractions, its shot moves
    /// to 0.18 by itself.
    /// </summary>
    private static Clip ShotClip(string name, RigPose pose, float length = 0.45f) =>
        new(name, length, false, PoseRig.Posing(pose), raisesEndEvent: true, new ClipEvent(ShotMoment, ShotEvent), new ClipEvent(1f, ShotEndedEvent));

    private static RigPose PetShotPose(PetKind pet) => pet switch
    {
        PetKind.Pig => BatSwing,
        PetKind.Hedgehog => Throw,
        PetKind.Mole => RocketShot,
        _ => GunShot,
    };

    private static void Idle(ModelPose p, PoseRig r, float t, float n)
    {
        float s = PoseMath.Sin(n), s2 = PoseMath.Sin(n * 2f);
        p.Move(r.Body, new Vector3(0, MathF.Abs(s) * 0.012f, 0));
        // Height and width change in opposite directions, so the breathing body seems to keep its
        // volume.
        p.Stretch(r.Body, new Vector3(1f + s2 * 0.015f, 1f - s2 * 0.015f, 1f + s2 * 0.015f));
        p.Turn(r.Head, s2 * 3f, s * 6f, s * 4f);
        p.Turn(r.Tail, 0, s2 * 18f, 0);
        p.Turn(r.ArmL, s2 * 3f);
        p.Turn(r.ArmR, s2 * 3f);
        p.Move(r.Hands, new Vector3(0, s2 * 0.006f, 0));
    }

    private static void GunShot(ModelPose p, PoseRig r, float t, float n)
    {
        // Leans in to -0.25 before the shot, jumps to 1 at the shot and decays to about 0.007 at
        // the end. The joints below scale with it, so the negative part moves them the opposite
        // way first.
        float kick = n < ShotMoment ? -0.25f * PoseMath.EaseInOut(n / ShotMoment) : MathF.Exp(-5f * (n - ShotMoment) / (1f - ShotMoment));
        p.Move(r.Hands, new Vector3(0, 0.02f * kick, -0.05f * kick));
        p.Turn(r.Hands, -12f * kick);
        p.Turn(r.ArmL, -12f * kick);
        p.Turn(r.ArmR, -12f * kick);
        p.Turn(r.Body, -6f * kick);
        p.Turn(r.Head, -8f * kick);
        p.Turn(r.Tail, 0, 20f * kick, 0);
        p.Stretch(r.Body, new Vector3(1f + 0.04f * kick, 1f - 0.04f * kick, 1f + 0.04f * kick));
    }

    private static void BatSwing(ModelPose p, PoseRig r, float t, float n)
    {
        // Winds back to -70 at the shot, sweeps to 90 by n = 0.55 and returns to 0 at the end. The
        // 0.55 is ShotMoment plus the 0.25 of the sweep, so it has to change with either of them.
        float yaw = n < ShotMoment ? -70f * PoseMath.EaseOut(n / ShotMoment) : -70f + 160f * PoseMath.EaseOut((n - ShotMoment) / 0.25f) - 90f * PoseMath.EaseInOut((n - 0.55f) / 0.45f) * (n > 0.55f ? 1f : 0f);
        p.Turn(r.Hands, 70f, yaw, 0);
        p.Turn(r.Body, 0, yaw * 0.35f, 0);
        p.Turn(r.ArmL, -20f, yaw * 0.3f, 0);
        p.Turn(r.ArmR, -20f, yaw * 0.3f, 0);
        p.Turn(r.Head, 0, -yaw * 0.2f, 0);
    }

    private static void Throw(ModelPose p, PoseRig r, float t, float n)
    {
        // Winds up to 1 at the shot and unwinds by n = 0.6.
        float wind = n < ShotMoment ? PoseMath.EaseOut(n / ShotMoment) : 1f - PoseMath.EaseOut((n - ShotMoment) / 0.3f);
        // Kick is entered at its peak, so the follow-through is 1 at the shot and only fades from
        // there.
        float follow = n < ShotMoment ? 0f : PoseMath.Kick(n, ShotMoment);
        p.Turn(r.ArmR, -150f * wind + 40f * follow, 0, 0);
        p.Move(r.Hands, new Vector3(0.1f * wind, 0.25f * wind, -0.25f * wind));
        p.Turn(r.Body, -10f * wind + 12f * follow, 0, 0);
        p.Turn(r.Head, -10f * wind);
        // Shrinks the hands to a hundredth just after the release, so what they hold seems thrown,
        // and lets them return from n = 0.8.
        if (n > ShotMoment + 0.02f && n < 0.8f) p.Stretch(r.Hands, new Vector3(0.01f));
    }

    private static void RocketShot(ModelPose p, PoseRig r, float t, float n)
    {
        // The same shape as GunShot with a deeper lean-in and a slower decay, ending near 0.018.
        float kick = n < ShotMoment ? -0.3f * PoseMath.EaseInOut(n / ShotMoment) : MathF.Exp(-4f * (n - ShotMoment) / (1f - ShotMoment));
        p.Move(r.Hands, new Vector3(0, 0.01f * kick, -0.08f * kick));
        p.Turn(r.Body, -12f * kick);
        p.Move(r.Body, new Vector3(0, 0, -0.04f * kick));
        p.Turn(r.Head, -10f * kick);
        p.Stretch(r.Body, new Vector3(1f + 0.06f * kick, 1f - 0.06f * kick, 1f + 0.06f * kick));
    }

    private static void TankistIdle(ModelPose p, PoseRig r, float t, float n)
    {
        float s = PoseMath.Sin(n);
        p.Move(r.Body, new Vector3(0, MathF.Abs(PoseMath.Sin(n * 2f)) * 0.008f, 0));
        p.Turn(r.Head, 0, s * 25f, 0);
        p.Turn(r.ArmL, PoseMath.Sin(n * 2f) * 4f);
    }

    private static void TankistHide(ModelPose p, PoseRig r, float t, float n)
    {
        float k = PoseMath.EaseInOut(n);
        // Lowers the whole figure by 0.75, and the last frame leaves it there.
        p.Move(PoseRig.Root, new Vector3(0, -0.75f * k, 0));
        p.Turn(r.ArmL, 60f * k, 0, -30f * k);
        p.Turn(r.ArmR, 60f * k, 0, 30f * k);
    }

    private static void TankIdle(ModelPose p, PoseRig r, float t, float n)
    {
        float rumble = PoseMath.Sin(n * 12f) * 0.004f;
        p.Move(r.Body, new Vector3(0, rumble, 0));
        // Half a cycle per loop: the turret drifts 2 degrees to one side and is back at 0 when the
        // loop restarts.
        p.Turn(r.Turret, 0, PoseMath.Sin(n * 0.5f) * 2f, 0);
        p.Turn(r.Hatch, -100f);
    }

    private static void TankShot(ModelPose p, PoseRig r, float t, float n)
    {
        // No lean-in: the barrel rests until the shot, then jumps back and eases forward.
        float kick = n < ShotMoment ? 0f : MathF.Exp(-5f * (n - ShotMoment) / (1f - ShotMoment));
        p.Move(r.Barrel, new Vector3(0, 0, -0.14f * kick));
        p.Turn(r.Body, -4f * kick);
        p.Move(r.Body, new Vector3(0, 0, -0.05f * kick));
        // Repeats the angle of TankIdle, so the hatch does not move between idling and firing.
        p.Turn(r.Hatch, -100f);
    }

    /// <summary>
    /// Starts from the -100 degrees held by the other tank poses. Thud's overshoot carries the
    /// hatch to about 4 degrees past its rest at n = 0.8 before it settles at 0.
    /// </summary>
    private static void HatchReturn(ModelPose p, PoseRig r, float t, float n) =>
        p.Turn(r.Hatch, -100f * (1f - PoseMath.Thud(n)));
}
