using System.Text;

namespace Kinet.Tools;

/// <summary>Where the generators write: the game's resources folder, found from the working folder
/// upwards, or a folder given on the command line.</summary>
internal static class Output
{
    public const string ResourcesUnderRoot = "src/Kinet.Game/Resources";

    /// <summary>The resources folder of the checkout that holds <paramref name="start"/>, or null.</summary>
    public static string? FindResources(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KinetBrawl.slnx")))
            {
                return Path.Combine(dir.FullName, ResourcesUnderRoot);
            }
        }

        return null;
    }

    public static string WriteText(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static string WriteBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
