namespace Ludo;

/// <summary>
/// The running figures of the match on the board, by seat. The rules report each roll, capture and
/// token home here; the match save carries them, so a match continued later goes on counting.
/// </summary>
public sealed class MatchTally
{
    public int turns;
    /// <summary>The seat that rolled last: a roll from another seat starts a turn.</summary>
    public int lastSeat = -1;
    public double seconds;
    public readonly int[] rolls = new int[4], sixes = new int[4], captures = new int[4], lost = new int[4], home = new int[4];

    static bool Seat(int s) => s is >= 0 and <= 3;

    public void Reset()
    {
        turns = 0;
        lastSeat = -1;
        seconds = 0;
        foreach (var a in new[] { rolls, sixes, captures, lost, home }) Array.Clear(a);
    }

    public void Rolled(int seat, int value)
    {
        if (!Seat(seat)) return;
        rolls[seat]++;
        if (value == 6) sixes[seat]++;
        if (seat != lastSeat) turns++;
        lastSeat = seat;
    }

    public void Captured(int bySeat, int victimSeat)
    {
        if (Seat(bySeat)) captures[bySeat]++;
        if (Seat(victimSeat)) lost[victimSeat]++;
    }

    public void Home(int seat)
    {
        if (Seat(seat)) home[seat]++;
    }


    public TallySnapshot ToSnapshot() => new()
    {
        turns = turns,
        lastSeat = lastSeat,
        seconds = seconds,
        rolls = (int[])rolls.Clone(),
        sixes = (int[])sixes.Clone(),
        captures = (int[])captures.Clone(),
        lost = (int[])lost.Clone(),
        home = (int[])home.Clone(),
    };

    /// <summary>Goes on from a saved match's figures (none in a save from before they were kept).</summary>
    public void From(TallySnapshot? s)
    {
        Reset();
        if (s == null || s.Check() != null) return;
        turns = s.turns;
        lastSeat = s.lastSeat;
        seconds = s.seconds;
        s.rolls.CopyTo(rolls, 0);
        s.sixes.CopyTo(sixes, 0);
        s.captures.CopyTo(captures, 0);
        s.lost.CopyTo(lost, 0);
        s.home.CopyTo(home, 0);
    }
}

/// <summary>A match's figures as the match save holds them, by seat.</summary>
public sealed class TallySnapshot
{
    public int turns, lastSeat = -1;
    public double seconds;
    public int[] rolls = new int[4], sixes = new int[4], captures = new int[4], lost = new int[4], home = new int[4];

    public string? Check()
    {
        if (turns is < 0 or > 1_000_000 || lastSeat is < -1 or > 3 || !double.IsFinite(seconds) || seconds is < 0 or > 1e8) return "bad figures";
        foreach (var a in new[] { rolls, sixes, captures, lost, home })
            if (a is not { Length: 4 } || a.Any(v => v is < 0 or > 1_000_000)) return "bad figures";
        if (home.Any(v => v > Track.TokensPerPlayer)) return "bad figures";
        return null;
    }
}
