using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// When a full-screen unit of the local stand-in may show a promotion: not before the player has
/// started <see cref="afterMatches"/> matches in the session, not within <see cref="minSeconds"/> of
/// the last full-screen promotion, and (with <see cref="skipUsed"/>) never one for what the player already uses.
/// </summary>
public readonly record struct PromotionPacing(int afterMatches = 1, float minSeconds = 600, bool skipUsed = true)
{
    public PromotionPacing() : this(1, 600, true) { }

    /// <summary>No pacing at all: shown whenever loaded.</summary>
    public static readonly PromotionPacing Off = new(0, 0, false);
}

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

    /// <summary>The outside pages: privacy policy, rating page, more games (http or https only).</summary>
    public string privacyLink = "";
    public string rateUsLink = "";
    public string moreGamesLink = "";

    /// <summary>The local stand-in's behaviour (see <see cref="LocalMediation"/>).</summary>
    public string fill = "always";
    public int failFirstLoads;
    public float loadSeconds = 1.5f;
    public float rewardSeconds = 5f;

    /// <summary>How often each full-screen unit may show a promotion, by unit id ("local.pacing").</summary>
    public readonly Dictionary<string, PromotionPacing> pacing = new(StringComparer.Ordinal);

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
        if (GameResources.Shared.Exists(ResourcePath))
        {
            try { s.Apply(JsonNode.Parse(GameResources.Shared.LoadText(ResourcePath)) as JsonObject); }
            catch (Exception e) when (e is JsonException or ResourceException) { s.problem = e.Message; }
        }
        var dir = DataDirectoryOf(host);
        if (dir != null) s.ApplyFile(Path.Combine(dir, FileName));
        return s;
    }

    /// <summary>A settings file is a few hundred bytes; this is generous.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Takes the values of a settings file. A file that is not whole (unreadable, not JSON, a key given
    /// twice, a value of the wrong kind) is ignored as a whole, so the defaults hold, and
    /// <see cref="problem"/> says why.
    /// </summary>
    public void ApplyFile(string path)
    {
        var file = SmallTextFile.Read(path, MaxFileBytes);
        if (!file.exists) return;
        string name = Path.GetFileName(path);
        if (file.problem != null) { problem = $"{name} {file.problem}; using the defaults"; return; }
        JsonObject? o;
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false, MaxDepth = 16 };
            // The document checks duplicates; the node tree alone would throw on first use instead.
            using (JsonDocument.Parse(file.text!, options)) { }
            o = JsonNode.Parse(file.text!, documentOptions: options) as JsonObject;
        }
        catch (JsonException e)
        {
            problem = $"{name} is not valid JSON ({SmallTextFile.Printable(e.Message, 100)}); using the defaults";
            return;
        }
        if (o == null) { problem = $"{name} is not a JSON object; using the defaults"; return; }
        var trial = new AdSettings { complaints = new List<string>() };
        trial.Apply(o);
        if (trial.complaints.Count > 0)
        {
            problem = $"{name}: {string.Join("; ", trial.complaints.Take(3))}; using the defaults";
            return;
        }
        layer = "file";
        try { Apply(o); }
        finally { layer = null; }
    }

    // Filled while a file is tried: each value of the wrong kind.
    List<string>? complaints;

    void Complain(string key, string want)
    {
        complaints?.Add($"\"{key}\" should be {want}");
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
        else if (o.ContainsKey("test")) Complain("test", "an object");
        if (o["links"] is JsonObject links)
        {
            Str(links, "privacy", "links.", ref privacyLink);
            Str(links, "rate", "links.", ref rateUsLink);
            Str(links, "moreGames", "links.", ref moreGamesLink);
        }
        else if (o.ContainsKey("links")) Complain("links", "an object");
        if (o["local"] is JsonObject l)
        {
            // "always", "never", or a fill rate 0..1 (as a number or a string)
            if (l["fill"] is JsonValue f && f.TryGetValue(out string? fs) && !string.IsNullOrWhiteSpace(fs)) fill = fs.Trim();
            else if (l["fill"] is JsonValue fn && fn.TryGetValue(out double fd) && double.IsFinite(fd)) fill = fd.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (l.ContainsKey("fill")) Complain("local.fill", "\"always\", \"never\" or a number from 0 to 1");
            if (l["failFirstLoads"] is JsonValue ff && ff.TryGetValue(out int n)) failFirstLoads = Math.Max(0, n);
            else if (l.ContainsKey("failFirstLoads")) Complain("local.failFirstLoads", "a whole number");
            Seconds(l, "loadSeconds", 60, ref loadSeconds);
            Seconds(l, "rewardSeconds", 120, ref rewardSeconds);
            if (l["pacing"] is JsonObject units)
            {
                foreach (var (id, node) in units)
                {
                    if (node is not JsonObject u) { Complain("local.pacing." + id, "an object"); continue; }
                    // A unit's pacing starts from what is set so far and takes the values given.
                    var p = pacing.TryGetValue(id, out var had) ? had : new PromotionPacing();
                    if (u["afterMatches"] is JsonValue am && am.TryGetValue(out int m)) p = p with { afterMatches = Math.Max(0, m) };
                    else if (u.ContainsKey("afterMatches")) Complain($"local.pacing.{id}.afterMatches", "a whole number");
                    if (u["minSeconds"] is JsonValue ms && ms.TryGetValue(out double sec) && double.IsFinite(sec)) p = p with { minSeconds = (float)Math.Clamp(sec, 0, 24 * 3600) };
                    else if (u.ContainsKey("minSeconds")) Complain($"local.pacing.{id}.minSeconds", "a number of seconds");
                    if (u["skipUsed"] is JsonValue su && su.TryGetValue(out bool skip)) p = p with { skipUsed = skip };
                    else if (u.ContainsKey("skipUsed")) Complain($"local.pacing.{id}.skipUsed", "true or false");
                    pacing[id] = p;
                }
            }
            else if (l.ContainsKey("pacing")) Complain("local.pacing", "an object");
        }
        else if (o.ContainsKey("local")) Complain("local", "an object");
    }

    void Seconds(JsonObject o, string key, double max, ref float into)
    {
        if (o[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) into = (float)Math.Clamp(d, 0, max);
        else if (o.ContainsKey(key)) Complain("local." + key, "a number of seconds");
    }

    void Str(JsonObject o, string key, string prefix, ref string into)
    {
        if (o[key] is not JsonValue v || !v.TryGetValue(out string? s) || string.IsNullOrWhiteSpace(s))
        {
            if (o.ContainsKey(key)) Complain(prefix + key, "text");
            return;
        }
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
