/*
 * Tests the collection that owns the hand, the eight pets, the tankist and the tank: total damage,
 * hiring and its reports, saving, disposal, market upgrades and ad rewards. Collection builds it
 * from a HeroWorld with an initialised hand, and tests that need a night manager or signals build
 * it themselves. A last test wires the same objects through the container and checks that the
 * different bindings lead to one roster and one hand.
 */
using System.Text.Json.Nodes;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Support;

namespace Vollmire.Tests.Battle.Heroes;

public class CharacterCollectionTests
{
    /// <summary>
    /// A player who does nothing: no pointer, no buttons, and both screen conversions report
    /// failure, so the hand never gets a ray or a point from it.
    /// </summary>
    private sealed class NoInput : IHandInput
    {
        public System.Numerics.Vector2 PointerPosition => default;
        public bool PointerMoved => false;
        public bool PrimaryDown => false;
        public bool PrimaryUp => false;
        public bool IsOverUI => false;
        public bool ScreenPointToRay(System.Numerics.Vector2 s, out System.Numerics.Vector3 o, out System.Numerics.Vector3 d) { o = d = default; return false; }
        public bool ScreenToWorld(System.Numerics.Vector2 s, out System.Numerics.Vector3 p, out System.Numerics.Vector3 f) { p = f = default; return false; }
    }

    /// <summary>
    /// The hand is initialised before the collection is built, since initialising is what hires it
    /// and gives it a weapon.
    /// </summary>
    internal static CharacterCollection Collection(HeroWorld world)
    {
        var hand = world.Hand(new NoInput());
        hand.Initialize();
        return world.Collection(hand);
    }

    [Fact]
    public void Effective_dps_adds_the_pets_the_weighted_hand_the_tankist_half_and_the_tank()
    {
        var world = new HeroWorld();
        var heroes = Collection(world);
        for (var i = 0; i < 4; i++) heroes.BuyCharacter(heroes.CharactersList[i].Character, null, null); // 4 × 10 per second
        // Six upgrades bring the panda to level 7, so the pets make 70 + 3 × 10 = 100. The hand is
        // not part of Character.All.
        for (var i = 0; i < 6; i++) heroes.UpgradeCharacter(Character.Panda);                        // panda 70 per second
        for (var i = 0; i < 4; i++) heroes.UpgradeCharacter(Character.Hand);                         // hand 2 × 5
        Assert.Equal(new InfInt(100), heroes.GetDPS(Character.All));
        Assert.Equal(new InfInt(10), heroes.GetDPS(Character.Hand));
        // The argument weights the hand: 100 + 3 × 10 = 130.
        Assert.Equal(new InfInt(130), heroes.GetEffectiveDPS(3));
        heroes.BuyCharacter(Character.Tankist, null, null);
        heroes.BuyCharacter(Character.Tank, null, null);
        Assert.Equal(new InfInt(25), heroes.GetDPS(Character.Tank));
        // The tankist adds half of the pets' 100 and the tank adds 25: 130 + 50 + 25 = 205.
        Assert.Equal(new InfInt(205), heroes.GetEffectiveDPS(3));
    }

    [Fact]
    public void A_hire_reports_the_hero_once_and_every_hire_of_the_first_day_after_the_first_night()
    {
        var world = new HeroWorld();
        var night = new Vollmire.Support.NightManager();
        var hand = world.Hand(new NoInput());
        hand.Initialize();
        // The collection gets the same night manager that the test moves on, so both see the same
        // count of nights.
        var heroes = world.Collection(hand, night: night);
        heroes.BuyCharacter(Character.Panda, null, null);
        NightPasses(night);
        heroes.BuyCharacter(Character.Panda, null, null);
        heroes.BuyCharacter(Character.Kitty, null, null);
        NightPasses(night);
        heroes.BuyCharacter(Character.Mole, null, null);
        // Panda is hired twice but listed once, as this report is sent for a hero's first hire.
        Assert.Equal([Character.Panda, Character.Kitty, Character.Mole], world.Reports.Of("SendCharacterUnlocked").Select(a => (Character)a[0]!));
        // Here the second hire of Panda does count, since it falls on the day after the first
        // night. Mole is missing because two nights have passed by then.
        Assert.Equal([Character.Panda, Character.Kitty], world.Reports.Of("SendCharacterUnlockedAfterNight").Select(a => (Character)a[0]!));
    }

    /// <summary>One more night is counted; the night timer of a passed first night is left out of this world.</summary>
    private static void NightPasses(Vollmire.Support.NightManager night)
    {
        night.ResetOnNight();
        night.FirstNightPassed = false;
    }

    [Fact]
    public void Hiring_is_afforded_by_gold_or_by_gasoline_for_hard_currency_pets()
    {
        // Mole, the last pet at index 7, becomes a hard-currency unit. Hiring the first seven
        // leaves it as the one pet that can trigger the notification.
        var rows = HeroWorld.DefaultRows().Where(r => r.character != Character.Mole)
            .Append(HeroWorld.Row(Character.Mole, "10", 1, true, HeroWorld.Weapon("MoleGun")));
        var heroes = Collection(new HeroWorld(rows: rows));
        foreach (var pet in heroes.CharactersList.Take(7)) heroes.BuyCharacter(pet.Character, null, null);
        Assert.True(heroes.CharacterCanBeHired(InfInt.Zero, 50, 7));
        Assert.True(heroes.CheckForNotify(InfInt.Zero, 50));
        // Gold does not stand in for gasoline: the price is 50, so 49 fails however much gold
        // there is.
        Assert.False(heroes.CharacterCanBeHired(new InfInt(1_000_000), 49, 7));
        Assert.False(heroes.CharacterCanBeHired(new InfInt(1_000_000), 50, 0)); // already hired
        Assert.False(heroes.CharacterCanBeHired(new InfInt(1_000_000), 50, 8)); // outside the list
    }

    [Fact]
    public void The_file_round_trips_and_a_missing_pet_key_keeps_the_other_records()
    {
        var world = new HeroWorld();
        var heroes = Collection(world);
        heroes.BuyCharacter(Character.Panda, null, null);
        heroes.BuyCharacter(Character.Kitty, null, null);
        heroes.BuyCharacter(Character.Mole, null, null);
        heroes.UpgradeCharacter(Character.Mole);
        heroes.BuyCharacter(Character.Tankist, null, null);
        heroes.TankistController.GetModel().SetTankistUpgrade(TankistUpgrade.Max);
        heroes.UpgradeCharacter(Character.Hand);
        var file = heroes.Serialize();
        // These keys are the save format. Pets are stored under their index in the list, so
        // reordering the pets would give old records to other units.
        Assert.Equal(["hand", "0", "1", "2", "3", "4", "5", "6", "7", "tankist", "tank"], file.Select(p => p.Key).ToArray());

        // Key 1 belongs to Kitty. Without it Kitty stays unhired, while Mole, stored under a later
        // key, must still load with its own level.
        file.Remove("1");
        var again = Collection(world);
        again.Load(JsonNode.Parse(file.ToJsonString())!.AsObject());
        Assert.True(again.IsCharacterPurchased(Character.Panda));
        Assert.False(again.IsCharacterPurchased(Character.Kitty));
        Assert.True(again.IsCharacterPurchased(Character.Mole));
        Assert.Equal(2, again.GetCharacter(Character.Mole)!.Level);
        Assert.Equal(2, again.HandController.Level);
        Assert.True(again.IsCharacterPurchased(Character.Tankist));
        Assert.Equal(TankistUpgrade.Max, again.TankistController.GetModel().TankistUpgrade);
    }

    [Fact]
    public void Disposing_takes_the_volumes_and_the_pooled_shots_out_of_the_world()
    {
        var world = new HeroWorld();
        var fake = (Vollmire.Engine.Physics.FakePhysicsWorld)world.Physics;
        // Taken before the collection exists, so the later count measures what the pets' volumes
        // add: one for each of the eight.
        var before = fake.Colliders.Count;
        var heroes = Collection(world);
        foreach (var pet in heroes.CharactersList)
            pet.AttackArea.AddVolume(fake, world.Field, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        // Fetching a projectile puts a body into the physics world, which gives Dispose something
        // from the pool to remove.
        world.Pool.GetCharProjectile(Character.Mole, DamageType.Basic);
        Assert.Equal(before + 8, fake.Colliders.Count);
        Assert.NotEmpty(fake.Bodies);
        heroes.Dispose();
        Assert.Empty(fake.Colliders);
        Assert.Empty(fake.Bodies);
    }

    [Fact]
    public void Market_records_for_all_reach_the_hand_and_every_pet()
    {
        var heroes = Collection(new HeroWorld());
        heroes.BuyCharacter(Character.Panda, null, null);
        heroes.ApplyUpgrade(new Vollmire.Economy.UpgradeBalanceData { Character = Character.All, UpgradeType = UpgradeType.MultiProfit, Parameter = 2 });
        Assert.Equal(new InfInt(20), heroes.GetCharacter(Character.Panda)!.Damage);
        // The hand's damage at level 1 is 2, doubled to 4.
        Assert.Equal(new InfInt(4), heroes.HandController.Damage);
        // Kitty was not hired when the upgrade came, yet it has the doubled damage once hired, so
        // the record must reach unhired pets too.
        heroes.BuyCharacter(Character.Kitty, null, null);
        Assert.Equal(new InfInt(20), heroes.GetCharacter(Character.Kitty)!.Damage);
    }
}

/// <summary>
/// Follows a rewarded ad from its signal to the level gain, with the next-frame queue replaced by a
/// list that the test runs itself.
/// </summary>
public class AdRewardTests
{
    [Fact]
    public void A_watched_ad_levels_up_on_the_next_frame_and_an_unfinished_one_does_nothing()
    {
        var world = new HeroWorld();
        world.GameConfig.rewardsSettings =
        [
            new Vollmire.Data.GameConfigInternal.RewardsSettings { Adtype = AdType.HandLevelUp, Value = 3 },
            new Vollmire.Data.GameConfigInternal.RewardsSettings { Adtype = AdType.LevelUp, Value = 2 },
        ];
        var bus = new Vollmire.Engine.Signals.SignalBus();
        var ads = bus.Declare<RewardedAdFinishedSignal>();
        var hand = world.Hand(new ScriptedHandInput());
        hand.Initialize();
        var heroes = world.Collection(hand, new CharacterCollectionSignals { RewardedAdFinished = ads });
        var later = new List<Action>();
        // Collects the delayed work, so the test can look at the levels before and after it runs.
        heroes.NextFrame = later.Add;
        // Names the pet that receives the LevelUp reward; the HandLevelUp reward goes to the hand.
        heroes.DroneCharacter = () => Character.Panda;
        heroes.BuyCharacter(Character.Panda, null, null);

        ads.Fire(AdType.HandLevelUp, false);
        ads.Fire(AdType.HandLevelUp, true);
        ads.Fire(AdType.LevelUp, true);
        // The finished ads have fired, but their rewards are still waiting in the list.
        Assert.Equal(1, heroes.HandController.Level);
        foreach (var action in later) action();
        // 1 + 3 from the one finished hand ad; the unfinished one would have made it 7.
        Assert.Equal(4, heroes.HandController.Level);
        Assert.Equal(3, heroes.GetCharacter(Character.Panda)!.Level);
    }
}

/// <summary>
/// Guards the wiring: what the installer needs must be bound before Install, and the hand is ready
/// to use only after the container's Initialize.
/// </summary>
public class HeroesInstallerTests
{
    [Fact]
    public void The_container_builds_the_roster_binds_it_for_the_game_controller_and_initialises_the_hand()
    {
        var world = new HeroWorld();
        using var container = new Vollmire.Engine.DI.DiContainer();
        container.BindInstance(world.GameConfig);
        container.BindInstance(new Vollmire.Support.NightManager(), withInterfaces: true);
        container.BindInstance(world.GameClock);
        container.BindInstance(world.Config);
        container.BindInstance(world.Upgrades);
        container.BindInstance<Vollmire.Engine.Physics.IPhysicsWorld>(world.Physics);
        container.BindInstance<Vollmire.Engine.Time.IFrameClock>(world.Clock);
        container.BindInstance(new Vollmire.Engine.Randomness.RandomStreams(7));
        container.BindInstance(new Vollmire.Engine.Time.MainThreadScheduler(world.Clock));
        container.BindInstance<IZombieTargets>(world.Field);
        container.BindInstance<IBarricadeZombies>(world.Barricade);
        HeroesWiring.Install(container, new ScriptedHandInput());
        var heroes = (CharacterCollection)container.Resolve<ICharacterRoster>();
        // The damage interface must lead to the same object as the roster; a second instance would
        // hold its own pets and levels.
        Assert.Same(heroes, container.Resolve<Vollmire.Battle.Zombies.IHeroDamage>());
        Assert.Same(heroes.HandController, container.Resolve<HandController>());
        Assert.Equal(8, heroes.CharactersList.Count);
        Assert.Equal("", heroes.HandController.WeaponId);

        // Resolving alone does not hire the hand. Initialize runs the hand's own initialisation,
        // which marks it as purchased and gives it its first weapon.
        container.Initialize();
        Assert.True(heroes.HandController.IsPurchased());
        Assert.Equal("HandBase", heroes.HandController.WeaponId);
    }
}
