/*
 * Turns a silent test timeout into a readable report. Wait races a task against a delay, and if
 * the delay wins it gathers each client's counters, last refusals and last messages, plus the end
 * of the server's output, into one TimeoutException. Describe shortens a message to one line.
 */
using System.Text;
using Ludo.Online;

namespace Ludo.Server.Tests;

static class Diagnose
{
    /// <summary>Waits for a task; past the time, fails with what each client last saw and what the server printed.</summary>
    public static async Task<T> Wait<T>(ServerProcess server, IEnumerable<Player> clients, Task<T> task, TimeSpan time)
    {
        // Awaiting the finished task again hands back its result or rethrows its own exception.
        if (await Task.WhenAny(task, Task.Delay(time)) == task) return await task;
        var sb = new StringBuilder($"nothing after {time.TotalSeconds} s\n");
        foreach (var c in clients)
        {
            sb.Append($"seat {c.Seat} ({c.Name}): {c.Received.Count} messages, {c.Applied} applied, state {c.Connection.State}\n");
            foreach (var r in c.Refused.TakeLast(3)) sb.Append($"  refused: {r.ErrorCode} {r.Message}\n");
            foreach (var e in c.Received.TakeLast(4)) sb.Append("  last: ").Append(Describe(e)).Append('\n');
        }
        // Keeps the last 3000 characters; Math.Max starts at 0 when the output is shorter.
        sb.Append("server:\n").Append(server.Output[Math.Max(0, server.Output.Length - 3000)..]);
        throw new TimeoutException(sb.ToString());
    }

    static string Describe(object e) => e switch
    {
        TurnChangedMessage t => $"turn #{t.EventSeq} player {t.Player} seat {t.Seat} step {(MatchStep)t.Step}",
        RolledMessage r => $"rolled #{r.EventSeq} player {r.Player} value {r.Value}",
        MoveAppliedMessage m => $"moved #{m.EventSeq} player {m.Player} token {m.Token} {m.From}->{m.To}",
        SeatControlMessage s => $"seat #{s.EventSeq} {s.Seat} robot {s.RobotPlaying} connected {s.Connected} {(SeatReason)s.Reason}",
        _ => e.GetType().Name,
    };
}
