/*
 * Checks the static Prefs facade: what survives closing and reopening a folder, and how play from
 * given values is kept apart from the file on disk. The facade holds one current store for the
 * whole process, so the class shares the Engine collection, and Dispose resets it after each test
 * before deleting the temporary folder.
 */
namespace Kinet.Engine.Tests;

[Collection("Engine")]
public sealed class PrefsFacadeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kinet-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Kinet.Engine.Prefs.Reset();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void OpenResetOpen_ReadsBackWhatWasWritten_AndResetForgetsMemoryOnly()
    {
        Kinet.Engine.Prefs.Open(dir);
        Kinet.Engine.Prefs.SetInt("LEVEL", 4);
        Kinet.Engine.Prefs.SetFloat("f", 0.25f);
        Kinet.Engine.Prefs.SetString("s", "x");
        Assert.Equal(Path.Combine(Path.GetFullPath(dir), PrefsStore.FileName), Kinet.Engine.Prefs.FilePath);

        // Save is not called before this, so the later Open finds the values just because they
        // reached the disk without it.
        Kinet.Engine.Prefs.Reset();
        Assert.Null(Kinet.Engine.Prefs.FilePath);
        Assert.False(Kinet.Engine.Prefs.HasKey("LEVEL"));
        // Set while no folder is open, so the value lives in memory and must not leak into the
        // file opened next.
        Kinet.Engine.Prefs.SetInt("memory", 1);

        Kinet.Engine.Prefs.Open(dir);
        Assert.Equal(4, Kinet.Engine.Prefs.GetInt("LEVEL"));
        Assert.Equal(0.25f, Kinet.Engine.Prefs.GetFloat("f"));
        Assert.Equal("x", Kinet.Engine.Prefs.GetString("s"));
        Assert.False(Kinet.Engine.Prefs.HasKey("memory"));
    }

    [Fact]
    public void OpenDetached_PlaysFromTheGivenValues_AndNeverWritesTheOpenFile()
    {
        Kinet.Engine.Prefs.Open(dir);
        Kinet.Engine.Prefs.SetInt("LEVEL", 9);
        var file = Kinet.Engine.Prefs.FilePath!;
        var saved = File.ReadAllBytes(file);

        // The text is cut off after the colon. The failed call has to leave the current file open,
        // as the next line checks, and not end up half switched.
        Assert.Throws<FormatException>(() => Kinet.Engine.Prefs.OpenDetached("{\"LEVEL\":"));
        Assert.Equal(file, Kinet.Engine.Prefs.FilePath);

        Kinet.Engine.Prefs.OpenDetached("""{"LEVEL":{"int":2}}""");
        Assert.Null(Kinet.Engine.Prefs.FilePath);
        Assert.Equal(2, Kinet.Engine.Prefs.GetInt("LEVEL"));
        // Each of these would change the file if the detached values were still tied to it; the
        // byte comparison and the folder listing show that nothing was written.
        Kinet.Engine.Prefs.SetInt("LEVEL", 3);
        Kinet.Engine.Prefs.DeleteAll();
        Kinet.Engine.Prefs.Save();
        Assert.Equal(saved, File.ReadAllBytes(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }
}
