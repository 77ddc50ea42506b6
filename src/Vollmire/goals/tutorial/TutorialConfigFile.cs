using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Localization;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// "TutorialConfig.json" as authored: whether the tutorial runs, its steps in order (every action once, in
/// declaration order, then Complete), the scripted waves of the first steps and the tooltip slots of the main
/// screen's blocked buttons. Read strictly and checked by "--check-data".
/// </summary>
public sealed class TutorialConfigFile : IValidatedAsset
{
    public const string FileName = "TutorialConfig.json";

    /// <summary>Steps whose page waits for a wave of more than ten zombies while the wave number stays put.</summary>
    public static readonly TutorialAction[] WaitsForMoreThanTen = [TutorialAction.EnterHeroesMenuFirst];

    public bool Enabled;
    public List<StepRow> Steps = new();
    public List<WaveRow> Waves = new();
    /// <summary>The tooltip slots in slot order: the main screen asks for a slot, the slot's type picks the text.</summary>
    public List<TooltipRow> Tooltips = new();

    public sealed class StepRow
    {
        public TutorialAction Action;
        public TutorialCharacterEmote Emote = TutorialCharacterEmote.Normal;
        /// <summary>Where the bubble sits on the overlay: x and y from the screen's centre, y up.</summary>
        public float[] BubblePosition = [0, 0, 0];
        [OptionalField] public bool Invert;
        [OptionalField] public string MessageKey = "";
        [OptionalField] public bool Exclamation;
        [OptionalField] public bool StartsNewWave;
    }

    public sealed class WaveRow
    {
        public TutorialAction Action;
        public string WaveHP = "0";
        public int ZombieCount;
    }

    public sealed class TooltipRow
    {
        public TooltipType Type;
        /// <summary>Where the tooltip sits from the button that asked for it, y up.</summary>
        public float[] Offset = [0, 0];
    }

    /// <summary>The step list, waves and tooltip slots in the form the game runs them.</summary>
    public TutorialConfig ToConfig()
    {
        var config = new TutorialConfig { Enabled = Enabled };
        foreach (var row in Steps)
        {
            var step = new TutorialStep();
            step.UpdateInfo(row.Action, row.StartsNewWave);
            step._emote = row.Emote;
            step._bubblePosition = new Vector3(row.BubblePosition[0], row.BubblePosition[1], row.BubblePosition[2]);
            step._isInvert = row.Invert;
            step._messageKey = row.MessageKey;
            step._isMessageExclamation = row.Exclamation;
            config.Steps.Add(step);
        }
        foreach (var row in Waves)
            config.AddWave(new TutorialWaveSettings { Action = row.Action, waveHP = row.WaveHP, zombieCount = row.ZombieCount });
        foreach (var row in Tooltips)
            config.Tooltips.Add(new TooltipSettings(row.Type, new Vector2(row.Offset[0], row.Offset[1])));
        return config;
    }

    public void Validate(DataChecker check)
    {
        // every action once, in declaration order, then Complete: the thresholds compare action numbers
        var expected = DeclaredActions.Where(a => a is not TutorialAction.None and not TutorialAction.Complete)
            .Append(TutorialAction.Complete).ToArray();
        var actions = Steps.Select(s => s.Action).ToArray();
        if (!actions.SequenceEqual(expected))
            check.Error("Steps", $"must list the {expected.Length} steps {string.Join(", ", expected)} in that order (has {string.Join(", ", actions)})");
        for (var i = 0; i < Steps.Count; i++)
        {
            var row = Steps[i];
            if (row.BubblePosition is not { Length: 3 } || row.BubblePosition.Any(v => !float.IsFinite(v) || MathF.Abs(v) > 1000))
                check.RowError("Steps", i, "BubblePosition", "needs three numbers between -1000 and 1000");
            if (row.Action != TutorialAction.Complete && string.IsNullOrWhiteSpace(row.MessageKey))
                check.RowError("Steps", i, "MessageKey", "every step but Complete has a message");
            if (row.StartsNewWave && IsScripted(row.Action) && !Waves.Any(w => w.Action == row.Action))
                check.RowError("Steps", i, "StartsNewWave", $"the step {row.Action} starts a scripted wave, but Waves has none for it");
        }
        for (var i = 0; i < Waves.Count; i++)
        {
            var wave = Waves[i];
            if (!IsScripted(wave.Action))
                check.RowError("Waves", i, "Action", $"{wave.Action} plays real waves; scripted waves belong to the steps up to {TutorialAction.BarricadesHpBonus}");
            if (Waves.Take(i).Any(w => w.Action == wave.Action))
                check.RowError("Waves", i, "Action", $"{wave.Action} has a scripted wave already");
            if (!DataChecker.IsBigNumberText(wave.WaveHP) || wave.WaveHP.TrimStart('0').Length == 0)
                check.RowError("Waves", i, "WaveHP", $"'{wave.WaveHP}' is not a whole number above 0");
            if (wave.ZombieCount < 1) check.RowError("Waves", i, "ZombieCount", "must be above 0");
            // each zombie of a scripted wave has its place on the screen
            if (wave.ZombieCount > WaveTutorialPage.DefaultPositions.Length)
                check.RowError("Waves", i, "ZombieCount", $"the wave steps have {WaveTutorialPage.DefaultPositions.Length} places for zombies (is {wave.ZombieCount})");
            // the wave number does not advance in these steps: a following step that waits for more than ten
            // zombies waits on this very wave, and a smaller one stalls the tutorial
            var at = actions.AsSpan().IndexOf(wave.Action);
            if (at >= 0 && at + 1 < actions.Length && WaitsForMoreThanTen.Contains(actions[at + 1]) && wave.ZombieCount <= 10)
                check.RowError("Waves", i, "ZombieCount", $"the next step {actions[at + 1]} waits for more than ten zombies (is {wave.ZombieCount})");
        }
        for (var i = 0; i < Tooltips.Count; i++)
            if (Tooltips[i].Offset is not { Length: 2 } || Tooltips[i].Offset.Any(v => !float.IsFinite(v)))
                check.RowError("Tooltips", i, "Offset", "needs two numbers");
        foreach (var slot in TooltipSlots.Used)
            if (slot >= Tooltips.Count) check.Error("Tooltips", $"the main screen asks for slot {slot}, the list has {Tooltips.Count}");
        foreach (var (slot, type) in TooltipSlots.Expected)
            if (slot < Tooltips.Count && Tooltips[slot].Type != type)
                check.RowError("Tooltips", slot, "Type", $"slot {slot} is the {type} button's tooltip (is {Tooltips[slot].Type})");
    }

    /// <summary>The texts the tutorial shows, in every language of the tables.</summary>
    public void CheckTexts(Localizer texts, List<string> problems)
    {
        var keys = Steps.Select(s => s.MessageKey).Where(k => k.Length > 0)
            .Concat(Tooltips.Select(t => TutorialWindow.TooltipKey(t.Type)))
            .Concat(TutorialWindow.FixedKeys)
            .Concat([EnterUpgradesMenuStep.HintKey, HireFiveCharactersStep.HintKey]).Distinct().ToArray();
        var current = texts.CurrentLanguage;
        foreach (var language in texts.Languages)
        {
            texts.CurrentLanguage = language;
            foreach (var key in keys)
                if (!texts.Has(key)) problems.Add($"{FileName}: the text '{key}' is missing in {language}");
        }
        texts.CurrentLanguage = current;
    }

    /// <summary>The actions in the order they are declared (not by number: ShowBarricadesBoxes keeps 30).</summary>
    public static readonly TutorialAction[] DeclaredActions = typeof(TutorialAction)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .OrderBy(f => f.MetadataToken).Select(f => (TutorialAction)f.GetValue(null)!).ToArray();

    private static bool IsScripted(TutorialAction action) => action is >= TutorialAction.None and <= TutorialAction.BarricadesHpBonus;

    /// <summary>Reads and checks the file; null, with the problems listed, when it cannot be used.</summary>
    public static TutorialConfigFile? Read(string assetsDirectory, List<string> problems)
    {
        var before = problems.Count;
        var file = JsonAssetReader.Read<TutorialConfigFile>(assetsDirectory, FileName, problems);
        return problems.Count > before ? null : file;
    }

    /// <summary>"--check-data": the file, its waves and slots, and every text it names in every language.</summary>
    public static void Check(string assetsDirectory)
    {
        var problems = new List<string>();
        var file = Read(assetsDirectory, problems);
        if (file is not null)
            file.CheckTexts(new Localizer(Path.Combine(assetsDirectory, "localization"), null), problems);
        if (problems.Count > 0) throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
    }
}

/// <summary>The tooltip slots the main screen and its drop-down menu ask for, and the button each one belongs to.</summary>
public static class TooltipSlots
{
    public const int Shop = 0, Units = 1, Upgrades = 2, Settings = 4, Medals = 5, Puzzles = 6;

    public static readonly int[] Used = [Shop, Units, Upgrades, Settings, Medals, Puzzles];

    /// <summary>Slot → type: the slots are not the type's numbers (slot 5 is the medals, slot 6 the puzzles).</summary>
    public static readonly (int Slot, TooltipType Type)[] Expected =
    [
        (Shop, TooltipType.Shop), (Units, TooltipType.Heroes), (Upgrades, TooltipType.Upgrades),
        (Settings, TooltipType.Settings), (Medals, TooltipType.Medals), (Puzzles, TooltipType.Puzzles),
    ];
}
