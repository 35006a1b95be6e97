namespace Kinet.Engine;

/// <summary>A minimal animation state holder: named bool and float parameters, and pose tracks that
/// blend a transform between two local poses by one float parameter (0 = first pose, 1 = second), or
/// swing it between them on their own clock, applied after the frame's scripts.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();

    /// <summary>Tracks evaluated every frame in <see cref="LateUpdate"/>.</summary>
    public List<PoseTrack> Tracks = new();

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => bools[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    protected internal override void LateUpdate()
    {
        foreach (var track in Tracks)
        {
            if (track.Target is null)
            {
                continue;
            }

            var t = track.Period > 0f
                ? 0.5f - 0.5f * MathF.Cos((Time.Now + track.Phase * track.Period) * MathF.Tau / track.Period)
                : Math.Clamp(GetFloat(track.Parameter), 0f, 1f);
            track.Target.LocalPosition = Vec3.LerpUnclamped(track.FromPosition, track.ToPosition, t);
            track.Target.LocalRotation = Quaternion.Slerp(track.FromRotation, track.ToRotation, t);
        }
    }
}

/// <summary>One transform blended between two local poses by a float parameter, or, with a
/// <see cref="Period"/>, swung smoothly from the first pose to the second and back once per period.
/// Copied by value with its animator, so a copied animator moves its own copy of the target.</summary>
[Serializable]
public sealed class PoseTrack
{
    public Transform? Target;
    public string Parameter = "state";
    public Vector3 FromPosition;
    public Vector3 ToPosition;
    public Quaternion FromRotation = Quaternion.Identity;
    public Quaternion ToRotation = Quaternion.Identity;

    /// <summary>Seconds of one swing there and back; 0 blends by <see cref="Parameter"/> instead.</summary>
    public float Period;

    /// <summary>Fraction of a period the swing is ahead by, so tracks can move out of step.</summary>
    public float Phase;
}
