using System.Numerics;

namespace Kinet.Gestures;

/// <summary>
/// One way of drawing a pattern, resampled and centred once at load. An open template holds
/// <see cref="StrokePath.SampleCount"/> points matched in order; a closed one holds one point fewer around its
/// loop and is matched from every one of them as a start point, the sequence ending where it began.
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
        X = new double[count];
        Y = new double[count];
        for (var i = 0; i < count; i++)
        {
            X[i] = samples[i].X - centre.X;
            Y[i] = samples[i].Y - centre.Y;
            SumSquares += X[i] * X[i] + Y[i] * Y[i];
        }
    }

    public string Name { get; }

    public bool Closed { get; }

    /// <summary>Largest rotation, in radians, the matcher may apply to fit a stroke (π: any).</summary>
    public float MaxRotation { get; }

    public double[] X { get; }

    public double[] Y { get; }

    public double SumSquares { get; }
}
