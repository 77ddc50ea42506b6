using System.Text;

namespace Vollmire.Engine.UI;

/// <summary>
/// The codepoints a font must be rasterised with: printable ASCII, Latin-1, Cyrillic, common
/// punctuation and symbols, plus every character found in the given texts.
/// </summary>
public static class FontCodepoints
{
    private const string Symbols = "–—‘’‚“”„«»…•·№×÷−±°%‰€₽$£¥←↑→↓↔★☆✓✔✕✖∞♪♫⚡❤";

    public static SortedSet<int> Collect(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) set.Add(r.Value);
        foreach (var text in texts)
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !Rune.IsControl(r)) set.Add(r.Value);
        return set;
    }

    /// <summary>Every text file under a folder (JSON, TSV and plain text), read as UTF-8.</summary>
    public static IEnumerable<string> TextFilesUnder(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".json" or ".tsv" or ".txt" or ".csv")) continue;
            string text;
            try { text = File.ReadAllText(path, Encoding.UTF8); }
            catch (IOException) { continue; }
            yield return text;
        }
    }
}
