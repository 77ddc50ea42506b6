using System.Text;

namespace Vollmire.Engine.Randomness;

/// <summary>
/// One seed feeding independent streams by name, so that the draws of one feature never shift those of
/// another (a test of rewards does not depend on how many shots the battle drew).
/// </summary>
public sealed class RandomStreams
{
    public const string BattleStream = "battle";
    public const string RewardsStream = "rewards";
    public const string EffectsStream = "effects";

    private readonly Dictionary<string, IRandom> _streams = new(StringComparer.Ordinal);

    public RandomStreams(ulong seed) => Seed = seed;

    public ulong Seed { get; }

    public IRandom Battle => Get(BattleStream);
    public IRandom Rewards => Get(RewardsStream);
    public IRandom Effects => Get(EffectsStream);

    /// <summary>The stream of that name, made on first use from the seed and the name alone.</summary>
    public IRandom Get(string name)
    {
        if (!_streams.TryGetValue(name, out var stream))
        {
            stream = new Xoshiro256(Seed ^ StableHash(name));
            _streams.Add(name, stream);
        }
        return stream;
    }

    // FNV-1a over the UTF-8 name: unlike string.GetHashCode it is the same in every process.
    private static ulong StableHash(string name)
    {
        var h = 0xCBF29CE484222325UL;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            h ^= b;
            h *= 0x100000001B3UL;
        }
        return h;
    }
}
