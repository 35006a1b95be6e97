using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Kinet.Engine;

/// <summary>A value held by the preference store; exactly one of the three kinds.</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);
}

internal enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// The on-disk form of the preferences: a JSON object mapping each key to a one-member object
/// naming its kind, e.g. <c>{"LEVEL":{"int":3},"volume":{"float":"0.5"},"name":{"string":"x"}}</c>.
/// Floats are kept as invariant round-trip text so that NaN and infinities survive.
/// </summary>
internal static class PrefsFile
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber(IntTag, value.Int);
                        break;
                    case PrefKind.Float:
                        w.WriteString(FloatTag, value.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString(StringTag, value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses the file's bytes; throws <see cref="FormatException"/> when they are not a
    /// well-formed preference file.</summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes)
    {
        // An editor may have saved the file with a byte-order mark; that is not damage.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom))
        {
            text = text[Utf8Bom.Length..];
        }

        // The JSON parser accepts some invalid UTF-8 and only fails later, when a name is decoded.
        if (!Utf8.IsValid(text.Span))
        {
            throw new FormatException("not valid UTF-8 text");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }

            var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            try
            {
                foreach (var entry in doc.RootElement.EnumerateObject())
                {
                    // Which of two values would be the real one cannot be told; the game never writes both.
                    if (!result.TryAdd(entry.Name, ReadValue(entry)))
                    {
                        throw new FormatException($"key \"{Printable.Of(entry.Name)}\" appears more than once");
                    }
                }
            }
            catch (InvalidOperationException e)
            {
                // Valid UTF-8 can still escape half of a surrogate pair ("\ud800"), which no string can hold.
                throw new FormatException("a name or a text holds an escape that is not a character (" + e.Message.TrimEnd('.') + ")", e);
            }

            return result;
        }
    }

    private static PrefValue ReadValue(JsonProperty entry)
    {
        var name = Printable.Of(entry.Name);
        var v = entry.Value;
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"key \"{name}\" has no typed value");
        }

        using var members = v.EnumerateObject();
        if (!members.MoveNext())
        {
            throw new FormatException($"key \"{name}\" has no typed value");
        }

        var member = members.Current;
        if (members.MoveNext())
        {
            throw new FormatException($"key \"{name}\" has more than one value");
        }

        switch (member.Name)
        {
            case IntTag when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                return PrefValue.Of(i);
            case FloatTag when member.Value.ValueKind == JsonValueKind.String
                && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                return PrefValue.Of(f);
            case StringTag when member.Value.ValueKind == JsonValueKind.String:
                return PrefValue.Of(member.Value.GetString()!);
            default:
                throw new FormatException($"key \"{name}\" has a malformed {Printable.Of(member.Name)} value");
        }
    }
}
