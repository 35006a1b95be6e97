/*
 * Checks how Resources turns a path into an asset: text, sounds, sprites and JSON templates from
 * files, and objects from registered builders. The tests point the static Resources.Root at a
 * fresh temporary folder, put what they need there and load it by relative path; the refusal and
 * cycle tests also read the captured log. The constructor and Dispose belong together, because the
 * root and the log echo they set are shared by the whole process.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.Content;

[Collection("Engine")]
public sealed class ResourcesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kinet-res-").FullName;
    private readonly EngineHost host = EngineHost.CreateHeadless();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test replaces it.
    /// </summary>
    private readonly string oldRoot = Resources.Root;

    public ResourcesTests()
    {
        Log.Echo = false;
        Resources.Root = dir;
    }

    public void Dispose()
    {
        host.Dispose();
        Resources.Root = oldRoot;
        Log.Echo = true;
        Directory.Delete(dir, recursive: true);
    }

    private void Write(string rel, string text)
    {
        var path = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("Prefab/Level/Level_3", "Prefab/Level/Level_3 -> Prefab/Level/Level_3")]
    [InlineData("Prefab/Env/A", "Prefab/Env/A -> Prefab/Env/B -> Prefab/Env/A")]
    public void TemplateThatRefersBackIntoItsOwnLoad_IsReportedAsACycle_AndTheFileClosingItIsNotLoaded(string start, string chain)
    {
        // The file whose reference closes the cycle yields nothing; one that merely refers to it gets no asset.
        static string Referring(string name, string asset) => $$"""
            { "name": "{{name}}", "children": [ { "name": "Copy", "components": [
              { "type": "Kinet.Engine.Tests.Content.ResourcesTests+Holder", "fields": { "template": { "asset": "{{asset}}" } } } ] } ] }
            """;
        Write("Prefab/Level/Level_3.json", Referring("Level_3", "Prefab/Level/Level_3"));
        Write("Prefab/Env/A.json", Referring("A", "Prefab/Env/B"));
        Write("Prefab/Env/B.json", Referring("B", "Prefab/Env/A"));
        using var log = Log.Capture();

        var loaded = Resources.Load<GameObject>(start);

        // Loading Level_3 closes the cycle in the requested file itself, so the result is null.
        // Loading A reaches B, whose reference back to A closes it: B yields nothing, and A still
        // loads, with its template field null.
        if (start.EndsWith("Level_3", StringComparison.Ordinal))
        {
            Assert.Null(loaded);
        }
        else
        {
            Assert.Null(loaded!.Transform.Find("Copy")!.GameObject.GetComponent<Holder>()!.template);
        }

        var cycle = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("refers back", StringComparison.Ordinal));
        Assert.Contains(chain, cycle.Message);
        Assert.Contains("$.children[0].components[0].fields.template", cycle.Message);
    }

    /// <summary>
    /// The JSON above finds this class by its reflection name, with + for nesting, and the field by
    /// its name, so renaming either means changing that text.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? template;
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("refdata/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("..\\secret")]
    [InlineData("a/.../b")]
    public void PathLeavingTheFolder_IsRefusedWithAnError(string path)
    {
        // The file really exists beside the root, so for the ../secret paths a null result shows a
        // refusal and not a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir)!, "secret.txt"), "x");
        using var log = Log.Capture();
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.True(log.Contains(LogLevel.Error, "leaves the resources folder"), string.Join("\n", log.Entries));
    }

    [Theory]
    [InlineData("refdata/sign")]
    [InlineData("refdata/sign.txt")]
    [InlineData("refdata\\sign")]
    [InlineData("./refdata//sign")]
    public void TextLoads_WithOrWithoutExtension(string path)
    {
        Write("refdata/sign.txt", "\uFEFFid\tname\n1\tä");
        var t = Resources.Load<TextAsset>(path);
        Assert.NotNull(t);
        Assert.Equal("id\tname\n1\tä", t.Text);
        Assert.Equal("sign", t.Name);
    }

    [Fact]
    public void AssetOfAnotherKind_CountsAsMissing_AndMissingIsNull()
    {
        Write("Sound/hit.txt", "not a sound");
        Assert.Null(Resources.Load<AudioClip>("Sound/hit"));
        Assert.Null(Resources.Load<GameObject>("Sound/hit"));
        Assert.Null(Resources.Load<TextAsset>("Sound/none"));
        // The same path still loads as text after two requests for the wrong kind, so a mismatch
        // must not mark the path itself as missing.
        Assert.NotNull(Resources.Load<TextAsset>("Sound/hit"));
    }

    [Fact]
    public void RegisteredTemplate_IsBuiltOnce_Detached_AndCached()
    {
        var builds = 0;
        Resources.Register("Prefab/Test/Thing", () =>
        {
            builds++;
            var root = Template.Root("Thing");
            Template.Child(root, "Arm", new Vector3(1, 0, 0));
            return root;
        });
        var a = Resources.Load<GameObject>("Prefab/Test/Thing");
        var b = Resources.Load<GameObject>("Prefab/Test/Thing");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Null(a!.Scene);
        Assert.DoesNotContain(a, host.Scene.RootObjects);
        Assert.NotNull(a.Transform.Find("Arm"));
    }

    [Fact]
    public void WavClip_KnowsItsLength_WithoutADevice()
    {
        var samples = new float[22050];
        var path = Path.Combine(dir, "Sound");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "beep.wav"), Wav.Encode(samples, 44100));
        var clip = Resources.Load<AudioClip>("Sound/beep");
        Assert.NotNull(clip);
        // 22050 samples at 44100 per second last 0.5 s, compared to three decimals.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(44100, clip.Frequency);
    }

    [Fact]
    public void SpriteFromPng_ReadsItsNaturalSize()
    {
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4YZkDkAm34L9XKwuTwAAAAASUVORK5CYII=");
        Directory.CreateDirectory(Path.Combine(dir, "Atlas/Main"));
        File.WriteAllBytes(Path.Combine(dir, "Atlas/Main/btn.png"), png);
        var s = Resources.Load<Sprite>("Atlas/Main/btn");
        Assert.NotNull(s);
        Assert.Equal((3, 2), (s.Width, s.Height));
        // The sprite's path keeps the .png extension that the load path left out.
        Assert.EndsWith("btn.png", s.FilePath);
    }

    [Fact]
    public void LoadAll_GivesEveryAssetOfTheKindInTheFolder_FilesAndBuildersByName()
    {
        Write("Gestures/b_circle.txt", "b");
        Write("Gestures/a_line.txt", "a");
        Write("Gestures/sub/deeper.txt", "x");
        Write("Gestures/readme.json", "{}");
        Resources.Register("Gestures/c_star", () => new TextAsset("c_star", "c"));
        var all = Resources.LoadAll<TextAsset>("Gestures");
        // The files are written out of order and the builder's name falls between theirs, so this
        // checks one merged sort by name. The sub folder is not searched, and readme.json counts
        // as text too.
        Assert.Equal(new[] { "a_line", "b_circle", "c_star", "readme" }, all.Select(t => t.Name));
        // Of the four, readme.json alone also loads as a GameObject; an empty JSON object is
        // enough for that.
        Assert.Single(Resources.LoadAll<GameObject>("Gestures"));
        Assert.Empty(Resources.LoadAll<TextAsset>("../"));
    }
}
