using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Host;

/// <summary>
/// Integers and floats by key. A missing integer reads 0. With a file, every change is written
/// through at once: a temporary file, flushed to disk, renamed over the old one, so a crash leaves
/// the old or the new contents. A damaged file is moved aside under a dated name and the game starts
/// from defaults with a notice.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly string? path;

    /// <summary>What went wrong with the file at load or at a write, for the player to read; null when all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with a message when a write fails (full or read-only disk): the values stay in memory.</summary>
    public readonly Notification<string> onWriteFailed = new();

    /// <summary>An in-memory store (tests, simulation).</summary>
    public KeyValueStore() { }

    /// <summary>A store kept in <paramref name="file"/>.</summary>
    public KeyValueStore(string file)
    {
        path = file;
        Load();
    }

    public string? FilePath => path;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return;
        ints.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        Save();
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys);

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice = $"The saved game at {path} could not be read ({e.Message}); starting from defaults.";
            return;
        }
        if (!TryParse(text))
        {
            ints.Clear();
            floats.Clear();
            var aside = SetAside();
            Notice = aside != null
                ? $"The saved game was damaged and has been kept as {aside}; starting from defaults."
                : $"The saved game at {path} was damaged and could not be moved aside; starting from defaults.";
        }
    }

    bool TryParse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return false;
            if (root["version"] is not JsonValue ver || !ver.TryGetValue<int>(out _)) return false;
            if (root["ints"] is JsonObject io)
                foreach (var (k, v) in io)
                    if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue<int>(out var i))
                        ints[k] = i; // values of the wrong type read as missing
            if (root["floats"] is JsonObject fo)
                foreach (var (k, v) in fo)
                    if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue<double>(out var d)
                        && double.IsFinite(d) && !ints.ContainsKey(k))
                        floats[k] = (float)d;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    string? SetAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path!, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void Save()
    {
        if (path == null) return;
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", FormatVersion);
                    w.WriteStartObject("ints");
                    foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                    w.WriteEndObject();
                    w.WriteStartObject("floats");
                    foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            if (Notice != null && Notice.StartsWith("Saving", StringComparison.Ordinal)) Notice = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            Notice = $"Saving failed ({e.Message}); your progress is kept while the game runs.";
            onWriteFailed.Raise(Notice);
        }
    }

    /// <summary>The data directory: an explicit one, else $LUDO_DATA_DIR, else $XDG_DATA_HOME/ludo, else ~/.local/share/ludo.</summary>
    public static string DataDirectory(string? explicitDir = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("LUDO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ludo");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ludo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Ludo");
        return Path.Combine(home, ".local", "share", "ludo");
    }
}
