using Ludo.Host;

namespace Ludo;

/// <summary>
/// Puts the working stand-ins behind the outside-service interfaces a host leaves to the game:
/// the JSON-lines event log for analytics and attribution (only where the host keeps its data in a
/// directory, so tests with an in-memory store keep their recording doubles) and the local
/// mediation service (only when the host offers none). Services already set stay as they are.
/// </summary>
public static class LocalServices
{
    public static void Install(GameHost host, AdSettings? settings = null)
    {
        var dir = AdSettings.DataDirectoryOf(host);
        if (dir != null && host.Services.analytics is RecordingServices && host.Services.attribution is RecordingServices)
        {
            var log = new JsonLinesEventLog(Path.Combine(dir, JsonLinesEventLog.FileName));
            host.Services.analytics = log;
            host.Services.attribution = log;
        }
        if (host.Services.mediation == null) LocalMediation.Install(host, settings);
    }

    /// <summary>The event log in use, if the host logs to a file.</summary>
    public static JsonLinesEventLog? EventLog(GameHost host) => host.Services.analytics as JsonLinesEventLog;
}
