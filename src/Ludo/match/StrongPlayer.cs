namespace Ludo;

/// <summary>How a computer player chooses its moves.</summary>
public enum BotLevel
{
    /// <summary>The two fixed priority chains.</summary>
    Designed = 0,

    /// <summary>Looks ahead over the pending values and the opponents' next rolls.</summary>
    Strong = 1,
}

/// <summary>
/// The strong computer player: tries every order of playing the pending values, scores the
/// board each order leaves, and weighs every token left on an open square by the chance that an
/// opponent's next roll (one die, or a six and one more) lands on it. Works on a plain copy of
/// the board, so a search never touches the match objects.
/// </summary>
public sealed class StrongPlayer
{
    public const int MaxTokens = 16;
    const int Yard = Track.Yard, StartSquare = Track.Start, LastRingSquare = Track.LastRingSquare, FirstHomeColumn = Track.HomeColumn,
        Goal = Track.Goal, BeforeStart = Track.BeforeStart, LastSafe = Track.LastSafeSquare, Squares = BoardGeometry.PositionCount + 4;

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

    /// <summary>The board as the search sees it.</summary>
    public struct Board
    {
        public int count;
        public int[] player, piece, local, global;
        public Board() { player = new int[MaxTokens]; piece = new int[MaxTokens]; local = new int[MaxTokens]; global = new int[MaxTokens]; }

        public readonly void CopyTo(ref Board b)
        {
            b.count = count;
            Array.Copy(player, b.player, count);
            Array.Copy(piece, b.piece, count);
            Array.Copy(local, b.local, count);
            Array.Copy(global, b.global, count);
        }
    }

    /// <summary>What the search needs of the match besides the tokens.</summary>
    public int[][] paths = Array.Empty<int[]>();
    public bool[] safe = new bool[Squares];
    public bool lapRuleMode;
    public bool quickMode;
    public bool[] hasCaptureRight = new bool[4];
    public bool[] finished = new bool[4];
    public int players;

    // Scratch boards, one per search depth, so a search allocates nothing.
    readonly Board[] depth = { new(), new(), new(), new(), new() };
    readonly int[] values = new int[4];
    readonly bool[] used = new bool[4];
    readonly float[] threat = new float[4 * Squares];
    readonly float[] standing = new float[4], best = new float[4];

    public void SetSafe(IEnumerable<int> squares)
    {
        Array.Clear(safe);
        foreach (int g in squares) if (g >= 0 && g < safe.Length) safe[g] = true;
    }

    /// <summary>Chooses the token (index into the board) and the value index to play; false when nothing can move.</summary>
    public bool Choose(ref Board board, int me, IReadOnlyList<int> pending, out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        int n = Math.Min(pending.Count, values.Length);
        for (int i = 0; i < n; i++) { values[i] = pending[i]; used[i] = false; }
        board.CopyTo(ref depth[0]);
        float best = float.NegativeInfinity;
        for (int t = 0; t < board.count; t++)
        {
            if (board.player[t] != me) continue;
            for (int j = 0; j < n; j++)
            {
                if (!Track.CanMove(board.local[t], values[j])) continue;
                // The same value twice on one token is the same move.
                if (SeenBefore(j)) continue;
                depth[0].CopyTo(ref depth[1]);
                float gain = Apply(ref depth[1], t, values[j], me, out bool rightNow);
                used[j] = true;
                float score = gain + Search(1, me, n, rightNow || hasCaptureRight[me]);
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

    /// <summary>Best score over the ways of playing the values not yet used, from the board at this depth.</summary>
    float Search(int d, int me, int n, bool right)
    {
        ref var b = ref depth[d];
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
                for (int t = 0; t < b.count; t++)
                {
                    if (b.player[t] != me || !Track.CanMove(b.local[t], values[j])) continue;
                    any = true;
                    b.CopyTo(ref depth[d + 1]);
                    bool saved = hasCaptureRight[me];
                    hasCaptureRight[me] = right;
                    float gain = Apply(ref depth[d + 1], t, values[j], me, out bool rightNow);
                    used[j] = true;
                    float s = gain + Search(d + 1, me, n, right || rightNow);
                    used[j] = false;
                    hasCaptureRight[me] = saved;
                    if (s > best) best = s;
                }
            }
        }
        if (!any)
        {
            bool saved = hasCaptureRight[me];
            hasCaptureRight[me] = right;
            best = Evaluate(ref b, me);
            hasCaptureRight[me] = saved;
        }
        return best;
    }

    /// <summary>Plays one value on token t as the rules would; returns the immediate gain (extra rolls, captures).</summary>
    float Apply(ref Board b, int t, int v, int me, out bool capturedNow)
    {
        capturedNow = false;
        int from = b.local[t];
        int to;
        if (from == Yard) to = StartSquare;
        else
        {
            bool lap = lapRuleMode && !hasCaptureRight[me];
            int last = from == BeforeStart ? v - 1 : from + v;
            to = lap ? Track.LapStep(last) : last;
        }
        b.local[t] = to;
        b.global[t] = paths[me][to];
        if (to == Goal) return ExtraRoll;
        int g = b.global[t];
        if (from == Yard || safe[g]) return 0;
        int others = 0, own = 0, victim = -1;
        for (int k = 0; k < b.count; k++)
        {
            if (b.global[k] != g || b.local[k] == Yard) continue;
            if (b.player[k] == me) own++;
            else { others++; victim = k; }
        }
        if (others != 1 || own != 1) return 0;
        float gain = ExtraRoll;
        if (lapRuleMode && !hasCaptureRight[me]) gain += CaptureRight;
        capturedNow = true;
        b.local[victim] = Yard;
        b.global[victim] = -1;
        return gain;
    }

    float TokenValue(int player, int local)
    {
        if (local == Yard) return 0;
        if (local == Goal) return OutOfYard + Goal + GoalBonus;
        if (local == BeforeStart) return OutOfYard - 1;
        // Without the right to enter, the squares past the last safe one lead only round again.
        if (local >= FirstHomeColumn) return OutOfYard + local + HomeColumnBonus;
        if (lapRuleMode && !hasCaptureRight[player] && local > LastSafe) return OutOfYard + LastSafe - (local - LastSafe) * 0.5f;
        return OutOfYard + local;
    }

    /// <summary>Own standing minus the opponents', every open token weighed by its chance of being hit before its next turn.</summary>
    float Evaluate(ref Board b, int me)
    {
        MarkThreats(ref b);
        Array.Clear(standing);
        Array.Clear(best);
        for (int k = 0; k < b.count; k++)
        {
            int p = b.player[k], l = b.local[k];
            float value = TokenValue(p, l);
            if (!Open(l)) { }
            else if (safe[b.global[k]])
            {
                // A token on its own start square keeps the squares ahead of the yard covered.
                if (l == StartSquare) value += StartGuard;
            }
            else if (Paired(ref b, k)) value += PairBonus;
            else
            {
                value -= HitChance(p, b.global[k]) * value;
                if (p != me) value -= Offense * threat[me * Squares + b.global[k]] * value;
            }
            standing[p] += value;
            if (value > best[p]) best[p] = value;
        }
        float opp = 0;
        int rivals = 0;
        for (int p = 0; p < players && p < standing.Length; p++)
        {
            if (p == me || finished[p]) continue;
            opp += Standing(p);
            rivals++;
        }
        return Standing(me) - OpponentWeight * opp / Math.Max(1, rivals);
    }

    // In a quick match the first token home wins, so a player stands as well as its leading token.
    float Standing(int p) => quickMode ? best[p] + QuickRest * (standing[p] - best[p]) : standing[p];

    static bool Open(int l) => l != Yard && l != Goal && (l < FirstHomeColumn || l == BeforeStart);

    static bool Paired(ref Board b, int k)
    {
        for (int q = 0; q < b.count; q++)
            if (q != k && b.global[q] == b.global[k] && b.player[q] == b.player[k]) return true;
        return false;
    }

    /// <summary>Chance that some other player's next roll lands alone on square g.</summary>
    float HitChance(int owner, int g)
    {
        float miss = 1;
        for (int p = 0; p < players && p < 4; p++)
            if (p != owner && !finished[p]) miss *= 1 - threat[p * Squares + g];
        return 1 - miss;
    }

    /// <summary>For every player, the chance of reaching each square with the next roll (one die, or a six and one more).</summary>
    void MarkThreats(ref Board b)
    {
        Array.Clear(threat);
        for (int k = 0; k < b.count; k++)
        {
            int p = b.player[k];
            if (p >= 4 || finished[p]) continue;
            int l = b.local[k];
            if (!Open(l)) continue;
            int pos = l == BeforeStart ? -1 : l;
            bool lap = lapRuleMode && !hasCaptureRight[p];
            for (int d = 1; d <= 12; d++)
            {
                int target = pos + d;
                int sq;
                if (target <= LastRingSquare) sq = paths[p][target];
                else if (lap) sq = paths[p][Track.LapStep(target)];
                else break;
                if (sq < 0 || sq >= Squares) continue;
                float chance = d <= 6 ? 1f / 6f : 1f / 36f;
                ref float t = ref threat[p * Squares + sq];
                t = 1f - (1f - t) * (1f - chance);
            }
        }
    }
}
