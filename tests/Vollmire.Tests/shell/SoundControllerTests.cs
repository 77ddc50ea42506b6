/*
 * Tests the sound controller on a headless host with the assets from the output folder, checking
 * which audio sources play and what volume the mixer holds. Each test calls Load, which can write
 * a save file and adjust the config before it loads a scene named Main; the controller and the
 * config exist only after that. The scene binds the horde size and pause manager held by the test,
 * so changing those fields steers the zombies' roars. xUnit makes a new instance for each test
 * case, so cases share neither the host nor the temporary folder.
 */
using Vollmire.Battle.Zombies;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Audio;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Randomness;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.Signals;
using Vollmire.Shell;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Shell;

public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// Starts at zero zombies, so no roar is due until a test raises the count.
    /// </summary>
    private sealed class Horde : IHordeSize
    {
        public int Count { get; set; }
    }

    /// <summary>
    /// Takes both scene steps as delegates, so Load can pass closures over its own locals and
    /// fields.
    /// </summary>
    private sealed class SoundScene(Action<Scene> build, Action<DiContainer> install) : SceneDefinition
    {
        public override string Name => "Main";

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            // Makes Build an iterator that yields nothing: the delegate above runs when the loader
            // enumerates the result, not when Build is called.
            yield break;
        }

        public override void InstallBindings(Scene scene, DiContainer container) => install(container);
    }

    private readonly TempSaveFolder _folder = new();
    private readonly GameHost _host;
    private readonly AudioSystem _audio;
    private readonly Horde _horde = new();
    /// <summary>
    /// Uses a signal bus of its own; Load binds this same instance in the scene, so SetPause in a
    /// test reaches the voices.
    /// </summary>
    private readonly PauseManager _pause = new(new SignalBus().Declare<PauseActivateChangedSignal>());
    private SoundConfig _config = null!;

    public SoundControllerTests()
    {
        // A frame stands for 0.1 s, so 15 frames cover 1.5 s and 20 frames 2 s.
        _host = new GameHost(new HostConfig { Headless = true, HeadlessFrameTime = 0.1f }, new PlatformInfo("test"), new DataFolder(_folder.Root));
        _audio = Presentation.Install(_host).Audio;
    }

    /// <summary>
    /// The host goes first, while the folder its data lives in still exists.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Loads the scene and returns its controller. The order matters: the saved text and the
    /// adjustments must be in place before the scene builds the controller. With saved left null no
    /// file is written, which is the case of a first start.
    /// </summary>
    private SoundController Load(Action<SoundConfig>? adjust = null, string? saved = null)
    {
        if (saved != null)
        {
            // AppendAllText creates a missing file but not a missing folder.
            Directory.CreateDirectory(Helper.SavesDirectoryPath);
            File.AppendAllText(_folder.PathOf(SoundController.DefaultFileName), saved);
        }
        _config = SoundSetup.LoadConfig(Path.Combine(AppContext.BaseDirectory, "assets"), _audio, new RandomStreams(5));
        adjust?.Invoke(_config);
        // Assigned by the build closure while the scene loads, hence the frame run before it is
        // returned.
        SoundController controller = null!;
        _host.Scenes.Register("Main", () => new SoundScene(
            scene => controller = SoundSetup.Build(scene, _audio, _config),
            c =>
            {
                c.BindInstance(_config);
                c.BindInstance(_pause);
                c.BindInstance<IHordeSize>(_horde);
            }));
        _host.Scenes.LoadScene("Main");
        _host.RunFrame();
        return controller;
    }

    /// <summary>
    /// Counts the controller's AllSources, which leave out the music: it plays by default while
    /// tests still expect 0 here. Interface sounds are looked up by name in the audio system
    /// instead.
    /// </summary>
    private int Playing(SoundController sound) => sound.AllSources.Count(s => s.IsPlaying);

    [Fact]
    public void The_cap_skips_capped_sounds_while_interface_sounds_still_play()
    {
        // Two shots and the wave start fill the cap of 3, so the later shot and explosion must
        // leave the count unchanged.
        var sound = Load(c => c.settings.maxInvoke = 3);
        sound.PlayCharacterSound(Character.Panda, 0);
        sound.PlayCharacterSound(Character.Kitty, 1);
        sound.PlayWaveStartSound();
        Assert.Equal(3, Playing(sound));
        Assert.False(sound.CanPlaySound());

        sound.PlayCharacterSound(Character.Squirrel, 2);
        sound.PlayCharacterExploSound(Character.Mole, 1);
        Assert.Equal(3, Playing(sound));
        sound.PlayButtonClickSound();
        Assert.Contains(_audio.Sources, s => s.Name == "UIButton" && s.IsPlaying);
    }

    [Fact]
    public void With_sound_off_capped_sounds_do_not_start_but_interface_sounds_do()
    {
        var sound = Load();
        sound.ToggleSound();
        Assert.True(_audio.Mixer.GetFloat(AudioMixer.SoundVolume, out float db));
        Assert.Equal(-80f, db);
        sound.PlayCharacterSound(Character.Panda, 0);
        sound.PlayWaveStartSound();
        sound.PlayCharacterExploSound(Character.Hand, 0);
        // Fifty zombies would be enough for roars (50 / 5 = 10, above the number of voices), so a
        // small horde is not what keeps this round silent.
        _horde.Count = 50;
        sound.RoarRound();
        Assert.Equal(0, Playing(sound));
        sound.PlayWindowShowSound();
        sound.PlayNightSound();
        Assert.Contains(_audio.Sources, s => s.Name == "UIWindow" && s.IsPlaying);
        Assert.Contains(_audio.Sources, s => s.Name == "Night" && s.IsPlaying);
    }

    [Fact]
    public void The_tank_shoots_silently_and_its_shells_use_the_tank_explosion_source()
    {
        var sound = Load();
        sound.PlayCharacterSound(Character.Tank, 0);
        Assert.Equal(0, Playing(sound));
        sound.PlayCharacterExploSound(Character.Tank, 0);
        // Single also fails the test if two sources carry this name.
        var tank = _audio.Sources.Single(s => s.Name == "ExplosionTank");
        Assert.True(tank.IsPlaying);
        Assert.Equal("Explosion:Shell", tank.Clip!.Name);
        sound.PlayCharacterExploSound(Character.Panda, 0); // no explosion sound of its own
        Assert.Equal(1, Playing(sound));
    }

    /// <summary>
    /// The expected number is the whole part of zombies / 5, limited by the four voices: 12 gives
    /// 2, 4 gives 0, and 100 gives 20, cut to 4.
    /// </summary>
    [Theory]
    [InlineData(12, 2)]
    [InlineData(4, 0)]
    [InlineData(100, 4)] // never more roars than voices
    public void The_horde_roars_once_per_five_zombies_at_most(int zombies, int roars)
    {
        // With no cooldown each voice is ready for the round; otherwise a waiting voice would
        // lower the count.
        var sound = Load(c => { c.settings.zombieSourceCooldownMin = 0; c.settings.zombieSourceCooldownMax = 0; });
        _host.RunFrames(15); // let the start-up round and its second pass go by silently (no zombies yet)
        // Clears whatever still plays, so that the voices counted below were started by this
        // round.
        foreach (var s in _audio.Sources) s.Stop();
        _horde.Count = zombies;
        sound.RoarRound();
        Assert.Equal(roars, _audio.Sources.Count(s => s.Name.StartsWith("ZombieVoice") && s.IsPlaying));
    }

    [Fact]
    public void A_voice_cooling_down_only_counts_down_and_a_paused_game_is_silent()
    {
        // Equal limits take the chance out of the cooldown: it is exactly 2, counted in calls to
        // TryPlaySound rather than in seconds.
        var sound = Load(c => { c.settings.zombieSourceCooldownMin = 2; c.settings.zombieSourceCooldownMax = 2; });
        var voice = _host.Scenes.ActiveScene!.FindAll<ZombieAudioSource>()[0];
        // Pausing does not stop the countdown. The first two calls use it up, the third is refused
        // only because of the pause, and so the first call after resuming plays.
        _pause.SetPause(true);
        Assert.False(voice.TryPlaySound()); // 2 -> 1
        Assert.False(voice.TryPlaySound()); // 1 -> 0
        Assert.False(voice.TryPlaySound()); // ready, but paused
        _pause.SetPause(false);
        Assert.True(voice.TryPlaySound());
        // A successful play sets the cooldown anew, so the next two calls would be refused again.
        Assert.Equal(2f, voice.Cooldown);
    }

    [Fact]
    public void A_file_without_music_starts_with_music_off_and_the_switches_are_saved()
    {
        // A file that lacks the music key reads as music off, whereas a missing file leaves both
        // switches on.
        var sound = Load(saved: """{"sound": true}""");
        Assert.True(sound.SoundOn);
        Assert.False(sound.MusicOn);
        Assert.True(_audio.Mixer.GetFloat(AudioMixer.MusicVolume, out float music));
        Assert.Equal(-80f, music);
        Assert.True(_audio.Mixer.GetFloat(AudioMixer.SoundVolume, out float fx));
        Assert.Equal(0f, fx);

        sound.ToggleMusic();
        Assert.True(sound.IsDirty);
        // The toggle only marks the state as dirty; this call writes it to disk.
        sound.TryDump();
        var text = File.ReadAllText(_folder.PathOf(SoundController.DefaultFileName));
        // Removing spaces lets the check pass whether or not the writer puts one after the colon.
        Assert.Contains("\"music\":true", text.Replace(" ", ""));
        Assert.Contains("\"sound\":true", text.Replace(" ", ""));
    }

    [Fact]
    public void Without_a_file_both_switches_are_on_and_the_mixer_keeps_its_defaults()
    {
        var sound = Load();
        Assert.True(sound.SoundOn && sound.MusicOn);
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.True(_audio.Mixer.GetFloat(AudioMixer.MusicVolume, out float db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Switching_music_off_and_on_restarts_it_from_the_beginning()
    {
        var sound = Load();
        _host.RunFrames(20);
        sound.ToggleMusic();
        Assert.False(sound.MusicSource!.IsPlaying);
        sound.ToggleMusic();
        Assert.True(sound.MusicSource.IsPlaying);
        // If the mixer does not know the parameter, NaN takes the place of the volume and fails
        // the comparison with 0.
        Assert.Equal(0f, _audio.Mixer.GetFloat(AudioMixer.MusicVolume, out float db) ? db : float.NaN);
    }

    [Fact]
    public void Clip_choice_uses_the_first_weapon_where_the_game_has_one_sound()
    {
        // Called only to fill _config; the clip choice is asked of the config directly, with no
        // sound played.
        Load();
        Assert.Equal("Shot:Grenade", _config.GetCharacterShotSound(Character.Hedgehog, 2)!.Name);
        Assert.Equal("Shot:Ray", _config.GetCharacterShotSound(Character.Squirrel, 2)!.Name);
        Assert.Equal("Explosion:Rocket", _config.GetCharacterExploSound(Character.Mole, 2)!.Name);
        Assert.Null(_config.GetCharacterExploSound(Character.Panda, 0));
        Assert.Null(_config.GetCharacterShotSound(Character.Kitty, 7)); // beyond the pack: logged, silent
        Assert.Equal("Sound", _config.settings.GetAudioMixerGroup("Sound")!.Name);
        // Asking for "Voices" returns the "Sound" group, so both names lead to the same one.
        Assert.Equal("Sound", _config.settings.GetAudioMixerGroup("Voices")!.Name);
    }
}
