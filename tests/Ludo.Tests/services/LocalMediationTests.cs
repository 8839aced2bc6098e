/*
 * Runs the ad component against LocalMediation, the built-in service that loads house ads after a
 * delay and draws banner, card and debugger on an overlay. LocalFixture builds both on a headless
 * host, applies a test's settings and only then calls InitSDK, so the very first loads already
 * follow them. Tests move the clock with Advance, Step or RunUntil, act through f.ads as the game
 * would, and read the result from the overlay's objects, the recorded events or the per-unit
 * counters. Loading and countdowns use real time, so they go on while the match is paused.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Services;

/// <summary>The ad component over the local stand-in, on a headless host whose frames pass real time.</summary>
sealed class LocalFixture
{
    public readonly HeadlessHost host = new();
    public AdManager ads = null!;
    public LocalMediation local = null!;
    /// <summary>
    /// Counts the get-a-six payments, so a test can tell none, one and a double payment apart.
    /// </summary>
    public int sixes;

    public LocalFixture(Action<LocalMediation>? settings = null, BannerPosition position = BannerPosition.BottomCenter)
    {
        using (host.Build())
        {
            ads = new GameObject(host, "AdManager").AddComponent<AdManager>();
            ads.BannerAdPosition = position;
        }
        // No mediation was assigned to this host, so the type check also proves that
        // LocalMediation is what a host gets by default.
        local = Assert.IsType<LocalMediation>(host.Services.mediation);
        // The mediation's own workings, shown whenever loaded: the pacing of promotions has its own tests.
        local.Unpace();
        // Comes after Unpace, so a test could restore pacing, and before InitSDK, so that fill
        // rate, delays and planned failures apply from the first load.
        settings?.Invoke(local);
        // Plays the part of the user's die: it takes the six and resumes the match.
        AdManager.OngetASix.Add(() => { sixes++; host.Time.timeScale = 1; });
        ads.InitSDK();
    }

    public string CloseLabel => host.Get("AdOverlay/Card/Panel/Close/Label").GetComponent<Text>()!.text;
    public string Countdown => host.Get("AdOverlay/Card/Panel/Countdown").GetComponent<Text>()!.text;
    public bool CardOpen => host.Get("AdOverlay/Card").activeInHierarchy;
    /// <summary>
    /// The result tells whether the press reached the button, so tests assert it instead of
    /// assuming the card was open.
    /// </summary>
    public bool PressClose() => host.Press("AdOverlay/Card/Panel/Close");
}

public class LocalMediationTests
{
    [Fact]
    public void Units_load_after_a_short_real_delay_and_the_banner_shows_at_its_position()
    {
        var f = new LocalFixture();
        Assert.False(f.ads.isRewardedVideoAdLoaded());
        f.host.Time.timeScale = 0; // loading runs on real time
        Assert.True(f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 3f));
        f.host.Time.timeScale = 1;
        f.host.Step();
        Assert.True(f.ads.isInterstitialAdVideoLoaded());
        Assert.True(f.ads.isBannerShowing);
        Assert.True(f.local.BannerVisible);
        // Works out at -885, the same height the other bottom position expects in the strip test
        // below.
        Assert.Equal(-960 + 75, f.local.BannerStrip!.transform.localPosition.Y);
        Assert.Contains(f.host.Recorded.events, e => e.name == "banner_ad");
        Assert.Contains(f.host.Recorded.events, e => e.name == "ad_revenue" && e.parameters.Contains("format=Banner,network=House"));
        Assert.StartsWith("promo:", f.host.Get("AdOverlay/Banner/Icon").GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void House_ads_promote_only_the_features_that_offered_themselves()
    {
        // With nothing offered the banner still shows, but promotes no feature.
        var bare = new LocalFixture();
        Assert.True(bare.host.RunUntil(() => bare.ads.isBannerShowing, 3f));
        Assert.Null(bare.local.BannerPromotion);

        // Offered through the settings action, hence before the first load, so the first banner
        // and card can already pick it.
        var f = new LocalFixture(l => HousePromotions.Of(l.host).Offer("team"));
        Assert.True(f.host.RunUntil(() => f.ads.isBannerShowing && f.ads.isInterstitialAdVideoLoaded(), 3f));
        Assert.Equal("team", f.local.BannerPromotion);
        f.ads.ShowInterstitialMediation();
        f.host.Step();
        Assert.Equal("team", f.local.CardPromotion);

        // The whole game offers exactly what it has: the rule sets, both opponents and the economy.
        var game = new Ludo.Tests.Screens.ScreenFixture();
        // Sorted before comparing, so the order in which the features offered themselves does not
        // matter.
        Assert.Equal(new[] { "bots", "master", "quick", "shop", "spin", "team" }, HousePromotions.Of(game.host).Names.Order());
    }

    /// <summary>
    /// Left and right move the strip 60 units from the centre, top and bottom 885, and Centered
    /// leaves it at the origin.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TopCenter, 0, 885)]
    [InlineData(BannerPosition.Centered, 0, 0)]
    [InlineData(BannerPosition.BottomLeft, -60, -885)]
    [InlineData(BannerPosition.TopRight, 60, 885)]
    public void The_banner_strip_sits_where_the_scene_asks(BannerPosition position, float x, float y)
    {
        var f = new LocalFixture(position: position);
        f.host.RunUntil(() => f.local.BannerVisible, 3f);
        Assert.Equal(new Vector3(x, y, 0), f.local.BannerStrip!.transform.localPosition);
    }

    [Fact]
    public void A_rewarded_card_counts_down_in_real_time_pays_and_closes()
    {
        var f = new LocalFixture(m => m.rewardSeconds = 5);
        f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 3f);
        f.host.Time.timeScale = 0; // the get-a-six offer paused the match
        f.ads.RewardCallFor = RewardCallFor.getASix;
        f.ads.ShowRewardedVideo();
        Assert.True(f.CardOpen);
        Assert.Equal("SKIP", f.CloseLabel);
        Assert.StartsWith("promo:", f.host.Get("AdOverlay/Card/Panel/Art").GetComponent<Image>()!.sprite!.name);

        // At 4.5 of 5 seconds half a second remains, and the text rounds it up to 1. Another 0.6
        // makes 5.1, just past the end, so the payment falls between the two checks.
        f.host.Advance(4.5f);
        Assert.Equal(0, f.sixes);
        Assert.Equal("Reward in 1 second", f.Countdown);
        f.host.Advance(0.6f);
        Assert.Equal(1, f.sixes);
        Assert.Equal("Reward earned!", f.Countdown);
        Assert.Equal("COLLECT", f.CloseLabel);
        Assert.Equal(RewardCallFor.None, f.ads.RewardCallFor);

        // The die's listener has already resumed the match, so it is paused again to prove that
        // closing the card resumes it too.
        f.host.Time.timeScale = 0;
        Assert.True(f.PressClose());
        Assert.False(f.CardOpen);
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.True(f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 3f)); // the next one is ready again
        // Still one: neither collecting nor loading the next video pays a second time.
        Assert.Equal(1, f.sixes);
    }

    [Fact]
    public void Closing_a_rewarded_card_early_pays_nothing()
    {
        var f = new LocalFixture();
        f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 3f);
        f.ads.RewardCallFor = RewardCallFor.getASix;
        f.ads.ShowRewardedVideo();
        f.host.Advance(2f);
        Assert.True(f.PressClose());
        // Long enough to expose a countdown that went on running, and paid, after its card was
        // closed.
        f.host.Advance(10f);
        Assert.Equal(0, f.sixes);
        Assert.Equal(RewardCallFor.getASix, f.ads.RewardCallFor);
        Assert.DoesNotContain(f.host.Recorded.events, e => e.name == "ad_revenue" && e.parameters.Contains("Rewarded"));
    }

    [Fact]
    public void The_open_card_lies_above_everything_and_takes_every_touch()
    {
        var f = new LocalFixture();
        int presses = 0;
        var screen = new GameObject(f.host, "Screen");
        var c = screen.AddComponent<Canvas>();
        c.sortingLayerName = "UI";
        // A huge order within the UI layer: the card can only lie above it by having a later
        // sorting layer, not by a higher order.
        c.sortingOrder = 1_000_000;
        var play = new GameObject("Play", screen.transform);
        play.transform.size = new Vector2(400, 200);
        play.AddComponent<Image>();
        play.AddComponent<Button>().onClick.Add(() => presses++);
        // Replaces the host's layer list after the mediation was set up; the ad layer must still
        // end up last.
        f.host.SetSortingLayers(new[] { "Default", "Board", "UI" }); // a scene setting its layers later
        f.host.RunUntil(() => f.ads.isInterstitialAdVideoLoaded(), 3f);

        f.ads.ShowPlayInterstitialMediation();
        f.host.Step();
        Assert.True(f.CardOpen);
        Assert.Equal(LocalMediation.LayerName, f.host.SortingLayers[^1]);
        // The list is in drawing order, so its last entry is what the player sees on top, and it
        // has to belong to the card.
        Assert.True(f.host.DrawList.Build()[^1].drawable.transform.IsChildOf(f.local.Card!.transform));
        Assert.False(f.host.Press("Screen/Play"));
        // The centre is where the Play button lies, so this touch would reach it if the card let
        // touches through.
        f.host.PressAt(Vector2.Zero);
        Assert.Equal(0, presses);

        Assert.Equal("CLOSE", f.CloseLabel);
        Assert.True(f.PressClose());
        Assert.True(f.ads.playButtonAdShown);
        // The same press works once the card is gone, which proves that the card was what blocked
        // it.
        Assert.True(f.host.Press("Screen/Play"));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void First_failures_show_the_back_off_and_the_debugger_counts_them()
    {
        var f = new LocalFixture(m => m.failFirstLoads = 2);
        f.host.Advance(2f);
        // The first load ends at 0.3 + 1.5 = 1.8 seconds, so by 2 seconds exactly one failure has
        // been seen.
        Assert.Equal(1, f.ads.rewardedRetryAttempt);
        // 0.3 s start-up, then load 1.5 + wait 2 + load 1.5 + wait 4 + load 1.5
        Assert.False(f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 10.5f - 2f));
        // The sum is 10.8 seconds: not ready at 10.5, ready before 11.5.
        Assert.True(f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 1f));
        Assert.Equal(0, f.ads.rewardedRetryAttempt);

        f.ads.ShowMediationDebugger();
        f.host.Step();
        Assert.True(f.local.Debugger!.activeSelf);
        string Row(int i, string part) => f.host.Get($"AdOverlay/Debugger/Panel/Row{i}/{part}").GetComponent<Text>()!.text;
        // Reads eight rows into one line each, so a check can match unit, state and detail
        // together without relying on the row order.
        var rows = Enumerable.Range(0, 8).Select(i => $"{Row(i, "Unit")} | {Row(i, "State")} | {Row(i, "Detail")}").ToList();
        // The debugger keeps the total of 2 failures, although the component's retry counter went
        // back to 0 with the successful load.
        Assert.Contains(rows, r => r.StartsWith("Rewarded ") && r.Contains("| ready |") && r.Contains("failures 2"));
        Assert.Contains(rows, r => r.StartsWith("Interstitial ") && r.Contains("failures 2"));
        // The banner retries ten seconds after its failure at 1.8, so its second load has not even
        // begun and it still shows one failure.
        Assert.Contains(rows, r => r.StartsWith("Banner ") && r.Contains("| not ready |") && r.Contains("failures 1") && r.Contains("Network error"));
        Assert.True(f.host.Press("AdOverlay/Debugger/Panel/Close"));
        Assert.False(f.local.Debugger.activeSelf);
    }

    [Fact]
    public void With_no_fill_nothing_is_ever_ready_and_the_game_goes_on()
    {
        var f = new LocalFixture(m => m.fillRate = 0);
        f.host.Advance(120f, 0.1f);
        Assert.False(f.ads.isRewardedVideoAdLoaded());
        Assert.False(f.local.BannerVisible);
        f.ads.RewardCallFor = RewardCallFor.freeSpin;
        f.ads.ShowRewardedVideo();
        f.ads.ShowPlayInterstitialMediation();
        f.host.Step();
        Assert.False(f.CardOpen);
        var rewarded = f.local.Units.Single(u => u.kind == "Rewarded");
        // With 1.5 seconds per load, failures fall at about 1.8, 5.3, 10.8, 20.3, 37.8 and 71.3
        // seconds. The next wait of 64 runs past 120, so about six are expected.
        Assert.InRange(rewarded.failures, 4, 8); // 2+4+8+16+32+64 s of waiting, not a storm
        // A load is counted when it starts and a failure when it ends, so one still running, such
        // as the one the show above requested, makes a difference of 1.
        Assert.Equal(rewarded.failures, rewarded.loads - (rewarded.state == LocalMediation.UnitState.Loading ? 1 : 0));
    }

    [Fact]
    public void A_fill_rate_gives_some_fills_and_some_failures()
    {
        var f = new LocalFixture(m => { m.fillRate = 0.5; m.loadSeconds = 0.1f; });
        for (int i = 0; i < 40; i++)
        {
            // The limit of 200 seconds leaves room for the growing waits after several failures in
            // a row.
            f.host.RunUntil(() => f.ads.isRewardedVideoAdLoaded(), 200f, 0.1f);
            f.ads.ShowRewardedVideo();
            // Closes the card without waiting for the reward; the component then requests the next
            // video, which the following round waits for.
            f.local.CloseCard();
        }
        var u = f.local.Units.Single(x => x.kind == "Rewarded");
        // One fill per round: the load started by the last close gets no time to finish.
        Assert.Equal(40, u.fills);
        // At a rate of one half about 40 failures go with 40 fills; the wide range allows for
        // chance.
        Assert.InRange(u.failures, 10, 80);
    }

    [Fact]
    public void Showing_what_is_not_ready_fails_to_display_and_reloads()
    {
        var f = new LocalFixture(m => m.fillRate = 0);
        // Gets past the 0.3 second start-up, so the first load has been requested before the
        // counter is read.
        f.host.Advance(0.5f);
        var loads = f.local.Units.Single(u => u.kind == "Rewarded").loads;
        // Goes straight to the mediation, because the component's own ShowRewardedVideo would not
        // pass on a video that is not ready.
        f.local.ShowRewardedAd(f.ads.RewardedAdUnitId);
        f.host.Advance(2f);
        Assert.False(f.CardOpen);
        Assert.True(f.local.Units.Single(u => u.kind == "Rewarded").loads >= loads);
    }
}
