using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Economy;

/// <summary>
/// The income multipliers: every gold income the profile is given is multiplied by their sum.
/// This is the part the profile relies on (the sum, 1 while no multiplier runs); the timers that make
/// up the sum, their recount and the offline integration belong here too and come with the economy.
/// </summary>
public class IncomeMultiplierManager : SavableCollection
{
    public const string FILE_NAME = "incomeMultiplier.json";

    protected int _summMultiplier = 1;
    protected DateTime _smallestDateTime = DateTime.MinValue;

    public IncomeMultiplierManager() : base(FILE_NAME) => Deserialize();

    /// <summary>The sum of the running multipliers; 1 when none runs.</summary>
    public int SummMultiplier => _summMultiplier;

    /// <summary>The earliest end among the running multipliers; the minimum date when none runs.</summary>
    public DateTime SmallestDateTime => _smallestDateTime;

    protected override void OnDeserialize(JsonObject json)
    {
    }

    public override JsonObject Serialize() => new() { ["timers"] = new JsonArray() };
}
