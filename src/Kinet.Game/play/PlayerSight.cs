using Kinet.Game.Battle;
using Kinet.Game.Enemy;
using Kinet.Game.Player;
using Kinet.Game.Templates;

namespace Kinet.Game.Play;

/// <summary>What the player sees of the fight: where the hero and the living enemies stand on the screen
/// through the main camera, how many pixels a metre near the hero spans, and the floor's outline — so it
/// can tell where the floor ends in each direction. Shooters are told apart by what they hold.
/// The camera looks at the floor at a slant, so a step toward the back of the arena is shorter on the
/// screen than a step across it, while the finger's drag moves the hero as if the floor lay flat under it:
/// as a player does, the sight reads the screen as the floor seen in perspective — every point it saw is
/// laid back onto the floor at a body's waist height, seen from above, a metre still spanning
/// <see cref="PixelsPerMetre"/> — and <see cref="Hero"/>, <see cref="Enemies"/>, <see cref="Shooters"/>
/// and <see cref="Floor"/> are points of that plan; <see cref="HeroOnScreen"/> is where the hero shows.
/// <see cref="Lying"/> are the enemies seen lying (on the floor, or across something) or held up off the
/// floor rather than standing on it.</summary>
internal sealed record PlayerSight(Vector2 Hero, IReadOnlyList<Vector2> Enemies, IReadOnlyList<Vector2> Shooters, float PixelsPerMetre, IReadOnlyList<Vector2> Floor, Vector2 HeroOnScreen, IReadOnlyList<Vector2> Lying)
{
    // A body whose pelvis is less than this high over its lower foot lies or sits on the floor; one whose
    // pelvis leans further than 60 degrees from upright lies, on the floor or across something.
    private const float LyingHeight = 0.5f;
    private const float LyingUp = 0.5f;

    // A body whose lower foot is this far above the floor is held up off it (lodged against a wall or
    // across a corner): it is not standing either.
    private const float HeldUpHeight = 0.6f;

    public static PlayerSight? Look()
    {
        if (PlayerMgr.Instance.HeroBodyTR is not { } hero || Camera.Main is not { } cam)
        {
            return null;
        }

        var at = hero.Position;
        var h = cam.WorldToScreenPoint(at);
        if (h.Z <= 0)
        {
            return null;
        }

        var side = cam.WorldToScreenPoint(at + cam.Transform.Right);
        var ppm = MathF.Max(1f, new Vector2(side.X - h.X, side.Y - h.Y).Length());
        Vector2 Plan(Vector3 screen, float height) => LayBack(cam, screen, height) * ppm;

        var enemies = new List<Vector2>();
        var shooters = new List<Vector2>();
        var lying = new List<Vector2>();
        var corners = FloorCorners();
        var floorTop = corners.Count > 0 ? Highest(corners) : 0f;
        foreach (var (e, shoots, down) in LivingEnemies(floorTop))
        {
            // One standing is read at waist height; one off its feet is placed where its shadow falls on
            // the floor: laid back at waist height, a body up against a wall would seem to be beyond it.
            var s = cam.WorldToScreenPoint(down ? new Vector3(e.X, floorTop, e.Z) : e);
            if (s.Z > 0)
            {
                var p = Plan(s, down ? floorTop : RagdollTemplate.PelvisHeight);
                enemies.Add(p);
                if (shoots)
                {
                    shooters.Add(p);
                }

                if (down)
                {
                    lying.Add(p);
                }
            }
        }

        var floor = new List<Vector2>();
        foreach (var corner in corners)
        {
            // A corner behind the camera is where it was seen when the fight began.
            var s = cam.WorldToScreenPoint(corner);
            floor.Add(s.Z > 0 ? Plan(s, corner.Y) : new Vector2(corner.X, corner.Z) * ppm);
        }

        return new PlayerSight(Plan(h, RagdollTemplate.PelvisHeight), enemies, shooters, ppm, floor, new Vector2(h.X, h.Y), lying);
    }

    // The point at the given height that shows at this screen point, seen from above (x across, z up).
    private static Vector2 LayBack(Camera cam, Vector3 screen, float height)
    {
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var down = ray.Direction.Y;
        if (MathF.Abs(down) < 1e-6f)
        {
            return new Vector2(ray.Origin.X, ray.Origin.Z);
        }

        var p = ray.GetPoint((height - ray.Origin.Y) / down);
        return new Vector2(p.X, p.Z);
    }

    /// <summary>Whether a point of the plan lies on the floor (inside its outline).</summary>
    public bool OnFloor(Vector2 p)
    {
        if (Floor.Count < 3)
        {
            return true;
        }

        var inside = false;
        for (int i = 0, j = Floor.Count - 1; i < Floor.Count; j = i++)
        {
            var (a, b) = (Floor[i], Floor[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The middle of the floor's outline.</summary>
    public Vector2 FloorCentre
    {
        get
        {
            if (Floor.Count == 0)
            {
                return Hero;
            }

            var sum = Vector2.Zero;
            for (var i = 0; i < Floor.Count; i++)
            {
                sum += Floor[i];
            }

            return sum / Floor.Count;
        }
    }

    /// <summary>The way from the hero to the middle of the floor (nudged so it has one when the hero stands there).</summary>
    public Vector2 TowardCentre => Vector2.Normalize(FloorCentre - Hero + new Vector2(0, 1e-3f));

    /// <summary>Where the living enemies are (the dead lie still and the cleared are gone: no targets),
    /// whether each holds a gun, a crossbow or is a cannon: the ones that hurt from afar, and whether it lies
    /// or is held up off the floor (a cannon stands on its wheels).</summary>
    private static List<(Vector3 At, bool Shoots, bool Lying)> LivingEnemies(float floorTop)
    {
        var living = new List<(Vector3 At, bool Shoots, bool Lying)>();
        foreach (var e in EnemyMgr.Instance.EnemyItemViewList)
        {
            if (e.State is RoleState.None or RoleState.Die || e.BodyTR is not { } body || !(body.Position.Y > 0f))
            {
                continue;
            }

            living.Add((body.Position, e.weaponType is EnemyWeaponType.Gun or EnemyWeaponType.CrossBow or EnemyWeaponType.Cannon,
                e.weaponType != EnemyWeaponType.Cannon && e.controller is { Root: { } root, RightFoot: { } right, LeftFoot: { } left }
                    && (root.Transform.Position.Y - MathF.Min(right.Transform.Position.Y, left.Transform.Position.Y) < LyingHeight
                        || root.Transform.Up.Y < LyingUp
                        || MathF.Min(right.Transform.Position.Y, left.Transform.Position.Y) > floorTop + HeldUpHeight)));
        }

        return living;
    }

    // The greatest height, as the library's Max reads it: heights that are not a number are passed over.
    private static float Highest(List<Vector3> points)
    {
        var i = 0;
        var top = points[i].Y;
        while (float.IsNaN(top) && ++i < points.Count)
        {
            top = points[i].Y;
        }

        for (i++; i < points.Count; i++)
        {
            if (points[i].Y > top)
            {
                top = points[i].Y;
            }
        }

        return top;
    }

    /// <summary>The corners of the level's floor, at floor height, going round.</summary>
    private static List<Vector3> FloorCorners()
    {
        var corners = new List<Vector3>(4);
        if (LevelMgr.Instance.LevelGO?.Transform.Find("Arena/Floor") is not { } floor
            || floor.GameObject.GetComponent<BoxCollider>() is not { } box)
        {
            return corners;
        }

        var c = box.Center;
        var e = box.Size / 2;
        foreach (var (x, z) in Round)
        {
            corners.Add(floor.TransformPoint(new Vector3(c.X + x * e.X, c.Y + e.Y, c.Z + z * e.Z)));
        }

        return corners;
    }

    private static readonly (float X, float Z)[] Round = { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };
}
