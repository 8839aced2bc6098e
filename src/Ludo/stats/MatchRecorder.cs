using System.Globalization;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Turns the match on the board into the player's record: it starts counting when a match begins or
/// is continued, and records it once when it ends or is left. A saved match that was never continued
/// is recorded as left when the next match replaces it.
/// </summary>
public class MatchRecorder : Component
{
    public GameLogic? rules;
    public GameBoardSetup? setup;
    public readonly MatchTally tally = new();
    /// <summary>A match is being counted.</summary>
    public bool counting;
    /// <summary>The record last made (the results screen reads the tally, the tests this).</summary>
    public MatchRecord? last;

    /// <summary>
    /// The room's side of an online match being counted, given once its board is built: the record's
    /// id (the same for a seat taken back after a restart), which board seats robots hold, and
    /// whether a robot plays the player's seat now. Null for a match on this computer.
    /// </summary>
    public OnlineRecord? online;

    public sealed class OnlineRecord
    {
        public string id = "";
        public Func<int, bool>? robot;
        public Func<bool>? robotPlaysMine;
    }

    /// <summary>Where the records go; the host's own book unless a test gives another.</summary>
    public StatsBook Book => book ??= StatsBook.Of(host);
    StatsBook? book;

    public void UseBook(StatsBook b) => book = b;

    // Counts time, shows nothing: a rest's seconds come in one step.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        if (counting) tally.seconds += Time.deltaTime;
    }

    static string IdOf(int matchId) => matchId > 0 ? matchId.ToString(CultureInfo.InvariantCulture) : "x" + Guid.NewGuid().ToString("N")[..16];

    /// <summary>The running match's id: the save's, which a continued match keeps.</summary>
    string CurrentId() => IdOf(rules?.matchSave?.MatchId ?? 0);

    /// <summary>A new match is being set up; <paramref name="saved"/> is the save it replaces, if any.</summary>
    public void Starting(MatchSnapshot? saved)
    {
        if (counting) Ended(finished: false);
        else if (saved != null && saved.id > 0)
        {
            var kept = Book.Matches().Find(m => m.id == IdOf(saved.id));
            int rolls = saved.tally?.rolls.Sum() ?? 0;
            if (kept == null || kept.players.Sum(p => p.rolls) < rolls)
                Add(FromSave(saved));
        }
        tally.Reset();
        online = null;
        counting = true;
    }

    /// <summary>A saved match plays on: its figures go on from the save's.</summary>
    public void Continued(MatchSnapshot s)
    {
        online = null;
        tally.From(s.tally);
        counting = true;
    }

    /// <summary>The match ended (every place given) or was left; recorded once.</summary>
    public void Ended(bool finished)
    {
        if (!counting || rules == null) return;
        counting = false;
        Add(FromBoard(finished));
    }

    void Add(MatchRecord r)
    {
        last = r;
        Book.Add(r);
        if (StatsBook.FillAll is { } all && all != Book) all.Add(r);
    }

    MatchRecord FromBoard(bool finished)
    {
        var r = rules!;
        var seats = new List<int>();
        for (int p = 0; p < r.currentGameDice.Length; p++) seats.Add(r.SeatOf(p));
        var names = new string[4];
        var colours = new int[4];
        for (int s = 0; s < 4; s++)
        {
            names[s] = setup?.playersNames.At(s)?.text ?? "";
            colours[s] = setup != null && s < setup.pieceColorSpritesIndex.Length ? setup.pieceColorSpritesIndex[s] : s;
        }
        if (online is { } o)
        {
            var robots = new bool[4];
            for (int s = 0; s < 4; s++) robots[s] = s != 0 && (o.robot?.Invoke(s) ?? false);
            return Make(o.id, tally, r.currentGameType, r.current_mode, BotLevel.Normal, seats, names, colours, r.winnerIndexList, finished,
                robots, o.robotPlaysMine?.Invoke() ?? false);
        }
        return Make(CurrentId(), tally, r.currentGameType, r.current_mode, r.computerLevel, seats, names, colours, r.winnerIndexList, finished);
    }

    static MatchRecord FromSave(MatchSnapshot s)
    {
        var t = new MatchTally();
        t.From(s.tally);
        var colours = new int[4];
        for (int seat = 0; seat < 4; seat++) colours[seat] = ((int)s.colour + seat) % 4;
        return Make(IdOf(s.id), t, s.type, s.mode, s.level, s.seats.Select(x => x.seat).ToList(), s.names, colours, s.winners.ToList(), finished: false);
    }

    /// <summary>
    /// A record from a match's figures. Places follow the finishing order; a finished match's last
    /// player takes the last place, and a team match gives both of the winning pair the first.
    /// <paramref name="onlineRobots"/> marks an online room's match (the user's seat is the board's
    /// first, as there), with the seats robots held; <paramref name="robotFinished"/>: a robot played
    /// the user's seat at its end.
    /// </summary>
    public static MatchRecord Make(string id, MatchTally t, GameType type, GameMode mode, BotLevel level, List<int> seats, string[] names,
        int[] colours, List<int> winners, bool finished, bool[]? onlineRobots = null, bool robotFinished = false)
    {
        bool online = onlineRobots != null;
        // Seats that left the roster half way still played: their figures stay.
        var all = new SortedSet<int>(seats.Where(s => s is >= 0 and <= 3));
        for (int s = 0; s < 4; s++) if (t.rolls[s] > 0) all.Add(s);
        var place = new int[4];
        string winner = "";
        string Name(int s) => s >= 0 && s < names.Length ? names[s] ?? "" : "";
        if (type == GameType.Team)
        {
            int team = -1;
            // The pair that is complete first wins: an online room's list goes on past that to every place.
            for (int k = 0; k < winners.Count && team < 0; k++)
            {
                int mate = (winners[k] + 2) % 4;
                int at = winners.IndexOf(mate);
                if (at >= 0 && at < k) team = winners[k] % 2;
            }
            if (team >= 0)
            {
                foreach (var s in all) place[s] = s % 2 == team ? 1 : 2;
                winner = $"{Name(team)} & {Name(team + 2)}";
            }
        }
        else
        {
            for (int k = 0; k < winners.Count; k++)
                if (winners[k] is >= 0 and <= 3) place[winners[k]] = k + 1;
            if (finished)
                foreach (var s in all)
                    if (place[s] == 0 && seats.Contains(s)) place[s] = winners.Count + 1;
            if (winners.Count > 0) winner = Name(winners[0]);
        }
        bool bots = type == GameType.WithBot && !online;
        bool Robot(int s) => online ? s < onlineRobots!.Length && onlineRobots[s] : bots && s != 0;
        var players = all.Select(s => new PlayerRecord
        {
            seat = s,
            name = Trim(Name(s)),
            colour = (PlayerColor)(colours[s] & 3),
            robot = Robot(s),
            level = bots && s != 0 ? level : BotLevel.Normal,
            place = place[s],
            rolls = t.rolls[s],
            sixes = t.sixes[s],
            captures = t.captures[s],
            lost = t.lost[s],
            home = Math.Min(t.home[s], Track.TokensPerPlayer),
        }).ToArray();
        return new MatchRecord
        {
            id = id,
            date = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            type = type,
            mode = mode,
            online = online,
            level = bots ? level : BotLevel.Normal,
            finished = finished,
            turns = t.turns,
            seconds = Math.Round(t.seconds, 1),
            // Online the user plays their own seat, the board's first, whatever the type.
            you = bots || online ? 0 : -1,
            robotFinished = online && robotFinished,
            winner = Trim(winner, 100),
            players = players,
        };
    }

    static string Trim(string s, int max = 40) => s.Length <= max ? s : s[..max];
}
