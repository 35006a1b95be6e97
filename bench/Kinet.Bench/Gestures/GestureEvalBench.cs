using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kinet.Gestures;
using Kinet.Gestures.Evaluation;

namespace Kinet.Bench.Gestures;

/// <summary>
/// <c>gesture-eval [SEED]</c>: the recognizer on the two generated sets, "hand" (careful strokes at a touch
/// rate, <see cref="HumanStrokes"/>) and "hurried" (quick flicks with few events, <see cref="HurriedStrokes"/>),
/// each in the form the recognize command reads (every event) and in the form the game records (15-pixel
/// steps): circles accepted each way, and for every other shape the share accepted as a circle.
/// <c>gesture-set FILE [SEED] [hand|hurried]</c> writes one set as a recognize input file, with the shapes in
/// FILE.labels. The recognizer was tuned on other seeds than the default one.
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

    public static List<LabelledStroke> Set(string name, int seed) => name switch
    {
        "hand" => HumanStrokes.Generate(seed, Circles, PerDistractor),
        "hurried" => HurriedStrokes.Generate(seed, Circles, PerDistractor),
        _ => throw new ArgumentException("unknown set " + name),
    };

    public static int Run(int seed)
    {
        var recognizer = new Recognizer(PatternLibrary.Default);
        var inv = CultureInfo.InvariantCulture;
        foreach (var (set, shapes) in new[] { ("hand", HumanStrokes.Distractors), ("hurried", HurriedStrokes.Distractors) })
        {
            var strokes = Set(set, seed);
            foreach (var (form, convert) in new (string, Func<LabelledStroke, StrokeData>)[]
                     {
                         ("touch", s => StrokeForms.Raw(s.Points)),
                         ("game", s => StrokeForms.AsRecorded(s.Points)),
                     })
            {
                var data = strokes.Select(convert).ToArray();
                var accepted = new bool[strokes.Count];
                var t0 = Stopwatch.GetTimestamp();
                for (var i = 0; i < strokes.Count; i++)
                {
                    var r = recognizer.Match(data[i], true);
                    accepted[i] = r.Pattern?.Id == "Circle" && r.Score >= Recognizer.AcceptScore;
                }

                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / strokes.Count;
                double Rate(Func<LabelledStroke, bool> which, out int n)
                {
                    var idx = Enumerable.Range(0, strokes.Count).Where(i => which(strokes[i])).ToArray();
                    n = idx.Length;
                    return idx.Length == 0 ? 0 : 100.0 * idx.Count(i => accepted[i]) / idx.Length;
                }

                var cw = Rate(s => s.IsCircle && s.Clockwise, out var ncw);
                var ccw = Rate(s => s.IsCircle && !s.Clockwise, out var nccw);
                var others = Rate(s => !s.IsCircle, out var nother);
                Console.WriteLine(string.Format(inv, "gesture-eval set={0} form={1} seed={2} circles_cw={3:0.00}% (n={4}) circles_ccw={5:0.00}% (n={6}) others_as_circle={7:0.00}% (n={8}) us_per_stroke={9:0.0}",
                    set, form, seed, cw, ncw, ccw, nccw, others, nother, us));
                var parts = shapes.Select(shape => string.Format(inv, "{0}={1:0.0}", shape, Rate(s => s.Shape == shape, out _)));
                Console.WriteLine("gesture-eval set=" + set + " form=" + form + " as_circle% " + string.Join(' ', parts));
            }
        }

        return 0;
    }

    public static int WriteSet(string file, int seed, string set)
    {
        var strokes = Set(set, seed);
        var json = JsonSerializer.Serialize(strokes.Select(s => s.Points.Select(p => new[] { MathF.Round(p.X, 1), MathF.Round(p.Y, 1) }).ToArray()).ToArray());
        File.WriteAllText(file, json);
        File.WriteAllLines(file + ".labels", strokes.Select(s => s.IsCircle ? (s.Clockwise ? "Circle cw" : "Circle ccw") : s.Shape));
        Console.WriteLine($"gesture-set {strokes.Count} {set} strokes written to {file} (shapes in {file}.labels)");
        return 0;
    }

    /// <summary>The loop measures and the best other pattern of every stroke of a set, as comma-separated lines, for tuning.</summary>
    public static int WriteFeatures(string file, int seed, string set)
    {
        var recognizer = new Recognizer(PatternLibrary.Default);
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string> { "label,form,points,aspect,winding,radial,turn,corners,circle,other,other_score" };
        foreach (var s in Set(set, seed))
        {
            foreach (var (form, data) in new[] { ("touch", StrokeForms.Raw(s.Points)), ("game", StrokeForms.AsRecorded(s.Points)) })
            {
                var shape = Recognizer.MeasureLoop(data) ?? default;
                var ranked = recognizer.Rank(data, true);
                var circle = ranked.FirstOrDefault(r => r.Pattern?.Id == "Circle").Score;
                var other = ranked.FirstOrDefault(r => r.Pattern?.Id != "Circle");
                var label = s.IsCircle ? (s.Clockwise ? "CircleCw" : "CircleCcw") : s.Shape;
                lines.Add(string.Format(inv, "{0},{1},{2},{3:0.0000},{4:0.00},{5:0.0000},{6:0.000},{7:0.000},{8:0.0000},{9},{10:0.0000}",
                    label, form, s.Points.Length, shape.Aspect, shape.Winding, shape.RadialSpread, shape.TurnDeviation, shape.Corners, circle, other.Pattern?.Id ?? "none", other.Score));
            }
        }

        File.WriteAllLines(file, lines);
        return 0;
    }
}
