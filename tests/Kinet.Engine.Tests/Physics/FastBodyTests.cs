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
