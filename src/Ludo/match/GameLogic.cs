using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The rules of a match: track model and match state here; turns, dice outcomes, moves, captures,
/// the computer player, winning and stacking in the other GameLogic.*.cs files.
/// </summary>
public partial class GameLogic : Component
{
    public GameBoardSetup? gameBoardRef;
    public GameObject[] moveTrails = Array.Empty<GameObject>();
    public GameObject? team_a_name, team_a_image, team_b_name, team_b_image;

    public Color[] colorOrder =
    {
        new(0, 1, 1, 1),
        new(1, 0, 0, 1),
        new(0, 1, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
    };

    public GameObject?[] dice_faces = new GameObject?[6];
    public Sprite?[] dice_face_sprites = new Sprite?[6];
    public GameMode current_mode;
    public int continuesSixDiceList;
    public int currentWantedRolledDiceFaceCount;
    public bool isTestingWithWantedDice;
    public GameUI? GameUIRef;
    public AudioFX? AudioFXRef;
    /// <summary>Keeps the match in a file at its quiet points, so it can be continued after closing.</summary>
    public MatchSave? matchSave;
    public GameType currentGameType;
    public int currentPlayerCount;
    public GameObject[][] currentPlayerPieces = Array.Empty<GameObject[]>();
    public MovablePositionsOnBoard playerMovablePosition = new();
    public PlayerPath[] playerPath = Array.Empty<PlayerPath>();
    public List<GameObject> globalPieces = new();
    /// <summary>Counts the changes of <see cref="globalPieces"/>, for readers that keep a copy.</summary>
    public int globalPiecesVersion;
    public List<int> highlightedPieceGlobalIndexList = new();
    /// <summary>The rules' safe squares (<see cref="MatchRules.SafeSquares"/>), under the design's name.</summary>
    public List<int> globalSafePositionindexlist = new(MatchRules.SafeSquares);
    /// <summary>The value last drawn for a roll.</summary>
    public int CURRENT_DICE_COUNT;
    public int globalDiceIndex;
    public int loser_index;
    public GameObject[] currentGameDice = Array.Empty<GameObject>();
    public List<int> winnerIndexList = new();
    public int CURRENT_PLAYER_COUNT;
    /// <summary>The player index whose turn it is; it changes with every turn.</summary>
    public int TURN_INDEX;
    public bool isApplicableForSequentialTurn;
    public GameObject? confectiParticles;
    public Vector2 noramlScale = new(0.8f, 0.8f);
    public Vector2 upScale = new(1.1f, 1.1f);
    public Vector2 normalPos = Vector2.Zero;
    public string movingPieceSortingLayerName = "Moving";
    public string normalPieceSortingLayerName = "PlayerNormal";
    public string highlightedSortingLayerName = "Highlighted";

    public const float WAITTIME_FOR_TURNCHANGE = 0.5f;
    public const float WAITTIME_FOR_PIECEMOVE_BACKWARD = 0.05f;
    public const float WAITTIME_FOR_SCALEUPDOWN = 0.3f;
    public float WAITTIME_FOR_PIECEMOVE = 0.2f;
    public float SPEED_FOR_PIECEMOVE = 0.1f;
    public float SPEED_FOR_PIECEMOVE_BACKWARD = 2f;
    public float SPEED_FOR_SCALEUPDOWN = 1f;

    // A token's own component, found once per object rather than on every square query.
    readonly Dictionary<GameObject, GamePiece> pieceOf = new(ReferenceEqualityComparer.Instance);

    internal GamePiece Piece(GameObject token)
    {
        if (!pieceOf.TryGetValue(token, out var p))
        {
            p = token.GetComponent<GamePiece>()!;
            pieceOf[token] = p;
        }
        return p;
    }

    internal static GameDice Dice(GameObject die) => die.GetComponent<GameDice>()!;

    // The components of the live token and dice lists, for readers that look at them every frame
    // (the simulator's autopilot and checks); found again whenever a list changes.
    readonly List<GamePiece> pieceList = new();
    int pieceListVersion = -1;
    List<GameObject>? pieceListOf;
    GameObject[]? diceListed;
    GameDice?[] diceList = Array.Empty<GameDice?>();

    /// <summary>The token components of <see cref="globalPieces"/>, in its order.</summary>
    internal List<GamePiece> PieceList()
    {
        if (pieceListVersion != globalPiecesVersion || pieceList.Count != globalPieces.Count || !ReferenceEquals(pieceListOf, globalPieces))
        {
            pieceList.Clear();
            foreach (var t in globalPieces) pieceList.Add(Piece(t));
            pieceListVersion = globalPiecesVersion;
            pieceListOf = globalPieces;
        }
        return pieceList;
    }

    /// <summary>The die components of <see cref="currentGameDice"/>, in its order (null where a slot holds none).</summary>
    internal GameDice?[] DiceList()
    {
        var d = currentGameDice;
        bool same = ReferenceEquals(d, diceListed) && diceList.Length == d.Length;
        for (int i = 0; same && i < d.Length; i++) same = ReferenceEquals(diceList[i]?.gameObject, d[i]);
        if (!same)
        {
            diceList = new GameDice?[d.Length];
            for (int i = 0; i < d.Length; i++) diceList[i] = d[i]?.GetComponent<GameDice>();
            diceListed = d;
        }
        return diceList;
    }

    public override void OnEnable() => ApplyDiceFaceSprites();

    /// <summary>Puts <see cref="dice_face_sprites"/> on the value chip templates: a skin chosen in the shop shows from the next match on.</summary>
    public void ApplyDiceFaceSprites()
    {
        for (int i = 0; i < 6 && i < dice_faces.Length && i < dice_face_sprites.Length; i++)
        {
            var r = dice_faces[i]?.GetComponent<SpriteRenderer>();
            if (r != null && dice_face_sprites[i] != null) r.sprite = dice_face_sprites[i];
        }
    }

    public void SetupGameData(GameObject[][] playerpieces, PlayerColor playerColor, GameType gameType, int playerCount,
        MovablePositionsOnBoard movablePositionsOnBoard, PlayerPath[] playerPath, GameObject[] currentGameDice)
    {
        _ = playerColor;
        currentGameType = gameType;
        currentPlayerCount = playerCount;
        currentPlayerPieces = playerpieces;
        playerMovablePosition = movablePositionsOnBoard;
        this.playerPath = playerPath;
        this.currentGameDice = currentGameDice;
        CURRENT_PLAYER_COUNT = playerCount;
        FillGlobalPieceList();
        DisableClickOfAllDice();
        EnableClickOfDice(TURN_INDEX);
        matchSave?.RollAwaited();
    }

    public void FillGlobalPieceList()
    {
        globalPieces.Clear();
        globalPiecesVersion++;
        pieceOf.Clear();
        for (int p = 0; p < CURRENT_PLAYER_COUNT && p < currentPlayerPieces.Length; p++)
        {
            // A Quick winner's tokens left play when it won; a roster change hands the list back in full.
            if (IsOutOfPlay(p)) continue;
            foreach (var t in currentPlayerPieces[p])
                globalPieces.Add(t);
        }
        EnableAllDice();
    }

    /// <summary>A player whose tokens no longer take part: the winner of a Quick match.</summary>
    bool IsOutOfPlay(int p) =>
        current_mode == GameMode.Quick && p < currentGameDice.Length && currentGameDice[p] != null && winnerIndexList.Contains(SeatOf(p));

    public void EnableAllDice()
    {
        foreach (var d in currentGameDice) d.SetActive(true);
    }

    public void ClearGameData()
    {
        globalPieces.Clear();
        globalPiecesVersion++;
        pieceOf.Clear();
        winnerIndexList.Clear();
        highlightedPieceGlobalIndexList.Clear();
        continuesSixDiceList = 0;
        DisableClickOfAllDice();
        TURN_INDEX = 0;
        // A match left half way must not play on: its moves, captures and turn changes stop here.
        StopAllCoroutines();
    }

    readonly MatchState state = new();

    /// <summary>
    /// The match as plain data, read from the tokens and dice, for the rules core to answer from.
    /// One instance, filled again at every call: a reader that keeps it keeps a moving picture.
    /// </summary>
    internal MatchState State()
    {
        var s = state;
        s.type = currentGameType;
        s.mode = current_mode;
        int n = Math.Min(Math.Min(CURRENT_PLAYER_COUNT, currentGameDice.Length), Math.Min(currentPlayerPieces.Length, MatchState.MaxPlayers));
        s.players = n;
        for (int p = 0; p < MatchState.MaxPlayers; p++)
        {
            var pending = s.pending[p];
            pending.Clear();
            var d = p < n ? Dice(currentGameDice[p]) : null;
            s.seat[p] = d?.diceClass ?? 0;
            s.captured[p] = d?.iskiller ?? false;
            if (d != null) pending.AddRange(d.dice_face_list);
            var mine = p < n ? currentPlayerPieces[p] : Array.Empty<GameObject>();
            for (int j = 0; j < MatchState.Tokens; j++)
                s.tokens[p * MatchState.Tokens + j] = j < mine.Length ? Piece(mine[j]).currentIndex : Track.Yard;
        }
        s.winners.Clear();
        s.winners.AddRange(winnerIndexList);
        s.turn = TURN_INDEX;
        s.roller = globalDiceIndex;
        s.sixes = continuesSixDiceList;
        s.extraTurn = isApplicableForSequentialTurn;
        return s;
    }

    public int LocalIndexToGlobalIndex(int playerid, int localIndex) => playerPath[playerid].movablePositionIndex[localIndex];

    Vector3 SquarePosition(int globalIndex)
    {
        var v = playerMovablePosition.movablePositions[globalIndex];
        return new Vector3(v.x, v.y, 0);
    }

    /// <summary>The seat of a player index: the diceClass of its die.</summary>
    internal int SeatOf(int playerIndex) => Dice(currentGameDice[playerIndex]).diceClass;

    static Vector3 V3(Vector2 v) => new(v.X, v.Y, 0);
}
