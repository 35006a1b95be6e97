/*
 * Follows the two saved level numbers through boot, win, loss, the start-level option, damaged
 * saves and faulty templates. LEVEL picks the template to build, while LogLevel keeps counting up.
 * Tests seed Prefs in beforeBoot, which runs after GameSession has made its fresh save folder and
 * before the game reads it. They then drive the game with Send messages, wait for the main screen
 * after a restart, and compare LevelMgr, which holds the numbers in play, with what Prefs has
 * stored.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class LevelTests
{
    [Fact]
    public void FreshInstall_BuildsTemplate1_WithItsPoints_AndWritesNothing()
    {
        using var game = new GameSession();
        var lm = LevelMgr.Instance;

        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Equal(1, lm.Level);
        Assert.Equal(1, lm.LogLevel);
        Assert.StartsWith("Level_1(", lm.LevelGO!.Name);
        Assert.NotNull(lm.PlayerPointTR);
        Assert.Equal(2, lm.EnemyPointList.Count);
        Assert.All(lm.EnemyPointList, p => Assert.Contains(p.GetEnemyType(), new[] { EnemyWeaponType.BaseBall, EnemyWeaponType.Plunger }));
        // HasKey is asked because reading a number cannot tell an absent key from a stored
        // default. Level 1 is in play here without having been saved.
        Assert.False(Prefs.HasKey(LevelMgr.LEVEL));
        Assert.False(Prefs.HasKey(LevelMgr.LOG_LEVEL));
    }

    /// <summary>
    /// Up to level 15 a win moves one template on, and after 15 play goes back to 5. LogLevel
    /// ignores that wrap and goes from 20 to 21 in both later rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(14, 20, 15)]
    [InlineData(15, 20, 5)]
    public void Win_AdvancesBothNumbersInTheSameFrame_AndTheRestartBuildsTheNextTemplate(int level, int logLevel, int next)
    {
        using var game = new GameSession(beforeBoot: () =>
        {
            Prefs.SetInt("LEVEL", level);
            Prefs.SetInt("LogLevel", logLevel);
        });
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(5);

        Send.SendMsg(SendType.GameWin);

        // No frame runs between the message and these checks, so the progress must be stored while
        // the message is handled. The old arena stays up until the restart.
        Assert.Equal(next, Prefs.GetInt("LEVEL"));
        Assert.Equal(logLevel + 1, Prefs.GetInt("LogLevel"));
        // The event carries the number after the raise: a win at LogLevel 20 reports 21.
        Assert.Equal($"Level_Complete={logLevel + 1}", game.Events[^1]);
        Assert.StartsWith($"Level_{level}(", LevelMgr.Instance.LevelGO!.Name);

        game.Seconds(2.1f);
        Send.SendMsg(SendType.RestartGame);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 30));
        Assert.StartsWith($"Level_{next}(", LevelMgr.Instance.LevelGO!.Name);
        // The previous arena must be gone or inactive, otherwise two arenas would stand in the
        // scene together.
        Assert.Single(game.Host.Scene.RootObjects, o => o.Name.StartsWith("Level_", StringComparison.Ordinal) && o.ActiveSelf);
    }

    [Fact]
    public void Loss_KeepsBothNumbers_AndTheRestartRebuildsTheSameTemplate()
    {
        using var game = new GameSession(beforeBoot: () =>
        {
            Prefs.SetInt("LEVEL", 7);
            Prefs.SetInt("LogLevel", 9);
        });
        // Kept because the name cannot tell a rebuilt arena from a reused one: both start with
        // "Level_7(". The identity and IsDestroyed checks at the end need the old object.
        var before = LevelMgr.Instance.LevelGO;
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Send.SendMsg(SendType.GameLoss);
        game.Seconds(1.1f);
        Send.SendMsg(SendType.RestartGame);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 30));

        Assert.Equal(7, LevelMgr.Instance.Level);
        Assert.Equal(9, LevelMgr.Instance.LogLevel);
        Assert.Equal(7, Prefs.GetInt("LEVEL"));
        Assert.Equal(9, Prefs.GetInt("LogLevel"));
        Assert.StartsWith("Level_7(", LevelMgr.Instance.LevelGO!.Name);
        Assert.NotSame(before, LevelMgr.Instance.LevelGO);
        Assert.True(before!.IsDestroyed);
    }

    /// <summary>
    /// Covers the wrap from 15 to 5 and a plain step from 8 to 9, the latter with and without an
    /// earlier save that must survive.
    /// </summary>
    [Theory]
    [InlineData(false, 15, 5)]
    [InlineData(false, 8, 9)]
    [InlineData(true, 8, 9)]
    public void StartLevelOption_BuildsThatTemplate_AndItsWinsWriteNoProgress(bool savedBefore, int level, int next)
    {
        using var game = new GameSession(level: level, beforeBoot: () =>
        {
            if (savedBefore)
            {
                Prefs.SetInt("LEVEL", 3);
                Prefs.SetInt("LogLevel", 4);
            }
        });
        var file = Prefs.FilePath!;
        // Taken after boot and before the fight, with null standing for no file. The later
        // comparison thus catches both a changed save and one newly created.
        var before = File.Exists(file) ? File.ReadAllBytes(file) : null;

        Assert.Equal(level, LevelMgr.Instance.Level);
        Assert.StartsWith($"Level_{level}(", LevelMgr.Instance.LevelGO!.Name);

        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(5);
        // The badge names the level played, not the stored one.
        Assert.Equal($"Level {level}", BattleWindow.Instance!.txtLevel!.Value);
        Send.SendMsg(SendType.GameWin);
        game.Seconds(2.1f);
        Send.SendMsg(SendType.RestartGame);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 30));

        Assert.Equal(next, LevelMgr.Instance.Level);
        // With the option, LogLevel starts from the chosen level too. After a win at 15 it is 16,
        // although the template number has wrapped to 5.
        Assert.Equal(level + 1, LevelMgr.Instance.LogLevel);
        Assert.StartsWith($"Level_{next}(", LevelMgr.Instance.LevelGO!.Name);
        Assert.Equal(before, File.Exists(file) ? File.ReadAllBytes(file) : null);
        // An existing save keeps its 3 and 4, and without one both keys still read 0, as unset
        // keys do.
        Assert.Equal(savedBefore ? 3 : 0, Prefs.GetInt("LEVEL"));
        Assert.Equal(savedBefore ? 4 : 0, Prefs.GetInt("LogLevel"));
    }

    /// <summary>
    /// Each row damages one number, and only that one falls back to 1. LEVEL must lie within 1 to
    /// 15, so 0, -5, 16 and 99 become 1 while LogLevel stays as saved. LogLevel has only a lower
    /// bound here: 99 is kept, 0 and -3 become 1, and LEVEL stays 4.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1, 7)]
    [InlineData(-5, 7, 1, 7)]
    [InlineData(16, 7, 1, 7)]
    [InlineData(99, 99, 1, 99)]
    [InlineData(4, 0, 4, 1)]
    [InlineData(4, -3, 4, 1)]
    public void SavedLevelNumberNoTemplateAnswersTo_IsReportedAsDamage_AndPlayStartsFromLevel1(int saved, int savedLog, int level, int logLevel)
    {
        using var log = Log.Capture();
        using var game = new GameSession(beforeBoot: () =>
        {
            Prefs.SetInt("LEVEL", saved);
            Prefs.SetInt("LogLevel", savedLog);
            // An unrelated saved value, checked at the end to show that a bad level number does
            // not cost the player the rest of the save.
            Prefs.SetString("NUMBER_KEYCURRENT_NAME", "250");
        });

        Assert.Equal(level, LevelMgr.Instance.Level);
        Assert.Equal(logLevel, LevelMgr.Instance.LogLevel);
        Assert.StartsWith($"Level_{level}(", LevelMgr.Instance.LevelGO!.Name);
        Assert.NotNull(LevelMgr.Instance.PlayerPointTR);
        Assert.NotEmpty(LevelMgr.Instance.EnemyPointList);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "damaged"));
        // The fallback lives in memory only: the damaged numbers are still stored exactly as they
        // were.
        Assert.Equal(saved, Prefs.GetInt("LEVEL"));
        Assert.Equal(savedLog, Prefs.GetInt("LogLevel"));
        Assert.Equal("250", Prefs.GetString("NUMBER_KEYCURRENT_NAME"));
    }

    /// <summary>
    /// A complete layout gives three points and no error. Without either root the level is skipped,
    /// and points is 0 because the level 4 that gets played has its own.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3, "")]
    [InlineData(false, true, 0, "Level_3 cannot be built (it has no EnemyRoot); Level_4 is played in its place")]
    [InlineData(true, false, 0, "Level_3 cannot be built (it has no PlayerRoot); Level_4 is played in its place")]
    public void LevelLayout_PointsAtAnyDepthAndInactive_AndMissingRootsAreReported_WithTheNextLevelPlayed(bool withEnemyRoot, bool withPlayerRoot, int points, string error)
    {
        // Builds the level in code in place of the shipped template. Its three points are one
        // active point inside an inactive group, one directly under EnemyRoot, and one that is
        // itself inactive.
        GameObject Build()
        {
            var root = Template.Root("Level_3");
            if (withEnemyRoot)
            {
                var enemies = Template.Child(root, "EnemyRoot");
                var group = Template.Child(enemies, "Group");
                group.SetActive(false);
                Template.Child(group, "Point").AddComponent<EnemyCreate>().EnemyWeaponType = EnemyWeaponType.Gun;
                Template.Child(enemies, "Point").AddComponent<EnemyCreate>().EnemyWeaponType = EnemyWeaponType.BaseBall;
                var inactive = Template.Child(enemies, "Point");
                inactive.AddComponent<EnemyCreate>().EnemyWeaponType = EnemyWeaponType.Cannon;
                inactive.SetActive(false);
            }

            if (withPlayerRoot)
            {
                // A position away from the origin, so that finding it later proves the player
                // point came from this root.
                Template.Child(root, "PlayerRoot", new Vector3(1, 0, 2));
            }

            return root;
        }

        // Has to come before the session, which builds level 3 during its boot.
        Resources.Register("Prefab/Level/Level_3", Build);
        try
        {
            using var log = Log.Capture();
            using var game = new GameSession(level: 3);
            var lm = LevelMgr.Instance;

            if (points > 0)
            {
                // Order is checked as well as content: the points come in hierarchy order, the
                // nested Gun first because its group was added first.
                Assert.Equal(new[] { EnemyWeaponType.Gun, EnemyWeaponType.BaseBall, EnemyWeaponType.Cannon }, lm.EnemyPointList.Select(p => p.GetEnemyType()));
            }

            if (error.Length > 0)
            {
                // Single also fails on a second error, so the skipped level must be reported
                // exactly once.
                Assert.Equal(error, Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message);
                Assert.StartsWith("Level_4(", lm.LevelGO!.Name);
                Assert.NotNull(lm.PlayerPointTR);
                Assert.NotEmpty(lm.EnemyPointList);
            }
            else
            {
                Assert.Equal(new Vector3(1, 0, 2), lm.PlayerPointTR!.Position);
                Assert.Equal(0, log.Count(LogLevel.Error));
            }
        }
        finally
        {
            // Registrations outlive the session, so later tests would otherwise get the hand-built
            // level. Resources.Root is read when the template is loaded, not here, so a test that
            // redirects the root gets its own copy of the file.
            Resources.Register("Prefab/Level/Level_3", () => TemplateReader.Read(Path.Combine(Resources.Root, "Prefab/Level/Level_3.json"))!);
        }
    }
}
