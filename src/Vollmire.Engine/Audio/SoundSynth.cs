namespace Vollmire.Engine.Audio;

/// <summary>
/// The synthesiser's building blocks: sample buffers, envelopes, note pitches, seeded noise and the
/// normalising pass that turns raw samples into a clip. Deterministic for a given seed.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A clip of the samples, normalised to <paramref name="peak"/> with short fades at both ends.</summary>
    public static AudioClip Clip(string name, float[] samples, float peak = 0.85f) => new(name, Normalize(samples, peak), SampleRate);

    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];
    /// <summary>A linear rise over <paramref name="attack"/> seconds, then an exponential fall.</summary>
    public static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Seeded white noise and a one-pole low-passed variant.</summary>
    public sealed class Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1;
        private float _low;
        public float White()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
        /// <summary>One-pole low-passed noise; <paramref name="cutoff"/> in Hz.</summary>
        public float Low(float cutoff)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            _low += (White() - _low) * a;
            return _low;
        }
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/> and fades the first and last few in and out.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        // short fades so no clip starts or ends with a click
        int fade = Math.Min(64, s.Length / 4);
        for (int i = 0; i < fade; i++) { float f = i / (float)fade; s[i] *= f; s[^(i + 1)] *= f; }
        return s;
    }
}
