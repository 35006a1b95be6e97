namespace Kinet.Engine;

/// <summary>
/// Turns a drive's spring k (N·m/rad) and damper c (N·m·s/rad) into the softness and bias of a soft
/// angular constraint, for a step of <c>step</c> seconds split into substeps of length h:
/// <code>
///   c' = c + baseline(k)            baseline(k) = 0.9·√k for k ≥ 100, else 0
///   Softness = 1 / (c' + h·k)
///   Bias     = 2 · step · k · Softness
/// </code>
/// With that the constraint acts as a torsional spring: a steady torque 0.2·k holds it 0.2 rad off
/// target. The baseline damping exists because the game's drive records carry damper 0, and an
/// undamped stiff drive rings for seconds; limp drives (spring 25) get none so they stay limp.
/// </summary>
internal static class DriveMapping
{
    public const float StiffSpring = 100f;

    public static float BaselineDamping(float spring) => spring >= StiffSpring ? 0.9f * MathF.Sqrt(spring) : 0f;

    /// <summary>Returns false when the drive exerts nothing (no spring and no damper).</summary>
    public static bool Map(float spring, float damper, float step, int substeps, out float softness, out float bias)
    {
        float k = float.IsFinite(spring) && spring > 0f ? spring : 0f;
        float c = (float.IsFinite(damper) && damper > 0f ? damper : 0f) + BaselineDamping(k);
        float h = step / substeps;
        float denominator = c + h * k;
        if (denominator <= 0f)
        {
            softness = 0f;
            bias = 0f;
            return false;
        }

        softness = 1f / denominator;
        bias = 2f * step * k * softness;
        return true;
    }
}
