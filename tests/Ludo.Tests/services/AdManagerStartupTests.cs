/*
 * Checks the set-up of AdManager: which calls reach the mediation service, in what order, and how
 * many handlers are attached to each event. Set-up has two steps, InitSDK and then the service's
 * Initialised signal, and the ad units are loaded after the second. The stored removeAds value
 * decides whether interstitials and the banner are set up, while the rewarded video is set up
 * either way.
 */
using Ludo.Host;

namespace Ludo.Tests.Services;

public class AdManagerStartupTests
{
    [Fact]
    public void Start_up_sets_consent_in_order_then_sets_up_the_four_units_in_order()
    {
        var f = new AdFixture();
        Assert.Same(f.ads, AdManager.Instance);
        Assert.Equal(0, f.host.Store.GetInt("removeAds"));
        // Shows that the 0 was really written at start-up and is not just what a missing key reads
        // as.
        Assert.True(f.host.Store.HasKey("removeAds"));
        // The whole list is compared, so order and extra calls matter: the consent settings and
        // the key come before InitializeSdk, and the units are loaded after it.
        Assert.Equal(new[]
        {
            "SetIsAgeRestrictedUser(False)", "SetHasUserConsent(True)", "SetDoNotSell(True)",
            "SetCreativeDebuggerEnabled(False)", "SetSdkKey(scene-key)", "InitializeSdk",
            $"LoadInterstitial({AdFixture.Play})", $"LoadInterstitial({AdFixture.Inter})",
            $"CreateBanner({AdFixture.Banner},BottomCenter)", $"LoadRewardedAd({AdFixture.Rewarded})",
        }, f.m.CallNames);
        // both interstitial units listen to the same interstitial events
        foreach (var (e, n) in new[] { ("OnInterstitialHidden", 2), ("OnInterstitialLoadFailed", 2), ("OnInterstitialDisplayFailed", 2),
                     ("OnInterstitialLoaded", 1), ("OnInterstitialRevenuePaid", 1), ("OnBannerLoaded", 1), ("OnRewardedAdLoadFailed", 1) })
            Assert.Equal((e, n), (e, f.m.HandlerCount(e)));
    }

    [Fact]
    public void With_ads_removed_only_the_rewarded_video_is_set_up()
    {
        // Stored before the build, because the manager reads it while starting up; the next line
        // shows that start-up does not reset it to 0.
        var f = new AdFixture(before: h => h.Store.SetInt("removeAds", 1));
        Assert.Equal(1, f.host.Store.GetInt("removeAds"));
        Assert.Equal($"LoadRewardedAd({AdFixture.Rewarded})", f.m.CallNames.Last());
        Assert.DoesNotContain(f.m.CallNames, c => c.StartsWith("LoadInterstitial") || c.StartsWith("CreateBanner"));
        // No handlers may be attached either, or events of the removed ads would still be acted
        // on.
        foreach (var e in new[] { "OnInterstitialLoaded", "OnInterstitialHidden", "OnBannerLoaded" })
            Assert.Equal(0, f.m.HandlerCount(e));
        Assert.Equal(1, f.m.HandlerCount("OnRewardedAdReceivedReward"));
    }

    [Fact]
    public void Starting_twice_or_hearing_initialised_twice_registers_each_handler_once()
    {
        var f = new AdFixture();
        // The fixture has gone through both steps once already, so this is the second round. A
        // handler attached twice would run twice per event and, for example, count one failure as
        // two.
        f.ads.InitSDK();
        f.m.Initialised();
        Assert.Equal(1, f.Count("InitializeSdk"));
        Assert.Equal(1, f.Count($"LoadRewardedAd({AdFixture.Rewarded})"));
        Assert.Equal(1, f.m.HandlerCount("OnSdkInitialized"));
        Assert.Equal(2, f.m.HandlerCount("OnInterstitialHidden")); // one per interstitial unit
        Assert.Equal(1, f.m.HandlerCount("OnRewardedAdHidden"));
    }

    [Fact]
    public void Without_a_mediation_service_every_operation_does_nothing()
    {
        var f = new AdFixture(init: false);
        // The fixture installs the double in every case, so it is taken away here, before the
        // first call to InitSDK.
        f.host.Services.mediation = null;
        f.ads.InitSDK();
        f.ads.ShowBannerAd();
        f.ads.HideBannerAd();
        f.ads.ShowInterstitialMediation();
        f.ads.ShowPlayInterstitialMediation();
        f.ads.ShowRewardedVideo();
        f.ads.ShowMediationDebugger();
        // With no service the two queries answer false, so callers see no ad ready. The calls
        // above pass as long as none of them throws.
        Assert.False(f.ads.isRewardedVideoAdLoaded());
        Assert.False(f.ads.isInterstitialAdVideoLoaded());
    }
}
