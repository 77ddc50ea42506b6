using System.Text;
using System.Text.Json.Nodes;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Engine.Files;

/// <summary>
/// Whole-file writes that never leave a half-written file. The content is made in memory first, written to
/// a temporary file in the same folder and flushed to disk, then swapped in for the old file in one step;
/// the old file stays beside it as "name.bak". A failure at any point leaves the previous file as it was.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Called after the temporary file is flushed and before it replaces the target: tests throw here to
    /// stand for a crash between the two steps.
    /// </summary>
    internal static Action<string>? BeforeReplace;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Makes the text with <paramref name="serialize"/> first: if it throws, nothing on disk changes.</summary>
    public static void WriteAllText(string path, Func<string> serialize) => WriteAllText(path, serialize());

    /// <summary>Writes a JSON node as compact text.</summary>
    public static void WriteJson(string path, JsonNode node) => WriteAllBytes(path, JsonText.PrintUtf8(node));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (full, temp) = TempFor(path);
        try
        {
            // unbuffered: the bytes are all in memory already and go down in one write
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes what <paramref name="write"/> puts in the stream, in the same safe way as <see cref="WriteAllBytes"/>,
    /// for contents made as they are written (compressed, say) that need no copy in memory first.
    /// </summary>
    public static void WriteStreamed(string path, Action<Stream> write)
    {
        var (full, temp) = TempFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024, FileOptions.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static (string Full, string Temp) TempFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return (full, full + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
    }

    private static void Commit(string temp, string full)
    {
        BeforeReplace?.Invoke(full);
        if (File.Exists(full)) File.Replace(temp, full, full + BackupSuffix, ignoreMetadataErrors: true);
        else File.Move(temp, full);
    }

    /// <summary>
    /// Reads a file written by this class. When the main file is missing or fails <paramref name="parse"/>,
    /// the backup is tried; null when neither gives a value (a broken file is logged).
    /// </summary>
    public static T? ReadWithBackup<T>(string path, Func<string, T> parse) where T : class
    {
        var main = TryParse(path, parse);
        if (main is not null) return main;
        var backup = TryParse(path + BackupSuffix, parse);
        if (backup is not null) Log.Warning($"Read the backup of {Path.GetFileName(path)}: the main file is missing or broken.");
        return backup;
    }

    /// <summary>Reads a JSON object file, falling back to its backup; null when neither is readable.</summary>
    public static JsonObject? ReadJsonObject(string path) => ReadWithBackup(path, JsonText.ParseObject);

    /// <summary>Deletes the file and its backup.</summary>
    public static void Delete(string path)
    {
        File.Delete(path);
        File.Delete(path + BackupSuffix);
    }

    private static T? TryParse<T>(string path, Func<string, T> parse) where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            return parse(File.ReadAllText(path, Utf8));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Reading {Path.GetFileName(path)}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
