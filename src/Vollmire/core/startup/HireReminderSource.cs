using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Services;

namespace Vollmire.Core.Startup;

/// <summary>The heroes' prices and the offline income, for the hire reminder of the local notifications.</summary>
public sealed class HireReminderSource(CharacterCollection characters, GameController gameController) : IHireReminderSource
{
    private readonly List<HireCandidate> _heroes = new();

    public IReadOnlyList<HireCandidate> Heroes()
    {
        _heroes.Clear();
        foreach (var hero in characters.CharactersList)
            _heroes.Add(new HireCandidate(hero.Character, hero.HirePrice, hero.IsPurchased(), hero.IsHardCurrency));
        return _heroes;
    }

    public int SecondsToEarn(InfInt gold, int maxSeconds) => gameController.GetTimeToEarnGoldOffline(gold, new InfInt(maxSeconds));
}
