using System.Numerics;
using Vollmire.Art;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Hero portraits drawn once from the 3D figures at start: "hero_NAME" (the figure alone, on a clear
/// background) and "portrait_NAME" (the figure in a round badge). They replace the painted icons of
/// the same names; the hand and the barricades keep their painted ones. Drawn, they can be kept in the cache
/// folder (<see cref="KeptFile"/>, in the kept art's format) for later starts to read instead of drawing them again.
/// </summary>
public static class HeroPortraitArt
{
    /// <summary>The portraits' side in pixels: the largest a portrait is drawn in the window (about a hundred pixels) with room to spare.</summary>
    public const int Size = 128;

    /// <summary>The figures are drawn at twice the size and averaged down, for smooth edges.</summary>
    private const int DrawnSize = Size * 2;

    /// <summary>The file, in the cache folder, that keeps the drawn portraits between starts.</summary>
    public const string KeptFile = "hero-portraits.bin";

    private const int ImageBytes = Size * Size * 4;

    /// <summary>The sprite names, in the order the kept file holds their pixels.</summary>
    public static List<string> Names() => Heroes().SelectMany(h => new[] { "hero_" + h.Name, "portrait_" + h.Name }).ToList();

    /// <summary>The kept portraits when the cache folder holds them for this build, else null (read on any thread).</summary>
    public static byte[]? ReadKept(string cacheFolder)
    {
        var names = Names();
        var kept = KeptArt.Read(Path.Combine(cacheFolder, KeptFile), KeptArt.KeyOf(names));
        return kept is not null && kept.Length == names.Count * ImageBytes ? kept : null;
    }

    /// <summary>
    /// Uploads the portraits: from <paramref name="kept"/> (see <see cref="ReadKept"/>) when given, else drawn now,
    /// and then kept in <paramref name="cacheFolder"/> (written in the background) when one is given.
    /// </summary>
    public static void Install(SpriteLibrary sprites, IUIGraphics graphics, byte[]? kept = null, string? cacheFolder = null)
    {
        var names = Names();
        if (kept is { Length: var length } && length == names.Count * ImageBytes)
        {
            // the smaller levels are made here on every core: the card (a software one above all) takes far longer
            var chains = new byte[names.Count][];
            Parallel.For(0, names.Count, i => chains[i] = MipChain.Build(kept.AsSpan(i * ImageBytes, ImageBytes), Size, Size));
            for (var i = 0; i < names.Count; i++) sprites.Add(Upload(graphics, names[i], chains[i]));
            return;
        }
        var drawn = cacheFolder is null ? null : new byte[names.Count * ImageBytes];
        var at = 0;
        foreach (var (name, figure, weapon) in Heroes())
        {
            void Dress(ModelInstance m)
            {
                if (weapon != null) m.ShowOnly("Weapon:", weapon);
            }
            var hero = Half(Portraits.RenderPixels(figure, DrawnSize, Colors.Clear, Dress));
            var badge = Badge(hero);
            sprites.Add(Upload(graphics, "hero_" + name, MipChain.Build(hero, Size, Size)));
            sprites.Add(Upload(graphics, "portrait_" + name, MipChain.Build(badge, Size, Size)));
            if (drawn is null) continue;
            hero.CopyTo(drawn, at);
            badge.CopyTo(drawn, at + ImageBytes);
            at += 2 * ImageBytes;
        }
        if (drawn is not null)
        {
            var path = Path.Combine(cacheFolder!, KeptFile);
            var key = KeptArt.KeyOf(names);
            _ = Task.Run(() => KeptArt.Write(path, key, drawn));
        }
    }

    private static IEnumerable<(string Name, ModelDefinition Figure, string? Weapon)> Heroes()
    {
        foreach (var pet in Enum.GetValues<PetKind>())
            yield return (pet.ToString().ToLowerInvariant(), Figures.Pet(pet), WeaponLooks.For(pet, 0).Part);
        yield return ("tankist", Figures.Tankist(), null);
        yield return ("tank", Figures.Tank(), null);
    }

    /// <summary>Uploads a portrait with its mipmap levels (<see cref="MipChain"/>): they are drawn smaller than painted.</summary>
    private static Sprite Upload(IUIGraphics graphics, string name, byte[] chain)
    {
        var texture = new UITexture(Size, Size, name);
        graphics.Upload(texture, chain, mipmaps: true);
        return new Sprite(name, texture, 0, 0, Size, Size);
    }

    /// <summary>A picture of twice <see cref="Size"/> averaged down to <see cref="Size"/>, each colour weighted by its alpha so the clear background does not darken the edges.</summary>
    private static byte[] Half(byte[] rgba)
    {
        var result = new byte[ImageBytes];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int i = ((2 * y + dy) * DrawnSize + 2 * x + dx) * 4;
                        float w = rgba[i + 3];
                        r += rgba[i] * w; g += rgba[i + 1] * w; b += rgba[i + 2] * w; a += w;
                    }
                int o = (y * Size + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)(r / a + 0.5f);
                    result[o + 1] = (byte)(g / a + 0.5f);
                    result[o + 2] = (byte)(b / a + 0.5f);
                }
                result[o + 3] = (byte)(a / 4f + 0.5f);
            }
        return result;
    }

    /// <summary>The figure over a glossy blue disc with a dark rim, clipped to the disc.</summary>
    private static byte[] Badge(byte[] figure)
    {
        var result = new byte[figure.Length];
        var top = new Vector3(0x7f, 0xd4, 0xff) / 255f;
        var bottom = new Vector3(0x1f, 0x5f, 0xc9) / 255f;
        var rim = new Vector3(0x14, 0x24, 0x4a) / 255f;
        float c = Size / 2f, r = Size * 0.47f, rimWidth = Size * 0.035f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
                float inside = Math.Clamp(r - d + 0.5f, 0f, 1f); // soft edge
                if (inside <= 0) continue;
                var back = Vector3.Lerp(top, bottom, y / (float)Size);
                if (d > r - rimWidth) back = rim;
                float a = figure[i + 3] / 255f;
                if (d > r - rimWidth) a = 0; // the rim stays in front of the figure
                var f = new Vector3(figure[i], figure[i + 1], figure[i + 2]) / 255f;
                var col = Vector3.Lerp(back, f, a);
                result[i] = (byte)(col.X * 255f);
                result[i + 1] = (byte)(col.Y * 255f);
                result[i + 2] = (byte)(col.Z * 255f);
                result[i + 3] = (byte)(inside * 255f);
            }
        return result;
    }
}
