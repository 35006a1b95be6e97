/*
 * Runs a content generator into a temporary folder and compares the outcome with the resources in
 * the checkout, file names first and then bytes, one folder and pattern per case.
 */
namespace Kinet.Tools.Tests;

/// <summary>The committed content is exactly what the generators write: nobody hand-edited a file the
/// generator owns, and nobody changed a generator without committing what it writes.</summary>
public class RegenerationTests
{
    private static readonly string Resources = Output.FindResources(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run inside the checkout");

    [Theory]
    [InlineData("levels", "Prefab/Level", "*.json")]
    [InlineData("levels", "Prefab/Env", "SpawnRoot.json")]
    [InlineData("sounds", "Sound", "*.wav")]
    [InlineData("sprites", "Atlas/UI", "*.png")]
    [InlineData("sprites", "Icon", "*.*")]
    public void Generator_WritesTheCommittedFilesByteForByte(string command, string folder, string pattern)
    {
        using var tmp = new TempFolder();
        var rc = Program.Main([command, "--out", tmp.Path]);
        Assert.Equal(0, rc);

        var committed = Names(Path.Combine(Resources, folder), pattern);
        var written = Names(Path.Combine(tmp.Path, folder), pattern);
        // Names gives an empty list for a missing folder, so without this two missing folders
        // would pass as equal.
        Assert.NotEmpty(written);
        // Catches files missing or left over on either side; the loop below relies on it, as it
        // walks only the written names.
        Assert.Equal(committed, written);
        foreach (var name in written)
        {
            var want = File.ReadAllBytes(Path.Combine(Resources, folder, name));
            var got = File.ReadAllBytes(Path.Combine(tmp.Path, folder, name));
            Assert.True(want.AsSpan().SequenceEqual(got), $"{folder}/{name} differs from what '{command}' writes; run the tool and commit its output");
        }
    }

    /// <summary>
    /// Sorted because GetFiles promises no order, and cut to bare names because the two roots
    /// differ. Subfolders are not searched.
    /// </summary>
    private static List<string> Names(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, pattern).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList() : [];
}
