/*
 * Connects to the server, records what it sends and can play a seat by itself. Open registers the
 * handlers, starts the connection and launches PlayLoop; the TurnChanged handler feeds a channel
 * which that loop reads, answering with rolls and picks. Create, Join and Rejoin pass their
 * replies through Took, which stores the seat, code, token and request counter the loop relies on.
 * Drop followed by Rejoin replaces the connection and the channel but keeps the seat's identity
 * and the recorded messages.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using Ludo.Online;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>
/// A real SignalR client over WebSockets and MessagePack, as the game connects. It records what the
/// server sends and, when told to, plays its own seat with the designed robot's choices.
/// </summary>
public sealed class Player : IAsyncDisposable
{
    public HubConnection Connection { get; private set; } = null!;
    public string Url { get; }
    public string Name { get; }
    public int Seat { get; private set; } = -1;
    public string Token { get; private set; } = "";
    public string Code { get; private set; } = "";
    public bool Autoplay { get; set; } = true;
    /// <summary>
    /// The last request number used. NextSeq raises it by one, and Took lifts it to the server's
    /// LastSeq when that is higher.
    /// </summary>
    long seq;

    /// <summary>Every message from the server, in arrival order.</summary>
    public readonly ConcurrentQueue<object> Received = new();
    public readonly ConcurrentQueue<ErrorMessage> Errors = new();
    public readonly ConcurrentQueue<Reply> Refused = new();
    public readonly TaskCompletionSource<MatchEndedMessage> Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly TaskCompletionSource<MatchStartedMessage> Started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly TaskCompletionSource<RoomClosedMessage> Closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Turns waiting for PlayLoop. Each Open makes a new channel, because Drop completes the old
    /// one for good.
    /// </summary>
    Channel<TurnChangedMessage> turns = Channel.CreateUnbounded<TurnChangedMessage>();
    /// <summary>
    /// Event number of the newest turn received, written by the handler and read by the loop to
    /// skip turns already overtaken.
    /// </summary>
    long latestTurn;
    /// <summary>
    /// Rolls and picks the server accepted from PlayLoop; direct calls to Roll are not counted.
    /// </summary>
    public int Applied;
    /// <summary>The player stops acting at its first turn after this event number, and <see cref="Held"/> says so.</summary>
    public long HoldAfterEvent = long.MaxValue;
    public readonly TaskCompletionSource Held = new(TaskCreationOptions.RunContinuationsAsynchronously);

    Player(string url, string name)
    {
        Url = url;
        Name = name;
    }

    /// <summary>
    /// The constructor cannot await, so this is the way to get a player whose connection is already
    /// started.
    /// </summary>
    public static async Task<Player> Connect(string url, string name = "Player")
    {
        var p = new Player(url, name);
        await p.Open();
        return p;
    }

    /// <summary>
    /// Negotiation can be skipped only because WebSockets is the sole transport allowed. The
    /// serializer options must be the protocol's own for both ends to agree on the bytes.
    /// </summary>
    public static HubConnection Build(string url) => new HubConnectionBuilder()
        .WithUrl(url, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
        .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolWire.Options)
        .Build();

    async Task Open()
    {
        var c = Build(Url);
        c.ServerTimeout = TimeSpan.FromSeconds(30);
        // Handlers are registered before StartAsync, so a message sent right after connecting
        // finds its handler.
        c.On<RoomView>(ClientMethods.RoomState, m => Received.Enqueue(m));
        c.On<MatchStartedMessage>(ClientMethods.MatchStarted, m => { Received.Enqueue(m); Started.TrySetResult(m); });
        c.On<RolledMessage>(ClientMethods.Rolled, m => Received.Enqueue(m));
        c.On<MoveAppliedMessage>(ClientMethods.MoveApplied, m => Received.Enqueue(m));
        c.On<TurnChangedMessage>(ClientMethods.TurnChanged, m =>
        {
            Received.Enqueue(m);
            // The number moves before the turn is queued. With turns 12 and 15 both waiting, the
            // loop reads 12, sees 15 here and skips it.
            Interlocked.Exchange(ref latestTurn, m.EventSeq);
            turns.Writer.TryWrite(m);
        });
        c.On<SeatControlMessage>(ClientMethods.SeatControl, m => Received.Enqueue(m));
        c.On<MatchEndedMessage>(ClientMethods.MatchEnded, m => { Received.Enqueue(m); Ended.TrySetResult(m); });
        c.On<ReactionMessage>(ClientMethods.Reaction, m => Received.Enqueue(m));
        c.On<ErrorMessage>(ClientMethods.Error, m => { Received.Enqueue(m); Errors.Enqueue(m); });
        c.On<RoomClosedMessage>(ClientMethods.RoomClosed, m => { Received.Enqueue(m); Closed.TrySetResult(m); });
        await c.StartAsync();
        Connection = c;
        turns = Channel.CreateUnbounded<TurnChangedMessage>();
        // The loop runs unawaited and reads both Connection and turns, so both are set before it
        // starts.
        _ = Task.Run(PlayLoop);
    }

    public async Task<JoinReply> Create(RoomSettings settings)
    {
        var r = await Connection.InvokeAsync<JoinReply>(HubMethods.CreateRoom, new CreateRoomRequest { Name = Name, Settings = settings });
        Took(r);
        return r;
    }

    public async Task<JoinReply> Join(string code)
    {
        var r = await Connection.InvokeAsync<JoinReply>(HubMethods.JoinRoom, new JoinRequest { Code = code, Name = Name });
        Took(r);
        return r;
    }

    /// <summary>
    /// A refused reply changes nothing. An empty token leaves the stored one in place, since Rejoin
    /// needs it. The counter only rises: with 5 here and LastSeq 8, the next request is 9.
    /// </summary>
    void Took(JoinReply r)
    {
        if (!r.Ok) return;
        Seat = r.Seat;
        Code = r.Code;
        if (r.SeatToken.Length > 0) Token = r.SeatToken;
        seq = Math.Max(seq, r.LastSeq);
    }

    /// <summary>Drops the connection without a word, as a killed game or a pulled cable does.</summary>
    public async Task Drop()
    {
        // Completing the channel lets PlayLoop finish once it has drained what was queued.
        turns.Writer.TryComplete();
        await Connection.DisposeAsync();
    }

    /// <summary>A fresh connection that takes the same seat back with its token.</summary>
    public async Task<JoinReply> Rejoin()
    {
        await Open();
        var r = await Connection.InvokeAsync<JoinReply>(HubMethods.Rejoin, new RejoinRequest { Code = Code, SeatToken = Token });
        // Seat and counter must be current before a turn is queued below. In the Pick step the
        // player to act is the Roller, otherwise it is Turn, and Seats maps that player to a seat.
        Took(r);
        // Act on the state the reply brings: the turn may be waiting for this seat already.
        if (r.Ok && r.Match is { } m)
            turns.Writer.TryWrite(new TurnChangedMessage { EventSeq = m.EventSeq, Player = m.Step == (int)MatchStep.Pick ? m.Roller : m.Turn, Seat = m.Seats[m.Step == (int)MatchStep.Pick ? m.Roller : m.Turn], Step = m.Step, Match = m });
        return r;
    }

    public Task<Reply> Start() => Connection.InvokeAsync<Reply>(HubMethods.Start);
    /// <summary>
    /// The caller supplies the number and the counter stays as it is, so a test can send any number
    /// it likes, even one already used.
    /// </summary>
    public Task<Reply> Roll(long s) => Connection.InvokeAsync<Reply>(HubMethods.Roll, new IntentRequest { Seq = s });
    public long NextSeq() => Interlocked.Increment(ref seq);

    /// <summary>
    /// Answers one turn at a time, awaiting each reply before reading the next. It ends when the
    /// channel completes, or quietly on an exception once the connection is no longer up; an
    /// exception while still connected faults the task.
    /// </summary>
    async Task PlayLoop()
    {
        var reader = turns.Reader;
        var candidates = new List<int>();
        try
        {
            await foreach (var t in reader.ReadAllAsync())
            {
                // Skips turns for other seats, turns overtaken by a newer one and the end of the
                // match. Skipped turns are consumed, so setting Autoplay back to true does not
                // bring them back.
                if (!Autoplay || t.Seat != Seat || t.EventSeq < Interlocked.Read(ref latestTurn) || t.Step == (int)MatchStep.Over) continue;
                if (t.EventSeq > HoldAfterEvent)
                {
                    Held.TrySetResult();
                    continue;
                }
                // A view that describes no possible match gives null, and there is nothing to
                // choose from.
                var state = t.Match.ToState();
                if (state is null) continue;
                Reply r;
                if (t.Step == (int)MatchStep.Roll)
                    r = await Connection.InvokeAsync<Reply>(HubMethods.Roll, new IntentRequest { Seq = NextSeq() });
                else
                {
                    // The pending values belong to the roller's die, while the tokens belong to
                    // the mover that MatchRules names for it; the two are looked up separately.
                    int die = state.roller, mover = MatchRules.Mover(state, die);
                    // With no choice found nothing is sent, and the loop waits for the next turn.
                    if (!DesignedPlayer.Choose(state, mover, state.pending[die], candidates, out int token, out int vi)) continue;
                    r = await Connection.InvokeAsync<Reply>(HubMethods.PickToken, new PickTokenRequest { Seq = NextSeq(), Token = token, ValueIndex = vi });
                }
                if (r.Ok) Interlocked.Increment(ref Applied);
                else if (r.ErrorCode == ErrorCode.RateLimited)
                {
                    // Faster than any person: wait for the allowance and try the same turn again.
                    await Task.Delay(200);
                    // The turn passes the checks above again, so it is dropped if a newer one came
                    // during the wait; otherwise it is sent with a new request number.
                    turns.Writer.TryWrite(t);
                }
                else Refused.Enqueue(r);
            }
        }
        catch (Exception) when (Connection.State != HubConnectionState.Connected)
        {
            // The connection went away under the loop (a drop the test made).
        }
    }

    /// <summary>
    /// Keeps arrival order across reconnections, so an event delivered on two connections can
    /// appear twice.
    /// </summary>
    public IEnumerable<T> Of<T>() => Received.OfType<T>();

    public async ValueTask DisposeAsync()
    {
        // Also runs after Drop: TryComplete does nothing on a completed channel, and a failing
        // disposal must not stop the other clients' cleanup.
        turns.Writer.TryComplete();
        try { await Connection.DisposeAsync(); }
        catch (Exception) { }
    }
}
