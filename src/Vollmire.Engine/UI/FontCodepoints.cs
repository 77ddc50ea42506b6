using System.Text;

namespace Vollmire.Engine.UI;

/// <summary>
/// The codepoints a font must be rasterised with: printable ASCII, Latin-1, Cyrillic, common
/// punctuation and symbols, plus every character found in the given texts. Without Cyrillic (a language
/// written in Latin letters) the Cyrillic letters are left out, those of the texts too.
/// </summary>
public static class FontCodepoints
{
    private const string Symbols = "–—‘’‚“”„«»…•·№×÷−±°%‰€₽$£¥←↑→↓↔★☆✓✔✕✖∞♪♫⚡❤";

    public static SortedSet<int> Collect(IEnumerable<string> texts, bool cyrillic = true)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        if (cyrillic)
            for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) set.Add(r.Value);
        foreach (var text in texts)
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !Rune.IsControl(r) && (cyrillic || !IsCyrillic(r.Value))) set.Add(r.Value);
        return set;
    }

    /// <summary>Whether a codepoint is a Cyrillic letter (the Cyrillic block and its supplement).</summary>
    public static bool IsCyrillic(int codepoint) => codepoint is >= 0x400 and <= 0x52F;

    /// <summary>Whether a text has any Cyrillic letter.</summary>
    public static bool HasCyrillic(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (IsCyrillic(r.Value)) return true;
        return false;
    }

    /// <summary>Every text file under a folder (JSON, TSV and plain text), read as UTF-8, with its path.</summary>
    public static IEnumerable<(string Path, string Text)> TextFilesUnder(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".json" or ".tsv" or ".txt" or ".csv")) continue;
            string text;
            try { text = File.ReadAllText(path, Encoding.UTF8); }
            catch (IOException) { continue; }
            yield return (path, text);
        }
    }
}
