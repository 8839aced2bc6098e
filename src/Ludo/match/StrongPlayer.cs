namespace Ludo;

/// <summary>How a computer player chooses its moves.</summary>
public enum BotLevel
{
    /// <summary>The two fixed priority chains (<see cref="DesignedPlayer"/>); "normal" on the command line and in the menus.
    /// Statistics files name it "Designed", as they always have.</summary>
    [System.Text.Json.Serialization.JsonStringEnumMemberName("Designed")]
    Normal = 0,

    /// <summary>Looks ahead over the pending values and the opponents' next rolls.</summary>
    Strong = 1,
}

/// <summary>
/// The strong computer player: tries every order of playing the pending values, scores the
/// board each order leaves, and weighs every token left on an open square by the chance that an
/// opponent's next roll (one die, or a six and one more) lands on it. Searches copies of the
/// match's <see cref="MatchState"/> with <see cref="MatchRules.Move"/>, so a search never touches
/// the match objects.
/// </summary>
public sealed class StrongPlayer
{
    const int Yard = Track.Yard, StartSquare = Track.Start, LastRingSquare = Track.LastRingSquare, FirstHomeColumn = Track.HomeColumn,
        Goal = Track.Goal, BeforeStart = Track.BeforeStart, LastSafe = Track.LastSafeSquare, Squares = BoardGeometry.PositionCount + 4,
        Tokens = MatchState.Tokens;

    // Scoring weights, tuned in the simulator against the designed player.
    const float OutOfYard = 20f;
    const float HomeColumnBonus = 10f;
    const float GoalBonus = 22f;
    const float ExtraRoll = 7f;
    const float CaptureRight = 30f;
    const float OpponentWeight = 1.6f;
    const float QuickRest = 0.15f;
    const float PairBonus = 1.5f;
    const float StartGuard = 1.0f;
    const float Offense = 0.5f;

    // Scratch states, one per search depth, so a search allocates nothing once they have grown.
    readonly MatchState[] depth = { new(), new(), new(), new(), new() };
    readonly int[] values = new int[4];
    readonly bool[] used = new bool[4];
    readonly float[] threat = new float[4 * Squares];
    // The threats of the board the search starts from: a leaf where a player's tokens and mark are
    // as they were takes that player's row from here instead of working it out again.
    readonly float[] rootThreat = new float[4 * Squares];
    readonly float[] standing = new float[4], best = new float[4];

    /// <summary>Chooses the token of <paramref name="me"/> and the index of the pending value to play; false when nothing can move.</summary>
    public bool Choose(MatchState state, int me, IReadOnlyList<int> pending, out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        int n = Math.Min(pending.Count, values.Length);
        for (int i = 0; i < n; i++) { values[i] = pending[i]; used[i] = false; }
        state.CopyTo(depth[0]);
        if (!state.InPlay(me)) return false;
        Array.Clear(rootThreat);
        for (int p = 0; p < depth[0].players; p++) MarkThreats(depth[0], p, rootThreat);
        float best = float.NegativeInfinity;
        for (int t = 0; t < Tokens; t++)
        {
            for (int j = 0; j < n; j++)
            {
                if (!Track.CanMove(depth[0].Token(me, t), values[j])) continue;
                // The same value twice on one token is the same move.
                if (SeenBefore(j)) continue;
                depth[0].CopyTo(depth[1]);
                float gain = Apply(depth[1], t, values[j], me);
                used[j] = true;
                float score = gain + Search(1, me, n);
                used[j] = false;
                if (score > best + 1e-4f)
                {
                    best = score;
                    token = t;
                    valueIndex = j;
                }
            }
        }
        return token >= 0;

        bool SeenBefore(int j)
        {
            for (int k = 0; k < j; k++) if (values[k] == values[j]) return true;
            return false;
        }
    }

    /// <summary>Best score over the ways of playing the values not yet used, from the state at this depth.</summary>
    float Search(int d, int me, int n)
    {
        var b = depth[d];
        float best = float.NegativeInfinity;
        bool any = false;
        if (d + 1 < depth.Length)
        {
            for (int j = 0; j < n; j++)
            {
                if (used[j]) continue;
                bool dup = false;
                for (int k = 0; k < j; k++) if (!used[k] && values[k] == values[j]) { dup = true; break; }
                if (dup) continue;
                for (int t = 0; t < Tokens; t++)
                {
                    if (!Track.CanMove(b.Token(me, t), values[j])) continue;
                    any = true;
                    b.CopyTo(depth[d + 1]);
                    float gain = Apply(depth[d + 1], t, values[j], me);
                    used[j] = true;
                    float s = gain + Search(d + 1, me, n);
                    used[j] = false;
                    if (s > best) best = s;
                }
            }
        }
        if (!any) best = Evaluate(b, me);
        return best;
    }

    /// <summary>Plays one value on token t as the rules do; returns the immediate gain (extra rolls, captures).</summary>
    static float Apply(MatchState b, int t, int v, int me)
    {
        bool hadRight = b.captured[me];
        var m = MatchRules.Move(b, me, t, v);
        if (m.Arrived) return ExtraRoll;
        if (!m.Captured) return 0;
        float gain = ExtraRoll;
        if (Track.HasLapRule(b.mode) && !hadRight) gain += CaptureRight;
        return gain;
    }

    static float TokenValue(MatchState b, int player, int local)
    {
        if (local == Yard) return 0;
        if (local == Goal) return OutOfYard + Goal + GoalBonus;
        if (local == BeforeStart) return OutOfYard - 1;
        // Without the right to enter, the squares past the last safe one lead only round again.
        if (local >= FirstHomeColumn) return OutOfYard + local + HomeColumnBonus;
        if (MatchRules.MustLap(b, player) && local > LastSafe) return OutOfYard + LastSafe - (local - LastSafe) * 0.5f;
        return OutOfYard + local;
    }

    /// <summary>Own standing minus the opponents', every open token weighed by its chance of being hit before its next turn.</summary>
    float Evaluate(MatchState b, int me)
    {
        MarkThreats(b);
        Array.Clear(standing);
        Array.Clear(best);
        for (int p = 0; p < b.players; p++)
        {
            if (!b.InPlay(p)) continue;
            for (int k = 0; k < Tokens; k++)
            {
                int l = b.Token(p, k);
                float value = TokenValue(b, p, l);
                if (!Open(l)) { }
                else if (MatchRules.IsSafe(b.Square(p, k)))
                {
                    // A token on its own start square keeps the squares ahead of the yard covered.
                    if (l == StartSquare) value += StartGuard;
                }
                else if (Paired(b, p, k)) value += PairBonus;
                else
                {
                    int g = b.Square(p, k);
                    value -= HitChance(b, p, g) * value;
                    if (p != me) value -= Offense * threat[me * Squares + g] * value;
                }
                standing[p] += value;
                if (value > best[p]) best[p] = value;
            }
        }
        float opp = 0;
        int rivals = 0;
        for (int p = 0; p < b.players && p < standing.Length; p++)
        {
            if (p == me || b.HasWon(p)) continue;
            opp += Standing(b, p);
            rivals++;
        }
        return Standing(b, me) - OpponentWeight * opp / Math.Max(1, rivals);
    }

    // In a quick match the first token home wins, so a player stands as well as its leading token.
    float Standing(MatchState b, int p) => b.mode == GameMode.Quick ? best[p] + QuickRest * (standing[p] - best[p]) : standing[p];

    static bool Open(int l) => l != Yard && l != Goal && (l < FirstHomeColumn || l == BeforeStart);

    static bool Paired(MatchState b, int p, int k)
    {
        int g = b.Square(p, k);
        for (int q = 0; q < Tokens; q++)
            if (q != k && b.Square(p, q) == g) return true;
        return false;
    }

    /// <summary>Chance that some other player's next roll lands alone on square g.</summary>
    float HitChance(MatchState b, int owner, int g)
    {
        float miss = 1;
        for (int p = 0; p < b.players && p < 4; p++)
            if (p != owner && !b.HasWon(p)) miss *= 1 - threat[p * Squares + g];
        return 1 - miss;
    }

    /// <summary>For every player, the chance of reaching each square with the next roll (one die, or a six and one more).</summary>
    void MarkThreats(MatchState b)
    {
        var root = depth[0];
        for (int p = 0; p < b.players; p++)
        {
            if (SameAsRoot(b, root, p)) Array.Copy(rootThreat, p * Squares, threat, p * Squares, Squares);
            else
            {
                Array.Clear(threat, p * Squares, Squares);
                MarkThreats(b, p, threat);
            }
        }
        // Rows past the players stay clear.
        if (b.players < 4) Array.Clear(threat, b.players * Squares, (4 - b.players) * Squares);
    }

    // A row depends on the player's tokens and capture mark, and on what a search never changes.
    static bool SameAsRoot(MatchState b, MatchState root, int p)
    {
        int at = p * Tokens;
        return b.captured[p] == root.captured[p] && b.tokens[at] == root.tokens[at] && b.tokens[at + 1] == root.tokens[at + 1]
            && b.tokens[at + 2] == root.tokens[at + 2] && b.tokens[at + 3] == root.tokens[at + 3];
    }

    /// <summary>Player p's row of the threats, into a cleared row of <paramref name="into"/>.</summary>
    static void MarkThreats(MatchState b, int p, float[] into)
    {
        if (!b.InPlay(p) || b.HasWon(p)) return;
        var path = MatchRules.Path(b.seat[p]);
        bool lap = MatchRules.MustLap(b, p);
        for (int k = 0; k < Tokens; k++)
        {
            int l = b.Token(p, k);
            if (!Open(l)) continue;
            int pos = l == BeforeStart ? -1 : l;
            for (int d = 1; d <= 12; d++)
            {
                int target = pos + d;
                int sq;
                if (target <= LastRingSquare) sq = path[target];
                else if (lap) sq = path[Track.LapStep(target)];
                else break;
                if (sq < 0 || sq >= Squares) continue;
                float chance = d <= 6 ? 1f / 6f : 1f / 36f;
                ref float t = ref into[p * Squares + sq];
                t = 1f - (1f - t) * (1f - chance);
            }
        }
    }
}
