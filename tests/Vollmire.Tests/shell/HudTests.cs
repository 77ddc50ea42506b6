/*
 * Exercises the main screen, its reward effects and a few small view helpers without a running
 * game. HudKit binds fakes and signals into a ShellKit container, builds the screen with HudLook
 * and injects it. Tests then change a fake, fire the matching signal or call a handler, and read
 * the screen's elements. Shell.Run moves animations, while the wall clock behind the boost
 * countdown moves only through RunWall.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Vollmire.Shell;
using Vollmire.Support;

namespace Vollmire.Tests.Shell;

/// <summary>
/// Setting a value notifies nobody; a test has to fire the matching signal before the screen shows
/// it.
/// </summary>
internal sealed class FakeCurrencies : IHudCurrencies
{
    public InfInt Gold { get; set; } = new(1500);
    public int Gasoline { get; set; } = 7;
}

/// <summary>
/// UpdateSummMultiplier only counts its calls and leaves the multiplier and end time as they were,
/// so a countdown that did not stop would show up as further recounts.
/// </summary>
internal sealed class FakeIncome : IIncomeMultiplierView
{
    public int SummMultiplier { get; set; } = 1;
    public DateTime SmallestDateTime { get; set; }
    public int Recounts;
    public string GetIcon(bool isSmall) => "multiplier_small_2";
    public void UpdateSummMultiplier() => Recounts++;
}

/// <summary>
/// Clears the flag when the fight is accepted, which lets a test see that the boss button reached
/// the wave director.
/// </summary>
internal sealed class FakeBossHold : IBossWaveHold
{
    public int WaveNumber { get; set; } = 1;
    public bool IsAfterBoss { get; set; }
    public void SetReadyToFightBoss() => IsAfterBoss = false;
}

/// <summary>The main screen on a canvas with manual time, with stand-ins for the profile, income and wave director.</summary>
internal sealed class HudKit
{
    public readonly ShellKit Shell;
    public readonly ManualClock Wall = new(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
    public readonly FakeCurrencies Currencies = new();
    public readonly FakeIncome Income = new();
    public readonly FakeBossHold Boss = new();
    public readonly HudParts Parts;
    /// <summary>
    /// Every AddBoxSignal lands here in order as rarity and count, so two grants of one box differ
    /// from one grant of two.
    /// </summary>
    public readonly List<(RarityType, int)> Boxes = new();
    public readonly NightManager Night;
    public MainUIController Hud => Parts.Hud;

    /// <summary>
    /// Bindings and signals are registered in the callback, before anything is resolved. The config
    /// has to be in place before InjectTree, and the tree is injected before it joins the canvas.
    /// </summary>
    public HudKit(GameConfig? config = null)
    {
        Shell = new ShellKit(c =>
        {
            c.BindInstance<IHudCurrencies>(Currencies);
            c.BindInstance<IIncomeMultiplierView>(Income);
            c.BindInstance<IBossWaveHold>(Boss);
            c.BindInstance(new GameClock(Wall));
            // The group sizes make waves 1 to 5, 6 to 10 and 11 to 20, which the expected "2/5"
            // and "2/10" rely on.
            c.BindInstance(new ZombieConfig { Waves = new[] { 5, 5, 10 } });
            c.BindInstance(new RandomStreams(3));
            c.BindInstance(SettingsWindowTests.Resources.Value);
            Vollmire.Tests.Core.TestTexts.BindEnglish(c);
            c.DeclareSignal<ProfileGoldChangedSignal>();
            c.DeclareSignal<ProfileGasolineChangedSignal>();
            c.DeclareSignal<MultiplierUpdatedSignal>();
            c.DeclareSignal<TimerStartedSignal>();
            c.BindInstance(new NightManager(c.DeclareSignal<NightActiveChangedSignal>()));
            c.DeclareSignal<AddBoxSignal>().Listen((r, n) => Boxes.Add((r, n)));
        }, new AWindow(), SettingsWindow.Build(new UIBuild(SettingsWindowTests.Resources.Value), new[] { "English" }));
        var c = Shell.Container;
        Night = c.Resolve<NightManager>();
        Parts = HudLook.Build(new UIBuild(SettingsWindowTests.Resources.Value), SettingsWindowTests.LoadSprites());
        Parts.Hud.IsMainCameraActive = () => true; // the battle camera is on
        // Only the effect and wave sections are taken over; a value set elsewhere in the passed
        // config has no effect on the screen.
        if (config is not null)
        {
            Shell.Config.fxSettings = config.fxSettings;
            Shell.Config.waveSettings = config.waveSettings;
        }
        c.InjectTree(Parts.Hud);
        Shell.Canvas.Add(Parts.Hud);
    }

    public T Signal<T>() where T : class => Shell.Container.Resolve<T>();
}

public class HudTests
{
    /// <summary>
    /// The first amount appears without a signal, so the screen reads the profile when it is set
    /// up. 1500 gives "1,5 K" and 2,345,678 gives "2,3 Mln", with a decimal comma and one digit
    /// after it.
    /// </summary>
    [Fact]
    public void Currency_signals_rewrite_the_counters_in_the_big_number_format()
    {
        var kit = new HudKit();
        Assert.Equal("1,5 K", kit.Hud._goldText.Text);
        kit.Currencies.Gold = new InfInt(2_345_678);
        kit.Signal<ProfileGoldChangedSignal>().Fire(kit.Currencies.Gold, false);
        Assert.Equal("2,3 Mln", kit.Hud._goldText.Text);
        kit.Currencies.Gasoline = 12;
        kit.Signal<ProfileGasolineChangedSignal>().Fire();
        Assert.Equal("12", kit.Hud._gasolineText.Text);
    }

    /// <summary>
    /// A multiplier of 1 means no boost: the badge is hidden and the gold text is white.
    /// </summary>
    [Fact]
    public void The_multiplier_badge_counts_down_each_second_and_recounts_when_time_is_up()
    {
        var kit = new HudKit();
        Assert.False(kit.Hud._multiplierText.ActiveSelf);
        Assert.Equal(UIColor.White, kit.Hud._goldText.Color);

        kit.Income.SummMultiplier = 3;
        kit.Income.SmallestDateTime = kit.Wall.UtcNow.AddSeconds(90);
        kit.Signal<MultiplierUpdatedSignal>().Fire();
        Assert.True(kit.Hud._multiplierText.ActiveSelf);
        Assert.Equal("x3", kit.Hud._multiplierText.Text);
        Assert.Equal("00:01:30", kit.Hud._multiplierTimer.Text);
        Assert.Equal(kit.Hud._incomeColor, kit.Hud._goldText.Color);
        RunWall(kit, 1f);
        Assert.Equal("00:01:29", kit.Hud._multiplierTimer.Text);
        // With the second already spent this makes 90.5 s, just past the 90 s boost, so exactly
        // one recount is due.
        RunWall(kit, 89.5f);
        Assert.Equal(1, kit.Income.Recounts);
        RunWall(kit, 3f);
        Assert.Equal(1, kit.Income.Recounts); // the countdown stopped

        kit.Income.SummMultiplier = 1;
        kit.Signal<MultiplierUpdatedSignal>().Fire();
        Assert.False(kit.Hud._multiplierIcon.ActiveSelf);
        Assert.Equal(UIColor.White, kit.Hud._goldText.Color);
    }

    /// <summary>
    /// Hours are not carried into days: 3 days and 4 hours are 3 × 24 + 4 = 76 hours, shown as
    /// "76:05:06".
    /// </summary>
    [Theory]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(24 * 3600 - 1, "23:59:59")]
    [InlineData(3 * 24 * 3600 + 4 * 3600 + 5 * 60 + 6, "76:05:06")]
    public void A_boost_of_hours_counts_down_in_hours_and_its_countdown_fits_its_box_left_of_the_wave_counter(int seconds, string text)
    {
        var kit = new HudKit();
        kit.Income.SummMultiplier = 10;
        kit.Income.SmallestDateTime = kit.Wall.UtcNow.AddSeconds(seconds);
        kit.Signal<MultiplierUpdatedSignal>().Fire();
        kit.Hud.OnWaveStarted(12);
        var timer = kit.Hud._multiplierTimer;
        Assert.Equal(text, timer.Text);
        var box = timer.WorldBounds;
        var wave = kit.Hud._waveCounter.WorldBounds;
        Assert.True(box.XMax <= wave.X, $"the countdown {box} runs into the wave counter {wave}");
        // Half a unit is allowed for rounding. The font size check that follows keeps the text
        // from fitting merely by shrinking below 40.
        Assert.True(timer.Layout.Width <= box.Width + 0.5f, $"'{text}' is {timer.Layout.Width} wide in a box of {box.Width}");
        Assert.True(timer.ResolvedFontSize >= 40, $"'{text}' shrank to {timer.ResolvedFontSize}");
        // the factor beside its icon, above the countdown
        Assert.True(kit.Hud._multiplierText.WorldBounds.XMax <= wave.X);
    }

    /// <summary>
    /// Moves the wall clock and the shell clock together in steps of 0.1 s and ticks the scheduler
    /// after each, so a timer due every second gets its turns. A part of a step is cut off: 0.25 s
    /// becomes two steps, or 0.2 s.
    /// </summary>
    private static void RunWall(HudKit kit, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 10); i++)
        {
            kit.Wall.Advance(0.1f);
            kit.Shell.Clock.Advance(0.1f);
            kit.Shell.Scheduler.Tick();
        }
    }

    /// <summary>
    /// Wave 12 is the second of the third group, 12 − 10 = 2 of 10, and wave 7 the second of the
    /// second group, 7 − 5 = 2 of 5. OnWaveStarted reads IsAfterBoss, so the flag is set before the
    /// call.
    /// </summary>
    [Fact]
    public void A_wave_start_shows_its_place_in_the_group_and_a_lost_boss_wave_shows_the_boss_button_until_pressed()
    {
        var kit = new HudKit();
        // before any wave of the run, the first frame shows the wave the director holds
        kit.Boss.WaveNumber = 12;
        kit.Shell.Run(0.05f);
        Assert.Equal("2/10", kit.Hud._waveNumberText.Text);
        kit.Hud.OnWaveStarted(7);
        Assert.Equal("2/5", kit.Hud._waveNumberText.Text);
        Assert.True(kit.Hud._waveCounter.ActiveSelf);
        Assert.False(kit.Hud._bossButton.ActiveSelf);

        kit.Boss.IsAfterBoss = true;
        kit.Hud.OnWaveStarted(10);
        Assert.False(kit.Hud._waveCounter.ActiveSelf);
        Assert.True(kit.Hud._bossButton.ActiveSelf);
        kit.Hud.OnFightBoss();
        Assert.False(kit.Boss.IsAfterBoss);
        Assert.True(kit.Hud._waveCounter.ActiveSelf);
        Assert.False(kit.Hud._bossButton.ActiveSelf);
    }

    /// <summary>
    /// Closing a window brings the buttons back in any case, but the cards only if the battle
    /// camera is on. The 0.6 s runs give the return time to finish.
    /// </summary>
    [Fact]
    public void An_open_window_hides_cards_and_buttons_and_closing_brings_them_back_but_cards_only_with_the_main_camera()
    {
        var kit = new HudKit();
        kit.Shell.Manager.ShowWindow<AWindow>();
        Assert.False(kit.Hud._charactersInfoContainer.ActiveSelf);
        Assert.False(kit.Hud._tankButton.ActiveSelf);
        bool mainCamera = false;
        // The lambda captures the variable, so setting it to true later changes what the screen
        // sees without a new delegate.
        kit.Hud.IsMainCameraActive = () => mainCamera;
        kit.Shell.Manager.HideWindow<AWindow>();
        kit.Shell.Run(0.6f);
        Assert.True(kit.Hud._tankButton.ActiveSelf);
        Assert.False(kit.Hud._charactersInfoContainer.ActiveSelf);

        mainCamera = true;
        // The camera is on from here, so only the night can keep the cards hidden.
        kit.Night.IsNightActive = true;
        kit.Shell.Manager.ShowWindow<AWindow>();
        kit.Shell.Manager.HideWindow<AWindow>();
        kit.Shell.Run(0.6f);
        Assert.False(kit.Hud._charactersInfoContainer.ActiveSelf); // at night a closing window changes nothing
    }

    /// <summary>
    /// A blocked button answers with the tooltip in place of its window, and the tooltip is gone
    /// again within 2.5 s. The settings button then shows that an unblocked path still opens one.
    /// </summary>
    [Fact]
    public void A_locked_button_shows_its_tooltip_and_opens_nothing()
    {
        var kit = new HudKit();
        kit.Hud._upgradesButton.IsBlocked = true;
        kit.Hud.OnUpgradesButtonClick(kit.Hud._upgradesButton);
        Assert.True(kit.Hud._tooltip.ActiveSelf);
        Assert.Equal("Upgrades unlock after a few waves", kit.Hud._tooltipText.Text);
        Assert.False(kit.Shell.Manager.IsAnyWindowOpened());
        kit.Shell.Run(2.5f);
        Assert.False(kit.Hud._tooltip.ActiveSelf);

        kit.Hud.OnSettingsButton(false);
        Assert.True(kit.Shell.Manager.IsWindowOpened<SettingsWindow>());
    }

    [Fact]
    public void Cards_show_cooldown_and_damage_and_a_damage_only_refresh_keeps_the_bar()
    {
        var kit = new HudKit();
        var panda = kit.Hud.CharInfosList.Single(c => c.Character == Character.Panda);
        kit.Hud.UpdateCharacterInfo(Character.Panda, 0.25f, 2f, new InfInt(1500), DamageType.Fire, null);
        Assert.True(panda.ActiveSelf);
        Assert.Equal(0.25f, panda.Cooldown);
        Assert.Equal("1,5 K", panda.DamageText);
        // Zero damage of type None moves the bar but keeps the last damage text, so "1,5 K" stays.
        kit.Hud.UpdateCharacterInfo(Character.Panda, 0.75f, 2f, InfInt.Zero, DamageType.None, null);
        Assert.Equal(0.75f, panda.Cooldown);
        Assert.Equal("1,5 K", panda.DamageText);
        // This overload carries no cooldown, so the bar has to stay at 0.75.
        kit.Hud.UpdateCharacterInfo(Character.Panda, InfInt.Zero, DamageType.Fire);
        Assert.Equal(0.75f, panda.Cooldown);
        kit.Hud.UpdateCharacterInfo(Character.Panda, 0.5f, 0.3f, new InfInt(10), DamageType.Fire, null);
        Assert.True(panda.FastBarShown);

        kit.Hud.UpdateCharacterInfo(Character.Tankist, 0.5f, 2f, new InfInt(10), DamageType.Basic, null);
        // With the battle camera off, an update must not make a hidden card appear.
        kit.Hud.IsMainCameraActive = () => false;
        var kitty = kit.Hud.CharInfosList.Single(c => c.Character == Character.Kitty);
        kit.Hud.UpdateCharacterInfo(Character.Kitty, 0.5f, 2f, new InfInt(10), DamageType.Basic, null);
        Assert.False(kitty.ActiveSelf);

        kit.Hud.ResetOnNight();
        Assert.False(panda.ActiveSelf);
        Assert.False(panda.FastBarShown);
    }

    /// <summary>
    /// The main dot sums up the entries while the menu is closed. Opening it hands over to the
    /// entries' own dots, where only the second flag is true and so only daily quests lights up.
    /// </summary>
    [Fact]
    public void The_drop_down_dot_shows_what_is_to_collect_and_any_window_closes_the_menu()
    {
        var kit = new HudKit();
        var drop = kit.Parts.DropDown;
        drop._completed = () => (false, true, false);
        drop.CheckNotify();
        Assert.True(drop._mainNotify.ActiveSelf);
        drop.OnClick();
        Assert.True(drop.IsOpen);
        Assert.False(drop._mainNotify.ActiveSelf);
        Assert.True(drop._dailyQuestsNotify.ActiveSelf);
        Assert.False(drop._achievementsNotify.ActiveSelf);
        Assert.Equal(180f, drop._arrow.Rotation);
        kit.Shell.Manager.ShowWindow<AWindow>();
        Assert.False(drop.IsOpen);
        Assert.False(drop._buttonsContiner.ActiveSelf);
    }
}

public class FXManagerTests
{
    /// <summary>
    /// The middle point lies at the given fraction of the way and is pushed along the unit
    /// direction turned a quarter counter-clockwise. From 0 to (10, 0, 0) at 0.5 that is (5, 0, 0)
    /// plus 2 × (0, 1, 0). Going up, the sideways direction is (−1, 0, 0), so an offset of −1 turns
    /// (0, 1, 0) into (1, 1, 0).
    /// </summary>
    [Fact]
    public void The_curve_bends_its_middle_point_sideways()
    {
        var curve = FXManager.CreateCurve(Vector3.Zero, new Vector3(10, 0, 0), 0.5f, 2f);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(5, 2, 0), new Vector3(10, 0, 0) }, curve);
        var up = FXManager.CreateCurve(Vector3.Zero, new Vector3(0, 4, 0), 0.25f, -1f);
        Assert.Equal(new Vector3(1, 1, 0), up[1]);
    }

    /// <summary>
    /// Probabilities are percentages, so 0 and 100 take chance out of a test. The first boss wave
    /// is 10, which the double box case depends on.
    /// </summary>
    private static GameConfig BoxConfig(float zombie, float boss)
    {
        var config = new GameConfig();
        config.fxSettings.zombieBoxProbability = zombie;
        config.fxSettings.bossBoxProbability = boss;
        config.fxSettings.zombieBoxRarity = RarityType.Common;
        config.fxSettings.bossBoxRarity = RarityType.Rare;
        config.waveSettings.firstBossWaveNumber = 10;
        return config;
    }

    /// <summary>
    /// The coin is still out at 0.3 s and back in the pool at 0.62 s, just after its 0.6 s flight.
    /// The counter's bounce starts on landing and is over by 1.07 s.
    /// </summary>
    [Fact]
    public void A_coin_flies_to_the_gold_counter_in_0_6_s_along_its_curve_and_bounces_the_counter()
    {
        var kit = new HudKit(BoxConfig(0, 0));
        var fx = kit.Parts.Effects;
        int free = fx.Pool.FreeCoins;
        fx.PlayGoldCoinFX(new Vector3(1, 0, 2), isBoss: false);
        Assert.Equal(free - 1, fx.Pool.FreeCoins);
        kit.Shell.Run(0.3f);
        Assert.Equal(free - 1, fx.Pool.FreeCoins);
        kit.Shell.Run(0.32f);
        Assert.Equal(free, fx.Pool.FreeCoins);
        kit.Shell.Run(0.05f);
        Assert.NotEqual(Vector3.One, kit.Hud._goldText.LocalScale); // the bounce runs
        kit.Shell.Run(0.4f);
        Assert.Equal(Vector3.One, kit.Hud._goldText.LocalScale);
        Assert.Empty(kit.Boxes);
    }

    /// <summary>
    /// The first round is not counted, since first use may allocate for compiled code and growing
    /// buffers. The byte count is taken before the asserts, whose own allocations would otherwise
    /// spoil it.
    /// </summary>
    [Fact]
    public void Coins_flown_again_from_the_pool_allocate_nothing_from_launch_to_landing()
    {
        var kit = new HudKit(BoxConfig(0, 0));
        var fx = kit.Parts.Effects;
        int free = fx.Pool.FreeCoins;
        long bytes = 0;
        for (var round = 0; round < 3; round++)
        {
            // the launches, the flights (their curves sampled, each frame's step) and the landings (the coin back, the bounce)
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < free; i++) fx.PlayGoldCoinFX(new Vector3(i, 0, 2), isBoss: false);
            var flying = free - fx.Pool.FreeCoins;
            kit.Shell.Run(0.75f);
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(free, flying);
            Assert.Equal(free, fx.Pool.FreeCoins);
        }
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Both box chances are 100, so only the night can explain an empty list. The 1.2 s run is
    /// longer than a box needs to land.
    /// </summary>
    [Fact]
    public void At_night_no_coin_flies_and_no_box_drops()
    {
        var kit = new HudKit(BoxConfig(100, 100));
        kit.Night.IsNightActive = true;
        int free = kit.Parts.Effects.Pool.FreeCoins;
        kit.Parts.Effects.PlayGoldCoinFX(Vector3.Zero, isBoss: true);
        kit.Shell.Run(1.2f);
        Assert.Equal(free, kit.Parts.Effects.Pool.FreeCoins);
        Assert.Empty(kit.Boxes);
    }

    /// <summary>
    /// The box lands between 0.9 s and 1.05 s, and nothing is granted before that. Wave 10 equals
    /// the configured first boss wave and gives two separate grants of one box; wave 11 gives one.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]
    [InlineData(11, 1)]
    public void A_sure_boss_box_is_granted_when_it_lands_and_twice_on_the_first_boss_wave(int wave, int boxes)
    {
        var kit = new HudKit(BoxConfig(0, 100));
        kit.Parts.Effects.WaveNumber = () => wave;
        kit.Parts.Effects.PlayGoldCoinFX(Vector3.Zero, isBoss: true);
        kit.Shell.Run(0.9f);
        Assert.Empty(kit.Boxes);
        kit.Shell.Run(0.15f);
        Assert.Equal(Enumerable.Repeat((RarityType.Rare, 1), boxes), kit.Boxes);
    }

    [Fact]
    public void A_box_still_flying_when_the_game_quits_is_granted_once()
    {
        var kit = new HudKit();
        kit.Parts.Effects.PlayBoxFX(Vector3.Zero, RarityType.UnCommon);
        kit.Shell.Run(0.5f);
        Assert.Equal(1, kit.Parts.Effects.BoxesInFlight);
        // Grants the box at once. The following second covers its normal landing time, and Destroy
        // is a second chance to grant it again; neither may add another.
        kit.Parts.Effects.GrantBoxesInFlight();
        kit.Shell.Run(1f);
        Assert.Equal(new[] { (RarityType.UnCommon, 1) }, kit.Boxes);
        kit.Parts.Hud.Destroy();
        Assert.Single(kit.Boxes);
    }
}

public class SmallViewTests
{
    /// <summary>
    /// Points run from the end back to the start. A length of 3.5 gives three points: the end at
    /// 3.5, one step before it at 2.5, and then the start, which takes up the remainder.
    /// </summary>
    [Fact]
    public void An_arc_three_and_a_half_segments_long_has_the_end_one_step_before_it_and_the_start()
    {
        var arc = new LightningArcPoints();
        arc.Build(Vector3.Zero, new Vector3(3.5f, 0, 0));
        Assert.Equal(new[] { new Vector3(3.5f, 0, 0), new Vector3(2.5f, 0, 0), Vector3.Zero }, arc.m_LinePositions);
        // Jitter writes to a separate array and leaves both ends fixed so the arc stays attached.
        // The seed makes the middle point's shift repeatable, and the shift is at most 1 apart
        // from float rounding.
        arc.Jitter(new Xoshiro256(5));
        Assert.Equal(arc.m_LinePositions[0], arc.m_NoiseLinePositions[0]);
        Assert.Equal(arc.m_LinePositions[2], arc.m_NoiseLinePositions[2]);
        Assert.NotEqual(arc.m_LinePositions[1], arc.m_NoiseLinePositions[1]);
        Assert.True(Vector3.Distance(arc.m_LinePositions[1], arc.m_NoiseLinePositions[1]) <= 1.0001f);
    }

    /// <summary>
    /// A segment length of 0 becomes 0.01, so 0.05 divides into 5 segments. At the default length,
    /// ends 0.5 apart give an empty arc, which Jitter must accept without throwing.
    /// </summary>
    [Fact]
    public void A_zero_segment_length_is_raised_and_ends_closer_than_a_segment_give_no_points()
    {
        var arc = new LightningArcPoints { m_DistancePerSegment = 0 };
        arc.Build(Vector3.Zero, new Vector3(0.05f, 0, 0));
        Assert.Equal(0.01f, arc.m_DistancePerSegment);
        Assert.Equal(5, arc.m_NumSegments);
        var empty = new LightningArcPoints();
        empty.Build(Vector3.Zero, new Vector3(0.5f, 0, 0));
        Assert.Empty(empty.m_LinePositions);
        empty.Jitter(new Xoshiro256(1));
    }

    /// <summary>
    /// At 30 points per second, 0.1 s removes 3 of 10 and leaves 7. The next 0.3 s would remove 9,
    /// so the count stops at 0 and DecayStep returns false to say that nothing is left.
    /// </summary>
    [Fact]
    public void A_decay_shortens_the_arc_until_nothing_is_left()
    {
        var arc = new LightningArcPoints { m_DecaySpeed = 30 };
        arc.Build(Vector3.Zero, new Vector3(10, 0, 0));
        arc.StartDecay();
        Assert.True(arc.DecayStep(0.1f));
        Assert.Equal(7, arc.VisibleCount);
        Assert.False(arc.DecayStep(0.3f));
        Assert.Equal(0, arc.VisibleCount);
    }

    /// <summary>
    /// The view direction also points downwards, so a billboard free on every axis would tilt. With
    /// only y enabled, the x and z angles must be zero to three decimals while the turn about the
    /// vertical remains.
    /// </summary>
    [Fact]
    public void A_billboard_with_only_the_y_axis_turns_about_the_vertical_only()
    {
        var forward = Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.5f));
        var q = Billboard.Facing(forward, Vector3.UnitY, x: false, y: true, z: false);
        var euler = Engine.Scenes.Transform.ToEuler(q);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Assert.NotEqual(0f, euler.Y, 3);
    }
}
