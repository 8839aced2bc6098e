/*
 * Checks what AdManager reports to the analytics and attribution services, and what it hands to
 * the system when a page is opened or the game is shared. The host records these calls, and the
 * tests compare the recorded names, parameters and addresses. The analytics dependency check needs
 * care: its answer may come late and on another thread, and events must go out before it arrives
 * or when it says no. Services and stored values are replaced in the fixture's before callback,
 * links in its scene callback, both ahead of the manager's first frame.
 */
using Ludo.Host;

namespace Ludo.Tests.Services;

public class AdEventsTests
{
    /// <summary>
    /// The last case passes Two but expects Four: a Team match is reported as four players whatever
    /// count comes in.
    /// </summary>
    [Theory]
    [InlineData(GameType.WithBot, PlayerCount.Two, PlayerColor.Blue, "WithBot_Two_Blue")]
    [InlineData(GameType.Local, PlayerCount.Three, PlayerColor.Yellow, "Local_Three_Yellow")]
    [InlineData(GameType.Team, PlayerCount.Two, PlayerColor.Red, "Team_Four_Red")]
    public void The_match_value_joins_the_constant_names(GameType t, PlayerCount c, PlayerColor col, string expected) =>
        Assert.Equal(expected, AdEvents.MatchValue(t, c, col));

    [Fact]
    public void Launch_events_carry_their_fixed_values()
    {
        var f = new AdFixture();
        // Drops what was recorded during start-up, so the exact comparison below sees only the two
        // launch events.
        f.Events.Clear();
        f.ads.LogAppInstall();
        f.ads.LogAppLaunch();
        Assert.Equal(new[] { "app_install:app_install=first_time_app_installed", "app_launch:app_launch=app_launched" }, f.Attribution);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnSplash_is_logged_only_when_analytics_reports_itself_available(bool available, bool splash)
    {
        // The answer is set before the build, and InitSDK is not called, so the check must run as
        // part of the manager's own start-up and not of the ad set-up.
        var f = new AdFixture(before: h => h.Recorded.dependenciesAvailable = available, init: false);
        Assert.Equal(splash, f.host.Recorded.EventNames("analytics").Contains("OnSplash"));
        Assert.Equal(available, f.ads.analyticsAvailable);
        // Events are passed on even when the check has failed; the result decides only about
        // OnSplash.
        f.ads.LogEvent("later");
        Assert.Contains("later", f.host.Recorded.EventNames("analytics")); // still handed to the service
    }

    /// <summary>
    /// An analytics service whose check stays open until the test sets the gate and then answers
    /// from its own thread. Each logged event keeps the id of the thread that logged it.
    /// </summary>
    sealed class SlowAnalytics : IAnalyticsService, IDisposable
    {
        /// <summary>
        /// Written by the test's thread and by the worker, so it must be a concurrent queue.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<(string name, int thread)> logged = new();
        public Thread? worker;
        public readonly ManualResetEventSlim gate = new();
        public void CheckDependencies(Action<bool> done)
        {
            worker = new Thread(() => { gate.Wait(); done(true); });
            worker.Start();
        }
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
            logged.Enqueue((name, Environment.CurrentManagedThreadId));
        public void Dispose() => gate.Dispose();
    }

    [Fact]
    public void A_check_that_completes_on_another_thread_only_records_and_logs()
    {
        using var slow = new SlowAnalytics();
        var f = new AdFixture(before: h => h.Services.analytics = slow, init: false);
        // Null means no answer yet, as distinct from false, which means not available. The fixture
        // has already stepped a frame, so start-up did not block on the check.
        Assert.Null(f.ads.analyticsAvailable); // nothing waits for it
        f.ads.LogEvent("early");
        slow.gate.Set();
        // Join waits until the callback has run to its end. Without it the checks below would race
        // with the worker.
        slow.worker!.Join();
        Assert.True(f.ads.analyticsAvailable);
        Assert.Equal(new[] { "early", "OnSplash" }, slow.logged.Select(l => l.name));
        // OnSplash is logged right there on the worker's thread, so code reached from this
        // callback must not count on being on the main one.
        Assert.NotEqual(Environment.CurrentManagedThreadId, slow.logged.Last().thread);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/p?q=1", true)]
    [InlineData("   ", false)] // (an empty one takes the configured page)
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://x.org/\"; rm -rf ~", true)] // passed as one argument, never through a shell
    [InlineData(" https://x.org/more games\n", true)]
    public void Outside_pages_open_only_web_addresses(string link, bool opens)
    {
        // The same link goes into all three fields, so one case covers privacy, rating and more
        // games together.
        var f = new AdFixture(ads =>
        {
            ads.PrivacyLink = link;
            ads.RateUsLink = link;
            ads.MoreGamesLink = link;
        });
        f.ads.openPrivacyPolicy();
        f.ads.openRateUsPanel();
        f.ads.openMoreGames();
        // The opener gets the parsed address, not the text as set.
        var address = Urls.Normalised(link);
        // Either all three pages open or none does. The recorded text is the normalised form, so
        // the link with spaces and a newline around it counts as a web address.
        Assert.Equal(opens ? new[] { address, address, address } : Array.Empty<string>(), f.host.Recorded.opened);
        // privacy and rating click; more games does not
        Assert.Equal(2, f.host.Sounds.played.Count(p => p.clip == "ButtonClicked"));
    }

    [Fact]
    public void Share_clicks_and_hands_over_the_text_with_the_rating_link()
    {
        var f = new AdFixture(ads => ads.RateUsLink = "https://example.org/rate");
        f.ads.ShareGame();
        // Single also checks that the text is shared once, not repeated.
        Assert.Equal("Try this Game: https://example.org/rate", Assert.Single(f.host.Recorded.shared));
        Assert.Equal("ButtonClicked", Assert.Single(f.host.Sounds.played).clip);
    }
}
