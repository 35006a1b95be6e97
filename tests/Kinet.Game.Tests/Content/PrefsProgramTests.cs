namespace Kinet.Game.Tests;

/// <summary>The game as a separate process, on a save folder prepared by the test.</summary>
public sealed class PrefsProgramTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("kinet-prefs-run-");

    private string PrefsFile => Path.Combine(data.FullName, PrefsStore.FileName);

    public void Dispose() => data.Delete(recursive: true);

    private (int Code, string Out, string Err) RunGame() =>
        App.ProgramTests.RunGame("--headless", "--frames", "10", "--data-dir", data.FullName);

    [Fact]
    public void DamagedSave_IsSetAsideWithAnError_AndTheGameStillRuns()
    {
        File.WriteAllText(PrefsFile, "{\"LEVEL\": {\"int\": 3");

        var (code, stdout, stderr) = RunGame();

        Assert.Equal(0, code);
        Assert.Contains($"Preferences file \"{PrefsFile}\" is damaged", stderr);
        Assert.Contains("RefDataMgr Init End!!!", stdout);
        var aside = Assert.Single(data.GetFiles(PrefsStore.FileName + ".damaged-*"));
        Assert.Equal("{\"LEVEL\": {\"int\": 3", File.ReadAllText(aside.FullName));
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
        Assert.Equal(saved, File.ReadAllText(PrefsFile));
    }
}
