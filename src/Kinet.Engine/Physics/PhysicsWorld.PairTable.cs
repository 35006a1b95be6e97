using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Kinet.Engine;

// Jitter2 keeps the broad phase's candidate pairs in an open-addressed table of at least 16,384 slots
// and walks every slot on every step to find them. A fight holds some 650 pairs, so that walk (spread
// over the workers in two dozen tasks) took a tenth of the step. The table only ever grows by itself;
// here it is rehashed down between steps to the power of two at or above three times its pair count (at
// most a third full; Jitter2 lets it fill to half before it grows again), and large worlds keep theirs.
// Which slot holds a pair never changes a result: the slots are hashed with a seed picked per process,
// and the contacts found are put in order before they are solved.
public sealed partial class PhysicsWorld
{
    private const int MinPairSlots = 1024;

    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? PairTableResize = PairTableField?.FieldType
        .GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly object[] _resizeArgs = new object[1];

    /// <summary>Whether the candidate-pair table is kept fitted to the pair count (off only to compare).</summary>
    internal bool FitsPairTable { get; set; } = true;

    /// <summary>The slot count a table is fitted to for a pair count: a power of two, at least three slots
    /// a pair.</summary>
    internal static int FittedPairSlots(int pairs)
    {
        int size = MinPairSlots;
        while (size < pairs * 3)
        {
            size *= 2;
        }

        return size;
    }

    /// <summary>Rehashes a world's candidate-pair table down when it has four times the slots it needs or
    /// more; false when it was left as it is. Between steps only.</summary>
    internal static bool FitPairTable(World world, object[] args)
    {
        if (PairTableResize is null)
        {
            return false;
        }

        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        int fitted = FittedPairSlots(pairs);
        if (slots < fitted * 4 || PairTableField!.GetValue(world.DynamicTree) is not { } table)
        {
            return false;
        }

        args[0] = fitted;
        PairTableResize.Invoke(table, args);
        return true;
    }

    private void FitPairTable()
    {
        if (FitsPairTable)
        {
            FitPairTable(JitterWorld, _resizeArgs);
        }
    }
}
