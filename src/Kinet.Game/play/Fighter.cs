namespace Kinet.Game.Play;

/// <summary>The autoplayer's fighting hand. Each frame it looks at where the hero and the living enemies
/// stand on the screen and moves the pointer: steady drags toward the nearest enemy (each stretch of more
/// than 15 pixels is one dash step of the hero; the finger rests between steps so the hero is steered, not
/// flung), shooters first since they hurt from afar, back toward the middle when the hero nears the floor's
/// edge, stillness while enemies are close (the hero punches only when not dashing) with a step closer now
/// and then, and a circle drawn round the hero when they crowd it. An enemy that stays down at the hero's
/// feet gets room to stand up in, and a hero held up on its way by something in between steps round it.</summary>
internal sealed class Fighter
{
    // Pointer travel of one dash step: above the 15-pixel threshold, like a quick finger.
    private const float DragStep = 24f;

    // Seconds between dash steps while closing in on an enemy: a finger's pace, whatever the frame rate.
    private const float StepEvery = 0.05f;

    // Enemies this near (in metres, read off the screen) are left to the hero's own punches.
    private const float CloseMetres = 2.2f;

    // This many enemies within this distance crowd the hero: time for a circle.
    private const float CrowdMetres = 2.8f;
    private const int CrowdCount = 3;
    private const float CircleCooldown = 2.5f;
    private const int CircleSteps = 28;

    // A circle is traced in this many seconds per point, the pointer where the finger is at each frame.
    private const float CirclePointTime = 1f / 60f;

    // The hero keeps this far from the floor's edge.
    private const float EdgeMetres = 2f;

    // The pointer stays this far inside the screen's edges.
    private const float Margin = 40f;

    // How often a close enemy that stays out of reach is stepped toward.
    private const float NudgeEvery = 0.8f;

    // Seconds without a kill after which the sweep is tried on whatever is close.
    private const float StallTime = 6f;

    // Seconds without a kill after which the hero goes right up to the nearest enemy, edge or not, and
    // shoves it: one left sitting on the floor's edge with its legs over the side is out of the fists' reach
    // and of the sweep's, and only falls when pushed.
    private const float ShoveTime = 15f;

    // How near the floor's edge the hero goes when it shoves.
    private const float ShoveEdgeMetres = 0.5f;

    // An enemy lying this near (metres) that has not got up for a while is given room: it is below the
    // fists, and with the hero's legs over it, it cannot get up. Most get up by themselves, and one on the
    // floor does no harm, so the fight goes on over it at first.
    private const float RoomMetres = 1.4f;

    // While enemies keep lying near, the hero fights on over them this long, then gives them room this
    // long, and so on (one sitting on the floor's edge with its legs over the side only falls when pushed).
    private const float RoomAfter = 4f;
    private const float RoomTime = 4f;

    // A hero that drags toward a far enemy and has not got this far (metres) in this long is held up by
    // something in the way (a prop, a wall's corner): it steps aside for a while, then goes on.
    private const float HeldUpMetres = 0.5f;
    private const float HeldUpTime = 1.5f;
    private const float DetourTime = 0.7f;

    // A detour this soon after the last goes the other way: the first side did not clear it.
    private const float DetourAgain = 4f;

    private float lastCircle = float.NegativeInfinity;
    private float lastKill;
    private float lastDeath;
    private int enemiesSeen = -1;
    private float lastNudge = float.NegativeInfinity;
    private float lyingNearSince = float.NaN;
    private Vector2 approachFrom;
    private float approachSince = float.NaN;
    private Vector2 detour;
    private float detourUntil = float.NegativeInfinity;
    private float lastDetour = float.NegativeInfinity;
    private int detourSide = 1;

    // When the next dash step of a drag is due, on the unscaled clock the hand moves by (at once after a press).
    private float nextStep = float.NegativeInfinity;

    /// <summary>Pointer steps of the next gesture; one step while dragging so the aim follows the fight.</summary>
    public IEnumerable<PointerStep> Next(Vector2 pointer, bool down)
    {
        if (PlayerSight.Look() is not { } s || s.Enemies.Count == 0)
        {
            approachSince = float.NaN;
            return Release(pointer, down);
        }

        var metre = s.PixelsPerMetre;
        if (s.Enemies.Count != enemiesSeen)
        {
            enemiesSeen = s.Enemies.Count;
            lastKill = Time.Now;
            lastDeath = Time.Now;
        }

        if (Time.Now < detourUntil)
        {
            return Drag(detour, pointer, down);
        }

        // A crowd calls for the sweep; so does a fight that has gone nowhere for a while (an enemy lying
        // out of the fists' reach, say).
        var crowd = CountWithin(s.Enemies, s.Hero, CrowdMetres * metre);
        var stalled = Time.Now - lastKill > StallTime && crowd > 0;
        if ((crowd >= CrowdCount || stalled) && Time.Now - lastCircle > CircleCooldown)
        {
            lastCircle = Time.Now;
            approachSince = float.NaN;
            if (stalled)
            {
                // One sweep, then the usual approach gets its time again.
                lastKill = Time.Now;
            }

            return Circle(s, pointer, down);
        }

        // An enemy on the floor at the hero's feet gets room to stand up in, and the fight turns to those
        // still standing meanwhile.
        var lyingNear = Within(s.Lying, s.Hero, CrowdMetres * metre);
        if (lyingNear.Count == 0)
        {
            lyingNearSince = float.NaN;
        }
        else if (float.IsNaN(lyingNearSince))
        {
            lyingNearSince = Time.Now;
        }

        var givingRoom = lyingNear.Count > 0 && (Time.Now - lyingNearSince) % (RoomAfter + RoomTime) >= RoomAfter;
        if (givingRoom)
        {
            var over = Nearest(lyingNear, s.Hero);
            var away = s.Hero - over;
            if (away.Length() < RoomMetres * metre)
            {
                approachSince = float.NaN;
                away = away.LengthSquared() < 1e-6f ? s.FloorCentre - s.Hero : away;
                var back = Vector2.Normalize(away + new Vector2(0, 1e-3f));
                if (!s.OnFloor(s.Hero + back * (EdgeMetres * metre)))
                {
                    // Backing off would leave the floor: step round it, toward the middle.
                    back = s.TowardCentre;
                }

                return Drag(back, pointer, down);
            }
        }

        var targets = givingRoom && s.Enemies.Count > s.Lying.Count ? Sifted(s.Enemies, s.Lying, inOther: false) : s.Enemies;

        // Shooters hurt from afar for as long as they stand: rush them first unless brawlers are at hand.
        var near = CountWithin(targets, s.Hero, CloseMetres * metre);
        var shooters = Sifted(targets, s.Shooters, inOther: true);
        var pool = near == 0 && shooters.Count > 0 ? shooters : targets;
        var target = Nearest(pool, s.Hero);
        var toTarget = target - s.Hero;
        if (Time.Now - lastDeath > ShoveTime && !givingRoom)
        {
            target = Nearest(s.Enemies, s.Hero);
            toTarget = target - s.Hero;
            if (s.OnFloor(s.Hero + SafeOffset(toTarget, metre, ShoveEdgeMetres)))
            {
                // One still some way off is gone to as ever, round what stands in between: a hero pushing
                // straight on against an oil drum stood there for minutes.
                if (toTarget.Length() >= CloseMetres * metre)
                {
                    return Approach(s, toTarget, pointer, down);
                }

                approachSince = float.NaN;
                return Drag(Vector2.Normalize(toTarget), pointer, down);
            }
        }

        if (!s.OnFloor(s.Hero + SafeOffset(toTarget, metre)))
        {
            // The way to the enemy runs off the floor: step back toward the middle instead.
            approachSince = float.NaN;
            return Drag(s.TowardCentre, pointer, down);
        }

        if (toTarget.Length() < CloseMetres * metre)
        {
            approachSince = float.NaN;

            // Close: the hero punches on its own while it is not dashing. An enemy that stays just out of
            // reach (a cannon does not walk up) gets one step closer now and then; one lying there is waited for.
            if (Time.Now - lastNudge > NudgeEvery && !(givingRoom && s.Lying.Contains(target)))
            {
                lastNudge = Time.Now;
                nextStep = float.NegativeInfinity;
                return Drag(Vector2.Normalize(toTarget), pointer, down, pressFirst: true);
            }

            return Release(pointer, down);
        }

        return Approach(s, toTarget, pointer, down);
    }

    /// <summary>A drag toward an enemy some way off; when it has carried the hero nowhere for a while
    /// (something stands in the way), a short detour to one side first.</summary>
    private IEnumerable<PointerStep> Approach(PlayerSight s, Vector2 toTarget, Vector2 pointer, bool down)
    {
        var at = s.Hero / s.PixelsPerMetre;
        if (float.IsNaN(approachSince) || Vector2.Distance(at, approachFrom) > HeldUpMetres)
        {
            approachFrom = at;
            approachSince = Time.Now;
        }
        else if (Time.Now - approachSince > HeldUpTime)
        {
            approachSince = float.NaN;
            var dir = Vector2.Normalize(toTarget);
            var side = new Vector2(-dir.Y, dir.X);
            if (Time.Now - lastDetour < DetourAgain)
            {
                detourSide = -detourSide;
            }
            else
            {
                // First try the side toward the middle of the floor.
                detourSide = Vector2.Dot(side, s.FloorCentre - s.Hero) >= 0f ? 1 : -1;
            }

            if (!s.OnFloor(s.Hero + side * detourSide * (EdgeMetres * s.PixelsPerMetre)))
            {
                detourSide = -detourSide;
            }

            detour = side * detourSide;
            lastDetour = Time.Now;
            detourUntil = Time.Now + DetourTime;
            return Drag(detour, pointer, down);
        }

        return Drag(Vector2.Normalize(toTarget), pointer, down);
    }

    // Plain loops for the sight's few points: the queries of the library cost more than the fight's sums
    // each frame. Each gives what the query it stands for gives.

    private static int CountWithin(IReadOnlyList<Vector2> points, Vector2 from, float distance)
    {
        var n = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (Vector2.Distance(points[i], from) < distance)
            {
                n++;
            }
        }

        return n;
    }

    private static List<Vector2> Within(IReadOnlyList<Vector2> points, Vector2 from, float distance)
    {
        var within = new List<Vector2>();
        for (var i = 0; i < points.Count; i++)
        {
            if (Vector2.Distance(points[i], from) < distance)
            {
                within.Add(points[i]);
            }
        }

        return within;
    }

    /// <summary>The first of the points nearest to <paramref name="from"/>, ordered as the library's MinBy
    /// orders them (a distance that is not a number counts as the least).</summary>
    private static Vector2 Nearest(IReadOnlyList<Vector2> points, Vector2 from)
    {
        if (points.Count == 0)
        {
            throw new InvalidOperationException("Sequence contains no elements");
        }

        var nearest = points[0];
        var key = Vector2.DistanceSquared(nearest, from);
        for (var i = 1; i < points.Count; i++)
        {
            var k = Vector2.DistanceSquared(points[i], from);
            if (k.CompareTo(key) < 0)
            {
                nearest = points[i];
                key = k;
            }
        }

        return nearest;
    }

    /// <summary>The points of <paramref name="points"/> that are in <paramref name="other"/> (or, with
    /// <paramref name="inOther"/> false, that are not), each once, in order: the library's Intersect and Except.</summary>
    private static List<Vector2> Sifted(IReadOnlyList<Vector2> points, IReadOnlyList<Vector2> other, bool inOther)
    {
        var kept = new List<Vector2>();
        for (var i = 0; i < points.Count; i++)
        {
            if (Holds(other, points[i]) == inOther && !Holds(kept, points[i]))
            {
                kept.Add(points[i]);
            }
        }

        return kept;
    }

    private static bool Holds(IReadOnlyList<Vector2> points, Vector2 p)
    {
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i].Equals(p))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 SafeOffset(Vector2 toward, float metre, float edge = EdgeMetres) =>
        toward.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(toward) * (edge * metre);

    private static IEnumerable<PointerStep> Release(Vector2 pointer, bool down)
    {
        if (down)
        {
            yield return new(pointer, false);
        }
    }

    /// <summary>One frame of a steady drag along <paramref name="dir"/>: a dash step when one is due, the
    /// finger resting in between; a new press where there is room when the pointer nears the screen's edge.
    /// Steps fall due on the clock, not by frames, so a slower frame rate drags at the same pace.</summary>
    private IEnumerable<PointerStep> Drag(Vector2 dir, Vector2 pointer, bool down, bool pressFirst = false)
    {
        var now = Time.UnscaledTime;
        if (!down)
        {
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            nextStep = float.NegativeInfinity;
            var start = Inside(centre - dir * (Math.Min(Screen.Width, Screen.Height) * 0.35f));
            yield return new(start, true);
            if (!pressFirst)
            {
                yield break;
            }

            pointer = start;
        }

        if (!PointerStep.IsDue(nextStep, now))
        {
            yield return new(pointer, true);
            yield break;
        }

        var next = pointer + dir * DragStep;
        if (next != Inside(next))
        {
            yield return new(pointer, false);
            yield break;
        }

        yield return new(next, true, Dash: true);
    }

    /// <summary>The hand made a dash step at <paramref name="now"/>: the next falls due a step's time after
    /// the one just made was due, so the pace holds over slow frames; a stall is not made up with a burst.</summary>
    public void Dashed(float now) =>
        nextStep = nextStep < now - StepEvery ? now + StepEvery : nextStep + StepEvery;

    /// <summary>A closed loop round the hero, pressed at its first point and let go after a little overlap,
    /// traced at a finger's pace: a slow frame finds the finger further along.</summary>
    private static IEnumerable<PointerStep> Circle(PlayerSight s, Vector2 pointer, bool down)
    {
        if (down)
        {
            yield return new(pointer, false);
        }

        var radius = Math.Clamp(1.6f * s.PixelsPerMetre, 60f, Math.Min(Screen.Width, Screen.Height) * 0.3f);
        var centre = Inside(s.HeroOnScreen, radius + Margin);
        var start = Time.UnscaledTime + (down ? CirclePointTime : 0f);
        for (var i = 0; i <= CircleSteps + 2; i++)
        {
            var a = i * MathF.Tau / CircleSteps;
            yield return new(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, true, i == 0 ? null : start + i * CirclePointTime);
        }

        yield return new(centre + new Vector2(MathF.Cos(2 * MathF.Tau / CircleSteps), MathF.Sin(2 * MathF.Tau / CircleSteps)) * radius, false);
    }

    private static Vector2 Inside(Vector2 p, float margin = Margin) => new(
        Math.Clamp(p.X, margin, Math.Max(margin, Screen.Width - margin)),
        Math.Clamp(p.Y, margin, Math.Max(margin, Screen.Height - margin)));
}
