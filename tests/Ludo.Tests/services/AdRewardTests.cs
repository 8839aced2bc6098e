/*
 * Checks how a watched, abandoned or missing rewarded video affects the pending reward, the game's
 * time scale and the reported events. Each test builds its own AdFixture, where f.ads is the
 * component under test and f.m records mediation calls and fires loaded, paid and closed callbacks
 * only when the test asks. The usual path is FinishLoad, set RewardCallFor, ShowRewardedVideo,
 * then Reward or Close; the request has to be set before the payment, because it decides which
 * listener is called.
 */
namespace Ludo.Tests.Services;

public class AdRewardTests
{
    /// <summary>Every reward listener attached; each records its own name.</summary>
    static List<string> ListenEverywhere()
    {
        // The six goes through Add, which joins a list, while the other three hold a single
        // listener that assignment replaces. All write to the same list, so its contents show both
        // who was paid and in which order.
        var paid = new List<string>();
        AdManager.OngetASix.Add(() => paid.Add("six"));
        myEventsHandler.spinReward.listener = () => paid.Add("spin");
        myEventsHandler.getCoinsDice.listener = () => paid.Add("diceCoins");
        myEventsHandler.getCoinsBoard.listener = () => paid.Add("boardCoins");
        return paid;
    }

    /// <summary>
    /// None and the cast value 9 both expect an empty list: a request that matches no listener pays
    /// nothing, yet is still reset to None.
    /// </summary>
    [Theory]
    [InlineData(RewardCallFor.None, "")]
    [InlineData(RewardCallFor.getASix, "six")]
    [InlineData(RewardCallFor.freeSpin, "spin")]
    [InlineData(RewardCallFor.freeCoinsDice, "diceCoins")]
    [InlineData(RewardCallFor.freeCoinsBoard, "boardCoins")]
    [InlineData((RewardCallFor)9, "")]
    public void A_watched_video_pays_exactly_the_reward_asked_for_and_then_forgets_it(RewardCallFor asked, string expected)
    {
        var f = new AdFixture();
        var paid = ListenEverywhere();
        f.m.FinishLoad(AdFixture.Rewarded);
        f.ads.RewardCallFor = asked;
        f.ads.ShowRewardedVideo();
        f.m.Reward(AdFixture.Rewarded);

        // Joining the list catches extra payments as well as wrong ones: paying the six twice
        // would give "six,six" and fail.
        Assert.Equal(expected, string.Join(",", paid));
        Assert.Equal(RewardCallFor.None, f.ads.RewardCallFor);
        // the revenue report follows the payment
        Assert.Equal("ad_revenue", f.Events[^1].name);
        Assert.Contains("format=Rewarded", f.Events[^1].parameters);
    }

    [Fact]
    public void A_reward_nobody_listens_to_is_dropped_quietly()
    {
        var f = new AdFixture();
        f.ads.RewardCallFor = RewardCallFor.freeSpin; // spin panel never shown
        // Called directly, with no listener attached by this test, so a payment that assumed a
        // listener would throw here. The request must still be cleared.
        f.ads.videowatched();
        Assert.Equal(RewardCallFor.None, f.ads.RewardCallFor);
    }

    [Fact]
    public void A_video_closed_without_reward_keeps_the_request_and_resumes_the_game()
    {
        var f = new AdFixture();
        var paid = ListenEverywhere();
        f.m.FinishLoad(AdFixture.Rewarded);
        f.ads.RewardCallFor = RewardCallFor.getASix;
        // Paused beforehand, so the 1 asserted below can only come from closing the video.
        f.host.Time.timeScale = 0;
        f.ads.ShowRewardedVideo();
        f.m.Close(AdFixture.Rewarded);

        Assert.Empty(paid);
        Assert.Equal(RewardCallFor.getASix, f.ads.RewardCallFor);
        Assert.Equal(1f, f.host.Time.timeScale);
        // The load being the last call shows that closing fetches the next video straight away,
        // even without a reward.
        Assert.Equal($"LoadRewardedAd({AdFixture.Rewarded})", f.m.CallNames.Last());
    }

    [Fact]
    public void A_get_a_six_video_with_the_match_paused_pays_the_die_and_resumes()
    {
        var f = new AdFixture();
        var sixes = 0;
        // the user's die: it asks the match for a six and resumes
        AdManager.OngetASix.Add(() => { sixes++; f.host.Time.timeScale = 1; });
        f.m.FinishLoad(AdFixture.Rewarded);
        f.host.Time.timeScale = 0; // the get-a-six offer pauses the match
        f.ads.RewardCallFor = RewardCallFor.getASix;
        f.ads.ShowRewardedVideo();
        f.m.Reward(AdFixture.Rewarded);
        Assert.Equal(1, sixes);
        f.host.Time.timeScale = 0; // even if something paused again in between
        f.m.Close(AdFixture.Rewarded);
        Assert.Equal(1f, f.host.Time.timeScale);
        // Game time only advances while the scale is above zero, so this proves the match really
        // runs again; 0.9 instead of 1 leaves room for frame rounding.
        f.host.Advance(1f);
        Assert.True(f.host.Time.time > 0.9);
    }

    [Fact]
    public void A_video_that_is_not_ready_is_asked_for_and_sends_nothing()
    {
        var f = new AdFixture();
        // Counted first, so loads already requested while the fixture was set up do not blur the
        // one that the failed show must add.
        int loads = f.Count($"LoadRewardedAd({AdFixture.Rewarded})");
        Assert.False(f.ads.isRewardedVideoAdLoaded());
        f.ads.ShowRewardedVideo();
        Assert.Equal(loads + 1, f.Count($"LoadRewardedAd({AdFixture.Rewarded})"));
        Assert.DoesNotContain(f.Events, e => e.name == "rewarded_ad");
        Assert.DoesNotContain(f.m.CallNames, c => c.StartsWith("ShowRewardedAd"));
    }

    [Fact]
    public void A_ready_video_sends_rewarded_ad_before_it_is_shown()
    {
        var f = new AdFixture();
        f.m.FinishLoad(AdFixture.Rewarded);
        Assert.True(f.ads.isRewardedVideoAdLoaded());
        // Empties the record of loads, so the comparison below can demand that the show is the one
        // and only call.
        f.m.calls.Clear();
        f.ads.ShowRewardedVideo();
        Assert.Equal("rewarded_ad:rewarded_ad=ad_rewarded_shown", f.Attribution.Last());
        Assert.Equal(new[] { $"ShowRewardedAd({AdFixture.Rewarded})" }, f.m.CallNames);
    }
}
