/*
 * Spreads the tokens that share a square over small offsets at a reduced scale, and returns a lone
 * token to its normal look. PieceArrangmentOnGrid gathers the tokens of one square and picks a
 * pattern by their number, or the goal table on a goal square. The patterns give each token its
 * slot through LayOut, which starts the tweens and sets the sorting layer. ArrangeEverySquare and
 * PieceArrangmentOfHighlightedPieces repeat this for several squares. Slots follow the order of
 * globalPieces, so a token can change slot when another joins or leaves the square.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo;

// Laying out the tokens that share a square: a table per stack size, and one per goal square.
public partial class GameLogic
{
    /// <summary>
    /// Has to be static, because the field initializers below call it and they cannot use instance
    /// methods.
    /// </summary>
    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Local offsets, one entry per slot: the i-th token found on the square takes entry i. A table
    /// needs at least as many entries as its stack has tokens, since Pattern leaves the tokens past
    /// its end untouched. This one serves stacks of two and three as well as four.
    /// </summary>
    public Vector2[] localPosOnScaleDown_Four = { P(0.1f, 0.08f), P(-0.1f, 0.08f), P(-0.1f, -0.125f), P(0.1f, -0.125f) };
    public Vector2[] localPosOnScaleDown_Five = { P(0.1f, 0.08f), P(-0.1f, 0.08f), P(0, 0), P(-0.1f, -0.15f), P(0.1f, -0.15f) };
    public Vector2[] localPosOnScaleDown_Six = { P(0.1f, 0.09f), P(-0.1f, 0.09f), P(0.1f, -0.035f), P(-0.1f, -0.035f), P(0.1f, -0.17f), P(-0.1f, -0.17f) };
    public Vector2[] localPosOnScaleDown_Sev = { P(0.11f, 0.09f), P(-0.12f, 0.09f), P(0, -0.035f), P(0.11f, -0.035f), P(-0.12f, -0.035f), P(0.11f, -0.17f), P(-0.12f, -0.17f) };
    public Vector2[] localPosOnScaleDown_Eight = { P(0, 0.09f), P(0.13f, 0.09f), P(-0.135f, 0.09f), P(0.13f, -0.055f), P(-0.135f, -0.055f), P(0, -0.2f), P(0.13f, -0.2f), P(-0.135f, -0.2f) };
    public Vector2[] localPosOnScaleDown_Nine = { P(0, 0.09f), P(0.13f, 0.09f), P(-0.135f, 0.09f), P(0, -0.055f), P(0.13f, -0.055f), P(-0.135f, -0.055f), P(0, -0.2f), P(0.13f, -0.2f), P(-0.135f, -0.2f) };
    public Vector2[] localPosOnScaleDown_Ten = { P(0, 0.1f), P(0.13f, 0.1f), P(-0.135f, 0.1f), P(0.065f, -0.055f), P(-0.065f, -0.055f), P(-0.16f, -0.055f), P(0.17f, -0.055f), P(0, -0.21f), P(0.13f, -0.21f), P(-0.135f, -0.21f) };
    public Vector2[] localPosOnScaleDown_Elev = { P(-0.065f, 0.1f), P(0.065f, 0.1f), P(0.17f, 0.1f), P(-0.16f, 0.1f), P(0, -0.055f), P(-0.135f, -0.055f), P(0.13f, -0.055f), P(0.065f, -0.21f), P(-0.065f, -0.21f), P(0.17f, -0.21f), P(-0.16f, -0.21f) };
    public Vector2[] localPosOnScaleDown_Twel = { P(-0.065f, 0.1f), P(0.065f, 0.1f), P(0.17f, 0.1f), P(-0.16f, 0.1f), P(0.065f, -0.055f), P(-0.065f, -0.055f), P(-0.16f, -0.055f), P(0.17f, -0.055f), P(0.065f, -0.21f), P(-0.065f, -0.21f), P(0.17f, -0.21f), P(-0.16f, -0.21f) };

    /// <summary>
    /// The goal tables have four entries each, and a goal square uses its table even for one token,
    /// which then sits at entry 0, here (0, 0.11), instead of at normalPos.
    /// </summary>
    public Vector2[] localPosOnScaleDown_final = { P(0, 0.11f), P(0, -0.11f), P(0.2f, -0.11f), P(-0.2f, -0.11f) };
    public Vector2[] p_two_ScaleDown_final = { P(0.2f, -0.11f), P(0, -0.11f), P(0, 0.11f), P(0, -0.33f) };
    public Vector2[] p_three_ScaleDown_final = { P(0, -0.11f), P(0, 0.11f), P(0.2f, 0.11f), P(-0.2f, 0.11f) };
    public Vector2[] p_four_ScaleDown_final = { P(-0.2f, -0.11f), P(0, -0.11f), P(0, 0.11f), P(0, -0.33f) };

    /// <summary>
    /// Goal squares use this scale whatever the count. Elsewhere the scale falls as the stack
    /// grows: 0.7 for two, 0.65 for three and four, 0.55 for five and six, 0.5 for seven, 0.45 for
    /// eight and nine, 0.35 for ten to twelve.
    /// </summary>
    public Vector2 downScale_final = P(0.5f, 0.5f);
    public Vector2 downScale_two = P(0.7f, 0.7f);
    public Vector2 downScale_thre = P(0.65f, 0.65f);
    public Vector2 downScale_Five = P(0.55f, 0.55f);
    public Vector2 downScale_Sev = P(0.5f, 0.5f);
    public Vector2 downScale_Nine = P(0.45f, 0.45f);
    public Vector2 downScale_Ten = P(0.35f, 0.35f);

    /// <summary>
    /// Indexed by slot without a bounds check, so a layout table must not have more entries than
    /// this array has names.
    /// </summary>
    public string[] scaledPieceSortingLayerNames =
    {
        "Player1", "Player2", "Player3", "Player4", "Player5", "Player6",
        "Player7", "Player8", "Player9", "Player10", "Player11", "Player12",
    };

    /// <summary>
    /// One buffer reused for each square and handed to the patterns, so a new layout must not start
    /// while a pattern is still walking it.
    /// </summary>
    readonly List<GamePiece> onSquare = new();

    /// <summary>The layout table of a goal square, seat by seat; null on any other square.</summary>
    public Vector2[]? GoalLayout(int globalIndex) => Track.GoalSeat(globalIndex) switch
    {
        0 => localPosOnScaleDown_final,
        1 => p_two_ScaleDown_final,
        2 => p_three_ScaleDown_final,
        3 => p_four_ScaleDown_final,
        _ => null,
    };

    /// <summary>
    /// Reads currentGlobalIndex, so a token's index must be updated before its old or new square is
    /// laid out. An empty square changes nothing, and neither does an ordinary square with more
    /// than twelve tokens.
    /// </summary>
    public void PieceArrangmentOnGrid(int movableGlobalPositionIndex)
    {
        var T = onSquare;
        T.Clear();
        foreach (var p in PieceList())
        {
            if (p.currentGlobalIndex == movableGlobalPositionIndex) T.Add(p);
        }
        // On a goal square this reset is overridden at once: the goal table's tweens replace
        // these, and isScaleDown ends up true.
        if (T.Count == 1) PieceArrangmentPatternONE(T[0]);
        if (GoalLayout(movableGlobalPositionIndex) is { } goalTable)
        {
            PieceArrangmentPatternFinal(T, goalTable);
            return;
        }
        switch (T.Count)
        {
            case 2: PieceArrangmentPatternTWO(T); break;
            case 3: PieceArrangmentPatternThree(T); break;
            case 4: PieceArrangmentPatternFour(T); break;
            case 5: PieceArrangmentPatternFive(T); break;
            case 6: PieceArrangmentPatternSix(T); break;
            case 7: PieceArrangmentPatternSev(T); break;
            case 8: PieceArrangmentPatternEight(T); break;
            case 9: PieceArrangmentPatternNine(T); break;
            case 10: PieceArrangmentPatternTen(T); break;
            case 11: PieceArrangmentPatternElev(T); break;
            case 12: PieceArrangmentPatternTwel(T); break;
        }
    }

    /// <summary>
    /// A set, so that a square is laid out once however many tokens it holds: tokens on 4, 9 and 4
    /// give two layouts, 4 and then 9.
    /// </summary>
    readonly SortedSet<int> squaresInUse = new();

    /// <summary>Lays out every square that holds a token as the stacking rules give (after a roster change).</summary>
    public void ArrangeEverySquare()
    {
        squaresInUse.Clear();
        foreach (var p in PieceList())
        {
            int g = p.currentGlobalIndex;
            // Tokens with a negative index stand on no square; without this test they would be
            // gathered as if they shared one.
            if (g >= 0) squaresInUse.Add(g);
        }
        foreach (var g in squaresInUse) PieceArrangmentOnGrid(g);
    }

    /// <summary>
    /// Closes up the squares that were spread for a pick, except for one entry of the given square,
    /// and leaves the list empty.
    /// </summary>
    public void PieceArrangmentOfHighlightedPieces(int globalIndexToRemove)
    {
        var L = highlightedPieceGlobalIndexList;
        // Removes the first match only: from 5, 9, 5 with 5 given, 9 and 5 remain, so square 5 is
        // still laid out. A value that is not in the list removes nothing.
        L.Remove(globalIndexToRemove);
        for (int i = 0; i < L.Count; i++)
            if (L.IndexOf(L[i]) == i) PieceArrangmentOnGrid(L[i]); // a square twice over lays out the same way twice
        // Every square left was just closed up, so none is spread for a pick any more: keeping them
        // would grow the list each turn and lay out ever more squares at every move.
        L.Clear();
    }

    /// <summary>
    /// Does not touch isScaleDown; each pattern sets it to match the scale it asked for.
    /// </summary>
    void LayOut(GamePiece t, Vector2 pos, Vector2 scale, string layer)
    {
        TweenFigure(t, pos, scale);
        t.SetSortingLayerTo(layer);
    }

    /// <summary>Moves and scales a token's figure, taking over from the figure's running layout.</summary>
    void TweenFigure(GamePiece t, Vector2 pos, Vector2 scale)
    {
        var fig = t.transformToScale!.gameObject;
        host.Tweens.MoveLocal(fig, V3(pos), SPEED_FOR_SCALEUPDOWN, replace: true).SetEase(Ease.OutCirc);
        host.Tweens.Scale(fig, V3(scale), SPEED_FOR_SCALEUPDOWN, replace: true).SetEase(Ease.OutCirc);
    }

    public void PieceArrangmentPatternONE(GamePiece t)
    {
        LayOut(t, normalPos, noramlScale, normalPieceSortingLayerName);
        t.isScaleDown = false;
    }

    /// <summary>
    /// Uses slots 0 and 2 of the four-token table, which lie diagonally opposite at (0.1, 0.08) and
    /// (-0.1, -0.125), with the matching layer names. Needs at least two tokens in the list.
    /// </summary>
    public void PieceArrangmentPatternTWO(List<GamePiece> T)
    {
        LayOut(T[0], localPosOnScaleDown_Four[0], downScale_two, scaledPieceSortingLayerNames[0]);
        LayOut(T[1], localPosOnScaleDown_Four[2], downScale_two, scaledPieceSortingLayerNames[2]);
        T[0].isScaleDown = T[1].isScaleDown = true;
    }

    /// <summary>
    /// The shared body of the patterns for three tokens and more. The shorter of the list and the
    /// table ends the loop, so a mismatch leaves tokens as they were instead of throwing.
    /// </summary>
    void Pattern(List<GamePiece> T, Vector2[] table, Vector2 scale)
    {
        for (int i = 0; i < T.Count && i < table.Length; i++)
        {
            LayOut(T[i], table[i], scale, scaledPieceSortingLayerNames[i]);
            T[i].isScaleDown = true;
        }
    }

    /// <summary>
    /// Fills the first three slots of the four-token table, so (0.1, -0.125) stays empty.
    /// </summary>
    public void PieceArrangmentPatternThree(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Four, downScale_thre);
    public void PieceArrangmentPatternFour(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Four, downScale_thre);
    public void PieceArrangmentPatternFive(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Five, downScale_Five);
    public void PieceArrangmentPatternSix(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Six, downScale_Five);
    public void PieceArrangmentPatternSev(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Sev, downScale_Sev);
    public void PieceArrangmentPatternEight(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Eight, downScale_Nine);
    public void PieceArrangmentPatternNine(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Nine, downScale_Nine);
    public void PieceArrangmentPatternTen(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Ten, downScale_Ten);
    public void PieceArrangmentPatternElev(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Elev, downScale_Ten);
    public void PieceArrangmentPatternTwel(List<GamePiece> T) => Pattern(T, localPosOnScaleDown_Twel, downScale_Ten);

    /// <summary>
    /// Takes one token upwards, unlike the counted patterns, so a lone token at the goal is also
    /// shrunk and marked as scaled down.
    /// </summary>
    public void PieceArrangmentPatternFinal(List<GamePiece> tokens, Vector2[] final_pos)
    {
        for (int i = 0; i < tokens.Count && i < final_pos.Length; i++)
        {
            LayOut(tokens[i], final_pos[i], downScale_final, scaledPieceSortingLayerNames[i]);
            tokens[i].isScaleDown = true;
        }
    }
}
