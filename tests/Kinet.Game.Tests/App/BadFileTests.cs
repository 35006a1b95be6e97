/*
 * Runs the game through ProgramTests.RunGame and judges it by exit code and error output. Each
 * test puts its input under a temporary folder, apart from /dev/zero, and passes a data folder
 * there too, so the user's own preferences stay out of it. Exit 0 means the game carried on, and
 * exit 2 means it refused its arguments or its recording.
 */
using System.Diagnostics;

namespace Kinet.Game.Tests.App;

/// <summary>Files that once stopped the built game — with an abort, a wait for ever or gigabytes read —
/// now give one clear line: a damaged save is set aside and the game plays on from defaults, a recording
/// that cannot be one is refused with exit 2, at once.</summary>
public sealed class BadFileTests : IDisposable
{
    private readonly DirectoryInfo tmp = Directory.CreateTempSubdirectory("kinet-badfile-");

    public void Dispose() => tmp.Delete(recursive: true);

    private string In(string name) => Path.Combine(tmp.FullName, name);

    /// <summary>
    /// Opening a FIFO for reading normally blocks until a writer opens it, and no test supplies
    /// one. A game that simply opened it would hang.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The doubled backslash puts the escape itself into the file as plain ASCII. It names half of
    /// a surrogate pair, which is no valid character alone; the cases place it in a string value, a
    /// key and a float.
    /// </summary>
    [Theory]
    [InlineData("{\"LEVEL\":{\"int\":3},\"x\":{\"string\":\"\\ud800\"}}")]
    [InlineData("{\"LEVEL\":{\"int\":3},\"\\ud800\":{\"int\":1}}")]
    [InlineData("{\"LEVEL\":{\"int\":3},\"v\":{\"float\":\"0.5\\udc00\"}}")]
    [InlineData("fifo")]
    public void DamagedSave_IsSetAside_AndTheGameStarts(string save)
    {
        var data = Directory.CreateDirectory(In("data")).FullName;
        var file = Path.Combine(data, PrefsStore.FileName);
        if (save == "fifo")
        {
            MakeFifo(file);
        }
        else
        {
            File.WriteAllText(file, save);
        }

        // The frame limit ends a run that has started properly.
        var (code, _, err) = ProgramTests.RunGame("--headless", "--frames", "30", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Contains("Preferences file", err);
        // Exactly one entry may be set aside, and its text must be unchanged. The FIFO is not read
        // back, since that would block this test.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, PrefsStore.FileName + ".damaged-*"));
        if (save != "fifo")
        {
            Assert.Equal(save, File.ReadAllText(aside));
        }
    }

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("huge", "larger than 64 MB")]
    [InlineData("folder", "folder")]
    [InlineData("surrogate-prefs", "saved values do not read")]
    [InlineData("control-build", "another build (\\x1B[2J\\x1B]0;owned\\x07;")]
    public void RecordingThatCannotBeOne_IsRefusedAtOnceWithExit2(string kind, string reason)
    {
        // Only the folder is created here; the other kinds under the temporary folder are made in
        // the switch below.
        var path = kind switch
        {
            "/dev/zero" => kind,
            "folder" => Directory.CreateDirectory(In("rec")).FullName,
            _ => In("rec"),
        };
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "huge":
                using (var f = File.Create(path))
                {
                    // 200 << 20 is 209,715,200 bytes, well over the 64 MB limit, and setting the
                    // length avoids writing that data from here.
                    f.SetLength(200L << 20);
                }

                break;
            case "control-build":
                // The build name holds terminal control characters. The expected reason shows them
                // as visible text such as \x1B.
                File.WriteAllBytes(path, new RunRecording { BuildId = "\u001b[2J\u001b]0;owned\u0007", FrameTime = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960, Frames = 10 }.ToBytes());
                break;
            case "surrogate-prefs":
                // The current build id gets this recording past the build check, so that its saved
                // values are what is refused.
                var r = new RunRecording
                {
                    BuildId = BuildId.Current,
                    Seed = 1,
                    FrameTime = 1f / 60f,
                    ScreenWidth = 540,
                    ScreenHeight = 960,
                    Prefs = "{\"LEVEL\":{\"int\":3},\"x\":{\"string\":\"\\ud800\"}}",
                    Frames = 10,
                };
                File.WriteAllBytes(path, r.ToBytes());
                break;
        }

        var watch = Stopwatch.StartNew();
        var (code, _, err) = ProgramTests.RunGame("--replay", path, "--headless", "--data-dir", In("data"));

        Assert.Equal(2, code);
        Assert.Contains($"cannot replay {path}: ", err);
        Assert.Contains(reason, err);
        // Line ends are the only control characters allowed, so a name from the file cannot drive
        // the terminal.
        Assert.DoesNotContain(err, c => char.IsControl(c) && c is not '\n' and not '\r');
        // The limit includes starting the process, and is checked only once the game has returned.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"refusing took {watch.Elapsed}");
    }

    /// <summary>
    /// Neither choosing a scene nor recording gives a headless run an end.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--scene", "stress")]
    [InlineData("--headless", "--record", "r.rec")]
    public void HeadlessRunWithNothingToEndIt_SaysWhatIsMissing(params string[] args)
    {
        var (code, _, err) = ProgramTests.RunGame([.. args, "--data-dir", In("data")]);

        Assert.Equal(2, code);
        Assert.Contains("--headless needs an end: --frames N, --autoplay or --replay FILE", err);
    }
}
