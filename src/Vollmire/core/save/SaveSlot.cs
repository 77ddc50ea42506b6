using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;

namespace Vollmire.Core;

/// <summary>
/// One save file and its dirty flag, shared by the saving services and scene components.
/// Writes are whole-file and atomic (the previous file stays as ".bak"); a failed write keeps the
/// flag set so the next pass tries again. A file that cannot be read, or holds what the game never
/// writes (see <see cref="SaveShape"/>), is renamed aside with a ".broken" suffix before anything is
/// written over it, and the backup is read in its place.
/// </summary>
public sealed class SaveSlot
{
    public const string BrokenSuffix = ".broken";

    private readonly string _owner;
    private bool _writeFailing;

    public SaveSlot(string fileName, string owner)
    {
        FileName = fileName;
        FilePath = Helper.GetSaveFilePath(fileName);
        _owner = owner;
    }

    public string FileName { get; }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public void MarkDirty() => IsDirty = true;

    /// <summary>
    /// Reads the file into <paramref name="onDeserialize"/>. A missing file is a fresh start, not a failure.
    /// When the file fails to parse, does not have the saver's <paramref name="shape"/> or fails to
    /// deserialise it is kept aside and the backup is tried.
    /// </summary>
    public void Read(SaveShape shape, Action<JsonObject> onDeserialize)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (TryRead(FilePath, shape, onDeserialize, out var failure))
            return;

        if (failure is not null)
        {
            var keptAs = KeepAside();
            Log.Exception(failure, $"{_owner}: could not read {FileName}; the file is kept as {keptAs ?? "(could not be moved)"}");
        }

        var backup = FilePath + AtomicFile.BackupSuffix;
        if (TryRead(backup, shape, onDeserialize, out var backupFailure))
        {
            Log.Warning($"{_owner}: read the backup of {FileName}");
            // Write the recovered state back at the next pass so the main file exists again.
            IsDirty = true;
        }
        else if (backupFailure is not null)
        {
            Log.Exception(backupFailure, $"{_owner}: the backup of {FileName} could not be read either");
        }
    }

    /// <summary>Writes the object now if it is dirty; stays dirty when the write fails.</summary>
    public void TryDump(Func<JsonObject?> serialize)
    {
        if (!IsDirty)
            return;
        IsDirty = false;
        if (!Write(serialize))
            IsDirty = true;
    }

    /// <summary>Writes the object now, dirty or not. A failure leaves it dirty for the next pass.</summary>
    public void Dump(Func<JsonObject?> serialize)
    {
        if (!Write(serialize))
            IsDirty = true;
    }

    private bool Write(Func<JsonObject?> serialize)
    {
        try
        {
            var json = serialize() ?? throw new InvalidOperationException("Serialize gave no object");
            AtomicFile.WriteJson(FilePath, json);
            if (_writeFailing)
                Log.Info($"{_owner}: {FileName} written again");
            _writeFailing = false;
            return true;
        }
        catch (Exception e)
        {
            // One report per run of failures, not one per save pass.
            if (!_writeFailing)
                Log.Exception(e, $"{_owner}: could not write {FileName}; it will be tried again");
            _writeFailing = true;
            return false;
        }
    }

    private static bool TryRead(string path, SaveShape shape, Action<JsonObject> onDeserialize, out Exception? failure)
    {
        failure = null;
        if (!FileStore.Exists(path))
            return false;
        try
        {
            var json = JsonText.ParseObject(FileStore.ReadAllText(path));
            shape.Check(json);
            onDeserialize(json);
            return true;
        }
        catch (Exception e)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>Renames the unreadable file to "name.broken-yyyyMMdd-HHmmss" (its last write time).</summary>
    private string? KeepAside()
    {
        try
        {
            var stamp = File.GetLastWriteTimeUtc(FilePath).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{FilePath}{BrokenSuffix}-{stamp}";
            for (var n = 2; File.Exists(target); n++)
                target = $"{FilePath}{BrokenSuffix}-{stamp}-{n}";
            File.Move(FilePath, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
