using System.Numerics;
using Ludo.Host;

namespace Ludo;

// Building a match again from its save: the seats it had (after any roster changes), the names
// they carried and every token where it stood.
public partial class GameBoardSetup
{
    /// <summary>
    /// Builds the match on <paramref name="seats"/> (ascending) with the tokens of player index p at the
    /// local path indexes given (their squares follow from the seat's path), then hands it to the rules. The rules' winners, turn and
    /// rule set must already be set; the dice's capture marks too, since the locks follow them.
    /// </summary>
    public void RestoreSeats(PlayerColor colour, GameType type, PlayerCount chosen, int[] seats, string[] names,
        int[][] local)
    {
        currentUserColor = colour;
        currentGameType = type;
        currentPlayerCount = chosen;
        currentPieceColorSprites = themeBrightPieceColorSprites;
        int c = (int)colour;
        for (int s = 0; s < 4; s++) pieceColorSpritesIndex[s] = (c + s) % 4;
        if (boardTransform != null) boardTransform.localEulerAngles = new Vector3(0, 0, boardTurn[c]);
        DisableAllDice();
        ResetAllProfiles();

        int n = seats.Length;
        CURRENT_PLAYER_COUNT = n;
        for (int s = 0; s < 4; s++) SetSeatPlays(s, Array.IndexOf(seats, s) >= 0);
        NewRosterArrays(n);
        for (int p = 0; p < n; p++)
        {
            currentGameDice[p] = gameDice[seats[p]]!;
            BindSeat(p, seats[p]);
        }
        RestoreProfiles(names);

        var positions = ParseMovablePositions();
        for (int p = 0; p < n; p++)
        {
            int s = seats[p];
            currentGameDice[p].GetComponent<GameDice>()!.SetDiceProperties(p, AudioFXRef);
            var tokens = MakeSeatTokens(p, s);
            for (int j = 0; j < tokens.Length; j++)
            {
                var piece = tokens[j].GetComponent<GamePiece>()!;
                piece.currentIndex = local[p][j];
                piece.currentGlobalIndex = piece.currentIndex == Track.Yard ? -1 : playerPath[p].movablePositionIndex[piece.currentIndex];
                if (piece.currentGlobalIndex >= 0)
                    tokens[j].transform.localPosition = new Vector3(positions.movablePositions[piece.currentGlobalIndex].Position(), 0);
            }
            currentPlayerPieces[p] = (GameObject[])tokens.Clone();
            if (currentGameType != GameType.Team) SetSeatTokens(s, tokens);
        }
        GameLogicRef!.SetupGameData(currentPlayerPieces, PlayerColor.Blue, currentGameType, n, positions, playerPath, currentGameDice);
    }

    // The plates of the seats as a build and its roster changes would have left them.
    void RestoreProfiles(string[] names)
    {
        for (int s = 0; s < 4; s++)
        {
            bool plays = SeatPlays(s);
            if (currentGameType != GameType.WithBot)
            {
                if (plays) SetProfiles(s);
            }
            else if (s == 0)
            {
                addBtns[0]?.SetActive(false);
                removeBtns[0]?.SetActive(false);
                SetPicture(0, playerAvatars[pieceColorSpritesIndex[0]], true);
            }
            else
            {
                SetPicture(s, RobotAvatar(s), plays);
                if (plays)
                {
                    addBtns[s]?.SetActive(false);
                    removeBtns[s]?.SetActive(true);
                }
            }
            if (s < names.Length) SetName(s, names[s]);
            var field = arInputF.At(s);
            if (field != null) field.text = plays ? names.At(s) ?? "" : "";
        }
        setRemovePanelIcons();
    }
}
