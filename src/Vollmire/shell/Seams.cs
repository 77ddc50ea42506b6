using Vollmire.Core;

namespace Vollmire.Shell;

/// <summary>The interface sounds windows and buttons play (<see cref="SoundController"/> in the game).</summary>
public interface IUISounds
{
    void PlayWindowShowSound();
    void PlayButtonClickSound();
    void PlayWaveStartSound();

    /// <summary>The night splash's sound, once the moon has turned.</summary>
    void PlayNightSound();
}

/// <summary>The battle's sounds: every unit's shot and every area shot's explosion (<see cref="SoundController"/> in the game).</summary>
public interface ICombatSounds
{
    void PlayCharacterSound(Character character, int weaponIndex);
    void PlayCharacterExploSound(Character character, int weaponIndex);
}

/// <summary>The battle's sounds where nothing is heard: sheets and benchmarks that run the heroes without a sound controller.</summary>
public sealed class NoCombatSounds : ICombatSounds
{
    public void PlayCharacterSound(Character character, int weaponIndex) { }
    public void PlayCharacterExploSound(Character character, int weaponIndex) { }
}

/// <summary>The tutorial overlay as the window manager sees it.</summary>
public interface ITutorialWindow
{
    bool NeedToShow(TutorialAction action);
}
