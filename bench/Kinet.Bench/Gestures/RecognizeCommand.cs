using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kinet.Gestures;
using Kinet.Gestures.Evaluation;

namespace Kinet.Bench.Gestures;

/// <summary>
/// <c>recognize FILE</c>: FILE is a JSON array of strokes, each an array of [x, y] points in screen pixels with
/// y down (numbers after the first two of a point, such as a time, are ignored). Prints one line per stroke, the
/// recognised pattern id (or "None" when nothing matches at the acceptance score) and the score, and nothing else
/// on standard output; problems go to standard error with exit code 2.
/// </summary>
internal static class RecognizeCommand
{
    public static int Run(string file)
    {
        float[][][]? strokes;
        try
        {
            strokes = JsonSerializer.Deserialize<float[][][]>(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("recognize: cannot read " + file + ": " + e.Message);
            return 2;
        }

        if (strokes is null)
        {
            Console.Error.WriteLine("recognize: " + file + " holds no array of strokes");
            return 2;
        }

        var recognizer = new Recognizer(PatternLibrary.Default);
        var output = new System.Text.StringBuilder();
        for (var i = 0; i < strokes.Length; i++)
        {
            var points = new List<Vector2>();
            foreach (var p in strokes[i] ?? [])
            {
                if (p is not { Length: >= 2 })
                {
                    Console.Error.WriteLine($"recognize: stroke {i} has a point that is not [x, y]");
                    return 2;
                }

                points.Add(new Vector2(p[0], p[1]));
            }

            var result = recognizer.Match(StrokeForms.Raw(points), true);
            var id = result.Pattern is not null && result.Score >= Recognizer.AcceptScore ? result.Pattern.Id : "None";
            output.Append(id).Append(' ').Append(result.Score.ToString("0.0000", CultureInfo.InvariantCulture)).Append('\n');
        }

        Console.Out.Write(output.ToString());
        return 0;
    }
}
