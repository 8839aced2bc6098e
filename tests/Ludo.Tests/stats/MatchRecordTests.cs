using Ludo.Simulation;

namespace Ludo.Tests.Stats;

/// <summary>What the game records of a match, against what the board showed the simulator.</summary>
public class MatchRecordTests
{
    // Every game type and player count, under each rule set, from a few seeds.
    public static IEnumerable<object[]> Matches()
    {
        for (int i = 0; i < 21; i++) yield return new object[] { i, 40UL + (ulong)i };
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_played_match_is_recorded_with_the_figures_the_board_showed(int choice, ulong seed)
    {
        var (type, mode, count, colour) = Simulator.Choice(choice);
        var r = Simulator.PlayOne(choice, seed, type, mode, count, colour);
        Assert.Null(r.fault);
        var rec = r.record;
        Assert.NotNull(rec);
        var w = r.watch!;
        Assert.True(rec!.finished);
        Assert.Equal((type, mode), (rec.type, rec.mode));
        Assert.Equal((int)count, rec.players.Length);
        Assert.Equal(r.rolls, rec.players.Sum(p => p.rolls));
        foreach (var p in rec.players)
        {
            int s = p.seat;
            Assert.Equal((w.rollsBy[s], w.sixesBy[s], w.capturesBy[s], w.lostBy[s], w.homeBy[s]), (p.rolls, p.sixes, p.captures, p.lost, p.home));
            Assert.Equal(type == GameType.WithBot && s != 0, p.robot);
        }
        // Every match needs sixes to leave the yards, and ends with tokens home.
        Assert.True(rec.players.Sum(p => p.sixes) > 0 && rec.players.Sum(p => p.home) > 0);
        Assert.True(rec.turns > 0 && rec.turns <= r.rolls && rec.seconds > 0);
        Assert.Equal(type == GameType.WithBot ? 0 : -1, rec.you);
        if (type == GameType.Team)
        {
            Assert.Equal(2, rec.players.Count(p => p.place == 1));
            Assert.Equal(2, rec.players.Count(p => p.place == 2));
        }
        else
        {
            // Places follow the finishing order; the one left racing is last.
            for (int k = 0; k < r.winners.Length; k++) Assert.Equal(k + 1, rec.players.Single(p => p.seat == r.winners[k]).place);
            Assert.Equal(Enumerable.Range(1, (int)count), rec.players.Select(p => p.place).Order());
            Assert.Equal(rec.players.Single(p => p.place == 1).name, rec.winner);
        }
    }

    [Fact]
    public void The_simulator_fills_a_data_folders_statistics_when_asked()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ludo-fill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var write = Simulator.FillStats(dir, TextWriter.Null);
            Assert.Equal(0, Simulator.Run(14, 3, TextWriter.Null, threads: 2));
            Assert.True(write());
            Assert.Null(StatsBook.FillAll);
            var book = new StatsBook(Path.Combine(dir, StatsBook.FileName)).Loaded();
            Assert.Null(book.Notice);
            // At least those 14 (a test running beside this one may add its own).
            Assert.True(book.MatchCount >= 14, $"{book.MatchCount} matches");
            Assert.All(new[] { GameType.Local, GameType.WithBot, GameType.Team }, t => Assert.Contains(book.Matches(), m => m.type == t && m.finished));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
