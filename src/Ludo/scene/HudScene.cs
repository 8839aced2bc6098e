using System.Numerics;
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>The in-match screen around the board: top bar, get-a-six and roster controls, and the pausing panels.</summary>
public static class HudScene
{
    /// <summary>Builds the in-match controls under the match screen, so they show and hide with it.</summary>
    public static GameObject Build(GameSceneRefs r, Transform matchScreen)
    {
        var ui = r.ui;
        var hud = Node(matchScreen, "Hud");
        hud.AddComponent<Canvas>().sortingLayerName = "UI";

        var bar = Node(hud.transform, "TopBar", 0, 880);
        IconButton(bar.transform, "Home", "icon:home", -460, 0, 110, () => { r.fx?.ButtonClicked(); ui.OnClickHomeFromGameplay(); });
        IconButton(bar.transform, "Settings", "icon:settings", 460, 0, 110, () => { r.fx?.ButtonClicked(); ui.openSettingPanel(); });
        // Whose turn, in a pill of the seat's colour, over the name of the match.
        var pill = Picture(bar.transform, "Turn", "ui:button:blue", 50, 14, 340, 70);
        var turn = Label(pill.transform, "Caption", "", 0, 3, 310, 54, 36, White, bold: true);
        turn.outlineColor = new Color(0, 0, 0, 0.35f);
        pill.gameObject.SetActive(false);
        var indicator = hud.AddComponent<TurnIndicator>();
        indicator.GameLogicRef = r.logic;
        indicator.setup = r.setup;
        indicator.caption = turn;
        indicator.captionPill = pill;
        indicator.idlePlate = new Sprite("menu:seat", 470, 160);
        for (int c = 0; c < 4; c++)
        {
            indicator.activePlates[c] = new Sprite("menu:seat:on:" + ColorNames[c], 470, 160);
            indicator.pillSprites[c] = new Sprite("ui:button:" + ColorNames[c], 340, 70);
        }
        for (int s = 0; s < 4; s++)
        {
            indicator.plates[s] = r.match.seatPlates[s];
            // Never shrunk past reading: a long word is broken across the plate's two lines, and
            // above the chips, on one line, a name too long is cut with an ellipsis.
            var name = r.setup?.playersNames[s];
            if (name != null) name.minFontSize = 26;
        }
        var title = Label(bar.transform, "Title", "", 50, -42, 440, 44, 26, White.WithAlpha(0.8f), bold: true);
        title.outlineColor = new Color(0, 0, 0, 0.35f);
        var caption = hud.AddComponent<MatchCaption>();
        caption.label = title;
        caption.uiRef = ui;
        var news = hud.AddComponent<MatchNews>();
        news.rules = r.logic;
        news.setup = r.setup;
        news.fx = r.fx;
        news.caption = caption;

        var addRemove = IconButton(bar.transform, "Players", "icon:players", 330, 0, 110, () =>
        {
            r.fx?.ButtonClicked();
            if (r.addRemovePanel != null) ui.objectActivater(r.addRemovePanel);
        }, "ui:round:blue");
        addRemove.gameObject.SetActive(false);
        ui.addRemoveBtn = addRemove.gameObject;

        // In the top bar: the bottom of the screen belongs to the ad banner.
        var six = TextButton(bar.transform, "GetASix", "ui:button:gold", TextId.GetASix, -262, 0, 280, 100, () =>
        {
            r.fx?.ButtonClicked();
            ui.watchAdforSix();
        }, 36, Ink);
        CaptionBeside(six, Picture(six.transform, "Video", "icon:video", -98, 5, 50, 50).transform, gap: 8, margin: 14);
        // HOL DIR EINE 6, OBTENIR UN 6: two lines rather than a size nobody reads.
        var sixCaption = six.transform.Find("Caption")!;
        sixCaption.size = new Vector2(sixCaption.size.X, 86);
        sixCaption.gameObject.GetComponent<Text>()!.wrap = true;
        six.gameObject.SetActive(false);
        ui.getASixButton = six.gameObject;

        PlaceForShape(r, bar.transform);
        BuildCoachMarks(r, hud.transform);
        BuildConfirmation(r, hud.transform);
        BuildSettings(r, hud.transform);
        BuildAdOffer(r, hud.transform);
        BuildAddRemove(r, hud.transform);
        return hud;
    }

    /// <summary>The match follows the window's shape from an object always shown, so a resize on any screen is caught.</summary>
    static void PlaceForShape(GameSceneRefs r, Transform bar)
    {
        var layout = new GameObject(r.host, "MatchLayout").AddComponent<MatchLayout>();
        layout.match = r.match;
        layout.bar = bar;
        layout.home = bar.Find("Home");
        layout.settings = bar.Find("Settings");
        layout.players = bar.Find("Players");
        layout.turn = bar.Find("Turn");
        layout.title = bar.Find("Title");
        layout.getASix = bar.Find("GetASix");
        var screen = r.match.screen.transform;
        for (int s = 0; s < 4; s++)
            foreach (var part in new[] { "Profiles/Profile", "Percentages/Percent", "Emojis/Emoji", "TeamMarkers/Team" })
                if (screen.Find(part + s) is { } t) layout.seatParts[s].Add(t);
    }

    /// <summary>The bubble of a first match's hints, over the bottom of the board, beside the user's seat.</summary>
    static void BuildCoachMarks(GameSceneRefs r, Transform hud)
    {
        var bubble = Picture(hud, "CoachMark", "menu:toast", 0, -520, 860, 110);
        var text = Label(bubble.transform, "Text", "", 0, 0, 800, 96, 36, White, bold: true);
        text.wrap = true;
        bubble.gameObject.SetActive(false);
        var coach = hud.gameObject.AddComponent<CoachMarks>();
        coach.rules = r.logic;
        coach.bubble = bubble.gameObject;
        coach.text = text;
    }

    static void BuildConfirmation(GameSceneRefs r, Transform hud)
    {
        var (root, card) = Dialog(hud, "Confirmation", 860, 620, 0, TextId.LeaveMatch);
        r.ui.confirmationUI = root;
        Picture(card, "Icon", "icon:home", 0, 130, 130, 130, Muted);
        Label(card, "Message", TextId.LeaveMessage, 0, -10, 720, 120, 44, Ink).wrap = true;
        TextButton(card, "No", "ui:button:blue", TextId.Stay, -185, -190, 320, 130, () => { r.fx?.ButtonClicked(); r.ui.ConfirmationNo(); });
        TextButton(card, "Yes", "ui:button:red", TextId.Leave, 185, -190, 320, 130, () => { r.fx?.ButtonClicked(); r.ui.ConfirmationYes(); });
    }

    static void BuildSettings(GameSceneRefs r, Transform hud)
    {
        var (root, card) = Dialog(hud, "SettingsPanel", 860, 1240, 0, TextId.Paused);
        r.ui.settingOBJ = root;
        var (soundOn, soundOff) = MenuScene.SwitchRow(card, "Sound", TextId.SoundEffects, "icon:sound", 390, on => r.fx?.soundonoff(!on));
        var (musicOn, musicOff) = MenuScene.SwitchRow(card, "Music", TextId.Music, "icon:music", 250, on => r.music?.musiconoff(!on));
        MenuScene.ShapesRow(r, card, 110);
        MenuScene.CaptionsRow(r, card, -30);
        // The rules of the match being played, over the pause panel.
        var pages = RulesScene.Build(r, root.transform, page => page.SetActive(false));
        r.rulesPages.AddRange(pages);
        var rules = Press(card, "HowToPlay", "menu:row", 0, -170, 700, 120, () =>
        {
            r.fx?.ButtonClicked();
            pages[(int)(r.logic?.current_mode ?? GameMode.Classic)].SetActive(true);
        });
        // Starts where the other rows' captions start, clear of the mark (and of the chevron at the far end).
        Label(rules.transform, "Caption", TextId.HowToPlay, 0, 0, 480, 70, 44, Ink, bold: true, align: TextAlign.MiddleLeft);
        Picture(rules.transform, "Chevron", "icon:chevron", 315, 0, 44, 44, Muted);
        Label(rules.transform, "Mark", "?", -290, 0, 80, 80, 56, Ink, bold: true);
        MenuScene.LinkRow(r, card, -330);
        if (r.fx != null)
        {
            r.fx.soundOnImageGp = soundOn;
            r.fx.soundOffImageGp = soundOff;
        }
        if (r.music != null)
        {
            r.music.musicOnImageGp = musicOn;
            r.music.musicOffImageGp = musicOff;
        }
        TextButton(card, "Resume", "ui:button:green", TextId.Resume, 0, -510, 460, 130, () =>
        {
            r.fx?.ButtonClicked();
            r.ui.objectHider(root);
            r.ui.TSONe();
        });
    }

    static void BuildAdOffer(GameSceneRefs r, Transform hud)
    {
        var (root, card) = Dialog(hud, "WatchAdPanel", 860, 700, 0, TextId.NeedASix);
        r.ui.wantToWatchAdPanel = root;
        r.ui.adPanel = root;
        Picture(card, "Die", SpriteNames.DiceFace(SpriteNames.ClassicSkin, 6), 0, 140, 150, 150);
        Label(card, "Message", TextId.NeedASixMessage, 0, -20, 720, 120, 42, Ink);
        TextButton(card, "No", "ui:button:gray", TextId.NoThanks, -185, -210, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            root.SetActive(false);
            r.ui.donotShowAd();
        }, 42);
        var watch = TextButton(card, "Watch", "ui:button:green", TextId.Watch, 185, -210, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            r.ui.showRewardedVideo();
        });
        CaptionBeside(watch, Picture(watch.transform, "Video", "icon:video", -100, 6, 56, 56).transform);
    }

    /// <summary>The locks on the home column entrances (Master and Quick), on the board under the tokens.</summary>
    public static void BuildKillLocks(GameSceneRefs r)
    {
        var board = r.match.board;
        var root = Node(board.transform, "KillLocks");
        var locks = root.AddComponent<KillLocks>();
        locks.GameLogicRef = r.logic;
        for (int s = 0; s < 4; s++)
        {
            var go = Figure(root.transform, "Lock" + s, new Sprite("menu:diecover", 150, 150), "Trail", size: new Vector2(0.92f, 0.92f)).gameObject;
            go.SetActive(false);
            Figure(go.transform, "Icon", new Sprite("lock", 48, 48), "Trail", 1, size: new Vector2(0.7f, 0.7f));
            locks.locks[s] = go;
        }
        BuildStackCounts(r, board);
    }

    /// <summary>The count badges of stacked tokens, on the board above the tokens.</summary>
    static void BuildStackCounts(GameSceneRefs r, GameObject board)
    {
        var root = Node(board.transform, "StackCounts");
        var counts = root.AddComponent<StackCounts>();
        counts.GameLogicRef = r.logic;
        // Sixteen tokens make at most eight stacks.
        for (int i = 0; i < 8; i++)
        {
            var go = Figure(root.transform, "Stack" + i, new Sprite("ui:round:red", 100, 100), "Effects", size: new Vector2(0.46f, 0.46f)).gameObject;
            go.SetActive(false);
            // The label is laid out in design units, so it undoes the board's scale of one unit a square.
            var text = Label(go.transform, "Count", "", 0, 0, 40, 36, 28, White, bold: true);
            text.transform.localScale = new Vector3(1 / BoardGeometry.CellSize, 1 / BoardGeometry.CellSize, 1);
            text.gameObject.AddComponent<Canvas>().sortingLayerName = "Effects";
            counts.badges.Add((go, text));
        }
    }

    public static void BuildToast(GameSceneRefs r, Transform screens)
    {
        var toast = Picture(screens, "Toast", "menu:toast", 0, -560, 820, 120);
        Label(toast.transform, "Message", TextId.NoVideo, 0, 0, 760, 90, 36, White);
        toast.gameObject.SetActive(false);
        r.ui.toasteMsg = toast.gameObject;
    }

    static void BuildAddRemove(GameSceneRefs r, Transform hud)
    {
        var (root, card) = Dialog(hud, "AddRemovePanel", 940, 1060, 0, TextId.PlayersTitle);
        r.addRemovePanel = root;
        var hints = root.AddComponent<SeatNameHints>();
        hints.setup = r.setup;
        IconButton(card, "Close", "icon:close", 410, 500, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHider(root); },
            "ui:round:red");
        Label(card, "Hint", TextId.RosterHint, 0, 360, 800, 50, 32, Muted);
        var setup = r.setup;
        var controls = root.AddComponent<RosterControls>();
        controls.setup = setup;
        if (setup != null) setup.rosterPanel = root;
        var ask = BuildRemoveConfirmation(r, root);
        controls.disabledFace = new Sprite(OffFace, 190, 100);
        for (int s = 0; s < 4; s++)
        {
            int seat = s;
            var row = Picture(card, "Seat" + s, "menu:row", 0, 225 - 150 * s, 860, 130);
            var icon = Picture(row.transform, "Icon", SpriteNames.TokenOf(SpriteNames.ClassicSkin, "blue"), -360, 0, 96, 96);
            var field = NameField(row.transform, "Name", "", -40, 16, 480, 80);
            // Tall enough for a readable line under the field in every script.
            var reason = Label(row.transform, "Reason", "", -40, -44, 480, 44, 28, Muted, bold: true);
            reason.gameObject.SetActive(false);
            controls.reasons[s] = reason;
            hints.fields[s] = field;
            field.onEndEdit.Add(_ => setup?.savePlayerName(seat));
            // The panel stays open for several edits; its own button closes it.
            var add = TextButton(row.transform, "Add", "ui:button:green", TextId.Add, 325, 0, 190, 100, () =>
            {
                r.fx?.ButtonClicked();
                setup?.addNewRobot(seat);
            }, 40);
            var remove = TextButton(row.transform, "Remove", "ui:button:red", TextId.Remove, 325, 0, 190, 100, () =>
            {
                r.fx?.ButtonClicked();
                // A person is asked first: there is no undo. A robot goes at once.
                if (setup != null && setup.IsHumanSeat(seat)) ask(seat);
                else setup?.removeBot(seat);
            }, 34);
            remove.gameObject.SetActive(false);
            // ENTFERNEN, ADICIONAR: the caption may use the face's width.
            foreach (var b in new[] { add, remove }) b.transform.Find("Caption")!.size = new Vector2(170, 64);
            controls.removeButtons[s] = remove;
            if (setup != null)
            {
                setup.addremoveRobots[s] = icon;
                setup.arInputF[s] = field;
                setup.addBtns[s] = add.gameObject;
                setup.removeBtns[s] = remove.gameObject;
            }
        }
        var note = Label(card, "Note", TextId.RosterNote, 0, -405, 820, 76, 30, Muted);
        note.wrap = true;
    }

    /// <summary>"Remove Anna?" over the players panel; answering either way goes back to the panel.</summary>
    static Action<int> BuildRemoveConfirmation(GameSceneRefs r, GameObject panel)
    {
        var (root, card) = Dialog(panel.transform, "RemoveConfirmation", 820, 560, 0, "");
        var title = card.Find("Title")!.gameObject.GetComponent<Text>()!;
        Picture(card, "Icon", "icon:players", 0, 110, 110, 110, Muted);
        Label(card, "Message", TextId.RemoveAskMessage, 0, -20, 720, 110, 40, Ink).wrap = true;
        int asked = -1;
        TextButton(card, "No", "ui:button:blue", TextId.Cancel, -175, -170, 300, 130, () => { r.fx?.ButtonClicked(); root.SetActive(false); }, 44);
        TextButton(card, "Yes", "ui:button:red", TextId.Remove, 175, -170, 300, 130, () =>
        {
            r.fx?.ButtonClicked();
            root.SetActive(false);
            if (asked >= 0) r.setup?.removeBot(asked);
        }, 40);
        return seat =>
        {
            asked = seat;
            var name = ScreenLists.At(r.setup?.playersNames, seat)?.text ?? "";
            textChanger.Attach(title, TextId.RemoveAsk, name);
            root.SetActive(true);
        };
    }
}
