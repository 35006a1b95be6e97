/*
 * Checks the game's command line at two depths: option parsing is called directly, and whole runs
 * start the built game as a child process and judge its exit code, output and files. Child runs go
 * through RunGameWith, which drains both output streams and returns them with the code. Tests that
 * let the game touch the disk make their own temporary data folder and delete it in a finally
 * block, so a failed assertion leaves nothing behind. The exit codes held to here are 0 for a
 * finished run, 1 for a missing display or unwritable screenshot, and 2 for an unknown option.
 */
using System.Diagnostics;

namespace Kinet.Game.Tests.App;

public sealed class ProgramTests
{
    /// <summary>
    /// Messages are compared whole, so rewording one in the parser means changing its row too.
    /// Level 16 sits just past the top of the 1 to 15 range, and the two --frames rows cover a
    /// missing value and a negative one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--level", "16" }, "--level needs a whole number from 1 to 15")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N (the picture is taken after the last frame)")]
    [InlineData(new[] { "--scene", "nowhere" }, "--scene must be one of: ragdoll, stress, effects, enemies")]
    [InlineData(new[] { "--levels", "3" }, "--levels goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--scene", "stress" }, "--autoplay, --record and --replay play the game, not a test scene")]
    [InlineData(new[] { "--replay", "r.rec", "--level", "3" }, "--replay takes the level, the seed and the length from the recording (no --level, --seed or --frames)")]
    [InlineData(new[] { "--replay", "r.rec", "--record", "s.rec" }, "--replay plays a recording back; it does not go with --record or --autoplay")]
    public void BadCommandLines_AreRefusedWithAClearMessage(string[] args, string message)
    {
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void GoodCommandLine_IsRead()
    {
        var o = GameOptions.Parse(new[] { "--headless", "--frames", "10", "--screenshot", "a.png", "--data-dir", "/tmp/x", "--level", "3" }, out var error)!;
        // Checked before any field is read: a refused command line fails here and shows its
        // message, not as a null reference below.
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(3, o.Level);
    }

    /// <summary>Runs the built game as a child process and waits for it to exit.</summary>
    internal static (int Code, string Out, string Err) RunGame(params string[] args) => RunGameWith(_ => { }, args);

    /// <summary>As <see cref="RunGame"/>, with the process's start (its environment) adjusted first.</summary>
    internal static (int Code, string Out, string Err) RunGameWith(Action<ProcessStartInfo> adjust, params string[] args)
    {
        // The game's dll must lie in the tests' own output folder, and dotnet must be on the path.
        var dll = Path.Combine(AppContext.BaseDirectory, "Kinet.Game.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Runs before any argument is added, so the dll stays first only if the callback leaves
        // the argument list alone. Changes to the environment reach the child alone.
        adjust(psi);
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody is draining blocks on
        // its next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 120,000 ms the wait returns false, so a hung game fails the test instead of
        // stalling the suite.
        Assert.True(p.WaitForExit(120_000), "game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void HeadlessRun_ExitsCleanly_AndLogsTheBootToTheFileOnly_UnlessVerbose()
    {
        var data = Directory.CreateTempSubdirectory("kinet-test-");
        try
        {
            var (code, stdout, stderr) = RunGame("--headless", "--frames", "120", "--data-dir", data.FullName);
            Assert.Equal(0, code);
            // The two streams are joined so that an info line on either one fails.
            Assert.DoesNotContain("[info]", stdout + stderr);
            var log = File.ReadAllText(Path.Combine(data.FullName, "kinet-brawl.log"));
            Assert.Contains("[info]  Launch Awake Begin......", log);
            Assert.Contains("[info] LoadTable:<sign> end !!! cnt:7", log);

            (code, stdout, _) = RunGame("--headless", "--frames", "120", "--data-dir", data.FullName, "--verbose");
            Assert.Equal(0, code);
            Assert.Contains("[info]  Launch Awake Begin......", stdout);
            // Holds only because both runs share one data folder: the second finds the first's log
            // there and keeps it under the numbered name.
            Assert.True(File.Exists(Path.Combine(data.FullName, "kinet-brawl.1.log")), "the first run's log is kept beside the second's");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void Stats_PrintsTheFrameTimesAtExit_WithPhysicsAndDrawingInsideTheFrame()
    {
        var data = Directory.CreateTempSubdirectory("kinet-test-");
        try
        {
            var (code, stdout, _) = RunGame("--headless", "--scene", "stress", "--ragdolls", "2", "--frames", "150", "--stats", "--data-dir", data.FullName);
            Assert.Equal(0, code);
            // Multiline lets the anchors match at line ends, so the line is found among other
            // output. Groups 1 to 4 are the frame median, the frame 95th percentile, physics and
            // drawing.
            var m = System.Text.RegularExpressions.Regex.Match(stdout,
                @"^frame_ms_median=(\d+\.\d+) frame_ms_p95=(\d+\.\d+) physics_ms_median=(\d+\.\d+) draw_ms_median=(\d+\.\d+)$",
                System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(m.Success, stdout);
            double Value(int i) => double.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Value(3) > 0, "two bodies step some physics every frame");
            // Physics and drawing are each part of a frame, so neither median can exceed the
            // frame's. Each is compared alone, not their sum.
            Assert.True(Value(1) >= Value(3) && Value(1) >= Value(4), stdout);
            Assert.True(Value(2) >= Value(1), stdout);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The nearest rank is 0.95 times the count, rounded up: 4 samples give 3.8, so the 4th
    /// smallest, which is 4; 20 samples give the 19th. The shuffled row fails if the samples are
    /// not ranked by value.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19)]
    public void Percentile95_IsTheNearestRankSample(double[] samples, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(samples.ToList(), 0, 0.95));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unused")]
    public void WindowRunWithoutADisplay_SaysSoInOneLine_AndExitsWithOne(string? display)
    {
        // Other runs on this machine start X servers; name one that has no server behind it.
        if (display == "unused")
        {
            // A number from 7000 to 7999 counts as free when it has neither a lock file nor a
            // socket; First throws if none is.
            var n = Enumerable.Range(7000, 1000).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
            display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var data = Directory.CreateTempSubdirectory("kinet-test-");
        try
        {
            var (code, _, stderr) = RunGameWith(
                psi =>
                {
                    // Removed for both rows, or a desktop's Wayland session could still give the
                    // game a window.
                    psi.Environment.Remove("WAYLAND_DISPLAY");
                    if (display is null)
                    {
                        psi.Environment.Remove("DISPLAY");
                    }
                    else
                    {
                        psi.Environment["DISPLAY"] = display;
                    }
                },
                "--frames", "5", "--data-dir", data.FullName);

            Assert.Equal(1, code);
            // Splitting drops the empty piece after the final newline, so exactly one line of text
            // may remain.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("a display is needed", line);
            Assert.Contains("--headless", line);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The rows are a file in a missing folder, one two missing folders deep, and the data folder
    /// itself, which exists but is a directory.
    /// </summary>
    [Theory]
    [InlineData("missing/shot.png")]
    [InlineData("missing/deeper/shot.png")]
    [InlineData(".")]
    public void ScreenshotThatCannotBeWritten_IsOneErrorLine_AndExitsWithOne_WithoutMakingFolders(string target)
    {
        var data = Directory.CreateTempSubdirectory("kinet-test-");
        try
        {
            var path = Path.Combine(data.FullName, target);
            var (code, _, stderr) = RunGame("--frames", "5", "--screenshot", path, "--data-dir", Path.Combine(data.FullName, "save"));

            Assert.Equal(1, code);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot write the screenshot", line);
            // The save folder lies under the same root, so an empty listing shows that neither it
            // nor the screenshot's missing folders were made.
            Assert.Equal([], Directory.GetFileSystemEntries(data.FullName));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void UnknownOption_ExitsWithTwo()
    {
        var (code, _, stderr) = RunGame("--nope");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--nope'", stderr);
    }
}
