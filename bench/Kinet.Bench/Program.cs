namespace Kinet.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics-overhead")
        {
            return PhysicsOverheadBench.Run();
        }

        if (args is ["stress-step"])
        {
            return StressStepBench.Run(Kinet.Game.Scenes.TestScenes.DefaultStressCount);
        }

        if (args is ["stress-step", "--ragdolls", var count])
        {
            if (!int.TryParse(count, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var ragdolls) || ragdolls < 1 || ragdolls > 500)
            {
                Console.Error.WriteLine("stress-step --ragdolls needs a whole number from 1 to 500");
                return 2;
            }

            return StressStepBench.Run(ragdolls);
        }

        if (args is ["fight-step"] or ["fight-step", "--seed", _])
        {
            return FightStepBench.Run(args.Length == 3 && int.TryParse(args[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var fightSeed) ? fightSeed : 1);
        }

        if (args is ["sizes"])
        {
            return SizesBench.Run();
        }

        if (args is ["gait"])
        {
            return GaitBench.Run();
        }

        if (args is ["gait-trace", var walkFor] && float.TryParse(walkFor, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var walkSeconds) && walkSeconds >= 0f)
        {
            return GaitTrace.Run(walkSeconds, 3f);
        }

        if (args is ["gait-strips", var stripsFolder])
        {
            return GaitBench.Strips(stripsFolder);
        }

        if (args is ["ragdoll-shots", var folder])
        {
            return RagdollPoseShots.Run(folder);
        }

        if (args.Length > 0 && args[0] == "effects")
        {
            return EffectsBench.Run();
        }

        if (args is ["ui-frame"])
        {
            return UiBench.Run();
        }

        if (args is ["gestures"])
        {
            return GesturesBench.Run();
        }

        if (args is ["recognize", var strokeFile])
        {
            return Gestures.RecognizeCommand.Run(strokeFile);
        }

        if (args.Length is 1 or 2 && args[0] == "gesture-eval")
        {
            return Gestures.GestureEvalBench.Run(args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : Gestures.GestureEvalBench.DefaultSeed);
        }

        if (args is ["gesture-features", var featureFile, var featureSeed, var featureSet])
        {
            return Gestures.GestureEvalBench.WriteFeatures(featureFile, int.Parse(featureSeed, System.Globalization.CultureInfo.InvariantCulture), featureSet);
        }

        if (args.Length is 2 or 3 or 4 && args[0] == "gesture-set")
        {
            return Gestures.GestureEvalBench.WriteSet(args[1], args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : Gestures.GestureEvalBench.DefaultSeed, args.Length == 4 ? args[3] : "hand");
        }

        if (args is ["game-shots", var dir])
        {
            return GameScreenShots.Run(dir, 1);
        }

        if (args is ["game-shots", var shotsDir, var lvl] && int.TryParse(lvl, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level))
        {
            return GameScreenShots.Run(shotsDir, level);
        }

        if (args is ["enemy-lineup-shots", var lineupDir])
        {
            return EnemyShots.RunLineup(lineupDir);
        }

        if (args is ["enemy-shots", var enemyDir])
        {
            return EnemyShots.Run(enemyDir);
        }

        if (args is ["hero-shots", var heroDir])
        {
            return HeroShots.Run(heroDir);
        }

        if (args.Length is 1 or 2 && args[0] == "arena")
        {
            if (args.Length == 2 && (!int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seeds) || seeds < 1))
            {
                Console.Error.WriteLine("arena needs a positive whole number of seeds");
                return 2;
            }

            return ArenaBench.Run(args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : ArenaBench.DefaultSeeds);
        }

        if (args is ["arena-strips", var stripDir, var stripLevel, var stripSide])
        {
            return ArenaStrips.Run(stripDir, int.Parse(stripLevel, System.Globalization.CultureInfo.InvariantCulture), stripSide == "left" ? -1f : 1f);
        }

        if (args is ["fuzz"])
        {
            return Fuzz.FuzzBench.Run(10_000);
        }

        if (args is ["fuzz", var fuzzCount] && int.TryParse(fuzzCount, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var inputs) && inputs > 0)
        {
            return Fuzz.FuzzBench.Run(inputs);
        }

        Console.Error.WriteLine("usage: Kinet.Bench physics-overhead | sizes | stress-step [--ragdolls N] | fight-step [--seed N] | effects | ui-frame | gestures | recognize FILE | gesture-eval [SEED] | gesture-set FILE [SEED] [hand|hurried] | gesture-features FILE SEED hand|hurried | gait | gait-trace WALK_SECONDS | gait-strips DIR | ragdoll-shots DIR | game-shots DIR [LEVEL] | hero-shots DIR | enemy-shots DIR | enemy-lineup-shots DIR | fuzz [N]");
        Console.Error.WriteLine("       Kinet.Bench arena [SEEDS] | arena-strips DIR LEVEL left|right");
        return 2;
    }
}
