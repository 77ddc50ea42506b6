namespace Vollmire;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vollmire");
        return 0;
    }
}
