/*
 * Builds the horde's models out of primitive shapes and holds the cache that the other figure
 * builders of this class share. A public method such as Zombie passes a key and a build function
 * to Cached, which runs the function on the first request and hands out the stored ModelDefinition
 * afterwards, so callers share one instance per key. BuildZombie picks a palette, lays out a tree
 * of named pivots and hangs shapes on them, with positions relative to the parent pivot. Zombies
 * also have a small array in front of the cache, which is read without the lock.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

/// <summary>The body types of the horde; each has its own colours and props.</summary>
public enum ZombieBodyKind { Basic, Acid, Armor, Electro, Fire }

/// <summary>The animal shooters behind the barricade.</summary>
public enum PetKind { Panda, Kitty, Lizard, Racoon, Pig, Hedgehog, Squirrel, Mole }

/// <summary>
/// A member's name becomes both the end of its cache key and the name of its model. A new member
/// also needs a case in BuildProjectile, since without one the figure is just an empty "Body"
/// pivot.
/// </summary>
public enum ProjectileKind { Bullet, Arrow, Snowball, Rocket, Shell }

/// <summary>
/// The game's figures, built once from primitives and cached. Every figure faces +z (forward),
/// stands on y = 0 and is about one unit tall (pets a little smaller, bosses a little bulkier).
/// Part names used by the pose functions: Hips, Body, Head, ArmL, ArmR, LegL, LegR, Tail, Hands,
/// Turret, Barrel, Hatch, and weapons named "Weapon:NAME".
/// </summary>
public static partial class Figures
{
    /// <summary>
    /// Holds finished models under keys such as "Drone", "Pet:Panda" or "Zombie:Acid:True". Entries
    /// are added on first request and not removed here, so two figures must not use the same key:
    /// the second would get the first one's model.
    /// </summary>
    private static readonly Dictionary<string, ModelDefinition> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards _cache; Cached holds it for both the lookup and the insert.
    /// </summary>
    private static readonly object _gate = new();

    private static readonly Vector3 V0 = Vector3.Zero;

    /// <summary>
    /// Returns the model stored under the key, or runs the build function and stores its result.
    /// The key has to name everything the build function depends on, because the function is
    /// ignored once the key exists.
    /// </summary>
    private static ModelDefinition Cached(string key, Func<ModelDefinition> build)
    {
        // The lock stays held while building, so two threads that ask for the same new key get one
        // build and one instance. The price is that a first build also holds up requests for other
        // keys.
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var d)) return d;
            // If the build throws, nothing has been stored yet, and the next request for the key
            // tries again.
            d = build();
            _cache[key] = d;
            return d;
        }
    }

    /// <summary>Uniform scale of a zombie body by its grade (0 = the smallest).</summary>
    public static float GradeScale(int grade) => 1f + 0.15f * Math.Max(0, grade);

    /// <summary>
    /// BuildZombie does not apply this factor: a boss model has the ordinary leg, torso and head
    /// heights and only 1.25 times the bulk.
    /// </summary>
    public const float BossScale = 1.6f;

    /// <summary>The start of every weapon part's name; a figure shows one such part at a time.</summary>
    public const string WeaponPrefix = "Weapon:";

    // ---------------------------------------------------------------- zombies

    private readonly record struct ZombiePalette(uint Skin, uint Shirt, uint Pants, uint Hair, uint Eye, uint Shoe);

    /// <summary>
    /// Colours are 0xRRGGBB, in the order skin, shirt, pants, hair, eye, shoe. Basic has no arm of
    /// its own and takes the last one, as would a value outside the enum.
    /// </summary>
    private static ZombiePalette PaletteOf(ZombieBodyKind kind) => kind switch
    {
        ZombieBodyKind.Acid => new(0xA6E04A, 0x6A3D8F, 0x3F4A5A, 0x4E8A1E, 0xF4FF6A, 0x2B2B33),
        ZombieBodyKind.Armor => new(0x9DB58A, 0x5C6470, 0x3C4048, 0x55604A, 0xFF5A3C, 0x26282C),
        ZombieBodyKind.Electro => new(0x9ED8EE, 0x2D3E78, 0x2A2F45, 0x38E0FF, 0xFFF27A, 0x1E2233),
        ZombieBodyKind.Fire => new(0xE98A4A, 0x5A2E22, 0x3A2A26, 0x2A1A14, 0xFFE24A, 0x1E1614),
        _ => new(0xA9CF86, 0x4B83D0, 0x7A5638, 0x4A6B2E, 0xFF4A3A, 0x3A2A20),
    };

    // Looked up at every spawn: by kind and boss flag, without a key to build.
    private static readonly ModelDefinition?[] _zombies = new ModelDefinition?[2 * (Enum.GetValues<ZombieBodyKind>().Length)];

    /// <summary>
    /// Tries the array slot first, which needs neither a lock nor a key string, and falls back to
    /// Cached when the slot is still empty. Threads that race through the fallback get the same
    /// instance from Cached, so writing the slot twice changes nothing.
    /// </summary>
    public static ModelDefinition Zombie(ZombieBodyKind kind, bool boss = false)
    {
        // Two slots per kind, ordinary then boss: Basic gives 0 and 1, and a Fire boss gives 2 * 4
        // + 1 = 9, the last of the ten.
        var slot = 2 * (int)kind + (boss ? 1 : 0);
        // The cast to uint turns a negative slot into a huge number, so one comparison covers both
        // ends of the array. The volatile read pairs with the volatile write below: a thread that
        // sees the reference also sees the finished model behind it.
        if ((uint)slot < (uint)_zombies.Length && Volatile.Read(ref _zombies[slot]) is { } made) return made;
        var d = Cached($"Zombie:{kind}:{boss}", () => BuildZombie(kind, boss));
        // Repeats the range check because a kind outside the enum still gets a model from Cached
        // but has no slot to keep it in.
        if ((uint)slot < (uint)_zombies.Length) Volatile.Write(ref _zombies[slot], d);
        return d;
    }

    /// <summary>
    /// The pivot tree is Hips, holding LegL, LegR and Body, with ArmL, ArmR and Head under Body.
    /// Moving a pivot carries all that hangs below it, so a pose can bend the torso without
    /// touching the legs. Keep the part names, since poses find the parts by them.
    /// </summary>
    private static ModelDefinition BuildZombie(ZombieBodyKind kind, bool boss)
    {
        var pal = PaletteOf(kind);
        var b = new ModelBuilder(boss ? $"Boss{kind}" : $"Zombie{kind}");
        int skin = b.Material(pal.Skin), shirt = b.Material(pal.Shirt), pants = b.Material(pal.Pants);
        int hair = b.Material(pal.Hair), eye = b.Material(pal.Eye), shoe = b.Material(pal.Shoe);
        int white = b.Material(0xF4F4E8), mouth = b.Material(0x3A1418), tooth = b.Material(0xFFF8D8);
        // A darker skin tone for the neck and jaw, so that they stand out from the head without a
        // palette entry of their own.
        int skinDark = b.Material(Shade(pal.Skin, 0.8f));
        float w = boss ? 1.25f : 1f; // bulk of torso and arms

        // The height follows from the legs: the shoe's centre lies 0.385 below the hips and half
        // its height is 0.035, together 0.42, which puts the soles on y = 0. Change the leg
        // lengths and this number together.
        int hips = b.Pivot("Hips", ModelBuilder.Root, new Vector3(0, 0.42f, 0));
        // Side -1 builds the left limb at negative x and +1 the right one; multiplying x by side
        // mirrors the offsets.
        foreach (var side in new[] { -1f, 1f })
        {
            int leg = b.Pivot(side < 0 ? "LegL" : "LegR", hips, new Vector3(0.085f * side * w, 0, 0));
            b.Shape(leg, PrimitiveKind.Box, pants, new Vector3(0, -0.17f, 0), new Vector3(0.12f * w, 0.36f, 0.13f));
            b.Shape(leg, PrimitiveKind.Box, shoe, new Vector3(0, -0.385f, 0.03f), new Vector3(0.14f * w, 0.07f, 0.2f));
            if (kind == ZombieBodyKind.Armor)
                b.Shape(leg, PrimitiveKind.Box, b.Material(0x9AA3AE), new Vector3(0, -0.2f, 0.07f), new Vector3(0.13f, 0.1f, 0.04f));
        }
        b.Shape(hips, PrimitiveKind.Box, pants, new Vector3(0, 0.02f, 0), new Vector3(0.3f * w, 0.08f, 0.17f));

        int body = b.Pivot("Body", hips, new Vector3(0, 0.04f, 0));
        b.Shape(body, PrimitiveKind.Box, shirt, new Vector3(0, 0.19f, 0), new Vector3(0.34f * w, 0.32f, 0.2f * w));
        // torn shirt showing the belly, and a darker collar
        b.Shape(body, PrimitiveKind.Box, skin, new Vector3(0.06f, 0.08f, 0.1f * w), new Vector3(0.12f, 0.09f, 0.02f), new Vector3(0, 0, 12));
        b.Shape(body, PrimitiveKind.Box, skinDark, new Vector3(0, 0.355f, 0), new Vector3(0.16f, 0.04f, 0.14f));

        // Adds the props of the torso; Basic has no case and keeps the plain shirt. The torso is
        // 0.2 * w deep, so its faces lie 0.1 * w from the middle, and props at about that distance
        // times w stay on the surface of a bulkier boss.
        switch (kind)
        {
            case ZombieBodyKind.Armor:
                int steel = b.Material(0x9AA3AE), rivet = b.Material(0x5E6670);
                b.Shape(body, PrimitiveKind.Box, steel, new Vector3(0, 0.2f, 0.105f * w), new Vector3(0.3f * w, 0.26f, 0.04f));
                b.Shape(body, PrimitiveKind.SmallSphere, rivet, new Vector3(-0.1f, 0.3f, 0.13f * w), new Vector3(0.03f));
                b.Shape(body, PrimitiveKind.SmallSphere, rivet, new Vector3(0.1f, 0.3f, 0.13f * w), new Vector3(0.03f));
                b.Shape(body, PrimitiveKind.Box, steel, new Vector3(0, 0.2f, -0.105f * w), new Vector3(0.3f * w, 0.26f, 0.04f));
                break;
            case ZombieBodyKind.Acid:
                int tank = b.Material(0x5BC236), band = b.Material(0x2E3A2A), glow = b.Material(0xC8FF5A);
                b.Shape(body, PrimitiveKind.Cylinder, tank, new Vector3(0, 0.22f, -0.17f * w), new Vector3(0.17f, 0.3f, 0.17f));
                // The band is 0.01 wider than the tank, so it shows as a ring around it.
                b.Shape(body, PrimitiveKind.Cylinder, band, new Vector3(0, 0.22f, -0.17f * w), new Vector3(0.18f, 0.04f, 0.18f));
                b.Shape(body, PrimitiveKind.SmallSphere, glow, new Vector3(-0.12f, 0.3f, 0.1f), new Vector3(0.06f));
                b.Shape(body, PrimitiveKind.SmallSphere, glow, new Vector3(0.1f, 0.12f, 0.105f), new Vector3(0.045f));
                break;
            case ZombieBodyKind.Electro:
                int coil = b.Material(0xFFD23A), metal = b.Material(0x6C7890);
                b.Shape(body, PrimitiveKind.Box, metal, new Vector3(0, 0.24f, -0.13f * w), new Vector3(0.2f, 0.22f, 0.08f));
                // The rod is 0.22 long around y = 0.45 and ends at 0.56, where the coil at 0.57
                // caps it.
                b.Shape(body, PrimitiveKind.Cylinder, metal, new Vector3(0.06f, 0.45f, -0.13f * w), new Vector3(0.02f, 0.22f, 0.02f));
                b.Shape(body, PrimitiveKind.SmallSphere, coil, new Vector3(0.06f, 0.57f, -0.13f * w), new Vector3(0.06f));
                break;
            case ZombieBodyKind.Fire:
                int ember = b.Material(0xFF7A1A);
                b.Shape(body, PrimitiveKind.Box, ember, new Vector3(-0.08f, 0.26f, 0.102f * w), new Vector3(0.09f, 0.07f, 0.02f), new Vector3(0, 0, -20));
                b.Shape(body, PrimitiveKind.Box, ember, new Vector3(0.1f, 0.14f, 0.102f * w), new Vector3(0.07f, 0.05f, 0.02f), new Vector3(0, 0, 25));
                break;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // arms stretched forward, one a little lower: the classic shamble
            int arm = b.Pivot(side < 0 ? "ArmL" : "ArmR", body, new Vector3(0.215f * side * w, 0.31f, 0), new Vector3(side < 0 ? -78 : -88, 0, 0));
            // Arm parts are laid out hanging down from the shoulder, along -y; the pivot's tilt of
            // -78 or -88 degrees about x then swings them forward to +z. An offset of y = -0.3
            // therefore puts the hand about 0.3 in front of the shoulder.
            b.Shape(arm, PrimitiveKind.Box, shirt, new Vector3(0, -0.07f, 0), new Vector3(0.1f * w, 0.14f, 0.1f * w));
            b.Shape(arm, PrimitiveKind.Box, skin, new Vector3(0, -0.2f, 0), new Vector3(0.085f * w, 0.16f, 0.085f * w));
            b.Shape(arm, PrimitiveKind.SmallSphere, skin, new Vector3(0, -0.3f, 0), new Vector3(0.1f * w, 0.08f, 0.1f * w));
            if (kind == ZombieBodyKind.Armor)
                b.Shape(arm, PrimitiveKind.Box, b.Material(0x8A939E), new Vector3(0, -0.03f, 0), new Vector3(0.14f * w, 0.1f, 0.14f * w));
            if (boss)
                b.Shape(arm, PrimitiveKind.Cone, b.Material(0xE8E0C8), new Vector3(-0.03f * side, 0.01f, 0), new Vector3(0.06f, 0.1f, 0.06f), new Vector3(0, 0, 35 * side));
        }

        // The head nods forward by 8 degrees; an ordinary zombie's also lolls 6 degrees to one
        // side, while a boss holds it level.
        int head = b.Pivot("Head", body, new Vector3(0, 0.37f, 0.01f), new Vector3(8, 0, boss ? 0 : 6));
        b.Shape(head, PrimitiveKind.Box, skin, new Vector3(0, 0.135f, 0), new Vector3(0.27f, 0.26f, 0.25f));
        b.Shape(head, PrimitiveKind.Box, skinDark, new Vector3(0, 0.035f, 0.04f), new Vector3(0.23f, 0.06f, 0.2f));
        foreach (var side in new[] { -1f, 1f })
        {
            float size = side < 0 ? 0.085f : 0.07f; // mismatched eyes read as "zombie" at a glance
            b.Shape(head, PrimitiveKind.SmallSphere, white, new Vector3(0.063f * side, 0.16f, 0.122f), new Vector3(size, size, 0.04f));
            // The iris lies 0.018 in front of the white, so that it is not buried inside it.
            b.Shape(head, PrimitiveKind.SmallSphere, eye, new Vector3(0.063f * side, 0.16f, 0.14f), new Vector3(size * 0.5f, size * 0.5f, 0.02f));
        }
        // The face is layered by depth: the head's front is at z = 0.125, the mouth's at 0.131 and
        // the teeth's at 0.134. Surfaces at equal depth would flicker.
        b.Shape(head, PrimitiveKind.Box, mouth, new Vector3(0.01f, 0.07f, 0.126f), new Vector3(0.13f, 0.045f, 0.01f));
        b.Shape(head, PrimitiveKind.Box, tooth, new Vector3(-0.03f, 0.085f, 0.129f), new Vector3(0.025f, 0.02f, 0.01f));
        b.Shape(head, PrimitiveKind.Box, tooth, new Vector3(0.04f, 0.085f, 0.129f), new Vector3(0.025f, 0.02f, 0.01f));

        switch (kind)
        {
            case ZombieBodyKind.Armor:
                int helmet = b.Material(0x7E8894), visor = b.Material(0x2C3036);
                b.Shape(head, PrimitiveKind.Cylinder, helmet, new Vector3(0, 0.27f, 0), new Vector3(0.31f, 0.1f, 0.29f));
                b.Shape(head, PrimitiveKind.Box, helmet, new Vector3(0, 0.22f, 0), new Vector3(0.29f, 0.08f, 0.27f));
                b.Shape(head, PrimitiveKind.Box, visor, new Vector3(0, 0.23f, 0.14f), new Vector3(0.25f, 0.03f, 0.02f));
                break;
            case ZombieBodyKind.Acid:
                int glow = b.Material(0xC8FF5A);
                b.Shape(head, PrimitiveKind.Box, hair, new Vector3(0, 0.28f, -0.02f), new Vector3(0.24f, 0.05f, 0.2f));
                b.Shape(head, PrimitiveKind.SmallSphere, glow, new Vector3(0.1f, 0.24f, 0.1f), new Vector3(0.07f));
                b.Shape(head, PrimitiveKind.SmallSphere, glow, new Vector3(-0.13f, 0.12f, 0.06f), new Vector3(0.05f));
                break;
            case ZombieBodyKind.Electro:
                int spark = b.Material(0x38E0FF);
                // With i from 0 to 4 the spikes go from x = -0.1 to 0.1 and their roll from -24 to
                // 24 degrees, the middle one upright; even ones take the spark colour, odd ones
                // the hair colour.
                for (int i = 0; i < 5; i++)
                    b.Shape(head, PrimitiveKind.Cone, i % 2 == 0 ? spark : hair, new Vector3(-0.1f + 0.05f * i, 0.31f, -0.02f), new Vector3(0.07f, 0.14f, 0.07f), new Vector3(0, 0, -24 + 12 * i));
                break;
            case ZombieBodyKind.Fire:
                int flame = b.Material(0xFF8A1E), flameCore = b.Material(0xFFE04A), flameRed = b.Material(0xE8401E);
                b.Shape(head, PrimitiveKind.Cone, flameRed, new Vector3(0, 0.34f, 0), new Vector3(0.26f, 0.2f, 0.24f));
                b.Shape(head, PrimitiveKind.Cone, flame, new Vector3(-0.06f, 0.37f, 0.02f), new Vector3(0.14f, 0.2f, 0.14f), new Vector3(0, 0, 12));
                b.Shape(head, PrimitiveKind.Cone, flameCore, new Vector3(0.05f, 0.36f, 0.03f), new Vector3(0.1f, 0.16f, 0.1f), new Vector3(0, 0, -10));
                break;
            default:
                b.Shape(head, PrimitiveKind.Box, hair, new Vector3(-0.02f, 0.28f, -0.01f), new Vector3(0.25f, 0.05f, 0.22f), new Vector3(0, 0, -6));
                b.Shape(head, PrimitiveKind.Box, hair, new Vector3(0.07f, 0.31f, 0.0f), new Vector3(0.06f, 0.06f, 0.06f), new Vector3(0, 20, 15));
                break;
        }
        // Boss extras are added on top of the props of the kind: two mirrored horns and a belt,
        // which is 0.02 * w wider and deeper than the shirt so that it shows all round.
        if (boss)
        {
            int horn = b.Material(0xEDE3C4);
            b.Shape(head, PrimitiveKind.Cone, horn, new Vector3(-0.12f, 0.3f, 0.02f), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(0, 0, 30));
            b.Shape(head, PrimitiveKind.Cone, horn, new Vector3(0.12f, 0.3f, 0.02f), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(0, 0, -30));
            b.Shape(body, PrimitiveKind.Box, b.Material(0x3A2A22), new Vector3(0, 0.02f, 0), new Vector3(0.36f * w, 0.06f, 0.22f * w));
        }
        return b.Build(boss ? 0.34f : 0.24f);
    }

    /// <summary>
    /// Multiplies each channel of a 0xRRGGBB colour by k and drops the fraction. 0xA9CF86 at 0.8
    /// gives 135, 165 and 107, which is 0x87A56B. The factor must not be negative.
    /// </summary>
    private static uint Shade(uint rgb, float k)
    {
        // The cap keeps a brightened channel within its eight bits: 200 * 1.5 = 300 becomes 255
        // instead of spilling into the next channel.
        uint r = (uint)Math.Min(255, ((rgb >> 16) & 0xFF) * k), g = (uint)Math.Min(255, ((rgb >> 8) & 0xFF) * k), bl = (uint)Math.Min(255, (rgb & 0xFF) * k);
        return (r << 16) | (g << 8) | bl;
    }
}
