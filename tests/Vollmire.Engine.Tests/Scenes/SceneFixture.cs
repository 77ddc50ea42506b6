/*
 * Lets a test describe a scene with delegates and step the host by hand. Define registers a
 * factory that wraps the delegates in a TestScene, Load also requests the scene and runs one
 * frame, and Frame runs more. The journal is bound in the host's container and injected into each
 * Probe, so calls from different objects land in one list in the order they happen.
 */
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.Tests.Scenes;

/// <summary>A headless host with one scene built by the test.</summary>
internal sealed class SceneFixture : IDisposable
{
    private sealed class TestScene(string name, Action<Scene> build, Action<Scene, DiContainer>? install, int stages) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            // The divisor is one more than the number of stages, so progress stays below 1: four
            // stages give 0.2, 0.4, 0.6 and 0.8. With zero stages nothing is yielded and the scene
            // is built on the first step.
            for (var i = 1; i <= stages; i++) yield return i / (float)(stages + 1);
            build(scene);
        }

        public override void InstallBindings(Scene scene, DiContainer container) => install?.Invoke(scene, container);
    }

    public readonly GameHost Host;
    public readonly List<string> Journal = new();

    public SceneFixture()
    {
        Host = new GameHost(new HostConfig { Headless = true }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        // Has to happen before a scene loads, since probes write to the injected list from their
        // first wake on.
        Host.Container.BindInstance(Journal);
    }

    public void Define(string name, Action<Scene> build, Action<Scene, DiContainer>? install = null, int stages = 0) =>
        Host.Scenes.Register(name, () => new TestScene(name, build, install, stages));

    /// <summary>Defines, loads and activates a scene; returns it after its first frame.</summary>
    public Scene Load(Action<Scene> build, Action<Scene, DiContainer>? install = null, string name = "Test")
    {
        Define(name, build, install);
        Host.Scenes.LoadScene(name);
        Host.RunFrame();
        // Relies on the load finishing within that single frame, which it does because Load
        // defines its scenes without stages.
        return Host.Scenes.ActiveScene!;
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every life-cycle call to the journal as "name:call".</summary>
internal class Probe : Component
{
    [Inject] protected List<string> Journal = null!;
    public string Label = "";
    /// <summary>
    /// Runs after the wake entry is written, so whatever it causes appears later in the journal.
    /// </summary>
    public Action<Probe>? OnAwake;

    private string Id => Label.Length > 0 ? Label : Name;

    protected internal override void Awake() { Journal.Add(Id + ":wake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add(Id + ":enable");
    protected internal override void Start() => Journal.Add(Id + ":start");
    protected internal override void OnDisable() => Journal.Add(Id + ":disable");
    protected internal override void OnDestroy() => Journal.Add(Id + ":destroy");
    protected internal override void OnApplicationPause(bool paused) => Journal.Add(Id + ":pause " + paused);
    protected internal override void OnApplicationQuit() => Journal.Add(Id + ":quit");
}

internal sealed class UpdateProbe : Probe
{
    /// <summary>
    /// Uses Label rather than Id, so an UpdateProbe without a label writes just ":update". Plain
    /// probes log no updates, which keeps exact journal comparisons short.
    /// </summary>
    protected internal override void Update() => Journal.Add(Label + ":update");
    protected internal override void FixedUpdate() => Journal.Add(Label + ":fixed");
}
