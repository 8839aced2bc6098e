using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>The strong computer player: sensible choices where the designed chains differ, and only legal play.</summary>
public class StrongPlayerTests
{
    public static TheoryData<string, GameMode, int[], int[], (int, int)[], int, int> Positions => new()
    {
        // Piece 1 stands two squares ahead of player 0's token (squares 17 and 15): it runs, the designed player moves piece 0.
        { "escapes a threat", GameMode.Classic, new[] { 20, 4, 56, 56 }, new[] { 5 }, new[] { (0, 15) }, 1, 0 },
        // Without the capture mark a 6 from 48 would only send piece 0 round again.
        { "keeps off the lap", GameMode.Master, new[] { 48, 10, 56, 56 }, new[] { 6 }, Array.Empty<(int, int)>(), 1, 1 },
        // Piece 1's 3 lands on square 20, where player 0's lone token stands.
        { "captures", GameMode.Classic, new[] { 20, 4, 56, 56 }, new[] { 3 }, new[] { (0, 20) }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Chooses_by_looking_ahead(string why, GameMode mode, int[] locals, int[] values, (int, int)[] others, int strongPiece, int designedPiece)
    {
        Assert.True(strongPiece == ComputerPlayerTests.Choose(mode, locals, values, others, level: BotLevel.Strong).piece, why);
        Assert.True(designedPiece == ComputerPlayerTests.Choose(mode, locals, values, others).piece, why + " (designed)");
    }

    [Theory]
    [InlineData(GameMode.Classic, PlayerCount.Four)]
    [InlineData(GameMode.Master, PlayerCount.Three)]
    [InlineData(GameMode.Quick, PlayerCount.Two)]
    public void Whole_matches_at_the_strong_level_end_without_a_broken_rule(GameMode mode, PlayerCount count)
    {
        for (int i = 0; i < 6; i++)
        {
            var r = Simulator.PlayOne(i, Simulator.MatchSeed(41, i), GameType.WithBot, mode, count, (PlayerColor)(i % 4),
                bot: true, userLevel: i % 2 == 0 ? BotLevel.Strong : BotLevel.Normal, computerLevel: BotLevel.Strong);
            Assert.Null(r.fault);
        }
    }
}
