/*
 * Computes each game sound sample by sample and returns the clips in one dictionary keyed by name.
 * CreateAll is the only public entry: it calls a recipe method per sound, passes the returned
 * samples to SoundSynth.Clip and stores the result. A recipe allocates a buffer for its length,
 * walks it once with t as the time in seconds, and sums sines and noise shaped by Env. Recipes
 * share no mutable state, because each creates its own Noise from a fixed seed, so their order in
 * CreateAll does not change the sound. Within one recipe, the order and number of noise draws do
 * matter.
 */
using Vollmire.Engine.Audio;
using static Vollmire.Engine.Audio.SoundSynth;

namespace Vollmire.Art;

/// <summary>
/// The game's sounds, made from oscillators and noise at start-up: clicks, shots by weapon kind,
/// hits, explosions, zombie voices, coins and two music loops. Deterministic (fixed seeds).
/// </summary>
public static class SoundRecipes
{
    /// <summary>Every clip by name. Shots are "Shot:KIND", explosions "Explosion:KIND".</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll()
    {
        // Ordinal comparison makes the names case-sensitive, so a lookup must match the spelling
        // exactly, including the "Shot:" and "Explosion:" prefixes.
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // The indexer overwrites, so a name added twice keeps the later clip and raises no error.
        void Add(string name, float[] samples) => clips[name] = SoundSynth.Clip(name, samples);

        Add("ButtonClick", Click());
        Add("WindowShow", Whoosh(0.18f, 500, 1100, 0.5f));
        Add("Night", Gong());
        // The numbers are MIDI notes: 60, 64, 67, 72 climb a C major chord, and the next call
        // climbs D minor.
        Add("WaveStart1", Fanfare(new[] { 60, 64, 67, 72 }));
        Add("WaveStart2", Fanfare(new[] { 62, 65, 69, 74 }));
        Add("Coins", Coins());
        Add("HitFlesh", Thud(0.12f, 120, 0.6f, seed: 3));
        Add("HitMetal", Clank());

        Add("Shot:Hand", Thud(0.16f, 90, 0.4f, seed: 4));
        Add("Shot:Machinegun", Gunshot(0.09f, 180, 0.6f, 2400, seed: 5));
        Add("Shot:Minigun", Gunshot(0.06f, 220, 0.5f, 3200, seed: 6));
        Add("Shot:Uzi", Gunshot(0.07f, 260, 0.45f, 4000, seed: 7));
        Add("Shot:Frost", Frost());
        Add("Shot:Shotgun", Gunshot(0.3f, 90, 0.8f, 1600, seed: 8));
        Add("Shot:Acid", Acid());
        Add("Shot:Fire", Flame());
        Add("Shot:Revolver", Gunshot(0.22f, 140, 0.7f, 3000, seed: 9, ring: 900));
        Add("Shot:Bat", Swing());
        Add("Shot:Grenade", Whoosh(0.25f, 300, 700, 0.3f));
        Add("Shot:Rifle", Gunshot(0.35f, 110, 0.75f, 3500, seed: 10, ring: 600));
        Add("Shot:Gun", Gunshot(0.12f, 160, 0.6f, 2800, seed: 11));
        Add("Shot:Ray", Laser());
        Add("Shot:Rocket", Rocket());
        Add("Shot:Cannon", Explosion(0.6f, 55, seed: 12, crack: 0.7f));
        Add("Shot:Flare", Whoosh(0.3f, 900, 2200, 0.4f));

        Add("Explosion:Hand", Explosion(0.5f, 70, seed: 13, crack: 0.2f));
        Add("Explosion:Grenade", Explosion(0.7f, 65, seed: 14, crack: 0.5f));
        Add("Explosion:Rocket", Explosion(0.8f, 60, seed: 15, crack: 0.6f));
        Add("Explosion:Shell", Explosion(0.9f, 50, seed: 16, crack: 0.8f));

        // Names count from 1 while i counts from 0. The roars last 0.8, 1.0 and 1.2 s at base
        // pitches of 85, 103 and 121 Hz, so the longer ones are also higher.
        for (int i = 0; i < 3; i++) Add($"ZombieRoar{i + 1}", Roar(0.8f + 0.2f * i, 85 + 18 * i, seed: 20 + i));
        // Moans go the other way from the roars: 1.1, 1.3 and 1.5 s at 150, 138 and 126 Hz.
        for (int i = 0; i < 3; i++) Add($"ZombieMoan{i + 1}", Moan(1.1f + 0.2f * i, 150 - 12 * i, seed: 30 + i));

        Add("MusicWave", Music(bpm: 112, minor: false, seed: 40));
        Add("MusicBoss", Music(bpm: 136, minor: true, seed: 41));
        return clips;
    }

    // ---------------------------------------------------------------- interface

    private static float[] Click()
    {
        var s = Buffer(0.06f);
        var n = new Noise(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2 * MathF.PI * 1250 * t) * Env(t, 0.001f, 0.012f) + n.White() * 0.3f * Env(t, 0.0005f, 0.003f);
        }
        return s;
    }

    /// <summary>
    /// Sweeps the pitch in a straight line between two frequencies. The tone argument is a mix from
    /// 0 (noise alone) to 1 (sine alone).
    /// </summary>
    private static float[] Whoosh(float seconds, float from, float to, float tone)
    {
        var s = Buffer(seconds);
        var n = new Noise(2);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / seconds;
            float f = from + (to - from) * u;
            // Phase is accumulated because the pitch moves. Using sin(2π·f·t) with the changing f
            // would sweep twice as far: 500 to 1100 Hz would end near 1700.
            phase += 2 * MathF.PI * f / SampleRate;
            // Half a sine is zero at both ends of the buffer, so the sound swells and fades
            // without a click.
            float env = MathF.Sin(MathF.PI * u);
            s[i] = (MathF.Sin(phase) * tone + n.Low(f * 2) * (1 - tone) * 3f) * env;
        }
        return s;
    }

    private static float[] Gong()
    {
        var s = Buffer(2.2f);
        // Multiples of 98 Hz, giving about 98, 235, 304 and 461 Hz. Ratios that aren't whole
        // numbers make it ring like metal instead of a plain note.
        float[] partials = { 1f, 2.4f, 3.1f, 4.7f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            // Higher partials are both quieter and shorter: p = 0 has level 1 and decay 0.9 s, p =
            // 3 has level 1/4 and decay 0.225 s.
            for (int p = 0; p < partials.Length; p++)
                v += MathF.Sin(2 * MathF.PI * 98f * partials[p] * t) * Env(t, 0.01f, 0.9f / (p + 1)) / (p + 1);
            s[i] = v;
        }
        return s;
    }

    /// <summary>
    /// Notes enter 0.12 s apart and overlap, and the last one rings longer. The length is fixed at
    /// 1.1 s, so an eleventh note (start 1.2 s) would never sound.
    /// </summary>
    private static float[] Fanfare(int[] notes)
    {
        var s = Buffer(1.1f);
        var n = new Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float start = k * 0.12f;
                if (t < start) continue;
                // Time is counted from the note's own start, so its sines begin at zero and its
                // envelope at its attack.
                float lt = t - start, f = Midi(notes[k]);
                // a soft brass: a few harmonics
                float tone = MathF.Sin(2 * MathF.PI * f * lt) + 0.5f * MathF.Sin(4 * MathF.PI * f * lt) + 0.25f * MathF.Sin(6 * MathF.PI * f * lt);
                v += tone * Env(lt, 0.02f, k == notes.Length - 1 ? 0.45f : 0.12f) * 0.4f;
            }
            // drum hits on the notes
            for (int k = 0; k < notes.Length; k++)
            {
                float lt = t - k * 0.12f;
                // A hit lasts 0.15 s but the notes are 0.12 s apart, so neighbouring hits overlap
                // for 0.03 s and each draws its own noise. Changing either number also shifts the
                // noise that follows.
                if (lt >= 0 && lt < 0.15f) v += (MathF.Sin(2 * MathF.PI * 70 * lt) + n.White() * 0.3f) * Env(lt, 0.002f, 0.05f);
            }
            s[i] = v;
        }
        return s;
    }

    private static float[] Coins()
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = MathF.Sin(2 * MathF.PI * 1318.5f * t) * Env(t, 0.002f, 0.06f);
            // The second, higher note starts while the first is still fading; subtracting 0.07
            // restarts its sine and envelope from zero.
            if (t > 0.07f) v += MathF.Sin(2 * MathF.PI * 1975.5f * (t - 0.07f)) * Env(t - 0.07f, 0.002f, 0.14f);
            s[i] = v;
        }
        return s;
    }

    private static float[] Thud(float seconds, float freq, float noise, int seed)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch starts at 2.5 times freq and drops quickly, which gives the impact: for
            // 120 Hz it is 300 Hz at the start and about 186 Hz after 0.02 s.
            phase += 2 * MathF.PI * freq * (1f + 1.5f * MathF.Exp(-t / 0.02f)) / SampleRate;
            // The body's decay grows with the length, while the noise burst keeps a fixed 0.03 s
            // however long the thud is.
            s[i] = MathF.Sin(phase) * Env(t, 0.002f, seconds * 0.3f) + n.Low(1500) * noise * 2f * Env(t, 0.001f, 0.03f);
        }
        return s;
    }

    private static float[] Clank()
    {
        var s = Buffer(0.3f);
        var n = new Noise(17);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(2 * MathF.PI * 1480 * t) * 0.6f + MathF.Sin(2 * MathF.PI * 2230 * t) * 0.4f) * Env(t, 0.001f, 0.07f) + n.White() * 0.5f * Env(t, 0.001f, 0.01f);
        }
        return s;
    }

    // ---------------------------------------------------------------- weapons

    private static float[] Gunshot(float seconds, float body, float noise, float bright, int seed, float ring = 0)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A steeper drop than in Thud, from three times body: 180 Hz starts at 540 Hz.
            phase += 2 * MathF.PI * body * (1f + 2f * MathF.Exp(-t / 0.01f)) / SampleRate;
            float v = MathF.Sin(phase) * Env(t, 0.001f, seconds * 0.25f);
            v += n.Low(bright) * noise * 3f * Env(t, 0.0005f, seconds * 0.18f);
            // Optional metallic tail that outlasts body and noise, with half the length as its
            // decay. The default ring of 0 skips it.
            if (ring > 0) v += MathF.Sin(2 * MathF.PI * ring * t) * 0.15f * Env(t, 0.002f, seconds * 0.5f);
            s[i] = v;
        }
        return s;
    }

    private static float[] Frost()
    {
        var s = Buffer(0.4f);
        var n = new Noise(18);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Multiplying by the slow 31 Hz sine makes the 2600 Hz tone flutter, swelling 62 times
            // a second.
            float shimmer = MathF.Sin(2 * MathF.PI * 2600 * t) * MathF.Sin(2 * MathF.PI * 31 * t) * 0.3f;
            s[i] = (n.Low(6000) * 2f + shimmer) * Env(t, 0.02f, 0.12f);
        }
        return s;
    }

    private static float[] Acid()
    {
        var s = Buffer(0.35f);
        var n = new Noise(19);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Wobbles 180 Hz either way, 18 times a second, around a centre that sinks from 320 to
            // 250 Hz over the 0.35 s, so f stays positive.
            float f = 320 + 180 * MathF.Sin(2 * MathF.PI * 18 * t) - 200 * t;
            phase += 2 * MathF.PI * f / SampleRate;
            s[i] = (MathF.Sin(phase) * 0.7f + n.Low(900) * 1.2f) * Env(t, 0.01f, 0.1f);
        }
        return s;
    }

    private static float[] Flame()
    {
        var s = Buffer(0.5f);
        var n = new Noise(21);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Only a rare high draw passes the threshold, and each adds a pulse one sample long; a
            // lower threshold crackles more densely.
            float crackle = n.White() > 0.985f ? 0.8f : 0f;
            // The divisor 0.5 must equal the buffer's length in seconds, or the fade will not end
            // at zero.
            s[i] = (n.Low(700) * 3f + crackle) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.5f));
        }
        return s;
    }

    private static float[] Swing()
    {
        var s = Whoosh(0.2f, 250, 600, 0.2f);
        var thud = Thud(0.12f, 110, 0.5f, seed: 22);
        // The thud straddles the end of the whoosh: it starts at 0.14 s, overlaps the last 0.06 s
        // and extends the sound to 0.26 s.
        var all = new float[s.Length + thud.Length / 2];
        s.CopyTo(all, 0);
        // The second condition guards the integer halving: with an odd thud length of 5 the half
        // is 2, leaving room for 4 samples, so the last is dropped.
        for (int i = 0; i < thud.Length && s.Length - thud.Length / 2 + i < all.Length; i++) all[s.Length - thud.Length / 2 + i] += thud[i] * 1.5f;
        return all;
    }

    private static float[] Laser()
    {
        var s = Buffer(0.3f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Falls from 1820 Hz at the start to about 258 Hz at 0.3 s.
            float f = 1600 * MathF.Exp(-t / 0.08f) + 220;
            phase += 2 * MathF.PI * f / SampleRate;
            // Sign turns the sine into a square wave, and half the phase adds a sine one octave
            // lower. Phase must stay unwrapped, since wrapping at 2π would flip that lower sine's
            // sign each cycle.
            s[i] = MathF.Sign(MathF.Sin(phase)) * 0.4f * Env(t, 0.002f, 0.1f) + MathF.Sin(phase * 0.5f) * 0.4f * Env(t, 0.002f, 0.12f);
        }
        return s;
    }

    private static float[] Rocket()
    {
        var s = Buffer(0.6f);
        var n = new Noise(23);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float pop = MathF.Sin(2 * MathF.PI * 80 * t) * Env(t, 0.001f, 0.05f);
            // The argument to Low climbs from 400 to 1900 over the 0.6 s, so the hiss opens up as
            // the rocket leaves.
            s[i] = pop + n.Low(400 + 2500 * t) * 2.5f * Env(t, 0.03f, 0.25f);
        }
        return s;
    }

    private static float[] Explosion(float seconds, float body, int seed, float crack)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        // A second generator keeps the rumble's draws apart from the crack's, so changing one
        // layer leaves the other's noise as it was.
        var rumble = new Noise(seed + 100);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * MathF.PI * body * (1f + 1.2f * MathF.Exp(-t / 0.04f)) / SampleRate;
            float v = MathF.Sin(phase) * Env(t, 0.002f, seconds * 0.3f);
            v += rumble.Low(300) * 4f * Env(t, 0.005f, seconds * 0.35f);
            v += n.White() * crack * Env(t, 0.0005f, 0.02f);
            s[i] = v;
        }
        return s;
    }

    // ---------------------------------------------------------------- the horde

    private static float[] Roar(float seconds, float pitch, int seed)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        float phase = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / seconds;
            // The pitch arches up by a quarter mid-roar and back (85 to about 106 Hz), with a 6 Hz
            // vibrato seven times a second.
            float f = pitch * (1f + 0.25f * MathF.Sin(MathF.PI * u)) + 6f * MathF.Sin(2 * MathF.PI * 7 * t);
            phase += 2 * MathF.PI * f / SampleRate;
            // Maps phase to a sawtooth from -1 to 1: a phase of 3π gives 3 % 2 - 1 = 0. It relies
            // on phase never being negative.
            float saw = (phase / MathF.PI % 2f) - 1f;
            float rasp = 1f + 0.6f * n.Low(60);
            // Low-pass filter carried between samples: each step closes 12% of the gap, so its
            // darkness depends on SampleRate.
            low += (saw * rasp - low) * 0.12f; // dark, throaty
            // The factor 1.2 ends the swell early: u reaches the clamp at 5/6, so a 0.8 s roar is
            // silent from about 0.67 s.
            s[i] = (low * 1.5f + n.Low(1200) * 0.6f) * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.2f));
        }
        return s;
    }

    private static float[] Moan(float seconds, float pitch, int seed)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / seconds;
            // Sags by a fifth over the moan (150 to 120 Hz) with a 2% waver five times a second.
            float f = pitch * (1f - 0.2f * u) * (1f + 0.02f * MathF.Sin(2 * MathF.PI * 5 * t));
            phase += 2 * MathF.PI * f / SampleRate;
            float vowel = MathF.Sin(phase) + 0.5f * MathF.Sin(2 * phase) + 0.3f * MathF.Sin(3 * phase);
            s[i] = (vowel + n.Low(500) * 0.4f) * MathF.Sin(MathF.PI * u);
        }
        return s;
    }

    // ---------------------------------------------------------------- music

    /// <summary>Eight bars of a cheerful loop (I V vi IV), or a driving minor one for bosses.</summary>
    private static float[] Music(int bpm, bool minor, int seed)
    {
        float beat = 60f / bpm;
        int bars = 8;
        // 32 beats in all: about 17.1 s at 112 bpm and 14.1 s at 136. Whole bars are what let the
        // loop restart in time.
        var s = Buffer(bars * 4 * beat);
        var n = new Noise(seed);
        int root = minor ? 57 : 60; // A minor or C major
        // Semitone offsets from root, one chord per bar: -9, -5, -2 below 57 are notes 48, 52, 55,
        // a C major chord.
        int[][] chords = minor
            ? new[] { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -9, -5, -2 }, new[] { -2, 2, 5 } } // Am F C G
            : new[] { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } }; // C G Am F
        // One chord root per bar, in the same order as chords; change both together.
        int[] bass = minor ? new[] { 0, -4, -9, -2 } : new[] { 0, 7, -3, 5 };
        // Sixteen steps, one per beat, so the tune spans four bars and plays twice. The step index
        // below assumes exactly 16 entries.
        int[] melody = minor
            ? new[] { 12, 10, 7, 10, 12, 15, 12, 10, 8, 7, 5, 7, 3, 5, 7, 10 }
            : new[] { 16, 14, 12, 14, 16, 19, 16, 14, 12, 11, 12, 14, 12, 9, 7, 9 };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float beats = t / beat;
            // Wraps after four bars, so the progression plays twice: at beat 17.5, bar is 4 % 4 =
            // 0 and step is 17 % 16 = 1.
            int bar = (int)(beats / 4) % 4;
            float inBeat = beats % 1f, inEighth = (beats * 2) % 1f;
            float v = 0;
            // pad
            foreach (var c in chords[bar])
                v += MathF.Sin(2 * MathF.PI * Midi(root + c) * t) * 0.08f;
            // bass on eighths
            float bf = Midi(root - 24 + bass[bar]);
            // Triangle wave from the position in the cycle: 0 gives 1, a quarter gives 0, a half
            // gives -1.
            float tri = 2f * MathF.Abs(2f * ((bf * t) % 1f) - 1f) - 1f;
            // inEighth is a fraction of half a beat, so multiplying by beat * 0.5 turns it into
            // the seconds Env takes.
            v += tri * 0.28f * Env(inEighth * beat * 0.5f, 0.005f, 0.12f);
            // a plucked melody, one note per beat
            int step = (int)beats % 16;
            float mf = Midi(root + melody[step]);
            float pluck = MathF.Sin(2 * MathF.PI * mf * t) + 0.3f * MathF.Sin(4 * MathF.PI * mf * t);
            v += pluck * 0.16f * Env(inBeat * beat, 0.005f, beat * 0.35f);
            // drums: kick on 1 and 3, snare on 2 and 4, soft hats on eighths
            int beatInBar = (int)beats % 4;
            float bt = inBeat * beat;
            // Even beats, counted from 0, get the kick, whose pitch drops within each hit because
            // the bracket shrinks from 3 towards 1.
            if (beatInBar % 2 == 0) v += MathF.Sin(2 * MathF.PI * 55 * bt * (1f + 2f * MathF.Exp(-bt / 0.02f))) * 0.5f * Env(bt, 0.002f, 0.08f);
            else v += n.Low(3000) * 0.6f * Env(bt, 0.002f, 0.06f);
            v += n.White() * 0.04f * Env(inEighth * beat * 0.5f, 0.001f, 0.015f);
            s[i] = v;
        }
        // the loop joins seamlessly: no fade at the ends (Normalize only fades a few samples)
        return s;
    }
}
