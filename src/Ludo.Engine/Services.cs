namespace Ludo.Host;

/// <summary>An analytics event service.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the service can run; the callback may come on another thread.</summary>
    void CheckDependencies(Action<bool> done);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
}

/// <summary>An attribution event service.</summary>
public interface IAttributionService
{
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
    void TrackAdRevenue(string format, string network, double revenue, string unitId);
}

/// <summary>Hands text to the platform's share facility.</summary>
public interface IShareSheet
{
    void Share(string text);
}

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Only http and https addresses are opened; false for anything else.</summary>
    bool Open(string url);
}

public interface INetworkReachability
{
    bool IsReachable { get; }
}

public interface IApplicationControl
{
    void Quit();
    bool QuitRequested { get; }
}

public static class Urls
{
    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);

    /// <summary>
    /// The address as an opener should get it: parsed and normalised (no surrounding space, spaces and
    /// line breaks escaped); null when it is no web address.
    /// </summary>
    public static string? Normalised(string? url) =>
        IsWebAddress(url) && Uri.TryCreate(url!.Trim(), UriKind.Absolute, out var u) ? u.AbsoluteUri : null;
}

public readonly record struct RecordedEvent(double time, string service, string name, string parameters);

/// <summary>Recording doubles of the outside services, for tests and the simulator.</summary>
public sealed class RecordingServices : IAnalyticsService, IAttributionService, IShareSheet, IUrlOpener, INetworkReachability, IApplicationControl
{
    readonly GameHost host;
    public readonly List<RecordedEvent> events = new();
    public readonly List<string> opened = new();
    public readonly List<string> shared = new();
    public bool reachable = true;
    public bool dependenciesAvailable = true;
    public int limit = 10_000;

    public RecordingServices(GameHost host) { this.host = host; }

    void Record(string service, string name, string parameters)
    {
        if (events.Count >= limit) events.RemoveRange(0, limit / 2);
        events.Add(new RecordedEvent(host.Time.unscaledTime, service, name, parameters));
    }

    public void CheckDependencies(Action<bool> done) => done(dependenciesAvailable);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Record("analytics", name, parameters == null ? "" : string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}")));

    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Record("attribution", name, parameters == null ? "" : string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}")));

    public void TrackAdRevenue(string format, string network, double revenue, string unitId) =>
        Record("attribution", "ad_revenue", FormattableString.Invariant($"format={format},network={network},revenue={revenue},unit={unitId}"));

    public void Share(string text) => shared.Add(text);

    public bool Open(string url)
    {
        if (Urls.Normalised(url) is not { } address) return false;
        opened.Add(address);
        return true;
    }

    public bool IsReachable => reachable;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    public IEnumerable<string> EventNames(string service) => events.Where(e => e.service == service).Select(e => e.name);
}

/// <summary>The outside services a game host offers.</summary>
public sealed class HostServices
{
    public IAnalyticsService analytics = null!;
    public IAttributionService attribution = null!;
    public IShareSheet share = null!;
    public IUrlOpener urls = null!;
    public INetworkReachability network = null!;
    public IApplicationControl app = null!;
    /// <summary>The advertising mediation service; set by the host that offers one.</summary>
    public IMediationService? mediation;
}
