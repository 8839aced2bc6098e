using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Waits for the window's next event, a wake from another thread, or a deadline, whichever comes
/// first, without painting. Where the bundled GLFW's empty event can be posted (Linux) the wait
/// blocks inside the window library's own event poll and a timer or <see cref="Wake"/> posts the
/// event that ends it; elsewhere it sleeps in short slices and polls between them, which still
/// spares the painting. Either way the events are taken by the library's usual poll, so the frame
/// after a wait reads them as after any frame.
/// </summary>
internal sealed unsafe class WindowRest : IDisposable
{
    /// <summary>The longest sleep between two polls where events cannot wake the wait.</summary>
    public const double Slice = 0.008;

    readonly delegate* unmanaged[Cdecl]<void> post;
    readonly Timer timer;
    readonly SemaphoreSlim woken = new(0, 1);
    readonly object gate = new();
    bool closed, waiting; // a late tick of the timer after its wait posts nothing

    public WindowRest(bool useEvents = true)
    {
        if (useEvents)
        {
            post = (delegate* unmanaged[Cdecl]<void>)BundledGlfw.Find("glfwPostEmptyEvent");
            var setRefresh = BundledGlfw.Find("glfwSetWindowRefreshCallback");
            var window = (nint)Raylib.GetWindowHandle();
            if (post != null && setRefresh != 0 && window != 0)
            {
                var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint>)setRefresh;
                refreshChained = (delegate* unmanaged[Cdecl]<nint, void>)set(window, &OnRefresh);
            }
        }
        timer = new Timer(_ => Tick());
    }

    /// <summary>Whether a wait blocks on the window's events (false: it sleeps in slices).</summary>
    public bool Blocks => post != null;

    static delegate* unmanaged[Cdecl]<nint, void> refreshChained;
    static volatile bool refreshAsked;

    /// <summary>The window system asked for its picture again (uncovered, restored): paint even though nothing changed.</summary>
    public static bool TakeRefresh()
    {
        bool r = refreshAsked;
        refreshAsked = false;
        return r;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRefresh(nint window)
    {
        if (refreshChained != null) refreshChained(window);
        refreshAsked = true;
        BackBuffer.Doubt();
    }

    /// <summary>
    /// Ends the wait under way; safe from any thread, also after <see cref="Dispose"/>. A caller
    /// that wakes the loop sets its own flag first, and the loop looks at it before it waits.
    /// </summary>
    public void Wake()
    {
        lock (gate)
        {
            if (closed) return;
            if (post != null)
            {
                post();
                return;
            }
        }
        if (woken.CurrentCount == 0)
        {
            try { woken.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    void Tick()
    {
        lock (gate)
            if (!closed && waiting) post();
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> and polls the window's events. <paramref name="poll"/>:
    /// the longest wait before a poll, for what raises no event (a gamepad's buttons are read, not told).
    /// </summary>
    public void Wait(double seconds, double poll = double.PositiveInfinity)
    {
        if (post != null && poll >= seconds && seconds > 0)
        {
            lock (gate) waiting = true;
            timer.Change(TimeSpan.FromMilliseconds(Math.Max(1, seconds * 1000)), Timeout.InfiniteTimeSpan);
            Raylib.EnableEventWaiting();
            Raylib.PollInputEvents();
            Raylib.DisableEventWaiting();
            lock (gate) waiting = false;
            timer.Change(Timeout.Infinite, Timeout.Infinite);
            return;
        }
        double slice = Math.Min(seconds, Math.Min(poll, Slice));
        if (slice > 0) woken.Wait(TimeSpan.FromSeconds(slice));
        Raylib.PollInputEvents();
    }

    public void Dispose()
    {
        lock (gate) closed = true;
        timer.Dispose();
    }
}
