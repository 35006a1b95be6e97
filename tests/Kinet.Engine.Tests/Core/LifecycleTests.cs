/*
 * Pins down the order and timing of behaviour callbacks: waking, enabling, the phases of a frame,
 * deactivation, destruction and scene loads. Most tests attach a Recorder, which writes
 * "label.Callback" entries to the static Recorder.Journal, then step the host by whole frames and
 * compare the journal with an exact sequence. Since the journal is shared and only grows, tests
 * clear it once setup is done, and later checks include the entries of earlier ones.
 */
namespace Kinet.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// One frame lasts 0.02 s, the length of a fixed step, so each frame is expected to hold
    /// exactly one FixedUpdate.
    /// </summary>
    private readonly EngineHost host = EngineHost.CreateHeadless(0.02f);

    /// <summary>
    /// The journal is static and would otherwise still hold the entries of the previous test.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clears the journal last, because AddComponent has already run Awake and OnEnable under the
    /// default label "r" on an active object. Entries of other recorders are dropped as well, so
    /// call it before the part being measured.
    /// </summary>
    private static Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        Recorder.Journal.Clear();
        return r;
    }

    [Fact]
    public void FirstFrame_RunsStartBeforeFixedUpdateAndUpdateThenLateUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before any frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        host.Frame();

        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void ActivationChanges_ToggleEnableAndDisable_ButAwakeAndStartRunOnce()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        host.Frame();
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // The child is told at once, without waiting for a frame, and its own ActiveSelf stays
        // true because only the parent was switched off.
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        host.Frame();
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);

        parent.SetActive(true);
        host.Frame();
        // The second activation brings OnEnable but neither Awake nor Start again.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void InactiveObject_DefersAwakeUntilFirstActivation()
    {
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise wake the recorder immediately.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void DisabledBehaviour_GetsAwakeButNoEnableOrUpdates()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Set while the object is inactive; on an active one OnEnable would already have run
        // during AddComponent.
        r.Enabled = false;
        go.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "r.Awake" }, Recorder.Journal);

        r.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_WaitsForTheEndOfTheFrame_DestroyImmediateDoesNot()
    {
        var a = new GameObject("a");
        Add(a, "a");
        var b = new GameObject("b");
        b.AddComponent<Recorder>().Label = "b";
        host.Frame();
        Recorder.Journal.Clear();

        Object.Destroy(a);
        // Destroy only queues the object. It still gets its updates in the coming frame, and
        // OnDisable and OnDestroy follow after LateUpdate.
        Assert.Empty(Recorder.Journal);
        Assert.False(a.IsDestroyed);
        Object.DestroyImmediate(b);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, Recorder.Journal);

        host.Frame();
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        Assert.DoesNotContain(a, host.Scene.RootObjects);
    }

    [Fact]
    public void DestroyingOneBehaviourDuringUpdate_StopsItsUpdatesOnly()
    {
        var a = new GameObject("a");
        var killer = a.AddComponent<Killer>();
        var b = new GameObject("b");
        Add(b, "b");
        killer.Victim = b;
        host.Frame();
        host.Frame();
        // The count is 1, not 0: in the first frame b is only queued for destruction and still
        // updates, and by the second frame it is gone.
        Assert.Equal(1, Recorder.Journal.Count(e => e == "b.Update"));
        Assert.Contains("b.OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void DontDestroyOnLoad_SurvivesASceneLoad()
    {
        var keep = new GameObject("keep");
        Object.DontDestroyOnLoad(keep);
        // Attached after the DontDestroyOnLoad call and never marked itself, so it survives
        // through its parent.
        var child = new GameObject("child");
        child.Transform.SetParent(keep.Transform);
        var gone = new GameObject("gone");

        SceneManager.LoadEmpty("Next");

        Assert.False(keep.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void FindObjectOfType_AndChildSearches_FollowHierarchyOrder_AndRespectInactive()
    {
        var root = new GameObject("root");
        var c1 = new GameObject("c1");
        var c2 = new GameObject("c2");
        c1.Transform.SetParent(root.Transform);
        c2.Transform.SetParent(root.Transform);
        var r1 = c1.AddComponent<Recorder>();
        var r2 = c2.AddComponent<Recorder>();
        // Leaves r1 first in hierarchy order but inactive, so default searches must skip to r2 and
        // only includeInactive finds r1.
        c1.SetActive(false);

        Assert.Same(r2, Object.FindObjectOfType<Recorder>());
        Assert.Equal(new[] { r2 }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { r1, r2 }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(r1, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Asks for its victim's destruction from inside Update, then forgets it so that the request is
    /// made once.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public GameObject? Victim;

        protected internal override void Update()
        {
            if (Victim is not null)
            {
                Object.Destroy(Victim);
                Victim = null;
            }
        }
    }
}
