namespace Kinet.Game;

/// <summary>Reads a table's text from the shipped resources folder by its "refdata/" path.</summary>
internal static class RefDataFiles
{
    private const string Folder = "refdata/";

    /// <summary>Hands the text of "refdata/" + <paramref name="name"/> to <paramref name="callback"/>,
    /// or null (with an error) when it is missing or the path leaves the resources folder.</summary>
    public static void Load_RefData(string name, Action<string, string?> callback)
    {
        var path = Folder + name;
        var text = Read(path);
        if (text == null)
        {
            Log.Error("Failed Load_RefData from " + path);
        }

        callback(name, text);
    }

    private static string? Read(string path)
    {
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Resources")) + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(Path.Combine(root, path + ".txt"));
        if (!file.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
