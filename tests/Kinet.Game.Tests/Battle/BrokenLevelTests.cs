/*
 * Boots the game on a private, deliberately damaged copy of the shipped resources and checks what
 * is reported and played instead. The constructor copies the resource tree, a test damages the
 * copy, and Boot points Resources.Root at it just before the engine is created. Dispose puts the
 * root back and removes the copy. Resources.Root is static, so these tests rely on the "Engine"
 * collection to run one after another with the others that boot the game. The last test uses
 * intact resources and covers a fight that outlasts its time limit.
 */
using Kinet.Game.Tests.Play;

namespace Kinet.Game.Tests.Battle;

/// <summary>A shipped level file that is missing or damaged no longer leaves the player on an empty floor
/// for good: it is reported once and the next level that builds is played; when nothing can be played the
/// game stays on the main screen; and an automatic run that cannot finish its fights says so with exit 1.</summary>
[Collection("Engine")]
public sealed class BrokenLevelTests : IDisposable
{
    private readonly DirectoryInfo copy = Directory.CreateTempSubdirectory("kinet-res-");
    /// <summary>
    /// Read before Boot can redirect the root, so it serves both as the source of the copy and as
    /// the value Dispose restores.
    /// </summary>
    private readonly string shipped = Resources.Root;

    public BrokenLevelTests()
    {
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, so Prefab/Level/Level_1.json lands under
            // the same subfolders of the copy, where a load by resource path finds it.
            var to = Path.Combine(copy.FullName, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        // Restored before the delete, so the static root is right again even if removing the copy
        // throws.
        Resources.Root = shipped;
        copy.Delete(recursive: true);
    }

    /// <summary>
    /// Null removes the file, "fifo" puts a named pipe in its place, and any other text, the empty
    /// string included, overwrites it. Call it before Boot, because the level is built while the
    /// game boots.
    /// </summary>
    private void Damage(string file, string? content)
    {
        var path = Path.Combine(copy.FullName, file);
        if (content is null or "fifo")
        {
            // The pipe case needs the delete too, since mkfifo fails on a path that exists.
            // Opening a pipe for reading normally blocks until a writer appears, so a loader that
            // simply opened it would hang.
            File.Delete(path);
            if (content is "fifo")
            {
                using var p = System.Diagnostics.Process.Start("mkfifo", path);
                p.WaitForExit();
            }
        }
        else
        {
            File.WriteAllText(path, content);
        }
    }

    private GameSession Boot() => new(beforeBoot: () => Resources.Root = copy.FullName);

    /// <summary>
    /// The first three rows give no usable template and share one reason. The last two parse but
    /// fail on layout: one lacks EnemyRoot, the other has an EnemyRoot with no enemy points under
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Level/Level_1.json", "", "its template does not load")]
    [InlineData("Prefab/Level/Level_1.json", null, "its template does not load")]
    [InlineData("Prefab/Level/Level_1.json", "fifo", "its template does not load")]
    [InlineData("Prefab/Level/Level_1.json", "{\"name\": \"Level_1\", \"children\": [{\"name\": \"PlayerRoot\"}]}", "it has no EnemyRoot")]
    [InlineData("Prefab/Level/Level_1.json", "{\"name\": \"Level_1\", \"children\": [{\"name\": \"EnemyRoot\"}, {\"name\": \"PlayerRoot\"}]}", "no enemy is placed in it")]
    public void LevelThatCannotBeBuilt_IsReportedOnce_AndTheNextLevelIsPlayed(string file, string? content, string why)
    {
        Damage(file, content);
        // Capture has to start before Boot, as the error is written during the boot.
        using var log = Log.Capture();
        using var game = Boot();

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == $"Level_1 cannot be built ({why}); Level_2 is played in its place");
        Assert.Equal(2, LevelMgr.Instance.Level);
        Assert.StartsWith("Level_2(", LevelMgr.Instance.LevelGO!.Name);
        // The stored number still reads 0, as an unset key does, although level 2 is in play:
        // skipping a broken level is not saved as progress.
        Assert.Equal(0, Prefs.GetInt("LEVEL"));

        game.Click(MainWindow.Instance!.btnStart!.Transform);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        Assert.NotEmpty(EnemyMgr.Instance.GetActiveEnemy());
        Assert.Equal(EnemyMgr.Instance.GetActiveEnemy().Count, EnemyMgr.Instance.CreateCount);
    }

    [Theory]
    [InlineData("Prefab/Env/SpawnRoot.json", "", "no enemy could be placed")]
    [InlineData("Prefab/Env/SpawnRoot.json", null, "no enemy could be placed")]
    [InlineData("Prefab/Level", null, "no level can be built")]
    public void GameWithNothingToPlay_StaysOnTheMainScreen_AndTheAutomaticPlayerGivesUp(string file, string? content, string why)
    {
        // The row without a .json ending names the whole level folder, which File.Delete cannot
        // remove.
        if (file.EndsWith(".json", StringComparison.Ordinal))
        {
            Damage(file, content);
        }
        else
        {
            Directory.Delete(Path.Combine(copy.FullName, file), recursive: true);
        }

        using var log = Log.Capture();
        using var game = Boot();
        game.Click(MainWindow.Instance!.btnStart!.Transform);

        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.NotEqual(BattleState.Game, BattleMgr.Instance.state);
        Assert.True(log.Contains(LogLevel.Error, "START: the battle cannot begin: " + why));
        Assert.StartsWith("The game's files are damaged", MainWindow.Instance.txtHint!.Value);

        var output = new StringWriter();
        using var battles = new BattleLog(game.Host);
        var player = new Autoplayer(battles, goal: 1, output);
        Input.PointerDriver = player.Drive;
        // The frame limit turns a player that never gives up into a failed assertion instead of an
        // endless test.
        Assert.True(game.RunUntil(() => player.Finished, 1200), "the automatic player went on pressing START");
        Assert.Equal("START was pressed 3 times and no battle began", player.Failure);
        Assert.Contains("autoplay won=0 lost=0", output.ToString());
    }

    [Fact]
    public void AutomaticRunWhoseFightDoesNotEnd_ReportsTheTimeout_AndExits1()
    {
        using var game = new GameSession();
        var output = new StringWriter();
        using var session = PlaySession.Begin(game.Host, GameOptions.Parse(["--headless", "--autoplay"], out _)!, null, output);
        session.Booted();
        session.Autoplayer!.TimeLimit = 2f;

        Assert.True(game.RunUntil(() => session.Autoplayer.Finished, 1200));

        // The tenths are left open, so 2.0 to 2.9 all pass and the exact frame that notices the 2
        // s limit does not matter.
        Assert.Matches(@"battle level=1 template=1 result=timeout seconds=2\.\d", output.ToString());
        Assert.Equal(1, session.End());
        Assert.StartsWith("the battle at level 1 did not end within 2 s", session.Autoplayer.Failure);
    }
}
