/*
 * Checks how TemplateReader turns JSON text into a detached object tree. The success tests share
 * the Tree constant: one reads every kind of value back from the parsed result, the other
 * instantiates it and looks at where the copy's references lead. The fault test feeds bad JSON and
 * reads the outcome from the captured log, because Parse answers a fault with null and a logged
 * error. Each test needs the headless host made in the field initialiser, and console echo stays
 * off from the constructor until Dispose.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.Content;

/// <summary>
/// xUnit does not run classes of one named collection in parallel with each other, which matters
/// because this class switches the static Log.Echo.
/// </summary>
[Collection("Engine")]
public sealed class TemplateReaderTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public TemplateReaderTests() => Log.Echo = false;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so host and Echo
    /// setting are set up and undone around each one.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Log.Echo = true;
    }

    /// <summary>
    /// The JSON names this type by its short name, "Marker", and its member names serve as keys
    /// under "fields". Renaming either breaks Tree and the fault rows that quote the paths.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int count;
        public PrimitiveType kind;
        public Vector3 offset;
        public Color tint;
        public MinMax life;
        public Transform? target;
        public MeshRenderer? renderer;
        public GameObject[] points = Array.Empty<GameObject>();
        /// <summary>
        /// Private, yet the reader fills it from the "label" key because of SerializeField; Label
        /// exists so that the test can read the result.
        /// </summary>
        [SerializeField] private string label = "";
        private float positive;

        /// <summary>
        /// Gives the reader a property setter that can throw. Zero passes, while -1 throws, and the
        /// last fault row expects that exception to come back as a logged error with its location
        /// instead of escaping from Parse.
        /// </summary>
        public float Positive
        {
            get => positive;
            set => positive = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
        }

        public string Label => label;
    }

    /// <summary>
    /// Also covers leniency: the text holds a // comment and a trailing comma after the "children"
    /// array, and still has to parse. The "ref" paths start below the root, so Brain reaches its
    /// sibling's child as "EnemyRoot/P1", without "Level_9" in front.
    /// </summary>
    private const string Tree = """
        {
          // a small level
          "name": "Level_9",
          "children": [
            { "name": "Floor", "layer": "Ground", "tag": "CanBeGrabbed", "position": [0, -0.1, 0], "scale": 2,
              "components": [ { "type": "MeshRenderer", "fields": { "Shape": "Cube", "Size": [20, 0.2, 20], "Color": "#FF800080" } } ] },
            { "name": "EnemyRoot", "active": false, "rotation": [0, 90, 0], "children": [
                { "name": "P1", "position": [1, 2, 3] },
                { "name": "P2" }
            ] },
            { "name": "Brain", "components": [ { "type": "Marker", "enabled": false, "fields": {
                "count": 3, "kind": "Sphere", "offset": [1, 2, 3], "tint": [0, 0.5, 1], "life": { "Min": 0.4, "Max": 0.8 },
                "target": { "ref": "EnemyRoot/P1" }, "renderer": { "ref": "Floor" },
                "points": [ { "ref": "EnemyRoot/P1" }, { "ref": "EnemyRoot/P2" } ], "label": "hi" } } ] }
          ],
        }
        """;

    [Fact]
    public void FullTree_ReadsNamesLayersTagsPosesComponentsAndReferences()
    {
        var root = TemplateReader.Parse(Tree, "test");
        Assert.NotNull(root);
        // A template belongs to no scene, even though a host with a scene is running.
        Assert.Null(root.Scene);
        var floor = root.Transform.Find("Floor")!.GameObject;
        Assert.Equal(LayerMask.NameToLayer("Ground"), floor.Layer);
        Assert.Equal("CanBeGrabbed", floor.Tag);
        // A single number for "scale" means uniform scale, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), floor.Transform.LocalScale);
        var mr = floor.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(20, 0.2f, 20), mr.Size);
        // The hex digits run red, green, blue, alpha: FF, 80, 00, 80 gives 255, 128, 0, 128.
        Assert.Equal(Color.FromBytes(255, 128, 0, 128), mr.Color);
        var enemyRoot = root.Transform.Find("EnemyRoot")!;
        Assert.False(enemyRoot.GameObject.ActiveSelf);
        // Compared to three decimals, since the angle has gone through a quaternion and back.
        Assert.Equal(90f, Quat.ToEuler(enemyRoot.LocalRotation).Y, 3);
        var m = root.Transform.Find("Brain")!.GetComponent<Marker>()!;
        Assert.False(m.Enabled);
        Assert.Equal((3, PrimitiveType.Sphere), (m.count, m.kind));
        Assert.Equal(new Color(0, 0.5f, 1), m.tint);
        Assert.Equal((0.4f, 0.8f), (m.life.Min, m.life.Max));
        Assert.Same(enemyRoot.Find("P1"), m.target);
        // The path names an object, but the field's type decides what is stored: here the
        // MeshRenderer on Floor, above the Transform of P1, below the GameObjects themselves.
        Assert.Same(mr, m.renderer);
        Assert.Equal(new[] { "P1", "P2" }, m.points.Select(p => p.Name));
        Assert.Equal("hi", m.Label);
    }

    [Fact]
    public void CopyOfTemplate_RepointsReferencesIntoTheCopy()
    {
        var root = TemplateReader.Parse(Tree, "test")!;
        var copy = Object.Instantiate(root);
        var m = copy.Transform.Find("Brain")!.GetComponent<Marker>()!;
        // The same path is looked up in the copy, so a reference still leading into the template
        // would fail here.
        Assert.Same(copy.Transform.Find("EnemyRoot/P1"), m.target);
        Assert.Same(copy, m.target!.Root.GameObject);
    }

    /// <summary>
    /// Each row pairs faulty JSON with a fragment the message must contain. Locations start at $
    /// and count array items from zero, so the second "position" number is $.position[1]. The
    /// number 1e39 is valid JSON and fits a double, but exceeds the float maximum of about 3.4e38,
    /// hence "out of range".
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", ", "not valid JSON")]
    [InlineData("[1]", "top level must be an object")]
    [InlineData("{ \"nmae\": \"x\" }", "$.nmae: unknown key")]
    [InlineData("{ \"layer\": \"Lava\" }", "unknown layer 'Lava'")]
    [InlineData("{ \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"Sise\": [1,1,1] } } ] }", "has no field or settable property 'Sise'")]
    [InlineData("{ \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"Size\": [1,1] } } ] }", "expected an array of 3 numbers")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"target\": { \"ref\": \"Nope\" } } } ] }", "no object at 'Nope'")]
    [InlineData("{ \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"Shape\": \"Blob\" } } ] }", "cannot read \"Blob\" as PrimitiveType")]
    [InlineData("{ \"name\": 5 }", "$.name: expected a string, not a number")]
    [InlineData("{ \"tag\": 5 }", "$.tag: expected a string, not a number")]
    [InlineData("{ \"components\": 5 }", "$.components: expected an array, not a number")]
    [InlineData("{ \"children\": {} }", "$.children: expected an array, not an object")]
    [InlineData("{ \"children\": [5] }", "$.children[0]: an object is written as {...}, not a number")]
    [InlineData("{ \"children\": [ { \"children\": [ \"x\" ] } ] }", "$.children[0].children[0]: an object is written")]
    [InlineData("{ \"components\": [ [] ] }", "$.components[0]: a component is written")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"enabled\": 1 } ] }", "$.components[0].enabled: expected true or false")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"target\": { \"ref\": 5 } } } ] }", "$.components[0].fields.target.ref: expected a string")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"points\": [ { \"ref\": [] } ] } } ] }", "$.components[0].fields.points[0].ref: expected a string")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"target\": { \"asset\": true } } } ] }", "$.components[0].fields.target.asset: expected a string")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"label\": 3 } } ] }", "$.components[0].fields.label: expected a string")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"kind\": {} } } ] }", "$.components[0].fields.kind")]
    [InlineData("{ \"position\": [1e39, 0, 0] }", "$.position[0]: the number 1e39 is out of range")]
    [InlineData("{ \"position\": [0, \"up\", 0] }", "$.position[1]: expected a number, not a string")]
    [InlineData("{ \"scale\": 1e39 }", "$.scale: the number 1e39 is out of range")]
    [InlineData("{ \"rotation\": [0, 0, 0, 0] }", "$.rotation: a rotation [x, y, z, w] needs a non-zero length")]
    [InlineData("{ \"rotation\": [0, 1e300, 0] }", "$.rotation[1]: the number 1e300 is out of range")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"offset\": [0, 0, -1e39] } } ] }", "$.components[0].fields.offset[2]: the number -1e39 is out of range")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"life\": { \"Min\": 1e39 } } } ] }", "$.components[0].fields.life.Min: the number 1e39 is out of range")]
    [InlineData("{ \"components\": [ { \"type\": \"Marker\", \"fields\": { \"Positive\": -1 } } ] }", "$.components[0].fields.Positive: ArgumentOutOfRangeException")]
    public void Faults_AreLoggedWithTheirLocation_AndYieldNoTemplate(string json, string expected)
    {
        // Capture has to begin before Parse, or the error would be missed.
        using var log = Log.Capture();
        Assert.Null(TemplateReader.Parse(json, "bad.json"));
        // Fails on zero errors and on two, so a fault must be reported exactly once; entries of
        // other levels are ignored.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("bad.json", line.Message);
        Assert.Contains(expected, line.Message);
    }
}
