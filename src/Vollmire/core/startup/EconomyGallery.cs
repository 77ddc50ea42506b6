using Vollmire.Battle.Heroes;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>The gallery sheets of the boxes window, the puzzle window and the stars panel, each at one moment of its use.</summary>
internal static class EconomyGallery
{
    /// <summary>Runs an action a little after the sheet opens (the window's own timings play first).</summary>
    private sealed class Later(float seconds, Action action) : UIElement("Later")
    {
        private float _left = seconds;

        protected override void Update(float deltaTime)
        {
            if (_left < 0) return;
            _left -= deltaTime;
            if (_left < 0) action();
        }
    }

    private static void After(Gallery.Context c, float seconds, Action action) => c.Canvas.Add(new Later(seconds, action));

    /// <summary>A fresh game's tutorial box opened, then boxes of each rarity; <paramref name="start"/> starts one.</summary>
    private static BoxesWindow Boxes(Gallery.Context c, WindowGallery.EconomySheet sheet, RarityType? start)
    {
        var boxes = sheet.Boxes;
        boxes.AddBox(RarityType.Common, 1);
        boxes.StartOpenBox(RarityType.Common);
        boxes.SkipWithGasoline();
        boxes.AddBox(RarityType.Common, 3);
        boxes.AddBox(RarityType.UnCommon, 1);
        boxes.AddBox(RarityType.Rare, 2);
        sheet.Demo.Profile.AddGasoline(120);
        var window = (BoxesWindow)c.Canvas.Descendants(includeInactive: true).First(e => e is BoxesWindow);
        if (start is { } rarity) window.StartOpenBox(rarity);
        return window;
    }

    public static void Opening(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, BoxesWindow.Build(c.Build), sheet => Boxes(c, sheet, RarityType.UnCommon));

    /// <summary>A rare box skipped with gasoline: its tiles slide in.</summary>
    public static void Rewards(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, BoxesWindow.Build(c.Build), sheet =>
        {
            var window = Boxes(c, sheet, RarityType.Rare);
            sheet.Demo.Profile.AddGasoline(10_000);
            After(c, 0.4f, window.OpenBoxGasoline);
        });

    /// <summary>The rare box's tiles collected: a part revealed on its puzzle.</summary>
    public static void Reveal(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, BoxesWindow.Build(c.Build), sheet =>
        {
            var window = Boxes(c, sheet, RarityType.Rare);
            sheet.Demo.Profile.AddGasoline(10_000);
            After(c, 0.2f, window.OpenBoxGasoline);
            After(c, 0.2f + BoxesWindow.WaitTime * 10 + 0.1f, window.OpenBox);
            // (a rare box holds at most five tiles: the claim is back after 2.5 s)
        });

    /// <summary>The puzzle window after a few boxes' parts arrived: some puzzles unlocked and levelled.</summary>
    public static void Puzzles(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, PuzzlePanel.Build(c.Build), sheet =>
        {
            var puzzles = sheet.Puzzles;
            for (var i = 0; i < 30; i++) puzzles.AddPuzzle(UpgradeType.Giftbox);
            for (var i = 0; i < 3; i++) puzzles.AddPuzzle(UpgradeType.GiftboxSuper);
            sheet.Demo.Stock(new InfInt(1000));
            if (c.Canvas.Descendants(includeInactive: true).FirstOrDefault(e => e is PuzzlePanel) is PuzzlePanel panel) panel.UpdateScroll();
        });

    /// <summary>The stars panel with a few stars bought and medals for more.</summary>
    public static void Stars(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, StarsPanel.Build(c.Build), sheet =>
        {
            var heroes = sheet.Demo.Characters;
            foreach (var (hero, stars) in new[] { (Character.Hand, 2), (Character.Panda, 5), (Character.Kitty, 1) })
                for (var i = 0; i < stars; i++) heroes.UpgradeStars(hero);
            sheet.Demo.Profile.AddMedals(new InfInt(60));
        });

    /// <summary>The stars panel's reset asked: the dialogue names the medals given back and the gasoline price.</summary>
    public static void StarsReset(Gallery.Context c) =>
        WindowGallery.WithEconomy(c, StarsPanel.Build(c.Build), sheet =>
        {
            var heroes = sheet.Demo.Characters;
            heroes.UpgradeStars(Character.Hand);
            heroes.UpgradeStars(Character.Hand);
            heroes.UpgradeStars(Character.Panda);
            if (c.Canvas.Descendants(includeInactive: true).FirstOrDefault(e => e is StarsPanel) is StarsPanel panel)
                After(c, 0.6f, panel.AskResetStars);
        });
}
