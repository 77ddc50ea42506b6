using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Economy;

/// <summary>
/// The boxes window inside the real "Main": boxes started by the mouse and by its operations, skipped, opened and
/// collected; the window closed at every phase of a box's reveal loses nothing and pays nothing twice.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class BoxesWindowTests
{
    private static void RunUntil(StartupWorld world, Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) world.RunFrames(1);
        Assert.True(condition(), what);
    }

    private static BoxesWindow Open(StartupWorld world)
    {
        var windows = world.Resolve<WindowsManager>();
        windows.ShowWindow<BoxesWindow>();
        world.RunFrames(40);
        return windows.GetWindow<BoxesWindow>()!;
    }

    /// <summary>The tutorial's first box (ready at once) is opened and collected, so the next ones wait their time.</summary>
    private static void UseTheFirstBox(StartupWorld world, BoxesWindow window)
    {
        world.Resolve<BoxManager>().AddBox(RarityType.Common, 1);
        window.StartOpenBox(RarityType.Common);
        // the countdown finds the box ready by itself and shows the claim
        world.Wall.JumpUtc(TimeSpan.FromSeconds(1));
        RunUntil(world, () => window.Phase == BoxesPhase.Ready && window.IsClaimShown, 90, "the first box is ready at once");
        window.OpenBox();
        RunUntil(world, () => window.IsClaimShown, 200, "the claim button returns");
        window.OpenBox();
        RunUntil(world, () => window.Phase == BoxesPhase.Empty, 60 * 20, "the collection ends");
    }

    [Fact]
    public void A_box_is_started_by_a_drag_and_a_tap_counted_down_skipped_with_gasoline_and_collected()
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var boxes = world.Resolve<BoxManager>();
        var profile = world.Resolve<ProfileManager>();
        var settings = world.Resolve<GameConfig>().boxSettings;
        var window = Open(world);
        UseTheFirstBox(world, window);

        // a drag from the rare slot that ends far from the stand starts nothing; one onto the stand starts the box
        boxes.AddBox(RarityType.Rare, 1);
        boxes.AddBox(RarityType.UnCommon, 1);
        window.UpdateWindow();
        var ui = world.Resolve<UISystem>();
        var slot = ui.FindOnScreen("BoxesWindow/Rare")!.Value;
        var stand = ui.FindOnScreen("BoxesWindow/Stand")!.Value;
        Drag(world, slot, slot + new Vector2(-400, 20));
        Assert.Equal(BoxesPhase.Empty, window.Phase);
        Drag(world, slot, stand);
        Assert.Equal(BoxesPhase.Opening, window.Phase);
        Assert.Equal(RarityType.Rare, boxes.OpeningBox);
        Assert.Equal(0, boxes.GetBoxCount(RarityType.Rare));

        // another box cannot start while one opens: a tap on the uncommon slot does nothing
        world.Host.Input.InjectClick(ui.FindOnScreen("BoxesWindow/UnCommon")!.Value);
        world.RunFrames(3);
        Assert.Equal(1, boxes.GetBoxCount(RarityType.UnCommon));

        // the countdown and the skip's price follow the timer, second by second
        world.Wall.JumpUtc(TimeSpan.FromMinutes(10.5));
        world.RunFrames(70);
        var left = boxes.TimeToOpen;
        Assert.Equal($"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}", window.TimerText);
        Assert.Equal(((int)(left.TotalMinutes * settings.minuteCost)).ToString(), window.GasolineCostText);

        // short of gasoline the skip opens the shop and spends nothing
        profile.SpendResource(ResourceType.Gasoline, profile.Gasoline);
        window.OpenBoxGasoline();
        Assert.True(world.Resolve<WindowsManager>().IsWindowOpened<UpgradesWindow>());
        Assert.Equal(BoxesPhase.Opening, window.Phase);
        world.Resolve<WindowsManager>().HideWindow<UpgradesWindow>();

        profile.AddGasoline(10_000);
        var gold = profile.Gold;
        window.OpenBoxGasoline();
        Assert.Equal(BoxesPhase.Rewards, window.Phase);
        Assert.True(profile.Gold > gold, "the gold is paid when the box opens");
        Assert.False(window.IsClaimShown);
        // a rare box shows three to five tiles, at the layout's places, and the claim returns after n × 0.5 s
        var shown = window.TileCount;
        Assert.InRange(shown, 3, 5);
        RunUntil(world, () => window.IsClaimShown, (int)(BoxesWindow.WaitTime * shown * 2 * 60) + 10, "the claim button returns");
        Assert.Equal(BoxesWindow.Layouts[shown - 2], window.RewardViews.Take(shown).Select(t => t.TargetX));
        window.OpenBox();
        Assert.Equal(BoxesPhase.Collecting, window.Phase);
        RunUntil(world, () => window.RevealText != "", 120, "a part is revealed on its puzzle");
        RunUntil(world, () => window.Phase == BoxesPhase.Empty, 60 * 20, "the collection ends");
        Assert.False(boxes.IsActive);

        // the box button counts the boxes left and reads the box's state
        var button = (BoxButton)ui.Canvases.SelectMany(c => c.Descendants(includeInactive: true)).First(e => e is BoxButton);
        button.Parent!.SetActive(true); // the tutorial shows the button later; it refreshes as it shows
        world.RunFrames(1);
        Assert.Equal("1", button.CountText);
        var bursts = button.Bursts;
        boxes.AddBox(RarityType.Common, 2);
        Assert.Equal("3", button.CountText);
        Assert.Equal(bursts + 1, button.Bursts);
        window.StartOpenBox(RarityType.Common);
        Assert.Equal(bursts + 1, button.Bursts);
    }

    private static void Drag(StartupWorld world, Vector2 from, Vector2 to)
    {
        var input = world.Host.Input;
        input.InjectPointer(from);
        input.InjectPrimary(true);
        world.RunFrames(2);
        for (var k = 1; k <= 10; k++)
        {
            input.InjectPointer(Vector2.Lerp(from, to, k / 10f));
            world.RunFrames(1);
        }
        input.InjectPrimary(false);
        world.RunFrames(3);
    }

    public enum CloseAt
    {
        TilesSliding,
        ClaimShown,
        FirstReveal,
        LateReveal,
    }

    [Theory]
    [InlineData(CloseAt.TilesSliding)]
    [InlineData(CloseAt.ClaimShown)]
    [InlineData(CloseAt.FirstReveal)]
    [InlineData(CloseAt.LateReveal)]
    public void Closing_the_window_at_any_phase_of_the_reveal_keeps_every_reward_paid_once(CloseAt at)
    {
        using var folder = new TempSaveFolder();
        using var world = new StartupWorld(folder);
        world.StartGame();
        var boxes = world.Resolve<BoxManager>();
        var profile = world.Resolve<ProfileManager>();
        var puzzles = world.Resolve<PuzzleManager>();
        var duplicateGas = world.Resolve<GameConfig>().puzzles.gasForDuplicatePuzzle;
        var windows = world.Resolve<WindowsManager>();
        var window = Open(world);
        UseTheFirstBox(world, window);
        profile.AddGasoline(1_000_000);
        for (var n = 0; n < 12; n++)
        {
            boxes.AddBox(RarityType.Rare, 1);
            if (!windows.IsWindowOpened<BoxesWindow>()) window = Open(world);
            window.StartOpenBox(RarityType.Rare);
            var price = boxes.GasolineSkipPrice;
            var gasoline = profile.Gasoline;
            var parts = puzzles.GetPuzzlesOfType(PuzzleType.Weapon).Sum(p => p.OpenedParts.Count + (int)p.Level * 100);
            window.OpenBoxGasoline();
            Assert.Equal(BoxesPhase.Rewards, window.Phase);
            var tiles = window.RewardViews.ToList();
            var gasTile = tiles[1].GasolineCount;
            var dups = tiles.Count(t => t.Part is { IsDuplicate: true });
            // everything was paid with the opening, a duplicate's gasoline too
            var paid = gasoline - price + gasTile + dups * duplicateGas;
            Assert.Equal(paid, profile.Gasoline);
            var gold = profile.Gold;

            switch (at)
            {
                case CloseAt.ClaimShown:
                    RunUntil(world, () => window.IsClaimShown, 200, "the claim returns");
                    break;
                case CloseAt.FirstReveal:
                    RunUntil(world, () => window.IsClaimShown, 200, "the claim returns");
                    window.OpenBox();
                    world.RunFrames(60);
                    break;
                case CloseAt.LateReveal:
                    RunUntil(world, () => window.IsClaimShown, 200, "the claim returns");
                    window.OpenBox();
                    world.RunFrames(60 * 6);
                    break;
            }
            windows.HideWindow<BoxesWindow>();
            world.RunFrames(60);
            Assert.Equal(paid, profile.Gasoline);
            Assert.Equal(gold, profile.Gold);
            Assert.False(boxes.IsActive);
            Assert.True(puzzles.GetPuzzlesOfType(PuzzleType.Weapon).Sum(p => p.OpenedParts.Count + (int)p.Level * 100) >= parts);

            // the next showing starts empty
            window = Open(world);
            Assert.Equal(BoxesPhase.Empty, window.Phase);
            Assert.Equal(0, window.BlueprintsCount);
            Assert.All(window.RewardViews, t => Assert.False(t.ActiveSelf));
        }
    }
}
