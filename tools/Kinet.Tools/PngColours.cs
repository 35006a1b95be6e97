using Raylib_cs;

namespace Kinet.Tools;

/// <summary>The blank-screenshot check: how many colours a picture has, sampling every fourth pixel of every
/// fourth row. One colour means nothing was drawn.</summary>
internal static class PngColours
{
    /// <summary>Distinct RGB colours in the sample, or null when the file is not a readable image.</summary>
    public static unsafe int? Count(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            return null;
        }

        var colours = Raylib.LoadImageColors(img);
        try
        {
            var seen = new HashSet<int>();
            for (var y = 0; y < img.Height; y += 4)
            {
                for (var x = 0; x < img.Width; x += 4)
                {
                    var c = colours[y * img.Width + x];
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }

            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Prints the count; exit 0 with more than one colour, 1 for a blank picture, 2 for an unreadable file.</summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        if (Count(path) is not { } n)
        {
            error.WriteLine($"{path}: not a readable image");
            return 2;
        }

        output.WriteLine(n);
        return n <= 1 ? 1 : 0;
    }
}
