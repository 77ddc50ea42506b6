/*
 * Shortcuts for the wave tests: one strikes down the zombies now on the field, the other writes
 * the JSON from which a new world's director takes its wave, so it must be called before that
 * world is built.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Files;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

public sealed partial class ZombieWorld
{
    /// <summary>Kills every zombie on the field.</summary>
    public void KillAll()
    {
        // Loops over a copy, as a death may change the field's own list. Zombies still queued are
        // not touched.
        foreach (var zombie in Field.GetZombiesInScene().ToArray())
            zombie.TakeDamage(Blow(1_000_000, 1, modifier: Vollmire.Core.DamageModifier.Night));
    }

    /// <summary>Writes a "zombies.json" with the given wave and budgets (and zombie records, if any).</summary>
    public static void WriteSave(TempSaveFolder saves, int waveNumber, int waveHP = 500, int lastDps = 10, int baseHP = 10, string zombies = "[]",
        bool isAfterBoss = false)
    {
        var path = saves.PathOf(ZombieManager.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        static string Big(int v) => new InfInt(v).Serialize().ToJsonString();
        var afterBoss = isAfterBoss ? "true" : "false";
        // Whatever the caller passes, zombieCount is 20 and lastWave equals waveNumber.
        AtomicFile.WriteAllText(path,
            $$"""{"waveHP":{{Big(waveHP)}},"currentBaseHP":{{Big(baseHP)}},"lastDPS":{{Big(lastDps)}},"waveNumber":{{waveNumber}},"zombieCount":20,"lastWave":{{waveNumber}},"isAfterBoss":{{afterBoss}},"mainType":"Basic","zombies":{{zombies}}}""");
    }
}
