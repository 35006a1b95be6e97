using System.Globalization;

namespace Kinet.Game.Tests;

/// <summary>Makes the current culture write "1.234,5" style numbers while it is in scope.</summary>
internal sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public CommaCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = c;
    }

    public void Dispose() => CultureInfo.CurrentCulture = saved;
}
