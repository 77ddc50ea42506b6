/*
 * Tests what hangs over a zombie, its health bar and its damage numbers, and the clip player index
 * chosen for its type. ZombieInfo remembers the last health it was given, and each UpdateHpInfo
 * call compares the new health with it: a loss takes a label from a pool and shows it, while a
 * gain shows nothing. The first call therefore just sets the starting health. Canvas ticks make
 * the numbers rise, fade and return to the pool.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.UI;
using Xunit;

namespace Vollmire.Tests.Battle.Zombies;

public class ZombieInfoTests
{
    /// <summary>
    /// In these rows a boss's index is the common one plus 5: Acid goes from 0 to 5 and Fire from 4
    /// to 9. Unknown stays at 0 either way.
    /// </summary>
    [Theory]
    [InlineData(ZombieType.Acid, false, 0)]
    [InlineData(ZombieType.Fire, false, 4)]
    [InlineData(ZombieType.Basic, false, 2)]
    [InlineData(ZombieType.Acid, true, 5)]
    [InlineData(ZombieType.Electro, true, 8)]
    [InlineData(ZombieType.Fire, true, 9)]
    [InlineData(ZombieType.Unknown, false, 0)]
    [InlineData(ZombieType.Unknown, true, 0)]
    public void ClipPlayerByTypeAndBoss(ZombieType type, bool boss, int index) =>
        Assert.Equal(index, ZombieLooks.PlayerIndex(type, boss));

    /// <summary>
    /// Builds an info on a 540 x 960 canvas with its own label factory, so these tests share no
    /// numbers with each other.
    /// </summary>
    private static (ZombieInfo Info, UICanvas Canvas) Make(bool bar = false)
    {
        var canvas = new UICanvas("Test");
        canvas.SetScreenSize(540, 960);
        var hpBar = new UIElement("Bar");
        var fill = hpBar.Add(new Image("Fill"));
        var info = canvas.Add(new ZombieInfo(hpBar, fill, () => new Label("Number"), Vollmire.Tests.Core.TestTexts.English));
        info.Init(bar, true);
        return (info, canvas);
    }

    private static string[] Shown(ZombieInfo info) => info.Numbers.Where(n => n.IsActive).Select(n => n.Text).ToArray();

    [Fact]
    public void LossesShowAsNumbersAtLeastOneAndHealingShowsNone()
    {
        var (info, _) = Make();
        var max = new InfInt(100);
        info.UpdateHpInfo(max, max);
        Assert.Empty(Shown(info));
        var hp = new InfInt(996);
        // Divide changes hp itself, which is how the test gets the fraction 99.6.
        hp.Divide(10); // 99.6: a loss of 0.4 shows as 1
        info.UpdateHpInfo(hp, max);
        Assert.Equal(new[] { "1" }, Shown(info));
        // Health rises from 99.6 to 2000. It is below the new maximum of 5000, yet no number
        // appears, because the comparison is with the last health and not with the maximum.
        info.UpdateHpInfo(new InfInt(2000), new InfInt(5000)); // a refill to a new maximum after a level
        info.UpdateHpInfo(new InfInt(5000), new InfInt(5000)); // full again: no number
        // The first check finds exactly one "1", and the second that no other number is shown
        // beside it.
        Assert.Single(Shown(info), "1");
        Assert.Single(Shown(info));
    }

    [Fact]
    public void ABoostedHitsNumberTakesTheBoostedColourAndTheNextOneItsOwn()
    {
        var (info, _) = Make();
        var max = new InfInt(100);
        info.UpdateHpInfo(max, max);
        // The flag is set once and used up by the next number, so the hit after it shows the plain
        // colour.
        info.Boosted = true;
        info.UpdateHpInfo(new InfInt(90), max);
        info.UpdateHpInfo(new InfInt(80), max);
        var shown = info.Numbers.Where(n => n.IsActive).ToList();
        Assert.Equal(new[] { true, false }, shown.Select(n => n.IsBoosted));
    }

    [Fact]
    public void NegativeHealthFillsTheBarToZeroAndIsRememberedAsZero()
    {
        var (info, _) = Make(bar: true);
        Assert.True(info.HpBarShown);
        info.UpdateHpInfo(new InfInt(1500), new InfInt(1500));
        info.UpdateHpInfo(new InfInt(-300), new InfInt(1500));
        Assert.Equal(0f, info.HpFill);
        // The number is the loss down to zero, 1500, and not the full 1800 to -300. The next
        // update at 0 is then no change and adds nothing.
        Assert.Contains("1,5 K", Shown(info));
        info.UpdateHpInfo(new InfInt(0), new InfInt(1500));
        Assert.Single(Shown(info));
    }

    [Fact]
    public void NumbersRiseFadeAndGoBackToThePoolThatEveryZombieShares()
    {
        var canvas = new UICanvas("Test");
        canvas.SetScreenSize(540, 960);
        // Counts the labels the factory makes, which tells a reused label from a new one.
        var made = 0;
        var pool = new DamageNumberPool(() => { made++; return new Label("Number"); });
        ZombieInfo Info()
        {
            var bar = new UIElement("Bar");
            var info = canvas.Add(new ZombieInfo(bar, bar.Add(new Image("Fill")), pool, Vollmire.Tests.Core.TestTexts.English));
            info.Init(false, true);
            return info;
        }
        var (first, second) = (Info(), Info());
        var max = new InfInt(1000);
        first.UpdateHpInfo(max, max);
        // Five losses of 10 with no tick between them, so five numbers show at once.
        for (int i = 1; i <= 5; i++) first.UpdateHpInfo(new InfInt(1000 - 10 * i), max);
        Assert.Equal(5, first.Numbers.Count(n => n.IsActive));
        canvas.Tick(0.5f);
        // Halfway through its second a number has already risen the full height, while its alpha
        // is down to a half.
        Assert.All(first.Numbers, n => Assert.Equal(ZombieInfo.NumberRise, n.Offset.Y, 1));
        Assert.All(first.Numbers, n => Assert.Equal(0.5f, n.Alpha, 2));
        canvas.Tick(0.51f);
        Assert.Empty(first.Numbers);
        Assert.Equal((5, 5), (made, pool.Free));
        // a faded number leaves the info: numbers passing from zombie to zombie pile up under none of them
        Assert.DoesNotContain(first.Children, c => c is Label);

        // another zombie's hits show the same labels, moved over to it, before a new one is made
        second.UpdateHpInfo(max, max);
        for (int i = 1; i <= 6; i++) second.UpdateHpInfo(new InfInt(1000 - 10 * i), max);
        // The second zombie's six hits use the five free labels and make one more, so six are made
        // and none is free.
        Assert.Equal((6, 0), (made, pool.Free));
        Assert.Equal(6, second.Children.OfType<Label>().Count(l => l.ActiveSelf));
        Assert.DoesNotContain(first.Children, c => c is Label { ActiveSelf: true });

        // a body taken by the next zombie gives back what the last one left showing
        second.Init(false, true);
        Assert.Empty(second.Numbers);
        Assert.Equal(6, pool.Free);
        Assert.DoesNotContain(second.Children, c => c is Label);
    }

    [Fact]
    public void NumbersOffShowNothing()
    {
        var (info, _) = Make();
        info.ActivateHPAnimation(false);
        info.UpdateHpInfo(new InfInt(10), new InfInt(10));
        info.UpdateHpInfo(new InfInt(5), new InfInt(10));
        Assert.Empty(Shown(info));
        // The bar still follows health when numbers are off: 5 of 10 fills half.
        Assert.Equal(0.5f, info.HpFill);
    }
}
