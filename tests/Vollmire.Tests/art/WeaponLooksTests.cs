/*
 * Holds four descriptions of each pet's weapons to one table: the config rows, the drawn figure
 * parts, the animator states and the clips the battle controllers ask for. The main test builds
 * every controller in a hero world made from the real character config, takes the pet from the
 * controller's character and walks its weapons by index. Agreement matters because these sides are
 * linked by composed names, so a mismatch shows up only at run time. The other tests pin single
 * looks and make sure no figure carries a part its table does not use.
 */
using System.Reflection;
using Vollmire.Art;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Rendering;
using Vollmire.Tests.Battle.Heroes;

namespace Vollmire.Tests.Art;

public class WeaponLooksTests
{
    /// <summary>
    /// Factories rather than instances, because a controller needs the services of the world that
    /// the test builds first.
    /// </summary>
    private static readonly Func<HeroServices, CharController>[] Pets =
    [
        s => new PandaController(s), s => new KittyController(s), s => new LizardController(s), s => new RacoonController(s),
        s => new PigController(s), s => new HedgehogController(s), s => new SquirrelContorller(s), s => new MoleController(s),
    ];

    /// <summary>
    /// The property is not public, so it is read by reflection. Renaming it compiles but leaves
    /// null here, and the test then fails where the value is read.
    /// </summary>
    private static readonly PropertyInfo AttackClip =
        typeof(CharController).GetProperty("AttackClip", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Fact]
    public void Every_weapon_of_every_pet_is_drawn_and_animated_as_the_same_weapon()
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<CharacterConfigAsset>(GameDataLoader.DefaultAssetsDirectory, "CharacterConfigAsset.json", problems)!;
        Assert.Empty(problems);
        var world = new HeroWorld(rows: config._characterConfig.characters);
        foreach (var make in Pets)
        {
            var unit = make(world.Services);
            var pet = CharView.PetOf(unit.Character)!.Value;
            var figure = Figures.Pet(pet);
            var animator = CharacterClips.Pet(pet);
            int rows = world.Config.GetCharacterData(unit.Character).GetWeaponsCount();
            // Equal counts are needed because the lookup gives the last look for an index past the
            // end, which would hide a missing row.
            Assert.Equal(rows, WeaponLooks.Of(pet).Count);
            for (int index = 0; index < rows; index++)
            {
                var look = WeaponLooks.For(pet, index);
                string at = $"{pet} weapon {index}";
                // the drawn part, the animator's states and the battle's clips all name the one look
                Assert.True(figure.IndexOf(look.Part) > 0, at);
                Assert.Equal(Figures.WeaponPrefix + look.Kind, look.Part);
                // State names are pet, kind and suffix joined together: Panda with Minigun gives
                // PandaMinigunIdle and PandaMinigunShot.
                Assert.Equal($"{pet}{look.Kind}Idle", look.Idle);
                Assert.Equal($"{pet}{look.Kind}Shot", look.Shot);
                Assert.True(animator.TryGetState(look.Idle, out var idle) && idle.Clip.Loop, at);
                Assert.True(animator.TryGetState(look.Shot, out var shot) && shot.Next == look.Idle, at);
                Assert.Contains(shot.Clip.Events, e => e.Name == CharacterClips.ShotEvent);

                // The unit's clips follow the weapon index in its model, so the index is set
                // before they are read.
                unit.GetModel().WeaponIndex = index;
                Assert.Equal(look.Idle, unit.IdleClip.ToString());
                Assert.Equal(look.Shot, AttackClip.GetValue(unit)!.ToString());
            }
        }
    }

    [Theory]
    [InlineData(PetKind.Lizard, 0, "Acid")]     // the spit: acid, not a shotgun
    [InlineData(PetKind.Lizard, 1, "Fire")]
    [InlineData(PetKind.Squirrel, 0, "Rifle")]  // the rifle first, as the drawn part and the shot sound say
    [InlineData(PetKind.Squirrel, 1, "Gun")]
    [InlineData(PetKind.Panda, 2, "Minigun")]   // the last weapon's clips are reachable
    [InlineData(PetKind.Kitty, 2, "Frost")]
    [InlineData(PetKind.Mole, 9, "Rocket")]     // past the end: the last look
    public void The_mended_looks(PetKind pet, int index, string kind) => Assert.Equal(kind, WeaponLooks.For(pet, index).Kind);

    [Fact]
    public void A_figure_carries_only_the_weapon_parts_its_table_uses()
    {
        foreach (var pet in Enum.GetValues<PetKind>())
        {
            var def = Figures.Pet(pet);
            var parts = Enumerable.Range(0, def.Parts.Count).Select(i => def.Parts[i].Name).Where(n => n.StartsWith(Figures.WeaponPrefix, StringComparison.Ordinal));
            // Weapons may share a part, hence Distinct, and both sides are sorted because the
            // order of parts in the figure does not matter.
            Assert.Equal(WeaponLooks.Of(pet).Select(l => l.Part).Distinct().Order(), parts.Order());
        }
    }
}
