/*
 * Checks ProfileManager, the player's wallet of gold, medals, gasoline and wheel spins, together
 * with its save file, signals and analytics reports. Tests build it through CoreWorld, whose
 * config, income, night, bus and analytics objects they set up or inspect, while the save files go
 * to a temporary folder. A profile reads its file when it is created, so a test that needs a saved
 * state writes it first. Unless changed, it starts with 100 gold, 5 medals, 20 gasoline and 3
 * spins, and the expected numbers build on these.
 */
using Vollmire.Core;
using Vollmire.Services;

namespace Vollmire.Tests.Core;

public sealed class ProfileManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so balances, recorded calls
    /// and save files do not carry over from one case to the next.
    /// </summary>
    private readonly TempSaveFolder _folder = new();
    private readonly CoreWorld _world = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ANewPlayerStartsWithTheStartSettings()
    {
        var profile = _world.NewProfile();
        Assert.Equal((new InfInt(100), new InfInt(5), 20, 3, true, 7),
            (profile.Gold, profile.Medals, profile.Gasoline, profile.SpinCount, profile.HasFreeSpin, profile.MedalsProfit));
        // Creating a profile does not write one; the file appears only once the profile is dumped.
        Assert.DoesNotContain(_folder.FilesInSaves(), f => f.StartsWith("profile"));
    }

    [Fact]
    public void TheWalletReportsItsBalancesToAnalytics()
    {
        var profile = _world.NewProfile();
        profile.AddResource(ResourceType.Gasoline, 3);
        profile.AddResource(ResourceType.Medals, new InfInt(40));
        profile.AddGoldWithoutMultiply(new InfInt(50));
        profile.SpendResource(ResourceType.Gasoline, 1);
        profile.SpendResource(ResourceType.Medals, new InfInt(5));
        profile.SpendResource(ResourceType.Gold, new InfInt(30));

        // The Total entries count only what was earned, so gasoline reads 23 held but 3 in total
        // because the starting 20 is left out. Spending reports the balance that remains, such as
        // 150 - 30 = 120 gold, and does not touch the totals. The order of the calls is part of
        // the check.
        Assert.Equal(
        [
            "HardCurrency=23", "HardCurrencyTotal=3",
            "Medals=45", "MedalsTotal=40", "GetFirstMedal", "got 40",
            "SoftCurrency=150", "SoftCurrencyTotal=50",
            "UpgradeByHardCurrency=22",
            "UpgradeByMedals=40", "SpendMedal", "spent 5",
            "UpgradeBySofCurrency=120",
        ], _world.Analytics.Calls);
    }

    /// <summary>
    /// Adds 7 to one currency and expects the other two at their starting values: gasoline 20 + 7 =
    /// 27, medals 5 + 7 = 12, gold 100 + 7 = 107.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gasoline, "5", "100", 27)]
    [InlineData(ResourceType.Medals, "12", "100", 20)]
    [InlineData(ResourceType.Gold, "5", "107", 20)]
    public void AWholeAmountReachesTheCurrencyItNames(ResourceType type, string medals, string gold, int gasoline)
    {
        var profile = _world.NewProfile();
        profile.AddResource(type, 7);
        Assert.Equal((new InfInt(gold), new InfInt(medals), gasoline), (profile.Gold, profile.Medals, profile.Gasoline));
    }

    [Fact]
    public void GoldMedalsAndGasolineSurviveARestart()
    {
        var timers = _world.NewTimers();
        var profile = _world.NewProfile();
        // Thirty digits exceed long and the exact range of double, so a save that passed through
        // either type would fail the comparison after the restart.
        profile.AddResource(ResourceType.Gold, new InfInt("123456789012345678901234567890"));
        profile.AddResource(ResourceType.Medals, new InfInt(40));
        profile.AddResource(ResourceType.Gasoline, 9);
        profile.SpendResource(ResourceType.Gold, new InfInt(90));
        profile.DecrementSpin();
        profile.MedalsProfit = 11;
        timers.StartTimer(TimerType.Likes);
        // Changes live only in memory until dumped. Both managers are written and then disposed
        // before their successors are made on the same world and folder.
        profile.TryDump();
        timers.TryDump();
        profile.Dispose();
        timers.Dispose();

        var nextTimers = _world.NewTimers();
        var next = _world.NewProfile();
        // The balance is 100 + ...890 - 90 = ...900, while the lifetime sum below excludes the
        // starting 100 and ignores the spending, so it stays at ...890.
        Assert.Equal(new InfInt("123456789012345678901234567900"), next.Gold);
        Assert.Equal(new InfInt("123456789012345678901234567890"), next.AllGold);
        Assert.Equal((new InfInt(45), new InfInt(40)), (next.Medals, next.AllMedals));
        Assert.Equal((29, 9), (next.Gasoline, next.AllGasoline));
        // Using one of the 3 spins leaves 2 and also clears the free-spin flag, and both facts
        // have to be saved.
        Assert.Equal((2, false, 11), (next.SpinCount, next.HasFreeSpin, next.MedalsProfit));
        Assert.True(nextTimers.IsTimerActive(TimerType.Likes));
    }

    [Fact]
    public void TheFileKeepsItsKeysInOrder()
    {
        var profile = _world.NewProfile();
        // The whole text is compared, so renaming, adding or moving a key fails here. The lifetime
        // sums start at zero even though the balances do not.
        Assert.Equal(
            """{"gold":{"value":"100","modulo":0},"medals":{"value":"5","modulo":0},"gasoline":20,"medalsProfit":7,"allGold":{"value":"0","modulo":0},"allMedals":{"value":"0","modulo":0},"allGasoline":0,"spinCount":3,"hasFreeSpin":true}""",
            profile.Serialize().ToJsonString());
    }

    [Fact]
    public void MissingSpinKeysGiveOneFreeSpin()
    {
        // The folder must exist before the file can be written, and the file before the profile is
        // created.
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        File.AppendAllText(_folder.PathOf("profile.json"),
            """{"gold":{"value":"7"},"medals":{"value":"1","modulo":50},"allGold":{"value":"7"},"allMedals":{"value":"1"},"extra":true}""");
        var profile = _world.NewProfile();
        // Once a file exists, the start settings no longer fill gaps: missing gasoline and
        // medalsProfit become 0 instead of 20 and 7, and the spins become 1 instead of 3. The
        // unknown key is ignored.
        Assert.Equal((new InfInt(7), 0, 0, 1, true), (profile.Gold, profile.Gasoline, profile.MedalsProfit, profile.SpinCount, profile.HasFreeSpin));
        Assert.Equal("1", profile.Medals.ToString());
    }

    [Fact]
    public void ABrokenProfileIsKeptAsideAndNothingHalfReadIsUsed()
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        // gold reads, then medals is missing
        File.AppendAllText(_folder.PathOf("profile.json"), """{"gold":{"value":"999999"},"gasoline":3}""");
        var profile = _world.NewProfile();
        // Although gold was readable, its 999999 is dropped and the start settings apply as a
        // whole, so a profile never mixes saved and default balances.
        Assert.Equal((new InfInt(100), 20), (profile.Gold, profile.Gasoline));
        // The damaged file is kept under a new name with its contents intact, so the player's data
        // can still be recovered by hand.
        var kept = Assert.Single(_folder.FilesInSaves(), f => f.StartsWith("profile.json.broken-"));
        Assert.Contains("999999", File.ReadAllText(Path.Combine(Helper.SavesDirectoryPath, kept)));
    }

    [Fact]
    public void GoldIsMultipliedByTheIncomeMultipliersUnlessAskedNotTo()
    {
        // With a multiplier of 3, adding 10 gold pays 30; the lifetime sum and the night's gains
        // receive the multiplied amount too.
        _world.Income.Sum = 3;
        var profile = _world.NewProfile();
        var changes = new List<(InfInt, bool)>();
        _world.Bus.Get<ProfileGoldChangedSignal>().Listen((gold, spent) => changes.Add((gold, spent)));

        profile.AddResource(ResourceType.Gold, new InfInt(10));
        Assert.Equal((new InfInt(130), new InfInt(30)), (profile.Gold, profile.AllGold));
        Assert.Equal([new InfInt(30)], _world.Night.Gains);

        profile.AddGoldWithoutMultiply(new InfInt(10));
        Assert.Equal(new InfInt(140), profile.Gold);

        // Gold that arrives through the signal is multiplied like AddResource: 1 * 3 takes 140 to
        // 143.
        _world.Bus.Get<ProfileAddGoldSignal>().Fire(new InfInt(1));
        Assert.Equal(new InfInt(143), profile.Gold);
        // Each change sends the new balance, not the difference, and the flag is false because
        // nothing was spent.
        Assert.Equal([(new InfInt(130), false), (new InfInt(140), false), (new InfInt(143), false)], changes);
        Assert.True(profile.IsDirty);
    }

    [Fact]
    public void SpendingMoreThanHeld()
    {
        var profile = _world.NewProfile();
        var spentFlags = new List<bool>();
        _world.Bus.Get<ProfileGoldChangedSignal>().Listen((_, spent) => spentFlags.Add(spent));
        profile.AddResource(ResourceType.Medals, new InfInt(10));

        profile.SpendResource(ResourceType.Gold, new InfInt(1000));
        profile.SpendResource(ResourceType.Medals, new InfInt(1000));
        profile.SpendResource(ResourceType.Gasoline, 25);
        // SpendResource does not refuse an amount larger than the balance. Gold and medals stop at
        // zero, while gasoline runs on to 20 - 25 = -5; CanSpendResource is the separate check for
        // callers.
        Assert.Equal((InfInt.Zero, InfInt.Zero, -5), (profile.Gold, profile.Medals, profile.Gasoline));
        Assert.Equal(new InfInt(10), profile.AllMedals);
        // Only the gold spending reaches this signal, with its flag set to true.
        Assert.Equal([true], spentFlags);
    }

    [Fact]
    public void CanSpendWhenTheBalanceIsEnough()
    {
        var profile = _world.NewProfile();
        // The limit is inclusive: a price equal to the balance can be paid, one unit more cannot.
        Assert.True(profile.CanSpendResource(ResourceType.Gold, new InfInt(100)));
        Assert.False(profile.CanSpendResource(ResourceType.Gold, new InfInt(101)));
        Assert.True(profile.CanSpendResource(ResourceType.Medals, new InfInt(5)));
        Assert.True(profile.CanSpendResource(ResourceType.Gasoline, 20));
        Assert.False(profile.CanSpendResource(ResourceType.Gasoline, 21));
        IHudCurrencies hud = profile;
        Assert.Equal((new InfInt(100), 20), (hud.Gold, hud.Gasoline));
    }

    /// <summary>
    /// The wallet handles gold, medals and gasoline. A new resource type needs its own case in
    /// adding, spending and checking, or it ends in this exception.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Unknown)]
    [InlineData(ResourceType.Real)]
    [InlineData(ResourceType.Box)]
    public void OtherResourceTypesAreRejected(ResourceType type)
    {
        var profile = _world.NewProfile();
        var errors = new Action[]
        {
            () => profile.AddResource(type, new InfInt(1)),
            () => profile.SpendResource(type, 1),
            () => profile.CanSpendResource(type, InfInt.One),
        };
        foreach (var call in errors)
            Assert.StartsWith("There is now case instrunction for this resource type", Assert.Throws<ArgumentException>(call).Message);
    }

    [Fact]
    public void SpinsAndTheFreeSpinCooldown()
    {
        // Has to be set before the profile is created, because the start settings are taken over
        // at that point.
        _world.Config.startSettings.spinCount = 0;
        var profile = _world.NewProfile();
        // With no spins left the call returns false and leaves the free-spin flag alone.
        Assert.False(profile.DecrementSpin());
        Assert.True(profile.HasFreeSpin);

        var timers = _world.NewTimers();
        timers.StartTimer(TimerType.Wheel);
        _world.Pass(TimeSpan.FromHours(5));
        // The returned flag is dropped; the call is here so that the timers look at the clock
        // after the five hours have passed, before the spin count is read.
        timers.IsTimerActive(TimerType.Wheel);
        Assert.Equal((1, true), (profile.SpinCount, profile.HasFreeSpin));

        // Any successful spin clears the free flag. Adding a paid spin afterwards leaves it
        // cleared, and only a free one sets it again.
        Assert.True(profile.DecrementSpin());
        Assert.Equal((0, false), (profile.SpinCount, profile.HasFreeSpin));
        profile.IncrementSpinCount(isFree: false);
        Assert.Equal((1, false), (profile.SpinCount, profile.HasFreeSpin));
        profile.IncrementSpinCount(isFree: true);
        Assert.Equal((2, true), (profile.SpinCount, profile.HasFreeSpin));
    }

    [Fact]
    public void TheNightTakesTheGoldButNotTheLifetimeGold()
    {
        var profile = _world.NewProfile();
        profile.AddResource(ResourceType.Gold, new InfInt(50));
        profile.ResetOnNight();
        // 150 gold drops to zero, the earned 50 stays in the lifetime sum, and the night is told
        // to reset exactly once.
        Assert.Equal((InfInt.Zero, new InfInt(50), 1), (profile.Gold, profile.AllGold, _world.Night.Resets));
    }

    [Fact]
    public void TheGasolineAdPaysOnTheNextFrame()
    {
        var profile = _world.NewProfile();
        var ad = _world.Bus.Get<RewardedAdFinishedSignal>();
        // The first two signals must pay nothing: one is a gasoline ad reported with false, the
        // other a finished ad of another type.
        ad.Fire(AdType.Gasoline, false);
        ad.Fire(AdType.SkipMin, true);
        ad.Fire(AdType.Gasoline, true);
        // The reward waits for the next frame, so the balance is still 20 right after the signal.
        // One frame later it is 20 + 25 = 45, and the second frame shows that it is paid only
        // once.
        Assert.Equal(20, profile.Gasoline);
        _world.NextFrame();
        Assert.Equal(45, profile.Gasoline);
        _world.NextFrame();
        Assert.Equal(45, profile.Gasoline);
    }
}
