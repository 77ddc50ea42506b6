/*
 * Checks, on a headless host, how the camera manager passes the active role from one camera to the
 * next and how the camera controller frames the field for a screen shape. Each test registers a
 * OneScene with its own build callback, loads it and runs a frame; only then are the components it
 * captured there ready to be looked at.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;

namespace Vollmire.Tests.Core;

public sealed class CameraTests : IDisposable
{
    private readonly GameHost _host = new(new HostConfig { Headless = true }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));

    /// <summary>
    /// Comes before any scene is loaded, so that the cameras find the presentation services in
    /// place.
    /// </summary>
    public CameraTests() => Presentation.Install(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds all its objects in one go through the callback and yields no waiting steps.
    /// </summary>
    private sealed class OneScene(Action<Scene> build) : SceneDefinition
    {
        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield break;
        }
    }

    [Fact]
    public void CamerasTakeTurnsAndTheFirstIsTheMainOne()
    {
        CameraManager manager = null!;
        var cameras = new List<CameraComponent>();
        _host.Scenes.Register("Main", () => new OneScene(scene =>
        {
            for (var i = 0; i < 3; i++)
                cameras.Add(scene.CreateObject($"Camera {i}").AddComponent<CameraComponent>());
            // The list is already filled here, and its order is the order in which the cameras
            // take their turns.
            manager = scene.CreateObject("Cameras").AddComponent(new CameraManager { _cameras = cameras });
        }));
        _host.Scenes.LoadScene("Main");
        _host.RunFrame();

        Assert.Same(cameras[0], CameraManager.Active);
        Assert.True(manager.IsMainCameraActive);
        Assert.Equal(0, manager.CameraIndex);

        manager.ChangeCamera();
        Assert.Same(cameras[1], CameraManager.Active);
        Assert.False(manager.IsMainCameraActive);
        Assert.Equal(1, manager.CameraIndex);
        Assert.False(cameras[0].SceneObject.ActiveSelf);
        Assert.True(cameras[1].SceneObject.ActiveSelf);

        // Two more changes go from index 1 to 2 and then round to 0, so the first camera is on
        // again and the third is off.
        manager.ChangeCamera();
        manager.ChangeCamera();
        Assert.Equal(0, manager.CameraIndex);
        Assert.True(cameras[0].SceneObject.ActiveSelf);
        Assert.False(cameras[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Width over height decides. 540 / 960 = 0.5625 and the slimmer 1080 / 2340, about 0.46, get
    /// the maximum size and position; 1200 / 2000 = 0.6 and 1536 / 2048 = 0.75 get the minimum.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 9f, 20f)]
    [InlineData(1080, 2340, 9f, 20f)]
    [InlineData(1536, 2048, 7f, 15f)]
    [InlineData(1200, 2000, 7f, 15f)]
    public void TheFramingFollowsTheScreenShape(int width, int height, float size, float z)
    {
        CameraController controller = null!;
        _host.Scenes.Register("Main", () => new OneScene(scene =>
        {
            var cameraObject = scene.CreateObject("Camera");
            var camera = cameraObject.AddComponent<CameraComponent>();
            controller = cameraObject.AddComponent(new CameraController
            {
                _camera = camera,
                _cameraTransform = cameraObject.Transform,
                minSize = 7f,
                maxSize = 9f,
                minPosition = new Vector3(0f, 10f, 15f),
                maxPosition = new Vector3(0f, 10f, 20f),
            });
        }));
        _host.Scenes.LoadScene("Main");
        _host.RunFrame();
        Assert.Equal(9f, controller._camera.Camera.Size); // the headless screen is 540 x 960

        controller.ApplyFraming(new Vector2(width, height));
        Assert.Equal(size, controller._camera.Camera.Size);
        Assert.Equal(z, controller.Transform.LocalPosition.Z);
    }
}
