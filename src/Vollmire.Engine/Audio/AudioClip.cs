using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vollmire.Engine.Audio;

/// <summary>
/// A mono sound held as the 16-bit samples the device plays (half the memory of the floats it is made from); the
/// device copy is made when a device exists.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;
    private Sound _sound;
    private bool _loaded;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++) _pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples in [-1, 1], as the device plays them (a copy made on each call).</summary>
    public float[] Samples
    {
        get
        {
            var samples = new float[SampleCount];
            for (int i = 0; i < samples.Length; i++) samples[i] = _pcm[i] / (float)short.MaxValue;
            return samples;
        }
    }
    public int SampleCount { get; }
    public int SampleRate { get; }
    /// <summary>The bytes the clip's samples take here.</summary>
    public long MemoryBytes => _pcm.Length * sizeof(short);
    /// <summary>True once the device copy is made.</summary>
    public bool IsOnDevice => _loaded;

    public float Length => SampleCount / (float)SampleRate;

    internal unsafe Sound DeviceSound()
    {
        if (_loaded) return _sound;
        fixed (short* data = _pcm)
        {
            var wave = new Wave { SampleCount = (uint)_pcm.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = data };
            _sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _loaded = true;
        return _sound;
    }

    internal void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadSound(_sound);
        _loaded = false;
    }

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
