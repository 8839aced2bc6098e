using System.Collections;
using Ludo.Host;

namespace Ludo;

// Who has finished, the ranking, the end of a match and its confetti.
public partial class GameLogic
{
    /// <summary>
    /// Has this player finished? Not only a question: under Quick the first token home finishes the
    /// player, and this takes all of its tokens off the board.
    /// </summary>
    public bool IsUserWin(int playerid)
    {
        var s = State();
        // A Quick winner's tokens have already left: it is ranked, not finishing again.
        if (!s.InPlay(playerid) || !MatchRules.HasFinished(s, playerid)) return false;
        if (current_mode == GameMode.Quick)
        {
            foreach (var t in currentPlayerPieces[playerid])
            {
                int g = Piece(t).currentGlobalIndex;
                globalPieces.Remove(t);
                globalPiecesVersion++;
                t.SetActive(false);
                if (g != -1) PieceArrangmentOnGrid(g);
            }
        }
        return true;
    }

    public IEnumerator GameOver()
    {
        matchSave?.MatchOver();
        if (GameUIRef != null) GameUIRef.IsGamePanel = true;
        if (currentGameType == GameType.Team) GameUIRef?.ShowTeamResult();
        // The list under a team result names a player left too: never one who finished (nor a stale index).
        for (int p = 0; p < CURRENT_PLAYER_COUNT; p++)
            if (!winnerIndexList.Contains(SeatOf(p))) loser_index = p;
        yield return Wait.Seconds(1f);
        GameUIRef?.ShowGameOverScreen(winnerIndexList, loser_index);
    }

    public void showConfec()
    {
        if (confectiParticles == null) return;
        confectiParticles.SetActive(true);
        StartCoroutine(offconfectiParticles());
    }

    public IEnumerator offconfectiParticles()
    {
        yield return Wait.RealSeconds(3f);
        confectiParticles?.SetActive(false);
    }

    public void ResetTeamPlayResult()
    {
        team_a_image?.SetActive(false);
        team_a_name?.SetActive(false);
        team_b_image?.SetActive(false);
        team_b_name?.SetActive(false);
    }
}
