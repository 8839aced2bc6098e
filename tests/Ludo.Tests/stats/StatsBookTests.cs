/*
 * Checks that match statistics come through kills, continued matches, damaged files and version
 * changes. Some tests run whole launches of the game over one data folder: a second Launch there,
 * with the first simply dropped, stands for a restart after a kill, so what it knows came from
 * disk. Others use StatsBook directly, adding built records or loading hand-written JSON, then
 * often open a second book on the same path to see what was really stored.
 */
using Ludo.Host;
using Ludo.Simulation;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Stats;

/// <summary>The record's file: totals kept across launches and kills, one record per match however often it is continued, damage kept aside.</summary>
public sealed class StatsBookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so each has a TempFolder of
    /// its own and a name such as "damaged" can repeat.
    /// </summary>
    readonly TempFolder temp = new("ludo-stats-");

    public void Dispose() => temp.Dispose();

    string Dir(string name) => temp.Dir(name);

    static string StatsFile(string dir) => Path.Combine(dir, StatsBook.FileName);

    /// <summary>
    /// Coins are seeded only where the key is missing, so a second launch over the same folder
    /// keeps the amount it finds on disk instead of going back to 300.
    /// </summary>
    static ScreenFixture Launch(string dir, ulong seed) => new(seed, s =>
    {
        ScreenFixture.SeenToday(s);
        if (!s.HasKey(StoreKeys.Coins)) s.SetInt(StoreKeys.Coins, 300);
    }, dataDir: dir);

    static StatsBook BookOf(ScreenFixture f) => f.r.matchSave!.recorder!.Book;

    static void GoHome(ScreenFixture f)
    {
        f.Tap(ScreenFixture.Hud + "/TopBar/Home");
        f.Tap("MatchScreen/Hud/Confirmation/Card/Yes");
    }

    [Fact]
    public void Totals_survive_a_kill_between_two_matches_and_a_match_left_then_continued_stays_one_record()
    {
        var dir = Dir("kill");
        var a = Launch(dir, 3);
        a.StartFromMenu(GameType.WithBot, 2);
        Assert.True(a.PlayToResults());
        Assert.Equal(1, BookOf(a).writes);
        // Killed on the results: nothing more is written; the next launch reads what is on disk.
        var b = Launch(dir, 4);
        Assert.Equal(1, BookOf(b).Totals().Sum(t => t.played));
        b.StartFromMenu(GameType.Local, 3);
        Assert.True(b.PlayToResults());
        var c = Launch(dir, 5);
        var book = BookOf(c);
        Assert.Null(book.Notice);
        Assert.Equal(2, book.MatchCount);
        Assert.Equal(new[] { GameType.WithBot, GameType.Local }, book.Matches().Select(m => m.type));

        // Left half way, then continued from the menu and played out: one record, finished.
        c.StartFromMenu(GameType.WithBot, 3);
        var pilot = new Autopilot(c.r.match, 1);
        for (int i = 0; i < 400; i++) { pilot.Act(); c.host.Step(ScreenFixture.Frame); }
        GoHome(c);
        // Holds the record as it was on leaving. The roll comparison further down needs these
        // figures to stay as they are, so continuing must put a new record in its place and not
        // add rolls to this one.
        var left = book.Matches()[^1];
        Assert.False(left.finished);
        Assert.True(left.players.Sum(p => p.rolls) > 0);
        // A match counts as played once it is left: two finished and one left make 3, and
        // continuing must not make it 4.
        Assert.Equal(3, book.Totals().Sum(t => t.played));
        c.Tap(ScreenFixture.Menu + "/GameTypes/Continue");
        Assert.True(c.PlayToResults());
        var all = book.Matches();
        Assert.Equal(3, all.Count);
        Assert.Equal(left.id, all[^1].id);
        Assert.True(all[^1].finished);
        Assert.True(all[^1].players.Sum(p => p.rolls) > left.players.Sum(p => p.rolls));
        var bots = book.Totals().Where(t => t.type == GameType.WithBot).ToList();
        Assert.Equal((2L, 2L), (bots.Sum(t => t.played), bots.Sum(t => t.finished)));
    }

    [Fact]
    public void A_process_killed_between_two_recorded_matches_leaves_a_whole_record_with_every_match_it_wrote()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Ludo.StoreProbe.dll");
        var file = StatsFile(Dir("process"));
        long before = 0;
        for (int round = 0; round < 3; round++)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add("--stats");
            psi.ArgumentList.Add(file);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Blocks until the probe reports itself ready, so the delay below is not used up by
            // the start of the runtime.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // Waits of 40, 69 and 98 ms make the kills land at different moments of the probe's
            // work.
            Thread.Sleep(40 + round * 29);
            p.Kill();
            // Kill does not wait for the end; without this line the file could still be open or
            // changing while it is read.
            p.WaitForExit();
            var book = new StatsBook(file).Loaded();
            Assert.Null(book.Notice);
            var t = book.Totals().Single();
            var last = book.Matches()[^1];
            // The totals count every match up to the last one written, and nothing twice.
            Assert.Equal("k" + t.played, last.id);
            Assert.True(t.played >= before + 20, $"{t.played} after {before}");
            Assert.Equal(Math.Min(t.played, StatsBook.KeptMatches), book.MatchCount);
            // Wins are half the matches rounded down, as 57 played give 28, so a win dropped or
            // counted twice shows even where the played count is right.
            Assert.Equal(t.played / 2, t.wins);
            before = t.played;
        }
    }

    [Fact]
    public void A_match_continued_after_a_kill_is_recorded_as_the_uninterrupted_match_was()
    {
        var whole = Dir("whole");
        var copy = Dir("copy");
        var a = Launch(whole, 21);
        a.StartFromMenu(GameType.WithBot, 4);
        // The pilot takes its choices from the game's random state and not from its own: a state
        // of 17 with 4 options gives 1. A new pilot over the continued match can therefore repeat
        // them only if the save brought that state back.
        var pilot = new Autopilot(a.r.match, 5) { choose = n => (int)(a.host.Random.State.Item1 % (uint)n) };
        var save = a.r.matchSave!;
        for (int i = 0; i < 100_000 && save.saves < 60; i++) { pilot.Act(); a.host.Step(0.1f); }
        // Taken while the match is under way, the two copies are what a kill at this moment would
        // leave. No statistics file goes with them, so the second book starts empty and Single()
        // below holds.
        File.Copy(Path.Combine(whole, MatchSave.FileName), Path.Combine(copy, MatchSave.FileName));
        File.Copy(Path.Combine(whole, KeyValueStore.FileName), Path.Combine(copy, KeyValueStore.FileName));
        for (int i = 0; i < 200_000 && !a.ui.gameOverScreenPanel!.activeSelf; i++) { pilot.Act(); a.host.Step(0.1f); }
        var whole1 = BookOf(a).Matches().Single();

        // A different seed from the first launch, so equal figures cannot come from starting the
        // random numbers alike.
        var b = Launch(copy, 22);
        var pilotB = new Autopilot(b.r.match, 5) { choose = n => (int)(b.host.Random.State.Item1 % (uint)n) };
        b.Tap(ScreenFixture.Menu + "/GameTypes/Continue");
        for (int i = 0; i < 200_000 && !b.ui.gameOverScreenPanel!.activeSelf; i++) { pilotB.Act(); b.host.Step(0.1f); }
        var continued = BookOf(b).Matches().Single();
        Assert.Equal(whole1.id, continued.id);
        Assert.Equal(whole1.turns, continued.turns);
        string Figures(MatchRecord r) => string.Join(";", r.players.Select(p => $"{p.seat}:{p.place}:{p.rolls}:{p.sixes}:{p.captures}:{p.lost}:{p.home}"));
        Assert.Equal(Figures(whole1), Figures(continued));
    }

    /// <summary>
    /// In order: not JSON, another kind of file, a negative count, one id used twice, and an
    /// unknown type name. The last four parse as JSON, so only checks on their meaning can reject
    /// them.
    /// </summary>
    public static IEnumerable<object[]> Damaged() => new[]
    {
        new object[] { "{ not json" },
        new object[] { "{\"kind\":\"something-else\",\"version\":1,\"totals\":[],\"matches\":[]}" },
        new object[] { "{\"kind\":\"ludo-stats\",\"version\":1,\"totals\":[{\"type\":\"WithBot\",\"mode\":\"Classic\",\"level\":\"Designed\",\"played\":-4}],\"matches\":[]}" },
        new object[] { "{\"kind\":\"ludo-stats\",\"version\":1,\"totals\":[],\"matches\":[" + Rec("a") + "," + Rec("a") + "]}" },
        new object[] { "{\"kind\":\"ludo-stats\",\"version\":1,\"totals\":[],\"matches\":[" + Rec("b").Replace("\"WithBot\"", "\"Chess\"") + "]}" },
    };

    static string Rec(string id) =>
        "{\"id\":\"" + id + "\",\"date\":\"2026-01-01T00:00:00Z\",\"type\":\"WithBot\",\"mode\":\"Classic\",\"level\":\"Designed\",\"finished\":true," +
        "\"turns\":10,\"seconds\":60,\"you\":0,\"winner\":\"A\",\"players\":[{\"seat\":0,\"name\":\"A\",\"colour\":\"Blue\",\"place\":1}],\"streakBefore\":0}";

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_with_a_notice_and_a_fresh_record_starts(string content)
    {
        var dir = Dir("damaged");
        File.WriteAllText(StatsFile(dir), content);
        var book = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Contains("kept as", book.Notice);
        Assert.Contains("coins are safe", book.Notice);
        var aside = Directory.GetFiles(dir, StatsBook.FileName + ".damaged-*").Single();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(0, book.MatchCount);
        book.Add(Sample("x", won: true));
        // Asking for MatchCount without Loaded() also shows that a book reads its file by itself,
        // and that the fresh record went to the usual path.
        Assert.Equal(1, new StatsBook(StatsFile(dir)).MatchCount);
    }

    [Fact]
    public void The_normal_level_keeps_its_stored_name_so_earlier_files_load_whole()
    {
        var dir = Dir("level-name");
        File.WriteAllText(StatsFile(dir), "{\"kind\":\"ludo-stats\",\"version\":1,\"totals\":[],\"matches\":[" + Rec("old") + "]}");
        var book = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Null(book.Notice);
        Assert.Equal(BotLevel.Normal, book.Matches().Single().level);
        book.Add(Sample("new", won: true));
        // Normal is stored as "Designed". Writing the enum's own name would give one level two
        // names on disk, so it must not appear even for the new record.
        Assert.DoesNotContain("\"Normal\"", File.ReadAllText(StatsFile(dir)));
        Assert.Equal(2, new StatsBook(StatsFile(dir)).Loaded().Matches().Count(m => m.level == BotLevel.Normal));
    }

    [Fact]
    public void A_file_from_before_online_play_keeps_its_records_where_they_were_and_online_matches_group_apart()
    {
        var dir = Dir("before-online");
        // An online match of that version counted against the computer, with no marker: it stays there.
        const string totals = "{\"type\":\"WithBot\",\"mode\":\"Classic\",\"level\":\"Designed\",\"played\":1,\"finished\":1,\"wins\":1," +
            "\"placeSum\":1,\"placed\":1,\"streak\":1,\"bestStreak\":1,\"captures\":0,\"sixes\":0,\"counted\":1}";
        File.WriteAllText(StatsFile(dir), "{\"kind\":\"ludo-stats\",\"version\":1,\"totals\":[" + totals + "],\"matches\":[" + Rec("old") + "]}");
        var book = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Null(book.Notice);
        var old = book.Matches().Single();
        Assert.False(old.online);
        Assert.True(old.Won);

        var online = Sample("o1", won: true);
        online.online = true;
        book.Add(online);
        // Its seat 0 has first place, yet robotFinished must outweigh that: Place gives 0 and no
        // win is counted.
        var away = Sample("o2", won: true);
        away.online = true;
        away.robotFinished = true;
        book.Add(away);
        // Read again: the same type, rule set and level twice, apart by the marker, is no group counted twice.
        var reread = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Null(reread.Notice);
        Assert.Contains("\"version\":2", File.ReadAllText(StatsFile(dir)));
        var offline = reread.Totals().Single(t => !t.online);
        var on = reread.Totals().Single(t => t.online);
        Assert.Equal((1L, 1L), (offline.played, offline.wins));
        // The player's own seat online; a place a robot reached for them counts as played only, and ends a streak.
        Assert.Equal((2L, 1L, 1L, 0, 1), (on.played, on.wins, on.placed, on.streak, on.bestStreak));
        Assert.Equal(new[] { false, true, true }, reread.Matches().Select(m => m.online));
        Assert.Equal(new[] { 1, 1, 0 }, reread.Matches().Select(m => m.Place));
    }

    [Fact]
    public void A_file_from_a_newer_version_is_left_untouched_and_nothing_is_written_over_it()
    {
        var dir = Dir("newer");
        const string newer = "{\"kind\":\"ludo-stats\",\"version\":9,\"totals\":[],\"matches\":[],\"more\":1}";
        File.WriteAllText(StatsFile(dir), newer);
        var book = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Contains("newer version", book.Notice);
        book.Add(Sample("x", won: true));
        Assert.Equal(newer, File.ReadAllText(StatsFile(dir)));
    }

    /// <summary>
    /// Seat 0 is the player's, seat 2 a robot's. The won flag swaps places 1 and 2, an unfinished
    /// match gives both place 0, and outside WithBot no seat is the player's (-1). Captures (2 and
    /// 1) and sixes (4 and 3) differ, so a total shows whose were counted.
    /// </summary>
    static MatchRecord Sample(string id, bool won, bool finished = true, GameType type = GameType.WithBot, BotLevel level = BotLevel.Normal) => new()
    {
        id = id, date = "2026-01-01T00:00:00Z", type = type, mode = GameMode.Classic, level = level, finished = finished, turns = 30, seconds = 300,
        you = type == GameType.WithBot ? 0 : -1,
        players = new[]
        {
            new PlayerRecord { seat = 0, place = finished ? (won ? 1 : 2) : 0, rolls = 20, sixes = 4, captures = 2, lost = 1, home = 4 },
            new PlayerRecord { seat = 2, place = finished ? (won ? 2 : 1) : 0, rolls = 20, sixes = 3, captures = 1, lost = 2, home = 4, robot = true, level = level },
        },
    };

    [Fact]
    public void Totals_count_wins_places_streaks_and_figures_and_a_continued_match_replaces_its_left_record()
    {
        var book = new StatsBook();
        foreach (var (id, won) in new[] { ("1", true), ("2", true), ("3", false), ("4", true) }) book.Add(Sample(id, won));
        // Win, win, loss, win, left: the streak goes 1, 2, 0, 1, 0, and the best stays at 2.
        book.Add(Sample("5", won: false, finished: false));
        var t = book.Totals().Single();
        Assert.Equal((5L, 4L, 3L), (t.played, t.finished, t.wins));
        Assert.Equal((2, 0), (t.bestStreak, t.streak));
        // Places 1, 1, 2 and 1 make 5 over the four finished matches; the left one has no place
        // and is not in the divisor.
        Assert.Equal(1.25, t.AveragePlace);
        // These are seat 0's own figures; adding the robot's would give 3 and 7.
        Assert.Equal((2.0, 4.0), (t.CapturesPerMatch, t.SixesPerMatch));
        // The left match played on and won: it carries on the streak it had broken, and is counted once.
        book.Add(Sample("5", won: true));
        // The streak before match 5 was 1, so its win makes 2; played stays at 5 while finished
        // and wins each gain one.
        t = book.Totals().Single();
        Assert.Equal((5L, 5L, 4L, 2, 2), (t.played, t.finished, t.wins, t.streak, t.bestStreak));
        Assert.Equal(5, book.MatchCount);

        // Friends' matches count as played, with every seat's figures, and never as the player's wins.
        book.Add(Sample("6", won: true, type: GameType.Local));
        // With no seat of the player's, the won flag gives neither a win nor a place, and captures
        // take in both seats: 2 + 1 = 3.
        var local = book.Totals().Single(x => x.type == GameType.Local);
        Assert.Equal((1L, 0L, 0L), (local.played, local.wins, local.placed));
        Assert.Equal(3.0, local.CapturesPerMatch);
        // A level is a group of its own only against the computer.
        book.Add(Sample("7", won: true, level: BotLevel.Strong));
        Assert.Equal(3, book.Totals().Count);
    }

    [Fact]
    public void The_last_matches_are_kept_in_full_and_the_totals_for_ever_and_reset_clears_both()
    {
        var dir = Dir("many");
        var book = new StatsBook(StatsFile(dir));
        for (int i = 0; i < StatsBook.KeptMatches + 20; i++) book.Add(Sample("m" + i, won: i % 3 == 0));
        var reread = new StatsBook(StatsFile(dir));
        Assert.Equal(StatsBook.KeptMatches, reread.MatchCount);
        // Ids m0 to m19 have dropped out, oldest first, while the played total still includes
        // them.
        Assert.Equal("m20", reread.Matches()[0].id);
        Assert.Equal(StatsBook.KeptMatches + 20, reread.Totals().Single().played);
        Assert.Equal(StatsBook.KeptMatches + 20, book.writes);
        // Reset on one book and looked for in another, so the clearing must reach the disk and
        // leave nothing there that loads with a notice.
        reread.Reset();
        var empty = new StatsBook(StatsFile(dir)).Loaded();
        Assert.Equal((0, 0), (empty.MatchCount, empty.Totals().Count));
        Assert.Null(empty.Notice);
    }
}
