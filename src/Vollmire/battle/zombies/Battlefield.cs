using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Scenes;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The battlefield of the main scene as data ("MainBattlefield.json"): the ground, the barricade's solid
/// box, the map borders, the point the zombies walk to, the spawn layouts per screen shape, the
/// accelerated spawn areas and the aim points of the rocket shots.
/// </summary>
public sealed class BattlefieldConfig : IValidatedAsset
{
    public const string FileName = "MainBattlefield.json";

    public float groundHeight;
    public BoxData barricade = new();
    public BoxData[] borders = [];
    public Vec3 zombieTarget;
    public float speedMultiplier = 1f;
    public Vec3[] explosionPoints = [];
    public Vec3 moleRocketPoint;
    public SpawnLayoutData[] spawnContainers = [];

    public sealed class BoxData
    {
        public Vec3 center;
        public Vec3 size;
    }

    public sealed class SpawnLayoutData
    {
        public ScreenFactor factor;
        public SpawnPointData[] zombiePoints = [];
        public SpawnPointData[] bossPoints = [];
    }

    public sealed class SpawnPointData
    {
        /// <summary>Where the area stands on the ground (spawns are placed at this height).</summary>
        public Vec3 position;
        /// <summary>Turn about the vertical axis, in degrees.</summary>
        public float yaw;
        /// <summary>The trigger box's full size; spawns fall within its width and depth.</summary>
        public Vec3 size;
        /// <summary>Shifts sideways on tall screens.</summary>
        public bool isMove;
        /// <summary>Zombies born here walk faster from wave 3 on.</summary>
        public bool accelerated;
    }

    public void Validate(DataChecker check)
    {
        check.NotEmpty(spawnContainers, "spawnContainers");
        if (!(speedMultiplier > 0)) check.Error("speedMultiplier", "must be above 0");
        for (var i = 0; i < spawnContainers.Length; i++)
        {
            var layout = spawnContainers[i];
            if (layout.zombiePoints.Length == 0) check.RowError("spawnContainers", i, "zombiePoints", "needs at least one spawn area");
            if (layout.bossPoints.Length == 0) check.RowError("spawnContainers", i, "bossPoints", "needs at least one boss area");
            foreach (var point in layout.zombiePoints.Concat(layout.bossPoints))
                if (!(point.size.x > 0 && point.size.y > 0 && point.size.z > 0))
                    check.RowError("spawnContainers", i, "size", "every spawn box must be larger than 0 on every axis");
            if (spawnContainers.Take(i).Any(o => o.factor == layout.factor))
                check.RowError("spawnContainers", i, "factor", $"{layout.factor} has two layouts");
        }
    }

    /// <summary>Reads and checks the file; throws with every problem found.</summary>
    public static BattlefieldConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<BattlefieldConfig>(directory, FileName, problems);
        if (config is null || problems.Count > 0)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }
}

/// <summary>Builds the battlefield's scene objects from its data.</summary>
public static class Battlefield
{
    /// <summary>
    /// Creates the field under a new root object and returns its <see cref="MapData"/>. The objects wake when
    /// the root is activated: bind the map data in the container first (the bodies' set-up reads it).
    /// </summary>
    public static MapData Build(Scene scene, BattlefieldConfig config, float screenAspect, bool activate = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);
        var root = scene.CreateObject("Battlefield", active: false);
        var parent = root.Transform;

        var ground = scene.CreateObject("Ground", parent);
        ground.Tag = PhysicsTags.Ground;
        ground.Layer = PhysicsLayers.Ground;
        ground.Transform.Position = new Vector3(0, config.groundHeight, 0);
        ground.AddComponent<GroundColliderComponent>();

        var barricade = scene.CreateObject("BarricadeBody", parent);
        barricade.Tag = "Barricade";
        // The view looks over the barricade at the horde pressing on it: taps pass through to the zombies.
        barricade.Layer = PhysicsLayers.IgnoreRaycast;
        barricade.Transform.Position = V(config.barricade.center);
        barricade.AddComponent(new BoxColliderComponent { Size = V(config.barricade.size) });

        for (var i = 0; i < config.borders.Length; i++)
        {
            var border = scene.CreateObject("MapBorder" + i, parent);
            border.Tag = PhysicsTags.MapBorder;
            border.Transform.Position = V(config.borders[i].center);
            border.AddComponent(new BoxColliderComponent { Size = V(config.borders[i].size) });
        }

        var target = scene.CreateObject("ZombieTarget", parent);
        target.Transform.Position = V(config.zombieTarget);

        var explosionPoints = new Transform[config.explosionPoints.Length];
        for (var i = 0; i < explosionPoints.Length; i++)
        {
            var point = scene.CreateObject("ExplosionPoint" + i, parent);
            point.Transform.Position = V(config.explosionPoints[i]);
            explosionPoints[i] = point.Transform;
        }
        var mole = scene.CreateObject("MoleRocketPoint", parent);
        mole.Transform.Position = V(config.moleRocketPoint);

        var accelerated = new List<Transform>();
        var containers = new List<SpawnControllerContainer>();
        foreach (var layout in config.spawnContainers)
        {
            var holder = scene.CreateObject("SpawnContainer" + layout.factor, parent);
            var container = holder.AddComponent(new SpawnControllerContainer { Factor = layout.factor });
            var zombiePoints = BuildPoints(scene, holder.Transform, layout.zombiePoints, "ZombieSpawn", accelerated);
            var bossPoints = BuildPoints(scene, holder.Transform, layout.bossPoints, "BossSpawn", accelerated);
            container.UpdateSpawnLists(zombiePoints, bossPoints);
            containers.Add(container);
        }

        var mapData = root.AddComponent(new MapData { ScreenAspect = screenAspect });
        mapData.UpdateZombieTarget(target.Transform);
        mapData.UpdateSpawnPointContainersList(containers);
        mapData.UpdateAcceleratedPoints(accelerated.ToArray(), config.speedMultiplier);
        mapData.UpdateAimPoints(explosionPoints, mole.Transform);
        if (activate) root.SetActive(true);
        return mapData;
    }

    private static List<ZombieSpawnController> BuildPoints(Scene scene, Transform parent, BattlefieldConfig.SpawnPointData[] points, string name,
        List<Transform> accelerated)
    {
        var list = new List<ZombieSpawnController>(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var data = points[i];
            var obj = scene.CreateObject(name + i, parent);
            // Taps and rays pass through the spawn areas.
            obj.Layer = PhysicsLayers.IgnoreRaycast;
            obj.Transform.Position = V(data.position);
            obj.Transform.Rotation = Transform.FromEuler(new Vector3(0, data.yaw, 0));
            obj.AddComponent(new BoxColliderComponent { Size = V(data.size), Center = new Vector3(0, data.size.y * 0.5f, 0), IsTrigger = true });
            var point = obj.AddComponent(new ZombieSpawnController { IsMove = data.isMove });
            if (data.accelerated) accelerated.Add(obj.Transform);
            list.Add(point);
        }
        return list;
    }

    private static Vector3 V(Vec3 v) => new(v.x, v.y, v.z);
}
