using System.Text.Json.Nodes;

namespace Vollmire.Core;

/// <summary>
/// Base of the services that keep a save file of their own. Marking dirty schedules a write at the
/// save manager's next pass; marking dirty with force writes at once.
/// </summary>
public abstract class SavableCollection : ISavableCollection
{
    private readonly SaveSlot _slot;

    protected SavableCollection(string fileName) => _slot = new SaveSlot(fileName, GetType().Name);

    /// <summary>Full path of the save file.</summary>
    protected string SaveFileName => _slot.FilePath;

    public bool IsDirty => _slot.IsDirty;

    public virtual void TryDump() => _slot.TryDump(Serialize);

    /// <summary>
    /// What the file must hold to be read; a file without it is kept aside and the backup read. Every saver
    /// of the game declares its own (the save manager's tests check that each does).
    /// </summary>
    protected virtual SaveShape Shape => SaveShape.Anything;

    protected abstract void OnDeserialize(JsonObject json);

    public abstract JsonObject Serialize();

    /// <summary>Reads the save file, if there is one, into <see cref="OnDeserialize"/>.</summary>
    protected void Deserialize() => _slot.Read(Shape, OnDeserialize);

    /// <summary>With <paramref name="force"/> the file is written now; otherwise at the next save pass.</summary>
    public void SetDirty(bool force = false)
    {
        if (force)
            DumpData();
        else
            _slot.MarkDirty();
    }

    protected void DumpData() => _slot.Dump(Serialize);
}
