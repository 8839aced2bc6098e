namespace Ludo.Host;

public partial class GameHost
{
    /// <summary>
    /// When the game next changes anything by itself, on the unscaled clock (<see cref="HostTime.unscaledTime"/>):
    /// that clock's present while anything runs frame by frame (a tween, a sequence waiting for a frame or a
    /// condition, an update that animates, a start or destroy still to come), the earliest timer otherwise
    /// (a sequence's wait, a delayed call, a tween's delay, an update's <see cref="Component.IdleFor"/>), and
    /// infinity while only input or <see cref="RequestFrame"/> can change anything. A window may rest until then.
    /// </summary>
    public double NextWake()
    {
        var t = Time;
        double now = t.unscaledTime;
        if (pendingStart.Count > 0 || toDestroy.Count > 0) return now;
        double due = double.PositiveInfinity;
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (!c.live || !c.started) continue;
            float idle = c.IdleFor;
            if (!(idle > 0)) return now;
            due = Math.Min(due, now + idle);
        }
        // Physics steps run on game time only.
        if (t.timeScale > 0)
            for (int i = 0; i < fixedUpdaters.Count; i++)
            {
                var c = fixedUpdaters[i];
                if (c.live && c.started && c.WantsFixedUpdate) return now;
            }
        due = Math.Min(due, Sequences.NextDue(this));
        if (due <= now) return now;
        due = Math.Min(due, Delayed.NextDue(this));
        if (due <= now) return now;
        due = Math.Min(due, Tweens.NextDue(this));
        return Math.Max(now, due);
    }

    /// <summary>The unscaled time at which game time reaches <paramref name="gameTime"/> at the present time scale (infinity while paused).</summary>
    internal double RealAt(double gameTime)
    {
        var t = Time;
        if (gameTime <= t.time) return t.unscaledTime;
        return t.timeScale > 0 ? t.unscaledTime + (gameTime - t.time) / t.timeScale : double.PositiveInfinity;
    }

    int wakeAsked;

    /// <summary>The window's way to be woken (it posts an empty event to its own loop); set by the window, safe to call from any thread.</summary>
    public volatile Action? Waker;

    /// <summary>
    /// Asks the window for a frame now, from any thread: a network message, a finished load, a stop
    /// signal. A window that rests wakes, steps the game and paints what changed.
    /// </summary>
    public void RequestFrame()
    {
        Interlocked.Exchange(ref wakeAsked, 1);
        Waker?.Invoke();
    }

    /// <summary>Whether <see cref="RequestFrame"/> was called and not yet taken: a loop looks before it rests.</summary>
    public bool FrameRequested => Volatile.Read(ref wakeAsked) != 0;

    /// <summary>Whether <see cref="RequestFrame"/> was called since the last time this asked (and clears it).</summary>
    public bool TakeFrameRequest() => Interlocked.Exchange(ref wakeAsked, 0) != 0;
}
