using Vollmire.Core;

namespace Vollmire.Shell;

/// <summary>The interface sounds windows and buttons play (<see cref="SoundController"/> in the game).</summary>
public interface IUISounds
{
    void PlayWindowShowSound();
    void PlayButtonClickSound();
    void PlayWaveStartSound();
}

/// <summary>The tutorial overlay as the window manager sees it.</summary>
public interface ITutorialWindow
{
    bool NeedToShow(TutorialAction action);
}
