using System.Numerics;
using Vollmire.Art;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Hero portraits drawn once from the 3D figures at start: "hero_NAME" (the figure alone, on a clear
/// background) and "portrait_NAME" (the figure in a round badge). They replace the painted icons of
/// the same names; the hand and the barricades keep their painted ones.
/// </summary>
public static class HeroPortraitArt
{
    public const int Size = 256;

    public static void Install(SpriteLibrary sprites, IUIGraphics graphics)
    {
        foreach (var (name, figure, weapon) in Heroes())
        {
            void Dress(ModelInstance m)
            {
                if (weapon != null) m.ShowOnly("Weapon:", weapon);
            }
            var hero = Portraits.RenderPixels(figure, Size, Colors.Clear, Dress);
            sprites.Add(Upload(graphics, "hero_" + name, hero));
            sprites.Add(Upload(graphics, "portrait_" + name, Badge(hero)));
        }
    }

    private static IEnumerable<(string Name, ModelDefinition Figure, string? Weapon)> Heroes()
    {
        foreach (var pet in Enum.GetValues<PetKind>())
            yield return (pet.ToString().ToLowerInvariant(), Figures.Pet(pet), WeaponLooks.For(pet, 0).Part);
        yield return ("tankist", Figures.Tankist(), null);
        yield return ("tank", Figures.Tank(), null);
    }

    private static Sprite Upload(IUIGraphics graphics, string name, byte[] rgba)
    {
        var texture = new UITexture(Size, Size, name);
        graphics.Upload(texture, rgba, mipmaps: true);
        return new Sprite(name, texture, 0, 0, Size, Size);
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
