namespace Ludo.Host;

/// <summary>Where the mediation service may place a banner.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>What the service tells about an ad it loaded, showed or was paid for.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What a rewarded video pays, as the service labels it.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the service reports when it has started.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>
/// An advertising mediation service: initialisation with consent flags and an SDK key, a banner,
/// interstitial and rewarded-video units identified by strings, their events, and a debugger screen.
/// Events arrive on the main thread, between frames. Handlers run in the order they were added,
/// and every unit of a kind reports through that kind's events.
/// </summary>
public interface IMediationService
{
    // initialisation
    event Action<SdkConfiguration>? OnSdkInitialized;
    void SetIsAgeRestrictedUser(bool value);
    void SetHasUserConsent(bool value);
    void SetDoNotSell(bool value);
    void SetCreativeDebuggerEnabled(bool value);
    void SetSdkKey(string key);
    void InitializeSdk();

    // banner
    event Action<string, AdInfo>? OnBannerLoaded;
    event Action<string, AdInfo>? OnBannerRevenuePaid;
    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    // interstitial
    event Action<string, AdInfo>? OnInterstitialLoaded;
    event Action<string, AdError>? OnInterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? OnInterstitialDisplayFailed;
    event Action<string, AdInfo>? OnInterstitialHidden;
    event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    // rewarded video
    event Action<string, AdInfo>? OnRewardedAdLoaded;
    event Action<string, AdError>? OnRewardedAdLoadFailed;
    event Action<string, AdError, AdInfo>? OnRewardedAdDisplayFailed;
    event Action<string, AdInfo>? OnRewardedAdHidden;
    event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedReward;
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void ShowMediationDebugger();
}

/// <summary>
/// A mediation double for tests: it records every call with the game time, keeps the ready units,
/// and raises events only when the test says so (<see cref="FinishLoad"/>, <see cref="Close"/>, ...).
/// Showing a ready unit marks it not ready, as a real service does.
/// </summary>
public sealed class RecordingMediation : IMediationService
{
    readonly GameHost? host;
    public readonly List<(double time, string call)> calls = new();
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> kindOf = new(StringComparer.Ordinal);
    public string network = "Test";
    public double revenue = 0.01;

    public RecordingMediation(GameHost? host = null) { this.host = host; }

    void Record(string call) => calls.Add((host?.Time.time ?? 0, call));

    /// <summary>Calls whose text starts with <paramref name="prefix"/>, e.g. "LoadRewardedAd".</summary>
    public IEnumerable<(double time, string call)> Calls(string prefix) => calls.Where(c => c.call.StartsWith(prefix, StringComparison.Ordinal));

    public IEnumerable<string> CallNames => calls.Select(c => c.call);

    public event Action<SdkConfiguration>? OnSdkInitialized;
    public event Action<string, AdInfo>? OnBannerLoaded;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;
    public event Action<string, AdInfo>? OnInterstitialLoaded;
    public event Action<string, AdError>? OnInterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo>? OnInterstitialHidden;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, AdInfo>? OnRewardedAdLoaded;
    public event Action<string, AdError>? OnRewardedAdLoadFailed;
    public event Action<string, AdError, AdInfo>? OnRewardedAdDisplayFailed;
    public event Action<string, AdInfo>? OnRewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedReward;

    /// <summary>How many handlers each event has, by event name (to check what was registered).</summary>
    public int HandlerCount(string eventName) => (eventName switch
    {
        nameof(OnSdkInitialized) => (Delegate?)OnSdkInitialized,
        nameof(OnBannerLoaded) => OnBannerLoaded,
        nameof(OnBannerRevenuePaid) => OnBannerRevenuePaid,
        nameof(OnInterstitialLoaded) => OnInterstitialLoaded,
        nameof(OnInterstitialLoadFailed) => OnInterstitialLoadFailed,
        nameof(OnInterstitialDisplayFailed) => OnInterstitialDisplayFailed,
        nameof(OnInterstitialHidden) => OnInterstitialHidden,
        nameof(OnInterstitialRevenuePaid) => OnInterstitialRevenuePaid,
        nameof(OnRewardedAdLoaded) => OnRewardedAdLoaded,
        nameof(OnRewardedAdLoadFailed) => OnRewardedAdLoadFailed,
        nameof(OnRewardedAdDisplayFailed) => OnRewardedAdDisplayFailed,
        nameof(OnRewardedAdHidden) => OnRewardedAdHidden,
        nameof(OnRewardedAdReceivedReward) => OnRewardedAdReceivedReward,
        _ => throw new ArgumentException(eventName),
    })?.GetInvocationList().Length ?? 0;

    public void SetIsAgeRestrictedUser(bool value) => Record($"SetIsAgeRestrictedUser({value})");
    public void SetHasUserConsent(bool value) => Record($"SetHasUserConsent({value})");
    public void SetDoNotSell(bool value) => Record($"SetDoNotSell({value})");
    public void SetCreativeDebuggerEnabled(bool value) => Record($"SetCreativeDebuggerEnabled({value})");
    public void SetSdkKey(string key) => Record($"SetSdkKey({key})");
    public void InitializeSdk() => Record("InitializeSdk");

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        kindOf[adUnitId] = "Banner";
        Record($"CreateBanner({adUnitId},{position})");
    }

    public void ShowBanner(string adUnitId) => Record($"ShowBanner({adUnitId})");
    public void HideBanner(string adUnitId) => Record($"HideBanner({adUnitId})");

    public void LoadInterstitial(string adUnitId)
    {
        kindOf[adUnitId] = "Interstitial";
        Record($"LoadInterstitial({adUnitId})");
    }

    public bool IsInterstitialReady(string adUnitId) => ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        Record($"ShowInterstitial({adUnitId})");
        ready.Remove(adUnitId);
    }

    public void LoadRewardedAd(string adUnitId)
    {
        kindOf[adUnitId] = "Rewarded";
        Record($"LoadRewardedAd({adUnitId})");
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        Record($"ShowRewardedAd({adUnitId})");
        ready.Remove(adUnitId);
    }

    public void ShowMediationDebugger() => Record("ShowMediationDebugger");

    // ------------------------------------------------------------ scripted events

    public AdInfo Info(string unit) => new(unit, kindOf.GetValueOrDefault(unit, "Unknown"), network, revenue);

    static readonly AdError NoFill = new(204, "No fill");

    public void Initialised() => OnSdkInitialized?.Invoke(new SdkConfiguration(true, "ZZ"));

    /// <summary>Completes a load of <paramref name="unit"/>: ready and a loaded event, or a load-failed event.</summary>
    public void FinishLoad(string unit, bool filled = true)
    {
        switch (kindOf.GetValueOrDefault(unit))
        {
            case "Banner":
                if (filled) OnBannerLoaded?.Invoke(unit, Info(unit));
                break;
            case "Interstitial":
                if (filled) { ready.Add(unit); OnInterstitialLoaded?.Invoke(unit, Info(unit)); }
                else OnInterstitialLoadFailed?.Invoke(unit, NoFill);
                break;
            case "Rewarded":
                if (filled) { ready.Add(unit); OnRewardedAdLoaded?.Invoke(unit, Info(unit)); }
                else OnRewardedAdLoadFailed?.Invoke(unit, NoFill);
                break;
            default:
                throw new InvalidOperationException($"nothing asked to load '{unit}'");
        }
    }

    /// <summary>A shown unit failed to display.</summary>
    public void FailDisplay(string unit)
    {
        if (kindOf.GetValueOrDefault(unit) == "Rewarded") OnRewardedAdDisplayFailed?.Invoke(unit, NoFill, Info(unit));
        else OnInterstitialDisplayFailed?.Invoke(unit, NoFill, Info(unit));
    }

    /// <summary>The player watched a rewarded video to the end: the service pays it.</summary>
    public void Reward(string unit) => OnRewardedAdReceivedReward?.Invoke(unit, new AdReward("coins", 1), Info(unit));

    /// <summary>A shown full-screen ad was closed.</summary>
    public void Close(string unit)
    {
        if (kindOf.GetValueOrDefault(unit) == "Rewarded") OnRewardedAdHidden?.Invoke(unit, Info(unit));
        else OnInterstitialHidden?.Invoke(unit, Info(unit));
    }

    public void PayRevenue(string unit)
    {
        if (kindOf.GetValueOrDefault(unit) == "Banner") OnBannerRevenuePaid?.Invoke(unit, Info(unit));
        else OnInterstitialRevenuePaid?.Invoke(unit, Info(unit));
    }
}
