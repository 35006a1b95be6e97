/*
 * Seeds the random generator, registers the templates and builds either a named test scene or the
 * game's own start scene. Boot runs before the host's first frame, and Shutdown after the last
 * one, when the collected reports can be closed and printed.
 */
using Kinet.Game.App;
using Kinet.Game.Battle;
using Kinet.Game.Play;
using Kinet.Game.Scenes;
using Kinet.Game.Templates;

namespace Kinet.Game;

/// <summary>Builds the start scene for the chosen mode; shared by the program and by tests.</summary>
public static class GameBoot
{
    public static void Boot(GameOptions options)
    {
        // Comes before the registrations and scene building, so numbers drawn from Random there
        // already follow the seed.
        Random.InitState(options.Seed);
        if (options.Stats)
        {
            FrameStats.Begin();
        }

        Effects.Register();
        EnvTemplates.Register();
        EnemyTemplates.Register();
        BulletTemplates.Register();
        PhysicsSettings.Apply();
        switch (options.Scene)
        {
            case "ragdoll":
                TestScenes.BuildRagdollScene();
                return;
            case "stress":
                StressReport.Begin(TestScenes.BuildStressScene(options.Ragdolls));
                return;
            case "effects":
                EffectsScene.Build(options.Effect);
                return;
            case "enemies":
                HeroTemplate.Register();
                EnemiesScene.Build();
                return;
        }

        // Reached only when no test scene matched, a null Scene included, because each case above
        // returns.
        EnvTemplates.ReadPatternsAhead();
        WindowTemplates.Register();
        HeroTemplate.Register();
        LevelMgr.Instance.StartTemplateOverride = options.Level;
        StartScene.Build();
    }

    /// <summary>Work at the end of a run (summary lines of the test scenes).</summary>
    public static void Shutdown(GameOptions options)
    {
        StressReport.End();
        // Prints nothing unless statistics were asked for, a host is still current and it yields a
        // summary.
        if (options.Stats && EngineHost.Current is { } host && FrameStats.Summary(host) is { } line)
        {
            Console.WriteLine(line);
        }
    }
}
