using System.Numerics;

namespace Kinet.Gestures;

/// <summary>
/// One way of drawing a pattern, resampled and centred once at load. An open template holds
/// <see cref="StrokePath.SampleCount"/> points matched in order; a closed one is resampled to one point fewer
/// around its loop and is matched from every one of them as a start point, the sequence ending where it began.
/// </summary>
internal sealed class PatternTemplate
{
    public PatternTemplate(string name, IReadOnlyList<Vector2> vertices, bool closed, float maxRotation)
    {
        Name = name;
        Closed = closed;
        MaxRotation = maxRotation;
        var count = closed ? StrokePath.SampleCount - 1 : StrokePath.SampleCount;
        var path = new List<Vector2>(vertices);
        if (closed)
        {
            path.Add(vertices[0]);
        }

        var samples = new Vector2[count];
        if (!StrokePath.Resample(path, samples, closed))
        {
            throw new FormatException($"gesture template '{name}' has no length");
        }

        var centre = Vector2.Zero;
        foreach (var p in samples)
        {
            centre += p;
        }

        centre /= count;

        // A closed loop is stored once round and then again up to the last start's end, so every start point
        // reads its sequence straight through.
        var stored = closed ? count + StrokePath.SampleCount - 1 : count;
        X = new double[stored];
        Y = new double[stored];
        for (var i = 0; i < stored; i++)
        {
            X[i] = samples[i % count].X - centre.X;
            Y[i] = samples[i % count].Y - centre.Y;
        }

        for (var i = 0; i < count; i++)
        {
            SumSquares += X[i] * X[i] + Y[i] * Y[i];
        }

        StartCount = closed ? count : 1;
    }

    public string Name { get; }

    public bool Closed { get; }

    /// <summary>Largest rotation, in radians, the matcher may apply to fit a stroke (π: any).</summary>
    public float MaxRotation { get; }

    /// <summary>How many start points the template is tried from: one round of a closed loop, else one.</summary>
    public int StartCount { get; }

    public double[] X { get; }

    public double[] Y { get; }

    public double SumSquares { get; }
}
