namespace Vollmire;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--check-data")) return Data.GameDataLoader.CheckData(Console.Out);
        Console.WriteLine("Vollmire");
        return 0;
    }
}
