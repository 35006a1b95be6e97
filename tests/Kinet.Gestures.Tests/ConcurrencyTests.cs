/*
 * Checks that one Recognizer shared by eight threads gives the results it gives on a single
 * thread. The expected results are computed first, then the threads are released together and
 * match the same strokes in different orders. Each thread fills its own array, and the arrays are
 * compared after all threads have been joined.
 */
namespace Kinet.Gestures.Tests;

public class ConcurrencyTests
{
    [Fact]
    public void Match_FromManyThreadsAtOnce_GivesTheSequentialResults()
    {
        var recognizer = new Recognizer(PatternLibrary.Default);
        var strokes = new List<StrokeData>();
        for (var i = 0; i < 40; i++)
        {
            strokes.Add(StrokeFactory.Arc(150, 120, i * 37, i % 2 == 0 ? 360 : -340, i * 11, 18, 8, i));
            strokes.Add(StrokeFactory.Polyline(Shapes.ByName(new[] { "Square", "Star", "V", "ZigZag", "Check" }[i % 5]), jitter: 6, seed: i));
        }

        var expected = strokes.Select(s => recognizer.Match(s, true)).ToArray();
        var results = new RecognitionResult[8][];
        using var start = new Barrier(results.Length);
        // ToArray matters: a lazy query would build new threads on each enumeration, and the loops
        // below would start one set and join another.
        var threads = Enumerable.Range(0, results.Length).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            var mine = new RecognitionResult[strokes.Count];
            for (var round = 0; round < 5; round++)
            {
                for (var i = 0; i < strokes.Count; i++)
                {
                    // Shifts the order by seven strokes per thread, so different strokes are
                    // matched at the same moment: thread 3 begins at index 21 and wraps round at
                    // the end.
                    var k = (i + t * 7) % strokes.Count;
                    mine[k] = recognizer.Match(strokes[k], true);
                }
            }

            results[t] = mine;
        })).ToArray();

        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(results, r => Assert.Equal(expected, r));
        // Guards against a hollow pass in which all results agree because nothing was recognised.
        Assert.Contains(expected, r => r.Pattern?.Id == "Circle");
        Assert.Contains(expected, r => r.Pattern?.Id == "Star");
    }
}
