using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Services;

/// <summary>The get-a-six reward end to end: a paused match, a watched video, the user's die showing a six.</summary>
public class GetASixMatchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_get_a_six_video_resumes_the_paused_match_with_a_six_for_the_user(bool closedFirstThenPaid)
    {
        var host = new HeadlessHost(3);
        var mediation = new RecordingMediation(host);
        host.Services.mediation = mediation;
        var match = MatchAlone.Build(host);
        AdManager ads;
        using (host.Build())
        {
            ads = new GameObject(host, "AdManager").AddComponent<AdManager>();
            ads.RewardedAdUnitId = "rewarded";
        }
        host.Step();
        match.StartMatch(GameType.WithBot, GameMode.Classic, PlayerCount.Two, PlayerColor.Blue);
        host.Advance(1f);
        ads.InitSDK();
        mediation.Initialised();
        mediation.FinishLoad("rewarded");
        Assert.True(AdManager.OngetASix.HasListeners); // the user's die listens once it is shown

        host.Time.timeScale = 0; // the get-a-six offer
        ads.RewardCallFor = RewardCallFor.getASix;
        ads.ShowRewardedVideo();
        if (closedFirstThenPaid) mediation.Close("rewarded"); // a service may report the close before the pay
        mediation.Reward("rewarded");
        if (!closedFirstThenPaid) mediation.Close("rewarded");

        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(6, match.rules.CURRENT_DICE_COUNT);
        Assert.Equal(RewardCallFor.None, ads.RewardCallFor);
    }
}
