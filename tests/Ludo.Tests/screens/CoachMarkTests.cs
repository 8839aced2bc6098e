/*
 * Plays a first Master match up to the user's roll, reads the hint bubble as one hint gives way to
 * the next, then starts a second game with the stored bits to see that neither hint returns.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class CoachMarkTests
{
    const string Bubble = ScreenFixture.Hud + "/CoachMark";

    static string Said(ScreenFixture f) => f.host.Get(Bubble + "/Text").GetComponent<Text>()!.text;

    [Fact]
    public void A_first_match_hints_at_the_roll_and_the_lock_once_and_the_store_keeps_them_seen()
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/Options/Master");
        f.StartFromMenu(GameType.WithBot, 2);
        f.UntilUserToRoll();
        Assert.True(f.host.RunUntil(() => f.Shown(Bubble), 2, ScreenFixture.Frame));
        Assert.Equal("Touch the die to roll.", Said(f));
        // The next hint waits for this one to go; Master's lock is on from the start.
        Assert.True(f.host.RunUntil(() => f.Shown(Bubble) && Said(f) != "Touch the die to roll.", 10, ScreenFixture.Frame));
        Assert.Equal("Your home column is locked: capture a token to open it.", Said(f));
        int seen = f.host.Store.GetInt(StoreKeys.CoachMarks);
        // Masked to these two bits, so a bit set for some other hint does not matter here.
        Assert.Equal(CoachMarks.Roll | CoachMarks.Lock, seen & (CoachMarks.Roll | CoachMarks.Lock));

        // A later launch with the same store shows neither again.
        var again = new ScreenFixture(store: s => { ScreenFixture.SeenToday(s); s.SetInt(StoreKeys.CoachMarks, seen); });
        again.Tap(ScreenFixture.Menu + "/Options/Master");
        again.StartFromMenu(GameType.WithBot, 2);
        again.UntilUserToRoll();
        again.Wait(1f);
        // The "or" joins the two texts inside the pattern, so this fails only when the bubble is
        // up and holds one of them; a different hint may show.
        Assert.False(again.Shown(Bubble) && Said(again) is "Touch the die to roll." or "Your home column is locked: capture a token to open it.");
    }
}
