using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;

namespace Vollmire.Services;

/// <summary>
/// A main-screen rewarded-ad button's saved state: one integer, "index". It reads its file when it starts
/// and is in none of the save manager's lists; nothing on the main screen uses it yet.
/// </summary>
public sealed class RewardedButton : SavableComponent
{
    private int _index;

    public int Index => _index;

    public override JsonObject Serialize() => new() { ["index"] = _index };

    private static readonly SaveShape FileShape = new SaveShape().Int("index");

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json) => _index = json.GetInt("index");
}
