using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// A working mediation service for a computer without one: it "loads" units after a short real-time
/// delay, fills them or not as the settings say, and shows our own promotions as overlays drawn above
/// everything else: a banner strip, a full-screen interstitial card, a rewarded card that counts down
/// in real time and then pays, and a debugger panel. Events arrive in Update, on the main thread.
/// Settings: the "local" section of ads.json (see <see cref="AdSettings"/>) or the public fields.
/// </summary>
public sealed partial class LocalMediation : Component, IMediationService
{
    /// <summary>The drawing layer kept last, so the overlay paints above every other layer.</summary>
    public const string LayerName = "AdOverlay";
    public const int OverlayOrder = 30000;
    public const string NetworkName = "House";

    /// <summary>Share of loads that fill, 0..1 (after the first <see cref="failFirstLoads"/>).</summary>
    public double fillRate = 1;
    /// <summary>The first this-many loads of every unit fail with a network error.</summary>
    public int failFirstLoads;
    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float rewardSeconds = 5f;
    /// <summary>Real seconds between banner refreshes.</summary>
    public float bannerRefreshSeconds = 30f;
    public int seed = 1;

    public enum UnitState { Idle, Loading, Ready, Showing }

    public sealed class Unit
    {
        public string id = "";
        public string kind = "";
        public UnitState state;
        public int loads, fills, failures, shows;
        public string? lastError;
        internal double due;
        internal int promo = -1;
    }

    readonly List<Unit> units = new();
    System.Random rng = new(1);
    bool rngSeeded;
    double initialiseAt = -1;
    public bool initialised { get; private set; }
    public string sdkKey { get; private set; } = "";
    public readonly List<string> flags = new();

    public IReadOnlyList<Unit> Units => units;

    public Unit? Find(string id) => units.Find(u => u.id == id);

    /// <summary>Creates the stand-in with its overlay and makes it the host's mediation service (unless one is set already).</summary>
    public static LocalMediation? Install(GameHost host, AdSettings? settings = null)
    {
        if (host.Services.mediation != null) return host.Services.mediation as LocalMediation;
        settings ??= AdSettings.Load(host);
        var go = new GameObject(host, "AdOverlay");
        var m = go.AddComponent<LocalMediation>();
        m.fillRate = settings.FillRate;
        m.failFirstLoads = settings.failFirstLoads;
        m.loadSeconds = settings.loadSeconds;
        m.rewardSeconds = settings.rewardSeconds;
        m.settingsProblem = settings.problem;
        foreach (var (id, p) in settings.pacing) m.pacing[id] = p;
        host.Services.mediation = m;
        return m;
    }

    public override void Awake() => BuildOverlay();

    double Now => Time.unscaledTime;

    Unit UnitFor(string id, string kind)
    {
        var u = Find(id);
        if (u != null) return u;
        u = new Unit { id = id, kind = kind };
        units.Add(u);
        return u;
    }

    static AdInfo Info(Unit u) => new(u.id, u.kind, NetworkName, 0.0);

    // ------------------------------------------------------------ initialisation

    public event Action<SdkConfiguration>? OnSdkInitialized;
    public void SetIsAgeRestrictedUser(bool value) => flags.Add($"ageRestricted={value}");
    public void SetHasUserConsent(bool value) => flags.Add($"consent={value}");
    public void SetDoNotSell(bool value) => flags.Add($"doNotSell={value}");
    public void SetCreativeDebuggerEnabled(bool value) => flags.Add($"creativeDebugger={value}");
    public void SetSdkKey(string key) => sdkKey = key ?? "";

    public void InitializeSdk()
    {
        if (!initialised && initialiseAt < 0) initialiseAt = Now + Math.Min(0.3, loadSeconds);
    }

    // ------------------------------------------------------------ loading

    void StartLoad(Unit u)
    {
        // A unit already loading or loaded keeps its load, as a real service does.
        if (u.state != UnitState.Idle) return;
        u.state = UnitState.Loading;
        u.loads++;
        u.due = Now + loadSeconds;
    }

    void FinishLoad(Unit u)
    {
        if (!rngSeeded) { rng = new System.Random(seed); rngSeeded = true; }
        AdError? error = null;
        if (u.loads <= failFirstLoads) error = new AdError(-1009, "Network error (local setting)");
        else if (!(rng.NextDouble() < fillRate)) error = new AdError(204, "No fill");

        if (error != null)
        {
            u.state = UnitState.Idle;
            u.failures++;
            u.lastError = error.Message;
            switch (u.kind)
            {
                case "Interstitial": OnInterstitialLoadFailed?.Invoke(u.id, error); break;
                case "Rewarded": OnRewardedAdLoadFailed?.Invoke(u.id, error); break;
                case "Banner": bannerRetryAt = Now + Math.Max(loadSeconds, 10); break; // banners retry by themselves
            }
            return;
        }
        u.state = UnitState.Ready;
        u.fills++;
        u.lastError = null;
        u.promo = NextPromo(u, u.promo);
        switch (u.kind)
        {
            case "Interstitial": OnInterstitialLoaded?.Invoke(u.id, Info(u)); break;
            case "Rewarded": OnRewardedAdLoaded?.Invoke(u.id, Info(u)); break;
            case "Banner":
                bannerImpressionPending = true;
                nextBannerRefresh = Now + bannerRefreshSeconds;
                ShowBannerCreative();
                OnBannerLoaded?.Invoke(u.id, Info(u));
                break;
        }
    }

    int promoCursor;

    /// <summary>Per unit id: when its full-screen promotions may show; a unit not listed has the defaults.</summary>
    public readonly Dictionary<string, PromotionPacing> pacing = new(StringComparer.Ordinal);
    double lastFullScreenAt = double.NegativeInfinity;

    /// <summary>The pacing of a unit not listed in <see cref="pacing"/>.</summary>
    public PromotionPacing unlisted = new();

    public PromotionPacing PacingOf(string unitId) => pacing.TryGetValue(unitId, out var p) ? p : unlisted;

    /// <summary>Every unit shows whenever it is loaded, as before pacing (for a tester's ads.json or a test of the mediation itself).</summary>
    public void Unpace()
    {
        pacing.Clear();
        unlisted = PromotionPacing.Off;
    }

    /// <summary>
    /// Why a loaded interstitial may not show now, or null. Its promotion is chosen again here when the
    /// player has taken up what it advertised since it loaded.
    /// </summary>
    public string? HeldBack(Unit u)
    {
        var p = PacingOf(u.id);
        var house = HousePromotions.Of(host);
        if (house.MatchesStarted < p.afterMatches) return "Held back: no promotion before the session's first match";
        if (Now - lastFullScreenAt < p.minSeconds) return "Held back: a promotion was shown less than " + FormattableString.Invariant($"{p.minSeconds:0.#} s ago");
        // Without a catalogue there is nothing to judge the card by.
        if (!p.skipUsed || house.Count == 0) return null;
        if (u.promo >= 0 && !house.IsUsed(Promotions[u.promo].name)) return null;
        for (int k = 0; k < house.Count; k++)
        {
            int i = house.At((promoCursor + k) % house.Count);
            if (house.IsUsed(Promotions[i].name)) continue;
            u.promo = i;
            return null;
        }
        return "Held back: the player already uses everything there is to promote";
    }

    // Turns through the promotions the game's features have offered; none offered, none shown. With
    // the unit's pacing, what the player already uses is passed over while something else is left.
    int NextPromo(Unit u, int current)
    {
        var offered = HousePromotions.Of(host);
        int n = offered.Count;
        if (n == 0) return -1;
        int k = promoCursor++ % n;
        if (offered.At(k) == current && n > 1) k = (k + 1) % n;
        if (PacingOf(u.id).skipUsed)
        {
            for (int step = 0; step < n; step++)
            {
                int i = offered.At((k + step) % n);
                if (!offered.IsUsed(Promotions[i].name)) return i;
            }
        }
        return offered.At(k);
    }

    // Loads, retries and refreshes come due on the clock; a card on show counts down, the debugger follows the units.
    public override float IdleFor
    {
        get
        {
            if (revenueDue != null || pendingBannerShow != null || showing != null || debugger is { activeSelf: true }) return 0;
            double now = Now, due = double.PositiveInfinity;
            if (initialiseAt >= 0) due = initialiseAt;
            foreach (var u in units)
                if (u.state == UnitState.Loading) due = Math.Min(due, u.due);
            if (banner != null)
            {
                if (bannerVisible && banner.state == UnitState.Ready)
                {
                    if (bannerImpressionPending) return 0;
                    due = Math.Min(due, nextBannerRefresh);
                }
                if (banner.state == UnitState.Idle && bannerRetryAt >= 0) due = Math.Min(due, bannerRetryAt);
            }
            return (float)Math.Max(due - now, 0);
        }
    }

    public override void Update()
    {
        KeepOverlayOnTop();
        // The window changed shape: the banner takes its place for the new one.
        if (host.CanvasSize != bannerShape) PlaceBanner();
        double now = Now;
        if (initialiseAt >= 0 && now >= initialiseAt)
        {
            initialiseAt = -1;
            initialised = true;
            OnSdkInitialized?.Invoke(new SdkConfiguration(true, "ZZ"));
        }
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.state == UnitState.Loading && now >= u.due) FinishLoad(u);
        }
        if (revenueDue != null)
        {
            var r = revenueDue;
            revenueDue = null;
            OnInterstitialRevenuePaid?.Invoke(r.id, Info(r));
        }
        UpdateBanner(now);
        UpdateCard(now);
        if (debugger != null && debugger.activeSelf) RefreshDebugger();
    }

    // ------------------------------------------------------------ banner

    public event Action<string, AdInfo>? OnBannerLoaded;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;

    Unit? banner;
    BannerPosition bannerPosition = BannerPosition.BottomCenter;
    bool bannerVisible, bannerImpressionPending;
    double nextBannerRefresh, bannerRetryAt = -1;

    public bool BannerVisible => bannerStrip != null && bannerStrip.activeSelf;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        banner = UnitFor(adUnitId, "Banner");
        bannerPosition = position;
        PlaceBanner();
        StartLoad(banner);
    }

    public void ShowBanner(string adUnitId)
    {
        if (banner == null || banner.id != adUnitId) { pendingBannerShow = adUnitId; return; }
        bannerVisible = true;
        ShowBannerCreative();
    }

    string? pendingBannerShow;

    public void HideBanner(string adUnitId)
    {
        if (pendingBannerShow == adUnitId) pendingBannerShow = null;
        if (banner == null || banner.id != adUnitId) return;
        bannerVisible = false;
        ShowBannerCreative();
    }

    void UpdateBanner(double now)
    {
        if (banner == null) return;
        if (pendingBannerShow == banner.id) { pendingBannerShow = null; bannerVisible = true; ShowBannerCreative(); }
        if (bannerVisible && banner.state == UnitState.Ready && bannerImpressionPending)
        {
            bannerImpressionPending = false;
            banner.shows++;
            OnBannerRevenuePaid?.Invoke(banner.id, Info(banner));
        }
        if (banner.state == UnitState.Idle && bannerRetryAt >= 0 && now >= bannerRetryAt)
        {
            bannerRetryAt = -1;
            StartLoad(banner);
        }
        // A shown banner refreshes its creative now and then, as banners do; the old one stays up meanwhile.
        if (bannerVisible && banner.state == UnitState.Ready && now >= nextBannerRefresh)
        {
            banner.state = UnitState.Idle;
            StartLoad(banner);
        }
    }

    // ------------------------------------------------------------ interstitial

    public event Action<string, AdInfo>? OnInterstitialLoaded;
    public event Action<string, AdError>? OnInterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo>? OnInterstitialHidden;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    public void LoadInterstitial(string adUnitId) => StartLoad(UnitFor(adUnitId, "Interstitial"));

    /// <summary>Loaded, and allowed now by the unit's pacing: a held unit stays loaded for later.</summary>
    public bool IsInterstitialReady(string adUnitId) => Find(adUnitId) is { kind: "Interstitial", state: UnitState.Ready } u && HeldBack(u) == null;

    public void ShowInterstitial(string adUnitId)
    {
        if (Find(adUnitId) is { kind: "Interstitial", state: UnitState.Ready } held && HeldBack(held) is { } why)
        {
            OnInterstitialDisplayFailed?.Invoke(adUnitId, new AdError(-24, why), Info(held));
            return;
        }
        var u = Showable(adUnitId, "Interstitial", OnInterstitialDisplayFailed);
        if (u == null) return;
        lastFullScreenAt = Now;
        OpenCard(u);
        // a service reports the paid impression after the show has begun, not inside the show call
        revenueDue = u;
    }

    Unit? revenueDue;

    // A unit of the kind that is ready while no other card is open; otherwise the display failure is reported.
    Unit? Showable(string adUnitId, string kind, Action<string, AdError, AdInfo>? displayFailed)
    {
        var u = Find(adUnitId);
        if (u != null && u.kind == kind && u.state == UnitState.Ready && showing == null) return u;
        var info = u != null ? Info(u) : new AdInfo(adUnitId, kind, NetworkName, 0);
        displayFailed?.Invoke(adUnitId, new AdError(-23, "Ad not ready or another ad is showing"), info);
        return null;
    }

    // ------------------------------------------------------------ rewarded video

    public event Action<string, AdInfo>? OnRewardedAdLoaded;
    public event Action<string, AdError>? OnRewardedAdLoadFailed;
    public event Action<string, AdError, AdInfo>? OnRewardedAdDisplayFailed;
    public event Action<string, AdInfo>? OnRewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedReward;

    public void LoadRewardedAd(string adUnitId) => StartLoad(UnitFor(adUnitId, "Rewarded"));

    public bool IsRewardedAdReady(string adUnitId) => Find(adUnitId) is { kind: "Rewarded", state: UnitState.Ready };

    public void ShowRewardedAd(string adUnitId)
    {
        var u = Showable(adUnitId, "Rewarded", OnRewardedAdDisplayFailed);
        if (u == null) return;
        OpenCard(u);
    }

    // ------------------------------------------------------------ the full-screen card

    Unit? showing;
    double shownAt;
    bool paid;

    /// <summary>The unit whose card is open, if any.</summary>
    public Unit? Showing => showing;

    /// <summary>Real seconds left before the open rewarded card pays (0 once paid).</summary>
    public float RewardSecondsLeft => showing is { kind: "Rewarded" } && !paid ? (float)Math.Max(0, rewardSeconds - (Now - shownAt)) : 0;


    void OpenCard(Unit u)
    {
        showing = u;
        u.state = UnitState.Showing;
        u.shows++;
        shownAt = Now;
        paid = false;
        ShowCard(u);
    }

    void UpdateCard(double now)
    {
        if (showing == null) return;
        if (showing.kind == "Rewarded" && !paid)
        {
            if (now - shownAt >= rewardSeconds)
            {
                paid = true;
                ShowCardPaid();
                OnRewardedAdReceivedReward?.Invoke(showing.id, new AdReward("reward", 1), Info(showing));
            }
            else ShowCountdown((float)(rewardSeconds - (now - shownAt)));
        }
    }

    /// <summary>The card's close control: closes at once; a rewarded card closed early pays nothing.</summary>
    public void CloseCard()
    {
        var u = showing;
        if (u == null) return;
        showing = null;
        u.state = UnitState.Idle;
        HideCard();
        if (u.kind == "Rewarded") OnRewardedAdHidden?.Invoke(u.id, Info(u));
        else OnInterstitialHidden?.Invoke(u.id, Info(u));
    }

    // ------------------------------------------------------------ debugger

    public void ShowMediationDebugger()
    {
        if (debugger == null) return;
        debugger.SetActive(true);
        RefreshDebugger();
    }

    public void CloseMediationDebugger() => debugger?.SetActive(false);

    /// <summary>An ad card or the debugger covers the game: keys are for it, not for what lies beneath.</summary>
    public bool Covers => showing != null || (debugger != null && debugger.activeSelf);

    /// <summary>The back key closes what covers the game (a rewarded card closed early pays nothing); false when nothing does.</summary>
    public bool Back()
    {
        if (showing != null) { CloseCard(); return true; }
        if (debugger != null && debugger.activeSelf) { CloseMediationDebugger(); return true; }
        return false;
    }

    static string StateName(UnitState s) => s switch
    {
        UnitState.Ready => "ready",
        UnitState.Loading => "loading",
        UnitState.Showing => "showing",
        _ => "not ready",
    };

    /// <summary>Why the settings file was not taken, shown in the debugger in place of the settings.</summary>
    public string? settingsProblem;

    public string SettingsLine =>
        FormattableString.Invariant($"Fill {(fillRate >= 1 ? "always" : fillRate <= 0 ? "never" : $"{fillRate:P0}")} · first {failFirstLoads} loads fail · load {loadSeconds:0.#} s · reward {rewardSeconds:0.#} s");
}
