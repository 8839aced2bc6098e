/*
 * Builds the watch panel, the results list and the team result under one parent, and hands their
 * changeable parts to `ui`, `r`, `r.logic` and the components that use them later. Build empties
 * the two shared rank lists first, then runs the three builders in turn. Rows, badges, tokens and
 * marks are stored by finishing rank, 0 first, while the team panel stores its pictures by seat
 * number. The results list and the team result share ResultButtons and Confetti, and differ in the
 * way home they pass in.
 */
using System.Numerics;
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>The results list, the watch panel of a user who finished early, and the team result.</summary>
public static class ResultsScene
{
    /// <summary>
    /// Indexed by finishing rank from 0, so rank 2 reads Rank3; BuildGameOver takes an entry for
    /// each of its four rows.
    /// </summary>
    public static readonly TextId[] RankNames = { TextId.Rank1, TextId.Rank2, TextId.Rank3, TextId.Rank4 };

    public static void Build(GameSceneRefs r, Transform screens)
    {
        var ui = r.ui;
        // Both lists belong to `ui` and outlive a build. Without the clearing, a second build
        // would append, and index 0 to 3 would still point at the old sprites and rows.
        ui.winRankSprites.Clear();
        ui.winnerListArray.Clear();
        for (int rank = 0; rank < 4; rank++) ui.winRankSprites.Add(new Sprite(SpriteNames.BadgeOf(rank), 150, 150));
        BuildWatchPanel(r, screens);
        BuildGameOver(r, screens);
        BuildTeamResult(r, screens);
    }

    static void BuildWatchPanel(GameSceneRefs r, Transform screens)
    {
        var ui = r.ui;
        var (root, card) = Dialog(screens, "WatchPanel", 880, 900, 0, TextId.WellPlayed);
        ui.watchPanel = root;
        // Built with the first rank's badge and, below, an amount of 0; `ui` keeps both
        // references, so they can be changed once the user's place and prize are known.
        var badge = Picture(card, "Rank", SpriteNames.BadgeOf(0), 0, 220, 220, 220);
        ui.adpanel_rank = badge;
        Label(card, "Message", TextId.FinishedMessage, 0, 60, 760, 70, 40, Ink);
        var prize = Picture(card, "Prize", "menu:pill:light", 0, -50, 360, 100);
        Picture(prize.transform, "Coin", "icon:coin", -120, 0, 80, 80);
        ui.coins_text_two = Label(prize.transform, "Amount", "0", 30, 2, 220, 80, 52, Ink, bold: true);
        TextButton(card, "Watch", "ui:button:blue", TextId.KeepWatching, 0, -190, 560, 120, () =>
        {
            // `r.fx` is looked up at the press, not at the build, so it may be set later; while it
            // is null the click effect is skipped and the rest still runs.
            r.fx?.ButtonClicked();
            // This button closes the panel itself, as the match goes on behind it; Home and
            // PlayAgain leave that to the `ui` methods they call.
            ui.objectHider(root);
            ui.TSONe();
        }, 44);
        // Leaving the watch panel restores the time scale: the restart and the match run on game time.
        TextButton(card, "Home", "ui:button:red", TextId.Home, -150, -340, 280, 120, () =>
        {
            r.fx?.ButtonClicked();
            ui.TSONe();
            ui.OnClickHomeFromGameover();
        }, 44);
        TextButton(card, "PlayAgain", "ui:button:green", TextId.Again, 150, -340, 280, 120, () =>
        {
            r.fx?.ButtonClicked();
            ui.TSONe();
            ui.OnClickPlayAgain();
        }, 44);
    }

    static void BuildGameOver(GameSceneRefs r, Transform screens)
    {
        var ui = r.ui;
        var root = Node(screens, "GameOver", active: false);
        ui.gameOverScreenPanel = root;
        var zoom = root.AddComponent<PanelZoom>();
        Shade(root.transform, 0.7f);
        var dialog = Picture(root.transform, "Dialog", "ui:panel", 0, -40, 920, 1280, touch: true);
        // The card as the rows size it, with the crown's room above it.
        zoom.follow = dialog.transform;
        zoom.card = new Vector2(0, 360);
        // Starts at double size, the state the drop-in begins from; GameCompleteAnims is handed
        // this dialog further down.
        dialog.transform.localScale = new Vector3(2, 2, 1);

        // The dialog is 1280 high, so its top edge is at 640 and the crown's centre stands 60
        // above it. As a child of the dialog the crown moves and scales with it.
        var crown = Node(dialog.transform, "Crown", 0, 700);
        Picture(crown.transform, "Glow", "menu:glow", 0, 0, 520, 360);
        Picture(crown.transform, "Icon", "crown", 0, 10, 300, 220);
        var stars = crown.AddComponent<starsAnimationHandler>();
        (float x, float y, float s)[] starAt = { (-230, 80, 70), (220, 110, 60), (-150, -80, 46), (170, -60, 50), (0, 150, 40) };
        for (int i = 0; i < starAt.Length; i++)
        {
            // The one size `s` serves as width and height: Star0 is 70 by 70 at (-230, 80) from
            // the crown's centre.
            var star = Picture(crown.transform, "Star" + i, "star", starAt[i].x, starAt[i].y, starAt[i].s, starAt[i].s).gameObject;
            star.AddComponent<Twinkle>();
            stars.crownStars.Add(star);
        }

        var bar = Picture(dialog.transform, "Bar", "menu:ribbon", 0, 560, 760, 150);
        // At scale zero the ribbon and the title inside it are invisible until the scale is
        // raised; barAnim sits on the same object.
        bar.transform.localScale = Vector3.Zero;
        bar.gameObject.AddComponent<barAnim>();
        var title = Label(bar.transform, "Title", TextId.Results, 0, 6, 560, 90, 64, White, bold: true);
        title.outlineColor = new Color(0, 0, 0, 0.3f);

        var personal = root.AddComponent<PersonalResult>();
        personal.uiRef = ui;
        personal.crown = crown;
        personal.headline = Label(dialog.transform, "Headline", "", 0, 420, 700, 80, 56, Ink, bold: true);

        var figures = root.AddComponent<ResultFigures>();
        figures.uiRef = ui;
        // Read once, here: the figures keep the recorder that exists at build time, or null when
        // there is no logic or no match save yet.
        figures.recorder = r.logic?.matchSave?.recorder;
        // Rows sit inside the card's rim: badge, token, name and figures, the user's mark, place.
        var list = Node(dialog.transform, "Ranking", 0, 260);
        // Rows are 130 high and 150 apart, which leaves a gap of 20. With the list at 260, row 0
        // stands at 260 in the dialog and row 3 at -190, its lower edge at -255, just above the
        // reward pill's top at -265.
        for (int rank = 0; rank < 4; rank++)
        {
            var row = Picture(list.transform, "Row" + rank, $"menu:rankrow:{rank}", 0, -150 * rank, 740, 130).gameObject;
            var badge = Picture(row.transform, "Badge", SpriteNames.BadgeOf(rank), -300, 0, 110, 110);
            badge.gameObject.AddComponent<GenericWinElement>().badge = badge;
            // Name, the user's mark and the place each keep a column of their own: a long place
            // ("দ্বিতীয়", "الثاني") is not pressed against the mark or the row's rim.
            var name = Label(row.transform, "Name", "", -10, 20, 290, 66, 46, Ink, bold: rank == 0, align: TextAlign.MiddleLeft);
            name.minFontSize = ReadableName;
            // The player's figures of the match under the name, as far as the place column.
            figures.lines[rank] = Label(row.transform, "Figures", "", 50, -36, 410, 38, 28, Muted, bold: true, align: TextAlign.MiddleLeft);
            personal.tokens[rank] = Picture(row.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, "blue"), -205, 0, 76, 76);
            // The columns fit side by side: the name ends at 135 (-10 + 290 / 2), this mark covers
            // 140 to 240 and the place 245 to 355, within the row's half width of 370. Widening
            // one means moving its neighbours.
            var you = Picture(row.transform, "You", "ui:button:gold", 190, 20, 100, 50);
            // Clear of the pill's round ends: VOCÊ, KAMU.
            Label(you.transform, "Caption", TextId.You, 0, 3, 74, 36, 28, Ink, bold: true);
            // Hidden in all four rows; PersonalResult holds the marks by rank, so the user's own
            // can be switched on.
            you.gameObject.SetActive(false);
            personal.userMarks[rank] = you.gameObject;
            Label(row.transform, "Place", RankNames[rank], 300, 0, 110, 80, 40, Muted, bold: true);
            // Added in rank order, which makes the list index the rank, as in winRankSprites.
            ui.winnerListArray.Add(row);
        }

        // The layout's `top` and `cardHeight` repeat the list's y of 260 and the dialog's height
        // of 1280 from above; change them together.
        var layout = dialog.gameObject.AddComponent<ResultsLayout>();
        layout.ranking = list.transform;
        layout.top = 260;
        var reward = Picture(dialog.transform, "Reward", "menu:pill:light", 0, -320, 460, 110);
        Label(reward.transform, "Caption", TextId.Reward, -135, 2, 170, 70, 38, Muted, bold: true);
        Picture(reward.transform, "Coin", "icon:coin", 5, 0, 84, 84);
        ui.coins_text = Label(reward.transform, "Amount", "0", 140, 2, 170, 80, 52, Ink, bold: true, align: TextAlign.MiddleLeft);
        // Hidden at first, and also given to the layout as its optional part, since the pill may
        // or may not be shown.
        reward.gameObject.SetActive(false);
        ui.reward_obj = reward.gameObject;

        var home = ResultButtons(r, dialog.transform, -475, () => ui.OnClickHomeFromGameover());
        layout.card = dialog.transform;
        layout.cardHeight = 1280;
        layout.optional = reward.transform;
        layout.optionalGap = 90;
        layout.above.AddRange(new[] { crown.transform, bar.transform, personal.headline.transform });
        // ResultButtons returns Home alone, so its partner is found by name among the dialog's
        // direct children. This has to come after that call, and renaming the button there would
        // put a null in the list.
        layout.below.AddRange(new[] { reward.transform, home.transform, dialog.transform.Find("PlayAgain")! });
        var anims = root.AddComponent<GameCompleteAnims>();
        anims.panelDialog = dialog.gameObject;
        anims.homebtn = home;
        root.AddComponent<offPercentages>();
        // Hung on the root, not the dialog, so the dialog's own scaling does not stretch it.
        personal.confetti = Confetti(root.transform);
    }

    /// <summary>Names never shrink below this size; a longer name is cut with an ellipsis.</summary>
    public const float ReadableName = 34;

    /// <summary>HOME and PLAY AGAIN side by side, both there as soon as the dialog lands.</summary>
    static GameObject ResultButtons(GameSceneRefs r, Transform card, float y, Action home)
    {
        var ui = r.ui;
        // The way home is passed in because the results list and the team result leave through
        // different `ui` methods; playing again is the same for both. Time is restored before
        // either runs.
        var h = TextButton(card, "Home", "ui:button:blue", TextId.Home, -190, y, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            ui.TSONe();
            home();
        });
        TextButton(card, "PlayAgain", "ui:button:green", TextId.PlayAgain, 190, y, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            ui.TSONe();
            ui.OnClickPlayAgain();
        }, 44);
        return h.gameObject;
    }

    static GameObject Confetti(Transform root)
    {
        // The pieces take the seat colours with gold added at the end.
        return Effect(root, "Confetti", "confetti", 120, 4, new Vector2(1080, 100), 0, 700, SeatColors.Append(Gold).ToArray()).gameObject;
    }

    static void BuildTeamResult(GameSceneRefs r, Transform screens)
    {
        var ui = r.ui;
        var (root, card) = Dialog(screens, "TeamResult", 920, 1000, 0, TextId.TeamMatch);
        // The results list comes up a second later behind this panel; the backdrop keeps it out of sight.
        var backdrop = Picture(root.transform, "Backdrop", "menu:bg", 0, 0, 1080, 1920);
        backdrop.gameObject.AddComponent<CanvasFill>();
        // Dialog has already made its children, so a picture added now would be drawn over the
        // card; index 0 puts it behind them.
        backdrop.transform.SetSiblingIndex(0);
        ui.teamResult = root;
        r.teamResultPanel = root;
        Picture(card, "Crown", "crown", 0, 320, 260, 190);
        (string name, TextId title, int a, int b)[] teams = { ("TeamA", TextId.TeamAWins, 0, 2), ("TeamB", TextId.TeamBWins, 1, 3) };
        // Both teams' titles and images occupy the same spots, so each is built inactive and the
        // winner's pair can be shown alone. A team is two opposite seats: 0 and 2, or 1 and 3.
        foreach (var (name, title, a, b) in teams)
        {
            var label = Label(card, name + "Name", title, 0, 150, 760, 110, 80, Gold, bold: true);
            label.outlineColor = Color.Hex("#7A3E00");
            label.gameObject.SetActive(false);
            var image = Node(card, name + "Image", 0, -110, active: false);
            var colours = image.AddComponent<SeatColorImages>();
            colours.uiRef = ui;
            colours.setup = r.setup;
            // Indexed by seat, not by place in the team: Team B fills 1 and 3 and leaves 0 and 2
            // unset in its own component.
            colours.images[a] = Picture(image.transform, "Seat" + a, SpriteNames.TokenOf(SpriteNames.ClassicSkin, "blue"), -150, 20, 170, 170);
            colours.images[b] = Picture(image.transform, "Seat" + b, SpriteNames.TokenOf(SpriteNames.ClassicSkin, "green"), 150, 20, 170, 170);
            colours.labels[a] = Label(image.transform, "Name" + a, "", -150, -95, 280, 60, 40, Ink, bold: true);
            colours.labels[b] = Label(image.transform, "Name" + b, "", 150, -95, 280, 60, 40, Ink, bold: true);
            colours.labels[a]!.minFontSize = colours.labels[b]!.minFontSize = ReadableName;
            // Without logic the panel is still built, but nothing is registered to show a winner.
            // The first seat tells the teams apart: 0 is Team A, 1 is Team B.
            if (r.logic != null)
            {
                if (a == 0) { r.logic.team_a_name = label.gameObject; r.logic.team_a_image = image; }
                else { r.logic.team_b_name = label.gameObject; r.logic.team_b_image = image; }
            }
        }
        var headline = Label(card, "Headline", "", 0, 60, 760, 60, 44, Ink, bold: true);
        var home = ResultButtons(r, card, -340, () => ui.OnClickHomeFromTeamPlay());
        // The same celebration as the results list: the card drops in, confetti for a win.
        card.localScale = new Vector3(2, 2, 1);
        var anims = root.AddComponent<GameCompleteAnims>();
        // Here the moving part is the card that Dialog made; the component itself sits on the
        // root, as in the results list.
        anims.panelDialog = card.gameObject;
        anims.homebtn = home;
        var personal = root.AddComponent<TeamHeadline>();
        personal.rules = r.logic;
        personal.headline = headline;
        personal.confetti = Confetti(root.transform);
    }
}
