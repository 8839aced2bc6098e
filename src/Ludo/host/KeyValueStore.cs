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
    bool readOnly, newerFormat;

    /// <summary>A save is a few kB; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 4 << 20;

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
        if (path == null) return;
        var file = SmallTextFile.Read(path, MaxFileBytes);
        if (!file.exists) return;
        string? damage = file.problem ?? Parse(file.text!);
        if (newerFormat)
        {
            // A newer game wrote this: never overwrite it, so that game still finds its save.
            readOnly = true;
            Notice = $"The saved game at {path} comes from a newer version of the game; it is left untouched and nothing is saved while this version runs.";
            return;
        }
        if (damage == null) return;
        ints.Clear();
        floats.Clear();
        var aside = SetAside();
        Notice = aside != null
            ? $"The saved game was damaged ({damage}) and has been kept as {aside}; starting from defaults."
            : $"The saved game at {path} was damaged ({damage}) and could not be moved aside; starting from defaults, nothing is saved.";
        // A file that cannot be moved aside must not be overwritten either: it may be the only copy.
        if (aside == null) readOnly = true;
    }

    /// <summary>Takes the values of a saved file; the reason it is damaged, or null when it is whole.</summary>
    string? Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return "not readable JSON, or a key given twice";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a saved game";
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out var version))
                return "no version";
            if (version > FormatVersion)
            {
                newerFormat = true;
                // What it holds is shown if it reads as ours; it is never written back.
                if (ReadValues(root) != null) { ints.Clear(); floats.Clear(); }
                return null;
            }
            if (version != FormatVersion) return $"unknown version {version}";
            return ReadValues(root);
        }
    }

    string? ReadValues(JsonElement root)
    {
        foreach (var part in root.EnumerateObject())
        {
            switch (part.Name)
            {
                case "version": continue;
                case "ints" or "floats":
                    if (part.Value.ValueKind != JsonValueKind.Object) return $"\"{part.Name}\" is not a set of values";
                    break;
                default: return $"unknown part \"{SmallTextFile.Printable(part.Name, 40)}\"";
            }
            bool whole = part.Name == "ints";
            foreach (var v in part.Value.EnumerateObject())
            {
                string key = v.Name;
                if (v.Value.ValueKind != JsonValueKind.Number) return $"{SmallTextFile.Printable(key, 40)} is not a number";
                if (ints.ContainsKey(key) || floats.ContainsKey(key)) return $"{SmallTextFile.Printable(key, 40)} is given twice";
                if (whole)
                {
                    if (!v.Value.TryGetInt32(out var i)) return $"{SmallTextFile.Printable(key, 40)} is not a whole number the game can hold";
                    ints[key] = i;
                }
                else
                {
                    if (!v.Value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                        return $"{SmallTextFile.Printable(key, 40)} is out of range";
                    floats[key] = (float)d;
                }
            }
        }
        return null;
    }

    string? SetAside() => AtomicFile.SetAside(path!);

    void Save()
    {
        if (path == null || readOnly) return;
        try
        {
            AtomicFile.Write(path, fs =>
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("ints");
                foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            });
            if (Notice != null && Notice.StartsWith("Saving", StringComparison.Ordinal)) Notice = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice = $"Saving failed ({e.Message}); your progress is kept while the game runs.";
            onWriteFailed.Raise(Notice);
        }
    }

    /// <summary>True when this run never writes the file (a newer game's save, or a damaged one that could not be moved aside).</summary>
    public bool ReadOnly => readOnly;

    /// <summary>
    /// The data directory of the program <paramref name="app"/>: an explicit one, else the program's
    /// variable, else where the system keeps a program's data, in a folder named after the program:
    /// %APPDATA%\Name on Windows, ~/Library/Application Support/Name on macOS, and under XDG (lower
    /// case) $XDG_DATA_HOME/name or ~/.local/share/name elsewhere.
    /// </summary>
    public static string DataDirectory(AppIdentity app, string? explicitDir = null) =>
        DataDirectory(app, explicitDir, CurrentSystem, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    public enum HostSystem { Linux, Windows, MacOS }

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>The rule of <see cref="DataDirectory(AppIdentity, string?)"/> for a given system, environment, home and roaming application-data folder.</summary>
    public static string DataDirectory(AppIdentity app, string? explicitDir, HostSystem system, Func<string, string?> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var own = env(app.DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        switch (system)
        {
            case HostSystem.Windows:
                // The roaming folder: a player's coins and purchases follow their account to another PC.
                var roaming = string.IsNullOrWhiteSpace(appData) ? env("APPDATA") : appData;
                return Path.Combine(string.IsNullOrWhiteSpace(roaming) ? Path.Combine(home, "AppData", "Roaming") : roaming, app.Name);
            case HostSystem.MacOS:
                // XDG variables are a Linux convention; a Mac program keeps its data in the Library.
                return Path.Combine(home, "Library", "Application Support", app.Name);
            default:
                var xdg = env("XDG_DATA_HOME");
                // The XDG rules ignore a relative path.
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app.XdgFolder);
                return Path.Combine(home, ".local", "share", app.XdgFolder);
        }
    }
}
