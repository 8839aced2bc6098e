/*
 * Runs a whole match for each room layout: a server process is started with a fixed seed, a host
 * creates the room, guests join by its code, and the clients' own play loops take the turns. Once
 * each client has its ending, the host's recorded events are replayed offline with the same seed
 * and the winners compared.
 */
using Ludo.Online;

namespace Ludo.Server.Tests;

/// <summary>Complete matches between real clients and a real server process, checked against an offline replay of the seed.</summary>
[Trait("Category", "Server")]
public class MatchTests
{
    const ulong Seed = 4242;
    static readonly TimeSpan MatchTime = TimeSpan.FromSeconds(150);

    public static TheoryData<int, int, bool, int> Rooms => new()
    {
        // mode, players, team, humans (the rest robots)
        { (int)GameMode.Classic, 4, false, 4 },
        { (int)GameMode.Master, 2, false, 2 },
        { (int)GameMode.Quick, 3, false, 2 },
        { (int)GameMode.Classic, 4, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public async Task A_match_plays_to_its_end_exactly_as_the_seed_plays_offline(int mode, int players, bool team, int humans)
    {
        await using var server = await ServerProcess.Start("--seed", Seed.ToString(), "--robot-seconds", "0");
        var clients = new List<Player>();
        try
        {
            var host = await Player.Connect(server.Url, "Host");
            clients.Add(host);
            var created = await host.Create(new RoomSettings { Players = players, Mode = mode, Team = team, Robots = humans < players, HostColor = 1 });
            Assert.True(created.Ok, created.Message);
            Assert.Equal(ProtocolText.RoomCodeLength, created.Code.Length);
            for (int i = 1; i < humans; i++)
            {
                var p = await Player.Connect(server.Url, $"Guest {i}");
                clients.Add(p);
                // The code goes in lower case to prove that joining does not depend on the case
                // typed.
                var joined = await p.Join(created.Code.ToLowerInvariant());
                Assert.True(joined.Ok, joined.Message);
                // Guest i makes i + 1 humans, counting the host; robot seats are left out.
                Assert.Equal(i + 1, joined.Room!.Seats.Count(s => s.Kind == (int)SeatKind.Human));
            }
            var start = await host.Start();
            Assert.True(start.Ok, start.Message);
            // Results keep the order of the client list, so ends[0] is the host's ending.
            var ends = await Diagnose.Wait(server, clients, Task.WhenAll(clients.Select(c => c.Ended.Task)), MatchTime);

            // Every player saw the same ending, and every seat played.
            Assert.All(ends, e => Assert.Equal(ends[0].Places, e.Places));
            Assert.Equal(players, ends[0].Places.Length);
            var final = Replay.Check(Seed, host);
            // Only the leading places are compared, as many as the replay names winners.
            Assert.Equal(final.winners, ends[0].Places.Take(final.winners.Count));
            foreach (var c in clients)
            {
                Assert.Empty(c.Errors);
                Assert.Empty(c.Refused);
                // Applied counts accepted rolls and picks, so zero means this client's loop did
                // nothing.
                Assert.True(c.Applied > 0, $"seat {c.Seat} never acted");
            }
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
