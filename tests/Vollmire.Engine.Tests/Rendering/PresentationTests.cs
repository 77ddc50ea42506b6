using System.Numerics;
using Vollmire.Engine.Audio;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Tests.Scenes;

namespace Vollmire.Engine.Tests.Rendering;

public class PresentationTests
{
    [Fact]
    public void Headless_scenes_get_cameras_visibility_and_ticking_clips()
    {
        using var f = new SceneFixture();
        var presentation = Presentation.Install(f.Host);
        CameraComponent? main = null, second = null;
        ModelRenderer? near = null, far = null;
        var scene = f.Load(s =>
        {
            var cam = s.CreateObject("MainCamera");
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.Transform.EulerAngles = new Vector3(45, 0, 0);
            main = cam.AddComponent<CameraComponent>();
            second = s.CreateObject("DetailCamera").AddComponent<CameraComponent>();
            near = s.CreateObject("Zombie").AddComponent<ModelRenderer>();
            far = s.CreateObject("FarZombie").AddComponent<ModelRenderer>();
            far.Transform.Position = new Vector3(100, 0, 0);
        });
        near!.SetModel(Figures.Zombie(ZombieBodyKind.Fire));
        far!.SetModel(Figures.Zombie(ZombieBodyKind.Acid));
        var player = new ClipPlayer(ZombieClips.Create(), near.Model!.Pose);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        presentation.Animations.Add(player);
        player.Play("Hit");

        f.Frame(30);
        Assert.Same(main!.Camera, presentation.Pipeline.Cameras.Active);
        Assert.Equal(new Vector3(0, 10, -10), main.Camera.Position);
        Assert.True(near.IsVisible);
        Assert.False(far.IsVisible);
        Assert.Equal(new[] { "Hit" }, ended);

        Assert.False(second!.SceneObject.ActiveSelf);
        presentation.Pipeline.Cameras.SwitchToNext();
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(f.Host.Container.TryResolve<AudioSystem>() is { HasDevice: false });
    }
}
