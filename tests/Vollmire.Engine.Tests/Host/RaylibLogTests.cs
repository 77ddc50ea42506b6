using System.Runtime.InteropServices;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Tests.Host;

public class RaylibLogTests
{
    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open")]
    private static extern int OpenPcm(out IntPtr pcm, string name, int stream, int mode);

    // Looking for a sound card that is not there makes ALSA complain; the complaint reaches the log as
    // information instead of the console.
    [Fact]
    public void The_sound_card_librarys_complaints_go_to_the_log_as_information()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return; // no ALSA here
        NativeLibrary.Free(alsa);
        using var log = new LogCapture();
        RaylibLog.InstallSoundCardLog();
        var result = OpenPcm(out _, "vollmire_no_such_device", 0, 0);
        Assert.True(result < 0);
        Assert.NotEmpty(log.Texts(LogLevel.Log, "sound card:"));
        Assert.Empty(log.Texts(LogLevel.Warning, "sound card:"));
    }
}
