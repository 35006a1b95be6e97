/*
 * Fixes the conventions of the maths and transform code: angles in degrees, +Z forward, +Y up, +X
 * right, and screen coordinates that start at the bottom left. The rotation tests turn unit
 * vectors or measure the angle between two quaternions, since floats and equivalent angle triples
 * rule out exact comparison. The transform and camera tests build small scenes in the headless
 * host and compare world positions with values worked out by hand.
 */
namespace Kinet.Engine.Tests.Core;

public sealed class MathAndTransformTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes when the points lie less than eps apart, which absorbs float rounding; the message
    /// shows both points on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYaw_TurnsForwardTowardRight()
    {
        // Yaw of 90 turns forward to the right, pitch of 90 turns it down, and roll of 90 tips up
        // over to the left.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Quat.Euler(0, 0, 90)));
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = Quat.Euler(30, 40, 50);
        // In a quaternion product the rightmost factor turns first, so Y * X * Z applies Z, then
        // X, then Y.
        var manual = Quat.AngleAxis(40, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, manual) < 1e-3f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(0, 359, 1)]
    [InlineData(290, 45, 170)]
    public void ToEuler_RoundTrips(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // Compares rotations, not angles, because several triples describe one rotation: a pitch
        // of 290 can also be written as -70, and a yaw of 359 as -1.
        Assert.True(Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.01f);
    }

    /// <summary>
    /// The last row looks straight along the up vector, where up alone cannot settle the sideways
    /// direction; the result must still point forward with a level right axis.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, 0.5f, -0.8f)]
    [InlineData(0, 1, 0)]
    public void LookRotation_PointsForwardAndKeepsUpUp(float x, float y, float z)
    {
        var f = Vector3.Normalize(new Vector3(x, y, z));
        var q = Quat.LookRotation(f, Vector3.UnitY);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(MathF.Abs(right.Y) < 1e-4f, "right stays horizontal");
        // For a forward vector that is almost vertical, the turned up vector lies nearly level and
        // the sign of its Y says nothing, so the check is skipped.
        if (MathF.Abs(f.Y) < 0.99f)
        {
            Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0, "up stays up");
        }
    }

    [Fact]
    public void Slerp_AndLerp_MeetTheirEnds()
    {
        var a = Quat.Euler(0, 10, 0);
        var b = Quat.Euler(0, 110, 0);
        Assert.True(Quat.Angle(a, Quat.Slerp(a, b, 0)) < 1e-3f);
        Assert.True(Quat.Angle(b, Quat.Slerp(a, b, 1)) < 1e-3f);
        // The ends are 100 degrees apart, so the midpoint lies 50 from either.
        Assert.InRange(Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 49.9f, 50.1f);
        Assert.Equal(5f, Mathf.Lerp(0, 10, 0.5f));
        // A factor above 1 is clamped: 3 gives the end value 10, not 30.
        Assert.Equal(10f, Mathf.Lerp(0, 10, 3f));
    }

    [Fact]
    public void Transform_ComposesPoses_AndSetParentKeepsWorldOrLocal()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(0, 0, 5);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // Keeping the world pose means the child must not move, although its new parent is shifted
        // and turned.
        Near(new Vector3(0, 0, 5), child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 2);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The parent's yaw of 90 turns local (0, 0, 2) into (2, 0, 0), and its position (1, 0, 0)
        // makes that (3, 0, 0).
        Near(new Vector3(3, 0, 0), other.Transform.Position);

        parent.Transform.Position = new Vector3(1, 1, 0);
        Near(new Vector3(3, 1, 0), other.Transform.Position);
        Assert.True(other.Transform.HasChanged);
    }

    [Fact]
    public void Find_FollowsSlashPaths()
    {
        var root = new GameObject("Root");
        var a = new GameObject("Blood");
        var b = new GameObject("Bar");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        // Transform.Find starts below the object it is called on, so "Root" is left out, whereas
        // Scene.Find at the end needs it.
        Assert.Same(b.Transform, root.Transform.Find("Blood/Bar"));
        Assert.Same(a.Transform, root.Transform.Find("Blood"));
        Assert.Null(root.Transform.Find("Blood/Missing"));
        Assert.Null(root.Transform.Find(""));
        Assert.Same(b, host.Scene.Find("Root/Blood/Bar"));
    }

    [Fact]
    public void Camera_ProjectsAndUnprojects_WithTheOriginBottomLeft()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.Rotation = Quat.Euler(45, 0, 0);

        // From (0, 10, -10), a pitch of 45 looks straight at the world origin, which must
        // therefore land in the middle of the screen.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.InRange(centre.X, Screen.Width / 2f - 0.5f, Screen.Width / 2f + 0.5f);
        Assert.InRange(centre.Y, Screen.Height / 2f - 0.5f, Screen.Height / 2f + 0.5f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X, "+x is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > centre.Y, "farther is higher up");

        var p = new Vector3(2, 0, 3);
        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Solves Origin.Y + t * Direction.Y = 0 for the ground plane. Since p has Y = 0, the ray
        // through its pixel must meet the plane at p again.
        var t = -ray.Origin.Y / ray.Direction.Y;
        Near(p, ray.GetPoint(t), 1e-3f);
    }
}
