using System.Numerics;

namespace Ludo.Host;

public enum Ease
{
    Linear,
    OutCirc,
    OutCubic,
    OutBounce,
    OutQuad,
    InQuad,
    InOutQuad,
    InOutSine,
    OutBack,
}

public static class Easing
{
    /// <summary>Maps progress t in [0, 1] through the curve.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

public enum TweenKind { MoveLocal, Scale, Rotate, RotateAround }

/// <summary>One running animation; the setters chain.</summary>
public sealed class Tween
{
    internal GameObject? target;
    internal TweenKind kind;
    internal Vector3 from, to;
    internal float duration, elapsed, delay;
    internal bool started, realTime, done;
    internal int loops = 1;       // -1: forever
    internal Action? onComplete;
    public Ease ease { get; private set; } = Ease.Linear;
    public GameObject? Target => target;
    public bool IsDone => done;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Follows real time, going on while the game is paused.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true) { realTime = ignore; return this; }
    /// <summary>Restarts from the start value after each run, <paramref name="count"/> runs (-1: without end).</summary>
    public Tween SetLoopClamp(int count = -1) { loops = count; return this; }
    public Tween SetOnComplete(Action a) { onComplete = a; return this; }
    public void Cancel() => done = true;

    internal void Reset()
    {
        target = null; onComplete = null;
        from = to = default;
        duration = elapsed = delay = 0;
        started = realTime = done = false;
        loops = 1;
        ease = Ease.Linear;
    }
}

/// <summary>Runs tweens on local position, scale and rotation.</summary>
public sealed class TweenEngine
{
    readonly GameHost host;
    readonly List<Tween> active = new();
    readonly List<Tween> added = new();
    // Finished tweens are used again: a match starts thousands. A handle is good until its tween ends.
    readonly Stack<Tween> free = new();
    bool iterating;

    internal TweenEngine(GameHost host) { this.host = host; }

    public int Count => active.Count + added.Count;

    // With replace, the new tween takes over from the running ones of the same kind on the object
    // instead of running beside them (the newest would win each frame, but all would be kept and stepped).
    public Tween MoveLocal(GameObject go, Vector3 to, float duration, bool replace = false) => Add(go, TweenKind.MoveLocal, to, duration, replace);
    public Tween Scale(GameObject go, Vector3 to, float duration, bool replace = false) => Add(go, TweenKind.Scale, to, duration, replace);
    /// <summary>Local Euler angles to the target, taking the short way on each axis.</summary>
    public Tween Rotate(GameObject go, Vector3 toEuler, float duration, bool replace = false) => Add(go, TweenKind.Rotate, toEuler, duration, replace);
    /// <summary>Turns by <paramref name="degrees"/> about a principal axis, relative to the rotation at start.</summary>
    public Tween RotateAround(GameObject go, Vector3 axis, float degrees, float duration) => Add(go, TweenKind.RotateAround, axis * degrees, duration);

    Tween Add(GameObject? go, TweenKind kind, Vector3 to, float duration, bool replace = false)
    {
        if (replace && go != null)
        {
            foreach (var r in active) if (r.target == go && r.kind == kind) r.done = true;
            foreach (var r in added) if (r.target == go && r.kind == kind) r.done = true;
        }
        Tween t;
        if (free.Count > 0)
        {
            t = free.Pop();
            t.Reset();
        }
        else t = new Tween();
        t.target = go; t.kind = kind; t.to = to; t.duration = Math.Max(0f, duration);
        if (iterating) added.Add(t); else active.Add(t);
        return t;
    }

    /// <summary>Is any unfinished tween running on <paramref name="go"/>?</summary>
    public bool IsTweening(GameObject go)
    {
        foreach (var t in active) if (!t.done && t.target == go) return true;
        foreach (var t in added) if (!t.done && t.target == go) return true;
        return false;
    }

    /// <summary>How many unfinished tweens of a kind run on <paramref name="go"/>.</summary>
    public int Running(GameObject go, TweenKind kind)
    {
        int n = 0;
        foreach (var t in active) if (!t.done && t.target == go && t.kind == kind) n++;
        foreach (var t in added) if (!t.done && t.target == go && t.kind == kind) n++;
        return n;
    }

    /// <summary>Stops the tweens of one object, optionally running their completion actions.</summary>
    public void Cancel(GameObject go, bool callOnComplete = false) => CancelWhere(go, false, callOnComplete);

    /// <summary>Stops every tween, optionally running their completion actions.</summary>
    public void CancelAll(bool callOnComplete = false) => CancelWhere(null, true, callOnComplete);

    /// <summary>Stops every tween at its end value (the target, or the end of the current run of a loop), running its completion action.</summary>
    public void CompleteAll()
    {
        var victims = new List<Tween>();
        foreach (var t in active) if (!t.done) victims.Add(t);
        foreach (var t in added) if (!t.done) victims.Add(t);
        foreach (var t in victims)
        {
            t.done = true;
            if (t.target != null && t.target.IsDestroyed) continue;
            if (!t.started) Begin(t);
            Apply(t, 1f);
        }
        foreach (var t in victims) t.onComplete?.Invoke();
    }

    void CancelWhere(GameObject? go, bool all, bool callOnComplete)
    {
        if (!callOnComplete)
        {
            foreach (var t in active) if (all || t.target == go) t.done = true;
            foreach (var t in added) if (all || t.target == go) t.done = true;
            return;
        }
        var victims = new List<Tween>();
        foreach (var t in active) if (!t.done && (all || t.target == go)) victims.Add(t);
        foreach (var t in added) if (!t.done && (all || t.target == go)) victims.Add(t);
        foreach (var t in victims) t.done = true;
        foreach (var t in victims) t.onComplete?.Invoke();
    }

    /// <summary>When a tween next moves, on the unscaled clock: now while one runs, else the end of the first delay.</summary>
    internal double NextDue(GameHost h)
    {
        double now = h.Time.unscaledTime, due = double.PositiveInfinity;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? active : added;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.done || t.target is { destroyed: true }) continue;
                // Game time stopped: it stands still until the scale changes, which something else does.
                if (!t.realTime && h.Time.timeScale <= 0 && t.started) continue;
                if (t.delay > 0 && !t.started)
                    due = Math.Min(due, t.realTime ? now + t.delay : h.RealAt(h.Time.time + t.delay));
                else return now;
            }
        }
        return due;
    }

    internal void Tick(float dt, float unscaledDt)
    {
        if (active.Count == 0 && added.Count == 0) return;
        iterating = true;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.done) continue;
            if (t.target != null && (t.target.destroyed || t.target.destroyPending && t.target.destroyed))
            {
                t.done = true; // a tween on a destroyed object stops silently
                continue;
            }
            Step(t, t.realTime ? unscaledDt : dt);
        }
        iterating = false;
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.done) active[kept++] = t;
            else if (free.Count < 1024) free.Push(t);
        }
        active.RemoveRange(kept, active.Count - kept);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    static void Step(Tween t, float dt)
    {
        if (dt <= 0 && t.started) return;
        if (t.delay > 0)
        {
            t.delay -= dt;
            if (t.delay > 0) return;
            dt = -t.delay;
            t.delay = 0;
        }
        if (!t.started) Begin(t);
        t.elapsed += dt;
        while (true)
        {
            float p = t.duration <= 0 ? 1f : Math.Min(1f, t.elapsed / t.duration);
            Apply(t, p);
            if (p < 1f) return;
            if (t.loops == 1)
            {
                t.done = true;
                t.onComplete?.Invoke();
                return;
            }
            if (t.loops > 1) t.loops--;
            t.elapsed -= t.duration;
            if (t.duration <= 0) { Apply(t, 0); return; }
            if (t.elapsed <= 0) { Apply(t, 0); return; }
        }
    }

    static void Begin(Tween t)
    {
        t.started = true;
        var tr = t.target?.transform;
        switch (t.kind)
        {
            case TweenKind.MoveLocal: t.from = tr!.localPosition; break;
            case TweenKind.Scale: t.from = tr!.localScale; break;
            case TweenKind.Rotate:
            {
                t.from = tr!.localEulerAngles;
                // Short way round on each axis.
                t.to = new Vector3(Near(t.from.X, t.to.X), Near(t.from.Y, t.to.Y), Near(t.from.Z, t.to.Z));
                break;
            }
            case TweenKind.RotateAround:
            {
                var start = tr!.localEulerAngles;
                t.from = start;
                t.to = start + t.to;
                break;
            }
        }
    }

    static float Near(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return from + d;
    }

    static void Apply(Tween t, float p)
    {
        float e = Easing.Apply(t.ease, p);
        var tr = t.target!.transform;
        var v = t.from + (t.to - t.from) * e;
        switch (t.kind)
        {
            case TweenKind.MoveLocal: tr.localPosition = v; break;
            case TweenKind.Scale: tr.localScale = v; break;
            case TweenKind.Rotate:
            case TweenKind.RotateAround: tr.localEulerAngles = v; break;
        }
    }
}
