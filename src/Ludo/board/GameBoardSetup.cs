/*
 * Builds a match from the user's choice and holds the tables that roster edits and the restoring
 * of a save work on too. SetupGameBoard settles the choice, PieceColorSetup turns the board and
 * the colours, ApplyUserSelection ties dice, yards and paths to the players, and PrepareGameBoard
 * makes the tokens and hands everything to GameLogic. Two numberings run side by side: a seat is a
 * fixed place from 0 to 3, while a player index counts the seats in play. ClearGameBoard undoes a
 * match and has to run before SetupGameBoard builds the next one.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Turns the user's choice into a match: colours, seats, dice, yards, paths, tokens, profiles.</summary>
public partial class GameBoardSetup : Component
{
    public Sprite?[] playerAvatars = new Sprite?[4];
    /// <summary>
    /// This array and dice_countSprite are indexed by colour, through pieceColorSpritesIndex, and
    /// not by seat.
    /// </summary>
    public Sprite?[] scroller_Sprite = new Sprite?[4];
    public Sprite?[] dice_countSprite = new Sprite?[4];
    public Image?[] playerProfiles = new Image?[4];
    public Image?[] addremoveRobots = new Image?[4];
    public GameObject?[] addBtns = new GameObject?[4];
    public GameObject?[] removeBtns = new GameObject?[4];
    public InputField?[] arInputF = new InputField?[4];
    public Sprite? robotAvatar;
    /// <summary>Each computer player's own face, by seat; a seat without one shows <see cref="robotAvatar"/>.</summary>
    public Sprite?[] robotAvatars = new Sprite?[4];
    public Transform?[] dicePositions = new Transform?[4];
    public GameObject? team_a, team_b, team_c, team_d;
    /// <summary>
    /// False while a roster change is running, so a second one is turned away; RosterBusy sets it
    /// back when a removal was cut short.
    /// </summary>
    public bool canAdd = true;
    /// <summary>
    /// The colour names in these flags and in the token lists below stand for seats 0 to 3, not for
    /// the colour shown. When the user picks colour 2, the "blue" seat 0 shows sprite 2.
    /// </summary>
    public bool blueAvailable, redAvailable, greenAvailable, yellowAvailable;
    public Text?[] playersNames = new Text?[4];
    public string[] localNames = { "Player 01", "Player 02", "Player 03", "Player 04" };
    /// <summary>
    /// Entry 0 names the user, who holds seat 0 against the computer.
    /// </summary>
    public string[] robotNames = { "Player", "Robo 01", "Robo 02", "Robo 03" };
    public GameLogic? GameLogicRef;
    public AudioFX? AudioFXRef;
    public GameObject? pieceTemplate;
    public Transform? boardTransform;
    /// <summary>
    /// Indexed by seat and fixed for the scene, while currentGameDice holds the same dice by player
    /// index and is rebuilt on each roster change.
    /// </summary>
    public GameObject?[] gameDice = new GameObject?[4];
    public List<Sprite> themeBrightPieceColorSprites = new();
    public PlayerColor currentUserColor;
    public GameType currentGameType;
    public PlayerCount currentPlayerCount;
    /// <summary>
    /// Indexed by player and then by token. This array, currentPlayerPieces, playerPath and
    /// currentGameDice must stay the same length and in the same order.
    /// </summary>
    public Vector2[][] currentPlayerHomePositions = Array.Empty<Vector2[]>();
    public GameObject[][] currentPlayerPieces = Array.Empty<GameObject[]>();
    public PlayerPath[] playerPath = Array.Empty<PlayerPath>();
    public GameObject[] blueTokens = Array.Empty<GameObject>();
    public GameObject[] redTokens = Array.Empty<GameObject>();
    public GameObject[] greenTokens = Array.Empty<GameObject>();
    public GameObject[] yellowTokens = Array.Empty<GameObject>();
    public List<Sprite> currentPieceColorSprites = new();
    /// <summary>Tokens are made with their colour's shape on them (the "Shapes on tokens" setting).</summary>
    public bool markColours;
    public GameObject[] currentGameDice = Array.Empty<GameObject>();
    /// <summary>
    /// Colour shown at each seat, kept as an index into the sprite lists.
    /// </summary>
    public int[] pieceColorSpritesIndex = { 0, 1, 2, 3 };
    /// <summary>
    /// Follows players being added and removed, while currentPlayerCount stays at the number chosen
    /// for the match.
    /// </summary>
    public int CURRENT_PLAYER_COUNT;

    /// <summary>
    /// Degrees of board turn for each user colour. One colour step is a quarter turn, matching the
    /// one-seat shift of colours in PieceColorSetup.
    /// </summary>
    static readonly float[] boardTurn = { 0f, 90f, 180f, 270f };

    public override void OnEnable()
    {
        // The dice are moved to their anchors on the first enable only. The flag is set before the
        // loop, so a die or anchor missing then is not tried again later.
        if (placedDice) return;
        placedDice = true;
        for (int i = 0; i < 4; i++)
        {
            var die = gameDice[i];
            var anchor = dicePositions[i];
            if (die == null || anchor == null) continue;
            var p = anchor.position;
            die.transform.position = new Vector3(p.X, p.Y, 0);
        }
    }

    bool placedDice;

    /// <summary>Seat of player index p for the chosen number of players.</summary>
    public static int SeatOfPlayer(int p, int playerCount) => playerCount == 2 ? 2 * p : p;

    public void SetupGameBoard(PlayerColor playerColor, GameType gameType, PlayerCount playerCount)
    {
        GameLogicRef?.matchSave?.NewMatch();
        currentUserColor = playerColor;
        // A value outside the enum's range falls back to Local, so the later branches on the type
        // have a known case to take.
        currentGameType = gameType is >= GameType.Local and <= GameType.Team ? gameType : GameType.Local;
        // The screens offer two to four players; anything else is held to that range.
        currentPlayerCount = (PlayerCount)Math.Clamp((int)playerCount, 2, 4);
        // Team play needs all four seats, so this overrides the clamped choice and has to come
        // after it.
        if (currentGameType == GameType.Team) currentPlayerCount = PlayerCount.Four;
        currentPieceColorSprites = themeBrightPieceColorSprites;
        PieceColorSetup();
    }

    // The scene's controls may call this, as the design offers it; the game's own code does not.
    public void InitializeGameTheme() => currentPieceColorSprites = themeBrightPieceColorSprites;

    public void PieceColorSetup()
    {
        int c = (int)currentUserColor;
        if (c is >= 0 and <= 3)
        {
            // The user's colour goes to seat 0 and the others follow in order: for colour 2 the
            // seats 0 to 3 get colours 2, 3, 0 and 1.
            for (int s = 0; s < 4; s++) pieceColorSpritesIndex[s] = (c + s) % 4;
            if (boardTransform != null)
            {
                var e = boardTransform.localEulerAngles;
                // The turn is added to the rotation already there, so the board must stand at zero
                // beforehand. ClearGameBoard sees to that; without it a second match with colour 1
                // would stand at 180 degrees instead of 90.
                boardTransform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + boardTurn[c]);
            }
        }
        DisableAllDice();
        ApplyUserSelection();
    }

    public void ApplyUserSelection()
    {
        int n = (int)currentPlayerCount;
        CURRENT_PLAYER_COUNT = n;
        // Flags are only raised here, never lowered, so a seat left over from an earlier match
        // would still count as playing unless ClearGameBoard had run. Two players take seats 0 and
        // 2, three take 0 to 2.
        blueAvailable = true;
        if (n == 4) redAvailable = greenAvailable = yellowAvailable = true;
        else if (n == 3) redAvailable = greenAvailable = true;
        else greenAvailable = true;
        // The arrays must exist before the loop, since BindSeat writes the yard and path into them
        // by player index.
        currentGameDice = new GameObject[n];
        currentPlayerHomePositions = new Vector2[n][];
        playerPath = new PlayerPath[n];
        for (int p = 0; p < n; p++)
        {
            // With two players, index 1 sits at seat 2; with three or four, index and seat are the
            // same number.
            int s = SeatOfPlayer(p, n);
            currentGameDice[p] = gameDice[s]!;
            BindSeat(p, s);
            if (n == 2)
            {
                // Team need not be tested here, as it always has four players. Matches against the
                // computer get their plates from setRoboModeProfiles after the loop.
                if (currentGameType == GameType.Local) SetProfiles(s);
            }
            else if (currentGameType is GameType.Local or GameType.Team) SetProfiles(s);
        }
        // setRoboModeProfiles ends by setting the panel icons itself, so the other types do it in
        // the else branch.
        if (currentGameType == GameType.WithBot) setRoboModeProfiles();
        else setRemovePanelIcons();
        PrepareGameBoard();
    }

    /// <summary>
    /// Loads the yard spots and the path of seat s into the slots of player p. File names count
    /// from one: seat 2 reads "03" for its yard and "3" for its path. The order of the spots
    /// decides which token sits where.
    /// </summary>
    void BindSeat(int p, int s)
    {
        var yard = Resources.Json.Read<HomePositionsOnBoard>(ReadJson("0" + (s + 1).ToString(CultureInfo.InvariantCulture)), "0" + (s + 1));
        playerPath[p] = Resources.Json.Read<PlayerPath>(ReadJson((s + 1).ToString(CultureInfo.InvariantCulture)), (s + 1).ToString(CultureInfo.InvariantCulture));
        var spots = new Vector2[yard.homePositions.Length];
        for (int j = 0; j < spots.Length; j++) spots[j] = yard.homePositions[j].Position();
        currentPlayerHomePositions[p] = spots;
    }

    /// <summary>
    /// Needs the dice, yards and paths already bound by ApplyUserSelection. A playing seat without
    /// a die, or a die without a GameDice, throws here.
    /// </summary>
    public void PrepareGameBoard()
    {
        currentPlayerPieces = new GameObject[CURRENT_PLAYER_COUNT][];
        for (int p = 0; p < CURRENT_PLAYER_COUNT; p++)
        {
            int s = SeatOfPlayer(p, CURRENT_PLAYER_COUNT);
            currentGameDice[p].GetComponent<GameDice>()!.SetDiceProperties(p, AudioFXRef);
            var L = MakeSeatTokens(p, s);
            // The rules and the seat list get separate arrays holding the same tokens, so
            // replacing an entry in one does not change the other.
            currentPlayerPieces[p] = (GameObject[])L.Clone();
            // In team play the seat lists are left as they were, so tokens are found only through
            // currentPlayerPieces.
            if (currentGameType != GameType.Team)
            {
                switch (s)
                {
                    case 0: blueTokens = L; break;
                    case 1: redTokens = L; break;
                    case 2: greenTokens = L; break;
                    default: yellowTokens = L; break;
                }
            }
        }
        var positions = Resources.Json.Read<MovablePositionsOnBoard>(ReadJson("MovableBoardPositions"), "MovableBoardPositions");
        // Blue is passed whatever colour the user chose: seat 0 is the user's in every match, and
        // the choice shows only in the sprites and the board's turn.
        GameLogicRef!.SetupGameData(currentPlayerPieces, PlayerColor.Blue, currentGameType, (int)currentPlayerCount, positions, playerPath, currentGameDice);
    }

    // Four tokens of the player at index p, sitting at seat: the match build and the roster editing both make them here.
    GameObject[] MakeSeatTokens(int p, int seat)
    {
        // Colour belongs to the seat and not to the player index, so a roster change that shifts
        // indexes leaves colours alone.
        int k = pieceColorSpritesIndex[seat];
        var tokens = new GameObject[4];
        for (int j = 0; j < 4; j++)
        {
            var token = host.Instantiate(pieceTemplate!, transform);
            token.SetActive(true);
            // BindSeat must have run for p, because the home spots are read from its slot. A theme
            // list too short for colour k gives a token with no picture rather than an error.
            token.GetComponent<GamePiece>()!.SetPieceProperties(
                ColourShapes.Marked(k < currentPieceColorSprites.Count ? currentPieceColorSprites[k] : null, markColours),
                currentPlayerHomePositions[p][j], GameLogicRef!, p, j, scroller_Sprite[k], dice_countSprite[k]);
            // Player 1's third token is "Piece12". The name keeps the index given at creation;
            // RenumberSeatTokens later changes only playerID.
            token.name = "Piece" + p.ToString(CultureInfo.InvariantCulture) + j.ToString(CultureInfo.InvariantCulture);
            tokens[j] = token;
        }
        return tokens;
    }

    /// <summary>
    /// Rebinds one seat to its new player index during a roster change, after NewRosterArrays has
    /// made the arrays. Adding seat 1 to a match on seats 0 and 2 moves seat 2 from index 1 to 2,
    /// so its die must be told the new number too.
    /// </summary>
    public void pathGeneratingNewPlayer(int currentIndex, int pathIndex)
    {
        currentGameDice[currentIndex] = gameDice[pathIndex]!;
        currentGameDice[currentIndex].GetComponent<GameDice>()!.SetDiceProperties(currentIndex, AudioFXRef);
        BindSeat(currentIndex, pathIndex);
    }

    public string ReadJson(string filename) => GameResources.Shared.LoadText("PositionsData/" + filename);

    /// <summary>
    /// Shows seat i as taken. The input field copies the name label, so the label must hold its
    /// text before this runs.
    /// </summary>
    public void SetProfiles(int i)
    {
        var profile = playerProfiles[i];
        if (profile != null)
        {
            profile.sprite = currentGameType is GameType.Local or GameType.Team ? playerAvatars[i] : RobotAvatar(i);
            profile.gameObject.SetActive(true);
        }
        if (arInputF[i] != null) arInputF[i]!.text = playersNames[i]?.text ?? "";
        addBtns[i]?.SetActive(false);
        removeBtns[i]?.SetActive(true);
        if (currentGameType == GameType.Team) teamIcons(true);
    }

    public void setRoboModeProfiles()
    {
        // Seat 2 plays at every count, seat 1 from three players and seat 3 only with four, which
        // is why only seats 1 and 3 are tested.
        int n = CURRENT_PLAYER_COUNT;
        // The user's own seat offers neither button, so it can't be added or removed from the
        // panel.
        addBtns[0]?.SetActive(false);
        removeBtns[0]?.SetActive(false);
        SetName(0, robotNames[0]);
        // The user's picture follows the chosen colour, while the computer players' faces follow
        // their seats.
        SetPicture(0, playerAvatars[pieceColorSpritesIndex[0]], true);

        SetName(1, robotNames[1]);
        SetPicture(1, RobotAvatar(1), n >= 3);
        if (n >= 3)
        {
            addBtns[1]?.SetActive(false);
            removeBtns[1]?.SetActive(true);
        }

        addBtns[2]?.SetActive(false);
        removeBtns[2]?.SetActive(true);
        SetName(2, robotNames[2]);
        SetPicture(2, RobotAvatar(2), true);

        SetName(3, robotNames[3]);
        SetPicture(3, RobotAvatar(3), n == 4);
        if (n == 4)
        {
            addBtns[3]?.SetActive(false);
            removeBtns[3]?.SetActive(true);
        }
        setRemovePanelIcons();
    }

    Sprite? RobotAvatar(int seat) => robotAvatars.At(seat) ?? robotAvatar;

    void SetName(int seat, string name)
    {
        if (playersNames[seat] != null) playersNames[seat]!.text = name;
    }

    /// <summary>
    /// With show false the sprite is still set but the plate keeps its visibility; it is not hidden
    /// here. An empty seat stays hidden because ResetAllProfiles hid it earlier.
    /// </summary>
    void SetPicture(int seat, Sprite? sprite, bool show)
    {
        var profile = playerProfiles[seat];
        if (profile == null) return;
        profile.sprite = sprite;
        if (show) profile.gameObject.SetActive(true);
    }

    public void setRemovePanelIcons()
    {
        for (int s = 0; s < 4; s++)
        {
            var icon = addremoveRobots[s];
            int k = pieceColorSpritesIndex[s];
            // A colour without a sprite in the theme leaves the icon as it is.
            if (icon != null && k < currentPieceColorSprites.Count) icon.sprite = currentPieceColorSprites[k];
        }
    }

    public void teamIcons(bool c_state)
    {
        team_a?.SetActive(c_state);
        team_b?.SetActive(c_state);
        team_c?.SetActive(c_state);
        team_d?.SetActive(c_state);
    }

    public void DisableAllDice()
    {
        foreach (var d in gameDice) d?.SetActive(false);
    }

    /// <summary>
    /// Can run during the wait inside removePlayer, when currentPlayerPieces still lists tokens
    /// already destroyed; those are skipped.
    /// </summary>
    public void ClearGameBoard()
    {
        foreach (var tokens in currentPlayerPieces)
            foreach (var t in tokens)
                if (t != null && !t.IsDestroyed) host.Destroy(t);
        ResetAllProfiles();
        DisableAllDice();
        // PieceColorSetup adds its turn to this angle, so it has to start from zero.
        if (boardTransform != null) boardTransform.localEulerAngles = Vector3.Zero;
        // A removal waiting to rebuild the roster checks these flags, and stops when all four are
        // down.
        blueAvailable = redAvailable = greenAvailable = yellowAvailable = false;
        var empty = Array.Empty<GameObject>();
        blueTokens = redTokens = greenTokens = yellowTokens = empty;
    }

    /// <summary>
    /// Puts every seat in the empty state: plate hidden, add button offered. Callers fill in the
    /// playing seats afterwards, since running this later would wipe their names and pictures.
    /// Labels get the local names even against the computer, until setRoboModeProfiles replaces
    /// them.
    /// </summary>
    public void ResetAllProfiles()
    {
        for (int i = 0; i < 4; i++)
        {
            var profile = playerProfiles[i];
            if (profile != null)
            {
                profile.gameObject.SetActive(false);
                profile.sprite = playerAvatars[i];
            }
            if (playersNames[i] != null) playersNames[i]!.text = localNames[i];
            if (arInputF[i] != null) arInputF[i]!.text = "";
            addBtns[i]?.SetActive(true);
            removeBtns[i]?.SetActive(false);
        }
    }
}
