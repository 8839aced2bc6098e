using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The player's record in its own file beside the store: the last <see cref="KeptMatches"/> matches
/// in full and the totals of every game type, rule set and computer level for ever. Written whole,
/// atomically, once per recorded match. A damaged file is kept aside and a fresh record started; a
/// file from a newer version is left as it is and nothing is written over it.
/// </summary>
public sealed class StatsBook
{
    public const string FileName = "stats.json";
    public const string Kind = "ludo-stats";
    /// <summary>2: online matches make groups of their own, which a version-1 game would take for one group counted twice.</summary>
    public const int FormatVersion = 2;
    public const int KeptMatches = 500;
    /// <summary>500 full matches are some 300 kB; past this it is not one of ours.</summary>
    public const int MaxFileBytes = 8 << 20;

    sealed class FileForm
    {
        public string kind = Kind;
        public int version = FormatVersion;
        public List<StatsTotals> totals = new();
        public List<MatchRecord> matches = new();
    }

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        AllowDuplicateProperties = false,
        MaxDepth = 8,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    readonly object gate = new();
    readonly List<StatsTotals> totals = new();
    readonly List<MatchRecord> matches = new();
    bool readOnly;

    /// <summary>The file; null keeps the record in memory only (tests, the simulator's own matches).</summary>
    public string? FilePath { get; }

    /// <summary>What went wrong with the file, for the player to read; null when all is well (or not read yet).</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with <see cref="Notice"/> when the file is found damaged (on first use) or cannot be written.</summary>
    public readonly Notification<string> onNotice = new();

    /// <summary>Durable writes since this book was opened (tests and the benchmark watch it).</summary>
    public int writes;

    /// <summary>When false, <see cref="Add"/> keeps the record in memory and <see cref="Save"/> writes it later (the simulator's bulk fill).</summary>
    public bool writeEachMatch = true;

    /// <summary>Counts the changes, so the Statistics screen refreshes only when there is something new.</summary>
    public int version;

    public StatsBook(string? path = null)
    {
        FilePath = path;
    }

    bool loaded;

    /// <summary>
    /// Reads the file on first use rather than when the book is made, so a launch does not wait for
    /// it; every reader and writer comes through here. A damaged file is said through <see cref="onNotice"/>.
    /// </summary>
    public StatsBook Loaded()
    {
        lock (gate)
        {
            if (loaded) return this;
            loaded = true;
            if (FilePath != null) Load(FilePath);
        }
        if (Notice != null) onNotice.Raise(Notice);
        return this;
    }

    /// <summary>The book beside a file-backed store; an in-memory store gets an in-memory book.</summary>
    public static StatsBook ForStore(KeyValueStore? store) =>
        new(store?.FilePath is { } p ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(p))!, FileName) : null);

    sealed class Holder
    {
        public StatsBook? book;
    }

    /// <summary>
    /// Set by the simulator when it is asked to fill a data folder: every host's records go into it
    /// as well as into the host's own book. The game itself never sets it.
    /// </summary>
    public static StatsBook? FillAll { get; set; }

    /// <summary>The record of a host's player, opened on first use beside its store.</summary>
    public static StatsBook Of(GameHost host)
    {
        var h = host.Shared<Holder>();
        lock (h) return h.book ??= ForStore(host.Store as KeyValueStore);
    }

    /// <summary>Puts a given book in a host's place (tests).</summary>
    public static void Use(GameHost host, StatsBook book)
    {
        var h = host.Shared<Holder>();
        lock (h) h.book = book;
    }

    void Tell(string message, bool now = true)
    {
        Notice = message;
        if (now) onNotice.Raise(message);
    }

    void Load(string path)
    {
        var file = SmallTextFile.Read(path, MaxFileBytes);
        if (!file.exists) return;
        string? problem = file.problem;
        FileForm? form = null;
        if (problem == null)
        {
            try
            {
                form = JsonSerializer.Deserialize<FileForm>(file.text!, options);
                problem = form == null ? "empty" : CheckForm(form);
            }
            catch (JsonException)
            {
                problem = "not readable as a record of matches";
            }
        }
        if (problem == null && form!.version > FormatVersion)
        {
            readOnly = true;
            Tell("Your statistics were saved by a newer version of the game; they are left as they are and this version records nothing.", now: false);
            return;
        }
        if (problem == null)
        {
            totals.AddRange(form!.totals);
            matches.AddRange(form.matches);
            return;
        }
        var aside = AtomicFile.SetAside(path);
        Tell(aside != null
            ? $"Your statistics could not be read ({problem}) and have been kept as {aside}; a fresh record starts. Your coins are safe."
            : $"Your statistics at {path} could not be read ({problem}); a fresh record starts. Your coins are safe.", now: false);
    }

    static string? CheckForm(FileForm f)
    {
        if (f.kind != Kind) return "not a record of matches";
        if (f.version > FormatVersion) return null;
        if (f.version < 1) return $"unknown version {f.version}";
        if (f.totals == null || f.matches == null || f.matches.Count > KeptMatches) return "missing parts";
        for (int i = 0; i < f.totals.Count; i++)
        {
            var t = f.totals[i];
            if (t == null) return "missing totals";
            if (t.Check() is { } p) return p;
            for (int j = 0; j < i; j++)
                if (f.totals[j].Is(t.type, t.mode, t.level, t.online)) return "a group counted twice";
        }
        var ids = new HashSet<string>();
        foreach (var m in f.matches)
        {
            if (m == null) return "a missing match";
            if (m.Check() is { } p) return p;
            if (!ids.Add(m.id)) return "a match recorded twice";
        }
        return null;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>A copy of the totals, one per group played.</summary>
    public List<StatsTotals> Totals()
    {
        Loaded();
        lock (gate) return totals.Select(Copy).ToList();
    }

    /// <summary>The kept matches, oldest first.</summary>
    public List<MatchRecord> Matches()
    {
        Loaded();
        lock (gate) return new List<MatchRecord>(matches);
    }

    public int MatchCount
    {
        get
        {
            Loaded();
            lock (gate) return matches.Count;
        }
    }

    /// <summary>The group of a game type, rule set and level; the level counts only against the computer.</summary>
    public static BotLevel GroupLevel(GameType type, BotLevel level) => type == GameType.WithBot ? level : BotLevel.Normal;

    static StatsTotals Copy(StatsTotals t) => t.Clone();

    // ------------------------------------------------------------------ recording

    /// <summary>Records a match; one of the same id already kept (a match left and continued) is replaced.</summary>
    public void Add(MatchRecord r)
    {
        if (r.Check() != null) return;
        Loaded();
        lock (gate)
        {
            int old = matches.FindIndex(m => m.id == r.id);
            if (old >= 0)
            {
                Unapply(matches[old], LastOfGroup(matches[old]) == old);
                matches.RemoveAt(old);
            }
            Apply(r);
            matches.Add(r);
            if (matches.Count > KeptMatches) matches.RemoveRange(0, matches.Count - KeptMatches);
            version++;
        }
        if (writeEachMatch) Save();
    }

    /// <summary>Clears every total and match (the settings' reset), and writes the empty record.</summary>
    public void Reset()
    {
        Loaded();
        lock (gate)
        {
            totals.Clear();
            matches.Clear();
            version++;
        }
        Save();
    }

    StatsTotals Group(MatchRecord r)
    {
        var level = GroupLevel(r.type, r.level);
        foreach (var t in totals) if (t.Is(r.type, r.mode, level, r.online)) return t;
        var made = new StatsTotals { type = r.type, mode = r.mode, level = level, online = r.online };
        totals.Add(made);
        return made;
    }

    int LastOfGroup(MatchRecord r)
    {
        var level = GroupLevel(r.type, r.level);
        for (int i = matches.Count - 1; i >= 0; i--)
        {
            var m = matches[i];
            if (m.type == r.type && m.mode == r.mode && m.online == r.online && GroupLevel(m.type, m.level) == level) return i;
        }
        return -1;
    }

    static (long captures, long sixes) Figures(MatchRecord r, bool own)
    {
        long c = 0, s = 0;
        foreach (var p in r.players)
            if (!own || p.seat == r.you)
            {
                c += p.captures;
                s += p.sixes;
            }
        return (c, s);
    }

    void Apply(MatchRecord r)
    {
        var t = Group(r);
        bool own = t.Own && r.you >= 0;
        r.streakBefore = t.streak;
        t.played++;
        if (r.finished) t.finished++;
        var (c, s) = Figures(r, own);
        t.captures += c;
        t.sixes += s;
        t.counted++;
        if (!own) return;
        int place = r.Place;
        if (place > 0)
        {
            t.placeSum += place;
            t.placed++;
        }
        if (r.Won)
        {
            t.wins++;
            t.streak++;
            t.bestStreak = Math.Max(t.bestStreak, t.streak);
        }
        else t.streak = 0;
    }

    void Unapply(MatchRecord r, bool latest)
    {
        var t = Group(r);
        bool own = t.Own && r.you >= 0;
        t.played = Math.Max(0, t.played - 1);
        if (r.finished) t.finished = Math.Max(0, t.finished - 1);
        var (c, s) = Figures(r, own);
        t.captures = Math.Max(0, t.captures - c);
        t.sixes = Math.Max(0, t.sixes - s);
        t.counted = Math.Max(0, t.counted - 1);
        if (!own) return;
        int place = r.Place;
        if (place > 0)
        {
            t.placeSum = Math.Max(0, t.placeSum - place);
            t.placed = Math.Max(0, t.placed - 1);
        }
        if (r.Won) t.wins = Math.Max(0, t.wins - 1);
        // The streak it ended comes back only when nothing of its group came after it.
        if (latest) t.streak = Math.Min(r.streakBefore, t.bestStreak);
    }

    /// <summary>Writes the record whole; false when it could not be written (said once in <see cref="Notice"/>).</summary>
    public bool Save()
    {
        Loaded();
        if (FilePath is not { } path || readOnly) return false;
        byte[] bytes;
        lock (gate)
            bytes = JsonSerializer.SerializeToUtf8Bytes(new FileForm { totals = totals, matches = matches }, options);
        try
        {
            AtomicFile.Write(path, fs => fs.Write(bytes));
            writes++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Notice == null) Tell($"Your statistics could not be saved ({e.Message}).");
            return false;
        }
    }
}
