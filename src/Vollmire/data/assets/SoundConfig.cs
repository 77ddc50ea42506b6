/*
 * Holds the names of the game's sounds and their settings, and turns a request for a sound into a
 * clip. Load reads and validates the JSON; Bind must then supply the clip table and the random
 * stream, because until then each look-up gives null. The public getters choose a name by
 * character, weapon or random pick and pass it to Clip. The Update methods replace the name lists
 * at run time.
 */
using System.Text.Json.Serialization;
using Vollmire.Core;
using Vollmire.Engine.Audio;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;

namespace Vollmire.Data;

public enum ZombieSoundType
{
    Roar = 0,
    Moan = 1,
}

/// <summary>The clips of one character, by weapon index.</summary>
public sealed class CharacterSoundPack
{
    public Character character;
    public List<string> sounds = new();
}

public sealed class UISounds
{
    public string buttonClick = "";
    public string windowShowSound = "";
    public string nightSound = "";
}

public sealed class SoundSettings
{
    /// <summary>The most capped sources that may play at once.</summary>
    public int maxInvoke;
    /// <summary>Zombies on the field per roar per second.</summary>
    public int zombieCountToRoar;
    /// <summary>Range of a voice's cooldown, in one-second steps.</summary>
    public float zombieSourceCooldownMin;
    /// <summary>
    /// May equal the minimum, which gives a fixed cooldown; Validate reports a value below it.
    /// </summary>
    public float zombieSourceCooldownMax;
    /// <summary>How many voices the horde has (the scene makes one source each).</summary>
    public int zombieVoices;

    /// <summary>
    /// Filled at run time by UpdateMixerGroups and not from the file. While it is empty,
    /// GetAudioMixerGroup returns null.
    /// </summary>
    [JsonIgnore] private List<AudioMixerGroup> _mixerGroups = new();

    public void UpdateMixerGroups(List<AudioMixerGroup> groups) => _mixerGroups = groups;

    /// <summary>The first group whose name contains <paramref name="name"/>; else the last one named like "Sound"; else null.</summary>
    public AudioMixerGroup? GetAudioMixerGroup(string name)
    {
        // List order decides between several matches, and case counts: "music" does not find a
        // group named "Music".
        foreach (var g in _mixerGroups)
            if (g.Name.Contains(name, StringComparison.Ordinal)) return g;
        return _mixerGroups.LastOrDefault(g => g.Name.Contains("Sound", StringComparison.Ordinal));
    }
}

/// <summary>
/// The sounds of the game and their settings, read from "SoundConfig.json". Clips are named; the
/// names are those of the synthesised set, resolved by <see cref="Bind"/>.
/// </summary>
public sealed class SoundConfig : IValidatedAsset
{
    public const string FileName = "SoundConfig.json";

    public SoundSettings settings = new();
    public string waveMusic = "";
    public string bossMusic = "";
    public UISounds uiSounds = new();
    public List<string> _waveStartSounds = new();
    public List<CharacterSoundPack> _characterShotSounds = new();
    public List<CharacterSoundPack> _characterExploSounds = new();
    public List<string> _zombieRoars = new();
    public List<string> _zombieMoans = new();

    [JsonIgnore] private IReadOnlyDictionary<string, AudioClip> _clips = new Dictionary<string, AudioClip>();
    /// <summary>
    /// In place until Bind sets another, so a pick made before that finds a generator and not null.
    /// </summary>
    [JsonIgnore] private IRandom _random = new Xoshiro256(1);

    /// <summary>
    /// Throws on any reported problem, even when Read did return an object, because Read hands back
    /// an asset that failed its own Validate. The exception carries the whole list as well as the
    /// joined text.
    /// </summary>
    public static SoundConfig Load(string directory)
    {
        var problems = new List<string>();
        var config = JsonAssetReader.Read<SoundConfig>(directory, FileName, problems);
        if (problems.Count > 0 || config is null)
            throw new GameDataException("Game data is invalid: " + string.Join("; ", problems), problems);
        return config;
    }

    /// <summary>Gives the config its clips and the random stream the picks draw from.</summary>
    public void Bind(IReadOnlyDictionary<string, AudioClip> clips, IRandom random)
    {
        _clips = clips;
        _random = random;
        // A missing clip is logged and does not stop the game; asking for it later gives null.
        // Only the names held at the time of this call are checked.
        foreach (var name in AllClipNames())
            if (!clips.ContainsKey(name)) Log.Error($"SoundConfig: no clip named \"{name}\"");
    }

    /// <summary>
    /// An empty name means no sound and skips the table. Callers must expect null for that and for
    /// an unknown name.
    /// </summary>
    public AudioClip? Clip(string name) => name.Length > 0 && _clips.TryGetValue(name, out var c) ? c : null;

    public AudioClip? WaveMusic => Clip(waveMusic);
    public AudioClip? BossMusic => Clip(bossMusic);
    public AudioClip? ButtonClick => Clip(uiSounds.buttonClick);
    public AudioClip? WindowShowSound => Clip(uiSounds.windowShowSound);
    public AudioClip? NightSound => Clip(uiSounds.nightSound);

    public AudioClip? GetCharacterShotSound(Character character, int weaponIndex)
    {
        // These two use their first sound for any weapon: index 2 becomes 0 for the Mole and stays
        // 2 for the Hand.
        bool first = character is Character.Mole or Character.Hedgehog;
        return PackClip(_characterShotSounds, character, first ? 0 : weaponIndex, "shot");
    }

    public AudioClip? GetCharacterExploSound(Character character, int weaponIndex)
    {
        // The set differs from the one for shots: here the Hedgehog goes by weapon index, while
        // the Hand and the Tank use their first sound.
        bool first = character is Character.Hand or Character.Mole or Character.Tank;
        return PackClip(_characterExploSounds, character, first ? 0 : weaponIndex, "explosion");
    }

    private AudioClip? PackClip(List<CharacterSoundPack> packs, Character character, int index, string what)
    {
        // looked up on every shot: a plain loop, no closure or enumerator
        CharacterSoundPack? pack = null;
        // Stops at the first pack for the character, so a second pack for the same one is not
        // reached.
        for (var i = 0; i < packs.Count && pack == null; i++)
            if (packs[i].character == character) pack = packs[i];
        // A character without a pack is allowed and stays silent without a log entry, unlike a
        // weapon index outside its pack.
        if (pack == null) return null;
        // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is above any
        // list size.
        if ((uint)index >= (uint)pack.sounds.Count)
        {
            // a configuration error: say so and stay silent rather than stop the shot
            Log.Error($"SoundConfig: {character} has no {what} sound for weapon {index}");
            return null;
        }
        return Clip(pack.sounds[index]);
    }

    /// <summary>
    /// The list is tested first so that nothing is picked from an empty one. The result is also
    /// null when the picked name has no clip.
    /// </summary>
    public AudioClip? GetWaveStartSound() =>
        _waveStartSounds.Count == 0 ? null : Clip(_random.Pick(_waveStartSounds));

    public AudioClip? GetZombieSound(ZombieSoundType soundType)
    {
        // Any type other than Roar takes the moans.
        var list = soundType == ZombieSoundType.Roar ? _zombieRoars : _zombieMoans;
        return list.Count == 0 ? null : Clip(_random.Pick(list));
    }

    /// <summary>
    /// Swaps in the given lists without checking them; the next look-up already uses them.
    /// </summary>
    public void UpdateCharacterSounds(List<CharacterSoundPack> shots, List<CharacterSoundPack> explo)
    {
        _characterShotSounds = shots;
        _characterExploSounds = explo;
    }

    public void UpdateZombieSounds(List<string> roars, List<string> moans)
    {
        _zombieRoars = roars;
        _zombieMoans = moans;
    }

    /// <summary>
    /// Runs lazily while Bind loops over it and may give a name more than once. A new clip field
    /// must be added here, or Bind will not report its missing clip.
    /// </summary>
    private IEnumerable<string> AllClipNames()
    {
        foreach (var n in new[] { waveMusic, bossMusic, uiSounds.buttonClick, uiSounds.windowShowSound, uiSounds.nightSound }) yield return n;
        foreach (var n in _waveStartSounds) yield return n;
        foreach (var p in _characterShotSounds.Concat(_characterExploSounds)) foreach (var n in p.sounds) yield return n;
        foreach (var n in _zombieRoars.Concat(_zombieMoans)) yield return n;
    }

    public void Validate(DataChecker check)
    {
        check.Positive(settings.maxInvoke, "settings.maxInvoke");
        check.Positive(settings.zombieCountToRoar, "settings.zombieCountToRoar");
        check.NotNegative(settings.zombieSourceCooldownMin, "settings.zombieSourceCooldownMin");
        if (settings.zombieSourceCooldownMax < settings.zombieSourceCooldownMin)
            check.Error("settings.zombieSourceCooldownMax", "must not be below zombieSourceCooldownMin");
        // Zero passes, which gives a horde without voices.
        check.NotNegative(settings.zombieVoices, "settings.zombieVoices");
        check.NotEmpty(_waveStartSounds, "_waveStartSounds");
        check.NotEmpty(_zombieRoars, "_zombieRoars");
        check.NotEmpty(_zombieMoans, "_zombieMoans");
        if (uiSounds.buttonClick.Length == 0) check.Error("uiSounds.buttonClick", "must name a clip");
        if (uiSounds.windowShowSound.Length == 0) check.Error("uiSounds.windowShowSound", "must name a clip");
        if (uiSounds.nightSound.Length == 0) check.Error("uiSounds.nightSound", "must name a clip");
        // A list with no packs at all passes; only a pack without sounds is reported. The index is
        // passed from 0 and RowError prints it from 1.
        for (int i = 0; i < _characterShotSounds.Count; i++)
            if (_characterShotSounds[i].sounds.Count == 0) check.RowError("_characterShotSounds", i, "sounds", "must not be empty");
        for (int i = 0; i < _characterExploSounds.Count; i++)
            if (_characterExploSounds[i].sounds.Count == 0) check.RowError("_characterExploSounds", i, "sounds", "must not be empty");
    }
}
