using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.Online;

/// <summary>
/// The game's connection to a room server: SignalR over WebSockets with the MessagePack frames of
/// <see cref="ProtocolWire"/>. What the server sends lands in <see cref="Inbox"/> in order, for the
/// game's thread to take each frame; requests are awaited off that thread. Intents carry rising
/// numbers so a resend after a drop is never applied twice.
/// </summary>
/// <summary>What a match on the board needs of its room: the server's messages in order, and a way to send the user's intents.</summary>
public interface IRoomLink
{
    ConcurrentQueue<object> Inbox { get; }
    /// <summary>Each send's reply lands in <see cref="Inbox"/> as an <see cref="Answered"/> ("roll", "pick", "react").</summary>
    void SendRoll();
    void SendPick(int token, int valueIndex);
    void SendReact(int reaction);
    /// <summary>Asks for the whole match again; it comes as a <see cref="JoinReply"/>.</summary>
    void RequestState();
}

/// <summary>The reply to a request sent off the game's thread.</summary>
public sealed record Answered(string what, Reply reply);

/// <summary>The connection went away or came back (with the reason when there is one).</summary>
public sealed record ConnectionChanged(bool connected, string? why);

public sealed class OnlineClient : IAsyncDisposable, IRoomLink
{
    readonly HubConnection connection;
    long seq;

    /// <summary>The server's messages, oldest first; a dropped or restored connection is queued too.</summary>
    public ConcurrentQueue<object> Inbox { get; } = new();

    /// <summary>Called after anything lands in <see cref="Inbox"/>, from the connection's threads: the game's frame request.</summary>
    public Action? wake;

    void Put(object message)
    {
        Inbox.Enqueue(message);
        wake?.Invoke();
    }

    public string Address { get; }
    public string Code { get; private set; } = "";
    public string SeatToken { get; private set; } = "";
    public int Seat { get; private set; } = -1;
    public bool Connected => connection.State == HubConnectionState.Connected;


    public OnlineClient(string address)
    {
        Address = address;
        var builder = new HubConnectionBuilder();
        // LUDO_ONLINE_TRACE=1: the connection's own warnings (a message it could not read, a dropped link) on stderr.
        if (EnvironmentHooks.OnlineTrace)
            builder.Services.AddLogging(b => b.AddProvider(new StderrLogs()).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));
        connection = builder
            .WithUrl(HubUri(address), Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolWire.Options)
            .WithAutomaticReconnect([TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5),
                TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(30)])
            .Build();
        connection.ServerTimeout = TimeSpan.FromSeconds(20);
        On<RoomView>(ClientMethods.RoomState);
        On<MatchStartedMessage>(ClientMethods.MatchStarted);
        On<RolledMessage>(ClientMethods.Rolled);
        On<MoveAppliedMessage>(ClientMethods.MoveApplied);
        On<TurnChangedMessage>(ClientMethods.TurnChanged);
        On<SeatControlMessage>(ClientMethods.SeatControl);
        On<MatchEndedMessage>(ClientMethods.MatchEnded);
        On<ReactionMessage>(ClientMethods.Reaction);
        On<ErrorMessage>(ClientMethods.Error);
        On<RoomClosedMessage>(ClientMethods.RoomClosed);
        connection.Reconnecting += e =>
        {
            Put(new ConnectionChanged(false, e?.Message));
            return Task.CompletedTask;
        };
        // A new connection is a stranger to the room until it shows its seat token again.
        connection.Reconnected += async _ =>
        {
            if (SeatToken.Length == 0) return;
            try
            {
                var reply = await Rejoin(Code, SeatToken).ConfigureAwait(false);
                Put(reply);
                Put(new ConnectionChanged(reply.Ok, reply.Ok ? null : reply.Message));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Put(new ConnectionChanged(false, e.Message));
            }
        };
        connection.Closed += e =>
        {
            Put(new ConnectionChanged(false, e?.Message ?? "closed"));
            return Task.CompletedTask;
        };
    }

    void On<T>(string method) => connection.On<T>(method, m => { if (m != null) Put(m); });

    /// <summary>"host", "host:port" or a full http(s)/ws(s) address, to the hub's URL.</summary>
    public static Uri HubUri(string address)
    {
        address = address.Trim();
        if (address.Length == 0) throw new ArgumentException("no server address");
        if (!address.Contains("://", StringComparison.Ordinal)) address = "http://" + address;
        var u = new UriBuilder(address);
        if (u.Scheme is "ws") u.Scheme = "http";
        if (u.Scheme is "wss") u.Scheme = "https";
        if (u.Scheme is not ("http" or "https")) throw new ArgumentException("not a server address: " + address);
        if (new Uri(address).IsDefaultPort && !address.Contains(":" + u.Port, StringComparison.Ordinal)) u.Port = Protocol.DefaultPort;
        if (u.Path is "" or "/") u.Path = Protocol.HubPath;
        return u.Uri;
    }

    /// <summary>True when <paramref name="address"/> reads as a server address.</summary>
    public static bool IsAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 256) return false;
        try { _ = HubUri(address); return true; }
        catch (Exception e) when (e is ArgumentException or UriFormatException) { return false; }
    }

    public Task ConnectAsync(CancellationToken cancel = default) => connection.StartAsync(cancel);

    JoinReply Seated(JoinReply reply)
    {
        if (reply.Ok)
        {
            Code = reply.Code;
            Seat = reply.Seat;
            if (reply.SeatToken.Length > 0) SeatToken = reply.SeatToken;
            Interlocked.Exchange(ref seq, Math.Max(Interlocked.Read(ref seq), reply.LastSeq));
        }
        return reply;
    }

    public async Task<JoinReply> CreateRoom(string name, PlayerLook look, RoomSettings settings)
        => Seated(await connection.InvokeAsync<JoinReply>(HubMethods.CreateRoom,
            new CreateRoomRequest { Name = name, Look = look, Settings = settings }).ConfigureAwait(false));

    public async Task<JoinReply> Join(string code, string name, PlayerLook look)
        => Seated(await connection.InvokeAsync<JoinReply>(HubMethods.JoinRoom,
            new JoinRequest { Code = code, Name = name, Look = look }).ConfigureAwait(false));

    public async Task<JoinReply> Rejoin(string code, string seatToken)
    {
        Code = code;
        SeatToken = seatToken;
        return Seated(await connection.InvokeAsync<JoinReply>(HubMethods.Rejoin,
            new RejoinRequest { Code = code, SeatToken = seatToken }).ConfigureAwait(false));
    }

    public Task<Reply> Start() => connection.InvokeAsync<Reply>(HubMethods.Start);

    public async Task<Reply> Leave()
    {
        var reply = await connection.InvokeAsync<Reply>(HubMethods.Leave).ConfigureAwait(false);
        SeatToken = "";
        return reply;
    }

    public Task<Reply> RemovePlayer(int seat) => connection.InvokeAsync<Reply>(HubMethods.RemovePlayer, new RemovePlayerRequest { Seat = seat });

    long Next() => Interlocked.Increment(ref seq);

    public Task<Reply> Roll() => connection.InvokeAsync<Reply>(HubMethods.Roll, new IntentRequest { Seq = Next() });

    public Task<Reply> PickToken(int token, int valueIndex)
        => connection.InvokeAsync<Reply>(HubMethods.PickToken, new PickTokenRequest { Seq = Next(), Token = token, ValueIndex = valueIndex });

    public Task<Reply> PickValue(int valueIndex)
        => connection.InvokeAsync<Reply>(HubMethods.PickValue, new PickValueRequest { Seq = Next(), ValueIndex = valueIndex });

    public Task<Reply> React(int reaction) => connection.InvokeAsync<Reply>(HubMethods.React, new ReactRequest { Seq = Next(), Reaction = reaction });

    /// <summary>Sends a request off the game's thread; its reply, or the failure as a refused reply, lands in <see cref="Inbox"/>.</summary>
    public void Post(Func<OnlineClient, Task<Reply>> request, string what)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                var reply = await request(this).ConfigureAwait(false);
                Put(new Answered(what, reply));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Put(new Answered(what, Reply.Fail(ErrorCode.None, e.Message)));
            }
        });
    }

    public void SendRoll() => Post(c => c.Roll(), "roll");
    public void SendPick(int token, int valueIndex) => Post(c => c.PickToken(token, valueIndex), "pick");
    public void SendReact(int reaction) => Post(c => c.React(reaction), "react");

    /// <summary>A rejoin of the seat held is the server's whole view of the room and its match.</summary>
    public void RequestState()
    {
        if (SeatToken.Length == 0 || Code.Length == 0) return;
        _ = Task.Run(async () =>
        {
            try { Put(await Rejoin(Code, SeatToken).ConfigureAwait(false)); }
            catch (Exception e) when (e is not OutOfMemoryException) { Put(new ConnectionChanged(Connected, e.Message)); }
        });
    }

    public async ValueTask DisposeAsync() => await connection.DisposeAsync().ConfigureAwait(false);
}

sealed class StderrLogs : Microsoft.Extensions.Logging.ILoggerProvider, Microsoft.Extensions.Logging.ILogger
{
    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => this;
    public void Dispose() { }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning;
    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        => Console.Error.WriteLine("connection: " + formatter(state, exception) + (exception != null ? " (" + exception.Message + ")" : ""));
}
