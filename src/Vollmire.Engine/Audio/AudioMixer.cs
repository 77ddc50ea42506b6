namespace Vollmire.Engine.Audio;

/// <summary>Decibel conversions of the mixer: 0 dB is full volume, -80 dB and below is silence.</summary>
public static class Decibels
{
    public const float Silent = -80f;

    public static float ToGain(float decibels) =>
        decibels <= Silent ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromGain(float gain) =>
        gain <= 0.0001f ? Silent : MathF.Max(Silent, 20f * MathF.Log10(gain));
}

/// <summary>An output of the mixer that sources play into; its gain follows one exposed parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string parameter)
    {
        Mixer = mixer;
        Name = name;
        Parameter = parameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>The exposed parameter (in dB) that sets this group's volume.</summary>
    public string Parameter { get; }
    public float Gain => Mixer.GainOf(Parameter);
    public override string ToString() => Name;
}

/// <summary>
/// The game's mixer: two exposed parameters in decibels, "SoundVolume" (every sound effect) and
/// "MusicVolume" (the music), both 0 dB by default, and one group for each.
/// </summary>
public sealed class AudioMixer
{
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        [SoundVolume] = 0f,
        [MusicVolume] = 0f,
    };

    public AudioMixer()
    {
        Sound = new AudioMixerGroup(this, "Sound", SoundVolume);
        Music = new AudioMixerGroup(this, "Music", MusicVolume);
        Groups = new[] { Sound, Music };
    }

    public AudioMixerGroup Sound { get; }
    public AudioMixerGroup Music { get; }
    public IReadOnlyList<AudioMixerGroup> Groups { get; }

    /// <summary>Counts parameter changes, so sources know when to re-apply their volume.</summary>
    public int Version { get; private set; }

    /// <summary>Sets an exposed parameter; false (and nothing changed) for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name) || float.IsNaN(decibels)) return false;
        _parameters[name] = Math.Clamp(decibels, Decibels.Silent, 20f);
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    public float GainOf(string parameter) =>
        _parameters.TryGetValue(parameter, out float db) ? Decibels.ToGain(db) : 1f;
}
