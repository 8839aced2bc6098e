using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// A logout, a shutdown or Ctrl+C in the terminal (SIGTERM, SIGHUP, SIGINT) ends the game as its
/// window's close button does: the loop stops at the next frame, the saves and the event log are
/// finished, the window and the sound device are closed, and the exit code is 0. A second signal
/// while that runs ends the process at once, as it would have without this.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    int received;

    StopSignals() { }

    /// <summary>Pool threads beyond what the game's own background painting can take at once
    /// (two pictures of four bands each, and the texts a frame gathers).</summary>
    const int Headroom = 12;

    public static StopSignals Install(Action stop)
    {
        // The runtime runs a SIGHUP handler on the thread pool (TERM and INT get a thread of their
        // own). While painting fills the pool on a busy machine, the pool grows by a thread every
        // half second or slower, and the stop waited that long: threads up to this minimum start at once.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount + Headroom), io);
        var s = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                s.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref s.received) > 1) return;
                    context.Cancel = true;
                    stop();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal.
            }
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
