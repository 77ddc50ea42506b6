using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class KeptArtTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vollmire-kept-art-" + Guid.NewGuid().ToString("N"));

    private static SpriteAtlasBuilder Builder() => new SpriteAtlasBuilder("test", 64)
        .Add("dot", 20, 20, p => p.Fill(IconPainter.Circle(50, 50, 40), UIColor.White))
        .Add("bar", 40, 10, p => p.Fill(IconPainter.Box(50, 12, 45, 10, 3), new UIColor(1, 0, 0, 1)));

    [Fact]
    public void A_kept_painting_is_read_back_and_used_instead_of_painting()
    {
        var path = Path.Combine(_folder, UIResources.KeptArtFile);
        var key = KeptArt.KeyOf(["dot", "bar"]);
        var painted = Builder().Build(upload: false).Pixels;
        KeptArt.Write(path, key, painted);

        var read = KeptArt.Read(path, key);
        Assert.Equal(painted, read);
        var atlas = KeptArt.Build(Builder(), ["dot", "bar"], _folder);
        Assert.Equal(painted, atlas.Pixels);
        Assert.True(atlas.Sprites.Contains("bar"));
    }

    [Theory]
    [InlineData("other sprites")]
    [InlineData("cut off")]
    [InlineData("not ours")]
    [InlineData("empty")]
    public void Anything_but_a_whole_file_for_these_sprites_is_painted_anew(string damage)
    {
        var path = Path.Combine(_folder, UIResources.KeptArtFile);
        var key = KeptArt.KeyOf(["dot", "bar"]);
        var painted = Builder().Build(upload: false).Pixels;
        KeptArt.Write(path, damage == "other sprites" ? KeptArt.KeyOf(["dot"]) : key, painted);
        var bytes = File.ReadAllBytes(path);
        if (damage == "cut off") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        if (damage == "not ours") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, "{\"level\": 3}"u8.ToArray());
        if (damage == "empty") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, []);

        Assert.Null(KeptArt.Read(path, key));
        Assert.Equal(painted, KeptArt.Build(Builder(), ["dot", "bar"], _folder).Pixels);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
