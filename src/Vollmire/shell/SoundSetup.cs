using Vollmire.Art;
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Audio;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Scenes;

namespace Vollmire.Shell;

/// <summary>
/// Builds the sound part of a scene: the clips, the config bound to them, and the sound controller
/// with every source it owns (one shot source per fighting character, four explosion sources, the
/// horde's voices, music and the four single sources).
/// </summary>
public static class SoundSetup
{
    /// <summary>Reads "SoundConfig.json", synthesises the clips and binds the two.</summary>
    public static SoundConfig LoadConfig(string assetsDirectory, AudioSystem audio, RandomStreams random) =>
        Prepare(SoundConfig.Load(assetsDirectory), audio, random);

    private static readonly object EarlyGate = new();
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _early;

    /// <summary>Starts synthesising the clips on a worker thread; the next <see cref="Prepare"/> takes them.</summary>
    public static void BeginSynthesis()
    {
        lock (EarlyGate) _early ??= Task.Run(SoundRecipes.CreateAll);
    }

    /// <summary>Synthesises the clips (or takes the ones begun early) and binds a loaded config (the game data's) to them.</summary>
    public static SoundConfig Prepare(SoundConfig config, AudioSystem audio, RandomStreams random)
    {
        Task<IReadOnlyDictionary<string, AudioClip>>? early;
        lock (EarlyGate)
        {
            early = _early;
            _early = null;
        }
        var clips = early?.GetAwaiter().GetResult() ?? SoundRecipes.CreateAll();
        foreach (var clip in clips.Values) audio.Register(clip);
        config.Bind(clips, random.Effects);
        config.settings.UpdateMixerGroups(audio.Mixer.Groups.ToList());
        return config;
    }

    /// <summary>The controller's object with its voices as children; the caller binds the config in the scene container.</summary>
    public static SoundController Build(Scene scene, AudioSystem audio, SoundConfig config, string fileName = SoundController.DefaultFileName)
    {
        var root = scene.CreateObject("SoundController");
        var controller = new SoundController { FileName = fileName };
        var sound = config.settings.GetAudioMixerGroup("Sound") ?? audio.Mixer.Sound;
        var musicGroup = config.settings.GetAudioMixerGroup("Music") ?? audio.Mixer.Music;

        var music = audio.CreateSource("Music", musicGroup);
        music.Clip = config.WaveMusic;
        music.Loop = true;
        var button = audio.CreateSource("UIButton", sound);
        var window = audio.CreateSource("UIWindow", sound);
        var waveStart = audio.CreateSource("WaveStart", sound);
        var night = audio.CreateSource("Night", sound);

        var shots = new List<AudioSource>();
        for (var c = Character.Hand; c <= Character.Tankist; c++) shots.Add(audio.CreateSource("Shot" + c, sound));
        var explo = new List<AudioSource>();
        foreach (var c in new[] { Character.Hand, Character.Hedgehog, Character.Mole, Character.Tank }) explo.Add(audio.CreateSource("Explosion" + c, sound));

        var voices = new List<ZombieAudioSource>();
        for (int i = 0; i < config.settings.zombieVoices; i++)
        {
            var voice = scene.CreateObject("ZombieVoice" + (i + 1), root.Transform).AddComponent<ZombieAudioSource>();
            voice.AudioSource = audio.CreateSource("ZombieVoice" + (i + 1), sound);
            voices.Add(voice);
        }

        var all = new List<AudioSource>(shots);
        all.AddRange(explo);
        all.Add(waveStart);
        all.AddRange(voices.Select(v => v.AudioSource!));
        controller.UpdateSources(all, shots, explo, voices, new List<AudioSource> { music, button, window, waveStart, night });
        root.AddComponent(controller);
        return controller;
    }
}
