/*
 * Steps the night window and its splash through their animations and checks them at chosen
 * moments. Each test builds a ShellKit around the window, shows it with its argument and moves
 * time on with kit.Run, whose seconds add up from one call to the next. The splash reports back
 * through INightSplashSteps, which is bound to a counting stub.
 */
using Vollmire.Core;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Shell;

namespace Vollmire.Tests.Support;

/// <summary>The night window's coins and bar, and the splash's moments, on a window kit with manual time.</summary>
public class NightWindowTests
{
    /// <summary>
    /// The 0.62 is the fill at which the bar has to stop. The medal text expected below, 2, is not
    /// among these values, so the window works it out itself.
    /// </summary>
    private static readonly NightWindow.Sample Uncommon = new(new InfInt(125000), RarityType.UnCommon, 0.62f, 50, TimeSpan.Zero, true);

    /// <summary>
    /// Counts the calls, so a callback raised twice is noticed as well as a missing one.
    /// </summary>
    private sealed class Steps : INightSplashSteps
    {
        public int Shown, Hidden;
        public void OnSplashShown() => Shown++;
        public void OnSplashHidden() => Hidden++;
    }

    private static UIBuild Build => new(SettingsWindowTests.Resources.Value);

    /// <summary>
    /// The coins have to start between 1.4 and 1.7 seconds, all twelve together, and be gone by
    /// 4.7, when the bar, medals and box icon have settled.
    /// </summary>
    [Fact]
    public void The_coins_fly_after_a_wait_then_the_bar_fills_to_the_days_rarity()
    {
        var kit = new ShellKit(NightWindow.Build(Build));
        var w = kit.Window<NightWindow>();
        kit.Manager.ShowWindow<NightWindow>(Uncommon);
        kit.Run(1.4f);
        Assert.DoesNotContain(w._coins, c => c.ActiveSelf);
        Assert.Equal(0f, w._bar.FillAmount);
        Assert.Equal("0", w._medalsText.Text);

        kit.Run(0.3f);
        Assert.Equal(12, w._coins.Count(c => c.ActiveSelf));
        kit.Run(3f);
        Assert.DoesNotContain(w._coins, c => c.ActiveSelf);
        Assert.Equal(0.62f, w._bar.FillAmount, 0.001f);
        Assert.Equal("2", w._medalsText.Text);
        Assert.Equal(1f, w._boxIcon.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_window_closed_before_its_coins_fly_runs_none_and_starts_over_when_reopened()
    {
        var kit = new ShellKit(NightWindow.Build(Build));
        var w = kit.Window<NightWindow>();
        kit.Manager.ShowWindow<NightWindow>(Uncommon);
        kit.Run(1f);
        w.Hide();
        // Takes the time to 3 seconds after the first showing, past the moment the coins would
        // have flown had the wait survived the hide.
        kit.Run(2f);
        Assert.DoesNotContain(w._coins, c => c.ActiveSelf);
        Assert.Equal(0f, w._bar.FillAmount);

        kit.Manager.ShowWindow<NightWindow>(Uncommon);
        kit.Run(1f);
        Assert.DoesNotContain(w._coins, c => c.ActiveSelf); // the first showing's wait is gone with it
        // Five seconds into the second showing the full animation has run, so the early close left
        // nothing blocked.
        kit.Run(4f);
        Assert.Equal(0.62f, w._bar.FillAmount, 0.001f);
    }

    [Fact]
    public void The_splash_resets_then_turns_its_moon_plays_its_sound_once_and_hides()
    {
        var steps = new Steps();
        var kit = new ShellKit(c => c.BindInstance<INightSplashSteps>(steps), NightSplash.Build(Build));
        var splash = kit.Window<NightSplash>();
        // The argument is the number that the medal label must show at the end.
        kit.Manager.ShowWindow<NightSplash>(2);
        kit.Run(1f);
        Assert.Equal(1, steps.Shown);
        Assert.Equal(0f, splash._otherText.LocalScale.X);
        Assert.Equal(0, kit.Sounds.NightSounds);

        // Time already stands at 1 second, so this stops 1.5 seconds after MedalTextAt, leaving
        // the moon and both texts time to finish.
        kit.Run(NightSplash.MedalTextAt + 0.5f);
        Assert.Equal(1, kit.Sounds.NightSounds);
        Assert.Equal(NightSplash.MoonStart + NightSplash.MoonTurn, splash._moon.Rotation, 0.01f);
        Assert.Equal(1f, splash._otherText.LocalScale.X, 0.01f);
        Assert.Equal(1f, splash._medalText.LocalScale.X, 0.01f);
        Assert.Equal("2", splash._medalsLabel.Text);

        // The splash hides by itself here. Checking the sound count again proves that it was not
        // replayed on the way out.
        kit.Run(4f);
        Assert.Equal(1, steps.Hidden);
        Assert.Equal(1, kit.Sounds.NightSounds);
        Assert.False(splash.ActiveSelf);
    }
}
