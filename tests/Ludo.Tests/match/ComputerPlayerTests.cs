namespace Ludo.Tests.Match;

/// <summary>The computer player's choice of token and value.</summary>
public class ComputerPlayerTests
{
    /// <summary>
    /// Player 1 of a four-player match against the computer holds <paramref name="values"/> with its
    /// pieces on <paramref name="locals"/> (56: out of play); returns the piece that moved and the
    /// values left once the board is quiet.
    /// </summary>
    internal static (int piece, int from, int to, List<int> left) Choose(GameMode mode, int[] locals, int[] values,
        (int p, int local)[]? others = null, bool killer = false, BotLevel level = BotLevel.Normal)
    {
        var f = new MatchFixture(GameType.WithBot, mode, PlayerCount.Four);
        f.rules.computerLevel = level;
        for (int j = 0; j < 4; j++) f.Place(1, j, locals[j]);
        foreach (var (p, local) in others ?? Array.Empty<(int, int)>()) f.Place(p, 3, local);
        f.Die(1).iskiller = killer;
        var die = f.Die(1);
        die.dice_face_list.AddRange(values);
        f.rules.globalDiceIndex = 1;
        var before = Enumerable.Range(0, 4).Select(j => f.Token(1, j).currentIndex).ToArray();
        f.rules.FindAndMoveBotPiece(1, die.dice_face_list, die.gameObject);
        // Watch only the first move: the values left over start further ones at once.
        int moved = -1;
        for (int i = 0; i < 240; i++)
        {
            if (moved < 0) moved = Enumerable.Range(0, 4).FirstOrDefault(j => f.Token(1, j).currentIndex != before[j], -1);
            if (moved >= 0 && die.dice_face_list.Count < values.Length)
                return (moved, before[moved], f.Token(1, moved).currentIndex, die.dice_face_list.ToList());
            f.host.Step();
        }
        return (-1, -1, -1, die.dice_face_list.ToList());
    }

    [Fact]
    public void Leaving_the_yard_comes_before_a_later_pieces_capture()
    {
        // Player 1's local 16 is square 29, player 2's local 3.
        var r = Choose(GameMode.Classic, new[] { -1, 10, 56, 56 }, new[] { 6 }, new[] { (2, 3) });
        Assert.Equal((0, -1, 0), (r.piece, r.from, r.to));
    }

    [Fact]
    public void With_nothing_to_rate_the_first_candidate_moves()
    {
        var r = Choose(GameMode.Classic, new[] { 4, 20, 56, 56 }, new[] { 3 });
        Assert.Equal((0, 7), (r.piece, r.to));
    }

    [Fact]
    public void A_token_before_its_start_square_takes_a_one_first()
    {
        var r = Choose(GameMode.Master, new[] { 10, 57, 56, 56 }, new[] { 4, 1 });
        Assert.Equal((1, 0), (r.piece, r.to));
        Assert.Equal(new[] { 4 }, r.left);
    }

    [Theory]
    [InlineData(-1, new[] { 5 })]  // nothing to capture or safe: the first value
    [InlineData(10, new[] { 5 })]  // the 2 captures on local 49 (square 10, player 0's local 10)
    public void Cautious_the_only_token_on_forty_seven_looks_for_a_capture_or_safety_else_takes_the_first_value(int victimLocal, int[] left)
    {
        var others = victimLocal > 0 ? new[] { (0, victimLocal) } : Array.Empty<(int, int)>();
        var r = Choose(GameMode.Master, new[] { 47, 56, 56, 56 }, new[] { 2, 5 }, others);
        Assert.Equal(0, r.piece);
        Assert.Equal(left, r.left);
    }

    [Fact]
    public void Cautious_a_token_waits_on_forty_seven_while_another_can_move()
    {
        var r = Choose(GameMode.Master, new[] { 47, 30, 56, 56 }, new[] { 3 });
        Assert.Equal((1, 33), (r.piece, r.to));
    }

    [Fact]
    public void A_one_left_over_never_takes_a_token_out_of_the_yard()
    {
        var r = Choose(GameMode.Classic, new[] { -1, 56, 56, 56 }, new[] { 1, 6 });
        Assert.Equal((0, -1), (r.piece, r.from));
        Assert.Equal(new[] { 1 }, r.left); // the 6 took it out
    }

    [Fact]
    public void With_the_capture_mark_the_standard_chain_applies_under_master_rules()
    {
        // From 47 with a 3 the token enters on 50: safe-looking moves are not rated, the first candidate moves.
        var r = Choose(GameMode.Master, new[] { 47, 30, 56, 56 }, new[] { 3 }, killer: true);
        Assert.Equal((0, 50), (r.piece, r.to));
    }

    [Fact]
    public void When_no_rule_of_the_cautious_chain_chooses_the_first_candidate_moves_its_first_value()
    {
        // Piece 0 on 47, piece 1 on 57, no 1 pending and nothing to capture within local 50:
        // every rule of the cautious chain passes; without a choice the match would stand still.
        var r = Choose(GameMode.Master, new[] { 47, 57, 56, 56 }, new[] { 3 });
        Assert.Equal((0, 47, 50), (r.piece, r.from, r.to));
    }

    [Fact]
    public void A_match_against_the_computer_plays_on_through_the_stalling_position()
    {
        var f = new MatchFixture(GameType.WithBot, GameMode.Master, PlayerCount.Two);
        f.Place(1, 0, 47);
        f.Place(1, 1, 57);
        f.Place(1, 2, 56);
        f.Place(1, 3, 56);
        f.Roll(3);                     // the user cannot move; the computer rolls next
        f.rules.isTestingWithWantedDice = true;
        f.rules.currentWantedRolledDiceFaceCount = 3;
        f.UntilAwaitingRoll(0, 10f);
        Assert.Equal(50, f.Token(1, 0).currentIndex);
    }
}
