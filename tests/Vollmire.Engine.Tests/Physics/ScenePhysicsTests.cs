/*
 * Checks the link between scene objects and the physics world: objects follow their bodies, and
 * moving, resizing, copying or deactivating objects reaches the physics. The constructor installs
 * scene physics on the fixture's host, then loads a scene with ground, a trigger volume and a
 * falling zombie. Tests advance the fixture by frames and read what the zombie's listener
 * recorded, clearing the list between stages. xUnit builds and disposes an instance for each test,
 * so each starts from a new scene.
 */
using System.Numerics;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Tests.Scenes;

namespace Vollmire.Engine.Tests.Physics;

public class ScenePhysicsTests : IDisposable
{
    private sealed class Listener : Component, IPhysicsListener
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider self, Collider other) => Events.Add("enter " + other.Tag);
        public void OnTriggerExit(Collider self, Collider other) => Events.Add("exit " + other.Tag);
        public void OnCollisionEnter(Collider self, Collider other) => Events.Add("land " + other.Tag);
    }

    private readonly SceneFixture _fixture = new();
    private SceneObject _zombie = null!;
    private Listener _listener = null!;

    public ScenePhysicsTests()
    {
        // Comes before the load, so the host already has its physics when the scene's components
        // are created.
        ScenePhysics.Install(_fixture.Host);
        _fixture.Load(scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Tag = PhysicsTags.Ground;
            ground.AddComponent<GroundColliderComponent>();

            var area = scene.CreateObject("area");
            area.Tag = "Area";
            area.Transform.Position = new Vector3(5, 1, 0);
            area.AddComponent(new BoxColliderComponent { Size = new Vector3(2, 2, 2), IsTrigger = true });

            _zombie = scene.CreateObject("zombie");
            _zombie.Tag = PhysicsTags.Zombie;
            _zombie.Transform.Position = new Vector3(0, 3, 0);
            _zombie.AddComponent<Rigidbody>();
            // The collider sits on a child while the body and the listener are on the parent, so
            // contacts of the child's shape have to reach the parent's listener.
            var model = scene.CreateObject("model", _zombie.Transform);
            model.AddComponent(new CapsuleColliderComponent { Radius = 0.3f, Height = 1.8f });
            _listener = _zombie.AddComponent(new Listener());
        });
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_body_falls_onto_the_ground_and_its_object_follows()
    {
        _fixture.Frame(120);
        Assert.Equal(0.9f, _zombie.Transform.Position.Y, 2);
        Assert.Equal(["land Ground"], _listener.Events);
    }

    [Fact]
    public void Moving_the_object_teleports_the_body_and_deactivation_inside_a_volume_gives_no_exit()
    {
        _fixture.Frame(120);
        _zombie.Transform.Position = new Vector3(5, 0.9f, 0);
        _fixture.Frame(3);
        // Overwriting the height on the actual value leaves x and z to be compared exactly;
        // resting on the ground may shift y slightly.
        Assert.Equal(new Vector3(5, 0.9f, 0), _zombie.GetComponent<Rigidbody>()!.Body.Position with { Y = 0.9f });
        Assert.Contains("enter Area", _listener.Events);
        // Clears the first enter, so the one found at the end must come from the reactivation.
        _listener.Events.Clear();

        _zombie.SetActive(false);
        _fixture.Frame(3);
        _zombie.SetActive(true);
        _fixture.Frame(3);
        Assert.DoesNotContain("exit Area", _listener.Events);
        Assert.Contains("enter Area", _listener.Events);
    }

    [Fact]
    public void A_copy_of_a_body_object_moves_on_a_body_of_its_own()
    {
        _fixture.Frame(60);
        // Copies the child with its collider as well. Moving the copy to x = -5 while the source
        // stays at 0 would fail if both were driven by one body.
        var copy = _zombie.Instantiate(null, scene: _zombie.Scene);
        copy.Transform.Position = new Vector3(-5, 0.9f, 0);
        _fixture.Frame(3);
        Assert.NotSame(_zombie.GetComponent<Rigidbody>()!.Body, copy.GetComponent<Rigidbody>()!.Body);
        Assert.Equal(0f, _zombie.Transform.Position.X, 2);
        Assert.Equal(-5f, copy.Transform.Position.X, 2);
    }

    /// <summary>
    /// A static volume keeps its shape between steps while nothing changes; each way of moving it is seen at the next
    /// step: its own object moved, its parent moved, its size changed, turned off and on.
    /// </summary>
    [Fact]
    public void A_static_volume_is_met_where_it_is_after_each_kind_of_change()
    {
        var area = _zombie.Scene!.Find("area")!;
        var holder = _zombie.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(20, 0, 0);
        // Its world position is the holder's plus its own offset, (20, 2, 0), so moving or scaling
        // the holder changes the volume without touching this object.
        var parented = _zombie.Scene.CreateObject("parented", holder.Transform);
        parented.Tag = "Held";
        parented.Transform.LocalPosition = new Vector3(0, 2, 0);
        parented.AddComponent(new BoxColliderComponent { Size = new Vector3(2, 2, 2), IsTrigger = true });
        _fixture.Frame(120); // landed at the origin, outside both volumes
        _listener.Events.Clear();

        area.Transform.Position = new Vector3(0, 1, 0);
        _fixture.Frame(3);
        Assert.Equal(["enter Area"], _listener.Events);
        _listener.Events.Clear();

        var box = area.GetComponent<BoxColliderComponent>()!;
        // The box now spans x from 0.5 to 2.5, past the capsule's edge at 0.3, hence an exit.
        // Widening it to 4 below makes that -0.5 to 3.5, which takes the zombie in again.
        box.Center = new Vector3(1.5f, 0, 0);
        _fixture.Frame(3);
        Assert.Equal(["exit Area"], _listener.Events);
        _listener.Events.Clear();
        box.Size = new Vector3(4, 2, 2);
        _fixture.Frame(3);
        Assert.Equal(["enter Area"], _listener.Events);
        _listener.Events.Clear();

        // With the local offset of 2 this puts the held volume's centre at (0, 1, 0), around the
        // zombie.
        holder.Transform.Position = new Vector3(0, -1, 0);
        _fixture.Frame(3);
        Assert.Equal(["enter Held"], _listener.Events);
        _listener.Events.Clear();

        // Scales the offset as well as the size: the volume shrinks to 0.02 m and sits at y =
        // -0.98, below the zombie's feet.
        holder.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        _fixture.Frame(3);
        Assert.Equal(["exit Held"], _listener.Events);
        _listener.Events.Clear();

        holder.Transform.LocalScale = Vector3.One;
        // Switching the area off gives no exit, so the list ends up with two enters: the held
        // volume, back at full scale, and the area once it is active again.
        area.SetActive(false);
        _fixture.Frame(3);
        area.SetActive(true);
        _fixture.Frame(3);
        Assert.Equal(["enter Area", "enter Held"], _listener.Events.Order());
    }
}
