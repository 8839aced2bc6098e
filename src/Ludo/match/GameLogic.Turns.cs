using System.Collections;
using Ludo.Host;

namespace Ludo;

// Whose die may be rolled, extra turns, the turn change and team turns.
public partial class GameLogic
{
    public void EnableClickOfDice(int diceid)
    {
        foreach (var die in currentGameDice)
        {
            var d = Dice(die);
            if (d.diceID != diceid)
            {
                d.HideDice();
                continue;
            }
            if (diceid == 0 || currentGameType != GameType.WithBot) d.EnableCollider();
            d.ShowDice();
        }
    }

    public void DisableClickOfAllDice()
    {
        foreach (var die in currentGameDice) Dice(die).DisableCollider();
    }

    // Kept for the design; nothing in the game calls it yet.
    public void startRollDiceSequence(int player_id)
    {
        if (player_id >= 0 && player_id < currentGameDice.Length) StartCoroutine(rollDiceSequence(player_id));
    }

    public IEnumerator rollDiceSequence(int player_id)
    {
        yield return Wait.Seconds(0.2f);
        int p = globalDiceIndex;
        if (currentGameType == GameType.Team && winnerIndexList.Contains(SeatOf(p))) p = Partner(p);
        var die = currentGameDice[player_id];
        if (p == 0)
        {
            FindMovablePiece(0, die);
            yield break;
        }
        if (currentGameType == GameType.WithBot) FindAndMoveBotPiece(p, Dice(die).dice_face_list, die);
        else FindMovablePiece(p, die);
    }

    public void FinishPlayerTurn(int player_id)
    {
        int seat = SeatOf(player_id);
        if (IsUserWin(player_id) && !winnerIndexList.Contains(seat))
        {
            isApplicableForSequentialTurn = false;
            winnerIndexList.Add(seat);
            showConfec();
            Dice(currentGameDice[player_id]).turnOffDiceStatics();
            if (currentGameType != GameType.Team) GameUIRef?.EnableWinElementOf(seat, winnerIndexList.Count - 1);
        }
        if (currentGameType == GameType.Team)
        {
            if (winnerIndexList.Contains(0) && winnerIndexList.Contains(2))
            {
                team_a_image?.SetActive(true);
                team_a_name?.SetActive(true);
                StartCoroutine(GameOver());
            }
            else if (winnerIndexList.Contains(1) && winnerIndexList.Contains(3))
            {
                team_b_image?.SetActive(true);
                team_b_name?.SetActive(true);
                StartCoroutine(GameOver());
            }
            else StartCoroutine(ChangeTurn());
            return;
        }
        if (CURRENT_PLAYER_COUNT == winnerIndexList.Count + 1) StartCoroutine(GameOver());
        else StartCoroutine(ChangeTurn());
    }

    // Kept for the design; nothing in the game calls it yet.
    public void rollAgain() => StartCoroutine(ChangeTurn());

    public IEnumerator ChangeTurn()
    {
        yield return Wait.Seconds(WAITTIME_FOR_TURNCHANGE);
        bool passes = !isApplicableForSequentialTurn
            || (currentGameType != GameType.Team && winnerIndexList.Contains(SeatOf(TURN_INDEX)));
        isApplicableForSequentialTurn = false;
        if (passes)
        {
            Dice(currentGameDice[TURN_INDEX]).ActiveStaticObjects();
            continuesSixDiceList = 0;
            if (currentPlayerCount == 2) TURN_INDEX = TURN_INDEX == 0 ? 1 : 0;
            else TURN_INDEX = GetNextNonWinnerIndex(TURN_INDEX);
        }
        EnableClickOfDice(TURN_INDEX);
        matchSave?.RollAwaited();
        var die = Dice(currentGameDice[TURN_INDEX]);
        if (TURN_INDEX != 0 && currentGameType == GameType.WithBot) die.OnTouchDown();
        else die.ShowDice();
    }

    public int GetNextNonWinnerIndex(int turn_index)
    {
        // Bounded: a finished match never reaches here, but a bad list must not hang the game.
        for (int guard = 0; guard < 8; guard++)
        {
            turn_index = CURRENT_PLAYER_COUNT == turn_index + 1 || turn_index > 2 ? 0 : turn_index + 1;
            if (currentGameType == GameType.Team) break;
            if (!winnerIndexList.Contains(SeatOf(turn_index))) break;
        }
        return turn_index;
    }

    // Kept for the design; nothing in the game calls it yet.
    public int GetNextTurnIndex(int currentTurnIndex) =>
        CURRENT_PLAYER_COUNT == currentTurnIndex + 1 || currentTurnIndex >= 3 ? 0 : currentTurnIndex + 1;
}
