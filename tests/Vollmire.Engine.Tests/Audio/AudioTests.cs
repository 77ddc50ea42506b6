using Vollmire.Engine.Audio;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Audio;

public class AudioTests
{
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

        Assert.True(mixer.SetFloat(AudioMixer.MusicVolume, -80f));
        Assert.Equal(0f, mixer.Music.Gain);
        Assert.Equal(1f, mixer.Sound.Gain);
        Assert.False(mixer.SetFloat("MasterVolume", -10f));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
    }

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
        using (var audio = new AudioSystem(tryDevice: false))
        {
            var s = audio.CreateSource("a");
            s.Clip = Clip(0.1f);
            for (int i = 0; i < 5; i++) { s.Play(); audio.Update(0.05f); }
        }
        Assert.Single(log.Texts(LogLevel.Warning, "audio"));
    }

    [Fact]
    public void The_synthesised_set_has_every_clip_with_sound_in_it()
    {
        var clips = SoundSynth.CreateAll();
        foreach (var name in new[] { "ButtonClick", "WindowShow", "Night", "WaveStart1", "Coins", "Shot:Machinegun", "Shot:Cannon", "Explosion:Shell", "ZombieRoar1", "ZombieMoan3", "MusicWave", "MusicBoss" })
        {
            Assert.True(clips.TryGetValue(name, out var clip), name);
            Assert.True(clip!.Length > 0.04f, name);
            Assert.Contains(clip.Samples, v => MathF.Abs(v) > 0.3f);
            Assert.DoesNotContain(clip.Samples, v => float.IsNaN(v) || MathF.Abs(v) > 1f);
        }
        Assert.True(clips["MusicWave"].Length > 10f);
    }
}
