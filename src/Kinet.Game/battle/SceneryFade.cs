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
    private readonly List<Vector3> sights = new();
    private GameObject? level;
    private Camera? cam;

    private sealed class Piece
    {
        public readonly List<(MeshRenderer Shape, Color Color)> Shapes = new();
        public float Alpha = 1f;
    }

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

        CollectSights();
        var eye = cam.Transform.Position;
        var step = FadeSpeed * Time.UnscaledDeltaTime;
        foreach (var piece in pieces)
        {
            var goal = Hides(piece, eye) ? FadedAlpha : 1f;
            if (piece.Alpha == goal)
            {
                continue;
            }

            piece.Alpha = goal < piece.Alpha ? MathF.Max(goal, piece.Alpha - step) : MathF.Min(goal, piece.Alpha + step);
            foreach (var (shape, color) in piece.Shapes)
            {
                if (Object.IsAlive(shape))
                {
                    shape.Color = color with { A = color.A * piece.Alpha };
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
                    piece.Shapes.Add((r, r.Color));
                }

                if (piece.Shapes.Count > 0)
                {
                    pieces.Add(piece);
                }
            }
        }
    }

    private void CollectSights()
    {
        sights.Clear();
        if (PlayerMgr.Instance.ItemView is { State: not RoleState.None, BodyTR: { } hero } && Object.IsAlive(hero))
        {
            AddSights(hero.Position);
        }

        foreach (var e in EnemyMgr.Instance.EnemyItemViewList)
        {
            if (e.State is not (RoleState.None or RoleState.Die) && e.BodyTR is { } body && Object.IsAlive(body))
            {
                AddSights(body.Position);
            }
        }
    }

    private void AddSights(Vector3 waist)
    {
        var feet = waist.Y - RagdollTemplate.PelvisHeight;
        foreach (var h in SightHeights)
        {
            sights.Add(new Vector3(waist.X, feet + h, waist.Z));
        }
    }

    private bool Hides(Piece piece, Vector3 eye)
    {
        foreach (var (shape, _) in piece.Shapes)
        {
            if (!Object.IsAlive(shape) || !shape.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var t = shape.Transform;
            var rotation = Quaternion.Inverse(Quaternion.Normalize(t.Rotation * shape.LocalRotation));
            var centre = t.TransformPoint(shape.Offset);
            var half = shape.Size * t.LossyScale * 0.5f;
            foreach (var target in sights)
            {
                if (SegmentHitsBox(Vector3.Transform(eye - centre, rotation), Vector3.Transform(target - centre, rotation), half))
                {
                    return true;
                }
            }
        }

        return false;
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
