using Ludo.Host;

namespace Ludo;

/// <summary>Names, keys and values of the analytics and attribution events, as the services receive them.</summary>
public static class AdEvents
{
    public const string OnSplash = "OnSplash";

    public const string AppInstall = "app_install";
    public const string AppInstalled = "first_time_app_installed";
    public const string AppLaunch = "app_launch";
    public const string AppLaunched = "app_launched";
    public const string GameStart = "game_start";
    public const string GameEnd = "game_end";
    public const string BannerAd = "banner_ad";
    public const string BannerShown = "ad_banner_shown";
    public const string InterstitialAd = "interstitial_ad";
    public const string InterstitialShown = "ad_interstitial_shown";
    public const string RewardedAd = "rewarded_ad";
    public const string RewardedShown = "ad_rewarded_shown";

    public const string SharePrefix = "Try this Game: ";

    /// <summary>
    /// The match value: game type, player count and the user's colour by their constant names,
    /// joined with "_" (e.g. "WithBot_Two_Blue"). A team match always counts four players.
    /// </summary>
    public static string MatchValue(GameType gameType, PlayerCount playerCount, PlayerColor color)
    {
        var count = gameType == GameType.Team ? PlayerCount.Four : playerCount;
        return $"{gameType}_{count}_{color}";
    }
}

public partial class AdManager
{
    enum AnalyticsStatus { Unknown, Available, Unavailable }

    // An AnalyticsStatus, written by the dependency check's thread.
    int analyticsStatus;

    /// <summary>Whether the analytics service reported itself available (null while the check runs).</summary>
    public bool? analyticsAvailable => (AnalyticsStatus)Volatile.Read(ref analyticsStatus) switch
    {
        AnalyticsStatus.Available => true,
        AnalyticsStatus.Unavailable => false,
        _ => null,
    };

    /// <summary>Starts the analytics dependency check; "OnSplash" is logged when it reports the service available.</summary>
    public void InitAnalytics()
    {
        var analytics = host.Services.analytics;
        if (analytics == null) return;
        // The completion may come on another thread: it records the status and logs one event, nothing else.
        analytics.CheckDependencies(available =>
        {
            if (available) analytics.LogEvent(AdEvents.OnSplash);
            Volatile.Write(ref analyticsStatus, (int)(available ? AnalyticsStatus.Available : AnalyticsStatus.Unavailable));
        });
    }

    /// <summary>An analytics event with a name only.</summary>
    public void LogEvent(string name) => host.Services.analytics?.LogEvent(name);

    /// <summary>An attribution event whose parameters are the single entry <paramref name="key"/> = <paramref name="value"/>.</summary>
    public void LogAttributionEvent(string customeventname, string key, string value)
    {
        // The house promotions learn from the start of a match what the player now plays.
        if (customeventname == AdEvents.GameStart) HousePromotions.Of(host).MatchStarted(value);
        host.Services.attribution?.TrackEvent(customeventname, new Dictionary<string, string>(1) { [key] = value });
    }

    void ReportRevenue(string adUnitId, AdInfo? adInfo)
    {
        if (adInfo == null) return;
        host.Services.attribution?.TrackAdRevenue(adInfo.AdFormat, adInfo.NetworkName, adInfo.Revenue, adUnitId);
    }

    // ------------------------------------------------------------ launch and match events

    public void LogAppInstall() => LogAttributionEvent(AdEvents.AppInstall, AdEvents.AppInstall, AdEvents.AppInstalled);

    public void LogAppLaunch() => LogAttributionEvent(AdEvents.AppLaunch, AdEvents.AppLaunch, AdEvents.AppLaunched);

    public void LogGameStart(string matchValue) => LogAttributionEvent(AdEvents.GameStart, AdEvents.GameStart, matchValue);

    public void LogGameEnd(string matchValue) => LogAttributionEvent(AdEvents.GameEnd, AdEvents.GameEnd, matchValue);

    // ------------------------------------------------------------ outside pages and share

    // The settings panels reach these four through their link buttons. Each says whether a browser
    // took the page, so the panel can offer the address to copy when none did.
    public bool openPrivacyPolicy()
    {
        AudioFXRef?.ButtonClicked();
        return OpenLink(PrivacyLink);
    }

    public bool openRateUsPanel()
    {
        AudioFXRef?.ButtonClicked();
        return OpenLink(RateUsLink);
    }

    public bool openMoreGames() => OpenLink(MoreGamesLink);

    /// <summary>Hands "Try this Game: " and the rating link to the share facility.</summary>
    public void ShareGame()
    {
        AudioFXRef?.ButtonClicked();
        host.Services.share?.Share(AdEvents.SharePrefix + RateUsLink);
    }

    /// <summary>Whether that page is set to a web address: a button for a page that is not set is not shown.</summary>
    public static bool IsConfigured(string? url) => Urls.IsWebAddress(url);

    // Only web addresses go to the platform; anything else (empty, file:, a command) does nothing.
    bool OpenLink(string? url)
    {
        if (!Urls.IsWebAddress(url)) return false;
        return host.Services.urls?.Open(url!) ?? false;
    }
}
