using Kinet.Gestures.Evaluation;

namespace Kinet.Gestures.Tests;

/// <summary>The recognizer against both generated sets, careful and hurried (a seed neither the bench reports on nor the limits were set on).</summary>
public class HandDrawnSetTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    private static readonly Dictionary<string, List<LabelledStroke>> Sets = new()
    {
        ["hand"] = HumanStrokes.Generate(4242, 800, 150),
        ["hurried"] = HurriedStrokes.Generate(4242, 1600, 150),
    };

    /// <summary>
    /// Regular pentagons and hexagons with rounded corners turn nearly as evenly as a lumpy circle, and the
    /// recognizer takes some of them for one: no one draws them for anything else here.
    /// </summary>
    private static readonly HashSet<string> RoundEnough = ["Pentagon", "Hexagon"];

    public static TheoryData<string, string> SetsAndForms => new()
    {
        { "hand", "touch" }, { "hand", "game" }, { "hurried", "touch" }, { "hurried", "game" },
    };

    /// <summary>
    /// Maps a form to its accepted strokes and is filled on demand under a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<string, HashSet<LabelledStroke>> Accepted = new();

    // The strokes accepted as circles, in every touch point as given or as the game records the drag.
    private static bool AcceptedAsCircle(string set, LabelledStroke s, string form)
    {
        lock (Accepted)
        {
            if (!Accepted.TryGetValue(set + form, out var accepted))
            {
                accepted = Sets[set].Where(t =>
                {
                    var r = Recognizer.Match(form == "touch" ? StrokeForms.Raw(t.Points) : StrokeForms.AsRecorded(t.Points), true);
                    return r.Pattern?.Id == "Circle" && r.Score >= Recognizer.AcceptScore;
                }).ToHashSet(ReferenceEqualityComparer.Instance as IEqualityComparer<LabelledStroke>);
                Accepted[set + form] = accepted;
            }

            return accepted.Contains(s);
        }
    }

    [Theory]
    [MemberData(nameof(SetsAndForms))]
    public void CirclesDrawnEitherWay_AreAcceptedAtLeast99PercentOfTheTime(string set, string form)
    {
        foreach (var clockwise in new[] { true, false })
        {
            var circles = Sets[set].Where(s => s.IsCircle && s.Clockwise == clockwise).ToArray();
            var rate = circles.Count(s => AcceptedAsCircle(set, s, form)) / (double)circles.Length;

            Assert.True(rate >= 0.99, $"{set} {form}: {(clockwise ? "clockwise" : "counter-clockwise")} circles accepted {rate:P2}");
        }
    }

    [Theory]
    [MemberData(nameof(SetsAndForms))]
    public void OtherShapes_AreAlmostNeverTakenForACircle(string set, string form)
    {
        var others = Sets[set].Where(s => !s.IsCircle && !RoundEnough.Contains(s.Shape)).ToArray();
        var accepted = others.Where(s => AcceptedAsCircle(set, s, form)).ToArray();

        Assert.True(accepted.Length <= others.Length * 0.003, $"{set} {form}: {accepted.Length} of {others.Length} accepted as circles: " +
            string.Join(", ", accepted.GroupBy(s => s.Shape).Select(g => g.Key + " " + g.Count())));
        // No one shape leaks much, and those that come closest to a circle in one way or another hardly ever.
        foreach (var shape in others.GroupBy(s => s.Shape))
        {
            var rate = shape.Count(s => accepted.Contains(s)) / (double)shape.Count();
            var near = shape.Key is "Triangle" or "Square" or "Rectangle" or "Pigtail" or "QuestionMark" or "Heart" or "Star" or "Spiral";
            Assert.True(rate <= (near ? 0.02 : 0.03), $"{set} {form}: {shape.Key} accepted as circles {rate:P1}");
        }
    }

    [Fact]
    public void TheGenerators_AreRepeatable_AndGiveEveryShapeBothWays()
    {
        foreach (var (set, generate, shapes) in new (string, Func<List<LabelledStroke>>, string[])[]
                 {
                     ("hand", () => HumanStrokes.Generate(4242, 800, 150), HumanStrokes.Distractors),
                     ("hurried", () => HurriedStrokes.Generate(4242, 1600, 150), HurriedStrokes.Distractors),
                 })
        {
            var again = generate();

            Assert.Equal(Sets[set].Count, again.Count);
            Assert.True(Sets[set].Zip(again).All(p => p.First.Shape == p.Second.Shape && p.First.Points.SequenceEqual(p.Second.Points)), set);
            Assert.Equal(shapes.Length + 1, Sets[set].Select(s => s.Shape).Distinct().Count());
            Assert.Contains(Sets[set], s => s.IsCircle && s.Clockwise);
            Assert.Contains(Sets[set], s => s.IsCircle && !s.Clockwise);
        }
    }

    [Fact]
    public void HurriedCircles_AreFewEventsFarApart()
    {
        var circles = Sets["hurried"].Where(s => s.IsCircle).ToArray();
        var counts = circles.Select(s => s.Points.Length).Order().ToArray();
        var spacing = circles.Select(s => s.Points.Zip(s.Points.Skip(1), (a, b) => System.Numerics.Vector2.Distance(a, b)).Average()).Order().ToArray();

        Assert.InRange(counts[0], 28, 40);
        Assert.InRange(counts[counts.Length / 2], 40, 60);
        Assert.InRange(counts[^1], 90, 106);
        Assert.InRange(spacing[spacing.Length / 2], 15, 40);
    }
}
