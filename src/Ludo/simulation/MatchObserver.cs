using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>
/// Watches a running match: counts rolls and captures, and at the start of every roll (when the
/// board stands still between moves) checks that the match state is sound.
/// </summary>
public sealed class MatchObserver
{
    readonly MatchScene m;
    readonly bool[] rolling = new bool[4];
    int[] lastIndex = Array.Empty<int>();
    readonly List<GamePiece> square = new();
    readonly HashSet<int> seenSeats = new();
    readonly List<long> occupied = new();

    public int rolls, captures;
    /// <summary>The same counts by seat, and the sixes rolled, tokens lost and tokens home, seen from the board alone.</summary>
    public readonly int[] rollsBy = new int[4], sixesBy = new int[4], capturesBy = new int[4], lostBy = new int[4], homeBy = new int[4];
    public string? fault;

    public MatchObserver(MatchScene match) { m = match; }

    int lastPending;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        var dice = m.rules.DiceList();
        // A move has ended when a pending value is used: the tokens at rest must stand where their indexes say.
        int pending = 0;
        for (int p = 0; p < dice.Length; p++) pending += dice[p]!.dice_face_list.Count;
        if (pending < lastPending) fault ??= CheckIndexes(atRest: false);
        lastPending = pending;
        for (int p = 0; p < dice.Length; p++)
        {
            bool r = dice[p]!.doRoll;
            if (r && !rolling[p])
            {
                rolls++;
                int seat = dice[p]!.diceClass & 3;
                rollsBy[seat]++;
                if (m.rules.CURRENT_DICE_COUNT == 6) sixesBy[seat]++;
                // A capture earns the next roll, so the roller after it is the one who captured.
                CountCaptures(seat);
                fault ??= Check();
            }
            rolling[p] = r;
        }
    }

    /// <summary>Call once the match is over: the tokens that arrived with the last move count too.</summary>
    public void Settle() => CountCaptures(-1);

    void CountCaptures(int roller)
    {
        var rules = m.rules;
        int n = 0;
        foreach (var tokens in rules.currentPlayerPieces) n += tokens.Length;
        if (lastIndex.Length != n) lastIndex = Enumerable.Repeat(-1, n).ToArray();
        int k = 0;
        for (int p = 0; p < rules.currentPlayerPieces.Length; p++)
        {
            int seat = p < rules.currentGameDice.Length ? rules.SeatOf(p) & 3 : p & 3;
            foreach (var t in rules.currentPlayerPieces[p])
            {
                int i = rules.Piece(t).currentIndex;
                if (lastIndex[k] >= 0 && i == -1 && t.activeSelf)
                {
                    captures++;
                    lostBy[seat]++;
                    if (roller >= 0) capturesBy[roller]++;
                }
                if (i == Track.Goal && lastIndex[k] != Track.Goal) homeBy[seat]++;
                lastIndex[k++] = i;
            }
        }
    }

    /// <summary>The invariants of a match between moves; null when all hold.</summary>
    public string? Check() => CheckIndexes(atRest: true) ?? CheckStacks();

    /// <param name="atRest">Nothing moves: every token counts. Otherwise a token on the moving layer
    /// (the next move may have begun in the same frame) is passed over.</param>
    string? CheckIndexes(bool atRest)
    {
        var rules = m.rules;
        var seen = seenSeats;
        seen.Clear();
        foreach (var w in rules.winnerIndexList)
        {
            if (w is < 0 or > 3) return $"winner seat {w} out of range";
            if (!seen.Add(w)) return $"seat {w} ranked twice";
        }
        var positions = rules.playerMovablePosition.movablePositions;
        foreach (var p in rules.PieceList())
        {
            var t = p.gameObject;
            if (!atRest && p.pieceColorRenderer?.sortingLayerName == rules.movingPieceSortingLayerName) continue;
            string who = t.name;
            if (p.currentIndex != Track.Yard && !Track.IsOnPath(p.currentIndex)) return $"{who} at local {p.currentIndex}, outside its path";
            if (p.currentIndex == Track.BeforeStart && rules.current_mode == GameMode.Classic) return $"{who} on local {Track.BeforeStart} in a Classic match";
            Vector2 expected;
            if (p.currentIndex == Track.Yard)
            {
                if (p.currentGlobalIndex != -1) return $"{who} in the yard but on square {p.currentGlobalIndex}";
                expected = p.homePosition;
            }
            else
            {
                int g = rules.LocalIndexToGlobalIndex(p.playerID, p.currentIndex);
                if (p.currentGlobalIndex != g) return $"{who} local {p.currentIndex} is square {g}, not {p.currentGlobalIndex}";
                expected = positions[g].Position();
            }
            if (atRest && !m.host.Tweens.IsTweening(t))
            {
                var at = t.transform.localPosition;
                if (Vector2.Distance(new Vector2(at.X, at.Y), expected) > 0.01f) return $"{who} stands at {at} instead of {expected}";
            }
        }
        return null;
    }

    string? CheckStacks()
    {
        var rules = m.rules;
        var pieces = rules.PieceList();
        // Tokens on the board by square, each square's in list order: one sort, not a scan per square.
        var keys = occupied;
        keys.Clear();
        for (int k = 0; k < pieces.Count; k++)
        {
            int g = pieces[k].currentGlobalIndex;
            if (g >= 0) keys.Add((long)g << 32 | (uint)k);
        }
        keys.Sort();
        for (int start = 0; start < keys.Count;)
        {
            int g = (int)(keys[start] >> 32);
            square.Clear();
            int end = start;
            for (; end < keys.Count && (int)(keys[end] >> 32) == g; end++) square.Add(pieces[(int)keys[end]]);
            start = end;
            var goalTable = rules.GoalLayout(g);
            bool goal = goalTable != null;
            if (!goal && square.Count > 12) continue; // beyond the tables: left as they were
            for (int i = 0; i < square.Count; i++)
            {
                var p = square[i];
                Vector2 pos, scale;
                string wantLayer;
                if (goalTable != null) (pos, scale, wantLayer) = (goalTable[i], rules.downScale_final, rules.scaledPieceSortingLayerNames[i]);
                else if (square.Count == 1) (pos, scale, wantLayer) = (rules.normalPos, rules.noramlScale, rules.normalPieceSortingLayerName);
                else
                {
                    (pos, scale) = Slot(square.Count, i);
                    wantLayer = rules.scaledPieceSortingLayerNames[square.Count == 2 && i == 1 ? 2 : i];
                }
                string layer = p.pieceColorRenderer!.sortingLayerName;
                if (layer != wantLayer) return $"{p.gameObject.name} on square {g} with {square.Count} draws on {layer}, not {wantLayer}";
                if (p.isScaleDown != (goal || square.Count > 1)) return $"{p.gameObject.name} on square {g}: isScaleDown {p.isScaleDown}";
                var fig = p.transformToScale!;
                if (m.host.Tweens.IsTweening(fig.gameObject)) continue;
                var lp = fig.localPosition;
                var ls = fig.localScale;
                if (Vector2.Distance(new Vector2(lp.X, lp.Y), pos) > 0.001f || MathF.Abs(ls.X - scale.X) > 0.001f)
                    return $"{p.gameObject.name} on square {g} slot {i} of {square.Count}: at {lp} scale {ls.X}, table says {pos} scale {scale.X}";
            }
        }
        return null;
    }

    (Vector2, Vector2) Slot(int n, int i)
    {
        var r = m.rules;
        return n switch
        {
            2 => (r.localPosOnScaleDown_Four[i == 0 ? 0 : 2], r.downScale_two),
            3 or 4 => (r.localPosOnScaleDown_Four[i], r.downScale_thre),
            5 => (r.localPosOnScaleDown_Five[i], r.downScale_Five),
            6 => (r.localPosOnScaleDown_Six[i], r.downScale_Five),
            7 => (r.localPosOnScaleDown_Sev[i], r.downScale_Sev),
            8 => (r.localPosOnScaleDown_Eight[i], r.downScale_Nine),
            9 => (r.localPosOnScaleDown_Nine[i], r.downScale_Nine),
            10 => (r.localPosOnScaleDown_Ten[i], r.downScale_Ten),
            11 => (r.localPosOnScaleDown_Elev[i], r.downScale_Ten),
            _ => (r.localPosOnScaleDown_Twel[i], r.downScale_Ten),
        };
    }
}
