/*
 * Pins down when HeadlessHost must wake by itself, measured in real seconds from its current
 * unscaled time. A table drives one theory: a fresh host is stepped once, one source of change is
 * arranged on it, and the gap to NextWake is compared with the table. A further test steps through
 * such a gap in small frames and checks that the awaited call has run by its end. The last covers
 * the other way to wake, a frame requested from any thread, which raises a flag that the next
 * taker clears.
 */
using System.Collections;
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Host;

/// <summary>When the game next changes anything by itself: what a window rests until.</summary>
public class NextWakeTests
{
    /// <summary>
    /// Carries coroutines and delayed calls without overriding Update, so that its presence alone
    /// leaves the next wake at infinity, as the "nothing" case checks.
    /// </summary>
    sealed class Idle : Component { }

    /// <summary>
    /// Overrides Update but not IdleFor, which makes the host due again at once: the "update" case
    /// expects 0.
    /// </summary>
    sealed class Animator : Component
    {
        public override void Update() => transform.Rotate(new Vector3(0, 0, 1));
    }

    /// <summary>
    /// Has an Update too, yet reports through IdleFor how long it can go without one, so the host
    /// may rest for that long instead of waking for the next frame.
    /// </summary>
    sealed class Follower : Component
    {
        public float idle = float.PositiveInfinity;
        public override float IdleFor => idle;
        public override void Update() { }
    }

    static IEnumerator WaitFor(Wait w)
    {
        yield return w;
    }

    static IEnumerator Frames()
    {
        while (true) yield return null;
    }

    /// <summary>Seconds from the host's unscaled now to its next wake.</summary>
    static double In(HeadlessHost h) => h.NextWake() - h.Time.unscaledTime;

    /// <summary>
    /// Game-time delays are divided by the time scale to get real seconds: a delay of 2 at scale
    /// 0.5 is due in 4, and a wait of 3 at scale 2 in 1.5. At scale 0 they never come due, hence
    /// infinity, while the "real" cases keep their full length.
    /// </summary>
    public static TheoryData<string, float, double> Cases => new()
    {
        // what runs, time scale, real seconds to the next wake (infinity: only input)
        { "nothing", 1, double.PositiveInfinity },
        { "tween", 1, 0 },
        { "delayed tween", 1, 2 },
        { "delayed tween", 0.5f, 4 },
        { "delayed tween", 0, double.PositiveInfinity },
        { "real delayed tween", 0, 2 },
        { "paused tween", 0, double.PositiveInfinity },
        { "wait seconds", 1, 3 },
        { "wait seconds", 2, 1.5 },
        { "wait real seconds", 0, 3 },
        { "wait frame", 1, 0 },
        { "wait until", 1, 0 },
        { "invoke", 1, 1.5 },
        { "invoke", 0, double.PositiveInfinity },
        { "update", 1, 0 },
        { "follower", 1, double.PositiveInfinity },
        { "follower timer", 1, 0.7 },
        { "hidden update", 1, double.PositiveInfinity },
        { "earliest", 1, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_wake_is_the_earliest_thing_due_on_the_real_clock(string what, float scale, double expected)
    {
        var h = new HeadlessHost();
        var go = new GameObject(h, "thing");
        var c = go.AddComponent<Idle>();
        h.Step(0.1f); // starts run, the clock has moved
        h.Time.timeScale = scale;
        switch (what)
        {
            case "tween": h.Tweens.Scale(go, new Vector3(2, 2, 1), 1); break;
            case "delayed tween": h.Tweens.Scale(go, new Vector3(2, 2, 1), 1).SetDelay(2); break;
            case "real delayed tween": h.Tweens.Scale(go, new Vector3(2, 2, 1), 1).SetDelay(2).SetIgnoreTimeScale(); break;
            // The tween has to be under way before time stops, so the scale goes back to 1 for one
            // step and then to 0. This differs from the delayed case, where the tween has not
            // begun to move.
            case "paused tween":
                h.Time.timeScale = 1;
                h.Tweens.Scale(go, new Vector3(2, 2, 1), 1);
                h.Step(0.1f);
                h.Time.timeScale = 0;
                break;
            case "wait seconds": c.StartCoroutine(WaitFor(Wait.Seconds(3))); break;
            case "wait real seconds": c.StartCoroutine(WaitFor(Wait.RealSeconds(3))); break;
            case "wait frame": c.StartCoroutine(Frames()); break;
            case "wait until": c.StartCoroutine(WaitFor(Wait.Until(() => false))); break;
            case "invoke": c.Invoke(() => { }, 1.5f); break;
            // The added component gets a step of its own before the measurement, since the step
            // above ran before it existed.
            case "update": go.AddComponent<Animator>(); h.Step(0.1f); break;
            case "follower": go.AddComponent<Follower>(); h.Step(0.1f); break;
            case "follower timer": go.AddComponent<Follower>().idle = 0.7f; h.Step(0.1f); break;
            case "hidden update":
                go.AddComponent<Animator>();
                h.Step(0.1f);
                go.SetActive(false);
                break;
            // Three sources are pending at 1.5, 3 and 2 seconds; the smallest wins.
            case "earliest":
                c.Invoke(() => { }, 1.5f);
                c.StartCoroutine(WaitFor(Wait.Seconds(3)));
                h.Tweens.Scale(go, new Vector3(2, 2, 1), 1).SetDelay(2);
                break;
        }
        // Compared to three decimals, as the clock is advanced by float steps.
        Assert.Equal(expected, In(h), 3);
    }

    [Fact]
    public void A_rest_stepped_as_one_long_frame_lands_on_the_timer_it_waited_for()
    {
        var h = new HeadlessHost();
        var c = new GameObject(h, "thing").AddComponent<Idle>();
        h.Step(0.1f);
        int calls = 0;
        c.Invoke(() => calls++, 1.25f);
        // 1.25 seconds make 37 frames of a thirtieth and a last one of about 0.0167. The loop's
        // margin of 1e-6 keeps rounding in the sum from adding an almost empty frame after that.
        double due = In(h);
        Assert.Equal(1.25, due, 3);
        // The window steps the time it rested in frames of at most a thirtieth.
        for (double t = 0; t < due - 1e-6; t += 1.0 / 30) h.Step((float)Math.Min(1.0 / 30, due - t));
        Assert.Equal(1, calls);
        // The call runs once and leaves nothing pending, so the host is back to waiting for input.
        Assert.Equal(double.PositiveInfinity, In(h));
    }

    [Fact]
    public void A_wake_from_another_thread_calls_the_window_once_and_is_taken_once()
    {
        var h = new HeadlessHost();
        int woken = 0;
        // The requests come from four threads, so the count must be atomic or increments could be
        // lost.
        h.Waker = () => Interlocked.Increment(ref woken);
        Assert.False(h.FrameRequested);
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() => { for (int i = 0; i < 50; i++) h.RequestFrame(); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Four threads with 50 requests each give 200 calls: the waker is told of every request,
        // while the flag merges them into one frame to take.
        Assert.Equal(200, woken);
        Assert.True(h.FrameRequested);
        Assert.True(h.TakeFrameRequest());
        Assert.False(h.TakeFrameRequest());
        h.Waker = null;
        h.RequestFrame(); // no window: only the flag
        Assert.True(h.TakeFrameRequest());
    }
}
