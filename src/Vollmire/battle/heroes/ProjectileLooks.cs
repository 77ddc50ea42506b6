using System.Numerics;
using Vollmire.Art;
using Vollmire.Core;
using Vollmire.Engine.Rendering;
using Transform = Vollmire.Engine.Scenes.Transform;

namespace Vollmire.Battle.Heroes;

/// <summary>
/// Draws the shots in flight: a bullet, arrow, snowball, rocket or shell figure on every flying shot of the
/// projectile pool, turned along its flight. A shot that has landed (its trail fading) or that strikes at
/// once (the lightning) shows none. Figures are made when more shots fly at once than before, then reused;
/// the battlefield makes a full wave's ahead (<see cref="MakeAhead"/>).
/// </summary>
public sealed class ProjectileLooks
{
    private readonly ProjectilePool _projectiles;
    private readonly RenderWorld _world;
    private readonly List<ModelInstance>[] _figures;
    private readonly int[] _used;
    private readonly Func<Shell.LightningArc>? _makeArc;
    private readonly List<Shell.LightningArc> _arcs = new(4);
    private readonly List<(Vector3 Start, Vector3 End)> _arcEnds = new(4);
    private int _arcsUsed;

    /// <param name="makeArc">Makes a lightning arc for the electric shots (none: they show nothing).</param>
    public ProjectileLooks(ProjectilePool projectiles, RenderWorld world, Func<Shell.LightningArc>? makeArc = null)
    {
        _projectiles = projectiles;
        _world = world;
        _makeArc = makeArc;
        int kinds = Enum.GetValues<ProjectileKind>().Length;
        _figures = new List<ModelInstance>[kinds];
        for (int i = 0; i < kinds; i++) _figures[i] = new List<ModelInstance>(8);
        _used = new int[kinds];
    }

    /// <summary>
    /// Makes hidden figures ahead until each kind has as many as a full wave's busiest moment shows at once (all the
    /// units firing), so that the fight makes none.
    /// </summary>
    public void MakeAhead()
    {
        for (int k = 0; k < _figures.Length; k++)
        {
            var kind = (ProjectileKind)k;
            var list = _figures[k];
            var ahead = kind == ProjectileKind.Bullet ? BulletsAhead : OthersAhead;
            while (list.Count < ahead)
            {
                var made = new ModelInstance(Figures.Projectile(kind)) { CastShadow = false, Enabled = false };
                _world.Add(made);
                list.Add(made);
            }
        }
    }

    // the bullets of the guns, several in the air per unit; a few of every other kind
    private const int BulletsAhead = 16, OthersAhead = 6;

    /// <summary>Figures made so far (shown or waiting).</summary>
    public int FigureCount
    {
        get
        {
            int n = 0;
            foreach (var list in _figures) n += list.Count;
            return n;
        }
    }

    /// <summary>Lightning arcs shown this frame.</summary>
    public int ArcsShown => _arcsUsed;

    /// <summary>The arcs made so far (shown or waiting).</summary>
    public IReadOnlyList<Shell.LightningArc> Arcs => _arcs;

    /// <summary>Figures shown this frame.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var used in _used) n += used;
            return n;
        }
    }

    /// <summary>The figure a shot shows; null for one that shows none.</summary>
    public static ProjectileKind? KindOf(CharacterShot shot) => shot switch
    {
        ElectroProjectile => null,
        BulletProjectile or RaccoonLaserProjectile => ProjectileKind.Bullet,
        ArrowProjectile => ProjectileKind.Arrow,
        HedgehogGrenadeProjectile => ProjectileKind.Shell,
        MoleRocketProjectile when shot.DamageInfo?.Character == Character.Tank => ProjectileKind.Shell,
        MoleRocketProjectile => ProjectileKind.Rocket,
        // the kitty's snow and the plain lobbed shots (the lizard's spit, the pig's and the squirrel's blows)
        _ => ProjectileKind.Snowball,
    };

    /// <summary>The figures are modelled small; in the field they are drawn this much larger, so a shot reads at a glance.</summary>
    private static float ScaleOf(ProjectileKind kind) => kind switch
    {
        ProjectileKind.Arrow => 1.4f,
        ProjectileKind.Rocket => 2f,
        ProjectileKind.Snowball => 1.8f,
        _ => 2.4f,
    };

    /// <summary>The laser bolt glows pink; a lobbed blob takes the colour of its damage.</summary>
    private static Vector4 TintOf(CharacterShot shot, ProjectileKind kind)
    {
        if (shot is RaccoonLaserProjectile) return Colors.Rgb(0xFF7AD8);
        if (kind != ProjectileKind.Snowball || shot is KittySnowProjectile) return Colors.White;
        return shot.DamageInfo?.DamageType switch
        {
            DamageType.Acid => Colors.Rgb(0x9CFF3A),
            DamageType.Fire => Colors.Rgb(0xFF8A30),
            DamageType.Electro => Colors.Rgb(0x7AE8FF),
            _ => Colors.Rgb(0xC8C0B0),
        };
    }

    /// <summary>Along the flight: the body's velocity while it has one, else the shot's facing (a bullet's faces back along its path).</summary>
    private static Vector3 DirectionOf(CharacterShot shot)
    {
        if (shot.Body is { } body && body.Velocity.LengthSquared() > 1e-4f) return body.Velocity;
        return shot is BulletProjectile ? -shot.Forward : shot.Forward;
    }

    /// <summary>Places a figure on every flying shot and hides the rest; runs once a frame before drawing.</summary>
    public void Update()
    {
        Array.Clear(_used);
        _arcsUsed = 0;
        var active = _projectiles.Active;
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i] is ElectroProjectile { IsSpawned: true, ArcVisible: true } electro)
            {
                ShowArc(electro);
                continue;
            }
            if (active[i] is not CharacterShot { IsSpawned: true, ReturnPending: false, DamageInfo: not null } shot) continue;
            if (KindOf(shot) is not { } kind) continue;
            int k = (int)kind;
            var list = _figures[k];
            if (_used[k] == list.Count)
            {
                var made = new ModelInstance(Figures.Projectile(kind)) { CastShadow = false };
                _world.Add(made);
                list.Add(made);
            }
            var figure = list[_used[k]++];
            figure.Enabled = true;
            figure.Tint = TintOf(shot, kind);
            figure.World = Matrix4x4.CreateScale(ScaleOf(kind))
                * Matrix4x4.CreateFromQuaternion(Transform.LookRotation(DirectionOf(shot), Vector3.UnitY))
                * Matrix4x4.CreateTranslation(shot.Position);
        }
        for (int k = 0; k < _figures.Length; k++)
        {
            var list = _figures[k];
            for (int j = _used[k]; j < list.Count; j++) list[j].Enabled = false;
        }
        for (int j = _arcsUsed; j < _arcs.Count; j++)
            if (_arcs[j].SceneObject.ActiveSelf) _arcs[j].SceneObject.SetActive(false);
    }

    /// <summary>The electric shot's arc from its spawn point to the struck zombie, jittering while it shows.</summary>
    private void ShowArc(ElectroProjectile shot)
    {
        if (_makeArc is null) return;
        if (_arcsUsed == _arcs.Count)
        {
            _arcs.Add(_makeArc());
            _arcEnds.Add((Vector3.Zero, Vector3.Zero));
        }
        int i = _arcsUsed++;
        var arc = _arcs[i];
        if (!arc.SceneObject.ActiveSelf) arc.SceneObject.SetActive(true);
        // a new shot sets the ends; from then on the arc jitters on its own every frame
        var ends = (shot.ArcStart, shot.ArcEnd);
        if (_arcEnds[i] == ends) return;
        _arcEnds[i] = ends;
        arc.SetStartEndPoints(shot.ArcStart, shot.ArcEnd);
    }

    /// <summary>Takes every figure out of the world (the scene ends).</summary>
    public void Clear()
    {
        foreach (var list in _figures)
        {
            foreach (var figure in list) _world.Remove(figure);
            list.Clear();
        }
        Array.Clear(_used);
        foreach (var arc in _arcs) arc.SceneObject.SetActive(false);
        _arcs.Clear();
        _arcEnds.Clear();
        _arcsUsed = 0;
    }
}
