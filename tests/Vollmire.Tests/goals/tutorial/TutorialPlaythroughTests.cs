/*
 * Plays the opening of the tutorial the way a person would, repeating a tap, some help and ten
 * frames until EnterHeroesMenuFirst is reached or the frame budget runs out. Player owns the
 * running game, records the steps as they start and picks its help from the manager's current
 * step. Progress is judged by comparing TutorialAction values, so the order of that enum matters
 * to the loop and to the final check.
 */
using Vollmire.Core;
using Vollmire.Goals.Tutorial;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Goals;

/// <summary>
/// The tutorial played in the real game with taps where it asks for them (the continue tap, the control or
/// the zombie under the finger), the player's own progress (gold, hires, the night) helped along.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class TutorialPlaythroughTests
{
    /// <summary>
    /// Disposes the world but not the save folder, which belongs to the test and must be declared
    /// before the player so that it goes last.
    /// </summary>
    private sealed class Player : IDisposable
    {
        public readonly StartupWorld World;
        public readonly List<TutorialAction> Started = new();
        public readonly TutorialManager Tutorial;
        public readonly TutorialWindow Window;

        public Player(TempSaveFolder folder)
        {
            World = new StartupWorld(folder);
            World.Host.Container.BindInstance(TutorialInTheGameTests.AuthoredTutorial());
            World.StartGame();
            Tutorial = World.Resolve<TutorialManager>();
            Window = World.Resolve<WindowsManager>().GetWindow<TutorialWindow>()!;
            // The subscription can be made only after StartGame, when the first step may already
            // have been announced. The next line therefore adds the active step by hand; without
            // it the list would lack its first entry.
            Tutorial.StepStarted += s => Started.Add(s.Action);
            if (Tutorial.ActiveTutorialStep is { } first) Started.Add(first.Action);
        }

        public TutorialAction Step => Tutorial.ActiveTutorialStep!.Action;

        /// <summary>One move of the player; false when there was nothing to tap.</summary>
        public bool Tap()
        {
            // With no point to tap, nothing is clicked. Setting TNEAR to 1 moves the click to the
            // nearest zombie, but just when the tutorial already asks for a tap and a zombie is
            // found.
            if (Window.WhereToTap() is not { } point) return false;
            if (Environment.GetEnvironmentVariable("TNEAR") == "1" && Vollmire.Debug.ScriptTargets.NearestZombie(World.Host) is { } n) point = n;
            World.Host.Input.InjectClick(point);
            return true;
        }

        /// <summary>What the player does beyond tapping: saves gold, hires, kills, sleeps through the night.</summary>
        public void Help()
        {
            var profile = World.Resolve<ProfileManager>();
            switch (Step)
            {
                // The guard does the work: evaluating it makes an extra tap in these two steps.
                // Whether it succeeds or not, no other case matches them, so nothing more happens.
                case TutorialAction.WaveFirst or TutorialAction.BarricadesBroken when !Tap():
                    break;
                // Tops up below the threshold instead of adding on each call: 0 becomes 100,000
                // and 99,999 becomes 199,999, while 100,000 is left alone.
                case TutorialAction.EnterHeroesMenuFirst or TutorialAction.EnterHeroesMenuSecond or TutorialAction.EnterUpgradesMenu
                    or TutorialAction.BuyClickDamageIncrease or TutorialAction.BuyHero or TutorialAction.BuyUpgrade:
                    if (profile.Gold < new InfInt(100_000)) profile.AddGold(new InfInt(100_000));
                    break;
                case TutorialAction.HireFiveCharacters:
                    var heroes = World.Resolve<Vollmire.Battle.Heroes.CharacterCollection>();
                    // The purchased count is read again before each hire, so buying stops as soon
                    // as charactersNeed is reached. If 3 were needed and 1 was hired, two of these
                    // would be bought and the rest left.
                    foreach (var c in new[] { Character.Kitty, Character.Pig, Character.Lizard, Character.Mole, Character.Squirrel })
                        if (!heroes.IsCharacterPurchased(c) && heroes.GetPurchasedCharactersCount() < World.Resolve<Vollmire.Data.GameConfig>().nightSettings.charactersNeed)
                            heroes.BuyCharacter(c, null, null);
                    break;
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_first_steps_play_from_a_new_game_with_taps_where_the_tutorial_points_each_step_started_once()
    {
        using var folder = new TempSaveFolder();
        using var player = new Player(folder);
        var seen = new List<string>();
        // The budget is 24,000 frames in steps of 10, at most 2,400 rounds, so a stuck step ends
        // in a failed assert that names it rather than in an endless loop.
        for (var frame = 0; frame < 50 * 60 * 8 && player.Step < TutorialAction.EnterHeroesMenuFirst; frame += 10)
        {
            player.Tap();
            player.Help();
            player.World.RunFrames(10);
            // Takes a snapshot at frame 0 and then at each multiple of 500, at most 48 lines,
            // showing where the tap points and what lies under it.
            if (frame % 500 == 0)
            {
                var zm = player.World.Resolve<Vollmire.Battle.Zombies.ZombieManager>();
                var zc = player.World.Resolve<Vollmire.Battle.Zombies.ZombieCollection>();
                seen.Add($"{frame}: {player.Step} tap={player.Window.WhereToTap()} listed={zm.GetAllZombies().Count} scene={zc.Count} alive={zc.AliveCount} page={player.Window.CurrentPage?.Name} overUi={(player.Window.WhereToTap() is {} q ? player.World.Resolve<Vollmire.Engine.UI.UISystem>().IsPointerOverUI(q) : false)} nearest={Vollmire.Debug.ScriptTargets.NearestZombie(player.World.Host)} hit={(player.Window.WhereToTap() is {} q2 ? player.World.Resolve<Vollmire.Engine.UI.UISystem>().Canvases.Select(c => c.Raycast(c.ScreenToCanvas(q2))?.Name).FirstOrDefault(n => n != null) : null)} active={player.Window.ActiveInHierarchy} pause={player.World.Resolve<PauseManager>().PauseCount} hp={string.Join(",", zm.GetAllZombies().Select(z => z.HP.ToString()))}");
            }
        }
        File.WriteAllLines("/tmp/t/seen.txt", seen);
        Assert.True(player.Step >= TutorialAction.EnterHeroesMenuFirst, $"stuck at {player.Step}; started {string.Join(", ", player.Started)}");
        // A step announced twice would make the list longer than its set of distinct actions.
        Assert.Equal(player.Started.Distinct().Count(), player.Started.Count);
        // The dialogues pause the game while they are shown; a count above zero would mean that
        // one of them kept its pause.
        Assert.Equal(0, player.World.Resolve<PauseManager>().PauseCount);
    }
}
