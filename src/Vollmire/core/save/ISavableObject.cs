using System.Text.Json.Nodes;

namespace Vollmire.Core;

/// <summary>A record saved inside its owner's file.</summary>
public interface ISavableObject
{
    JsonObject Serialize();

    void Deserialize(JsonObject json);
}

/// <summary>Anything with a save file of its own that the save manager can write when dirty.</summary>
public interface ISavableCollection
{
    /// <summary>Writes the file if the object changed since its last write.</summary>
    void TryDump();
}
