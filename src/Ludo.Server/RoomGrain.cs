/*
 * Runs one game room from lobby to match to closing. The saved RoomRecord, read through R, holds
 * what must outlive a restart, while the connections, the match driver and the timer live in
 * memory and are rebuilt on activation. A player's roll or pick passes Admit, then CheckTurn, then
 * DoRoll or DoMove, and ends in Settle. The repeating timer runs TickCore, which expires absent
 * players and idle rooms and plays robot or timed-out turns through RobotAct, also ending in
 * Settle. Settle plays forced moves, then either ends the match or sets the next deadline, saves
 * and announces the turn. Create has to succeed before the other calls find a room, since a
 * negative phase means there is none.
 */
using Ludo.Host;
using Ludo.Online;
using Orleans.Runtime;

namespace Ludo.Server;

/// <summary>
/// One room: its players, its match and its timers. Calls and timer ticks run one at a time
/// (a grain is single-threaded), so the match needs no locks. The seat a call speaks for is the
/// hub's, set at join, never the client's word.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Null when the code is already taken.</summary>
    Task<JoinReply?> Create(CreateRoomRequest request, string connection);
    Task<JoinReply> Join(JoinRequest request, string connection);
    Task<JoinReply> Rejoin(RejoinRequest request, string connection);
    Task<Reply> Leave(int seat, string connection);
    Task<Reply> Remove(int seat, string connection, int target);
    Task<Reply> Start(int seat, string connection);
    /// <summary>
    /// The sequence number must rise with each intent from a seat. A number at or below the last
    /// one accepted is answered as a duplicate and not played again.
    /// </summary>
    Task<Reply> Roll(int seat, string connection, long seq);
    /// <summary>
    /// A negative valueIndex leaves the value to the server. If several different values fit, the
    /// reply asks for one and PickValue completes the move.
    /// </summary>
    Task<Reply> PickToken(int seat, string connection, long seq, int token, int valueIndex);
    Task<Reply> PickValue(int seat, string connection, long seq, int valueIndex);
    Task<Reply> React(int seat, string connection, long seq, int reaction);
    Task Disconnected(int seat, string connection);
    /// <summary>Wakes a room kept on disk after a restart, so its timers and robots go on.</summary>
    Task Resume();
}

/// <summary>
/// The type name is part of the grain's stored identity, so changing it would leave rooms already
/// on disk unfound.
/// </summary>
[GrainType("room")]
public sealed class RoomGrain(
    [PersistentState("room", RoomGrain.Storage)] IPersistentState<RoomRecord> store,
    ServerSettings settings, Outbox outbox, OpenRooms open, ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    /// <summary>
    /// Names the storage provider that holds the room records; the host must register one under
    /// this same name.
    /// </summary>
    public const string Storage = "rooms";

    /// <summary>
    /// Reads the store afresh at each use, because Create and Close replace the whole record. A
    /// copy held in a local across either would point at the old one.
    /// </summary>
    RoomRecord R => store.State;
    /// <summary>
    /// Connection by seat, null where nobody is connected. It is not saved, so after a restart
    /// players must come back through Rejoin before Holds accepts them.
    /// </summary>
    readonly string?[] connections = new string?[Protocol.Seats];
    /// <summary>The match on the rules core, with the room's dice; null before the start.</summary>
    MatchDriver? driver;
    IGrainTimer? timer;
    /// <summary>
    /// Earliest time a robot may act while the room is watched. It is not saved and starts at 0, so
    /// after a restart a robot can act on the first tick.
    /// </summary>
    long nextRobotMs;

    MatchState? match => driver?.State;
    /// <summary>
    /// Reads Over when there is no driver too, so Over alone does not prove that a match was
    /// finished; Admit checks the driver as well for that reason.
    /// </summary>
    MatchStep step => driver?.Awaiting ?? MatchStep.Over;

    /// <summary>
    /// Wall-clock time, because deadlines and disconnect times are saved and compared again after a
    /// restart.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    long RobotMs => (long)(settings.RobotSeconds * 1000);
    long RejoinMs => (long)(settings.RejoinSeconds * 1000);

    /// <summary>
    /// Rebuilds the in-memory side of a stored room. A negative phase is a code nobody has created
    /// yet and a closed room needs nothing, so neither gets a timer.
    /// </summary>
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (R.Phase >= 0 && R.Phase != (int)RoomPhase.Closed)
        {
            // A room read from disk: nobody is connected yet, so every human's rejoin window starts now.
            long now = Now;
            // A seat that already has a disconnect time keeps it, so a restart does not lengthen a
            // rejoin window that was running.
            foreach (var seat in R.Seats)
                if (seat.Kind == (int)SeatKind.Human && seat.DisconnectedMs == 0) seat.DisconnectedMs = now;
            // An ended match is restored as well, so that a player who rejoins during the keep
            // time still gets the final position.
            if (R.Match is { } view && R.Phase is (int)RoomPhase.Playing or (int)RoomPhase.Ended)
            {
                try
                {
                    // A null state is turned into the same exception type the catch below handles,
                    // so both kinds of unusable match close the room.
                    var saved = view.ToState() ?? throw new ArgumentException("the kept match is out of range");
                    var d = new MatchDriver();
                    // The dice go on from their four saved state words, so the rolls continue the
                    // sequence they were in.
                    d.Resume(saved, R.Seed, (R.Rng[0], R.Rng[1], R.Rng[2], R.Rng[3]), (MatchStep)view.Step);
                    // Assigned only once Resume has succeeded; a failure leaves driver null and no
                    // half-restored match behind.
                    driver = d;
                }
                catch (ArgumentException e)
                {
                    log.LogWarning("room {Code}: the kept match cannot be played ({Message}); closing it", R.Code, e.Message);
                    R.Phase = (int)RoomPhase.Closed;
                    return Task.CompletedTask;
                }
            }
            // The clock went on while the server was down: give the turn its full time again.
            if (R.Phase == (int)RoomPhase.Playing) R.DeadlineMs = now + TurnMs;
            StartTimer();
            Listing();
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Uses the length stored with the room at Create, not the server settings, so a change of
    /// settings leaves existing rooms as they were.
    /// </summary>
    long TurnMs => (long)(R.TurnSeconds * 1000);

    void StartTimer()
    {
        if (timer is not null) return;
        // Ticks at a quarter of the shorter of robot delay and turn time, held between 20 and 250
        // ms. A robot delay of 0.6 s gives 150 ms; 2 s gives 500, cut to 250; a delay of 0 counts
        // as 0.05 s, giving 12.5, raised to 20.
        double fastest = Math.Min(settings.RobotSeconds > 0 ? settings.RobotSeconds : 0.05, R.TurnSeconds);
        var period = TimeSpan.FromMilliseconds(Math.Clamp(fastest * 1000 / 4, 20, 250));
        // KeepAlive makes the ticks count as activity. Without it Orleans could collect a quiet
        // room as idle, and its deadlines and robots would stop.
        timer = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(period, period) { KeepAlive = true });
    }

    // ---- the lobby -------------------------------------------------------------------------

    public async Task<JoinReply?> Create(CreateRoomRequest request, string connection)
    {
        // A closed room also has a phase of 0 or more, so its code stays taken until this
        // activation has gone.
        if (R.Phase >= 0) return null;
        var rs = request.Settings ?? new RoomSettings();
        // All checks come before the record is replaced, so a refused request leaves the code
        // free. A turn time of 0 skips the range check and is resolved by TurnSecondsFor below.
        if (rs.Players is < 2 or > 4 || rs.Mode is < 0 or > 2 || rs.HostColor is < 0 or > 3
            || (rs.TurnSeconds != 0 && rs.TurnSeconds is < Protocol.MinTurnSeconds or > Protocol.MaxTurnSeconds)
            || (rs.Team && rs.Players != 4))
            return JoinReply.Fail(ErrorCode.BadMessage, "Those room settings are out of range.");
        string name = ProtocolText.CleanName(request.Name);
        if (name.Length == 0) return JoinReply.Fail(ErrorCode.BadName, "Choose a name the game can show.");
        long now = Now;
        store.State = new RoomRecord
        {
            Phase = (int)RoomPhase.Lobby,
            Code = this.GetPrimaryKeyString(),
            Settings = new RoomSettings { Players = rs.Players, Mode = rs.Mode, Team = rs.Team, HostColor = rs.HostColor, Robots = rs.Robots, TurnSeconds = rs.TurnSeconds },
            HostSeat = 0,
            TurnSeconds = settings.TurnSecondsFor(rs.TurnSeconds),
            CreatedMs = now,
            LastUsedMs = now,
            Seed = settings.Seed ?? (ulong)Random.Shared.NextInt64(),
        };
        // The host takes seat 0, matching HostSeat. This must follow the new record, because Seat
        // writes into R.
        string token = Seat(0, name, request.Look, connection);
        StartTimer();
        await Save();
        Listing();
        return Joined(0, token);
    }

    /// <summary>The seats a room of this many players uses: two sit across the board.</summary>
    static bool InUse(int players, int seat) => players switch { 2 => seat is 0 or 2, 3 => seat < 3, _ => true };

    string Seat(int seat, string name, PlayerLook? look, string connection)
    {
        // Only the hash goes into the record. The plain token exists just long enough to be
        // returned, so the player's copy is the one that can prove the seat later.
        string token = ProtocolText.NewSeatToken();
        R.Seats[seat] = new SeatRecord
        {
            Kind = (int)SeatKind.Human,
            Name = name,
            Look = ProtocolText.CleanLook(look),
            TokenHash = ProtocolText.HashSeatToken(token),
        };
        connections[seat] = connection;
        return token;
    }

    /// <summary>
    /// The full snapshot a client needs to enter or re-enter. LastSeq tells it where to continue
    /// numbering, since lower numbers would be taken as duplicates. Building the match view uses up
    /// one event number.
    /// </summary>
    JoinReply Joined(int seat, string token) => new()
    {
        Ok = true,
        Code = R.Code,
        Seat = seat,
        SeatToken = token,
        Room = View(),
        Match = match is null ? null : MatchViewNow(),
        LastSeq = R.Seats[seat].LastSeq,
    };

    public async Task<JoinReply> Join(JoinRequest request, string connection)
    {
        switch ((RoomPhase)R.Phase)
        {
            case RoomPhase.Lobby: break;
            case RoomPhase.Playing: return JoinReply.Fail(ErrorCode.AlreadyStarted, "That room's match has started.");
            // Covers a code never created as well as ended and closed rooms; newcomers get the
            // same answer for all three.
            default: return JoinReply.Fail(ErrorCode.NoSuchRoom, "There is no room with that code.");
        }
        // One connection may hold one seat. Otherwise a single client could fill the room, and
        // finding a seat by its connection would be ambiguous.
        if (Array.IndexOf(connections, connection) >= 0) return JoinReply.Fail(ErrorCode.AlreadyInRoom, "You are in this room already.");
        string name = ProtocolText.CleanName(request.Name);
        if (name.Length == 0) return JoinReply.Fail(ErrorCode.BadName, "Choose a name the game can show.");
        int seat = -1;
        // Takes the lowest free seat that this room size uses. In a two-player room with the host
        // in seat 0, the next player gets seat 2.
        for (int s = 0; s < Protocol.Seats && seat < 0; s++)
            if (InUse(R.Settings.Players, s) && R.Seats[s].Kind == (int)SeatKind.Empty) seat = s;
        if (seat < 0) return JoinReply.Fail(ErrorCode.RoomFull, "That room is full.");
        string token = Seat(seat, name, request.Look, connection);
        R.LastUsedMs = Now;
        await Save();
        await BroadcastRoom();
        return Joined(seat, token);
    }

    /// <summary>
    /// Finds the seat by its token instead of by a number the client sends. It works in the lobby,
    /// during play and after the end, until the seat has expired or the room has closed.
    /// </summary>
    public async Task<JoinReply> Rejoin(RejoinRequest request, string connection)
    {
        if (R.Phase is < 0 or (int)RoomPhase.Closed) return JoinReply.Fail(ErrorCode.NoSuchRoom, "That room has closed.");
        int seat = -1;
        for (int s = 0; s < Protocol.Seats; s++)
            if (R.Seats[s].Kind == (int)SeatKind.Human && ProtocolText.SeatTokenMatches(request.SeatToken, R.Seats[s].TokenHash)) seat = s;
        if (seat < 0) return JoinReply.Fail(ErrorCode.BadSeatToken, "That seat is not yours.");
        var rec = R.Seats[seat];
        if (rec.Expired) return JoinReply.Fail(ErrorCode.RejoinExpired, "Too late to rejoin: a robot has finished your place.");
        if (connections[seat] is { } old && old != connection)
            await outbox.Send(old, new ErrorMessage { Code = (int)ErrorCode.AlreadyInRoom, Message = "Your seat was taken up again from another connection." }, static (c, m) => c.Error(m));
        // From here the old connection fails Holds, and a late Disconnected from it is ignored
        // because it no longer matches.
        connections[seat] = connection;
        rec.DisconnectedMs = 0;
        R.LastUsedMs = Now;
        rec.RobotPlaying = false;
        rec.MissedTurns = 0;
        // AutoTurnPlayer is a player index, so it goes through match.seat before being compared
        // with a seat. Clearing it lets the returning player act in the turn that was being played
        // for them.
        if (R.AutoTurnPlayer >= 0 && match is not null && match.seat[R.AutoTurnPlayer] == seat) R.AutoTurnPlayer = -1;
        await Save();
        if (R.Phase == (int)RoomPhase.Playing)
            await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = seat, RobotPlaying = false, Connected = true, Reason = (int)SeatReason.Returned }, static (c, m) => c.SeatControl(m));
        else await BroadcastRoom();
        // The token is left empty because the server keeps only its hash; the client has just
        // shown that it holds the token.
        return Joined(seat, "");
    }

    public async Task<Reply> Leave(int seat, string connection)
    {
        if (!Holds(seat, connection)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in this room.");
        // Cleared first, so a host who leaves the lobby is not sent the RoomClosed message that
        // Close broadcasts to the others.
        connections[seat] = null;
        R.LastUsedMs = Now;
        if (R.Phase == (int)RoomPhase.Lobby)
        {
            if (seat == R.HostSeat)
            {
                await Close(CloseReason.HostLeft);
                return Reply.Success();
            }
            // A blank record drops the token hash, so the old token no longer opens this seat and
            // a newcomer can take it.
            R.Seats[seat] = new SeatRecord();
            await Save();
            await BroadcastRoom();
            return Reply.Success();
        }
        if (R.Phase == (int)RoomPhase.Playing)
        {
            // Leaving the match hands the seat to a robot at once; the player may still come back.
            var rec = R.Seats[seat];
            rec.RobotPlaying = true;
            // Starts the rejoin window. The seat stays a human one with its token until TickCore
            // finds the window over.
            rec.DisconnectedMs = Now;
            await Save();
            await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = seat, RobotPlaying = true, Connected = false, Reason = (int)SeatReason.Left }, static (c, m) => c.SeatControl(m));
        }
        return Reply.Success();
    }

    public async Task<Reply> Remove(int seat, string connection, int target)
    {
        if (!Holds(seat, connection)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in this room.");
        if (seat != R.HostSeat) return Reply.Fail(ErrorCode.NotHost, "Only the host removes players.");
        if (R.Phase != (int)RoomPhase.Lobby) return Reply.Fail(ErrorCode.AlreadyStarted, "Players can be removed only before the start.");
        if (target is < 0 or >= Protocol.Seats || target == seat || R.Seats[target].Kind == (int)SeatKind.Empty)
            return Reply.Fail(ErrorCode.BadMessage, "No player sits there.");
        // Sent before the connection is cleared, as the removed player is told only through it and
        // gets no later broadcast.
        if (connections[target] is { } gone)
            await outbox.Send(gone, new RoomClosedMessage { Code = R.Code, Reason = (int)CloseReason.Removed }, static (c, m) => c.RoomClosed(m));
        connections[target] = null;
        R.Seats[target] = new SeatRecord();
        R.LastUsedMs = Now;
        await Save();
        await BroadcastRoom();
        return Reply.Success();
    }

    /// <summary>
    /// Fixes who plays, creates the driver and moves the room to Playing. Player indexes count the
    /// occupied seats in order: seats 0 and 2 become players 0 and 1, and SeatRecord.Player keeps
    /// that mapping.
    /// </summary>
    public async Task<Reply> Start(int seat, string connection)
    {
        if (!Holds(seat, connection)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in this room.");
        if (seat != R.HostSeat) return Reply.Fail(ErrorCode.NotHost, "Only the host starts the match.");
        if (R.Phase != (int)RoomPhase.Lobby) return Reply.Fail(ErrorCode.AlreadyStarted, "The match has started.");
        int humans = R.Seats.Count(s => s.Kind == (int)SeatKind.Human);
        bool robots = R.Settings.Robots;
        // One human is enough when robots may fill in; without them two are needed, though not a
        // full room.
        if (humans < 2 && !(robots && humans >= 1)) return Reply.Fail(ErrorCode.NotEnoughPlayers, "Wait for another player, or let robots fill the empty seats.");
        var seats = new List<int>();
        for (int s = 0; s < Protocol.Seats; s++)
        {
            if (!InUse(R.Settings.Players, s)) continue;
            // With robots allowed, each empty seat in use is filled. Without them it is left out
            // of the match, so a four-player room can start with three.
            if (R.Seats[s].Kind == (int)SeatKind.Empty && robots) R.Seats[s] = new SeatRecord { Kind = (int)SeatKind.Robot };
            if (R.Seats[s].Kind != (int)SeatKind.Empty) seats.Add(s);
        }
        // Create allows teams only with four players, so with robots on the count is 4 by now.
        // This refusal therefore comes only when robots are off, before any seat has been changed.
        if (R.Settings.Team && seats.Count != 4) return Reply.Fail(ErrorCode.NotEnoughPlayers, "Two against two needs four players, or robots in the empty seats.");
        var type = R.Settings.Team ? GameType.Team : GameType.WithBot;
        driver = new MatchDriver();
        driver.Start(type, (GameMode)R.Settings.Mode, R.Seed, seats.ToArray());
        SaveRng();
        for (int p = 0; p < seats.Count; p++) R.Seats[seats[p]].Player = p;
        // Phase and deadline must both be set before MatchViewNow below, which fills in the time
        // left only while the room is playing.
        R.Phase = (int)RoomPhase.Playing;
        open.Remove(R.Code);
        long now = Now;
        R.LastUsedMs = now;
        R.DeadlineMs = now + TurnMs;
        nextRobotMs = now + RobotMs;
        var view = MatchViewNow();
        R.Match = view;
        await Save();
        var room = View();
        await Broadcast(new MatchStartedMessage { Room = room, Match = view }, static (c, m) => c.MatchStarted(m));
        await BroadcastTurn();
        return Reply.Success();
    }

    // ---- the match -------------------------------------------------------------------------

    /// <summary>The seat whose action the match waits for: the die's player (a finished team player picks for its partner).</summary>
    int ActingSeat => match!.seat[step == MatchStep.Pick ? match.roller : match.turn];

    /// <summary>
    /// True for a robot's seat, for a human's seat a robot has taken over, and for a player whose
    /// timer ran out, the last only until Settle sees the turn pass on.
    /// </summary>
    bool ServerPlays(int seat)
    {
        var rec = R.Seats[seat];
        return rec.Kind == (int)SeatKind.Robot || rec.RobotPlaying || (R.AutoTurnPlayer >= 0 && match!.seat[R.AutoTurnPlayer] == seat);
    }

    /// <summary>Checks an intent's sender and number; null when it may go on.</summary>
    Reply? Admit(int seat, string connection, long seq)
    {
        if (!Holds(seat, connection)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in this room.", seq);
        var rec = R.Seats[seat];
        // With LastSeq at 7, a repeated 7 is answered as a duplicate and 8 goes on. This comes
        // before the phase checks, so a resend gets the same kind of answer whatever has happened
        // since.
        if (seq <= rec.LastSeq) return new Reply { Ok = true, Duplicate = true, Seq = seq };
        // The number is used up even if a later check refuses the action, so a new attempt needs a
        // higher one.
        rec.LastSeq = seq;
        R.LastUsedMs = Now;
        if (R.Phase == (int)RoomPhase.Ended || (driver is not null && step == MatchStep.Over)) return Reply.Fail(ErrorCode.MatchOver, "The match is over.", seq);
        if (R.Phase != (int)RoomPhase.Playing || match is null) return Reply.Fail(ErrorCode.NotYourTurn, "The match has not started.", seq);
        return null;
    }

    /// <summary>A player a robot stood in for acts again: the seat is theirs once more.</summary>
    async Task Reclaim(int seat)
    {
        var rec = R.Seats[seat];
        // An expired seat stays with the robot for the rest of the match.
        if (!rec.RobotPlaying || rec.Expired) return;
        rec.RobotPlaying = false;
        rec.MissedTurns = 0;
        await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = seat, RobotPlaying = false, Connected = true, Reason = (int)SeatReason.Returned }, static (c, m) => c.SeatControl(m));
    }

    /// <summary>
    /// Runs after Admit, which guarantees a match; ActingSeat would fail without one. Null means
    /// the action may be played.
    /// </summary>
    Reply? CheckTurn(int seat, MatchStep wanted, long seq)
    {
        if (ActingSeat != seat) return Reply.Fail(ErrorCode.NotYourTurn, "It is not your turn.", seq);
        // Once the timer has run out the rest of the turn belongs to the server, so a late click
        // cannot mix with its moves.
        if (R.AutoTurnPlayer >= 0 && match!.seat[R.AutoTurnPlayer] == seat)
            return Reply.Fail(ErrorCode.NotYourTurn, "Your timer ran out: this turn was played for you.", seq);
        if (step != wanted) return Reply.Fail(ErrorCode.IllegalMove, wanted == MatchStep.Roll ? "Pick a token first." : "Roll first.", seq);
        return null;
    }

    public async Task<Reply> Roll(int seat, string connection, long seq)
    {
        if (Admit(seat, connection, seq) is { } no) return no;
        // Comes before the turn check, so even an action refused as out of turn takes the seat
        // back from the robot.
        await Reclaim(seat);
        if (CheckTurn(seat, MatchStep.Roll, seq) is { } refused) return refused;
        // Reset by each action of the player's own, so only turns missed in a row lead to a robot.
        R.Seats[seat].MissedTurns = 0;
        await DoRoll(byRobot: false);
        await Settle();
        return Reply.Success(seq);
    }

    public async Task<Reply> PickToken(int seat, string connection, long seq, int token, int valueIndex)
    {
        if (Admit(seat, connection, seq) is { } no) return no;
        await Reclaim(seat);
        if (CheckTurn(seat, MatchStep.Pick, seq) is { } refused) return refused;
        int die = match!.roller, mover = MatchRules.Mover(match, die);
        // valueIndex is a position in this list of waiting rolls, not the number on the die.
        var values = match.pending[die];
        if (token is < 0 or >= MatchState.Tokens) return Reply.Fail(ErrorCode.BadMessage, "No such token.", seq);
        if (valueIndex >= 0)
        {
            if (valueIndex >= values.Count || !MatchRules.CanMove(match, mover, token, values[valueIndex]))
                return Reply.Fail(ErrorCode.IllegalMove, "That token cannot move with that value.", seq);
            return await Picked(seat, token, valueIndex, seq);
        }
        // The values that move the token; equal values are one choice.
        var fits = new List<int>();
        // Example: with rolls 6, 6, 3 waiting and a token that can move by both 6 and 3, fits
        // becomes positions 0 and 2 and the client is asked to choose. With 6, 6 only position 0
        // remains and it is played at once.
        for (int k = 0; k < values.Count; k++)
            if (MatchRules.CanMove(match, mover, token, values[k]) && !fits.Exists(f => values[f] == values[k])) fits.Add(k);
        if (fits.Count == 0) return Reply.Fail(ErrorCode.IllegalMove, "That token cannot move.", seq);
        if (fits.Count == 1) return await Picked(seat, token, fits[0], seq);
        // Remembered for the PickValue that should follow. The next roll or move sets it back to
        // -1, so a pick cannot carry over into a changed position.
        R.Seats[seat].PickedToken = token;
        return new Reply { Ok = true, Seq = seq, NeedValue = true, Values = fits.ToArray() };
    }

    public async Task<Reply> PickValue(int seat, string connection, long seq, int valueIndex)
    {
        if (Admit(seat, connection, seq) is { } no) return no;
        if (CheckTurn(seat, MatchStep.Pick, seq) is { } refused) return refused;
        int token = R.Seats[seat].PickedToken;
        int die = match!.roller, mover = MatchRules.Mover(match, die);
        var values = match.pending[die];
        if (token < 0) return Reply.Fail(ErrorCode.IllegalMove, "Pick a token first.", seq);
        // The move is checked again here because the index comes from the client and need not be
        // one of those offered.
        if (valueIndex < 0 || valueIndex >= values.Count || !MatchRules.CanMove(match, mover, token, values[valueIndex]))
            return Reply.Fail(ErrorCode.IllegalMove, "That token cannot move with that value.", seq);
        return await Picked(seat, token, valueIndex, seq);
    }

    async Task<Reply> Picked(int seat, int token, int valueIndex, long seq)
    {
        R.Seats[seat].MissedTurns = 0;
        await DoMove(token, valueIndex, byRobot: false);
        await Settle();
        return Reply.Success(seq);
    }

    /// <summary>
    /// Works in any phase and skips Admit: the sequence number is only echoed and LastSeq stays as
    /// it was. LastUsedMs is not touched either, so reactions alone do not keep a room from going
    /// idle.
    /// </summary>
    public async Task<Reply> React(int seat, string connection, long seq, int reaction)
    {
        if (!Holds(seat, connection)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in this room.", seq);
        if (reaction is < 0 or >= Protocol.ReactionCount) return Reply.Fail(ErrorCode.BadMessage, "No such reaction.", seq);
        var rec = R.Seats[seat];
        long now = Now;
        if (now - rec.LastReactionMs < Protocol.ReactionMinSeconds * 1000) return Reply.Fail(ErrorCode.RateLimited, "One reaction at a time.", seq);
        rec.LastReactionMs = now;
        await Broadcast(new ReactionMessage { Seat = seat, Reaction = reaction }, static (c, m) => c.Reaction(m));
        return Reply.Success(seq);
    }

    public async Task Disconnected(int seat, string connection)
    {
        // A seat that was left or taken up from a new connection no longer matches, so a late
        // notice about the old one changes nothing.
        if (seat is < 0 or >= Protocol.Seats || connections[seat] != connection) return;
        connections[seat] = null;
        if (R.Phase is not ((int)RoomPhase.Lobby or (int)RoomPhase.Playing)) return;
        // Only starts the rejoin window. The seat is not handed to a robot yet, and the turn timer
        // goes on running for the absent player.
        R.Seats[seat].DisconnectedMs = Now;
        await Save();
        if (R.Phase == (int)RoomPhase.Playing)
            await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = seat, RobotPlaying = R.Seats[seat].RobotPlaying, Connected = false, Reason = (int)SeatReason.Disconnected }, static (c, m) => c.SeatControl(m));
        else await BroadcastRoom();
    }

    /// <summary>
    /// Empty on purpose: Orleans must activate the grain to deliver the call, and OnActivateAsync
    /// does the restoring.
    /// </summary>
    public Task Resume() => Task.CompletedTask;

    async Task DoRoll(bool byRobot)
    {
        var s = match!;
        // Taken before the roll, so the message names the player who rolled even if the roll
        // passes the turn on.
        int p = s.turn;
        driver!.Roll();
        int value = driver.LastRoll;
        // Copied into the record now and written by the Save in Settle together with the position,
        // so dice and match on disk belong to the same moment.
        SaveRng();
        foreach (var rec in R.Seats) rec.PickedToken = -1;
        var view = MatchViewNow();
        await Broadcast(new RolledMessage { EventSeq = view.EventSeq, Player = p, Seat = s.seat[p], Value = value, ByRobot = byRobot, Match = view }, static (c, m) => c.Rolled(m));
    }

    async Task DoMove(int token, int valueIndex, bool byRobot)
    {
        var s = match!;
        int die = s.roller, mover = driver!.Mover;
        // Read before Play changes the match; afterwards the same index may stand for another
        // waiting roll or none.
        int value = s.pending[die][valueIndex];
        driver.Play(token, valueIndex);
        var m = driver.LastMove;
        foreach (var rec in R.Seats) rec.PickedToken = -1;
        var view = MatchViewNow();
        await Broadcast(new MoveAppliedMessage
        {
            EventSeq = view.EventSeq, Player = die, Mover = mover, Seat = s.seat[die], Token = token, Value = value,
            From = m.From, To = m.To, Arrived = m.Arrived, Victim = m.Victim, ByRobot = byRobot, Match = view, ValueIndex = valueIndex,
        }, static (c, m) => c.MoveApplied(m));
    }

    /// <summary>The designed robot's choice for the awaited action.</summary>
    async Task RobotAct()
    {
        var s = match!;
        if (step == MatchStep.Roll)
        {
            await DoRoll(byRobot: true);
            return;
        }
        if (driver!.Choose(BotLevel.Normal, out int token, out int valueIndex) && driver.IsLegal(token, valueIndex))
        {
            await DoMove(token, valueIndex, byRobot: true);
            return;
        }
        // Nothing chose: the turn passes, as it does offline.
        driver.Pass();
    }

    /// <summary>
    /// After a roll or a move: plays the only possible move at once (as the game does offline),
    /// ends the match, or starts the next action's timer; then keeps the quiet point on disk.
    /// </summary>
    async Task Settle()
    {
        var s = match!;
        // Each forced move can leave another one, so this repeats, with 16 as an upper bound. The
        // robot flag is worked out anew for each move because the roller may have changed.
        for (int guard = 0; guard < 16 && driver!.Forced(out int token, out int valueIndex); guard++)
            await DoMove(token, valueIndex, byRobot: ServerPlays(s.seat[s.roller]));
        // EndMatch saves and broadcasts by itself, so a finished match gets no new deadline and no
        // turn message.
        if (step == MatchStep.Over)
        {
            await EndMatch();
            return;
        }
        // The server's hold ends when the turn reaches another player. If the same player is to
        // roll again, the server goes on playing for them.
        if (R.AutoTurnPlayer >= 0 && R.AutoTurnPlayer != s.turn) R.AutoTurnPlayer = -1;
        long now = Now;
        // Each action gets the full turn time, not a share of what the previous one left.
        R.DeadlineMs = now + TurnMs;
        R.LastUsedMs = now;
        nextRobotMs = now + RobotMs;
        await Save();
        await BroadcastTurn();
    }

    async Task EndMatch()
    {
        var s = match!;
        // Finished seats come first in finishing order, then the others in player order. With
        // seats 0, 1, 2 playing and only seat 2 finished, the places are 2, 0, 1.
        var places = new List<int>(s.winners);
        for (int p = 0; p < s.players; p++)
            if (!places.Contains(s.seat[p])) places.Add(s.seat[p]);
        R.Places = places.ToArray();
        R.Phase = (int)RoomPhase.Ended;
        R.EndedMs = Now;
        R.DeadlineMs = 0;
        var view = MatchViewNow();
        // Set by hand because Save refreshes the stored match only while the room is playing, and
        // the phase is already Ended.
        R.Match = view;
        var robotAtEnd = new List<int>();
        // Lists human seats that a robot was holding at the end; seats that were robots from the
        // start are left out.
        for (int seat = 0; seat < Protocol.Seats; seat++)
            if (R.Seats[seat].Kind == (int)SeatKind.Human && (R.Seats[seat].RobotPlaying || R.Seats[seat].Expired)) robotAtEnd.Add(seat);
        await Save();
        await Broadcast(new MatchEndedMessage { EventSeq = ++R.EventSeq, Places = R.Places, RobotAtEnd = robotAtEnd.ToArray(), Match = view }, static (c, m) => c.MatchEnded(m));
    }

    async Task Tick(CancellationToken cancel)
    {
        try { await TickCore(); }
        catch (Exception e) { log.LogError(e, "room {Code}: a timer tick failed", R.Code); }
    }

    /// <summary>
    /// Checks the room's lifetime first, then absent players, then whose action is due. Each branch
    /// that closes the room returns at once, since Close has cleared the driver and replaced the
    /// record.
    /// </summary>
    async Task TickCore()
    {
        long now = Now;
        var phase = (RoomPhase)R.Phase;
        // Settle also refreshes LastUsedMs, so a match that robots keep moving does not count as
        // idle.
        if (phase is RoomPhase.Lobby or RoomPhase.Playing && now - R.LastUsedMs > settings.IdleMinutes * 60_000)
        {
            await Close(CloseReason.Expired);
            return;
        }
        if (phase == RoomPhase.Ended)
        {
            // Closes without a message, as the players have already had the match's end.
            if (now - R.EndedMs > settings.EndedKeepSeconds * 1000) await Close(CloseReason.Expired, notify: false);
            return;
        }
        if (phase == RoomPhase.Lobby)
        {
            for (int seat = 0; seat < Protocol.Seats; seat++)
            {
                var rec = R.Seats[seat];
                // Skips seats that are connected, never dropped, or still inside the window. With
                // a 60 s window, a player lost at 100,000 ms is given up at the first tick from
                // 160,000 on.
                if (rec.Kind != (int)SeatKind.Human || connections[seat] is not null || rec.DisconnectedMs == 0 || now - rec.DisconnectedMs < RejoinMs) continue;
                if (seat == R.HostSeat)
                {
                    await Close(CloseReason.HostLeft);
                    return;
                }
                R.Seats[seat] = new SeatRecord();
                await Save();
                await BroadcastRoom();
            }
            return;
        }
        if (phase != RoomPhase.Playing || match is null) return;
        for (int seat = 0; seat < Protocol.Seats; seat++)
        {
            var rec = R.Seats[seat];
            if (rec.Kind != (int)SeatKind.Human || rec.Expired || connections[seat] is not null || rec.DisconnectedMs == 0 || now - rec.DisconnectedMs < RejoinMs) continue;
            // Expired is final for this match: Rejoin refuses the seat and Reclaim leaves it to
            // the robot.
            rec.Expired = true;
            rec.RobotPlaying = true;
            int s = seat;
            await Save();
            await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = s, RobotPlaying = true, Connected = false, Reason = (int)SeatReason.RejoinExpired }, static (c, m) => c.SeatControl(m));
        }
        // With nobody left to watch, the robots finish the match at once.
        bool watched = connections.Any(c => c is not null) || R.Seats.Any(r => r.Kind == (int)SeatKind.Human && !r.Expired);
        // One robot action a tick while people watch at the robots' pace; all at once when nobody does, or when robots wait for nobody.
        int most = watched && RobotMs > 0 ? 1 : 4000;
        // The bound keeps a tick finite; a match not over by then goes on at the next tick.
        for (int actions = 0; actions < most && step != MatchStep.Over && R.Phase == (int)RoomPhase.Playing; actions++)
        {
            int seat = ActingSeat;
            if (ServerPlays(seat))
            {
                if (watched && now < nextRobotMs) return;
            }
            else if (now >= R.DeadlineMs)
            {
                // The timer ran out: the server plays the rest of this turn for the player.
                var rec = R.Seats[seat];
                // From now on ServerPlays is true for this seat, so the later actions of the same
                // turn are not counted as further misses.
                R.AutoTurnPlayer = step == MatchStep.Pick ? match.roller : match.turn;
                rec.MissedTurns++;
                // After enough misses in a row the robot keeps the seat beyond this turn, until
                // the player acts or rejoins.
                if (rec.MissedTurns >= Protocol.MissedTurnsToRobot && !rec.RobotPlaying)
                {
                    rec.RobotPlaying = true;
                    await Broadcast(new SeatControlMessage { EventSeq = ++R.EventSeq, Seat = seat, RobotPlaying = true, Connected = connections[seat] is not null, Reason = (int)SeatReason.MissedTurns }, static (c, m) => c.SeatControl(m));
                }
            }
            else return;
            await RobotAct();
            await Settle();
        }
    }

    // ---- views and sending -----------------------------------------------------------------

    MatchView MatchViewNow()
    {
        var v = MatchView.From(match!, step);
        // Each call uses up an event number, so build one view per event and share it between the
        // message and the record. Save builds its own view to avoid this.
        v.EventSeq = ++R.EventSeq;
        if (R.Phase == (int)RoomPhase.Playing && step != MatchStep.Over)
        {
            // Between a roll or move and Settle this is still the old deadline; the TurnChanged
            // message that follows brings the new one.
            v.DeadlineUnixMs = R.DeadlineMs;
            // Counts down correctly even if the client's clock differs from the server's. A
            // deadline already past gives 0.
            v.RemainingMs = (int)Math.Clamp(R.DeadlineMs - Now, 0, int.MaxValue);
        }
        return v;
    }

    RoomView View()
    {
        // Colours run round the board from the host's choice: with HostColor 3, seat 0 gets 3 and
        // seat 2 gets (3 + 2) % 4 = 1. Token hashes are not copied, as this view goes to every
        // client.
        var seats = new SeatView[Protocol.Seats];
        for (int s = 0; s < Protocol.Seats; s++)
        {
            var rec = R.Seats[s];
            seats[s] = new SeatView
            {
                Seat = s,
                Color = (R.Settings.HostColor + s) % 4,
                Kind = rec.Kind,
                Name = rec.Name,
                IsHost = s == R.HostSeat && rec.Kind == (int)SeatKind.Human,
                Connected = connections[s] is not null,
                RobotPlaying = rec.RobotPlaying,
                MissedTurns = rec.MissedTurns,
                Look = rec.Look,
                Player = rec.Player,
            };
        }
        return new RoomView
        {
            Code = R.Code, Phase = R.Phase, Settings = R.Settings, HostSeat = R.HostSeat, Seats = seats,
            EventSeq = R.EventSeq, TurnSeconds = (int)Math.Ceiling(R.TurnSeconds),
        };
    }

    /// <summary>
    /// The check behind each seat-bound call: the seat must be in range and held by this very
    /// connection. The range test comes first because the seat is used as an index.
    /// </summary>
    bool Holds(int seat, string connection) => seat is >= 0 and < Protocol.Seats && connections[seat] == connection && R.Phase >= 0;

    /// <summary>Keeps the LAN list right: a lobby is listed with its seats, anything else is not.</summary>
    void Listing()
    {
        if (R.Phase != (int)RoomPhase.Lobby) { open.Remove(R.Code); return; }
        var host = R.Seats[R.HostSeat];
        open.Publish(new LanRoom
        {
            Code = R.Code, HostName = host.Name, Seated = R.Seats.Count(x => x.Kind == (int)SeatKind.Human),
            Players = R.Settings.Players, Mode = R.Settings.Mode, Team = R.Settings.Team,
        });
    }

    Task BroadcastRoom()
    {
        Listing();
        // Raised before View reads it, so the message carries a number of its own.
        R.EventSeq++;
        var view = View();
        return Broadcast(view, static (c, m) => c.RoomState(m));
    }

    Task BroadcastTurn()
    {
        var s = match!;
        var view = MatchViewNow();
        // While a pick is awaited the roller is the one to act, which need not be the player whose
        // turn is marked; ActingSeat follows the same rule.
        int p = step == MatchStep.Pick ? s.roller : s.turn;
        return Broadcast(new TurnChangedMessage
        {
            EventSeq = view.EventSeq, Player = p, Seat = s.seat[p], Step = (int)step,
            DeadlineUnixMs = view.DeadlineUnixMs, RemainingMs = view.RemainingMs, Match = view,
        }, static (c, m) => c.TurnChanged(m));
    }

    /// <summary>Sends one message, made now (the sending happens off the grain's turn), to every connected seat.</summary>
    async Task Broadcast<T>(T message, Func<IRoomClient, T, Task> send)
    {
        // Robots, empty seats and dropped players have no connection and are skipped; they catch
        // up from the snapshot that Rejoin returns.
        foreach (var c in connections)
            if (c is not null) await outbox.Send(c, message, send);
    }

    void SaveRng()
    {
        var (a, b, c, d) = driver!.DiceState;
        R.Rng = [a, b, c, d];
    }

    Task Save()
    {
        // Refreshes the stored position together with its step, which activation needs to resume.
        // It repeats the current event number, so saving does not look like an event to clients.
        if (match is not null && R.Phase == (int)RoomPhase.Playing)
        {
            var v = MatchView.From(match, step);
            v.EventSeq = R.EventSeq;
            v.DeadlineUnixMs = R.DeadlineMs;
            R.Match = v;
        }
        return store.WriteStateAsync();
    }

    /// <summary>
    /// Ends the room for good. Clients are told first, because the connections are cleared right
    /// after.
    /// </summary>
    async Task Close(CloseReason reason, bool notify = true)
    {
        if (notify)
        {
            var msg = new RoomClosedMessage { Code = R.Code, Reason = (int)reason };
            await Broadcast(msg, static (c, m) => c.RoomClosed(m));
        }
        open.Remove(R.Code);
        Array.Clear(connections);
        timer?.Dispose();
        timer = null;
        driver = null;
        await store.ClearStateAsync();
        // Set after the stored state is cleared, so calls that still reach this activation find a
        // closed room: Join reports no such room and Create finds the code taken.
        store.State = new RoomRecord { Phase = (int)RoomPhase.Closed };
        // Lets Orleans drop this activation once its current work is done; a later call with the
        // same code then starts from an empty store.
        DeactivateOnIdle();
    }
}
