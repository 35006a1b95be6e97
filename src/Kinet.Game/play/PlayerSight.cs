namespace Kinet.Game;

/// <summary>What the player sees of the fight, through the main camera: the hero's and the standing
/// enemies' screen positions, and how many pixels a metre of floor near the hero spans.</summary>
internal readonly record struct PlayerSight(Vector2 Hero, IReadOnlyList<Vector2> Enemies, float PixelsPerMetre)
{
    public static PlayerSight? Look()
    {
        if (PlayerMgr.Instance.HeroBodyTR is not { } hero || Camera.Main is not { } cam)
        {
            return null;
        }

        var h = cam.WorldToScreenPoint(hero.Position);
        if (h.Z <= 0)
        {
            return null;
        }

        var side = cam.WorldToScreenPoint(hero.Position + cam.Transform.Right);
        var ppm = MathF.Max(1f, new Vector2(side.X - h.X, side.Y - h.Y).Length());
        var enemies = new List<Vector2>();
        foreach (var e in StandingEnemies())
        {
            var s = cam.WorldToScreenPoint(e);
            if (s.Z > 0)
            {
                enemies.Add(new Vector2(s.X, s.Y));
            }
        }

        return new PlayerSight(new Vector2(h.X, h.Y), enemies, ppm);
    }

    /// <summary>Where the enemies still standing are (the fallen and the cleared are not targets).</summary>
    private static IEnumerable<Vector3> StandingEnemies() => [];
}
