/*
 * Create, Join and Rejoin each check their input and then start Connect, whose task is kept in
 * pending. That task leaves either client and joined, or failure, and Update picks them up once it
 * has completed. Seated then saves the seat for a later rejoin and hands the client to
 * OnlineMatch. From there Update polls OnlineMatch: it draws the lobby until the match is built,
 * keeps the saved seat fresh while the match runs, and calls Leave when the room is closed. Leave
 * ends this cycle and makes a new request start from a clean state.
 */
using System.Globalization;
using Ludo.Host;
using Ludo.Online;

namespace Ludo;

/// <summary>
/// Play Online from the menu: the Host and Join panel, the room's lobby, and the way into the match
/// and back out. Network work runs off the game's thread; its outcome is taken up in Update.
/// </summary>
public sealed class OnlineMenu : Component
{
    public GameUI? ui;
    public OnlineMatch? online;
    public AudioFX? fx;
    /// <summary>Panels: the Host/Join choice, the lobby.</summary>
    public GameObject? panel, lobby, hostPage, joinPage, rejoinCard;
    public GameObject? hostTabMark, joinTabMark, addressRow;
    public Text? panelStatus, lobbyStatus, codeText, joinAtText;
    public InputField? codeField, joinAddressField, serverAddressField, nameField;
    public Button? startButton;
    /// <summary>
    /// Indexed by board seat, 0 to 3, the same index as the room's Seats, not by the order in which
    /// the rows appear.
    /// </summary>
    public readonly Text?[] seatNames = new Text?[4], hostTags = new Text?[4];
    public readonly Image?[] seatDots = new Image?[4];
    public readonly GameObject?[] removeButtons = new GameObject?[4], seatRows = new GameObject?[4];
    public readonly List<(Button button, Text label)> lanRows = new();
    public Text? lanEmpty;
    /// <summary>
    /// A mark's place in its list is the choice it stands for; Marks compares that place with the
    /// settings, so the order of filling matters.
    /// </summary>
    public readonly List<GameObject> playerMarks = new(), modeMarks = new(), colourMarks = new(), timerMarks = new(), whereMarks = new();
    public GameObject? robotsOn, teamOn;

    public readonly RoomSettings settings = new() { Players = 4, Robots = true, TurnSeconds = Protocol.DefaultTurnSeconds };
    /// <summary>
    /// True hosts on a LocalServer of this computer, false on the server typed into the address
    /// row.
    /// </summary>
    public bool hostHere = true;
    /// <summary>
    /// Seconds for a turn. Marks reads one entry for each timer mark, so there must be at least as
    /// many entries as marks.
    /// </summary>
    public static readonly int[] TurnChoices = { 15, 30, 60 };

    /// <summary>
    /// Set by the background task only after the server accepted the request, and null again after
    /// Leave.
    /// </summary>
    OnlineClient? client;
    LocalServer? server;
    /// <summary>
    /// The beacon calls out a room hosted here; the listener hears rooms for the Join page and is
    /// dropped by Close.
    /// </summary>
    LanBeacon? beacon, listener;
    OnlineSettings saved = new();
    /// <summary>
    /// Not null while a request is under way. Create, Join, Rejoin and DismissRejoin do nothing
    /// then, so two requests cannot overlap.
    /// </summary>
    Task? pending;
    /// <summary>
    /// The last error text, or null. While it is set, Lobby leaves the status line alone so that
    /// the error stays readable.
    /// </summary>
    string? failure;
    /// <summary>
    /// The accepted reply on its way from the background task to Update, which clears it so that
    /// Seated runs once for each reply.
    /// </summary>
    JoinReply? joined;
    /// <summary>
    /// inMatch holds from EnterMatch until Leave, so it is still true while the results are on the
    /// screen.
    /// </summary>
    bool isHost, inMatch;
    double lastCall;

    string? SettingsPath => OnlineSettings.PathIn(Store);

    public override void Start()
    {
        saved = OnlineSettings.Load(SettingsPath);
        if (online != null) online.muted = saved.muteReactions;
        if (serverAddressField != null) serverAddressField.text = saved.serverAddress;
        if (nameField != null) nameField.text = saved.name;
    }

    /// <summary>
    /// With no network service to ask, the player counts as online and the connection attempt
    /// itself decides.
    /// </summary>
    bool Offline => !(host.Services.network?.IsReachable ?? true);

    /// <summary>The menu's Play Online card.</summary>
    public void Open()
    {
        fx?.ButtonClicked();
        if (Offline)
        {
            ui?.ShowToast(LanguageTexts.Get(TextId.OnlineNeedsNetwork));
            return;
        }
        failure = null;
        // Also clears the status line of an earlier attempt, through Say(null).
        ShowHost(true);
        if (panel != null) ui?.objectActivaterMM(panel);
    }

    public void Close()
    {
        fx?.ButtonClicked();
        // Disposed and set to null together, because ShowHost makes a new listener only when the
        // field is null.
        listener?.Dispose();
        listener = null;
        if (panel != null) ui?.objectHiderMM(panel);
    }

    public void ShowHost(bool hostTab)
    {
        hostPage?.SetActive(hostTab);
        joinPage?.SetActive(!hostTab);
        hostTabMark?.SetActive(hostTab);
        joinTabMark?.SetActive(!hostTab);
        if (!hostTab)
        {
            // Listening starts only with the Join side; going back and forth between the tabs
            // keeps the same listener.
            listener ??= new LanBeacon(BeaconTarget());
            listener.Listen();
        }
        Say(null);
    }

    /// <summary>LUDO_LAN_LOOPBACK=1 keeps the room calls on this computer (tests).</summary>
    static System.Net.IPEndPoint? BeaconTarget() =>
        EnvironmentHooks.LanLoopback ? new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, LanBeacon.Port) : null;

    /// <summary>
    /// Null clears the error and the panel's line but not the lobby's, which Lobby fills by itself
    /// as soon as failure is null. A text goes to both lines.
    /// </summary>
    void Say(string? text)
    {
        failure = text;
        if (panelStatus != null) panelStatus.text = text ?? "";
        if (lobbyStatus != null && text != null) lobbyStatus.text = text;
    }

    string PlayerName()
    {
        // Cleaning may leave nothing of what was typed; the name then falls back to the default in
        // the current language.
        var n = ProtocolText.CleanName(nameField?.text);
        return n.Length > 0 ? n : LanguageTexts.Get(TextId.OnlinePlayerName);
    }

    /// <summary>
    /// Builds the names from the stored numbers, so a stored board 2 becomes "board-2". The
    /// invariant culture keeps the digits the same in every language.
    /// </summary>
    PlayerLook Look() => new()
    {
        Board = "board-" + Store.GetInt(StoreKeys.SelectedBoard).ToString(CultureInfo.InvariantCulture),
        Dice = "dice-" + Store.GetInt(StoreKeys.DiceTexture).ToString(CultureInfo.InvariantCulture),
        TokenStyle = "tokens-" + Store.GetInt(StoreKeys.PieceSprite).ToString(CultureInfo.InvariantCulture),
    };

    // ------------------------------------------------------------------ choices

    public void ChoosePlayers(int n)
    {
        settings.Players = n;
        // Teams need four players. ToggleTeam keeps the same rule from the other side by raising
        // the count to 4 when teams are switched on.
        if (n != 4) settings.Team = false;
        Marks();
    }

    public void ChooseMode(int m) { settings.Mode = m; Marks(); }
    public void ChooseColour(int c) { settings.HostColor = c; Marks(); }
    /// <summary>
    /// Takes a place in TurnChoices, not seconds: 1 sets 30 seconds. A value outside the array
    /// throws.
    /// </summary>
    public void ChooseTimer(int k) { settings.TurnSeconds = TurnChoices[k]; Marks(); }
    public void ToggleRobots() { settings.Robots = !settings.Robots; Marks(); }

    public void ToggleTeam()
    {
        settings.Team = !settings.Team;
        if (settings.Team) settings.Players = 4;
        Marks();
    }

    public void ChooseWhere(bool here) { hostHere = here; Marks(); }

    /// <summary>
    /// Redraws every mark from the current settings, so a chooser only changes its value and calls
    /// this, and side effects such as teams going off show at once.
    /// </summary>
    void Marks()
    {
        fx?.ToggleSelectionChange();
        // The first mark stands for two players, so mark 2 is lit for four.
        for (int k = 0; k < playerMarks.Count; k++) playerMarks[k].SetActive(settings.Players == k + 2);
        for (int k = 0; k < modeMarks.Count; k++) modeMarks[k].SetActive(settings.Mode == k);
        for (int k = 0; k < colourMarks.Count; k++) colourMarks[k].SetActive(settings.HostColor == k);
        for (int k = 0; k < timerMarks.Count; k++) timerMarks[k].SetActive(settings.TurnSeconds == TurnChoices[k]);
        for (int k = 0; k < whereMarks.Count; k++) whereMarks[k].SetActive(hostHere == (k == 0));
        robotsOn?.SetActive(settings.Robots);
        teamOn?.SetActive(settings.Team);
        addressRow?.SetActive(!hostHere);
    }

    // ------------------------------------------------------------------ host, join, rejoin

    public void Create()
    {
        if (pending != null) return;
        fx?.ButtonClicked();
        string address;
        if (hostHere)
        {
            // The server outlives a room: Leave does not stop it, and the next Create uses it
            // again if it is still running.
            server ??= new LocalServer();
            if (!server.Running)
            {
                // The server's folder lies beside the store file. Without a store path, the
                // made-up file name "x" is cut off again and the folder ends up under "ludo" in
                // the temporary directory.
                var dir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Store.FilePath ?? Path.Combine(Path.GetTempPath(), "ludo", "x")))!, "server");
                // Start returns a text when it fails. Returning here leaves pending null, so the
                // player can try again.
                if (server.Start(LocalServer.FreePort(Protocol.DefaultPort), dir) is { } problem) { Say(problem); return; }
            }
            address = "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            address = serverAddressField?.text.Trim() ?? "";
            if (!OnlineClient.IsAddress(address)) { Say(LanguageTexts.Get(TextId.OnlineNeedAddress)); return; }
            // Kept only after the address has passed the check; Remember below writes it to disk.
            saved.serverAddress = address;
        }
        Remember();
        isHost = true;
        // The look and the name are read here, on the game's thread, because the request lambda
        // runs later on a background one.
        var look = Look();
        var name = PlayerName();
        var rs = settings;
        // Not null only for a server on this computer, which tells Connect to wait until it is
        // listening.
        var local = hostHere ? server : null;
        Say(LanguageTexts.Get(TextId.OnlineConnecting));
        pending = Connect(address, c => c.CreateRoom(name, look, rs), local);
    }

    public void Join(string? code = null, string? address = null)
    {
        // A code or address passed in wins over its field; null means the field is read.
        if (pending != null) return;
        fx?.ButtonClicked();
        code = ProtocolText.NormalizeRoomCode(code ?? codeField?.text);
        if (code == null) { Say(LanguageTexts.Get(TextId.OnlineNoRoom)); return; }
        address ??= joinAddressField?.text.Trim() ?? "";
        if (address.Length == 0)
        {
            // A room on this network is found by its code.
            var heard = listener?.Rooms().FirstOrDefault(r => r.code == code);
            // Without an address the code must match a room the listener has heard. If the Join
            // page never started listening, there is none and the player is asked for an address.
            if (heard == null) { Say(LanguageTexts.Get(TextId.OnlineNeedAddress)); return; }
            address = heard.address;
        }
        if (!OnlineClient.IsAddress(address)) { Say(LanguageTexts.Get(TextId.OnlineNeedAddress)); return; }
        Remember();
        isHost = false;
        var look = Look();
        var name = PlayerName();
        Say(LanguageTexts.Get(TextId.OnlineConnecting));
        pending = Connect(address, c => c.Join(code, name, look));
    }

    /// <summary>The menu's Rejoin online match card.</summary>
    public void Rejoin()
    {
        if (pending != null || !saved.CanRejoin(NowMs)) return;
        fx?.ButtonClicked();
        isHost = false;
        // Copied now, so the request uses the seat as it was at the click even if the saved one
        // changes before it is sent.
        var (code, token) = (saved.seatCode, saved.seatToken);
        pending = Connect(saved.seatAddress, c => c.Rejoin(code, token));
    }

    /// <summary>The rejoin offer let go: the seat is forgotten here (its robot keeps it) and Play Online is back.</summary>
    public void DismissRejoin()
    {
        if (pending != null) return;
        fx?.ButtonClicked();
        saved.ForgetSeat();
        saved.Save(SettingsPath);
        rejoinCard?.SetActive(false);
    }

    void Remember()
    {
        saved.name = ProtocolText.CleanName(nameField?.text);
        saved.Save(SettingsPath);
    }

    /// <summary>Mutes or shows the others' reactions, kept for the next match.</summary>
    public void MuteReactions(bool mute)
    {
        if (online != null) online.muted = mute;
        saved.muteReactions = mute;
        saved.Save(SettingsPath);
    }

    static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Makes one client and tries one request. Nothing on the screen is touched from the task: it
    /// only sets fields for Update. A client that is not handed over through the client field is
    /// disposed here, on each failing path.
    /// </summary>
    Task Connect(string address, Func<OnlineClient, Task<JoinReply>> ask, LocalServer? starting = null)
    {
        var c = new OnlineClient(address) { wake = host.RequestFrame };
        // The wait for a local server is at most 200 steps of 150 ms, about 30 seconds plus the
        // checks. After that the connection is tried anyway and fails in the usual way.
        return Task.Run(async () =>
        {
            // A server just started takes some seconds to listen.
            for (int k = 0; starting != null && k < 200 && !starting.Listening(); k++) await Task.Delay(150).ConfigureAwait(false);
            try
            {
                await c.ConnectAsync(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = OnlineTexts.NoServer(address);
                await c.DisposeAsync().ConfigureAwait(false);
                return;
            }
            try
            {
                var reply = await ask(c).ConfigureAwait(false);
                // The server was reached but said no, for which the player gets a different text
                // than for a server that did not answer.
                if (!reply.Ok)
                {
                    failure = OnlineTexts.Refusal(reply.ErrorCode, reply.Message);
                    await c.DisposeAsync().ConfigureAwait(false);
                    return;
                }
                // From here the game owns the client and the task must not dispose it. Update
                // reads both fields only after the task has completed.
                client = c;
                joined = reply;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = OnlineTexts.Refusal(ErrorCode.None, e.Message);
                await c.DisposeAsync().ConfigureAwait(false);
            }
        });
    }

    public void StartMatch()
    {
        fx?.ButtonClicked();
        // Only asks the server. The screen changes later, when Update sees that OnlineMatch has
        // built the match.
        client?.Post(c => c.Start(), "start");
    }

    public void Remove(int boardRow)
    {
        fx?.ButtonClicked();
        client?.Post(c => c.RemovePlayer(boardRow), "remove");
    }

    /// <summary>Leaving the lobby or a finished match: the seat is given up.</summary>
    public void Leave()
    {
        fx?.ButtonClicked();
        var c = client;
        // Cleared before the goodbye is sent, so Update stops handling the room at once while the
        // background task still uses its own copy.
        client = null;
        if (online != null) online.client = null;
        // Without a saved seat the rejoin card is not offered for a room the player chose to
        // leave.
        saved.ForgetSeat();
        saved.Save(SettingsPath);
        if (c != null)
            _ = Task.Run(async () =>
            {
                // The goodbye gets three seconds, and its failure is ignored so that the client is
                // disposed in either case.
                try { await c.Leave().WaitAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
                await c.DisposeAsync().ConfigureAwait(false);
            });
        lobby?.SetActive(false);
        inMatch = false;
        // A remote left in place would make MatchCaption go on naming the next match as an online
        // one.
        if (online?.rules is { } r) r.remote = null;
        if (online?.save is { } s) { s.online = false; s.awardAllowed = null; }
    }

    // ------------------------------------------------------------------ each frame

    // A request under way, a lobby calling its room out, a rejoin offer running out: each has its own pace.
    public override float IdleFor =>
        pending != null ? 0.1f
        : client != null && !inMatch ? 1
        : saved.CanRejoin(NowMs) ? Math.Max(0.5f, (Protocol.DefaultRejoinSeconds * 1000L - (NowMs - saved.seatHeldMs)) / 1000f)
        : float.PositiveInfinity;

    public override void Update()
    {
        if (pending is { IsCompleted: true })
        {
            // Cleared whatever the outcome, so a failed request can be followed by another.
            pending = null;
            if (joined is { } j && client != null)
            {
                joined = null;
                Seated(j);
            }
            else Say(failure);
        }
        if (rejoinCard != null)
        {
            // The offer shows only on the main selection screen, with no client and no request,
            // and goes away by itself when the saved seat runs out.
            bool offer = client == null && pending == null && saved.CanRejoin(NowMs) && ui?.mainSelectionScreenPanel?.activeInHierarchy == true;
            if (rejoinCard.activeSelf != offer) rejoinCard.SetActive(offer);
        }
        if (client == null || online == null) return;
        if (online.closed is { } closed)
        {
            var why = OnlineTexts.Closed((CloseReason)closed.Reason);
            // Cleared so that the closing is handled once. The reason is turned into text
            // beforehand, and the return is needed because Leave has just set client to null.
            online.closed = null;
            Leave();
            ui?.ShowToast(why);
            return;
        }
        // EnterMatch sets inMatch, so this same frame already goes on to KeepSeat and the lobby is
        // not drawn again.
        if (!inMatch && online.Built) EnterMatch();
        if (!inMatch) Lobby();
        else KeepSeat();
        // A room hosted here is called out on the network while it waits for players.
        if (isHost && hostHere && server != null && !inMatch && online.room is { } room && host.Time.realtimeSinceStartup - lastCall > 1)
        {
            // Limits the calls to about one a second; IdleFor asks for a frame at that pace while
            // the lobby is open.
            lastCall = host.Time.realtimeSinceStartup;
            beacon ??= new LanBeacon(BeaconTarget());
            beacon.Call(room.Code, server.Port, PlayerName());
        }
    }

    /// <summary>
    /// Runs on the game's thread after an accepted request. The seat is written to disk first, so
    /// it can be taken back even if the game stops right after.
    /// </summary>
    void Seated(JoinReply j)
    {
        saved.seatAddress = client!.Address;
        saved.seatCode = j.Code;
        saved.seatToken = j.SeatToken;
        saved.seatHeldMs = NowMs;
        saved.Save(SettingsPath);
        online!.NewRoom();
        online.client = client;
        online.mySeat = j.Seat;
        online.room = j.Room;
        online.seatToken = j.SeatToken;
        // A reply that already carries a match is put into the inbox to be handled like other
        // messages, and the lobby is skipped.
        if (j.Match != null) client.Inbox.Enqueue(j);
        panel?.SetActive(false);
        if (j.Match == null) lobby?.SetActive(true);
        // Splits the code for reading, "ABCDEF" as "ABC DEF". A code shorter than three characters
        // would throw.
        if (codeText != null) codeText.text = j.Code[..3] + " " + j.Code[3..];
        if (joinAtText != null)
            joinAtText.text = isHost && hostHere ? LanguageTexts.Format(TextId.OnlineJoinAt, LanAddress()) : "";
        Say(null);
    }

    string LanAddress()
    {
        int port = server?.Port ?? Protocol.DefaultPort;
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, 0);
            // Connecting a datagram socket sends nothing; it makes the system pick a route, and
            // the socket's local end then holds this computer's address on that network. Without a
            // route it throws, and the loopback address is given instead.
            s.Connect("10.255.255.255", 1);
            return ((System.Net.IPEndPoint)s.LocalEndPoint!).Address + ":" + port.ToString(CultureInfo.InvariantCulture);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        }
    }

    // The lobby shows the room as the server has it, live.
    void Lobby()
    {
        var room = online!.room;
        if (room == null) return;
        int humans = 0, shown = 0;
        for (int s = 0; s < 4; s++)
        {
            // A seat missing from the room's array counts as not in use, so its row is hidden.
            var seat = s < room.Seats.Length ? room.Seats[s] : null;
            bool used = seat != null && InUse(room.Settings.Players, s);
            seatRows[s]?.SetActive(used);
            if (!used) continue;
            // The seats in play one under another, whichever corners they are.
            if (seatRows[s] is { } row) row.transform.localPosition = new System.Numerics.Vector3(0, 140 - 140 * shown, 0);
            // Counts rows shown, not seats: the heights run 140, 0, -140, -280. With two players,
            // seats 0 and 2 stand at 140 and 0 with no gap.
            shown++;
            var kind = (SeatKind)seat!.Kind;
            if (kind == SeatKind.Human) humans++;
            if (seatNames[s] is { } label)
            {
                // An empty seat is named by what will fill it: a robot if the room allows them,
                // otherwise a player still awaited.
                string name = kind == SeatKind.Empty
                    ? (room.Settings.Robots ? LanguageTexts.Get(TextId.OnlineRobotSeat) : LanguageTexts.Get(TextId.OnlineWaiting))
                    : ProtocolText.CleanName(seat.Name);
                hostTags[s]?.gameObject.SetActive(seat.IsHost);
                if (kind == SeatKind.Human && !seat.Connected) name += "  (" + LanguageTexts.Get(TextId.OnlineAway) + ")";
                label.text = name;
                label.color = kind == SeatKind.Empty ? Scene.MenuKit.Muted : Scene.MenuKit.Ink;
            }
            // The mask keeps the colour index within 0 to 3 whatever number arrives; 5 would give
            // 1.
            if (seatDots[s] is { } dot) dot.sprite = new Sprite(Scene.SpriteNames.TokenOf(Scene.SpriteNames.ClassicSkin, Scene.MenuKit.ColorNames[seat.Color & 3]), 72, 72);
            removeButtons[s]?.SetActive(isHost && kind == SeatKind.Human && s != online.mySeat);
        }
        // One human is enough when robots fill the room; without robots it takes two.
        bool canStart = humans >= 2 || humans >= 1 && room.Settings.Robots;
        if (startButton != null)
        {
            startButton.gameObject.SetActive(isHost);
            startButton.interactable = canStart;
        }
        if (lobbyStatus != null && failure == null)
            lobbyStatus.text = isHost
                ? (canStart ? LanguageTexts.Get(TextId.OnlineReady) : LanguageTexts.Get(TextId.OnlineWaitingForPlayers))
                : LanguageTexts.Get(TextId.OnlineHostStarts);
    }

    /// <summary>
    /// Two players use seats 0 and 2, three use 0 to 2, and any other number uses all four.
    /// </summary>
    static bool InUse(int players, int seat) => players switch { 2 => seat is 0 or 2, 3 => seat < 3, _ => true };

    void EnterMatch()
    {
        // Set before the check for ui, so Update does not come here again even when there is no
        // ui.
        inMatch = true;
        lobby?.SetActive(false);
        panel?.SetActive(false);
        if (ui == null) return;
        ui.IsMainPanel = false;
        ui.gameplayBoard?.SetActive(true);
        ui.gameplayScreen?.SetActive(true);
        ui.mainSelectionScreenPanel?.SetActive(false);
        ui.gameOverScreenPanel?.SetActive(false);
        ui.StopMainScreenAnimations();
    }

    // While the match runs the seat stays offered for a rejoin; once it ends there is nothing to rejoin.
    void KeepSeat()
    {
        long now = NowMs;
        if (online!.ended != null)
        {
            // The saved token also marks that the end has not been dealt with yet. Forgetting the
            // seat empties it, so the awards are settled once and not on each later frame.
            if (saved.seatToken.Length > 0)
            {
                online.SettleAwards();
                saved.ForgetSeat();
                saved.Save(SettingsPath);
            }
            return;
        }
        // The time is renewed at most every ten seconds, which spares a disk write on each frame.
        // The rejoin time therefore counts from the last renewal.
        if (now - saved.seatHeldMs > 10_000)
        {
            saved.seatHeldMs = now;
            saved.Save(SettingsPath);
        }
    }

    /// <summary>The results' way home: the room is left and the menu is back.</summary>
    public bool InOnlineMatch => inMatch;

    /// <summary>
    /// No leave is sent and the saved seat is kept, so a match cut off by closing the game can
    /// still be rejoined while its time lasts. A server hosted here stops with it.
    /// </summary>
    public override void OnDestroy()
    {
        beacon?.Dispose();
        listener?.Dispose();
        server?.Dispose();
        if (client is { } c) _ = c.DisposeAsync().AsTask();
    }

    /// <summary>Rooms heard on this network, for the Join page's list.</summary>
    public List<LanBeacon.Room> HeardRooms() => listener?.Rooms() ?? new();
}
