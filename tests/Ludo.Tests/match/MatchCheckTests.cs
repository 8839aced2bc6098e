/*
 * Builds saved matches by hand and asks MatchCheck.Problem whether the rules could have led to
 * them. Match makes a plain opening position, With and the small helpers edit it, and two tables
 * of named builders hold the refused and the accepted cases. Both theories look a builder up by
 * name and first require Check to pass, so the verdict rests on the rules and not on a malformed
 * snapshot. The last test feeds in saves from whole simulated games, to show that the check does
 * not refuse real play.
 */
using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>
/// A saved match is continued only when the rules could have left it so: impossible ones are
/// refused, one impossible thing a row, while odd but reachable ones (and every save the game
/// itself writes) are continued.
/// </summary>
public sealed class MatchCheckTests
{
    /// <summary>A match at its first roll, everyone in the yard, as the game writes it.</summary>
    static MatchSnapshot Match(GameType type = GameType.Local, GameMode mode = GameMode.Classic, int count = 4)
    {
        // Two players sit opposite each other, on seats 0 and 2. The helpers below index the seats
        // array by position, which equals the seat number only with three or four players: with
        // two, seats[1] is seat 2.
        int[] seats = count switch { 2 => new[] { 0, 2 }, 3 => new[] { 0, 1, 2 }, _ => new[] { 0, 1, 2, 3 } };
        return new MatchSnapshot
        {
            type = type, mode = mode, players = count,
            names = new[] { "A", "B", "C", "D" },
            seats = seats.Select(s => new SeatSnapshot { seat = s, tokens = new[] { -1, -1, -1, -1 } }).ToArray(),
            seed = 9, random = new uint[] { 1, 2, 3, 4 },
        };
    }

    static MatchSnapshot With(MatchSnapshot s, Action<MatchSnapshot> edit)
    {
        // Edits the snapshot in place and hands the same one back, so a table entry can be a
        // single expression.
        edit(s);
        return s;
    }

    /// <summary>
    /// Needs four values, one a token: -1 is the yard, 56 the goal and 57 the lap square, while 52
    /// and 53 lie in the home column.
    /// </summary>
    static void Tokens(MatchSnapshot s, int p, params int[] local) => s.seats[p].tokens = local;

    static void Home(MatchSnapshot s, int p) => Tokens(s, p, 56, 56, 56, 56);

    /// <summary>The local index of <paramref name="seat"/>'s path that stands on ring square <paramref name="global"/>.</summary>
    static int LocalOn(int seat, int global) => Array.IndexOf(BoardGeometry.Path(seat), global);

    /// <summary>
    /// Makes a consistent pick, with turn, roller, picker and die all the same player, so that a
    /// case can then break just one of them. Values must not be empty, because the last becomes
    /// lastRoll. Values 6 and 4 give one six and a last roll of 4. Fields set here have to be
    /// overridden after the call, not before.
    /// </summary>
    static void Pick(MatchSnapshot s, int turn, params int[] values)
    {
        s.phase = MatchSnapshot.Pick;
        s.turn = s.rolling = s.pickFor = s.pickDie = turn;
        s.seats[turn].pending = values;
        s.sixes = values.Count(v => v == 6);
        s.lastRoll = values[^1];
    }

    /// <summary>
    /// Builders, not snapshots, since snapshots are mutable and each test needs a fresh one.
    /// Neighbouring cases mark the edges of a rule. A pick with a 3 and all tokens in the yard has
    /// nothing to move, since only a six brings a token out; with one token on 10 the 3 has a
    /// single move, which the game makes without asking.
    /// </summary>
    static readonly Dictionary<string, Func<MatchSnapshot>> impossible = new()
    {
        ["every token home but no rank"] = () => With(Match(), s => Home(s, 1)),
        ["ranked with a token still out"] = () => With(Match(), s => { Tokens(s, 1, 56, 56, 56, 50); s.winners = new[] { 1 }; }),
        ["a lapping token in a game without laps"] = () => With(Match(), s => Tokens(s, 0, 57, -1, -1, -1)),
        ["Master: in the home column with no capture"] = () => With(Match(mode: GameMode.Master), s => Tokens(s, 0, 52, 10, -1, -1)),
        ["Quick: two tokens home"] = () => With(Match(mode: GameMode.Quick), s => { Tokens(s, 1, 56, 56, -1, -1); s.winners = new[] { 1 }; }),
        ["Quick: a token home and no rank"] = () => With(Match(mode: GameMode.Quick), s => Tokens(s, 1, 56, -1, -1, -1)),
        ["Quick: ranked with no token home"] = () => With(Match(mode: GameMode.Quick), s => { Tokens(s, 1, 30, -1, -1, -1); s.winners = new[] { 1 }; }),
        ["the ranking complete: the match is over"] = () => With(Match(count: 3), s => { Home(s, 1); Home(s, 2); s.winners = new[] { 2, 1 }; }),
        ["Team: a team has already won"] = () => With(Match(GameType.Team), s => { Home(s, 0); Home(s, 2); s.winners = new[] { 2, 0 }; s.turn = 1; }),
        ["Team: chosen for two players"] = () => With(Match(GameType.Team), s => s.players = 2),
        ["the turn with a finished player"] = () => With(Match(), s => { Home(s, 1); s.winners = new[] { 1 }; s.turn = 1; }),
        ["values pending on another player's die"] = () => With(Match(), s => s.seats[2].pending = new[] { 3 }),
        ["three sixes pending"] = () => With(Match(), s => { s.seats[0].pending = new[] { 6, 6, 6 }; s.sixes = 3; }),
        ["more sixes pending than rolled"] = () => With(Match(), s => { s.seats[0].pending = new[] { 6, 3 }; s.sixes = 0; }),
        ["a pick for the player whose turn it is not"] = () => With(Match(), s => { Pick(s, 0, 6); s.pickFor = 1; }),
        ["a pick on another player's die"] = () => With(Match(), s => { Pick(s, 0, 6); s.pickDie = 1; }),
        ["a pick after another player's roll"] = () => With(Match(), s => { Pick(s, 0, 6); s.rolling = 3; }),
        ["a computer player waiting for a pick"] = () => With(Match(GameType.WithBot), s => Pick(s, 1, 6)),
        ["a pick with no value"] = () => With(Match(), s => { Pick(s, 0, 6); s.seats[0].pending = Array.Empty<int>(); s.sixes = 0; }),
        ["a pick with nothing that moves"] = () => With(Match(), s => Pick(s, 0, 3)),
        ["a pick of the only move"] = () => With(Match(), s => { Pick(s, 0, 3); Tokens(s, 0, 10, -1, -1, -1); }),
        ["Team: a pick for the partner of a player still racing"] = () => With(Match(GameType.Team), s => { Pick(s, 0, 6); s.pickFor = 2; }),
        ["an award paid twice"] = () => With(Match(GameType.WithBot), s =>
        {
            // The user on seat 0 did come first and 250 is the right sum, so only the repetition
            // is wrong. The turn moves on to 1 because a finished player cannot hold it here.
            Home(s, 0);
            s.winners = new[] { 0 };
            s.turn = 1;
            s.awards = new[] { new AwardSnapshot { rank = 0, coins = 250 }, new AwardSnapshot { rank = 0, coins = 250 } };
        }),
        ["an award for a rank the user did not reach"] = () => With(Match(GameType.WithBot), s =>
        {
            // The user finishes behind player 1 and so holds rank 1, while the award names rank 0.
            Home(s, 1);
            Home(s, 0);
            s.winners = new[] { 1, 0 };
            s.turn = 2;
            s.awards = new[] { new AwardSnapshot { rank = 0, coins = 250 } };
        }),
        ["an award past the last rank"] = () => With(Match(GameType.WithBot, count: 2), s => s.awards = new[] { new AwardSnapshot { rank = 1, coins = 100 } }),
        ["an award in a match that pays none"] = () => With(Match(), s =>
        {
            // The rank and the sum would fit a match against the computer; the local game type is
            // what rules the award out.
            Home(s, 0);
            s.winners = new[] { 0 };
            s.turn = 1;
            s.awards = new[] { new AwardSnapshot { rank = 0, coins = 250 } };
        }),
    };

    /// <summary>
    /// Positions that look wrong but can arise in play. Several sit right beside a refused case, so
    /// tightening a rule too far shows up here.
    /// </summary>
    static readonly Dictionary<string, Func<MatchSnapshot>> possible = new()
    {
        ["opponents alone together on an unsafe square (a pair was joined, then one moved on)"] = () => With(Match(), s =>
        {
            Tokens(s, 0, 10, -1, -1, -1);
            // LocalOn turns the shared ring square into seat 2's own index. For a square off that
            // seat's path it would return -1, which reads as a token in the yard and would quietly
            // empty the case.
            Tokens(s, 2, LocalOn(2, 10), -1, -1, -1);
        }),
        ["three players' tokens on one unsafe square"] = () => With(Match(), s =>
        {
            Tokens(s, 0, 10, 10, -1, -1);
            Tokens(s, 1, LocalOn(1, 10), -1, -1, -1);
            Tokens(s, 3, LocalOn(3, 10), LocalOn(3, 10), -1, -1);
        }),
        ["every seat on one safe square"] = () => With(Match(), s =>
        {
            // Two tokens from each of four seats, eight in all, share ring square 21.
            for (int p = 0; p < 4; p++) Tokens(s, p, LocalOn(p, 21), LocalOn(p, 21), -1, -1);
        }),
        ["Master: lapped, then a capture opened the home column"] = () => With(Match(mode: GameMode.Master), s =>
        {
            // The capture mark is what allows the token on 53; the refused Master case has a token
            // on 52 without it.
            Tokens(s, 0, 57, 53, 2, -1);
            s.seats[0].captured = true;
        }),
        ["Master: finished, the capture mark gone with the win"] = () => With(Match(mode: GameMode.Master), s => { Home(s, 1); s.winners = new[] { 1 }; }),
        ["Quick: a winner's tokens left where they stood"] = () => With(Match(mode: GameMode.Quick), s => { Tokens(s, 2, 56, 53, 57, 20); s.winners = new[] { 2 }; }),
        ["Team: a finished player picks for its partner"] = () => With(Match(GameType.Team), s =>
        {
            Home(s, 0);
            s.winners = new[] { 0 };
            Tokens(s, 2, 10, -1, -1, -1);
            Pick(s, 0, 6, 2);
            // Has to follow Pick, which sets pickFor to the player on turn. The turn and the die
            // stay with player 0, and only the tokens to move are the partner's.
            s.pickFor = 2;
        }),
        ["Team: a finished player's roll, the other team one short"] = () => With(Match(GameType.Team), s =>
        {
            Home(s, 1);
            Home(s, 0);
            // Partners sit opposite, 0 with 2 and 1 with 3, so each team has one player home and
            // neither has won. Winners 2 and 0 would be a whole team and end the match.
            s.winners = new[] { 1, 0 };
            s.turn = 1;
        }),
        ["values left over after a capture, for the extra roll"] = () => With(Match(), s =>
        {
            Tokens(s, 0, 10, -1, -1, -1);
            s.seats[0].pending = new[] { 6, 3 };
            // One six is still pending and the other has been spent, so the count of sixes rolled
            // may exceed those pending. The refused case has it the other way round, one pending
            // and none counted.
            s.sixes = 2;
            s.extraTurn = true;
        }),
        ["a pick of one token with two values"] = () => With(Match(), s => { Pick(s, 0, 6, 4); Tokens(s, 0, 50, 56, 56, 56); }),
        ["a pick from the lap square with any value"] = () => With(Match(mode: GameMode.Quick), s => { Pick(s, 0, 5); Tokens(s, 0, 57, 20, -1, -1); }),
        ["roster changes: three seats from a two-player choice"] = () => With(Match(GameType.WithBot, count: 3), s => s.players = 2),
        ["roster changes: two far seats from a four-player choice"] = () => With(Match(count: 2), s => { s.seats[1].seat = 3; s.players = 4; }),
        ["an award for the rank the user is reaching, noted before its save"] = () => With(Match(GameType.WithBot, count: 3), s =>
        {
            Home(s, 1);
            // The last token is three squares short of the goal and player 1 already holds rank 0,
            // so the user can only be reaching rank 1. The award is there although winners does
            // not list the user yet.
            Tokens(s, 0, 56, 56, 56, 53);
            s.winners = new[] { 1 };
            s.awards = new[] { new AwardSnapshot { rank = 1, coins = 100 } };
        }),
        ["an award for the user's second place"] = () => With(Match(GameType.WithBot), s =>
        {
            Home(s, 2);
            Home(s, 0);
            // Here the second place is already recorded, so the award must match the user's
            // position in winners: index 1, worth 100.
            s.winners = new[] { 2, 0 };
            s.turn = 1;
            s.awards = new[] { new AwardSnapshot { rank = 1, coins = 100 } };
        }),
    };

    /// <summary>
    /// The theories receive only the names, and the builder runs inside the test, so a failure is
    /// reported under its description.
    /// </summary>
    public static TheoryData<string> Impossible => new(impossible.Keys);
    public static TheoryData<string> Possible => new(possible.Keys);

    [Theory]
    [MemberData(nameof(Impossible))]
    public void An_impossible_match_is_refused(string what)
    {
        var s = impossible[what]();
        // Whole and in range: only the rules can tell it is wrong.
        Assert.Null(s.Check());
        Assert.NotNull(MatchCheck.Problem(s));
    }

    [Theory]
    [MemberData(nameof(Possible))]
    public void An_unusual_but_reachable_match_is_continued(string what)
    {
        var s = possible[what]();
        Assert.Null(s.Check());
        Assert.Null(MatchCheck.Problem(s));
    }

    [Fact]
    public void Every_match_the_game_saves_while_played_is_one_it_would_continue()
    {
        // Whole games as a restless player plays them, saved to files and read back after every
        // frame that saved: every type, rule set, roster edit, leaving and continuing.
        using var temp = new TempFolder("ludo-check-");
        int saved = 0;
        foreach (ulong seed in new[] { 21UL, 22UL, 23UL })
        {
            // A folder for each seed keeps one run from continuing a match that another run saved.
            var dir = temp.Dir(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var r = SceneSoak.Run(seed, dataDir: dir);
            Assert.True(r.fault == null, $"seed {seed} step {r.faultStep}: {r.fault}");
            saved += r.savesChecked;
        }
        // Without a minimum, a run that hardly ever saved would pass while proving nothing.
        Assert.True(saved > 100, $"only {saved} saves checked");
    }
}
