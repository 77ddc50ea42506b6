using Vollmire.Data;
using Vollmire.Tools.WaveTable;

// Prints the first waves of a new game from the authored data:
// dotnet run --project tools/WaveTable [waves] [clicks per second] [assets folder] [income multiplier]
int waves = args.Length > 0 ? int.Parse(args[0]) : 50;
double clicks = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
var folder = args.Length > 2 ? args[2] : GameDataLoader.DefaultAssetsDirectory;
int multiplier = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
// The director reports every wave in the log; the table is all this tool prints.
Vollmire.Engine.Logging.Log.MinimumLevel = Vollmire.Engine.Logging.LogLevel.Warning;
try
{
    var data = GameDataLoader.Load(folder);
    Console.Write(WaveSimulation.Format(new WaveSimulation(data, clicks, incomeMultiplier: multiplier).Run(waves)));
    return 0;
}
catch (GameDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
