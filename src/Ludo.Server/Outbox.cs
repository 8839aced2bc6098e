using System.Collections.Concurrent;
using System.Threading.Channels;
using Ludo.Online;
using Microsoft.AspNetCore.SignalR;

namespace Ludo.Server;

/// <summary>
/// Messages to each connection in order, sent off the room's turn: a slow or stalled client
/// delays only its own messages, never the room. A client that falls this far behind is cut off
/// (it rejoins and gets the whole state).
/// </summary>
public sealed class Outbox(IHubContext<RoomHub, IRoomClient> hub, ILogger<Outbox> log)
{
    const int MostQueued = 512;

    sealed class Line
    {
        public readonly Channel<Func<IRoomClient, Task>> Queue = Channel.CreateBounded<Func<IRoomClient, Task>>(
            new BoundedChannelOptions(MostQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        public HubCallerContext? Caller;
    }

    readonly ConcurrentDictionary<string, Line> lines = new();

    /// <summary>The hub's record of a live connection, so a hopeless one can be closed.</summary>
    public void Opened(HubCallerContext caller) => lines.GetOrAdd(caller.ConnectionId, Start).Caller = caller;

    public void Closed(string connection)
    {
        if (lines.TryRemove(connection, out var line)) line.Queue.Writer.TryComplete();
    }

    /// <summary>Queues a message made by the caller; the sending reads nothing of the caller's state.</summary>
    public Task Send<T>(string connection, T message, Func<IRoomClient, T, Task> send) => Send(connection, c => send(c, message));

    Task Send(string connection, Func<IRoomClient, Task> send)
    {
        if (!lines.TryGetValue(connection, out var line)) return Task.CompletedTask;
        if (!line.Queue.Writer.TryWrite(send))
        {
            log.LogWarning("connection {Connection} fell {Count} messages behind; closing it", connection, MostQueued);
            line.Caller?.Abort();
            Closed(connection);
        }
        return Task.CompletedTask;
    }

    Line Start(string connection)
    {
        var line = new Line();
        _ = Task.Run(async () =>
        {
            var client = hub.Clients.Client(connection);
            await foreach (var send in line.Queue.Reader.ReadAllAsync())
            {
                try { await send(client); }
                catch (Exception e) { log.LogWarning("sending to {Connection} failed: {Message}", connection, e.Message); }
            }
        });
        return line;
    }
}

/// <summary>Create, join and rejoin attempts per client address in a sliding minute.</summary>
public sealed class JoinLimiter(ServerSettings settings)
{
    readonly ConcurrentDictionary<string, Queue<long>> seen = new();
    long lastSweep;

    public bool Allow(string address)
    {
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref lastSweep) > 60_000) Sweep(now);
        var q = seen.GetOrAdd(address, _ => new Queue<long>());
        lock (q)
        {
            while (q.Count > 0 && now - q.Peek() > 60_000) q.Dequeue();
            if (q.Count >= settings.JoinsPerMinute) return false;
            q.Enqueue(now);
            return true;
        }
    }

    void Sweep(long now)
    {
        Interlocked.Exchange(ref lastSweep, now);
        foreach (var (address, q) in seen)
        {
            lock (q)
                if (q.Count == 0 || now - q.Peek() > 60_000) seen.TryRemove(address, out _);
        }
    }
}
