/*
 * Builds an AdManager with its sound component on a headless host, using RecordingMediation as the
 * ad service. The constructor fixes the order: the before callback, the mediation double, the
 * scene objects, the scene callback, one frame, and then the ad set-up unless init is false.
 * Afterwards tests act through ads, answer for the ad network through m, and read the results with
 * Count, Events and SecondsUntilNext.
 */
using Ludo.Host;

namespace Ludo.Tests.Services;

/// <summary>An ad component on a headless host with the scripted mediation double.</summary>
sealed class AdFixture
{
    public const string Banner = "banner-unit", Inter = "inter-unit", Play = "play-unit", Rewarded = "rewarded-unit";

    public readonly HeadlessHost host;
    public readonly RecordingMediation m;
    public AdManager ads = null!;
    public AudioFX fx = null!;

    /// <summary>
    /// Use before for what must exist ahead of the build, such as stored values or services, and
    /// scene to change the manager's fields. The scene callback runs last, so it can override the
    /// ids set here.
    /// </summary>
    public AdFixture(Action<AdManager>? scene = null, Action<HeadlessHost>? before = null, bool init = true)
    {
        host = new HeadlessHost();
        before?.Invoke(host);
        m = new RecordingMediation(host);
        host.Services.mediation = m;
        using (host.Build())
        {
            var go = new GameObject(host, "AdManager");
            var fxGo = new GameObject("Fx", go.transform);
            fx = fxGo.AddComponent<AudioFX>();
            fx.audioFxClips = AudioFX.EffectClips();
            fx.oneShotAudioSource = new() { fxGo.AddComponent<AudioSource>() };
            ads = go.AddComponent<AdManager>();
            ads.SdkKey = "scene-key";
            ads.BannerAdUnitId = Banner;
            ads.InterstitialAdUnitId = Inter;
            ads.PlayButtonInterstitialAdUnitId = Play;
            ads.RewardedAdUnitId = Rewarded;
            ads.AudioFXRef = fx;
            scene?.Invoke(ads);
        }
        // One frame lets the components start before InitSDK is called.
        host.Step();
        if (init)
        {
            ads.InitSDK();
            // The double does not report this by itself. The units are loaded only once it has.
            m.Initialised();
        }
    }

    public List<RecordedEvent> Events => host.Recorded.events;

    public IEnumerable<string> Attribution => Events.Where(e => e.service == "attribution").Select(e => $"{e.name}:{e.parameters}");

    public int Count(string call) => m.CallNames.Count(c => c == call);

    /// <summary>Runs the clock until <paramref name="call"/> is made once more; the game seconds it took.</summary>
    public double SecondsUntilNext(string call, float maxSeconds = 200)
    {
        // Counts first, so that earlier identical calls do not end the wait.
        int before = Count(call);
        double t0 = host.Time.time;
        Assert.True(host.RunUntil(() => Count(call) > before, maxSeconds), $"no {call} within {maxSeconds} s");
        // Uses the time recorded with the call itself, not the time at which the wait noticed it.
        return m.calls.Last(c => c.call == call).time - t0;
    }
}
