using System.Numerics;

namespace Ludo.Tests.Match;

/// <summary>Tokens that share a square are laid out side by side by the tables.</summary>
public class StackingTests
{
    const int Square = 20;

    static (Vector2 pos, float scale, string layer) Layout(GamePiece t)
    {
        var fig = t.transformToScale!;
        return (new Vector2(fig.localPosition.X, fig.localPosition.Y), fig.localScale.X, t.pieceColorRenderer!.sortingLayerName);
    }

    /// <summary>Puts n tokens of the four players on square 20, laid out; returns them in list order.</summary>
    static (MatchFixture, List<GamePiece>) Stack(int n)
    {
        var f = new MatchFixture();
        for (int k = 0; k < n; k++) f.PlaceOn(k % 4, k / 4, Square);
        f.Advance(1.1f);
        var on = f.rules.globalPieces.Select(f.rules.Piece).Where(p => p.currentGlobalIndex == Square).ToList();
        return (f, on);
    }

    public static IEnumerable<object[]> Sizes() => Enumerable.Range(2, 11).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_stack_takes_its_slots_scale_and_layers_from_the_table_for_its_size(int n)
    {
        var (f, on) = Stack(n);
        var r = f.rules;
        var (table, scale) = n switch
        {
            2 or 3 or 4 => (r.localPosOnScaleDown_Four, n == 2 ? 0.7f : 0.65f),
            5 => (r.localPosOnScaleDown_Five, 0.55f),
            6 => (r.localPosOnScaleDown_Six, 0.55f),
            7 => (r.localPosOnScaleDown_Sev, 0.5f),
            8 => (r.localPosOnScaleDown_Eight, 0.45f),
            9 => (r.localPosOnScaleDown_Nine, 0.45f),
            10 => (r.localPosOnScaleDown_Ten, 0.35f),
            11 => (r.localPosOnScaleDown_Elev, 0.35f),
            _ => (r.localPosOnScaleDown_Twel, 0.35f),
        };
        Assert.Equal(n, on.Count);
        for (int i = 0; i < n; i++)
        {
            int slot = n == 2 && i == 1 ? 2 : i; // two tokens take opposite corners
            var (pos, s, layer) = Layout(on[i]);
            Assert.True(Vector2.Distance(table[slot], pos) < 1e-4f, $"token {i} at {pos}, table {table[slot]}");
            Assert.Equal(scale, s, 4);
            Assert.Equal("Player" + (slot + 1), layer);
            Assert.True(on[i].isScaleDown);
        }
    }

    [Fact]
    public void The_table_values_are_the_games_own()
    {
        var (f, on) = Stack(5);
        Assert.Equal(new Vector2(0, 0), Layout(on[2]).pos);            // the third of five sits in the centre
        var (_, two) = Stack(2);
        Assert.Equal((new Vector2(0.1f, 0.08f), 0.7f, "Player1"), Layout(two[0]));
        Assert.Equal((new Vector2(-0.1f, -0.125f), 0.7f, "Player3"), Layout(two[1]));
        _ = f;
    }

    [Theory]
    [InlineData(0, 57, 0f, 0.11f)]
    [InlineData(1, 63, 0.2f, -0.11f)]
    [InlineData(2, 69, 0f, -0.11f)]
    [InlineData(3, 75, -0.2f, -0.11f)]
    public void A_token_alone_on_a_goal_square_takes_that_goals_first_slot(int p, int goal, float x, float y)
    {
        var f = new MatchFixture();
        var t = f.Place(p, 0, 56);
        Assert.Equal(goal, t.currentGlobalIndex);
        f.Advance(1.1f);
        Assert.Equal((new Vector2(x, y), 0.5f, "Player1"), Layout(t));
        Assert.True(t.isScaleDown);
    }

    [Fact]
    public void More_than_twelve_tokens_keep_their_previous_layout()
    {
        var (f, on) = Stack(12);
        var before = on.Select(Layout).ToList();
        f.PlaceOn(0, 3, Square);
        f.Advance(1.1f);
        Assert.Equal(before, on.Select(Layout).ToList());
    }

    [Fact]
    public void When_one_of_two_stacked_tokens_leaves_the_other_returns_to_full_size_alone()
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var mover = f.PlaceOn(0, 0, Square);
        var stays = f.PlaceOn(1, 0, Square);
        f.Roll(2);
        f.Until(() => mover.currentIndex == 22, 3f);
        f.Advance(1.2f);
        Assert.Equal((Vector2.Zero, 0.8f, "PlayerNormal"), Layout(stays));
        Assert.False(stays.isScaleDown);
    }

    [Theory]
    [InlineData(10)] // the pick is a token on the ring
    [InlineData(-1)] // the pick leaves the yard
    public void Stacked_candidates_spread_out_for_the_pick_and_close_up_after_it(int pickFrom)
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        f.Place(0, 1, pickFrom);
        var a = f.PlaceOn(0, 0, Square);
        var b = f.PlaceOn(1, 0, Square);
        f.Offer(0, 6, 2); // piece 0 on 20 and piece 1 can both move
        f.Advance(1.1f);
        Assert.Equal((Vector2.Zero, 0.8f, "Highlighted"), Layout(a));
        Assert.Contains(Square, f.rules.highlightedPieceGlobalIndexList);
        f.host.Press(f.Token(0, 1).gameObject);
        if (pickFrom >= 0) f.host.Press(f.Token(0, 1).my_scroller!.dice_facess[0]!.gameObject);
        f.Advance(0.1f); // the move has begun; the search for the 2 comes after it
        Assert.Equal("Player1", Layout(a).layer);
        Assert.Equal("Player3", Layout(b).layer);
        Assert.True(a.isScaleDown);
    }
}

public class LayoutAtRollTests
{
    [Fact]
    public void A_roll_right_after_a_move_leaves_every_token_laid_out_exactly()
    {
        // The layout animations last a second; the next roll comes sooner and must end them where they were going.
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var waiting = f.PlaceOn(1, 0, 23);
        var t = f.Place(0, 0, 20);
        f.Place(0, 1, 23);                        // own token there too: no capture
        f.Offer(0, 3, 6);
        f.host.Press(t.gameObject);
        f.host.Press(t.my_scroller!.dice_facess[0]!.gameObject); // the 3
        f.Until(() => t.currentIndex == 23 && f.Highlighted(t), 3f, "the move onto 23");
        f.rules.GenerateDiceCount(0);             // a roll, as a touch makes it
        var fig = waiting.transformToScale!;
        Assert.Equal(new Vector3(f.rules.localPosOnScaleDown_Four[2], 0), fig.localPosition); // third of three
        Assert.Equal(0.65f, fig.localScale.X, 5);
        Assert.False(f.host.Tweens.IsTweening(fig.gameObject));
    }
}
