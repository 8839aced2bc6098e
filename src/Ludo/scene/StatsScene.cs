using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>
/// The Statistics screen, opened from the menu's top bar: choices of game type, rule set and level
/// on top, the figures, the win-rate chart and the last matches below. And the settings' reset row.
/// </summary>
public static class StatsScene
{
    /// <summary>The painter kind of the screen's own pictures: "stats:icon", "stats:chart:wlw...".</summary>
    public const string Kind = "stats";
    public const string Icon = Kind + ":icon";

    const float W = 1000, H = 1660;
    /// <summary>The width of the rows and boxes: the card's less its rim and a margin inside it, as the other panels keep.</summary>
    const float Inner = 840;
    /// <summary>The middles of a last match's two columns in its row: what was played, and the result.</summary>
    const float WhatX = -150, ResultX = 250;

    public static GameObject Build(GameSceneRefs r, Transform menu)
    {
        var (root, card) = Dialog(menu, "Statistics", W, H, -10, TextId.Statistics);
        r.statsScreen = root;
        var screen = root.AddComponent<StatsScreen>();
        screen.chartKind = Kind;
        var close = IconButton(card, "Close", "icon:close", 440, H / 2 - 30, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHiderMM(root); },
            "ui:round:red");
        close.transform.SetAsLastSibling();

        Choices(r, card, screen);
        Figures(card, screen);
        Chart(card, screen);
        List(r, card, screen);
        Landscape(root, card);
        screen.Listen();
        // The record is read a second into the launch, not during it; the screen is then kept filled
        // while hidden, so what it shows can be painted before it opens.
        var ahead = r.screens.AddComponent<StatsAhead>();
        ahead.screen = screen;
        return root;
    }

    /// <summary>The card's width and height in a landscape window, its two columns side by side.</summary>
    const float WideW = 2400, WideH = 1120;

    // From the middle of each column as built to the middle of its side of the wide card, below the
    // title, inside the card's rim (its picture and rim take about 170 units a side).
    static readonly System.Numerics.Vector2 LeftShift = new(-550, -342), RightShift = new(550, 414);

    /// <summary>Where a point of the choices, figures and chart, given on the portrait screen, stands on a canvas of <paramref name="canvas"/> (on the right in a right-to-left language).</summary>
    public static System.Numerics.Vector2 LeftColumnAt(System.Numerics.Vector2 canvas, System.Numerics.Vector2 portrait, bool rightToLeft = false)
    {
        if (canvas.X <= canvas.Y) return portrait;
        var shift = rightToLeft ? LeftShift with { X = -LeftShift.X } : LeftShift;
        return (portrait + shift) * PanelZoom.For(canvas, new(WideW, WideH), PanelZoom.Margin);
    }

    /// <summary>
    /// In a landscape window the choices, figures and chart make the left column and the last
    /// matches the right one, on a card as wide as both and half as high.
    /// </summary>
    static void Landscape(GameObject root, Transform card)
    {
        var places = root.AddComponent<LandscapePlaces>();
        places.card = card;
        places.portraitSize = new System.Numerics.Vector2(W, H);
        places.landscapeSize = new System.Numerics.Vector2(WideW, WideH);
        places.zoom = root.GetComponent<PanelZoom>();
        places.mirrorRightToLeft = true;
        var left = new System.Numerics.Vector3(LeftShift, 0);
        var right = new System.Numerics.Vector3(RightShift, 0);
        foreach (var name in new[] { "Types", "Modes", "Levels", "MostWins", "Figures", "Chart" })
            if (card.Find(name) is { } t) places.moves.Add((t, left, true));
        foreach (var name in new[] { "RecentLabel", "Recent", "Empty", "Pager" })
            if (card.Find(name) is { } t) places.moves.Add((t, right, true));
        // The ribbon, its title and the close button stay at the card's top edge.
        float up = (WideH - H) / 2;
        foreach (var name in new[] { "Ribbon", "Title" })
            if (card.Find(name) is { } t) places.moves.Add((t, new System.Numerics.Vector3(0, up, 0), false));
        if (card.Find("Close") is { } close)
        {
            places.moves.Add((close, new System.Numerics.Vector3((WideW - W) / 2, up, 0), false));
            places.corners.Add(close);
        }
    }

    static GameObject Segment(GameSceneRefs r, Transform parent, string name, TextId caption, float x, float y, float w, float h, float size, Action pick,
        bool twoLines = false)
    {
        var seg = Press(parent, name, "menu:segment", x, y, w, h, () => { r.fx?.ToggleSelectionChange(); pick(); });
        var mark = Picture(seg.transform, "Mark", "menu:segment:on", 0, 0, w, h).gameObject;
        // A long game type ("contra o computador") takes two lines rather than shrinking on one.
        var label = Label(seg.transform, "Caption", caption, 0, 2, w - (twoLines ? 40 : 24), h - (twoLines ? 14 : 22), size, Ink, bold: true);
        label.wrap = twoLines;
        // Four across leave a long one ("Jogar com amigos") two lines at a readable size, not three small ones.
        if (twoLines) label.minFontSize = 26;
        return mark;
    }

    static void Choices(GameSceneRefs r, Transform card, StatsScreen screen)
    {
        var types = Node(card, "Types", 0, 690);
        TextId[] typeNames = { TextId.VsComputer, TextId.PassAndPlay, TextId.TeamUp, TextId.StatsOnline };
        for (int i = 0; i < StatsScreen.TypeChoices; i++)
        {
            int t = i;
            string name = i == StatsScreen.OnlineChoice ? "Online" : StatsScreen.Types[i].ToString();
            screen.typeMarks[i] = Segment(r, types.transform, name, typeNames[i], -318 + 212 * i, 0, 202, 100, 34, () => screen.ChooseType(t), twoLines: true);
        }
        var modes = Node(card, "Modes", 0, 582);
        TextId[] modeNames = { TextId.StatsAll, TextId.Classic, TextId.Master, TextId.Quick };
        string[] modeKeys = { "All", "Classic", "Master", "Quick" };
        for (int i = 0; i < 4; i++)
        {
            int m = i - 1;
            screen.modeMarks[i] = Segment(r, modes.transform, modeKeys[i], modeNames[i], -318 + 212 * i, 0, 202, 88, 36, () => screen.ChooseMode(m));
        }
        var levels = Node(card, "Levels", 0, 484);
        screen.levelRow = levels;
        TextId[] levelNames = { TextId.StatsAll, TextId.LevelNormal, TextId.LevelStrong };
        string[] levelKeys = { "All", "Normal", "Strong" };
        for (int i = 0; i < 3; i++)
        {
            int l = i - 1;
            screen.levelMarks[i] = Segment(r, levels.transform, levelKeys[i], levelNames[i], -230 + 230 * i, 0, 220, 84, 34, () => screen.ChooseLevel(l));
        }
        // Between friends the row names who has won most among the kept matches.
        screen.playedOnly = Label(card, "MostWins", "", 0, 484, Inner, 70, 36, Ink, bold: true);
    }

    static void Figures(Transform card, StatsScreen screen)
    {
        var box = Picture(card, "Figures", "menu:box", 0, 272, Inner, 320);
        TextId[] names =
        {
            TextId.StatsPlayed, TextId.StatsWins, TextId.StatsWinRate, TextId.StatsAveragePlace,
            TextId.StatsBestStreak, TextId.StatsCapturesPerMatch, TextId.StatsSixesPerMatch,
        };
        for (int i = 0; i < names.Length; i++)
        {
            bool top = i < 4;
            float w = top ? 200 : 268;
            float x = top ? -303 + 202 * i : -270 + 270 * (i - 4);
            float y = top ? 74 : -64;
            var tile = Node(box.transform, "Figure" + i, x, y);
            screen.figures[i] = Label(tile.transform, "Value", "0", 0, 38, w - 10, 64, 58, Ink, bold: true);
            // Right under its value; a long caption ("Taux de victoire") takes a second line below
            // rather than shrinking past reading.
            var caption = Label(tile.transform, "Caption", names[i], 0, -32, w - 12, 84, 28, Muted, bold: true, align: TextAlign.UpperCenter);
            caption.wrap = true;
            caption.minFontSize = 26;
        }
    }

    static void Chart(Transform card, StatsScreen screen)
    {
        var box = Picture(card, "Chart", "menu:box", 0, 15, Inner, 180);
        screen.chartTitle = Label(box.transform, "Title", "", 0, 60, Inner - 80, 40, 30, Muted, bold: true);
        screen.chart = Picture(box.transform, "Picture", Kind + ":chart:", 0, -20, Inner - 60, 112);
        var empty = Label(box.transform, "Empty", "", 0, 0, Inner - 80, 140, 32, Muted);
        empty.wrap = true;
        screen.chartEmpty = empty;
    }

    static void List(GameSceneRefs r, Transform card, StatsScreen screen)
    {
        Label(card, "RecentLabel", TextId.StatsRecent, 0, -110, 600, 50, 34, Muted, bold: true);
        var list = Node(card, "Recent", 0, -175);
        for (int i = 0; i < StatsScreen.RowsPerPage; i++)
        {
            var row = Picture(list.transform, "Row" + i, "menu:row", 0, -90 * i, Inner, 84).gameObject;
            screen.rows[i] = row;
            // What was played over when, on the left; the result on the right.
            screen.rowWhat[i] = Label(row.transform, "What", "", WhatX, 15, 480, 40, 30, Ink, bold: true, align: TextAlign.MiddleLeft);
            screen.rowDate[i] = Label(row.transform, "Date", "", WhatX, -21, 480, 32, 26, Muted, align: TextAlign.MiddleLeft);
            screen.rowResult[i] = Label(row.transform, "Result", "", ResultX, 0, 280, 60, 32, Ink, bold: true, align: TextAlign.MiddleRight);
            row.SetActive(false);
        }
        screen.whatX = WhatX;
        screen.resultX = ResultX;
        screen.empty = Label(card, "Empty", TextId.StatsNoMatches, 0, -380, Inner - 40, 100, 34, Muted);
        screen.empty.wrap = true;
        var pager = Node(card, "Pager", 0, -728);
        screen.previous = IconButton(pager.transform, "Previous", "icon:chevron", -200, 0, 90, () => { r.fx?.ButtonClicked(); screen.Turn(-1); }, "ui:round:blue").gameObject;
        screen.previous.transform.Find("Icon")!.localEulerAngles = new System.Numerics.Vector3(0, 0, 180);
        screen.next = IconButton(pager.transform, "Next", "icon:chevron", 200, 0, 90, () => { r.fx?.ButtonClicked(); screen.Turn(1); }, "ui:round:blue").gameObject;
        screen.pageLabel = Label(pager.transform, "Page", "", 0, 0, 220, 60, 36, Ink, bold: true);
    }

    // ------------------------------------------------------------------ the settings' reset row

    /// <summary>"Reset statistics" in the settings: asks first, then clears the record and nothing else.</summary>
    public static void ResetRow(GameSceneRefs r, Transform card, GameObject settings, float y)
    {
        var row = Press(card, "ResetStats", "menu:row", 0, y, 700, 110, () => { });
        Picture(row.transform, "Icon", Icon, -290, 0, 72, 72, Ink);
        var caption = Label(row.transform, "Caption", TextId.ResetStats, 30, 0, 560, 70, 40, Ink, bold: true, align: TextAlign.MiddleLeft);
        var (ask, askCard) = Dialog(settings.transform, "ResetStatsConfirmation", 820, 600, 0, TextId.ResetStatsTitle);
        r.resetStatsConfirmation = ask;
        var message = Label(askCard, "Message", TextId.ResetStatsMessage, 0, 40, 720, 170, 40, Ink);
        message.wrap = true;
        TextButton(askCard, "No", "ui:button:blue", TextId.Cancel, -175, -170, 300, 130, () => { r.fx?.ButtonClicked(); ask.SetActive(false); }, 44);
        TextButton(askCard, "Yes", "ui:button:red", TextId.Reset, 175, -170, 300, 130, () =>
        {
            r.fx?.ButtonClicked();
            StatsBook.Of(r.host).Reset();
            ask.SetActive(false);
            Translate(caption, TextId.StatsCleared);
        }, 44);
        row.onClick.Add(() =>
        {
            r.fx?.ButtonClicked();
            ask.SetActive(true);
        });
        // The caption says "cleared" until the settings are opened again.
        var back = settings.AddComponent<ResetCaption>();
        back.caption = caption;
    }
}

/// <summary>Keeps the hidden Statistics screen filled from the record, from a second into the launch.</summary>
public class StatsAhead : Component
{
    public StatsScreen? screen;
    public float after = 1;

    // Filled once at its time, then again after a match, which keeps the window awake anyway.
    public override float IdleFor => (float)Math.Max(after - Time.unscaledTime, 0) is var left && left > 0 ? left : float.PositiveInfinity;

    public override void Update()
    {
        if (screen != null && Time.unscaledTime >= after) screen.FillAhead();
    }
}

/// <summary>Puts the reset row's caption back when the settings open again.</summary>
public class ResetCaption : Component
{
    public Text? caption;

    public override void OnEnable()
    {
        if (caption != null) textChanger.Attach(caption, TextId.ResetStats);
    }
}
