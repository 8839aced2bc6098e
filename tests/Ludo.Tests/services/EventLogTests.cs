/*
 * Checks the log that writes analytics and attribution events as JSON lines, both on its own and
 * wired into a game with a data directory. Logging returns before the line is necessarily on disk,
 * so each test calls Flush with a time limit before it reads the file or the counters. Lines
 * parses the file back, and the tests compare services, names and parameters. Every test case
 * works in a temporary directory of its own, and the log must be disposed before that directory is
 * deleted.
 */
using System.Text.Json;
using Ludo.Host;

namespace Ludo.Tests.Services;

public sealed class EventLogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ludo-log-" + Guid.NewGuid().ToString("N"));

    public EventLogTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Cleaning up is best effort: a locked or protected file leaves the directory behind
        // instead of failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The data-directory test reads this same path, so it also fixes where a game puts its log:
    /// beside the key-value store.
    /// </summary>
    string LogPath => Path.Combine(dir, JsonLinesEventLog.FileName);

    /// <summary>
    /// Parsing is itself a check, because a torn or interleaved line throws here. Clone frees each
    /// element from its JsonDocument.
    /// </summary>
    static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Each_event_is_one_json_line_with_time_service_name_and_parameters()
    {
        using var log = new JsonLinesEventLog(LogPath);
        log.LogEvent("WithBot_Two_Blue");
        // The quotes and the line break test escaping: a raw line break would split this event
        // over two lines and spoil the count of three.
        log.TrackEvent("game_start", new Dictionary<string, string> { ["game_start"] = "say \"hi\"\nnext line" });
        log.TrackAdRevenue("Banner", "House", 0.25, "house-banner");
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));

        var lines = Lines(LogPath);
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
        Assert.Equal(("analytics", "WithBot_Two_Blue"), (lines[0].GetProperty("service").GetString(), lines[0].GetProperty("name").GetString()));
        Assert.Equal("say \"hi\"\nnext line", lines[1].GetProperty("parameters").GetProperty("game_start").GetString());
        var rev = lines[2].GetProperty("parameters");
        // GetDouble needs a JSON number, so revenue written as a quoted string would fail here.
        Assert.Equal(("ad_revenue", "Banner", "House", 0.25),
            (lines[2].GetProperty("name").GetString(), rev.GetProperty("format").GetString(), rev.GetProperty("network").GetString(), rev.GetProperty("revenue").GetDouble()));
    }

    [Fact]
    public void Events_from_many_threads_all_arrive_whole()
    {
        // Eight threads with 200 events each make 1600, far below the capacity of 10,000, so a
        // missing event cannot be blamed on a full queue.
        using var log = new JsonLinesEventLog(LogPath, capacity: 10_000);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++) log.TrackEvent($"e{t}", new Dictionary<string, string> { ["i"] = i.ToString() });
        });
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
        var lines = Lines(LogPath);
        Assert.Equal(1600, lines.Count);
        Assert.Equal(0, log.Dropped);
    }

    [Fact]
    public void A_log_that_cannot_be_written_stops_quietly_and_reports_unavailable()
    {
        var blocker = Path.Combine(dir, "not-a-dir");
        File.WriteAllText(blocker, "x");
        var path = Path.Combine(blocker, JsonLinesEventLog.FileName); // a file where a directory should be
        using var log = new JsonLinesEventLog(path);
        // The answer may arrive on another thread. The value is stored before the event is set, so
        // it is ready once Wait returns.
        var answered = new ManualResetEventSlim();
        bool? available = null;
        log.CheckDependencies(ok => { available = ok; answered.Set(); });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(5)));
        // Fails on null as well as on true, so an answer has to have been given.
        Assert.False(available);

        log.LogEvent("one");
        // Flush must report success even though nothing can be written; otherwise a broken log
        // would hold up its callers until the time limit.
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        for (int i = 0; i < 100; i++) log.LogEvent("more");
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(log.Stopped);
        Assert.NotNull(log.Failure);
        Assert.Equal(0, log.Written);
    }

    [Fact]
    public void A_game_on_a_data_directory_logs_what_it_sent_including_OnSplash()
    {
        var host = new HeadlessHost { Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName)) };
        // Set before the ad component is created, so that it works with the recorder and no ad
        // activity adds events to the list compared below.
        host.Services.mediation = new RecordingMediation(host);
        AdManager ads;
        using (host.Build()) ads = new GameObject(host, "AdManager").AddComponent<AdManager>();
        var log = LocalServices.EventLog(host);
        Assert.NotNull(log);
        try
        {
            // Waits for the availability answer before logging more, since the expected order has
            // OnSplash ahead of the two events sent here.
            Assert.True(SpinWait.SpinUntil(() => ads.analyticsAvailable != null, TimeSpan.FromSeconds(5)));
            ads.LogGameStart("Team_Four_Green");
            ads.LogEvent("Team_Four_Green");
            Assert.True(log!.Flush(TimeSpan.FromSeconds(5)));
            var names = Lines(LogPath).Select(l => (l.GetProperty("service").GetString(), l.GetProperty("name").GetString())).ToList();
            Assert.Equal(new (string?, string?)[] { ("analytics", "OnSplash"), ("attribution", "game_start"), ("analytics", "Team_Four_Green") }, names);
        }
        finally { log!.Dispose(); }
    }

    [Fact]
    public void A_long_log_is_moved_aside_instead_of_growing_without_end()
    {
        // The limit is sure to be passed: service and name alone take about 39 bytes a line, so
        // 100 events write well over 2000.
        using var log = new JsonLinesEventLog(LogPath) { maxBytes = 2000 };
        for (int i = 0; i < 100; i++)
        {
            log.LogEvent("event_" + i);
            // Flushing after every tenth event splits the writing into batches, so the file grows
            // in steps instead of in one go.
            if (i % 10 == 0) log.Flush(TimeSpan.FromSeconds(5));
        }
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(File.Exists(Path.Combine(dir, "events.1.jsonl")));
        // Right after a move aside the log starts again with the next event.
        Assert.True(!File.Exists(LogPath) || new FileInfo(LogPath).Length < 4000);
    }
}
