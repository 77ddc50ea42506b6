using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Engine.Rendering;
using Vollmire.Support.Boosters;

namespace Vollmire.Battle.Zombies;

/// <summary>
/// The presentation of one zombie body: clips, effects, materials, shadow and the health bar. The zombie
/// logic runs without one; the renderer attaches one to <see cref="ZombieController.View"/>.
/// </summary>
public interface IZombieView : IZombieAnimationView
{
    /// <summary>A model was placed on the body: scale, materials and clips by type and grade.</summary>
    void UpdateInfo(Zombie model) { }

    void PlayHitFX(Character character, ZombieFX fx, TypeObject? booster) { }
    void PlayDieFX(Character character, ZombieFX fx, TypeObject? booster) { }

    /// <summary>Shadows off and the dead material on.</summary>
    void OnZombieDied(Zombie model) { }

    void SetPause(bool pause) { }
    void ShowShadow(bool show) { }

    /// <summary>The health bar: shown for bosses only; the numbers follow each hit.</summary>
    void InitHpInfo(bool showBar) { }
    void UpdateHpInfo(InfInt current, InfInt max) { }
    void HideHpInfo() { }

    bool IsVisibleInCamera => true;

    /// <summary>The body leaves the field or is cleared: back to the first look.</summary>
    void ResetView() { }
}

/// <summary>
/// What the renderer needs to draw a zombie body without any view logic: the low-poly figure kind, boss
/// flag, the current clip and the dead look. Position, rotation and scale are the body's transform.
/// </summary>
public struct ZombieFigure
{
    public ZombieBodyKind Kind;
    public bool IsBoss;
    public bool IsDead;
    public bool Paused;
    public ZombieAnimation Clip;
    public Vector3 Scale;
}
