using Vollmire.Battle.Barricade;
using Vollmire.Battle.Heroes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Tests.Core;
using Vollmire.Tests.Playthrough;

namespace Vollmire.Tests.Battle;

/// <summary>
/// The shots of a booted wave with every unit hired (the prepared all-units save): once the fight has warmed up
/// they make nothing new. Each blow comes from the battle's pool of records and goes back to it, and a unit's
/// attack that sends a projectile or an area shot allocates no byte on the game thread.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class ShotAllocationInTheGameTests
{
    [Fact]
    public void A_warmed_up_wave_fires_its_shots_without_allocating()
    {
        using var folder = new TempSaveFolder();
        using var w = StartAllUnits(folder);
        var pool = w.Resolve<BattleContext>().Damage;
        var pets = w.Resolve<CharacterCollection>().CharactersList;
        for (var i = 0; i < 20 * 60; i++)
        {
            w.Resolve<Vollmire.Shell.WindowsManager>().CloseAllWindows(); // the start's offers would hold the wave
            Play(w, 1);
        }

        // the units firing on their own: many blows, no new record or item
        var (made, rents) = (pool.Made, pool.Rents);
        Play(w, 20 * 60);
        Assert.True(pool.Rents - rents > 50, $"only {pool.Rents - rents} blows in twenty seconds of the wave");
        Assert.Equal(made, pool.Made);

        // attacks that launch a projectile or an area shot: not a byte between the attack's event and the shot on its
        // way, the panda's ricochet on the ground included. Blows that hit at once are left out (what a hit pays and
        // shows is the zombie's and the wallet's). The extra attacks first fill the pools to what the doubled fire
        // needs (about 450 rounds with the panda's shots in flight). The records' pool may still take a new record
        // now and then when more blows than ever are in flight at once: those few are all that may be allocated.
        long bytes = 0;
        var shots = 0;
        for (var round = 0; round < 600; round++)
        {
            if (round == 450) made = pool.Made;
            foreach (var pet in pets)
            {
                if (pet.GetModel().Weapon is not { } weapon || !Launches(weapon) || !pet.Attack()) continue;
                var before = GC.GetAllocatedBytesForCurrentThread();
                pet.FinishAttack();
                if (round >= 450) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                shots++;
            }
            Play(w, 30);
        }
        var grown = pool.Made - made;
        Assert.True(shots > 1000, $"only {shots} launched attacks");
        Assert.True(grown <= 8, $"{grown} records or items made over the last 150 rounds");
        Assert.True(bytes <= grown * MostBytesPerRecord, $"{bytes} bytes over the last 150 rounds of attacks, {grown} records or items made meanwhile");
    }

    [Fact]
    public void Waves_ending_and_starting_make_no_coin_shower_or_spawn_garbage_once_warm()
    {
        using var folder = new TempSaveFolder();
        using var w = StartAllUnits(folder);
        var waves = w.Resolve<ZombieManager>();
        var field = w.Resolve<ZombieCollection>();
        var damage = w.Resolve<BattleContext>().Damage;
        var windows = w.Resolve<Vollmire.Shell.WindowsManager>();
        var payouts = 0;
        w.Resolve<BarricadesAnimationSignal>().Listen(_ => payouts++);
        var bodies = new HashSet<ZombieController>();

        // five waves won first: every pool of a wave's end and start has been used, the field's grid has grown
        var first = waves.AllWaveNumber;
        for (var i = 0; i < 60 * 400 && waves.AllWaveNumber < first + 5; i++)
        {
            windows.CloseAllWindows(); // the start's offers would hold the wave
            Play(w, 1);
            bodies.UnionWith(field.GetZombiesInScene());
        }
        Assert.Equal(first + 5, waves.AllWaveNumber);

        // the next three: the fights, each last death starting the next wave, the barricade's coin shower of fifty
        // coins and their gold landing, the spawns of the new wave (bodies changing kind among them)
        var records = damage.Made;
        var start = waves.AllWaveNumber;
        var payoutsBefore = payouts;
        var newBodies = 0;
        long bytes = 0;
        var frames = 0;
        for (; frames < 60 * 300 && waves.AllWaveNumber < start + 3; frames++)
        {
            windows.CloseAllWindows();
            w.Wall.Advance(1f / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.RunFrames(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var body in field.GetZombiesInScene()) if (bodies.Add(body)) newBodies++;
        }
        Assert.Equal(start + 3, waves.AllWaveNumber);
        Assert.True(payouts - payoutsBefore >= 3, $"{payouts - payoutsBefore} coin showers");

        // A body of the fixed pool on the field for the first time (each wave brings one more zombie) is set up
        // then, and a pool of records may reach a new peak of blows in flight. Besides those, what a wave's change
        // still makes is its start's bookkeeping (the journal's and log's lines, the new wave's list): a few
        // kilobytes, where the coin shower alone made about 87 KB and the spawns 25 KB.
        var allowed = newBodies * MostBytesPerNewBody + (damage.Made - records) * MostBytesPerRecord + 3 * MostBytesPerWaveChange;
        Assert.True(bytes <= allowed,
            $"{bytes} bytes over three waves of {frames} frames; {newBodies} bodies new to the field and {damage.Made - records} records made meanwhile");
    }

    /// <summary>A pooled body's first time on the field: its figures, colliders and view, at most.</summary>
    private const long MostBytesPerNewBody = 14_000;

    /// <summary>What a wave's end and the next one's start may still make: their journal and log lines, the wave's list.</summary>
    private const long MostBytesPerWaveChange = 11_000;

    /// <summary>A new record or damage-over-time item with what it holds, at most (a pool growing to a new peak).</summary>
    private const long MostBytesPerRecord = 400;

    /// <summary>Frames of play, the wall clock going along (the units' cooldowns run on it).</summary>
    private static void Play(StartupWorld w, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            w.Wall.Advance(1f / 60);
            w.RunFrames(1);
        }
    }

    private static bool Launches(WeaponData weapon) =>
        (weapon.tags & (WeaponTag.UseSplash | WeaponTag.InstantAOE)) == 0
        && (weapon.targetType != TargetType.Zombie || (weapon.hasBullet && weapon.damageType != DamageType.Electro));

    /// <summary>The game started from the prepared save with every unit hired.</summary>
    private static StartupWorld StartAllUnits(TempSaveFolder folder)
    {
        Directory.CreateDirectory(Helper.SavesDirectoryPath);
        foreach (var file in Directory.GetFiles(Path.Combine(GameProcess.ScriptsDir, "saves", "all-units", "data")))
            File.Copy(file, Path.Combine(Helper.SavesDirectoryPath, Path.GetFileName(file)));
        var w = new StartupWorld(folder, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        w.StartGame();
        return w;
    }
}
