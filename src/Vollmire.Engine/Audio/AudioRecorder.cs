using System.Globalization;
using System.Text;

namespace Vollmire.Engine.Audio;

/// <summary>
/// The null sink: an audio system that opens no device and keeps a list of every clip a source started, with
/// the audio time and the source's name (so a run under a virtual display can show what would have been heard).
/// </summary>
public sealed class AudioRecorder
{
    private readonly List<PlayedSound> _played = new(256);

    /// <summary>One clip started on one source.</summary>
    public readonly record struct PlayedSound(double Time, string Source, string Clip);

    public IReadOnlyList<PlayedSound> Played => _played;

    internal void Record(double time, AudioSource source, AudioClip clip) => _played.Add(new PlayedSound(time, source.Name, clip.Name));

    /// <summary>How many clips started on sources whose name starts with <paramref name="sourcePrefix"/>.</summary>
    public int Count(string sourcePrefix)
    {
        int n = 0;
        foreach (var p in _played)
            if (p.Source.StartsWith(sourcePrefix, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The list as text: one line per clip, "seconds TAB source TAB clip".</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var p in _played)
            text.Append(p.Time.ToString("0.000", CultureInfo.InvariantCulture)).Append('\t').Append(p.Source).Append('\t').Append(p.Clip).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes <see cref="ToText"/> to a file (its folder is made when missing).</summary>
    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Files.AtomicFile.WriteAllText(path, ToText());
    }
}
