/*
 * Lets a script switch itself on and off, own resumable routines and override empty callbacks.
 * Changing the switch tells the scene's lifecycle only while the object is live. Starting a
 * routine records it here and in the scene, then runs its first step; finishing one takes it out
 * of this behaviour's list. A cached reflection check tells game objects which behaviour types
 * override a collision or trigger callback.
 */
using System.Collections;

namespace Kinet.Engine;

/// <summary>A scripted component: can be switched on and off, receives frame, fixed-step, physics and
/// drawing callbacks, and runs resumable routines that stop when it is disabled or destroyed.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal readonly List<Coroutine> Routines = new();
    internal readonly int[] PhaseSlots = { -1, -1, -1 };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            // The field changes before the lifecycle is told, so code reached from that call
            // already reads the new value. The destroyed check comes first, so a destroyed
            // behaviour only stores the flag.
            enabled = value;
            var scene = IsDestroyed ? null : GameObject.Scene;
            if (scene is not null && GameObject.IsLive)
            {
                scene.Lifecycle.BehaviourEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and its object active in the scene.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.IsLive;

    internal override bool IsEnabledSelf => enabled;

    internal bool Started { get; set; }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because the object '{Name}' is inactive");
            // The caller gets a handle that is already done rather than null, so another routine
            // that yields it is not held up.
            co.Finish();
            return co;
        }

        // Both lists must hold the routine before its first step. A routine that ends at once
        // finishes inside Step, which removes it from Routines; adding it afterwards would leave a
        // finished entry behind.
        Routines.Add(co);
        GameObject.Scene!.Routines.Add(co);
        co.Step();
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Finish();
    }

    /// <summary>Stops the routine that was started from this enumerator object.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        // Finish removes the routine from Routines, so the loop walks a copy; changing the list
        // during its own enumeration would throw.
        foreach (var co in Routines.ToArray())
        {
            // Only the outermost enumerator is compared, so passing one that a routine yielded as
            // a nested step stops nothing.
            if (ReferenceEquals(co.Root, routine))
            {
                co.Finish();
            }
        }
    }

    public void StopAllCoroutines()
    {
        foreach (var co in Routines.ToArray())
        {
            co.Finish();
        }

        Routines.Clear();
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    private static readonly Dictionary<Type, bool> physicsAnswerers = new();

    /// <summary>Whether the type overrides any collision or trigger callback.</summary>
    internal static bool AnswersPhysics(Type type)
    {
        // The dictionary is shared by all behaviours, so lookup and insert happen under one lock
        // and each type is reflected over once.
        lock (physicsAnswerers)
        {
            if (!physicsAnswerers.TryGetValue(type, out var answers))
            {
                const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                // Reflection returns the most derived version, so a declaring type other than
                // Behaviour means an override. A class that overrides only OnTriggerEnter passes
                // at the fourth test; an override inherited from an intermediate base class counts
                // too. NonPublic is needed because the callbacks are protected internal.
                bool Overrides(string name, Type parameter) => type.GetMethod(name, Flags, null, [parameter], null)?.DeclaringType != typeof(Behaviour);
                answers = Overrides(nameof(OnCollisionEnter), typeof(Collision)) || Overrides(nameof(OnCollisionStay), typeof(Collision)) ||
                    Overrides(nameof(OnCollisionExit), typeof(Collision)) || Overrides(nameof(OnTriggerEnter), typeof(Collider)) ||
                    Overrides(nameof(OnTriggerStay), typeof(Collider)) || Overrides(nameof(OnTriggerExit), typeof(Collider));
                physicsAnswerers[type] = answers;
            }

            return answers;
        }
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnJointBreak(float breakForce)
    {
    }

    /// <summary>Draws debug lines through <see cref="DebugDraw"/> while the overlay is on.</summary>
    protected internal virtual void OnDrawGizmos()
    {
    }
}
