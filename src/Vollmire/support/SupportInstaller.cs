using System.Numerics;
using Vollmire.Art;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;

namespace Vollmire.Support;

/// <summary>The support features for the composition root: the scene's airstrike button, the reward drone, the night and the tank run.</summary>
public static class SupportInstaller
{
    /// <summary>Where the drone hovers: above the road in front of the barricade, right of the middle.</summary>
    public static readonly Vector3 DroneRootPosition = new(0f, 2.5f, 3f);
    public static readonly Vector3 DroneWaypoint = new(1.6f, 0f, 0f);

    public static void BindAirstrike(DiContainer container, AirstrikeButton button) => container.BindInstance(button, withInterfaces: true);

    /// <summary>The drone's scene objects: its flight space, the hover point, the drone with its look and collider.</summary>
    public static DroneController BuildDrone(Scene scene)
    {
        var root = scene.CreateObject("DroneRoot");
        root.Transform.Position = DroneRootPosition;
        var waypoint = scene.CreateObject("DroneWaypoint", root.Transform);
        waypoint.Transform.LocalPosition = DroneWaypoint;
        var drone = scene.CreateObject("Drone", root.Transform);
        // out of the hand's rays, which would otherwise stop on it; the drone casts its own
        drone.Layer = PhysicsLayers.IgnoreRaycast;
        var look = scene.CreateObject("DroneLook", drone.Transform);
        look.Transform.LocalScale = new Vector3(1.6f);
        look.AddComponent<ModelRenderer>().SetModel(Figures.Drone());
        var collider = drone.AddComponent(new BoxColliderComponent { Size = new Vector3(2.4f, 1.6f, 2.4f) });
        return drone.AddComponent(new DroneController { _waypoint = waypoint.Transform, _look = look, _collider = collider });
    }

    public static void BindDrone(DiContainer container, DroneController drone) => container.BindInstance(drone);

    /// <param name="resets">The subsystems' night resets, joined by the composition root.</param>
    /// <param name="crew">The tank crew in the roster, joined by the composition root.</param>
    public static void BindGameServices(DiContainer container, INightResets resets, ITankCrew crew)
    {
        container.BindSingleWithInterfaces<NightManager>();
        container.BindInstance(resets);
        container.BindInstance(crew);
        container.BindSingleWithInterfaces<NightSequence>();
        container.BindSingle<INightOffer, NightOffer>();
        container.BindSingleWithInterfaces<TankRun>();
    }
}
