using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ludo.Desktop;

/// <summary>
/// The left button's presses and releases in the order they came, each at the pointer's place then.
/// The window library keeps only the button's state per frame, so a press and its release inside
/// one frame (a touchpad tap, a synthetic click) leave no trace there. Its bundled GLFW reports every
/// change through a callback that is not exported; on Linux the library ships its symbol table, so
/// the callback setter is found there and ours is put in front of the library's own, which still
/// hears everything. Where that cannot be done the per-frame state is used as before.
/// </summary>
static unsafe class MouseButtonQueue
{
    static readonly List<(bool down, Vector2 at)> pending = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;

    /// <summary>Whether the presses come from the callback (true) or from the per-frame state.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in place once the window is open; false (and nothing changed) when it cannot be found.</summary>
    public static bool Install()
    {
        if (Hooked) return true;
        if (EnvironmentHooks.NoClickQueue) return false;
        try
        {
            var setter = FindSetter();
            if (setter == 0) return false;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setter;
            chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, &OnButton);
            Hooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The changes since the last call, oldest first.</summary>
    public static void Drain(List<(bool down, Vector2 at)> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (chained != null) chained(window, button, action, mods);
        // GLFW: left is button 0; action 1 is a press, 0 a release.
        if (button != 0 || action is not (0 or 1)) return;
        if (pending.Count >= 256) return; // nobody drains: a stuck loop must not grow without bound
        pending.Add((action == 1, Raylib.GetMousePosition()));
    }

    /// <summary>The address of the bundled glfwSetMouseButtonCallback, or 0.</summary>
    static nint FindSetter()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return 0;
        string? path = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal)) { path = line[slash..]; break; }
        }
        if (path == null) return 0;
        var lib = NativeLibrary.Load(path);
        var syms = Symbols(File.ReadAllBytes(path), "glfwSetMouseButtonCallback", "GetMousePosition", "IsMouseButtonPressed");
        if (syms.Count != 3) return 0;
        // Two exported functions give the load offset, and must agree on it.
        long bias = NativeLibrary.GetExport(lib, "GetMousePosition") - syms["GetMousePosition"];
        if (NativeLibrary.GetExport(lib, "IsMouseButtonPressed") - syms["IsMouseButtonPressed"] != bias) return 0;
        return (nint)(bias + syms["glfwSetMouseButtonCallback"]);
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
