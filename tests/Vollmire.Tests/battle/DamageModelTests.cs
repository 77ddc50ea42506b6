/*
 * Covers the data behind a blow: the damage record, the damage-over-time item it can carry, and
 * the weapon row both depend on. A weapon is parsed from table cells by position, its Dot tag
 * decides whether a blow yields an item, and that item then feeds either a tick record or a puddle
 * record. Copying matters throughout: the numbers in a record are its own, while the item is
 * shared by reference.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Support.Boosters;

namespace Vollmire.Tests.Battle;

public class DamageModelTests
{
    [Fact]
    public void Full_create_sets_every_field_and_copies_the_numbers()
    {
        var damage = new InfInt(50);
        var dot = DotItem.Factory.Create(DamageType.Fire, 3, new InfInt(2));
        var booster = new TypeObject("Hero");
        var info = DamageInfo.Factory.Create(Character.Lizard, 2, new Vector3(1, 2, 3), damage, new InfInt(10), DamageType.Fire,
            new Vector3(4, 0, 5), WeaponTag.Dot | WeaponTag.UseSplash, booster, PhysicsType.Knockback, dot, DamageModifier.None,
            ZombieFX.Fire, ZombieFX.FireAshDie);
        // Changes the caller's number in place after the record was made. The record must still
        // say 50, which proves that it holds a copy.
        damage.Add(new InfInt(1));

        Assert.Equal(new InfInt(50), info.Damage);
        Assert.Equal(new InfInt(10), info.ModelDamage);
        Assert.Equal((Character.Lizard, 2, DamageType.Fire, WeaponTag.Dot | WeaponTag.UseSplash), (info.Character, info.WeaponIndex, info.DamageType, info.Tags));
        Assert.Same(dot, info.Dot);
        Assert.Same(booster, info.BoosterType);
        // The radius is no part of Create; it stays 0 until UpdateInfo sets it.
        Assert.Equal(0f, info.ExplosionSphereRadius);
        info.UpdateInfo(2.5f);
        Assert.Equal(2.5f, info.ExplosionSphereRadius);
    }

    [Fact]
    public void A_tick_carries_the_item_damage_and_no_item_and_the_puddle_record_carries_the_item_and_no_damage()
    {
        var dot = DotItem.Factory.Create(DamageType.Acid, 3, new InfInt(7));

        // The flag picks one of two shapes: false moves the item's damage into the record and
        // drops the item, true keeps the item and leaves the damage at zero.
        var tick = DamageInfo.Factory.Create(dot, enabling: false);
        Assert.Equal(new InfInt(7), tick.Damage);
        Assert.Null(tick.Dot);
        Assert.Equal((Character.All, WeaponTag.None, DamageType.Acid, DamageModifier.None), (tick.Character, tick.Tags, tick.DamageType, tick.Modifier));
        Assert.Equal(ZombieFX.Unknown, tick.HitFX);
        Assert.Equal(InfInt.Zero, tick.ModelDamage); // a kill by a tick pays nothing

        var enabling = DamageInfo.Factory.Create(dot, enabling: true);
        Assert.Equal(InfInt.Zero, enabling.Damage);
        Assert.Same(dot, enabling.Dot);
    }

    [Theory]
    [InlineData(50, 1, 1)] // 0.5 a second is raised to 1
    [InlineData(1000, 10, 100)]
    [InlineData(0, 50, 1)]
    public void A_dot_weapon_takes_its_percent_of_the_blow_never_below_one(int damage, int percent, int expected)
    {
        var weapon = new WeaponData { damageType = DamageType.Acid, tags = WeaponTag.Dot };
        // The result is damage times percent over 100 with a floor of 1: 1000 at 10 percent gives
        // 100, and 0 at 50 percent still gives 1. Without the Dot tag there is no item at all.
        var dot = DotItem.Factory.ForBlow(weapon, new InfInt(damage), percent, 4f);
        Assert.NotNull(dot);
        Assert.Equal(new InfInt(expected), dot.DPS);
        Assert.Equal((DamageType.Acid, 4f), (dot.DamageType, dot.Duration));
        Assert.Null(DotItem.Factory.ForBlow(new WeaponData { tags = WeaponTag.Basic }, new InfInt(damage), percent, 4f));
    }

    [Fact]
    public void A_shared_item_shortens_for_every_holder()
    {
        var dot = DotItem.Factory.Create(DamageType.Fire, 3, InfInt.One);
        var ticks = new int[2];
        // The two holders take turns on one item of duration 3. Holder 0 ticks at 3, holder 1 at 2
        // and holder 0 again at 1, so the count is 2 and 1 rather than 3 each.
        for (var holder = 0; dot.Duration > 0; holder ^= 1)
        {
            dot.DecreaseDuration();
            ticks[holder]++;
        }
        Assert.Equal([2, 1], ticks);
    }
}

public class WeaponDataTests
{
    /// <summary>
    /// The order of the cells is the contract: id is at index 3, then damage type, bonus and
    /// target, with tags at 8, cooldown at 9, physics at 10 and the two effects last.
    /// </summary>
    private static string[] Row(string tags = "", string cooldown = "", string bonus = "3", string type = "fire", string fx = "HitPila") =>
        ["hero", "1", "x", "Flamer", type, bonus, "land", "ignored", tags, cooldown, "knockback", fx, "FireAshDie"];

    [Fact]
    public void A_row_is_read_by_position_with_names_ignoring_case()
    {
        var w = new WeaponData(Row(cooldown: "1.25"));
        Assert.Equal("Flamer", w.id);
        Assert.Equal(DamageType.Fire, w.damageType);
        Assert.Equal(3, w.damageBonus);
        Assert.Equal(TargetType.Land, w.targetType);
        Assert.Equal(1.25f, w.cooldown);
        Assert.Equal(PhysicsType.Knockback, w.physicsType);
        Assert.Equal((ZombieFX.HitPila, ZombieFX.FireAshDie), (w.hitFx, w.dieFx));
        Assert.False(w.hasBullet);
    }

    [Theory]
    [InlineData("Physics;Dot", 80)]
    [InlineData("", 1)]
    [InlineData("UseSplash", 32)]
    [InlineData("Physics;Nonsense", 17)] // an unknown part counts as None
    public void Tags_are_or_ed_from_semicolon_separated_names(string cell, int expected)
    {
        // Tags are compared as raw bits. Physics is 16 and Dot 64, which makes 80. An empty cell
        // gives 1 and an unknown name adds that same bit, hence 17.
        Assert.Equal((WeaponTag)expected, new WeaponData(Row(tags: cell)).tags);
    }

    [Fact]
    public void Unknown_names_take_defaults_and_an_empty_cooldown_is_zero()
    {
        var w = new WeaponData(Row(type: "plasma", fx: "sparkle"));
        Assert.Equal(DamageType.None, w.damageType);
        Assert.Equal(ZombieFX.Unknown, w.hitFx);
        Assert.Equal(0f, w.cooldown);
        // Six cells end at the bonus, so every later column is missing and takes its default
        // instead of failing.
        var shortRow = new WeaponData(["a", "b", "c", "Stub", "basic", "1"]);
        Assert.Equal((TargetType.Unknown, WeaponTag.None, PhysicsType.None), (shortRow.targetType, shortRow.tags, shortRow.physicsType));
    }

    [Theory]
    [InlineData("2.5", "")]
    [InlineData("", "")]
    [InlineData("3", "fast")]
    public void A_bad_bonus_or_cooldown_rejects_the_row(string bonus, string cooldown)
    {
        // The bonus must be a whole number and may not be empty. The cooldown may be empty, but
        // text that is not a number is refused.
        Assert.Throws<FormatException>(() => new WeaponData(Row(bonus: bonus, cooldown: cooldown)));
    }
}
