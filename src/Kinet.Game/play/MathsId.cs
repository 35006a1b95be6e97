using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Kinet.Game.Play;

/// <summary>What a step's rounding depends on outside this build: the runtime's version and the C maths
/// library under MathF.Sin, Cos, Pow and the like (the physics library calls them too). The library picks its
/// code by the CPU when the process starts (the fused multiply-add variants where FMA and AVX2 are present),
/// and nothing in the game can steer that choice, so a recording names it (both what the CPU offers and what
/// the library is seen to answer) and a replay elsewhere is refused.</summary>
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
            parts.Add("cpu=" + X86Variant());
        }

        parts.Add("sincos=" + SinCos());
        return string.Join(' ', parts);
    }

    // Angles (float bits) where the C library's two x64 variants round sine or cosine apart (about one angle in
    // a few million), with each variant's answer: the game asks for millions of them in a long run.
    private static readonly (uint Angle, bool Cosine, uint Fused, uint Plain)[] Probes =
    [
        (0x42a35d44, false, 0x3a44b889, 0x3a44b888),
        (0x42a97360, false, 0x3dc7b08a, 0x3dc7b089),
        (0x4255b0a9, false, 0xbc7d08a9, 0xbc7d08a8),
        (0xc2687a55, true, 0xb552257c, 0xb552257b),
        (0xc202eb4b, true, 0x3e821ce2, 0x3e821ce3),
        (0x41bc76d9, true, 0xbb803f6b, 0xbb803f6a),
        (0x42c55faa, true, 0xbe8a34d1, 0xbe8a34d2),
        (0xc2870e40, true, 0xbc866cc4, 0xbc866cc3),
    ];

    /// <summary>What the maths library answers at the probe angles: "fma" or "sse2" for the variants known,
    /// else a hash of its answers. Measured, not inferred, so a library steered otherwise (by its own
    /// settings or a replaced library) is named for what it does.</summary>
    internal static string SinCos()
    {
        bool fused = true, plain = true;
        var hash = 2166136261u;
        foreach (var (angle, cosine, f, p) in Probes)
        {
            var x = BitConverter.UInt32BitsToSingle(angle);
            var y = BitConverter.SingleToUInt32Bits(cosine ? MathF.Cos(x) : MathF.Sin(x));
            fused &= y == f;
            plain &= y == p;
            hash = (hash ^ y) * 16777619u;
        }

        return fused ? "fma" : plain ? "sse2" : hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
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
