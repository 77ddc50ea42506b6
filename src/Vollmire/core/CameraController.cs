using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;

namespace Vollmire.Core;

/// <summary>
/// Frames the main camera for the screen's shape when it wakes: tall screens get the far framing
/// (<see cref="maxSize"/>, <see cref="maxPosition"/>), squarer ones the near one. Also holds the two
/// tilts that the sliding panels move the camera between.
/// </summary>
public sealed class CameraController : Component
{
    [Inject]
    private GameHost _host = null!;

    public Transform _cameraTransform = null!;
    public CameraComponent _camera = null!;
    public Vector3 _openEuler;
    public Vector3 _closeEuler;
    public float minSize;
    public float maxSize;
    public Vector3 minPosition;
    public Vector3 maxPosition;

    /// <summary>The camera's transform (the controller normally sits on the camera's own object).</summary>
    public new Transform Transform => _cameraTransform;

    public Vector3 OpenEuler => _openEuler;

    public Vector3 CloseEuler => _closeEuler;

    protected override void Awake() => ApplyFraming(_host.ScreenSize);

    /// <summary>Sets the camera's size and position for a screen of <paramref name="screenSize"/> pixels.</summary>
    public void ApplyFraming(Vector2 screenSize)
    {
        var tall = screenSize.Y > 0f && Helper.CalculateFactor(screenSize.X / screenSize.Y) == ScreenFactor.Factor9x16;
        _camera.Camera.Size = tall ? maxSize : minSize;
        _cameraTransform.LocalPosition = tall ? maxPosition : minPosition;
        // at rest the camera looks down the road at the closed tilt; a slide panel tilts it open
        _cameraTransform.EulerAngles = _closeEuler;
    }
}
