namespace Ludo.Desktop.Platform;

/// <summary>
/// Whether the window paints the next frame or rests, and until when. It rests once a few painted
/// frames in a row changed nothing and nothing is due within a frame; a rest ends at the next thing
/// due (a timer of the game, a notice's fade), at input, at a wake from another thread, and at the
/// latest after <see cref="Heartbeat"/>, which repaints what nothing announced. Times are seconds on
/// one real clock.
/// </summary>
internal sealed class RestPacer
{
    /// <summary>Painted frames in a row that change nothing before a rest: the last change is on screen, and
    /// what follows a change one frame late (a label that reads what another part set) has shown.</summary>
    public const int SettleFrames = 3;

    /// <summary>The longest rest.</summary>
    public const double Heartbeat = 2.0;

    /// <summary>A wait shorter than this is not worth a rest: the next frame comes as soon.</summary>
    public const double Frame = 1.0 / 60;

    /// <summary>How early a timer's wake may come and still count as the thing being due.</summary>
    public const double Slack = 0.002;

    int still;
    double until = double.NaN;

    public bool Enabled { get; set; } = true;

    public bool Resting => !double.IsNaN(until);

    /// <summary>When the present rest ends at the latest.</summary>
    public double Until => until;

    /// <summary>Seconds left of the rest (0 when painting).</summary>
    public double Left(double now) => Resting ? Math.Max(0, until - now) : 0;

    /// <summary>
    /// After a painted frame. <paramref name="changed"/>: the frame differed from the one before, came
    /// with input, or has something on its way (a picture being painted). <paramref name="dueIn"/>:
    /// seconds until the game or the painting next changes anything by itself (0: now; infinity: not
    /// without input). <paramref name="canRest"/>: nothing asks for frames regardless (a script's clock).
    /// </summary>
    public void Painted(double now, bool changed, double dueIn, bool canRest)
    {
        still = changed ? 0 : Math.Min(still + 1, SettleFrames);
        until = double.NaN;
        if (Enabled && canRest && still >= SettleFrames && !(dueIn <= Frame))
            until = now + Math.Min(dueIn, Heartbeat);
    }

    /// <summary>
    /// During a rest, after a wake and the game's step over the time it lasted: whether to paint now.
    /// <paramref name="asked"/>: input came, another thread woke the loop, or the window was uncovered.
    /// A wake for nothing (the pointer moving over a still screen) rests on, to what is now due.
    /// </summary>
    public bool ShouldPaint(double now, bool asked, double dueIn)
    {
        if (!Resting) return true;
        if (asked || dueIn <= Frame || now >= until - Slack)
        {
            if (asked) still = 0;
            until = double.NaN;
            return true;
        }
        until = Math.Min(until, now + dueIn);
        return false;
    }

    /// <summary>
    /// The real seconds a step after a wait covers: the time it really lasted, but no more than the
    /// longest rest and a stall's worth (a suspended machine does not come back to a game run on for hours).
    /// </summary>
    public static double Credit(double elapsed, double longestFrame) =>
        Math.Clamp(elapsed, 0, Heartbeat + longestFrame);
}
