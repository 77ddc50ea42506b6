using Vollmire.Core;
using Vollmire.Engine.Signals;

namespace Vollmire.Goals;

/// <summary>An achievement level or a campaign task was collected; the windows redraw.</summary>
public sealed class TaskViewUpdatedSignal : Signal<BaseTask, TaskViewUpdatedSignal>;

/// <summary>A campaign chapter was collected.</summary>
public sealed class CampanyChapterFinishedSignal : Signal<CampanyChapterFinishedSignal>;

/// <summary>A collected achievement level paid medals.</summary>
public sealed class AchievemntMedalsSignal : Signal<InfInt, AchievemntMedalsSignal>;

/// <summary>Every daily quest of the period was collected.</summary>
public sealed class DailyQuestsFinishedSignal : Signal<DailyQuestsFinishedSignal>;

/// <summary>An achievement level was collected.</summary>
public sealed class AchievementFinishedSignal : Signal<AchievementFinishedSignal>;

/// <summary>A campaign task level was collected.</summary>
public sealed class CampanyTaskFinishedSignal : Signal<CampanyTaskFinishedSignal>;
