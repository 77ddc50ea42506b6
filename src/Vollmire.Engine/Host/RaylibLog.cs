using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>
/// Routes raylib's own trace output into the game's log (info, warning, error), and the sound card library's
/// complaints while the audio device is looked for (on Linux, ALSA prints dozens of lines when there is no
/// card) as info: the game reports a missing device itself, once.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;
    private static bool _soundCardInstalled;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Sends ALSA's error lines to the log (info) instead of the console; nothing where there is no ALSA.</summary>
    public static void InstallSoundCardLog()
    {
        if (_soundCardInstalled || !OperatingSystem.IsLinux()) return;
        _soundCardInstalled = true;
        try
        {
            SetAlsaErrorHandler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // no ALSA: the sound library uses another back end, or none
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first and are all that is read here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            var where = function is null ? "" : new string(function);
            var what = format is null ? "" : new string(format);
            Log.Info($"sound card: {where}: {what}" + (err != 0 ? $" (error {err})" : ""));
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warning(message); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Log.Error(message); break;
                case TraceLogLevel.Info: Log.Info(message); break;
                default: break;
            }
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }
}
