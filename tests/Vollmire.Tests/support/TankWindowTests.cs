/*
 * Checks what the tank window draws for a given offer and how its buy button reacts. The offer is
 * a stub that keeps one stage and one answer to Buy, so whatever the window shows follows from the
 * values handed to ShowWindow. Time moves through kit.Run, and clicks are made by calling the
 * handlers directly.
 */
using Vollmire.Core;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Shell;

namespace Vollmire.Tests.Support;

/// <summary>The tank window over a run that stands still, on a window kit with manual time.</summary>
public class TankWindowTests
{
    /// <summary>
    /// Answers with fixed values and counts calls. Buy does not move the stage, and it counts
    /// refused attempts as well.
    /// </summary>
    private sealed class Run(TankistUpgrade stage, bool canPay) : ITankOffer
    {
        public int Buys, Fuel, Closes;
        public TankistUpgrade Stage => stage;
        public bool IsRunning => stage != TankistUpgrade.Activate;
        public string TimeLeftText => "01:02:03";
        public int Price => 80;
        public ResourceType PriceType => ResourceType.Gasoline;
        /// <summary>
        /// Keeps the ad button disabled, which the first test checks.
        /// </summary>
        public bool CanWatch => false;
        public int FuelPackGasoline => 80;
        public string FuelPackPrice => "$0.99";
        public bool Buy() { Buys++; return canPay; }
        public void Watch() { }
        public void BuyFuel() => Fuel++;
        public void Closed() => Closes++;
        /// <summary>
        /// Subscribing does nothing and the event is not raised, so a window that closes after a
        /// purchase does so on the result of Buy.
        /// </summary>
        public event Action? Started { add { } remove { } }
    }

    private static UIBuild Build => new(SettingsWindowTests.Resources.Value);

    /// <summary>
    /// Registers the ad-loaded signal in the kit's container, passed to each ShellKit together with
    /// the windows.
    /// </summary>
    private static void Signals(Vollmire.Engine.DI.DiContainer c) => c.DeclareSignal<Vollmire.Services.RewardedAdLoadSuccessSignal>();

    /// <summary>
    /// Covers the start, the middle and the end of the chain. AOE is the third of five steps after
    /// Activate, hence 3 / 5 = 0.6; at None the bar is full and the buttons are gone.
    /// </summary>
    [Theory]
    [InlineData(TankistUpgrade.Activate, 0f, true)]
    [InlineData(TankistUpgrade.AOE, 0.6f, true)]
    [InlineData(TankistUpgrade.None, 1f, false)]
    public void The_window_shows_the_stage_its_progress_and_the_buttons_below_the_last(TankistUpgrade stage, float fill, bool buttons)
    {
        var kit = new ShellKit(Signals, TankWindow.Build(Build));
        var w = kit.Window<TankWindow>();
        kit.Manager.ShowWindow<TankWindow>(new Run(stage, true));
        kit.Run(0.5f);
        Assert.Equal(fill, w._progressFill.FillAmount, 0.001f);
        Assert.Equal(buttons, w._buttons.ActiveSelf);
        Assert.Equal(stage != TankistUpgrade.Activate, w._timerText.ActiveSelf);
        // The stage's enum number is its icon's index, so the order of the icons must match the
        // enum. The current icon stands at full size and the others at 0.85.
        for (var i = 0; i < w._stageIcons.Count; i++)
            Assert.Equal(i == (int)stage ? 1f : 0.85f, w._stageIcons[i].LocalScale.X, 0.001f);
        Assert.Equal("80", w._priceText.Text);
        Assert.False(w._adButton.Interactable);
    }

    /// <summary>
    /// Tries both answers of Buy: a refusal opens the dialogue and keeps the window, a success
    /// hides it.
    /// </summary>
    [Fact]
    public void Short_of_fuel_the_price_button_offers_the_fuel_pack_and_paid_it_hides_the_window()
    {
        var poor = new Run(TankistUpgrade.Activate, false);
        var kit = new ShellKit(Signals, TankWindow.Build(Build), DialogueWindow.Build(Build));
        var w = kit.Window<TankWindow>();
        kit.Manager.ShowWindow<TankWindow>(poor);
        kit.Run(0.5f);
        w.OnBuyClicked();
        kit.Run(0.5f);
        var dialogue = kit.Window<DialogueWindow>();
        Assert.True(dialogue.ActiveSelf);
        Assert.True(w.ActiveSelf); // the dialogue opens over the window
        Assert.Contains("80", dialogue._descriptionText.Text);
        Assert.Contains("$0.99", dialogue._descriptionText.Text);
        // The text must hold a real line break and not the two characters backslash and n.
        Assert.Contains("\n", dialogue._descriptionText.Text);
        Assert.DoesNotContain("\\n", dialogue._descriptionText.Text);
        // Confirming the dialogue is what calls BuyFuel; opening it buys nothing yet.
        dialogue._okButton.OnClick.Invoke();
        Assert.Equal(1, poor.Fuel);

        // Closed first so that the next ShowWindow opens it afresh with the offer that can pay.
        w.Hide();
        kit.Run(0.5f);
        var rich = new Run(TankistUpgrade.DoubleSpeed, true);
        kit.Manager.ShowWindow<TankWindow>(rich);
        kit.Run(0.5f);
        w.OnBuyClicked();
        kit.Run(0.5f);
        Assert.Equal(1, rich.Buys);
        Assert.False(w.ActiveSelf);
    }
}
