/*
 * Checks that painted sprite atlases and hero portraits are kept on disk and used again on a later
 * start. A file is stored under a key made from the sprite names, and reading it with the same key
 * gives back either the pixels or null. The atlas tests compare what KeptArt.Build returns with a
 * fresh painting of the same two small sprites, while the portrait test follows the bytes through
 * to a recording graphics object. Build writes its file in the background, so a test that needs
 * that file waits for it before going on.
 */
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Tests.Shell;

public class KeptArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and cannot read a painting kept by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vollmire-kept-art-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Gives a new builder on each call, with the same shapes each time, so two builds can be
    /// compared byte for byte. The names here must stay in step with the lists passed to KeyOf and
    /// Build.
    /// </summary>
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
        // Pixels alone are not enough: the sprites must also be found by name in an atlas that has
        // a kept file to draw on.
        Assert.True(atlas.Sprites.Contains("bar"));
    }

    /// <summary>A half-size painting is kept as it is and read back at that size; a start that draws the atlas whole paints and keeps it whole.</summary>
    [Fact]
    public void A_painting_kept_at_half_size_is_used_at_half_size_until_a_start_needs_it_whole()
    {
        var path = Path.Combine(_folder, UIResources.KeptArtFile);
        var half = KeptArt.Build(Builder(), ["dot", "bar"], _folder, half: true);
        Assert.True(half.Halved);
        // This wait has to come before the next Build, which could otherwise find no file yet and
        // paint at full size.
        Assert.Equal(half.Pixels, KeptWhenWritten(path, half.Pixels.Length));
        // No half size is asked for here, yet the kept half-size pixels come back as they are.
        Assert.Equal(half.Pixels, KeptArt.Build(Builder(), ["dot", "bar"], _folder).Pixels);

        // With useKept off, the half-size file lying there under the same key is passed over and
        // then replaced.
        var whole = KeptArt.Build(Builder(), ["dot", "bar"], _folder, half: false, useKept: false);
        Assert.False(whole.Halved);
        Assert.Equal(Builder().Build(upload: false).Pixels, whole.Pixels);
        Assert.Equal(whole.Pixels, KeptWhenWritten(path, whole.Pixels.Length));
    }

    /// <summary>The kept painting once the background write has put one of <paramref name="length"/> bytes there (a busy machine may take seconds).</summary>
    private static byte[]? KeptWhenWritten(string path, int length)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Read at least once, then every 20 ms until the length fits. After 30 seconds the last
        // result is returned, null or the wrong size, so the caller's comparison fails instead of
        // hanging.
        byte[]? kept;
        while ((kept = KeptArt.Read(path, KeptArt.KeyOf(["dot", "bar"])))?.Length != length && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        return kept;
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
        // In the "other sprites" case the file is complete and only its key differs, so the key
        // alone must turn it down.
        KeptArt.Write(path, damage == "other sprites" ? KeptArt.KeyOf(["dot"]) : key, painted);
        var bytes = File.ReadAllBytes(path);
        if (damage == "cut off") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        if (damage == "not ours") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, "{\"level\": 3}"u8.ToArray());
        if (damage == "empty") Vollmire.Engine.Files.AtomicFile.WriteAllBytes(path, []);

        Assert.Null(KeptArt.Read(path, key));
        Assert.Equal(painted, KeptArt.Build(Builder(), ["dot", "bar"], _folder).Pixels);
    }

    private sealed class UploadLog : IUIGraphics
    {
        /// <summary>
        /// Keyed by texture name, so a second upload under one name would replace the first and the
        /// count below is of distinct names.
        /// </summary>
        public readonly Dictionary<string, byte[]> Uploads = new();
        public bool HasGpu => true;
        public void Upload(UITexture texture, byte[] rgba, bool mipmaps = false) => Uploads[texture.Name] = rgba;
        public UIFont LoadFont(string name, byte[] ttf, IEnumerable<int> codepoints, params int[] pixelSizes) => new FixedAdvanceFont(name);
    }

    /// <summary>Kept portraits are uploaded under their names, each from its own slice; a file of another size is not used.</summary>
    [Fact]
    public void Kept_portraits_are_read_back_and_uploaded_instead_of_drawing_them()
    {
        var names = HeroPortraitArt.Names();
        const int image = HeroPortraitArt.Size * HeroPortraitArt.Size * 4;
        var pixels = new byte[names.Count * image];
        // Portrait 0 is filled with 1, portrait 1 with 2 and so on, so a slice taken from the
        // wrong offset shows up as a wrong byte.
        for (var i = 0; i < names.Count; i++) pixels.AsSpan(i * image, image).Fill((byte)(i + 1));
        Directory.CreateDirectory(_folder);
        KeptArt.Write(Path.Combine(_folder, HeroPortraitArt.KeptFile), KeptArt.KeyOf(names), pixels);

        var kept = HeroPortraitArt.ReadKept(_folder);
        Assert.Equal(pixels, kept);
        var graphics = new UploadLog();
        var sprites = new SpriteLibrary();
        HeroPortraitArt.Install(sprites, graphics, kept, _folder);
        Assert.Equal(names.Count, graphics.Uploads.Count);
        for (var i = 0; i < names.Count; i++)
        {
            Assert.True(sprites.Contains(names[i]));
            Assert.All(graphics.Uploads[names[i]], b => Assert.Equal((byte)(i + 1), b));
        }

        // The key is right this time and only the length is wrong: one image where the names call
        // for all of them.
        KeptArt.Write(Path.Combine(_folder, HeroPortraitArt.KeptFile), KeptArt.KeyOf(names), pixels[..image]);
        Assert.Null(HeroPortraitArt.ReadKept(_folder));
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test, nor does a file still in use.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
