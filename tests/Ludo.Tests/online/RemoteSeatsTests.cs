/*
 * Plays an online match inside one process, with Referee standing in for both the server and the
 * connection to it. Referee changes its own match state through the rules core and queues messages
 * in Inbox; the board takes them from there and sends the user's rolls and picks back through the
 * IRoomLink methods. Board wires the scene to a referee, and PlayOut then starts the match and
 * alternates referee, autopilot and frame until the results show. The tests compare the two ends
 * and count how often the board had to be rebuilt.
 */
using System.Collections.Concurrent;
using Ludo.Host;
using Ludo.Online;
using Ludo.Scene;
using Ludo.Simulation;
using Xunit;

namespace Ludo.Tests.Online;

/// <summary>
/// The board of an online match against a referee that decides it with the rules core, as a room
/// server does: every roll and move shown must be the referee's, in order, and the board must end
/// where the referee's match ended, whatever seat the user has and whatever messages go missing.
/// </summary>
public class RemoteSeatsTests
{
    /// <summary>
    /// Holds the true match: st and step change only in RollAndSend and PlayAndSend, each of which
    /// queues its event and then announces what follows.
    /// </summary>
    internal sealed class Referee : IRoomLink
    {
        public ConcurrentQueue<object> Inbox { get; } = new();
        public readonly MatchState st;
        public MatchStep step = MatchStep.Roll;
        readonly int mySeat;
        readonly GameRandom rng;
        readonly List<int> scratch = new();
        /// <summary>
        /// Number of the last event made, lost ones included.
        /// </summary>
        long seq;
        /// <summary>Every n-th event is never sent (0: none lost).</summary>
        public int loseEvery;
        /// <summary>Every n-th of the user's turns the timer runs out and the referee plays it.</summary>
        public int timeoutEvery;
        /// <summary>A robot holds the user's seat from the start and never gives it back (the player is away).</summary>
        public bool robotForUser;
        /// <summary>
        /// Tallies for the tests. A roll that runs into the timer counts in userRolls as well;
        /// refused counts requests made out of turn or with an impossible move.
        /// </summary>
        public int userRolls, userPicks, refused, lost, timedOut;
        int userTurns;
        /// <summary>
        /// Set when a roll comes too late; lets Tick play for the user until that turn's picks are
        /// done.
        /// </summary>
        bool userTurnTimedOut;
        public readonly RoomView room;

        public Referee(GameType type, GameMode mode, int[] seats, int mySeat, ulong seed)
        {
            st = MatchState.New(type, mode, seats);
            this.mySeat = mySeat;
            rng = new GameRandom(seed);
            room = new RoomView { Code = "ACDEFG", Phase = (int)RoomPhase.Playing, Seats = new SeatView[4] };
            // Player is the index among the seats in play, or -1 for an empty one. With seats 0
            // and 2, seat 2 is player 1 and seat 1 is empty.
            for (int s = 0; s < 4; s++)
                room.Seats[s] = new SeatView
                {
                    Seat = s, Color = s, Kind = (int)(Array.IndexOf(seats, s) < 0 ? SeatKind.Empty : s == mySeat ? SeatKind.Human : SeatKind.Robot),
                    Name = s == mySeat ? "Me" : "Robot " + s, Connected = s == mySeat, Player = Array.IndexOf(seats, s),
                };
        }

        MatchView View() => MatchView.From(st, step);

        void Send(Func<long, MatchView, object> make)
        {
            // The number is taken before the loss check, so a dropped event leaves a gap the
            // receiver can notice. With loseEvery 7, events 7, 14 and so on go missing though the
            // match has already moved on.
            long n = ++seq;
            var v = View();
            v.EventSeq = n;
            if (loseEvery > 0 && n % loseEvery == 0) { lost++; return; }
            Inbox.Enqueue(make(n, v));
        }

        public void Start()
        {
            // Set before the message is queued, as the room travels in it. The start bypasses
            // Send, so it is never lost and uses up no number.
            room.Seats[mySeat].RobotPlaying = robotForUser;
            Inbox.Enqueue(new MatchStartedMessage { Room = room, Match = View() });
        }

        /// <summary>
        /// Takes a player index, not a seat; the two differ when seats are left empty.
        /// </summary>
        bool Mine(int p) => st.seat[p] == mySeat;

        void RollAndSend()
        {
            int p = st.turn;
            int drawn = rng.Range(1, 7);
            // Player and value are read before Roll changes the state. On a forced six the message
            // says 6, whatever was drawn.
            int v = MatchRules.ForcedSix(st, p) ? 6 : drawn;
            step = MatchRules.Roll(st, drawn);
            Send((n, view) => new RolledMessage { EventSeq = n, Player = p, Seat = st.seat[p], Value = v, Match = view });
            Announce();
        }

        void PlayAndSend(int token, int valueIndex)
        {
            // Die, mover, value and starting square are read before Play alters the state; only To
            // is read afterwards. The player who rolled and the one whose token moves can differ,
            // so the message names both.
            int die = st.roller, mover = MatchRules.Mover(st, die);
            int v = st.pending[die][valueIndex];
            int from = st.Token(mover, token);
            step = MatchRules.Play(st, token, valueIndex);
            Send((n, view) => new MoveAppliedMessage
            {
                EventSeq = n, Player = die, Mover = mover, Seat = st.seat[die], Token = token, Value = v, From = from, To = st.Token(mover, token), Match = view,
            });
            Announce();
        }

        // Whose die is up next, as a server tells at every turn; the end when there is no next.
        void Announce()
        {
            // A pick needs no announcement, since the roll or move just sent already carries the
            // step in its view.
            if (step == MatchStep.Over) { End(); return; }
            if (step == MatchStep.Roll)
                Send((n, view) => new TurnChangedMessage { EventSeq = n, Player = st.turn, Seat = st.seat[st.turn], Step = (int)step, RemainingMs = 30_000, Match = view });
        }

        void End()
        {
            // Winners come first in finishing order, then the others in player order: winners 2
            // and 0 of four seats give 2, 0, 1, 3.
            var places = st.winners.ToList();
            for (int p = 0; p < st.players; p++) if (!places.Contains(st.seat[p])) places.Add(st.seat[p]);
            Send((n, view) => new MatchEndedMessage { EventSeq = n, Places = places.ToArray(), RobotAtEnd = robotForUser ? [mySeat] : [], Match = view });
        }

        /// <summary>The robots' part, and the timer of the user's turns: one action a call.</summary>
        public void Tick()
        {
            // Does nothing while it is the user's turn, unless the timer ran out or a robot holds
            // the seat. Otherwise it makes one roll or one move.
            if (step == MatchStep.Over) return;
            if (step == MatchStep.Roll)
            {
                int p = st.turn;
                if (Mine(p) && !robotForUser)
                {
                    if (!userTurnTimedOut) return;
                    timedOut++;
                }
                RollAndSend();
                return;
            }
            int die = st.roller;
            if (Mine(die) && !userTurnTimedOut && !robotForUser) return;
            // The rules stop at a pick only when some move exists, so finding none is an error in
            // the test.
            if (!DesignedPlayer.Choose(st, MatchRules.Mover(st, die), st.pending[die], scratch, out int token, out int j)) throw new InvalidOperationException("no choice at a pick");
            PlayAndSend(token, j);
            // The flag lasts while the user's die still has values to play, then drops, so the
            // next roll is the user's own again.
            if (step != MatchStep.Pick || !Mine(st.roller)) userTurnTimedOut = false;
        }

        public void SendRoll()
        {
            if (step != MatchStep.Roll || !Mine(st.turn) || robotForUser) { Refuse("roll"); return; }
            userRolls++;
            // With timeoutEvery 3, the user's rolls 3, 6 and 9 are answered as too late and change
            // nothing; Tick makes them instead.
            if (timeoutEvery > 0 && ++userTurns % timeoutEvery == 0) { userTurnTimedOut = true; Inbox.Enqueue(new Answered("roll", Reply.Fail(ErrorCode.NotYourTurn, "too late"))); return; }
            RollAndSend();
            Inbox.Enqueue(new Answered("roll", Reply.Success()));
        }

        public void SendPick(int token, int valueIndex)
        {
            int die = st.roller;
            // valueIndex points into the die's pending values and is not the number rolled. Its
            // range is checked before the list is read, because the conditions run left to right.
            if (step != MatchStep.Pick || !Mine(die) || robotForUser || valueIndex < 0 || valueIndex >= st.pending[die].Count
                || !MatchRules.CanMove(st, MatchRules.Mover(st, die), token, st.pending[die][valueIndex])) { Refuse("pick"); return; }
            userPicks++;
            PlayAndSend(token, valueIndex);
            Inbox.Enqueue(new Answered("pick", Reply.Success()));
        }

        /// <summary>Reactions the user sent; each comes back to every seat, the sender's too, as a server broadcasts it.</summary>
        public readonly List<int> reacted = new();

        public void SendReact(int reaction)
        {
            reacted.Add(reaction);
            // Carries no event number and skips Send, so loseEvery does not touch reactions.
            Inbox.Enqueue(new ReactionMessage { Seat = mySeat, Reaction = reaction });
            Inbox.Enqueue(new Answered("react", Reply.Success()));
        }

        public int stateAsked;

        public void RequestState()
        {
            stateAsked++;
            var v = View();
            // The view is the present state, stamped with the last number given out, lost events
            // included, so the board can resume from there. This reply is itself never dropped.
            v.EventSeq = seq;
            Inbox.Enqueue(new JoinReply { Ok = true, Seat = mySeat, Code = room.Code, Room = room, Match = v, LastSeq = 0 });
        }

        void Refuse(string what)
        {
            refused++;
            Inbox.Enqueue(new Answered(what, Reply.Fail(ErrorCode.NotYourTurn, "not now")));
        }
    }

    internal static (OnlineMatch online, MatchScene m, HeadlessHost host) Board(Referee referee, int mySeat, ulong seed)
    {
        var host = new HeadlessHost(seed);
        host.Sounds.limit = 64;
        var m = MatchAlone.Build(host);
        OnlineMatch online;
        // The component is added inside the build scope; its fields are filled before the first
        // step, so it never runs without its link and rules.
        using (host.Build())
        {
            online = m.rules.gameObject.AddComponent<OnlineMatch>();
        }
        online.rules = m.rules;
        online.setup = m.setup;
        online.save = m.rules.matchSave;
        online.clearBoard = m.ClearMatch;
        online.client = referee;
        online.mySeat = mySeat;
        online.room = referee.room;
        host.Step();
        return (online, m, host);
    }

    internal static void PlayOut(Referee referee, OnlineMatch online, MatchScene m, HeadlessHost host, ulong seed, bool touches = true)
    {
        // Without touches nobody plays the user's turns, so the referee must have robotForUser set
        // or the match would stand still.
        var pilot = touches ? new Autopilot(m, seed) : null;
        referee.Start();
        // Ends only when the end message has arrived and the results are on screen. At the frame
        // limit it returns without failing, so callers must check the outcome.
        for (int frame = 0; frame < 400_000 && !(online.ended != null && m.results.activeSelf); frame++)
        {
            // The referee acts between frames, as a server does while the board animates.
            if (frame % 3 == 0) referee.Tick();
            pilot?.Act();
            host.Step(0.05f);
        }
    }

    /// <summary>
    /// Type, mode, seats in play and the user's seat, which must be one of them.
    /// </summary>
    public static TheoryData<GameType, GameMode, int[], int> Seatings() => new()
    {
        { GameType.WithBot, GameMode.Classic, new[] { 0, 1, 2, 3 }, 2 },
        { GameType.WithBot, GameMode.Master, new[] { 0, 1, 2 }, 1 },
        { GameType.WithBot, GameMode.Quick, new[] { 0, 2 }, 2 },
        { GameType.WithBot, GameMode.Classic, new[] { 0, 1, 2 }, 0 },
        { GameType.Team, GameMode.Master, new[] { 0, 1, 2, 3 }, 3 },
        { GameType.Team, GameMode.Quick, new[] { 0, 1, 2, 3 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Seatings))]
    public void The_board_plays_the_referees_match_to_its_end_from_any_seat(GameType type, GameMode mode, int[] seats, int mySeat)
    {
        const ulong seed = 77;
        var referee = new Referee(type, mode, seats, mySeat, seed);
        var (online, m, host) = Board(referee, mySeat, seed);
        PlayOut(referee, online, m, host, seed);

        Assert.NotNull(online.ended);
        Assert.True(m.results.activeSelf, "the results show");
        Assert.True(online.FinalAgrees(), "the board ends where the referee's match ended");
        // Built once at the start: every roll and move after it was animated, none put right by a rebuild.
        Assert.True(online.rebuilds == 1, string.Join("; ", online.rebuildReasons));
        Assert.True(referee.userRolls > 0 && referee.userPicks > 0, "the user rolled and picked through the referee");
        Assert.Equal(0, referee.refused);
        // The user sits bottom left whatever the server's seat.
        Assert.Equal(0, m.rules.SeatOf(0));
        // The referee lists server seats and the board its own turned ones, so each is converted
        // first; with the user in seat 2, server seat 3 is board seat 1.
        Assert.Equal(referee.st.winners.Select(online.BoardSeat), m.rules.winnerIndexList);
    }

    /// <summary>
    /// Lost messages alone, timed-out turns alone, then both together; 0 switches a disturbance
    /// off.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(0, 3)]
    [InlineData(11, 2)]
    public void Lost_messages_and_turns_the_timer_played_are_put_right(int loseEvery, int timeoutEvery)
    {
        const ulong seed = 5;
        var referee = new Referee(GameType.WithBot, GameMode.Classic, new[] { 0, 1, 2, 3 }, 1, seed) { loseEvery = loseEvery, timeoutEvery = timeoutEvery };
        var (online, m, host) = Board(referee, 1, seed);
        PlayOut(referee, online, m, host, seed);

        Assert.True(online.ended != null, $"ended; referee at {referee.step} of player {referee.st.turn}, {online.Describe()}, die 0 takes a touch {GameLogic.Dice(m.rules.currentGameDice[0]).diceCollider?.enabled}; " + string.Join("; ", online.rebuildReasons));
        Assert.True(m.results.activeSelf, "the results show");
        Assert.True(online.FinalAgrees(), "the board ends where the referee's match ended");
        // The first build counts as one, so only a second shows that a gap was repaired.
        if (loseEvery > 0) Assert.True(online.rebuilds > 1, "a lost message is noticed and the board rebuilt");
        if (timeoutEvery > 0) Assert.True(referee.timedOut > 0, "the referee played some of the user's turns");
    }
}
