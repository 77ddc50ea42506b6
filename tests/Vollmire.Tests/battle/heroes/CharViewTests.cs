/*
 * Runs hero views inside a headless game host and checks what they show as their units are hired,
 * shoot and push. Each test class builds a unit on a HeroWorld, loads a one-object scene that
 * binds a CharView to that unit, and runs two frames before a test starts. Tests then call the
 * view or the unit directly and step the host frame by frame to see when visibility, particles and
 * blows change. Dispose shuts the host down after each test.
 */
using Vollmire.Art;
using Vollmire.Battle;
using Vollmire.Battle.Heroes;
using Vollmire.Core;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Rendering;
using Vollmire.Engine.Scenes;

namespace Vollmire.Tests.Battle.Heroes;

public sealed class CharViewTests : IDisposable
{
    /// <summary>
    /// Counts blows in place of dealing them: the override does not call the base, so the tests
    /// need no targets.
    /// </summary>
    private sealed class CountingUnit(HeroServices services) : CharController(Character.Lizard, services)
    {
        public int Finished;
        public override void FinishAttack() => Finished++;
    }

    private sealed class UnitScene(CharViewTests test) : SceneDefinition
    {
        public override string Name => "Units";

        public override void InstallBindings(Scene scene, DiContainer container)
        {
            // The object stays inactive until the view is bound and added, so the view already has
            // its unit when it becomes active.
            var go = scene.CreateObject("Lizard", active: false);
            test._view = new CharView();
            test._view.Bind(test._unit);
            go.AddComponent(test._view);
            go.SetActive(true);
        }
    }

    private readonly GameHost _host;
    private readonly CountingUnit _unit;
    /// <summary>
    /// Filled in by the scene's InstallBindings, so it is null until the scene has loaded.
    /// </summary>
    private CharView _view = null!;

    public CharViewTests()
    {
        var world = new HeroWorld();
        // The unit must exist before the scene loads, because the scene binds the view to it.
        _unit = new CountingUnit(world.Services);
        _host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        Presentation.Install(_host);
        _host.Scenes.Register("Units", () => new UnitScene(this));
        _host.Scenes.LoadScene("Units");
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_unit_is_hidden_until_hired_and_then_shows_only_its_chosen_weapon()
    {
        Assert.False(_view.Shown);
        Assert.Same(_view, _unit.View);
        var model = _unit.GetModel();
        model.WeaponIndex = 2;
        _view.OnBuyCharacter(model);
        Assert.True(_view.Shown);
        var body = _view.Body!;
        var parts = body.Definition.Parts;
        // Parts and PartVisible share indexes, so i picks the name and the visibility of the same
        // part. Comparing whole arrays also fails if a second weapon stays visible.
        var shown = Enumerable.Range(0, parts.Count).Where(i => parts[i].Name.StartsWith("Weapon:") && body.PartVisible[i]).Select(i => parts[i].Name).ToArray();
        Assert.Equal(new[] { WeaponLooks.For(PetKind.Lizard, 2).Part }, shown);
        _view.ResetOnNight();
        Assert.False(_view.Shown);
    }

    [Fact]
    public void The_shot_event_flashes_the_muzzle_at_once_and_deals_the_blow_at_the_end_of_that_frame()
    {
        _view.OnBuyCharacter(_unit.GetModel());
        _view.OnShotAnimation();
        // The blow waits for the end of the frame, so nothing is counted until the host runs one.
        Assert.Equal(0, _unit.Finished);
        Assert.All(_view.MainMuzzle!.Particles, p => Assert.True(p.IsPlaying));
        _host.RunFrame();
        Assert.Equal(1, _unit.Finished);
        _host.RunFrames(3);
        // Three more frames add nothing: one shot event gives one blow.
        Assert.Equal(1, _unit.Finished);
        _view.OnShotEnded();
        Assert.All(_view.MainMuzzle!.Particles, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void A_shot_clip_raises_the_event_through_the_animator()
    {
        _view.OnBuyCharacter(_unit.GetModel());
        _view.PlayAnimation(CharacterAnimation.LizardAcidShot);
        // 120 frames are enough for the clip to reach its shot event, and the count of 1 also
        // shows that the event is not raised twice.
        _host.RunFrames(120);
        Assert.Equal(1, _unit.Finished);
    }
}

/// <summary>The pig's push drawn: a ball of air in front of the pig while its sphere is thrust, none at rest.</summary>
public sealed class PigPushViewTests : IDisposable
{
    private sealed class PigScene(PigPushViewTests test) : SceneDefinition
    {
        public override string Name => "Pig";

        public override void InstallBindings(Scene scene, DiContainer container)
        {
            var go = scene.CreateObject("Pig", active: false);
            test._view = new CharView();
            test._view.Bind(test._pig);
            go.AddComponent(test._view);
            go.SetActive(true);
        }
    }

    private readonly GameHost _host;
    /// <summary>
    /// Has a clock of its own, which the tests move by hand. Host frames draw the view, while the
    /// pig's timing follows this clock.
    /// </summary>
    private readonly HeroWorld _world = new();
    private readonly PigController _pig;
    private CharView _view = null!;

    public PigPushViewTests()
    {
        _pig = new PigController(_world.Services);
        _host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("t"), new DataFolder(Path.GetTempPath()));
        Presentation.Install(_host);
        _host.Scenes.Register("Pig", () => new PigScene(this));
        _host.Scenes.LoadScene("Pig");
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private ParticleEmitter PushWave() => _view.PushWave!;

    [Fact]
    public void The_push_shows_while_the_sphere_moves()
    {
        _pig.OnBuyCharacter(null, null);
        // The push needs a target, so a zombie is put into the field and into the pig's attack
        // area, 4 units ahead.
        _pig.AttackArea.Add(_world.Field.Add(new FakeZombie(1, new System.Numerics.Vector3(0, 0, 4))));
        _world.Advance(2);
        Assert.False(PushWave().IsPlaying);
        _pig.Attack();
        _pig.FinishAttack();
        _host.RunFrames(3);
        Assert.True(PushWave().IsPlaying);
        Assert.True(PushWave().AliveCount > 0);
        // The emitter has to follow the sphere's current position, not merely start where the push
        // began.
        Assert.Equal(_pig.PushSpherePosition, PushWave().Position);
        _world.Advance(0.5);
        // The pig is updated by hand after the clock moves; this ends the thrust, and the host
        // frames that follow let the view notice it.
        _pig.OnUpdate(_world.Clock.Time);
        _host.RunFrames(2);
        Assert.False(PushWave().IsPlaying);
    }
}
