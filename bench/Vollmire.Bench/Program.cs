/*
 * Picks one bench from the first argument and runs it in this process. The window figures bench
 * sees the arguments first and ends the run if it takes them; then the mode words are tried in
 * turn, and each match returns before the next test. Modes that take options get the arguments
 * without their own mode word. Whatever matches nothing goes unchanged to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Vollmire.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (WindowFiguresBench.TryRun(args)) return;
        if (args.Length > 0 && args[0] == "render")
        {
            RenderBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "full-wave")
        {
            FullWaveBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "core-loop")
        {
            CoreLoopBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            CoreLoopBench.StartupFigures();
            return;
        }
        if (args.Length > 0 && args[0] == CoreLoopBench.BareWindowMode)
        {
            CoreLoopBench.BareWindow(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
            return;
        }
        if (args.Length > 0 && args[0] == "memory")
        {
            CoreLoopBench.Memory();
            return;
        }
        if (args.Length > 0 && args[0] == "headless")
        {
            HeadlessBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "window-cycles")
        {
            WindowCyclesBench.Run(args.Skip(1).ToArray());
            return;
        }
        // This mode needs a second argument, since its Run reads args[0] as the script path
        // without checking. A bare "script-heap" therefore falls through to the switcher at the
        // end.
        if (args.Length > 1 && args[0] == "script-heap")
        {
            ScriptHeapBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "atlas")
        {
            AtlasPaintBench.Run(args.Skip(1).ToArray());
            return;
        }
        if (args.Length > 0 && args[0] == "figures")
        {
            FigureSheet.Run(args.Skip(1).ToArray());
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
