namespace Ludo;

/// <summary>
/// Whether a saved match is one the rules could have left at a quiet point. <see cref="MatchSnapshot.Check"/>
/// says a file can be built again; this says it makes sense: every token where its rule set lets it
/// go, a ranking that follows the tokens home, the turn, the pending values and the pick as play
/// leaves them, and coins paid only as the match pays them. A file that passes the first and fails
/// this one was written by hand or by something else, and is not continued.
///
/// Only what the rules rule out is refused, however odd the rest looks. Any number of tokens of any
/// players may share a ring square: a capture takes only a lone token met by a lone arrival, so a
/// pair joined by an opponent stays, and when one of the pair moves on, two opponents stand alone
/// together. A player's home column and goal are its own, which the local indexes already say. A
/// roster change can leave any seats in play whatever the menu's count was, so only a team match
/// (no roster changes) ties the two.
///
/// Everything reads plain values (local indexes, seats, lists), not the scene.
/// </summary>
public static class MatchCheck
{
    /// <summary>Why the rules could not have left this match at a quiet point; null when they could. Expects a snapshot that passed its own <see cref="MatchSnapshot.Check"/>.</summary>
    public static string? Problem(MatchSnapshot s)
    {
        // The save read as the rules core plays it.
        var st = s.ToState();
        int n = st.players;
        var finished = new bool[n];
        for (int p = 0; p < n; p++) finished[p] = st.HasWon(p);
        for (int p = 0; p < n; p++)
            if (SeatProblem(s.mode, s.seats[p].captured, finished[p], s.seats[p].tokens) is { } why)
                return $"player {p + 1}: {why}";
        return RankingProblem(s.type, n, s.players, s.winners)
            ?? TurnProblem(s.type, finished, s.turn)
            ?? PendingProblem(s.seats.Select(x => x.pending).ToArray(), s.turn, s.sixes)
            ?? (s.phase == MatchSnapshot.Pick ? PickProblem(s, st) : null)
            ?? AwardProblem(s.type, n, s.winners, s.awards);
    }

    /// <summary>One player's tokens against its rule set, its capture mark and whether it has finished.</summary>
    public static string? SeatProblem(GameMode mode, bool captured, bool finished, IReadOnlyList<int> tokens)
    {
        int home = 0;
        bool lapped = false, inColumn = false;
        foreach (int t in tokens)
        {
            if (t == Track.Goal) home++;
            if (t == Track.BeforeStart) lapped = true;
            if (t is >= Track.HomeColumn and <= Track.Goal) inColumn = true;
        }
        if (lapped && !Track.HasLapRule(mode)) return "a token on the square before its start, which only a lap reaches";
        // Finishing clears the capture mark, so a winner's tokens say nothing of it.
        if (inColumn && !finished && Track.MustLap(mode, captured)) return "a token in its home column without the capture that opens it";
        if (mode == GameMode.Quick)
        {
            // The first token home finishes the player and takes the rest off the board where they stood.
            if (home > 1) return "more than one token home in a quick match";
            if (finished && home == 0) return "ranked with no token home";
            if (!finished && home == 1) return "a token home but no rank";
        }
        else
        {
            if (finished && home < Track.TokensPerPlayer) return "ranked with tokens still out";
            if (!finished && home == Track.TokensPerPlayer) return "every token home but no rank";
        }
        return null;
    }

    /// <summary>The finishing order against the end of a match and, for teams, the fixed four.</summary>
    public static string? RankingProblem(GameType type, int count, int players, IReadOnlyList<int> winners)
    {
        if (type == GameType.Team)
        {
            if (players != 4) return $"a team match chosen for {players} players";
            // Both of a team finished ends the match.
            if ((winners.Contains(0) && winners.Contains(2)) || (winners.Contains(1) && winners.Contains(3))) return "a team has already won";
            return null;
        }
        // One player left ends the match: a quiet point always has two still racing.
        return winners.Count > count - 2 ? "the ranking is complete, so the match is over" : null;
    }

    /// <summary>The player to roll has not finished, except in a team match, where a finished player rolls for its partner.</summary>
    public static string? TurnProblem(GameType type, IReadOnlyList<bool> finished, int turn) =>
        type != GameType.Team && finished[turn] ? "the turn is with a player who has finished" : null;

    /// <summary>Values pending only on the die of the turn, fewer than three sixes at its end, and no more sixes than were rolled this turn.</summary>
    public static string? PendingProblem(IReadOnlyList<int[]> pending, int turn, int sixes)
    {
        for (int p = 0; p < pending.Count; p++)
            if (p != turn && pending[p].Length > 0) return $"values pending on the die of player {p + 1}, whose turn it is not";
        var mine = pending[turn];
        int all = 0;
        foreach (int v in mine)
            if (v == 6) all++;
        // The third six in a row ends the turn and takes the values away.
        if (MatchRules.TrailingSixes(mine) >= 3) return "three sixes in a row still pending";
        // Every six pending was rolled since the turn came, and each one counted.
        if (all > sixes) return $"{all} sixes pending but {sixes} rolled this turn";
        return null;
    }

    /// <summary>A pick waits on the die that was just rolled, for the player whose tokens it moves, with a choice to make.</summary>
    static string? PickProblem(MatchSnapshot s, MatchState st)
    {
        int turn = st.turn;
        if (s.pickDie != turn || st.roller != turn) return "a pick on a die whose turn it is not";
        // A finished team player's rolls move its partner's tokens.
        int mover = MatchRules.Mover(st, turn);
        if (s.pickFor != turn && s.pickFor != mover) return "a pick for a player whose turn it is not";
        if (s.type == GameType.WithBot && turn != 0) return "a computer player waiting to be picked for";
        var values = s.seats[turn].pending;
        return PickChoiceProblem(s.seats[mover].tokens, values);
    }

    /// <summary>The tokens a pick offers: at least one can move, and more than one move is on offer (a single one is made at once).</summary>
    public static string? PickChoiceProblem(IReadOnlyList<int> tokens, IReadOnlyList<int> values)
    {
        if (values.Count == 0) return "a pick with no value to play";
        int movable = 0;
        foreach (int t in tokens)
        {
            bool moves = false;
            foreach (int v in values) moves |= Track.CanMove(t, v);
            if (moves) movable++;
        }
        if (movable == 0) return "a pick with no token that can move";
        if (movable == 1 && values.Count == 1) return "a pick of the only move, which is made without asking";
        return null;
    }

    /// <summary>
    /// Coins go to the user alone, in a match against the computer, once, for the rank it reached.
    /// The award is noted before the next quiet point, so a save may hold it for a rank the user is
    /// reaching while the ranking in it does not show the user yet.
    /// </summary>
    public static string? AwardProblem(GameType type, int count, IReadOnlyList<int> winners, IReadOnlyList<AwardSnapshot> awards)
    {
        if (awards.Count == 0) return null;
        if (type != GameType.WithBot) return "coins paid in a match that pays none";
        if (awards.Count > 1) return "coins paid twice";
        int rank = awards[0].rank;
        int user = -1;
        for (int k = 0; k < winners.Count; k++)
            if (winners[k] == 0) user = k;
        bool reached = user >= 0 ? rank == user : rank >= winners.Count && rank <= count - 2;
        return reached ? null : $"coins paid for rank {rank + 1}, which the user has not reached";
    }
}
