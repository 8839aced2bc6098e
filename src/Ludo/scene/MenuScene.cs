/*
 * Builds the menu's whole object tree in code and wires each control to the game through
 * GameSceneRefs. Build runs the section builders in a fixed order, because later ones use what
 * earlier ones leave in the refs: the token chooser, the rules pages, the logo. Handlers mostly
 * read the refs when pressed, so they may point at screens that are built afterwards. A game
 * type's card opens its selection panel, and the panel's Play button hides that panel and starts
 * the match. Positions are written for a 1080 by 1920 portrait canvas; MenuLayout, added last,
 * moves and enlarges the named sections when the window is wider than tall.
 */
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>The main selection screen: game types, rule set, token style, and the three selection panels.</summary>
public static class MenuScene
{
    /// <summary>Sprite name prefixes of the token styles; the colour name follows.</summary>
    public static readonly string[] TokenStyles = { "token:classic", "token:disc", "piece:pawn", "piece:gem" };
    /// <summary>
    /// Runs parallel to TokenStyles: entry s captions the style whose sprites begin with
    /// TokenStyles[s], so a new style needs an entry in both at the same index.
    /// </summary>
    public static readonly TextId[] TokenStyleNames = { TextId.StyleClassic, TextId.StyleDisc, TextId.StylePawn, TextId.StyleGem };

    /// <summary>
    /// Siblings added later draw on top, so the order of the calls is also the order of the layers:
    /// background first, settings and statistics over everything before them. Returns the menu's
    /// root, which is also stored as ui.mainSelectionScreenPanel, where FindPanel looks for the
    /// open panel.
    /// </summary>
    public static GameObject Build(GameSceneRefs r, Transform screens)
    {
        var ui = r.ui;
        var menu = Node(screens, "Menu");
        ui.mainSelectionScreenPanel = menu;
        Picture(menu.transform, "Background", "menu:bg", 0, 0, 1080, 1920).gameObject.AddComponent<CanvasFill>();

        BuildTopBar(r, menu.transform);
        BuildLogo(r, menu.transform);
        // Has to come before the panels: it sets r.chooser, which the bot and local panels use
        // without a null check, and fills r.rulesPages, which is walked further down.
        BuildOptions(r, menu.transform);

        var panels = Node(menu.transform, "Panels");
        var bot = BuildBotPanel(r, panels.transform);
        var local = BuildLocalPanel(r, panels.transform);
        var team = BuildTeamPanel(r, panels.transform);

        // The cards stand 168 apart (368, 200, 32, -136) and are 156 high, which leaves 12 between
        // them. The lowest ends at -136 - 78 = -214, just above the options panel's top at -450 +
        // 210 = -240. MenuLayout measures these children to size the left column, so moving a card
        // can also change the landscape zoom.
        var cards = Node(menu.transform, "GameTypes");
        // Four game types share the room three had: each card a little lower.
        TypeCard(r, cards.transform, "WithBot", GameType.WithBot, TextId.PlayVsComputer, TextId.PlayVsComputerHint,
            "icon:robot", "menu:card:blue", 368, bot);
        TypeCard(r, cards.transform, "Local", GameType.Local, TextId.PassAndPlay, TextId.PassAndPlayHint,
            "icon:people", "menu:card:green", 200, local);
        TypeCard(r, cards.transform, "Team", GameType.Team, TextId.TeamUp, TextId.TeamUpHint,
            "icon:team", "menu:card:orange", 32, team);
        // Built before its card, because OnlineCard needs both the Open handler and the rejoin
        // card from it.
        var online = OnlineScene.Build(r, menu.transform, panels.transform, cards.transform);
        OnlineCard(cards.transform, online, -136);
        BuildContinue(r, cards.transform, menu.transform.Find("Logo")!);

        // The daily reward, the lucky spin and the shop (EconomyScene fills it).
        Node(menu.transform, "Dock", 0, -735);

        // Panels draw above the cards.
        panels.transform.SetAsLastSibling();
        // The pages were made with the options, before the cards and the panels, so they have to
        // be raised again or they would open underneath them.
        foreach (var page in r.rulesPages) page.transform.SetAsLastSibling();
        BuildMenuSettings(r, menu.transform);
        StatsScene.Build(r, menu.transform);
        // Comes last because it looks the sections up by name and takes the ContinueMatchCard that
        // BuildContinue put on GameTypes.
        PlaceForShape(menu.transform);
        return menu;
    }

    /// <summary>
    /// Hands the finished sections to MenuLayout. The look-up is by node name, so renaming a node
    /// in a builder must be followed here: a missing TopBar fails at once, while another missing
    /// section is left null and the layout passes over it.
    /// </summary>
    static void PlaceForShape(Transform menu)
    {
        var layout = menu.gameObject.AddComponent<MenuLayout>();
        var bar = menu.Find("TopBar")!;
        layout.coins = bar.Find("Coins");
        // A button that isn't found is skipped without a word and then stays at its portrait place
        // in a wide window.
        foreach (var name in new[] { "Statistics", "Language", "Settings" })
            if (bar.Find(name) is { } b) layout.topButtons.Add(b);
        layout.logo = menu.Find("Logo");
        layout.gameTypes = menu.Find("GameTypes");
        // When this component is there, the layout gives it the logo's shift and zoom instead of
        // placing the logo itself, so that the two don't both move it.
        layout.continueCard = layout.gameTypes?.gameObject.GetComponent<ContinueMatchCard>();
        layout.options = menu.Find("Options");
        layout.dock = menu.Find("Dock");
    }

    /// <summary>
    /// The statistics and settings buttons read their target when pressed. The settings panel
    /// doesn't exist yet at this point; BuildMenuSettings fills r.menuSettings later in Build.
    /// </summary>
    static void BuildTopBar(GameSceneRefs r, Transform menu)
    {
        var bar = Node(menu, "TopBar", 0, 870);
        // MenuLayout repeats this x and half this width (320 and 165) to put the pill 60 from the
        // window's left edge. With a window 1920 wide its middle goes to -(960 - 60 - 165) = -735
        // and its edge to -900. Change the numbers in both places.
        var pill = Picture(bar.transform, "Coins", "menu:pill", -320, 0, 330, 96);
        Picture(pill.transform, "Coin", "icon:coin", -125, 0, 84, 84);
        var coins = Label(pill.transform, "Amount", "0", 30, 2, 210, 70, 46, White, bold: true);
        var wallet = pill.gameObject.AddComponent<CoinsLabel>();
        wallet.label = coins;
        IconButton(bar.transform, "Statistics", StatsScene.Icon, 190, 0, 110, () => r.ui.objectActivaterMM(r.statsScreen!), "ui:round:blue");
        IconButton(bar.transform, "Language", "icon:globe", 320, 0, 110, () =>
        {
            r.fx?.ButtonClicked();
            r.languagePanel?.gameObject.SetActive(true);
        }, "ui:round:blue");
        // The rightmost button sets the shift for all three in MenuLayout, which repeats its x of
        // 450 and its half width of 55. In a window 1920 wide the shift is 960 - 60 - 55 - 450 =
        // 395, so this one ends at 900 and the others keep their distances to it.
        IconButton(bar.transform, "Settings", "icon:settings", 450, 0, 110, () => r.ui.objectActivaterMM(r.menuSettings!));
    }

    static void BuildLogo(GameSceneRefs r, Transform menu)
    {
        // BuildContinue copies this position as the logo's place without the continue card, so it
        // has to be final when that runs.
        var logo = Node(menu, "Logo", 0, 620);
        // A glitter as the menu comes up, not for ever: between the die's tumbles the menu rests.
        var sparkle = Effect(logo.transform, "Sparkle", "sparkles", 40, 4, new System.Numerics.Vector2(760, 300), 0, 0,
            Gold, White, Color.Hex("#FFE7A0")).gameObject;
        r.ui.logo_particle = sparkle;
        // Half of the height, 170, is MenuLayout's LogoHalf; a taller emblem needs that constant
        // changed too.
        Picture(logo.transform, "Emblem", "logo", 0, 0, 840, 340);
        var title = Label(logo.transform, "Title", "LUDO", -60, 36, 600, 200, 190, Gold, bold: true);
        title.outlineColor = Color.Hex("#7A3E00");
        var tag = Label(logo.transform, "Tagline", TextId.Tagline, -60, -92, 560, 50, 34, Color.Hex("#FFE7A0"), bold: true);
        tag.outlineColor = new Color(0, 0, 0, 0.3f);

        // One die under two references: the UI and the scene refs both hold the same object.
        var die = LaunchScene.DecorativeDie(r, logo.transform, 290, 10);
        r.ui.dice1 = die;
        r.menuDie = die;
    }

    /// <summary>Height of a game type's card.</summary>
    const float CardHeight = 156;

    /// <summary>
    /// The face shared by the game type cards and the online card. Places are relative to the
    /// middle of a card 920 wide, so its edges lie at -460 and 460. The disc is added before the
    /// icon so that it lies behind it.
    /// </summary>
    static void CardFace(Button b, string icon, TextId title, TextId subtitle)
    {
        Picture(b.transform, "IconDisc", "menu:disc", -340, 4, 128, 128);
        Picture(b.transform, "Icon", icon, -340, 4, 94, 94);
        var t = Label(b.transform, "Title", title, 60, 28, 560, 64, 52, White, bold: true, align: TextAlign.MiddleLeft);
        t.outlineColor = new Color(0, 0, 0, 0.35f);
        var sub = Label(b.transform, "Subtitle", subtitle, 60, -32, 560, 46, 30, White, align: TextAlign.MiddleLeft);
        sub.outlineColor = new Color(0, 0, 0, 0.2f);
        Picture(b.transform, "Chevron", "icon:chevron", 380, 4, 56, 56);
    }

    /// <summary>
    /// Unlike the other game types this card sets no game mode and opens no selection panel of this
    /// class; a press goes straight to the online menu.
    /// </summary>
    static void OnlineCard(Transform parent, OnlineMenu online, float y)
    {
        var b = Press(parent, "Online", "menu:card:purple", 0, y, 920, CardHeight, online.Open);
        CardFace(b, "icon:globe", TextId.PlayOnline, TextId.PlayOnlineHint);
        // The rejoin offer takes the card's place while it lasts.
        if (online.rejoinCard != null)
        {
            // Set to the same y as the card and raised to the last sibling, so that it covers the
            // card when it shows rather than lying behind it.
            online.rejoinCard.transform.localPosition = new System.Numerics.Vector3(0, y, 0);
            online.rejoinCard.transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// A press first reports the game type and then opens the panel, so the mode is already chosen
    /// when the panel comes up.
    /// </summary>
    static void TypeCard(GameSceneRefs r, Transform parent, string name, GameType type, TextId title, TextId subtitle,
        string icon, string face, float y, GameObject panel)
    {
        var ui = r.ui;
        // Declared ahead of Press because the handler refers to the button that Press returns; it
        // is assigned long before anyone can press it.
        Button? b = null;
        b = Press(parent, name, face, 0, y, 920, CardHeight, () =>
        {
            r.fx?.ToggleSelectionChange();
            ui.OnValueChangedGameModeToggle(b!.gameObject);
            ui.objectActivaterMM(panel);
        });
        // The handler passes on only the button's object, so the game type has to be carried by
        // that object.
        b.gameObject.AddComponent<GenericGameModeToggle>().gameType = type;
        if (type == GameType.WithBot) HousePromotions.Of(r.host).Offer("bots");
        if (type == GameType.Team) HousePromotions.Of(r.host).Offer("team");
        CardFace(b, icon, title, subtitle);
    }

    // Above the game types while a match is saved; the logo shrinks to make room.
    static void BuildContinue(GameSceneRefs r, Transform cards, Transform logo)
    {
        // The component sits on the cards' node and not on the continue card, because the card
        // itself starts switched off while the node stays active with the menu.
        var shown = cards.gameObject.AddComponent<ContinueMatchCard>();
        var b = Press(cards, "Continue", "menu:card:purple", 0, 505, 920, 130, () =>
        {
            r.fx?.ButtonClicked();
            shown.OnClickContinue();
        });
        Picture(b.transform, "IconDisc", "menu:disc", -370, 4, 104, 104);
        Picture(b.transform, "Icon", "icon:play", -366, 4, 60, 60);
        var t = Label(b.transform, "Title", TextId.ContinueMatch, 30, 24, 680, 60, 50, White, bold: true, align: TextAlign.MiddleLeft);
        t.outlineColor = new Color(0, 0, 0, 0.25f);
        var sub = Label(b.transform, "Subtitle", "", 30, -30, 680, 44, 30, White.WithAlpha(0.9f), align: TextAlign.MiddleLeft);
        Picture(b.transform, "Chevron", "icon:chevron", 380, 4, 56, 56);
        // Null when there is no game logic yet; the reference is taken once, here, and not looked
        // up again by this class.
        shown.save = r.logic?.matchSave;
        shown.uiRef = r.ui;
        shown.card = b.gameObject;
        shown.subtitle = sub;
        shown.logo = logo;
        // MenuLayout also reads this as the logo's built height when it measures the left column,
        // so it must hold the unshifted place.
        shown.logoPlace = logo.localPosition;
        // The card reaches up to 505 + 65 = 570, while the emblem at its usual 620 reaches down to
        // 450. Even at 700 a full-size emblem would end at 530, so raising it is not enough
        // without making it smaller as well.
        shown.logoPlaceWithCard = new System.Numerics.Vector3(0, 700, 0);
        // Starts hidden; showing it is left to the ContinueMatchCard, which holds it as its card.
        b.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the rule set and token style choices around one chooser component. The chooser is
    /// published in r.chooser at once, because the bot and local panels add their token images to
    /// it later.
    /// </summary>
    static void BuildOptions(GameSceneRefs r, Transform menu)
    {
        var card = Picture(menu, "Options", "ui:panel", 0, -450, 920, 420);
        var chooser = card.gameObject.AddComponent<tokensCheckMark>();
        r.chooser = chooser;
        chooser.GameBoardSetupRef = r.setup;
        chooser.GameLogicRef = r.logic;

        Label(card.transform, "RulesLabel", TextId.Rules, -300, 150, 240, 50, 32, Muted, bold: true, align: TextAlign.MiddleLeft);
        var hint = Label(card.transform, "RuleHint", TextId.ClassicHint, 50, 150, 560, 50, 30, Muted, align: TextAlign.MiddleRight);
        // The rules of the set chosen, a page each.
        var pages = RulesScene.Build(r, menu, page => r.ui.objectHiderMM(page));
        // Kept in the refs so that Build can raise the pages above the panels once those exist.
        r.rulesPages.AddRange(pages);
        TextButton(card.transform, "HowToPlay", "ui:round:blue", "?", 390, 150, 76, 76, () =>
        {
            r.fx?.ButtonClicked();
            // Indexed by the mode in force at the press, so the pages must come in the order of
            // GameMode's values. Without game logic the Classic page opens.
            r.ui.objectActivaterMM(pages[(int)(r.logic?.current_mode ?? GameMode.Classic)]);
        }, 44);
        // The hint is a label made from a TextId and is expected to carry a textChanger; the mode
        // buttons use it to swap the text.
        var hintText = hint.gameObject.GetComponent<textChanger>()!;
        string[] modes = { "Classic", "Master", "Quick" };
        TextId[] captions = { TextId.Classic, TextId.Master, TextId.Quick };
        TextId[] hints = { TextId.ClassicHint, TextId.MasterHint, TextId.QuickHint };
        var marks = new GameObject[3];
        for (int m = 0; m < 3; m++)
        {
            // A copy for the handler: a for loop's variable is shared by all the lambdas made in
            // it, so without the copy each button would see 3 after the loop and hints[3] would be
            // out of range. The other loops here copy their counter for the same reason.
            int mode = m;
            // Middles at -290, 0 and 290 with a width of 270, which leaves 20 between the
            // segments.
            var seg = Press(card.transform, modes[m], "menu:segment", -290 + 290 * m, 75, 270, 96, () =>
            {
                r.fx?.ToggleSelectionChange();
                chooser.ChangeMode(mode);
                hintText.Show(hints[mode]);
            });
            var mark = Picture(seg.transform, "Mark", "menu:segment:on", 0, 0, 270, 96).gameObject;
            marks[m] = mark;
            Label(seg.transform, "Caption", captions[m], 0, 2, 240, 70, 42, Ink, bold: true);
            // The first segment starts marked, to agree with the ClassicHint text the hint label
            // was built with.
            mark.SetActive(m == 0);
        }
        HousePromotions.Of(r.host).Offer("master");
        HousePromotions.Of(r.host).Offer("quick");
        chooser.classic_mark = marks[0];
        chooser.master_mark = marks[1];
        chooser.quick_mark = marks[2];

        Label(card.transform, "TokensLabel", TextId.Tokens, -300, 14, 240, 44, 32, Muted, bold: true, align: TextAlign.MiddleLeft);
        for (int s = 0; s < TokenStyles.Length; s++)
        {
            int style = s;
            // Four tiles at -300, -100, 100 and 300, each 180 wide, so 20 apart.
            var slot = Press(card.transform, "Style" + s, "menu:tile", -300 + 200 * s, -106, 180, 170, () =>
            {
                r.fx?.ToggleSelectionChange();
                chooser.changeludoPieces(style);
            });
            var ring = Picture(slot.transform, "Mark", "menu:tile:on", 0, 0, 180, 170).gameObject;
            ring.SetActive(false);
            // The chooser's lists of rings, previews and sprite sets are all filled once per turn
            // of this loop, so index s means the same style in each of them. Adding to one and not
            // the others would shift the rest.
            chooser.tokenTogels.Add(ring);
            var preview = Picture(slot.transform, "Preview", $"{TokenStyles[s]}:blue", -22, 22, 84, 84);
            // Added before the blue one enters its list but after it was created, so the smaller
            // red token lies in front of it.
            chooser.tokenImagesSecond.Add(Picture(slot.transform, "Preview2", $"{TokenStyles[s]}:red", 28, 2, 68, 68));
            chooser.tokenImages.Add(preview);
            Label(slot.transform, "Name", TokenStyleNames[s], 0, -58, 160, 42, 26, Muted, bold: true);

            var set = new spriteandImagesHolder();
            // Sprites go in by the order of ColorNames, so a colour's index finds its sprite in
            // every set. For the first style and blue the name comes out as "token:classic:blue".
            foreach (var c in ColorNames) set.allSprites.Add(new Sprite($"{TokenStyles[s]}:{c}", 90, 90));
            chooser.ludoPiece.Add(set);
        }
    }

    /// <summary>
    /// The common frame of the selection panels. Callers add their content to the card returned;
    /// root is the whole dialog, the object to show, hide and put panel-wide components on.
    /// </summary>
    static Transform PanelCard(GameSceneRefs r, Transform parent, string name, TextId title, float h, out GameObject root)
    {
        var (panel, card) = Dialog(parent, name, 960, h, -20, title);
        // The close handler below captures the local panel because C# doesn't let a lambda capture
        // an out parameter.
        root = panel;
        // Follows the card's upper corner whatever its height: h of 1180 puts it at y 560, h of
        // 1240 at 590.
        var close = IconButton(card, "Close", "icon:close", 420, h / 2 - 30, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHiderMM(panel); },
            "ui:round:red");
        // Puts the button over what Dialog built; content the callers add afterwards still comes
        // later in the order.
        close.transform.SetAsLastSibling();
        return card;
    }

    /// <summary>
    /// Returns the marks in order of count, so index k stands for k + 2 players. The optional also
    /// runs after the UI has taken the new count, for a panel that has more to adjust.
    /// </summary>
    static GameObject[] CountChips(GameSceneRefs r, Transform card, float y, Action<int>? also = null)
    {
        Label(card, "PlayersLabel", TextId.Players, 0, y + 100, 400, 50, 34, Muted, bold: true);
        var marks = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            int count = k + 2;
            var chip = Press(card, "Count" + count, "menu:chip", -230 + 230 * k, y, 200, 120, () =>
            {
                r.fx?.ToggleSelectionChange();
                r.ui.OnValueChangedPlayerCountToggle(count);
                also?.Invoke(count);
            });
            marks[k] = Picture(chip.transform, "Mark", "menu:chip:on", 0, 0, 200, 120).gameObject;
            // Two players is the choice shown at the start.
            marks[k].SetActive(k == 0);
            Label(chip.transform, "Caption", count.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 2, 160, 90, 64, Ink, bold: true);
        }
        return marks;
    }

    /// <summary>
    /// Needs r.chooser, so BuildOptions must have run. The player count, colour and level are each
    /// reported as they are pressed; Play itself passes nothing on.
    /// </summary>
    static GameObject BuildBotPanel(GameSceneRefs r, Transform parent)
    {
        var card = PanelCard(r, parent, "BotPanel", TextId.PlayVsComputer, 1180, out var root);
        r.ui.roboSelectCheck.AddRange(CountChips(r, card, 360));

        Label(card, "ColourLabel", TextId.YourColour, 0, 200, 400, 50, 34, Muted, bold: true);
        for (int c = 0; c < 4; c++)
        {
            int colour = c;
            var b = Press(card, "Colour" + c, "menu:tile", -300 + 200 * c, 80, 180, 180, () =>
            {
                r.fx?.ToggleSelectionChange();
                r.ui.OnValueChangedPlayerColorToggle(colour);
            });
            // The cast relies on PlayerColor having the same order as ColorNames, which names the
            // ring and the token of this tile. The ring list and the chooser's images are filled
            // in that order too.
            b.gameObject.AddComponent<GenericPlayerColorToggle>().playerColor = (PlayerColor)c;
            var ring = Picture(b.transform, "Mark", $"menu:ring:{ColorNames[c]}", 0, 0, 180, 180).gameObject;
            ring.SetActive(c == 0);
            r.ui.colorSelectoionToggle.Add(ring);
            var img = Picture(b.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, ColorNames[c]), 0, 0, 116, 116);
            r.chooser!.bot_selection_images.Add(img);
        }
        Label(card, "Hint", TextId.RobotsHint, 0, -50, 700, 50, 32, Muted);

        BuildLevelChoice(r, card, root, -130);
        PlayButton(r, card, -440);
        var reset = root.AddComponent<toggleReset>();
        reset.uiRef = r.ui;
        reset.isLocalMode = false;
        return root;
    }

    /// <summary>
    /// Everything is placed from y downwards. With the bot panel's -130 the segments stand at -225
    /// and the hint at -310, ending at -335, which is 30 above the top of the Play button.
    /// </summary>
    static void BuildLevelChoice(GameSceneRefs r, Transform card, GameObject root, float y)
    {
        Label(card, "LevelLabel", TextId.Robots, 0, y, 400, 50, 34, Muted, bold: true);
        var choice = root.AddComponent<ComputerLevelChoice>();
        choice.GameLogicRef = r.logic;
        string[] levels = { "Normal", "Strong" };
        TextId[] captions = { TextId.LevelNormal, TextId.LevelStrong };
        // Indexed by level like the marks and captions, so the three must keep the same order: 0
        // is Normal, 1 is Strong.
        choice.hints = new[] { TextId.LevelNormalHint, TextId.LevelStrongHint };
        choice.hint = Label(card, "LevelHint", TextId.LevelNormalHint, 0, y - 180, 700, 50, 32, Muted);
        for (int k = 0; k < levels.Length; k++)
        {
            int level = k;
            var seg = Press(card, levels[k], "menu:segment", -150 + 300 * k, y - 95, 280, 96, () =>
            {
                r.fx?.ToggleSelectionChange();
                choice.ChangeLevel(level);
            });
            var mark = Picture(seg.transform, "Mark", "menu:segment:on", 0, 0, 280, 96).gameObject;
            mark.SetActive(k == 0);
            choice.marks.Add(mark);
            Label(seg.transform, "Caption", captions[k], 0, 2, 250, 70, 42, Ink, bold: true);
        }
    }

    static GameObject BuildLocalPanel(GameSceneRefs r, Transform parent)
    {
        var card = PanelCard(r, parent, "LocalPanel", TextId.PassAndPlay, 1240, out var root);
        var rowsNode = Node(card, "Names", 0, -10);
        // Created before the chips because their handler captures it; the entries are filled
        // further down, before any chip can be pressed.
        var rows = new GameObject[4];
        r.ui.localSelectCheck.AddRange(CountChips(r, card, 420, count =>
        {
            // Seats 0 and 2 stay for every count, so two players sit opposite each other. A third
            // adds seat 1 and a fourth adds seat 3: a count of 3 shows rows 0, 1 and 2.
            rows[1].SetActive(count >= 3);
            rows[3].SetActive(count >= 4);
        }));
        Label(card, "NamesLabel", TextId.Names, 0, 250, 400, 50, 34, Muted, bold: true);
        var fields = new List<InputField>();
        for (int s = 0; s < 4; s++)
        {
            int seat = s;
            // All rows are made at the same spot; the VerticalStack added after the loop spaces
            // them. Its 140 leaves 20 between rows that are 120 high.
            var row = Picture(rowsNode.transform, "Seat" + s, "menu:row", 0, 0, 840, 120).gameObject;
            rows[s] = row;
            var token = Picture(row.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, ColorNames[s]), -350, 0, 96, 96);
            r.chooser!.local_selection_images.Add(token);
            // The hint is the default name Play will use, numbered in turn order (DefaultNames).
            var field = NameField(row.transform, "Name", "", 10, 0, 560, 96);
            field.onEndEdit.Add(_ => r.ui.savePlayerName(seat));
            fields.Add(field);
            IconButton(row.transform, "Edit", "icon:edit", 350, 0, 90, () => r.ui.writeYourName(seat));
        }
        var stack = rowsNode.AddComponent<VerticalStack>();
        stack.top = 170;
        stack.spacing = 140;
        // Filled in seat order, the same index that savePlayerName and writeYourName are given.
        r.ui.userNames.AddRange(fields);

        PlayButton(r, card, -470);
        var reset = root.AddComponent<toggleReset>();
        reset.uiRef = r.ui;
        reset.isLocalMode = true;
        // The same two rows, seats 1 and 3, that the count chips show and hide; toggleReset and
        // clearInputF both have to be given this pair.
        reset.redInput = rows[1];
        reset.yellowInput = rows[3];
        var clear = root.AddComponent<clearInputF>();
        clear.setup = r.setup;
        // This is the list itself, while r.ui.userNames received its entries, so later changes to
        // one list would not reach the other.
        clear.myInputF = fields;
        clear.redBar = rows[1];
        clear.yellowBar = rows[3];
        return root;
    }

    /// <summary>
    /// Four fixed seats in two boxes, so there are no count chips. Seats 0 and 2 make up team A, 1
    /// and 3 team B, which puts partners opposite each other.
    /// </summary>
    static GameObject BuildTeamPanel(GameSceneRefs r, Transform parent)
    {
        var card = PanelCard(r, parent, "TeamPanel", TextId.TeamUp, 1240, out var root);
        var fields = new InputField[4];
        var colours = root.AddComponent<SeatColorImages>();
        colours.uiRef = r.ui;
        colours.setup = r.setup;
        // Team A's colours: seat 0 plays the one chosen and the partner the one opposite.
        Label(card, "ColourLabel", TextId.TeamAColours, 0, 500, 600, 44, 32, Muted, bold: true);
        var mirror = root.AddComponent<ColourMarks>();
        mirror.uiRef = r.ui;
        for (int c = 0; c < 4; c++)
        {
            int colour = c;
            var b = Press(card, "Colour" + c, "menu:tile", -270 + 180 * c, 400, 140, 130, () =>
            {
                r.fx?.ToggleSelectionChange();
                r.ui.OnValueChangedPlayerColorToggle(colour);
                // After the UI has taken the colour, since the seat images hold the UI as their
                // reference; refreshing first would work from the previous choice.
                colours.Refresh();
            });
            b.gameObject.AddComponent<GenericPlayerColorToggle>().playerColor = (PlayerColor)c;
            var ring = Picture(b.transform, "Mark", $"menu:ring:{ColorNames[c]}", 0, 0, 140, 130).gameObject;
            // All rings start off here, unlike in the bot panel; the ColourMarks component holds
            // them and the UI reference to mark from.
            ring.SetActive(false);
            mirror.marks.Add(ring);
            Picture(b.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, ColorNames[c]), 0, 0, 90, 90);
        }
        (string name, TextId title, int a, int b, float y)[] teams = { ("TEAMA", TextId.TeamA, 0, 2, 150), ("TEAMB", TextId.TeamB, 1, 3, -210) };
        foreach (var (name, title, a, b, y) in teams)
        {
            var box = Picture(card, name, "menu:box", 0, y, 860, 330);
            Label(box.transform, "Title", title, 0, 130, 400, 50, 36, Muted, bold: true);
            foreach (var (seat, dy) in new[] { (a, 40f), (b, -90f) })
            {
                int s = seat;
                // Every seat starts with a blue token; the image is filed under its seat so that
                // SeatColorImages can reach it.
                var token = Picture(box.transform, "Token" + s, SpriteNames.TokenOf(SpriteNames.ClassicSkin, "blue"), -340, dy, 96, 96);
                colours.images[s] = token;
                var field = NameField(box.transform, "Name" + s, "", 20, dy, 560, 96);
                // The placeholder counts from one with a leading zero: seat 0 reads "01", seat 3
                // "04".
                Translate(field.placeholder!, TextId.PlayerNumber, $"0{s + 1}");
                field.onEndEdit.Add(_ => r.ui.savePlayerName(s));
                // Stored by seat and not appended, because the boxes are built in the order 0, 2,
                // 1, 3. The array is copied to the UI and to clearInputF only after the loops,
                // when no entry is null any more.
                fields[s] = field;
                IconButton(box.transform, "Edit" + s, "icon:edit", 360, dy, 90, () => r.ui.writeYourName(s));
            }
        }
        r.ui.teamNames.AddRange(fields);
        PlayButton(r, card, -500);
        var clear = root.AddComponent<clearInputF>();
        clear.setup = r.setup;
        clear.myInputF = fields.ToList();
        clear.is_Team_mode = true;
        return root;
    }

    /// <summary>
    /// Shared by the three panels, so it is not told which one it belongs to; the handler looks for
    /// the open one at the press.
    /// </summary>
    static void PlayButton(GameSceneRefs r, Transform card, float y)
    {
        var play = TextButton(card, "Play", "ui:button:green", TextId.Play, 0, y, 560, 150, () =>
        {
            r.fx?.ButtonClicked();
            // The selection panel closes behind the match, so the menu is clean on return.
            var panel = FindPanel(r);
            // Hidden before OnClickPlay, while the panel can still be found as the active one.
            if (panel != null) r.ui.objectHiderMM(panel);
            r.ui.OnClickPlay();
        }, 64);
        Picture(play.transform, "Icon", "icon:play", -190, 6, 70, 70);
    }

    /// <summary>
    /// The first active child of Panels in sibling order, or null when none is open or the menu
    /// isn't built. It counts on one panel being open at a time.
    /// </summary>
    static GameObject? FindPanel(GameSceneRefs r)
    {
        var panels = r.ui.mainSelectionScreenPanel?.transform.Find("Panels");
        if (panels == null) return null;
        foreach (var c in panels.Children)
            if (c.gameObject.activeSelf) return c.gameObject;
        return null;
    }

    /// <summary>
    /// The rows stand 140 apart and are 120 high. A new row means moving those below it, down to
    /// the links, the version and the Quit button.
    /// </summary>
    static void BuildMenuSettings(GameSceneRefs r, Transform menu)
    {
        var (root, card) = Dialog(menu, "Settings", 860, 1400, 0, TextId.Settings);
        r.menuSettings = root;
        // At the card's corner, clear of the title ribbon's tail on this narrower card.
        IconButton(card, "Close", "icon:close", 390, 670, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHiderMM(root); },
            "ui:round:red");
        // SwitchRow hands over the state wanted, while soundonoff and musiconoff are given its
        // opposite; dropping the negation would turn each switch round.
        var (soundOn, soundOff) = SwitchRow(card, "Sound", TextId.SoundEffects, "icon:sound", 470, on => r.fx?.soundonoff(!on));
        var (musicOn, musicOff) = SwitchRow(card, "Music", TextId.Music, "icon:music", 330, on => r.music?.musiconoff(!on));
        ShapesRow(r, card, 190);
        CaptionsRow(r, card, 50);
        LanguageRow(r, card, root, -90);
        StatsScene.ResetRow(r, card, root, -230);
        LinkRow(r, card, -400);
        // Kept because SwitchRow doesn't change its indicators on a press; whoever applies the
        // setting needs them to show the new state.
        r.soundIndicators = (soundOn, soundOff);
        r.musicIndicators = (musicOn, musicOff);
        // Quitting asks first: the button sits where a player reaches for the panel's controls.
        var (quit, quitCard) = Dialog(root.transform, "QuitConfirmation", 820, 560, 0, TextId.QuitTitle);
        r.quitConfirmation = quit;
        Label(quitCard, "Message", TextId.QuitMessage, 0, 40, 700, 110, 44, Ink);
        TextButton(quitCard, "No", "ui:button:blue", TextId.Stay, -175, -150, 300, 130, () => { r.fx?.ButtonClicked(); quit.SetActive(false); });
        TextButton(quitCard, "Yes", "ui:button:red", TextId.Quit, 175, -150, 300, 130, () => { r.fx?.ButtonClicked(); r.ui.exitGame(); });
        TextButton(card, "Quit", "ui:button:red", TextId.QuitGame, 0, -610, 460, 130, () => { r.fx?.ButtonClicked(); quit.SetActive(true); }, 48);
        // "v1.2.3" reads the same in every language.
        Label(card, "Version", "v" + BuildInfo.Version, 0, -506, 300, 40, 26, Muted);
    }

    /// <summary>The language row names the language in effect and opens the panel of ten.</summary>
    static void LanguageRow(GameSceneRefs r, Transform card, GameObject settings, float y)
    {
        var language = Press(card, "Language", "menu:row", 0, y, 700, 120, () =>
        {
            r.fx?.ButtonClicked();
            // Settings close before the language panel opens, so the two don't lie over each
            // other.
            r.ui.objectHiderMM(settings);
            r.languagePanel?.gameObject.SetActive(true);
        });
        Picture(language.transform, "Icon", "icon:globe", -290, 0, 80, 80, Ink);
        Label(language.transform, "Caption", TextId.LanguageTitle, -110, 0, 260, 70, 44, Ink, bold: true, align: TextAlign.MiddleLeft);
        Label(language.transform, "Current", TextId.LanguageName, 170, 0, 260, 60, 36, Muted, bold: true, align: TextAlign.MiddleRight);
        Picture(language.transform, "Chevron", "icon:chevron", 315, 0, 44, 44, Muted);
    }

    /// <summary>The "Shapes on tokens" switch; the board's setting keeps both panels' switches in step.</summary>
    public static void ShapesRow(GameSceneRefs r, Transform card, float y)
    {
        // Read at once, so r.match has to be set before the row is built; the handler then keeps
        // this same object.
        var shapes = r.match.shapes;
        // The switch flips the stored setting, whatever its indicators showed.
        var marks = SwitchRow(card, "Shapes", TextId.ShapesOnTokens, "icon:shapes", y, _ =>
        {
            r.fx?.ToggleSelectionChange();
            shapes.SetShapes(!shapes.IsOn);
        });
        shapes.switches.Add(marks);
        // Finds the row SwitchRow has just added, by the name passed to it, so the two strings
        // must match and a card can have only one such row.
        var sync = card.Find("Shapes")!.gameObject.AddComponent<ShapesSwitch>();
        sync.shapes = shapes;
        (sync.onMark, sync.offMark) = marks;
    }

    /// <summary>The captions switch: what just happened, told in the match's caption; on unless switched off.</summary>
    public static void CaptionsRow(GameSceneRefs r, Transform card, float y)
    {
        // The handler needs the component, but the component needs the row that is made together
        // with the handler, so it is filled in afterwards.
        CaptionsSwitch? sync = null;
        var marks = SwitchRow(card, "Captions", TextId.Captions, "icon:captions", y, _ =>
        {
            r.fx?.ToggleSelectionChange();
            var store = r.host.Store;
            // Stored the other way round: 1 means off and any other value counts as on. A press
            // with 0 stored writes 1, the next one writes 0. The value passed by the switch is
            // ignored, so the store alone decides.
            store.SetInt(StoreKeys.CaptionsOff, store.GetInt(StoreKeys.CaptionsOff) == 1 ? 0 : 1);
            // Only after the write, so that the indicators follow the new value.
            sync?.Show();
        });
        sync = card.Find("Captions")!.gameObject.AddComponent<CaptionsSwitch>();
        (sync.onMark, sync.offMark) = marks;
    }

    /// <summary>
    /// Share, rate, privacy and more games, as a row of round buttons with captions. The ad service
    /// carries the pages' addresses; a page that is not set has no button (sharing sends the rating
    /// page, so it goes with it). Privacy opens the game's own page.
    /// </summary>
    public static void LinkRow(GameSceneRefs r, Transform card, float y)
    {
        var row = Node(card, "Links", 0, y);
        // The privacy page and the address panel go beside the card, not inside it, so the card
        // must already have a parent.
        var settings = card.parent!;
        // The address panel is built last so that it lies above the privacy page, which can open it too.
        LinkPanel? panel = null;
        // The page is given a handler that uses panel before it is assigned; that holds because
        // the handler runs only on a press, after the next statement has filled it.
        var privacy = LinkPages.PrivacyPage(r, settings, url => panel!.Show(url));
        var copy = panel = LinkPages.CopyPanel(r, settings);
        (string name, string icon, TextId caption, Action act, Func<bool> shown)[] links =
        {
            ("Share", "icon:share", TextId.Share, () => r.ads?.ShareGame(), () => AdManager.IsConfigured(r.ads?.RateUsLink)),
            ("Rate", "icon:star", TextId.RateUs, () =>
            {
                // When the rating page could not be opened, its address is shown instead. Without
                // an ad service nothing happens.
                if (r.ads is { } a && !a.openRateUsPanel()) copy.Show(a.RateUsLink);
            }, () => AdManager.IsConfigured(r.ads?.RateUsLink)),
            ("Privacy", "icon:shield", TextId.Privacy, () => { r.fx?.ButtonClicked(); privacy.SetActive(true); }, () => true),
            // The only one of the four without a click of its own.
            ("MoreGames", "icon:grid", TextId.MoreGames, () =>
            {
                r.fx?.ButtonClicked();
                if (r.ads is { } a && !a.openMoreGames()) copy.Show(a.MoreGamesLink);
            }, () => AdManager.IsConfigured(r.ads?.MoreGamesLink)),
        };
        // Receives each button with its caption and its condition as a function, so the condition
        // can be asked after the menu is built, when the ad service may have changed.
        var buttons = row.AddComponent<LinkButtons>();
        for (int i = 0; i < links.Length; i++)
        {
            var (name, icon, caption, act, shown) = links[i];
            // Middles at -270, -90, 90 and 270; the caption is 176 wide in a step of 180, so
            // neighbouring captions don't touch.
            float x = -270 + 180 * i;
            var b = IconButton(row.transform, name, icon, x, 14, 104, act);
            var c = Label(row.transform, name + "Caption", caption, x, -64, 176, 40, 28, Muted, bold: true);
            buttons.links.Add((b.gameObject, c.gameObject, shown));
        }
    }

    /// <summary>A row with an on/off switch: two indicators, pressing the row flips between them.</summary>
    public static (GameObject on, GameObject off) SwitchRow(Transform card, string name, TextId caption, string icon, float y, Action<bool> set)
    {
        var row = Picture(card, name, "menu:row", 0, y, 700, 120);
        Picture(row.transform, "Icon", icon, -290, 0, 80, 80, Ink);
        Label(row.transform, "Caption", caption, -60, 0, 360, 70, 44, Ink, bold: true, align: TextAlign.MiddleLeft);
        // Declared before the switch because its handler reads onMark, which can only be created
        // once the switch exists to hold it.
        GameObject? onMark = null, offMark = null;
        // The track takes the press, not the whole row. It passes on the opposite of what the
        // indicators show and leaves them as they are, so set, or something it calls, must update
        // both.
        var sw = Press(row.transform, "Switch", "menu:switch:track", 230, 0, 190, 96, () => set(!onMark!.activeSelf));
        onMark = Picture(sw.transform, "On", "menu:switch:on", 0, 0, 190, 96).gameObject;
        offMark = Picture(sw.transform, "Off", "menu:switch:off", 0, 0, 190, 96).gameObject;
        // Starts as on; a caller whose setting is off has to correct the pair after building.
        offMark.SetActive(false);
        return (onMark, offMark);
    }
}
