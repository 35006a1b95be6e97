namespace Kinet.Game.Tests.App;

/// <summary>The game's folders, and the engine's window apart from the rest of the engine, are namespaces
/// stacked in one direction: a namespace may use those below it and never one above, except for the arrows
/// listed as known debt. A new arrow against the direction fails here, and so does a debt that has been paid
/// off but is still listed.</summary>
public sealed class LayeringTests
{
    /// <summary>Top to bottom: the program's head, the play session, the test scenes, the scene builders,
    /// the screens, the battle, the fighters, the ragdoll, the content, the platform stand-ins, the core
    /// (singletons, the message bus, the save).</summary>
    private static readonly string[] Layers =
    {
        "Kinet.Game",
        "Kinet.Game.Play",
        "Kinet.Game.Scenes",
        "Kinet.Game.Templates",
        "Kinet.Game.UI",
        "Kinet.Game.Battle",
        "Kinet.Game.Enemy",
        "Kinet.Game.Player",
        "Kinet.Game.Ragdoll",
        "Kinet.Game.Content",
        "Kinet.Game.Platform",
        "Kinet.Game.App",
    };

    /// <summary>Arrows let run upward for now, each with what it takes to turn it round (none are left: the
    /// lower layer declares what it needs, a callback or an interface, and the upper one registers it).</summary>
    private static readonly (string From, string To, string Why)[] KnownDebt =
    {
    };

    private static readonly string Root = FindRoot();

    /// <summary>The engine's window (its input, GL context and native hooks) above the rest of the engine: the
    /// window draws through the renderer and feeds the input; the host, the renderer and everything else
    /// name no window.</summary>
    private static readonly string[] EngineLayers =
    {
        "Kinet.Engine.Platform",
        "Kinet.Engine",
    };

    [Fact]
    public void EveryArrowRunsDownward_SaveTheListedDebt() => AssertDownward(typeof(GameBoot).Assembly, Layers, KnownDebt);

    [Fact]
    public void TheEngineRunsDownward_TheWindowAboveTheRenderer() => AssertDownward(typeof(EngineHost).Assembly, EngineLayers, []);

    [Fact]
    public void TheGameReachesTheWindowThroughTheEngineOnly()
    {
        var windowLibrary = typeof(Raylib_cs.Raylib).Assembly;
        var users = typeof(GameBoot).Assembly.GetTypes()
            .Where(t => t.DeclaringType is null)
            .SelectMany(t => TypeReferences.Of(t).Where(u => u.Assembly == windowLibrary).Select(u => t.Name + " → " + u.Name))
            .ToList();
        Assert.True(users.Count == 0, "The game names the window library: " + string.Join(", ", users));
    }

    private static void AssertDownward(System.Reflection.Assembly asm, string[] layers, (string From, string To, string Why)[] knownDebt)
    {
        var arrows = new Dictionary<(string From, string To), SortedSet<string>>();
        foreach (var type in asm.GetTypes().Where(t => t.DeclaringType is null && t.Namespace is not null))
        {
            Assert.True(Array.IndexOf(layers, type.Namespace) >= 0, $"{type.FullName}: {type.Namespace} is in no layer; give its folder a place in the list");
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != asm || used.Namespace is not { } to || to == type.Namespace)
                {
                    continue;
                }

                var key = (type.Namespace!, to);
                if (!arrows.TryGetValue(key, out var by))
                {
                    arrows[key] = by = new SortedSet<string>();
                }

                by.Add(type.Name + " → " + used.Name);
            }
        }

        var upward = arrows.Keys.Where(a => Array.IndexOf(layers, a.From) > Array.IndexOf(layers, a.To)).ToHashSet();
        var listed = knownDebt.Select(d => (d.From, d.To)).ToHashSet();
        var unlisted = upward.Except(listed).Select(a => $"{a.From} → {a.To} ({string.Join(", ", arrows[a])})").ToList();
        var paidOff = listed.Except(upward).Select(a => $"{a.From} → {a.To}").ToList();
        Assert.True(unlisted.Count == 0, "Arrows against the direction: " + string.Join("; ", unlisted));
        Assert.True(paidOff.Count == 0, "Debt paid off, take it off the list: " + string.Join("; ", paidOff));
    }

    [Fact]
    public void EveryFileIsInTheNamespaceOfItsFolder()
    {
        var game = Path.Combine(Root, "src", "Kinet.Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal) || rel.EndsWith("GlobalUsings.cs", StringComparison.Ordinal))
            {
                continue;
            }

            var folder = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
            var expected = folder.Length == 0 ? "Kinet.Game" : Layers.FirstOrDefault(l => string.Equals(l, "Kinet.Game." + folder, StringComparison.OrdinalIgnoreCase));
            if (expected is null)
            {
                wrong.Add($"{rel}: the folder {folder}/ is in no layer; give it a place in the list");
                continue;
            }

            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (line != $"namespace {expected};")
            {
                wrong.Add($"{rel}: {line ?? "no namespace"} (wants {expected})");
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void TheReferenceWalkSeesBodiesSignaturesAndClosures()
    {
        // Guards the walk itself: a blind walk would let the direction test pass on anything.
        var used = TypeReferences.Of(typeof(Fixture));
        Assert.Contains(typeof(PlayerMgr), used);
        Assert.Contains(typeof(EnemyItemView), used);
        Assert.Contains(typeof(BattleState), used);
        Assert.Contains(typeof(LevelMgr), used);
        Assert.Contains(typeof(GameOverWindow), used);
        Assert.DoesNotContain(typeof(MainWindow), used);
    }

    private sealed class Fixture
    {
        public List<EnemyItemView[]>? Field = null;

        public BattleState Signature() => default;

        public object Body() => PlayerMgr.Instance;

        public Func<object> Closure() => () => LevelMgr.Instance;

        public bool TypeTest(object o) => o is GameOverWindow;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KinetBrawl.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The repository root (KinetBrawl.slnx) is not above " + AppContext.BaseDirectory);
    }
}
