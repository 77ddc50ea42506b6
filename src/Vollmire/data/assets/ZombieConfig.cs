/*
 * Holds the settings of each zombie kind and the numbers that shape the waves, and checks them
 * against one another. ZombieConfig finds the settings for a (type, boss) pair and the drawing
 * scale for a grade, while ZombieTypeSettings steps through the queues of ordinary and boss types.
 * Validate ties the two together: each queued type needs a settings row, and so does Basic, the
 * type the stepping falls back to. Adding a type to a queue therefore means adding its row as
 * well.
 */
using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Engine.Logging;

namespace Vollmire.Data;

public struct Vec2
{
    public float x, y;
    public Vec2(float x, float y) { this.x = x; this.y = y; }
}

public struct Vec3
{
    public float x, y, z;
    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
}

/// <summary>
/// Zombie kinds, physics, wave composition and wave blocks, read from "ZombieConfig.json". The battle
/// code owns the behaviour; this is the data and its checks.
/// </summary>
public sealed class ZombieConfig : IValidatedAsset
{
    /// <summary>
    /// The key is the pair of _zombieType and isBoss, so one type may have two rows, one ordinary
    /// and one for its boss.
    /// </summary>
    public ZombieConfigInternal.ZombieSettings[] _zombieSettings = [];
    public ZombieConfigInternal.ZombiePhysicsSettings physics = new();
    public ZombieConfigInternal.ZombieTypeSettings typeSettings = new();
    /// <summary>Lengths of the wave blocks; the last wave of each block is a boss wave, the last length repeats.</summary>
    public int[] Waves = [];
    public List<ZombieType> possibleMainZombieTypes = new();
    public int similarTypesAmountToUnlockNewZombieType;
    public ZombieConfigInternal.ZombieMiscSettings miscSettings = new();
    /// <summary>Not read by the game.</summary>
    public string zombieTemplate = "";
    /// <summary>Not read by the game.</summary>
    public int zombieResistDamagePercent;

    /// <summary>Drawing scale per grade.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<ZombieGrade, float> zombieScales { get; } = new Dictionary<ZombieGrade, float>
    {
        [ZombieGrade.Common] = 1f, [ZombieGrade.X125] = 1.15f, [ZombieGrade.X150] = 1.3f, [ZombieGrade.X175] = 1.45f,
        [ZombieGrade.X200] = 1.6f, [ZombieGrade.X225] = 1.75f, [ZombieGrade.X250] = 1.9f, [ZombieGrade.Boss] = 3f,
    };

    /// <summary>
    /// Forwards to GetZombieSettings, so both names give the same result, null included.
    /// </summary>
    public ZombieConfigInternal.ZombieSettings? GetSettings(ZombieType type, bool isBoss) => GetZombieSettings(type, isBoss);

    /// <summary>The settings of the (type, boss) pair, or null when the asset has none.</summary>
    public ZombieConfigInternal.ZombieSettings? GetZombieSettings(ZombieType type, bool isBoss)
    {
        // The first matching row wins, which is why Validate reports a second row for the same
        // pair.
        foreach (var settings in _zombieSettings)
            if (settings._zombieType == type && settings.isBoss == isBoss) return settings;
        return null;
    }

    /// <summary>The drawing scale factor of a grade (1 for a grade without one).</summary>
    public float GetZombiegradeScale(ZombieGrade grade) => zombieScales.TryGetValue(grade, out var scale) ? scale : 1f;

    public void Validate(DataChecker check)
    {
        for (int i = 0; i < _zombieSettings.Length; i++)
        {
            var s = _zombieSettings[i];
            if (s._zombieType == ZombieType.Unknown) check.RowError("_zombieSettings", i, "_zombieType", "must name a zombie type");
            // Written as "not above 0" so that NaN fails too; "minSpeed <= 0" would let it
            // through. The scale check below works the same way.
            if (!(s.minSpeed > 0)) check.RowError("_zombieSettings", i, "minSpeed", "must be above 0");
            if (s.maxSpeed < s.minSpeed) check.RowError("_zombieSettings", i, "maxSpeed", "must not be below minSpeed");
            if (!(s.scale.x > 0 && s.scale.y > 0 && s.scale.z > 0)) check.RowError("_zombieSettings", i, "scale", "must be above 0 on every axis");
            if (string.IsNullOrWhiteSpace(s.mesh)) check.RowError("_zombieSettings", i, "mesh", "must not be empty");
            // Compares only with earlier rows, so a pair in rows 0 and 2 is reported once, at row
            // 2.
            if (_zombieSettings.Take(i).Any(o => o._zombieType == s._zombieType && o.isBoss == s.isBoss))
                check.RowError("_zombieSettings", i, "_zombieType", $"{s._zombieType}{(s.isBoss ? " boss" : "")} is listed twice");
        }
        var t = typeSettings;
        // Basic is appended because GetNextType returns it for an unknown type, so its settings
        // are needed whatever the lists hold. Distinct keeps a type found in both lists from being
        // reported twice.
        foreach (var type in t.typeQueue.Concat(possibleMainZombieTypes).Append(ZombieType.Basic).Distinct())
            if (GetSettings(type, false) is null) check.Error("_zombieSettings", $"no settings for {type}");
        // The same rule for bosses, looked up with the boss flag set: an ordinary row does not
        // satisfy it.
        foreach (var type in t.bossTypeQueue.Append(ZombieType.Basic).Distinct())
            if (GetSettings(type, true) is null) check.Error("_zombieSettings", $"no settings for the {type} boss");
        // Next finds the first occurrence of a type, so a repeat would trap the rotation. With
        // Basic, Acid, Basic, Fire it would go from Basic to Acid and back, and never reach Fire.
        if (t.typeQueue.Distinct().Count() != t.typeQueue.Length) check.Error("typeSettings.typeQueue", "lists a type twice");
        if (t.typeQueue.Length < 3) check.Error("typeSettings.typeQueue", "needs at least three types");
        if (!t.typeQueue.Contains(ZombieType.Basic)) check.Error("typeSettings.typeQueue", "must hold Basic, the first main type");
        if (t.bossTypeQueue.Length == 0) check.Error("typeSettings.bossTypeQueue", "must not be empty");
        if (!t.bossTypeQueue.Contains(ZombieType.Basic)) check.Error("typeSettings.bossTypeQueue", "must hold Basic, the first boss type");
        check.NotEmpty(t.firstDistribution, "typeSettings.firstDistribution");
        check.NotEmpty(t.secondDistribution, "typeSettings.secondDistribution");
        for (int i = 0; i < t.firstDistribution.Length; i++)
            Shares(check, "typeSettings.firstDistribution", i, t.firstDistribution[i].x, t.firstDistribution[i].y);
        // Each entry splits a whole into three shares, x, y and z, where the first distribution
        // has only x and y.
        for (int i = 0; i < t.secondDistribution.Length; i++)
            Shares(check, "typeSettings.secondDistribution", i, t.secondDistribution[i].x, t.secondDistribution[i].y, t.secondDistribution[i].z);
        check.Positive(t.firstWaveNumber, "typeSettings.firstWaveNumber");
        // Equal numbers are rejected too: the second wave number must be strictly greater.
        if (t.secondWaveNumber <= t.firstWaveNumber) check.Error("typeSettings.secondWaveNumber", "must come after firstWaveNumber");
        check.Positive(t.zombieChangeWaveCount, "typeSettings.zombieChangeWaveCount");
        check.Positive(t.firstBossChangeWaveCount, "typeSettings.firstBossChangeWaveCount");
        check.Positive(t.secondBossChangeWaveCount, "typeSettings.secondBossChangeWaveCount");
        check.NotEmpty(Waves, "Waves");
        for (int i = 0; i < Waves.Length; i++)
            if (Waves[i] < 1) check.RowError("Waves", i, "value", "a block needs at least one wave");
        check.NotNegative(similarTypesAmountToUnlockNewZombieType, "similarTypesAmountToUnlockNewZombieType");
        check.Positive(physics.timeToForcePhysics, "physics.timeToForcePhysics");
        check.Positive(physics.bossSpeedMultiplier, "physics.bossSpeedMultiplier");
        check.Positive(miscSettings.zombieFxScale, "miscSettings.zombieFxScale");
        check.Positive(miscSettings.zombieFxBossScale, "miscSettings.zombieFxBossScale");
    }

    private static void Shares(DataChecker check, string list, int index, params float[] shares)
    {
        // Tested apart from the sum, because 1.2 and -0.2 add up to 1 and would pass the next
        // check.
        if (shares.Any(s => s < 0)) check.RowError(list, index, "value", "shares must not be negative");
        // The tolerance allows for rounding: three shares of 0.3333 add up to 0.9999 and pass,
        // while three of 0.33 add up to 0.99 and are reported.
        if (Math.Abs(shares.Sum() - 1f) > 0.001f) check.RowError(list, index, "value", $"shares must add up to 1 (they add up to {shares.Sum():0.###})");
    }
}

public static class ZombieConfigInternal
{
    public sealed class ZombieSettings
    {
        public bool isBoss;
        public ZombieType _zombieType;
        public float minSpeed;
        public float maxSpeed;
        public string mesh = "";
        public string aliveMaterial = "";
        public string deadMaterial = "";
        public string ashDieMaterial = "";
        public string[] additionalMaterials = [];
        /// <summary>
        /// Starts at 1 on each axis because a plain Vec3 is all zeros, which Validate rejects; a
        /// row without a scale thus keeps its normal size.
        /// </summary>
        public Vec3 scale = new(1, 1, 1);
    }

    public sealed class ZombiePhysicsSettings
    {
        public int timeToForcePhysics;
        public float timeInDeadPosition;
        public float handExplosionFlyForce;
        public float afterFlyJumpForce;
        public float afterFlyJumpRotationLength;
        public int bossSpeedMultiplier;
        public float knockbackImpulse;
        public float jumpImpulse;
        public float saltoJumpHeight;
        public float saltoRotation;
        public float saltoJumpImpulse;
    }

    public sealed class ZombieTypeSettings
    {
        public int firstWaveNumber;
        public int secondWaveNumber;
        public Vec2[] firstDistribution = [];
        public Vec3[] secondDistribution = [];
        public ZombieType[] typeQueue = [];
        public int zombieChangeWaveCount;
        public int bossWaveNumber;
        public ZombieType[] bossTypeQueue = [];
        public int waveThreshold;
        public int firstBossChangeWaveCount;
        public int secondBossChangeWaveCount;

        /// <summary>The type after <paramref name="type"/> in the queue, wrapping; Basic when it is not in the queue.</summary>
        public ZombieType GetNextType(ZombieType type) => Next(typeQueue, type);

        /// <summary>
        /// Steps through its own queue, so the boss rotation is independent of the ordinary one.
        /// </summary>
        public ZombieType GetNextBossType(ZombieType type) => Next(bossTypeQueue, type);

        private static ZombieType Next(ZombieType[] queue, ZombieType type)
        {
            int i = Array.IndexOf(queue, type);
            // An empty queue also ends here, since IndexOf gives -1, so the remainder below never
            // divides by zero. Validate requires Basic in both queues, so the next step from the
            // returned type continues normally.
            if (i < 0)
            {
                Log.Info($"No type {type} in array");
                return ZombieType.Basic;
            }
            // The remainder wraps the last entry to the first: in a queue of 3, index 2 gives (2 +
            // 1) % 3 = 0. A queue of one type returns that same type.
            return queue[(i + 1) % queue.Length];
        }
    }

    public sealed class ZombieMiscSettings
    {
        public float spawnOverlapSphereRadius;
        public float zombieFxScale;
        public float zombieFxBossScale;
    }
}
