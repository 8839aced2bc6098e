/*
 * Runs token moves on the board through a MatchFixture, which places tokens, supplies die values
 * and lets time pass. A value is either rolled or offered directly, and the test then waits for
 * the token or records its walk. The checks cover which tokens may move, the squares passed, and
 * the sounds, trail marks and progress text that go with each step. Positions are the local ones
 * of the rules: -1 in the yard, 56 on the goal, 57 on the square before the start.
 */
using System.Numerics;

namespace Ludo.Tests.Match;

/// <summary>Finding movable tokens and walking them square by square.</summary>
public class MoveTests
{
    /// <summary>
    /// The 6 lets the yard tokens out and the token on 10 can use either value, so there is a real
    /// choice and the board must wait for a touch.
    /// </summary>
    [Fact]
    public void With_a_six_pending_every_yard_token_is_a_candidate_and_nothing_moves_until_a_pick()
    {
        var f = new MatchFixture();
        f.Place(0, 0, 10);
        f.Rolls(6, 3);
        Assert.All(Enumerable.Range(0, 4), j => Assert.True(f.Highlighted(f.Token(0, j))));
        Assert.All(Enumerable.Range(0, 4), j => Assert.True(f.Token(0, j).piecePlusSign!.gameObject.activeSelf));
        f.Advance(2f);
        Assert.Equal(new[] { 10, -1, -1, -1 }, Enumerable.Range(0, 4).Select(j => f.Token(0, j).currentIndex));
    }

    /// <summary>
    /// The yard tokens cannot use a 3, which leaves token 0 as the only candidate.
    /// </summary>
    [Fact]
    public void One_candidate_with_one_value_moves_at_once_without_a_highlight()
    {
        var f = new MatchFixture();
        var t = f.Place(0, 0, 10);
        f.Roll(3);
        f.Advance(0.21f);
        Assert.False(f.Highlighted(t));
        f.Until(() => t.currentIndex == 13, 3f);
    }

    [Fact]
    public void A_token_leaving_the_yard_uses_the_six_and_the_search_runs_again_with_the_rest()
    {
        var f = new MatchFixture();
        f.Rolls(6, 4);
        Assert.True(f.host.Press(f.Token(0, 0).gameObject));
        // One press is enough for both values. The 6 brings the token to 0, and the 4 then has a
        // single candidate, since the other three are still in the yard, so it is played without a
        // touch.
        f.Until(() => f.Token(0, 0).currentIndex == 4, 5f, "the token to leave and move 4");
        f.Advance(0.3f);
        Assert.Empty(f.Pending(0));
    }

    /// <summary>
    /// Each walk begins with the starting square, so a value v gives v + 1 entries. Under Master
    /// and Quick a token without the killer mark goes from 50 to 57 and then 0, with 57 costing a
    /// step like any other square.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, false, 48, 6, new[] { 48, 49, 50, 51, 52, 53, 54 })]
    [InlineData(GameMode.Master, false, 48, 6, new[] { 48, 49, 50, 57, 0, 1, 2 })]
    [InlineData(GameMode.Quick, false, 49, 3, new[] { 49, 50, 57, 0 })]
    [InlineData(GameMode.Master, true, 48, 6, new[] { 48, 49, 50, 51, 52, 53, 54 })]
    [InlineData(GameMode.Master, false, 57, 1, new[] { 57, 0 })]
    [InlineData(GameMode.Master, false, 57, 4, new[] { 57, 0, 1, 2, 3 })]
    [InlineData(GameMode.Classic, false, 53, 3, new[] { 53, 54, 55, 56 })]
    public void A_token_walks_its_path_and_passes_its_home_entry_until_it_may_enter(GameMode mode, bool killer, int from, int value, int[] walk)
    {
        var f = new MatchFixture(mode: mode);
        f.Die(0).iskiller = killer;
        f.OnlyPieceZero();
        var t = f.Place(0, 0, from);
        Assert.Equal(walk, f.Walk(t, start: () => f.Offer(0, value)));
    }

    [Fact]
    public void A_token_on_fifty_four_cannot_use_three_or_five()
    {
        var f = new MatchFixture();
        var t = f.Place(0, 0, 54);
        Assert.False(t.IsMovable(new List<int> { 3, 5 }));
        // One fitting value in the list is enough: the 2 reaches 56 exactly, though the 3 does not
        // fit.
        Assert.True(t.IsMovable(new List<int> { 3, 2 }));
    }

    [Fact]
    public void An_arrival_gives_another_roll()
    {
        var f = new MatchFixture();
        var t = f.Place(0, 0, 53);
        int mark = f.SoundMark;
        f.Roll(3);
        f.Until(() => t.IsReachedOnDestination(), 3f);
        // A 3 earns no extra roll of its own, so player 0 being asked to roll again comes from the
        // arrival.
        f.UntilAwaitingRoll(0);
        Assert.Contains("PieceAtFinalHome", f.SoundsAfter(mark));
        Assert.True(f.rules.confectiParticles!.activeSelf);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(1)]
    public void Each_step_lights_its_own_trail_mark_on_the_square_reached(int value)
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var t = f.Place(0, 0, 10);
        // Parks the marks far from the squares used here, so that one the move never touched can
        // be recognised afterwards. With a value of 1 only the first mark may leave this place.
        foreach (var mark in f.rules.moveTrails) mark.transform.localPosition = new Vector3(99, 99, 0);
        f.Walk(t, 3f, () => f.Offer(0, value));
        for (int k = 0; k < 6; k++)
        {
            var at = f.rules.moveTrails[k].transform.localPosition;
            if (k < value)
            {
                var sq = f.rules.playerMovablePosition.movablePositions[f.Square(0, 11 + k)].Position();
                Assert.Equal(sq, new Vector2(at.X, at.Y));
            }
            else Assert.Equal(new Vector3(99, 99, 0), at);
        }
        Assert.Equal(f.rules.colorOrder[0], f.rules.moveTrails[0].GetComponent<Ludo.Host.ParticleEffect>()!.colors[0]);
    }

    /// <summary>
    /// Only the final square counts. The move from 6 passes 8 and ends on 9 without the sound.
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]   // ends on local 8
    [InlineData(18, 3, true)]  // ends on local 21
    [InlineData(6, 3, false)]  // ends on local 9
    [InlineData(49, 3, false)] // ends in the home column (52)
    public void The_safe_square_sound_plays_when_a_move_ends_on_a_safe_square(int from, int value, bool safe)
    {
        var f = new MatchFixture();
        var t = f.Place(0, 0, from);
        int mark = f.SoundMark;
        f.Roll(value);
        f.Walk(t, 2.5f);
        Assert.Equal(safe, f.SoundsAfter(mark).Contains("SafePoint"));
    }

    [Fact]
    public void Each_step_updates_the_progress_shown_on_the_die()
    {
        var f = new MatchFixture();
        f.Place(0, 1, 56);
        var t = f.Place(0, 0, 10);
        f.Roll(3);
        f.Walk(t, 2f);
        // 224 is four tokens times 56 squares. 69 / 224 is 30.8 percent, shown as 31; the two yard
        // tokens add nothing, as counting each as -1 would give 30.
        Assert.Equal("31%", f.Die(0).percentagetext!.text); // (13 + 56) / 224
        Assert.True(f.Die(0).percentagetext!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(-1, 6, 1)] // leaving the yard is one hop
    [InlineData(10, 3, 3)] // one sound per square
    public void Every_step_of_a_move_sounds_once(int from, int value, int steps)
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var t = f.Place(0, 0, from);
        // Taken before the move so that earlier sounds are left out of the count.
        int mark = f.SoundMark;
        f.Walk(t, 2.5f, () => f.Offer(0, value));
        Assert.Equal(steps, f.SoundsAfter(mark).Count(c => c == "PieceMove"));
    }
}
