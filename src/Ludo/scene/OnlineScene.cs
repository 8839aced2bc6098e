/*
 * Builds the online play interface in code and hands its widgets to one OnlineMenu, which holds
 * the state and does the work when a button is pressed. Build comes first: it attaches OnlineMatch
 * beside the match rules, then fills the panel, the lobby and the rejoin card. WireMatch runs
 * later, once the match layout and pause panel exist, and finds what it joins by object name. Two
 * nested components keep parts current afterwards: one re-lays the pause card when it is enabled,
 * the other refreshes the list of heard rooms.
 */
using System.Globalization;
using Ludo.Host;
using Ludo.Online;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>Play Online on the menu: its card, the Host and Join panel, the lobby, the rejoin offer, and the board's online seats.</summary>
public static class OnlineScene
{
    /// <summary>
    /// Creates OnlineMatch before OnlineMenu because the menu, the seat badges and the three Build
    /// calls after it need one or the other. The match's rules, setup and screen must already be
    /// set on r.match.
    /// </summary>
    public static OnlineMenu Build(GameSceneRefs r, Transform menu, Transform panels, Transform cards)
    {
        var m = r.match;
        OnlineMatch online;
        online = m.rules.gameObject.AddComponent<OnlineMatch>();
        online.rules = m.rules;
        online.setup = m.setup;
        // Takes matchSave as it stands now, so it has to be assigned on the rules before Build
        // runs; a later assignment there would not reach online.
        online.save = m.rules.matchSave;
        online.clearBoard = m.ClearMatch;
        OnlineSeatBadges.Build(r.host, m.screen.transform, online, m.setup);

        var om = menu.gameObject.AddComponent<OnlineMenu>();
        om.ui = r.ui;
        om.online = online;
        om.fx = r.fx;
        // Assigned, not added: this replaces whatever onlineLeft held before.
        r.ui.onlineLeft = om.Leave;
        BuildPanel(r, om, panels);
        BuildLobby(r, om, panels);
        BuildRejoin(r, om, cards);
        return om;
    }

    /// <summary>
    /// What the online board adds to the match's own screens, built after them: the seats' badges
    /// follow a landscape layout with the seats, and the pause panel gets the reactions switch.
    /// </summary>
    public static void WireMatch(GameSceneRefs r)
    {
        // Both objects are looked up by name, so renaming either silently skips this step. The
        // reactions row below is still built in that case.
        if (r.host.Find("MatchLayout")?.GetComponent<MatchLayout>() is { } layout && r.match.screen.transform.Find("OnlineBadges") is { } badges)
        {
            // Names are the part plus the seat index, Status0 to Reaction3, and seat s must match
            // the index into layout.seatParts. A part that is not found is left out.
            for (int s = 0; s < 4; s++)
                foreach (var part in new[] { "Status", "Reaction" })
                    if (badges.Find(part + s) is { } t) layout.seatParts[s].Add(t);
            if (badges.gameObject.GetComponent<OnlineSeatBadges>() is { } b) b.layout = layout;
        }
        BuildMuteRow(r);
    }

    /// <summary>
    /// Adds the reactions switch to the pause panel and the component that shows it for online
    /// matches. Returns without adding anything when the menu, the panel or its Card child is
    /// missing.
    /// </summary>
    static void BuildMuteRow(GameSceneRefs r)
    {
        if (r.host.Find("Screens/Menu")?.GetComponent<OnlineMenu>() is not { } om || r.ui.settingOBJ is not { } panel || panel.transform.Find("Card") is not { } card) return;
        // The component is added before its fields are filled, so an OnEnable that comes this
        // early finds card and row null and returns without recording any positions.
        var rows = panel.AddComponent<OnlineSettingsRows>();
        rows.menu = om;
        rows.card = card;
        // The callback receives the switch's new state, where true means reactions are shown,
        // hence the negation for MuteReactions. Show then redraws the marks from the menu's muted
        // flag rather than from the argument.
        var (on, off) = MenuScene.SwitchRow(card, "Reactions", TextId.OnlineReactions, SpriteNames.Reaction + ":1", -310, shown =>
        {
            r.fx?.ToggleSelectionChange();
            om.MuteReactions(!shown);
            rows.Show();
        });
        (rows.onMark, rows.offMark) = (on, off);
        // Relies on the row being a direct child of card under the name passed above; the next
        // lines use it without a null check.
        rows.row = card.Find("Reactions")!.gameObject;
        // The reaction's own colours, not the ink of the other rows' line icons.
        if (rows.row.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } icon) icon.color = Color.white;
        // Hidden to agree with laidOnline, which starts false. The first online opening then
        // counts as a change and reveals the row.
        rows.row.SetActive(false);
    }

    /// <summary>
    /// Lays the pause panel out for the match it opens over: online, the card grows by a row and the
    /// reactions switch stands above the links; offline it is as the panel was built.
    /// </summary>
    sealed class OnlineSettingsRows : Component
    {
        public OnlineMenu? menu;
        public Transform? card;
        public GameObject? row, onMark, offMark;
        const float RowStep = 140;
        /// <summary>
        /// Each child's height as built, recorded once. Layouts are computed from these and not
        /// from current positions, so switching between online and offline repeatedly cannot make
        /// the rows drift.
        /// </summary>
        readonly Dictionary<Transform, float> builtY = new();
        float builtHeight;
        bool laidOnline;

        // Lays out when the panel opens; nothing of its own moves after.
        public override float IdleFor => float.PositiveInfinity;

        /// <summary>
        /// Records the built layout on the first complete opening, then moves things only when the
        /// match kind differs from the last one laid out. Children added to the card after that
        /// first opening are not in builtY and stay where they are.
        /// </summary>
        public override void OnEnable()
        {
            if (card == null || row == null) return;
            if (builtY.Count == 0)
            {
                foreach (var c in card.Children) builtY[c] = c.localPosition.Y;
                builtHeight = card.size.Y;
            }
            // A match counts as online while the rules have a remote; any missing link in the
            // chain counts as offline.
            bool online = menu?.online?.rules?.remote != null;
            if (online != laidOnline)
            {
                laidOnline = online;
                // Online, grow is 140 and half of it goes each way: a child built at y 100 moves
                // to 170, while Links built at -400 would move to -470, opening a gap of 140
                // between them. Offline, grow is 0 and the built values come back.
                float grow = online ? RowStep : 0;
                card.size = new System.Numerics.Vector2(card.size.X, builtHeight + grow);
                // PanelZoom works out its scale from this size, so it must learn the new height.
                // On a landscape canvas 1080 high with the margin of 160, a card 600 high could
                // zoom by 1.53, held to 1.3, but at 740 only by 1.24, provided the width allows
                // it.
                if (gameObject.GetComponent<PanelZoom>() is { } zoom) zoom.card = new System.Numerics.Vector2(zoom.card.X, builtHeight + grow);
                foreach (var (t, y) in builtY)
                {
                    // Everything from the links down makes room below the new row; the rest rises by half.
                    bool below = t.gameObject.name is "Links" or "Resume";
                    float moved = t == row.transform ? y + grow / 2 : below ? y - grow / 2 : y + grow / 2;
                    t.localPosition = new System.Numerics.Vector3(t.localPosition.X, moved, t.localPosition.Z);
                }
                row.SetActive(online);
            }
            // Runs on each opening, even when the layout is unchanged, since the muted flag may
            // have changed since the last one.
            Show();
        }

        public void Show()
        {
            // With no menu or online match, reactions count as not muted and the on mark shows.
            bool muted = menu?.online?.muted ?? false;
            onMark?.SetActive(!muted);
            offMark?.SetActive(muted);
        }
    }

    static void BuildPanel(GameSceneRefs r, OnlineMenu om, Transform parent)
    {
        const float h = 1500;
        var (root, card) = Dialog(parent, "OnlinePanel", 960, h, -20, TextId.PlayOnline);
        om.panel = root;
        IconButton(card, "Close", "icon:close", 420, h / 2 - 30, 100, om.Close, "ui:round:red").transform.SetAsLastSibling();

        // The two pages, chosen by tabs under the title.
        var hostTab = Press(card, "HostTab", "menu:segment", -190, 560, 360, 100, () => om.ShowHost(true));
        om.hostTabMark = Picture(hostTab.transform, "Mark", "menu:segment:on", 0, 0, 360, 100).gameObject;
        Label(hostTab.transform, "Caption", TextId.OnlineHost, 0, 2, 330, 70, 44, Ink, bold: true);
        var joinTab = Press(card, "JoinTab", "menu:segment", 190, 560, 360, 100, () => om.ShowHost(false));
        om.joinTabMark = Picture(joinTab.transform, "Mark", "menu:segment:on", 0, 0, 360, 100).gameObject;
        Label(joinTab.transform, "Caption", TextId.OnlineJoin, 0, 2, 330, 70, 44, Ink, bold: true);
        om.nameField = NameField(card, "Name", TextId.OnlineYourName, 0, 440, 760, 96);
        // Stops typing at the protocol's own limit for a name.
        om.nameField.characterLimit = Protocol.MaxNameLength;

        var host = Node(card, "Host").transform;
        om.hostPage = host.gameObject;
        // Players, rule set and two against two.
        for (int k = 0; k < 3; k++)
        {
            // A fresh variable in each pass, so each button keeps its own number; capturing k
            // would leave all three with its final value, 3. The chips offer 2, 3 and 4 players,
            // so playerMarks[0] belongs to 2 players.
            int n = k + 2;
            var chip = Press(host, "Players" + n, "menu:chip", -300 + 150 * k, 300, 136, 100, () => om.ChoosePlayers(n));
            om.playerMarks.Add(Picture(chip.transform, "Mark", "menu:chip:on", 0, 0, 136, 100).gameObject);
            Label(chip.transform, "Caption", n.ToString(CultureInfo.InvariantCulture), 0, 2, 110, 80, 52, Ink, bold: true);
        }
        var team = Press(host, "Team", "menu:segment", 230, 300, 300, 100, om.ToggleTeam);
        om.teamOn = Picture(team.transform, "Mark", "menu:segment:on", 0, 0, 300, 100).gameObject;
        Label(team.transform, "Caption", TextId.OnlineTeam, 0, 2, 270, 70, 30, Ink, bold: true);
        // The order matters: the position here is the mode number passed to ChooseMode and the
        // index into modeMarks.
        TextId[] modes = { TextId.Classic, TextId.Master, TextId.Quick };
        for (int k = 0; k < 3; k++)
        {
            int mode = k;
            var seg = Press(host, "Mode" + k, "menu:segment", -260 + 260 * k, 175, 240, 96, () => om.ChooseMode(mode));
            om.modeMarks.Add(Picture(seg.transform, "Mark", "menu:segment:on", 0, 0, 240, 96).gameObject);
            Label(seg.transform, "Caption", modes[k], 0, 2, 210, 70, 40, Ink, bold: true);
        }
        // The host's colour.
        for (int c = 0; c < 4; c++)
        {
            // The colour number is the index into ColorNames, shared by the ring, the token
            // picture and ChooseColour.
            int colour = c;
            var b = Press(host, "Colour" + c, "menu:tile", -300 + 200 * c, 40, 150, 130, () => om.ChooseColour(colour));
            om.colourMarks.Add(Picture(b.transform, "Mark", $"menu:ring:{ColorNames[c]}", 0, 0, 130, 130).gameObject);
            Picture(b.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, ColorNames[c]), 0, 0, 90, 90);
        }
        // Robots and the turn timer.
        var robots = Press(host, "Robots", "menu:segment", -170, -90, 420, 96, om.ToggleRobots);
        om.robotsOn = Picture(robots.transform, "Mark", "menu:segment:on", 0, 0, 420, 96).gameObject;
        Label(robots.transform, "Caption", TextId.OnlineRobotsForEmpty, 0, 2, 390, 70, 30, Ink, bold: true);
        Label(host, "TimerLabel", TextId.OnlineTimer, 215, -60, 330, 40, 26, Muted, bold: true);
        // One chip per entry of TurnChoices. ChooseTimer receives the entry's index, not its
        // seconds, and the chips sit 115 apart with 15 free between them.
        for (int k = 0; k < OnlineMenu.TurnChoices.Length; k++)
        {
            int choice = k;
            var chip = Press(host, "Timer" + k, "menu:chip", 100 + 115 * k, -115, 100, 76, () => om.ChooseTimer(choice));
            om.timerMarks.Add(Picture(chip.transform, "Mark", "menu:chip:on", 0, 0, 100, 76).gameObject);
            // The unit in the language ("15 ث" reads right in Arabic, "15 s" does not).
            textChanger.Attach(Label(chip.transform, "Caption", "", 0, 2, 92, 60, 32, Ink, bold: true), TextId.OnlineSeconds, OnlineMenu.TurnChoices[k]);
        }
        // Where the room lives.
        TextId[] where = { TextId.OnlineHostHere, TextId.OnlineHostServer };
        for (int k = 0; k < 2; k++)
        {
            // The first button passes true for hosting here, the second false for a server, so
            // whereMarks[0] is the local choice.
            bool here = k == 0;
            var seg = Press(host, "Where" + k, "menu:segment", -190 + 380 * k, -240, 360, 96, () => om.ChooseWhere(here));
            om.whereMarks.Add(Picture(seg.transform, "Mark", "menu:segment:on", 0, 0, 360, 96).gameObject);
            Label(seg.transform, "Caption", where[k], 0, 2, 330, 70, 36, Ink, bold: true);
        }
        om.serverAddressField = NameField(host, "ServerAddress", TextId.OnlineServerAddress, 0, -350, 760, 96);
        om.serverAddressField.characterLimit = 128;
        om.addressRow = om.serverAddressField.gameObject;
        TextButton(host, "Create", "ui:button:green", TextId.OnlineCreate, 0, -500, 560, 130, om.Create, 50);

        var join = Node(card, "Join").transform;
        om.joinPage = join.gameObject;
        om.codeField = NameField(join, "Code", TextId.OnlineCodeHint, 0, 290, 560, 120);
        om.codeField.characterLimit = 8;
        om.joinAddressField = NameField(join, "Address", TextId.OnlineServerAddress, 0, 150, 760, 96);
        om.joinAddressField.characterLimit = 128;
        Label(join, "AddressHint", TextId.OnlineAddressHint, 0, 70, 800, 44, 26, Muted);
        TextButton(join, "JoinRoom", "ui:button:green", TextId.OnlineJoin, 0, -40, 460, 120, () => om.Join(), 50);
        Label(join, "RoomsLabel", TextId.OnlineRoomsHere, 0, -150, 700, 44, 30, Muted, bold: true);
        for (int k = 0; k < 4; k++)
        {
            int row = k;
            Text? label = null;
            var b = Press(join, "Room" + k, "menu:row", 0, -240 - 100 * k, 800, 90, () => JoinHeard(om, row));
            label = Label(b.transform, "Text", "", 0, 0, 740, 70, 34, Ink, bold: true);
            b.gameObject.SetActive(false);
            om.lanRows.Add((b, label));
        }
        om.lanEmpty = Label(join, "NoRooms", TextId.OnlineNoRoomsHere, 0, -240, 760, 50, 30, Muted);
        // The component sits on the Join page's own object and reads lanRows and lanEmpty, which
        // are filled just above.
        join.gameObject.AddComponent<HeardRooms>().menu = om;

        // Placed on the card and not on a page, so one status line serves both Host and Join.
        om.panelStatus = Label(card, "Status", "", 0, -630, 860, 80, 30, Color.Hex("#C0392B"), bold: true);
        // The starting choices, four players and the Host page, are set last because the marks and
        // pages they concern must already be on om.
        om.ChoosePlayers(4);
        om.ShowHost(true);
    }

    /// <summary>
    /// Reads the list again at the moment of the press. It may have shrunk since the row was drawn:
    /// pressing row 2 when only two rooms remain does nothing.
    /// </summary>
    static void JoinHeard(OnlineMenu om, int row)
    {
        var rooms = om.HeardRooms();
        if (row < rooms.Count) om.Join(rooms[row].code, rooms[row].address);
    }

    /// <summary>Keeps the Join page's list of rooms heard on this network up to date.</summary>
    sealed class HeardRooms : Component
    {
        public OnlineMenu? menu;
        double at;

        public override float IdleFor => 0.5f;

        public override void Update()
        {
            // Update can be called more often than IdleFor asks, so this holds the refresh to once
            // per half second of real time.
            if (menu == null || host.Time.realtimeSinceStartup - at < 0.5) return;
            at = host.Time.realtimeSinceStartup;
            var rooms = menu.HeardRooms();
            // Walks the built rows, not the rooms: with four rows, a fifth room is not listed, and
            // rows beyond the last room are hidden.
            for (int k = 0; k < menu.lanRows.Count; k++)
            {
                var (b, label) = menu.lanRows[k];
                bool show = k < rooms.Count;
                if (b.gameObject.activeSelf != show) b.gameObject.SetActive(show);
                // Splits the code after its third character for reading, so ABCDEF shows as ABC
                // DEF. A code must have at least three characters, or the slice throws.
                if (show) label.text = rooms[k].code[..3] + " " + rooms[k].code[3..] + "   " + rooms[k].host;
            }
            menu.lanEmpty?.gameObject.SetActive(rooms.Count == 0);
        }
    }

    static void BuildLobby(GameSceneRefs r, OnlineMenu om, Transform parent)
    {
        const float h = 1400;
        var (root, card) = Dialog(parent, "OnlineLobby", 960, h, -20, TextId.PlayOnline);
        om.lobby = root;
        Label(card, "CodeLabel", TextId.OnlineRoomCode, 0, 540, 600, 50, 34, Muted, bold: true);
        // Big enough to read out over the phone.
        om.codeText = Label(card, "Code", "", 0, 400, 900, 200, 170, Ink, bold: true);
        om.joinAtText = Label(card, "JoinAt", "", 0, 270, 860, 50, 32, Muted);
        // Seats are written by index, so the arrays on om must already hold four entries. Rows
        // stand at y 140, 0, -140 and -280, and seat is a copy for the Remove button to capture.
        for (int s = 0; s < 4; s++)
        {
            int seat = s;
            var row = Picture(card, "Seat" + s, "menu:row", 0, 140 - 140 * s, 820, 120);
            om.seatRows[s] = row.gameObject;
            om.seatDots[s] = Picture(row.transform, "Token", SpriteNames.TokenOf(SpriteNames.ClassicSkin, ColorNames[s]), -340, 0, 80, 80);
            om.seatNames[s] = Label(row.transform, "Name", "", 20, 0, 560, 80, 42, Ink, bold: true, align: TextAlign.MiddleLeft);
            om.hostTags[s] = Label(row.transform, "HostTag", TextId.OnlineHostTag, 250, 0, 160, 60, 30, Color.Hex("#D99100"), bold: true);
            om.removeButtons[s] = IconButton(row.transform, "Remove", "icon:close", 340, 0, 80, () => om.Remove(seat), "ui:round:red").gameObject;
        }
        om.lobbyStatus = Label(card, "Status", "", 0, -440, 860, 60, 32, Muted, bold: true);
        om.startButton = TextButton(card, "Start", "ui:button:green", TextId.OnlineStart, 170, -570, 380, 120, om.StartMatch, 50);
        // Leaves the room through the menu first, then has the interface hide the lobby.
        TextButton(card, "Leave", "ui:button:red", TextId.OnlineLeaveRoom, -220, -570, 300, 120, () =>
        {
            om.Leave();
            r.ui.objectHiderMM(root);
        }, 44);
    }

    /// <summary>
    /// Builds the rejoin card among the menu's cards and leaves it inactive; om keeps it as
    /// rejoinCard, so the offer stays unseen until that object is activated.
    /// </summary>
    static void BuildRejoin(GameSceneRefs r, OnlineMenu om, Transform cards)
    {
        var b = Press(cards, "RejoinOnline", "menu:card:purple", 0, 0, 920, 156, om.Rejoin);
        Picture(b.transform, "IconDisc", "menu:disc", -340, 4, 128, 128);
        Picture(b.transform, "Icon", "icon:play", -336, 4, 80, 80);
        var t = Label(b.transform, "Title", TextId.RejoinOnline, 40, 4, 560, 70, 50, White, bold: true, align: TextAlign.MiddleLeft);
        t.outlineColor = new Color(0, 0, 0, 0.25f);
        // The offer stands where Play Online does: a player who would rather start afresh lets it go.
        IconButton(b.transform, "Dismiss", "icon:close", 385, 4, 84, om.DismissRejoin, "ui:round:red");
        b.gameObject.SetActive(false);
        om.rejoinCard = b.gameObject;
    }
}
