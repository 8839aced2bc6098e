using Ludo.Host;

namespace Ludo;

/// <summary>
/// The one component through which the game uses the advertising mediation service: it starts the
/// service, keeps a banner, two interstitials and a rewarded video loaded (reloading with back-off
/// after failures) and turns a watched rewarded video into the reward the caller asked for.
/// Analytics, attribution, share and outside links are in AdManager.Events.cs. A host that offers
/// no mediation service gets the local stand-in (<see cref="LocalMediation"/>) when this is created.
/// </summary>
public partial class AdManager : Component
{
    public bool IsShowTestAds;
    public string MoreGamesLink = "";
    public string RateUsLink = "";
    public string PrivacyLink = "";
    public string SdkKey = "";
    public BannerPosition BannerAdPosition = BannerPosition.BottomCenter;
    public string BannerAdUnitId = "";
    public string InterstitialAdUnitId = "";
    public string PlayButtonInterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";

    // The instance and the get-a-six listeners belong to one host (see GameHost.Current).
    sealed class PerHost
    {
        public volatile AdManager? instance;
        public readonly Notification onGetASix = new();
    }

    // Code that runs before any host exists is heard by none.
    static readonly PerHost detached = new();

    static PerHost Here => GameHost.Current is { } h ? h.Shared<PerHost>() : detached;

    PerHost Mine => host.Shared<PerHost>();

    /// <summary>The current host's instance, set when the component is created.</summary>
    public static AdManager? Instance => Here.instance;

    /// <summary>The banner has been asked to show and not hidden since; it is on screen once it has filled.</summary>
    public bool isBannerShowing;
    // A banner filled since the service started, and whether its showing has been reported since it was asked for.
    bool bannerFilled, bannerReported;
    /// <summary>Consecutive load failures of the regular interstitial.</summary>
    public int interstitialRetryAttempt;
    /// <summary>Load failures counted for the play-button interstitial; never reset.</summary>
    public int playInterstitialRetryAttempt;
    /// <summary>Consecutive load failures of the rewarded video.</summary>
    public int rewardedRetryAttempt;

    /// <summary>Which reward the next completed video pays; callers set it before <see cref="ShowRewardedVideo"/>.</summary>
    public RewardCallFor RewardCallFor;

    /// <summary>
    /// Raised when a get-a-six video pays (the current host's). Adding and removing a listener is
    /// one atomic exchange of the listener list, so it is safe from any thread.
    /// </summary>
    public static Notification OngetASix => Here.onGetASix;

    /// <summary>The get-a-six notification of a given host, for code that knows its host.</summary>
    public static Notification OngetASixOf(GameHost host) => host.Shared<PerHost>().onGetASix;

    /// <summary>An interstitial of either unit has been closed during this launch.</summary>
    public bool playButtonAdShown;

    public AudioFX? AudioFXRef;

    /// <summary>The settings this instance read at creation (defaults, then the data directory's file).</summary>
    public AdSettings? settings;

    bool sdkRequested, unitsSetUp;

    IMediationService? Mediation => host.Services.mediation;

    // ------------------------------------------------------------ start-up

    public override void OnDestroy()
    {
        if (Mine.instance == this) Mine.instance = null;
    }

    public override void Awake()
    {
        Mine.instance = this;
        settings = AdSettings.Load(host);
        // A host without ad or event services gets the working local ones.
        LocalServices.Install(host, settings);
        FillFromSettings(settings);
        if (IsShowTestAds) ApplyTestConfiguration(settings);
        if (!Store.HasKey(StoreKeys.RemoveAds)) Store.SetInt(StoreKeys.RemoveAds, 0);
        InitAnalytics();
    }

    // The scene may leave identifiers empty; the configuration supplies them. A value in the data
    // directory's file is the player's (or tester's) own choice and wins over the scene.
    void FillFromSettings(AdSettings s)
    {
        SdkKey = s.Choose("sdkKey", SdkKey, s.sdkKey);
        BannerAdUnitId = s.Choose("bannerAdUnitId", BannerAdUnitId, s.bannerAdUnitId);
        InterstitialAdUnitId = s.Choose("interstitialAdUnitId", InterstitialAdUnitId, s.interstitialAdUnitId);
        PlayButtonInterstitialAdUnitId = s.Choose("playButtonInterstitialAdUnitId", PlayButtonInterstitialAdUnitId, s.playButtonInterstitialAdUnitId);
        RewardedAdUnitId = s.Choose("rewardedAdUnitId", RewardedAdUnitId, s.rewardedAdUnitId);
        PrivacyLink = s.Choose("links.privacy", PrivacyLink, s.privacyLink);
        RateUsLink = s.Choose("links.rate", RateUsLink, s.rateUsLink);
        MoreGamesLink = s.Choose("links.moreGames", MoreGamesLink, s.moreGamesLink);
    }

    /// <summary>Replaces the key and the four units with the configured test set (one id for both interstitials).</summary>
    public void ApplyTestConfiguration(AdSettings s)
    {
        if (s.testSdkKey.Length > 0) SdkKey = s.testSdkKey;
        if (s.testInterstitialAdUnitId.Length > 0)
        {
            InterstitialAdUnitId = s.testInterstitialAdUnitId;
            PlayButtonInterstitialAdUnitId = s.testInterstitialAdUnitId;
        }
        if (s.testRewardedAdUnitId.Length > 0) RewardedAdUnitId = s.testRewardedAdUnitId;
        if (s.testBannerAdUnitId.Length > 0) BannerAdUnitId = s.testBannerAdUnitId;
    }

    /// <summary>Starts the mediation service with fixed consent settings.</summary>
    public void InitSDK()
    {
        var m = Mediation;
        // A second call would register the handlers twice and double every reload.
        if (m == null || sdkRequested) return;
        sdkRequested = true;
        m.OnSdkInitialized += OnSdkInitialized;
        m.SetIsAgeRestrictedUser(false);
        m.SetHasUserConsent(true);
        m.SetDoNotSell(true);
        m.SetCreativeDebuggerEnabled(false);
        m.SetSdkKey(SdkKey);
        m.InitializeSdk();
    }

    void OnSdkInitialized(SdkConfiguration configuration)
    {
        if (unitsSetUp) return;
        unitsSetUp = true;
        if (Store.GetInt(StoreKeys.RemoveAds) == 0)
        {
            InitializePlayInterstitialAds();
            InitializeInterstitialAds();
            InitializeBannerAds();
        }
        InitializeRewardedAds();
    }

    void InitializePlayInterstitialAds()
    {
        var m = Mediation!;
        m.OnInterstitialHidden += OnPlayInterstitialDismissedEvent;
        m.OnInterstitialLoadFailed += OnPlayInterstitialFailedEvent;
        m.OnInterstitialDisplayFailed += PlayInterstitialFailedToDisplayEvent;
        LoadPlayInterstitial();
    }

    void InitializeInterstitialAds()
    {
        var m = Mediation!;
        m.OnInterstitialLoaded += OnInterstitialLoadedEvent;
        m.OnInterstitialLoadFailed += OnInterstitialFailedEvent;
        m.OnInterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        m.OnInterstitialHidden += OnInterstitialDismissedEvent;
        m.OnInterstitialRevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    void InitializeBannerAds()
    {
        var m = Mediation!;
        m.OnBannerLoaded += OnBannerAdLoadedEvent;
        m.OnBannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        m.CreateBanner(BannerAdUnitId, BannerAdPosition);
    }

    void InitializeRewardedAds()
    {
        var m = Mediation!;
        m.OnRewardedAdLoaded += OnRewardedAdLoadedEvent;
        m.OnRewardedAdLoadFailed += OnRewardedAdFailedEvent;
        m.OnRewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        m.OnRewardedAdHidden += OnRewardedAdDismissedEvent;
        m.OnRewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    // ------------------------------------------------------------ back-off

    /// <summary>Seconds to wait before the reload after the n-th consecutive failure: 2, 4, ... 64.</summary>
    public static float RetryDelay(int n) => MathF.Pow(2, Math.Clamp(n, 0, 6));

    // Both interstitial units report through the same events, so each failure schedules both
    // reloads; without this check the scheduled loads of a unit that never fills would double
    // every round.
    void ScheduleReload(Action load, int attempt)
    {
        if (!IsInvoking(load)) Invoke(load, RetryDelay(attempt));
    }

    // ------------------------------------------------------------ banner

    public void ShowBannerAd()
    {
        // With ads removed no banner unit exists: nothing to show, nothing to report.
        if (isBannerShowing || Mediation == null || Store.GetInt(StoreKeys.RemoveAds) != 0) return;
        Mediation.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
        bannerReported = false;
        ReportBannerShown();
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        bannerFilled = true;
        ShowBannerAd();
        ReportBannerShown();
    }

    // Asked for and filled is on screen: reported then, once per showing, and never for a banner
    // that is asked for but has nothing to show (none filled yet, or ads removed).
    void ReportBannerShown()
    {
        if (!isBannerShowing || !bannerFilled || bannerReported) return;
        bannerReported = true;
        LogAttributionEvent(AdEvents.BannerAd, AdEvents.BannerAd, AdEvents.BannerShown);
    }

    void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportRevenue(adUnitId, adInfo);

    // ------------------------------------------------------------ interstitials

    public void LoadInterstitial() => Mediation?.LoadInterstitial(InterstitialAdUnitId);

    public void LoadPlayInterstitial()
    {
        if (!playButtonAdShown) Mediation?.LoadInterstitial(PlayButtonInterstitialAdUnitId);
    }

    /// <summary>Called on each choice of a game type: shows the play-button interstitial once per launch.</summary>
    public void ShowPlayInterstitialMediation()
    {
        var m = Mediation;
        if (m == null || playButtonAdShown || !m.IsInterstitialReady(PlayButtonInterstitialAdUnitId)) return;
        m.ShowInterstitial(PlayButtonInterstitialAdUnitId);
        LogAttributionEvent(AdEvents.InterstitialAd, AdEvents.InterstitialAd, AdEvents.InterstitialShown);
    }

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    void OnInterstitialFailedEvent(string adUnitId, AdError errorInfo)
    {
        interstitialRetryAttempt++;
        ScheduleReload(LoadInterstitial, interstitialRetryAttempt);
    }

    void InterstitialFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadInterstitial();

    void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportRevenue(adUnitId, adInfo);

    void OnPlayInterstitialDismissedEvent(string adUnitId, AdInfo adInfo) => playButtonAdShown = true;

    void OnPlayInterstitialFailedEvent(string adUnitId, AdError errorInfo)
    {
        playInterstitialRetryAttempt++;
        ScheduleReload(LoadPlayInterstitial, playInterstitialRetryAttempt);
    }

    void PlayInterstitialFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadPlayInterstitial();

    // ------------------------------------------------------------ rewarded video

    public void LoadRewardedAd() => Mediation?.LoadRewardedAd(RewardedAdUnitId);

    public bool isRewardedVideoAdLoaded() => Mediation?.IsRewardedAdReady(RewardedAdUnitId) ?? false;

    /// <summary>Shows the rewarded video if one is ready; otherwise asks for one (the caller shows its own toast).</summary>
    public void ShowRewardedVideo()
    {
        var m = Mediation;
        if (m == null) return;
        if (!m.IsRewardedAdReady(RewardedAdUnitId))
        {
            LoadRewardedAd();
            return;
        }
        LogAttributionEvent(AdEvents.RewardedAd, AdEvents.RewardedAd, AdEvents.RewardedShown);
        m.ShowRewardedAd(RewardedAdUnitId);
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    void OnRewardedAdFailedEvent(string adUnitId, AdError errorInfo)
    {
        rewardedRetryAttempt++;
        ScheduleReload(LoadRewardedAd, rewardedRetryAttempt);
    }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadRewardedAd();

    void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        // resumes a match paused by the get-a-six offer
        Time.timeScale = 1;
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        videowatched();
        ReportRevenue(adUnitId, adInfo);
    }

    /// <summary>Pays the reward named by <see cref="RewardCallFor"/>, then forgets it.</summary>
    public void videowatched()
    {
        var hub = myEventsHandler.Of(host);
        switch (RewardCallFor)
        {
            case RewardCallFor.getASix:
                if (Mine.onGetASix.HasListeners) Mine.onGetASix.Raise();
                break;
            case RewardCallFor.freeSpin:
                if (hub.spinReward.listener != null) hub.spinReward.Raise();
                break;
            case RewardCallFor.freeCoinsDice:
                if (hub.getCoinsDice.listener != null) hub.getCoinsDice.Raise();
                break;
            case RewardCallFor.freeCoinsBoard:
                if (hub.getCoinsBoard.listener != null) hub.getCoinsBoard.Raise();
                break;
        }
        RewardCallFor = RewardCallFor.None;
    }

    // ------------------------------------------------------------ controls

    // The scene's controls and event bindings may call these, as the design offers them; the game's own code does not.
    public void HideBannerAd()
    {
        if (!isBannerShowing) return;
        Mediation?.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
    }

    public bool isInterstitialAdVideoLoaded() => Mediation?.IsInterstitialReady(InterstitialAdUnitId) ?? false;

    public void ShowInterstitialMediation()
    {
        var m = Mediation;
        if (m == null) return;
        if (m.IsInterstitialReady(InterstitialAdUnitId)) m.ShowInterstitial(InterstitialAdUnitId);
        else LoadInterstitial();
    }

    public void resumeGame() => Time.timeScale = 1;

    public void ShowMediationDebugger() => Mediation?.ShowMediationDebugger();
}
