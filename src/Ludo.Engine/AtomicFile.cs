using System.Collections.Concurrent;
using System.Globalization;

namespace Ludo.Host;

/// <summary>
/// Whole-file writes that a crash cannot tear: a temporary file beside the target, flushed to disk,
/// renamed over the old one, and the directory synced so the rename survives a power cut. Readers
/// see the old contents or the new, never a mix. Also moves a damaged file aside under a dated name.
/// A symbolic link in the file's place is replaced by a plain file, not written through, and said once.
/// </summary>
public static class AtomicFile
{
    static readonly ConcurrentDictionary<string, bool> linksTold = new();

    /// <summary>Told the path right before (false) and right after (true) each replace; for tests that stop the process there.</summary>
    internal static Action<string, bool>? onReplace;

    /// <summary>Writes the file through <paramref name="write"/>; IO and permission errors reach the caller, the temporary file removed.</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, Console.Error);

    /// <summary>As <see cref="Write(string, Action{Stream})"/>, the word about a replaced link going to <paramref name="warnings"/>.</summary>
    internal static void Write(string path, Action<Stream> write, TextWriter warnings)
    {
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A left-over temporary file goes first: were it a link, opening it would write through to
            // wherever it points, and the rename would then put that link in the file's place.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(fs);
                fs.Flush(true);
            }
            var link = LinkTarget(path);
            onReplace?.Invoke(path, false);
            File.Move(tmp, path, true);
            if (link != null && linksTold.TryAdd(Path.GetFullPath(path), true))
                warnings.WriteLine($"warning: {SmallTextFile.Printable(path, 200)} was a symbolic link to {SmallTextFile.Printable(link, 200)}; "
                    + "it is now a plain file holding the game's data, and the file the link pointed to is left as it was");
            SyncDirectory(dir);
            onReplace?.Invoke(path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Moves a file (or whatever stands in its place) to <c>PATH.damaged-DATE</c>; the new name, or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var aside = AsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A free name <c>PATH.damaged-DATE</c> (with a count after it when that is taken) to keep a damaged file under.</summary>
    public static string AsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    /// <summary>An IO error's message for the player, with <paramref name="path"/>'s folder left out: the notice names the file (or the folder) alone.</summary>
    public static string Reason(Exception e, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        var message = e.Message;
        if (!string.IsNullOrEmpty(dir))
            message = message.Replace(dir + Path.DirectorySeparatorChar, "", StringComparison.Ordinal)
                .Replace(dir, Path.GetFileName(dir), StringComparison.Ordinal);
        return message.TrimEnd('.');
    }

    // The rename lives in the directory: without syncing it a power cut can undo the rename.
    // Windows has no such call and commits renames with the file.
    /// <summary>Syncs a directory's entries to disk; false where that cannot be done (no such call, no such folder).</summary>
    internal static bool SyncDirectory(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = Posix.open(dir, 0);
            if (fd < 0) return false;
            bool synced = Posix.fsync(fd) == 0;
            _ = Posix.close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
