namespace Kinet.Engine;

/// <summary>Where a screenshot goes: the file is written by .NET (not by the window library), so every
/// failure is known, and no folder is ever created for it.</summary>
internal static class ScreenshotFile
{
    /// <summary>Null when a file can be written at the path as far as can be told before the run;
    /// otherwise why not.</summary>
    public static string? CheckTarget(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot write the screenshot to \"{path}\": {e.Message}";
        }

        if (Directory.Exists(full))
        {
            return $"cannot write the screenshot to \"{path}\": it is a folder";
        }

        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir))
        {
            return $"cannot write the screenshot to \"{path}\": the folder \"{dir}\" does not exist";
        }

        return null;
    }

    /// <summary>Writes the PNG bytes; null on success, else the error (already logged).</summary>
    public static string? Write(ReadOnlySpan<byte> png, string path)
    {
        string? error = CheckTarget(path);
        if (error is null)
        {
            try
            {
                using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
                fs.Write(png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                error = $"cannot write the screenshot to \"{path}\": {e.Message}";
            }
        }

        if (error is null)
        {
            Log.Info($"screenshot written to {path}");
        }
        else
        {
            Log.Error(error);
        }

        return error;
    }
}
