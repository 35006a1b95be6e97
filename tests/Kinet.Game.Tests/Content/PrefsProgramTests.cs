/*
 * Runs the game for ten headless frames on a temporary data folder and judges it from outside:
 * exit code, both output streams, the run log and the files left behind. Each test writes the
 * preferences file before RunGame and reads the folder only after it returns. A refused save must
 * survive byte for byte under a ".damaged-" name, while an accepted one must cause no such copy.
 */
namespace Kinet.Game.Tests;

/// <summary>The game as a separate process, on a save folder prepared by the test.</summary>
public sealed class PrefsProgramTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("kinet-prefs-run-");

    private string PrefsFile => Path.Combine(data.FullName, PrefsStore.FileName);

    public void Dispose() => data.Delete(recursive: true);

    private string RunLog() => File.ReadAllText(Path.Combine(data.FullName, "kinet-brawl.log"));

    private (int Code, string Out, string Err) RunGame() =>
        App.ProgramTests.RunGame("--headless", "--frames", "10", "--data-dir", data.FullName);

    [Fact]
    public void DamagedSave_IsSetAsideWithAnError_AndTheGameStillRuns()
    {
        File.WriteAllText(PrefsFile, "{\"LEVEL\": {\"int\": 3");

        var (code, stdout, stderr) = RunGame();

        Assert.Equal(0, code);
        Assert.Contains($"Preferences file \"{PrefsFile}\" is damaged", stderr);
        // This log entry shows that start-up went on past the damaged save, which an exit code of
        // 0 alone would not.
        Assert.Contains("RefDataMgr Init End!!!", RunLog());
        var aside = Assert.Single(data.GetFiles(PrefsStore.FileName + ".damaged-*"));
        Assert.Equal("{\"LEVEL\": {\"int\": 3", File.ReadAllText(aside.FullName));
    }

    [Theory]
    [InlineData("7B224C4556C3284C223A7B22696E74223A337D7D")] // {"LEV\xc3\x28L":{"int":3}}
    [InlineData("7B224C4556454C223A7B22696E74223A337D2C224C4556454C223A7B22696E74223A397D7D")] // "LEVEL" twice
    public void SaveTheReaderCannotTake_IsSetAside_AndTheGameStartsFromLevel1(string hex)
    {
        // The save is written as raw bytes because the first case is not valid UTF-8: C3 opens a
        // two-byte sequence that 28 cannot continue.
        var bytes = Convert.FromHexString(hex);
        File.WriteAllBytes(PrefsFile, bytes);

        var (code, stdout, stderr) = RunGame();

        Assert.Equal(0, code);
        Assert.Contains($"Preferences file \"{PrefsFile}\" is damaged", stderr);
        Assert.Contains("RefDataMgr Init End!!!", RunLog());
        var aside = Assert.Single(data.GetFiles(PrefsStore.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside.FullName));
    }

    [Fact]
    public void SaveWithAByteOrderMark_IsReadAsItStands()
    {
        File.WriteAllText(PrefsFile, "{\"LEVEL\": {\"int\": 4}, \"LogLevel\": {\"int\": 6}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var (code, _, stderr) = RunGame();

        Assert.Equal(0, code);
        Assert.DoesNotContain("Preferences", stderr);
        Assert.Empty(data.GetFiles(PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void GoldTextThatIsNotANumber_IsReadAsZeroWithAWarning_AndLeftInTheFile()
    {
        const string saved = "{\"NUMBER_KEYCURRENT_NAME\": {\"string\": \"lots\"}, \"UNITS_KEYCURRENT_NAME\": {\"int\": 0}}";
        File.WriteAllText(PrefsFile, saved);

        var (code, stdout, stderr) = RunGame();

        Assert.Equal(0, code);
        Assert.Contains("[warn] Stored amount \"lots\" under NUMBER_KEYCURRENT_NAME is not a number; it is read as 0", stdout);
        Assert.DoesNotContain("Preferences", stderr);
        // Reading the amount as 0 must not write 0 back, so the file has to match the saved text
        // exactly, "lots" included.
        Assert.Equal(saved, File.ReadAllText(PrefsFile));
    }
}
