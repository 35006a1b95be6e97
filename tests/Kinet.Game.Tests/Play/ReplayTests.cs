/*
 * Plays the game in child processes through ProgramTests and compares their output and exit codes.
 * Two tests record an automatic run, replay the file and match the end_state lines; the others
 * build a recording by hand and expect a refusal with a reason on the error output. Recordings and
 * data directories live under tmp, which is made anew for each test and deleted by Dispose. Each
 * run of a test gets a data directory of its own, so no save passes from one to the next.
 */
using Kinet.Game.Tests.App;

namespace Kinet.Game.Tests.Play;

/// <summary>A run recorded from the automatic player's pointer replays in another process to the same end
/// state, bit for bit, without writing the player's save; a damaged recording or another build's is
/// refused with exit code 2.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly DirectoryInfo tmp = Directory.CreateTempSubdirectory("kinet-replay-");

    public void Dispose() => tmp.Delete(recursive: true);

    private string P(string name) => Path.Combine(tmp.FullName, name);

    /// <summary>
    /// Takes the last line that is not blank, without a trailing carriage return, and requires it
    /// to be the end_state line, so two runs cannot match on some other output.
    /// </summary>
    private static string EndState(string stdout)
    {
        var last = stdout.TrimEnd().Split('\n').Last().Trim();
        Assert.StartsWith("end_state=", last);
        return last;
    }

    [Fact]
    public void RecordedAutoplay_ReplaysToTheSameEndState()
    {
        var rec = P("run.rec");
        var (code, recorded, err) = ProgramTests.RunGame("--autoplay", "--headless", "--levels", "1", "--record", rec, "--data-dir", P("d1"));
        Assert.True(code == 0, err);
        Assert.Matches(@"(?m)^battle level=1 template=1 result=(win|loss) seconds=\d+\.\d\s*$", recorded);
        var recording = RunRecording.Parse(File.ReadAllBytes(rec));
        // Without a press the replay would show little about the pointer.
        Assert.Contains(recording.Events, e => e.Kind == PointerEventKind.Down);

        // The player's own save beside the replay: the run plays from the recording's values and leaves it be.
        Directory.CreateDirectory(P("d2"));
        var save = Path.Combine(P("d2"), "prefs.json");
        // Level 9 differs from the recorded level 1, so a replay that took its level from here
        // would show.
        File.WriteAllText(save, """{"LEVEL":{"int":9},"LogLevel":{"int":23},"OpenMusic":{"int":0}}""");
        var before = File.ReadAllBytes(save);
        var (code2, replayed, err2) = ProgramTests.RunGame("--replay", rec, "--headless", "--data-dir", P("d2"));
        Assert.True(code2 == 0, err2);
        Assert.Equal(EndState(recorded), EndState(replayed));
        Assert.Equal(before, File.ReadAllBytes(save));
        // Also catches a temporary or backup copy left beside the save.
        Assert.Equal([save], Directory.GetFiles(P("d2"), "prefs.json*"));

        // The same drags a frame later make another fight: the hash tells the runs apart.
        var shifted = RunRecording.Parse(File.ReadAllBytes(rec));
        // Events up to frame 60 stay and later ones move by one, 61 to 62, so their order holds.
        // ToList has to come before Clear, since Select reads the list lazily and would find it
        // empty.
        var later = shifted.Events.Select(e => e.Frame > 60 ? e with { Frame = e.Frame + 1 } : e).ToList();
        shifted.Events.Clear();
        shifted.Events.AddRange(later);
        File.WriteAllBytes(P("shifted.rec"), shifted.ToBytes());
        var (_, other, _) = ProgramTests.RunGame("--replay", P("shifted.rec"), "--headless", "--data-dir", P("d3"));
        Assert.NotEqual(EndState(recorded), EndState(other));
    }

    [Fact]
    public void Replay_EndsTheSame_WithTheCpusWideVectorAndFusedInstructionsOff()
    {
        var rec = P("run.rec");
        var (code, recorded, err) = ProgramTests.RunGame("--autoplay", "--headless", "--levels", "1", "--record", rec, "--data-dir", P("d1"));
        Assert.True(code == 0, err);
        foreach (var off in new[] { "DOTNET_EnableAVX2", "DOTNET_EnableHWIntrinsic" })
        {
            // The variables are .NET runtime switches set in the child process only, so the
            // recording is made with the usual instructions and the replay with fewer.
            var (code2, replayed, err2) = ProgramTests.RunGameWith(psi => psi.Environment[off] = "0", "--replay", rec, "--headless", "--data-dir", P("d-" + off));
            Assert.True(code2 == 0, off + ": " + err2);
            Assert.True(EndState(recorded) == EndState(replayed), $"{off}=0 ends with {EndState(replayed)}, the recording with {EndState(recorded)}");
        }
    }

    [Fact]
    public void Replay_WhereTheMathsLibraryIsSteeredToOtherRounding_IsRefusedSayingWhy()
    {
        // glibc on a CPU with FMA can be told to use its plain variants, whose sine and cosine round otherwise.
        Assert.SkipUnless(MathsId.Current.Contains("glibc", StringComparison.Ordinal) && MathsId.SinCos() == "fma", "needs glibc on a CPU with FMA");
        var file = P("run.rec");
        var r = new RunRecording { BuildId = BuildId.Current, Maths = MathsId.Current, FrameTime = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960, Frames = 10 };
        File.WriteAllBytes(file, r.ToBytes());
        // The file first plays under the usual library, so the refusal below comes from the
        // changed rounding and not from the recording.
        Assert.Equal(0, ProgramTests.RunGame("--replay", file, "--headless", "--data-dir", P("d1")).Code);

        var (code, _, err) = ProgramTests.RunGameWith(psi => psi.Environment["GLIBC_TUNABLES"] = "glibc.cpu.hwcaps=-AVX2,-FMA", "--replay", file, "--headless", "--data-dir", P("d2"));
        Assert.Equal(2, code);
        Assert.Contains("maths library rounds otherwise", err);
        Assert.Contains("sincos=sse2", err);
        // The refusal is one line, a reason without a stack trace.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("damaged", "damaged")]
    [InlineData("foreign", "another build")]
    [InlineData("other-maths", "maths library rounds otherwise")]
    [InlineData("missing", "cannot replay")]
    public void UnusableRecording_IsRefusedWithExitCode2(string kind, string message)
    {
        var file = P("bad.rec");
        var r = new RunRecording { BuildId = "ffffffffffffffff", FrameTime = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960, Frames = 10 };
        // No arm matches "missing", so no file is written. The damaged file also carries a foreign
        // build, yet its message must name the damage. The other-maths case takes the current
        // build to get past the build check; in its id "net10.0" would become "net0.10.0", and the
        // added " sse2" alone keeps it from equalling the current one.
        switch (kind)
        {
            case "damaged":
                var bytes = r.ToBytes();
                File.WriteAllBytes(file, bytes[..^5]);
                break;
            case "foreign":
                File.WriteAllBytes(file, r.ToBytes());
                break;
            case "other-maths":
                r.BuildId = BuildId.Current;
                r.Maths = MathsId.Current.Replace("net", "net0.") + " sse2";
                File.WriteAllBytes(file, r.ToBytes());
                break;
        }

        var (code, _, err) = ProgramTests.RunGame("--replay", file, "--headless", "--data-dir", P("d"));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }
}
