namespace Kinet.Game;

/// <summary>The autoplayer's fighting hand. Each frame it looks at where the hero and the living enemies
/// stand on the screen and moves the pointer: a drag toward the nearest enemy (each stretch of more than
/// 15 pixels is one dash step of the hero), nothing while an enemy is in punching reach, and a circle
/// drawn round the hero when enemies crowd it.</summary>
internal sealed class Fighter
{
    // Pixels the pointer travels per frame while dragging: above the 15-pixel dash step, like a quick finger.
    private const float DragStep = 24f;

    // Enemies closer than this (in metres, measured on the screen through the camera) count as crowding.
    private const float CrowdMetres = 2.6f;
    private const int CrowdCount = 3;
    private const float CircleCooldown = 2.5f;
    private const int CircleSteps = 28;

    // Close enough that the hero's own punches take over.
    private const float ReachMetres = 1.3f;

    // The pointer stays this far inside the screen's edges.
    private const float Margin = 40f;

    private float lastCircle = float.NegativeInfinity;

    /// <summary>Pointer steps of the next gesture; one step while dragging so the aim follows the fight.</summary>
    public IEnumerable<(Vector2 At, bool Down)> Next(Vector2 pointer, bool down)
    {
        var sight = PlayerSight.Look();
        if (sight is not { } s || s.Enemies.Count == 0)
        {
            if (down)
            {
                yield return (pointer, false);
            }

            yield break;
        }

        var crowd = s.Enemies.Count(e => Vector2.Distance(e, s.Hero) < CrowdMetres * s.PixelsPerMetre);
        if (crowd >= CrowdCount && Time.Now - lastCircle > CircleCooldown)
        {
            lastCircle = Time.Now;
            foreach (var step in Circle(s, pointer, down))
            {
                yield return step;
            }

            yield break;
        }

        var target = s.Enemies.MinBy(e => Vector2.DistanceSquared(e, s.Hero));
        var toTarget = target - s.Hero;
        if (toTarget.Length() < ReachMetres * s.PixelsPerMetre)
        {
            if (down)
            {
                yield return (pointer, false);
            }

            yield break;
        }

        var dir = Vector2.Normalize(toTarget);
        if (!down)
        {
            // Press where there is room to drag the whole way toward the target.
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            yield return (Inside(centre - dir * (Math.Min(Screen.Width, Screen.Height) * 0.35f)), true);
            yield break;
        }

        var next = pointer + dir * DragStep;
        if (next != Inside(next))
        {
            yield return (pointer, false);
            yield break;
        }

        yield return (next, true);
    }

    /// <summary>A closed loop round the hero, pressed at its first point and let go after a little overlap.</summary>
    private static IEnumerable<(Vector2 At, bool Down)> Circle(PlayerSight s, Vector2 pointer, bool down)
    {
        if (down)
        {
            yield return (pointer, false);
        }

        var radius = Math.Clamp(1.6f * s.PixelsPerMetre, 60f, Math.Min(Screen.Width, Screen.Height) * 0.3f);
        var centre = Inside(s.Hero, radius + Margin);
        for (var i = 0; i <= CircleSteps + 2; i++)
        {
            var a = i * MathF.Tau / CircleSteps;
            yield return (centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, true);
        }

        yield return (centre + new Vector2(MathF.Cos(2 * MathF.Tau / CircleSteps), MathF.Sin(2 * MathF.Tau / CircleSteps)) * radius, false);
    }

    private static Vector2 Inside(Vector2 p, float margin = Margin) => new(
        Math.Clamp(p.X, margin, Math.Max(margin, Screen.Width - margin)),
        Math.Clamp(p.Y, margin, Math.Max(margin, Screen.Height - margin)));
}
