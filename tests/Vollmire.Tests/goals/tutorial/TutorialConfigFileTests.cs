/*
 * Checks the authored tutorial file and the rules that guard it. The authored file must pass its
 * text check and turn into a config; then single faults are put into a freshly read copy, and
 * Validate must name each one. Missing translations are checked apart from that, by CheckTexts
 * against a Localizer, since they depend on the language files and not on the tutorial alone.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Goals.Tutorial;

namespace Vollmire.Tests.Goals;

public class TutorialConfigFileTests
{
    /// <summary>
    /// Reads the file again on each call, so a test may change the rows without touching another
    /// test. When reading fails, the collected problems become the assertion's message.
    /// </summary>
    private static TutorialConfigFile Authored()
    {
        var problems = new List<string>();
        var file = TutorialConfigFile.Read(GameDataLoader.DefaultAssetsDirectory, problems);
        Assert.True(file is not null, string.Join("; ", problems));
        return file!;
    }

    /// <summary>
    /// Validate reports into the checker and the messages come back as a list.
    /// </summary>
    private static List<string> Problems(TutorialConfigFile file)
    {
        var check = new DataChecker(TutorialConfigFile.FileName);
        file.Validate(check);
        return check.Problems.ToList();
    }

    [Fact]
    public void The_authored_tutorial_lists_every_step_in_order_with_its_texts_in_every_language_and_is_switched_on()
    {
        var file = Authored();
        Assert.Equal(28, file.Steps.Count);
        Assert.Equal(TutorialAction.Complete, file.Steps[^1].Action);
        // the shipped game starts a new player in it
        Assert.True(file.Enabled);
        var problems = new List<string>();
        file.CheckTexts(new Localizer(Path.Combine(GameDataLoader.DefaultAssetsDirectory, "localization"), null), problems);
        Assert.Empty(problems);
        var config = file.ToConfig();
        Assert.Equal(TooltipType.Medals, config.Tooltip(TooltipSlots.Medals)!.Type);
        Assert.Equal(TooltipType.Puzzles, config.Tooltip(TooltipSlots.Puzzles)!.Type);
        // A slot without a tooltip gives null and does not throw.
        Assert.Null(config.Tooltip(7));
        // every step that starts a scripted wave has one
        foreach (var step in config.Steps.Where(s => s.StartsNewWave)) Assert.Equal(step.Action, config.GetWave(step.Action).Action);
    }

    /// <summary>
    /// Each row pairs a key of the switch below with a part of the message it must cause. A key
    /// without its own case leaves the file unbroken, so the expected message is missing and the
    /// test fails.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "swap", "field Steps: must list the 28 steps" },
        { "drop-complete", "field Steps: must list the 28 steps" },
        { "small-wave-before-a-wait", "waits for more than ten zombies" },
        { "wave-for-a-real-step", "plays real waves" },
        { "no-wave-for-a-wave-step", "Waves has none for it" },
        { "bad-health", "is not a whole number above 0" },
        { "more-zombies-than-places", "places for zombies" },
        { "slot-by-type-number", "slot 5 is the Medals button's tooltip" },
        { "short-slot-list", "the main screen asks for slot 6" },
        { "no-message", "every step but Complete has a message" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_tutorial_is_reported(string breakage, string expected)
    {
        var file = Authored();
        switch (breakage)
        {
            // The count stays at 28, so only a check of the order can find this.
            case "swap":
                (file.Steps[1], file.Steps[2]) = (file.Steps[2], file.Steps[1]);
                break;
            case "drop-complete":
                file.Steps.RemoveAt(file.Steps.Count - 1);
                break;
            case "small-wave-before-a-wait":
                // a wave of the last dialogue step runs on into the step that waits for more than ten zombies
                file.Waves.Add(new TutorialConfigFile.WaveRow { Action = TutorialAction.BarricadesHpBonus, WaveHP = "100", ZombieCount = 10 });
                break;
            case "wave-for-a-real-step":
                file.Waves.Add(new TutorialConfigFile.WaveRow { Action = TutorialAction.BuyHero, WaveHP = "100", ZombieCount = 12 });
                break;
            case "no-wave-for-a-wave-step":
                file.Waves.RemoveAll(w => w.Action == TutorialAction.WaveSecond);
                break;
            case "more-zombies-than-places":
                // One zombie more than there are default positions, the smallest number that
                // cannot be placed.
                file.Waves[1].ZombieCount = WaveTutorialPage.DefaultPositions.Length + 1;
                break;
            case "bad-health":
                file.Waves[0].WaveHP = "0";
                break;
            case "slot-by-type-number":
                // The list is indexed by slot, not by the number of the tooltip type, and slot 5
                // belongs to Medals.
                file.Tooltips[5].Type = TooltipType.NewBox;
                break;
            case "short-slot-list":
                file.Tooltips.RemoveAt(6);
                break;
            case "no-message":
                file.Steps[3].MessageKey = "";
                break;
        }
        var problems = Problems(file);
        // One fault may cause several messages, so it is enough that one of them contains the
        // expected part.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_missing_in_one_language_is_reported()
    {
        var file = Authored();
        // English gets every text the check asks for: the tap prompt, the step messages, the
        // tooltips and both hints. Only the two keys removed from the Russian copy can then be
        // reported.
        var english = new Dictionary<string, string> { ["tutorial/TapToContinue"] = "Tap" };
        foreach (var s in file.Steps) english[s.MessageKey] = "text";
        foreach (var t in file.Tooltips) english[TutorialWindow.TooltipKey(t.Type)] = "tip";
        english[EnterUpgradesMenuStep.HintKey] = english[HireFiveCharactersStep.HintKey] = "hint";
        var russian = new Dictionary<string, string>(english);
        russian.Remove(file.Steps[0].MessageKey);
        russian.Remove(HireFiveCharactersStep.HintKey);
        var problems = new List<string>();
        file.CheckTexts(new Localizer([("English", english), ("Russian", russian)]), problems);
        // The whole list is compared, so an extra message or another order fails: the step's text
        // comes before the hint.
        Assert.Equal([
            $"{TutorialConfigFile.FileName}: the text '{file.Steps[0].MessageKey}' is missing in Russian",
            $"{TutorialConfigFile.FileName}: the text '{HireFiveCharactersStep.HintKey}' is missing in Russian"], problems);
    }
}
