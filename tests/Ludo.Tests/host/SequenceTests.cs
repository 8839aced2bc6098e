/*
 * Exercises coroutines, delayed calls, tweens and fixed steps on a HeadlessHost whose clock the
 * tests move by hand. Work is scheduled first, then Step or Advance plays frames, and the
 * components' logs and counters show what ran and in which order. Since no real time passes, waits
 * are checked against exact amounts of simulated time.
 */
using System.Collections;
using Ludo.Host;

namespace Ludo.Tests.Host;

public class SequenceTests
{
    /// <summary>
    /// Logs resumed sequences and delayed calls in one list, so their relative order can be
    /// checked, and counts fixed steps.
    /// </summary>
    sealed class Worker : Component
    {
        public readonly List<string> log = new();
        public int fixedSteps;
        public override void FixedUpdate() => fixedSteps++;
        public void Mark() => log.Add("call");
        public IEnumerator Waits(Wait w, string tag)
        {
            yield return w;
            log.Add(tag);
        }
    }

    /// <summary>
    /// The one step lets the component start before a test schedules anything. It may also run
    /// fixed steps, so tests compare against a count taken afterwards.
    /// </summary>
    static (HeadlessHost host, Worker w) Make()
    {
        var host = new HeadlessHost();
        var w = new GameObject(host, "w").AddComponent<Worker>();
        host.Step();
        return (host, w);
    }

    [Fact]
    public void Game_time_wait_resumes_after_its_seconds()
    {
        var (host, w) = Make();
        w.StartCoroutine(w.Waits(Wait.Seconds(0.5f), "done"));
        // Nine frames of 0.05 stop just short of the half second; the tenth reaches it.
        host.Advance(0.45f, 0.05f);
        Assert.Empty(w.log);
        host.Advance(0.05f, 0.05f);
        Assert.Equal(new[] { "done" }, w.log);
    }

    [Fact]
    public void Hiding_ends_sequences_but_not_delayed_calls()
    {
        var (host, w) = Make();
        w.StartCoroutine(w.Waits(Wait.Seconds(0.2f), "seq"));
        w.Invoke(w.Mark, 0.2f);
        // Hidden after both were scheduled for the same moment: the sequence is dropped for good,
        // while the delayed call still fires.
        w.gameObject.SetActive(false);
        host.Advance(0.5f);
        Assert.Equal(new[] { "call" }, w.log);
        // A sequence started on a hidden object never runs.
        w.StartCoroutine(w.Waits(Wait.Frame, "hidden"));
        host.Advance(0.1f);
        Assert.Equal(new[] { "call" }, w.log);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_lets_real_time_run()
    {
        var (host, w) = Make();
        var board = new GameObject(host, "b");
        var banner = new GameObject(host, "r");
        host.Tweens.MoveLocal(board, new(100, 0, 0), 1f);
        host.Tweens.MoveLocal(banner, new(100, 0, 0), 1f).SetIgnoreTimeScale();
        w.StartCoroutine(w.Waits(Wait.Seconds(0.3f), "game"));
        w.StartCoroutine(w.Waits(Wait.RealSeconds(0.3f), "real"));
        w.Invoke(w.Mark, 0.3f);
        // Taken before time stops, as the base for both later counts.
        int steps = w.fixedSteps;

        host.Time.timeScale = 0;
        host.Advance(2f);
        Assert.Equal(new[] { "real" }, w.log);
        Assert.Equal(steps, w.fixedSteps);
        Assert.Equal(0f, board.transform.localPosition.X);
        Assert.Equal(100f, banner.transform.localPosition.X);
        // The delayed call is held back by the stopped clock, not cancelled.
        Assert.True(w.IsInvoking(w.Mark));

        host.Time.timeScale = 1;
        // No game time passed during the pause, so the full 0.3 seconds were still to go and 0.31
        // covers them. At 0.02 a step that is 15.5 fixed steps, hence 15 or 16.
        host.Advance(0.31f);
        Assert.Equal(new[] { "real", "game", "call" }, w.log);
        Assert.InRange(w.fixedSteps - steps, 15, 16);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_in_steps_of_two_hundredths()
    {
        var (host, w) = Make();
        int start = w.fixedSteps;
        host.Advance(1f, 1f / 30f);
        // One second holds 50 steps of 0.02; one either way allows for the part of a step carried
        // over between frames.
        Assert.InRange(w.fixedSteps - start, 49, 51);
        w.StartCoroutine(w.Waits(Wait.FixedStep, "step"));
        // Neither frame is as long as a fixed step, but together they add up to one, so the
        // leftover time must be carried over.
        host.Step(0.01f);
        host.Step(0.01f);
        Assert.Equal(new[] { "step" }, w.log);
    }

    /// <summary>
    /// Can decline fixed steps through WantsFixedUpdate while still counting any that run, which
    /// shows when the host skips them.
    /// </summary>
    sealed class Sleeper : Component
    {
        public bool wants;
        public int steps;
        public override bool WantsFixedUpdate => wants;
        public override void FixedUpdate() => steps++;
        public IEnumerator WaitsForStep(List<string> log)
        {
            yield return Wait.FixedStep;
            log.Add("step");
        }
    }

    [Fact]
    public void Steps_nothing_wants_only_move_the_clock_and_one_wanted_step_runs_for_everyone()
    {
        // A second host whose worker keeps the default WantsFixedUpdate serves as the reference:
        // it runs its steps, 0.5 / 0.02 = 25, while the sleepers' host skips them.
        var (plain, w) = Make();
        var host = new HeadlessHost();
        var a = new GameObject(host, "a").AddComponent<Sleeper>();
        var b = new GameObject(host, "b").AddComponent<Sleeper>();
        host.Step();
        int before = w.fixedSteps;
        host.Advance(0.5f, 0.1f);
        plain.Advance(0.5f, 0.1f);
        Assert.Equal((0, 0), (a.steps, b.steps));
        Assert.Equal(25, w.fixedSteps - before);
        // The skipped steps keep the clock exactly where running them would have.
        Assert.Equal(plain.Time.fixedTime, host.Time.fixedTime);

        // One component that wants steps is enough to run them for both: 0.1 / 0.02 = 5 each.
        a.wants = true;
        host.Step(0.1f);
        Assert.Equal((5, 5), (a.steps, b.steps));

        a.wants = false;
        var log = new List<string>();
        // No component asks for steps now; the sequence waiting for one does, and without that
        // demand it would wait forever.
        b.StartCoroutine(b.WaitsForStep(log));
        host.Step(0.1f);
        Assert.Equal(new[] { "step" }, log);
        // The frame was decided at its start: all five of its steps ran.
        Assert.Equal((10, 10), (a.steps, b.steps));
    }

    [Fact]
    public void Delayed_calls_cancel_and_report_pending()
    {
        var (host, w) = Make();
        w.Invoke(w.Mark, 1f);
        Assert.True(w.IsInvoking(w.Mark));
        w.CancelInvoke(w.Mark);
        Assert.False(w.IsInvoking());
        host.Advance(2f);
        Assert.Empty(w.log);
    }

    [Fact]
    public void Stopping_a_handle_and_nested_sequences()
    {
        var (host, w) = Make();
        var s = w.StartCoroutine(w.Waits(Wait.Seconds(0.1f), "stopped"));
        // Stopped before its wait is over, so its tag must not reach the log.
        s.Stop();
        w.StartCoroutine(Outer(w));
        host.Advance(0.5f);
        Assert.Equal(new[] { "inner", "outer" }, w.log);

        static IEnumerator Outer(Worker w)
        {
            // Yielding another sequence runs it to its end before this one goes on, which puts
            // "inner" before "outer".
            yield return w.Waits(Wait.Seconds(0.1f), "inner");
            w.log.Add("outer");
        }
    }

    [Fact]
    public void Frame_time_is_capped()
    {
        var (host, _) = Make();
        double before = host.Time.time;
        // A five-second frame moves game time by maximumDeltaTime only, so a long stall cannot
        // make the game leap ahead.
        host.Step(5f);
        Assert.Equal(host.Time.maximumDeltaTime, (float)(host.Time.time - before), 3);
    }
}
