using Kinet.Game.Enemy;
using Kinet.Game.Player;
using Kinet.Game.Templates;

namespace Kinet.Game.Battle;

/// <summary>Fades the level's props, scenery and walls that stand between the camera and a fighter, so a
/// pillar never hides the hero or an enemy: each piece (a prop with its parts, one wall) whose shapes a
/// line of sight from the camera to a fighter's feet, waist or head runs through turns see-through, and
/// comes back once no fighter stands behind it.</summary>
public sealed class SceneryFade : Behaviour
{
    /// <summary>How much of a piece shows while a fighter stands behind it.</summary>
    public const float FadedAlpha = 0.28f;

    // Alpha per second while fading in or out.
    private const float FadeSpeed = 6f;

    private static readonly string[] Groups = { "Props", "Scenery", "Arena/Walls" };

    // Heights above a fighter's feet that must stay in sight.
    private static readonly float[] SightHeights = { 0.25f, 1.0f, 1.75f };

    private readonly List<Piece> pieces = new();
    private readonly List<Sight> sights = new();
    private GameObject? level;
    private Camera? cam;

    private sealed class Piece
    {
        public readonly List<Shape> Shapes = new();
        public float Alpha = 1f;

        // The sphere round the live shapes, worked out again when one of them moved or came or went.
        public bool Known;
        public Vector3 Middle;
        public float ReachSquared;
    }

    /// <summary>One shape of a piece, with its box in the world worked out from the pose it had then:
    /// most scenery never moves, so the box is worked out again only when its transform or the shape changed.</summary>
    private sealed class Shape(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Color Color = renderer.Color;
        public Quaternion Inverse;
        public Vector3 Centre;
        public Vector3 Half;

        // No line of sight further than this from the centre touches the box (the sphere through its
        // corners, with room for rounding), and its square.
        public float Reach;
        public float ReachSquared;

        // Whether the shape is there to hide anything this frame (alive and active).
        public bool Live;

        private bool known;
        private Vector3 position;
        private Quaternion rotation;
        private Vector3 scale;
        private Vector3 offset;
        private Vector3 size;
        private Quaternion local;

        /// <summary>Brings the box in line with the shape's pose; whether it changed.</summary>
        public bool Refresh()
        {
            var t = Renderer.Transform;
            var p = t.Position;
            var r = t.Rotation;
            var s = t.LossyScale;
            if (known && p == position && r == rotation && s == scale && Renderer.Offset == offset && Renderer.Size == size
                && Renderer.LocalRotation == local)
            {
                return false;
            }

            (known, position, rotation, scale, offset, size, local) = (true, p, r, s, Renderer.Offset, Renderer.Size, Renderer.LocalRotation);
            Inverse = Quaternion.Inverse(Quaternion.Normalize(r * local));
            Centre = t.TransformPoint(offset);
            Half = size * s * 0.5f;
            Reach = Margin(Half.Length());
            ReachSquared = Reach * Reach;
            return true;
        }
    }

    /// <summary>A line of sight from the eye to a point of a fighter: the point, the way there, and one over
    /// its length squared (zero for none).</summary>
    private readonly record struct Sight(Vector3 Target, Vector3 Way, float InverseLengthSquared);

    private static float Margin(float reach) => reach * 1.01f + 0.01f;

    protected internal override void Awake() => cam = GameObject.GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (cam is null)
        {
            return;
        }

        var current = LevelMgr.Instance.LevelGO;
        if (!ReferenceEquals(current, level))
        {
            Collect(current);
        }

        if (pieces.Count == 0)
        {
            return;
        }

        var eye = cam.Transform.Position;
        CollectSights(eye);
        var step = FadeSpeed * Time.UnscaledDeltaTime;
        foreach (var piece in pieces)
        {
            var goal = Hides(piece, eye) ? FadedAlpha : 1f;
            if (piece.Alpha == goal)
            {
                continue;
            }

            piece.Alpha = goal < piece.Alpha ? MathF.Max(goal, piece.Alpha - step) : MathF.Min(goal, piece.Alpha + step);
            foreach (var shape in piece.Shapes)
            {
                if (Object.IsAlive(shape.Renderer))
                {
                    shape.Renderer.Color = shape.Color with { A = shape.Color.A * piece.Alpha };
                }
            }
        }
    }

    private void Collect(GameObject? current)
    {
        level = current;
        pieces.Clear();
        if (current is null)
        {
            return;
        }

        foreach (var path in Groups)
        {
            if (current.Transform.Find(path) is not { } group)
            {
                continue;
            }

            foreach (var child in group.Children)
            {
                var piece = new Piece();
                foreach (var r in child.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    piece.Shapes.Add(new Shape(r));
                }

                if (piece.Shapes.Count > 0)
                {
                    pieces.Add(piece);
                }
            }
        }
    }

    private void CollectSights(Vector3 eye)
    {
        sights.Clear();
        if (PlayerMgr.Instance.ItemView is { State: not RoleState.None, BodyTR: { } hero } && Object.IsAlive(hero))
        {
            AddSights(eye, hero.Position);
        }

        foreach (var e in EnemyMgr.Instance.EnemyItemViewList)
        {
            if (e.State is not (RoleState.None or RoleState.Die) && e.BodyTR is { } body && Object.IsAlive(body))
            {
                AddSights(eye, body.Position);
            }
        }
    }

    private void AddSights(Vector3 eye, Vector3 waist)
    {
        var feet = waist.Y - RagdollTemplate.PelvisHeight;
        foreach (var h in SightHeights)
        {
            var target = new Vector3(waist.X, feet + h, waist.Z);
            var way = target - eye;
            var length = way.LengthSquared();
            sights.Add(new Sight(target, way, length > 0f ? 1f / length : 0f));
        }
    }

    private bool Hides(Piece piece, Vector3 eye)
    {
        var changed = !piece.Known;
        var any = false;
        foreach (var shape in piece.Shapes)
        {
            var r = shape.Renderer;
            var live = Object.IsAlive(r) && r.GameObject.ActiveInHierarchy;
            var moved = live && shape.Refresh();
            changed |= moved || live != shape.Live;
            shape.Live = live;
            any |= live;
        }

        if (!any)
        {
            return false;
        }

        if (changed)
        {
            Enclose(piece);
        }

        // Most pieces stand well off every line of sight: the sphere round the whole piece tells.
        if (!AnyPasses(eye, piece.Middle, piece.ReachSquared))
        {
            return false;
        }

        foreach (var shape in piece.Shapes)
        {
            if (!shape.Live)
            {
                continue;
            }

            var centre = shape.Centre;
            var from = Vector3.Transform(eye - centre, shape.Inverse);
            var offCentre = centre - eye;
            foreach (var sight in sights)
            {
                if (Passes(offCentre, sight, shape.ReachSquared)
                    && SegmentHitsBox(from, Vector3.Transform(sight.Target - centre, shape.Inverse), shape.Half))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Enclose(Piece piece)
    {
        var live = 0;
        var sum = Vector3.Zero;
        foreach (var shape in piece.Shapes)
        {
            if (shape.Live)
            {
                sum += shape.Centre;
                live++;
            }
        }

        var middle = sum / live;
        var reach = 0f;
        foreach (var shape in piece.Shapes)
        {
            if (shape.Live)
            {
                reach = MathF.Max(reach, Vector3.Distance(shape.Centre, middle) + shape.Reach);
            }
        }

        reach = Margin(reach);
        piece.Middle = middle;
        piece.ReachSquared = reach * reach;
        piece.Known = true;
    }

    private bool AnyPasses(Vector3 eye, Vector3 point, float distanceSquared)
    {
        var offCentre = point - eye;
        foreach (var sight in sights)
        {
            if (Passes(offCentre, sight, distanceSquared))
            {
                return true;
            }
        }

        return false;
    }

    // Whether a line of sight comes within the given squared distance of a point (given from the eye): one
    // that passes further from a shape's centre cannot run through it.
    private static bool Passes(Vector3 offCentre, in Sight sight, float distanceSquared)
    {
        var t = Math.Clamp(Vector3.Dot(offCentre, sight.Way) * sight.InverseLengthSquared, 0f, 1f);
        return (offCentre - (sight.Way * t)).LengthSquared() <= distanceSquared;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the
    /// box of half extents <paramref name="half"/> around the origin. The last few hundredths of the line,
    /// where the fighter stands, do not count: a crate it leans on hides nothing.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        var enter = 0f;
        var leave = 0.97f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var v = d[axis];
            var h = half[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            var t0 = (-h - o) / v;
            var t1 = (h - o) / v;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
