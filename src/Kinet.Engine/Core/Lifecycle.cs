/*
 * Drives components through Awake, OnEnable, Start, the update phases, OnDisable and OnDestroy.
 * Activate, ComponentAdded and BehaviourEnabledChanged funnel into AwakeOnce and Enable, which
 * lists a behaviour for the phases its type overrides and queues its Start; Deactivate and
 * ComponentRemoved lead to Disable, which takes it off those lists again. The Run methods then
 * walk the lists. Awoken, Live, Started and IsDestroyed record how far a component has come, and
 * they are set before the matching callback runs, so user code that re-enters this class sees the
 * new state.
 */
using System.Reflection;

namespace Kinet.Engine;

/// <summary>Runs the component callbacks of one scene in engine order and keeps the per-phase lists of
/// behaviours that override Update, FixedUpdate and LateUpdate.</summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Shared by the Lifecycle instances, so the reflection is done once per type; PhasesOf guards
    /// it with a lock.
    /// </summary>
    private static readonly Dictionary<Type, Phases> phaseCache = new();
    private readonly Scene scene;
    /// <summary>
    /// May hold behaviours that were disabled since, or the same one twice after a quick off and
    /// on; RunPendingStarts filters by Live and Started.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// The number is the index into PhaseSlots where the list keeps an item's position, so no two
    /// lists may share one.
    /// </summary>
    private readonly PhaseList updates = new(0);
    private readonly PhaseList fixedUpdates = new(1);
    private readonly PhaseList lateUpdates = new(2);
    private readonly List<Behaviour> gizmos = new();

    public Lifecycle(Scene scene) => this.scene = scene;

    [Flags]
    private enum Phases
    {
        None = 0,
        Update = 1,
        Fixed = 2,
        Late = 4,
        Gizmos = 8,
    }

    public int FixedCount => fixedUpdates.Count;

    public void Activate(GameObject go, bool recursive = false)
    {
        // Walks a copy because Awake and OnEnable may add or remove components, which would
        // invalidate the enumeration.
        foreach (var c in go.Components.ToArray())
        {
            // Tested per component, since a callback of an earlier one may have destroyed this one
            // or switched the object off.
            if (c.IsDestroyed || !go.IsLive)
            {
                continue;
            }

            // Awake runs for a disabled component too; just the enabling below depends on
            // IsEnabledSelf.
            AwakeOnce(c);

            // Awake can change these conditions, so they are read afterwards; Live prevents a
            // second OnEnable when Awake itself led to Enable.
            if (go.IsLive && c.IsEnabledSelf && !c.Live && !c.IsDestroyed)
            {
                Enable(c);
            }
        }

        if (recursive)
        {
            foreach (var child in go.Transform.ChildList.ToArray())
            {
                // A child that is not live is passed over together with its subtree.
                if (child.GameObject.IsLive)
                {
                    Activate(child.GameObject, recursive: true);
                }
            }
        }
    }

    public void Deactivate(GameObject go, bool recursive = false)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.Live)
            {
                Disable(c);
            }
        }

        if (recursive)
        {
            foreach (var child in go.Transform.ChildList.ToArray())
            {
                Deactivate(child.GameObject, recursive: true);
            }
        }
    }

    public void ComponentAdded(Component c)
    {
        AwakeOnce(c);

        if (c.GameObject.IsLive && c.IsEnabledSelf && !c.Live && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    public void ComponentRemoved(Component c)
    {
        if (c.Live)
        {
            Disable(c);
        }

        // OnDestroy pairs with Awake: a component that never awoke gets no OnDestroy here.
        if (c.Awoken)
        {
            CallDestroy(c);
        }
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled && !b.Live)
        {
            AwakeOnce(b);

            if (b.Enabled && !b.Live && b.GameObject.IsLive)
            {
                Enable(b);
            }
        }
        else if (!b.Enabled && b.Live)
        {
            Disable(b);
        }
    }

    public void CallDestroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Set first, so a nested call made from OnDestroy returns above and the callback runs at
        // most once.
        c.IsDestroyed = true;
        Guard(c, "OnDestroy", static c => c.OnDestroy());
    }

    private static void AwakeOnce(Component c)
    {
        if (!c.Awoken)
        {
            // The flag stays set if Awake throws, so a failed Awake is not retried.
            c.Awoken = true;
            Guard(c, "Awake", static c => c.Awake());
        }
    }

    private void Enable(Component c)
    {
        c.Live = true;
        Guard(c, "OnEnable", static c => c.OnEnable());
        // OnEnable may have disabled the behaviour again. Disable has then already run, and
        // listing it now would leave an entry nobody removes.
        if (c is not Behaviour b || !b.Live)
        {
            return;
        }

        var phases = PhasesOf(b.GetType());
        if ((phases & Phases.Update) != 0)
        {
            updates.Add(b);
        }

        if ((phases & Phases.Fixed) != 0)
        {
            fixedUpdates.Add(b);
        }

        if ((phases & Phases.Late) != 0)
        {
            lateUpdates.Add(b);
        }

        if ((phases & Phases.Gizmos) != 0)
        {
            gizmos.Add(b);
        }

        if (!b.Started)
        {
            pendingStart.Add(b);
        }
    }

    private void Disable(Component c)
    {
        c.Live = false;
        if (c is Behaviour b)
        {
            updates.Remove(b);
            fixedUpdates.Remove(b);
            lateUpdates.Remove(b);
            gizmos.Remove(b);
            b.StopAllCoroutines();
        }

        Guard(c, "OnDisable", static c => c.OnDisable());
    }

    public void RunPendingStarts()
    {
        // A Start can enable further behaviours, whose own Starts run in the next turn of this
        // loop; it ends when a batch queues nothing new.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.Live && !b.Started)
                {
                    b.Started = true;
                    Guard(b, "Start", static c => ((Behaviour)c).Start());
                }
            }
        }
    }

    public void RunFixedUpdate()
    {
        RunPendingStarts();
        fixedUpdates.Run(static b => b.FixedUpdate(), "FixedUpdate");
    }

    public void RunUpdate()
    {
        RunPendingStarts();
        updates.Run(static b => b.Update(), "Update");
    }

    /// <summary>
    /// Pending starts are not run here, so a behaviour first enabled during Update is skipped until
    /// a later RunUpdate or RunFixedUpdate has started it.
    /// </summary>
    public void RunLateUpdate() => lateUpdates.Run(static b => b.LateUpdate(), "LateUpdate");

    public void RunRoutines()
    {
        var list = scene.Routines;
        var n = list.Count;
        // n fixes the work at entry, so a routine added by a step waits for the next call; the
        // second test covers a list that shrank meanwhile.
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var co = list[i];
            if (!co.IsDone)
            {
                try
                {
                    co.Step();
                }
                catch (Exception e)
                {
                    co.Finish();
                    Log.Error($"Exception in a routine of {co.Owner.Name}: {e}");
                }
            }
        }

        list.RemoveAll(static co => co.IsDone);
    }

    public void RunGizmos()
    {
        foreach (var b in gizmos.ToArray())
        {
            if (b.Live)
            {
                Guard(b, "OnDrawGizmos", static c => ((Behaviour)c).OnDrawGizmos());
            }
        }
    }

    /// <summary>
    /// Contains a failing callback: the exception is logged and control returns normally, so the
    /// caller goes on with the remaining components.
    /// </summary>
    internal static void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {c.GetType().Name}.{what} on '{c.Name}': {e}");
        }
    }

    private static Phases PhasesOf(Type t)
    {
        lock (phaseCache)
        {
            if (phaseCache.TryGetValue(t, out var p))
            {
                return p;
            }

            p = Phases.None;
            if (Overrides(t, nameof(Behaviour.Update)))
            {
                p |= Phases.Update;
            }

            if (Overrides(t, nameof(Behaviour.FixedUpdate)))
            {
                p |= Phases.Fixed;
            }

            if (Overrides(t, nameof(Behaviour.LateUpdate)))
            {
                p |= Phases.Late;
            }

            if (Overrides(t, nameof(Behaviour.OnDrawGizmos)))
            {
                p |= Phases.Gizmos;
            }

            phaseCache[t] = p;
            return p;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // True for an override in t or in a class between t and Behaviour. A method that merely
        // hides the base one with "new" has a different base definition and does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>An ordered list that tolerates removal and addition while it is being stepped.</summary>
    private sealed class PhaseList
    {
        private readonly List<Behaviour?> items = new();
        private readonly int slot;
        private int holes;
        private bool running;

        public PhaseList(int slot) => this.slot = slot;

        public int Count => items.Count - holes;

        public void Add(Behaviour b)
        {
            // A slot of 0 or more means already listed, so PhaseSlots must start out negative.
            if (b.PhaseSlots[slot] >= 0)
            {
                return;
            }

            b.PhaseSlots[slot] = items.Count;
            items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            var i = b.PhaseSlots[slot];
            if (i < 0)
            {
                return;
            }

            // During Run the entry stays as a hole, because shifting the items under the loop
            // would make it skip one.
            items[i] = null;
            b.PhaseSlots[slot] = -1;
            holes++;
            if (!running)
            {
                Compact();
            }
        }

        public void Run(Action<Behaviour> call, string what)
        {
            running = true;
            try
            {
                // Items added during the pass land at index n or beyond and wait for the next
                // pass, even one removed and added again.
                var n = items.Count;
                for (var i = 0; i < n; i++)
                {
                    var b = items[i];
                    if (b is null || !b.Started)
                    {
                        continue;
                    }

                    try
                    {
                        call(b);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Exception in {b.GetType().Name}.{what} on '{b.Name}': {e}");
                    }
                }
            }
            finally
            {
                running = false;
                Compact();
            }
        }

        private void Compact()
        {
            if (holes == 0)
            {
                return;
            }

            // Moves the survivors down in order and corrects their slots: [A, null, B] becomes [A,
            // B], B's slot drops from 2 to 1, and RemoveRange(2, 1) cuts the tail.
            var w = 0;
            for (var r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b is null)
                {
                    continue;
                }

                b.PhaseSlots[slot] = w;
                items[w++] = b;
            }

            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }
}
