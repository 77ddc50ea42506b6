using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>A ray in the game's frame.</summary>
public readonly record struct WorldRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera in the game's frame. <see cref="Size"/> is half the visible height in
/// world units (raylib's fovy is twice that). Screen points have their origin at the bottom left,
/// y up, in pixels of <see cref="ViewportSize"/>; their z is the distance along the camera's forward.
/// Everything here is plain maths, so it works without a window.
/// </summary>
public sealed class OrthographicCamera
{
    private bool _active;

    public OrthographicCamera(string name = "Camera") => Name = name;

    public string Name { get; }

    /// <summary>When set, the camera takes its position and rotation from this transform before each frame.</summary>
    public Scenes.Transform? Transform { get; set; }

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public float Size { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Pixels of the screen (or render target) the camera draws into.</summary>
    public Vector2 ViewportSize { get; set; } = new(540, 960);

    /// <summary>Background colour drawn before the 3D layer.</summary>
    public Vector4 Background { get; set; } = Colors.Rgb(0x78AA5A);

    /// <summary>Raised with the new state when the camera list turns this camera on or off.</summary>
    public event Action<OrthographicCamera, bool>? ActiveChanged;

    public bool IsActive
    {
        get => _active;
        internal set
        {
            if (_active == value) return;
            _active = value;
            ActiveChanged?.Invoke(this, value);
        }
    }

    public void SyncFromTransform()
    {
        if (Transform == null) return;
        Position = Transform.Position;
        Rotation = Transform.Rotation;
    }

    /// <summary>Euler degrees of <see cref="Rotation"/>; the slide panels tween this between two tilts.</summary>
    public Vector3 EulerAngles
    {
        get => WorldFrame.ToEuler(Rotation);
        set => Rotation = WorldFrame.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(WorldFrame.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(WorldFrame.Up, Rotation);
    public Vector3 Right => Vector3.Transform(WorldFrame.Right, Rotation);

    public float Aspect => ViewportSize.Y <= 0 ? 1f : ViewportSize.X / ViewportSize.Y;
    public float PixelsPerUnit => Size <= 0 ? 0f : ViewportSize.Y / (2f * Size);

    /// <summary>Point in the camera's own axes (x right, y up, z forward).</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Conjugate(Quaternion.Normalize(Rotation)));

    public Vector3 FromCameraSpace(Vector3 local) =>
        Position + Vector3.Transform(local, Quaternion.Normalize(Rotation));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        float ppu = PixelsPerUnit;
        return new Vector3(ViewportSize.X * 0.5f + local.X * ppu, ViewportSize.Y * 0.5f + local.Y * ppu, local.Z);
    }

    /// <summary>The world point under a screen point at <paramref name="screen"/>.Z along the forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ppu = PixelsPerUnit;
        if (ppu <= 0) return Position;
        var local = new Vector3((screen.X - ViewportSize.X * 0.5f) / ppu, (screen.Y - ViewportSize.Y * 0.5f) / ppu, screen.Z);
        return FromCameraSpace(local);
    }

    /// <summary>The ray through a screen point, starting on the near plane.</summary>
    public WorldRay ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, NearClip)), Vector3.Normalize(Forward));

    /// <summary>True when a sphere touches the camera's view box.</summary>
    public bool IsVisible(Vector3 center, float radius)
    {
        var local = ToCameraSpace(center);
        float halfH = Size, halfW = Size * Aspect;
        return MathF.Abs(local.X) <= halfW + radius
            && MathF.Abs(local.Y) <= halfH + radius
            && local.Z >= NearClip - radius
            && local.Z <= FarClip + radius;
    }

    /// <summary>True when an axis-aligned box (centre and half extents) touches the view box.</summary>
    public bool IsVisible(Vector3 center, Vector3 halfExtents) => IsVisible(center, halfExtents.Length());

    /// <summary>raylib screen pixels (origin top left, y down) from a screen point.</summary>
    public Vector2 ToRaylibScreen(Vector3 screen) => new(screen.X, ViewportSize.Y - screen.Y);

    /// <summary>raylib's camera for this one (tools compare projections with it).</summary>
    public Raylib_cs.Camera3D ToRaylibCameraForTools() => ToRaylibCamera();

    internal Raylib_cs.Camera3D ToRaylibCamera()
    {
        var forward = Forward;
        return new Raylib_cs.Camera3D
        {
            Position = WorldFrame.ToRaylib(Position),
            Target = WorldFrame.ToRaylib(Position + forward),
            Up = WorldFrame.ToRaylib(Up),
            FovY = 2f * Size,
            Projection = Raylib_cs.CameraProjection.Orthographic,
        };
    }
}

/// <summary>
/// The cameras of a scene in order, with exactly one active (the first added, until switched).
/// Switching turns the active camera off and the next one on.
/// </summary>
public sealed class CameraList
{
    private readonly List<OrthographicCamera> _cameras = new();

    public IReadOnlyList<OrthographicCamera> Cameras => _cameras;
    public OrthographicCamera? Active { get; private set; }

    /// <summary>True when the active camera is the first of the list.</summary>
    public bool IsFirstActive => Active != null && _cameras.Count > 0 && ReferenceEquals(_cameras[0], Active);

    public event Action<OrthographicCamera>? Switched;

    public void Add(OrthographicCamera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        if (Active == null)
        {
            Active = camera;
            camera.IsActive = true;
        }
        else
        {
            camera.IsActive = false;
        }
    }

    public void Remove(OrthographicCamera camera)
    {
        int index = _cameras.IndexOf(camera);
        if (index < 0) return;
        _cameras.RemoveAt(index);
        if (!ReferenceEquals(Active, camera)) return;
        camera.IsActive = false;
        Active = null;
        if (_cameras.Count > 0) Activate(_cameras[index % _cameras.Count]);
    }

    /// <summary>Turns the active camera off and the next one in the list on (wrapping around).</summary>
    public OrthographicCamera? SwitchToNext()
    {
        if (_cameras.Count == 0) return null;
        int index = Active == null ? -1 : _cameras.IndexOf(Active);
        return Activate(_cameras[(index + 1) % _cameras.Count]);
    }

    public OrthographicCamera Activate(OrthographicCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        if (ReferenceEquals(Active, camera)) return camera;
        if (Active != null) Active.IsActive = false;
        Active = camera;
        camera.IsActive = true;
        Switched?.Invoke(camera);
        return camera;
    }

    public void Clear()
    {
        if (Active != null) Active.IsActive = false;
        Active = null;
        _cameras.Clear();
    }
}
