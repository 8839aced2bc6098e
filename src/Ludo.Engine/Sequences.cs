using System.Collections;

namespace Ludo.Host;

/// <summary>What a timed sequence can wait for.</summary>
public abstract class Wait
{
    /// <summary>Seconds of game time: stops while the time scale is 0.</summary>
    public static Wait Seconds(float seconds)
    {
        // Waits are immutable, so the common lengths are made once and shared by every host and thread.
        if (common.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds, false);
        if (common.Count < 256) common.TryAdd(seconds, w);
        return w;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> common = new();

    /// <summary>Seconds of real time: goes on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Until the next frame (yielding null does the same).</summary>
    public static readonly Wait Frame = new WaitFrame();

    /// <summary>Until after the next fixed physics step.</summary>
    public static readonly Wait FixedStep = new WaitFixed();

    /// <summary>Until a condition holds, tested once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitSeconds : Wait
{
    public readonly float seconds;
    public readonly bool real;
    public WaitSeconds(float seconds, bool real) { this.seconds = seconds; this.real = real; }
}

internal sealed class WaitFrame : Wait { }
internal sealed class WaitFixed : Wait { }
internal sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> c) { condition = c; }
}

/// <summary>What a sequence waits for before it goes on.</summary>
internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Until, Sequence }

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    // The routine itself, and the nested ones it waits on: most never nest, so the stack comes late.
    internal IEnumerator? routine;
    internal Stack<IEnumerator>? nested;
    internal Sequence? waitingOn;
    internal double resumeAt;      // game or real clock, per kind
    internal WaitKind kind;
    internal Func<bool>? until;
    internal int startFrame;
    public bool IsDone { get; internal set; }

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public void Stop() => IsDone = true;
}

/// <summary>Runs the timed sequences of every component, between frames.</summary>
public sealed class SequenceRunner
{
    readonly GameHost host;
    readonly List<Sequence> running = new();
    readonly List<Sequence> added = new();
    bool iterating;

    internal SequenceRunner(GameHost host) { this.host = host; }

    public int Count => running.Count + added.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine) { startFrame = host.Time.frameCount };
        if (!owner.gameObject.activeInHierarchy || owner.gameObject.destroyed)
        {
            // Like a hidden object's own sequences: nothing runs.
            s.IsDone = true;
            return s;
        }
        Advance(s);
        if (!s.IsDone)
        {
            if (iterating) added.Add(s);
            else running.Add(s);
        }
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.owner == owner) s.IsDone = true;
        foreach (var s in added) if (s.owner == owner) s.IsDone = true;
    }

    internal void StopUnder(GameObject root)
    {
        foreach (var s in running) if (s.owner.transform.IsChildOf(root.transform)) s.IsDone = true;
        foreach (var s in added) if (s.owner.transform.IsChildOf(root.transform)) s.IsDone = true;
    }

    /// <summary>Resumes the sequences whose wait is over. <paramref name="fixedStep"/>: only those waiting for a physics step.</summary>
    internal void Tick(bool fixedStep)
    {
        if (running.Count == 0 && added.Count == 0) return;
        iterating = true;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsDone) continue;
            if (fixedStep ? s.kind == WaitKind.FixedStep : Ready(s)) Advance(s);
        }
        iterating = false;
        // Five fixed steps a frame come through here: drop the finished in place, in order.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (!s.IsDone) running[kept++] = s;
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
        if (added.Count > 0)
        {
            foreach (var s in added) if (!s.IsDone) running.Add(s);
            added.Clear();
        }
    }

    internal bool WaitsForFixedStep()
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].IsDone && running[i].kind == WaitKind.FixedStep) return true;
        for (int i = 0; i < added.Count; i++)
            if (!added[i].IsDone && added[i].kind == WaitKind.FixedStep) return true;
        return false;
    }

    /// <summary>When the first sequence goes on by itself, on the unscaled clock (see <see cref="GameHost.NextWake"/>).</summary>
    internal double NextDue(GameHost h)
    {
        double now = h.Time.unscaledTime, due = double.PositiveInfinity;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? running : added;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.IsDone) continue;
                switch (s.kind)
                {
                    case WaitKind.GameSeconds: due = Math.Min(due, h.RealAt(s.resumeAt)); break;
                    case WaitKind.RealSeconds: due = Math.Min(due, s.resumeAt); break;
                    // The one waited on counts for itself; one that has ended lets this go on next frame.
                    case WaitKind.Sequence: if (s.waitingOn!.IsDone) return now; break;
                    case WaitKind.FixedStep: if (h.Time.timeScale > 0) return now; break;
                    default: return now; // a frame, or a condition tested every frame
                }
            }
        }
        return due;
    }

    bool Ready(Sequence s)
    {
        switch (s.kind)
        {
            case WaitKind.Frame: return host.Time.frameCount > s.startFrame;
            case WaitKind.GameSeconds: return host.Time.time >= s.resumeAt - 1e-6;
            case WaitKind.RealSeconds: return host.Time.unscaledTime >= s.resumeAt - 1e-6;
            case WaitKind.Until: return s.until!();
            case WaitKind.Sequence: return s.waitingOn!.IsDone;
            default: return false;
        }
    }

    void Advance(Sequence s)
    {
        while (!s.IsDone)
        {
            bool inner = s.nested is { Count: > 0 };
            var top = inner ? s.nested!.Peek() : s.routine;
            if (top == null) { s.IsDone = true; return; }
            bool more;
            try { more = top.MoveNext(); }
            catch
            {
                s.IsDone = true;
                throw;
            }
            if (!more)
            {
                if (inner) s.nested!.Pop();
                else s.routine = null;
                continue;
            }
            var y = top.Current;
            s.startFrame = host.Time.frameCount;
            switch (y)
            {
                case null:
                case WaitFrame:
                    s.kind = WaitKind.Frame; return;
                case WaitSeconds w:
                    if (w.real) { s.kind = WaitKind.RealSeconds; s.resumeAt = host.Time.unscaledTime + w.seconds; }
                    else { s.kind = WaitKind.GameSeconds; s.resumeAt = host.Time.time + w.seconds; }
                    return;
                case WaitFixed:
                    s.kind = WaitKind.FixedStep; return;
                case WaitUntil u:
                    if (u.condition()) continue;
                    s.kind = WaitKind.Until; s.until = u.condition; return;
                case Sequence other:
                    if (other.IsDone) continue;
                    s.kind = WaitKind.Sequence; s.waitingOn = other; return;
                case IEnumerator nested:
                    (s.nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                default:
                    s.kind = WaitKind.Frame; return;
            }
        }
    }
}

/// <summary>Operations called after a delay of game time, cancellable by the operation.</summary>
public sealed class DelayedCalls
{
    readonly GameHost host;
    readonly List<Entry> pending = new();
    readonly List<Entry> due = new();

    struct Entry
    {
        public Component owner;
        public Action call;
        public double at;
        public long order;
    }

    long counter;

    internal DelayedCalls(GameHost host) { this.host = host; }

    public int Count => pending.Count;

    internal void Add(Component owner, Action call, float seconds)
    {
        pending.Add(new Entry { owner = owner, call = call, at = host.Time.time + Math.Max(0f, seconds), order = counter++ });
    }

    // Loops rather than RemoveAll with a capturing lambda: a cancel is common and should make no garbage.
    internal void Cancel(Component owner, Action call)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].owner == owner && pending[i].call.Equals(call)) pending.RemoveAt(i);
    }

    internal void CancelAll(Component owner)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].owner == owner) pending.RemoveAt(i);
    }

    internal bool IsPending(Component owner, Action call)
    {
        foreach (var e in pending) if (e.owner == owner && e.call.Equals(call)) return true;
        return false;
    }

    internal bool IsPending(Component owner)
    {
        foreach (var e in pending) if (e.owner == owner) return true;
        return false;
    }

    /// <summary>When the first call is due, on the unscaled clock.</summary>
    internal double NextDue(GameHost h)
    {
        double at = double.PositiveInfinity;
        foreach (var e in pending)
            if (!e.owner.destroyedFlag) at = Math.Min(at, e.at);
        return double.IsPositiveInfinity(at) ? at : h.RealAt(at);
    }

    internal void Tick()
    {
        if (pending.Count == 0) return;
        double now = host.Time.time + 1e-6;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].at <= now)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order));
        try
        {
            foreach (var e in due)
                if (!e.owner.destroyedFlag) e.call();
        }
        finally
        {
            due.Clear();
        }
    }
}
