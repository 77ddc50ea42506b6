using Raylib_cs;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Audio;

/// <summary>
/// The audio device, the mixer and every source. When there is no device (headless runs, machines
/// without sound) everything works silently: one warning is logged, and sources still report
/// playing for their clip's length so play counts behave as with sound.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly HashSet<AudioClip> _clips = new();
    private bool _openedDevice;

    /// <param name="tryDevice">False for headless runs: no device is opened.</param>
    public AudioSystem(bool tryDevice)
    {
        if (tryDevice) OpenDevice();
        else Log.Info("No audio device is opened: the game runs without sound.");
    }

    private AudioSystem() { }

    /// <summary>The null sink: no device is opened, and every clip a source starts is recorded.</summary>
    public static AudioSystem Recording(AudioRecorder recorder)
    {
        var system = new AudioSystem { _triedDevice = true, Recorder = recorder };
        return system;
    }

    /// <summary>What played, when this system is a recording null sink.</summary>
    public AudioRecorder? Recorder { get; private init; }

    /// <summary>A system whose device is opened later by <see cref="OpenDevice"/> (the window opens first, which is quicker).</summary>
    public static AudioSystem OpenedLater() => new();

    /// <summary>Opens the audio device once; without one the game stays silent.</summary>
    public void OpenDevice()
    {
        if (_triedDevice) return;
        _triedDevice = true;
        try
        {
            Host.RaylibLog.InstallSoundCardLog();
            Raylib.InitAudioDevice();
            _openedDevice = true;
            HasDevice = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            HasDevice = false;
        }
        if (!HasDevice) Log.Warning("No audio device: the game runs without sound.");
    }

    private bool _triedDevice;

    public bool HasDevice { get; private set; }
    public AudioMixer Mixer { get; } = new();
    /// <summary>Seconds of audio time (advanced by <see cref="Update"/>).</summary>
    public double Time { get; private set; }
    public IReadOnlyList<AudioSource> Sources => _sources;

    public AudioSource CreateSource(string name, AudioMixerGroup? group = null)
    {
        var source = new AudioSource(this, name, group ?? Mixer.Sound);
        _sources.Add(source);
        return source;
    }

    /// <summary>Remembers a clip so its device copy is released with the system.</summary>
    public AudioClip Register(AudioClip clip)
    {
        _clips.Add(clip);
        return clip;
    }

    /// <summary>The clips registered, their samples' bytes and their device copies' bytes (16-bit).</summary>
    public (int Clips, long Samples, long Device) MemoryBytes()
    {
        long samples = 0, device = 0;
        foreach (var c in _clips)
        {
            samples += c.MemoryBytes;
            if (c.IsOnDevice) device += c.MemoryBytes;
        }
        return (_clips.Count, samples, device);
    }

    internal void Forget(AudioSource source) => _sources.Remove(source);

    public void Update(float deltaTime)
    {
        Time += Math.Max(0f, deltaTime);
        if (!HasDevice) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Tick();
    }

    public void Dispose()
    {
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].Dispose();
        if (HasDevice) foreach (var c in _clips) c.Unload();
        _clips.Clear();
        if (_openedDevice && HasDevice) Raylib.CloseAudioDevice();
        _openedDevice = false;
    }
}
