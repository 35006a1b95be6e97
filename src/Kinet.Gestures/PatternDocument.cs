/*
 * Mirrors the JSON form of a gesture pattern and its templates, read with comments and trailing
 * commas allowed. Properties absent from the JSON keep their defaults, so strings and arrays may
 * be null and flags false.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kinet.Gestures;

internal sealed class PatternDocument
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("singleLoop")]
    public bool SingleLoop { get; set; }

    [JsonPropertyName("templates")]
    public TemplateDocument[]? Templates { get; set; }
}

internal sealed class TemplateDocument
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("closed")]
    public bool Closed { get; set; }

    [JsonPropertyName("reversible")]
    public bool Reversible { get; set; }

    /// <summary>
    /// Null when absent, which keeps a missing limit distinct from an explicit 0.
    /// </summary>
    [JsonPropertyName("maxRotation")]
    public double? MaxRotation { get; set; }

    /// <summary>
    /// One inner array per point; the type doesn't enforce its length.
    /// </summary>
    [JsonPropertyName("points")]
    public float[][]? Points { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PatternDocument))]
internal sealed partial class PatternJsonContext : JsonSerializerContext;
