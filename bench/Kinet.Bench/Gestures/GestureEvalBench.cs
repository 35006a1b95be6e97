/*
 * Measures how well the recognizer separates circles from other shapes, and exports the same
 * strokes for use elsewhere. Both entry points build their strokes from a seed and the two shared
 * counts, so equal seeds give equal sets. Run converts the set to each input form, matches every
 * stroke, then derives its percentages from the resulting acceptance flags. WriteSet does no
 * matching and only saves points and labels.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kinet.Gestures;

namespace Kinet.Bench.Gestures;

/// <summary>
/// <c>gesture-eval [SEED]</c>: the recognizer on the generated hand-drawn set, in the form the recognize
/// command reads (every touch point) and in the form the game records (15-pixel steps): circles accepted each
/// way, and for every other shape how many were accepted as a circle. <c>gesture-set FILE [SEED]</c> writes the
/// same strokes as a recognize input file, with their shapes in FILE.labels.
/// </summary>
internal static class GestureEvalBench
{
    public const int DefaultSeed = 20261223;
    /// <summary>
    /// Directions alternate, so 4000 gives 2000 each way. Circles draw from the random sequence
    /// first, so changing this count also changes every other shape for the same seed.
    /// </summary>
    private const int Circles = 4000;
    private const int PerDistractor = 300;

    public static int Run(int seed)
    {
        var strokes = HumanStrokes.Generate(seed, Circles, PerDistractor);
        var recognizer = new Recognizer(PatternLibrary.Default);
        var inv = CultureInfo.InvariantCulture;
        foreach (var (form, convert) in new (string, Func<LabelledStroke, StrokeData>)[]
                 {
                     ("touch", s => StrokeForms.Raw(s.Points)),
                     ("game", s => StrokeForms.AsRecorded(s.Points)),
                 })
        {
            // Converted before the clock starts, so the time per stroke covers matching but not
            // conversion.
            var data = strokes.Select(convert).ToArray();
            var accepted = new bool[strokes.Count];
            var scores = new float[strokes.Count];
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < strokes.Count; i++)
            {
                var r = recognizer.Match(data[i], true);
                // Circle must be the returned pattern and also reach the accept score; a null
                // pattern counts as a rejection.
                accepted[i] = r.Pattern?.Id == "Circle" && r.Score >= Recognizer.AcceptScore;
                scores[i] = r.Pattern?.Id == "Circle" ? r.Score : 0;
            }

            var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / strokes.Count;
            double Rate(Func<LabelledStroke, bool> which, out int n)
            {
                var idx = Enumerable.Range(0, strokes.Count).Where(i => which(strokes[i])).ToArray();
                n = idx.Length;
                // An empty selection reports 0 instead of dividing by zero; 1900 accepted out of
                // 2000 gives 95.
                return idx.Length == 0 ? 0 : 100.0 * idx.Count(i => accepted[i]) / idx.Length;
            }

            var cw = Rate(s => s.IsCircle && s.Clockwise, out var ncw);
            var ccw = Rate(s => s.IsCircle && !s.Clockwise, out var nccw);
            var others = Rate(s => !s.IsCircle, out var nother);
            Console.WriteLine(string.Format(inv, "gesture-eval form={0} seed={1} circles_cw={2:0.00}% (n={3}) circles_ccw={4:0.00}% (n={5}) others_as_circle={6:0.00}% (n={7}) us_per_stroke={8:0.0}",
                form, seed, cw, ncw, ccw, nccw, others, nother, us));
            var parts = HumanStrokes.Distractors.Select(shape => string.Format(inv, "{0}={1:0.0}", shape, Rate(s => s.Shape == shape, out _)));
            Console.WriteLine("gesture-eval form=" + form + " as_circle% " + string.Join(' ', parts));
        }

        return 0;
    }

    public static int WriteSet(string file, int seed)
    {
        var strokes = HumanStrokes.Generate(seed, Circles, PerDistractor);
        // Rounding to a tenth of a pixel makes these points slightly coarser than the ones Run
        // matches.
        var json = JsonSerializer.Serialize(strokes.Select(s => s.Points.Select(p => new[] { MathF.Round(p.X, 1), MathF.Round(p.Y, 1) }).ToArray()).ToArray());
        File.WriteAllText(file, json);
        // Line i labels stroke i of the JSON array, so both must keep the generated order.
        File.WriteAllLines(file + ".labels", strokes.Select(s => s.IsCircle ? (s.Clockwise ? "Circle cw" : "Circle ccw") : s.Shape));
        Console.WriteLine($"gesture-set {strokes.Count} strokes written to {file} (shapes in {file}.labels)");
        return 0;
    }
}
