namespace Kinet.Game;

/// <summary>The autoplayer's fighting hand: from where the hero and the enemies stand on the screen, the next
/// stretch of pointer movement (a drag toward the nearest enemy, or a circle round a crowd).</summary>
internal sealed class Fighter
{
    /// <summary>Pointer steps of the next gesture (empty: keep still this frame).</summary>
    public IEnumerable<(Vector2 At, bool Down)> Next(Vector2 pointer, bool down)
    {
        if (PlayerSight.Hero() is null)
        {
            if (down)
            {
                yield return (pointer, false);
            }
        }
    }
}

/// <summary>What the player sees of the fight: screen positions through the main camera.</summary>
internal static class PlayerSight
{
    /// <summary>The hero's screen position, or null when there is no hero in view.</summary>
    public static Vector2? Hero()
    {
        if (PlayerMgr.Instance.HeroBodyTR is not { } hero || Camera.Main is not { } cam)
        {
            return null;
        }

        var s = cam.WorldToScreenPoint(hero.Position);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }
}
