/*
 * Checks where the ad ids and the local mediation's settings come from: the scene's values, the
 * configured test set, the shipped configuration and an ads.json beside the key-value store.
 * WithFile writes that file and points the host's store at the same directory, which is how the
 * component finds it. Most tests pass init: false and read the ids before the SDK is started. The
 * directory belongs to one test case, since xUnit builds a new instance for each, and Dispose
 * removes it.
 */
using System.Text.RegularExpressions;
using Ludo.Host;

namespace Ludo.Tests.Services;

public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test cases that run at the same time from reading each other's ads.json.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ludo-ads-" + Guid.NewGuid().ToString("N"));

    public AdSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failure, so the
        // directory may be left behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// With null no file is written, and a second call in the same test overwrites the first file.
    /// The scene action stands for values set in the editor, before the settings are applied.
    /// </summary>
    AdFixture WithFile(string? json, Action<AdManager>? scene = null)
    {
        if (json != null) File.WriteAllText(Path.Combine(dir, "ads.json"), json);
        return new AdFixture(scene, h => h.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName)), init: false);
    }

    [Fact]
    public void The_test_switch_takes_the_configured_test_set_with_one_id_for_both_interstitials()
    {
        var f = new AdFixture(ads => ads.IsShowTestAds = true, init: false);
        var a = f.ads;
        // Only the shape of the key and ids is checked, so the configured values can change
        // without touching this test.
        Assert.Matches(new Regex("^[A-Za-z0-9-]{86}$"), a.SdkKey);
        foreach (var id in new[] { a.BannerAdUnitId, a.InterstitialAdUnitId, a.RewardedAdUnitId })
            Assert.Matches(new Regex("^[0-9a-f]{16}$"), id);
        Assert.Equal(a.InterstitialAdUnitId, a.PlayButtonInterstitialAdUnitId);
        // Four units share three different ids, because the play button's interstitial reuses the
        // regular one.
        Assert.Equal(3, new[] { a.BannerAdUnitId, a.InterstitialAdUnitId, a.RewardedAdUnitId }.Distinct().Count());

        a.InitSDK();
        // InitSDK must hand over the key chosen above, not the one from the scene.
        Assert.Contains($"SetSdkKey({a.SdkKey})", f.m.CallNames);
    }

    [Fact]
    public void Without_the_test_switch_the_scene_values_stand()
    {
        var f = new AdFixture(init: false);
        Assert.Equal(("scene-key", AdFixture.Banner, AdFixture.Inter, AdFixture.Play, AdFixture.Rewarded),
            (f.ads.SdkKey, f.ads.BannerAdUnitId, f.ads.InterstitialAdUnitId, f.ads.PlayButtonInterstitialAdUnitId, f.ads.RewardedAdUnitId));
    }

    [Fact]
    public void Empty_scene_values_come_from_the_shipped_configuration()
    {
        // Blanks two ids and leaves the interstitial alone, which shows that the fallback works
        // per value and does not replace the whole set.
        var f = new AdFixture(ads => ads.BannerAdUnitId = ads.RewardedAdUnitId = "", init: false);
        Assert.False(string.IsNullOrEmpty(f.ads.BannerAdUnitId));
        Assert.False(string.IsNullOrEmpty(f.ads.RewardedAdUnitId));
        Assert.Equal(AdFixture.Inter, f.ads.InterstitialAdUnitId);
    }

    [Fact]
    public void A_file_in_the_data_directory_overrides_the_scene_and_the_test_set()
    {
        // The comment and the trailing commas are deliberate: the reader has to accept both. With
        // the test switch on, the banner id comes from the file's "test" section.
        var f = WithFile("""
            { // the tester's own units
              "rewardedAdUnitId": "my-rewarded",
              "test": { "bannerAdUnitId": "0123456789abcdef" },
              "local": { "fill": 0.25, "failFirstLoads": 3, "loadSeconds": 0.5 },
            }
            """, ads => ads.IsShowTestAds = true);
        var s = f.ads.settings!;
        Assert.Null(s.problem);
        Assert.Equal("0123456789abcdef", f.ads.BannerAdUnitId);
        Assert.Equal((0.25, 3, 0.5f), (s.FillRate, s.failFirstLoads, s.loadSeconds));

        // Without the test switch the file's top-level id wins over the scene's, and the banner,
        // which the file does not mention, keeps the scene's id.
        var g = WithFile("""{ "rewardedAdUnitId": "my-rewarded" }""");
        Assert.Equal("my-rewarded", g.ads.RewardedAdUnitId);
        Assert.Equal(AdFixture.Banner, g.ads.BannerAdUnitId);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{ "sdkKey": 42, "local": { "fill": [], "failFirstLoads": "many", "loadSeconds": -5 } }""")]
    [InlineData("")]
    [InlineData("""{ "sdkKey": "a", "sdkKey": "b" }""")]                      // a key given twice
    [InlineData("""{ "local": { "fill": "never", "fill": 0.5 } }""")]
    [InlineData("""{ "local": { "fill": "never", "failFirstLoads": 2.5 } }""")] // one bad value spoils the file
    [InlineData("""{ "local": "never" }""")]
    public void A_damaged_file_leaves_the_defaults_says_why_and_never_crashes(string json)
    {
        var f = WithFile(json);
        var s = f.ads.settings!;
        Assert.Equal("scene-key", f.ads.SdkKey);
        // A good value is dropped along with a bad one: "never" alone would give a rate of 0, but
        // next to failFirstLoads 2.5 the rate stays at the default 1.
        Assert.Equal(1.0, s.FillRate);
        Assert.Equal(0, s.failFirstLoads);
        Assert.InRange(s.loadSeconds, 0f, 60f);
        Assert.StartsWith("ads.json", s.problem);
        Assert.EndsWith("using the defaults", s.problem);
        // The ad debugger says it in place of the settings line.
        var h = new HeadlessHost();
        // A second host is given the same settings object directly, so the panel text can be
        // compared with the problem without going through the ad component.
        var mediation = LocalMediation.Install(h, s)!;
        mediation.ShowMediationDebugger();
        Assert.Equal(s.problem, mediation.Debugger!.transform.Find("Panel/Settings")!.gameObject.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Words are matched regardless of case and numbers are clamped to 0..1, so 7 becomes 1 and -1
    /// becomes 0. Text that names no rate, and NaN, fall back to 1, which means always filled.
    /// </summary>
    [Theory]
    [InlineData("always", 1.0)]
    [InlineData("never", 0.0)]
    [InlineData("NEVER", 0.0)]
    [InlineData("0.4", 0.4)]
    [InlineData("7", 1.0)]
    [InlineData("-1", 0.0)]
    [InlineData("sometimes", 1.0)]
    [InlineData("NaN", 1.0)]
    public void Fill_names_a_rate(string fill, double rate) => Assert.Equal(rate, new AdSettings { fill = fill }.FillRate);
}
