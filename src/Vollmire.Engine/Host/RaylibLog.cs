using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Host;

/// <summary>Routes raylib's own trace output into the game's log (info, warning, error).</summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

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
