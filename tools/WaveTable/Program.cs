using Vollmire.Data;
using Vollmire.Tools.WaveTable;

// Prints the first waves of a new game from the authored data, then when the first market offers are affordable:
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
    var rows = new WaveSimulation(data, clicks, incomeMultiplier: multiplier).Run(waves);
    Console.Write(WaveSimulation.Format(rows));
    Console.WriteLine();
    Console.Write(MarketTable.Format(MarketTable.Run(data, rows)));
    return 0;
}
catch (GameDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
