/*
 * Supplies the corner lists that the tests turn into strokes, either through the fields or by
 * name. Closed shapes repeat their first corner at the end, while open ones such as V and Check do
 * not, and code that walks the sides relies on this. Star, Hexagon and Pentagon are computed from
 * angles on the unit circle, starting at the top.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

/// <summary>Corner lists of the shapes a circle must not be taken for, in a unit box, y up.</summary>
internal static class Shapes
{
    public static readonly Vector2[] Line = [new(-1, 0), new(1, 0)];
    public static readonly Vector2[] V = [new(-0.6f, 1), new(0, -1), new(0.6f, 1)];
    public static readonly Vector2[] Caret = [new(-0.6f, -1), new(0, 1), new(0.6f, -1)];
    public static readonly Vector2[] Triangle = [new(0, 1), new(-0.87f, -0.5f), new(0.87f, -0.5f), new(0, 1)];
    public static readonly Vector2[] Square = [new(-1, 1), new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    public static readonly Vector2[] Rectangle = [new(-1, -0.6f), new(1, -0.6f), new(1, 0.6f), new(-1, 0.6f), new(-1, -0.6f)];
    public static readonly Vector2[] ZigZag = [new(-1, -0.5f), new(-0.6f, 0.5f), new(-0.2f, -0.5f), new(0.2f, 0.5f), new(0.6f, -0.5f), new(1, 0.5f)];
    public static readonly Vector2[] Check = [new(-0.5f, 0.1f), new(-0.1f, -0.4f), new(0.8f, 0.8f)];
    public static readonly Vector2[] Star = StarCorners();
    public static readonly Vector2[] Hexagon = Polygon(6);
    public static readonly Vector2[] Pentagon = Polygon(5);

    /// <summary>
    /// Hands out the shared array itself, so callers must not write to it. An unknown name throws,
    /// which exposes a typo in test data at once.
    /// </summary>
    public static Vector2[] ByName(string name) => name switch
    {
        "Line" => Line,
        "V" => V,
        "Caret" => Caret,
        "Triangle" => Triangle,
        "Square" => Square,
        "Rectangle" => Rectangle,
        "ZigZag" => ZigZag,
        "Check" => Check,
        "Star" => Star,
        "Hexagon" => Hexagon,
        "Pentagon" => Pentagon,
        _ => throw new ArgumentException(name),
    };

    private static Vector2[] StarCorners()
    {
        var corners = new Vector2[6];
        for (var k = 0; k <= 5; k++)
        {
            // Steps of 144 degrees visit every second point of a pentagon: 90, 234, 18, 162, 306
            // and back to 90. That order gives the crossing lines of a star drawn in one stroke.
            var a = (90 + 144 * k) * Math.PI / 180;
            corners[k] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }

        return corners;
    }

    private static Vector2[] Polygon(int sides)
    {
        // One more corner than sides, because the last one closes the outline.
        var corners = new Vector2[sides + 1];
        for (var k = 0; k <= sides; k++)
        {
            // For a hexagon the angles are 90, 150, 210 and so on up to 450, which is the top
            // again. The 360.0 keeps the division from dropping fractions for side counts that do
            // not divide 360.
            var a = (90 + 360.0 * k / sides) * Math.PI / 180;
            corners[k] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }

        return corners;
    }
}
