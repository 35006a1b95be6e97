namespace Kinet.Game.Tests.Battle;

/// <summary>A pillar between the camera and a fighter turns see-through, and shows again once nobody stands
/// behind it; the line-of-sight test itself on a box.</summary>
[Collection("Engine")]
public sealed class SceneryFadeTests
{
    [Theory]
    [InlineData(-3f, 0f, 0f, 3f, 0f, 0f, true)]
    [InlineData(-3f, 2f, 0f, 3f, 2f, 0f, false)]
    [InlineData(-3f, -3f, 0f, 3f, 3f, 0f, true)]
    [InlineData(-3f, 0f, 0f, -2f, 0f, 0f, false)]
    [InlineData(-40f, 0f, 0f, 0.2f, 0f, 0f, false)]
    [InlineData(-40f, 0f, 0f, 2f, 0f, 0f, true)]
    [InlineData(0f, 5f, 0f, 0f, -5f, 0f, true)]
    public void SightLine_CountsABoxItRunsThrough_NotOneTheFighterLeansOn(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        Assert.Equal(hits, SceneryFade.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(1f)));
    }

    [Fact]
    public void PillarBetweenCameraAndHero_FadesWhileItHidesHim_AndComesBack()
    {
        using var game = new GameSession(level: 15);
        var cam = Camera.Main!.Transform;
        var home = cam.Position;
        BeyondPillarA();
        game.Seconds(0.5f);
        Assert.All(Shapes("PillarA"), r => Assert.Equal(SceneryFade.FadedAlpha, r.Color.A, 3));
        Assert.All(Shapes("PillarB"), r => Assert.Equal(1f, r.Color.A));

        cam.Position = home;
        game.Seconds(0.5f);
        Assert.All(Shapes("PillarA"), r => Assert.Equal(1f, r.Color.A));
    }

    [Fact]
    public void PieceMovedIntoTheSightLine_Fades_AndTheOneMovedOutOfIt_ShowsAgain()
    {
        // The boxes of pieces that stood still are kept from frame to frame: a piece that moves must be
        // seen where it is now, both where it came to hide the hero and where it no longer does.
        using var game = new GameSession(level: 15);
        var (pillarA, pillarB) = BeyondPillarA();
        var inTheWay = pillarA.Position;
        game.Seconds(0.5f);
        Assert.All(Shapes("PillarA"), r => Assert.Equal(SceneryFade.FadedAlpha, r.Color.A, 3));
        Assert.All(Shapes("PillarB"), r => Assert.Equal(1f, r.Color.A));

        var elsewhere = pillarB.Position;
        pillarA.Position = elsewhere;
        pillarB.Position = inTheWay;
        game.Seconds(0.5f);
        Assert.All(Shapes("PillarA"), r => Assert.Equal(1f, r.Color.A));
        Assert.All(Shapes("PillarB"), r => Assert.Equal(SceneryFade.FadedAlpha, r.Color.A, 3));
    }

    [Fact]
    public void PieceShownAgainInTheSightLine_StartsFadingInItsFirstFrameBack()
    {
        // Moved while hidden, a piece is seen where it stands now from the frame it shows again on.
        using var game = new GameSession(level: 15);
        var (pillarA, pillarB) = BeyondPillarA();
        var inTheWay = pillarA.Position;
        pillarA.Position = pillarB.Position + new Vector3(0f, 0f, 4f);
        game.Frames(2);
        pillarB.GameObject.SetActive(false);
        game.Frames(2);
        pillarB.Position = inTheWay;
        pillarB.GameObject.SetActive(true);
        game.Frames(1);
        Assert.All(Shapes("PillarB"), r => Assert.True(r.Color.A < 1f, "PillarB did not start fading"));
    }

    private static MeshRenderer[] Shapes(string prop) =>
        LevelMgr.Instance.LevelGO!.Transform.Find("Props/" + prop)!.GameObject.GetComponentsInChildren<MeshRenderer>();

    /// <summary>Puts the camera beyond level 15's first pillar, seen from where the hero stands right behind
    /// it; the two pillars.</summary>
    private static (Transform PillarA, Transform PillarB) BeyondPillarA()
    {
        var level = LevelMgr.Instance.LevelGO!.Transform;
        var hero = PlayerMgr.Instance.ItemView!.BodyTR!.Position;
        var pillarA = level.Find("Props/PillarA")!;
        var away = new Vector3(pillarA.Position.X - hero.X, 0f, pillarA.Position.Z - hero.Z);
        Camera.Main!.Transform.Position = new Vector3(hero.X, 2f, hero.Z) + away * 2f;
        return (pillarA, level.Find("Props/PillarB")!);
    }
}
