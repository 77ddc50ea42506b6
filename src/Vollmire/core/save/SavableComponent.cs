using System.Text.Json.Nodes;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core;

/// <summary>
/// Base of the scene components that keep a save file of their own. On start the component runs
/// <see cref="OnStart"/>, reads its file and runs <see cref="OnLateStart"/>, unless it is started by
/// hand, in which case its owner reads the file later through <see cref="Deserialize"/>.
/// </summary>
public abstract class SavableComponent : Component, ISavableCollection
{
    protected bool _manualStart;
    protected string _fileName = "";
    private SaveSlot? _slot;

    /// <summary>The save file's name in the saves folder; set when the scene is built.</summary>
    public string FileName
    {
        get => _fileName;
        set => _fileName = value;
    }

    /// <summary>When set, starting does not read the file: the owner calls <see cref="Deserialize"/>.</summary>
    public bool ManualStartEnabled
    {
        get => _manualStart;
        set => _manualStart = value;
    }

    public bool IsDirty => _slot?.IsDirty ?? false;

    /// <summary>Full path of the save file (known once the component has woken).</summary>
    protected string SaveFileName => Slot.FilePath;

    private SaveSlot Slot => _slot ?? throw new InvalidOperationException($"{GetType().Name} has not woken yet");

    protected sealed override void Awake()
    {
        _slot = new SaveSlot(_fileName, GetType().Name);
        OnAwake();
    }

    protected sealed override void Start()
    {
        if (_manualStart)
            return;
        OnStart();
        Deserialize();
        OnLateStart();
    }

    public virtual void TryDump() => _slot?.TryDump(Serialize);

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnLateStart()
    {
    }

    /// <summary>
    /// What the file must hold to be read; a file without it is kept aside and the backup read. Every saver
    /// of the game declares its own (the save manager's tests check that each does).
    /// </summary>
    protected virtual SaveShape Shape => SaveShape.Anything;

    protected virtual void OnDeserialize(JsonObject json)
    {
    }

    /// <summary>The object written to the file; every saving component gives one.</summary>
    public virtual JsonObject? Serialize() => null;

    /// <summary>Called by the owner of a component that is started by hand.</summary>
    public virtual void ManualStart()
    {
    }

    /// <summary>Reads the save file, if there is one, into <see cref="OnDeserialize"/>.</summary>
    public void Deserialize() => Slot.Read(Shape, OnDeserialize);

    /// <summary>With <paramref name="force"/> the file is written now; otherwise at the next save pass.</summary>
    public void SetDirty(bool force = false)
    {
        if (force)
            DumpData();
        else
            Slot.MarkDirty();
    }

    protected void DumpData() => Slot.Dump(Serialize);
}
