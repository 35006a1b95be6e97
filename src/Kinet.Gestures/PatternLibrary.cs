using System.Numerics;
using System.Text.Json;

namespace Kinet.Gestures;

/// <summary>
/// An immutable set of patterns. Its data is JSON, one pattern per document:
/// <c>{ "id": "Circle", "templates": [ { "name": "round", "closed": true, "reversible": true,
/// "maxRotation": 180, "points": [[x, y], …] } ] }</c>. A template's points are the corners of a polyline (or
/// of a polygon when <c>closed</c>); <c>reversible</c> adds the same template drawn the other way;
/// <c>maxRotation</c> (degrees, default 180: any) bounds how far a stroke may be turned to fit it. A pattern with
/// <c>"singleLoop": true</c> is one loop round a centre (see <see cref="GesturePattern.SingleLoop"/>).
/// </summary>
public sealed class PatternLibrary
{
    private const string ResourcePrefix = "Kinet.Gestures.Patterns.";

    private static readonly Lazy<PatternLibrary> Builtin = new(LoadBuiltin);

    public PatternLibrary(IEnumerable<GesturePattern> patterns)
    {
        Patterns = patterns.ToArray();
    }

    /// <summary>The patterns shipped with this assembly: the "Circle" set and the shapes it must not be taken for.</summary>
    public static PatternLibrary Default => Builtin.Value;

    public IReadOnlyList<GesturePattern> Patterns { get; }

    public GesturePattern? Find(string id) => Patterns.FirstOrDefault(p => p.Id == id);

    /// <summary>Reads one pattern document; throws <see cref="FormatException"/> when it is malformed.</summary>
    public static GesturePattern ParsePattern(string json)
    {
        PatternDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize(json, PatternJsonContext.Default.PatternDocument);
        }
        catch (JsonException e)
        {
            throw new FormatException("gesture pattern is not valid JSON: " + e.Message, e);
        }

        if (doc is null || string.IsNullOrWhiteSpace(doc.Id))
        {
            throw new FormatException("gesture pattern has no id");
        }

        if (doc.Templates is not { Length: > 0 })
        {
            throw new FormatException($"gesture pattern '{doc.Id}' has no templates");
        }

        var templates = new List<PatternTemplate>();
        for (var i = 0; i < doc.Templates.Length; i++)
        {
            var t = doc.Templates[i];
            var name = string.IsNullOrEmpty(t.Name) ? $"{doc.Id}#{i}" : t.Name;
            var points = ReadPoints(doc.Id, name, t.Points);
            var rotation = (float)(Math.Clamp(t.MaxRotation ?? 180, 0, 180) * Math.PI / 180);
            templates.Add(new PatternTemplate(name, points, t.Closed, rotation));
            if (t.Reversible)
            {
                points.Reverse();
                templates.Add(new PatternTemplate(name + " reversed", points, t.Closed, rotation));
            }
        }

        return new GesturePattern(doc.Id, templates, doc.SingleLoop);
    }

    public static PatternLibrary Parse(IEnumerable<string> documents) => new(documents.Select(ParsePattern));

    private static List<Vector2> ReadPoints(string id, string name, float[][]? raw)
    {
        if (raw is not { Length: >= 2 })
        {
            throw new FormatException($"gesture template '{id}/{name}' needs at least two points");
        }

        var points = new List<Vector2>(raw.Length);
        foreach (var p in raw)
        {
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                throw new FormatException($"gesture template '{id}/{name}' has a point that is not two finite numbers");
            }

            points.Add(new Vector2(p[0], p[1]));
        }

        return points;
    }

    private static PatternLibrary LoadBuiltin()
    {
        var assembly = typeof(PatternLibrary).Assembly;
        var documents = new List<string>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            documents.Add(reader.ReadToEnd());
        }

        return Parse(documents);
    }
}
