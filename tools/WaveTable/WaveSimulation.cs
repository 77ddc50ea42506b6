using System.Globalization;
using System.Text;
using Vollmire.Core;
using Vollmire.Data;

namespace Vollmire.Tools.WaveTable;

/// <summary>One wave of the simulated run.</summary>
public sealed record WaveRow(
    int Wave, bool Boss, WinFactorType WinFactor, int Zombies, double WaveHP, double BaseHP,
    double BudgetDps, double PlayerDps, double Seconds, double Clock, double GoldAfter, string Team);

/// <summary>
/// Plays the first waves of a new game from the authored data with a simple player: they click at a
/// steady rate, hire the next pet as soon as they can afford it and otherwise buy the upgrade that adds
/// the most damage per gold. Wave sizes follow the wave director's rules (health budget from the
/// damage per second, the cap on its growth, the carry-over, the zombie count and the base-health divisor);
/// gold is the damage dealt plus the barricade's end-of-wave payout; level milestones apply, market offers do not. The tutorial's scripted waves are
/// not played: wave 1 is the configured first wave.
/// </summary>
public sealed class WaveSimulation(GameData data, double clicksPerSecond = 3, int seed = 1)
{
    /// <summary>Seconds per wave for the zombies to walk in and the coins to land.</summary>
    public const double WaveOverheadSeconds = 4;

    /// <summary>The player saves for the next pet when it costs at most this many waves of gold.</summary>
    public const double SavingWaves = 4;

    private sealed class Unit(CharacterData row, IReadOnlyList<MacroUpgradeInfo> milestones, int handMilestoneFactor)
    {
        public CharacterData Row { get; } = row;
        public bool Hired;
        public int Level = 1;
        public double Price = double.Parse(row.priceUpgradeBaseFD, CultureInfo.InvariantCulture);
        private double Weapon => Row.weaponsConfig?.GetData()[0].damageBonus ?? 1;

        /// <summary>Damage bought by the next level, at the current milestone multiplier.</summary>
        public double Base => double.Parse(Row.damageBase, CultureInfo.InvariantCulture) * Weapon * Profit;
        public double Damage => Base * Level;
        public double Cooldown => (Row.cooldown > 0 ? Row.cooldown : Row.weaponsConfig!.GetData()[0].cooldown) / Speed;

        // Level milestones: the hand's multiply its damage by the default factor whatever their kind.
        private IEnumerable<MacroUpgradeInfo> Reached => milestones.Where(m => m.requiredLevel <= Level);
        private double Profit => Row.character == Character.Hand
            ? Math.Pow(handMilestoneFactor, Reached.Count())
            : Reached.Where(m => m.upgradeType == UpgradeType.MultiProfit).Aggregate(1.0, (f, m) => f * m.parameter);
        private double Speed => Row.character == Character.Hand ? 1
            : Reached.Where(m => m.upgradeType == UpgradeType.SpeedUp).Aggregate(1.0, (f, m) => f * m.parameter);
        public double HirePrice => double.Parse(Row.priceCreateFD, CultureInfo.InvariantCulture);
    }

    public List<WaveRow> Run(int waves)
    {
        var w = data.GameConfig.waveSettings;
        var random = new Random(seed);
        var rows = data.Characters.GetAllCharactersConfigData();
        var milestones = data.Upgrades.characterUpgrades;
        int handFactor = data.GameConfig.macroUpgrades.parameter;
        var hand = new Unit(rows.First(r => r.character == Character.Hand), milestones, handFactor) { Hired = true };
        var pets = rows.Where(r => r.character is >= Character.Panda and <= Character.Mole).Select(r => new Unit(r, milestones, handFactor)).ToList();
        double clicks = Math.Min(clicksPerSecond, 1 / hand.Cooldown);
        double gold = double.Parse(data.GameConfig.startSettings.gold, CultureInfo.InvariantCulture);
        double clock = 0, waveHP = w.firstWaveHP, lastDps = 0, baseHP = 0;
        var result = new List<WaveRow>();

        double PetsBudgetDps() => pets.Where(p => p.Hired).Sum(p => p.Damage / Math.Max(1, Math.Floor(p.Cooldown)));
        // Market offers are left out: the simulated player only levels units up.
        double PlayerDps() => pets.Where(p => p.Hired).Sum(p => p.Damage / p.Cooldown) + hand.Damage * clicks;

        for (int wave = 1; wave <= waves; wave++)
        {
            bool boss = IsBossWave(data.Zombies.Waves, wave);
            var factor = WinFactorType.WinX10;
            int count;
            double budgetDps;
            if (wave == 1)
            {
                count = w.startZombieCount;
                waveHP = w.firstWaveHP;
                baseHP = waveHP / count;
                budgetDps = PetsBudgetDps() + hand.Damage * w.GetHandWinFactorCoefficient(factor);
                lastDps = budgetDps;
            }
            else if (boss)
            {
                count = 1;
                budgetDps = PetsBudgetDps() + hand.Damage;
                waveHP = wave == w.firstBossWaveNumber ? w.firstBossHP : budgetDps * w.bossHPMultiplier;
            }
            else
            {
                factor = w.GetRandomType(random.Next(0, 101));
                if (factor == WinFactorType.Lose && wave <= w.WavesWithoutLose) factor = WinFactorType.WinX20;
                count = Math.Min(w.startZombieCount + w.zombieCountStep * (wave - 1), w.maxZombieCount);
                double carry = Math.Floor(waveHP / count) * w.waveFactorKoef;
                budgetDps = PetsBudgetDps() + hand.Damage * w.GetHandWinFactorCoefficient(factor);
                if (lastDps > 0 && budgetDps / lastDps > w.waveHPMaxDiff) budgetDps = lastDps * w.waveHPMaxDiff;
                lastDps = budgetDps;
                waveHP = budgetDps * w.waveTime + carry;
                double divisor = Math.Round(w.maxHPMultiplier * 100f * count / w.maxZombieCount, MidpointRounding.ToEven);
                baseHP = divisor > 0 ? waveHP / divisor : waveHP;
                baseHP = Math.Max(3, baseHP);
            }

            double dps = PlayerDps();
            double seconds = waveHP / dps + WaveOverheadSeconds;
            clock += seconds;
            gold += waveHP + data.GameConfig.barricadesSetting.defaultMaxHP * 0.75;
            Spend(ref gold, hand, pets, clicks, waveHP);
            var hired = pets.Where(p => p.Hired).ToList();
            var team = hired.Count == 0 ? $"hand {hand.Level}"
                : $"hand {hand.Level}, {hired.Count} pets (newest {hired[^1].Row.character} {hired[^1].Level})";
            result.Add(new WaveRow(wave, boss, factor, count, waveHP, boss ? waveHP : baseHP, budgetDps, dps, seconds, clock, gold, team));
        }
        return result;
    }

    /// <summary>Hires the next pet when affordable; saves for it when it is a few waves away; else upgrades.</summary>
    private static void Spend(ref double gold, Unit hand, List<Unit> pets, double clicks, double waveIncome)
    {
        while (true)
        {
            var next = pets.FirstOrDefault(p => !p.Hired);
            if (next is not null && gold >= next.HirePrice)
            {
                gold -= next.HirePrice;
                next.Hired = true;
                continue;
            }
            double reserve = next is not null && next.HirePrice <= SavingWaves * waveIncome ? next.HirePrice : 0;
            Unit? best = null;
            double bestRatio = 0;
            foreach (var u in pets.Where(p => p.Hired).Append(hand))
            {
                if (u.Price > gold - reserve) continue;
                double gain = u == hand ? u.Base * clicks : u.Base / u.Cooldown;
                if (gain / u.Price > bestRatio) (best, bestRatio) = (u, gain / u.Price);
            }
            if (best is null) return;
            gold -= best.Price;
            best.Level++;
            best.Price *= best.Row.priceUpgradeMultiplierFD;
        }
    }

    /// <summary>The last wave of every block is a boss wave; past the table the last block length repeats.</summary>
    public static bool IsBossWave(int[] blocks, int n)
    {
        foreach (var length in blocks)
        {
            if (length >= n) return n == length;
            n -= length;
        }
        return n % blocks[^1] == 0;
    }

    public static string Format(IEnumerable<WaveRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Wave | Kind | Zombies | Wave HP | Zombie HP | Budget DPS | Player DPS | Seconds | Clock | Gold left | Team |");
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in rows)
        {
            var kind = r.Boss ? "Boss" : r.WinFactor.ToString();
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Wave} | {kind} | {r.Zombies} | {Big(r.WaveHP)} | {Big(r.BaseHP)} | {Big(r.BudgetDps)} | {Big(r.PlayerDps)} | {r.Seconds:0} | {(int)r.Clock / 60}:{(int)r.Clock % 60:00} | {Big(r.GoldAfter)} | {r.Team} |"));
        }
        return sb.ToString();
    }

    private static string Big(double v) => v.ToString(v < 100 ? "0.##" : "#,0", CultureInfo.InvariantCulture);
}
