/*
 * Builds the models that are neither zombies nor pets: the tank and its driver, the road, the
 * barricade and the projectiles. Each public method goes through Cached with its own key, and the
 * matching build function runs on the first request. The builders share no state beyond that
 * cache; each fills its own ModelBuilder with pivots and shapes and returns the result of Build.
 * Parts that are to move on their own, such as a turret or an arm, get a named pivot, while
 * scenery hangs on a single one.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

public static partial class Figures
{
    public static ModelDefinition Tankist() => Cached("Tankist", BuildTankist);

    /// <summary>
    /// Body is the root part here, with legs, arms, head and hands directly under it. There is no
    /// Hips pivot as in a zombie, so code that poses both must cope with its absence.
    /// </summary>
    private static ModelDefinition BuildTankist()
    {
        var b = new ModelBuilder("Tankist");
        int skin = b.Material(0xFFD2A8), uniform = b.Material(0x5E7A3A), uniformDark = b.Material(0x45592A);
        int leather = b.Material(0x7A4A2A), goggle = b.Material(0x9AD8FF), brass = b.Material(0xE8B84A), boot = b.Material(0x2E2420);
        int eye = b.Material(0x1A1A22), shine = b.Material(0xFFFFFF), blush = b.Material(0xFF9AA8);

        // The height matches the short legs: 0.08 down to the leg pivot, 0.12 to the boot's centre
        // and 0.03 to its sole add up to 0.23, which leaves the feet at about ground level.
        int body = b.Pivot("Body", ModelBuilder.Root, new Vector3(0, 0.22f, 0));
        b.Shape(body, PrimitiveKind.Capsule, uniform, new Vector3(0, 0.08f, 0), new Vector3(0.3f, 0.12f, 0.26f));
        b.Shape(body, PrimitiveKind.Box, leather, new Vector3(0, 0.0f, 0), new Vector3(0.31f, 0.04f, 0.27f));
        b.Shape(body, PrimitiveKind.SmallSphere, brass, new Vector3(0, 0.0f, 0.135f), new Vector3(0.04f));
        foreach (var s in new[] { -1f, 1f })
        {
            int leg = b.Pivot(s < 0 ? "LegL" : "LegR", body, new Vector3(0.07f * s, -0.08f, 0));
            b.Shape(leg, PrimitiveKind.Box, uniformDark, new Vector3(0, -0.05f, 0), new Vector3(0.1f, 0.1f, 0.11f));
            b.Shape(leg, PrimitiveKind.Box, boot, new Vector3(0, -0.12f, 0.02f), new Vector3(0.11f, 0.06f, 0.15f));
            // The arm is modelled hanging down and tilted 60 degrees forward, which brings the
            // hand's centre about 0.11 in front of the shoulder and 0.065 below it.
            int arm = b.Pivot(s < 0 ? "ArmL" : "ArmR", body, new Vector3(0.17f * s, 0.16f, 0), new Vector3(-60, 0, 0));
            b.Shape(arm, PrimitiveKind.Capsule, uniform, new Vector3(0, -0.06f, 0), new Vector3(0.07f, 0.05f, 0.07f));
            b.Shape(arm, PrimitiveKind.SmallSphere, skin, new Vector3(0, -0.13f, 0), new Vector3(0.07f));
        }
        int head = b.Pivot("Head", body, new Vector3(0, 0.26f, 0));
        b.Shape(head, PrimitiveKind.Sphere, skin, new Vector3(0, 0.11f, 0), new Vector3(0.34f, 0.32f, 0.32f));
        // The cap is a sphere slightly larger than the head, moved 0.06 up and 0.02 back, so it
        // covers the skull and leaves the lower face free.
        b.Shape(head, PrimitiveKind.Sphere, leather, new Vector3(0, 0.17f, -0.02f), new Vector3(0.37f, 0.28f, 0.35f));
        foreach (var s in new[] { -1f, 1f })
        {
            b.Shape(head, PrimitiveKind.Box, leather, new Vector3(0.16f * s, 0.07f, 0.0f), new Vector3(0.05f, 0.12f, 0.1f));
            // A tilt of 70 degrees instead of 90 makes the goggles look slightly upwards, as if
            // pushed up on the forehead. The lens that follows is smaller and 0.015 further
            // forward, which leaves the brass as a rim.
            b.Shape(head, PrimitiveKind.Cylinder, brass, new Vector3(0.07f * s, 0.22f, 0.14f), new Vector3(0.1f, 0.04f, 0.1f), new Vector3(70, 0, 0));
            b.Shape(head, PrimitiveKind.Cylinder, goggle, new Vector3(0.07f * s, 0.225f, 0.155f), new Vector3(0.075f, 0.02f, 0.075f), new Vector3(70, 0, 0));
            b.Shape(head, PrimitiveKind.SmallSphere, eye, new Vector3(0.065f * s, 0.11f, 0.145f), new Vector3(0.05f, 0.06f, 0.03f));
            // The offset of 0.012 is not multiplied by s, so both eyes have their glint on the
            // same side, as from a single light.
            b.Shape(head, PrimitiveKind.SmallSphere, shine, new Vector3(0.065f * s + 0.012f, 0.125f, 0.158f), new Vector3(0.018f));
            b.Shape(head, PrimitiveKind.SmallSphere, blush, new Vector3(0.11f * s, 0.06f, 0.12f), new Vector3(0.05f, 0.03f, 0.02f));
        }
        int hands = b.Pivot("Hands", body, new Vector3(0, 0.1f, 0.2f));
        // The start of this name has to stay equal to WeaponPrefix, by which weapon parts are told
        // apart from the rest of the body.
        int w = b.Pivot("Weapon:Flare", hands, Vector3.Zero);
        b.Shape(w, PrimitiveKind.Box, b.Material(0xE8452E), new Vector3(0, -0.03f, 0), new Vector3(0.04f, 0.08f, 0.05f), new Vector3(-15, 0, 0));
        b.Shape(w, PrimitiveKind.Cylinder, b.Material(0xFF7A2A), new Vector3(0, 0.02f, 0.07f), new Vector3(0.05f, 0.14f, 0.05f), new Vector3(90, 0, 0));
        return b.Build(0.2f);
    }

    public static ModelDefinition Tank() => Cached("Tank", BuildTank);

    /// <summary>
    /// The pivots form a chain: Body carries Turret, and Turret carries Barrel and Hatch. Turning
    /// the turret thus takes the gun and the lid with it, while the barrel can still be raised
    /// alone.
    /// </summary>
    private static ModelDefinition BuildTank()
    {
        var b = new ModelBuilder("Tank");
        int olive = b.Material(0x6E8A3E), oliveDark = b.Material(0x4E6630), track = b.Material(0x2E3032), wheel = b.Material(0x55585C);
        int star = b.Material(0xFFD23A), metal = b.Material(0x3C4048), hubcap = b.Material(0x9AA0A6);

        int hull = b.Pivot("Body", ModelBuilder.Root, new Vector3(0, 0.2f, 0));
        b.Shape(hull, PrimitiveKind.Box, olive, new Vector3(0, 0.06f, 0), new Vector3(0.6f, 0.2f, 0.95f));
        // Tilted slabs at the front and the rear break up the box shape of the hull, the front one
        // sloping more steeply than the rear.
        b.Shape(hull, PrimitiveKind.Box, oliveDark, new Vector3(0, 0.02f, 0.5f), new Vector3(0.56f, 0.14f, 0.12f), new Vector3(35, 0, 0));
        b.Shape(hull, PrimitiveKind.Box, oliveDark, new Vector3(0, 0.02f, -0.49f), new Vector3(0.56f, 0.14f, 0.1f), new Vector3(-25, 0, 0));
        foreach (var s in new[] { -1f, 1f })
        {
            b.Shape(hull, PrimitiveKind.Box, track, new Vector3(0.36f * s, -0.06f, 0), new Vector3(0.18f, 0.22f, 1.08f));
            b.Shape(hull, PrimitiveKind.Box, oliveDark, new Vector3(0.36f * s, 0.07f, 0), new Vector3(0.2f, 0.04f, 1.1f));
            // Four wheels a side, 0.24 apart, at z = -0.36, -0.12, 0.12 and 0.36, so the row is
            // centred on the hull.
            for (int i = 0; i < 4; i++)
            {
                // The track's outer face lies at 0.36 + 0.09 = 0.45, so wheels centred at 0.455
                // stick out of it and stay visible.
                var p = new Vector3(0.455f * s, -0.08f, -0.36f + 0.24f * i);
                // Cylinders stand along y; a roll of 90 degrees lays the axle sideways, along x.
                b.Shape(hull, PrimitiveKind.Cylinder, wheel, p, new Vector3(0.16f, 0.03f, 0.16f), new Vector3(0, 0, 90));
                // Multiplying the shift by s moves the hubcap outwards on both sides, where it
                // ends 0.007 beyond the wheel.
                b.Shape(hull, PrimitiveKind.Cylinder, hubcap, p + new Vector3(0.012f * s, 0, 0), new Vector3(0.07f, 0.02f, 0.07f), new Vector3(0, 0, 90));
            }
        }
        // The hull box is centred at 0.06 and 0.2 high, so its top is at 0.16, and the turret
        // turns right on the deck.
        int turret = b.Pivot("Turret", hull, new Vector3(0, 0.16f, -0.05f));
        b.Shape(turret, PrimitiveKind.Cylinder, olive, new Vector3(0, 0.08f, 0), new Vector3(0.46f, 0.16f, 0.5f));
        b.Shape(turret, PrimitiveKind.Box, olive, new Vector3(0, 0.07f, 0.14f), new Vector3(0.3f, 0.12f, 0.2f));
        // a star on each side of the turret
        foreach (var s in new[] { -1f, 1f })
            b.Shape(turret, PrimitiveKind.Cone, star, new Vector3(0.23f * s, 0.08f, 0), new Vector3(0.09f, 0.01f, 0.09f), new Vector3(0, 0, 90 * s));
        // The pivot sits at the front of the turret and the tube runs forward from it, from z =
        // 0.01 to 0.51. Pitching it therefore swings the muzzle and keeps the rear end in place.
        int barrel = b.Pivot("Barrel", turret, new Vector3(0, 0.08f, 0.22f));
        b.Shape(barrel, PrimitiveKind.Cylinder, oliveDark, new Vector3(0, 0, 0.26f), new Vector3(0.08f, 0.5f, 0.08f), new Vector3(90, 0, 0));
        b.Shape(barrel, PrimitiveKind.Cylinder, metal, new Vector3(0, 0, 0.51f), new Vector3(0.11f, 0.08f, 0.11f), new Vector3(90, 0, 0));
        // The pivot is near the rear edge of the lid, whose centre lies 0.09 further forward with
        // a radius of 0.1. A turn about x thus opens the lid like a hinge instead of spinning it
        // around its middle.
        int hatch = b.Pivot("Hatch", turret, new Vector3(0, 0.165f, -0.1f));
        b.Shape(hatch, PrimitiveKind.Cylinder, oliveDark, new Vector3(0, 0.01f, 0.09f), new Vector3(0.2f, 0.03f, 0.2f));
        b.Shape(hatch, PrimitiveKind.Box, metal, new Vector3(0, 0.03f, 0.09f), new Vector3(0.06f, 0.02f, 0.02f));
        return b.Build(0.55f);
    }

    /// <summary>The wall the horde walks into: sandbags, planks, posts and spikes, about 6 wide, facing +z.</summary>
    /// <summary>The dirt road from the barricade (z = 0) up to where the zombies come in; lies flat on the ground.</summary>
    public static ModelDefinition Road() => Cached("Road", BuildRoad);

    private static ModelDefinition BuildRoad()
    {
        var b = new ModelBuilder("Road");
        int dirt = b.Material(0x8A7B66), edge = b.Material(0x6E6252);
        int slab = b.Pivot("Slab", ModelBuilder.Root, Vector3.Zero);
        // A box is placed by its centre, so 11 with a length of 22 covers z = 0 to 22, and a
        // height of 0.02 around 0.01 rests on the ground.
        b.Shape(slab, PrimitiveKind.Box, dirt, new Vector3(0, 0.01f, 11f), new Vector3(8f, 0.02f, 22f));
        // The kerb covers x = 3.95 to 4.25 on either side and overlaps the road, which ends at 4.
        // Its top at 0.024 is above the road's 0.02, so the two surfaces do not flicker in the
        // overlap.
        b.Shape(slab, PrimitiveKind.Box, edge, new Vector3(-4.1f, 0.012f, 11f), new Vector3(0.3f, 0.024f, 22f));
        b.Shape(slab, PrimitiveKind.Box, edge, new Vector3(4.1f, 0.012f, 11f), new Vector3(0.3f, 0.024f, 22f));
        return b.Build(0f);
    }

    public static ModelDefinition Barricade() => Cached("Barricade", BuildBarricade);

    /// <summary>
    /// Stacks the wall from back to front: posts, planks, crossed boards, sandbags and spikes, all
    /// on one pivot, since none of them moves separately.
    /// </summary>
    private static ModelDefinition BuildBarricade()
    {
        var b = new ModelBuilder("Barricade");
        int sand = b.Material(0xD8C08A), sandDark = b.Material(0xB89E6A), plank = b.Material(0xB9804A), plankDark = b.Material(0x8E5A30);
        int post = b.Material(0x7A4A28), spike = b.Material(0xA8B0B8), tire = b.Material(0x2E2E32), nail = b.Material(0x5A6068);
        // The fixed seed makes the wall look alike on each run. The numbers are drawn in sequence,
        // so adding, removing or reordering a Jit call changes the look of what is built after it.
        var rnd = new Random(7);
        // Gives a random value between -a and a; Jit(6) is a turn of up to 6 degrees either way.
        float Jit(float a) => (float)(rnd.NextDouble() * 2 - 1) * a;

        int wall = b.Pivot("Body", ModelBuilder.Root, Vector3.Zero);
        // three rows of plump sandbags, staggered like bricks
        for (int row = 0; row < 3; row++)
        {
            // The middle row has one bag fewer because it is shifted by half a bag. The outer rows
            // run from x = -2.75 to 2.75, the middle one from -2.475 to 2.475, so its bags lie
            // over the joints.
            int count = row == 1 ? 10 : 11;
            for (int i = 0; i < count; i++)
            {
                float x = -2.75f + 0.55f * i + (row == 1 ? 0.275f : 0);
                // The roll of about 90 degrees lays the upright capsule along the wall. Rows rise
                // by 0.19 and step back by 0.05, and adding the row to i moves the dark bags one
                // place along in each row.
                b.Shape(wall, PrimitiveKind.Capsule, (i + row) % 3 == 0 ? sandDark : sand,
                    new Vector3(x, 0.12f + row * 0.19f, 0.2f - row * 0.05f), new Vector3(0.24f, 0.25f, 0.34f), new Vector3(0, Jit(6), 90 + Jit(5)));
            }
        }
        // posts and planks behind the bags
        for (int i = 0; i < 7; i++)
            b.Shape(wall, PrimitiveKind.Box, post, new Vector3(-3f + i, 0.62f, -0.12f), new Vector3(0.14f, 1.24f + Jit(0.1f), 0.14f), new Vector3(0, 0, Jit(4)));
        // Three rows of three planks, centred near x = -2, 0 and 2. They are 2.05 long at a
        // spacing of 2, so they roughly meet end to end, and the sum of row and segment alternates
        // the two browns like a chessboard.
        for (int row = 0; row < 3; row++)
            for (int seg = 0; seg < 3; seg++)
                b.Shape(wall, PrimitiveKind.Box, (row + seg) % 2 == 0 ? plank : plankDark,
                    new Vector3(-2f + 2f * seg + Jit(0.1f), 0.62f + row * 0.2f, -0.06f), new Vector3(2.05f, 0.17f, 0.06f), new Vector3(0, 0, Jit(3)));
        // crossed boards and nails
        for (int i = 0; i < 3; i++)
        {
            // The crosses sit on the plank centres at -2, 0 and 2. The two boards and the nail
            // have growing z values, so that the second board lies over the first and the nail
            // head stays visible.
            float x = -2f + 2f * i;
            b.Shape(wall, PrimitiveKind.Box, plankDark, new Vector3(x, 0.85f, -0.01f), new Vector3(1.1f, 0.13f, 0.05f), new Vector3(0, 0, 20));
            b.Shape(wall, PrimitiveKind.Box, plank, new Vector3(x, 0.85f, 0.02f), new Vector3(1.1f, 0.13f, 0.05f), new Vector3(0, 0, -20));
            b.Shape(wall, PrimitiveKind.SmallSphere, nail, new Vector3(x, 0.85f, 0.05f), new Vector3(0.04f));
        }
        // spikes leaning towards the horde
        for (int i = 0; i < 9; i++)
            b.Shape(wall, PrimitiveKind.Cone, spike, new Vector3(-2.6f + 0.65f * i, 0.62f, 0.35f), new Vector3(0.1f, 0.5f, 0.1f), new Vector3(60, 0, Jit(10)));
        // a couple of old tyres at the ends
        foreach (var s in new[] { -1f, 1f })
        {
            // The tyre lies flat with its top at 0.12 + 0.11 = 0.23; the disc that follows is
            // centred on that height and so shows in its middle.
            b.Shape(wall, PrimitiveKind.Cylinder, tire, new Vector3(2.85f * s, 0.12f, 0.2f), new Vector3(0.5f, 0.22f, 0.5f));
            b.Shape(wall, PrimitiveKind.Cylinder, b.Material(0x55585C), new Vector3(2.85f * s, 0.23f, 0.2f), new Vector3(0.24f, 0.02f, 0.24f));
        }
        return b.Build(0f);
    }

    /// <summary>
    /// One model per kind, centred on the origin and pointing to +z, so it has to be placed by its
    /// middle and turned towards its flight.
    /// </summary>
    public static ModelDefinition Projectile(ProjectileKind kind) => Cached($"Projectile:{kind}", () => BuildProjectile(kind));

    private static ModelDefinition BuildProjectile(ProjectileKind kind)
    {
        var b = new ModelBuilder(kind.ToString());
        // Tips the upright cylinder, capsule or cone forward by 90 degrees, so its length lies
        // along +z and a cone's point leads.
        var along = new Vector3(90, 0, 0);
        int body = b.Pivot("Body", ModelBuilder.Root, Vector3.Zero);
        switch (kind)
        {
            case ProjectileKind.Bullet:
                b.Shape(body, PrimitiveKind.Capsule, b.Material(0xFFD04A), Vector3.Zero, new Vector3(0.06f, 0.07f, 0.06f), along);
                // A thin streak behind the bullet, from z = -0.2 to -0.04.
                b.Shape(body, PrimitiveKind.Cylinder, b.Material(0xFFF4B0, 0.8f), new Vector3(0, 0, -0.12f), new Vector3(0.035f, 0.16f, 0.035f), along);
                break;
            case ProjectileKind.Arrow:
                b.Shape(body, PrimitiveKind.Cylinder, b.Material(0xB9804A), Vector3.Zero, new Vector3(0.025f, 0.5f, 0.025f), along);
                // The shaft ends at 0.25 and the head starts at 0.24, a small overlap that leaves
                // no gap.
                b.Shape(body, PrimitiveKind.Cone, b.Material(0xA8B0B8), new Vector3(0, 0, 0.28f), new Vector3(0.06f, 0.08f, 0.06f), along);
                int feather = b.Material(0xE8452E);
                // Two thin plates, one flat and one upright, cross at the tail to form four
                // feathers.
                b.Shape(body, PrimitiveKind.Box, feather, new Vector3(0, 0, -0.21f), new Vector3(0.1f, 0.01f, 0.08f));
                b.Shape(body, PrimitiveKind.Box, feather, new Vector3(0, 0, -0.21f), new Vector3(0.01f, 0.1f, 0.08f));
                break;
            case ProjectileKind.Snowball:
                b.Shape(body, PrimitiveKind.Sphere, b.Material(0xF4FBFF), Vector3.Zero, new Vector3(0.16f));
                b.Shape(body, PrimitiveKind.SmallSphere, b.Material(0xCDEBFF), new Vector3(0.04f, 0.04f, 0.03f), new Vector3(0.09f));
                break;
            case ProjectileKind.Rocket:
                int white = b.Material(0xF4F4F0), red = b.Material(0xE8452E);
                b.Shape(body, PrimitiveKind.Cylinder, white, Vector3.Zero, new Vector3(0.09f, 0.26f, 0.09f), along);
                // The tube ends at 0.13, just where the nose cone, 0.1 long around 0.18, begins.
                b.Shape(body, PrimitiveKind.Cone, red, new Vector3(0, 0, 0.18f), new Vector3(0.09f, 0.1f, 0.09f), along);
                b.Shape(body, PrimitiveKind.Cylinder, red, new Vector3(0, 0, 0.06f), new Vector3(0.095f, 0.03f, 0.095f), along);
                b.Shape(body, PrimitiveKind.Box, red, new Vector3(0, 0, -0.11f), new Vector3(0.2f, 0.015f, 0.07f));
                b.Shape(body, PrimitiveKind.Box, red, new Vector3(0, 0, -0.11f), new Vector3(0.015f, 0.2f, 0.07f));
                // Turned by -90 degrees instead of 90, so the exhaust flame's point trails behind
                // the rocket.
                b.Shape(body, PrimitiveKind.Cone, b.Material(0xFFB02E), new Vector3(0, 0, -0.18f), new Vector3(0.07f, 0.09f, 0.07f), new Vector3(-90, 0, 0));
                break;
            case ProjectileKind.Shell:
                b.Shape(body, PrimitiveKind.Capsule, b.Material(0x4E6630), Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), along);
                b.Shape(body, PrimitiveKind.Cylinder, b.Material(0xE8B84A), new Vector3(0, 0, -0.07f), new Vector3(0.105f, 0.05f, 0.105f), along);
                break;
        }
        return b.Build(kind == ProjectileKind.Snowball ? 0.08f : 0.05f);
    }
}
