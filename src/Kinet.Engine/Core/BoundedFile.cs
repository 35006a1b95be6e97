using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kinet.Engine;

/// <summary>Reads a whole file that something else may have replaced: only a regular file, and only up to
/// a size its reader can hold. A pipe, a device or a folder under the expected name is refused at once
/// (opening a pipe for reading would wait for a writer for ever; a device can stream without end), and so
/// is a file larger than the limit, before any of it is read.</summary>
public static partial class BoundedFile
{
    // Linux and the BSDs share the open flags below except for O_NONBLOCK.
    private const int ReadOnly = 0;
    private const int NonBlockLinux = 0x800;
    private const int NonBlockBsd = 0x4;
    private const int CloseOnExecLinux = 0x80000;

    /// <summary>The file's bytes; throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>)
    /// saying why ("it is not a regular file", ...) when it is not a regular file of at most
    /// <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            throw new UnauthorizedAccessException("it is a folder, not a file");
        }

        using var handle = OpenForReading(path);
        long length;
        try
        {
            length = RandomAccess.GetLength(handle);
        }
        catch (NotSupportedException)
        {
            // Only pipes, sockets and terminals cannot seek.
            throw new IOException("it is not a regular file");
        }

        if (length > maxBytes)
        {
            throw new IOException($"it is larger than {Size(maxBytes)} ({Size(length)})");
        }

        // One byte more than the file's size: a device reports no size and reads on regardless.
        var buffer = new byte[length + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        if (read > length)
        {
            throw new IOException("it is not a regular file");
        }

        return read == buffer.Length ? buffer : buffer[..read];
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0
            ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    // A plain open of a pipe blocks until a writer comes, so on Unix the file is opened without blocking.
    private static SafeFileHandle OpenForReading(string path)
    {
        var linux = OperatingSystem.IsLinux();
        if (!linux && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        int fd;
        try
        {
            fd = Open(path, ReadOnly | (linux ? NonBlockLinux | CloseOnExecLinux : NonBlockBsd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the plain open, which only a pipe can keep waiting.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 or 20 => new FileNotFoundException("there is no such file", path),
                1 or 13 => new UnauthorizedAccessException("it may not be read (access is denied)"),
                _ => new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
