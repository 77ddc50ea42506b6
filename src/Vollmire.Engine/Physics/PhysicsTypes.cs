using System.Numerics;

namespace Vollmire.Engine.Physics;

/// <summary>How a force or torque changes a body's motion (every body has mass 1).</summary>
public enum ForceMode
{
    /// <summary>Continuous force: the change is scaled by the step length.</summary>
    Force,

    /// <summary>Instant kick: velocity changes by force / mass.</summary>
    Impulse,

    /// <summary>Instant velocity change, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Frozen axes of a body. The bit values are the stored ones: 80 means rotation X and Z frozen.
/// Position flags freeze world-axis motion; rotation flags zero that component of the angular velocity.
/// </summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ColliderShape
{
    GroundPlane,
    Sphere,
    Capsule,
    Box,
}

/// <summary>The nearest solid hit of a ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
}

/// <summary>Layer numbers and names, and tags, that the game's colliders use.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ground = 8;
    public const int Zombie = 9;

    public const int AllLayers = -1;

    /// <summary>What a ray sees when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] _names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[32];
        for (var i = 0; i < names.Length; i++) names[i] = "";
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Ground] = "Ground";
        names[Zombie] = "Zombie";
        return names;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < _names.Length; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}

public static class PhysicsTags
{
    public const string Untagged = "Untagged";
    public const string Ground = "Ground";
    public const string Zombie = "Zombie";
    public const string MapBorder = "MapBorder";
    public const string SphereCollder = "SphereCollder";
    public const string TownColliders = "TownColliders";
}
