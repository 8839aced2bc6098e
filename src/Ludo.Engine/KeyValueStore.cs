using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Host;

/// <summary>
/// Integers and floats by key. A missing integer reads 0. With a file, every change is written
/// through at once: a temporary file, flushed to disk, renamed over the old one, so a crash leaves
/// the old or the new contents. Several changes that belong together are written as one inside a
/// <see cref="Change"/>. A damaged file is moved aside under a dated name and the game starts
/// from defaults with a notice.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly string? path;
    readonly ValueRule? rule;
    bool readOnly, newerFormat;
    int changeDepth;
    bool pending;

    /// <summary>A save is a few kB; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Whether <paramref name="value"/> is one the program can have written under <paramref name="key"/>
    /// (<paramref name="whole"/>: kept as an integer). The program supplies its table; the store knows no keys.
    /// </summary>
    public delegate bool ValueRule(string key, double value, bool whole);

    /// <summary>What went wrong with the file at load or at a write, for the player to read; null when all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with a message when a write fails (full or read-only disk): the values stay in memory.</summary>
    public readonly Notification<string> onWriteFailed = new();

    /// <summary>Raised after every write of the whole store (in memory too): each one is a moment a crash could stop at.</summary>
    public readonly Notification onCommitted = new();

    /// <summary>Writes of the whole store since it was made (one per change, however many keys it set).</summary>
    public int Commits { get; private set; }

    /// <summary>An in-memory store (tests, simulation).</summary>
    public KeyValueStore() { }

    /// <summary>A store kept in <paramref name="file"/>; values that <paramref name="rule"/> refuses count as damage.</summary>
    public KeyValueStore(string file, ValueRule? rule = null)
    {
        path = file;
        this.rule = rule;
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
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return;
        ints.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        Changed();
    }

    /// <summary>
    /// Opens a change: every set, delete and nested change until it is disposed reaches the file as
    /// one write, so a crash keeps all of them or none. Reads see each value at once.
    /// <code>using (store.Change()) { store.SetInt("a", 1); store.SetInt("b", 2); }</code>
    /// </summary>
    public ChangeScope Change()
    {
        changeDepth++;
        return new ChangeScope(this);
    }

    /// <summary>An open <see cref="Change"/>; disposing it (once) closes it.</summary>
    public sealed class ChangeScope : IDisposable
    {
        KeyValueStore? store;

        internal ChangeScope(KeyValueStore store) { this.store = store; }

        public void Dispose()
        {
            var s = store;
            store = null;
            s?.EndChange();
        }
    }

    void EndChange()
    {
        if (--changeDepth > 0 || !pending) return;
        pending = false;
        Save();
    }

    void Changed()
    {
        if (changeDepth > 0) pending = true;
        else Save();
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
        if (damage == null)
        {
            RefuseStrangeValues();
            return;
        }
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

    /// <summary>
    /// A whole file may still hold values the program never writes (a hand edit, a cheat, a fault):
    /// those go back to their defaults, the rest is kept, and the file as found is kept aside first.
    /// </summary>
    void RefuseStrangeValues()
    {
        if (rule == null) return;
        var strange = ints.Where(p => !rule(p.Key, p.Value, true)).Select(p => (p.Key, Shown: p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(floats.Where(p => !rule(p.Key, p.Value, false)).Select(p => (p.Key, Shown: p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            .OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        if (strange.Count == 0) return;
        foreach (var (key, _) in strange)
        {
            ints.Remove(key);
            floats.Remove(key);
        }
        string listed = string.Join(", ", strange.Take(4).Select(p => $"{SmallTextFile.Printable(p.Key, 24)} {p.Shown}")) + (strange.Count > 4 ? ", ..." : "");
        // A copy, not a move: the sound values stay in store.json at every moment, and a crash cannot take them.
        string? aside = null;
        try
        {
            var bytes = File.ReadAllBytes(path!);
            aside = AtomicFile.AsideName(path!);
            AtomicFile.Write(aside, fs => fs.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = null;
        }
        if (aside == null)
        {
            // Never overwrite a file that could not be copied: it may be the only record of those values.
            readOnly = true;
            Notice = $"The saved game holds values the game never writes ({listed}) and could not be kept aside; those are back to their defaults, the rest is kept, and nothing is saved.";
            return;
        }
        Notice = $"The saved game held values the game never writes ({listed}); it has been kept as {Path.GetFileName(aside)}, those values are back to their defaults and the rest is kept.";
        Save();
    }

    void Save()
    {
        Commits++;
        try
        {
            Write();
        }
        finally
        {
            onCommitted.Raise();
        }
    }

    void Write()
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
            Notice = $"Saving failed ({AtomicFile.Reason(e, path)}); your progress is kept while the game runs.";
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
