/*
 * Boots whole scenes the way the command line does: GameOptions.Parse reads the arguments, a
 * headless EngineHost is created, GameBoot.Boot builds the scene into it, and the host is then run
 * by frames. The tests find the scene's objects by type and check that bodies stand, and that the
 * report and the label say so.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class TestSceneBootTests
{
    [Fact]
    public void StressScene_StandsItsBodies_AndSummarisesInOneLine()
    {
        var options = GameOptions.Parse(["--scene", "stress", "--ragdolls", "6", "--headless"], out var error)!;
        Assert.Null(error);
        using var host = EngineHost.CreateHeadless();
        GameBoot.Boot(options);
        host.Run(240);

        var line = StressReport.Summary();
        Assert.NotNull(line);
        // Both medians need a decimal point and digits after it, and standing must equal the six
        // bodies asked for, so a single fallen one fails the match.
        Assert.Matches(new Regex(@"^stress ragdolls=6 physics_ms_median=\d+\.\d+ frame_ms_median=\d+\.\d+ standing=6$"), line);
        var label = Object.FindObjectOfType<TextLabel>()!;
        Assert.StartsWith("6 Kinet Players - FPS: ", label.Text);
        // Shutdown runs while the host still exists, and must also clear the report, so that
        // Summary gives null afterwards.
        GameBoot.Shutdown(options);
        Assert.Null(StressReport.Summary());
    }

    [Fact]
    public void RagdollScene_BuildsTheStage_AndItsBodyStandsOnTheInputRoute()
    {
        var options = GameOptions.Parse(["--scene", "ragdoll", "--headless"], out _)!;
        using var host = EngineHost.CreateHeadless();
        GameBoot.Boot(options);
        var body = Object.FindObjectOfType<KinetController>()!;
        Assert.True(body.Settings.useControls);
        Assert.NotNull(Object.FindObjectOfType<CameraController>());
        Assert.NotNull(Object.FindObjectOfType<PlayerOutOfBounds>());
        Assert.NotNull(Object.FindObjectOfType<ObjectOutOfBound>());
        Assert.NotNull(Object.FindObjectOfType<FinalBoxButton>());
        Assert.NotNull(Object.FindObjectOfType<SingleBoxDoorButton>());
        Assert.Equal(2, Object.FindObjectOfType<MultiBoxDoorButton>()!.buttons.Count);
        Assert.NotNull(Object.FindObjectOfType<FPSCounter>());

        host.Run(300);
        Assert.True(TestScenes.IsStanding(body));
        Assert.StartsWith("1 Kinet Player - FPS: ", Object.FindObjectOfType<TextLabel>()!.Text);

        // The scene's jump is a hop that lands on the feet.
        Input.Simulated.Keys.Add(KeyCode.Space);
        // Space is held for six frames so that the input route sees it pressed, then released so
        // that it cannot ask for another jump.
        host.Run(6);
        Input.Simulated.Keys.Remove(KeyCode.Space);
        var wasInAir = false;
        var wentLimp = false;
        for (var i = 0; i < 150; i++)
        {
            host.Frame();
            // Being in the air or limp may last only a few frames, so both are gathered over all
            // 150 frames, while the landing is checked on the last one.
            wasInAir |= body.inAir;
            wentLimp |= body.isRagdoll;
        }

        Assert.True(wasInAir);
        Assert.False(wentLimp);
        Assert.False(body.inAir);
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, body.Root!.Transform.Position) < 8f);
    }
}
