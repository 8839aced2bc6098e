/*
 * Builds three "How to play" pages, one per game mode, and returns them in mode order. Page pairs
 * each rule's text with a small drawing method, sizes the card by the number of rules, then lays
 * out a row for each pair and lets the method draw into a node at the row's left. The drawing
 * methods place their pictures around that node's centre, so they know nothing of the row or the
 * page.
 */
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>
/// "How to play": a page per rule set, each rule in a line beside a small picture made of the
/// board's own pieces (tokens, die faces, the star, the padlock), so the page shows what the match shows.
/// </summary>
public static class RulesScene
{
    /// <summary>The pages, Classic, Master and Quick, under <paramref name="parent"/>; hidden until opened.</summary>
    public static GameObject[] Build(GameSceneRefs r, Transform parent, Action<GameObject> close)
    {
        var pages = new GameObject[3];
        // The cast relies on GameMode numbering its modes 0 to 2; a page's index in the result is
        // its mode's number.
        for (int m = 0; m < 3; m++) pages[m] = Page(r, parent, (GameMode)m, close);
        return pages;
    }

    static GameObject Page(GameSceneRefs r, Transform parent, GameMode mode, Action<GameObject> close)
    {
        // Master and Quick get a ninth rule, the lock; Classic has eight.
        bool locks = mode != GameMode.Classic;
        var rules = new List<(TextId text, Action<Transform> picture)>
        {
            (mode switch { GameMode.Master => TextId.RuleGoalMaster, GameMode.Quick => TextId.RuleGoalQuick, _ => TextId.RuleGoalClassic }, Goal),
            (TextId.RuleYard, Yard),
            (TextId.RuleSix, Sixes),
            (TextId.RuleCapture, Capture),
            (TextId.RuleSafe, Safe),
            (TextId.RuleStack, Stack),
            (TextId.RuleChooser, Chooser),
            (TextId.RuleExact, Exact),
        };
        if (locks) rules.Add((TextId.RuleLock, Lock));
        const float step = 150;
        // The card grows with its rows: 330 + 150 * 8 = 1530 for Classic, 1680 with the lock rule.
        // Title, close button and rows are placed from h / 2, so they keep their distance from the
        // top edge.
        float h = 330 + step * rules.Count;
        var (root, card) = Dialog(parent, "HowToPlay" + mode, 960, h, 0, TextId.HowToPlay);
        // The caller's `close` receives this page's root, so one callback serves the three pages.
        IconButton(card, "Close", "icon:close", 420, h / 2 - 30, 100, () => { r.fx?.ButtonClicked(); close(root); }, "ui:round:red");
        var set = Label(card, "RuleSet", TextIds.Of(mode), 0, h / 2 - 120, 600, 60, 44, Gold, bold: true);
        set.outlineColor = Color.Hex("#7A3E00");
        // For Classic the first row is at 765 - 230 = 535 and the eighth at 535 - 1050 = -515. The
        // space below the last row is 182 for either count.
        float top = h / 2 - 230;
        for (int i = 0; i < rules.Count; i++)
        {
            var (text, picture) = rules[i];
            var row = Picture(card, "Rule" + i, "menu:row", 0, top - step * i, 880, 136);
            // The row's left edge is 80 to the left of this node and the text box starts 100 to
            // its right, which bounds how wide a drawing may be.
            var art = Node(row.transform, "Picture", -360, 0);
            picture(art.transform);
            var line = Label(row.transform, "Text", text, 80, 0, 680, 124, 30, Ink, align: TextAlign.MiddleLeft);
            line.wrap = true;
        }
        return root;
    }

    /// <summary>
    /// Token and Face fix the classic skin, so the pages look the same whichever dice or board the
    /// player uses.
    /// </summary>
    static string Token(string colour) => SpriteNames.TokenOf(SpriteNames.ClassicSkin, colour);
    static string Face(int v) => SpriteNames.DiceFace(SpriteNames.ClassicSkin, v);

    static void Goal(Transform at) => Picture(at, "Crown", "crown", 0, 0, 120, 90);

    static void Yard(Transform at)
    {
        Picture(at, "Six", Face(6), -26, 22, 64, 64);
        Picture(at, "Token", Token("blue"), 24, -16, 76, 76);
    }

    static void Sixes(Transform at)
    {
        // Three sixes step down to the right, at (-40, 14), (0, 0) and (40, -14); at 52 wide they
        // overlap by 12.
        for (int k = 0; k < 3; k++) Picture(at, "Six" + k, Face(6), -40 + 40 * k, 14 - 14 * k, 52, 52);
    }

    static void Capture(Transform at)
    {
        // Drawn first and faded, so the capturing token, larger and added later, covers part of
        // it.
        Picture(at, "Victim", Token("red"), -22, -10, 64, 64, White.WithAlpha(0.55f));
        Picture(at, "Hunter", Token("blue"), 18, 8, 80, 80);
    }

    static void Safe(Transform at)
    {
        Picture(at, "Star", "star", 0, -6, 110, 110);
        Picture(at, "Token", Token("green"), 6, 14, 60, 60);
    }

    static void Stack(Transform at)
    {
        Picture(at, "A", Token("yellow"), -16, 0, 66, 66);
        Picture(at, "B", Token("yellow"), 16, 0, 66, 66);
        var badge = Picture(at, "Badge", "ui:round:red", 40, 38, 44, 44);
        // A child of the badge, so its offsets count from the badge's centre and it moves with it.
        Label(badge.transform, "Count", "2", 0, 1, 40, 36, 28, White, bold: true);
    }

    static void Chooser(Transform at)
    {
        Picture(at, "Three", Face(3), -30, 34, 48, 48);
        Picture(at, "Six", Face(6), 30, 34, 48, 48);
        Picture(at, "Token", Token("blue"), 0, -24, 70, 70);
    }

    static void Exact(Transform at)
    {
        Picture(at, "Two", Face(2), -30, 20, 52, 52);
        Picture(at, "Crown", "crown", 22, -22, 76, 58);
    }

    static void Lock(Transform at)
    {
        Picture(at, "Token", Token("red"), -20, -8, 72, 72);
        Picture(at, "Lock", SpriteNames.Lock, 26, 24, 60, 60);
    }
}
