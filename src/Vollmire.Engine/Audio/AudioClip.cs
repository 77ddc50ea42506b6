using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vollmire.Engine.Audio;

/// <summary>A mono sound held as samples; the device copy is made when a device exists.</summary>
public sealed class AudioClip
{
    private Sound _sound;
    private bool _loaded;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>True once the device copy is made.</summary>
    public bool IsOnDevice => _loaded;

    public float Length => Samples.Length / (float)SampleRate;

    internal unsafe Sound DeviceSound()
    {
        if (_loaded) return _sound;
        var pcm = new short[Math.Max(1, Samples.Length)];
        for (int i = 0; i < Samples.Length; i++) pcm[i] = (short)(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = data };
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
