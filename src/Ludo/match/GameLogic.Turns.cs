/*
 * Carries a turn from the rolled die to the next player's roll. After a roll, rollDiceSequence
 * lets the user or the computer choose a move; when the turn is done, FinishPlayerTurn ranks a new
 * winner and starts either ChangeTurn or GameOver. ChangeTurn keeps or advances TURN_INDEX, then
 * readies that die, rolls it for a computer player, or waits for the server.
 */
using System.Collections;
using Ludo.Host;

namespace Ludo;

// Whose die may be rolled, extra turns, the turn change and team turns.
public partial class GameLogic
{
    /// <summary>
    /// Shows one die and hides the others. Against the computer, die 2 is shown but its collider is
    /// not enabled here, while die 0 always gets its collider.
    /// </summary>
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
            // Online only the user's own die takes a touch; the others roll on the server.
            if (diceid == 0 || remote == null && currentGameType != GameType.WithBot) d.EnableCollider();
            d.ShowDice();
        }
    }

    public void DisableClickOfAllDice()
    {
        foreach (var die in currentGameDice) Dice(die).DisableCollider();
    }

    public IEnumerator rollDiceSequence(int player_id)
    {
        yield return Wait.Seconds(0.2f);
        // The mover comes from the rules and can differ from player_id, yet the values are read
        // from the die of player_id.
        int p = MatchRules.Mover(State(), globalDiceIndex);
        var die = currentGameDice[player_id];
        if (p == 0 || remote != null)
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
        // IsUserWin must run once per finish, as under Quick it also takes the tokens off the
        // board. The list holds seats, not player indices.
        if (IsUserWin(player_id) && !winnerIndexList.Contains(seat))
        {
            // Cleared before ChangeTurn reads the state, so a player who has just finished brings
            // no extra turn along.
            isApplicableForSequentialTurn = false;
            winnerIndexList.Add(seat);
            showConfec();
            Dice(currentGameDice[player_id]).turnOffDiceStatics();
            if (currentGameType != GameType.Team) GameUIRef?.EnableWinElementOf(seat, winnerIndexList.Count - 1);
        }
        // State is read again here so that a winner added above counts.
        if (!MatchRules.IsOver(State()))
        {
            StartCoroutine(ChangeTurn());
            return;
        }
        if (currentGameType == GameType.Team)
        {
            bool a = winnerIndexList.Contains(0) && winnerIndexList.Contains(2);
            (a ? team_a_image : team_b_image)?.SetActive(true);
            (a ? team_a_name : team_b_name)?.SetActive(true);
        }
        StartCoroutine(GameOver());
    }

    public IEnumerator ChangeTurn()
    {
        yield return Wait.Seconds(WAITTIME_FOR_TURNCHANGE);
        var s = State();
        // Decided before the flag is cleared below; s holds its own copy of it, so an extra turn
        // is used up by exactly one turn change.
        bool passes = MatchRules.TurnPasses(s);
        isApplicableForSequentialTurn = false;
        if (passes)
        {
            Dice(currentGameDice[TURN_INDEX]).ActiveStaticObjects();
            // Reset only when the turn passes, so the count of sixes carries over an extra turn.
            continuesSixDiceList = 0;
            TURN_INDEX = MatchRules.NextPlayer(s, TURN_INDEX);
        }
        EnableClickOfDice(TURN_INDEX);
        matchSave?.RollAwaited();
        var die = Dice(currentGameDice[TURN_INDEX]);
        if (remote != null)
        {
            die.ShowDice();
            // The hand invites a touch: only the user's own die takes one online.
            if (TURN_INDEX != 0) die.handOBJ?.SetActive(false);
            AwaitRemote(OnlineWait.Roll);
            yield break;
        }
        // A computer player's die got no collider, so its roll is started from here.
        if (TURN_INDEX != 0 && currentGameType == GameType.WithBot) die.OnTouchDown();
        else die.ShowDice();
    }

    public int GetNextNonWinnerIndex(int turn_index) => MatchRules.NextPlayer(State(), turn_index);

    // The scene's controls and event bindings may call these, as the design offers them; the game's own code does not.
    public void startRollDiceSequence(int player_id)
    {
        // An index outside the dice is ignored, as rollDiceSequence would fail on it.
        if (player_id >= 0 && player_id < currentGameDice.Length) StartCoroutine(rollDiceSequence(player_id));
    }

    /// <summary>
    /// Runs a whole turn change, so the same player rolls again only if the rules say the turn does
    /// not pass.
    /// </summary>
    public void rollAgain() => StartCoroutine(ChangeTurn());

    /// <summary>
    /// Plain seat order that ignores winners: with three players 1 gives 2 and 2 gives 0.
    /// </summary>
    public int GetNextTurnIndex(int currentTurnIndex) =>
        CURRENT_PLAYER_COUNT == currentTurnIndex + 1 || currentTurnIndex >= 3 ? 0 : currentTurnIndex + 1;

    public GameObject GetRandomPiece(GameObject[] current_pieces) => current_pieces[host.Random.Range(0, current_pieces.Length)];
}
