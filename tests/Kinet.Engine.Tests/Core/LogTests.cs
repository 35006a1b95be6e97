/*
 * Checks the static Log against real files and a replaced console, and checks the bridge that
 * brings raylib's own trace lines into it. xUnit builds a new instance for each test, so each gets
 * its own temporary folder and console buffer. Log and Console are process-wide, though: the
 * constructor redirects the console, and Dispose must put it back, close the log file and reset
 * the verbosity before the next test runs.
 */
using Raylib_cs;

namespace Kinet.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kinet-log-");
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the writers that were
    /// in place before the redirect.
    /// </summary>
    private readonly TextWriter stdout = Console.Out;
    private readonly TextWriter stderr = Console.Error;
    private readonly StringWriter console = new();

    public LogTests()
    {
        // Both streams go into one buffer, so the tests see what was shown but not on which
        // stream.
        Console.SetOut(console);
        Console.SetError(console);
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, since an open file can make the delete fail on
        // Windows.
        Log.CloseFile();
        Log.Verbose = false;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        dir.Delete(recursive: true);
    }

    private string Read(string name) => File.ReadAllText(Path.Combine(dir.FullName, name));

    [Fact]
    public void Console_ShowsWarningsAndErrors_InformationOnlyWhenVerbose_AndTheFileGetsEverything()
    {
        Assert.True(Log.KeepInFolder(dir.FullName, "game", out _));
        Log.Info("quiet line");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Verbose = true;
        Log.Info("loud line");

        var shown = console.ToString();
        Assert.DoesNotContain("quiet line", shown);
        Assert.Contains("[warn] a warning", shown);
        Assert.Contains("[error] an error", shown);
        Assert.Contains("[info] loud line", shown);
        var file = Read("game.log");
        foreach (var line in new[] { "[info] quiet line", "[warn] a warning", "[error] an error", "[info] loud line" })
        {
            Assert.Contains(line, file);
        }
    }

    [Fact]
    public void LinesWrittenBeforeTheFileOpens_GoInFirst()
    {
        Log.Info("written before the folder was known");
        Assert.True(Log.KeepInFolder(dir.FullName, "game", out _));
        Log.Info("written after");

        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "game.log"));
        var before = Array.FindIndex(lines, l => l.EndsWith("[info] written before the folder was known", StringComparison.Ordinal));
        var after = Array.FindIndex(lines, l => l.EndsWith("[info] written after", StringComparison.Ordinal));
        // A line that is not found has index -1, and either one missing fails here: without the
        // second line the upper bound becomes -2.
        Assert.InRange(before, 0, after - 1);
    }

    [Fact]
    public void EachRunGetsAFile_AndOnlyTheLastFewRunsAreKept()
    {
        const int runs = Log.KeptRuns + 2;
        for (var run = 1; run <= runs; run++)
        {
            Assert.True(Log.KeepInFolder(dir.FullName, "game", out _));
            Log.Info($"run {run}");
        }

        Log.CloseFile();
        Assert.Contains("run " + runs, Read("game.log"));
        // If KeptRuns were 5, seven runs would leave run 7 in game.log, run 6 in game.1.log and so
        // on to run 3 in game.4.log; the file count below shows that nothing older stays.
        for (var back = 1; back < Log.KeptRuns; back++)
        {
            var text = Read($"game.{back}.log");
            Assert.Contains("run " + (runs - back), text);
            Assert.DoesNotContain("run " + (runs - back + 1), text);
        }

        Assert.Equal(Log.KeptRuns, dir.GetFiles().Length);
    }

    [Fact]
    public void AFullFile_TakesNoMoreInformation_ButStillTakesWarnings()
    {
        Assert.True(Log.KeepInFolder(dir.FullName, "game", out _));
        var filler = new string('x', 1000);
        // The division drops less than 1000 bytes and the ten extra lines more than make up for
        // it: the attempts come to over 9000 bytes past the limit, so staying within 4096 of it
        // shows that lines were refused.
        for (var i = 0; i < Log.FileLimitBytes / 1000 + 10; i++)
        {
            Log.Info(filler);
        }

        Log.Info("one information line too many");
        Log.Warning("a warning after the limit");
        Log.CloseFile();

        var file = Read("game.log");
        Assert.InRange(file.Length, Log.FileLimitBytes, Log.FileLimitBytes + 4096);
        Assert.DoesNotContain("one information line too many", file);
        Assert.Contains("[warn] a warning after the limit", file);
        Assert.Single(file.Split('\n'), l => l.Contains("the file is full", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_KeepsNoFile_AndSaysWhy()
    {
        // A plain file stands where a parent folder is needed, so the log folder cannot be
        // created.
        var blocker = Path.Combine(dir.FullName, "a-file");
        File.WriteAllText(blocker, "");

        Assert.False(Log.KeepInFolder(Path.Combine(blocker, "logs"), "game", out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Null(Log.FilePath);
        Log.Warning("still written to the console");
        Assert.Contains("still written to the console", console.ToString());
    }

    [Fact]
    public void RaylibsOwnLines_ArriveFormatted_AtTheirLevel_AndGatheredOnesAsInformation()
    {
        RaylibLog.Install();
        using var capture = Log.Capture();

        // In a printf format %% stands for one percent sign, so "100%" in the entry shows that the
        // text was formatted.
        Raylib.TraceLog(TraceLogLevel.Info, "TEST: 100%% loaded");
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: a warning");
        Raylib.TraceLog(TraceLogLevel.Debug, "TEST: below the level, dropped");
        // A gathered line is returned without the "raylib: " prefix and is logged as Info, though
        // it was raised as a Warning.
        var gathered = RaylibLog.Gather(() => Raylib.TraceLog(TraceLogLevel.Warning, "TEST: device failed"));

        Assert.Contains(new LogEntry(LogLevel.Info, "raylib: TEST: 100% loaded"), capture.Entries);
        Assert.Contains(new LogEntry(LogLevel.Warning, "raylib: TEST: a warning"), capture.Entries);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("below the level", StringComparison.Ordinal));
        Assert.Equal(["TEST: device failed"], gathered);
        Assert.Contains(new LogEntry(LogLevel.Info, "raylib: TEST: device failed"), capture.Entries);
    }
}
