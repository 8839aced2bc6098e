using Ludo.Desktop.Platform;

namespace Ludo.Desktop.Tests;

/// <summary>When the window paints and when it rests: the decisions, on a clock of the test's own.</summary>
public sealed class RestPacerTests
{
    const double F = 1.0 / 60;

    /// <summary>Paints frames that change nothing, each a frame apart, until the pacer rests (or a second has passed).</summary>
    static double StillUntilRest(RestPacer p, double now, double dueIn, bool canRest = true)
    {
        for (int i = 0; i < 60 && !p.Resting; i++, now += F) p.Painted(now, changed: false, dueIn, canRest);
        return now;
    }

    [Theory]
    // what is next due (s), whether anything asks for frames, how long the rest is (NaN: none)
    [InlineData(double.PositiveInfinity, true, RestPacer.Heartbeat)]
    [InlineData(0.75, true, 0.75)]
    [InlineData(5.0, true, RestPacer.Heartbeat)]
    [InlineData(0.0, true, double.NaN)]
    [InlineData(F, true, double.NaN)]
    [InlineData(double.PositiveInfinity, false, double.NaN)]
    public void It_rests_after_a_few_still_frames_until_the_next_thing_due(double dueIn, bool canRest, double rest)
    {
        var p = new RestPacer();
        double now = StillUntilRest(p, 10, dueIn, canRest);
        if (double.IsNaN(rest))
        {
            Assert.False(p.Resting);
            return;
        }
        Assert.True(p.Resting);
        // The frames before it: the last change has shown, and what follows it a frame late too.
        Assert.Equal(10 + RestPacer.SettleFrames * F, now, 6);
        Assert.Equal(rest, p.Left(now - F), 6);
    }

    [Fact]
    public void A_change_starts_the_count_again_and_a_disabled_pacer_never_rests()
    {
        var p = new RestPacer();
        p.Painted(0, false, double.PositiveInfinity, true);
        p.Painted(F, false, double.PositiveInfinity, true);
        p.Painted(2 * F, true, double.PositiveInfinity, true);
        p.Painted(3 * F, false, double.PositiveInfinity, true);
        Assert.False(p.Resting);
        var off = new RestPacer { Enabled = false };
        StillUntilRest(off, 0, double.PositiveInfinity);
        Assert.False(off.Resting);
    }

    [Fact]
    public void A_rest_ends_at_input_or_when_due_and_not_for_a_wake_that_brings_nothing()
    {
        var p = new RestPacer();
        double now = StillUntilRest(p, 0, 1.0);
        double until = p.Until;
        // Woken early with nothing new: rest on, to what is now due if it came nearer.
        Assert.False(p.ShouldPaint(now + 0.2, asked: false, dueIn: 5));
        Assert.Equal(until, p.Until, 9);
        Assert.False(p.ShouldPaint(now + 0.3, asked: false, dueIn: 0.4));
        Assert.Equal(now + 0.7, p.Until, 9);
        // Due (a timer may fire a hair early).
        Assert.True(p.ShouldPaint(p.Until - RestPacer.Slack / 2, asked: false, dueIn: 1));
        Assert.False(p.Resting);

        now = StillUntilRest(p, 10, double.PositiveInfinity);
        Assert.True(p.ShouldPaint(now + 0.1, asked: true, dueIn: double.PositiveInfinity));
        // Input counts as a change: the frames after it paint before the next rest.
        p.Painted(now + 0.1, false, double.PositiveInfinity, true);
        Assert.False(p.Resting);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(-1, 0)]
    [InlineData(36000, RestPacer.Heartbeat + 1.0 / 3)]
    public void A_rest_counts_as_the_time_it_lasted_but_a_suspended_machine_does_not(double elapsed, double credited)
    {
        Assert.Equal(credited, RestPacer.Credit(elapsed, 1.0 / 3), 9);
    }
}
