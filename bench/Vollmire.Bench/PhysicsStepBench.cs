using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vollmire.Engine.Physics;

namespace Vollmire.Bench;

/// <summary>
/// One 50 Hz physics step of a full battle field: 200 capsule zombies whose velocity is set every step
/// towards a static barricade box, 50 trigger volumes (spawn boxes, attack and splash areas, puddles),
/// the ground plane and the map borders. "Walking" sends a zombie that reached the barricade back to a
/// spawn box, keeping the field spread out; "Crowded" lets them all pile up against the barricade.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int ZombieCount = 200;
    private const float Dt = 0.02f;
    private const float BarricadeZ = 0f;

    private PhysicsWorld _world = null!;
    private PhysicsBody[] _zombies = null!;
    private Vector3[] _targets = null!;
    private int _events;
    private int _respawn;

    [Params(false, true)]
    public bool Crowded;

    [GlobalSetup]
    public void Setup()
    {
        _world = new PhysicsWorld();
        var counter = new PhysicsOwner(PhysicsLayers.Default, "Area")
        {
            TriggerEnter = (_, _) => _events++,
            TriggerExit = (_, _) => _events--,
        };
        _world.AddCollider(new GroundPlaneCollider(new PhysicsOwner(PhysicsLayers.Ground, PhysicsTags.Ground)));
        AddBox(new PhysicsOwner(PhysicsLayers.Default, "Barricade"), new Vector3(0, 1, BarricadeZ), new Vector3(16, 2, 1), false);
        AddBox(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.MapBorder), new Vector3(-9, 1, 20), new Vector3(1, 4, 42), false);
        AddBox(new PhysicsOwner(PhysicsLayers.Default, PhysicsTags.MapBorder), new Vector3(9, 1, 20), new Vector3(1, 4, 42), false);

        // 50 trigger volumes: 20 spawn boxes far out, 10 attack areas and 10 splash spheres near the barricade,
        // 10 puddles on the field.
        for (var i = 0; i < 20; i++)
            AddBox(counter, new Vector3(-7.5f + (i % 10) * 1.6f, 1, 36 + (i / 10) * 2f), new Vector3(1.5f, 2, 1.5f), true);
        for (var i = 0; i < 10; i++)
            AddBox(counter, new Vector3(-7 + i * 1.6f, 1, 3), new Vector3(1.6f, 2, 5), true);
        for (var i = 0; i < 10; i++)
            _world.AddCollider(new SphereCollider(counter, 1.5f) { IsTrigger = true, Center = new Vector3(-7 + i * 1.6f, 0.5f, 1.5f) });
        for (var i = 0; i < 10; i++)
            AddBox(counter, new Vector3(-6 + (i % 5) * 3f, 0.05f, 10 + (i / 5) * 8f), new Vector3(2, 0.1f, 2), true);

        _zombies = new PhysicsBody[ZombieCount];
        _targets = new Vector3[ZombieCount];
        var random = new Random(7);
        for (var i = 0; i < ZombieCount; i++)
        {
            var owner = new PhysicsOwner(PhysicsLayers.Zombie, PhysicsTags.Zombie)
            {
                TriggerEnter = (_, _) => _events++,
                TriggerExit = (_, _) => _events--,
                CollisionEnter = (_, _) => _events++,
            };
            var body = new PhysicsBody(owner)
            {
                Position = SpawnPoint(random),
                Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ,
                MaxAngularVelocity = 7,
            };
            _world.AddBody(body);
            var capsule = new CapsuleCollider(owner, 0.3f, 1.8f);
            capsule.AttachTo(body);
            _world.AddCollider(capsule);
            _zombies[i] = body;
            _targets[i] = new Vector3(random.NextSingle() * 14 - 7, 0.9f, BarricadeZ);
        }
        // Warm up until the buffers have grown to the scene.
        for (var i = 0; i < 2000; i++) Step();
    }

    private void AddBox(PhysicsOwner owner, Vector3 center, Vector3 size, bool trigger) =>
        _world.AddCollider(new BoxCollider(owner, size) { Center = center, IsTrigger = trigger });

    private static Vector3 SpawnPoint(Random random) =>
        new(random.NextSingle() * 15 - 7.5f, 0.9f, 34 + random.NextSingle() * 6);

    [Benchmark]
    public int Step()
    {
        var zombies = _zombies;
        for (var i = 0; i < zombies.Length; i++)
        {
            var body = zombies[i];
            var position = body.Position;
            if (!Crowded && position.Z < BarricadeZ + 1.2f && (i + _respawn) % 50 == 0)
            {
                // Back to a spawn box, as a killed zombie's body would be reused.
                body.Teleport(new Vector3(-7.5f + (i % 15), 0.9f, 35 + (i % 5)), Quaternion.Identity);
                body.Velocity = Vector3.Zero;
                continue;
            }
            body.Velocity = PhysicsMath.Normalize(_targets[i] - position) * 1.5f;
            body.Rotation = PhysicsMath.LookRotation(body.Velocity);
        }
        _respawn++;
        _world.Step(Dt);
        return _events;
    }
}
