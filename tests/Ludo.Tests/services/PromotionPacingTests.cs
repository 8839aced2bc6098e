/*
 * Checks when the local ad mediation lets a full-screen promotion appear and which promotions it
 * may pick. The first two tests drive the whole game through ScreenFixture, tapping through the
 * menu, playing a match and letting host time pass. The last two use the smaller LocalFixture,
 * offering a few promotions by hand and marking them as used through HousePromotions. A unit has
 * to be loaded before a refusal proves anything about pacing, so the tests wait for the Ready
 * state first.
 */
using Ludo.Host;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Services;

/// <summary>
/// Full-screen promotions wait: none before the session's first match, no two within ten minutes,
/// none for what the player already uses; per unit in ads.json.
/// </summary>
public class PromotionPacingTests
{
    const string Menu = ScreenFixture.Menu;

    /// <summary>
    /// The cast holds only while the host's mediation service is the local one; these tests need
    /// its Showing, Find and PacingOf members.
    /// </summary>
    static LocalMediation Ads(ScreenFixture f) => (LocalMediation)f.host.Services.mediation!;

    /// <summary>
    /// Runs the host frame by frame until the unit is Ready, and fails with the unit's name if the
    /// limit of 10 runs out. A unit that Find does not know simply counts as not ready yet.
    /// </summary>
    static void UntilLoaded(ScreenFixture f, string unit) =>
        Assert.True(f.host.RunUntil(() => Ads(f).Find(unit) is { state: LocalMediation.UnitState.Ready }, 10, ScreenFixture.Frame), unit + " never loaded");

    [Fact]
    public void The_first_match_of_a_session_is_reached_without_a_promotion_and_a_later_one_skips_what_is_in_use()
    {
        var f = new ScreenFixture();
        string play = AdManager.Instance!.PlayButtonInterstitialAdUnitId;
        UntilLoaded(f, play);
        f.Tap(Menu + "/Options/Master");
        f.Tap(Menu + "/GameTypes/" + GameType.WithBot);
        // Loaded, but held: straight on to the set-up panel, and no shown ad is reported.
        Assert.Null(Ads(f).Showing);
        Assert.True(f.Shown(ScreenFixture.PanelOf(GameType.WithBot)));
        Assert.Equal(0, f.Events("attribution", AdEvents.InterstitialAd));
        // Being loaded and being allowed are separate: the unit's state stays Ready while
        // IsInterstitialReady answers false, because no match has been played.
        Assert.False(Ads(f).IsInterstitialReady(play));
        Assert.Equal(LocalMediation.UnitState.Ready, Ads(f).Find(play)!.state);

        f.Tap(ScreenFixture.PanelOf(GameType.WithBot) + "/Card/Play");
        // Reaching the results and going back to the menu meets the one-match condition, so the
        // next tap on a game type may bring a card.
        Assert.True(f.PlayToResults(), "the match did not reach its results");
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.True(f.Shown(Menu));

        // After a match the card may come, but never for the rule set chosen nor the opponents just played.
        f.Tap(Menu + "/GameTypes/" + GameType.WithBot);
        var shown = Ads(f).CardPromotion;
        Assert.NotNull(Ads(f).Showing);
        Assert.NotNull(shown);
        // The first tap chose Master and the match was played against bots, so both of those
        // promotions are in use by now.
        Assert.DoesNotContain(shown, new[] { "master", "bots" });
        Assert.Equal(1, f.Events("attribution", AdEvents.InterstitialAd));
    }

    [Fact]
    public void Two_promotions_are_ten_minutes_apart_and_a_unit_can_be_paced_otherwise_in_ads_json()
    {
        // The random suffix keeps runs side by side from sharing a settings folder.
        var dir = Path.Combine(Path.GetTempPath(), "ludo-pacing-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // The shipped pacing, for both full-screen units.
            var shipped = new ScreenFixture();
            // The figures 1 and 600 are one match played first and 600 seconds, ten minutes,
            // between two promotions.
            foreach (var unit in new[] { AdManager.Instance!.InterstitialAdUnitId, AdManager.Instance.PlayButtonInterstitialAdUnitId })
                Assert.Equal(new PromotionPacing(1, 600, true), Ads(shipped).PacingOf(unit));

            // The key is the unit's own id, so only that unit is repaced. The third pacing value
            // is not given here and stays true, as the assertion below shows.
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName),
                """{ "local": { "pacing": { "house-interstitial": { "afterMatches": 0, "minSeconds": 30 } } } }""");
            var f = new ScreenFixture(dataDir: dir);
            var ads = AdManager.Instance!;
            Assert.Equal(new PromotionPacing(0, 30, true), Ads(f).PacingOf(ads.InterstitialAdUnitId));
            UntilLoaded(f, ads.InterstitialAdUnitId);
            // With afterMatches at 0 the card may come in a session without any match.
            ads.ShowInterstitialMediation();
            f.host.Step(ScreenFixture.Frame);
            Assert.NotNull(Ads(f).Showing);
            f.Tap("AdOverlay/Card/Panel/Close");
            // Closing the card is followed by a new load; waiting for it makes sure the next
            // refusal comes from the 30 seconds and not from an empty unit.
            UntilLoaded(f, ads.InterstitialAdUnitId);
            // Loaded again at once, held until the unit's half minute has passed.
            ads.ShowInterstitialMediation();
            f.host.Step(ScreenFixture.Frame);
            Assert.Null(Ads(f).Showing);
            f.Wait(30);
            ads.ShowInterstitialMediation();
            f.host.Step(ScreenFixture.Frame);
            Assert.NotNull(Ads(f).Showing);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_everything_in_use_nothing_is_promoted()
    {
        var f = new LocalFixture(m =>
        {
            // Zero matches and zero seconds take both waiting rules away, so only the rule about
            // what is in use can hold the promotion back.
            m.pacing["unit"] = new PromotionPacing(0, 0, true);
            var house = HousePromotions.Of(m.host);
            house.Offer("team");
            house.Offer("master");
        });
        f.ads.InterstitialAdUnitId = "unit";
        f.local.LoadInterstitial("unit");
        Assert.True(f.host.RunUntil(() => f.local.Find("unit")!.state == LocalMediation.UnitState.Ready, 3f));
        var house = HousePromotions.Of(f.host);
        house.ChooseRuleSet("master");
        // Choosing the rule set puts "master" in use and the started team match puts "team" in
        // use, which leaves neither of the two offers.
        house.MatchStarted(AdEvents.MatchValue(GameType.Team, PlayerCount.Four, PlayerColor.Red));
        Assert.False(f.local.IsInterstitialReady("unit"));
        f.ads.ShowInterstitialMediation();
        Assert.Null(f.local.Showing);
        // What was played stays in use after another rule set is chosen; what never was is not.
        house.ChooseRuleSet("classic");
        Assert.True(house.IsUsed("master") && house.IsUsed("team"));
        Assert.False(house.IsUsed("quick"));
    }

    [Fact]
    public void A_banner_passes_over_what_the_player_uses_while_something_else_is_left()
    {
        var f = new LocalFixture(m =>
        {
            // The callback reads AdManager.Instance, so it relies on the ad service being there
            // before the mediation is set up.
            m.pacing[AdManager.Instance!.BannerAdUnitId] = new PromotionPacing();
            var house = HousePromotions.Of(m.host);
            house.Offer("master");
            house.Offer("team");
            house.ChooseRuleSet("master");
        });
        Assert.True(f.host.RunUntil(() => f.ads.isBannerShowing, 3f));
        // "master" was offered first but is in use, so the banner has to move on to "team".
        Assert.Equal("team", f.local.BannerPromotion);
    }
}
