/*
 * Checks when banners and interstitials may be shown, when they reload and what is reported about
 * them. AdFixture starts the ad component over a recording mediation, and starting it already
 * requests one load per unit, which is why the expected load counts begin at 1. Tests then fire
 * loaded, closed and revenue callbacks through f.m and compare the recorded calls and events. The
 * two interstitials are linked: closing either one sets playButtonAdShown, which retires the play
 * button's unit.
 */
namespace Ludo.Tests.Services;

public class AdShowTests
{
    /// <summary>
    /// The text the recorder stores for showing the play button's unit; Count compares against it.
    /// </summary>
    const string ShowPlay = $"ShowInterstitial({AdFixture.Play})";

    [Fact]
    public void The_play_button_interstitial_shows_at_most_once_per_launch()
    {
        var f = new AdFixture();
        f.ads.ShowPlayInterstitialMediation(); // not loaded yet: nothing, and no load either
        Assert.Equal(0, f.Count(ShowPlay));
        // This one load dates from the start, so the failed show added none. The regular
        // interstitial behaves differently and loads when it is not ready.
        Assert.Equal(1, f.Count($"LoadInterstitial({AdFixture.Play})"));

        f.m.FinishLoad(AdFixture.Play);
        f.ads.ShowPlayInterstitialMediation();
        f.ads.ShowPlayInterstitialMediation(); // shown, not closed yet: no longer ready
        f.m.Close(AdFixture.Play);
        Assert.True(f.ads.playButtonAdShown);

        f.m.FinishLoad(AdFixture.Play); // even if it filled again
        // The unit is filled again at this point, so playButtonAdShown is what holds these three
        // calls back, not a missing ad.
        for (int i = 0; i < 3; i++) f.ads.ShowPlayInterstitialMediation();
        Assert.Equal(1, f.Count(ShowPlay));
        Assert.Single(f.Attribution, "interstitial_ad:interstitial_ad=ad_interstitial_shown");
    }

    [Fact]
    public void Closing_the_regular_interstitial_ends_the_play_button_unit_for_this_launch()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Inter);
        f.m.FinishLoad(AdFixture.Play);
        Assert.True(f.ads.isInterstitialAdVideoLoaded());
        f.ads.ShowInterstitialMediation();
        f.m.Close(AdFixture.Inter);
        Assert.True(f.ads.playButtonAdShown);
        Assert.Equal($"LoadInterstitial({AdFixture.Inter})", f.m.CallNames.Last()); // the regular one reloads at once

        f.ads.ShowPlayInterstitialMediation();
        // An explicit load is refused too once the unit is retired, so its load count stays at the
        // 1 from the start.
        f.ads.LoadPlayInterstitial();
        Assert.Equal(0, f.Count(ShowPlay));
        Assert.Equal(1, f.Count($"LoadInterstitial({AdFixture.Play})"));
        Assert.DoesNotContain(f.Events, e => e.name == "interstitial_ad"); // the regular one sends nothing
    }

    [Fact]
    public void The_regular_interstitial_loads_instead_when_it_is_not_ready()
    {
        var f = new AdFixture();
        f.ads.ShowInterstitialMediation();
        // One load from the start and one requested by the show that found nothing ready.
        Assert.Equal(2, f.Count($"LoadInterstitial({AdFixture.Inter})"));
        Assert.Equal(0, f.Count($"ShowInterstitial({AdFixture.Inter})"));
    }

    [Fact]
    public void The_banner_is_shown_and_reported_once_until_it_is_hidden()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Banner);
        f.m.FinishLoad(AdFixture.Banner); // banners refresh and report loaded again
        f.ads.ShowBannerAd();
        Assert.True(f.ads.isBannerShowing);
        Assert.Equal(1, f.Count($"ShowBanner({AdFixture.Banner})"));
        Assert.Single(f.Attribution, "banner_ad:banner_ad=ad_banner_shown");

        f.ads.HideBannerAd();
        // The second call finds no banner showing and must not reach the mediation, hence the
        // single HideBanner below.
        f.ads.HideBannerAd();
        Assert.False(f.ads.isBannerShowing);
        Assert.Equal(1, f.Count($"HideBanner({AdFixture.Banner})"));

        // Hiding does not end the banner for good: the next loaded report shows it again and sends
        // a second event.
        f.m.FinishLoad(AdFixture.Banner);
        Assert.Equal(2, f.Count($"ShowBanner({AdFixture.Banner})"));
        Assert.Equal(2, f.Attribution.Count(a => a.StartsWith("banner_ad:")));
    }

    [Fact]
    public void Revenue_of_banner_and_interstitials_is_reported_with_format_network_and_revenue()
    {
        var f = new AdFixture();
        f.m.network = "HouseNet";
        f.m.revenue = 0.125;
        f.m.PayRevenue(AdFixture.Banner);
        f.m.PayRevenue(AdFixture.Inter);
        // The whole list is compared, so the order of the parameters, the decimal point in 0.125
        // and the absence of other events all count. The regular interstitial's format is the
        // plain word Interstitial.
        Assert.Equal(new[]
        {
            $"ad_revenue:format=Banner,network=HouseNet,revenue=0.125,unit={AdFixture.Banner}",
            $"ad_revenue:format=Interstitial,network=HouseNet,revenue=0.125,unit={AdFixture.Inter}",
        }, f.Attribution);
    }

    [Fact]
    public void Resume_and_the_debugger_reach_the_host_and_the_service()
    {
        var f = new AdFixture();
        f.host.Time.timeScale = 0;
        f.ads.resumeGame();
        Assert.Equal(1f, f.host.Time.timeScale);
        f.ads.ShowMediationDebugger();
        Assert.Equal("ShowMediationDebugger", f.m.CallNames.Last());
    }
}
