/*
 * Puts a held seat in the online settings file, opens the menu on that folder, dismisses the offer
 * by touch, and checks the outcome on the screen and in the file.
 */
using Ludo.Online;
using Ludo.Tests.Screens;
using Xunit;

namespace Ludo.Tests.Online;

/// <summary>The menu's offer to take an online seat back, which stands where Play Online does while it lasts.</summary>
public sealed class RejoinOfferTests : IDisposable
{
    readonly TempFolder temp = new("rejoin-offer");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_player_who_would_rather_start_afresh_lets_the_offer_go_and_has_Play_Online_back()
    {
        var path = Path.Combine(temp.Root, OnlineSettings.FileName);
        // Saved before the fixture is built on the same folder, so the menu finds the seat when it
        // starts. The hold begins now and the token has the protocol's length.
        var held = new OnlineSettings
        {
            name = "Maya", seatAddress = "127.0.0.1:47600", seatCode = "ACDEFG",
            seatToken = new string('a', Protocol.SeatTokenLength), seatHeldMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        Assert.True(held.Save(path));
        var f = new ScreenFixture(dataDir: temp.Root);
        f.host.Step(ScreenFixture.Frame);
        const string cards = ScreenFixture.Menu + "/GameTypes";
        Assert.True(f.Shown(cards + "/RejoinOnline"));
        Assert.False(f.host.Press(cards + "/Online"), "the offer stands over Play Online");

        f.Tap(cards + "/RejoinOnline/Dismiss");
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(cards + "/RejoinOnline"));
        // Read afresh from disk: dismissing must clear the saved token yet keep the player's name.
        var kept = OnlineSettings.Load(path);
        Assert.Equal(("", "Maya"), (kept.seatToken, kept.name));
        f.Tap(cards + "/Online");
        Assert.True(f.Shown(ScreenFixture.Menu + "/Panels/OnlinePanel"));
    }
}
