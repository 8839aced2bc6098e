using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Real mouse and key events on an X display, sent through the display's XTEST extension by
/// speaking the X protocol over its socket: the window tests need the X server and nothing else.
/// The server treats the events as a person's: they go through its pointer and keyboard, to
/// whichever window is under the pointer or has the focus.
/// </summary>
public sealed class XTestInput : IDisposable
{
    const byte KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    const uint ShiftL = 0xffe1;

    readonly Socket socket;
    readonly NetworkStream stream;
    readonly uint root;
    readonly byte minKeycode, maxKeycode;
    readonly byte xtest;
    uint[] keysyms = Array.Empty<uint>();
    int perKeycode;

    public XTestInput(string display)
    {
        (socket, var number) = Connect(display);
        stream = new NetworkStream(socket, ownsSocket: true);
        (root, minKeycode, maxKeycode) = Setup(number);
        xtest = ExtensionOpcode("XTEST") ?? throw new InvalidOperationException($"the display {display} has no XTEST extension");
    }

    // ---------------------------------------------------------------- what a test does

    /// <summary>The id of a shown top-level window with exactly this title, or 0 when there is none (yet).</summary>
    public uint FindWindow(string title)
    {
        uint netName = InternAtom("_NET_WM_NAME");
        return Search(root, 0);

        uint Search(uint w, int depth)
        {
            foreach (var child in Children(w))
            {
                if (IsViewable(child) && (Title(child, 39 /* WM_NAME */) == title || (netName != 0 && Title(child, netName) == title)))
                    return child;
                if (depth < 3 && Search(child, depth + 1) is var found and not 0) return found;
            }
            return 0;
        }
    }

    /// <summary>Moves the pointer to (x, y) pixels inside the window.</summary>
    public void MoveTo(uint window, int x, int y)
    {
        var (rx, ry) = ToRoot(window, x, y);
        Fake(MotionNotify, 0, rx, ry);
        Sync();
    }

    /// <summary>Presses the left button, holds it for a moment as a finger or a mouse does, and lets go.</summary>
    public void Click(uint window, int x, int y, int holdMs = 80)
    {
        MoveTo(window, x, y);
        Fake(ButtonPress, 1);
        Sync();
        Thread.Sleep(holdMs);
        Fake(ButtonRelease, 1);
        Sync();
    }

    /// <summary>Presses and releases the left button back to back, with no pause between: both reach the program in one frame.</summary>
    public void Tap(uint window, int x, int y)
    {
        MoveTo(window, x, y);
        Fake(ButtonPress, 1);
        Fake(ButtonRelease, 1);
        Sync();
    }

    /// <summary>Types text key by key (letters, digits, space and the common signs), with Shift where the keymap wants it.</summary>
    public void Type(string text, int delayMs = 40)
    {
        foreach (var ch in text)
        {
            Key(ch);
            Thread.Sleep(delayMs);
        }
    }

    /// <summary>Presses and releases one key by its keysym name: "Return", "Escape", "BackSpace", "Tab", "space",
    /// "Up", "Down", "Left", "Right", "F1" or one character; "Shift+NAME" holds Shift over it.</summary>
    public void Key(string name)
    {
        if (name.StartsWith("Shift+", StringComparison.Ordinal))
        {
            byte shiftCode = Keycode(ShiftL).code;
            // Held across frames, as a hand holds it: a program reads the modifier's state in the frame of the key.
            Fake(KeyPress, shiftCode);
            Sync();
            Thread.Sleep(40);
            Key(name[6..]);
            Thread.Sleep(40);
            Fake(KeyRelease, shiftCode);
            Sync();
            return;
        }
        uint sym = name switch
        {
            "Up" => 0xff52,
            "Down" => 0xff54,
            "Left" => 0xff51,
            "Right" => 0xff53,
            "F1" => 0xffbe,
            "Return" => 0xff0d,
            "Escape" => 0xff1b,
            "BackSpace" => 0xff08,
            "Tab" => 0xff09,
            "space" => 0x20,
            _ when name.Length == 1 => name[0],
            _ => throw new ArgumentException($"no keysym for '{name}'"),
        };
        Stroke(sym);
    }

    void Key(char c) => Stroke(c);

    void Stroke(uint sym)
    {
        var (code, shift) = Keycode(sym);
        byte shiftCode = shift ? Keycode(ShiftL).code : (byte)0;
        if (shift) Fake(KeyPress, shiftCode);
        Fake(KeyPress, code);
        Fake(KeyRelease, code);
        if (shift) Fake(KeyRelease, shiftCode);
        Sync();
    }

    /// <summary>The window that has the keyboard focus (the root window when no program's has it).</summary>
    public uint FocusedWindow() => BinaryPrimitives.ReadUInt32LittleEndian(Request(43, 0, Array.Empty<byte>()).AsSpan(8));

    /// <summary>Takes the keyboard focus away from every program's window, to the root window.</summary>
    public void FocusRoot()
    {
        // SetInputFocus has no reply: sent as it is, then a round trip.
        var req = Cat(new byte[] { 42, 2 /* revert to parent */ }, U16(3), U32(root), U32(0 /* now */));
        stream.Write(req);
        Sync();
    }

    // ---------------------------------------------------------------- the protocol

    static (Socket, int) Connect(string display)
    {
        // [host]:display[.screen]; no host or "unix" is the local socket.
        int colon = display.LastIndexOf(':');
        if (colon < 0) throw new ArgumentException($"not an X display: '{display}'");
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        int number = int.Parse(dot < 0 ? rest : rest[..dot], System.Globalization.CultureInfo.InvariantCulture);
        if (host.Length == 0 || host == "unix")
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            return (s, number);
        }
        var t = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        t.Connect(host, 6000 + number);
        return (t, number);
    }

    (uint root, byte min, byte max) Setup(int number)
    {
        var (authName, authData) = Cookie(number);
        var req = new List<byte> { (byte)'l', 0 };
        req.AddRange(U16(11));
        req.AddRange(U16(0));
        req.AddRange(U16(authName.Length));
        req.AddRange(U16(authData.Length));
        req.AddRange(new byte[2]);
        req.AddRange(Padded(authName));
        req.AddRange(Padded(authData));
        stream.Write(req.ToArray());

        var head = ReadExactly(8);
        var body = ReadExactly(BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
        if (head[0] != 1)
        {
            string reason = Encoding.ASCII.GetString(body, 0, Math.Min(head[1], body.Length));
            throw new InvalidOperationException("the X server refused the connection: " + reason.Trim());
        }
        // Offsets below are into the part after the first 8 bytes.
        int vendorLength = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(16));
        int formats = body[21];
        byte min = body[26], max = body[27];
        int screen = 32 + Pad4(vendorLength) + 8 * formats;
        return (BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(screen)), min, max);
    }

    /// <summary>The MIT-MAGIC-COOKIE-1 of the display from the authority file, or none (a server without access control).</summary>
    static (byte[] name, byte[] data) Cookie(int number)
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file)) file = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        if (!File.Exists(file)) return (Array.Empty<byte>(), Array.Empty<byte>());
        var bytes = File.ReadAllBytes(file);
        int i = 0;
        string want = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (i + 2 <= bytes.Length)
        {
            i += 2; // family
            if (Field(out _) is false || Field(out var num) is false || Field(out var name) is false || Field(out var data) is false) break;
            if ((num.Length == 0 || Encoding.ASCII.GetString(num) == want) && Encoding.ASCII.GetString(name) == "MIT-MAGIC-COOKIE-1")
                return (name, data);
        }
        return (Array.Empty<byte>(), Array.Empty<byte>());

        bool Field(out byte[] value)
        {
            value = Array.Empty<byte>();
            if (i + 2 > bytes.Length) return false;
            int n = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(i));
            i += 2;
            if (i + n > bytes.Length) return false;
            value = bytes[i..(i + n)];
            i += n;
            return true;
        }
    }

    byte? ExtensionOpcode(string name)
    {
        var n = Encoding.ASCII.GetBytes(name);
        var r = Request(98, 0, Cat(U16(n.Length), new byte[2], Padded(n)));
        return r[8] == 1 ? r[9] : null;
    }

    uint InternAtom(string name)
    {
        var n = Encoding.ASCII.GetBytes(name);
        var r = Request(16, 1 /* only if it exists */, Cat(U16(n.Length), new byte[2], Padded(n)));
        return BinaryPrimitives.ReadUInt32LittleEndian(r.AsSpan(8));
    }

    uint[] Children(uint window)
    {
        var r = Request(15, 0, U32(window));
        int n = BinaryPrimitives.ReadUInt16LittleEndian(r.AsSpan(16));
        var ids = new uint[n];
        for (int k = 0; k < n; k++) ids[k] = BinaryPrimitives.ReadUInt32LittleEndian(r.AsSpan(32 + 4 * k));
        return ids;
    }

    bool IsViewable(uint window) => Request(3, 0, U32(window))[26] == 2;

    string? Title(uint window, uint property)
    {
        var r = Request(20, 0, Cat(U32(window), U32(property), U32(0 /* any type */), U32(0), U32(256)));
        int format = r[1];
        int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(r.AsSpan(16));
        if (format != 8 || count == 0) return null;
        return Encoding.UTF8.GetString(r, 32, count);
    }

    (short x, short y) ToRoot(uint window, int x, int y)
    {
        var r = Request(40, 0, Cat(U32(window), U32(root), U16(x), U16(y)));
        return (BinaryPrimitives.ReadInt16LittleEndian(r.AsSpan(12)), BinaryPrimitives.ReadInt16LittleEndian(r.AsSpan(14)));
    }

    (byte code, bool shift) Keycode(uint sym)
    {
        if (keysyms.Length == 0)
        {
            int count = maxKeycode - minKeycode + 1;
            var r = Request(101, 0, new byte[] { minKeycode, (byte)count, 0, 0 });
            perKeycode = r[1];
            keysyms = new uint[count * perKeycode];
            for (int k = 0; k < keysyms.Length; k++) keysyms[k] = BinaryPrimitives.ReadUInt32LittleEndian(r.AsSpan(32 + 4 * k));
        }
        // The unshifted column first: a key that gives the sign by itself needs no Shift.
        for (int col = 0; col < Math.Min(2, perKeycode); col++)
            for (int k = 0; k < keysyms.Length / perKeycode; k++)
                if (keysyms[k * perKeycode + col] == sym) return ((byte)(minKeycode + k), col == 1);
        // Keymaps list letters once, in lower case: an upper-case letter is its key with Shift.
        if (sym is >= 'A' and <= 'Z') return (Keycode(sym + 32).code, true);
        throw new ArgumentException($"the keymap has no key for keysym 0x{sym:x}");
    }

    void Fake(byte type, byte detail, short x = 0, short y = 0)
    {
        var req = new byte[36];
        req[0] = xtest;
        req[1] = 2; // FakeInput
        BinaryPrimitives.WriteUInt16LittleEndian(req.AsSpan(2), 9);
        req[4] = type;
        req[5] = detail;
        // time 0: at once; root 0: the screen the pointer is on.
        BinaryPrimitives.WriteInt16LittleEndian(req.AsSpan(24), x);
        BinaryPrimitives.WriteInt16LittleEndian(req.AsSpan(26), y);
        stream.Write(req);
    }

    /// <summary>A round trip: every request sent before it has been carried out when it returns.</summary>
    void Sync() => Request(43, 0, Array.Empty<byte>());

    byte[] Request(byte opcode, byte data, byte[] body)
    {
        var req = new byte[4 + body.Length];
        req[0] = opcode;
        req[1] = data;
        BinaryPrimitives.WriteUInt16LittleEndian(req.AsSpan(2), (ushort)(req.Length / 4));
        body.CopyTo(req, 4);
        stream.Write(req);
        while (true)
        {
            var head = ReadExactly(32);
            if (head[0] == 0) throw new InvalidOperationException($"X error {head[1]} for request {opcode}");
            if (head[0] != 1) continue; // an event: none was asked for, so skip it
            int extra = (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)) * 4;
            return extra == 0 ? head : Cat(head, ReadExactly(extra));
        }
    }

    byte[] ReadExactly(int n)
    {
        var buf = new byte[n];
        stream.ReadExactly(buf);
        return buf;
    }

    static int Pad4(int n) => (n + 3) & ~3;
    static byte[] Padded(byte[] b) { var r = new byte[Pad4(b.Length)]; b.CopyTo(r, 0); return r; }
    static byte[] U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); return b; }
    static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); return b; }
    static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public void Dispose() => stream.Dispose();
}
