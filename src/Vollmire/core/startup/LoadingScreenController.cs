using System.Collections;
using System.Drawing;
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;

namespace Vollmire.Core.Startup;

/// <summary>
/// The loading screen: deletes the saves when the testers reset progress, moves aside the saves left from an unfinished first run, starts the split-test switch without
/// waiting for it, and builds "Main" behind a bar that goes to 0.5, then to 0.85 once the build passes 90 %.
/// </summary>
public sealed class LoadingScreenController : ScreenPainter
{
    private readonly Image _progressFill = new("ProgressFill") { Type = ImageType.Filled, FillAmount = 0f };
    // each step is short: the first runs while "Main" is built, the second only stands between the build and the game
    private float _progressDuration = 0.1f;
    private Routine? _loadingScreenTask;
    [Inject] private TweenManager _tweens = null!;
    [Inject] private ProgressReset _progressReset = null!;

    public Image ProgressFill => _progressFill;

    /// <summary>The state of the loading routine: 0 started, 1-2 waiting for the build, 3 activating, 4 done.</summary>
    public int State { get; private set; }

    public float ProgressDuration
    {
        get => _progressDuration;
        set => _progressDuration = Math.Max(0f, value);
    }

    protected override void Start()
    {
#if !DEBUG
        Log.MinimumLevel = LogLevel.Warning;
#endif
        try
        {
            var deleted = _progressReset.DeletePendingSaves(Helper.SavesDirectoryPath);
            if (deleted > 0) Log.Info($"Progress reset: {deleted} save file(s) deleted");
            DeleteOldSaves();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The saves stay as they are; each one is still read (or kept aside) by its owner.
            Log.Warning($"Could not check for a first run's saves: {e.Message}");
        }
        if (_loadingScreenTask is not null)
        {
            StopRoutine(_loadingScreenTask);
            _loadingScreenTask = null;
        }
        _loadingScreenTask = StartRoutine(LoadingScreenTask());
    }

    public static void DeleteOldSaves() => DeleteOldSaves(Helper.SavesDirectoryPath);

    /// <summary>
    /// Starts over when the saves come from a first run that never got past the tutorial's first step: a
    /// "tutorial.json" as the game writes it, at step 0 with a step other than the completed one. Nothing is
    /// destroyed: the game's own save files move into a dated folder inside the saves folder (see
    /// <see cref="GameSaveFiles.MoveAllAside"/>). A file that does not read as the game wrote it (not JSON, a
    /// missing or mistyped key, a "barricades.json" without its level) is no sign of a first run: it is left
    /// to its owner, who keeps it aside and reads its backup when it loads.
    /// </summary>
    public static void DeleteOldSaves(string savesFolder)
    {
        if (!Directory.Exists(savesFolder)) return;
        if (ReadObject(Path.Combine(savesFolder, "barricades.json")) is { } barricades && !barricades.ContainsKey("level"))
            Log.Warning("barricades.json has no level: it is damaged, not a sign of a first run, and is read as broken");
        var tutorialPath = Path.Combine(savesFolder, TutorialManager.FileName);
        if (ReadObject(tutorialPath) is not { } tutorial) return;
        var step = new TutorialStep();
        try
        {
            TutorialManager.FileShape.Check(tutorial);
            if (tutorial.GetObject("activeState") is { } active) step.Deserialize(active);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{TutorialManager.FileName} is damaged ({e.Message}): not a sign of a first run, it is read as broken");
            return;
        }
        if (tutorial.GetInt("currentStep") != 0 || step.Action == TutorialAction.Complete) return;
        var movedTo = GameSaveFiles.MoveAllAside(savesFolder, File.GetLastWriteTimeUtc(tutorialPath));
        if (movedTo is not null)
            Log.Warning($"The saves are of a first run that never got past the tutorial's first step: starting over; they are kept in {movedTo}");
    }

    private static JsonObject? ReadObject(string path)
    {
        if (!FileStore.Exists(path)) return null;
        try
        {
            return JsonText.TryParseObject(FileStore.ReadAllText(path), out var json) ? json : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    private IEnumerator LoadingScreenTask()
    {
        State = 0;
        FirebaseStorageManager.Instance.Initialize(OnFirebaseStorageInit);
        var load = Host.Scenes.LoadSceneAsync(StartupScenes.Main);
        load.AllowActivation = false;
        var step = FillTo(0.5f);
        yield return Wait.Seconds(step.Duration);
        State = 1;
        while (load.Progress < 0.9f)
        {
            State = 2;
            Log.Info(load.Progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        step = FillTo(0.85f);
        yield return Wait.Seconds(step.Duration);
        State = 3;
        load.AllowActivation = true;
        State = 4;
        _loadingScreenTask = null;
    }

    private Tween FillTo(float fill) =>
        _tweens.To(() => _progressFill.FillAmount, v => _progressFill.FillAmount = v, fill, _progressDuration);

    private void OnFirebaseStorageInit() => AppTrackingTransparencyController.Instance.AskAppTracking(FirebaseStorageManager.Instance.IsAsk);

    protected override void Paint()
    {
        var (w, h) = (Draw.ScreenSize.X, Draw.ScreenSize.Y);
        Draw.FillRect(0, 0, w, h, Color.FromArgb(18, 22, 30));
        CenteredText("VOLLMIRE", h * 0.3f, 48, Color.FromArgb(235, 200, 80));
        CenteredText("Loading", h * 0.45f, 32, Color.White);
        PaintBar(_progressFill.FillAmount, h * 0.45f + 56, 1f);
    }
}
