/*
 * Plays matches against real server processes and disturbs them: a client drops, a player idles,
 * the server or the game it belongs to is killed, or a player sends garbage. A guest's behaviour
 * (Autoplay, HoldAfterEvent) is set before the host starts, because events flow from then on.
 * Matches that run to their end are awaited through Diagnose.Wait, so a stall reports what each
 * client saw, and are then compared with the server's seed through Replay.Check. Until polls for
 * things that show only in received messages or connection state.
 */
using System.Diagnostics;
using Ludo.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Ludo.Server.Tests;

/// <summary>Players who drop, never come back or misbehave, and a server that dies mid-match.</summary>
[Trait("Category", "Server")]
public class FaultTests
{
    /// <summary>
    /// The servers that play matches here get this seed, and Replay.Check must be given the same
    /// one, or the dice would not agree.
    /// </summary>
    const ulong Seed = 777;
    static readonly TimeSpan MatchTime = TimeSpan.FromSeconds(150);

    /// <summary>
    /// Seats both players but leaves the match unstarted, so a test can still change how the guest
    /// behaves before it calls host.Start().
    /// </summary>
    static async Task<(Player host, Player guest)> TwoPlayerMatch(ServerProcess server, int mode = (int)GameMode.Quick)
    {
        var host = await Player.Connect(server.Url, "Host");
        var guest = await Player.Connect(server.Url, "Guest");
        var room = await host.Create(new RoomSettings { Players = 2, Mode = mode });
        Assert.True(room.Ok, room.Message);
        Assert.True((await guest.Join(room.Code)).Ok);
        return (host, guest);
    }

    /// <summary>Waits until the match reaches the guest's turn, then drops the guest's connection there.</summary>
    static async Task DropOnItsTurn(Player guest)
    {
        await guest.Held.Task.WaitAsync(TimeSpan.FromSeconds(60));
        await guest.Drop();
        // No event number can pass this threshold, so a guest that rejoins is not held a second
        // time.
        guest.HoldAfterEvent = long.MaxValue;
    }

    [Fact]
    public async Task A_player_dropped_mid_turn_takes_the_seat_back_and_the_match_ends_as_the_seed_plays()
    {
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0", "--quiet");
        var (host, guest) = await TwoPlayerMatch(server);
        await using var _h = host;
        await using var _g = guest;
        guest.HoldAfterEvent = 20;
        Assert.True((await host.Start()).Ok);
        await DropOnItsTurn(guest);
        // The others see the seat disconnected, its timer still running.
        await Until(() => host.Of<SeatControlMessage>().Any(s => s.Seat == guest.Seat && !s.Connected && s.Reason == (int)SeatReason.Disconnected));
        // Switched on before the rejoin, so the guest is ready to play as soon as its open turn
        // comes back to it.
        guest.Autoplay = true;
        var back = await guest.Rejoin();
        Assert.True(back.Ok, back.Message);
        Assert.Equal(2, back.Seat); // two players sit across the board
        // The reply has to bring the running match and a sequence number above zero, since events
        // had already gone out before the drop.
        Assert.NotNull(back.Match);
        Assert.True(back.LastSeq > 0);
        // Task.WhenAll keeps the order of its arguments, so ends[0] is the host's view and ends[1]
        // the guest's.
        var ends = await Diagnose.Wait(server, [host, guest], Task.WhenAll(host.Ended.Task, guest.Ended.Task), MatchTime);
        Assert.Equal(ends[0].Places, ends[1].Places);
        // An empty list shows that the returned player, and not a robot, held the seat when the
        // match ended.
        Assert.Empty(ends[0].RobotAtEnd);
        Assert.Contains(host.Of<SeatControlMessage>(), s => s.Seat == guest.Seat && s.Connected && s.Reason == (int)SeatReason.Returned);
        Replay.Check(Seed, host);
        // A stranger with a made-up token gets nobody's seat.
        await using var thief = await Player.Connect(server.Url, "Thief");
        // Calls the hub directly with the real room code and a fresh token, so the refusal can
        // only be about the token and not about an unknown room.
        var stolen = await thief.Connection.InvokeAsync<JoinReply>(HubMethods.Rejoin, new RejoinRequest { Code = host.Code, SeatToken = ProtocolText.NewSeatToken() });
        Assert.Equal(ErrorCode.BadSeatToken, stolen.ErrorCode);
    }

    [Fact]
    public async Task A_player_who_never_returns_is_replaced_by_a_robot_and_the_match_ends()
    {
        // The turn timer of 0.3 s is much shorter than the rejoin window of 2 s, so the seat can
        // go to a robot for missed turns before the window closes. Both reasons are asserted
        // below.
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0",
            "--force-turn-seconds", "0.3", "--rejoin-seconds", "2", "--quiet");
        var (host, guest) = await TwoPlayerMatch(server, (int)GameMode.Classic);
        await using var _h = host;
        guest.HoldAfterEvent = 20;
        Assert.True((await host.Start()).Ok);
        await DropOnItsTurn(guest);
        // Waits for the host alone: the guest stays disconnected and never hears of the end.
        var end = await Diagnose.Wait(server, [host], host.Ended.Task, MatchTime);
        Assert.Equal(2, end.Places.Length);
        Assert.Equal([guest.Seat], end.RobotAtEnd);
        var seats = host.Of<SeatControlMessage>().Where(s => s.Seat == guest.Seat).ToList();
        Assert.Contains(seats, s => s.RobotPlaying && s.Reason == (int)SeatReason.MissedTurns);
        Assert.Contains(seats, s => s.RobotPlaying && s.Reason == (int)SeatReason.RejoinExpired);
        Replay.Check(Seed, host);
        // Past the window the seat stays with its robot.
        var late = await guest.Rejoin();
        Assert.False(late.Ok);
        Assert.Equal(ErrorCode.RejoinExpired, late.ErrorCode);
        await guest.DisposeAsync();
    }

    [Fact]
    public async Task An_idle_player_loses_three_turns_to_the_timer_then_the_seat_to_a_robot_until_acting_again()
    {
        // Robots pause for 0.05 s here instead of 0, which leaves a gap where the returning
        // player's roll can be accepted.
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0.05", "--force-turn-seconds", "0.4", "--quiet");
        var (host, guest) = await TwoPlayerMatch(server, (int)GameMode.Classic);
        await using var _h = host;
        await using var _g = guest;
        // The guest stays connected but answers nothing, so its turns end through the 0.4 s timer
        // and not through a disconnect.
        guest.Autoplay = false;
        Assert.True((await host.Start()).Ok);
        await Until(() => host.Of<SeatControlMessage>().Any(s => s.Seat == guest.Seat && s.RobotPlaying && s.Reason == (int)SeatReason.MissedTurns), 60);
        // The three turns the timer played were rolled by the server for the seat.
        Assert.True(host.Of<RolledMessage>().Count(r => r.Seat == guest.Seat && r.ByRobot) >= 3);
        guest.Autoplay = true;
        // The robot rolls quickly; the player's roll comes between two of its actions.
        for (int i = 0; i < 200 && !host.Of<SeatControlMessage>().Any(s => s.Seat == guest.Seat && s.Reason == (int)SeatReason.Returned); i++)
        {
            // The answer is ignored because a roll sent at the wrong moment may be refused. The
            // loop tries again every 25 ms, up to 200 times or at least 5 s, and stops once the
            // host sees the seat returned.
            await guest.Roll(guest.NextSeq());
            await Task.Delay(25);
        }
        Assert.Contains(host.Of<SeatControlMessage>(), s => s.Seat == guest.Seat && !s.RobotPlaying && s.Reason == (int)SeatReason.Returned);
    }

    [Fact]
    public async Task A_server_killed_mid_match_resumes_the_room_and_the_players_rejoin()
    {
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0", "--quiet");
        var (host, guest) = await TwoPlayerMatch(server, (int)GameMode.Classic);
        Assert.True((await host.Start()).Ok);
        // Lets the match get well under way, so the resumed room has real progress to lose if
        // saving fails.
        await Until(() => host.Of<MoveAppliedMessage>().Count() > 30);
        server.Kill();
        // Both clients must have noticed the dead server first, so that the rejoins below start
        // from a lost connection and not from one that still reads as connected.
        await Until(() => host.Connection.State != HubConnectionState.Connected && guest.Connection.State != HubConnectionState.Connected);
        await server.Restart();
        Assert.Contains("1 rooms resumed", server.Output);
        var a = await host.Rejoin();
        var b = await guest.Rejoin();
        Assert.True(a.Ok && b.Ok, a.Message + b.Message);
        // The room must come back in the middle of its match, not as a lobby waiting for a start.
        Assert.Equal((int)RoomPhase.Playing, a.Room!.Phase);
        var ends = await Diagnose.Wait(server, [host, guest], Task.WhenAll(host.Ended.Task, guest.Ended.Task), MatchTime);
        Assert.Equal(ends[0].Places, ends[1].Places);
        // Across the kill the dice went on from the kept generator and no move was lost or doubled.
        Replay.Check(Seed, host);
        await host.DisposeAsync();
        await guest.DisposeAsync();
    }

    [Fact]
    public async Task A_server_whose_game_is_killed_stops_by_itself_with_its_room_saved_and_resumes_it_when_started_again()
    {
        // The game that hosts on this computer, as a process the test can kill outright.
        using var game = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        try
        {
            // Kept apart from --parent-pid because the restart uses these options alone: by then
            // the game's process is gone, and a server given its id would refuse to start.
            string[] options = ["--seed", Seed.ToString(), "--robot-seconds", "0", "--quiet"];
            await using var server = await ServerProcess.Start([.. options, "--parent-pid", game.Id.ToString()]);
            var (host, guest) = await TwoPlayerMatch(server, (int)GameMode.Classic);
            Assert.True((await host.Start()).Ok);
            await Until(() => host.Of<MoveAppliedMessage>().Count() > 20);
            game.Kill(); // SIGKILL: the game gets no chance to stop its server
            // Exit code 0 within ten seconds means the server noticed the loss and shut down in
            // order, rather than crashing.
            Assert.True(server.Exited(TimeSpan.FromSeconds(10)) == 0, "the server outlived its game:\n" + server.Output);
            Assert.Contains("process " + game.Id + ") has ended", server.Output);

            // Started by hand on the same folder, it has the room, and the match goes on as the seed plays.
            await Until(() => host.Connection.State != HubConnectionState.Connected && guest.Connection.State != HubConnectionState.Connected);
            await server.Restart(options);
            Assert.Contains("1 rooms resumed", server.Output);
            var a = await host.Rejoin();
            var b = await guest.Rejoin();
            Assert.True(a.Ok && b.Ok, a.Message + b.Message);
            var ends = await Diagnose.Wait(server, [host, guest], Task.WhenAll(host.Ended.Task, guest.Ended.Task), MatchTime);
            Assert.Equal(ends[0].Places, ends[1].Places);
            Replay.Check(Seed, host);
            await host.DisposeAsync();
            await guest.DisposeAsync();
        }
        finally
        {
            // Needed when an assertion fails before the kill above: disposing a Process only
            // releases the handle and would leave the sleep running.
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>
    /// The first three values are not positive whole numbers and fail as options. The last two are
    /// well-formed ids without a running process: 2147483646 is one below the largest int, and
    /// "ended" is replaced by the id of a process that has just finished.
    /// </summary>
    [Theory]
    [InlineData("0", "bad option or value")]
    [InlineData("-7", "bad option or value")]
    [InlineData("12ab", "bad option or value")]
    [InlineData("2147483646", "no such process")]
    [InlineData("ended", "no such process")]
    public async Task A_parent_process_that_is_not_a_running_one_is_refused_before_anything_starts(string pid, string says)
    {
        // Attribute arguments must be constants, so an id known only at run time has to be made
        // here. Waiting for the exit makes sure the process is over before its id is used.
        if (pid == "ended")
        {
            using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
            gone.WaitForExit();
            pid = gone.Id.ToString();
        }
        // Only the path is made here, not the folder, so if it exists afterwards the server
        // created it.
        var dir = Path.Combine(Path.GetTempPath(), "ludo-server-test-" + Guid.NewGuid().ToString("N")[..10]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerProcess.ServerDll(), "--port", ServerProcess.FreePort().ToString(), "--bind", "127.0.0.1", "--data-dir", dir,
                     "--discovery-port", "0", "--parent-pid", pid })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // The text is not needed, but the pipe must be drained or a talkative server could block
        // on it.
        _ = p.StandardOutput.ReadToEndAsync();
        // A server that starts after all is killed with its children, so it cannot outlive the
        // test.
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(says, await err, StringComparison.Ordinal);
        // Refused before it made its data folder or took a port.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public async Task A_thousand_hostile_messages_reach_only_their_sender_and_the_match_ends_correctly()
    {
        // Its guessed tokens would use up the address's join allowance, which the lobby tests cover.
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0", "--force-turn-seconds", "1",
            "--joins-per-minute", "100000", "--quiet");
        var host = await Player.Connect(server.Url, "Host");
        var guest = await Player.Connect(server.Url, "Guest");
        var rogue = await Player.Connect(server.Url, "Rogue");
        await using var _h = host;
        await using var _g = guest;
        var room = await host.Create(new RoomSettings { Players = 3, Mode = (int)GameMode.Classic });
        Assert.True((await guest.Join(room.Code)).Ok);
        Assert.True((await rogue.Join(room.Code)).Ok);
        // The rogue does not play on its own; turns it leaves open fall to the one-second turn
        // timer, which keeps the match moving.
        rogue.Autoplay = false;
        // Not the host: it may neither start nor remove anyone.
        Assert.Equal(ErrorCode.NotHost, (await rogue.Start()).ErrorCode);
        Assert.True((await host.Start()).Ok);

        // refused counts both negative answers and calls that threw; cut counts how often the
        // rogue was found disconnected and had to rejoin.
        int refused = 0, cut = 0;
        // A fixed seed keeps the sequence of random arguments the same from run to run, though
        // their timing against the match still varies.
        var rnd = new Random(5);
        for (int i = 0; i < 1000 && !host.Ended.Task.IsCompleted; i++)
        {
            if (rogue.Connection.State != HubConnectionState.Connected)
            {
                cut++;
                Assert.True((await rogue.Rejoin()).Ok);
                rogue.Autoplay = false;
            }
            try
            {
                // The last digit of i picks the kind of message. The oversized one goes out only
                // at i = 8, 108, ... 908, ten times in a full run, as each costs a reconnect; the
                // other numbers ending in 8 fall through to React along with those ending in 9.
                object? answer = (i % 10) switch
                {
                    0 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.PickToken, new PickTokenRequest { Seq = rogue.NextSeq(), Token = rnd.Next(-3, 8), ValueIndex = rnd.Next(-2, 5) }),
                    1 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.Roll, new IntentRequest { Seq = rogue.NextSeq() }),
                    2 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.PickValue, new PickValueRequest { Seq = rogue.NextSeq(), ValueIndex = 99 }),
                    3 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.RemovePlayer, new RemovePlayerRequest { Seat = 0 }),
                    4 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.Roll, new IntentRequest { Seq = -5 }),
                    // Another seat's token, guessed.
                    5 => await rogue.Connection.InvokeAsync<JoinReply>(HubMethods.Rejoin, new RejoinRequest { Code = room.Code, SeatToken = ProtocolText.NewSeatToken() }),
                    // The wrong shape: a string where a request is.
                    6 => await rogue.Connection.InvokeAsync<Reply>(HubMethods.Roll, "roll!"),
                    // A method that does not exist.
                    7 => await rogue.Connection.InvokeAsync<Reply>("TakeAllCoins", 1),
                    // Oversized: the server closes this connection, and only this one.
                    8 when i % 100 == 8 => await rogue.Connection.InvokeAsync<JoinReply>(HubMethods.JoinRoom, new JoinRequest { Code = room.Code, Name = new string('x', 400) + new string('y', 8000) }),
                    _ => await rogue.Connection.InvokeAsync<Reply>(HubMethods.React, new ReactRequest { Seq = rogue.NextSeq(), Reaction = rnd.Next(-1, 9) }),
                };
                // Accepted answers are not counted: a roll on the rogue's own turn or a valid
                // reaction may well succeed.
                if (answer is Reply { Ok: false } or JoinReply { Ok: false }) refused++;
            }
            catch (Exception e) when (e is HubException or InvalidOperationException or TaskCanceledException or System.IO.IOException)
            {
                // The client throws HubException when the server reports an error for a call, such
                // as the unknown method; the other types cover calls broken off with the
                // connection.
                refused++;
            }
        }
        var ends = await Diagnose.Wait(server, [host, guest], Task.WhenAll(host.Ended.Task, guest.Ended.Task), MatchTime);
        Assert.Equal(ends[0].Places, ends[1].Places);
        // In a full run, kinds 2 to 7 make up 600 messages that should not succeed, so the limit
        // of 500 leaves room for a match that ends a little early.
        Assert.True(refused > 500, $"only {refused} of the hostile messages were refused");
        Assert.True(cut >= 1, "the oversized messages never closed the rogue's connection");
        // Nothing of it reached the others, and the match is the seed's.
        Assert.Empty(host.Errors);
        // Errors and Refused must both stay empty for the two honest players, so the rogue's
        // refusals were not sent to them and none of their own moves was turned down.
        Assert.Empty(guest.Errors);
        Assert.Empty(host.Refused);
        Assert.Empty(guest.Refused);
        Replay.Check(Seed, host);
        await rogue.DisposeAsync();
    }

    /// <summary>
    /// Checks the condition before the deadline, so one that already holds returns at once;
    /// otherwise it looks again every 20 ms and throws when time is up.
    /// </summary>
    static async Task Until(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            await Task.Delay(20);
        }
    }
}
