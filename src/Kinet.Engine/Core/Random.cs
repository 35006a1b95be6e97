namespace Kinet.Engine;

/// <summary>The game's one random source. A run is a function of its seed and its input, so game code
/// draws only from here (seeded at boot; the seed goes into a recording) and never from an unseeded
/// generator. Effects that nothing in the game reads back (particles) draw from <see cref="Effects"/>,
/// so adding or dropping a spark never shifts the game's own sequence.</summary>
public static class Random
{
    public const int DefaultSeed = 12345;

    private static readonly RandomStream game = new(DefaultSeed);

    static Random() => StaticReset.Register(() =>
    {
        game.InitState(DefaultSeed);
        Effects.InitState(DefaultSeed);
    });

    /// <summary>The stream of purely visual effects.</summary>
    public static RandomStream Effects { get; } = new(DefaultSeed);

    /// <summary>The seed the game stream was last started from.</summary>
    public static int Seed { get; private set; } = DefaultSeed;

    public static void InitState(int seed)
    {
        Seed = seed;
        game.InitState(seed);
        Effects.InitState(seed);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => game.Range(min, max);

    /// <summary>An int in [min, max) (max exclusive), min when the range is empty.</summary>
    public static int Range(int min, int max) => game.Range(min, max);

    public static float Value => game.Value;

    public static Vector3 InsideUnitSphere => game.InsideUnitSphere;

    public static Vector3 OnUnitSphere => game.OnUnitSphere;
}
