using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

/// <summary>Fast small bodies against something thinner than one step's travel.</summary>
public sealed class FastBodyTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AShotAtAThinPlank_StopsOnItOnlyWithContinuousCollision(bool continuous, bool stopped)
    {
        using var scene = new PhysicsScene();
        var plank = new GameObject("Plank");
        plank.Transform.Position = new Vector3(0f, 1f, 0f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);

        var shot = new GameObject("Shot");
        shot.Transform.Position = new Vector3(0f, 1f, 2f);
        shot.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = continuous;
        rb.AddForce(new Vector3(0f, 0f, -2000f), ForceMode.Force);

        scene.Host.RunFrames(15);

        // 40 m/s covers 0.8 m per step: without it the shot is well past the plank.
        Assert.Equal(stopped, shot.Transform.Position.Z > -0.2f);
        Assert.True(continuous || shot.Transform.Position.Z < -5f, $"shot at {shot.Transform.Position}");
    }
}

/// <summary>A body's speed caps hold from the first substep after the impulses that broke them.</summary>
public sealed class SpeedCapTests
{
    [Theory]
    // impulse, cap, rise cap, the fastest the body may then move sideways, upward (m/s)
    [InlineData(37.5f, 0f, 10f, float.PositiveInfinity, 10f, float.PositiveInfinity)]
    [InlineData(30f, 30f, float.PositiveInfinity, 5f, float.PositiveInfinity, 5f)]
    [InlineData(30f, 30f, 10f, 5f, 10f, 5f)]
    [InlineData(4f, 4f, 10f, 5f, 8f, 5f)]
    public void ASmallBodyGivenAPileOfImpulses_CoversNoMoreThanItsCapsAllow(float sideways, float up, float cap, float riseCap, float maxSide, float maxUp)
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Box("Hand", new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.1f, 0.1f), mass: 0.5f);
        rb.UseGravity = false;
        rb.MaxLinearVelocity = cap;
        rb.MaxRiseVelocity = riseCap;
        scene.Host.RunFrames(1);
        rb.AddForce(new Vector3(sideways, up, 0f), ForceMode.Impulse);
        var start = rb.Position;
        scene.Host.RunFrames(1);

        var moved = rb.Position - start;
        Assert.InRange(moved.X / PhysicsScene.Step, MathF.Min(maxSide, sideways / 0.5f) * 0.95f, maxSide * 1.001f);
        Assert.InRange(moved.Y / PhysicsScene.Step, 0f, maxUp * 1.001f);
        Assert.True(rb.Velocity.Length() <= cap * 1.001f, $"speed {rb.Velocity.Length()}");
    }

    [Fact]
    public void ARiseCap_LeavesTheFallAlone()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Box("Hand", new Vector3(0f, 50f, 0f), new Vector3(0.1f, 0.1f, 0.1f), mass: 0.5f);
        rb.MaxRiseVelocity = 1f;
        scene.Host.RunFrames(50);

        // A second of free fall: about 9.8 m/s down.
        Assert.InRange(rb.Velocity.Y, -10.5f, -9f);
    }
}
