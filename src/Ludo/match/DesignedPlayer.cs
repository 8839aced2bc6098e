namespace Ludo;

/// <summary>
/// The designed computer player ("normal"): a fixed chain of tests over a <see cref="MatchState"/>,
/// the first that succeeds chooses token and value. Under the lap rule without a capture it plays
/// a cautious chain built around the last safe square; otherwise a standard one (capture, leave the
/// yard, reach a safe square, else the first token that fits). Needs no scene.
/// </summary>
public static class DesignedPlayer
{
    /// <summary>
    /// Chooses the token of <paramref name="p"/> and the index of the value <paramref name="values"/>
    /// to play; false when no test chose and no legal move is left to fall back on (the turn passes).
    /// Expects some token of p to move with some value.
    /// </summary>
    public static bool Choose(MatchState s, int p, IReadOnlyList<int> values, List<int> candidates, out int token, out int valueIndex) =>
        Choose(s, p, values as List<int> ?? new List<int>(values), candidates, out token, out valueIndex);

    /// <inheritdoc cref="Choose(MatchState, int, IReadOnlyList{int}, List{int}, out int, out int)"/>
    public static bool Choose(MatchState s, int p, List<int> values, List<int> candidates, out int token, out int valueIndex)
    {
        var C = candidates;
        C.Clear();
        for (int j = 0; j < MatchState.Tokens && s.InPlay(p); j++)
        {
            int local = s.Token(p, j);
            for (int k = 0; k < values.Count; k++)
                if (Track.CanMove(local, values[k])) { C.Add(j); break; }
        }
        token = valueIndex = -1;
        if (C.Count == 0) return false;
        var F = values;
        if (C.Count == 1 && F.Count <= 1) return Pick(C[0], 0, out token, out valueIndex);
        foreach (int t in C)
        {
            if (s.Token(p, t) != Track.BeforeStart) continue;
            for (int j = 0; j < F.Count; j++)
                if (F[j] == 1) return Pick(t, j, out token, out valueIndex);
        }
        bool cautious = MatchRules.MustLap(s, p);
        if (cautious ? Cautious(s, p, C, F, out token, out valueIndex) : Standard(s, p, C, F, out token, out valueIndex)) return true;
        // Nothing chose: the match would stand still for ever. Play the first value on the first
        // candidate when that is a legal move, else give the turn away.
        if (Track.CanMove(s.Token(p, C[0]), F[0])) return Pick(C[0], 0, out token, out valueIndex);
        return false;
    }

    static bool Pick(int t, int j, out int token, out int valueIndex)
    {
        token = t;
        valueIndex = j;
        return true;
    }

    /// <summary>
    /// The value takes the token onto another player's token (the first found there decides, even
    /// one of a pair), off the safe squares. Reads the plain local index plus the value, as designed.
    /// </summary>
    public static bool Kill(MatchState s, int p, int t, int v)
    {
        int from = s.Token(p, t);
        if (from == Track.Yard) return false;
        int local = from + v;
        if (!Track.IsOnPath(local)) return false;
        int target = MatchRules.Path(s.seat[p])[local];
        if (MatchRules.IsSafe(target)) return false;
        for (int q = 0; q < s.players; q++)
        {
            int here = MatchRules.LocalOn(s.seat[q], target);
            if (here == MatchRules.OffPath || !s.InPlay(q)) continue;
            for (int j = 0; j < MatchState.Tokens; j++)
                if (s.tokens[q * MatchState.Tokens + j] == here) return q != p;
        }
        return false;
    }

    /// <summary>The value takes the token onto a safe square.</summary>
    public static bool Safe(MatchState s, int p, int t, int v)
    {
        int from = s.Token(p, t);
        if (from == Track.Yard) return false;
        int local = from + v;
        return Track.IsOnPath(local) && MatchRules.IsSafe(MatchRules.Path(s.seat[p])[local]);
    }

    /// <summary>The value brings the token out of the yard.</summary>
    public static bool Exit(MatchState s, int p, int t, int v) => s.Token(p, t) == Track.Yard && v == 6;

    // The tests are pure, so each chain asks the cheap ones (out of the yard, a safe square) before a capture.
    static bool Cautious(MatchState s, int p, List<int> C, List<int> F, out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        int L(int t) => s.Token(p, t);
        bool allOn47 = true;
        foreach (int t in C) if (L(t) != Track.LastSafeSquare) { allOn47 = false; break; }
        if (allOn47)
        {
            for (int j = 0; j < F.Count; j++)
                if (Safe(s, p, C[0], F[j]) || Kill(s, p, C[0], F[j])) return Pick(C[0], j, out token, out valueIndex);
            return Pick(C[0], 0, out token, out valueIndex);
        }
        foreach (int t in C)
        {
            if (L(t) != Track.LastSafeSquare) continue;
            for (int j = 0; j < F.Count; j++)
                if (L(t) + F[j] <= Track.LastRingSquare && Kill(s, p, t, F[j])) return Pick(t, j, out token, out valueIndex);
        }
        foreach (int t in C)
        {
            if (L(t) is < Track.ApproachFirst or > Track.ApproachLast) continue;
            for (int j = 0; j < F.Count; j++)
                if (L(t) + F[j] <= Track.LastSafeSquare || Kill(s, p, t, F[j])) return Pick(t, j, out token, out valueIndex);
        }
        foreach (int t in C)
        {
            if (L(t) >= Track.ApproachFirst) continue;
            for (int j = 0; j < F.Count; j++)
                if (Exit(s, p, t, F[j]) || Safe(s, p, t, F[j]) || Kill(s, p, t, F[j])) return Pick(t, j, out token, out valueIndex);
        }
        if (L(C[0]) == Track.BeforeStart) return Pick(C[0], 0, out token, out valueIndex);
        foreach (int t in C)
        {
            if (L(t) >= Track.ApproachFirst) continue;
            for (int j = 0; j < F.Count; j++)
                if (L(t) + F[j] <= Track.ApproachLast) return Pick(t, j, out token, out valueIndex);
        }
        foreach (int t in C)
        {
            if (L(t) == Track.LastSafeSquare) continue;
            for (int j = 0; j < F.Count; j++)
                if (Track.Fits(L(t), F[j])) return Pick(t, j, out token, out valueIndex);
        }
        return false;
    }

    static bool Standard(MatchState s, int p, List<int> C, List<int> F, out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        foreach (int t in C)
            for (int j = 0; j < F.Count; j++)
                if (Track.Fits(s.Token(p, t), F[j]) && (Exit(s, p, t, F[j]) || Safe(s, p, t, F[j]) || Kill(s, p, t, F[j])))
                    return Pick(t, j, out token, out valueIndex);
        if (s.Token(p, C[0]) == Track.BeforeStart) return Pick(C[0], 0, out token, out valueIndex);
        for (int j = 0; j < F.Count; j++)
            if (Track.Fits(s.Token(p, C[0]), F[j])) return Pick(C[0], j, out token, out valueIndex);
        return false;
    }
}
