/*
 * Checks the task kinds one by one through a table: each Case names a kind, plays signals on a
 * World and gives the expected count. World builds a small container with the game's signals,
 * GoalGame as their relay and the real task factory, so a fired signal takes the same path to the
 * task as in play. The main theory plays a case, moves the record into a new task, plays on where
 * the case asks for it, and at last replays the case on a disposed task. The remaining tests cover
 * levels beyond the authored lists, saved names and records with missing keys.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle;
using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Core.Startup;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.DI;
using Vollmire.Engine.Time;
using Vollmire.Goals;
using Vollmire.Goals.Tasks;
using Vollmire.Services;
using Vollmire.Support;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Goals.Tasks;

/// <summary>
/// Every kind of task hears the game's own signal, relayed as the running game relays it, and counts what
/// it should; a restart (the record written, a new task made, started and read back) keeps the count and the
/// kind's own state, and a disposed task counts nothing.
/// </summary>
public sealed class TaskKindsTests
{
    /// <summary>
    /// Answers the tasks' questions from state the test sets by hand. World.Hire fires a signal and
    /// leaves this set alone, so a case that needs a hired hero must add it to Hired itself.
    /// </summary>
    private sealed class Queries : ITaskQueries
    {
        public readonly HashSet<Character> Hired = [];
        public bool IsHired(Character character) => Hired.Contains(character);
        /// <summary>
        /// The range rests on the declaration order of Character: a hero declared outside Panda to
        /// Mole would not count here.
        /// </summary>
        public bool HasHiredHero => Hired.Any(c => c is >= Character.Panda and <= Character.Mole);
        public bool TankIsPurchased { get; set; }
    }

    /// <summary>The signals of the game, the relay of the goals and the factory of the tasks.</summary>
    private sealed class World
    {
        public readonly DiContainer C = new();
        public readonly Queries Q = new();
        /// <summary>
        /// The order matters, because InappTask takes its level as an index into this list: level 0
        /// waits for pack.small, level 1 for pack.big, and level 2 finds nothing.
        /// </summary>
        public readonly InAppConfig InApps = new() { inApps = [new InappInfo { id = "pack.small", gasoline = 10 }, new InappInfo { id = "pack.big", gasoline = 50 }] };
        /// <summary>
        /// Needed only to construct zombies. Its manual clock does not follow real time, so a case
        /// cannot depend on how long it runs.
        /// </summary>
        private readonly MainThreadScheduler _scheduler = new(new ManualClock(new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc)));

        public World()
        {
            Signals.BindAllSignals(C);
            var game = new GameConfig();
            // TankistTask adds this duration at each start of its timer, so two starts in its case
            // give 3 + 3 = 6.
            game.tank._duration = 3;
            C.BindInstance(game);
            C.BindInstance(InApps);
            // NightTask picks its pair by level: 0 is Panda and Kitty, 1 is Lizard and Racoon.
            // Level 2 is the first past the end, which ANightPastTheLastPairCountsNothing uses.
            C.BindInstance(new TasksConfig
            {
                CharactersPairs = [new CharactersPair { Character1 = Character.Panda, Character2 = Character.Kitty }, new CharactersPair { Character1 = Character.Lizard, Character2 = Character.Racoon }],
            });
            C.BindInstance<ITaskQueries>(Q);
            // The relay is the game's own class, so a signal it failed to pass on would show up as
            // a wrong count in the table.
            C.BindSingle<ITaskEvents, GoalGame>();
            C.BindFactory<GoalTaskFactory>();
        }

        /// <summary>
        /// The task comes back not yet started; the tests call Init before they play anything.
        /// Every kind gets the same id, since each world is used for one kind at a time.
        /// </summary>
        public BaseTask Make(string kind) => C.Resolve<GoalTaskFactory>().Create(new TaskRow { Id = "Goal", Class = kind }, null);

        /// <summary>
        /// Asks the container on every call. A fired signal reaches the tasks only because they
        /// listen on the same object that the container hands out here.
        /// </summary>
        private T S<T>() where T : class => C.Resolve<T>();

        /// <summary>
        /// The signal carries a whole zombie, so one is built and given the type and grade that the
        /// tasks look at. This fires only the plain death signal; kinds that look at damage type or
        /// killer are fed by Killed.
        /// </summary>
        public void Died(bool boss, ZombieType type = ZombieType.Basic)
        {
            var zombie = new Zombie(new ZombieConfig(), _scheduler);
            zombie.Init(type, new InfInt(10), boss ? ZombieGrade.Boss : ZombieGrade.Common);
            S<ZombieDiedSignal>().Fire(null!, zombie);
        }

        /// <summary>
        /// The element kinds look at the damage and not at the killer: fire kills by Pig and by
        /// Hand give 2. SwipeKillZombiesTask looks at the killer: of two Basic kills, only the one
        /// by Hand counts.
        /// </summary>
        public void Killed(DamageType damage, Character killer) => S<ZombieDiedTypeSignal>().Fire(damage, killer);
        /// <summary>
        /// The attacker decides whether a run without help is broken. In KillBossNoAnimalsTask hits
        /// by Hand and Tankist leave wave 3 counted, but a hit by Barricades stops waves 4 and 5,
        /// giving 1. In KillBossNoHandTask a hand hit after wave 7 likewise stops 8 and 9.
        /// </summary>
        public void Hit(Character attacker, long damage = 10) => S<DamageSignal>().Fire(new DamageInfo { Character = attacker, Damage = new InfInt(damage) });
        /// <summary>
        /// The hero kinds differ in whom they accept. Panda, Panda, Tankist and Tank give 3 in
        /// GetRareTask, where only the repeat is dropped, while GeneralTask leaves out the tankist
        /// and the tank too.
        /// </summary>
        public void Hire(Character c) => S<CharacterPurchasedSignal>().Fire(c, 1);
        /// <summary>
        /// A wave resumed from the file is played as Loaded(n) and then Wave(n). WavesTask,
        /// NoHandTask and WavesNoAnimalsTask each gain 1, not 2, from Loaded(n), Wave(n), Wave(n +
        /// 1), because the resumed wave is not a new one.
        /// </summary>
        public void Wave(int number, WaveType type = WaveType.Default, int zombies = 12) => S<WaveStartedSignal>().Fire(type, number, zombies, new InfInt(100));
        /// <summary>The battle's announcement of the wave it read from its file.</summary>
        public void Loaded(int number) => S<WaveStartedSignal>().Fire(WaveType.Default, number, 0, InfInt.Zero);
        /// <summary>
        /// True begins a night and false ends it. StartNightTask plays both and expects 1, so the
        /// end must not count.
        /// </summary>
        public void Night(bool on) => S<NightActiveChangedSignal>().Fire(on);
        public void NightBox(RarityType r) => S<NightBoxSignal>().Fire(r);
        public void Opened(RarityType r) => S<OpenBoxSignal>().Fire(r);
        /// <summary>
        /// Starting to open a box and having opened it are separate signals. The
        /// StartOpenRareBoxTask case also opens a rare box, to show that this adds nothing.
        /// </summary>
        public void StartOpen(RarityType r) => S<StartOpenBoxSignal>().Fire(r);
        /// <summary>
        /// True stands for a box gained. The GetBoxesTask case plays true, false, true and expects
        /// 2.
        /// </summary>
        public void Boxes(bool added) => S<BoxesChangedSignal>().Fire(added);
        /// <summary>
        /// WeaponsTask counts different ids: PandaRifle twice and KittyBow give 2. After the
        /// restart KittyBow adds nothing and PigGun makes 3, which works only if the seen ids are
        /// in the record.
        /// </summary>
        public void Weapon(string id) => S<WeaponChangedSignal>().Fire(id);
        public void Timer(TimerType t) => S<TimerStartedSignal>().Fire(t);
        /// <summary>
        /// The id must match in full: the InappTask case also pays "pack", the beginning of both
        /// product ids, and it must not count.
        /// </summary>
        public void Paid(string id) => S<PaymentSuccessSignal>().Fire(id);
        public void Fire<TSignal>() where TSignal : Engine.Signals.Signal<TSignal> => S<TSignal>().Fire();
        /// <summary>
        /// Carries the amount gained, so 100 and 50 add up to 150. Balance carries what is left
        /// after a change, which is why GoldTask can add 700 from a single spending.
        /// </summary>
        public void Gold(long amount) => S<ProfileAddGoldSignal>().Fire(new InfInt(amount));
        public void Balance(long balance, bool spent) => S<ProfileGoldChangedSignal>().Fire(new InfInt(balance), spent);
    }

    /// <summary>One kind: what is played, the count, and (for a kind with own state) what is played after a restart and the count then.</summary>
    private sealed record Case(string Kind, Action<World> Play, long Count, Action<World>? AfterRestart = null, long CountAfter = -1);

    /// <summary>
    /// Count is the total after Play on a fresh task, and CountAfter is the total over both parts,
    /// not the gain. BossTypesTask reaches 2 with Acid and Fire; after the restart Acid is already
    /// known and Electro makes 3. A CountAfter equal to Count, as for StarsTask, shows that a
    /// repeat is still recognised from the record. Without AfterRestart, CountAfter stays at -1 and
    /// is not read.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("KillZombiesTask", w => { w.Died(false); w.Died(false); w.Died(true); }, 3),
        new("ZombiesTask", w => { w.Died(false); w.Died(true); }, 2),
        new("KillTypeBossesTask", w => { w.Died(false); w.Died(false); w.Died(true); }, 3),
        new("KillBossesTask", w => { w.Died(false); w.Died(true); w.Died(true, ZombieType.Fire); }, 2),
        new("BossTypesTask", w => { w.Died(true, ZombieType.Acid); w.Died(true, ZombieType.Acid); w.Died(true, ZombieType.Fire); w.Died(false, ZombieType.Electro); }, 2,
            w => { w.Died(true, ZombieType.Acid); w.Died(true, ZombieType.Electro); }, 3),
        new("KillAcidZombiesTask", w => { w.Killed(DamageType.Acid, Character.Panda); w.Killed(DamageType.Fire, Character.Panda); }, 1),
        new("KillElectroZombiesTask", w => { w.Killed(DamageType.Electro, Character.Kitty); w.Killed(DamageType.Basic, Character.Kitty); }, 1),
        new("KillFireZombiesTask", w => { w.Killed(DamageType.Fire, Character.Pig); w.Killed(DamageType.Fire, Character.Hand); }, 2),
        new("SwipeKillZombiesTask", w => { w.Killed(DamageType.Basic, Character.Hand); w.Killed(DamageType.Basic, Character.Panda); }, 1),
        new("TankistKillZombiesTask", w => { w.Killed(DamageType.Basic, Character.Tankist); w.Killed(DamageType.Basic, Character.Tank); }, 1),
        // the best single hand hit: 50, 80, 60 leave 80; a hero's 500 changes nothing
        new("HandDamageTask", w => { w.Hit(Character.Hand, 50); w.Hit(Character.Hand, 80); w.Hit(Character.Hand, 60); w.Hit(Character.Panda, 500); }, 80,
            w => w.Hit(Character.Hand, 70), 80),
        new("HireMoleTask", w => { w.Hire(Character.Mole); w.Hire(Character.Panda); }, 1),
        new("HireSquirrelTask", w => { w.Hire(Character.Squirrel); w.Hire(Character.Mole); }, 1),
        // each hero once, never the tankist or the tank
        new("GeneralTask", w => { w.Hire(Character.Panda); w.Hire(Character.Panda); w.Hire(Character.Tankist); w.Hire(Character.Tank); w.Hire(Character.Kitty); }, 2,
            w => { w.Hire(Character.Panda); w.Hire(Character.Pig); }, 3),
        new("GetRareTask", w => { w.Hire(Character.Panda); w.Hire(Character.Panda); w.Hire(Character.Tankist); w.Hire(Character.Tank); }, 3,
            w => { w.Hire(Character.Tank); w.Hire(Character.Pig); }, 4),
        new("SquirrelTask", w => { w.Hire(Character.Squirrel); w.Hire(Character.Tankist); }, 2, w => w.Hire(Character.Squirrel), 2),
        new("StarsTask", w => { w.Hire(Character.Kitty); w.Hire(Character.Kitty); }, 1, w => w.Hire(Character.Kitty), 1),
        new("WavesNoHandTask", w => { w.Hire(Character.Lizard); w.Hire(Character.Tank); }, 2, w => w.Hire(Character.Mole), 3),
        new("CharacterUpgradesTask", w => { w.C.Resolve<CharacterUpgradedSignal>().Fire(Character.Panda, 2); w.C.Resolve<CharacterUpgradedSignal>().Fire(Character.Hand, 3); }, 2),
        new("MedalsUpgradeTask", w => w.C.Resolve<CharacterMedalsUpgradeSignal>().Fire(new InfInt(40)), 1),
        new("MedalsRefreshTask", w => w.Fire<MedalsRefreshSignal>(), 1),
        new("WeaponsTask", w => { w.Weapon("PandaRifle"); w.Weapon("PandaRifle"); w.Weapon("KittyBow"); }, 2,
            w => { w.Weapon("KittyBow"); w.Weapon("PigGun"); }, 3),
        new("OpenBoxesTask", w => { w.Opened(RarityType.Common); w.Opened(RarityType.Rare); w.Opened(RarityType.UnCommon); }, 3),
        new("CommonBoxesTask", w => { w.Opened(RarityType.Common); w.Opened(RarityType.Rare); }, 1),
        new("RareBoxesTask", w => { w.Opened(RarityType.Common); w.Opened(RarityType.Rare); }, 1),
        new("StartOpenRareBoxTask", w => { w.StartOpen(RarityType.Rare); w.StartOpen(RarityType.Common); w.Opened(RarityType.Rare); }, 1),
        new("GetBoxesTask", w => { w.Boxes(true); w.Boxes(false); w.Boxes(true); }, 2),
        new("BarricadesBoxTask", w => w.Fire<BarricadesBoxSignal>(), 1),
        new("GetPuzzlesTask", w => { w.Fire<GetPuzzleSignal>(); w.Fire<DuplicatePuzzleSignal>(); }, 1),
        new("DoublePartsTask", w => { w.Fire<DuplicatePuzzleSignal>(); w.Fire<GetPuzzleSignal>(); }, 1),
        new("StartNightTask", w => { w.Night(true); w.Night(false); }, 1),
        new("GetNightRareBoxTask", w => { w.NightBox(RarityType.Rare); w.NightBox(RarityType.UnCommon); }, 1),
        new("GetNightUncommonBoxTask", w => { w.NightBox(RarityType.UnCommon); w.NightBox(RarityType.Common); }, 1),
        // level 0's pair is Panda and Kitty: a night with Kitty hired counts nothing
        new("NightTask", w => { w.Night(true); w.Night(false); w.Q.Hired.Add(Character.Kitty); w.Night(true); }, 1),
        // waves 1, 2, 3, then 3 again: the day is broken; the next day counts at its night, a restart mid-wave included
        new("DayTask", w => { w.Wave(1); w.Wave(2); w.Wave(3); w.Wave(3); w.Night(true); w.Night(false); w.Wave(1); w.Wave(2); }, 0,
            w => { w.Loaded(2); w.Wave(2); w.Wave(3); w.Night(true); }, 1),
        // after a night wave 1 does not count, 2 and 3 do
        new("WavesTask", w => { w.Wave(4); w.Night(true); w.Wave(1); w.Wave(2); w.Wave(3); }, 3,
            w => { w.Loaded(3); w.Wave(3); w.Wave(4); }, 4),
        new("WavesNoAnimalsTask", w => { w.Wave(2); w.Wave(2); w.Wave(3); w.Q.Hired.Add(Character.Panda); w.Wave(4); w.Q.Hired.Clear(); }, 2,
            w => { w.Loaded(4); w.Wave(4); w.Wave(5); }, 3),
        // 1 clears the flag, 2 counts, a hand hit in 2, 3 clears it, 4 counts; a resumed wave after a restart is not one played
        new("NoHandTask", w => { w.Wave(1); w.Wave(2); w.Hit(Character.Hand); w.Wave(3); w.Wave(4); }, 2,
            w => { w.Loaded(4); w.Wave(4); w.Hit(Character.Panda); w.Wave(5); }, 3),
        // nothing through ordinary waves until a boss wave with zombies starts; then every wave start without a hand hit
        new("KillBossNoHandTask", w => { w.Wave(1); w.Wave(2); w.Wave(3, WaveType.Boss, 0); w.Wave(4); w.Wave(5, WaveType.Boss); w.Wave(6); w.Wave(7); w.Hit(Character.Hand); w.Wave(8); w.Wave(9); }, 2),
        new("KillBossNoAnimalsTask", w => { w.Wave(1); w.Wave(2, WaveType.Boss); w.Hit(Character.Hand); w.Hit(Character.Tankist); w.Wave(3); w.Hit(Character.Barricades); w.Wave(4); w.Wave(5); }, 1),
        new("GoldIncomeTask", w => { w.Gold(100); w.Gold(50); }, 150),
        // spending 300 of 1,000 adds the 700 left; a gain adds nothing
        new("GoldTask", w => { w.Balance(700, true); w.Balance(900, false); }, 700),
        new("UpgradesTask", w => w.C.Resolve<UpgradePurchasedSignal>().Fire(null!), 1),
        // level 0 counts only the first product of the list
        new("InappTask", w => { w.Paid("pack.big"); w.Paid("pack.small"); w.Paid("pack"); }, 1),
        new("BoostersTask", w => w.C.Resolve<BoosterActivatedSignal>().Fire(new TagObject("Rage")), 1),
        new("AirstrikeTask", w => w.Fire<AirstrikeSignal>(), 1),
        // only while the tank is bought
        new("TankTask", w => { w.Timer(TimerType.Tankist); w.Q.TankIsPurchased = true; w.Timer(TimerType.Tankist); w.Timer(TimerType.Tank); }, 1),
        // a 3-hour run adds 3 at every start or extension
        new("TankistTask", w => { w.Timer(TimerType.Tankist); w.Timer(TimerType.Tankist); w.Timer(TimerType.Night); }, 6),
        new("SwipeTask", w => { w.C.Resolve<SwipeSignal>().Fire(10); w.C.Resolve<SwipeSignal>().Fire(15); }, 25),
        new("SwipeTimeTask", w => { w.C.Resolve<SwipeTimeSignal>().Fire(2); w.C.Resolve<SwipeTimeSignal>().Fire(3); }, 5),
        new("ThanksTask", w => w.Fire<RateSignal>(), 1),
        new("AchievementTask", w => { w.Fire<AchievementFinishedSignal>(); w.Fire<CampanyTaskFinishedSignal>(); }, 1),
        new("AchievementsMedalsTask", w => { w.C.Resolve<AchievemntMedalsSignal>().Fire(new InfInt(3)); w.C.Resolve<AchievemntMedalsSignal>().Fire(InfInt.One); }, 4),
        new("CampanyTask", w => w.Fire<CampanyTaskFinishedSignal>(), 1),
        new("PathTask", w => w.Fire<CampanyChapterFinishedSignal>(), 1),
        new("DailyQuestsTask", w => w.Fire<DailyQuestsFinishedSignal>(), 1),
    ];

    /// <summary>
    /// A kind added to the factory without a case fails here, and so does a kind listed twice,
    /// which would also break the Single lookup below. Both sides are sorted because the order of
    /// the table has no meaning.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryKind() =>
        Assert.Equal(GoalTaskFactory.Kinds.Keys.Order(), Cases.Select(c => c.Kind).Order());

    /// <summary>
    /// Passes names only: Case is private and holds delegates, while a name can be public and
    /// identifies each run.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Select(c => c.Kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindCountsItsSignalAndKeepsItsStateAcrossARestart(string kind)
    {
        var c = Cases.Single(x => x.Kind == kind);
        var w = new World();
        var task = w.Make(kind);
        task.Init();
        var told = 0;
        // The signal is shared by the tasks of the world, so only announcements of this very task
        // are counted.
        w.C.Resolve<TaskIncrementedSignal>().Listen(t => { if (t == task) told++; });
        c.Play(w);
        Assert.Equal(new InfInt(c.Count), task.Value);
        // DayTask is let off by its Count of 0: its first part ends in an unfinished day, so there
        // may be nothing to announce.
        Assert.True(c.Count == 0 || told > 0, "the listeners were not told");

        // a restart: a new task, started, reads the record
        var record = JsonNode.Parse(task.Serialize().ToJsonString())!.AsObject();
        // The old task must stop listening before the new one starts, because both live in the
        // same world. That world also keeps what Play left in Queries, such as the bought tank.
        task.Dispose();
        var again = w.Make(kind);
        // The task is already listening when the record is read, so Deserialize has to replace the
        // starting state and leave the listening intact.
        again.Init();
        again.Deserialize(record);
        Assert.Equal(task.Value, again.Value);
        // Comparing the full text also covers a kind's own lists and flags, which an equal Value
        // would not reveal.
        Assert.Equal(record.ToJsonString(), again.Serialize().ToJsonString());
        if (c.AfterRestart is { } after)
        {
            after(w);
            Assert.Equal(new InfInt(c.CountAfter), again.Value);
        }

        // a disposed task hears nothing
        var before = again.Value;
        again.Dispose();
        // Some cases leave a hero hired. With Kitty still in the set, NightTask would count
        // nothing even if it were listening, and the check would prove nothing about Dispose.
        w.Q.Hired.Clear();
        c.Play(w);
        Assert.Equal(before, again.Value);
    }

    [Fact]
    public void ANightPastTheLastPairCountsNothing()
    {
        var w = new World();
        var task = w.Make("NightTask");
        task.Init();
        task.Deserialize(new JsonObject { ["level"] = 2, ["value"] = InfInt.Zero.Serialize() });
        // Nobody is hired, so this night would count if level 2 had a pair. The missing pair alone
        // keeps the value at zero, and it must not throw.
        w.Night(true);
        Assert.Equal(InfInt.Zero, task.Value);
    }

    [Fact]
    public void AtLevelOneOnlyTheSecondProductCounts()
    {
        var w = new World();
        var task = w.Make("InappTask");
        task.Init();
        // Raises the level from 0 to 1 and leaves the count as it is. The later step to level 2
        // keeps the 1 already counted in the same way.
        task.IncrementLevel(InfInt.One);
        w.Paid("pack.small");
        Assert.Equal(InfInt.Zero, task.Value);
        w.Paid("pack.big");
        Assert.Equal(InfInt.One, task.Value);
        task.IncrementLevel(InfInt.One);
        w.Paid("pack.big");
        Assert.Equal(InfInt.One, task.Value); // the list is used up
    }

    [Theory]
    // a saved name is read without regard to case; an unknown one as All or Unknown
    [InlineData("GeneralTask", "purchasedCharacters", """["panda","KITTY","Dragon"]""", "Panda,Kitty,All")]
    [InlineData("BossTypesTask", "bossTypes", """["acid","Dragon"]""", "Acid,Unknown")]
    public void SavedNamesAreReadIgnoringCase(string kind, string key, string names, string expected)
    {
        var w = new World();
        var task = w.Make(kind);
        task.Init();
        var record = new JsonObject { ["level"] = 0, ["value"] = InfInt.Zero.Serialize(), [key] = JsonNode.Parse(names) };
        task.Deserialize(record);
        // The names are read back through Serialize, so they appear in the enum's own spelling.
        // Three names in give three out: the unknown one is kept as its fallback value, not
        // dropped.
        Assert.Equal(expected, string.Join(",", task.Serialize()[key]!.AsArray().Select(n => n!.GetValue<string>())));
    }

    [Theory]
    // "value" is required everywhere, "purchasedCharacters" by the five kinds that keep it; "bossTypes" and "weapons" may be missing
    [InlineData("KillZombiesTask", """{"level":1}""", false)]
    [InlineData("GeneralTask", """{"level":1,"value":{"value":"2","modulo":0}}""", false)]
    [InlineData("BossTypesTask", """{"level":1,"value":{"value":"2","modulo":0}}""", true)]
    [InlineData("WeaponsTask", """{"value":{"value":"2","modulo":0}}""", true)]
    [InlineData("DayTask", """{"value":{"value":"2","modulo":0}}""", true)]
    public void ARecordWithoutItsRequiredKeysCannotBeRead(string kind, string record, bool readable)
    {
        var task = new World().Make(kind);
        task.Init();
        // The exception is caught and kept, so that readable and unreadable rows run through the
        // same lines. The rows without "level" are readable, which makes that key optional.
        var read = Record.Exception(() => task.Deserialize(JsonNode.Parse(record)!.AsObject()));
        Assert.Equal(readable, read is null);
        // Subclasses of FormatException pass too. A caller can therefore catch this one type to
        // skip a single bad record.
        if (!readable) Assert.IsAssignableFrom<FormatException>(read);
    }
}
