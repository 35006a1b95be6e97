using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kinet.Engine;

// No body ends a step with its centre deep in a static box. Jitter2's continuous detection and contacts
// do not hold a body whose speed code sets anew every step: a swept 10 cm box set to 100 m/s toward a
// 3 m block every other step went through it, one pressed on at 15 m/s sank 0.45 m into it, and the
// hero's hand, flung at 100 m/s by every dash step, went 0.3 m into a wall's solid and stayed there.
// After the step and the joints' projection (which moves bodies too), a body whose path entered a box
// goes back to where it met the box's face, its speed into the face taken away; one found deep inside
// at both ends goes out by the nearest face.
public sealed partial class PhysicsWorld
{
    // The centre may sink this share of the guard radius past a face before the guard acts: resting
    // and sliding contacts sink a little, and those are the solver's to settle. A body left to the
    // per-step detection may sink at least GuardSink: a walking foot, 4 cm thin, sinks a centimetre or
    // two into the floor at each footfall, and lifting it out made a walk 15 % airborne.
    private const float GuardDepth = 0.5f;
    private const float GuardSink = 0.05f;

    private readonly List<WallBox> _guardCandidates = new(32);

    // Every static solid box of the world, in shape-id order; rebuilt when a static collider comes, goes or
    // is rebuilt. A fight has a handful, so testing each one's bounds costs less than a query of the
    // broad-phase tree (which holds every shape and tests the same bounds at its leaves).
    private readonly List<WallBox> _walls = new();
    private readonly List<IDynamicTreeProxy> _treeHits = new(32);
    private bool _wallsDirty;

    // Beyond this many static boxes the tree's query beats testing each.
    private const int MaxWallScan = 48;

    private static readonly Comparison<WallBox> ByShapeId = static (x, y) => x.Shape.ShapeId.CompareTo(y.Shape.ShapeId);

    /// <summary>A static collider's box as the guard needs it: the primitive and its pose on the static
    /// body, worked out once when the shape is built.</summary>
    internal sealed class WallBox(RigidBodyShape shape, Collider collider, RigidBody body, BoxShape box, Vector3 offset, Quaternion turn)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly Collider Collider = collider;
        public readonly RigidBody Body = body;
        public readonly Vector3 Half = (Vector3)box.Size * 0.5f;
        public readonly Vector3 Offset = offset;
        public readonly Quaternion Turn = turn;
    }

    /// <summary>The guard's record of a static collider's new shape (null when it is no solid box).</summary>
    private static WallBox? WallOf(Collider collider, RigidBodyShape shape, RigidBody body) =>
        !collider.IsTrigger && ColliderShapes.Primitive(shape, out Vector3 offset, out Quaternion turn) is BoxShape box
            ? new WallBox(shape, collider, body, box, offset, turn)
            : null;

    /// <summary>The guard's record of the static box that is this shape, or null.</summary>
    private static WallBox? WallAt(object shape) =>
        ColliderShapes.OwnerOf(shape)?.Wall is { } wall && ReferenceEquals(wall.Shape, shape) ? wall : null;

    private void RefreshWalls()
    {
        _wallsDirty = false;
        _walls.Clear();
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            if (_staticColliders[i].Wall is { } wall && ReferenceEquals(_staticColliders[i].Shape, wall.Shape))
            {
                _walls.Add(wall);
            }
        }

        _walls.Sort(ByShapeId);
    }

    /// <summary>Whether bodies are held out of static boxes (off only to compare).</summary>
    internal bool GuardsWalls { get; set; } = true;

    /// <summary>Times the guard put a body back, since the world was made.</summary>
    internal long WallGuardCount { get; private set; }

    private void RecordStepStarts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is { } body)
            {
                rb.StepStart = body.Position;
            }
        }
    }

    // dt: the step's length, which a body's move is weighed against.
    private void GuardWalls(float dt)
    {
        if (!GuardsWalls)
        {
            return;
        }

        int groups = _groupStarts.Count - 1;
        bool grouped = _bodiesSorted && groups > 0;
        int g = 0;
        int firstMoved = -1;
        for (int i = 0; i < _bodies.Count; i++)
        {
            // A body put back moves the transforms of the bodies below it: its hierarchy is written back
            // again from there on.
            if (grouped && i == _groupStarts[g + 1])
            {
                RewriteFrom(firstMoved, i);
                firstMoved = -1;
                g++;
            }

            var rb = _bodies[i];
            if (rb.Body is { MotionType: MotionType.Dynamic } body && rb.GuardRadius > 0f && rb.DetectCollisions && !rb.HasMoveTarget
                && GuardBody(rb, body, dt) && firstMoved < 0)
            {
                firstMoved = i;
            }
        }

        RewriteFrom(firstMoved, _bodies.Count);
    }

    private void RewriteFrom(int start, int end)
    {
        if (start < 0)
        {
            return;
        }

        Transform.PhysicsWritingBack = true;
        try
        {
            for (int i = start; i < end; i++)
            {
                WriteBack(_bodies[i]);
            }
        }
        finally
        {
            Transform.PhysicsWritingBack = false;
        }
    }

    private bool GuardBody(Rigidbody rb, RigidBody body, float dt)
    {
        Vector3 to = body.Position;
        Vector3 from = rb.StepStart;
        if (!Vec3.IsFinite(from) || !Vec3.IsFinite(to))
        {
            return false;
        }

        // A swept or fast body may cross a box it had no contact with at the start of the step; a slow
        // one sinks in only where it touches one, and its contacts are nearly free to look through. A
        // body left to the per-step detection is only put back when it ends deep in a box: passing
        // through a thin one is what continuous detection is for.
        _guardCandidates.Clear();
        float r = rb.GuardRadius;
        bool swept = body.EnableCcd;
        if (swept || Vector3.DistanceSquared(from, to) > r * r)
        {
            if (_wallsDirty)
            {
                RefreshWalls();
            }

            var sweep = new JBoundingBox(Vector3.Min(from, to) - new Vector3(r), Vector3.Max(from, to) + new Vector3(r));
            if (_walls.Count <= MaxWallScan)
            {
                for (int i = 0; i < _walls.Count; i++)
                {
                    if (!JBoundingBox.Disjoint(_walls[i].Shape.WorldBoundingBox, sweep))
                    {
                        _guardCandidates.Add(_walls[i]);
                    }
                }
            }
            else
            {
                // Too many to test one by one: the tree finds the same ones, in its own order.
                JitterWorld.DynamicTree.Query(_treeHits, sweep);
                foreach (var hit in _treeHits)
                {
                    if (WallAt(hit) is { } wall)
                    {
                        _guardCandidates.Add(wall);
                    }
                }

                _treeHits.Clear();
                _guardCandidates.Sort(ByShapeId);
            }
        }
        else
        {
            // Once for each contact with a box (two of the body's shapes on one box: twice, as each is met).
            foreach (var arbiter in body.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType == MotionType.Static)
                {
                    foreach (var shape in other.Shapes)
                    {
                        if (WallAt(shape) is { } wall)
                        {
                            _guardCandidates.Add(wall);
                        }
                    }
                }
            }

            // A body's contact list comes in an order that follows the step's threads: in shape-id order, a
            // body in two boxes at once (a corner) leaves them the same way in every run.
            if (_guardCandidates.Count > 1)
            {
                _guardCandidates.Sort(ByShapeId);
            }
        }

        float sink = swept ? r * GuardDepth : MathF.Max(r * GuardDepth, GuardSink);

        // A move far longer than the body's speed covers in a step was made by its joints' projection,
        // which pulls a stretched limb back to its body: that is no path to hold it to. Held to it, a hand
        // caught on the far side of a crate from its walking body was put back there every step, the
        // projection pulling it through again, and the hero stood pinned to the crate for minutes.
        bool jumped = Vector3.Distance(from, to) > 2f * body.Velocity.Length() * dt + r;
        bool moved = false;
        int layer = rb.GameObject.Layer;
        for (int c = 0; c < _guardCandidates.Count; c++)
        {
            var candidate = _guardCandidates[c];
            var wall = candidate.Body;
            var collider = candidate.Collider;
            if (wall.MotionType != MotionType.Static || collider.IsTrigger
                || !Physics.LayersCollide(layer, collider.GameObject.Layer)
                || IgnoresWall(rb, collider))
            {
                continue;
            }

            Quaternion rotation = Quaternion.Normalize((Quaternion)wall.Orientation * candidate.Turn);
            Vector3 centre = (Vector3)wall.Position + Vector3.Transform(candidate.Offset, (Quaternion)wall.Orientation);
            Quaternion inverse = Quaternion.Conjugate(rotation);
            Vector3 a = Vector3.Transform(from - centre, inverse);
            Vector3 b = Vector3.Transform(to - centre, inverse);
            Vector3 half = candidate.Half;
            Vector3 deep = half + new Vector3(r - sink);
            Vector3 touch = half + new Vector3(r);
            Vector3 normal;
            Vector3 back;
            bool alongPath = false;
            if (Inside(a, deep))
            {
                if (!Inside(b, deep))
                {
                    continue;
                }

                // Deep in it already (the joints' projection, or a box's corner that let it in): out by
                // the nearest face.
                normal = NearestFace(b, touch, rotation);
                back = b;
                for (int axis = 0; axis < 3; axis++)
                {
                    if (normal[axis] != 0f)
                    {
                        back[axis] = normal[axis] * touch[axis];
                    }
                }
            }
            else if (((swept && !jumped) || Inside(b, deep)) && Enters(a, b, deep, out _, out _))
            {
                float t = 0f;
                if (Inside(a, touch))
                {
                    normal = NearestFace(a, touch, rotation);
                }
                else if (!Enters(a, b, touch, out t, out normal))
                {
                    continue;
                }

                back = a + (b - a) * t;
                alongPath = true;
            }
            else
            {
                continue;
            }

            moved = true;
            WallGuardCount++;
            Vector3 n = Vector3.Transform(normal, rotation);
            to = centre + Vector3.Transform(back, rotation);
            from = to;
            body.Position = to;
            Vector3 v = body.Velocity;
            float into = Vector3.Dot(v, n);
            if (alongPath && MathF.Abs(n.Y) < 0.5f)
            {
                // Put back where its path met the face, it keeps only the motion along the face that it
                // made before it got there. Pinned at that point with its speed along the face kept, a hand
                // that a joint or code drives on every step pulled its ragdoll up a wall's corner (the
                // body climbed to 4.4 m while the hand stayed put). Not on a floor's face: a hand sliding
                // on the floor as its body got up, its speed taken down to that, kicked the feet up.
                Vector3 made = (to - rb.StepStart) / dt;
                body.Velocity = made - n * Vector3.Dot(made, n) + n * MathF.Max(0f, into);
            }
            else if (into < 0f)
            {
                body.Velocity = v - n * into;
            }
        }

        _guardCandidates.Clear();
        return moved;
    }

    private static bool IgnoresWall(Rigidbody rb, Collider wall)
    {
        foreach (var own in rb.Colliders)
        {
            if (!Physics.CollidersIgnored(own, wall))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vector3 p, Vector3 half) =>
        MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z;

    // Where the segment a→b enters the box of the given half extents (0 when it starts on its surface),
    // and through which face; false when it misses the box or starts inside it.
    private static bool Enters(Vector3 a, Vector3 b, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float enter = float.NegativeInfinity;
        float leave = 1f;
        Vector3 d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = a[axis];
            float dir = d[axis];
            float h = half[axis];
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (MathF.Abs(p) >= h)
                {
                    return false;
                }

                continue;
            }

            float t0 = (-h - p) / dir;
            float t1 = (h - p) / dir;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > enter)
            {
                enter = t0;
                normal = default;
                normal[axis] = sign;
            }

            leave = MathF.Min(leave, t1);
        }

        if (enter < 0f || enter > leave)
        {
            return false;
        }

        t = enter;
        return true;
    }

    // The face nearest the point, leaving out one that faces down: under a wall or a floor lies the
    // inside of the floor, or nothing.
    private static Vector3 NearestFace(Vector3 p, Vector3 half, Quaternion rotation)
    {
        Vector3 gap = half - Vector3.Abs(p);
        var normal = default(Vector3);
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            var n = default(Vector3);
            n[axis] = p[axis] < 0f ? -1f : 1f;
            if (gap[axis] < best && Vector3.Transform(n, rotation).Y > -0.7f)
            {
                best = gap[axis];
                normal = n;
            }
        }

        return normal;
    }
}
