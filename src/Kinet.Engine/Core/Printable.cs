using System.Globalization;
using System.Text;

namespace Kinet.Engine;

/// <summary>Text taken from a damaged file, made safe to put into a message: control characters (which
/// could move the cursor, clear the terminal or end the line early), lone surrogates and bidirectional
/// overrides are shown as escapes, and a long text is cut with an ellipsis.</summary>
public static class Printable
{
    public static string Of(string text, int maxChars = 80)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (sb.Length >= maxChars)
            {
                sb.Append('…');
                break;
            }

            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (c == '\\')
            {
                sb.Append("\\\\");
            }
            else if (c < 0x20 || (c >= 0x7F && c < 0xA0))
            {
                sb.Append(c switch
                {
                    '\r' => "\\r",
                    '\n' => "\\n",
                    '\t' => "\\t",
                    _ => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                });
            }
            else if (char.IsSurrogate(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u2028' or '\u2029' or '\uFEFF')
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
