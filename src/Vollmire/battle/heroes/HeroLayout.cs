/*
 * Turns a table of unit placements into live battle state. Load reads the table from a directory
 * and throws if any problem was reported, so a caller that gets a config back can go straight to
 * Apply. Apply then copies each row to the matching unit and registers its attack and splash boxes
 * with the physics world and the zombie targets. Validate holds the rules a row must meet.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Physics;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// Where the heroes stand on the battlefield and what they reach ("HeroLayout.json"): each unit's place,
/// its shot spawn point, its attack and splash volumes, its projectiles' speed factor and its turn time.
/// </summary>
public sealed class HeroLayoutConfig : IValidatedAsset
{
    public const string FileName = "HeroLayout.json";

    public UnitLayout[] units = [];

    public sealed class UnitLayout
    {
        public Character character;
        public Vec3 position;
        public Vec3 shotSpawn;
        public Vec3 attackCenter;
        public Vec3 attackSize;
        public bool hasSplash;
        public Vec3 splashCenter;
        public Vec3 splashSize;
        public float speedFactor = 12;
        public float rotateTime = 0.15f;
        public float shotDelay = 0.2f;
    }

    public void Validate(DataChecker check)
    {
        for (var i = 0; i < units.Length; i++)
        {
            var u = units[i];
            // The comparison is negated rather than written as "<= 0" so that NaN is reported too.
            if (!(u.attackSize.x > 0 && u.attackSize.y > 0 && u.attackSize.z > 0)) check.RowError("units", i, "attackSize", "must be larger than 0 on every axis");
            if (u.hasSplash && !(u.splashSize.x > 0 && u.splashSize.y > 0 && u.splashSize.z > 0)) check.RowError("units", i, "splashSize", "must be larger than 0 on every axis");
            if (!(u.speedFactor > 0)) check.RowError("units", i, "speedFactor", "must be above 0");
            // Looks only at earlier rows, so of two rows for one character the later is reported:
            // with rows 0 and 3 alike, just row 3.
            if (units.Take(i).Any(o => o.character == u.character)) check.RowError("units", i, "character", $"{u.character} is placed twice");
        }
    }

    public static HeroLayoutConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<HeroLayoutConfig>(directory, FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    private static Vector3 V(Vec3 v) => new(v.x, v.y, v.z);

    /// <summary>Places every listed unit of the collection and puts its volumes into the physics world.</summary>
    public void Apply(CharacterCollection heroes, IPhysicsWorld world, IZombieTargets zombies)
    {
        foreach (var u in units)
        {
            // A row whose character is missing from the collection, or is not a CharController, is
            // passed over without an error.
            if (heroes.GetCharacter(u.character) is not CharController unit) continue;
            unit.Position = V(u.position);
            unit.ShotSpawnPoint = V(u.shotSpawn);
            unit.SpeedFactor = u.speedFactor;
            unit.RotateTime = u.rotateTime;
            unit.ShotDelay = u.shotDelay;
            unit.AttackArea.AddVolume(world, zombies, V(u.attackCenter), V(u.attackSize));
            // Without a splash box SplashArea is left as it was, so the row's splash centre and
            // size have no effect.
            if (!u.hasSplash) continue;
            unit.SplashArea = new CharSplashArea();
            unit.SplashArea.AddVolume(world, zombies, V(u.splashCenter), V(u.splashSize));
        }
    }
}
