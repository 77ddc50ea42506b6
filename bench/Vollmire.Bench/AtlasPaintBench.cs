using System.Diagnostics;
using System.Security.Cryptography;
using Vollmire.Shell;

namespace Vollmire.Bench;

/// <summary>
/// Paints the interface atlas on the CPU a few times and prints the wall time of each painting and a hash of its
/// pixels (the hash must not change when the painter is only made faster):
/// <c>dotnet run -c Release --project bench/Vollmire.Bench -- atlas 5</c>.
/// </summary>
public static class AtlasPaintBench
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        var names = UIResources.SpriteNamesIn(Path.Combine(Vollmire.Data.GameDataLoader.DefaultAssetsDirectory, "SpriteConfigAsset.json"));
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var atlas = IconArt.CreateBuilder(names).Build(upload: false);
            var ms = watch.Elapsed.TotalMilliseconds;
            var hash = Convert.ToHexString(SHA256.HashData(atlas.Pixels))[..16];
            Console.WriteLine($"atlas {atlas.Texture.Width}x{atlas.Texture.Height}, {names.Count} names: {ms:F0} ms, pixels {hash}");
        }
    }
}
