/*
 * Compares the poses PunchPoses gives for both sides with literal quaternions, bit for bit. One
 * theory takes fixed poses from a table, the other builds strike and reach poses for a range of
 * heights, and both end in AssertSameBits.
 */
using System.Numerics;

namespace Kinet.Game.Tests.Ragdoll;

// The left side's poses come from mirroring the right's; they must hold the very bits of the targets each
// arm was given when both were written out, or every replay with a left punch or reach drifts.
public sealed class PunchPosesTests
{
    /// <summary>
    /// Rows hold name, actual, expected. The sides do not differ by one simple rule: the lower arm
    /// wind-up flips X and Z, while the upper arm wind-up flips X but keeps Z at 0.02. Where a
    /// component is zero, the left side must hold plain 0, not the -0 that bare negation would
    /// give.
    /// </summary>
    public static TheoryData<string, Quaternion, Quaternion> MirroredPoses() => new()
    {
        { "body wind-up right", PunchPoses.Right.BodyWindUp, new Quaternion(-0.15f, -0.15f, 0f, 1f) },
        { "body wind-up left", PunchPoses.Left.BodyWindUp, new Quaternion(-0.15f, 0.15f, 0f, 1f) },
        { "upper arm wind-up right", PunchPoses.Right.UpperArmWindUp, new Quaternion(-0.62f, -0.51f, 0.02f, 1f) },
        { "upper arm wind-up left", PunchPoses.Left.UpperArmWindUp, new Quaternion(0.62f, -0.51f, 0.02f, 1f) },
        { "lower arm wind-up right", PunchPoses.Right.LowerArmWindUp, new Quaternion(1.31f, 0.5f, -0.5f, 1f) },
        { "lower arm wind-up left", PunchPoses.Left.LowerArmWindUp, new Quaternion(-1.31f, 0.5f, 0.5f, 1f) },
        { "body strike right", PunchPoses.Right.BodyStrike, new Quaternion(-0.15f, 0.15f, 0f, 1f) },
        { "body strike left", PunchPoses.Left.BodyStrike, new Quaternion(-0.15f, -0.15f, 0f, 1f) },
        { "lower arm strike right", PunchPoses.Right.LowerArmStrike, new Quaternion(0.2f, 0f, 0f, 1f) },
        { "lower arm strike left", PunchPoses.Left.LowerArmStrike, new Quaternion(-0.2f, 0f, 0f, 1f) },
        { "body mirrored twice", PunchPoses.MirrorBody(PunchPoses.MirrorBody(PunchPoses.Right.BodyStrike)), PunchPoses.Right.BodyStrike },
        { "arm mirrored twice", PunchPoses.MirrorArm(PunchPoses.MirrorArm(PunchPoses.Right.LowerArmWindUp)), PunchPoses.Right.LowerArmWindUp },
    };

    [Theory]
    [MemberData(nameof(MirroredPoses))]
    public void MirroredPose_HasTheBitsOfTheWrittenOutOne(string pose, Quaternion actual, Quaternion expected)
    {
        AssertSameBits(pose, expected, actual);
    }

    /// <summary>
    /// Besides the named heights, the values cover zero, both signs and awkward rounding. At -0.58
    /// the right reach has X = 0.58 - 0.58 = 0, and the written-out left has -0.58 + 0.58, also +0,
    /// so negating the right's X would give -0 and fail.
    /// </summary>
    [Theory]
    [InlineData(PunchPoses.StrikeHeight)]
    [InlineData(PunchPoses.LowStrikeHeight)]
    [InlineData(PunchPoses.HeroHoldHeight)]
    [InlineData(0f)]
    [InlineData(-0.58f)]
    [InlineData(1.2f)]
    [InlineData(-1.2f)]
    [InlineData(0.3337f)]
    public void MirroredArmOfAHeight_HasTheBitsOfTheWrittenOutOne(float height)
    {
        AssertSameBits("strike right", new Quaternion(0.74f, height, 0f, 1f), PunchPoses.Right.UpperArmStrike(height));
        AssertSameBits("strike left", new Quaternion(-0.74f, height, 0f, 1f), PunchPoses.Left.UpperArmStrike(height));
        AssertSameBits("reach right", new Quaternion(0.58f + height, -0.88f - height, 0.8f, 1f), PunchPoses.Right.UpperArmReach(height));
        AssertSameBits("reach left", new Quaternion(-0.58f - height, -0.88f - height, -0.8f, 1f), PunchPoses.Left.UpperArmReach(height));
    }

    /// <summary>
    /// Stricter than ==, which treats 0 and -0 as equal; there is no tolerance either, so a
    /// difference in the last bit fails.
    /// </summary>
    private static void AssertSameBits(string pose, Quaternion expected, Quaternion actual)
    {
        float[] e = [expected.X, expected.Y, expected.Z, expected.W];
        float[] a = [actual.X, actual.Y, actual.Z, actual.W];
        for (var i = 0; i < 4; i++)
        {
            // The message prints the round-trip value and the hex bits, since two floats that
            // differ only in sign of zero or last bit are hard to tell apart otherwise.
            Assert.True(BitConverter.SingleToInt32Bits(e[i]) == BitConverter.SingleToInt32Bits(a[i]),
                $"{pose}: component {i} is {a[i]:R} (bits {BitConverter.SingleToInt32Bits(a[i]):X8}), expected {e[i]:R} (bits {BitConverter.SingleToInt32Bits(e[i]):X8})");
        }
    }
}
