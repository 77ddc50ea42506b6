using System.Collections;
using System.Text.Json.Nodes;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Audio;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Time;

namespace Vollmire.Shell;

/// <summary>
/// The one way the game makes noise: owns the scene's sources, switches music and sound effects
/// through the mixer's two decibel parameters, keeps both switches in its save file, caps how many
/// sounds play at once, and once a second lets the horde roar in proportion to its size.
/// </summary>
public sealed class SoundController : SavableComponent, ISoundSwitches, IUISounds, ICombatSounds
{
    public const string DefaultFileName = "sound.json";

    [Inject] private SoundConfig soundConfig = null!;
    [Inject] private AudioMixer _mixer = null!;
    [Inject] private IHordeSize _zombieCollection = null!;

    private readonly List<AudioSource> _allSources = new();
    private readonly List<AudioSource> _characterShotSources = new();
    private readonly List<AudioSource> _characterExploSources = new();
    private readonly List<ZombieAudioSource> _zombieSources = new();
    private AudioSource? _musicSource, _uiButtonSource, _uiWindowSource, _waveStartSource, _nightSource;
    private Routine? _zombieSoundRoutine;

    public SoundController() => _fileName = DefaultFileName;

    public bool MusicOn { get; private set; }
    public bool SoundOn { get; private set; }

    public SoundConfig Config => soundConfig;
    public IReadOnlyList<AudioSource> AllSources => _allSources;
    public AudioSource? MusicSource => _musicSource;

    /// <summary>Fills the source lists (the scene's set-up); singles are music, button, window, wave start, night.</summary>
    public void UpdateSources(List<AudioSource> all, List<AudioSource> charShots, List<AudioSource> charExplo,
        List<ZombieAudioSource> zombies, List<AudioSource> singles)
    {
        _allSources.Clear(); _allSources.AddRange(all);
        _characterShotSources.Clear(); _characterShotSources.AddRange(charShots);
        _characterExploSources.Clear(); _characterExploSources.AddRange(charExplo);
        _zombieSources.Clear(); _zombieSources.AddRange(zombies);
        AudioSource? Single(int i) => i < singles.Count ? singles[i] : null;
        _musicSource = Single(0);
        _uiButtonSource = Single(1);
        _uiWindowSource = Single(2);
        _waveStartSource = Single(3);
        _nightSource = Single(4);
        // the set-up may run before the container fills the config: waking hands it on again
        if (soundConfig != null) foreach (var voice in _zombieSources) voice.UpdateInfo(this, soundConfig);
    }

    protected override void OnAwake()
    {
        MusicOn = true;
        SoundOn = true;
        foreach (var voice in _zombieSources)
        {
            voice.UpdateInfo(this, soundConfig);
            voice.OnAwake();
        }
    }

    protected override void OnStart()
    {
        if (MusicOn) _musicSource?.Play();
        else _musicSource?.Stop();
        StopRoutine(_zombieSoundRoutine);
        _zombieSoundRoutine = StartRoutine(ZombieSoundRoutine());
    }

    /// <summary>The game writes both switches; a file without "music" (older saves) starts with music off.</summary>
    private static readonly SaveShape FileShape = new SaveShape().Bool("sound").Bool("music", optional: true);

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        SoundOn = ReadSwitch(json, "sound");
        MusicOn = ReadSwitch(json, "music");
        _mixer.SetFloat(AudioMixer.SoundVolume, Helper.ConvertLinearToDecibels(SoundOn ? 1f : 0f));
        _mixer.SetFloat(AudioMixer.MusicVolume, Helper.ConvertLinearToDecibels(MusicOn ? 1f : 0f));
        // the music source keeps playing: switched off it is only silent until switched on again
    }

    /// <summary>An absent key reads as off (one that is not a boolean never gets here: the file is broken).</summary>
    private static bool ReadSwitch(JsonObject json, string key) =>
        json[key] is JsonValue v && v.TryGetValue(out bool on) && on;

    public override JsonObject? Serialize() => new() { ["sound"] = SoundOn, ["music"] = MusicOn };

    public void ToggleMusic()
    {
        MusicOn = !MusicOn;
        _mixer.SetFloat(AudioMixer.MusicVolume, Helper.ConvertLinearToDecibels(MusicOn ? 1f : 0f));
        if (MusicOn) _musicSource?.Play();
        else _musicSource?.Stop();
        SetDirty();
    }

    public void ToggleSound()
    {
        SoundOn = !SoundOn;
        _mixer.SetFloat(AudioMixer.SoundVolume, Helper.ConvertLinearToDecibels(SoundOn ? 1f : 0f));
        SetDirty();
    }

    /// <summary>Sound is on and fewer capped sources play than the cap allows.</summary>
    public bool CanPlaySound()
    {
        if (!SoundOn) return false;
        int playing = 0;
        for (int i = 0; i < _allSources.Count; i++)
            if (_allSources[i].IsPlaying) playing++;
        return playing < soundConfig.settings.maxInvoke;
    }

    public void PlayButtonClickSound() => PlayOn(_uiButtonSource, soundConfig.ButtonClick);
    public void PlayWindowShowSound() => PlayOn(_uiWindowSource, soundConfig.WindowShowSound);
    public void PlayNightSound() => PlayOn(_nightSource, soundConfig.NightSound);

    public void PlayWaveStartSound()
    {
        if (!CanPlaySound()) return;
        PlayOn(_waveStartSource, soundConfig.GetWaveStartSound());
    }

    public void PlayCharacterSound(Character character, int weaponIndex)
    {
        if (character == Character.Tank || !CanPlaySound()) return;
        int index = (int)character - 1;
        if ((uint)index >= (uint)_characterShotSources.Count)
        {
            Log.Error($"SoundController: no shot source for {character}");
            return;
        }
        PlayOn(_characterShotSources[index], soundConfig.GetCharacterShotSound(character, weaponIndex));
    }

    public void PlayCharacterExploSound(Character character, int weaponIndex)
    {
        if (!CanPlaySound()) return;
        int index = character switch
        {
            Character.Hand => 0,
            Character.Hedgehog => 1,
            Character.Mole => 2,
            Character.Tank => 3,
            _ => -1,
        };
        if (index < 0 || index >= _characterExploSources.Count) return;
        PlayOn(_characterExploSources[index], soundConfig.GetCharacterExploSound(character, weaponIndex));
    }

    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    // one wait for every round: the routine runs as long as the game
    private static readonly WaitForSeconds RoarPeriod = Wait.Seconds(1);

    private IEnumerator ZombieSoundRoutine()
    {
        while (true)
        {
            RoarRound();
            yield return RoarPeriod;
        }
    }

    /// <summary>One round of the horde's voice: one roar per <c>zombieCountToRoar</c> zombies at most.</summary>
    internal void RoarRound()
    {
        int perRoar = soundConfig.settings.zombieCountToRoar;
        int count = perRoar <= 0 ? 0 : _zombieCollection.Count / perRoar;
        int started = 0;
        for (int i = 0; i < _zombieSources.Count && started < count; i++)
            if (_zombieSources[i].TryPlaySound()) started++;
    }
}
