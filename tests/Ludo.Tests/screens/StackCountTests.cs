/*
 * Puts tokens on squares by writing their index fields, steps one frame so that StackCounts can
 * update, and then checks which badges are active, the number shown and its position. No dice are
 * rolled to get the tokens there.
 */
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Tests.Screens;

public class StackCountTests
{
    [Fact]
    public void A_stack_shows_how_many_tokens_it_holds_and_a_lone_token_or_the_yard_shows_none()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        var rules = f.r.logic!;
        var badges = f.host.Get(MatchScene.BoardPath + "/StackCounts").GetComponent<StackCounts>()!.badges;
        // Badges exist even when unused, so only the active ones count as shown.
        int Shown() => badges.Count(b => b.badge.activeSelf);
        // Everybody in the yard: no badge, though four tokens share a yard.
        f.host.Step(ScreenFixture.Frame);
        Assert.Equal(0, Shown());

        // Sets the player's own index and the board square together, since the two must describe
        // the same place.
        void Put(GameObject token, int local)
        {
            var p = token.GetComponent<GamePiece>()!;
            p.currentIndex = local;
            p.currentGlobalIndex = rules.LocalIndexToGlobalIndex(p.playerID, local);
        }
        var mine = rules.currentPlayerPieces[0];
        Put(mine[0], 5);
        f.host.Step(ScreenFixture.Frame);
        Assert.Equal(0, Shown());
        // Three tokens, two of them another player's, on one square (a safe square may hold them all).
        Put(mine[1], 5);
        var theirs = rules.currentPlayerPieces[1];
        int square = rules.LocalIndexToGlobalIndex(0, 5);
        // Adds one token of player 1 to two of player 0, which makes the 3 expected below. Its
        // square is copied from player 0's index 5 instead of being worked out from 18, so all
        // three surely share it.
        foreach (var t in theirs.Take(1))
        {
            var p = t.GetComponent<GamePiece>()!;
            p.currentIndex = 18;
            p.currentGlobalIndex = square;
        }
        f.host.Step(ScreenFixture.Frame);
        var (badge, count) = Assert.Single(badges, b => b.badge.activeSelf);
        Assert.Equal("3", count.text);
        var at = rules.playerMovablePosition.movablePositions[square];
        Assert.True(badge.transform.localPosition.X > at.x && badge.transform.localPosition.Y > at.y, "the badge sits at the square's corner");
    }
}
