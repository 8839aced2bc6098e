namespace Ludo.Online;

/// <summary>
/// What the game and its server agree on: the hub's address and method names, the protocol's
/// version and its limits. Messages are in ProtocolMessages.cs, their MessagePack form in
/// ProtocolWire.cs, names and room codes in ProtocolText.cs. Add to these; never rename or
/// renumber, since a released game speaks the old form.
/// </summary>
public static class Protocol
{
    /// <summary>Raised when a message changes shape in a way an older peer cannot read.</summary>
    public const int Version = 1;

    /// <summary>The SignalR hub's path on the server.</summary>
    public const string HubPath = "/play";

    /// <summary>The port a server listens on when none is given.</summary>
    public const int DefaultPort = 47600;

    /// <summary>The largest message the server reads; anything bigger closes the sender's connection.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>A name is cut to this many characters as a reader counts them (text elements).</summary>
    public const int MaxNameLength = 16;

    /// <summary>Board, dice skin and token style ids are short ASCII words.</summary>
    public const int MaxLookIdLength = 32;

    /// <summary>Intents (rolls, picks, reactions) a connection may send in a burst, refilled at <see cref="IntentsPerSecond"/>.</summary>
    public const int IntentBurst = 20;
    public const int IntentsPerSecond = 10;

    /// <summary>Create, join and rejoin attempts per client address in a minute.</summary>
    public const int JoinsPerMinute = 20;

    /// <summary>The quick reactions: their numbers, and how often a seat may send one.</summary>
    public const int ReactionCount = 6;
    public const double ReactionMinSeconds = 1.5;

    /// <summary>An online turn's timer: the host's choice within these bounds, else the server's default.</summary>
    public const int DefaultTurnSeconds = 30;
    public const int MinTurnSeconds = 10;
    public const int MaxTurnSeconds = 120;

    /// <summary>A dropped player may take back the seat for this long.</summary>
    public const int DefaultRejoinSeconds = 300;

    /// <summary>Missed turns in a row that hand a seat to a robot.</summary>
    public const int MissedTurnsToRobot = 3;

    /// <summary>A room no one uses is closed after this long.</summary>
    public const int RoomIdleMinutes = 30;

    /// <summary>The seat token's length in characters (32 random bytes, base64url).</summary>
    public const int SeatTokenLength = 43;

    /// <summary>Seats round the board (corners), whatever the player count.</summary>
    public const int Seats = 4;
}

/// <summary>Client to server: the hub's method names. Each takes one request and answers with a reply.</summary>
public static class HubMethods
{
    /// <summary><see cref="CreateRoomRequest"/> to <see cref="JoinReply"/>.</summary>
    public const string CreateRoom = "CreateRoom";
    /// <summary><see cref="JoinRequest"/> to <see cref="JoinReply"/>.</summary>
    public const string JoinRoom = "JoinRoom";
    /// <summary><see cref="RejoinRequest"/> to <see cref="JoinReply"/>: the same seat again with its token.</summary>
    public const string Rejoin = "Rejoin";
    /// <summary>No argument, to <see cref="Reply"/>. The host leaving before the start closes the room.</summary>
    public const string Leave = "Leave";
    /// <summary><see cref="RemovePlayerRequest"/> to <see cref="Reply"/>: the host, before the start.</summary>
    public const string RemovePlayer = "RemovePlayer";
    /// <summary>No argument, to <see cref="Reply"/>: the host starts the match.</summary>
    public const string Start = "Start";
    /// <summary><see cref="IntentRequest"/> to <see cref="Reply"/>.</summary>
    public const string Roll = "Roll";
    /// <summary><see cref="PickTokenRequest"/> to <see cref="Reply"/> (<see cref="Reply.NeedValue"/> when the token takes more than one value).</summary>
    public const string PickToken = "PickToken";
    /// <summary><see cref="PickValueRequest"/> to <see cref="Reply"/>: the value for the token picked last.</summary>
    public const string PickValue = "PickValue";
    /// <summary><see cref="ReactRequest"/> to <see cref="Reply"/>.</summary>
    public const string React = "React";
}

/// <summary>Server to client: the methods the server calls on every player of a room (or on one, for <see cref="Error"/>).</summary>
public static class ClientMethods
{
    public const string RoomState = "RoomState";
    public const string MatchStarted = "MatchStarted";
    public const string Rolled = "Rolled";
    public const string MoveApplied = "MoveApplied";
    public const string TurnChanged = "TurnChanged";
    public const string SeatControl = "SeatControl";
    public const string MatchEnded = "MatchEnded";
    public const string Reaction = "Reaction";
    public const string Error = "Error";
    public const string RoomClosed = "RoomClosed";
}

/// <summary>The calls a server makes on a client, for a strongly typed hub; names as in <see cref="ClientMethods"/>.</summary>
public interface IRoomClient
{
    Task RoomState(RoomView room);
    Task MatchStarted(MatchStartedMessage message);
    Task Rolled(RolledMessage message);
    Task MoveApplied(MoveAppliedMessage message);
    Task TurnChanged(TurnChangedMessage message);
    Task SeatControl(SeatControlMessage message);
    Task MatchEnded(MatchEndedMessage message);
    Task Reaction(ReactionMessage message);
    Task Error(ErrorMessage message);
    Task RoomClosed(RoomClosedMessage message);
}

/// <summary>Why a request was refused. Numbers are fixed on the wire.</summary>
public enum ErrorCode
{
    None = 0,
    /// <summary>Client and server speak different protocol versions; the message says which.</summary>
    VersionMismatch = 1,
    /// <summary>A message of the wrong shape or out of range.</summary>
    BadMessage = 2,
    RateLimited = 3,
    NoSuchRoom = 4,
    RoomFull = 5,
    AlreadyStarted = 6,
    NotHost = 7,
    NotInRoom = 8,
    NotYourTurn = 9,
    IllegalMove = 10,
    BadSeatToken = 11,
    /// <summary>The rejoin window has passed: the seat stays with its robot.</summary>
    RejoinExpired = 12,
    NotEnoughPlayers = 13,
    AlreadyInRoom = 14,
    MatchOver = 15,
    BadName = 16,
    ServerBusy = 17,
    /// <summary>The room has closed (the host left before the start, or it expired).</summary>
    RoomClosed = 18,
}

public enum RoomPhase { Lobby = 0, Playing = 1, Ended = 2, Closed = 3 }

public enum SeatKind { Empty = 0, Human = 1, Robot = 2 }

/// <summary>Why a seat changed hands.</summary>
public enum SeatReason
{
    /// <summary>Three turns in a row ran out.</summary>
    MissedTurns = 0,
    /// <summary>The player left the match.</summary>
    Left = 1,
    /// <summary>The player came back (rejoined, or acted again).</summary>
    Returned = 2,
    /// <summary>The connection dropped; the seat waits for a rejoin.</summary>
    Disconnected = 3,
    /// <summary>The rejoin window passed; the robot keeps the seat.</summary>
    RejoinExpired = 4,
}

public enum CloseReason { HostLeft = 0, Expired = 1, Removed = 2 }
