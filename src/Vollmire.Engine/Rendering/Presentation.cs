using Vollmire.Engine.Audio;
using Vollmire.Engine.Host;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// Puts rendering, animation and sound on a host: binds the <see cref="RenderPipeline"/>, the
/// <see cref="AnimationSystem"/>, the <see cref="AudioSystem"/> and its mixer in the container, and
/// registers their frame phases (clips and animators, particles and audio in the animation phase;
/// visibility after the tweens, headless too; the 3D layer and the world overlays in the render phases).
/// </summary>
public sealed class Presentation : IDisposable
{
    private readonly List<IDisposable> _registrations = new();
    private readonly string? _soundRecordPath;

    private Presentation(GameHost host)
    {
        Pipeline = new RenderPipeline(host.IsHeadless);
        // where nothing is drawn the poses and the particles are left out: nothing in play reads them
        var drawn = !host.Config.SkipDrawOnlyWork;
        Animations = new AnimationSystem { Poses = drawn };
        // with a window the audio device opens after the first frame: the window comes up sooner
        _soundRecordPath = host.Config.SoundRecordPath;
        Audio = _soundRecordPath is not null ? AudioSystem.Recording(new AudioRecorder())
            : host.IsHeadless ? new AudioSystem(tryDevice: false) : AudioSystem.OpenedLater();
        if (!host.IsHeadless && _soundRecordPath is null) host.RegisterOnce(FramePhase.EndOfFrame, Audio.OpenDevice, 0, "open the audio device");
        host.Container.BindInstance(Pipeline);
        host.Container.BindInstance(Animations);
        host.Container.BindInstance(Audio);
        host.Container.BindInstance(Audio.Mixer);
        host.Container.BindInstance(this);

        _registrations.Add(host.Register(FramePhase.Animation, () => Animations.Update(host.Clock.DeltaTime), 0, "clip players and animators"));
        _registrations.Add(host.Register(FramePhase.Animation, () =>
        {
            if (drawn) Pipeline.Simulate(host.Clock.DeltaTime);
            Audio.Update(host.Clock.DeltaTime);
        }, 100, "particles and audio"));
        _registrations.Add(host.Register(FramePhase.Tweens, () => Pipeline.Prepare(host.ScreenSize), 1000, "camera and visibility"));
        _registrations.Add(host.Register(FramePhase.Render3D, Pipeline.Draw3D, 0, "3D layer"));
        _registrations.Add(host.Register(FramePhase.RenderWorld2D, Pipeline.DrawOverlays, 0, "world overlays"));
        host.ShuttingDown += Dispose;
    }

    public RenderPipeline Pipeline { get; }
    public AnimationSystem Animations { get; }
    public AudioSystem Audio { get; }

    public static Presentation Install(GameHost host) => new(host);

    private void SaveSoundRecord()
    {
        if (_soundRecordPath is null || Audio.Recorder is not { } recorder) return;
        try
        {
            recorder.Save(_soundRecordPath);
            Logging.Log.Info($"Sound: {recorder.Played.Count} clips played into the null sink, listed in {_soundRecordPath}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Error($"Sound: cannot write the list of played clips: {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        if (_registrations.Count == 0) return;
        _registrations.Clear();
        SaveSoundRecord();
        Pipeline.Dispose();
        Audio.Dispose();
    }
}
