using System.Globalization;
using System.Text;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Fills the Statistics screen from the player's record: the figures of the chosen game type, rule
/// set and computer level, a chart of the win rate over the last matches, and the last matches a page
/// at a time. It reads the record each time it opens or a choice changes, never per frame.
/// </summary>
public class StatsScreen : Component
{
    public const int RowsPerPage = 6, ListLength = 50, ChartLength = 30;
    /// <summary>The game types on this computer, in the order of the choices; online rooms come after them.</summary>
    public static readonly GameType[] Types = { GameType.WithBot, GameType.Local, GameType.Team };
    /// <summary>The choice of online rooms' matches (either type, the player's own seat).</summary>
    public const int OnlineChoice = 3;
    public const int TypeChoices = 4;

    public int type, mode = -1, level = -1, page;
    public GameObject?[] typeMarks = new GameObject?[TypeChoices], modeMarks = new GameObject?[4], levelMarks = new GameObject?[3];
    public GameObject? levelRow;
    public Text? playedOnly;
    /// <summary>Played, wins, win rate, average place, best streak, captures and sixes per match.</summary>
    public Text?[] figures = new Text?[7];
    public Image? chart;
    public Text? chartTitle, chartEmpty;
    public GameObject?[] rows = new GameObject?[RowsPerPage];
    public Text?[] rowDate = new Text?[RowsPerPage], rowWhat = new Text?[RowsPerPage], rowResult = new Text?[RowsPerPage];
    public Text? pageLabel, empty;
    public GameObject? previous, next;
    public string chartKind = "stats";

    StatsBook? book;
    StatsBook Book => book ??= StatsBook.Of(host);
    public void UseBook(StatsBook b) => book = b;

    bool listening;
    List<MatchRecord> shown = new();

    public static readonly Color Win = Color.Hex("#1E9E4A"), Plain = Color.Hex("#2B2D42"), Faint = Color.Hex("#6B6F8A");

    /// <summary>The record's change count the screen was last filled from.</summary>
    int filled = -1;

    public override void OnEnable()
    {
        Listen();
        page = 0;
        Refresh();
    }

    /// <summary>Follows language changes from now on, shown or not.</summary>
    public void Listen()
    {
        if (listening) return;
        listening = true;
        myEventsHandler.Of(host).changeLanguage.Add(OnLanguage);
    }

    // The language applied at launch must not read the record then: a screen never filled waits for its turn.
    void OnLanguage()
    {
        if (gameObject.activeInHierarchy || filled >= 0) Refresh();
    }

    /// <summary>Fills the hidden screen when the record has changed, so its pictures can be painted before it opens.</summary>
    public void FillAhead()
    {
        if (gameObject.activeInHierarchy || Book.version == filled) return;
        page = 0;
        Refresh();
    }

    public override void OnDestroy()
    {
        if (listening) myEventsHandler.Of(host).changeLanguage.Remove(OnLanguage);
        listening = false;
    }

    public void ChooseType(int t)
    {
        type = Math.Clamp(t, 0, TypeChoices - 1);
        page = 0;
        Refresh();
    }

    public void ChooseMode(int m)
    {
        mode = Math.Clamp(m, -1, 2);
        page = 0;
        Refresh();
    }

    public void ChooseLevel(int l)
    {
        level = Math.Clamp(l, -1, 1);
        page = 0;
        Refresh();
    }

    public void Turn(int by)
    {
        int pages = Pages;
        page = Math.Clamp(page + by, 0, Math.Max(0, pages - 1));
        FillList();
    }

    int Pages => Math.Max(1, (shown.Count + RowsPerPage - 1) / RowsPerPage);

    bool Online => type == OnlineChoice;

    bool Selected(GameType t, GameMode m, BotLevel l, bool online) =>
        online == Online && (online || t == Types[type]) && (mode < 0 || (int)m == mode)
        && (online || t != GameType.WithBot || level < 0 || (int)l == level);

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
    static string F1(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The summed totals of the choice on screen.</summary>
    public StatsTotals Summary()
    {
        var sum = new StatsTotals { type = Online ? GameType.WithBot : Types[type], online = Online };
        foreach (var t in Book.Totals())
            if (Selected(t.type, t.mode, t.level, t.online)) sum.Add(t);
        return sum;
    }

    public void Refresh()
    {
        filled = Book.version;
        bool computer = !Online && Types[type] == GameType.WithBot;
        bool own = computer || Online;
        for (int i = 0; i < typeMarks.Length; i++) typeMarks[i]?.SetActive(i == type);
        for (int i = 0; i < modeMarks.Length; i++) modeMarks[i]?.SetActive(i - 1 == mode);
        for (int i = 0; i < levelMarks.Length; i++) levelMarks[i]?.SetActive(i - 1 == level);
        // Online robots have one level, so only the computer's matches offer the choice.
        levelRow?.SetActive(computer);
        // Online, the row says whose matches these are; between friends, who has won most.
        playedOnly?.gameObject.SetActive(!computer);
        if (Online && playedOnly != null) Set(playedOnly, LanguageTexts.Get(TextId.PlayOnlineHint));

        var s = Summary();
        const string none = "–";
        string[] values =
        {
            N(s.played),
            own ? N(s.wins) : none,
            own && s.played > 0 ? Math.Round(s.WinRate * 100).ToString(CultureInfo.InvariantCulture) + "%" : none,
            own && s.placed > 0 ? F1(s.AveragePlace) : none,
            own ? N(s.bestStreak) : none,
            s.counted > 0 ? F1(s.CapturesPerMatch) : none,
            s.counted > 0 ? F1(s.SixesPerMatch) : none,
        };
        for (int i = 0; i < figures.Length; i++)
            if (figures[i] is { } f && f.text != values[i]) f.text = values[i];

        // Newest first: the list and the chart read the same matches.
        var all = Book.Matches();
        shown = new List<MatchRecord>(ListLength);
        for (int i = all.Count - 1; i >= 0 && shown.Count < ListLength; i--)
            if (Selected(all[i].type, all[i].mode, all[i].level, all[i].online)) shown.Add(all[i]);
        FillChart(own);
        if (!own && playedOnly != null) Set(playedOnly, MostWins(shown));
        page = Math.Clamp(page, 0, Pages - 1);
        FillList();
    }

    /// <summary>The chart's sprite name: one letter a match, oldest first, w a win and l anything else.</summary>
    public static string ChartName(string kind, IReadOnlyList<MatchRecord> newestFirst, int length)
    {
        int n = Math.Min(length, newestFirst.Count);
        var sb = new StringBuilder(kind.Length + 8 + n).Append(kind).Append(":chart:");
        for (int i = n - 1; i >= 0; i--) sb.Append(newestFirst[i].Won ? 'w' : 'l');
        return sb.ToString();
    }

    void FillChart(bool own)
    {
        int n = Math.Min(ChartLength, shown.Count);
        bool drawn = own && n >= 2;
        chart?.gameObject.SetActive(drawn);
        chartEmpty?.gameObject.SetActive(!drawn);
        if (chartEmpty != null)
        {
            var msg = own ? LanguageTexts.Get(TextId.StatsNoMatches) : LanguageTexts.Get(TextId.StatsPlayedOnly);
            if (chartEmpty.text != msg) chartEmpty.text = msg;
        }
        if (chartTitle != null)
        {
            var title = LanguageTexts.Format(TextId.StatsChartTitle, Math.Max(n, 0));
            chartTitle.gameObject.SetActive(drawn);
            if (chartTitle.text != title) chartTitle.text = title;
        }
        if (drawn && chart != null)
        {
            var name = ChartName(chartKind, shown, ChartLength);
            if (chart.sprite?.name != name) chart.sprite = new Sprite(name, chart.transform.size.X, chart.transform.size.Y);
        }
    }

    /// <summary>Where the list's columns sit: what and when on the reading side, the result on the other.</summary>
    public float whatX = -150, resultX = 270;

    void FillList()
    {
        // Right to left the columns swap sides (each text's own alignment already follows the script).
        bool rtl = myEventsHandler.Of(host).currentLanguage == allLanguages.Arabic;
        float whatAt = rtl ? -whatX : whatX, resultAt = rtl ? -resultX : resultX;
        int start = page * RowsPerPage;
        for (int i = 0; i < RowsPerPage; i++)
        {
            int k = start + i;
            var row = rows[i];
            if (row == null) continue;
            if (k >= shown.Count)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            var near = rtl ? TextAlign.MiddleRight : TextAlign.MiddleLeft;
            var far = rtl ? TextAlign.MiddleLeft : TextAlign.MiddleRight;
            Column(rowWhat[i], whatAt, near);
            Column(rowDate[i], whatAt, near);
            Column(rowResult[i], resultAt, far);
            var m = shown[k];
            Set(rowDate[i], DateOf(m.date));
            Set(rowWhat[i], What(m));
            var (result, colour) = Result(m);
            Set(rowResult[i], result);
            if (rowResult[i] is { } rt) rt.color = colour;
        }
        empty?.gameObject.SetActive(shown.Count == 0);
        if (empty != null) Set(empty, LanguageTexts.Get(TextId.StatsNoMatches));
        bool paged = shown.Count > RowsPerPage;
        previous?.SetActive(paged);
        next?.SetActive(paged);
        if (pageLabel != null)
        {
            pageLabel.gameObject.SetActive(paged);
            Set(pageLabel, $"{N(page + 1)} / {N(Pages)}");
        }
    }

    static void Column(Text? t, float x, TextAlign align)
    {
        if (t == null) return;
        t.alignment = align;
        var p = t.transform.localPosition;
        if (p.X != x) t.transform.localPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    static void Set(Text? t, string s)
    {
        if (t != null && t.text != s) t.text = s;
    }

    /// <summary>The day and time, as digits every language reads (the record keeps UTC; the player sees the local day).</summary>
    public static string DateOf(string iso) =>
        DateTime.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            ? d.ToLocalTime().ToString("yyyy-MM-dd  HH:mm", CultureInfo.InvariantCulture)
            : "";

    public static string What(MatchRecord m)
    {
        if (m.online)
            return LanguageTexts.Get(TextId.StatsOnline) + " · " + LanguageTexts.Get(TextIds.Of(m.mode))
                + (m.type == GameType.Team ? " · " + LanguageTexts.Get(TextId.OnlineTeam) : "");
        var what = LanguageTexts.Get(TextIds.Of(m.type)) + " · " + LanguageTexts.Get(TextIds.Of(m.mode));
        if (m.type == GameType.WithBot) what += " · " + LanguageTexts.Get(m.level == BotLevel.Strong ? TextId.LevelStrong : TextId.LevelNormal);
        return what;
    }

    /// <summary>Who won most of the listed matches between friends ("" when nobody has won one).</summary>
    public static string MostWins(List<MatchRecord> matches)
    {
        var count = new Dictionary<string, int>();
        foreach (var m in matches)
            if (m.winner.Length > 0) count[m.winner] = count.GetValueOrDefault(m.winner) + 1;
        if (count.Count == 0) return "";
        var best = count.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).First();
        return LanguageTexts.Format(TextId.StatsMostWins, best.Key, best.Value);
    }

    static readonly TextId[] ranks = { TextId.Rank1, TextId.Rank2, TextId.Rank3, TextId.Rank4 };

    /// <summary>The player's place against the computer; between friends who won; a match left before either is "Left".</summary>
    public static (string text, Color colour) Result(MatchRecord m)
    {
        if (m.you >= 0)
        {
            int place = m.Place;
            if (place > 0) return (LanguageTexts.Get(ranks[Math.Clamp(place - 1, 0, 3)]), place == 1 ? Win : Plain);
            if (m.robotFinished) return (LanguageTexts.Get(TextId.StatsRobotFinished), Faint);
            return (LanguageTexts.Get(TextId.StatsLeft), Faint);
        }
        if (m.winner.Length > 0) return (LanguageTexts.Format(TextId.HeadlineNameWon, m.winner), Plain);
        return (LanguageTexts.Get(TextId.StatsLeft), Faint);
    }
}
