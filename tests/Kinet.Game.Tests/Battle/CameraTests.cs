/*
 * Checks when the battle camera moves, how it gets there and what stops it. Each test swaps the
 * hero's body for a bare object, places it by hand and runs frames while CameraMgr reacts. The
 * camera keeps its starting offset from the hero, ignores small steps and height, and glides to
 * its target with the tween in moveTW.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class CameraTests
{
    private static Transform InBattleWithHero(GameSession game)
    {
        var hero = new GameObject("HeroBody").Transform;
        PlayerMgr.Instance.HeroBodyTR = hero;
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(2);
        return hero;
    }

    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    public void TheCameraFollowsOnlyWhenTheHeroLeavesTheDeadZone(float walked, bool follows)
    {
        using var game = new GameSession();
        var cam = CameraMgr.Instance;
        var start = cam.cameraTR!.Position;
        var hero = InBattleWithHero(game);

        // The direction has length 1, so walked is the true distance. At 2.6 the steps are 1.56
        // along X and 2.08 along Z: neither axis alone reaches the 2.4 that must be ignored, so
        // the rule has to measure the combined distance.
        var dir = Vector3.Normalize(new Vector3(0.6f, 0f, 0.8f));
        hero.Position = dir * walked;
        game.Seconds(3f);

        var expected = follows ? start + dir * walked : start;
        Assert.True(Vector3.Distance(expected, cam.cameraTR.Position) < 1e-3f, $"camera at {cam.cameraTR.Position}, expected {expected}");
        Assert.Equal(expected, cam.lastPos);
    }

    [Fact]
    public void TheCameraGlides_AndNeverChangesItsHeight()
    {
        using var game = new GameSession();
        var cam = CameraMgr.Instance;
        var start = cam.cameraTR!.Position;
        var hero = InBattleWithHero(game);

        hero.Position = new Vector3(0f, 3f, 6f);
        game.Frames(3);
        var midway = cam.cameraTR.Position;
        // After three frames the camera must be between start and target, which rules out both a
        // jump and standing still.
        Assert.InRange(midway.Z - start.Z, 0.1f, 5.9f);
        game.Seconds(3f);

        Assert.Equal(start.Y, cam.cameraTR.Position.Y, 4);
        Assert.Equal(start.Z + 6f, cam.cameraTR.Position.Z, 3);
    }

    [Fact]
    public void Restart_StopsARunningMove_AndPutsTheCameraBackInTheSameFrame()
    {
        using var game = new GameSession();
        var cam = CameraMgr.Instance;
        var start = cam.cameraTR!.Position;
        var hero = InBattleWithHero(game);
        hero.Position = new Vector3(5f, 0f, 5f);
        game.Frames(3);
        Send.SendMsg(SendType.GameWin);
        Assert.NotNull(cam.moveTW);
        // The win leaves a running move alive, so the restart below has a tween to stop.
        Assert.True(cam.moveTW!.IsActive);

        Send.SendMsg(SendType.RestartGame);
        Assert.Equal(start, cam.cameraTR.Position);
        Assert.Equal(start, cam.lastPos);
        // A tween that survived the restart would pull the camera away again during these frames.
        game.Frames(10);
        Assert.Equal(start, cam.cameraTR.Position);
    }

    [Theory]
    [InlineData(SendType.GameWin)]
    [InlineData(SendType.GameLoss)]
    public void AfterTheBattleIsDecided_TheCameraStaysWhereItIs(SendType decision)
    {
        using var game = new GameSession();
        var cam = CameraMgr.Instance;
        var hero = InBattleWithHero(game);
        hero.Position = new Vector3(0f, 0f, 4f);
        game.Seconds(0.5f);

        // The move under way when the battle is decided runs out; no new one starts after it.
        Send.SendMsg(decision);
        game.Seconds(0.25f);
        var held = cam.cameraTR!.Position;
        // This is 10 units from the hero's last place, far outside the dead zone, so an undecided
        // battle would move the camera.
        hero.Position = new Vector3(-6f, 0f, 12f);
        game.Seconds(0.5f);

        Assert.Equal(held, cam.cameraTR.Position);
    }
}
