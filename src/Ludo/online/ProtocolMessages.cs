namespace Ludo.Online;

// The messages, small plain types. On the wire each is a MessagePack array in the order of its
// members (ProtocolWire.cs): add members at the end only.

/// <summary>What the others see of a player's purchases: ids of the board, dice skin and token style.</summary>
public sealed class PlayerLook
{
    public string Board { get; set; } = "";
    public string Dice { get; set; } = "";
    public string TokenStyle { get; set; } = "";
}

/// <summary>The host's choices for a room.</summary>
public sealed class RoomSettings
{
    /// <summary>2 to 4 (a team match is four).</summary>
    public int Players { get; set; } = 4;
    /// <summary>A <see cref="GameMode"/>: Classic, Master or Quick.</summary>
    public int Mode { get; set; }
    /// <summary>Two against two: seats across the board are partners.</summary>
    public bool Team { get; set; }
    /// <summary>The host's <see cref="PlayerColor"/>; the seat after it clockwise has the next colour.</summary>
    public int HostColor { get; set; }
    /// <summary>Empty seats get robots at the start.</summary>
    public bool Robots { get; set; }
    /// <summary>The turn timer; 0 for the server's default.</summary>
    public int TurnSeconds { get; set; }
}

public sealed class CreateRoomRequest
{
    public int ProtocolVersion { get; set; } = Protocol.Version;
    public string Name { get; set; } = "";
    public PlayerLook Look { get; set; } = new();
    public RoomSettings Settings { get; set; } = new();
}

public sealed class JoinRequest
{
    public int ProtocolVersion { get; set; } = Protocol.Version;
    /// <summary>The room code as typed: case and spaces do not matter.</summary>
    public string Code { get; set; } = "";
    public string Name { get; set; } = "";
    public PlayerLook Look { get; set; } = new();
}

public sealed class RejoinRequest
{
    public int ProtocolVersion { get; set; } = Protocol.Version;
    public string Code { get; set; } = "";
    public string SeatToken { get; set; } = "";
}

public sealed class RemovePlayerRequest
{
    public int Seat { get; set; }
}

/// <summary>
/// A roll. <see cref="Seq"/> numbers a seat's intents, rising: one the server has seen already is
/// answered again without being applied twice, so a client may resend after a dropped connection.
/// </summary>
public sealed class IntentRequest
{
    public long Seq { get; set; }
}

public sealed class PickTokenRequest
{
    public long Seq { get; set; }
    /// <summary>The mover's token, 0 to 3.</summary>
    public int Token { get; set; }
    /// <summary>Index into the pending values, or -1 to let the server take the only one that fits.</summary>
    public int ValueIndex { get; set; } = -1;
}

public sealed class PickValueRequest
{
    public long Seq { get; set; }
    public int ValueIndex { get; set; }
}

public sealed class ReactRequest
{
    public long Seq { get; set; }
    /// <summary>0 to <see cref="Protocol.ReactionCount"/> - 1.</summary>
    public int Reaction { get; set; }
}

/// <summary>The answer to an intent or a room action.</summary>
public sealed class Reply
{
    public bool Ok { get; set; }
    public int Error { get; set; }
    public string Message { get; set; } = "";
    public long Seq { get; set; }
    /// <summary>The intent had been applied before; nothing happened now.</summary>
    public bool Duplicate { get; set; }
    /// <summary>The picked token takes more than one pending value: send <see cref="HubMethods.PickValue"/>.</summary>
    public bool NeedValue { get; set; }
    /// <summary>With <see cref="NeedValue"/>: the indexes of the values that move the token.</summary>
    public int[] Values { get; set; } = [];

    public ErrorCode ErrorCode => (ErrorCode)Error;

    public static Reply Success(long seq = 0) => new() { Ok = true, Seq = seq };
    public static Reply Fail(ErrorCode code, string message, long seq = 0) => new() { Error = (int)code, Message = message, Seq = seq };
}

/// <summary>The answer to create, join and rejoin: the seat, its secret token and the room as it is.</summary>
public sealed class JoinReply
{
    public bool Ok { get; set; }
    public int Error { get; set; }
    public string Message { get; set; } = "";
    public int ServerVersion { get; set; } = Protocol.Version;
    public string Code { get; set; } = "";
    public int Seat { get; set; } = -1;
    /// <summary>Keep it to rejoin this seat; it is never shown to the others.</summary>
    public string SeatToken { get; set; } = "";
    public RoomView? Room { get; set; }
    /// <summary>The match when it has started.</summary>
    public MatchView? Match { get; set; }
    /// <summary>The last intent number the server applied for this seat: go on above it.</summary>
    public long LastSeq { get; set; }

    public ErrorCode ErrorCode => (ErrorCode)Error;

    public static JoinReply Fail(ErrorCode code, string message) => new() { Error = (int)code, Message = message };
}

/// <summary>One corner of the board in a room.</summary>
public sealed class SeatView
{
    public int Seat { get; set; }
    /// <summary>The <see cref="PlayerColor"/> at this corner.</summary>
    public int Color { get; set; }
    /// <summary>A <see cref="SeatKind"/>.</summary>
    public int Kind { get; set; }
    public string Name { get; set; } = "";
    public bool IsHost { get; set; }
    /// <summary>A human seat whose player is connected now.</summary>
    public bool Connected { get; set; }
    /// <summary>A human seat a robot is playing for (missed turns, a drop, leaving).</summary>
    public bool RobotPlaying { get; set; }
    public int MissedTurns { get; set; }
    public PlayerLook Look { get; set; } = new();
    /// <summary>The match's player index at this seat, or -1 (empty, or before the start).</summary>
    public int Player { get; set; } = -1;
}

/// <summary>A room as every player sees it.</summary>
public sealed class RoomView
{
    public string Code { get; set; } = "";
    /// <summary>A <see cref="RoomPhase"/>.</summary>
    public int Phase { get; set; }
    public RoomSettings Settings { get; set; } = new();
    public int HostSeat { get; set; }
    /// <summary>All four corners, in seat order; those the player count leaves out stay empty.</summary>
    public SeatView[] Seats { get; set; } = [];
    /// <summary>The number of the last event sent to the room.</summary>
    public long EventSeq { get; set; }
    /// <summary>The turn timer in force.</summary>
    public int TurnSeconds { get; set; }
}

/// <summary>A match as plain data, the whole of it, so a client that missed an event (or rejoins) is right again.</summary>
public sealed class MatchView
{
    /// <summary>A <see cref="GameType"/>: WithBot for a plain online match, Team for two against two.</summary>
    public int Type { get; set; }
    public int Mode { get; set; }
    public int Players { get; set; }
    /// <summary>The seat of each player index.</summary>
    public int[] Seats { get; set; } = [];
    /// <summary>Local index of token j of player p at [p * 4 + j].</summary>
    public int[] Tokens { get; set; } = [];
    /// <summary>The values waiting on each player's die.</summary>
    public int[][] Pending { get; set; } = [];
    public bool[] Captured { get; set; } = [];
    /// <summary>Seats in finishing order.</summary>
    public int[] Winners { get; set; } = [];
    public int Turn { get; set; }
    public int Roller { get; set; }
    public int Sixes { get; set; }
    public bool ExtraTurn { get; set; }
    /// <summary>A <see cref="MatchStep"/>: what the match waits for.</summary>
    public int Step { get; set; }
    /// <summary>With the Pick step: the mover's tokens that some pending value moves.</summary>
    public int[] Movable { get; set; } = [];
    /// <summary>When the turn's timer runs out, in Unix milliseconds of the server's clock; 0 when no timer runs.</summary>
    public long DeadlineUnixMs { get; set; }
    /// <summary>Milliseconds left on the timer when the message was made (clocks differ; this does not).</summary>
    public int RemainingMs { get; set; }
    public long EventSeq { get; set; }

    /// <summary>The view of a state, for the step it waits at.</summary>
    public static MatchView From(MatchState s, MatchStep step)
    {
        var v = new MatchView
        {
            Type = (int)s.type, Mode = (int)s.mode, Players = s.players,
            Seats = s.seat.AsSpan(0, s.players).ToArray(),
            Tokens = s.tokens.AsSpan(0, s.players * MatchState.Tokens).ToArray(),
            Pending = new int[s.players][],
            Captured = s.captured.AsSpan(0, s.players).ToArray(),
            Winners = s.winners.ToArray(),
            Turn = s.turn, Roller = s.roller, Sixes = s.sixes, ExtraTurn = s.extraTurn,
            Step = (int)step,
        };
        for (int p = 0; p < s.players; p++) v.Pending[p] = s.pending[p].ToArray();
        if (step == MatchStep.Pick)
        {
            int die = s.roller, mover = MatchRules.Mover(s, die);
            var movable = new List<int>();
            for (int j = 0; j < MatchState.Tokens; j++)
                foreach (int value in s.pending[die])
                    if (MatchRules.CanMove(s, mover, j, value)) { movable.Add(j); break; }
            v.Movable = movable.ToArray();
        }
        return v;
    }

    /// <summary>The state again, or null when the view is not one a match can be in (sizes, ranges).</summary>
    public MatchState? ToState()
    {
        if (Players is < 2 or > MatchState.MaxPlayers || Seats.Length != Players || Tokens.Length != Players * MatchState.Tokens
            || Pending.Length != Players || Captured.Length != Players || Winners.Length > Players
            || Type is < 0 or > 2 || Mode is < 0 or > 2 || Turn < 0 || Turn >= Players || Roller < 0 || Roller >= Players
            || Sixes is < 0 or > 3)
            return null;
        var seats = new int[Players];
        for (int p = 0; p < Players; p++)
        {
            if (Seats[p] is < 0 or > 3 || Array.IndexOf(Seats, Seats[p]) != p) return null;
            seats[p] = Seats[p];
        }
        var s = MatchState.New((GameType)Type, (GameMode)Mode, seats);
        for (int i = 0; i < Tokens.Length; i++)
        {
            if (Tokens[i] is < Track.Yard or > Track.BeforeStart) return null;
            s.tokens[i] = Tokens[i];
        }
        for (int p = 0; p < Players; p++)
        {
            if (Pending[p] is null || Pending[p].Length > 12) return null;
            foreach (int value in Pending[p])
            {
                if (value is < 1 or > 6) return null;
                s.pending[p].Add(value);
            }
            s.captured[p] = Captured[p];
        }
        foreach (int w in Winners)
        {
            if (Array.IndexOf(seats, w) < 0 || s.winners.Contains(w)) return null;
            s.winners.Add(w);
        }
        s.turn = Turn;
        s.roller = Roller;
        s.sixes = Sixes;
        s.extraTurn = ExtraTurn;
        return s;
    }
}

public sealed class MatchStartedMessage
{
    public RoomView Room { get; set; } = new();
    public MatchView Match { get; set; } = new();
}

/// <summary>A die landed. <see cref="Value"/> is what it shows (the forced six included).</summary>
public sealed class RolledMessage
{
    public long EventSeq { get; set; }
    public int Player { get; set; }
    public int Seat { get; set; }
    public int Value { get; set; }
    /// <summary>The server rolled it: a robot's seat, or the turn's timer ran out.</summary>
    public bool ByRobot { get; set; }
    public MatchView Match { get; set; } = new();
}

/// <summary>A token moved: from and to are local indexes on its own path.</summary>
public sealed class MoveAppliedMessage
{
    public long EventSeq { get; set; }
    /// <summary>The player whose die was used.</summary>
    public int Player { get; set; }
    /// <summary>The player whose token moved (a finished team player moves its partner's).</summary>
    public int Mover { get; set; }
    public int Seat { get; set; }
    public int Token { get; set; }
    public int Value { get; set; }
    public int From { get; set; }
    public int To { get; set; }
    public bool Arrived { get; set; }
    /// <summary>The captured token as player * 4 + token, or -1.</summary>
    public int Victim { get; set; } = -1;
    public bool ByRobot { get; set; }
    public MatchView Match { get; set; } = new();
    /// <summary>The index of the value used in the die's pending values before the move.</summary>
    public int ValueIndex { get; set; }
}

/// <summary>A die is up: whose, and until when.</summary>
public sealed class TurnChangedMessage
{
    public long EventSeq { get; set; }
    public int Player { get; set; }
    public int Seat { get; set; }
    /// <summary>A <see cref="MatchStep"/>: Roll, or Pick when the same turn waits for a token.</summary>
    public int Step { get; set; }
    public long DeadlineUnixMs { get; set; }
    public int RemainingMs { get; set; }
    public MatchView Match { get; set; } = new();
}

/// <summary>A seat passed to a robot or back to its player, or its connection changed.</summary>
public sealed class SeatControlMessage
{
    public long EventSeq { get; set; }
    public int Seat { get; set; }
    public bool RobotPlaying { get; set; }
    public bool Connected { get; set; }
    /// <summary>A <see cref="SeatReason"/>.</summary>
    public int Reason { get; set; }
}

public sealed class MatchEndedMessage
{
    public long EventSeq { get; set; }
    /// <summary>Every seat that played, in finishing order; the last is the one left on the board.</summary>
    public int[] Places { get; set; } = [];
    /// <summary>Seats a robot was playing at the end (their awards wait on the player being back).</summary>
    public int[] RobotAtEnd { get; set; } = [];
    public MatchView Match { get; set; } = new();
}

public sealed class ReactionMessage
{
    public int Seat { get; set; }
    public int Reaction { get; set; }
}

/// <summary>Sent to one client only: something it sent was refused outside a reply.</summary>
public sealed class ErrorMessage
{
    public int Code { get; set; }
    public string Message { get; set; } = "";
    public long Seq { get; set; }
}

public sealed class RoomClosedMessage
{
    public string Code { get; set; } = "";
    /// <summary>A <see cref="CloseReason"/>.</summary>
    public int Reason { get; set; }
}
