using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Tests.Core;
using Vollmire.Shell;

namespace Vollmire.Tests.Economy;

/// <summary>
/// The loot boxes and the income multipliers inside the real "Main" (fixed wall clock, seed 7): a box from a
/// kill's flight, started, skipped with gasoline and with the ad's grant, claimed; multipliers on every gold income.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class BoxManagerTests
{
    private static SaveManager Saves(StartupWorld world) => world.Host.Scenes.ActiveScene!.FindAll<SaveManager>().Single();

    private static void SaveAll(StartupWorld world)
    {
        var saves = Saves(world);
        foreach (var saver in saves.Savables)
            if (saver is SavableCollection c) c.SetDirty();
        saves.Save();
    }

    [Fact]
    public void A_dropped_box_starts_skips_and_pays_gold_gasoline_and_parts_by_the_formulas()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var boxes = world.Resolve<BoxManager>();
        var profile = world.Resolve<ProfileManager>();
        var wave = world.Resolve<ICurrentWaveHealth>();
        var settings = world.Resolve<GameConfig>().boxSettings;
        var changes = new List<bool>();
        world.Resolve<BoxesChangedSignal>().Listen(changes.Add);

        // A killed zombie's box flies to the box button and is counted when it lands.
        world.Resolve<FXManager>().PlayBoxFX(Vector3.Zero, RarityType.Common);
        world.RunFrames(90);
        Assert.Equal(1, boxes.GetBoxCount(RarityType.Common));
        Assert.Equal([true], changes);

        // The first box of a new game is ready at once; it pays the wave's health and its minutes' gasoline.
        Assert.True(boxes.IsTutorialBox);
        boxes.StartOpenBox(RarityType.Common);
        Assert.Equal(0, boxes.GetBoxCount(RarityType.Common));
        world.Wall.JumpUtc(TimeSpan.FromSeconds(1));
        Assert.True(boxes.IsReady);
        var gold = profile.Gold;
        var gasoline = profile.Gasoline;
        var rewards = boxes.OpenBox(false)!;
        var expectedGold = new InfInt(wave.CurrentWaveHp);
        expectedGold.Multiply(settings.CommonMultiplier);
        Assert.Equal(expectedGold, rewards.Gold);
        Assert.Equal(gold + expectedGold, profile.Gold);
        var commonGas = (int)MathF.Ceiling(settings.minuteCost * settings._commonDuration * settings.commonGasolineMultiplier);
        Assert.Equal([commonGas], rewards.Gasoline);
        Assert.True(rewards.PuzzleParts.Count <= 1);
        Assert.True(profile.Gasoline >= gasoline + commonGas);
        Assert.Equal(RarityType.None, boxes.ReadyBox);
        Assert.False(boxes.IsActive);

        // The next box waits its full time; nothing opens it early, a second start is refused.
        boxes.AddBox(RarityType.UnCommon, 2);
        boxes.StartOpenBox(RarityType.UnCommon);
        boxes.StartOpenBox(RarityType.UnCommon);
        Assert.Equal(1, boxes.GetBoxCount(RarityType.UnCommon));
        Assert.False(boxes.IsReady);
        Assert.Null(boxes.OpenBox(false));
        Assert.Equal(TimeSpan.FromMinutes(settings._unCommonDuration), boxes.TimeToOpen);

        // Gasoline: the minutes left times the minute's cost, rounded down.
        world.Wall.JumpUtc(TimeSpan.FromMinutes(10));
        var price = (int)((settings._unCommonDuration - 10) * settings.minuteCost);
        Assert.Equal(price, boxes.GasolineSkipPrice);
        profile.SpendResource(ResourceType.Gasoline, profile.Gasoline);
        Assert.Null(boxes.SkipWithGasoline());
        Assert.Equal(RarityType.UnCommon, boxes.OpeningBox);
        profile.AddResource(ResourceType.Gasoline, price);
        var skipped = boxes.SkipWithGasoline()!;
        Assert.InRange(skipped.PuzzleParts.Count, 1, 2);
        Assert.False(boxes.IsActive);

        // The ad's grant takes its minutes off; the box is ready once the rest has passed.
        boxes.StartOpenBox(RarityType.UnCommon);
        boxes.SkipByAd();
        Assert.Equal(TimeSpan.FromMinutes(settings._unCommonDuration - settings.skipMin), boxes.TimeToOpen);
        world.Wall.JumpUtc(TimeSpan.FromMinutes(settings._unCommonDuration - settings.skipMin) + TimeSpan.FromSeconds(1));
        Assert.True(boxes.IsReady);
        Assert.NotNull(boxes.OpenBox(false));

        // A rare box carries one super part and at most two more; under a x2 multiplier its gold is credited twice.
        world.Resolve<IncomeMultiplierManager>().AddIncomeTimer(world.Resolve<OfferItemsConfig>().GetById("Multiplier1")!);
        Assert.Equal(2, world.Resolve<IncomeMultiplierManager>().SummMultiplier);
        boxes.AddBox(RarityType.Rare, 1);
        boxes.StartOpenBox(RarityType.Rare);
        gold = profile.Gold;
        var rare = boxes.OpenBox(true)!;
        Assert.InRange(rare.PuzzleParts.Count, 1, 3);
        Assert.Equal(gold + rare.Gold * 2, profile.Gold);
        Assert.Equal(rare.GetCount(), 2 + rare.PuzzleParts.Count);
        Assert.Equal(rare.Gold, rare.GetReward(0));
        Assert.NotNull(rare.GetReward(2));
        Assert.Null(rare.GetReward(5));
        Assert.Equal([true, false, true, false, false, true, false], changes);
    }

    [Fact]
    public void Income_multipliers_add_up_on_every_gold_income_until_they_end_across_a_restart()
    {
        using var folder = new TempSaveFolder();
        var start = new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);
        using (var world = new StartupWorld(folder, start))
        {
            world.StartGame();
            var income = world.Resolve<IncomeMultiplierManager>();
            var items = world.Resolve<OfferItemsConfig>();
            income.AddIncomeTimer(items.GetById("Multiplier1")!);   // x2
            income.AddIncomeTimer(items.GetById("Multiplier2")!);   // x3
            income.StartRewardedMultiplier();                       // x2 again: extends the first
            Assert.Equal(5, income.SummMultiplier);
            Assert.Equal(2, income.IncomeTimers.Count);
            var profile = world.Resolve<ProfileManager>();
            var gold = profile.Gold;
            profile.AddGold(new InfInt(100));
            Assert.Equal(gold + new InfInt(500), profile.Gold);
            SaveAll(world);
        }
        using (var world = new StartupWorld(folder, start.AddMinutes(5)))
        {
            world.StartGame();
            var income = world.Resolve<IncomeMultiplierManager>();
            Assert.Equal(5, income.SummMultiplier);
            var profile = world.Resolve<ProfileManager>();
            var gold = profile.Gold;
            profile.AddGold(new InfInt(10));
            Assert.Equal(gold + new InfInt(50), profile.Gold);

            // Both end; the display's recount drops them and gold is paid as it is.
            var longest = income.IncomeTimers.Max(t => t.EndTime);
            world.Wall.JumpUtc(longest - world.Wall.UtcNow + TimeSpan.FromSeconds(1));
            income.UpdateSummMultiplier();
            Assert.Equal(1, income.SummMultiplier);
            Assert.Empty(income.IncomeTimers);
            gold = profile.Gold;
            profile.AddGold(new InfInt(10));
            Assert.Equal(gold + new InfInt(10), profile.Gold);
        }
    }
}
