/*
 * Checks BlobShadow in two respects: the position, radius and alpha that Footprint computes for a
 * ground plane, and whether Covers finds an enabled shadow on a transform or on one of its
 * ancestors. Objects are placed by hand and no frame is run, so both answers come straight from
 * the current transforms and parents.
 */
namespace Kinet.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class BlobShadowTests
{
    /// <summary>
    /// Height is measured from the plane. At 2.15, halfway between 1.1 and 3.2, darkness is halved
    /// and the radius has half of its extra 0.35, so 1.175. Below the plane there is no shadow.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 1f)]
    [InlineData(1.1f, 1f, 1f)]
    [InlineData(2.15f, 0.5f, 1.175f)]
    [InlineData(3.2f, 0f, 1.35f)]
    [InlineData(6f, 0f, 1.35f)]
    [InlineData(-0.5f, 0f, 1f)]
    public void Footprint_LiesOnThePlaneUnderTheObject_AndFadesAndSpreadsWithHeight(float height, float darkShare, float widthShare)
    {
        using var host = EngineHost.CreateHeadless();
        var go = new GameObject("pelvis");
        go.Transform.Position = new Vector3(2f, 0.02f + height, -3f);
        var shadow = go.AddComponent<BlobShadow>();

        bool casts = shadow.Footprint(0.02f, out var centre, out var radius, out var alpha);

        Assert.Equal(darkShare > 0f, casts);
        Assert.Equal(shadow.Darkness * darkShare, alpha, 3);
        Assert.Equal(new Vector3(2f, 0.02f, -3f), centre);
        Assert.Equal(shadow.Radius * widthShare, radius, 3);
    }

    [Fact]
    public void BodyShadow_StandsForTheShapesRidingOnTheBody_UntilOneIsTakenOff()
    {
        using var host = EngineHost.CreateHeadless();
        var rig = new GameObject("rig");
        var pelvis = new GameObject("pelvis");
        pelvis.Transform.SetParent(rig.Transform, false);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(pelvis.Transform, false);
        var weapon = new GameObject("weapon");
        weapon.Transform.SetParent(hand.Transform, false);
        var crate = new GameObject("crate");
        var shadow = pelvis.AddComponent<BlobShadow>();

        Assert.True(BlobShadow.Covers(pelvis.Transform));
        Assert.True(BlobShadow.Covers(weapon.Transform));
        Assert.False(BlobShadow.Covers(rig.Transform));
        Assert.False(BlobShadow.Covers(crate.Transform));

        // Taking the weapon off the hand removes the pelvis from its ancestors, so the body's
        // shadow no longer stands for it.
        weapon.Transform.SetParent(null, true);
        Assert.False(BlobShadow.Covers(weapon.Transform));

        shadow.Enabled = false;
        Assert.False(BlobShadow.Covers(hand.Transform));
    }
}
