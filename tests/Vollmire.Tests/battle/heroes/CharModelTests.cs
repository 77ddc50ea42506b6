/*
 * Checks the numbers a single hero model works out: damage, damage per second, cooldown, prices,
 * milestones, what a night resets and how a saved record is read back. Most tests call Hired,
 * which builds a world around one adjusted row and returns a model that is already bought. They
 * then drive that model through upgrades, the world's clock or edited JSON. Expected values follow
 * from the small numbers given to Hired, so changing a default there shifts results in many tests.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Support;

namespace Vollmire.Tests.Battle.Heroes;

public class CharModelTests
{
    /// <summary>
    /// Replaces the row of c with one built from the arguments and leaves the other rows as they
    /// are. The row has two weapons: index 0 takes weaponBonus, index 1 has a fixed bonus of 2. The
    /// model comes back hired at level 1, so n calls of Upgrade bring it to level n + 1.
    /// </summary>
    private static (HeroWorld World, CharModel Model) Hired(Character c = Character.Panda, float cooldown = 1, string damage = "10",
        bool hardCurrency = false, UpgradesConfig? upgrades = null, int weaponBonus = 1)
    {
        var rows = HeroWorld.DefaultRows().Where(r => r.character != c).Append(
            HeroWorld.Row(c, damage, cooldown, hardCurrency, HeroWorld.Weapon(c + "Gun", bonus: weaponBonus), HeroWorld.Weapon(c + "Big", bonus: 2)));
        var world = new HeroWorld(rows: rows, upgrades: upgrades);
        // The tankist's damage is computed from the pets' damage, which is pinned to 300 here so
        // that no pets need hiring.
        var model = c == Character.Tankist ? new TankistModel(world.Models, _ => new InfInt(300)) : new CharModel(world.Models);
        model.Init(c);
        model.OnBuyCharacter(null, null);
        return (world, model);
    }

    [Fact]
    public void Damage_multiplies_base_level_weapon_and_stars()
    {
        var (_, model) = Hired(weaponBonus: 2);
        for (var i = 1; i < 5; i++) model.Upgrade();
        model.UpgradeStars();
        Assert.Equal(new InfInt(200), model.Damage); // 10 × 5 × 2 × (1 + 1)
        // The bonus is what one more level adds: 10 × 2 × 2 = 40, a fifth of the 200 at level 5.
        Assert.Equal(new InfInt(40), model.GetDamageBonus());
    }

    [Theory]
    [InlineData(2.5f, 1, 200, 100)]   // divides by whole seconds: 2
    [InlineData(0.8f, 1, 200, 200)]   // below a second: not divided
    [InlineData(3f, 2, 200, 200)]     // speed-up ×2 → 1.5 s → divides by 1
    [InlineData(2.5f, 3, 200, 200)]   // 833 ms
    public void Damage_per_second_divides_by_the_floored_cooldown(float cooldown, int speedUp, int damage, int dps)
    {
        var (_, model) = Hired(cooldown: cooldown, damage: damage.ToString());
        // Rows with a speed-up of 1 skip the upgrade, so they test the plain cooldown of the row.
        if (speedUp > 1) model.ApplyUpgrade(new UpgradeBalanceData { UpgradeType = UpgradeType.SpeedUp, Parameter = speedUp });
        Assert.Equal(new InfInt(dps), model.DPS);
    }

    [Fact]
    public void Cooldowns_round_to_milliseconds_and_never_reach_zero()
    {
        var (_, model) = Hired(cooldown: 2.5f);
        model.ApplyUpgrade(new UpgradeBalanceData { UpgradeType = UpgradeType.SpeedUp, Parameter = 3 });
        // 2.5 s / 3 = 833.33 ms, rounded to 833.
        Assert.Equal(TimeSpan.FromMilliseconds(833), model.Cooldown);
        var (world, zero) = Hired(cooldown: 0);
        // A zero cooldown in the row becomes one tick, the smallest TimeSpan above zero, so code
        // that divides by the cooldown has a non-zero divisor.
        Assert.Equal(TimeSpan.FromTicks(1), zero.Cooldown);
        world.Advance(0.02);
        Assert.Equal(TimeSpan.Zero, zero.GetTimeToShot());
    }

    [Fact]
    public void Time_to_shot_runs_on_the_clock()
    {
        var (world, model) = Hired(cooldown: 3);
        model.OnShotPerformed();
        world.Advance(1);
        Assert.Equal(2000, model.GetTimeToShot().TotalMilliseconds, 3);
        world.Advance(3.5);
        // 4.5 s have passed against a cooldown of 3 s; the remainder stops at zero and does not go
        // negative.
        Assert.Equal(TimeSpan.Zero, model.GetTimeToShot());
        // A last shot 1 s in the future (the clock was set back): 4 s left.
        model.OnShotPerformed();
        world.Clock.JumpUtc(TimeSpan.FromSeconds(-1));
        Assert.Equal(4000, model.GetTimeToShot().TotalMilliseconds, 3);
    }

    /// <summary>
    /// With a 3 s cooldown, the time left counts down from the full 3 s but drops to zero as soon
    /// as the stage's shorter cooldown has passed. At AOE that is 3 / 2 = 1.5 s: after 1.0 s the
    /// answer is still 3 - 1 = 2 s, after 1.5 s it is 0. None is ready after 1.0 s, while
    /// DoubleSpeed still waits for the whole 3 s.
    /// </summary>
    [Theory]
    [InlineData(TankistUpgrade.AOE, 1.0, 2000)]
    [InlineData(TankistUpgrade.AOE, 1.5, 0)]
    [InlineData(TankistUpgrade.None, 1.0, 0)]
    [InlineData(TankistUpgrade.DoubleSpeed, 2.9, 100)]
    public void The_tankist_shoots_faster_from_its_double_damage_stage(TankistUpgrade stage, double elapsed, double leftMs)
    {
        var (world, model) = Hired(Character.Tankist, cooldown: 3, hardCurrency: true);
        model.SetTankistUpgrade(stage);
        model.OnShotPerformed();
        world.Advance(elapsed);
        Assert.Equal(leftMs, model.GetTimeToShot().TotalMilliseconds, 1);
    }

    [Fact]
    public void Tankist_damage_follows_the_pets_and_its_stage()
    {
        var (_, model) = Hired(Character.Tankist, cooldown: 3, hardCurrency: true);
        model.Upgrade();
        Assert.Equal(new InfInt(300), model.Damage); // 300 / 3 × 3 s
        model.SetTankistUpgrade(TankistUpgrade.AOE);
        Assert.Equal(new InfInt(600), model.Damage);
        // None is the top stage here, not a missing one: it triples the 300, where AOE doubles it.
        // Its number, 5, comes after the 4 of Max.
        model.SetTankistUpgrade(TankistUpgrade.None);
        Assert.Equal(new InfInt(900), model.Damage);
    }

    [Fact]
    public void Prices_grow_by_the_rows_multipliers_and_hard_currency_stops_at_its_cap()
    {
        var (world, model) = Hired();
        model.Upgrade();
        Assert.Equal(new InfInt(104), model.UpgradePrice); // first day: × 1.05, taken to hundredths as 1.04
        world.Night.FirstNightPassed = true;
        // The night clears the purchase and the level, so the unit is hired again before the same
        // single upgrade is priced with the later multiplier: 100 becomes 115 instead of 104.
        model.ResetOnNight();
        model.OnBuyCharacter(null, null);
        model.Upgrade();
        Assert.Equal(new InfInt(115), model.UpgradePrice);

        var (_, hc) = Hired(hardCurrency: true);
        Assert.Equal(new InfInt(90), hc.UpgradePrice);
        hc.Upgrade();
        // 90 × 1.5 = 135, which is also the cap, so the next upgrade leaves the price unchanged.
        Assert.Equal(new InfInt(135), hc.UpgradePrice);
        hc.Upgrade();
        Assert.Equal(new InfInt(135), hc.UpgradePrice);
    }

    [Fact]
    public void Hire_prices_depend_on_currency_and_the_first_night()
    {
        var world = new HeroWorld();
        var pet = new PandaController(world.Services);
        Assert.Equal(new InfInt(200), pet.HirePrice);
        world.Night.FirstNightPassed = true;
        // The same controller gives the new price, so the flag is read when the price is asked for
        // and not when the controller is built.
        Assert.Equal(new InfInt(600), pet.HirePrice);
        var tankist = world.Config.GetCharacterData(Character.Tankist);
        Assert.Equal(new InfInt(50), tankist.GetHirePrice());
        Assert.Equal(new InfInt(600), tankist.GetHireSoftPrice());
    }

    [Fact]
    public void A_milestone_applies_once_and_the_next_is_looked_up_from_the_new_level()
    {
        // The records set no character, which is why the popup receives Character.None at the end.
        var upgrades = new UpgradesConfig();
        upgrades.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.MultiProfit, parameter = 2, requiredLevel = 3 });
        upgrades.characterUpgrades.Add(new MacroUpgradeInfo { upgradeType = UpgradeType.SpeedUp, parameter = 2, requiredLevel = 5 });
        var (world, model) = Hired(cooldown: 2, upgrades: upgrades);
        var shown = new List<MacroUpgradeInfo>();
        world.Models.ShowPopup = shown.Add;
        model.Upgrade();
        model.Upgrade();
        Assert.Equal(3, model.PrevMacroUpgradeLevel);
        Assert.Equal(new InfInt(60), model.Damage); // 10 × 3 × 2
        Assert.Equal(5, model.GetNextMacroUpgradeLevel());
        // Two levels in one market upgrade take the model from 3 to 5 and must still trigger the
        // milestone there, which halves the cooldown from 2 s to 1 s.
        model.ApplyUpgrade(new UpgradeBalanceData { UpgradeType = UpgradeType.Upgrade, Parameter = 2 });
        Assert.Equal(5, model.Level);
        Assert.Equal(TimeSpan.FromSeconds(1), model.Cooldown);
        Assert.Equal(2, shown.Count);
        Assert.Equal(Character.None, shown[0].character);
    }

    [Fact]
    public void Gasoline_multipliers_and_stars_survive_the_night_the_rest_resets()
    {
        var (_, model) = Hired();
        model.ApplyUpgrade(new UpgradeBalanceData { UpgradeType = UpgradeType.MultiProfit, Parameter = 3, PriceType = ResourceType.Gasoline });
        model.ApplyUpgrade(new UpgradeBalanceData { UpgradeType = UpgradeType.MultiProfit, Parameter = 5, PriceType = ResourceType.Gold });
        model.UpgradeStars();
        model.ChangeWeapon(model.Data.GetWeaponData(1)!);
        model.Upgrade();
        model.ResetOnNight();
        Assert.False(model.IsPurchased);
        Assert.Equal(1, model.Level);
        Assert.Equal(1, model.Stars);
        Assert.Equal(1, model.WeaponIndex);
        // The factors are base, level, weapon, gasoline multiplier, gold multiplier and stars. The
        // gold ×5 has fallen back to 1, and one star counts as 1 + 1.
        Assert.Equal(new InfInt(120), model.Damage); // 10 × 1 × 2 × 3 × 1 × 2
        model.OnBuyCharacter(null, null);
        Assert.Equal("PandaBig", model.Weapon!.id);
    }

    [Fact]
    public void A_record_reads_back_the_same_numbers_and_writes_the_stage_as_a_number()
    {
        var (world, model) = Hired(Character.Tankist, cooldown: 3, hardCurrency: true);
        model.SetTankistUpgrade(TankistUpgrade.Max);
        model.Likes = 4;
        var json = model.Serialize();
        Assert.Equal(4, json["tankistUpgrade"]!.GetValue<int>());

        var copy = new TankistModel(world.Models, _ => new InfInt(300));
        copy.Init(Character.Tankist);
        // Going through text makes the copy read parsed JSON, as from a file, and not the value
        // objects that Serialize created. Init comes first because the record is read into a model
        // that already has its row.
        copy.Deserialize(JsonNode.Parse(json.ToJsonString())!.AsObject());
        Assert.Equal(model.Level, copy.Level);
        Assert.Equal(model.UpgradePrice, copy.UpgradePrice);
        Assert.Equal(model.Cooldown, copy.Cooldown);
        Assert.Equal(model.Damage, copy.Damage);
        Assert.Equal(TankistUpgrade.Max, copy.TankistUpgrade);
        Assert.Equal(4, copy.Likes);
    }

    /// <summary>
    /// Digits are accepted bare or in quotes, and names are accepted too. An unknown name or a
    /// number outside the stages, such as 17, falls back to Activate.
    /// </summary>
    [Theory]
    [InlineData("\"AOE\"", TankistUpgrade.AOE)]
    [InlineData("\"3\"", TankistUpgrade.AOE)]
    [InlineData("5", TankistUpgrade.None)]
    [InlineData("\"nonsense\"", TankistUpgrade.Activate)]
    [InlineData("17", TankistUpgrade.Activate)]
    public void The_stage_reads_as_a_number_or_a_name(string value, TankistUpgrade expected) =>
        Assert.Equal(expected, CharModel.ReadStage(JsonNode.Parse(value)));

    [Fact]
    public void A_record_naming_an_unknown_unit_is_skipped_not_read_as_the_hand()
    {
        var (world, model) = Hired();
        model.Upgrade();
        var json = model.Serialize();
        // The record comes from a hired unit and claims level 40, so if any of it were applied,
        // the purchase flag or the level below would show it.
        json["character"] = "Dragon";
        json["level"] = 40;
        var fresh = new CharModel(world.Models);
        fresh.Init(Character.Panda);
        fresh.Deserialize(json);
        Assert.Equal(Character.Panda, fresh.Data.Character);
        Assert.False(fresh.IsPurchased);
        Assert.Equal(1, fresh.Level);
    }

    [Fact]
    public void A_saved_weapon_index_past_the_row_falls_back_to_the_first_weapon()
    {
        var (world, model) = Hired();
        var json = model.Serialize();
        // The row has two weapons, so the valid indexes are 0 and 1.
        json["weapon"] = 9;
        var fresh = new CharModel(world.Models);
        fresh.Init(Character.Panda);
        fresh.Deserialize(json);
        Assert.Equal(0, fresh.WeaponIndex);
        Assert.Equal("PandaGun", fresh.Weapon!.id);
    }
}
