using System.Numerics;

namespace Kinet.Bench.Physics;

/// <summary>The shared layout of the physics-overhead scene: upright chains of driven links on a floor.</summary>
internal static class ChainScene
{
    public const int Chains = 50;
    public const int Links = 15;
    public const int Columns = 10;
    public const float Spacing = 1.2f;
    public const float LinkHeight = 0.3f;
    public const float LinkRadius = 0.08f;
    public const float LinkMass = 0.3f;
    public const float RootSpring = 5000f;
    public const float LinkSpring = 500f;
    public const float SwingLimitDegrees = 45f;
    public const float Step = 0.02f;
    public const int WarmupSteps = 300;
    public const int MeasuredSteps = 1000;

    public static Vector3 LinkCentre(int chain, int link)
    {
        float x = (chain % Columns - (Columns - 1) * 0.5f) * Spacing;
        float z = (chain / Columns - (Chains / Columns - 1) * 0.5f) * Spacing;
        return new Vector3(x, LinkHeight * (link + 0.5f), z);
    }

    /// <summary>The pivot between a link and the one below it.</summary>
    public static Vector3 JointPoint(int chain, int link) => LinkCentre(chain, link) - new Vector3(0f, LinkHeight * 0.5f, 0f);
}
