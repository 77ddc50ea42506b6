/*
 * Pins down the sound code without a device: decibel conversion, mixer parameters, playback state,
 * the device message and synthesised clips. The playback tests pass tryDevice: false and move time
 * only through Update, so a result depends on the seconds given and not on the machine.
 */
using Vollmire.Engine.Audio;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. At -80 that formula would give 0.0001, which still
    /// differs from 0 at four decimals, so the expected 0 proves a cut-off; -79.9 lies just above
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_gain_and_minus_80_is_silent(float db, float gain) =>
        Assert.Equal(gain, Decibels.ToGain(db), 4);

    [Fact]
    public void The_mixer_starts_at_0_dB_and_knows_only_its_two_parameters()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat(AudioMixer.SoundVolume, out float sound));
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out float music));
        Assert.Equal(0f, sound);
        Assert.Equal(0f, music);

        // Silencing music must leave the sound group at gain 1, and an unknown name is refused by
        // returning false, not by throwing.
        Assert.True(mixer.SetFloat(AudioMixer.MusicVolume, -80f));
        Assert.Equal(0f, mixer.Music.Gain);
        Assert.Equal(1f, mixer.Sound.Gain);
        Assert.False(mixer.SetFloat("MasterVolume", -10f));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
    }

    /// <summary>
    /// At 1000 samples per second, 0.5 seconds becomes 500 samples; a source's playing time follows
    /// from that length.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Without_a_device_a_source_plays_for_its_clip_length()
    {
        using var audio = new AudioSystem(tryDevice: false);
        var source = audio.CreateSource("shot");
        source.Clip = Clip(0.5f);
        Assert.False(source.IsPlaying);

        source.Play();
        audio.Update(0.3f);
        Assert.True(source.IsPlaying);
        // Without the restart the source would have run 0.6 s of a 0.5 s clip by the next check.
        // With it, 0.3 s have passed there and 0.55 s at the last check, so only then has it
        // stopped.
        source.Play(); // restart from the start
        audio.Update(0.3f);
        Assert.True(source.IsPlaying);
        audio.Update(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_loops_play_until_stopped_and_a_clipless_source_never_plays()
    {
        using var audio = new AudioSystem(tryDevice: false);
        var music = audio.CreateSource("music", audio.Mixer.Music);
        music.Clip = Clip(1f);
        music.Loop = true;
        music.Play();
        audio.Update(10f);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);

        var empty = audio.CreateSource("empty");
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void A_missing_device_is_reported_once()
    {
        using var log = new LogCapture();
        // The inner scope disposes the audio system before the log is read, so messages written
        // while closing are counted too.
        using (var audio = new AudioSystem(tryDevice: false))
        {
            var s = audio.CreateSource("a");
            s.Clip = Clip(0.1f);
            for (int i = 0; i < 5; i++) { s.Play(); audio.Update(0.05f); }
        }
        // No device was asked for (a headless run): said once, as information, not as a warning.
        Assert.Single(log.Texts(LogLevel.Log, "audio device"));
        Assert.Empty(log.Texts(LogLevel.Warning, "audio"));
    }

    [Fact]
    public void A_synthesised_clip_peaks_where_asked_and_fades_in_and_out_and_noise_repeats_by_seed()
    {
        var samples = SoundSynth.Buffer(0.1f);
        var noise = new SoundSynth.Noise(5);
        // The factor 3 changes the raw level, yet the loudest sample must come out at 0.5: the
        // clip is scaled to the requested peak. The fade makes the first sample exactly 0 and the
        // last one only nearly 0.
        for (int i = 0; i < samples.Length; i++) samples[i] = noise.White() * 3f;
        var clip = SoundSynth.Clip("n", samples, peak: 0.5f);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.Equal(0.5f, clip.Samples.Max(MathF.Abs), 4);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f);

        var again = new SoundSynth.Noise(5);
        var other = new SoundSynth.Noise(6);
        float a = again.White(), b = other.White();
        Assert.Equal(new SoundSynth.Noise(5).White(), a);
        Assert.NotEqual(a, b);
        // MIDI note 69 is the A above middle C, 440 Hz in standard tuning.
        Assert.Equal(440f, SoundSynth.Midi(69), 3);
    }
}
