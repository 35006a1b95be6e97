/*
 * Takes a snapshot of a running engine world and rebuilds it in plain Jitter2. The constructor
 * works in three passes: bodies with their shapes, then constraints, which need both body copies
 * to exist, and last the layer masks. Along the way it gives each body a Tag with its layer and
 * its constraint partners, and the broad-phase filter decides from these tags and the masks alone.
 * Nothing links the two worlds afterwards, so later changes in the source don't reach the copy.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kinet.Engine;

namespace Kinet.Bench.Physics;

/// <summary>
/// A bare Jitter2 world holding a copy of another world's bodies, shapes, masses, materials, poses and
/// constraints (constraint data copied as it stands: anchors, limits, drive targets, softness) and which
/// bodies are swept for continuous detection, with a
/// plain broad-phase filter that keeps apart what the engine keeps apart: the shapes of one body, bodies
/// joined by a constraint and layers that do not collide. Stepping it costs what Jitter2 alone costs on
/// the same bodies.
/// </summary>
internal sealed class BareMirrorWorld : IDisposable
{
    private readonly World _world;

    public BareMirrorWorld(PhysicsWorld source)
    {
        var src = source.JitterWorld;
        // Kept in a local because its masks are filled at the end of the constructor; until then
        // they are zero and it rejects every pair of rigid body shapes.
        var filter = new PartnerFilter();
        _world = new World
        {
            SubstepCount = src.SubstepCount,
            SolverIterations = src.SolverIterations,
            SolveMode = src.SolveMode,
            AllowDeactivation = false,
            Gravity = src.Gravity,
            BroadPhaseFilter = filter,
            CcdIterations = src.CcdIterations,
            CcdVelocityThreshold = src.CcdVelocityThreshold,
        };

        // The null bodies are paired up front, so a constraint that ties a body to the world finds
        // its second body by the same lookup as any other.
        var map = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = _world.NullBody };
        foreach (var body in src.RigidBodies)
        {
            if (ReferenceEquals(body, src.NullBody))
            {
                continue;
            }

            var copy = _world.CreateRigidBody();
            foreach (var shape in body.Shapes)
            {
                // Preserve skips the mass calculation for each shape; the source body's own values
                // are set below.
                copy.AddShape(Clone(shape), MassInertiaUpdateMode.Preserve);
            }

            copy.MotionType = body.MotionType;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            if (body.MotionType == MotionType.Dynamic)
            {
                // The last argument says that both values are inverses, so a mass of 0.3 is passed
                // as about 3.33 and the inverse inertia goes in unchanged.
                copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, true);
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }

            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.Damping = body.Damping;
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.EnableCcd = body.EnableCcd;
            copy.Tag = new Tag(LayerOf(body));
            map[body] = copy;
        }

        // The constraint type is known only at run time, so the generic method is closed over it
        // by reflection. Looking it up by name alone requires World to have a single method of
        // that name.
        var create = typeof(World).GetMethod(nameof(World.CreateConstraint))!;
        var copied = new HashSet<Constraint>(ReferenceEqualityComparer.Instance);
        foreach (var body in src.RigidBodies)
        {
            foreach (var constraint in body.Constraints)
            {
                // A constraint is listed by both of its bodies, so it turns up twice in this walk;
                // the set lets only the first visit copy it.
                if (!copied.Add(constraint))
                {
                    continue;
                }

                var b1 = map[constraint.Body1];
                var b2 = map[constraint.Body2];
                var copy = (Constraint)create.MakeGenericMethod(constraint.GetType()).Invoke(_world, [b1, b2])!;
                // Stands in for the type's Initialize call: anchors and targets come from the
                // source as they are, not from the present poses.
                CopyData(constraint, copy);
                if (!constraint.IsEnabled)
                {
                    copy.IsEnabled = false;
                }

                // Partners are recorded on both sides, so the filter can search either body's
                // list. This happens for disabled constraints too, whose bodies also stay apart.
                // The null body carries no Tag and gets no list.
                if (b1.Tag is Tag t1)
                {
                    t1.Partners.Add(b2);
                }

                if (b2.Tag is Tag t2)
                {
                    t2.Partners.Add(b1);
                }
            }
        }

        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                if (Kinet.Engine.Physics.LayersCollide(a, b))
                {
                    // Bit b of row a means that the two layers collide: if layers 3 and 8 do, row
                    // 3 gains 1 << 8 = 256. The table is read once here, so later layer changes
                    // have no effect.
                    filter.Masks[a] |= 1u << b;
                }
            }
        }
    }

    public int BodyCount => _world.RigidBodies.Count - 1;

    public void Step(float dt, bool multiThread = true)
    {
        // Built the way the engine builds its worlds: the candidate-pair table fitted to the pairs.
        PhysicsWorld.FitPairTable(_world, _resizeArgs);
        _world.Step(dt, multiThread);
    }

    private readonly object[] _resizeArgs = new object[1];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The engine's bodies carry their component as tag, a Rigidbody or a lone Collider; a body
    /// with any other tag counts as layer 0.
    /// </summary>
    private static int LayerOf(RigidBody body) => body.Tag switch
    {
        Rigidbody rb => rb.GameObject.Layer,
        Collider c => c.GameObject.Layer,
        _ => 0,
    };

    /// <summary>
    /// Makes new shapes because a shape belongs to one body. An offset shape is copied by cloning
    /// the shape inside it and wrapping that again; an unknown type stops the construction, so no
    /// body is mirrored incompletely.
    /// </summary>
    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        _ => throw new NotSupportedException("no copy for " + shape.GetType().Name),
    };

    // Everything after the header the world fills in (dispatch, id, the two bodies) is the constraint's own.
    private static unsafe void CopyData(Constraint from, Constraint to)
    {
        // Tied to Jitter2's memory layout. With too small a value the copy would overwrite the new
        // constraint's body handles with those of the source world.
        const int Header = 32;
        int size = from.IsSmallConstraint ? sizeof(SmallConstraintData) : sizeof(ConstraintData);
        byte* src = (byte*)Unsafe.AsPointer(ref from.Handle.Data);
        byte* dst = (byte*)Unsafe.AsPointer(ref to.Handle.Data);
        Unsafe.CopyBlock(dst + Header, src + Header, (uint)(size - Header));
    }

    private sealed class Tag(int layer)
    {
        public readonly int Layer = layer;
        public readonly List<RigidBody> Partners = new(4);
    }

    private sealed class PartnerFilter : IBroadPhaseFilter
    {
        public readonly uint[] Masks = new uint[32];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            var ra = a.RigidBody;
            var rb = b.RigidBody;
            if (ReferenceEquals(ra, rb) || ra.Tag is not Tag ta || rb.Tag is not Tag tb)
            {
                return false;
            }

            // Reads only the row of the first body, so it relies on LayersCollide giving the same
            // answer in either order. The & 31 keeps the index and shift within the 32 layers.
            if ((Masks[ta.Layer & 31] & (1u << (tb.Layer & 31))) == 0)
            {
                return false;
            }

            var partners = ta.Partners;
            for (int i = 0; i < partners.Count; i++)
            {
                if (ReferenceEquals(partners[i], rb))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
