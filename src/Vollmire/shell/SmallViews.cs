using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Input;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;
using Transform = Vollmire.Engine.Scenes.Transform;

namespace Vollmire.Shell;

/// <summary>
/// The points of a jittering lightning line between two ends: a straight line cut into segments from the end
/// back to the start, whose inner points are pushed off by up to one segment length, and a decay that eats the
/// line from its start end.
/// </summary>
public sealed class LightningArcPoints
{
    public const float MinSegment = 0.01f;

    public Vector3[] m_LinePositions = Array.Empty<Vector3>();
    public Vector3[] m_NoiseLinePositions = Array.Empty<Vector3>();
    public float m_DistancePerSegment = 1f;
    public float m_LastDistanceValue;
    public float m_NoiseDistance;
    public Vector3 m_StartPoint, m_EndPoint;
    public int m_NumSegments;
    public float m_DecaySpeed = 30f;
    public float m_DecayDistance;
    public bool m_IsDecaying;

    /// <summary>How many points are drawn (all of them, less what a decay has eaten).</summary>
    public int VisibleCount { get; private set; }

    public void Build(Vector3 start, Vector3 end)
    {
        m_StartPoint = start;
        m_EndPoint = end;
        if (!(m_DistancePerSegment > MinSegment)) m_DistancePerSegment = MinSegment;
        float distance = Vector3.Distance(start, end);
        var step = distance > 0 ? Vector3.Normalize(end - start) * m_DistancePerSegment : Vector3.Zero;
        int n = (int)MathF.Floor(distance / m_DistancePerSegment);
        if (m_LinePositions.Length != n)
        {
            m_LinePositions = new Vector3[n];
            m_NoiseLinePositions = new Vector3[n];
        }
        m_NumSegments = n;
        // ends closer than one segment give no points: nothing is drawn
        if (n > 0)
        {
            m_LinePositions[0] = end;
            for (int i = 1; i < n - 1; i++) m_LinePositions[i] = end - i * step;
            m_LinePositions[n - 1] = start;
            Array.Copy(m_LinePositions, m_NoiseLinePositions, n);
        }
        m_LastDistanceValue = m_DistancePerSegment;
        m_NoiseDistance = m_DistancePerSegment;
        VisibleCount = n;
    }

    public void Jitter(IRandom random)
    {
        if (m_DistancePerSegment != m_LastDistanceValue) Build(m_StartPoint, m_EndPoint);
        for (int i = 1; i < m_NumSegments - 1; i++)
            m_NoiseLinePositions[i] = m_LinePositions[i] + random.OnUnitSphere() * m_NoiseDistance;
    }

    public void StartDecay()
    {
        m_IsDecaying = true;
        m_DecayDistance = 0;
    }

    /// <summary>One decay step; false once nothing is left (the decay stops).</summary>
    public bool DecayStep(float deltaTime)
    {
        m_DecayDistance += deltaTime * m_DecaySpeed;
        int k = Math.Clamp((int)MathF.Floor(m_DecayDistance / m_DistancePerSegment), 0, m_NumSegments);
        VisibleCount = m_NumSegments - k;
        return k < m_NumSegments;
    }
}

/// <summary>
/// A jittering lightning line between two points, rebuilt and jittered every frame. The Space and R keys that
/// start a decay and restart the arc are a developer's aid and work only in a debug build.
/// </summary>
public sealed class LightningArc : Component
{
    private readonly LightningArcPoints _arc = new();
    private LineRendererComponent? m_LineRenderer;
    private bool _decayDone;

    [Inject] private IInput _input = null!;
    [Inject] private IFrameClock _clock = null!;
    [Inject] private RandomStreams _random = null!;

    public LightningArcPoints Points => _arc;

    /// <summary>The test keys; on only in a debug build.</summary>
    internal static bool DebugKeys =>
#if DEBUG
        true;
#else
        false;
#endif

    public void SetStartEndPoints(Vector3 start, Vector3 end)
    {
        _arc.Build(start, end);
        _arc.Jitter(_random.Effects);
        Draw();
    }

    protected override void Awake()
    {
        // an electric blue bolt, a segment every half unit
        m_LineRenderer = GetComponent<LineRendererComponent>() ?? SceneObject.AddComponent<LineRendererComponent>();
        m_LineRenderer.Line.Width = 0.08f;
        m_LineRenderer.Line.Color = Colors.Rgb(0x5AD8FF);
        _arc.m_DistancePerSegment = 0.5f;
    }

    protected override void Start() => Restart();

    private void Restart()
    {
        Transform.Position = Vector3.Zero;
        _arc.m_IsDecaying = false;
        _decayDone = false;
        _arc.Build(_arc.m_StartPoint, _arc.m_EndPoint);
        _arc.Jitter(_random.Effects);
        Draw();
    }

    protected override void Update()
    {
        if (DebugKeys)
        {
            if (_input.IsKeyPressed(Key.Space)) { _arc.StartDecay(); }
            else if (_input.IsKeyPressed(Key.R)) { Restart(); return; }
        }
        if (_arc.m_IsDecaying)
        {
            if (!_decayDone && !_arc.DecayStep(_clock.DeltaTime)) _decayDone = true;
            Draw();
            return;
        }
        Restart();
    }

    private void Draw()
    {
        if (m_LineRenderer is null) return;
        int n = _arc.VisibleCount;
        // the decay eats the line from the start end, which is the end of the point list
        m_LineRenderer.Line.SetPositions(_arc.m_NoiseLinePositions.AsSpan(0, n));
    }
}

/// <summary>The rotation that faces the camera's way, with the axes that do not follow set to 0.</summary>
public static class Billboard
{
    public static Quaternion Facing(Vector3 cameraForward, Vector3 cameraUp, bool x, bool y, bool z)
    {
        var rotation = Transform.LookRotation(cameraForward, cameraUp);
        if (x && y && z) return rotation;
        var euler = Transform.ToEuler(rotation);
        return Transform.FromEuler(new Vector3(x ? euler.X : 0, y ? euler.Y : 0, z ? euler.Z : 0));
    }
}

/// <summary>Keeps its object turned the way the main camera looks and pulls it a fixed distance towards the camera.</summary>
public sealed class CameraBillboard : Component
{
    public bool BillboardX = true, BillboardY = true, BillboardZ = true;
    public float OffsetToCamera;
    public Vector3 localStartPosition;
    private Vector3 _cameraForward = Vector3.UnitZ;

    protected override void Start() => Rebase();

    /// <summary>Remembers where the object stands now and the camera's way (a pooled object placed anew calls it).</summary>
    public void Rebase()
    {
        localStartPosition = Transform.LocalPosition;
        if (CameraManager.Active is { } cam) _cameraForward = cam.Transform.Forward;
    }

    protected override void Update()
    {
        if (CameraManager.Active is not { } cam) return;
        Transform.Rotation = Billboard.Facing(cam.Transform.Forward, cam.Transform.Up, BillboardX, BillboardY, BillboardZ);
        Transform.LocalPosition = localStartPosition;
        Transform.Position -= _cameraForward * OffsetToCamera;
    }
}

/// <summary>Freezes its particle effect while the game is paused.</summary>
public sealed class ParticleEffectController : Component
{
    [Inject] private PauseActivateChangedSignal _onPauseActiveChangedSignal = null!;
    [Inject] private PauseManager _pauseManager = null!;
    private ParticleEffect? _cachedSystem;
    private Action<bool>? _onGamePaused;

    private ParticleEffect? System => _cachedSystem ??= GetComponent<ParticleEffect>();

    // heard for the effect's whole life, not from each enable to the disable: a pooled effect is enabled again
    // at every hit it shows, and a listener added and removed each time would allocate each time
    protected override void Awake() => _onPauseActiveChangedSignal.Listen(_onGamePaused = OnGamePaused);

    protected override void OnEnable() => OnGamePaused(_pauseManager.IsPauseActive);

    protected override void OnDestroy()
    {
        if (_onGamePaused is not null) _onPauseActiveChangedSignal.Unlisten(_onGamePaused);
    }

    public void OnGamePaused(bool isPaused)
    {
        if (System?.Emitter is { } emitter) emitter.SimulationSpeed = isPaused ? 0f : 1f;
    }
}

/// <summary>
/// Gives a damage label the text style of its damage type (the font configuration's material), three frames
/// after each change and again after every language change.
/// </summary>
public sealed class DamageTextMaterial : UIElement
{
    public const string FontName = "Main";

    internal FontMaterialType _materialType = FontMaterialType.BasicDamage;
    private Label? _text;
    private int _framesToApply = -1;

    [Inject] private FontsConfigAsset _fontsConfig = null!;
    [Inject] private UIResources _resources = null!;
    [Inject] private Localizer _localizer = null!;

    public DamageTextMaterial() : base(nameof(DamageTextMaterial))
    {
        SizeDelta = Vector2.Zero;
    }

    private Label? Text => _text ??= Parent as Label;

    public FontMaterialType MaterialType => _materialType;

    protected override void Awake()
    {
        UpdateMaterial();
        _localizer.LanguageChanged += OnLanguageChanged;
    }

    private void OnLanguageChanged(string _) => UpdateMaterial();

    public void SetMaterialByDamageType(DamageType damageType)
    {
        _materialType = _fontsConfig.GetMaterialType(FontName, damageType);
        UpdateMaterial();
    }

    private void UpdateMaterial() => _framesToApply = 3;

    protected override void Update(float deltaTime)
    {
        if (_framesToApply < 0 || --_framesToApply > 0) return;
        _framesToApply = -1;
        if (Text is not { } label) return;
        var style = _resources.Style(_fontsConfig.GetMaterial(FontName, _materialType));
        label.Style = style;
        if (style.Face is { } face) label.Color = face;
    }

    protected override void OnDestroy()
    {
        _localizer.LanguageChanged -= OnLanguageChanged;
    }
}
