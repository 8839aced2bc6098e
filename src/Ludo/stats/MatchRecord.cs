using System.Text.Json.Serialization;

namespace Ludo;

/// <summary>One match as the player's record keeps it: who played, how it ended, and each seat's figures.</summary>
public sealed class MatchRecord
{
    /// <summary>The match's id: a match continued later replaces its earlier record instead of adding one.</summary>
    public string id = "";
    /// <summary>When it ended (or was left), UTC, "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public string date = "";
    public GameType type;
    public GameMode mode;
    /// <summary>Played in an online room (its type then says whether two against two); a record from before online play has none.</summary>
    public bool online;
    /// <summary>The computer's level; only a match against the computer has one.</summary>
    public BotLevel level;
    /// <summary>Played to the end; false when it was left half way.</summary>
    public bool finished;
    public int turns;
    public double seconds;
    /// <summary>
    /// The local player's seat, whose win or place it is; -1 when the match only counts as played
    /// (friends on one computer, a team match).
    /// </summary>
    public int you = -1;
    /// <summary>The winner's name, or the winning pair's; empty when nobody had finished.</summary>
    public string winner = "";
    public PlayerRecord[] players = Array.Empty<PlayerRecord>();
    /// <summary>The winning streak of this match's group before it: a left match continued later puts it back.</summary>
    public int streakBefore;
    /// <summary>
    /// Online: a robot still played the player's seat at the end, so the place it reached is the
    /// robot's, not the player's (as with the coins, it counts only if the player was back).
    /// </summary>
    public bool robotFinished;

    /// <summary>The local player's place (1 first), 0 when there is none.</summary>
    [JsonIgnore]
    public int Place
    {
        get
        {
            if (robotFinished) return 0;
            foreach (var p in players) if (p.seat == you) return p.place;
            return 0;
        }
    }

    /// <summary>A win of the local player's own.</summary>
    [JsonIgnore]
    public bool Won => you >= 0 && Place == 1;

    /// <summary>Why this record cannot be counted; null when it is sound.</summary>
    public string? Check()
    {
        if (id == null || id.Length is 0 or > 64 || id.Any(char.IsControl)) return "bad id";
        if (date == null || date.Length > 40) return "bad date";
        if (!Enum.IsDefined(type) || !Enum.IsDefined(mode) || !Enum.IsDefined(level)) return "unknown choice";
        if (turns is < 0 or > 1_000_000 || !double.IsFinite(seconds) || seconds is < 0 or > 1e8) return "bad length";
        if (you is < -1 or > 3 || winner == null || winner.Length > 100 || streakBefore < 0) return "bad result";
        if (players is not { Length: >= 1 and <= 4 }) return "bad players";
        foreach (var p in players)
            if (p == null || p.seat is < 0 or > 3 || p.place is < 0 or > 4 || p.name == null || p.name.Length > 40 || !Enum.IsDefined(p.level)
                || p.rolls < 0 || p.sixes < 0 || p.captures < 0 || p.lost < 0 || p.home is < 0 or > 4)
                return "bad player";
        return null;
    }
}

/// <summary>One seat of a recorded match.</summary>
public sealed class PlayerRecord
{
    public int seat;
    public string name = "";
    public PlayerColor colour;
    public bool robot;
    public BotLevel level;
    /// <summary>1 first, ...; 0 when the player had not finished.</summary>
    public int place;
    public int rolls, sixes, captures, lost, home;
}

/// <summary>The running sums of one game type, rule set and computer level.</summary>
public sealed class StatsTotals
{
    public GameType type;
    public GameMode mode;
    public BotLevel level;
    /// <summary>Online rooms' matches, apart from the same type and rule set played on this computer.</summary>
    public bool online;
    public long played, finished, wins;
    /// <summary>The local player's places summed, over <see cref="placed"/> matches that gave one.</summary>
    public long placeSum, placed;
    public int streak, bestStreak;
    public long captures, sixes;
    /// <summary>The matches whose captures and sixes are summed: the local player's own, or every seat's between friends.</summary>
    public long counted;

    /// <summary>Does the local player own these matches' results (against the computer, or from their own seat online)?</summary>
    [JsonIgnore] public bool Own => online || type == GameType.WithBot;
    [JsonIgnore] public double WinRate => played > 0 ? (double)wins / played : 0;
    [JsonIgnore] public double AveragePlace => placed > 0 ? (double)placeSum / placed : 0;
    [JsonIgnore] public double CapturesPerMatch => counted > 0 ? (double)captures / counted : 0;
    [JsonIgnore] public double SixesPerMatch => counted > 0 ? (double)sixes / counted : 0;

    public StatsTotals Clone() => (StatsTotals)MemberwiseClone();

    public bool Is(GameType t, GameMode m, BotLevel l, bool onl) => type == t && mode == m && level == l && online == onl;

    /// <summary>Folds another group's sums in (a summary over several groups); streaks take the longest.</summary>
    public void Add(StatsTotals o)
    {
        played += o.played;
        finished += o.finished;
        wins += o.wins;
        placeSum += o.placeSum;
        placed += o.placed;
        captures += o.captures;
        sixes += o.sixes;
        counted += o.counted;
        bestStreak = Math.Max(bestStreak, o.bestStreak);
        streak = Math.Max(streak, o.streak);
    }

    public string? Check()
    {
        if (!Enum.IsDefined(type) || !Enum.IsDefined(mode) || !Enum.IsDefined(level)) return "unknown group";
        if (played < 0 || finished < 0 || wins < 0 || placeSum < 0 || placed < 0 || streak < 0 || bestStreak < 0 || captures < 0 || sixes < 0 || counted < 0)
            return "negative totals";
        if (wins > played || finished > played || placed > played || streak > bestStreak) return "totals that disagree";
        return null;
    }
}
