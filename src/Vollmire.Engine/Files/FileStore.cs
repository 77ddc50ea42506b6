using System.Text;

namespace Vollmire.Engine.Files;

/// <summary>Plain file operations of the data folder. Whole-file writes go through <see cref="AtomicFile"/>.</summary>
public static class FileStore
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public static void WriteAllText(string path, string text) => AtomicFile.WriteAllText(path, text);

    /// <summary>Creates the folder (and its parents) when missing and returns its path.</summary>
    public static string CreateFolder(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Deletes every file directly inside the folder (not in sub-folders), except, when
    /// <paramref name="keepContaining"/> is given, files whose names contain that text. Returns the number deleted.
    /// </summary>
    public static int DeleteAllFiles(string folder, string? keepContaining = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var deleted = 0;
        foreach (var file in Directory.GetFiles(folder))
        {
            if (!string.IsNullOrEmpty(keepContaining) && Path.GetFileName(file).Contains(keepContaining, StringComparison.Ordinal)) continue;
            File.Delete(file);
            deleted++;
        }
        return deleted;
    }

    /// <summary>Appends the text and a line break, creating the file when missing.</summary>
    public static void AppendLine(string path, string line)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.AppendAllText(path, line + "\n", Utf8);
    }
}
