using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// A scene object's camera. It joins the pipeline's camera list when it wakes (the first one becomes
/// active) and leaves it when destroyed; switching cameras turns their objects off and on.
/// </summary>
public sealed class CameraComponent : Component
{
    [Inject] private RenderPipeline _pipeline = null!;

    public OrthographicCamera Camera { get; } = new();

    protected internal override void Awake()
    {
        Camera.Transform = Transform;
        Camera.ActiveChanged += OnActiveChanged;
        _pipeline.Cameras.Add(Camera);
        // only the active camera's object stays on
        if (!Camera.IsActive) SceneObject.SetActive(false);
    }

    private void OnActiveChanged(OrthographicCamera camera, bool active)
    {
        if (SceneObject.ActiveSelf != active) SceneObject.SetActive(active);
    }

    protected internal override void OnDestroy()
    {
        Camera.ActiveChanged -= OnActiveChanged;
        _pipeline.Cameras.Remove(Camera);
        Camera.Transform = null;
    }
}

/// <summary>Draws a figure at its object's transform while enabled and active.</summary>
public sealed class ModelRenderer : Component
{
    [Inject] private RenderPipeline _pipeline = null!;
    private ModelInstance? _model;

    public ModelInstance? Model => _model;

    /// <summary>Swaps the figure (a mesh swap); returns the new instance.</summary>
    public ModelInstance SetModel(ModelDefinition definition) => Show(new ModelInstance(definition));

    /// <summary>
    /// Swaps to an instance made before and kept by the caller (a pooled body changing figure), looking as a new
    /// instance of its model would; returns it.
    /// </summary>
    public ModelInstance SetModel(ModelInstance kept)
    {
        kept.ResetLook();
        return Show(kept);
    }

    private ModelInstance Show(ModelInstance model)
    {
        bool drawn = _model != null && IsActiveAndEnabled;
        if (drawn) _pipeline.World.Remove(_model!);
        _model = model;
        _model.Transform = Transform;
        _model.SyncFromTransform();
        if (IsActiveAndEnabled) _pipeline.World.Add(_model);
        return _model;
    }

    /// <summary>Whether the last frame's camera could see the figure.</summary>
    public bool IsVisible => _model is { IsVisibleInCamera: true } && IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        if (_model != null) _pipeline.World.Add(_model);
    }

    protected internal override void OnDisable()
    {
        if (_model != null)
        {
            _pipeline.World.Remove(_model);
            _model.IsVisibleInCamera = false;
        }
    }
}

/// <summary>A particle effect at its object's transform; drawn while enabled and active.</summary>
public sealed class ParticleEffect : Component
{
    [Inject] private RenderPipeline _pipeline = null!;
    private ParticleEmitter? _emitter;

    public ParticleEmitter? Emitter => _emitter;

    /// <summary>Sets the look; an emitter of the same preset is kept.</summary>
    public ParticleEmitter SetPreset(ParticlePreset preset)
    {
        if (_emitter?.Preset == preset) return _emitter;
        if (_emitter != null) _pipeline.World.Remove(_emitter);
        _emitter = new ParticleEmitter(preset) { Transform = Transform };
        if (IsActiveAndEnabled) _pipeline.World.Add(_emitter);
        return _emitter;
    }

    public bool IsPlaying => _emitter is { IsPlaying: true };
    public void Play(bool withChildren = true) => _emitter?.Play(withChildren);
    public void Stop(bool withChildren = true) => _emitter?.Stop(withChildren);
    public void Clear(bool withChildren = true) => _emitter?.Clear(withChildren);

    protected internal override void OnEnable()
    {
        if (_emitter != null) _pipeline.World.Add(_emitter);
    }

    protected internal override void OnDisable()
    {
        if (_emitter == null) return;
        _emitter.Stop();
        _emitter.Clear();
        _pipeline.World.Remove(_emitter);
    }
}

/// <summary>A world sprite or billboard at its object's transform.</summary>
public sealed class SpriteRenderer3D : Component
{
    [Inject] private RenderPipeline _pipeline = null!;

    public WorldSprite Sprite { get; } = new();

    protected internal override void Awake() => Sprite.Transform = Transform;
    protected internal override void OnEnable() => _pipeline.World.Add(Sprite);
    protected internal override void OnDisable() => _pipeline.World.Remove(Sprite);
}

/// <summary>A line of world points (the lightning arc) drawn while enabled and active.</summary>
public sealed class LineRendererComponent : Component
{
    [Inject] private RenderPipeline _pipeline = null!;

    public LineRenderer Line { get; } = new();

    protected internal override void OnEnable() => _pipeline.World.Add(Line);
    protected internal override void OnDisable() => _pipeline.World.Remove(Line);
}
