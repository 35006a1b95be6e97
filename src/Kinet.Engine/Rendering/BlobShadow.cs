namespace Kinet.Engine;

/// <summary>A soft round shadow on the shadow plane under this object: one for a whole jointed body,
/// placed under its pelvis, instead of a dark spot under every part.</summary>
public sealed class BlobShadow : Behaviour
{
    private static readonly List<BlobShadow> enabled = new();

    static BlobShadow() => StaticReset.Register(enabled.Clear);

    /// <summary>Radius on the ground when the object is at <see cref="FullHeight"/> or below, metres.</summary>
    public float Radius = 0.45f;

    /// <summary>Height above the plane at which the shadow is darkest; it fades out by <see cref="FadeHeight"/>.</summary>
    public float FullHeight = 1.1f;

    public float FadeHeight = 3.2f;

    /// <summary>Opacity at the centre when darkest.</summary>
    public float Darkness = 0.38f;

    internal static List<BlobShadow> AllEnabled => enabled;

    /// <summary>Whether a body's shadow on this object or above it stands for <paramref name="t"/>'s own:
    /// a shape riding on a body (a helmet, a held weapon) then casts none of its own.</summary>
    public static bool Covers(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<BlobShadow>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnable() => enabled.Add(this);

    protected internal override void OnDisable() => enabled.Remove(this);

    /// <summary>Where the shadow lies on the plane at height <paramref name="planeY"/>, how wide and how dark;
    /// false when the object is under the plane or too high to cast one.</summary>
    public bool Footprint(float planeY, out Vector3 centre, out float radius, out float alpha)
    {
        var p = Transform.Position;
        centre = new Vector3(p.X, planeY, p.Z);
        float h = p.Y - planeY;
        float fade = Math.Clamp((h - FullHeight) / MathF.Max(1e-3f, FadeHeight - FullHeight), 0f, 1f);
        radius = Radius * (1f + 0.35f * fade);
        alpha = h < -0.05f ? 0f : Darkness * (1f - fade);
        return alpha > 0.01f;
    }
}
