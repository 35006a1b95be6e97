/*
 * Loads each JSON template under the Prefab folder and requires a result, no logged error and no
 * scene on the loaded object. TemplateFiles turns the folder into theory cases, so a new file is
 * covered without a change here.
 */
namespace Kinet.Game.Tests.Content;

public sealed class ShippedTemplateTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public ShippedTemplateTests() => Log.Echo = false;

    public void Dispose()
    {
        host.Dispose();
        Log.Echo = true;
    }

    public static TheoryData<string> TemplateFiles()
    {
        var d = new TheoryData<string>();
        var root = Path.Combine(Resources.Root, "Prefab");
        foreach (var f in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Paths are relative to the resource root with forward slashes, so case names match on
            // different systems.
            d.Add(Path.GetRelativePath(Resources.Root, f).Replace('\\', '/'));
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(TemplateFiles))]
    public void EveryShippedTemplateFile_LoadsWithoutAnError(string path)
    {
        using var log = Log.Capture();
        var t = Resources.Load<GameObject>(path);
        Assert.True(t is not null, string.Join("\n", log.Entries));
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Null(t.Scene);
    }
}
