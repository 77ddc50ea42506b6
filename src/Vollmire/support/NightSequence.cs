using Vollmire.Core;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
using Vollmire.Data;

namespace Vollmire.Support;

/// <summary>The resets of the day's run the night drives, each owned by its subsystem; the composition root joins them.</summary>
public interface INightResets
{
    /// <summary>The reset of the day's run, in order: field, profile (with the night's own part), heroes, main screen, market upgrades, barricade, map.</summary>
    void ResetDay();

    /// <summary>The night's gift boxes.</summary>
    void AddGiftBoxes(int count);

    /// <summary>The wave director starts the new day from its first wave.</summary>
    void RestartWaves();

    /// <summary>The night's box and medals.</summary>
    void GiveRewards(RarityType rarity);

    /// <summary>Writes every changed save file now.</summary>
    void SaveNow();

    /// <summary>The gold hire price of the hero at that place of the heroes' list (the night's thresholds read two).</summary>
    InfInt HeroHirePrice(int index);
}

/// <summary>The two ends of the night splash the night waits on.</summary>
public interface INightSplashSteps
{
    void OnSplashShown();

    void OnSplashHidden();
}

/// <summary>
/// Runs a night through its steps: start (rewards), the reset at the splash's show end, the gift boxes and the
/// first wave at its hide end. Every step is recorded before the work after it, so a quit at any point either
/// leaves the night unstarted or is completed by <see cref="ResumeInterrupted"/> at the next start.
/// </summary>
public sealed class NightSequence : INightResume, INightSplashSteps
{
    private readonly NightManager _night;
    private readonly INightResets _resets;
    private readonly TimersManager _timers;
    private readonly NightBoxSignal _boxSignal;
    private readonly GameConfig _config;
    private readonly IRandom _random;
    private readonly Services.AnalyticsManager _analytics;

    public NightSequence(NightManager night, INightResets resets, TimersManager timers, NightBoxSignal boxSignal,
        GameConfig config, RandomStreams random, Services.AnalyticsManager analytics)
    {
        _analytics = analytics;
        _night = night;
        _resets = resets;
        _timers = timers;
        _boxSignal = boxSignal;
        _config = config;
        _random = random.Rewards;
    }

    /// <summary>The gift boxes the nights of this run have given (they may be opened at once).</summary>
    public int GiftBoxesGiven { get; private set; }

    /// <summary>Test hook: called after each step is recorded, with the step; a test throws here to cut the night.</summary>
    internal Action<NightStage>? AfterStage { get; set; }

    /// <summary>The heroes' places whose hire prices set the uncommon and rare thresholds.</summary>
    public const int UncommonHero = 5, RareHero = 6;

    /// <summary>A threshold: the hero's hire price times the correction, grown by the increase for every night played.</summary>
    public InfInt Threshold(int heroIndex)
    {
        var s = _config.nightSettings;
        var t = _resets.HeroHirePrice(heroIndex);
        t.Multiply(s.correctCoefficient);
        for (var i = 0; i < _night.NightCount; i++) t.Multiply(s.increasingCoefficient);
        return t;
    }

    /// <summary>The box rarity the day's gold reaches; equal to a threshold is not above it.</summary>
    public RarityType DayRarity()
    {
        var gold = _night.GoldNow;
        if (gold > Threshold(RareHero)) return RarityType.Rare;
        return gold > Threshold(UncommonHero) ? RarityType.UnCommon : RarityType.Common;
    }

    /// <summary>The medal bar's fill for the day's gold.</summary>
    public float BarFill()
    {
        var gold = _night.GoldNow;
        var rare = Threshold(RareHero);
        if (gold > rare) return 1f;
        var uncommon = Threshold(UncommonHero);
        return gold > uncommon ? 0.5f + 0.25f * InfInt.Compare(gold, rare) : 0.25f + 0.25f * InfInt.Compare(gold, uncommon);
    }

    /// <summary>Starts the night with the rarity the window showed. False when a night already runs.</summary>
    public bool Start(RarityType rarity, bool isBought)
    {
        if (_night.Stage != NightStage.None) return false;
        _analytics.SendSingleEvent(_analytics.Names.StartNight);
        _analytics.SendNight(_night.NightCount);
        _timers.StopTimer(TimerType.Night);
        _night.SetStage(NightStage.Started, rarity, isBought);
        AfterStage?.Invoke(NightStage.Started);
        Reward();
        _night.IsNightActive = true;
        _boxSignal.Fire(rarity);
        return true;
    }

    private void Reward()
    {
        _resets.GiveRewards(_night.NightRarity);
        _resets.SaveNow();
        _night.SetStage(NightStage.Rewarded);
        AfterStage?.Invoke(NightStage.Rewarded);
    }

    /// <summary>The splash has shown: the day's run is reset.</summary>
    public void OnSplashShown()
    {
        if (_night.Stage is not (NightStage.Rewarded or NightStage.Resetting)) return;
        _resets.ResetDay();
        AfterStage?.Invoke(NightStage.Resetting);
        _resets.SaveNow();
        _night.SetStage(NightStage.ResetDone);
        AfterStage?.Invoke(NightStage.ResetDone);
    }

    /// <summary>The splash has hidden: the gift boxes and the new day's first wave.</summary>
    public void OnSplashHidden()
    {
        if (_night.Stage != NightStage.ResetDone) return;
        // the step is cleared first: a quit between the two loses the gift boxes rather than doubling them
        _night.SetStage(NightStage.None);
        var count = _config.puzzles.boxCountForNight;
        if (_random.Value() < _config.puzzles.thirdBoxProbability) count++;
        _resets.AddGiftBoxes(count);
        GiftBoxesGiven += count;
        _resets.RestartWaves();
        _resets.SaveNow();
        AfterStage?.Invoke(NightStage.None);
    }

    /// <summary>At start-up: completes a night a quit interrupted. True when there was one.</summary>
    public bool ResumeInterrupted()
    {
        if (_night.Stage == NightStage.None) return false;
        Log.Info($"NightSequence: completing a night interrupted at {_night.Stage}");
        if (_night.Stage == NightStage.Started) Reward();
        OnSplashShown();
        _night.IsNightActive = false;
        OnSplashHidden();
        return true;
    }
}
