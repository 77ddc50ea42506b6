using System.Diagnostics;
using System.Security.Cryptography;
using Vollmire.Shell;

namespace Vollmire.Bench;

/// <summary>
/// Paints the interface atlas on the CPU a few times, whole and at half size, and prints the wall time of each
/// painting, the bytes it allocated and a hash of its pixels (the hash must not change when the painter is only made faster):
/// <c>dotnet run -c Release --project bench/Vollmire.Bench -- atlas 5</c>.
/// </summary>
public static class AtlasPaintBench
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        var names = UIResources.SpriteNamesIn(Path.Combine(Vollmire.Data.GameDataLoader.DefaultAssetsDirectory, "SpriteConfigAsset.json"));
        for (var i = 0; i < runs; i++)
            foreach (var half in new[] { false, true })
            {
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                var watch = Stopwatch.StartNew();
                var atlas = IconArt.CreateBuilder(names).Build(upload: false, painted: null, half);
                var ms = watch.Elapsed.TotalMilliseconds;
                allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
                var hash = Convert.ToHexString(SHA256.HashData(atlas.Pixels))[..16];
                Console.WriteLine($"atlas {atlas.Texture.Width}x{atlas.Texture.Height}{(half ? " painted at half size" : "")}, {names.Count} names: {ms:F0} ms, " +
                                  $"{allocated / (1024.0 * 1024.0):F1} MB allocated (the painting {atlas.Pixels.Length / (1024.0 * 1024.0):F1} MB), pixels {hash}");
            }
    }
}
