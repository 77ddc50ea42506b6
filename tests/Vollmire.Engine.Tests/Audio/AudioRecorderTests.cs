/*
 * Checks the audio log of a silent run: the recorder given to AudioSystem gets one row for each
 * Play, with the time, the source name and the clip name. The time is the sum of the steps passed
 * to Update, so the order of Play and Update calls fixes the expected rows.
 */
using Vollmire.Engine.Audio;

namespace Vollmire.Engine.Tests.Audio;

public class AudioRecorderTests
{
    [Fact]
    public void The_null_sink_opens_no_device_and_lists_every_clip_started_with_its_time_and_source()
    {
        var recorder = new AudioRecorder();
        using var audio = AudioSystem.Recording(recorder);
        audio.OpenDevice(); // a window run asks; the sink stays silent
        Assert.False(audio.HasDevice);
        var shot = audio.CreateSource("ShotPanda");
        var boom = audio.CreateSource("ExplosionTank");
        shot.Clip = new AudioClip("Shot:Machinegun", new float[500], 1000);
        boom.Clip = new AudioClip("Explosion:Shell", new float[500], 1000);

        shot.Play();
        audio.Update(0.25f);
        boom.Play();
        shot.Play();
        Assert.True(shot.IsPlaying); // plays for its length as without a device

        Assert.Equal(
            [new(0, "ShotPanda", "Shot:Machinegun"), new(0.25, "ExplosionTank", "Explosion:Shell"), new(0.25, "ShotPanda", "Shot:Machinegun")],
            recorder.Played);
        // Both Shot:Machinegun rows answer to the shorter text "Shot"; the Explosion:Shell row
        // does not.
        Assert.Equal(2, recorder.Count("Shot"));
        Assert.Equal("0.000\tShotPanda\tShot:Machinegun\n0.250\tExplosionTank\tExplosion:Shell\n0.250\tShotPanda\tShot:Machinegun\n", recorder.ToText());
    }
}
