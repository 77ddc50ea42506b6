using Vollmire.Tests.Playthrough;

namespace Vollmire.Tests;

/// <summary>
/// The test assembly's entry point. The test runner does not use it; the robustness tests start this
/// assembly as a child process with a mode: "save-loop DIR" keeps the real savers writing until killed.
/// </summary>
public static class TestsEntryPoint
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop.Mode) return SaveLoop.Run(args[1]);
        Console.Error.WriteLine("Vollmire.Tests: run with dotnet test; the only mode here is \"save-loop DIR\".");
        return 2;
    }
}
