using System.Collections;
using System.Globalization;
using Ludo.Host;

namespace Ludo;

// Adding and removing players between rolls of a running match.
public partial class GameBoardSetup
{
    /// <summary>The GameUI whose in-match panel flag the roster changes release.</summary>
    public GameUI? GameUIRef;

    Sequence? rosterRemoval;

    /// <summary>The players panel: while it is open the match's panel flag stays set across edits.</summary>
    public GameObject? rosterPanel;

    /// <summary>A person plays this seat (every seat between friends, the user's against the computer).</summary>
    public bool IsHumanSeat(int seat) => currentGameType != GameType.WithBot || seat == 0;

    bool SeatPlays(int seat) => seat switch
    {
        0 => blueAvailable,
        1 => redAvailable,
        2 => greenAvailable,
        3 => yellowAvailable,
        _ => false,
    };

    void SetSeatPlays(int seat, bool plays)
    {
        switch (seat)
        {
            case 0: blueAvailable = plays; break;
            case 1: redAvailable = plays; break;
            case 2: greenAvailable = plays; break;
            case 3: yellowAvailable = plays; break;
        }
    }

    GameObject[] SeatTokens(int seat) => seat switch
    {
        0 => blueTokens,
        1 => redTokens,
        2 => greenTokens,
        3 => yellowTokens,
        _ => Array.Empty<GameObject>(),
    } ?? Array.Empty<GameObject>();

    void SetSeatTokens(int seat, GameObject[] tokens)
    {
        switch (seat)
        {
            case 0: blueTokens = tokens; break;
            case 1: redTokens = tokens; break;
            case 2: greenTokens = tokens; break;
            case 3: yellowTokens = tokens; break;
        }
    }

    /// <summary>Player index of a seat in play: the number of playing seats before it.</summary>
    int PlayerIndexOfSeat(int seat)
    {
        int p = 0;
        for (int s = 0; s < seat; s++) if (SeatPlays(s)) p++;
        return p;
    }

    /// <summary>Seat of the player whose turn it is, read through that player's die; -1 when unknown.</summary>
    int TurnSeat()
    {
        var logic = GameLogicRef;
        if (logic?.currentGameDice == null) return -1;
        int t = logic.TURN_INDEX;
        if (t < 0 || t >= logic.currentGameDice.Length || logic.currentGameDice[t] == null) return -1;
        var die = logic.currentGameDice[t].GetComponent<GameDice>();
        return die?.diceClass ?? -1;
    }

    // A removal stopped half-way (its board hidden when the user left the match) must not block
    // every later roster change.
    bool RosterBusy()
    {
        if (!canAdd && (rosterRemoval == null || rosterRemoval.IsDone)) canAdd = true;
        return !canAdd;
    }

    void ReleasePanel()
    {
        canAdd = true;
        if (GameUIRef != null && rosterPanel is not { activeInHierarchy: true }) GameUIRef.IsGamePanel = false;
    }

    public void addNewRobot(int cIndex)
    {
        if (RosterBusy()) return;
        if (CURRENT_PLAYER_COUNT > 3 || cIndex < 0 || cIndex > 3 || SeatPlays(cIndex) || GameLogicRef == null || pieceTemplate == null)
        {
            ReleasePanel();
            return;
        }
        canAdd = false;
        // The turn stays with its player: remember the seat, not the index, since the indexes
        // of the seats after the new one move up by one.
        int turnSeat = TurnSeat();

        CURRENT_PLAYER_COUNT += 1;
        NewRosterArrays(CURRENT_PLAYER_COUNT);

        int p = 0;
        for (int seat = 0; seat < 4; seat++)
        {
            if (seat == cIndex)
            {
                pathGeneratingNewPlayer(p, cIndex);
                var tokens = MakeSeatTokens(p, seat);
                currentPlayerPieces[p] = tokens;
                SetSeatTokens(seat, (GameObject[])tokens.Clone());
                SetSeatPlays(seat, true);
                SetProfiles(cIndex);
                p++;
            }
            else if (SeatPlays(seat))
            {
                pathGeneratingNewPlayer(p, seat);
                currentPlayerPieces[p] = RenumberSeatTokens(seat, p);
                p++;
            }
        }

        HandOver(GameLogicRef, turnSeat);
    }

    public void removeBot(int cIndex)
    {
        var s = StartCoroutine(removePlayer(cIndex));
        if (!s.IsDone) rosterRemoval = s;
    }

    public IEnumerator removePlayer(int cIndex)
    {
        if (RosterBusy()) yield break;
        var logic = GameLogicRef;
        int turnSeat = TurnSeat();
        if (logic == null || cIndex < 0 || cIndex > 3 || !SeatPlays(cIndex) || WhyNotRemovable(cIndex) != null)
        {
            ReleasePanel();
            yield break;
        }
        canAdd = false;

        CURRENT_PLAYER_COUNT -= 1;
        logic.winnerIndexList.Remove(cIndex);
        DisableAllDice();
        foreach (var token in SeatTokens(cIndex))
        {
            if (token == null) continue;
            logic.globalPieces.Remove(token);
            logic.globalPiecesVersion++;
            host.Destroy(token);
        }
        SetSeatTokens(cIndex, Array.Empty<GameObject>());
        SetSeatPlays(cIndex, false);
        removeProfiles(cIndex);
        gameDice.At(cIndex)?.GetComponent<GameDice>()?.turnOffDiceStatics();
        logic.winnerIndexList.Remove(cIndex);

        yield return Wait.Seconds(0.5f);

        // Left in the meantime: nothing to rebuild.
        if (!blueAvailable && !redAvailable && !greenAvailable && !yellowAvailable)
        {
            ReleasePanel();
            yield break;
        }

        // The new arrays are made only now: a clean-up during the wait still finds whole ones.
        NewRosterArrays(CURRENT_PLAYER_COUNT);
        int p = 0;
        for (int seat = 0; seat < 4; seat++)
        {
            if (seat == cIndex || !SeatPlays(seat)) continue;
            pathGeneratingNewPlayer(p, seat);
            currentPlayerPieces[p] = RenumberSeatTokens(seat, p);
            p++;
        }

        HandOver(logic, turnSeat);
    }

    void NewRosterArrays(int n)
    {
        currentGameDice = new GameObject[n];
        currentPlayerHomePositions = new System.Numerics.Vector2[n][];
        playerPath = new PlayerPath[n];
        currentPlayerPieces = new GameObject[n][];
    }

    // The rebuilt roster goes to the rules with the turn still at the seat that had it.
    void HandOver(GameLogic logic, int turnSeat)
    {
        var positions = ParseMovablePositions();
        if (turnSeat >= 0) logic.TURN_INDEX = PlayerIndexOfSeat(turnSeat);
        logic.SetupGameData(currentPlayerPieces, PlayerColor.Blue, currentGameType, CURRENT_PLAYER_COUNT, positions, playerPath, currentGameDice);
        // Tokens that stay keep their squares, but a removal thins stacks and may leave a token
        // alone: every square is laid out again as the stacking rules give (a lone token on a goal
        // square keeps the goal layout, which the plain re-centring of ResetScal would undo).
        logic.ArrangeEverySquare();
        ReleasePanel();
    }

    // Without this a match could be left with one player still racing and the rest finished, and
    // the end of the match (one player left) would never come.
    /// <summary>Why the player on a seat cannot be taken away now, in a line for the panel; null when it can.</summary>
    public string? WhyNotRemovable(int seat)
    {
        if (seat == TurnSeat()) return LanguageTexts.Get(TextId.RemoveTheirTurn);
        if (CURRENT_PLAYER_COUNT < 3 || !LeavesTwoPlaying(seat)) return LanguageTexts.Get(TextId.RemoveNeedsTwo);
        return null;
    }

    bool LeavesTwoPlaying(int cIndex)
    {
        var winners = GameLogicRef?.winnerIndexList;
        int playing = 0;
        for (int seat = 0; seat < 4; seat++)
            if (seat != cIndex && SeatPlays(seat) && (winners == null || !winners.Contains(seat))) playing++;
        return playing >= 2;
    }


    MovablePositionsOnBoard ParseMovablePositions() =>
        Resources.Json.Read<MovablePositionsOnBoard>(ReadJson("MovableBoardPositions"), "MovableBoardPositions");

    GameObject[] RenumberSeatTokens(int seat, int p)
    {
        var listed = SeatTokens(seat);
        var tokens = new GameObject[listed.Length];
        for (int j = 0; j < listed.Length; j++)
        {
            tokens[j] = listed[j];
            var piece = listed[j]?.GetComponent<GamePiece>();
            if (piece == null) continue;
            piece.playerID = p;
        }
        return tokens;
    }

    public void removeProfiles(int i)
    {
        if (i < 0 || i > 3) return;
        playerProfiles.At(i)?.gameObject.SetActive(false);
        var field = arInputF.At(i);
        if (field != null) field.text = "";
        var label = playersNames.At(i);
        if (label != null) label.text = DefaultName(i);
        addBtns.At(i)?.SetActive(true);
        removeBtns.At(i)?.SetActive(false);
    }

    public void savePlayerName(int i)
    {
        var field = arInputF.At(i);
        var label = playersNames.At(i);
        if (field == null || label == null) return;
        label.text = !string.IsNullOrWhiteSpace(field.text) ? field.text : DefaultName(i);
    }

    /// <summary>The name a seat plays under when nobody typed one.</summary>
    public string DefaultName(int i) =>
        (currentGameType == GameType.Local ? localNames : robotNames).At(i) ?? "";
}
