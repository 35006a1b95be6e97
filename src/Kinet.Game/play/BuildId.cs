using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Kinet.Game;

/// <summary>Names this build: the game's assemblies (their module ids change with every change of code)
/// and every resource file it loads (levels and tables shape a run as much as code does).</summary>
public static class BuildId
{
    private static string? cached;

    public static string Current => cached ??= Compute();

    private static string Compute()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Assembly[] assemblies = [typeof(BuildId).Assembly, typeof(EngineHost).Assembly, typeof(Kinet.Gestures.Recognizer).Assembly, typeof(Jitter2.World).Assembly];
        foreach (var a in assemblies)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(a.GetName().Name + ":" + a.ManifestModule.ModuleVersionId + "\n"));
        }

        var root = Kinet.Engine.Resources.Root;
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
                sha.AppendData(File.ReadAllBytes(file));
            }
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}
