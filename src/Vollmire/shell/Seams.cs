using System.Numerics;
using Vollmire.Goals.Tutorial;

namespace Vollmire.Shell;

/// <summary>The camera tilt that slide panels animate between an open and a closed angle (the camera controller).</summary>
public interface ICameraTilt
{
    Quaternion LocalRotation { get; set; }
    Vector3 OpenEuler { get; }
    Vector3 CloseEuler { get; }
}

/// <summary>The interface sounds windows and buttons play (the sound controller).</summary>
public interface IUISounds
{
    void PlayWindowShowSound();
    void PlayButtonClickSound();
}

/// <summary>The tutorial overlay as the window manager sees it.</summary>
public interface ITutorialWindow
{
    bool NeedToShow(TutorialAction action);
}
