using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Audio;
using Vollmire.Engine.DI;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;
using Vollmire.Shell;

namespace Vollmire.Battle.Zombies;

/// <summary>How many zombies are on the field (the zombie collection answers it).</summary>
public interface IHordeSize
{
    int Count { get; }
}

/// <summary>
/// One voice of the horde: an audio source that roars when the sound controller asks and its
/// cooldown (counted in the controller's one-second calls) has run out.
/// </summary>
public sealed class ZombieAudioSource : Component
{
    [Inject] private PauseManager _pauseManager = null!;
    [Inject] private RandomStreams _random = null!;
    private SoundController? _controller;
    private SoundConfig? _soundConfig;
    private float _cooldown;

    /// <summary>The source this voice plays on (given by the scene's set-up).</summary>
    public AudioSource? AudioSource { get; set; }

    public float Cooldown => _cooldown;

    public void UpdateInfo(SoundController controller, SoundConfig config)
    {
        _controller = controller;
        _soundConfig = config;
    }

    public void OnAwake() => UpdateCooldown();

    public void UpdateCooldown()
    {
        var s = _soundConfig?.settings;
        _cooldown = s == null ? 0f : _random.Effects.Range(s.zombieSourceCooldownMin, s.zombieSourceCooldownMax);
    }

    public bool TryPlaySound()
    {
        if (_cooldown > 0)
        {
            _cooldown -= 1;
            return false;
        }
        if (_controller == null || _soundConfig == null || AudioSource == null) return false;
        if (!_controller.CanPlaySound() || _pauseManager.IsPauseActive) return false;
        AudioSource.Clip = _soundConfig.GetZombieSound(ZombieSoundType.Roar);
        AudioSource.Play();
        UpdateCooldown();
        return true;
    }
}
