/*
 * Checks two failures around starting a window and saving a picture, both reported as text with
 * null meaning success. The display check gets its probe as a function, so the cases need no X
 * server. The screenshot cases write real files, with relative targets kept in a temporary folder
 * that Dispose deletes.
 */
using Kinet.Engine.Platform;

namespace Kinet.Engine.Tests.Rendering;

public sealed class WindowStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kinet-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A null display is reported even though the probe would answer Opened, so the probe's answer
    /// alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(null, "Opened", "DISPLAY is not set")]
    [InlineData("", "Opened", "DISPLAY is not set")]
    [InlineData(":77", "Unreachable", "display \":77\" cannot be opened")]
    [InlineData(":78", "NoGl", "display \":78\" has none (no GLX extension)")]
    [InlineData(":0", "NoLibrary", "libX11.so.6")]
    [InlineData(":0", "Opened", null)]
    public void DisplayCheck_NamesWhatIsMissing_BeforeTheWindowLibraryStarts(string? display, string probe, string? expected)
    {
        var problem = DisplayCheck.Problem(display, _ => Enum.Parse<XProbe>(probe));

        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.Contains("a display", problem);
            Assert.Contains("is needed", problem);
            Assert.Contains("xvfb-run", problem);
            Assert.Contains("--headless", problem);
            // The advice has to stay on a single line.
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("missing/shot.png", "does not exist")]
    [InlineData("missing/deeper/shot.png", "does not exist")]
    [InlineData("", "it is a folder")]
    [InlineData("/proc/kinet-shot.png", "cannot write the screenshot")]
    [InlineData("/sys/kinet-shot.png", "cannot write the screenshot")]
    public void ScreenshotFile_IsWrittenWhereAsked_OrGivesOneLoggedError_AndNeverMakesFolders(string target, string? expected)
    {
        // Rooted targets are used as they stand; /proc and /sys refuse new files even to root.
        var path = Path.IsPathRooted(target) ? target : Path.Combine(dir, target);
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };
        // Capture starts before the write so that its error entry is counted.
        using var log = Log.Capture();

        var error = ScreenshotFile.Write(png, path);

        if (expected is null)
        {
            Assert.Null(error);
            Assert.Equal(png, File.ReadAllBytes(path));
            Assert.Equal(0, log.Count(LogLevel.Error));
        }
        else
        {
            Assert.NotNull(error);
            Assert.Contains(expected, error);
            // The returned text and the only logged error must be the same message.
            Assert.Equal(error, Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message);
            // Shows that the missing parent folders were not created on the way to failing.
            Assert.Empty(Directory.GetDirectories(dir));
        }
    }
}
