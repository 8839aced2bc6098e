using Ludo.Tests.Screens;

namespace Ludo.Tests.Services;

/// <summary>The banner's attribution event says a banner was shown: it is sent when one is on screen, never for one asked for that never came.</summary>
public class BannerReportTests
{
    // The whole game; the launch ends (and asks for the banner) before any ad has loaded, and the
    // stand-in's fill is set before the first loads finish.
    static ScreenFixture Launch(Action<LocalMediation>? fill = null, bool removed = false)
    {
        var f = new ScreenFixture(store: s =>
        {
            ScreenFixture.SeenToday(s);
            if (removed) s.SetInt(StoreKeys.RemoveAds, 1);
        });
        fill?.Invoke(Assert.IsType<LocalMediation>(f.host.Services.mediation));
        return f;
    }

    static int Reports(ScreenFixture f) => f.Events("attribution", "banner_ad");

    static bool StripShown(ScreenFixture f) => f.host.Services.mediation is LocalMediation { BannerVisible: true };

    [Theory]
    [InlineData("removed")]
    [InlineData("never filled")]
    public void A_banner_that_never_shows_is_never_reported(string why)
    {
        var f = why == "removed" ? Launch(removed: true) : Launch(m => m.fillRate = 0);
        // Past the loading screen's end (where the banner is asked for) and several of its retries.
        f.Wait(40f);
        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(StripShown(f));
        Assert.Equal(0, Reports(f));
    }

    [Fact]
    public void A_banner_filled_after_the_launch_is_reported_when_it_shows_and_once()
    {
        // The first load fails; the banner tries again ten seconds later and fills.
        var f = Launch(m => m.failFirstLoads = 1);
        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.Equal(0, Reports(f));
        Assert.False(StripShown(f));

        Assert.True(f.host.RunUntil(() => Reports(f) > 0, 30, ScreenFixture.Frame), "no banner report");
        Assert.True(StripShown(f), "reported before the banner was on screen");
        // Its refreshes keep the same banner up: no second report.
        f.Wait(70f);
        Assert.True(StripShown(f));
        Assert.Equal(1, Reports(f));
    }
}
