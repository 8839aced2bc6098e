using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Functions of the GLFW bundled inside the window library that the library does not export (its
/// callback setters, the empty event). On Linux the library ships its symbol table, so they are
/// found there, placed by two exported functions that must agree on where the library was loaded.
/// Elsewhere (Windows, macOS, a stripped build) nothing is found and callers fall back.
/// </summary>
internal static class BundledGlfw
{
    static readonly string[] Known =
    {
        "glfwSetMouseButtonCallback", "glfwPostEmptyEvent", "glfwSetWindowRefreshCallback",
    };

    static Dictionary<string, nint>? found;

    /// <summary>The address of one of the known functions, or 0. Call once the window is open.</summary>
    public static nint Find(string name)
    {
        found ??= Load();
        return found.GetValueOrDefault(name);
    }

    static Dictionary<string, nint> Load()
    {
        var result = new Dictionary<string, nint>();
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return result;
            string? path = null;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal)) { path = line[slash..]; break; }
            }
            if (path == null) return result;
            var lib = NativeLibrary.Load(path);
            var syms = Symbols(File.ReadAllBytes(path), [.. Known, "GetMousePosition", "IsMouseButtonPressed"]);
            if (!syms.TryGetValue("GetMousePosition", out var a) || !syms.TryGetValue("IsMouseButtonPressed", out var b)) return result;
            long bias = NativeLibrary.GetExport(lib, "GetMousePosition") - a;
            if (NativeLibrary.GetExport(lib, "IsMouseButtonPressed") - b != bias) return result;
            foreach (var name in Known)
                if (syms.TryGetValue(name, out var v)) result[name] = (nint)(bias + v);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or BadImageFormatException)
        {
            result.Clear();
        }
        return result;
    }

    /// <summary>Values of the named functions in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, long> Symbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, long>();
        var s = elf.AsSpan();
        if (s.Length < 64 || s[0] != 0x7f || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1)
            return found;
        long shoff = BinaryPrimitives.ReadInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff > s.Length || (long)shnum * shentsize > s.Length - shoff) return found;
        var want = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2 /* SHT_SYMTAB */) continue;
            long off = BinaryPrimitives.ReadInt64LittleEndian(sh[24..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (off < 0 || size < 0 || off > s.Length || size > s.Length - off || link >= shnum) return found;
            var strh = s.Slice((int)(shoff + (long)link * shentsize), 64);
            long stroff = BinaryPrimitives.ReadInt64LittleEndian(strh[24..]);
            long strsize = BinaryPrimitives.ReadInt64LittleEndian(strh[32..]);
            if (stroff < 0 || strsize < 0 || stroff > s.Length || strsize > s.Length - stroff) return found;
            var strtab = s.Slice((int)stroff, (int)strsize);
            for (long e = off; e + 24 <= off + size; e += 24)
            {
                var sym = s.Slice((int)e, 24);
                if ((sym[4] & 0xf) != 2 /* STT_FUNC */) continue;
                long value = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (value == 0 || name >= strtab.Length) continue;
                var rest = strtab[name..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (want.Contains(text)) found[text] = value;
            }
        }
        return found;
    }
}
