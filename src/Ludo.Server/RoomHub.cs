/*
 * Takes each player's SignalR calls and turns them into calls on the Orleans grain of one room.
 * Create, join and rejoin pass through Door, and a successful reply makes Seated write the room
 * code and seat into Context.Items. Later requests read that pair back through Where, so a client
 * never names its own seat. The state sits in Context.Items because SignalR makes a new hub object
 * for each call, while the items last as long as the connection. Game intents share InRoom, which
 * checks rate, seat and number before calling the grain.
 */
using Ludo.Online;
using Microsoft.AspNetCore.SignalR;

namespace Ludo.Server;

/// <summary>
/// The players' door: checks each request's shape, version and rate, then hands it to the room's
/// grain with the seat this connection holds. Refusals go back to the sender alone.
/// </summary>
public sealed class RoomHub(IGrainFactory grains, JoinLimiter joins, Outbox outbox, ILogger<RoomHub> log) : Hub<IRoomClient>
{
    const string RoomKey = "room", SeatKey = "seat", BucketKey = "bucket";

    /// <summary>
    /// A token bucket: it starts full, each request costs one token, and elapsed time refills it up
    /// to the burst size.
    /// </summary>
    sealed class Bucket
    {
        double tokens = Protocol.IntentBurst;
        long last = Environment.TickCount64;

        public bool Take()
        {
            long now = Environment.TickCount64;
            // Refill is fractional: 250 ms adds a quarter of IntentsPerSecond. The cap stops a
            // long quiet spell from saving up more than one burst.
            tokens = Math.Min(Protocol.IntentBurst, tokens + (now - last) / 1000.0 * Protocol.IntentsPerSecond);
            // Moves on even when the request is refused; the part-token earned stays in tokens, so
            // frequent refused calls lose no credit.
            last = now;
            if (tokens < 1) return false;
            tokens--;
            return true;
        }
    }

    public override Task OnConnectedAsync()
    {
        Context.Items[BucketKey] = new Bucket();
        outbox.Opened(Context);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // Comes before the grain call, so the outbox hears of the close even if that call fails.
        outbox.Closed(Context.ConnectionId);
        // The pattern fails on null, so a connection without a seat, or one that already left,
        // reports nothing to a room.
        if (Where() is var (code, seat))
        {
            try { await Room(code).Disconnected(seat, Context.ConnectionId); }
            catch (Exception e) { log.LogWarning("room {Code}: a disconnect was not recorded: {Message}", code, e.Message); }
        }
    }

    public async Task<JoinReply> CreateRoom(CreateRoomRequest? request)
    {
        // A null request gives a null version, which Door refuses, so request is not null past
        // this line.
        if (Door(request?.ProtocolVersion) is { } refused) return refused;
        await LeaveCurrent();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            string code = ProtocolText.NewRoomCode();
            var reply = await Room(code).Create(request!, Context.ConnectionId);
            // A null reply means this code could not be used, so another is drawn; any other
            // reply, even a failed one, ends the loop.
            if (reply is null) continue;
            Seated(reply);
            return reply;
        }
        return JoinReply.Fail(ErrorCode.ServerBusy, "No free room code was found; try again.");
    }

    public async Task<JoinReply> JoinRoom(JoinRequest? request)
    {
        if (Door(request?.ProtocolVersion) is { } refused) return refused;
        var code = ProtocolText.NormalizeRoomCode(request!.Code);
        if (code is null) return JoinReply.Fail(ErrorCode.NoSuchRoom, "A room code is six letters and digits.");
        // Runs only once the code is well formed: a mistyped code costs the player no current
        // seat, but a join the room refuses does.
        await LeaveCurrent();
        var reply = await Room(code).Join(request, Context.ConnectionId);
        Seated(reply);
        return reply;
    }

    public async Task<JoinReply> Rejoin(RejoinRequest? request)
    {
        if (Door(request?.ProtocolVersion) is { } refused) return refused;
        var code = ProtocolText.NormalizeRoomCode(request!.Code);
        if (code is null) return JoinReply.Fail(ErrorCode.NoSuchRoom, "A room code is six letters and digits.");
        if (!ProtocolText.IsSeatToken(request.SeatToken)) return JoinReply.Fail(ErrorCode.BadSeatToken, "That seat is not yours.");
        // Leaves only when moving to a different room; a rejoin to the room already held goes
        // straight to its grain.
        if (Where() is var (current, _) && current != code) await LeaveCurrent();
        var reply = await Room(code).Rejoin(request, Context.ConnectionId);
        Seated(reply);
        return reply;
    }

    public async Task<Reply> Leave()
    {
        if (Context.Items[BucketKey] is Bucket b && !b.Take()) return Reply.Fail(ErrorCode.RateLimited, "Too many messages; slow down.");
        if (Where() is not var (code, seat)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in a room.");
        // The seat is forgotten before the await, so a disconnect arriving meanwhile does not
        // report it again.
        Context.Items.Remove(RoomKey);
        Context.Items.Remove(SeatKey);
        return await Room(code).Leave(seat, Context.ConnectionId);
    }

    /// <summary>
    /// This request carries no intent number, so 0 stands in and passes InRoom's negative check.
    /// </summary>
    public Task<Reply> RemovePlayer(RemovePlayerRequest? request)
        => request is null ? Task.FromResult(Bad()) : InRoom(0, (g, seat) => g.Remove(seat, Context.ConnectionId, request.Seat));

    public Task<Reply> Start() => InRoom(0, (g, seat) => g.Start(seat, Context.ConnectionId));

    public Task<Reply> Roll(IntentRequest? request)
        => request is null ? Task.FromResult(Bad()) : InRoom(request.Seq, (g, seat) => g.Roll(seat, Context.ConnectionId, request.Seq));

    public Task<Reply> PickToken(PickTokenRequest? request)
        => request is null ? Task.FromResult(Bad())
            : InRoom(request.Seq, (g, seat) => g.PickToken(seat, Context.ConnectionId, request.Seq, request.Token, request.ValueIndex));

    public Task<Reply> PickValue(PickValueRequest? request)
        => request is null ? Task.FromResult(Bad()) : InRoom(request.Seq, (g, seat) => g.PickValue(seat, Context.ConnectionId, request.Seq, request.ValueIndex));

    public Task<Reply> React(ReactRequest? request)
        => request is null ? Task.FromResult(Bad()) : InRoom(request.Seq, (g, seat) => g.React(seat, Context.ConnectionId, request.Seq, request.Reaction));

    static Reply Bad() => Reply.Fail(ErrorCode.BadMessage, "That message has no content.");

    /// <summary>
    /// Refusals made here carry seq back, so the sender can match them to its intent. A token is
    /// spent before the seat and number are checked.
    /// </summary>
    async Task<Reply> InRoom(long seq, Func<IRoomGrain, int, Task<Reply>> call)
    {
        if (Context.Items[BucketKey] is Bucket b && !b.Take()) return Reply.Fail(ErrorCode.RateLimited, "Too many messages; slow down.", seq);
        if (Where() is not var (code, seat)) return Reply.Fail(ErrorCode.NotInRoom, "You are not in a room.", seq);
        if (seq < 0) return Reply.Fail(ErrorCode.BadMessage, "An intent's number is never negative.", seq);
        try { return await call(Room(code), seat); }
        catch (Exception e)
        {
            log.LogError(e, "room {Code}: a request from seat {Seat} failed", code, seat);
            return Reply.Fail(ErrorCode.ServerBusy, "The server could not do that; try again.", seq);
        }
    }

    /// <summary>
    /// Null means admitted. The limiter is asked last, so an empty or wrong-version request does
    /// not use up a join attempt.
    /// </summary>
    JoinReply? Door(int? version)
    {
        if (version is null) return JoinReply.Fail(ErrorCode.BadMessage, "That message has no content.");
        if (version != Protocol.Version)
            return JoinReply.Fail(ErrorCode.VersionMismatch, version < Protocol.Version
                ? $"This server is newer (protocol {Protocol.Version}, the game {version}): update the game to play here."
                : $"This server is older (protocol {Protocol.Version}, the game {version}): the host needs to update the server.");
        // Connections with no known address all share the key "?".
        var address = Context.GetHttpContext()?.Connection.RemoteIpAddress?.ToString() ?? "?";
        if (!joins.Allow(address)) return JoinReply.Fail(ErrorCode.RateLimited, "Too many attempts to join; wait a minute.");
        return null;
    }

    async Task LeaveCurrent()
    {
        if (Where() is not var (code, seat)) return;
        Context.Items.Remove(RoomKey);
        Context.Items.Remove(SeatKey);
        await Room(code).Leave(seat, Context.ConnectionId);
    }

    void Seated(JoinReply reply)
    {
        // A failed reply leaves the stored room and seat as they were.
        if (!reply.Ok) return;
        Context.Items[RoomKey] = reply.Code;
        Context.Items[SeatKey] = reply.Seat;
    }

    (string, int)? Where()
        => Context.Items.TryGetValue(RoomKey, out var c) && c is string code && Context.Items.TryGetValue(SeatKey, out var s) && s is int seat
            ? (code, seat) : null;

    IRoomGrain Room(string code) => grains.GetGrain<IRoomGrain>(code);
}
