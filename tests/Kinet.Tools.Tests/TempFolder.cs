/*
 * Creates a uniquely named folder and deletes it with its contents on Dispose.
 */
namespace Kinet.Tools.Tests;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kinet-tools-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
