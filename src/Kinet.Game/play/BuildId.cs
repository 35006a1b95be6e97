using System.Security.Cryptography;
using System.Text;

namespace Kinet.Game.Play;

/// <summary>Names this build for replays: the hash of the code, project files and resources it was built
/// from (written at build time), so a recording made by a Debug, a Release or the player build of one commit
/// replays on any of them, and one made from other code or levels is refused. Resource files changed since
/// the build (levels and tables shape a run as much as code does) give another name.</summary>
public static class BuildId
{
    private static string? cached;

    public static string Current => cached ??= Compute(Kinet.Engine.Resources.Root);

    internal static string Compute(string resourceRoot)
    {
        var changed = new StringBuilder();
        foreach (var (path, hash) in BuildIdentity.Resources)
        {
            var now = HashOf(Path.Combine(resourceRoot, path));
            if (now != hash)
            {
                changed.Append(path).Append('\n').Append(now).Append('\n');
            }
        }

        if (changed.Length == 0)
        {
            return BuildIdentity.Source;
        }

        var bytes = Encoding.UTF8.GetBytes(BuildIdentity.Source + "\n" + changed);
        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
    }

    // As the build hashes it: text with LF line ends.
    private static string HashOf(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }

        if (Path.GetExtension(file).ToLowerInvariant() is ".json" or ".txt" or ".md" or ".cs" or ".csproj" or ".props" or ".targets")
        {
            bytes = Array.FindAll(bytes, b => b != (byte)'\r');
        }

        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
    }
}
