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
            return StressStepBench.Run(50);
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

        return 0;
    }
}
