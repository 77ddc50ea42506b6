/*
 * Checks the life cycle of scenes, objects and components, mostly by comparing a journal of
 * strings with an exact expected list. A test describes a scene in a callback, lets SceneFixture
 * load it, then changes objects and steps frames while Probe components write "name:call" entries.
 * Load has already run one frame when it returns, so wake, enable and start entries are present by
 * then, and tests interested in later calls clear the journal first. The last two tests also build
 * objects outside a scene, where components are attached but do not wake.
 */
using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Scenes;

namespace Vollmire.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// The container passes in the list that SceneFixture binds, so this entry lands in the same
    /// journal as the probes' entries and its place among them can be checked.
    /// </summary>
    private sealed class Manager(List<string> journal) : IInitializable
    {
        public void Initialize() => journal.Add("manager:init");
    }

    private sealed class NeedsManager : Probe
    {
        [Inject] public Manager Manager = null!;
        /// <summary>
        /// The entry is written before base.Awake, which is why "injected before wake" comes ahead
        /// of "root:wake" in the expected list.
        /// </summary>
        protected internal override void Awake()
        {
            Journal.Add(Manager is null ? "no manager at wake" : "injected before wake");
            base.Awake();
        }
    }

    [Fact]
    public void SceneStartInjectsWakesAndEnablesInHierarchyOrderThenInitialisesThenStarts()
    {
        using var f = new SceneFixture();
        f.Load(scene =>
        {
            var root = scene.CreateObject("root");
            root.AddComponent<NeedsManager>();
            var child = scene.CreateObject("child", root.Transform);
            child.AddComponent<Probe>();
            // This object is inactive, so it adds nothing to the journal. It is there for the
            // injection check at the end of the test.
            var hidden = scene.CreateObject("hidden", root.Transform, active: false);
            hidden.AddComponent<NeedsManager>();
            scene.CreateObject("second").AddComponent<Probe>();
        }, (_, c) => c.BindSingleWithInterfaces<Manager>());

        // Wake and enable run as a pair for each object, depth first: root, its child, then the
        // next root. Initialize comes once after that whole pass, and Start is a second pass in
        // the same order, so a Start may rely on initialised services and on awake siblings.
        Assert.Equal(new[]
        {
            "injected before wake", "root:wake", "root:enable",
            "child:wake", "child:enable",
            "second:wake", "second:enable",
            "manager:init",
            "root:start", "child:start", "second:start",
        }, f.Journal);
        // Find returns inactive children too, so the hidden object can be reached by name from the
        // first root.
        var hidden = f.Host.Scenes.ActiveScene!.RootObjects[0].Transform.Find("hidden")!.SceneObject;
        Assert.NotNull(hidden.GetComponent<NeedsManager>()!.Manager); // inactive objects are injected too
    }

    [Fact]
    public void AComponentOnAnInactiveObjectStartsOnlyOnceActivated()
    {
        using var f = new SceneFixture();
        SceneObject hidden = null!;
        f.Load(scene => { hidden = scene.CreateObject("hidden", active: false); hidden.AddComponent<Probe>(); });
        // With the load frame this makes four frames, in which the inactive object must get no
        // call at all.
        f.Frame(3);
        Assert.Empty(f.Journal);

        // Activation wakes and enables within the call itself, before another frame runs. Only
        // Start waits for the next frame.
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden:wake", "hidden:enable" }, f.Journal);
        f.Frame();
        Assert.Equal(new[] { "hidden:wake", "hidden:enable", "hidden:start" }, f.Journal);

        // Switching off and on again repeats disable and enable only, because wake and start
        // happen once in a component's life.
        hidden.SetActive(false);
        hidden.SetActive(true);
        f.Frame();
        Assert.Equal(new[] { "hidden:wake", "hidden:enable", "hidden:start", "hidden:disable", "hidden:enable" }, f.Journal);
    }

    [Fact]
    public void AnObjectThatDeactivatesItselfWhileWakingDoesNotStart()
    {
        using var f = new SceneFixture();
        SceneObject panel = null!;
        f.Load(scene =>
        {
            panel = scene.CreateObject("panel");
            // OnAwake runs inside the wake call, so the object goes inactive between its first
            // component's wake and enable.
            panel.AddComponent(new Probe { OnAwake = p => p.SceneObject.SetActive(false) });
            panel.AddComponent(new Probe { Label = "second" });
        });
        f.Frame(3);
        // The enable of the first component and the wake of the second are both dropped, since the
        // object is already inactive when their turn comes.
        Assert.Equal(new[] { "panel:wake" }, f.Journal);
        Assert.False(panel.ActiveInHierarchy);

        // Activation takes up where the first attempt stopped. The first component is enabled
        // without a second wake, so its OnAwake does not switch the panel off again, while the
        // second gets its first wake. Both then start in the following frame.
        panel.SetActive(true);
        f.Frame();
        Assert.Equal(new[] { "panel:wake", "panel:enable", "second:wake", "second:enable", "panel:start", "second:start" }, f.Journal);
    }

    private sealed class Spawner : Probe
    {
        /// <summary>
        /// Null until the first update. It also serves as the guard that keeps later updates from
        /// making another object.
        /// </summary>
        public SceneObject? Made;
        protected internal override void Update()
        {
            if (Made is not null) return;
            Made = SceneObject.Scene!.CreateObject("made");
            // The label has to be set here because UpdateProbe writes its update entries from
            // Label alone, without falling back to the object's name.
            Made.AddComponent(new UpdateProbe { Label = "made" });
        }
    }

    /// <summary>
    /// The frame's updates follow the hierarchy as it is now, frame after frame: an object turned off, a component
    /// disabled, an object moved under another, a sibling moved first, a component added and one removed.
    /// </summary>
    [Fact]
    public void UpdatesFollowEachChangeOfTheHierarchyFromTheNextFrame()
    {
        using var f = new SceneFixture();
        SceneObject a = null!, b = null!, c = null!;
        f.Load(scene =>
        {
            a = scene.CreateObject("a");
            a.AddComponent(new UpdateProbe { Label = "a" });
            b = scene.CreateObject("b");
            b.AddComponent(new UpdateProbe { Label = "b" });
            c = scene.CreateObject("c", b.Transform);
            c.AddComponent(new UpdateProbe { Label = "c" });
        });
        // Runs one frame and returns the labels that updated, in order. Clearing first drops what
        // the changes between frames wrote, the filter drops entries such as starts, and [..^7]
        // cuts the seven characters of ":update", so "a2:update" becomes "a2".
        string[] Updates()
        {
            f.Journal.Clear();
            f.Frame();
            return f.Journal.Where(e => e.EndsWith(":update", StringComparison.Ordinal)).Select(e => e[..^7]).ToArray();
        }

        Assert.Equal(["a", "b", "c"], Updates());
        Assert.Equal(["a", "b", "c"], Updates());
        // Turning b off silences c as well, because c is its child.
        b.SetActive(false);
        Assert.Equal(["a"], Updates());
        b.SetActive(true);
        // Disabling a component stops only that component, so b goes on updating while its child c
        // does not.
        c.GetComponent<UpdateProbe>()!.Enabled = false;
        Assert.Equal(["a", "b"], Updates());
        c.GetComponent<UpdateProbe>()!.Enabled = true;
        // Detaching makes c the last root, giving a, b, c. Moving a under c then leaves b and c as
        // roots with a below c, hence b, c, a.
        c.Transform.SetParent(null);
        a.Transform.SetParent(c.Transform);
        Assert.Equal(["b", "c", "a"], Updates());
        // Among the roots b now follows c, and the child a is visited before the next root, hence
        // c, a, b.
        b.Transform.SetAsLastSibling();
        Assert.Equal(["c", "a", "b"], Updates());
        // The new component updates after the older one on the same object, and already in its
        // first frame. The destroyed one is gone from that same frame on.
        a.AddComponent(new UpdateProbe { Label = "a2" });
        b.GetComponent<UpdateProbe>()!.Destroy();
        Assert.Equal(["c", "a", "a2"], Updates());
    }

    [Fact]
    public void AnObjectMadeMidFrameStartsInTheNextFramesStartPhaseThenUpdates()
    {
        using var f = new SceneFixture();
        f.Load(scene => scene.CreateObject("spawner").AddComponent<Spawner>());
        // The spawner's first update (in the load frame) made the object: it woke at once but did not start.
        Assert.Equal(new[] { "spawner:wake", "spawner:enable", "spawner:start", "made:wake", "made:enable" }, f.Journal);
        f.Journal.Clear();
        f.Frame();
        // Spawner writes nothing in its own Update, so the first entry of this frame belongs to
        // the object it made.
        Assert.Equal("made:start", f.Journal[0]);
        Assert.Contains("made:update", f.Journal);
        Assert.True(f.Journal.IndexOf("made:start") < f.Journal.IndexOf("made:update"));
    }

    [Fact]
    public void DestroyDetachesAndDisablesAtOnceAndDestroysAtTheEndOfTheFrame()
    {
        using var f = new SceneFixture();
        SceneObject parent = null!, doomed = null!;
        f.Load(scene =>
        {
            parent = scene.CreateObject("parent");
            doomed = scene.CreateObject("doomed", parent.Transform);
            doomed.AddComponent<Probe>();
            scene.CreateObject("kid", doomed.Transform).AddComponent<Probe>();
        });
        f.Journal.Clear();
        // Called between frames, so the disable entries can only come from the Destroy call
        // itself. They run from parent to child.
        doomed.Destroy();
        Assert.Equal(new[] { "doomed:disable", "kid:disable" }, f.Journal);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(doomed.IsDestroyed);
        // The search includes inactive objects and still finds nothing, which shows that the
        // object has left the tree and is not merely switched off.
        Assert.Null(parent.GetComponentInChildren<Probe>(includeInactive: true));
        f.Frame();
        // OnDestroy waits for the end of the frame and runs child first, the reverse of the
        // disable order, so a parent is still there while its children clean up.
        Assert.Equal(new[] { "doomed:disable", "kid:disable", "kid:destroy", "doomed:destroy" }, f.Journal);
    }

    [Fact]
    public void SceneReplacementEndsTheOldSceneAndDisposesItsContainer()
    {
        using var f = new SceneFixture();
        var first = f.Load(scene => scene.CreateObject("old").AddComponent<Probe>(),
            (_, c) => c.BindSingleWithInterfaces<Disposable>());
        // Resolved while the first scene is still running, so that the test holds the instance
        // whose flag it reads after the container is gone.
        var disposable = first.Container!.Resolve<Disposable>();
        f.Define("Next", scene => scene.CreateObject("new").AddComponent<Probe>());
        f.Journal.Clear();
        f.Host.Scenes.LoadScene("Next");
        f.Frame();
        // One frame covers the whole change, and the old scene is disabled and destroyed before
        // the new one wakes, so their components are not active together.
        Assert.Equal(new[] { "old:disable", "old:destroy", "new:wake", "new:enable", "new:start" }, f.Journal);
        Assert.True(disposable.Disposed);
        Assert.True(first.IsEnded);
    }

    private sealed class Disposable : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void StagedLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var f = new SceneFixture();
        // Four stages make the build report 0.2, 0.4, 0.6 and 0.8 before it creates its object.
        f.Define("Big", scene => scene.CreateObject("big").AddComponent<Probe>(), stages: 4);
        var op = f.Host.Scenes.LoadSceneAsync("Big");
        // Set before the first frame, so the load cannot activate on its own.
        op.AllowActivation = false;
        var progress = new List<float>();
        // Eight frames are more than the four stages need, so the later ones show the load being
        // held.
        for (var i = 0; i < 8; i++)
        {
            f.Frame();
            progress.Add(op.Progress);
        }
        // Pairs each reading with the one after it, so progress may stand still but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        // While held, the new scene is not yet the active one and none of its components has
        // woken.
        Assert.Null(f.Host.Scenes.ActiveScene);
        Assert.Empty(f.Journal);
        op.AllowActivation = true;
        f.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", f.Host.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void PauseAndQuitReachAwakeComponentsAndQuitEndsTheScene()
    {
        // There is no using here because disposing the host is one of the steps under test.
        var f = new SceneFixture();
        f.Load(scene => scene.CreateObject("c").AddComponent<Probe>());
        f.Journal.Clear();
        f.Host.SendPause(true);
        f.Host.SendPause(false);
        f.Host.Dispose();
        // Quit reaches the component while it is still enabled. Disable and destroy follow as the
        // scene ends.
        Assert.Equal(new[] { "c:pause True", "c:pause False", "c:quit", "c:disable", "c:destroy" }, f.Journal);
    }

    /// <summary>
    /// Covers three shapes of reference into the copied tree: a child's transform, a component
    /// inside a list, and the component itself.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? Muzzle;
        public List<Component> Parts = new();
        public Holder? Self;
    }

    [Fact]
    public void InstantiateCopiesTheTreeRemapsInnerReferencesAndInjectsBeforeWaking()
    {
        using var f = new SceneFixture();
        // The scene is empty, so every journal entry comes from the copy.
        var scene = f.Load(_ => { });
        var template = new SceneObject("gun");
        var holder = template.AddComponent<Holder>();
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.SetParent(template.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var probe = muzzle.AddComponent<Probe>();
        holder.Muzzle = muzzle.Transform;
        holder.Parts.Add(probe);
        holder.Self = holder;

        // The template belongs to no scene. Passing one here is what lets the copy be injected and
        // woken.
        var copy = template.Instantiate(null, scene: scene);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Same(copy.Transform.GetChild(0), h.Muzzle);
        Assert.Same(h, h.Self);
        // The list must be a new one as well as its elements. With a shared list, a part added to
        // the copy would also show up in the template.
        Assert.NotSame(holder.Parts, h.Parts);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>(), h.Parts[0]);
        Assert.Equal(new Vector3(0, 0, 2), h.Muzzle!.LocalPosition);
        Assert.Equal(new[] { "muzzle:wake", "muzzle:enable" }, f.Journal); // the template itself never runs
    }

    [Fact]
    public void ComponentSearchFollowsHierarchyOrderAndCanIncludeInactiveObjects()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1", active: false);
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // These probes are never injected and so have no journal. That does no harm here, as
        // nothing calls their life-cycle methods outside a scene.
        var pa = a.AddComponent(new Probe { Label = "a" });
        var pa1 = a1.AddComponent(new Probe { Label = "a1" });
        var pb = b.AddComponent(new Probe { Label = "b" });

        Assert.Equal(new[] { pa, pb }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { pa, pa1, pb }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(pa, a1.GetComponentInParent<Probe>()); // the inactive object itself is skipped
        Assert.Same(pa1, a1.GetComponentInParent<Probe>(includeInactive: true));

        // Moving b to the front changes the search order at once and pushes a from index 0 to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { pb, pa }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }
}
