/*
 * Takes a captured token off its square and walks it back to the yard. Once a token has landed,
 * Move asks CanKillPossible and, if it says yes, calls DiscoverKillPossibilities, which looks up
 * the victim, readies its figure and starts BackwardMove as a coroutine. Move does nothing further
 * after that, so the match goes on only when BackwardMove reaches FinishPlayerTurn at its end.
 */
using System.Collections;
using Ludo.Host;

namespace Ludo;

// Captures and the walk back to the yard.
public partial class GameLogic
{
    public bool CanKillPossible(int player_id, int global_index) => MatchRules.Victim(State(), player_id, global_index) >= 0;

    void CountOn(int global_index, int player_id, out int others, out int own, out GamePiece? other, out GamePiece? mine)
    {
        others = own = 0;
        other = mine = null;
        foreach (var p in PieceList())
        {
            if (p.currentGlobalIndex != global_index) continue;
            if (p.playerID == player_id)
            {
                own++;
                mine ??= p;
            }
            else
            {
                others++;
                other ??= p;
            }
        }
    }

    public void DiscoverKillPossibilities(int player_id, int global_index)
    {
        if (MatchRules.IsSafe(global_index))
        {
            PieceArrangmentOnGrid(global_index);
            return;
        }
        CountOn(global_index, player_id, out _, out _, out _, out var mine);
        int v = MatchRules.Victim(State(), player_id, global_index);
        // Victim packs player and token into one number, player times Tokens plus token, and a
        // negative one means no capture. With four tokens a player, 6 would be player 1, token 2.
        var victim = v >= 0 ? Piece(currentPlayerPieces[v / MatchState.Tokens][v % MatchState.Tokens]) : null;
        if (victim != null)
        {
            if (victim.isScaleDown)
            {
                RestoreFigure(victim);
                victim.isScaleDown = false;
            }
            matchSave?.Tally?.Captured(SeatOf(globalDiceIndex), SeatOf(victim.playerID));
            victim.SetSortingLayerTo(movingPieceSortingLayerName);
            Dice(currentGameDice[player_id]).showHappyFace();
            StartCoroutine(BackwardMove(victim.playerID, victim.pieceID));
        }
        if (mine != null) PieceArrangmentPatternONE(mine);
    }

    public IEnumerator BackwardMove(int player_id, int piece_id)
    {
        var token = Piece(currentPlayerPieces[player_id][piece_id]);
        AudioFXRef?.PieceCaptured();
        if (token.currentIndex == Track.BeforeStart)
        {
            host.Tweens.MoveLocal(token.gameObject, SquarePosition(LocalIndexToGlobalIndex(player_id, Track.Start)), SPEED_FOR_PIECEMOVE_BACKWARD, replace: true);
            token.currentGlobalIndex = LocalIndexToGlobalIndex(player_id, Track.Start);
            yield return Wait.Seconds(WAITTIME_FOR_PIECEMOVE_BACKWARD);
        }
        else
        {
            // Counts down from the square before the token's own, so a token three past Start
            // makes three hops, and one on Start makes none and goes directly to the reset.
            for (int step = token.currentIndex - 1; step >= Track.Start; step--)
            {
                int g = LocalIndexToGlobalIndex(player_id, step);
                host.Tweens.MoveLocal(token.gameObject, SquarePosition(g), SPEED_FOR_PIECEMOVE_BACKWARD, replace: true);
                token.currentIndex = step;
                token.currentGlobalIndex = g;
                yield return Wait.Seconds(WAITTIME_FOR_PIECEMOVE_BACKWARD);
            }
        }
        // The reset waits for the end of the walk, which still sets the token's indices; the
        // percentage comes after it so that it counts the token as reset.
        token.ResetPiecePropertiesOnKill();
        calculatePercentageAndSendtoDice(player_id);
        Dice(currentGameDice[player_id]).showAngryFace();
        yield return Wait.Seconds(WAITTIME_FOR_PIECEMOVE_BACKWARD);
        FinishPlayerTurn(player_id);
    }
}
