/*
 * Tests the choice of a drone's reward on a seeded random stream, then the drone itself in a
 * booted game. Called, it flies to its waypoint, hovers, flies off and waits for the next visit; a
 * tap that hits it ends the flight early and opens its window with a reward. The ad watched from
 * that window pays the reward into the profile. Waiting is counted in frames, sixty to the second,
 * so the frame counts depend on the visit times set in the test.
 */
using System.Numerics;
using Vollmire.Core;
using Vollmire.Engine.Randomness;
using Vollmire.Shell;
using Vollmire.Support;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Support;

/// <summary>The reward drone: its choice of a reward, and in the real game its visit, the click on it and the reward.</summary>
[Collection(SaveFolderCollection.Name)]
public class DroneTests
{
    private static readonly AdType[] Rewards = [AdType.Gasoline, AdType.BarricadesHeal, AdType.LevelUp];

    /// <summary>
    /// The limit is inclusive: 0.15 still counts as low and gives the repair, 0.16 doesn't. Without
    /// a hero the level-up drops out too, so gasoline is the only entry left to draw and the result
    /// is certain.
    /// </summary>
    [Theory]
    [InlineData(0.15f, true, AdType.BarricadesHeal)]
    [InlineData(0f, false, AdType.BarricadesHeal)]
    [InlineData(0.16f, false, AdType.Gasoline)]   // the level-up needs a hired hero, the heal a low barricade
    [InlineData(1f, false, AdType.Gasoline)]      // a barricade without health counts as whole
    public void ALowBarricadeIsRepairedOtherwiseTheDrawSkipsTheRepairAndALevelUpWithoutAHero(float ratio, bool hero, AdType expected)
    {
        var random = new RandomStreams(5).Get("drone");
        // Repeated because one draw could hit the expected reward by chance; fifty in a row show
        // that the others are excluded.
        for (var i = 0; i < 50; i++) Assert.Equal(expected, DroneRewards.Choose(ratio, Rewards, hero, random));
    }

    [Fact]
    public void TheDrawIsUniformByEntryAndNeverFromAnEmptyList()
    {
        var random = new RandomStreams(5).Get("drone");
        var counts = new Dictionary<AdType, int>();
        // The repair is dropped at a ratio of 0.9, which leaves three entries, two of them
        // gasoline. Of 3000 draws about 2000 should be gasoline and 1000 puzzles, a ratio near 2.
        AdType[] twice = [AdType.Gasoline, AdType.Puzzle, AdType.Gasoline, AdType.BarricadesHeal];
        for (var i = 0; i < 3000; i++)
        {
            var type = DroneRewards.Choose(0.9f, twice, true, random)!.Value;
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        Assert.False(counts.ContainsKey(AdType.BarricadesHeal));
        Assert.InRange(counts[AdType.Gasoline] / (double)counts[AdType.Puzzle], 1.7, 2.3);
        Assert.Null(DroneRewards.Choose(0.9f, [], true, random));
        // The list isn't empty here, but the rules leave nothing to draw from; that too gives
        // null, so callers must expect it.
        Assert.Null(DroneRewards.Choose(0.9f, [AdType.BarricadesHeal], true, random));
        Assert.Null(DroneRewards.Choose(0.9f, [AdType.LevelUp, AdType.BarricadesHeal], false, random));
    }

    private static StartupWorld Boot(TempSaveFolder folder)
    {
        var world = new StartupWorld(folder);
        world.StartGame();
        world.RunFrames(120); // the first rewarded ad loads
        return world;
    }

    /// <summary>The camera's ray through the drone's middle on screen, moved by <paramref name="offset"/> pixels.</summary>
    private static (Vector3 Origin, Vector3 Direction) RayAtDrone(DroneController drone, Vector2 offset)
    {
        // The ray fits the drone's place at this moment only. Once frames have run the drone may
        // have moved, so ask for a new ray before each tap.
        var camera = CameraManager.Active!.Camera;
        var screen = camera.WorldToScreenPoint(drone.Transform.Position);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y) + offset);
        return (ray.Origin, ray.Direction);
    }

    [Fact]
    public void TheDroneVisitsHoversFliesOffAndComesBackAfterItsWait()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var drone = w.Resolve<DroneController>();
        Assert.True(drone.IsWaiting);
        Assert.False(drone.IsFlying);
        // Shortened before the call, so that a whole visit and the wait after it fit into a few
        // hundred frames.
        drone.VISIBLE_TIME = 2f;
        drone.INVISIBLE_TIME = 1f;

        drone.CallDroneNow();
        Assert.True(drone.IsFlying);
        drone.CallDroneNow(); // during a flight: nothing
        Assert.Equal(1, drone.Flights);
        // About 1.2 seconds, enough to reach the waypoint but less than the flight in and the
        // two-second hover together.
        w.RunFrames(70);
        Assert.True(drone.IsHovering);
        var waypoint = drone._waypoint.Position;
        Assert.True(Vector3.Distance(waypoint, drone.Transform.Position) < 0.01f);
        w.RunFrames(130); // the hover ends, the drone flies off and waits
        Assert.False(drone.IsFlying);
        Assert.True(drone.IsWaiting);
        // A second and a half covers the one-second wait, so the second flight starts by itself,
        // without another call.
        w.RunFrames(90);
        Assert.Equal(2, drone.Flights);
        Assert.True(drone.IsFlying);
    }

    [Fact]
    public void AClickOnTheDroneEndsItsFlightAndOpensItsWindowAndTheWatchedAdPaysTheReward()
    {
        using var folder = new TempSaveFolder();
        using var w = Boot(folder);
        var drone = w.Resolve<DroneController>();
        var windows = w.Resolve<WindowsManager>();
        // not flying: nothing to click
        var (o, d) = RayAtDrone(drone, Vector2.Zero);
        Assert.False(drone.TryTap(o, d));

        drone.CallDroneNow();
        w.RunFrames(70);
        (o, d) = RayAtDrone(drone, new Vector2(300, 0));
        Assert.False(drone.TryTap(o, d)); // beside it
        (o, d) = RayAtDrone(drone, Vector2.Zero);
        // The same drone with the ray through its middle: a hit ends the flight within the call
        // and opens the window at once.
        Assert.True(drone.TryTap(o, d));
        Assert.False(drone.IsFlying);
        Assert.True(windows.IsWindowOpened<DroneWindow>());
        var window = windows.GetWindow<DroneWindow>()!;
        // The reward was drawn at random, so only its presence in the configured list can be
        // checked.
        Assert.Contains(window.AdType, w.Resolve<Vollmire.Data.GameConfig>().droneRewards);
        Assert.False(string.IsNullOrWhiteSpace(window.Description));
        window.Hide();
        w.RunFrames(20);

        // a gasoline reward through the desktop's sponsored break
        var profile = w.Resolve<ProfileManager>();
        var gasoline = profile.Gasoline;
        // Shown again with a fixed reward in place of a drawn one, so the amount paid is known
        // beforehand.
        windows.ShowWindow<DroneWindow>(AdType.Gasoline);
        w.RunFrames(20);
        window.ShowAd();
        Assert.False(windows.IsWindowOpened<DroneWindow>());
        // The payment comes only when the break is over, so up to 600 frames, or ten seconds, are
        // run one by one until the gasoline changes.
        for (var i = 0; i < 600 && profile.Gasoline == gasoline; i++) w.RunFrames(1);
        Assert.Equal(gasoline + w.Resolve<Vollmire.Data.GameConfig>().GetValue(AdType.Gasoline), profile.Gasoline);
    }
}
