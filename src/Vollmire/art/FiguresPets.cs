/*
 * Builds the animal shooters, each as one cached model that already contains the weapons listed
 * for that pet. Pet asks Cached for the model; on a first request BuildPet takes the palette,
 * makes a body shared by the animals and then adds the nose, ears and tail that set the species
 * apart. At the end it walks through WeaponLooks.KindsOf and lets AddWeapon hang one named part
 * per weapon on the "Hands" pivot. Those weapon parts overlap in the same place, so whoever draws
 * the figure has to show one and hide the others.
 */
using System.Numerics;
using Vollmire.Engine.Rendering;

namespace Vollmire.Art;

public static partial class Figures
{
    /// <summary>
    /// Four colours are enough for a pet: Dark serves for markings, quills and inner or tipped
    /// ears, and for the panda's limbs as well.
    /// </summary>
    private readonly record struct PetPalette(uint Fur, uint Belly, uint Dark, uint Nose);

    /// <summary>
    /// Colours are 0xRRGGBB in the order fur, belly, dark, nose. Each named pet has its own arm;
    /// the last one gives a plain white animal for a value outside the enum.
    /// </summary>
    private static PetPalette PaletteOf(PetKind pet) => pet switch
    {
        PetKind.Panda => new(0xF6F5F0, 0xFFFFFF, 0x2A2A30, 0x2A2A30),
        PetKind.Kitty => new(0xF59A3C, 0xFFE6C4, 0xC8641E, 0xFF8FA0),
        PetKind.Lizard => new(0x6CC04A, 0xEDE57E, 0x3F8A2C, 0x2E5A20),
        PetKind.Racoon => new(0x8E929C, 0xF2F0EC, 0x3A3C44, 0x2A2A30),
        PetKind.Pig => new(0xF7AFC0, 0xFFD6DF, 0xE57F98, 0xE5708C),
        PetKind.Hedgehog => new(0xB07A4C, 0xF3D9B0, 0x5A3A22, 0x2A1E18),
        PetKind.Squirrel => new(0xD9773A, 0xFBE2C2, 0xA9502A, 0x3A2418),
        PetKind.Mole => new(0x5E5070, 0x8A7A9A, 0x3E3450, 0xFF8AAA),
        _ => new(0xFFFFFF, 0xFFFFFF, 0x808080, 0x000000),
    };

    /// <summary>
    /// The key holds only the pet, not a weapon, since the one model carries them all; changing
    /// weapons needs no new build.
    /// </summary>
    public static ModelDefinition Pet(PetKind pet) => Cached($"Pet:{pet}", () => BuildPet(pet));

    /// <summary>
    /// Works from the body outwards, with Body as the root part and legs, arms, head, tail and
    /// hands directly under it. Most sizes are shared between the animals, so a change to a common
    /// shape alters the whole cast, and changes for one species belong in the switches.
    /// </summary>
    private static ModelDefinition BuildPet(PetKind pet)
    {
        var pal = PaletteOf(pet);
        var b = new ModelBuilder(pet.ToString());
        int fur = b.Material(pal.Fur), belly = b.Material(pal.Belly), dark = b.Material(pal.Dark), nose = b.Material(pal.Nose);
        int eyeBlack = b.Material(0x1A1A22), shine = b.Material(0xFFFFFF), blush = b.Material(0xFF9AA8, 0.9f);
        bool panda = pet == PetKind.Panda;
        // A panda has a light coat with dark arms and legs; the other pets have limbs in the
        // colour of their fur.
        int limb = panda ? dark : fur;

        // The feet reach 0.1 + 0.04 + 0.055 = 0.195 below this pivot, so at 0.2 the pet stands
        // practically on the ground.
        int body = b.Pivot("Body", ModelBuilder.Root, new Vector3(0, 0.2f, 0));
        b.Shape(body, PrimitiveKind.Sphere, fur, new Vector3(0, 0.06f, 0), new Vector3(0.4f, 0.38f, 0.36f));
        // The belly is a smaller sphere pushed forward: its front is at z = 0.19 and the body's at
        // 0.18, so just a patch of it shows.
        b.Shape(body, PrimitiveKind.Sphere, belly, new Vector3(0, 0.04f, 0.1f), new Vector3(0.28f, 0.27f, 0.18f));
        foreach (var side in new[] { -1f, 1f })
        {
            int leg = b.Pivot(side < 0 ? "LegL" : "LegR", body, new Vector3(0.11f * side, -0.1f, 0.02f));
            b.Shape(leg, PrimitiveKind.Sphere, limb, new Vector3(0, -0.04f, 0.03f), new Vector3(0.14f, 0.11f, 0.18f));
            // The arms are modelled hanging and tilted 70 degrees forward, which brings the paws
            // towards the weapon at the "Hands" pivot.
            int arm = b.Pivot(side < 0 ? "ArmL" : "ArmR", body, new Vector3(0.18f * side, 0.13f, 0.02f), new Vector3(-70, 0, 0));
            b.Shape(arm, PrimitiveKind.Capsule, limb, new Vector3(0, -0.07f, 0), new Vector3(0.08f, 0.06f, 0.08f));
            // The mole gets pale paws, the others paws in the limb colour.
            b.Shape(arm, PrimitiveKind.Sphere, pet == PetKind.Mole ? b.Material(0xF2E6D0) : limb, new Vector3(0, -0.14f, 0), new Vector3(0.09f));
        }

        int head = b.Pivot("Head", body, new Vector3(0, 0.24f, 0.01f));
        var headScale = pet switch
        {
            PetKind.Lizard => new Vector3(0.36f, 0.32f, 0.4f),
            PetKind.Mole => new Vector3(0.38f, 0.34f, 0.36f),
            _ => new Vector3(0.42f, 0.38f, 0.38f),
        };
        b.Shape(head, PrimitiveKind.Sphere, fur, new Vector3(0, 0.13f, 0), headScale);
        // Half the head's depth is the z of its front, as the head is centred on z = 0: 0.2 for
        // the lizard, 0.18 for the mole and 0.19 for the rest. Face parts are placed from here, so
        // they follow when a head is resized.
        float faceZ = headScale.Z * 0.5f;

        // the face: muzzle, nose, eyes with a shine, cheeks
        if (pet != PetKind.Pig)
            b.Shape(head, PrimitiveKind.Sphere, pet == PetKind.Kitty || pet == PetKind.Racoon || pet == PetKind.Squirrel || pet == PetKind.Hedgehog ? belly : fur,
                new Vector3(0, 0.07f, faceZ - 0.06f), new Vector3(0.2f, 0.14f, 0.14f));
        switch (pet)
        {
            case PetKind.Pig:
                // The pig has no muzzle sphere; this short cylinder lying along z is its snout. It
                // ends at faceZ + 0.045, exactly where the nostrils are centred, so they stand
                // half out of it.
                b.Shape(head, PrimitiveKind.Cylinder, nose, new Vector3(0, 0.08f, faceZ + 0.01f), new Vector3(0.14f, 0.07f, 0.1f), new Vector3(90, 0, 0));
                b.Shape(head, PrimitiveKind.SmallSphere, b.Material(0xA84A62), new Vector3(-0.03f, 0.08f, faceZ + 0.045f), new Vector3(0.03f, 0.04f, 0.02f));
                b.Shape(head, PrimitiveKind.SmallSphere, b.Material(0xA84A62), new Vector3(0.03f, 0.08f, faceZ + 0.045f), new Vector3(0.03f, 0.04f, 0.02f));
                break;
            case PetKind.Mole:
                b.Shape(head, PrimitiveKind.Sphere, nose, new Vector3(0, 0.08f, faceZ + 0.02f), new Vector3(0.13f, 0.1f, 0.1f));
                break;
            case PetKind.Lizard:
                // Two small nostrils instead of the single nose ball that the default case gives.
                b.Shape(head, PrimitiveKind.SmallSphere, nose, new Vector3(-0.04f, 0.1f, faceZ + 0.01f), new Vector3(0.025f));
                b.Shape(head, PrimitiveKind.SmallSphere, nose, new Vector3(0.04f, 0.1f, faceZ + 0.01f), new Vector3(0.025f));
                break;
            default:
                b.Shape(head, PrimitiveKind.Sphere, nose, new Vector3(0, 0.1f, faceZ + 0.01f), new Vector3(0.07f, 0.05f, 0.05f));
                break;
        }
        // The mole's eyes are smaller than those of the other pets.
        float eyeSize = pet == PetKind.Mole ? 0.045f : 0.075f;
        foreach (var side in new[] { -1f, 1f })
        {
            // The anchor for the whole eye; patch, mask, pupil and glint are offsets from it, so
            // moving it moves them together.
            var eyePos = new Vector3(0.085f * side, 0.17f, faceZ - 0.03f);
            if (panda)
                b.Shape(head, PrimitiveKind.Sphere, dark, eyePos + new Vector3(0.005f * side, -0.005f, -0.005f), new Vector3(0.12f, 0.1f, 0.06f), new Vector3(0, 0, -25 * side));
            // The mask lies 0.02 behind the eye so as not to cover it. Its turn and roll are
            // multiplied by side, which mirrors the two halves.
            if (pet == PetKind.Racoon)
                b.Shape(head, PrimitiveKind.Box, dark, eyePos + new Vector3(0.02f * side, 0, -0.02f), new Vector3(0.14f, 0.07f, 0.05f), new Vector3(0, 20 * side, -10 * side));
            b.Shape(head, PrimitiveKind.SmallSphere, eyeBlack, eyePos, new Vector3(eyeSize, eyeSize * 1.1f, 0.05f));
            // The shift to +x is the same for both eyes and not mirrored, so the glints look like
            // reflections of one light.
            b.Shape(head, PrimitiveKind.SmallSphere, shine, eyePos + new Vector3(0.015f, 0.018f, 0.022f), new Vector3(eyeSize * 0.35f));
            // The panda and the mole go without pink cheeks.
            if (!panda && pet != PetKind.Mole)
                b.Shape(head, PrimitiveKind.SmallSphere, blush, new Vector3(0.13f * side, 0.08f, faceZ - 0.06f), new Vector3(0.06f, 0.035f, 0.03f));
        }

        // ears and headgear
        switch (pet)
        {
            case PetKind.Panda:
                foreach (var s in new[] { -1f, 1f }) b.Shape(head, PrimitiveKind.Sphere, dark, new Vector3(0.14f * s, 0.3f, -0.02f), new Vector3(0.12f, 0.12f, 0.07f));
                break;
            case PetKind.Kitty:
                foreach (var s in new[] { -1f, 1f })
                {
                    // The roll of -18 * s leans both ears outwards. The pink inner cone is smaller
                    // and 0.02 further forward, so a rim of fur stays visible around it.
                    b.Shape(head, PrimitiveKind.Cone, fur, new Vector3(0.12f * s, 0.32f, -0.01f), new Vector3(0.13f, 0.14f, 0.08f), new Vector3(0, 0, -18 * s));
                    b.Shape(head, PrimitiveKind.Cone, b.Material(0xFFB3C0), new Vector3(0.12f * s, 0.31f, 0.01f), new Vector3(0.07f, 0.09f, 0.04f), new Vector3(0, 0, -18 * s));
                }
                // Three forehead stripes at x = -0.05, 0 and 0.05, the outer two rolled by 10
                // degrees in opposite directions.
                for (int i = -1; i <= 1; i++)
                    b.Shape(head, PrimitiveKind.Box, dark, new Vector3(0.05f * i, 0.3f, 0.04f), new Vector3(0.025f, 0.05f, 0.1f), new Vector3(0, 0, 10 * i));
                break;
            case PetKind.Lizard:
                // A crest of three spikes that steps down and back over the head, from y = 0.3 to
                // 0.26 and z = -0.05 to -0.21; the tilt of -25 degrees leans them backwards.
                for (int i = 0; i < 3; i++)
                    b.Shape(head, PrimitiveKind.Cone, dark, new Vector3(0, 0.3f - 0.02f * i, -0.05f - 0.08f * i), new Vector3(0.06f, 0.09f, 0.06f), new Vector3(-25, 0, 0));
                break;
            case PetKind.Racoon:
                foreach (var s in new[] { -1f, 1f })
                {
                    b.Shape(head, PrimitiveKind.Cone, fur, new Vector3(0.13f * s, 0.31f, -0.03f), new Vector3(0.12f, 0.11f, 0.07f), new Vector3(0, 0, -22 * s));
                    b.Shape(head, PrimitiveKind.Cone, dark, new Vector3(0.13f * s, 0.3f, -0.01f), new Vector3(0.06f, 0.07f, 0.04f), new Vector3(0, 0, -22 * s));
                }
                break;
            case PetKind.Pig:
                foreach (var s in new[] { -1f, 1f })
                    b.Shape(head, PrimitiveKind.Box, dark, new Vector3(0.13f * s, 0.3f, 0.02f), new Vector3(0.1f, 0.03f, 0.1f), new Vector3(30, 0, -30 * s));
                break;
            case PetKind.Hedgehog:
                // a crown of quills over the head and down the back, pointing up and back
                var headCenter = new Vector3(0, 0.13f, 0);
                // Three rows of 5, 6 and 7 quills, 18 in all. Lower rows go round a wider part of
                // the head and so need more of them.
                for (int row = 0; row < 3; row++)
                {
                    // The rows stand 70, 45 and 20 degrees above the horizontal.
                    float elevation = (70 - row * 25) * WorldFrame.Deg2Rad;
                    int count = 5 + row;
                    for (int i = 0; i < count; i++)
                    {
                        // Spreads the row evenly from -75 to 75 degrees; with five quills that is
                        // -75, -37.5, 0, 37.5 and 75. The count is at least 5, so the division by
                        // count - 1 cannot hit zero.
                        float yaw = (-75f + 150f * i / (count - 1)) * WorldFrame.Deg2Rad;
                        // Turns the two angles into a direction of length 1. A yaw of 0 points to
                        // -z, the back of the head, so the fan leaves the face free. For the top
                        // row's middle quill the result is about (0, 0.94, -0.34).
                        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(elevation), MathF.Sin(elevation), -MathF.Cos(yaw) * MathF.Cos(elevation));
                        // Bends the quill further up and back than its place on the head alone
                        // would, so the quills look combed instead of standing straight out.
                        var tip = Vector3.Normalize(dir + new Vector3(0, 0.35f, -0.5f));
                        // The centre lies 0.17 from the middle of the head, under the surface, so
                        // the base of the quill is hidden and just its outer part sticks out.
                        b.Shape(head, PrimitiveKind.Cone, dark, headCenter + dir * 0.17f, new Vector3(0.085f, 0.19f, 0.085f), ModelBuilder.PointUpAxis(tip));
                    }
                }
                for (int i = 0; i < 5; i++)
                {
                    // Five quills on the back at -60, -30, 0, 30 and 60 degrees. They hang on the
                    // body and not on the head, so they stay put when the head turns.
                    float a = (-60 + 120f * i / 4f) * WorldFrame.Deg2Rad;
                    var dir = new Vector3(MathF.Sin(a), 0.3f, -MathF.Cos(a));
                    b.Shape(body, PrimitiveKind.Cone, dark, new Vector3(0, 0.08f, 0) + dir * 0.16f, new Vector3(0.08f, 0.16f, 0.08f), ModelBuilder.PointUpAxis(dir + new Vector3(0, 0.5f, -0.3f)));
                }
                foreach (var s in new[] { -1f, 1f }) b.Shape(head, PrimitiveKind.SmallSphere, belly, new Vector3(0.15f * s, 0.25f, 0.02f), new Vector3(0.07f, 0.07f, 0.04f));
                break;
            case PetKind.Squirrel:
                foreach (var s in new[] { -1f, 1f })
                {
                    b.Shape(head, PrimitiveKind.Cone, fur, new Vector3(0.12f * s, 0.33f, -0.03f), new Vector3(0.09f, 0.15f, 0.07f), new Vector3(0, 0, -12 * s));
                    // The dark tuft sits near the tip of the ear and has the same roll, so the two
                    // read as one ear.
                    b.Shape(head, PrimitiveKind.Cone, dark, new Vector3(0.125f * s, 0.43f, -0.03f), new Vector3(0.04f, 0.06f, 0.04f), new Vector3(0, 0, -12 * s));
                }
                break;
            case PetKind.Mole:
                int hat = b.Material(0xFFC928), lamp = b.Material(0xFFFBD0);
                b.Shape(head, PrimitiveKind.Sphere, hat, new Vector3(0, 0.25f, -0.01f), new Vector3(0.4f, 0.22f, 0.38f));
                // The brim is wider than the dome, 0.46 against 0.4, and thin, which makes the
                // sphere read as a helmet.
                b.Shape(head, PrimitiveKind.Cylinder, hat, new Vector3(0, 0.2f, 0), new Vector3(0.46f, 0.03f, 0.44f));
                b.Shape(head, PrimitiveKind.Cylinder, lamp, new Vector3(0, 0.3f, 0.18f), new Vector3(0.08f, 0.04f, 0.08f), new Vector3(80, 0, 0));
                break;
        }

        // tails
        int tail = b.Pivot("Tail", body, new Vector3(0, -0.02f, -0.16f));
        switch (pet)
        {
            case PetKind.Panda:
            case PetKind.Mole:
                b.Shape(tail, PrimitiveKind.SmallSphere, pet == PetKind.Panda ? dark : fur, new Vector3(0, 0, -0.02f), new Vector3(0.07f));
                break;
            case PetKind.Kitty:
                b.Shape(tail, PrimitiveKind.Capsule, fur, new Vector3(0, 0.1f, -0.08f), new Vector3(0.06f, 0.1f, 0.06f), new Vector3(-40, 0, 0));
                b.Shape(tail, PrimitiveKind.SmallSphere, dark, new Vector3(0, 0.2f, -0.14f), new Vector3(0.07f));
                break;
            case PetKind.Lizard:
                // A turn of -100 degrees lays the cone backwards with its point slightly down, so
                // the tail tapers away from the body.
                b.Shape(tail, PrimitiveKind.Cone, fur, new Vector3(0, -0.02f, -0.16f), new Vector3(0.16f, 0.34f, 0.12f), new Vector3(-100, 0, 0));
                b.Shape(tail, PrimitiveKind.Cone, dark, new Vector3(0, 0.05f, -0.1f), new Vector3(0.05f, 0.08f, 0.05f), new Vector3(-30, 0, 0));
                break;
            case PetKind.Racoon:
                // Four overlapping spheres climb backwards, each 0.06 higher and 0.05 further
                // back; even ones take the fur colour and odd ones the dark, which gives the
                // rings.
                for (int i = 0; i < 4; i++)
                    b.Shape(tail, PrimitiveKind.Sphere, i % 2 == 0 ? fur : dark, new Vector3(0, 0.02f + 0.06f * i, -0.05f - 0.05f * i), new Vector3(0.12f, 0.1f, 0.12f));
                break;
            case PetKind.Pig:
                b.Shape(tail, PrimitiveKind.SmallSphere, dark, new Vector3(0, 0.03f, -0.02f), new Vector3(0.05f));
                b.Shape(tail, PrimitiveKind.SmallSphere, dark, new Vector3(0.02f, 0.07f, -0.03f), new Vector3(0.04f));
                break;
            case PetKind.Hedgehog:
                // The quills cover the back, so the "Tail" pivot stays empty.
                break;
            case PetKind.Squirrel:
                // Three spheres rise behind the back at y = 0.06, 0.22 and 0.38; the last comes
                // forward again, from z = -0.16 to -0.12, which gives the bushy tail its curl.
                b.Shape(tail, PrimitiveKind.Sphere, fur, new Vector3(0, 0.06f, -0.1f), new Vector3(0.18f, 0.2f, 0.16f));
                b.Shape(tail, PrimitiveKind.Sphere, fur, new Vector3(0, 0.22f, -0.16f), new Vector3(0.22f, 0.24f, 0.18f));
                b.Shape(tail, PrimitiveKind.Sphere, belly, new Vector3(0, 0.38f, -0.12f), new Vector3(0.17f, 0.18f, 0.15f));
                break;
        }

        // Sits in front of the belly, within the body's own tree, so a held weapon follows the
        // body's movement.
        int hands = b.Pivot("Hands", body, new Vector3(0, 0.06f, 0.24f));
        // The names decide which weapon parts this pet has; one that is missing from the list
        // cannot be shown later without building the model anew.
        foreach (var weapon in WeaponLooks.KindsOf(pet)) AddWeapon(b, hands, weapon);
        var def = b.Build(0.22f);
        return def;
    }

    /// <summary>
    /// Adds one weapon as a part of its own under the hands, named WeaponPrefix plus the weapon,
    /// for example "Weapon:Uzi". The grip is near the part's origin and barrels point to +z.
    /// </summary>
    private static void AddWeapon(ModelBuilder b, int hands, string weapon)
    {
        int w = b.Pivot(WeaponPrefix + weapon, hands, Vector3.Zero);
        int gun = b.Material(0x3C4048), gunLight = b.Material(0x6A7180), wood = b.Material(0xA0683A), brass = b.Material(0xE8B84A);
        var along = new Vector3(90, 0, 0); // cylinders lie along +z
        // The match is exact, including case. An unknown name leaves a part without shapes, so a
        // new weapon needs a case here as well as an entry in WeaponLooks.
        switch (weapon)
        {
            case "Machinegun":
                b.Shape(w, PrimitiveKind.Box, gun, new Vector3(0, 0, 0.04f), new Vector3(0.1f, 0.1f, 0.2f));
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.01f, 0.22f), new Vector3(0.04f, 0.2f, 0.04f), along);
                b.Shape(w, PrimitiveKind.Box, b.Material(0x5E7A3A), new Vector3(0.07f, -0.04f, 0.04f), new Vector3(0.06f, 0.08f, 0.1f));
                break;
            case "Minigun":
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0, 0, 0.02f), new Vector3(0.14f, 0.14f, 0.14f), along);
                for (int i = 0; i < 3; i++)
                {
                    // Sets the three barrels 120 degrees apart on a circle of radius 0.035.
                    // Neighbours are about 0.06 apart and 0.03 thick, so they stay separate; the
                    // first lies at (0.035, 0).
                    float a = i * MathF.Tau / 3;
                    b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(MathF.Cos(a) * 0.035f, MathF.Sin(a) * 0.035f, 0.2f), new Vector3(0.03f, 0.24f, 0.03f), along);
                }
                // The barrels reach 0.05 from the axis and this ring 0.055, so it encloses them
                // near the muzzle.
                b.Shape(w, PrimitiveKind.Cylinder, brass, new Vector3(0, 0, 0.3f), new Vector3(0.11f, 0.02f, 0.11f), along);
                break;
            case "Uzi":
                b.Shape(w, PrimitiveKind.Box, gun, new Vector3(0, 0.02f, 0.06f), new Vector3(0.07f, 0.07f, 0.18f));
                b.Shape(w, PrimitiveKind.Box, gun, new Vector3(0, -0.05f, 0.05f), new Vector3(0.04f, 0.1f, 0.04f));
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.03f, 0.17f), new Vector3(0.025f, 0.06f, 0.025f), along);
                break;
            case "Frost":
                int ice = b.Material(0x8FE4FF), frost = b.Material(0xE6FAFF);
                b.Shape(w, PrimitiveKind.Box, b.Material(0x3A6EA8), new Vector3(0, 0, 0.04f), new Vector3(0.1f, 0.09f, 0.18f));
                b.Shape(w, PrimitiveKind.Cylinder, ice, new Vector3(0, 0.08f, 0.02f), new Vector3(0.08f, 0.14f, 0.08f), along);
                // Turned by -90 degrees, so the cone's point faces the shooter and its wide end
                // opens forward like a nozzle.
                b.Shape(w, PrimitiveKind.Cone, frost, new Vector3(0, 0.01f, 0.18f), new Vector3(0.09f, 0.12f, 0.09f), new Vector3(-90, 0, 0));
                break;
            case "Acid":
                int tankGreen = b.Material(0x7CE03C), goo = b.Material(0xD8FF5A);
                b.Shape(w, PrimitiveKind.Capsule, tankGreen, new Vector3(0, 0.02f, 0.04f), new Vector3(0.1f, 0.08f, 0.1f), along);
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0, 0.02f, 0.18f), new Vector3(0.04f, 0.12f, 0.04f), along);
                // The drop sits at the muzzle, as the barrel ends at z = 0.24.
                b.Shape(w, PrimitiveKind.SmallSphere, goo, new Vector3(0, 0.02f, 0.25f), new Vector3(0.05f));
                break;
            case "Fire":
                int red = b.Material(0xE8452E), flame = b.Material(0xFFB02E);
                b.Shape(w, PrimitiveKind.Capsule, red, new Vector3(0, 0.02f, 0.02f), new Vector3(0.1f, 0.08f, 0.1f), along);
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.02f, 0.17f), new Vector3(0.04f, 0.14f, 0.04f), along);
                // Turned the other way from the cone of "Frost": here the point leads, as the tip
                // of a flame.
                b.Shape(w, PrimitiveKind.Cone, flame, new Vector3(0, 0.02f, 0.27f), new Vector3(0.05f, 0.07f, 0.05f), new Vector3(90, 0, 0));
                break;
            case "Revolver":
                b.Shape(w, PrimitiveKind.Box, wood, new Vector3(0, -0.04f, 0.0f), new Vector3(0.04f, 0.09f, 0.05f), new Vector3(-15, 0, 0));
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.02f, 0.05f), new Vector3(0.06f, 0.06f, 0.06f), along);
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0, 0.03f, 0.13f), new Vector3(0.03f, 0.14f, 0.03f), along);
                break;
            case "Bat":
                int bat = b.Material(0xD9A55A);
                // The bat is held upright, so its parts skip the turn to +z that gun barrels get.
                b.Shape(w, PrimitiveKind.Cylinder, bat, new Vector3(0, 0.12f, 0.02f), new Vector3(0.04f, 0.22f, 0.04f));
                b.Shape(w, PrimitiveKind.Capsule, bat, new Vector3(0, 0.3f, 0.02f), new Vector3(0.08f, 0.1f, 0.08f));
                b.Shape(w, PrimitiveKind.Cylinder, b.Material(0xC03A2A), new Vector3(0, 0.02f, 0.02f), new Vector3(0.05f, 0.05f, 0.05f));
                break;
            case "Grenade":
                b.Shape(w, PrimitiveKind.Sphere, b.Material(0x5E7A3A), new Vector3(0, 0.04f, 0.02f), new Vector3(0.1f, 0.12f, 0.1f));
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.11f, 0.02f), new Vector3(0.04f, 0.03f, 0.04f));
                b.Shape(w, PrimitiveKind.Box, brass, new Vector3(0.03f, 0.12f, 0.02f), new Vector3(0.03f, 0.01f, 0.01f));
                break;
            case "Rifle":
                b.Shape(w, PrimitiveKind.Box, wood, new Vector3(0, -0.01f, 0.0f), new Vector3(0.06f, 0.08f, 0.22f));
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0, 0.02f, 0.24f), new Vector3(0.03f, 0.3f, 0.03f), along);
                // A second, shorter tube 0.05 above the barrel forms the scope.
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0, 0.07f, 0.06f), new Vector3(0.04f, 0.12f, 0.04f), along);
                break;
            case "Gun":
                b.Shape(w, PrimitiveKind.Box, gun, new Vector3(0, 0.0f, 0.04f), new Vector3(0.06f, 0.08f, 0.24f));
                b.Shape(w, PrimitiveKind.Box, gun, new Vector3(0, -0.07f, 0.06f), new Vector3(0.04f, 0.09f, 0.05f), new Vector3(15, 0, 0));
                b.Shape(w, PrimitiveKind.Cylinder, gunLight, new Vector3(0, 0.01f, 0.22f), new Vector3(0.03f, 0.14f, 0.03f), along);
                b.Shape(w, PrimitiveKind.Box, gunLight, new Vector3(0, 0.06f, 0.04f), new Vector3(0.03f, 0.03f, 0.1f));
                break;
            case "Ray":
                int purple = b.Material(0x8A4AE0), glow = b.Material(0x7CFFEA);
                b.Shape(w, PrimitiveKind.Capsule, purple, new Vector3(0, 0.02f, 0.05f), new Vector3(0.09f, 0.08f, 0.09f), along);
                // The ring is 0.02 wider than the capsule, so it shows as a glowing band around
                // it.
                b.Shape(w, PrimitiveKind.Cylinder, glow, new Vector3(0, 0.02f, 0.1f), new Vector3(0.11f, 0.02f, 0.11f), along);
                b.Shape(w, PrimitiveKind.Sphere, glow, new Vector3(0, 0.02f, 0.2f), new Vector3(0.07f));
                break;
            case "Rocket":
                int tube = b.Material(0x5E7A3A);
                // The tube is shifted to the side and up, by 0.06 and 0.12, to lie at the
                // shoulder. It runs from z = -0.21 to 0.25, and the red warhead starts where it
                // ends.
                b.Shape(w, PrimitiveKind.Cylinder, tube, new Vector3(0.06f, 0.12f, 0.02f), new Vector3(0.1f, 0.46f, 0.1f), along);
                b.Shape(w, PrimitiveKind.Cylinder, gun, new Vector3(0.06f, 0.12f, 0.25f), new Vector3(0.12f, 0.04f, 0.12f), along);
                b.Shape(w, PrimitiveKind.Cone, b.Material(0xE8452E), new Vector3(0.06f, 0.12f, 0.29f), new Vector3(0.07f, 0.08f, 0.07f), along);
                break;
        }
    }
}
