/*
 * Measures acceptance rates over one fixed set of generated strokes, where the other tests judge
 * single shapes. Each stroke is judged in two forms, the raw touch points and the points as the
 * game records them. AcceptedAsCircle matches the whole set the first time a form is asked for and
 * keeps the accepted strokes, so the tests for circles and for other shapes share that work. A
 * last test checks that the generator is repeatable, which the rates depend on.
 */
using Kinet.Bench.Gestures;

namespace Kinet.Gestures.Tests;

/// <summary>The recognizer against generated hand-drawn strokes (a seed the bench does not report on).</summary>
public class HandDrawnSetTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    private static readonly List<LabelledStroke> Set = HumanStrokes.Generate(4242, 800, 80);

    public static TheoryData<string> Forms => new() { "touch", "game" };

    /// <summary>
    /// Maps a form to its accepted strokes and is filled on demand under a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<string, HashSet<LabelledStroke>> Accepted = new();

    // The strokes accepted as circles, in every touch point as given or as the game records the drag.
    private static bool AcceptedAsCircle(LabelledStroke s, string form)
    {
        lock (Accepted)
        {
            if (!Accepted.TryGetValue(form, out var set))
            {
                // Membership goes by reference, so two strokes with equal content count
                // separately, and callers must pass the instances held in Set.
                set = Set.Where(t =>
                {
                    // Any form other than "touch" takes the recorded route, so a new name in Forms
                    // needs its own branch here.
                    var r = Recognizer.Match(form == "touch" ? StrokeForms.Raw(t.Points) : StrokeForms.AsRecorded(t.Points), true);
                    return r.Pattern?.Id == "Circle" && r.Score >= Recognizer.AcceptScore;
                }).ToHashSet(ReferenceEqualityComparer.Instance as IEqualityComparer<LabelledStroke>);
                Accepted[form] = set;
            }

            return set.Contains(s);
        }
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void CirclesDrawnEitherWay_AreAcceptedAtLeast99PercentOfTheTime(string form)
    {
        foreach (var clockwise in new[] { true, false })
        {
            var circles = Set.Where(s => s.IsCircle && s.Clockwise == clockwise).ToArray();
            // With no circles in a direction this is 0 / 0, which is NaN; the comparison below is
            // then false and the test fails instead of passing on nothing.
            var rate = circles.Count(s => AcceptedAsCircle(s, form)) / (double)circles.Length;

            Assert.True(rate >= 0.99, $"{form}: {(clockwise ? "clockwise" : "counter-clockwise")} circles accepted {rate:P2}");
        }
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void OtherShapes_AreAlmostNeverTakenForACircle(string form)
    {
        var others = Set.Where(s => !s.IsCircle).ToArray();
        var accepted = others.Where(s => AcceptedAsCircle(s, form)).ToArray();

        // The limit is a share of the strokes: among 900 others, 2.7 means at most 2 may be
        // accepted.
        Assert.True(accepted.Length <= others.Length * 0.003, $"{form}: {accepted.Length} of {others.Length} accepted as circles: " +
            string.Join(", ", accepted.GroupBy(s => s.Shape).Select(g => g.Key + " " + g.Count())));
        // The shapes a plain template match took for circles most often are never taken here.
        Assert.DoesNotContain(accepted, s => s.Shape is "Triangle" or "Square" or "Rectangle" or "Diamond" or "QuestionMark" or "Heart");
    }

    [Fact]
    public void TheGenerator_IsRepeatable_AndGivesEveryShapeBothWays()
    {
        var again = HumanStrokes.Generate(4242, 800, 80);

        // Counts are compared first because Zip stops at the shorter list and would hide missing
        // strokes.
        Assert.Equal(Set.Count, again.Count);
        Assert.True(Set.Zip(again).All(p => p.First.Shape == p.Second.Shape && p.First.Points.SequenceEqual(p.Second.Points)));
        // One name for each distractor, plus one for the circle.
        Assert.Equal(HumanStrokes.Distractors.Length + 1, Set.Select(s => s.Shape).Distinct().Count());
        Assert.Contains(Set, s => s.IsCircle && s.Clockwise);
        Assert.Contains(Set, s => s.IsCircle && !s.Clockwise);
    }
}
