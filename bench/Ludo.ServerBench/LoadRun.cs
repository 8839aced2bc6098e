/*
 * Puts a game server under load and measures how it answers. Play starts one task per room, which
 * opens its Seat objects, creates, joins and starts the room, then waits until all seats have seen
 * the match end. From there the seats run on server messages: a turn message leads to Act, which
 * sends an intent, and the resulting roll or move message leads to Updated, which records the
 * latency. Rooms add their seats' counters to one shared Result, and one time limit cancels
 * whatever is left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Ludo.Online;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.ServerBench;

/// <summary>
/// Rooms of simulated players: each connects as the game does (WebSockets, MessagePack), the host
/// creates and starts, every seat plays the designed robot's choices after a think time, and each
/// intent's time to its update is measured. Bounded: so many rooms, so long.
/// </summary>
sealed class LoadRun(int rooms, int players, int mode, double think, bool resend, TimeSpan limit)
{
    /// <summary>
    /// Shared by all rooms while they run: the int counts change under a lock on the object, the
    /// long totals through Interlocked, and Problems is a concurrent queue. Seconds and LatencyMs
    /// are filled in after the last room, so read them once Play has returned.
    /// </summary>
    public sealed class Result
    {
        public int Rooms, Completed, Unfinished, Failures, PeakRooms;
        public long Intents, Duplicates, DoubleApplied, Reconnects;
        public double Seconds;
        public List<double> LatencyMs = new();
        public readonly ConcurrentQueue<string> Problems = new();

        /// <summary>
        /// Picks the value at index q * count, rounded down and capped at the last, from a sorted
        /// copy. With ten values, 0.5 reads index 5 and 0.99 reads index 9. With none it gives NaN
        /// instead of indexing an empty array.
        /// </summary>
        double P(double q)
        {
            if (LatencyMs.Count == 0) return double.NaN;
            var s = LatencyMs.Order().ToArray();
            return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        }

        public string Line() =>
            FormattableString.Invariant($"rooms {Rooms} completed {Completed} unfinished {Unfinished} failures {Failures} intents {Intents} duplicates-answered {Duplicates} ")
            + FormattableString.Invariant($"double-applied {DoubleApplied} reconnects {Reconnects} seconds {Seconds:F1} intent-to-update p50 {P(0.5):F1} ms p99 {P(0.99):F1} ms")
            + (Problems.TryPeek(out var first) ? $" first-problem \"{first}\"" : "");
    }

    /// <summary>
    /// Raised once a room has started and lowered when all its seats have seen the end; PeakRooms
    /// is taken from it.
    /// </summary>
    int inPlay;

    public async Task<Result> Play(string url, Proc.Sampler? sampler = null)
    {
        var result = new Result { Rooms = rooms };
        var latencies = new ConcurrentBag<double>();
        var clock = Stopwatch.StartNew();
        // The limit counts from here, so connecting and waiting at the gate use up part of it.
        using var cancel = new CancellationTokenSource(limit);
        // Lets 32 rooms at a time connect and join. The place is given back before play, so the
        // number of rooms playing is not held to 32.
        using var gate = new SemaphoreSlim(32);
        // Select is lazy: no room starts until Task.WhenAll below walks the sequence.
        var tasks = Enumerable.Range(0, rooms).Select(async i =>
        {
            // Waits outside the try, so a cancelled wait does not release a place it never got.
            await gate.WaitAsync(cancel.Token);
            List<Seat> seats = new();
            try
            {
                for (int k = 0; k < players; k++) seats.Add(await Seat.Open(url, $"P{i}-{k}", think, resend, latencies, result, cancel.Token));
                var host = seats[0];
                var made = await host.Connection.InvokeAsync<JoinReply>(HubMethods.CreateRoom,
                    new CreateRoomRequest { Name = "Host", Settings = new RoomSettings { Players = players, Mode = mode } }, cancel.Token);
                if (!made.Ok) throw new InvalidOperationException("create: " + made.Message);
                // The seat number has to be stored before the start, because the message handlers
                // ignore messages for other seats.
                host.Took(made);
                foreach (var s in seats.Skip(1))
                {
                    var j = await s.Connection.InvokeAsync<JoinReply>(HubMethods.JoinRoom, new JoinRequest { Code = made.Code, Name = s.Name }, cancel.Token);
                    if (!j.Ok) throw new InvalidOperationException("join: " + j.Message);
                    s.Took(j);
                }
            }
            finally { gate.Release(); }
            try
            {
                var start = await seats[0].Connection.InvokeAsync<Reply>(HubMethods.Start, cancel.Token);
                if (!start.Ok) throw new InvalidOperationException("start: " + start.Message);
                int now = Interlocked.Increment(ref inPlay);
                // Taking a maximum is a read followed by a write, so it needs the lock even though
                // the counter itself is atomic.
                lock (result) result.PeakRooms = Math.Max(result.PeakRooms, now);
                // Ended does not watch the token, so WaitAsync is what ends the wait when time
                // runs out.
                await Task.WhenAll(seats.Select(s => s.Ended.Task)).WaitAsync(cancel.Token);
                Interlocked.Decrement(ref inPlay);
                lock (result) result.Completed++;
            }
            finally
            {
                // In a finally so that rooms cut off by the limit still add what their seats
                // counted.
                foreach (var s in seats)
                {
                    Interlocked.Add(ref result.Intents, s.Intents);
                    Interlocked.Add(ref result.Duplicates, s.DuplicatesAnswered);
                    // Rolls seen beyond rolls sent were played twice: 41 seen for 40 sent adds 1.
                    // Fewer seen, as when a message is lost with a connection, adds 0 rather than
                    // hiding another seat's surplus.
                    Interlocked.Add(ref result.DoubleApplied, Math.Max(0, s.RollsSeen - s.RollsSent));
                    Interlocked.Add(ref result.Reconnects, s.Reconnects);
                    await s.DisposeAsync();
                }
            }
        }).Select(async t =>
        {
            // Turns a room's cancellation or error into a count, so one room does not make WhenAll
            // throw and lose the others' figures.
            try { await t; }
            catch (OperationCanceledException)
            {
                // Still playing when the run's time ran out.
                lock (result) result.Unfinished++;
            }
            catch (Exception e)
            {
                lock (result) result.Failures++;
                result.Problems.Enqueue(e.GetType().Name + ": " + e.Message);
            }
        });
        await Task.WhenAll(tasks);
        result.Seconds = clock.Elapsed.TotalSeconds;
        result.LatencyMs = latencies.ToList();
        return result;
    }

    /// <summary>One simulated player: a connection, its seat and what it measured.</summary>
    sealed class Seat : IAsyncDisposable
    {
        /// <summary>
        /// Replaced by Connect after a drop, so read it afresh for each call instead of keeping a
        /// copy.
        /// </summary>
        public HubConnection Connection = null!;
        public string Name = "";
        /// <summary>
        /// Completed by the end message or by a rejoin that finds the match over; TrySetResult lets
        /// both happen. Continuations run asynchronously so that the room's code does not run
        /// inside a message handler.
        /// </summary>
        public readonly TaskCompletionSource Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Intents, DuplicatesAnswered, RollsSent, RollsSeen, Reconnects;
        string url = "", code = "", token = "";
        /// <summary>
        /// Stays -1 until Took, so no message matches before the seat is known.
        /// </summary>
        int seat = -1;
        /// <summary>
        /// Number of the last intent. It carries on over reconnects, so a new intent does not reuse
        /// an old number.
        /// </summary>
        long seq;
        double think;
        bool resend;
        ConcurrentBag<double> latencies = null!;
        Result result = null!;
        CancellationToken cancel;
        readonly object gate = new();
        /// <summary>
        /// Timestamp of the intent still waiting for its update, or -1 when there is none.
        /// </summary>
        long pendingSince = -1;
        /// <summary>
        /// EventSeq of the newest turn message, whoever's turn it is; Act uses it to drop a turn
        /// that has passed.
        /// </summary>
        long latestTurn;
        readonly List<int> candidates = new();
        bool disposed;

        public static async Task<Seat> Open(string url, string name, double think, bool resend, ConcurrentBag<double> latencies, Result result, CancellationToken cancel)
        {
            var s = new Seat { url = url, Name = name, think = think, resend = resend, latencies = latencies, result = result, cancel = cancel };
            await s.Connect();
            return s;
        }

        /// <summary>
        /// Used for the first connection and for the ones after a drop. Handlers are registered
        /// before the start so that no early message is missed, and Connection is set only once the
        /// start has succeeded.
        /// </summary>
        async Task Connect()
        {
            var c = new HubConnectionBuilder()
                .WithUrl(url, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
                .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolWire.Options)
                .Build();
            c.ServerTimeout = TimeSpan.FromSeconds(60);
            // Rolls the server's robot makes for this seat are left out, as this client sent no
            // intent for them.
            c.On<RolledMessage>(ClientMethods.Rolled, m => { if (m.Seat == seat && !m.ByRobot) { Interlocked.Increment(ref RollsSeen); Updated(); } });
            c.On<MoveAppliedMessage>(ClientMethods.MoveApplied, m => { if (m.Seat == seat && !m.ByRobot) Updated(); });
            c.On<TurnChangedMessage>(ClientMethods.TurnChanged, t =>
            {
                Interlocked.Exchange(ref latestTurn, t.EventSeq);
                // Runs apart from the handler, so the think time does not hold up the messages
                // behind it.
                if (t.Seat == seat) _ = Task.Run(() => Act(t));
            });
            c.On<MatchEndedMessage>(ClientMethods.MatchEnded, _ => Ended.TrySetResult());
            c.Closed += async error =>
            {
                // No return when the seat closed the connection itself, the match is over, or no
                // room was joined yet (code is still empty).
                if (disposed || Ended.Task.IsCompleted || code.Length == 0) return;
                // Dropped by the network: a fresh connection takes the seat back.
                Interlocked.Increment(ref Reconnects);
                // Up to 20 tries with half a second after each failed one, so about ten seconds of
                // waiting besides the calls. A failed connect or rejoin is swallowed and leads to
                // the next try.
                for (int attempt = 0; attempt < 20 && !cancel.IsCancellationRequested; attempt++)
                {
                    try
                    {
                        await Connect();
                        var r = await Connection.InvokeAsync<JoinReply>(HubMethods.Rejoin, new RejoinRequest { Code = code, SeatToken = token }, cancel);
                        if (r.Ok)
                        {
                            // Messages sent during the gap are gone. An ended match is therefore
                            // marked here, and otherwise the reply's match stands in for the
                            // missed turn message.
                            if (r.Room?.Phase == (int)RoomPhase.Ended) Ended.TrySetResult();
                            else if (r.Match is { } m) _ = Task.Run(() => Act(new TurnChangedMessage { EventSeq = m.EventSeq, Seat = m.Seats[m.Step == 0 ? m.Roller : m.Turn], Step = m.Step, Match = m }));
                            return;
                        }
                    }
                    catch (Exception) { }
                    await Task.Delay(500);
                }
            };
            await c.StartAsync(cancel);
            Connection = c;
        }

        public void Took(JoinReply r)
        {
            seat = r.Seat;
            code = r.Code;
            // A reply without a token keeps the earlier one, which the next rejoin needs.
            if (r.SeatToken.Length > 0) token = r.SeatToken;
        }

        void Updated()
        {
            // Reads and clears the timestamp in one step, so a second update for the same intent
            // adds no second latency.
            long since = Interlocked.Exchange(ref pendingSince, -1);
            if (since >= 0) latencies.Add(Stopwatch.GetElapsedTime(since).TotalMilliseconds);
        }

        /// <summary>
        /// Answers one turn message: waits, drops it if out of date, then sends a roll or a token
        /// choice and, with resend on, the same request again.
        /// </summary>
        async Task Act(TurnChangedMessage t)
        {
            try
            {
                // Between half and one and a half times the think time: 0.25 gives 0.125 to 0.375
                // s. This keeps the seats from acting in step.
                if (think > 0) await Task.Delay(TimeSpan.FromSeconds(think * (0.5 + Random.Shared.NextDouble())), cancel);
                // A newer turn arrived during the wait. An equal number is this very turn and goes
                // on.
                if (t.EventSeq < Interlocked.Read(ref latestTurn)) return;
                var state = t.Match.ToState();
                if (state is null || t.Step == (int)MatchStep.Over) return;
                string method;
                object request;
                // Taken before the choice, so a turn without a choice leaves a gap; the numbers
                // still rise.
                long s = Interlocked.Increment(ref seq);
                if (t.Step == (int)MatchStep.Roll)
                {
                    method = HubMethods.Roll;
                    request = new IntentRequest { Seq = s };
                }
                else
                {
                    // The out variable token is the piece to move and hides the field of that
                    // name, which holds the seat's token.
                    int die = state.roller, mover = MatchRules.Mover(state, die);
                    if (!DesignedPlayer.Choose(state, mover, state.pending[die], candidates, out int token, out int vi)) return;
                    method = HubMethods.PickToken;
                    request = new PickTokenRequest { Seq = s, Token = token, ValueIndex = vi };
                }
                // Each roll is sent under one number however often: the server's rolls for this seat may not outnumber them.
                if (method == HubMethods.Roll) Interlocked.Increment(ref RollsSent);
                // Stamped before sending, because the update can arrive ahead of the reply.
                Interlocked.Exchange(ref pendingSince, Stopwatch.GetTimestamp());
                var reply = await Connection.InvokeAsync<Reply>(method, request, cancel);
                Interlocked.Increment(ref Intents);

                if (resend)
                {
                    // The same intent again, as a client does when an answer seems lost: it must not play twice.
                    var again = await Connection.InvokeAsync<Reply>(method, request, cancel);
                    // The repeat counts as an intent too, so with resend on Intents is about
                    // double the turns played.
                    Interlocked.Increment(ref Intents);
                    if (again.Duplicate) Interlocked.Increment(ref DuplicatesAnswered);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Nobody awaits this task, so the error is queued for the report; it does not by
                // itself count the room as failed.
                result.Problems.Enqueue("act: " + e.Message);
            }
            catch (OperationCanceledException) { }
        }

        public async ValueTask DisposeAsync()
        {
            // Set first, so the Closed handler that follows does not reconnect.
            disposed = true;
            try { await Connection.DisposeAsync(); } catch (Exception) { }
        }
    }
}
