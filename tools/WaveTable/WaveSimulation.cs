using System.Globalization;
using System.Text;
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Tools.WaveTable;

/// <summary>One wave of the simulated run.</summary>
public sealed record WaveRow(
    int Wave, bool Boss, WinFactorType WinFactor, int Zombies, double WaveHP, double BaseHP,
    double BudgetDps, double PlayerDps, double Seconds, double Clock, double GoldAfter, string Team, double GoldPerKill = 0,
    double GoldHeld = 0, double GoldEarned = 0);

/// <summary>
/// Plays the first waves of a new game with the game's own wave director, run headless on the authored data,
/// and a simple player: they click at a steady rate, hire the next pet as soon as they can afford it and
/// otherwise buy the upgrade that adds the most damage per gold. The director sizes and fills every wave
/// (budgets, counts, types, grades, boss waves, win factors from its own seeded stream) from the damage per
/// second the player's team gives it; each wave is cleared by killing its zombies, which starts the next.
/// Gold is what the game pays for each blow (<see cref="ZombieController.GoldOfBlow"/>: a hit its damage, the
/// killing blow the unit's whole damage, overkill included) on each of the wave's zombies, the team's units
/// striking in turn, times the income multiplier, plus the barricade's end-of-wave payout; level milestones
/// apply, market offers do not. The tutorial is not played: wave 1 is the configured first wave.
/// </summary>
public sealed class WaveSimulation(GameData data, double clicksPerSecond = 3, int seed = 1, int incomeMultiplier = 1)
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

    /// <summary>The simulated team as the director sees it: the pets' damage per second and the hand's per click.</summary>
    private sealed class Team(Unit hand, List<Unit> pets) : IHeroDamage
    {
        public Unit Hand { get; } = hand;
        public List<Unit> Pets { get; } = pets;

        private double PetsDps() => Pets.Where(p => p.Hired).Sum(p => p.Damage / Math.Max(1, Math.Floor(p.Cooldown)));

        public InfInt GetDPS(Character character) => Big(character == Character.Hand ? Hand.Damage : PetsDps());

        public InfInt GetEffectiveDPS(int countOfPlayerClicks) => Big(PetsDps() + Hand.Damage * countOfPlayerClicks);

        /// <summary>The amount in hundredths, truncated as the game's numbers are.</summary>
        public static InfInt Big(double value)
        {
            var amount = new InfInt((long)(value * 100));
            amount.Divide(100);
            return amount;
        }
    }

    /// <summary>The field without its barricade: the table's team clears every wave before it gets there.</summary>
    private sealed class NoBarricade : IZombieBarricade
    {
        public void SetWinFactorPercents(WinFactorType type) { }
        public void OnZombieDied(ZombieController controller, Zombie model) { }
    }

    /// <summary>Ads switched off: nothing is shown.</summary>
    private sealed class NoAds : IAdsSwitch
    {
        public bool AdsEnabled => false;
    }

    /// <summary>What the director reads around it, left out of the table: no barricade, no tutorial, no ads, the default camera.</summary>
    private static void BindSurroundings(DiContainer c)
    {
        c.DeclareSignal<RewardedAdFinishedSignal>();
        c.DeclareSignal<RewardedAdLoadSuccessSignal>();
        c.DeclareSignal<RewardedAdLoadFailedSignal>();
        c.DeclareSignal<RewardedAdStartedSignal>();
        c.DeclareSignal<InterstitialAdFinishedSignal>();
        c.DeclareSignal<PaymentSuccessSignal>();
        c.BindInstance<IZombieBarricade>(new NoBarricade());
        c.BindInstance(new NightManager());
        c.BindInstance(new TutorialConfig { Enabled = false });
        TutorialInstaller.Bind(c);
        c.BindSingleWithInterfaces<AnalyticsManager>();
        c.BindInstance(new BuildConfig());
        c.BindInstance<IAdsSwitch>(new NoAds());
        ServicesInstaller.BindAds(c, new NoAdsProvider());
        c.BindInstance(new CameraManager());
    }

    /// <summary>The battlefield, the zombie side of the battle and the director, as the game's main scene binds them.</summary>
    private sealed class BattleScene(GameData data, Team team) : SceneDefinition
    {
        private MapData _map = null!;
        private Transform _zombies = null!;

        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            _map = Battlefield.Build(scene, BattlefieldConfig.Load(GameDataLoader.DefaultAssetsDirectory), 540f / 960f);
            _zombies = scene.CreateObject("ZombieContainer").Transform;
            yield break;
        }

        public override void InstallBindings(Scene scene, DiContainer c)
        {
            c.BindInstance(data.GameConfig);
            c.BindInstance(data.Zombies);
            c.BindInstance(data.ObjectPools);
            var clock = new GameClock(new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
            clock.Initialize();
            c.BindInstance(clock);
            c.BindInstance<IHeroDamage>(team);
            c.BindSingle<AnimationObjectPool>();
            c.BindFactory<ZombieAnimationQueue.Factory>();
            ZombiesInstaller.DeclareSurroundingSignals(c);
            ZombiesInstaller.DeclareSignals(c);
            BindSurroundings(c);
            ZombiesInstaller.Bind(c, _map, _zombies);
        }
    }

    public List<WaveRow> Run(int waves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vollmire-wavetable-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var saves = Helper.UseDataPath(folder);
            using var host = new GameHost(new HostConfig { Headless = true, Seed = seed }, new PlatformInfo("wavetable"), new DataFolder(folder));
            return Run(host, waves);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private List<WaveRow> Run(GameHost host, int waves)
    {
        var w = data.GameConfig.waveSettings;
        var rows = data.Characters.GetAllCharactersConfigData();
        var milestones = data.Upgrades.characterUpgrades;
        int handFactor = data.GameConfig.macroUpgrades.parameter;
        var hand = new Unit(rows.First(r => r.character == Character.Hand), milestones, handFactor) { Hired = true };
        var pets = rows.Where(r => r.character is >= Character.Panda and <= Character.Mole).Select(r => new Unit(r, milestones, handFactor)).ToList();
        var team = new Team(hand, pets);
        double clicks = Math.Min(clicksPerSecond, 1 / hand.Cooldown);
        double gold = double.Parse(data.GameConfig.startSettings.gold, CultureInfo.InvariantCulture);
        double clock = 0;
        double earned = 0;
        var result = new List<WaveRow>();

        // Market offers are left out: the simulated player only levels units up.
        double PlayerDps() => pets.Where(p => p.Hired).Sum(p => p.Damage / p.Cooldown) + hand.Damage * clicks;

        ScenePhysics.Install(host);
        host.Scenes.Register("Main", () => new BattleScene(data, team));
        host.Scenes.LoadScene("Main");
        host.RunFrame();
        var container = host.Scenes.ActiveScene!.Container!;
        var director = container.Resolve<ZombieManager>();
        var died = container.Resolve<ZombieDiedSignal>();
        var scheduler = container.Resolve<System.Reactive.Concurrency.IScheduler>();
        var started = WaveType.Default;
        container.Resolve<WaveStartedSignal>().Listen((type, _, _, _) => started = type);
        director.Start();

        for (int wave = 1; wave <= waves; wave++)
        {
            bool boss = started == WaveType.Boss;
            double waveHP = ToDouble(director.CurrentWaveHp);
            double baseHP = boss ? waveHP : ToDouble(director.CurrentBaseHp);
            // A boss's health is built on the heroes' and the hand's damage per second; other waves on the capped budget.
            var budget = boss ? team.GetDPS(Character.All) + team.GetDPS(Character.Hand) : director.LastDPS;
            double budgetDps = ToDouble(budget);
            var factor = boss ? WinFactorType.WinX10 : director.WinFactor;

            double dps = PlayerDps();
            double seconds = waveHP / dps + WaveOverheadSeconds;
            clock += seconds;
            var zombies = director.GetAllZombies().ToArray();
            double kills = KillGold(zombies, hand, pets, scheduler);
            double waveGold = kills + data.GameConfig.barricadesSetting.defaultMaxHP * 0.75;
            gold += waveGold;
            earned += waveGold;
            var held = gold;
            Spend(ref gold, hand, pets, clicks, waveGold);
            var hired = pets.Where(p => p.Hired).ToList();
            var teamText = hired.Count == 0 ? $"hand {hand.Level}"
                : $"hand {hand.Level}, {hired.Count} pets (newest {hired[^1].Row.character} {hired[^1].Level})";
            result.Add(new WaveRow(director.WaveNumber, boss, factor, director.CurrentZombieCount, waveHP, baseHP, budgetDps, dps, seconds, clock, gold, teamText,
                zombies.Length > 0 ? kills / zombies.Length : 0, held, earned));

            // The player clears the wave; the last kill starts the next one with the team as it now stands.
            foreach (var zombie in zombies) died.Fire(null!, zombie);
        }
        return result;
    }

    /// <summary>
    /// The gold the wave's zombies pay as the game counts it: a copy of each zombie (its type, health and grade)
    /// takes the team's blows in turn, the hand's and each hired pet's damage, until it dies; each blow pays
    /// what the game pays for it, times the income multiplier.
    /// </summary>
    private double KillGold(IReadOnlyList<Zombie> zombies, Unit hand, List<Unit> pets, System.Reactive.Concurrency.IScheduler scheduler)
    {
        var hitters = pets.Where(p => p.Hired).Prepend(hand).ToList();
        var blows = hitters.Select(u =>
        {
            var damage = Team.Big(u.Damage);
            if (damage < InfInt.One) damage = InfInt.One;
            return DamageInfo.Factory.Create(u.Row.character, 0, System.Numerics.Vector3.Zero, damage, damage, DamageType.Basic,
                System.Numerics.Vector3.Zero, WeaponTag.Basic, null, PhysicsType.None, null, DamageModifier.None, ZombieFX.Unknown, ZombieFX.Unknown);
        }).ToList();
        var paid = InfInt.Zero;
        int turn = 0;
        foreach (var original in zombies)
        {
            var zombie = new Zombie(data.Zombies, scheduler);
            zombie.Init(original.Type, original.HP, original.Grade);
            while (!zombie.IsDead)
            {
                var blow = blows[turn++ % blows.Count];
                zombie.TakeDamage(blow);
                paid.Add(ZombieController.GoldOfBlow(blow, kills: zombie.IsDead));
            }
        }
        return ToDouble(paid) * incomeMultiplier;
    }

    /// <summary>The amount with its hundredths.</summary>
    private static double ToDouble(InfInt amount)
    {
        var hundredths = amount - new InfInt(amount.ToFullString());
        hundredths.Multiply(100);
        return amount.GetDouble() + hundredths.ToInt() / 100.0;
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

    public static string Format(IEnumerable<WaveRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Wave | Kind | Zombies | Wave HP | Zombie HP | Budget DPS | Player DPS | Seconds | Clock | Gold per kill | Gold left | Team |");
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in rows)
        {
            var kind = r.Boss ? "Boss" : r.WinFactor.ToString();
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Wave} | {kind} | {r.Zombies} | {Big(r.WaveHP)} | {Big(r.BaseHP)} | {Big(r.BudgetDps)} | {Big(r.PlayerDps)} | {r.Seconds:0} | {(int)r.Clock / 60}:{(int)r.Clock % 60:00} | {Big(r.GoldPerKill)} | {Big(r.GoldAfter)} | {r.Team} |"));
        }
        return sb.ToString();
    }

    private static string Big(double v) => v.ToString(v < 100 ? "0.##" : "#,0", CultureInfo.InvariantCulture);
}
