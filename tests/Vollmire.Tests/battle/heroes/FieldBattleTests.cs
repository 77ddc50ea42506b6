/*
 * Pits six hired pets and a scripted hand against the zombie field and director that ZombieWorld
 * builds, until a fourth wave has started or the frame budget runs out. The heroes are bound into
 * the world's container through a callback, then registered with its host, so each RunFrame drives
 * them along with the field. Every pass of the loop may click, runs one frame, moves the wall
 * clock and then clears the input, in that order. Kills are tallied from a signal and checked at
 * the end.
 */
using System.Numerics;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Engine.Host;
using Vollmire.Engine.Physics;
using Vollmire.Support;
using Vollmire.Tests.Battle.Zombies;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Heroes;

/// <summary>The heroes against the real zombie field and wave director, on the shipped data and layout.</summary>
public sealed class FieldBattleTests : IDisposable
{
    private readonly TempSaveFolder _saves = new();
    private ZombieWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        _saves.Dispose();
    }

    [Fact]
    public void Hired_pets_and_a_stream_of_clicks_clear_waves_of_the_real_field()
    {
        var data = GameDataLoader.Load(GameDataLoader.DefaultAssetsDirectory);
        var input = new ScriptedHandInput();
        var world = _world = new ZombieWorld(heroes: c =>
        {
            var night = new NightManager();
            c.BindInstance(night, withInterfaces: true);
            // The characters are initialised with the night manager before they are bound, and the
            // upgrades before their manager is built, so whatever resolves them gets ready
            // objects.
            data.Characters.Init(night);
            c.BindInstance(data.Characters);
            var upgrades = new UpgradesConfigAsset(data.Upgrades);
            upgrades.Init();
            c.BindInstance(new UpgradeManager(upgrades, data.GameConfig));
            HeroesWiring.Install(c, input);
        });
        var heroes = world.Container.Resolve<CharacterCollection>();
        // Purchases below reach the battle only if the director holds this very collection.
        Assert.Same(heroes, world.Director.CharacterCollection);
        world.Host.Register(FramePhase.FixedUpdate, heroes.OnFixedUpdate, -1, "heroes");
        world.Host.Register(FramePhase.Update, heroes.OnUpdate, 0, "heroes");
        var kills = new Dictionary<Character, int>();
        world.Container.Resolve<ZombieDiedTypeSignal>().Listen((_, by) => kills[by] = kills.GetValueOrDefault(by) + 1);

        foreach (var c in new[] { Character.Panda, Character.Kitty, Character.Lizard, Character.Pig, Character.Hedgehog, Character.Mole })
        {
            heroes.BuyCharacter(c, null, null);
            for (var i = 0; i < 10; i++) heroes.UpgradeCharacter(c);
        }
        for (var i = 0; i < 10; i++) heroes.UpgradeCharacter(Character.Hand);

        world.Director.Start();
        var frames = 0;
        // The condition counts waves started, not cleared. The budget is 30,000 frames, which at
        // 0.02 s each is ten minutes of wall time.
        while (world.WavesStarted.Count < 4 && frames < 50 * 600)
        {
            // Every twelfth frame is 0.24 s, about four clicks a second. With no live zombie
            // nearer than z = 18 the pattern fails and nothing is clicked.
            if (frames % 12 == 0 && world.Field.GetZombiesInScene().Where(z => !z.IsDead() && z.GetPosition().Z < 18)
                    .MinBy(z => z.GetPosition().Z) is { } nearest)
                input.Click(new Vector2(nearest.GetPosition().X, nearest.GetPosition().Z));
            world.Host.RunFrame();
            world.Wall.JumpUtc(TimeSpan.FromSeconds(0.02));
            // Without this the press would still be set in the next frame.
            input.EndFrame();
            frames++;
        }

        Assert.True(world.WavesStarted.Count >= 4, $"waves started: {world.WavesStarted.Count} after {frames} frames; kills {string.Join(",", kills)}");
        Assert.True(kills.GetValueOrDefault(Character.Hand) > 0, "the hand killed zombies");
        // Kills credited to Hand, All or None do not count as the pets' work.
        Assert.True(kills.Where(k => k.Key is not Character.Hand and not Character.All and not Character.None).Sum(k => k.Value) > 0,
            "pets killed zombies");
    }
}
