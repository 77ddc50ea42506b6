/*
 * Turns a row of goal data into a task object: the row's class name picks a type, the container
 * builds it, and the row's settings are then handed over. The table is keyed by bare class name,
 * so renaming a task class also changes the name its rows must use, and a kind left out of the
 * list can't be created.
 */
using Vollmire.Engine.DI;

namespace Vollmire.Goals.Tasks;

/// <summary>Makes the authored goals: each row names its kind, and the container fills what the kind hears.</summary>
public sealed class GoalTaskFactory : FactoryBase
{
    /// <summary>Every kind of task by its name, as the rows of "TasksConfig.json" name them.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Kinds = new[]
    {
        typeof(KillZombiesTask), typeof(ZombiesTask), typeof(KillTypeBossesTask), typeof(KillBossesTask), typeof(BossTypesTask),
        typeof(KillAcidZombiesTask), typeof(KillElectroZombiesTask), typeof(KillFireZombiesTask), typeof(SwipeKillZombiesTask),
        typeof(TankistKillZombiesTask), typeof(HandDamageTask),
        typeof(HireMoleTask), typeof(HireSquirrelTask), typeof(GeneralTask), typeof(GetRareTask), typeof(SquirrelTask),
        typeof(StarsTask), typeof(WavesNoHandTask), typeof(CharacterUpgradesTask), typeof(MedalsUpgradeTask),
        typeof(MedalsRefreshTask), typeof(WeaponsTask),
        typeof(OpenBoxesTask), typeof(CommonBoxesTask), typeof(RareBoxesTask), typeof(StartOpenRareBoxTask), typeof(GetBoxesTask),
        typeof(BarricadesBoxTask), typeof(GetPuzzlesTask), typeof(DoublePartsTask),
        typeof(StartNightTask), typeof(GetNightRareBoxTask), typeof(GetNightUncommonBoxTask), typeof(NightTask), typeof(DayTask),
        typeof(WavesTask), typeof(WavesNoAnimalsTask), typeof(NoHandTask), typeof(KillBossNoHandTask), typeof(KillBossNoAnimalsTask),
        typeof(GoldIncomeTask), typeof(GoldTask), typeof(UpgradesTask), typeof(InappTask), typeof(BoostersTask), typeof(AirstrikeTask),
        typeof(TankTask), typeof(TankistTask), typeof(SwipeTask), typeof(SwipeTimeTask), typeof(ThanksTask),
        typeof(AchievementTask), typeof(AchievementsMedalsTask), typeof(CampanyTask), typeof(PathTask), typeof(DailyQuestsTask),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The goal of the row, owned by <paramref name="owner"/>; not yet listening.</summary>
    public BaseTask Create(TaskRow row, TasksManager? owner)
    {
        // The match is ordinal, so "GoldTask" is found but "goldTask" throws, before any task is
        // built.
        if (!Kinds.TryGetValue(row.Class, out var kind)) throw new InvalidOperationException($"The goal '{row.Id}' names the unknown task kind '{row.Class}'.");
        // The kind is known only at run time, so the compiler can't check this cast: a listed type
        // that doesn't derive from BaseTask would fail here.
        var task = (BaseTask)Container.Instantiate(kind);
        // Two rows of one kind differ only by what is passed here; a null owner is passed on
        // unchanged.
        task.Setup(row.Id, row.NullOnUpdate, row.UniqueLogic, owner);
        return task;
    }
}
