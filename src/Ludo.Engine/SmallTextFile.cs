using System.Text;

namespace Ludo.Host;

/// <summary>What reading a small text file gave: nothing there, its text, or why it could not be taken.</summary>
public readonly record struct FileText(bool exists, string? text, string? problem);

/// <summary>
/// Reads small text files that a player may have edited, damaged or replaced with something else:
/// the size is capped, and a folder, a pipe or a device in the file's place is refused without
/// being opened (opening a pipe would wait for a writer for ever).
/// </summary>
public static class SmallTextFile
{
    static readonly UTF8Encoding Strict = new(false, true);

    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most it reads; a longer file is refused.</param>
    /// <param name="ordinaryOnly">Refuse anything that is not an ordinary file before opening it. Without
    /// it a pipe or a device is read as a stream, still no further than the cap.</param>
    public static FileText Read(string path, int maxBytes, bool ordinaryOnly = true)
    {
        try
        {
            if (Directory.Exists(path)) return new(true, null, "is a folder, not a file");
            if (!File.Exists(path)) return new(false, null, null);
            if (ordinaryOnly)
            {
                // Pipes, sockets and devices report no length; an empty file is no use either.
                long length = new FileInfo(path).Length;
                if (length == 0) return new(true, null, "is empty or not an ordinary file");
                if (length > maxBytes) return new(true, null, $"is larger than {Size(maxBytes)}");
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes + 1L, 1 << 16)];
            using var into = new MemoryStream();
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                into.Write(buffer, 0, n);
                if (into.Length > maxBytes) return new(true, null, $"is larger than {Size(maxBytes)}");
            }
            var bytes = into.GetBuffer().AsSpan(0, (int)into.Length);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            return new(true, Strict.GetString(bytes), null);
        }
        catch (DecoderFallbackException)
        {
            return new(true, null, "is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(true, null, "could not be read: " + e.Message);
        }
    }

    static string Size(int bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : bytes >= 1024 ? $"{bytes / 1024} kB" : $"{bytes} bytes";

    /// <summary>
    /// Outside input as a message may show it: control characters escaped (\n, \t, \x1B) and cut to
    /// <paramref name="max"/> characters with an ellipsis.
    /// </summary>
    public static string Printable(string s, int max = 60)
    {
        var b = new StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (var c in s)
        {
            if (b.Length >= max)
            {
                b.Append('…');
                break;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069')
                        b.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }
}
