using Vollmire.Core;
using Vollmire.Engine.Time;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Support;

public class BoosterTests
{
    private static readonly TypeObject Heroes = new("Heroes");
    private static readonly TypeObject Hand = new("Hand");

    [Fact]
    public void Active_boosters_multiply_the_damage_of_their_type_only()
    {
        var tap = new Booster(new TagObject("Tap_Tag", 1), Hand, 5, 60);
        var strong = new Booster(new TagObject("Tap_Strong_Tag", 2), Hand, 10, 60);
        var auto = new Booster(new TagObject("Autotap_Tag", 3), Heroes, 3, 60);
        var panel = new BoosterManagerBehaviour(boosters: new IBooster[] { tap, strong, auto });
        var damage = new InfInt(7);

        Assert.Equal(damage, panel.BoostDamage(Hand, damage));
        tap.Activate();
        strong.Activate();
        Assert.Equal(new InfInt(7 * 15), panel.BoostDamage(Hand, damage));
        Assert.Equal(damage, panel.BoostDamage(Heroes, damage));
        Assert.True(panel.IsBoostersActive(Hand));
        Assert.False(panel.IsBoostersActive(auto.Tag));
    }

    [Fact]
    public void An_activated_booster_ends_after_its_time_and_a_second_activation_starts_it_afresh()
    {
        var clock = new FrameClock();
        var scheduler = new MainThreadScheduler(clock);
        var booster = new Booster(new TagObject("Autotap_Tag", 3), Heroes, 5, cooldown: 10, scheduler: scheduler);
        void Run(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 10); i++)
            {
                clock.Advance(0.1f);
                scheduler.Tick();
            }
        }

        booster.Activate();
        Run(8);
        booster.Activate();
        Run(5);
        Assert.True(booster.IsActive);
        Run(6);
        Assert.False(booster.IsActive);
        Assert.Equal(1, booster.Multiplier);
    }
}
