using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The analytics and attribution services of a computer: every event becomes one JSON line
/// (time, service, name, parameters) in a file of the data directory, so a player or a test can
/// read exactly what was sent. Lines go through a bounded queue to a writer thread: logging never
/// waits for the disk, and a full queue drops the event rather than stall a frame. A write that
/// fails (disk full, read-only) stops the log for the rest of the run; the game never notices.
/// Safe to call from any thread.
/// </summary>
public sealed class JsonLinesEventLog : IAnalyticsService, IAttributionService, IDisposable
{
    public const string FileName = "events.jsonl";
    /// <summary>Past this size the file is moved aside to events.1.jsonl and a new one begun.</summary>
    public long maxBytes = 4 << 20;

    readonly string path;
    readonly BlockingCollection<string> queue;
    readonly Thread writer;
    int written, dropped;
    volatile bool stopped;
    volatile string? failure;
    int pending;

    public JsonLinesEventLog(string file, int capacity = 1024)
    {
        path = file;
        queue = new BlockingCollection<string>(new ConcurrentQueue<string>(), Math.Max(1, capacity));
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "event log" };
        writer.Start();
        // the writer is a background thread: let it finish the queue when the program ends
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    void OnProcessExit(object? sender, EventArgs e) => Dispose();

    public string FilePath => path;
    public int Written => Volatile.Read(ref written);
    public int Dropped => Volatile.Read(ref dropped);
    /// <summary>Why the log stopped, if it did.</summary>
    public string? Failure => failure;
    public bool Stopped => stopped;

    // ------------------------------------------------------------ services

    /// <summary>Available when the data directory takes a file; answered on a worker thread.</summary>
    public void CheckDependencies(Action<bool> done)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool ok;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
                ok = !stopped;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ok = false;
            }
            try { done(ok); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a completion that throws must not take the worker thread's process down
                failure ??= "dependency callback failed: " + e.Message;
            }
        });
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        Enqueue(Line("analytics", name, w =>
        {
            if (parameters == null) return;
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Key, i); break;
                    case long l: w.WriteNumber(p.Key, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Key, d); break;
                    case float f when float.IsFinite(f): w.WriteNumber(p.Key, f); break;
                    case bool b: w.WriteBoolean(p.Key, b); break;
                    default: w.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
        }));

    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Enqueue(Line("attribution", name, w =>
        {
            if (parameters == null) return;
            foreach (var p in parameters) w.WriteString(p.Key, p.Value);
        }));

    public void TrackAdRevenue(string format, string network, double revenue, string unitId) =>
        Enqueue(Line("attribution", "ad_revenue", w =>
        {
            w.WriteString("format", format);
            w.WriteString("network", network);
            if (double.IsFinite(revenue)) w.WriteNumber("revenue", revenue);
            else w.WriteNull("revenue");
            w.WriteString("unit", unitId);
        }));

    static string Line(string service, string name, Action<Utf8JsonWriter> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("name", name ?? "");
            w.WriteStartObject("parameters");
            parameters(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    void Enqueue(string line)
    {
        if (stopped) return;
        Interlocked.Increment(ref pending);
        bool added;
        try { added = queue.TryAdd(line); }
        catch (InvalidOperationException) { added = false; } // disposed
        if (!added)
        {
            Interlocked.Decrement(ref pending);
            Interlocked.Increment(ref dropped);
        }
    }

    // ------------------------------------------------------------ writer thread

    void WriteLoop()
    {
        StreamWriter? w = null;
        try
        {
            foreach (var line in queue.GetConsumingEnumerable())
            {
                try
                {
                    if (!stopped)
                    {
                        w ??= Open();
                        w.Write(line);
                        w.Write('\n');
                        // flush when the queue runs dry, so the file is current without a write per event
                        if (queue.Count == 0) w.Flush();
                        Interlocked.Increment(ref written);
                        if (w.BaseStream.Length > maxBytes)
                        {
                            w.Dispose();
                            w = null;
                            File.Move(path, Path.ChangeExtension(path, ".1.jsonl"), true);
                        }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ObjectDisposedException)
                {
                    failure = e.Message;
                    stopped = true;
                    try { w?.Dispose(); } catch (Exception de) when (de is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
                    w = null;
                }
                finally
                {
                    Interlocked.Decrement(ref pending);
                }
            }
        }
        finally
        {
            try { w?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }

    StreamWriter Open()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(fs, new UTF8Encoding(false));
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until every queued line is on disk or dropped; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Writes what is queued (briefly) and ends the writer thread.</summary>
    public void Dispose()
    {
        if (queue.IsAddingCompleted) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(2));
    }
}
