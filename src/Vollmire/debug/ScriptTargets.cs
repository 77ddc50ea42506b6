using System.Numerics;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.Host;
using Vollmire.Engine.UI;

namespace Vollmire.Debug;

/// <summary>The game's named targets for input scripts (<c>click-zombie</c>, <c>click-target drone</c>), and the wallet watch of a scripted run.</summary>
public static class ScriptTargets
{
    public static IDisposable Install(GameHost host, ScriptPlayer player)
    {
        var zombie = player.SetTarget("zombie", () => NearestZombie(host));
        var drone = player.SetTarget("drone", () => FlyingDrone(host));
        var photos = new TutorialPhotos();
        var tutorial = player.SetTarget("tutorial", () => photos.Tap(host, player));
        var heroes = player.SetTarget("heroes", () => WhileTutorialWaits(host, panelOpen: false) ? player.Locate("HeroesButton") : null);
        var close = player.SetTarget("heroes-close", () => WhileTutorialWaits(host, panelOpen: true) ? player.Locate("HeroesPanel/Close") : null);
        var panel = player.SetTarget("panel-close", () => PanelOverFiveHeroes(host) is { } name ? player.Locate(name + "/Close") : null);
        return new Both(new Both(zombie, new Both(heroes, new Both(close, panel))), new Both(drone, tutorial));
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }

    /// <summary>Where the tutorial asks for a tap (y-up pixels): its continue tap, the control or the zombie its finger is on.</summary>
    public static Vector2? TutorialTap(GameHost host) => TutorialWindow(host)?.WhereToTap();

    private static Goals.Tutorial.TutorialWindow? TutorialWindow(GameHost host)
    {
        if (host.Scenes.ActiveScene is not { Container: { IsDisposed: false } container }) return null;
        if (container.TryResolve<Shell.WindowsManager>() is not { } windows || !windows.IsRegistered<Goals.Tutorial.TutorialWindow>()) return null;
        return windows.GetWindow<Goals.Tutorial.TutorialWindow>();
    }

    /// <summary>
    /// Whether a player may open the heroes list now (or close it) without cutting across the tutorial: past the
    /// steps that lead through that list themselves, no other window open, and, to open it, no prompt on screen.
    /// </summary>
    private static bool WhileTutorialWaits(GameHost host, bool panelOpen)
    {
        if (host.Scenes.ActiveScene is not { Container: { IsDisposed: false } container }) return false;
        if (!panelOpen && PromptShown(host)) return false;
        var step = container.TryResolve<Goals.Tutorial.TutorialManager>()?.ActiveTutorialStep?.Action ?? TutorialAction.None;
        if (step is >= TutorialAction.EnterHeroesMenuFirst and <= TutorialAction.BuyHero) return false;
        if (container.TryResolve<Shell.WindowsManager>() is not { } windows) return false;
        var open = OpenBesideTheTutorial(windows);
        return panelOpen ? open.Count == 1 && open[0].GetType().Name == "HeroesPanel" : open.Count == 0;
    }

    /// <summary>Whether the tutorial has a prompt up: a tap it asks for, or its shadow over the screen.</summary>
    private static bool PromptShown(GameHost host) =>
        TutorialWindow(host) is { } window && (window.WhereToTap() is not null || window.IsShadowShown);

    /// <summary>The open windows other than the tutorial's own overlay.</summary>
    private static List<Shell.WindowBase> OpenBesideTheTutorial(Shell.WindowsManager windows) =>
        windows.OpenedWindows.Where(w => w is not Goals.Tutorial.TutorialWindow).ToList();

    /// <summary>
    /// The window a player closes to reach the heroes list when the tutorial asks for five heroes while another
    /// panel it led to (the puzzles, say) is still open and no prompt is up; null otherwise.
    /// </summary>
    private static string? PanelOverFiveHeroes(GameHost host)
    {
        if (host.Scenes.ActiveScene is not { Container: { IsDisposed: false } container }) return null;
        if (container.TryResolve<Goals.Tutorial.TutorialManager>()?.ActiveTutorialStep?.Action != TutorialAction.HireFiveCharacters) return null;
        if (PromptShown(host)) return null;
        if (container.TryResolve<Shell.WindowsManager>() is not { } windows) return null;
        var open = OpenBesideTheTutorial(windows);
        return open.Count == 1 && open[0].GetType().Name != "HeroesPanel" ? open[0].GetType().Name : null;
    }

    /// <summary>
    /// The tutorial's tap, photographed: when a step asks for its continue tap, and when its finger points at
    /// something, the script's first try only looks (a lifted control takes its place above the shadow over the
    /// next frames), the second saves the frame as step-NN-Step-text.png or -finger.png (NN its place in the list
    /// from 01; window runs), and the tap waits for the third, so the picture shows what the player is asked to
    /// tap. A headless run waits the same way, so both play alike.
    /// </summary>
    private sealed class TutorialPhotos
    {
        private TutorialAction _step = TutorialAction.None;
        // 0 unseen, 1 seen, 2 photographed
        private int _text, _finger;

        public Vector2? Tap(GameHost host, ScriptPlayer player)
        {
            if (TutorialWindow(host) is not { } window || window.WhereToTap() is not { } tap) return null;
            var container = host.Scenes.ActiveScene!.Container!;
            var manager = container.TryResolve<Goals.Tutorial.TutorialManager>();
            var step = manager?.ActiveTutorialStep?.Action ?? TutorialAction.None;
            if (step != _step)
            {
                _step = step;
                _text = _finger = 0;
            }
            var text = window.IsContinueEnabled;
            ref var seen = ref text ? ref _text : ref _finger;
            if (seen == 2) return tap;
            if (seen++ == 0) return null;
            var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"step-{manager?.CurrentStep ?? 0:00}-{step}-{(text ? "text" : "finger")}.png");
            Engine.Logging.Log.Info($"Script: the tutorial asks for a tap at {tap.X:0}, {tap.Y:0} (y up): {name}");
            player.Screenshot(name);
            return null;
        }
    }

    /// <summary>The screen point (y-up pixels) of the reward drone while it flies; null while it waits.</summary>
    public static Vector2? FlyingDrone(GameHost host)
    {
        if (host.Scenes.ActiveScene is not { Container: { IsDisposed: false } container } || CameraManager.Active is not { } camera) return null;
        if (container.TryResolve<Support.DroneController>() is not { IsFlying: true } drone) return null;
        var p = camera.Camera.WorldToScreenPoint(drone.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The screen point (y-up pixels) of the living zombie nearest the barricade (the point the zombies walk
    /// to), aimed at the middle of its body. Null when no living zombie is in view.
    /// </summary>
    public static Vector2? NearestZombie(GameHost host)
    {
        if (host.Scenes.ActiveScene is not { Container: { IsDisposed: false } container } || CameraManager.Active is not { } camera) return null;
        if (container.TryResolve<ZombieCollection>() is not { } zombies) return null;
        var goal = container.TryResolve<MapData>()?.ZombieTarget?.Position;
        var screen = host.ScreenSize;
        var ui = container.TryResolve<UISystem>();
        var drone = container.TryResolve<Support.DroneController>();
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var zombie in zombies.GetZombiesInScene())
        {
            if (zombie.IsDead() || !zombie.IsActiveAndEnabled) continue;
            var position = zombie.GetPosition();
            var p = camera.Camera.WorldToScreenPoint(position + new Vector3(0, zombie.Height * 0.5f, 0));
            if (p.X < 0 || p.X > screen.X || p.Y < 0 || p.Y > screen.Y) continue;
            // A zombie behind a button is not tapped: the press would go to the button; nor one behind the drone.
            if (ui?.IsPointerOverUI(new Vector2(p.X, p.Y)) == true) continue;
            if (drone is { IsFlying: true })
            {
                var ray = camera.Camera.ScreenPointToRay(new Vector2(p.X, p.Y));
                if (drone.IsHitBy(ray.Origin, ray.Direction)) continue;
            }
            // Without a known goal the barricade holds the bottom of the field: the lowest zombie on screen.
            var distance = goal is { } g ? Vector3.DistanceSquared(position, g) : p.Y;
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = new Vector2(p.X, p.Y);
        }
        return best;
    }

    /// <summary>
    /// Watches the wallet of a scripted run, so a playthrough can be checked afterwards: at the end
    /// <see cref="Report"/> logs the gold and lifetime gold of the first and the last frame that had a
    /// profile, as one JSON line starting "Script: gold ledger ".
    /// </summary>
    public sealed class GoldLedger : IDisposable
    {
        public const string LogPrefix = "Script: gold ledger ";
        private readonly GameHost _host;
        private readonly IDisposable _registration;
        private InfInt? _firstGold, _firstAllGold;
        private InfInt _lastGold, _lastAllGold;

        public GoldLedger(GameHost host)
        {
            _host = host;
            _registration = host.Register(FramePhase.EndOfFrame, Sample, 1000, "gold ledger");
        }

        private void Sample()
        {
            if (_host.Scenes.ActiveScene?.Container is not { IsDisposed: false } container) return;
            if (container.TryResolve<ProfileManager>() is not { } profile) return;
            _firstGold ??= profile.Gold;
            _firstAllGold ??= profile.AllGold;
            _lastGold = profile.Gold;
            _lastAllGold = profile.AllGold;
        }

        public void Report()
        {
            if (_firstGold is null || _firstAllGold is null) return;
            var json = new System.Text.Json.Nodes.JsonObject
            {
                ["firstGold"] = _firstGold.Value.Serialize(),
                ["firstAllGold"] = _firstAllGold.Value.Serialize(),
                ["lastGold"] = _lastGold.Serialize(),
                ["lastAllGold"] = _lastAllGold.Serialize(),
            };
            Engine.Logging.Log.Info(LogPrefix + json.ToJsonString());
        }

        public void Dispose() => _registration.Dispose();
    }
}
