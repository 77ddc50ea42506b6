using System.Numerics;
using Vollmire.Battle;
using Vollmire.Core;
using Vollmire.Engine.Host;

namespace Vollmire.Debug;

/// <summary>The game's named targets for input scripts (<c>click-zombie</c>).</summary>
public static class ScriptTargets
{
    public static IDisposable Install(GameHost host, ScriptPlayer player) =>
        player.SetTarget("zombie", () => NearestZombie(host));

    /// <summary>
    /// The screen point (y-up pixels) of the living zombie nearest the barricade: the barricade holds the
    /// bottom of the field, so that is the one lowest on the screen. Null when no zombie is in view.
    /// </summary>
    public static Vector2? NearestZombie(GameHost host)
    {
        if (host.Scenes.ActiveScene is not { } scene || CameraManager.Active is not { } camera) return null;
        var screen = host.ScreenSize;
        Vector2? best = null;
        foreach (var zombie in scene.FindAll<IZombieTarget>())
        {
            if (zombie.IsDead) continue;
            var p = camera.Camera.WorldToScreenPoint(zombie.GetPosition() + new Vector3(0, zombie.Height * 0.5f, 0));
            if (p.X < 0 || p.X > screen.X || p.Y < 0 || p.Y > screen.Y) continue;
            if (best is null || p.Y < best.Value.Y) best = new Vector2(p.X, p.Y);
        }
        return best;
    }
}
