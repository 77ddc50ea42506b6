using Vollmire.Engine.DI;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core;

/// <summary>
/// The scene's cameras in order, one of them active. The first one is the main camera; switching goes
/// to the next one, after the last back to the first, turning the old camera's object off and the new
/// one's on.
/// </summary>
public sealed class CameraManager : Component
{
    [Inject]
    private RenderPipeline _pipeline = null!;

    public List<CameraComponent> _cameras = [];

    /// <summary>The camera drawing the world, shared by everyone; set when the manager wakes.</summary>
    public static CameraComponent? Active { get; private set; }

    /// <summary>True while the first camera of the list is the active one.</summary>
    public bool IsMainCameraActive => _cameras.Count > 0 && ReferenceEquals(Active, _cameras[0]);

    /// <summary>The active camera's place in the list; -1 when it is not in it.</summary>
    public int CameraIndex => Active is null ? -1 : _cameras.IndexOf(Active);

    protected override void Awake()
    {
        if (_cameras.Count == 0)
            return;
        Activate(_cameras[0]);
    }

    /// <summary>Turns the active camera off and the next one on.</summary>
    public void ChangeCamera()
    {
        if (_cameras.Count == 0)
            return;
        Activate(_cameras[(CameraIndex + 1) % _cameras.Count]);
    }

    /// <summary>Makes the camera at <paramref name="index"/> the only active one; false (nothing changes) for an index out of the list.</summary>
    public bool ChangeCamera(int index)
    {
        if (index < 0 || index >= _cameras.Count)
            return false;
        Activate(_cameras[index]);
        return true;
    }

    /// <summary>Replaces the list; the active camera stays as it is until the next change.</summary>
    public void UpdateCameraList(List<CameraComponent> cameras) => _cameras = cameras;

    private void Activate(CameraComponent camera)
    {
        _pipeline.Cameras.Activate(camera.Camera);
        Active = camera;
    }
}
