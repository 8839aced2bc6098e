/*
 * Checks how AdManager asks again for ads that failed to load or to show. The mediation double
 * never answers by itself: a test calls FinishLoad, FailDisplay or Close, then counts the load
 * requests recorded or measures the game time until the next one. A load failure waits 2, 4, 8 and
 * so on up to 64 seconds, while a display failure reloads at once. The two interstitial units
 * share their events, so a failure of one also affects the other.
 */
namespace Ludo.Tests.Services;

public class AdBackoffTests
{
    /// <summary>
    /// Calls are compared as whole strings, so this must match the recorded text exactly.
    /// </summary>
    const string LoadRewarded = $"LoadRewardedAd({AdFixture.Rewarded})";

    [Fact]
    public void Rewarded_failures_wait_2_4_8_then_a_success_starts_again_at_2()
    {
        var f = new AdFixture();
        var waits = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            f.m.FinishLoad(AdFixture.Rewarded, filled: false);
            // Measuring also runs the clock up to the new request, so the next FinishLoad answers
            // that one.
            waits.Add(f.SecondsUntilNext(LoadRewarded));
        }
        Assert.Equal(3, f.ads.rewardedRetryAttempt);
        f.m.FinishLoad(AdFixture.Rewarded);
        Assert.Equal(0, f.ads.rewardedRetryAttempt);
        Assert.True(f.ads.isRewardedVideoAdLoaded());
        f.ads.RewardCallFor = RewardCallFor.None;
        f.ads.ShowRewardedVideo();
        f.m.Close(AdFixture.Rewarded); // closing asks for the next one at once
        f.m.FinishLoad(AdFixture.Rewarded, filled: false);
        waits.Add(f.SecondsUntilNext(LoadRewarded));

        // The clock moves in frames, so a wait can end slightly late; rounding to one decimal
        // removes that.
        Assert.Equal(new[] { 2.0, 4.0, 8.0, 2.0 }, waits.Select(w => Math.Round(w, 1)));
    }

    [Fact]
    public void From_the_sixth_failure_on_every_reload_waits_64_seconds()
    {
        var f = new AdFixture();
        var waits = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            f.m.FinishLoad(AdFixture.Rewarded, filled: false);
            waits.Add(Math.Round(f.SecondsUntilNext(LoadRewarded), 1));
        }
        // Failure n waits 2 to the power n seconds: 2 for the first and 64 for the sixth, where
        // the limit holds it.
        Assert.Equal(new[] { 2.0, 4, 8, 16, 32, 64, 64, 64 }, waits);
    }

    [Fact]
    public void No_reload_happens_while_the_time_scale_is_0()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Rewarded, filled: false);
        // Uses up one of the two seconds before time is frozen, so the end of the test can tell a
        // paused wait from one that starts over.
        f.host.Advance(1f);
        f.host.Time.timeScale = 0;
        int before = f.Count(LoadRewarded);
        // The host runs on for 300 seconds, far beyond the longest wait, but with the scale at 0
        // the reload must not come due.
        f.host.Advance(300f);
        Assert.Equal(before, f.Count(LoadRewarded));

        f.host.Time.timeScale = 1;
        Assert.Equal(1.0, Math.Round(f.SecondsUntilNext(LoadRewarded), 1)); // the rest of the 2 s
    }

    [Fact]
    public void An_interstitial_failure_raises_both_counters_and_reloads_both_units()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Inter, filled: false);
        // One failure is heard by the handlers of both units, so each counter goes up although
        // only one unit failed.
        Assert.Equal((1, 1), (f.ads.interstitialRetryAttempt, f.ads.playInterstitialRetryAttempt));
        // Just over the 2 second wait. Each count of 2 below is the load at start-up plus this
        // single reload.
        f.host.Advance(2.05f);
        Assert.Equal(2, f.Count($"LoadInterstitial({AdFixture.Inter})"));
        Assert.Equal(2, f.Count($"LoadInterstitial({AdFixture.Play})"));

        // a load of either unit resets only the regular counter
        f.m.FinishLoad(AdFixture.Play);
        // The play unit is the one that loaded, yet its own counter stays at 1.
        Assert.Equal((0, 1), (f.ads.interstitialRetryAttempt, f.ads.playInterstitialRetryAttempt));
    }

    [Fact]
    public void Units_that_never_fill_keep_at_most_one_reload_each_in_waiting()
    {
        var f = new AdFixture();
        // every load request fails as soon as it is made, for ten minutes of play
        int handled = 0;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            // Works on a copy because FinishLoad may lead to new calls being recorded. The handled
            // index lives outside the frame loop, so each request is failed once, and later ones
            // are picked up in the next frame.
            var calls = f.m.CallNames.ToList();
            for (; handled < calls.Count; handled++)
            {
                var c = calls[handled];
                // Cuts the unit id out of the recorded call: "LoadInterstitial(" is 17 characters
                // long, "LoadRewardedAd(" is 15, and ^1 drops the closing bracket.
                if (c.StartsWith("LoadInterstitial(")) f.m.FinishLoad(c[17..^1], filled: false);
                else if (c.StartsWith("LoadRewardedAd(")) f.m.FinishLoad(c[15..^1], filled: false);
            }
            f.host.Step();
        }
        // 2+4+...+64 then one every 64 s: about a dozen loads per unit in ten minutes, not thousands
        Assert.InRange(f.Count($"LoadInterstitial({AdFixture.Inter})"), 5, 20);
        Assert.InRange(f.Count($"LoadInterstitial({AdFixture.Play})"), 5, 20);
        // For this unit: one load at start-up, six reloads by 126 s (2+4+8+16+32+64) and seven
        // more by 574 s, about 14 in all.
        Assert.InRange(f.Count(LoadRewarded), 5, 20);
    }

    /// <summary>
    /// The delay is 2 to the power n, with n held at 6. The largest int is included because an
    /// exponent that big must still give 64, not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(40, 64f)]
    [InlineData(int.MaxValue, 64f)]
    public void Retry_delay_doubles_up_to_64_seconds(int n, float seconds) => Assert.Equal(seconds, AdManager.RetryDelay(n));

    [Fact]
    public void A_display_failure_reloads_at_once()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Rewarded);
        f.ads.ShowRewardedVideo();
        // The clock is not moved between the two counts, so the reload has to be requested inside
        // FailDisplay itself.
        int before = f.Count(LoadRewarded);
        f.m.FailDisplay(AdFixture.Rewarded);
        Assert.Equal(before + 1, f.Count(LoadRewarded));

        f.m.FinishLoad(AdFixture.Inter);
        f.ads.ShowInterstitialMediation();
        int inter = f.Count($"LoadInterstitial({AdFixture.Inter})"), play = f.Count($"LoadInterstitial({AdFixture.Play})");
        f.m.FailDisplay(AdFixture.Inter);
        // Both units are loaded again after the failure of one, because they listen to the same
        // display event.
        Assert.Equal((inter + 1, play + 1), (f.Count($"LoadInterstitial({AdFixture.Inter})"), f.Count($"LoadInterstitial({AdFixture.Play})")));
    }
}
