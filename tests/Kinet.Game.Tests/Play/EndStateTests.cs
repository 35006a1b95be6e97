/*
 * Takes a baseline hash of three boxes and one battle result, then changes one input at a time and
 * expects a different hash, putting a moved body back in between to get the baseline again.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Play;

/// <summary>The end-state hash changes with a tiny change of any body's pose or of the results, and
/// not with anything else.</summary>
[Collection("Engine")]
public sealed class EndStateTests
{
    [Fact]
    public void Hash_TellsApartATinyMoveOfOneBody_AndEachResult()
    {
        using var host = EngineHost.CreateHeadless();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject("Box" + i);
            go.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }

        host.RunFrames(30);
        BattleResult[] results = [new(1, 1, true, 12.5f)];
        var baseline = EndState.Hash(results, host.Scene);
        // Hashing must not disturb the scene, or no later comparison would hold.
        Assert.Equal(baseline, EndState.Hash(results, host.Scene));

        Assert.NotEqual(baseline, EndState.Hash([new(1, 1, false, 12.5f)], host.Scene));
        Assert.NotEqual(baseline, EndState.Hash([new(1, 2, true, 12.5f)], host.Scene));
        Assert.NotEqual(baseline, EndState.Hash([], host.Scene));

        var p = bodies[1].Position;
        // Float steps near 1 are about 1e-7, so a shift of 1e-5 is not lost to rounding. No frame
        // runs afterwards, so physics adds no change of its own.
        bodies[1].Position = p with { Y = p.Y + 1e-5f };
        host.RunFrames(0);
        Assert.NotEqual(baseline, EndState.Hash(results, host.Scene));

        // The old position gives the old hash: the pose counts, not the fact that it was written
        // to.
        bodies[1].Position = p;
        Assert.Equal(baseline, EndState.Hash(results, host.Scene));
        bodies[2].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-4f) * bodies[2].Rotation;
        Assert.NotEqual(baseline, EndState.Hash(results, host.Scene));
    }
}
