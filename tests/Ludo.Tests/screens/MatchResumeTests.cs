using System.Diagnostics;
using Ludo.Host;
using Ludo.Simulation;

namespace Ludo.Tests.Screens;

/// <summary>
/// An unfinished match kept in its file: continued in a fresh game it plays out as the match never
/// interrupted would have; damaged files are kept aside; the file goes when the match is over.
/// </summary>
public sealed class MatchResumeTests : IDisposable
{
    const float Step = 0.1f;
    const string ContinueCard = ScreenFixture.Menu + "/GameTypes/Continue";
    readonly TempFolder temp = new("ludo-resume-");

    public void Dispose() => temp.Dispose();

    string Dir(string name) => temp.Dir(name);

    static string MatchFile(string dir) => Path.Combine(dir, MatchSave.FileName);

    /// <summary>How a match came out: the rolls from the save point on, the ranking, the user's coins.</summary>
    sealed record Finish(string rolls, string winners, int loser, int coins);

    sealed class Game
    {
        public readonly ScreenFixture f;
        public readonly Autopilot pilot;
        readonly bool[] spinning = new bool[4];
        public readonly List<int> rolls = new();
        public bool recording;

        public Game(string dir, ulong seed)
        {
            // A new player starts with 300 coins; a launch on a kept store finds what it holds.
            f = new ScreenFixture(seed, s =>
            {
                ScreenFixture.SeenToday(s);
                if (!s.HasKey(StoreKeys.Coins)) s.SetInt(StoreKeys.Coins, 300);
            }, dataDir: dir);
            var host = f.host;
            // Choices read from the match itself: the same touches after a continue as without one.
            pilot = new Autopilot(f.r.match, 5) { choose = n => (int)(host.Random.State.Item1 % (uint)n) };
        }

        public MatchSave save => f.r.matchSave!;

        /// <summary>One touch (if any is due) and one frame; the rolls that began are noted after <paramref name="then"/>.</summary>
        public void Tick(Action? then = null)
        {
            pilot.Act();
            f.host.Step(Step);
            then?.Invoke();
            Note();
        }

        public void Note()
        {
            var dice = f.r.match.dice;
            for (int s = 0; s < 4; s++)
            {
                bool r = dice[s].doRoll;
                if (r && !spinning[s] && recording) rolls.Add(dice[s].whichNumberToShowonDice);
                spinning[s] = r;
            }
        }

        public bool Over => f.ui.gameOverScreenPanel!.activeSelf || (f.ui.teamResult?.activeSelf ?? false);

        public Finish PlayOut()
        {
            for (int i = 0; i < 200_000 && !Over; i++) Tick();
            Assert.True(Over, "the match never ended");
            var rules = f.r.logic!;
            return new Finish(string.Join(",", rolls), string.Join(",", rules.winnerIndexList), rules.loser_index,
                f.host.Store.GetInt(StoreKeys.Coins));
        }
    }

    static void Start(Game g, GameType type, GameMode mode, int count, PlayerColor colour, bool strong)
    {
        var f = g.f;
        f.Tap(ScreenFixture.Menu + "/Options/" + mode);
        f.Tap(ScreenFixture.Menu + "/GameTypes/" + type);
        var close = f.host.Find("AdOverlay/Card/Panel/Close");
        if (close != null && close.activeInHierarchy) f.Tap("AdOverlay/Card/Panel/Close");
        var panel = ScreenFixture.PanelOf(type) + "/Card";
        if (type != GameType.Team) f.Tap(panel + "/Count" + count);
        if (type == GameType.WithBot)
        {
            f.Tap(panel + "/Colour" + (int)colour);
            f.Tap(panel + (strong ? "/Strong" : "/Normal"));
        }
        f.Tap(panel + "/Play");
    }

    public static IEnumerable<object[]> Matches()
    {
        (GameType, int)[] tables =
        {
            (GameType.Local, 2), (GameType.Local, 3), (GameType.Local, 4),
            (GameType.WithBot, 2), (GameType.WithBot, 3), (GameType.WithBot, 4), (GameType.Team, 4),
        };
        int i = 0;
        foreach (var mode in new[] { GameMode.Classic, GameMode.Master, GameMode.Quick })
            foreach (var (type, count) in tables)
            {
                i++;
                // The save point: early, in the thick of it, or late; a roster change in some of the matches.
                int at = 3 + (i * 37) % 160;
                bool roster = type == GameType.WithBot && count < 4 && i % 2 == 0;
                yield return new object[] { type, mode, count, (PlayerColor)(i % 4), at, roster, i % 3 == 0 };
            }
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_continued_from_any_quiet_point_ends_as_the_uninterrupted_one(GameType type, GameMode mode, int count,
        PlayerColor colour, int saveAt, bool roster, bool strong)
    {
        ulong seed = (ulong)(1000 + saveAt * 7 + (int)type * 3 + (int)mode);
        var whole = Dir("whole");
        var copy = Dir("copy");
        var a = new Game(whole, seed);
        Start(a, type, mode, count, colour, strong);
        bool changed = !roster;
        for (int i = 0; i < 200_000 && !a.Over && !a.recording; i++)
        {
            // A save and the robot's roll that follows it fall in one frame: the copy is taken before the roll is noted.
            a.Tick(() =>
            {
                if (!changed || a.save.saves < saveAt) return;
                // The game is "killed" here: what is on disk is all a new launch gets.
                File.Copy(MatchFile(whole), MatchFile(copy), true);
                File.Copy(Path.Combine(whole, KeyValueStore.FileName), Path.Combine(copy, KeyValueStore.FileName), true);
                a.recording = true;
            });
            // A robot joins between two of the user's rolls, as the players panel does it.
            if (!changed && a.save.saves > saveAt / 2 && a.f.r.match.dice[0].diceCollider!.isActiveAndEnabled && !a.f.r.logic!.winnerIndexList.Contains(0))
            {
                a.f.r.setup!.addNewRobot(count == 2 ? 1 : 3);
                changed = true;
            }
        }
        Assert.True(a.recording, $"the match ended before its save number {saveAt}");
        var saved = File.ReadAllText(MatchFile(copy));
        var uninterrupted = a.PlayOut();
        Assert.False(File.Exists(MatchFile(whole)), "a finished match leaves no save");

        var b = new Game(copy, seed + 99);
        Assert.True(b.f.Shown(ContinueCard), "the menu offers no Continue match");
        b.recording = true;
        b.f.Tap(ContinueCard);
        var continued = b.PlayOut();
        Assert.True(uninterrupted == continued, $"continued {continued}\nuninterrupted {uninterrupted}\nfrom {saved}");
        if (roster) Assert.Contains("\"seat\": " + (count == 2 ? 1 : 3), saved);
        Assert.False(File.Exists(MatchFile(copy)));
    }

    [Fact]
    public void Coins_paid_for_a_rank_just_before_a_crash_are_not_paid_again_when_the_match_continues()
    {
        // Quick, three players: the user finishing first is paid at once, with two robots still racing.
        for (ulong seed = 1; seed < 40; seed++)
        {
            var whole = Dir("paid-whole-" + seed);
            var copy = Dir("paid-copy-" + seed);
            var a = new Game(whole, seed);
            Start(a, GameType.WithBot, GameMode.Quick, 3, PlayerColor.Blue, false);
            var ui = a.f.ui;
            for (int i = 0; i < 100_000 && !a.Over && !ui.watchPanel!.activeSelf; i++)
            {
                a.pilot.Act();
                a.f.host.Step(Step);
            }
            if (a.Over || a.f.r.logic!.winnerIndexList.FirstOrDefault(-1) != 0) continue;
            // Killed while the rank's panel is up: paid, and no quiet point since.
            Assert.Equal(300 + 250, a.f.host.Store.GetInt(StoreKeys.Coins));
            File.Copy(MatchFile(whole), MatchFile(copy));
            File.Copy(Path.Combine(whole, KeyValueStore.FileName), Path.Combine(copy, KeyValueStore.FileName));
            var uninterrupted = a.PlayOut();

            var b = new Game(copy, seed);
            b.f.Tap(ContinueCard);
            var continued = b.PlayOut();
            Assert.Equal(uninterrupted.winners, continued.winners);
            Assert.Equal(300 + 250, continued.coins);
            return;
        }
        Assert.Fail("no seed let the user finish first");
    }

    [Fact]
    public void Leaving_keeps_the_match_for_later_and_a_new_match_replaces_it()
    {
        var dir = Dir("leave");
        var g = new Game(dir, 3);
        Assert.False(g.f.Shown(ContinueCard));
        Start(g, GameType.Local, GameMode.Classic, 3, PlayerColor.Blue, false);
        for (int i = 0; i < 300; i++) g.Tick();
        Assert.True(File.Exists(MatchFile(dir)), "no save");
        var rules = g.f.r.logic!;
        // Left mid-move: what comes back is the last quiet point.
        int[] tokens = g.save.Saved!.seats.SelectMany(s => s.tokens).ToArray();

        // Home, and yes: the menu offers the match back, and it comes back as it was.
        g.f.ui.OnClickHomeFromGameplay();
        g.f.ui.ConfirmationYes();
        g.f.host.Step(Step);
        Assert.True(g.f.Shown(ContinueCard));
        Assert.Equal("Pass and Play · Classic · 3 players", g.f.host.Get(ContinueCard + "/Subtitle").GetComponent<Text>()!.text);
        g.f.Tap(ContinueCard);
        Assert.Equal(tokens, rules.currentPlayerPieces.SelectMany(p => p.Select(t => rules.Piece(t).currentIndex)).ToArray());
        Assert.Equal(3, rules.CURRENT_PLAYER_COUNT);

        // Leaving again and starting afresh: the old match is gone, the new one saved in its place.
        g.f.ui.OnClickHomeFromGameplay();
        g.f.ui.ConfirmationYes();
        g.f.host.Step(Step);
        Start(g, GameType.WithBot, GameMode.Quick, 2, PlayerColor.Red, false);
        var s = MatchSnapshot.Parse(File.ReadAllText(MatchFile(dir)), out var problem);
        Assert.Null(problem);
        Assert.Equal(GameType.WithBot, s!.type);
        Assert.All(s.seats, seat => Assert.All(seat.tokens, i => Assert.Equal(Track.Yard, i)));
    }

    [Fact]
    public void A_two_player_match_after_a_four_player_one_is_saved()
    {
        var dir = Dir("after-four");
        var g = new Game(dir, 5);
        // As a four-player match leaves the rules when its last player is the fourth.
        g.f.r.logic!.loser_index = 3;
        Start(g, GameType.Local, GameMode.Classic, 2, PlayerColor.Blue, false);
        for (int i = 0; i < 50; i++) g.Tick();
        Assert.True(File.Exists(MatchFile(dir)), "the match was never saved");
        Assert.True(g.save.saves > 0);
    }

    public static IEnumerable<object[]> BadFiles()
    {
        yield return new object[] { "garbage", "{ not json" };
        yield return new object[] { "the store's format", "{ \"version\": 1, \"ints\": { \"Coins\": 5 } }" };
        yield return new object[] { "a newer save", Whole().Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal) };
        yield return new object[] { "a seat off the board", Whole().Replace("\"seat\": 2", "\"seat\": 7", StringComparison.Ordinal) };
        yield return new object[] { "a token past the goal", Whole().Replace("\"tokens\": [\n        -1", "\"tokens\": [\n        99", StringComparison.Ordinal) };
        yield return new object[] { "a turn of nobody", Whole().Replace("\"turn\": 0", "\"turn\": 5", StringComparison.Ordinal) };
        yield return new object[] { "an unknown field", Whole().Replace("\"kind\"", "\"cheat\": 1, \"kind\"", StringComparison.Ordinal) };
        yield return new object[] { "a folder", null! };
        // Whole and in range, but no play leads there.
        yield return new object[] { "every token home and no rank", Whole(s => s.seats[1].tokens = new[] { 56, 56, 56, 56 }) };
        yield return new object[] { "a pick for the player whose turn it is not", Whole(s =>
        {
            s.phase = MatchSnapshot.Pick;
            s.pickFor = 1;
            s.seats[0].pending = new[] { 6 };
            s.sixes = 1;
        }) };
    }

    // A two-player match at its first roll, as the game writes it.
    static string Whole(Action<MatchSnapshot>? edit = null)
    {
        var s = new MatchSnapshot
        {
            type = GameType.Local, mode = GameMode.Classic, colour = PlayerColor.Blue, players = 2,
            names = new[] { "Ann", "", "Bo", "" },
            seats = new[]
            {
                new SeatSnapshot { seat = 0, tokens = new[] { -1, -1, -1, -1 } },
                new SeatSnapshot { seat = 2, tokens = new[] { -1, -1, -1, -1 } },
            },
            seed = 4, random = new uint[] { 1, 2, 3, 4 },
        };
        edit?.Invoke(s);
        return System.Text.Encoding.UTF8.GetString(s.ToJson());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_match_file_is_kept_aside_and_said_and_the_coins_stay(string what, string? contents)
    {
        var dir = Dir("bad");
        if (contents == null) Directory.CreateDirectory(MatchFile(dir));
        else File.WriteAllText(MatchFile(dir), contents);
        var g = new Game(dir, 1);
        Assert.False(g.f.Shown(ContinueCard), what);
        Assert.Contains("could not be read", g.save.Notice);
        Assert.Contains("coins are safe", g.save.Notice);
        Assert.False(File.Exists(MatchFile(dir)) || Directory.Exists(MatchFile(dir)), what);
        Assert.Single(Directory.GetFileSystemEntries(dir, MatchSave.FileName + ".damaged-*"));
        Assert.Equal(300, g.f.host.Store.GetInt(StoreKeys.Coins));
        Assert.Null(g.f.host.Store.Notice);
        // The game goes on: a new match saves afresh.
        Start(g, GameType.Local, GameMode.Classic, 2, PlayerColor.Blue, false);
        Assert.True(File.Exists(MatchFile(dir)));
    }

    [Fact]
    public void The_hand_written_whole_file_continues()
    {
        var dir = Dir("whole-file");
        File.WriteAllText(MatchFile(dir), Whole());
        var g = new Game(dir, 1);
        Assert.Null(g.save.Notice);
        g.f.Tap(ContinueCard);
        Assert.Equal("Ann", g.f.r.setup!.playersNames[0]!.text);
        Assert.Equal(new[] { 0, 2 }, g.f.SeatsInPlay());
        Assert.True(g.f.r.match.dice[0].diceCollider!.isActiveAndEnabled);
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_saves_leaves_a_whole_match_file()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Ludo.StoreProbe.dll");
        var file = MatchFile(Dir("kill"));
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add("--match");
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(40 + round * 29);
            p.Kill();
            p.WaitForExit();
            var s = MatchSnapshot.Parse(File.ReadAllText(file), out var problem);
            Assert.Null(problem);
            // Each save replaced the whole file: its parts agree with one moment of the writer.
            Assert.Equal(s!.seed.ToString(System.Globalization.CultureInfo.InvariantCulture), s.names[1]);
            Assert.True(s.seed > 20UL * (ulong)(round + 1) - 1, $"seed {s.seed}");
        }
    }
}
