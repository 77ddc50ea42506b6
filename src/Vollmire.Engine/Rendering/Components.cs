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
    public ModelInstance SetModel(ModelDefinition definition)
    {
        bool drawn = _model != null && IsActiveAndEnabled;
        if (drawn) _pipeline.World.Remove(_model!);
        _model = new ModelInstance(definition) { Transform = Transform };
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
