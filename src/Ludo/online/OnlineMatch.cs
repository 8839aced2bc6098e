using Ludo.Host;

namespace Ludo.Online;

/// <summary>
/// Plays a room's match on the board: the server's rolls and moves are animated in the order they
/// came, one at a time, as the board reaches the point that waits for each; the user's touches go to
/// the server as requests. The board is turned so the user sits bottom left. Whenever the board and
/// the server disagree (a missed message, a rejoin, a turn the timer played), the board is built
/// again from the server's whole view of the match.
/// </summary>
public sealed class OnlineMatch : Component, IRemoteSeats
{
    /// <summary>The room's connection.</summary>
    public IRoomLink? client;
    public GameLogic? rules;
    public GameBoardSetup? setup;
    public MatchSave? save;
    /// <summary>Takes the board back to empty before a rebuild (the scene's own clearing).</summary>
    public Action? clearBoard;

    /// <summary>The room as last told.</summary>
    public RoomView? room;
    /// <summary>The user's seat on the server.</summary>
    public int mySeat = -1;
    /// <summary>The match ended on the server (places and who a robot played at the end).</summary>
    public MatchEndedMessage? ended;
    public RoomClosedMessage? closed;
    /// <summary>The last refusal or fault, for the screen to show.</summary>
    public string? status;
    public bool connected = true;
    /// <summary>Times the board was built again from the server's view (a start counts once).</summary>
    public int rebuilds;
    /// <summary>Why each rebuild after the first was needed, newest last (a few kept, for faults and tests).</summary>
    public readonly List<string> rebuildReasons = new();
    /// <summary>Rolls and moves animated as the server sent them.</summary>
    public int applied;
    /// <summary>Seat (as the board shows it) whose turn's timer runs, and when it runs out on the game's real clock.</summary>
    public int timerSeat = -1;
    public double timerEnds;
    /// <summary>Quick reactions received: board seat, reaction, real time.</summary>
    public readonly List<(int seat, int reaction, double at)> reactions = new();
    /// <summary>Reactions received in all (the list keeps the last few).</summary>
    public int reactionsReceived;
    /// <summary>The player muted the others' reactions.</summary>
    public bool muted;

    /// <summary>Raised on the game's thread for every message taken from the connection.</summary>
    public Action<object>? received;

    /// <summary>The seat's secret, which names the match in the player's record (hashed: the record never holds it).</summary>
    public string seatToken = "";

    readonly Queue<object> events = new();
    int[] cpOf = [], spOf = [];
    int players;
    long appliedSeq;
    MatchView? lastView;
    bool built, rollSent, pickSent, checkBoard;
    int pickRetries;
    double lastProgress, sentAt, heardAt;
    string trace = "";

    public bool Built => built;

    /// <summary>
    /// A new room is joined: what the last one left (its board, its events' numbers, its end) must
    /// not be taken for this one's, so its first match counts and pays as a match of its own.
    /// </summary>
    public void NewRoom()
    {
        events.Clear();
        built = rollSent = pickSent = checkBoard = false;
        appliedSeq = 0;
        lastView = null;
        ended = null;
        closed = null;
        status = null;
        timerSeat = -1;
        rebuilds = applied = 0;
        rebuildReasons.Clear();
        reactions.Clear();
        myPlaced = myPlacedByRobot = false;
    }

    // Whether the user's own place was reached while a robot held their seat, noted when it is reached.
    bool myPlaced, myPlacedByRobot;

    void NotePlace()
    {
        if (myPlaced || rules == null || !rules.winnerIndexList.Contains(0)) return;
        myPlaced = true;
        myPlacedByRobot = MyRobotPlaying;
    }

    /// <summary>
    /// The user's place is a robot's, as the coins have it: a robot held the seat when the place was
    /// reached (or the match ended first) and still held it at the end.
    /// </summary>
    public bool RobotFinishedMine() => (!myPlaced || myPlacedByRobot) && (ended != null ? ended.RobotAtEnd.Contains(mySeat) : MyRobotPlaying);

    /// <summary>The record's id of this room's match: the same after a restart and a rejoin, so it stays one record.</summary>
    public string RecordId()
    {
        var code = room?.Code ?? "";
        if (seatToken.Length == 0) return "o" + code + "-" + Guid.NewGuid().ToString("N")[..12];
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seatToken));
        return "o" + code + "-" + Convert.ToHexStringLower(hash)[..12];
    }

    /// <summary>The board's seat of a server seat: turned so the user's is 0.</summary>
    public int BoardSeat(int serverSeat) => ((serverSeat - mySeat) % 4 + 4) % 4;

    public int ServerSeat(int boardSeat) => (boardSeat + mySeat) % 4;

    int Cp(int serverPlayer) => serverPlayer >= 0 && serverPlayer < cpOf.Length ? cpOf[serverPlayer] : -1;

    // A network message asks for a frame itself; between them only the stall checks need a look now and then.
    public override float IdleFor => client == null || !built && events.Count == 0 ? float.PositiveInfinity : events.Count > 0 ? 0 : 1;

    public override void Update()
    {
        if (client == null || rules == null) return;
        while (client.Inbox.TryDequeue(out var message))
        {
            if (message is not Online.Answered) heardAt = host.Time.realtimeSinceStartup;
            Take(message);
            received?.Invoke(message);
        }
        Pump();
        if (built) NotePlace();
    }

    void Take(object message)
    {
        switch (message)
        {
            case RoomView r:
                room = r;
                Plates();
                break;
            case JoinReply j:
                if (!j.Ok) { status = j.Message; break; }
                if (j.Room != null) room = j.Room;
                if (j.Seat >= 0) mySeat = j.Seat;
                if (j.Match != null)
                {
                    events.Clear();
                    Build(j.Match, !built);
                }
                break;
            case MatchStartedMessage s:
                room = s.Room;
                events.Clear();
                Build(s.Match, !built);
                break;
            case RolledMessage or MoveAppliedMessage:
                if (built) events.Enqueue(message);
                break;
            case TurnChangedMessage t:
                // The timer shows when the board gets to that turn, running out when the server's does.
                if (built) events.Enqueue(new Timed(t, host.Time.realtimeSinceStartup + t.RemainingMs / 1000.0));
                break;
            case MatchEndedMessage e:
                ended = e;
                timerSeat = -1;
                if (built) events.Enqueue(e);
                break;
            case SeatControlMessage c:
                if (room != null && c.Seat >= 0 && c.Seat < room.Seats.Length)
                {
                    room.Seats[c.Seat].Connected = c.Connected;
                    room.Seats[c.Seat].RobotPlaying = c.RobotPlaying;
                }
                Plates();
                break;
            case ReactionMessage r:
                if (r.Reaction >= 0 && r.Reaction < Protocol.ReactionCount && r.Seat is >= 0 and < 4)
                {
                    reactions.Add((BoardSeat(r.Seat), r.Reaction, host.Time.realtimeSinceStartup));
                    reactionsReceived++;
                    if (reactions.Count > 16) reactions.RemoveAt(0);
                }
                break;
            case ErrorMessage e:
                status = e.Message;
                break;
            case Answered a:
                Answered(a);
                break;
            case RoomClosedMessage c:
                closed = c;
                break;
            case ConnectionChanged c:
                connected = c.connected;
                if (!c.connected && c.why != null) status = c.why;
                Plates();
                break;
        }
    }

    /// <summary>A turn's start with the moment, on this clock, its timer runs out.</summary>
    sealed record Timed(TurnChangedMessage turn, double ends);

    void Timer(int serverSeat, int remainingMs)
    {
        timerSeat = remainingMs > 0 ? BoardSeat(serverSeat) : -1;
        timerEnds = host.Time.realtimeSinceStartup + remainingMs / 1000.0;
    }

    void Answered(Answered a)
    {
        // A reaction the server let pass by is no fault to tell the player about.
        if (a.reply.Ok || rules == null || a.what == "react") return;
        status = a.reply.Message;
        // A refusal with the server's answer already on its way: that answer settles it.
        if (events.Count > 0) { rollSent = pickSent = false; return; }
        if (a.what == "roll")
        {
            rollSent = false;
            if (rules.onlineWait == OnlineWait.Roll && rules.TURN_INDEX == 0) rules.EnableClickOfDice(0);
        }
        else if (a.what == "pick")
        {
            pickSent = false;
            if (rules.onlineWait == OnlineWait.Pick && rules.globalDiceIndex == 0 && pickRetries++ < 3)
                rules.FindMovablePiece(0, rules.currentGameDice[0]);
        }
    }

    // ------------------------------------------------------------------ the board's requests

    public void RollWanted()
    {
        if (rollSent || client == null) return;
        rollSent = true;
        sentAt = host.Time.realtimeSinceStartup;
        client.SendRoll();
    }

    public void PickWanted(int token, int valueIndex)
    {
        if (pickSent || client == null) return;
        pickSent = true;
        sentAt = host.Time.realtimeSinceStartup;
        client.SendPick(token, valueIndex);
    }

    public void Waiting() => checkBoard = true;

    /// <summary>
    /// Sends a quick reaction; false while the last one cools down. The wait is the server's limit and
    /// a little more, so a reaction sent here never meets its refusal however the network delays it.
    /// </summary>
    public bool React(int reaction)
    {
        if (client == null || !built || reaction < 0 || reaction >= Protocol.ReactionCount || ReactionCoolDown > 0) return false;
        reactedAt = host.Time.realtimeSinceStartup;
        client.SendReact(reaction);
        return true;
    }

    /// <summary>Seconds until the user may react again.</summary>
    public double ReactionCoolDown => Math.Max(0, ReactionWait - (host.Time.realtimeSinceStartup - reactedAt));

    public const double ReactionWait = Protocol.ReactionMinSeconds + 0.25;
    double reactedAt = -99;

    // ------------------------------------------------------------------ the server's events, in order

    void Pump()
    {
        var r = rules!;
        if (!built) return;
        if (checkBoard && r.onlineWait != OnlineWait.None)
        {
            checkBoard = false;
            if (lastView != null && !Agrees(lastView)) Rebuild(lastView, "the board differs after event " + lastView.EventSeq);
        }
        for (int guard = 0; guard < 32 && events.Count > 0 && r.onlineWait != OnlineWait.None; guard++)
        {
            var e = events.Dequeue();
            if (e is Timed timed)
            {
                if (timed.turn.EventSeq > 0 && timed.turn.EventSeq <= appliedSeq) continue;
                timerSeat = timed.turn.RemainingMs > 0 ? BoardSeat(timed.turn.Seat) : -1;
                timerEnds = timed.ends;
                e = timed.turn;
            }
            long seq = e switch
            {
                RolledMessage m => m.EventSeq,
                MoveAppliedMessage m => m.EventSeq,
                TurnChangedMessage m => m.EventSeq,
                MatchEndedMessage m => m.EventSeq,
                _ => 0,
            };
            if (seq > 0 && seq <= appliedSeq) continue;
            appliedSeq = Math.Max(appliedSeq, seq);
            switch (e)
            {
                case TurnChangedMessage t:
                    if (t.Step == (int)MatchStep.Roll && r.onlineWait == OnlineWait.Roll && Cp(t.Player) != r.TURN_INDEX) Rebuild(t.Match, $"turn {t.EventSeq} of player {Cp(t.Player)}, board at {r.TURN_INDEX}");
                    continue;
                case RolledMessage m:
                    if (r.onlineWait == OnlineWait.Roll && Cp(m.Player) == r.TURN_INDEX && m.Value is >= 1 and <= 6)
                    {
                        lastView = m.Match;
                        rollSent = false;
                        applied++;
                        trace = $"roll {m.Value} of {r.TURN_INDEX}";
                        lastProgress = host.Time.realtimeSinceStartup;
                        r.ApplyRemoteRoll(r.TURN_INDEX, m.Value);
                        return;
                    }
                    Rebuild(m.Match, $"roll {m.EventSeq} of player {Cp(m.Player)}, board waits {r.onlineWait} of {r.TURN_INDEX}");
                    continue;
                case MoveAppliedMessage m:
                    if (r.onlineWait == OnlineWait.Pick && Cp(m.Player) == r.globalDiceIndex
                        && r.ApplyRemoteMove(r.globalDiceIndex, Cp(m.Mover), m.Token, m.Value))
                    {
                        trace = $"move {m.Token} by {m.Value} of {Cp(m.Mover)} ({m.From} to {m.To})";
                        lastProgress = host.Time.realtimeSinceStartup;
                        lastView = m.Match;
                        pickSent = false;
                        pickRetries = 0;
                        applied++;
                        return;
                    }
                    Rebuild(m.Match, $"move {m.EventSeq} of player {Cp(m.Player)}, board waits {r.onlineWait} of {r.globalDiceIndex}");
                    continue;
                case MatchEndedMessage m:
                    // The board waits for a turn the server says will never come: it shows the end as the server has it.
                    Rebuild(m.Match, $"end {m.EventSeq}, board waits {r.onlineWait}");
                    r.onlineWait = OnlineWait.None;
                    r.StartCoroutine(r.GameOver());
                    return;
            }
        }
        // A board that waits on nothing for long has lost its way: the newest view puts it right.
        double now = host.Time.realtimeSinceStartup;
        // An intent taken but never played back, or a silence past any turn's timer: a message went
        // missing (a connection changed under it), so the whole match is asked for again.
        if (ended == null && events.Count == 0 && r.onlineWait != OnlineWait.None
            && ((rollSent || pickSent) && now - sentAt > AnswerSeconds || now - heardAt > SilenceSeconds))
        {
            sentAt = heardAt = now;
            client!.RequestState();
        }
        if (r.onlineWait != OnlineWait.None || events.Count == 0 || ended != null) lastProgress = now;
        else if (now - lastProgress > StallSeconds)
        {
            lastProgress = now;
            string head = events.Peek() is Timed ? nameof(TurnChangedMessage) : events.Peek().GetType().Name;
            var newest = events.Select(ViewOf).LastOrDefault(v => v != null);
            events.Clear();
            if (newest != null) Rebuild(newest, $"stalled before {head} at turn {r.TURN_INDEX}, die {r.globalDiceIndex}, after {trace}");
        }
    }

    /// <summary>How long an accepted intent may take to come back, and how long a room may be silent while the board waits.</summary>
    const double AnswerSeconds = 5;
    double SilenceSeconds => (room?.TurnSeconds is int t && t > 0 ? t : Protocol.DefaultTurnSeconds) + 10;

    /// <summary>Longer than any animation of one event (a capture's walk back is the longest).</summary>
    const double StallSeconds = 15;

    static MatchView? ViewOf(object e) => e switch
    {
        Timed t => t.turn.Match,
        RolledMessage m => m.Match,
        MoveAppliedMessage m => m.Match,
        TurnChangedMessage m => m.Match,
        MatchEndedMessage m => m.Match,
        _ => null,
    };

    /// <summary>Where the board stands, for a fault report.</summary>
    public string Describe() => rules == null ? "no board" :
        $"time scale {host.Time.timeScale}, board waits {rules.onlineWait} at turn {rules.TURN_INDEX}, die {rules.globalDiceIndex}, roll sent {rollSent}, pick sent {pickSent}, {events.Count} events queued, last {trace}";

    /// <summary>The board ended as the server's match did.</summary>
    public bool FinalAgrees() => ended != null && built && Agrees(ended.Match);

    // Tokens, capture marks and the ranking as the server had them after the last event animated.
    bool Agrees(MatchView v)
    {
        var s = rules!.State();
        if (v.Players != players || s.players != players || v.Tokens.Length != players * MatchState.Tokens) return true;
        for (int cp = 0; cp < players; cp++)
        {
            int sp = spOf[cp];
            for (int j = 0; j < MatchState.Tokens; j++)
                if (s.tokens[cp * MatchState.Tokens + j] != v.Tokens[sp * MatchState.Tokens + j]) return false;
        }
        if (s.winners.Count != v.Winners.Length) return false;
        for (int k = 0; k < v.Winners.Length; k++)
            if (s.winners[k] != BoardSeat(v.Winners[k])) return false;
        return true;
    }

    // ------------------------------------------------------------------ building the board from the server's view

    /// <summary>The board's snapshot of a server view: players ordered by their turned seats, the user first.</summary>
    public MatchSnapshot? Snapshot(MatchView v)
    {
        if (v.ToState() == null) return null;
        int n = v.Players;
        var order = Enumerable.Range(0, n).OrderBy(sp => BoardSeat(v.Seats[sp])).ToArray();
        if (BoardSeat(v.Seats[order[0]]) != 0) return null; // the user plays no seat of this match
        spOf = order;
        cpOf = new int[n];
        for (int cp = 0; cp < n; cp++) cpOf[order[cp]] = cp;
        players = n;
        var names = new string[4];
        for (int s = 0; s < 4; s++) names[s] = SeatName(ServerSeat(s));
        var snap = new MatchSnapshot
        {
            phase = v.Step == (int)MatchStep.Pick ? MatchSnapshot.Pick : MatchSnapshot.Roll,
            type = (GameType)v.Type,
            mode = (GameMode)v.Mode,
            level = BotLevel.Normal,
            colour = MyColour(),
            players = n,
            names = names,
            seats = new SeatSnapshot[n],
            turn = cpOf[v.Turn],
            rolling = cpOf[v.Roller],
            pickFor = cpOf[v.Roller],
            pickDie = cpOf[v.Roller],
            sixes = v.Sixes,
            extraTurn = v.ExtraTurn,
            winners = v.Winners.Select(BoardSeat).ToArray(),
        };
        for (int cp = 0; cp < n; cp++)
        {
            int sp = order[cp];
            var pending = v.Pending[sp];
            snap.seats[cp] = new SeatSnapshot
            {
                seat = BoardSeat(v.Seats[sp]),
                captured = v.Captured[sp],
                pending = pending.ToArray(),
                face = pending.Length > 0 ? pending[^1] : 0,
                tokens = v.Tokens.AsSpan(sp * MatchState.Tokens, MatchState.Tokens).ToArray(),
            };
        }
        return snap;
    }

    PlayerColor MyColour()
    {
        var seat = room?.Seats.FirstOrDefault(s => s.Seat == mySeat);
        return seat != null && seat.Color is >= 0 and <= 3 ? (PlayerColor)seat.Color : PlayerColor.Blue;
    }

    string SeatName(int serverSeat)
    {
        var seat = room?.Seats.FirstOrDefault(s => s.Seat == serverSeat);
        if (seat == null || seat.Kind == (int)SeatKind.Empty) return "";
        var name = ProtocolText.CleanName(seat.Name);
        return name.Length > 0 ? name : seat.Kind == (int)SeatKind.Robot ? "Robot" : "Player";
    }

    void Rebuild(MatchView v, string why)
    {
        rebuildReasons.Add(why);
        if (rebuildReasons.Count > 20) rebuildReasons.RemoveAt(0);
        Build(v, false);
    }

    void Build(MatchView v, bool fresh)
    {
        var r = rules!;
        var snap = Snapshot(v);
        if (snap == null || save == null)
        {
            status = "The server sent a match this game cannot show.";
            return;
        }
        clearBoard?.Invoke();
        r.remote = this;
        save.online = true;
        save.awardAllowed = () => !MyRobotPlaying;
        save.BuildOnline(snap, fresh);
        if (fresh && save.recorder is { } recorder)
            recorder.online = new MatchRecorder.OnlineRecord
            {
                id = RecordId(),
                robot = boardSeat => room?.Seats.FirstOrDefault(x => x.Seat == ServerSeat(boardSeat))?.Kind == (int)SeatKind.Robot,
                robotPlaysMine = RobotFinishedMine,
            };
        built = true;
        rebuilds++;
        lastView = v;
        appliedSeq = Math.Max(appliedSeq, v.EventSeq);
        rollSent = pickSent = false;
        checkBoard = false;
        r.onlineWait = OnlineWait.None;
        Plates();
        if (v.Step == (int)MatchStep.Pick)
        {
            r.DisableClickOfAllDice();
            GameLogic.Dice(r.currentGameDice[snap.rolling]).handOBJ?.SetActive(false);
            r.FindMovablePiece(snap.rolling, r.currentGameDice[snap.rolling]);
        }
        else if (v.Step == (int)MatchStep.Roll)
        {
            r.EnableClickOfDice(r.TURN_INDEX);
            var die = GameLogic.Dice(r.currentGameDice[r.TURN_INDEX]);
            die.ShowDice();
            if (r.TURN_INDEX != 0) die.handOBJ?.SetActive(false);
            r.onlineWait = OnlineWait.Roll;
        }
        if (v.RemainingMs > 0) Timer(v.Seats.Length > v.Turn ? v.Seats[v.Turn] : -1, v.RemainingMs);
    }

    /// <summary>A robot plays the user's seat now (missed turns or a drop): its places wait on the player being back.</summary>
    public bool MyRobotPlaying => room?.Seats.FirstOrDefault(s => s.Seat == mySeat)?.RobotPlaying ?? false;

    /// <summary>The seat's player is away (dropped) or a robot plays for them, as its plate should say.</summary>
    public (bool away, bool robot) SeatState(int boardSeat)
    {
        var seat = room?.Seats.FirstOrDefault(s => s.Seat == ServerSeat(boardSeat));
        if (seat == null || seat.Kind != (int)SeatKind.Human) return (false, false);
        bool self = seat.Seat == mySeat;
        return (self ? !connected : !seat.Connected, seat.RobotPlaying);
    }

    // The plates carry the players' names as the room has them, and a person's picture for a person.
    void Plates()
    {
        if (setup == null || !built) return;
        for (int s = 0; s < 4; s++)
        {
            var label = setup.playersNames.At(s);
            if (label != null) label.text = SeatName(ServerSeat(s));
            var seat = room?.Seats.FirstOrDefault(x => x.Seat == ServerSeat(s));
            if (seat?.Kind == (int)SeatKind.Human && setup.playerProfiles.At(s) is { } picture && setup.playerAvatars.At(seat.Color & 3) is { } avatar)
                picture.sprite = avatar;
        }
    }

    /// <summary>Pays the user's place at the end when the player was back for it (the board paid it already if they played it).</summary>
    public void SettleAwards()
    {
        if (ended == null || save == null || rules == null || rules.currentGameType != GameType.WithBot) return;
        if (ended.RobotAtEnd.Contains(mySeat)) return;
        int rank = Array.IndexOf(ended.Places, mySeat);
        int n = ended.Places.Length;
        // The places a match against the computer pays: the first two, where someone is left behind them.
        if (rank < 0 || rank > 1 || rank > n - 2) return;
        save.awardAllowed = null;
        save.PayAward(rank, GameUI.rankCoins[rank]);
    }
}
