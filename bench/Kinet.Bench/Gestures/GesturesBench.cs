using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kinet.Gestures;
using Kinet.Gestures.Evaluation;

namespace Kinet.Bench.Gestures;

/// <summary>
/// Recognizer cost per released stroke, as ratios measured in one run: a typical circle (about fifty drag
/// steps), a hurried circle (forty pointer events as a quick flick reports them) and a very long scribble (a
/// thousand steps) against a 60 Hz frame, with the bytes each match allocates, and eight threads matching at
/// once against one thread, per stroke.
/// </summary>
internal static class GesturesBench
{
    private const int Rounds = 3000;

    public static int Run()
    {
        var recognizer = new Recognizer(PatternLibrary.Default);
        var circle = Record(50, t => new Vector2(MathF.Cos(t * MathF.Tau) * 150, MathF.Sin(t * MathF.Tau) * 120));
        var scribble = Record(1000, t => new Vector2(MathF.Cos(t * 40) * 150 + t * 300, MathF.Sin(t * 57) * 150));
        var random = new Random(7);
        Vector2[] flick;
        do
        {
            flick = HurriedStrokes.Circle(random, false);
        }
        while (flick.Length is < 38 or > 42);

        var hurried = StrokeForms.Raw(flick);
        for (var i = 0; i < 500; i++)
        {
            recognizer.Match(circle, true);
            recognizer.Match(hurried, true);
            recognizer.Match(scribble, true);
        }

        var (hurriedUs, hurriedBytes) = Time(recognizer, hurried, Rounds);

        var circleUs = new double[Rounds];
        var scribbleUs = new double[Rounds / 10];
        var bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < Rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            recognizer.Match(circle, true);
            circleUs[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var perMatchBytes = (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)Rounds;
        var scribbleBytes = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < scribbleUs.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            recognizer.Match(scribble, true);
            scribbleUs[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var perScribbleBytes = (GC.GetTotalAllocatedBytes(precise: true) - scribbleBytes) / (double)scribbleUs.Length;

        const int threads = 8;
        var single = PerStroke(recognizer, circle, 1);
        var parallel = PerStroke(recognizer, circle, threads);

        var inv = CultureInfo.InvariantCulture;
        var frameUs = 1e6 / 60;
        double circleMedian = Samples.Median(circleUs), scribbleMedian = Samples.Median(scribbleUs);
        Console.WriteLine(string.Format(inv, "gestures-circle stroke_us={0:0.0} points={1} budget_us={2:0} ratio={3:0.0000} bytes_per_match={4:0}",
            circleMedian, circle.Lines[0].Points.Count, frameUs, circleMedian / frameUs, perMatchBytes));
        Console.WriteLine(string.Format(inv, "gestures-hurried stroke_us={0:0.0} points={1} budget_us={2:0} ratio={3:0.0000} bytes_per_match={4:0}",
            hurriedUs, hurried.Lines[0].Points.Count, frameUs, hurriedUs / frameUs, hurriedBytes));
        Console.WriteLine(string.Format(inv, "gestures-long stroke_us={0:0.0} points={1} budget_us={2:0} ratio={3:0.0000} bytes_per_match={4:0}",
            scribbleMedian, scribble.Lines[0].Points.Count, frameUs, scribbleMedian / frameUs, perScribbleBytes));
        Console.WriteLine(string.Format(inv, "gestures-threads one_thread_us={0:0.0} eight_threads_us={1:0.0} ratio={2:0.000} cores={3}",
            single, parallel, parallel / single, Environment.ProcessorCount));
        return 0;
    }

    /// <summary>Median microseconds and mean bytes allocated per match of one stroke over <paramref name="rounds"/> matches.</summary>
    private static (double Us, double Bytes) Time(Recognizer recognizer, StrokeData stroke, int rounds)
    {
        var us = new double[rounds];
        var bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            recognizer.Match(stroke, true);
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        return (Samples.Median(us), (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)rounds);
    }

    /// <summary>Wall time per stroke while <paramref name="threads"/> threads each match the stroke in a loop.</summary>
    private static double PerStroke(Recognizer recognizer, StrokeData stroke, int threads)
    {
        const int each = 4000;
        using var start = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < each; i++)
            {
                recognizer.Match(stroke, true);
            }
        })).ToArray();
        foreach (var w in workers)
        {
            w.Start();
        }

        start.SignalAndWait();
        var t0 = Stopwatch.GetTimestamp();
        foreach (var w in workers)
        {
            w.Join();
        }

        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (each * threads);
    }

    /// <summary>A stroke recorded the way a drag is: one step at a time, ten samples per step.</summary>
    private static StrokeData Record(int steps, Func<float, Vector2> path)
    {
        var line = new StrokeLine();
        var previous = path(0);
        line.Points.Add(previous);
        for (var s = 1; s <= steps; s++)
        {
            var next = path(s / (float)steps);
            for (var k = 0; k < 10; k++)
            {
                line.Points.Add(k == 9 ? next : Vector2.Lerp(previous, next, k / 10f));
            }

            previous = next;
        }

        return new StrokeData([line]);
    }
}
