using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

/// <summary>Walking, the arms swing against the legs — the right hand goes back as the right foot goes
/// forward — and an arm held out for a weapon or a punch is left where it is held.</summary>
[Collection("Engine")]
public sealed class ArmSwingTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, -0.8f)]
    public void Walking_SwingsEachArmAgainstItsLeg(float x, float z)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero, RagdollLook.Enemy);
        var dir = Vector3.Normalize(new Vector3(x, 0f, z));
        body.Rotate(dir);
        world.Run(1f);

        var hands = new List<float>();
        var feet = new List<float>();
        world.EveryPhysicsStep(() =>
        {
            body.Move(1, dir, 1.5f);
            var pelvis = body.Root!.Transform.Position;
            float Ahead(Transform part) => Vector3.Dot(part.Position - pelvis, dir);
            hands.Add(Ahead(body.RightHand!.Transform) - Ahead(body.LeftHand!.Transform));
            feet.Add(Ahead(body.RightFoot!.Transform) - Ahead(body.LeftFoot!.Transform));
        });
        world.Run(4f);

        // Past the first steps: the hands part by a good way, and opposite to the feet.
        var h = hands.Skip(50).ToArray();
        var f = feet.Skip(50).ToArray();
        Assert.True(h.Max() - h.Min() > 0.25f, $"the hands parted by {h.Max() - h.Min():F2} m at most");
        var hm = h.Average();
        var fm = f.Average();
        var covariance = h.Zip(f, (a, b) => (a - hm) * (b - fm)).Sum();
        var correlation = covariance / MathF.Sqrt(h.Sum(a => (a - hm) * (a - hm)) * f.Sum(b => (b - fm) * (b - fm)));
        Assert.True(correlation < -0.5f, $"hands against feet correlate {correlation:F2}");
        Assert.True(body.balanced);
    }

    [Fact]
    public void AnArmHeldOut_StaysHeldWhileTheOtherSwings()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero, RagdollLook.Enemy);
        world.Run(1f);
        body.PunchNotDown(PunchType.Right, false);
        var held = body.PartJoint(KinetController.UpperRightArmIndex).TargetRotation;
        var left = new List<Quaternion>();
        world.EveryPhysicsStep(() =>
        {
            body.Move(1, Vector3.UnitZ, 1.5f);
            Assert.Equal(held, body.PartJoint(KinetController.UpperRightArmIndex).TargetRotation);
            left.Add(body.PartJoint(KinetController.UpperLeftArmIndex).TargetRotation);
        });
        world.Run(2f);
        Assert.True(left.Distinct().Count() > 20, "the free arm swings");
    }
}
