using System.Globalization;
using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>Stateless helpers: colours from and to RRGGBBAA text, sprites, short amounts, random picks.</summary>
public sealed partial class ToolMgr : Singleton<ToolMgr>
{
    /// <summary>A colour from exactly eight hexadecimal digits, two per channel: red, green, blue, alpha.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length != 8 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            Log.Error("HexToColor: not an RRGGBBAA colour: " + hex);
            return Color.Clear;
        }

        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>RRGGBBAA in upper case; each channel × 255, rounded, held to 0–255.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    private static int Channel(float c) => (int)Math.Clamp(MathF.Round(c * 255f, MidpointRounding.AwayFromZero), 0f, 255f);

    /// <summary>A short text for an amount: 1.0k, 2.5m, 3.1b, 1.2t, or the plain number below 1000.</summary>
    public static string AcCoin(long gold)
    {
        // The top step is 10^12 as single precision rounds it.
        const double trillion = 999_999_995_904d;
        var g = (double)gold;
        if (g >= trillion)
        {
            return (g / trillion).ToString("0.0", CultureInfo.InvariantCulture) + "t";
        }

        if (g >= 1_000_000_000d)
        {
            return (g / 1_000_000_000d).ToString("0.0", CultureInfo.InvariantCulture) + "b";
        }

        if (g >= 1_000_000d)
        {
            return (g / 1_000_000d).ToString("0.0", CultureInfo.InvariantCulture) + "m";
        }

        if (g >= 1000d)
        {
            return (g / 1000d).ToString("0.0", CultureInfo.InvariantCulture) + "k";
        }

        return gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empty: 0 with an error; one element: it; otherwise a random integer from the first
    /// element to the second, both included.</summary>
    public static int RandomRange(IReadOnlyList<int>? list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error("getrandom list is null");
            return 0;
        }

        if (list.Count == 1)
        {
            return list[0];
        }

        return Random.Range(list[0], list[1] + 1);
    }

    /// <summary>A fair coin: true when a uniform number in [0, 1] is at least one half.</summary>
    public static bool RangeTrueOrFalse() => Random.Value >= 0.5f;
}
