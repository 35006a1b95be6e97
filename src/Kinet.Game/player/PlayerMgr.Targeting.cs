using Kinet.Game.App;

namespace Kinet.Game.Player;

public sealed partial class PlayerMgr
{
    // Refilled on every report for the arrow panel, which reads it during the call only.
    private readonly List<float> arrowAngles = new();

    // Nearest first from the hero; kept so the report sent every frame sorts without a new closure.
    private Vector3 sortFrom;
    private Comparison<Vector3>? nearestFirst;

    /// <summary>Gives the hero the nearest fighting enemy as its target (none when no enemy fights).</summary>
    public void GetATKTarget()
    {
        if (itemView is null || itemView.State is RoleState.None or RoleState.Die || itemView.BodyTR is null)
        {
            return;
        }

        itemView.SetTarget(NearestFighting(itemView.BodyTR.Position, FightingCandidates()));
    }

    /// <summary>The body of the first strictly nearest view in Move, DrawMove or ATK closer than 9999.</summary>
    internal static Transform? NearestFighting(Vector3 from, IEnumerable<PlayerItemView> views)
    {
        var best = 9999f;
        Transform? bestTR = null;
        foreach (var view in views)
        {
            if (view.State is not (RoleState.Move or RoleState.DrawMove or RoleState.ATK) || view.BodyTR is null)
            {
                continue;
            }

            var d = Vector3.Distance(from, view.BodyTR.Position);
            if (d < best)
            {
                best = d;
                bestTR = view.BodyTR;
            }
        }

        return bestTR;
    }

    // The enemy views as the enemy manager lists them.
    private IEnumerable<PlayerItemView> FightingCandidates() => Foes?.Views ?? [];

    /// <summary>Turns the enemy manager's positions into arrow angles for the ones off the screen.</summary>
    public void OnShowNearEnemy(object[] _objs)
    {
        if (itemView?.BodyTR is not { } body || !Object.IsAlive(body) || _objs.Length == 0 || _objs[0] is not List<Vector3> list)
        {
            return;
        }

        var p = body.Position;
        sortFrom = p;
        list.Sort(nearestFirst ??= (a, b) => Vector3.DistanceSquared(a, sortFrom).CompareTo(Vector3.DistanceSquared(b, sortFrom)));
        var cam = Camera.Main;
        var angles = arrowAngles;
        angles.Clear();
        foreach (var e in list)
        {
            if (cam is not null && OnScreen(cam.WorldToScreenPoint(e)))
            {
                continue;
            }

            angles.Add(GetAngle(p + Vector3.UnitZ, e, p));
            if (angles.Count >= MaxArrows)
            {
                break;
            }
        }

        Send.SendMsg(SendType.ShowNearEnemy, angles);
    }

    // A point behind the camera projects through it onto the screen mirrored: it counts as off screen.
    private static bool OnScreen(Vector3 s) =>
        s.Z > 0f && s.X > 0f && s.X < Screen.Width && s.Y > 0f && s.Y < Screen.Height;

    /// <summary>Signed angle in degrees about the vertical from (a − pos) to (b − pos): negative when b
    /// lies to the +x side of a seen from above.</summary>
    public float GetAngle(Vector3 a, Vector3 b, Vector3 pos)
    {
        var u = a - pos;
        var v = b - pos;
        if (u.LengthSquared() < 1e-12f || v.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f);
        var angle = MathF.Acos(cos) * 57.29578f;
        return Vector3.Cross(u, v).Y > 0f ? -angle : angle;
    }
}
