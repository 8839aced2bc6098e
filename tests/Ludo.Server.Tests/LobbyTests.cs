/*
 * Checks the room's life outside play against real server processes: creating, joining, removing,
 * leaving, rate limiting and expiry. The first test is one long story on a single server, and its
 * steps depend on their order, since each refusal or success follows from who is seated at that
 * point. Bad requests are sent through the raw hub connection, and LAN discovery is probed to see
 * what the server offers at each stage.
 */
using Ludo.Online;
using Microsoft.AspNetCore.SignalR.Client;

namespace Ludo.Server.Tests;

/// <summary>Hosting, joining, removing and starting, and what the server refuses before a match.</summary>
[Trait("Category", "Server")]
public class LobbyTests
{
    [Fact]
    public async Task The_lobby_seats_players_refuses_what_it_must_and_closes_when_the_host_leaves()
    {
        await using var server = await ServerProcess.Start("--quiet");
        // The name carries spaces, a text-direction override and a null character; the server has
        // to hand it back as plain "Ana" below.
        await using var host = await Player.Connect(server.Url, "  Ana\u202E\u0000  ");
        await using var guest = await Player.Connect(server.Url, "Ben");
        await using var third = await Player.Connect(server.Url, "Cy");

        var old = await host.Connection.InvokeAsync<JoinReply>(HubMethods.CreateRoom, new CreateRoomRequest { ProtocolVersion = 99, Name = "Ana" });
        Assert.Equal(ErrorCode.VersionMismatch, old.ErrorCode);
        Assert.Contains("protocol 1", old.Message);
        // The first four cases each break one setting under a good name; the last has good
        // settings but a name with nothing visible in it. All are refused, so the host still has
        // no room when it creates the real one.
        var cases = new (RoomSettings settings, string name, ErrorCode code)[]
        {
            (new RoomSettings { Players = 5 }, "Ana", ErrorCode.BadMessage),
            (new RoomSettings { Players = 3, Team = true }, "Ana", ErrorCode.BadMessage),
            (new RoomSettings { Players = 2, TurnSeconds = 3 }, "Ana", ErrorCode.BadMessage),
            (new RoomSettings { Players = 2, Mode = 7 }, "Ana", ErrorCode.BadMessage),
            (new RoomSettings { Players = 2 }, "\u202E\u0007 ", ErrorCode.BadName),
        };
        foreach (var (settings, name, code) in cases)
            Assert.Equal(code, (await host.Connection.InvokeAsync<JoinReply>(HubMethods.CreateRoom, new CreateRoomRequest { Name = name, Settings = settings })).ErrorCode);

        // Host colour 2 is chosen so that the round wraps: seat 2, two places on, gets (2 + 2) % 4
        // = 0, as checked after the guest joins.
        var room = await host.Create(new RoomSettings { Players = 2, Mode = (int)GameMode.Master, HostColor = 2, TurnSeconds = 45 });
        Assert.True(room.Ok, room.Message);
        Assert.Equal("Ana", room.Room!.Seats[0].Name);
        Assert.True(room.Room.Seats[0].IsHost);
        Assert.Equal(45, room.Room.TurnSeconds);
        Assert.Equal(Protocol.SeatTokenLength, room.SeatToken.Length);
        // Only the host is seated in a room for two, and robots were not asked for.
        Assert.Equal(ErrorCode.NotEnoughPlayers, (await host.Start()).ErrorCode);

        Assert.Equal(ErrorCode.NoSuchRoom, (await guest.Join("0OOOOO")).ErrorCode);
        // Picks a code that cannot happen to be the real one, so the refusal is certain.
        Assert.Equal(ErrorCode.NoSuchRoom, (await guest.Join(room.Code == "AAAAAA" ? "CCCCCC" : "AAAAAA")).ErrorCode);
        // Imitates a code typed by hand: "ABCDEF" is sent as " ABC-def" and must still find the
        // room.
        var joined = await guest.Join(" " + room.Code[..3] + "-" + room.Code[3..].ToLowerInvariant());
        Assert.True(joined.Ok, joined.Message);
        Assert.Equal(2, joined.Seat);
        Assert.Equal(0, joined.Room!.Seats[2].Color); // the colours follow the host's round the board
        Assert.Equal(ErrorCode.RoomFull, (await third.Join(room.Code)).ErrorCode);
        // The host sees the guest arrive, connected.
        await Until(() => host.Of<RoomView>().Any(r => r.Seats[2].Name == "Ben" && r.Seats[2].Connected));
        // A game on this network finds the lobby without an address.
        var lan = Assert.Single(await ProtocolDiscovery.Probe(TimeSpan.FromSeconds(1), server.DiscoveryPort, broadcast: false));
        Assert.Equal(server.Url, lan.Url);
        var listed = Assert.Single(lan.Rooms);
        // Two of two seats are taken, so a full room is still listed as long as it has not
        // started.
        Assert.Equal((room.Code, "Ana", 2, 2, (int)GameMode.Master), (listed.Code, listed.HostName, listed.Seated, listed.Players, listed.Mode));

        Assert.Equal(ErrorCode.NotHost, (await guest.Connection.InvokeAsync<Reply>(HubMethods.RemovePlayer, new RemovePlayerRequest { Seat = 0 })).ErrorCode);
        // Frees seat 2, which is why the third player, refused with RoomFull before, can join
        // below.
        Assert.True((await host.Connection.InvokeAsync<Reply>(HubMethods.RemovePlayer, new RemovePlayerRequest { Seat = 2 })).Ok);
        Assert.Equal((int)CloseReason.Removed, (await guest.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10))).Reason);
        Assert.True((await third.Join(room.Code)).Ok);

        // The host leaving before the start closes the room and tells the others; the code is free again.
        Assert.True((await host.Connection.InvokeAsync<Reply>(HubMethods.Leave)).Ok);
        Assert.Equal((int)CloseReason.HostLeft, (await third.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10))).Reason);
        Assert.Equal(ErrorCode.NoSuchRoom, (await guest.Join(room.Code)).ErrorCode);
        // The inner Assert.Single demands that the server still answers the probe; only its list
        // of rooms must be empty.
        Assert.Empty(Assert.Single(await ProtocolDiscovery.Probe(TimeSpan.FromSeconds(1), server.DiscoveryPort, broadcast: false)).Rooms);
    }

    [Fact]
    public async Task Join_attempts_are_limited_per_address_and_a_started_room_takes_no_one_new()
    {
        await using var server = await ServerProcess.Start("--joins-per-minute", "6", "--robot-seconds", "5", "--quiet");
        await using var host = await Player.Connect(server.Url, "Host");
        await using var late = await Player.Connect(server.Url, "Late");
        // Robots fill the empty seats, so a host alone can start a room for four.
        var room = await host.Create(new RoomSettings { Players = 4, Robots = true });
        Assert.True((await host.Start()).Ok);
        // A started room is no longer offered on the network.
        Assert.Empty(Assert.Single(await ProtocolDiscovery.Probe(TimeSpan.FromSeconds(1), server.DiscoveryPort, broadcast: false)).Rooms);
        Assert.Equal(ErrorCode.AlreadyStarted, (await late.Join(room.Code)).ErrorCode);
        var answers = new List<ErrorCode>();
        // Host and latecomer share one address, so the room's creation counts against the same
        // limit, and refused joins count too. Six more tries are two over what is left: four get
        // the room's answer and two the limiter's.
        for (int i = 0; i < 6; i++) answers.Add((await late.Join(room.Code)).ErrorCode);
        // Six attempts in the minute: create, the first join and four more; then the door shuts.
        Assert.Equal([ErrorCode.AlreadyStarted, ErrorCode.AlreadyStarted, ErrorCode.AlreadyStarted, ErrorCode.AlreadyStarted, ErrorCode.RateLimited, ErrorCode.RateLimited], answers);
    }

    [Fact]
    public async Task A_room_no_one_uses_expires_and_its_code_with_it()
    {
        // 0.02 minutes is 1.2 s, well inside the 20 s allowed for the closing message.
        await using var server = await ServerProcess.Start("--idle-minutes", "0.02", "--quiet");
        await using var host = await Player.Connect(server.Url, "Host");
        await using var guest = await Player.Connect(server.Url, "Guest");
        var room = await host.Create(new RoomSettings { Players = 2 });
        Assert.True(room.Ok);
        Assert.Equal((int)CloseReason.Expired, (await host.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20))).Reason);
        Assert.Equal(ErrorCode.NoSuchRoom, (await guest.Join(room.Code)).ErrorCode);
        // Even the host's genuine seat token gets NoSuchRoom, so the room itself is gone and not
        // merely closed to newcomers.
        Assert.Equal(ErrorCode.NoSuchRoom, (await host.Connection.InvokeAsync<JoinReply>(HubMethods.Rejoin,
            new RejoinRequest { Code = room.Code, SeatToken = host.Token })).ErrorCode);
        // Nothing of it is left in the data folder.
        Assert.Empty(Directory.EnumerateFiles(server.DataDir, "*.json", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Polls every 20 ms and throws once the deadline passes; the messages it waits for arrive on
    /// their own time, so a single check could come too early.
    /// </summary>
    static async Task Until(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            await Task.Delay(20);
        }
    }
}
