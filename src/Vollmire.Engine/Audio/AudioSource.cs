using Raylib_cs;

namespace Vollmire.Engine.Audio;

/// <summary>
/// Plays one clip at a time into a mixer group. Each source has its own device alias of its clip,
/// so many sources can play the same clip at once. Without a device a source is silent but counts
/// as playing for the clip's length (looping ones until stopped).
/// </summary>
public sealed class AudioSource : IDisposable
{
    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private Sound _alias;
    private bool _hasAlias;
    private bool _playing;
    private double _startedAt;
    private float _volume = 1f;
    private int _appliedVersion = -1;

    internal AudioSource(AudioSystem system, string name, AudioMixerGroup group)
    {
        _system = system;
        Name = name;
        OutputGroup = group;
    }

    public string Name { get; }
    public AudioMixerGroup OutputGroup { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _appliedVersion = -1; }
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            ReleaseAlias();
            _clip = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip == null) return false;
            if (Loop) return true;
            if (_hasAlias) return Raylib.IsSoundPlaying(_alias);
            return _system.Time - _startedAt < _clip.Length;
        }
    }

    /// <summary>Plays the clip from its start, restarting it when it already plays.</summary>
    public void Play()
    {
        if (_clip == null) return;
        _playing = true;
        _startedAt = _system.Time;
        _system.Recorder?.Record(_system.Time, this, _clip);
        if (!_system.HasDevice) return;
        if (!_hasAlias)
        {
            _alias = Raylib.LoadSoundAlias(_clip.DeviceSound());
            _hasAlias = true;
        }
        ApplyVolume();
        Raylib.PlaySound(_alias);
    }

    public void Stop()
    {
        _playing = false;
        if (_hasAlias) Raylib.StopSound(_alias);
    }

    /// <summary>Called by the audio system each frame: keeps loops going and volumes current.</summary>
    internal void Tick()
    {
        if (!_hasAlias) return;
        if (_appliedVersion != OutputGroup.Mixer.Version) ApplyVolume();
        if (_playing && Loop && !Raylib.IsSoundPlaying(_alias)) Raylib.PlaySound(_alias);
    }

    private void ApplyVolume()
    {
        _appliedVersion = OutputGroup.Mixer.Version;
        if (_hasAlias) Raylib.SetSoundVolume(_alias, _volume * OutputGroup.Gain);
    }

    private void ReleaseAlias()
    {
        if (!_hasAlias) return;
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
        _hasAlias = false;
    }

    public void Dispose()
    {
        Stop();
        ReleaseAlias();
        _system.Forget(this);
    }
}
