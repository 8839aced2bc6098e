using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// One game per data folder. Two games on one folder overwrite each other's saves, so the first
/// holds an exclusive lock on <c>.lock</c> in the folder for as long as it runs; the system lets
/// go of it when the process ends in any way, so a crash never leaves it stuck. The holder also
/// listens on a local socket (<c>.focus</c>, beside the lock) that a second start pokes to have
/// the running window brought forward.
/// </summary>
internal sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = ".lock", FocusName = ".focus";

    readonly FileStream file;
    readonly string folder;
    Socket? listener;
    volatile bool disposed;

    DataFolderLock(FileStream file, string folder)
    {
        this.file = file;
        this.folder = folder;
    }

    public enum Outcome { Held, Busy, Unavailable }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made if missing). Busy: another process holds it,
    /// and nothing in the folder was changed. Unavailable: the folder takes no file (a read-only
    /// disk, no permission), said in the returned problem; the game can still run, as it can
    /// save nothing there either.
    /// </summary>
    public static (Outcome outcome, DataFolderLock? held, string? problem) Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            Directory.CreateDirectory(folder);
            // Read access is enough to lock, and opens a lock file left on a disk that has since become read-only.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return (Outcome.Busy, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (Outcome.Unavailable, null, e.Message);
        }
        // .NET locks a FileShare.None file on Unix with flock, unless told not to
        // (DOTNET_SYSTEM_IO_DISABLEFILELOCKING): take it here as well, so it holds either way.
        if (!OperatingSystem.IsWindows())
        {
            int fd = (int)fs.SafeFileHandle.DangerousGetHandle();
            if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                fs.Dispose();
                if (errno == EWOULDBLOCK) return (Outcome.Busy, null, null);
                // A file system without flock: run unlocked, as .NET itself would.
                return (Outcome.Unavailable, null, $"the data folder cannot be locked (error {errno})");
            }
        }
        return (Outcome.Held, new DataFolderLock(fs, folder), null);
    }

    static bool IsSharingViolation(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33; // sharing or lock violation
        return e.HResult == EWOULDBLOCK;
    }

    static int EWOULDBLOCK => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;
    const int LOCK_EX = 2, LOCK_NB = 4;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    /// <summary>Listens for pokes from later starts; <paramref name="poked"/> runs on a worker thread.</summary>
    public void ListenForFocus(Action poked)
    {
        var path = Path.Combine(folder, FocusName);
        try
        {
            var endpoint = new UnixDomainSocketEndPoint(path);
            // A socket left by a run that was killed: the lock is ours, so the name is too.
            File.Delete(path);
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                s.Bind(endpoint);
                s.Listen(4);
            }
            catch
            {
                s.Dispose();
                throw;
            }
            listener = s;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // A path too long for a socket's name, or a system without them: the second start still says why it stops.
            return;
        }
        var thread = new Thread(() => Accept(poked)) { IsBackground = true, Name = "focus requests" };
        thread.Start();
    }

    void Accept(Action poked)
    {
        while (!disposed && listener is { } s)
        {
            try
            {
                using var client = s.Accept();
                poked();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (disposed) return;
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Asks the game holding <paramref name="folder"/> to show its window; touches no file. False when nobody answered.</summary>
    public static bool Poke(string folder)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(Path.Combine(folder, FocusName)));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (listener != null)
        {
            listener.Dispose();
            try { File.Delete(Path.Combine(folder, FocusName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // The lock file stays: removing it would let a new start lock a fresh file while another still holds the old one.
        file.Dispose();
    }
}
