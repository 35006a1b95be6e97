/*
 * Turns a tree of JsonObj, sequences, strings, bools, ints and doubles into JSON text. Write
 * starts the recursion in WriteValue, which picks a form by runtime type and passes keys and
 * strings to WriteString and doubles to FormatDouble. Round stands apart: generators call it on
 * computed values before storing them. Line ends are always \n, numbers ignore the culture and the
 * text is pure ASCII, so equal trees give equal text on each platform.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kinet.Tools;

/// <summary>An ordered JSON object for the generators: keys stay in the order they were added, so the
/// written files diff cleanly when a generator changes.</summary>
internal sealed class JsonObj : IEnumerable<KeyValuePair<string, object>>
{
    private readonly List<KeyValuePair<string, object>> members = new();

    public int Count => members.Count;

    /// <summary>
    /// Setting an existing key replaces the value in place, so the key keeps its first position: a,
    /// b, then a again still writes a before b.
    /// </summary>
    public object this[string key]
    {
        set
        {
            var i = members.FindIndex(m => m.Key == key);
            if (i >= 0)
            {
                members[i] = new(key, value);
            }
            else
            {
                members.Add(new(key, value));
            }
        }
    }

    /// <summary>
    /// Lets collection initialisers fill the object; a repeated key overwrites instead of throwing
    /// as Dictionary.Add does.
    /// </summary>
    public void Add(string key, object value) => this[key] = value;

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Writes generator data as indented JSON: one space per level, one member or item a line.
/// Numbers print in their shortest exact form (12, 0.4, 1e-05).</summary>
internal static class JsonOut
{
    public static string Write(object value)
    {
        var sb = new StringBuilder();
        WriteValue(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Rounds to <paramref name="digits"/> decimals from the double's exact binary value, ties
    /// to even, so values like 2.0005 (stored a hair below) round the way their bits say.</summary>
    public static double Round(double x, int digits)
    {
        if (double.IsNaN(x) || double.IsInfinity(x) || x == 0)
        {
            return x;
        }

        // Splits the double into sign, 11 exponent bits and 52 fraction bits, so the rounding
        // below works on whole numbers with no error of its own.
        var bits = BitConverter.DoubleToInt64Bits(x);
        var negative = bits < 0;
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xFFFFFFFFFFFFFL;
        // Subnormal numbers have no implied leading bit and share the scale of exponent 1; the
        // others get their hidden bit 52 back.
        if (exponent == 0)
        {
            exponent = 1;
        }
        else
        {
            mantissa |= 1L << 52;
        }

        // 1075 is the exponent bias 1023 plus the 52 fraction bits, so the absolute value is
        // exactly mantissa times 2 to this exponent.
        exponent -= 1075;
        // BigInteger.Pow throws on a negative power, so digits must be zero or more.
        var scale = BigInteger.Pow(10, digits);
        var num = new BigInteger(mantissa) * scale;
        BigInteger q;
        if (exponent >= 0)
        {
            q = num << exponent;
        }
        else
        {
            var den = BigInteger.One << -exponent;
            q = BigInteger.DivRem(num, den, out var rem);
            var twice = rem * 2;
            // The remainder decides: 0.125 at two digits is 12.5, a tie with even 12, and gives
            // 0.12; 0.375 is 37.5, and odd 37 goes up to give 0.38.
            if (twice > den || (twice == den && !q.IsEven))
            {
                q += 1;
            }
        }

        var r = (double)q / (double)scale;
        return negative ? -r : r;
    }

    /// <summary>The shortest text that reads back as the same double: 12, 0.25, -3.5, 1e-05, 1e+16.</summary>
    public static string FormatDouble(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x))
        {
            throw new ArgumentException("JSON has no NaN or infinity", nameof(x));
        }

        // The runtime switches to exponent form at other limits than this format does (it gives
        // 1E+15), so the digits are taken apart here and laid out again below.
        var shortest = x.ToString("R", CultureInfo.InvariantCulture);
        // The significant digits of the shortest round-trip form and where its decimal point falls.
        var neg = shortest.StartsWith('-');
        var body = neg ? shortest[1..] : shortest;
        var exp = 0;
        var e = body.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exp = int.Parse(body[(e + 1)..], CultureInfo.InvariantCulture);
            body = body[..e];
        }

        var dot = body.IndexOf('.');
        var intPart = dot >= 0 ? body[..dot] : body;
        var frac = dot >= 0 ? body[(dot + 1)..] : "";
        var all = intPart + frac;
        var leadingZeros = all.Length - all.TrimStart('0').Length;
        var digits = all.Trim('0');
        // Counts the digits before the decimal point, measured from the first significant digit.
        // For 0.025 the joined digits are 0025, two zeros are stripped, and 1 + 0 - 2 = -1 puts
        // one zero between the point and 25.
        var pointPos = intPart.Length + exp - leadingZeros;
        // Zero has no digits left after trimming. Returning here also drops the sign, so the -0
        // that Round gives for -0.001 at two digits prints as 0.
        if (digits.Length == 0)
        {
            return "0";
        }

        var decExp = pointPos - 1;
        string text;
        // Plain notation covers 0.0001 up to just below 1e16; outside that range the exponent has
        // a sign and at least two digits.
        if (decExp < -4 || decExp >= 16)
        {
            var mant = digits.Length > 1 ? digits[0] + "." + digits[1..] : digits;
            text = mant + "e" + (decExp < 0 ? "-" : "+") + Math.Abs(decExp).ToString("00", CultureInfo.InvariantCulture);
        }
        else if (pointPos <= 0)
        {
            text = "0." + new string('0', -pointPos) + digits;
        }
        else if (pointPos >= digits.Length)
        {
            // Puts back the trailing zeros that Trim removed: 120 has digits 12 and point position
            // 3.
            text = digits + new string('0', pointPos - digits.Length);
        }
        else
        {
            text = digits[..pointPos] + "." + digits[pointPos..];
        }

        return neg ? "-" + text : text;
    }

    private static void WriteValue(StringBuilder sb, object value, int level)
    {
        // The order of the cases matters: string and JsonObj are sequences too, so they must be
        // matched before IEnumerable. Other number types, such as float or long, end in the
        // exception.
        switch (value)
        {
            case string s:
                WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int i:
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                sb.Append(FormatDouble(d));
                break;
            case JsonObj o:
                if (o.Count == 0)
                {
                    sb.Append("{}");
                    break;
                }

                sb.Append("{\n");
                var first = true;
                foreach (var (k, v) in o)
                {
                    if (!first)
                    {
                        sb.Append(",\n");
                    }

                    first = false;
                    sb.Append(' ', level + 1);
                    WriteString(sb, k);
                    sb.Append(": ");
                    WriteValue(sb, v, level + 1);
                }

                sb.Append('\n').Append(' ', level).Append('}');
                break;
            case IEnumerable list:
                // Boxes the items of arrays such as double[] so they go through the same switch,
                // and runs a lazy sequence just once.
                var items = list.Cast<object>().ToList();
                if (items.Count == 0)
                {
                    sb.Append("[]");
                    break;
                }

                sb.Append("[\n");
                for (var n = 0; n < items.Count; n++)
                {
                    if (n > 0)
                    {
                        sb.Append(",\n");
                    }

                    sb.Append(' ', level + 1);
                    WriteValue(sb, items[n], level + 1);
                }

                sb.Append('\n').Append(' ', level).Append(']');
                break;
            default:
                throw new ArgumentException("cannot write " + value.GetType().Name + " as JSON");
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E)
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }
}
