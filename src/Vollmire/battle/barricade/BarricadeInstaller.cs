using System.Numerics;
using Vollmire.Art;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Physics;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Battle.Barricade;

/// <summary>The barricade's scene object, its health bar and the broken window, as the scene builds them.</summary>
public sealed record BarricadeParts(BarricadesController Controller, BarricadesHpView Bar, BarricadesBrokenWindow BrokenWindow);

/// <summary>
/// The barricade for the composition root. <see cref="Build"/> while the scene is built (with the broken window
/// already in the window manager), <see cref="Bind"/> in the container set-up, then <see cref="AttachBar"/> once the
/// HUD canvas exists. Needs bound: GameConfig, CharacterConfigAsset, UpgradeManager, GameClock, ProfileManager,
/// AdsManager, the host's scheduler and tweens, and the barricade, wave, pause, window and ad signals.
/// </summary>
public static class BarricadeInstaller
{
    public static readonly Vector3 TriggerMargin = new(0.6f, 0.6f, 1.6f);

    /// <summary>
    /// The barricade at <paramref name="center"/> with a trigger a little larger than its solid body of
    /// <paramref name="bodySize"/>, so the zombies pushing against it stand inside the trigger.
    /// </summary>
    public static BarricadeParts Build(Scene scene, UIBuild b, BarricadesBrokenWindow broken, Vector3 center, Vector3 bodySize, Transform? parent = null,
        bool withTrigger = true, bool withLook = true)
    {
        var obj = scene.CreateObject("Barricades", parent);
        obj.Transform.Position = center;
        if (withTrigger) obj.AddComponent(new BoxColliderComponent { Size = bodySize + TriggerMargin, IsTrigger = true });
        var controller = obj.AddComponent(new BarricadesController());
        if (withLook)
        {
            var look = scene.CreateObject("BarricadeLook", obj.Transform);
            // the figure stands on the ground under the body, not at its middle
            look.Transform.LocalPosition = new Vector3(0, -bodySize.Y * 0.5f, 0);
            look.AddComponent<ModelRenderer>().SetModel(Figures.Barricade());
        }
        var spikes = scene.CreateObject("Spikes", obj.Transform);
        spikes.SetActive(false);
        controller.Spikes = spikes;
        return new BarricadeParts(controller, BarricadesHpView.Build(b), broken);
    }

    public static void Bind(DiContainer container, BarricadeParts parts)
    {
        ArgumentNullException.ThrowIfNull(container);
        var c = parts.Controller;
        container.BindInstance(c);
        container.BindInstance<ISavableCollection>(c);
        container.BindInstance<Economy.ICoinBurst>(parts.Bar);
        // a stand-in bound first (tests of the start-up) keeps its place
        if (!container.HasBinding<IBarricade>()) container.BindInstance<IBarricade>(c);
        if (!container.HasBinding<IZombieBarricade>()) container.BindInstance<IZombieBarricade>(c);
        if (!container.HasBinding<IBarricadeZombies>()) container.BindInstance<IBarricadeZombies>(c);
    }

    /// <summary>Injects the health bar and puts it on the HUD canvas.</summary>
    public static void AttachBar(DiContainer container, BarricadeParts parts, UIElement hud)
    {
        container.InjectTree(parts.Bar);
        hud.Add(parts.Bar);
    }
}
