using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Kinet.Game;

/// <summary>What a step's rounding depends on outside this build: the runtime's version and the C maths
/// library under MathF.Sin, Cos, Pow and the like (the physics library calls them too). The library picks its
/// code by the CPU when the process starts (the fused multiply-add variants where FMA and AVX2 are present),
/// and nothing in the game can steer that choice, so a recording names it and a replay elsewhere is refused.</summary>
public static class MathsId
{
    private static string? cached;

    public static string Current => cached ??= Compute();

    private static string Compute()
    {
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var runtime = "net" + Environment.Version.Major + "." + Environment.Version.Minor;
        var parts = new List<string> { arch, CLibrary(), runtime };
        if (RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.X86)
        {
            parts.Add(X86Variant());
        }

        return string.Join(' ', parts);
    }

    private static string CLibrary()
    {
        if (OperatingSystem.IsWindows())
        {
            return "ucrt";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "darwin" + Environment.OSVersion.Version.Major;
        }

        if (OperatingSystem.IsLinux())
        {
            return GlibcVersion() is { } v ? "glibc" + v : "libc";
        }

        return RuntimeInformation.OSDescription.Split(' ')[0].ToLowerInvariant();
    }

    private static unsafe string? GlibcVersion()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out var export))
        {
            return null;
        }

        var text = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint>)export)());
        return string.IsNullOrEmpty(text) ? null : text;
    }

    // The C library decides by the CPU itself, not by the runtime's instruction-set switches, so this reads the
    // CPU the same way (CPUID answers even with the runtime's intrinsics switched off).
    private static string X86Variant()
    {
        try
        {
            var (_, _, ecx1, _) = X86Base.CpuId(1, 0);
            var (_, ebx7, _, _) = X86Base.CpuId(7, 0);
            var (_, _, ecxExt, _) = X86Base.CpuId(unchecked((int)0x80000001), 0);
            bool avx = (ecx1 & (1 << 27)) != 0 && (ecx1 & (1 << 28)) != 0; // OSXSAVE and AVX
            bool fma = (ecx1 & (1 << 12)) != 0;
            bool avx2 = (ebx7 & (1 << 5)) != 0;
            bool fma4 = (ecxExt & (1 << 16)) != 0;
            return avx && fma && avx2 ? "fma" : avx && fma4 ? "fma4" : "sse2";
        }
        catch (PlatformNotSupportedException)
        {
            return "cpu-unknown";
        }
    }
}
