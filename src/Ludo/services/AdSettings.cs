using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Ad settings: the shipped defaults (resource "Ads/ads.json"), overridden value by value by an
/// "ads.json" in the host's data directory. A missing or damaged file only means the defaults hold.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    const string ResourcePath = "Ads/ads.json";

    public string sdkKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string playButtonInterstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    /// <summary>The test set; one identifier serves both interstitial units.</summary>
    public string testSdkKey = "";
    public string testInterstitialAdUnitId = "";
    public string testRewardedAdUnitId = "";
    public string testBannerAdUnitId = "";

    /// <summary>The local stand-in's behaviour (see <see cref="LocalMediation"/>).</summary>
    public string fill = "always";
    public int failFirstLoads;
    public float loadSeconds = 1.5f;
    public float rewardSeconds = 5f;

    /// <summary>What went wrong reading the data directory's file, if anything.</summary>
    public string? problem;

    /// <summary>The keys ("sdkKey", "test.sdkKey", "local.fill", ...) whose value came from the data directory's file.</summary>
    public readonly HashSet<string> fromFile = new(StringComparer.Ordinal);
    string? layer;

    /// <summary>The data directory of a host: where its store file lives; none for an in-memory store.</summary>
    public static string? DataDirectoryOf(GameHost host) =>
        host.Store.FilePath is { } f ? Path.GetDirectoryName(Path.GetFullPath(f)) : null;

    public static AdSettings Load(GameHost host)
    {
        var s = new AdSettings();
        if (host.Resources.Exists(ResourcePath))
        {
            try { s.Apply(JsonNode.Parse(host.Resources.LoadText(ResourcePath)) as JsonObject); }
            catch (Exception e) when (e is JsonException or ResourceException) { s.problem = e.Message; }
        }
        var dir = DataDirectoryOf(host);
        if (dir != null) s.ApplyFile(Path.Combine(dir, FileName));
        return s;
    }

    public void ApplyFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            var info = new FileInfo(path);
            if (info.Length > 1 << 20) { problem = $"{path} is too large; ignored"; return; }
            layer = "file";
            Apply(JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) as JsonObject);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            problem = $"{path}: {e.Message}";
        }
        finally { layer = null; }
    }

    /// <summary>Takes every recognised value present in <paramref name="o"/>; values of the wrong kind are skipped.</summary>
    public void Apply(JsonObject? o)
    {
        if (o == null) return;
        Str(o, "sdkKey", "", ref sdkKey);
        Str(o, "bannerAdUnitId", "", ref bannerAdUnitId);
        Str(o, "interstitialAdUnitId", "", ref interstitialAdUnitId);
        Str(o, "playButtonInterstitialAdUnitId", "", ref playButtonInterstitialAdUnitId);
        Str(o, "rewardedAdUnitId", "", ref rewardedAdUnitId);
        if (o["test"] is JsonObject t)
        {
            Str(t, "sdkKey", "test.", ref testSdkKey);
            Str(t, "interstitialAdUnitId", "test.", ref testInterstitialAdUnitId);
            Str(t, "rewardedAdUnitId", "test.", ref testRewardedAdUnitId);
            Str(t, "bannerAdUnitId", "test.", ref testBannerAdUnitId);
        }
        if (o["local"] is JsonObject l)
        {
            // "always", "never", or a fill rate 0..1 (as a number or a string)
            if (l["fill"] is JsonValue f)
            {
                if (f.TryGetValue(out string? fs) && !string.IsNullOrWhiteSpace(fs)) fill = fs.Trim();
                else if (f.TryGetValue(out double fd) && double.IsFinite(fd)) fill = fd.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (l["failFirstLoads"] is JsonValue ff && ff.TryGetValue(out int n)) failFirstLoads = Math.Max(0, n);
            if (l["loadSeconds"] is JsonValue ls && ls.TryGetValue(out double lsv) && double.IsFinite(lsv)) loadSeconds = (float)Math.Clamp(lsv, 0, 60);
            if (l["rewardSeconds"] is JsonValue rs && rs.TryGetValue(out double rsv) && double.IsFinite(rsv)) rewardSeconds = (float)Math.Clamp(rsv, 0, 120);
        }
    }

    void Str(JsonObject o, string key, string prefix, ref string into)
    {
        if (o[key] is not JsonValue v || !v.TryGetValue(out string? s) || string.IsNullOrWhiteSpace(s)) return;
        into = s.Trim();
        if (layer != null) fromFile.Add(prefix + key);
    }

    /// <summary>The value for a member the scene may have set: the file's own value, else the scene's, else the default.</summary>
    public string Choose(string key, string sceneValue, string configured) =>
        fromFile.Contains(key) || string.IsNullOrEmpty(sceneValue) ? configured : sceneValue;

    /// <summary>The fill rate the "fill" setting names: always 1, never 0, else the number (clamped to 0..1).</summary>
    public double FillRate => fill.ToLowerInvariant() switch
    {
        "always" => 1,
        "never" => 0,
        var x when double.TryParse(x, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r) && double.IsFinite(r) => Math.Clamp(r, 0, 1),
        _ => 1,
    };
}
