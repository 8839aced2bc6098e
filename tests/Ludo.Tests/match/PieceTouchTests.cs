/*
 * Tests what a press on a highlighted token does while die values wait. One usable value moves the
 * token at once; several open a chooser whose buttons stand for positions in the waiting list. The
 * helper Pick builds the usual start, with two tokens able to move so that nothing happens before
 * the first press. The tests then press tokens or buttons and check the open panel, the token's
 * is_popup flag and its position. That flag outlives a pick, so the order of presses matters.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>A touch on a highlighted token decides which pending value it uses, directly or through its chooser.</summary>
public class PieceTouchTests
{
    static myScrollMovement Chooser(GamePiece t) => t.my_scroller!;
    /// <summary>
    /// The chooser has two panels, for two and for three values; either one showing counts as open.
    /// </summary>
    static bool Open(GamePiece t) => Chooser(t).scroll_smaller!.gameObject.activeSelf || Chooser(t).scroll_bigger!.gameObject.activeSelf;

    /// <summary>Player 0's piece 0 on <paramref name="local"/>, piece 1 on local 30 so there is a choice to make.</summary>
    static (MatchFixture, GamePiece) Pick(int local, int[] values, GameMode mode = GameMode.Classic)
    {
        var f = new MatchFixture(mode: mode);
        f.OnlyPieceZero();
        f.Place(0, 1, 30);
        var t = f.Place(0, 0, local);
        f.Offer(0, values);
        // A precondition for each test using this helper: if the token were not highlighted, the
        // press would prove nothing about choosing a value.
        Assert.True(f.Highlighted(t));
        return (f, t);
    }

    /// <summary>
    /// An end of -2 stands for the chooser opening; -1 would not do, as it is the yard. Repeated
    /// values count once, so 6, 6 moves directly while 6, 6, 2 still leaves two choices.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 3, 6 }, 0)]   // leaves the yard with the 6 at once
    [InlineData(10, new[] { 6, 6 }, 16)]  // equal values: the first is used
    [InlineData(52, new[] { 6, 2 }, 54)]  // the 6 would pass the goal
    [InlineData(50, new[] { 6, 3 }, -2)]  // two usable values: the chooser opens
    [InlineData(50, new[] { 6, 6, 2 }, -2)]
    public void A_touch_moves_at_once_when_one_value_fits_and_opens_the_chooser_otherwise(int local, int[] values, int end)
    {
        var (f, t) = Pick(local, values);
        Assert.True(f.host.Press(t.gameObject));
        if (end == -2)
        {
            Assert.True(Open(t));
            Assert.True(t.is_popup);
            // Gives a wrong move time to show before the position is checked.
            f.Advance(1f);
            Assert.Equal(local, t.currentIndex);
        }
        else
        {
            f.Until(() => t.currentIndex == end, 3f, $"piece 0 on {end}");
            Assert.False(Open(t));
        }
    }

    [Fact]
    public void Six_six_three_offers_the_six_and_the_three_and_the_pick_moves_by_three_from_position_two()
    {
        var (f, t) = Pick(10, new[] { 6, 6, 3 });
        f.host.Press(t.gameObject);
        var c = Chooser(t);
        Assert.True(c.scroll_smaller!.gameObject.activeSelf);
        // The buttons hold positions in the waiting list, not faces: 0 is the first 6 and 2 is the
        // 3. The second 6 gets no button.
        Assert.Equal(new[] { 0, 2 }, new[] { c.dice_facess[0]!.dice_count, c.dice_facess[1]!.dice_count });
        Assert.Equal("dice:classic:3", c.dice_facess[1]!.GetComponent<SpriteRenderer>()!.sprite!.name);
        // The value is taken on the release over its button: a press that slides off takes nothing.
        var p = c.dice_facess[1]!.transform.position;
        var at = new System.Numerics.Vector2(p.X, p.Y);
        f.host.Input.PointerDown(at);
        Assert.True(Open(t));
        f.host.Input.PointerUp(at + new System.Numerics.Vector2(400, 0));
        f.Advance(0.5f);
        Assert.True(Open(t));
        Assert.Equal(10, t.currentIndex);
        f.host.Input.PointerDown(at);
        f.host.Input.PointerUp(at);
        Assert.False(Open(t));
        f.Until(() => t.currentIndex == 13, 3f);
        f.Advance(0.3f);
        // Only the value at position 2 is used up; both sixes still wait.
        Assert.Equal(new[] { 6, 6 }, f.Pending(0));
    }

    [Fact]
    public void Three_distinct_values_open_the_three_button_panel()
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var t = f.Place(0, 0, 10);
        f.Offer(0, 6, 5, 2);
        f.host.Press(t.gameObject);
        var c = Chooser(t);
        Assert.True(c.scroll_bigger!.gameObject.activeSelf);
        // Buttons 2 to 4 belong to the larger panel, 0 and 1 to the smaller one, so the positions
        // are read from index 2 on.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { c.dice_facess[2]!.dice_count, c.dice_facess[3]!.dice_count, c.dice_facess[4]!.dice_count });
    }

    /// <summary>
    /// Two sixes would move a token on 10 at once, but on 57 the chooser opens all the same. With
    /// one distinct value to show, both buttons carry position 0.
    /// </summary>
    [Fact]
    public void From_the_square_before_the_start_every_value_is_offered_and_a_single_one_fills_both_buttons()
    {
        var (f, t) = Pick(57, new[] { 6, 6 }, GameMode.Master);
        f.host.Press(t.gameObject);
        var c = Chooser(t);
        Assert.True(c.scroll_smaller!.gameObject.activeSelf);
        Assert.Equal(new[] { 0, 0 }, new[] { c.dice_facess[0]!.dice_count, c.dice_facess[1]!.dice_count });
    }

    [Theory]
    [InlineData(36, 2)]
    [InlineData(38, 2)]
    [InlineData(11, 1)]
    [InlineData(20, 0)]
    public void The_chooser_opens_shifted_in_from_the_board_edges(int local, int layout)
    {
        // Player 0's local index equals the global square on its path.
        var (f, t) = Pick(local, new[] { 6, 3 });
        f.host.Press(t.gameObject);
        Assert.Equal((dice_face_pos)layout, t.my_current_pos);
        var want = Chooser(t).scroll_position[layout]!.position;
        // Compared with a small tolerance because the positions are floating point.
        Assert.True(System.Numerics.Vector3.Distance(want, Chooser(t).scroll_smaller!.transform.position) < 0.01f);
    }

    [Fact]
    public void A_second_touch_closes_the_chooser_and_does_nothing_else()
    {
        var (f, t) = Pick(20, new[] { 6, 3 });
        f.host.Press(t.gameObject);
        f.host.Press(t.gameObject);
        Assert.False(Open(t));
        Assert.False(t.is_popup);
        f.Advance(1f);
        Assert.Equal(20, t.currentIndex);
        f.host.Press(t.gameObject); // acts again
        Assert.True(Open(t));
    }

    /// <summary>
    /// The other token is on 30 and can use both values, so its own chooser opens in the same press
    /// that closes the first.
    /// </summary>
    [Fact]
    public void Touching_another_token_closes_the_open_chooser_before_the_other_acts()
    {
        var (f, t) = Pick(20, new[] { 6, 3 });
        var other = f.Token(0, 1);
        f.host.Press(t.gameObject);
        f.host.Press(other.gameObject);
        Assert.False(Open(t));
        Assert.True(Open(other));
    }

    [Fact]
    public void After_a_pick_from_the_chooser_the_next_touch_on_that_token_only_clears_its_flag()
    {
        var (f, t) = Pick(20, new[] { 6, 3 });
        f.host.Press(t.gameObject);
        f.host.Press(Chooser(t).dice_facess[1]!.gameObject); // the 3
        // Token 1 can use the 6 as well, so the board waits with both highlighted instead of
        // moving on by itself.
        f.Until(() => t.currentIndex == 23 && f.Highlighted(t), 4f, "the next search with the 6");
        Assert.True(t.is_popup);
        // The flag set when the chooser opened is still up, so this press is spent on clearing it.
        // The next one plays the remaining 6, from 23 to 29.
        f.host.Press(t.gameObject);
        f.Advance(0.5f);
        Assert.False(t.is_popup);
        Assert.Equal(23, t.currentIndex);
        f.host.Press(t.gameObject);
        f.Until(() => t.currentIndex == 29, 4f);
    }
}
