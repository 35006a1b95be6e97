using System.Runtime.InteropServices;

namespace Kinet.Engine;

/// <summary>Flushes a folder's entries to disk, so that a rename inside it survives a power cut.
/// .NET cannot open a folder as a file on Unix, so this goes through the C library.</summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            var fd = Open(folder, ReadOnly | (OperatingSystem.IsLinux() ? CloseOnExec : 0));
            if (fd < 0)
            {
                return;
            }

            // Some file systems cannot sync a folder; the rename itself has already happened.
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
