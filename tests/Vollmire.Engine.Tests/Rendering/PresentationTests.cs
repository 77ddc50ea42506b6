/*
 * Runs the presentation layer on a scene host without a window or sound device. Install hooks it
 * into the host before a scene is loaded; after that, advancing frames moves the cameras, decides
 * visibility, ticks the clips and carries effects along with their objects. Objects are made
 * inside the load callback and kept in locals, so the tests can change them between frames.
 */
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
            // From 10 up and 10 back, a pitch of 45 degrees looks straight at the origin, where
            // the near figure stands; the far one is 100 units off to the side.
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.Transform.EulerAngles = new Vector3(45, 0, 0);
            main = cam.AddComponent<CameraComponent>();
            second = s.CreateObject("DetailCamera").AddComponent<CameraComponent>();
            near = s.CreateObject("Zombie").AddComponent<ModelRenderer>();
            far = s.CreateObject("FarZombie").AddComponent<ModelRenderer>();
            far.Transform.Position = new Vector3(100, 0, 0);
        });
        near!.SetModel(TestFigures.Doll());
        far!.SetModel(TestFigures.Doll());
        var player = new ClipPlayer(TestFigures.Clips(), near.Model!.Pose);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        presentation.Animations.Add(player);
        player.Play("Hit");

        // Thirty frames take the 0.3 s Hit clip past its end, though nothing here updates the
        // player directly.
        f.Frame(30);
        Assert.Same(main!.Camera, presentation.Pipeline.Cameras.Active);
        Assert.Equal(new Vector3(0, 10, -10), main.Camera.Position);
        Assert.True(near.IsVisible);
        Assert.False(far.IsVisible);
        Assert.Equal(new[] { "Hit" }, ended);

        // The active camera is mirrored in the scene: objects of the other cameras are switched
        // off, and SwitchToNext swaps them at once, without a frame.
        Assert.False(second!.SceneObject.ActiveSelf);
        presentation.Pipeline.Cameras.SwitchToNext();
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(f.Host.Container.TryResolve<AudioSystem>() is { HasDevice: false });
    }

    [Fact]
    public void Effects_follow_their_objects_and_stop_when_the_object_turns_off()
    {
        using var f = new SceneFixture();
        var presentation = Presentation.Install(f.Host);
        ParticleEffect? fx = null;
        f.Load(s =>
        {
            s.CreateObject("Camera").AddComponent<CameraComponent>();
            fx = s.CreateObject("Sparks").AddComponent<ParticleEffect>();
        });
        var emitter = fx!.SetPreset(TestFigures.Flame);
        // The emitter is not moved by hand; it has to pick up the new position from the transform
        // as the frames run.
        fx.Transform.Position = new Vector3(2, 1, 5);
        fx.Play();
        f.Frame(10);
        Assert.True(fx.IsPlaying);
        Assert.Equal(new Vector3(2, 1, 5), emitter.Position);
        Assert.True(emitter.AliveCount > 0);

        // Turning the object off both stops the effect and clears its particles at once, so none
        // are left hanging.
        fx.SceneObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, emitter.AliveCount);
    }
}
