using System.Globalization;
using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>What a match scene builder may be handed instead of building its own.</summary>
public sealed class MatchSceneOptions
{
    /// <summary>The screen controller to fill with the match's display objects; null: a new "GameUI" root.</summary>
    public GameUI? ui;
    /// <summary>The sound effects; null: a new "MatchAudio" root with the eleven clips.</summary>
    public AudioFX? audio;
    /// <summary>The background-music object the results switch off and on; null: a new "MatchMusic" root.</summary>
    public GameObject? music;
    /// <summary>Set the drawing layers of the match (off when the caller sets its own list, which must hold <see cref="MatchScene.SortingLayers"/>).</summary>
    public bool setSortingLayers = true;
}

/// <summary>
/// Builds the board, the four dice with their decorations, the token template, the trail marks,
/// the confetti and the results objects of a match, wires their members, and hands back the
/// references. Usable alone by headless tests and the simulator.
/// </summary>
public sealed class MatchScene
{
    /// <summary>Drawing layers of the match, first drawn first.</summary>
    public static readonly string[] SortingLayers =
    {
        "Default", "Board", "Trail", "PlayerNormal",
        "Player1", "Player2", "Player3", "Player4", "Player5", "Player6",
        "Player7", "Player8", "Player9", "Player10", "Player11", "Player12",
        "Moving", "Highlighted", "Chooser", "Dice", "Effects", "UI",
    };

    public const string BoardPath = "Board";
    public const float BoardUnits = BoardGeometry.BoardSize;

    /// <summary>Where each seat's die stands: seat 0 bottom left, then clockwise.</summary>
    public static readonly Vector2[] DiceAnchors = { new(-380, -720), new(-380, 720), new(380, 720), new(380, -720) };

    public GameHost host = null!;
    public GameLogic rules = null!;
    public GameBoardSetup setup = null!;
    public GameUI ui = null!;
    public AudioFX audio = null!;
    /// <summary>The dice by seat.</summary>
    public GameDice[] dice = new GameDice[4];
    public GameObject board = null!, screen = null!, overlay = null!;
    public GameObject results = null!, teamResult = null!, watchPanel = null!, reward = null!, confetti = null!;
    public GameObject pieceTemplate = null!;
    /// <summary>Closes the watch panel and lets the match go on.</summary>
    public Button watchContinue = null!;

    static string Colour(int c) => ((PlayerColor)c).ToString().ToLowerInvariant();
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static MatchScene Build(GameHost host, MatchSceneOptions? options = null)
    {
        options ??= new MatchSceneOptions();
        if (options.setSortingLayers) host.SetSortingLayers(SortingLayers);
        var m = new MatchScene { host = host };
        using (host.Build())
        {
            m.BuildAll(options);
        }
        return m;
    }

    void BuildAll(MatchSceneOptions options)
    {
        audio = options.audio ?? BuildAudio();
        var rulesGo = new GameObject(host, "Rules");
        rules = rulesGo.AddComponent<GameLogic>();
        rules.AudioFXRef = audio;
        rules.dice_face_sprites = Enumerable.Range(1, 6).Select(v => (Sprite?)FaceSprite(v)).ToArray();
        var faces = new GameObject("FaceIcons", rulesGo.transform);
        for (int v = 1; v <= 6; v++)
        {
            var f = new GameObject("Face" + N(v), faces.transform);
            f.SetActive(false);
            var r = f.AddComponent<SpriteRenderer>();
            r.sprite = FaceSprite(v);
            r.size = new Vector2(44, 44);
            r.sortingLayerName = "Dice";
            rules.dice_faces[v - 1] = f;
        }

        ui = options.ui ?? new GameObject(host, "GameUI").AddComponent<GameUI>();
        ui.GameLogicRef = rules;
        rules.GameUIRef = ui;

        BuildBoard();
        rules.gameBoardRef = setup;
        ui.GameBoardSetupRef = setup;
        ui.gameplayBoard = board;
        BuildScreen();
        ui.gameplayScreen = screen;
        BuildOverlay(options.music);
    }

    static Sprite FaceSprite(int v) => new("dice:classic:" + N(v), 100, 100);

    AudioFX BuildAudio()
    {
        var go = new GameObject(host, "MatchAudio");
        var src = go.AddComponent<AudioSource>();
        var fx = go.AddComponent<AudioFX>();
        fx.oneShotAudioSource.Add(src);
        foreach (var name in new[] { "PieceMove", "DiceUnRoll", "DiceRoll", "PieceAtFinalHome", "PieceCaptured",
                     "ToggleSelectionChange", "ButtonClicked", "GameOver", "SafePoint", "SpinFail", "SpinReward" })
            fx.audioFxClips.Add(new AudioClip(name));
        return fx;
    }

    void BuildBoard()
    {
        board = new GameObject(host, BoardPath);
        // One unit of the board's frame is one square: positions, token sizes and stack offsets are in squares.
        board.transform.localScale = new Vector3(BoardGeometry.CellSize, BoardGeometry.CellSize, 1);
        setup = board.AddComponent<GameBoardSetup>();
        setup.GameLogicRef = rules;
        setup.AudioFXRef = audio;

        var picture = new GameObject("Picture", board.transform);
        var pr = picture.AddComponent<SpriteRenderer>();
        pr.sprite = new Sprite("board:classic", BoardUnits, BoardUnits);
        pr.size = new Vector2(15, 15);
        pr.sortingLayerName = "Board";
        setup.boardTransform = picture.transform;

        var trails = new GameObject("Trails", board.transform);
        rules.moveTrails = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            var t = new GameObject("Trail" + N(i), trails.transform);
            t.SetActive(false);
            var fx = t.AddComponent<ParticleEffect>();
            fx.kind = "sparkles";
            fx.duration = 0.6f;
            fx.count = 8;
            fx.area = new Vector2(0.8f, 0.8f);
            fx.useRealTime = false;
            fx.sortingLayerName = "Trail";
            fx.sortingOrder = 0;
            rules.moveTrails[i] = t;
        }

        pieceTemplate = BuildPieceTemplate();
        setup.pieceTemplate = pieceTemplate;
        for (int c = 0; c < 4; c++)
        {
            setup.themeBrightPieceColorSprites.Add(new Sprite("token:classic:" + Colour(c), 70, 84));
            setup.scroller_Sprite[c] = new Sprite("ui:button:" + Colour(c), 150, 80);
            setup.dice_countSprite[c] = new Sprite("ui:button:" + Colour(c), 220, 80);
            setup.playerAvatars[c] = new Sprite("avatar:" + N(c), 96, 96);
        }
        setup.robotAvatar = new Sprite("avatar:robot", 96, 96);
    }

    GameObject BuildPieceTemplate()
    {
        var token = new GameObject("PieceTemplate", board.transform);
        token.SetActive(false);
        token.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        var piece = token.AddComponent<GamePiece>();
        var area = token.AddComponent<CircleArea>();
        area.radius = 0.45f;
        area.enabled = false;
        piece.pieceCollider = area;
        piece.transformToMove = token.transform;

        var figure = new GameObject("Figure", token.transform);
        figure.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        piece.transformToScale = figure.transform;
        var body = new GameObject("Body", figure.transform).AddComponent<SpriteRenderer>();
        body.size = new Vector2(1f, 1.2f);
        body.sortingLayerName = "PlayerNormal";
        piece.pieceColorRenderer = body;
        var marker = new GameObject("Marker", figure.transform);
        marker.SetActive(false);
        marker.transform.localScale = new Vector3(0.22218f, 0.22218f, 1);
        var mr = marker.AddComponent<SpriteRenderer>();
        mr.sprite = new Sprite("menu:ring:gold", 280, 280);
        mr.size = new Vector2(4f, 4f);
        mr.sortingLayerName = "PlayerNormal";
        mr.sortingOrder = 1;
        piece.piecePlusSign = marker.transform;
        piece.piecePlusSignRenderer = mr;

        var chooserGo = new GameObject("Chooser", token.transform);
        var chooser = chooserGo.AddComponent<myScrollMovement>();
        chooser.my_token = piece;
        piece.my_scroller = chooser;
        for (int v = 1; v <= 6; v++) chooser.dice_face_sprites[v - 1] = FaceSprite(v);
        chooser.scroll_smaller = Panel(chooserGo, "Small", new Vector2(2.2f, 1.1f), new[] { -0.5f, 0.5f }, 0, chooser, piece);
        chooser.scroll_bigger = Panel(chooserGo, "Big", new Vector2(3.2f, 1.1f), new[] { -1f, 0f, 1f }, 2, chooser, piece);
        // Anchors: original above the token; left and right shift the panel in from a board edge.
        float[] twoX = { 0, 0.6f, -0.6f }, threeX = { 0, 1.1f, -1.1f };
        for (int i = 0; i < 6; i++)
        {
            var a = new GameObject("Anchor" + N(i), chooserGo.transform);
            a.transform.localPosition = new Vector3(i < 3 ? twoX[i] : threeX[i - 3], 1.15f, 0);
            chooser.scroll_position[i] = a.transform;
        }
        return token;
    }

    static SpriteRenderer Panel(GameObject chooserGo, string name, Vector2 size, float[] xs, int firstButton, myScrollMovement chooser, GamePiece piece)
    {
        var go = new GameObject(name, chooserGo.transform);
        go.SetActive(false);
        var r = go.AddComponent<SpriteRenderer>();
        r.size = size;
        r.sortingLayerName = "Chooser";
        for (int k = 0; k < xs.Length; k++)
        {
            var b = new GameObject("Btn" + N(firstButton + k), go.transform);
            b.transform.localPosition = new Vector3(xs[k], 0, 0);
            var face = b.AddComponent<SpriteRenderer>();
            face.size = new Vector2(0.8f, 0.8f);
            face.sortingLayerName = "Chooser";
            face.sortingOrder = 1;
            b.AddComponent<CircleArea>().radius = 0.45f;
            var call = b.AddComponent<calltokenmovement>();
            call.my_token = piece;
            call.scoller_parent = chooser;
            chooser.dice_facess[firstButton + k] = call;
        }
        return r;
    }

    void BuildScreen()
    {
        screen = new GameObject(host, "MatchScreen");
        var anchors = new GameObject("DiceAnchors", screen.transform);
        var diceRoot = new GameObject("Dice", screen.transform);
        var labels = new GameObject("Percentages", screen.transform);
        labels.AddComponent<Canvas>().sortingLayerName = "UI";
        var emojis = new GameObject("Emojis", screen.transform);
        var profiles = new GameObject("Profiles", screen.transform);
        profiles.AddComponent<Canvas>().sortingLayerName = "UI";
        var markers = new GameObject("TeamMarkers", screen.transform);
        markers.AddComponent<Canvas>().sortingLayerName = "UI";
        ui.percentage_obj = labels;
        ui.emoji_obj = emojis;

        for (int s = 0; s < 4; s++)
        {
            var at = DiceAnchors[s];
            bool top = at.Y > 0, right = at.X > 0;
            var anchor = new GameObject("Anchor" + N(s), anchors.transform);
            anchor.transform.localPosition = new Vector3(at, 0);
            setup.dicePositions[s] = anchor.transform;

            var d = BuildDie(diceRoot, s, at, right);
            dice[s] = d;
            setup.gameDice[s] = d.gameObject;

            var label = new GameObject("Percent" + N(s), labels.transform);
            label.transform.localPosition = new Vector3(at.X + (right ? -150 : 150), at.Y + (top ? 70 : -70), 0);
            label.transform.size = new Vector2(120, 50);
            label.SetActive(false);
            var lt = label.AddComponent<Text>();
            lt.text = "0%";
            lt.fontSize = 34;
            lt.bold = true;
            d.percentagetext = lt;
            ui.percentageTexts.Add(lt);

            var holder = new GameObject("Emoji" + N(s), emojis.transform);
            holder.transform.localPosition = new Vector3(at.X, at.Y + (top ? -120 : 120), 0);
            foreach (var kind in new[] { "angry", "happy", "taunt" })
            {
                var e = new GameObject(char.ToUpperInvariant(kind[0]) + kind[1..], holder.transform);
                e.SetActive(false);
                var er = e.AddComponent<SpriteRenderer>();
                er.sprite = new Sprite("emoji:" + kind, 90, 90);
                er.sortingLayerName = "Effects";
            }
            d.emojiParent = holder;

            var profile = new GameObject("Profile" + N(s), profiles.transform);
            profile.transform.localPosition = new Vector3(at.X + (right ? 150 : -150), at.Y, 0);
            profile.transform.size = new Vector2(96, 96);
            profile.SetActive(false);
            var img = profile.AddComponent<Image>();
            img.sprite = setup.playerAvatars[s];
            img.raycastTarget = false;
            setup.playerProfiles[s] = img;
            ui.player_profiles.Add(img);

            var mk = new GameObject("Team" + N(s), markers.transform);
            mk.transform.localPosition = new Vector3(at.X + (right ? 150 : -150), at.Y + (top ? -70 : 70), 0);
            mk.transform.size = new Vector2(60, 40);
            mk.SetActive(false);
            var mt = mk.AddComponent<Text>();
            mt.text = s % 2 == 0 ? "A" : "B";
            mt.bold = true;
        }
        setup.team_a = markers.transform.GetChild(0).gameObject;
        setup.team_b = markers.transform.GetChild(1).gameObject;
        setup.team_c = markers.transform.GetChild(2).gameObject;
        setup.team_d = markers.transform.GetChild(3).gameObject;

        BuildRosterPanel();

        var hud = new GameObject("HUD", screen.transform);
        hud.AddComponent<Canvas>().sortingLayerName = "UI";
        ui.getASixButton = HudButton(hud, "GetASix", "Get a 6", new Vector2(0, -860), "ui:button:green");
        ui.addRemoveBtn = HudButton(hud, "AddRemove", "+/-", new Vector2(460, -860), "ui:button:blue");
    }

    static GameObject HudButton(GameObject parent, string name, string caption, Vector2 at, string sprite)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.size = new Vector2(200, 90);
        go.SetActive(false);
        go.AddComponent<Image>().sprite = new Sprite(sprite, 200, 90);
        go.AddComponent<Button>();
        var t = new GameObject("Label", go.transform);
        t.transform.size = new Vector2(190, 80);
        t.AddComponent<Text>().text = caption;
        return go;
    }

    GameDice BuildDie(GameObject parent, int seat, Vector2 at, bool right)
    {
        var go = new GameObject("Dice" + N(seat), parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        // Dice show only while their seat plays; built hidden, each first shows already bound to its player.
        go.SetActive(false);
        var d = go.AddComponent<GameDice>();
        d.diceClass = seat;
        d.diceID = seat;
        d.GameLogicRef = rules;
        var area = go.AddComponent<PolygonArea>();
        area.points.AddRange(new[] { new Vector2(-65, -65), new Vector2(65, -65), new Vector2(65, 65), new Vector2(-65, 65) });
        area.enabled = false;
        d.diceCollider = area;

        var plate = new GameObject("Plate", go.transform).AddComponent<SpriteRenderer>();
        plate.sprite = new Sprite("ui:panel", 150, 150);
        plate.sortingLayerName = "Dice";
        var model = new GameObject("Model", go.transform);
        var cube = model.AddComponent<CubeRenderer>();
        for (int v = 1; v <= 6; v++) cube.faces[v - 1] = FaceSprite(v);
        cube.edge = 100;
        cube.sortingLayerName = "Dice";
        cube.sortingOrder = 1;
        d.diceModel = model.transform;

        var hand = new GameObject("Hand", go.transform);
        hand.transform.localPosition = new Vector3(right ? -70 : 70, -60, 0);
        hand.SetActive(false);
        var hr = hand.AddComponent<SpriteRenderer>();
        hr.sprite = new Sprite("hand", 80, 80);
        hr.sortingLayerName = "Effects";
        d.handOBJ = hand;

        var cover = new GameObject("Cover", go.transform);
        var cr = cover.AddComponent<SpriteRenderer>();
        cr.sprite = new Sprite("ui:shade", 150, 150);
        cr.sortingLayerName = "Dice";
        cr.sortingOrder = 2;
        d.dice_cover = cover;

        var lockGo = new GameObject("KillLock", go.transform);
        lockGo.transform.localPosition = new Vector3(55, 55, 0);
        lockGo.SetActive(false);
        var lr = lockGo.AddComponent<SpriteRenderer>();
        lr.sprite = new Sprite("lock", 48, 48);
        lr.sortingLayerName = "Dice";
        lr.sortingOrder = 3;
        d.kill_lock = lockGo;

        var plateName = new GameObject("NamePlate", go.transform);
        plateName.transform.localPosition = new Vector3(right ? -230 : 230, 0, 0);
        plateName.transform.size = new Vector2(240, 60);
        plateName.AddComponent<Canvas>().sortingLayerName = "UI";
        var name = plateName.AddComponent<Text>();
        name.text = setup.localNames[seat];
        name.fontSize = 34;
        setup.playersNames[seat] = name;
        d.playe_name = plateName;

        var place = new GameObject("FacePlace", go.transform);
        place.transform.localPosition = new Vector3(right ? -130 : 130, 0, 0);
        d.dice_face_position = place.transform;
        d.dice_face_pos_difference = right ? -52 : 52;
        return d;
    }

    void BuildRosterPanel()
    {
        // Seat controls of the add and remove panel; the roster editing gives them their actions.
        var panel = new GameObject("AddRemovePanel", screen.transform);
        panel.SetActive(false);
        panel.AddComponent<Canvas>().sortingLayerName = "UI";
        for (int s = 0; s < 4; s++)
        {
            var row = new GameObject("Seat" + N(s), panel.transform);
            row.transform.localPosition = new Vector3(0, 240 - 160 * s, 0);
            var icon = new GameObject("Icon", row.transform);
            icon.transform.localPosition = new Vector3(-330, 0, 0);
            icon.transform.size = new Vector2(90, 90);
            var ii = icon.AddComponent<Image>();
            ii.raycastTarget = false;
            setup.addremoveRobots[s] = ii;
            var field = new GameObject("Name", row.transform);
            field.transform.size = new Vector2(380, 80);
            field.AddComponent<Image>().sprite = new Sprite("menu:input", 380, 80);
            var input = field.AddComponent<InputField>();
            input.characterLimit = 12;
            var ft = new GameObject("Text", field.transform);
            ft.transform.size = new Vector2(360, 70);
            input.textComponent = ft.AddComponent<Text>();
            setup.arInputF[s] = input;
            setup.addBtns[s] = RowButton(row, "Add", "+", 320);
            setup.removeBtns[s] = RowButton(row, "Remove", "-", 320);
            setup.removeBtns[s]!.SetActive(false);
        }
    }

    static GameObject RowButton(GameObject row, string name, string caption, float x)
    {
        var go = new GameObject(name, row.transform);
        go.transform.localPosition = new Vector3(x, 0, 0);
        go.transform.size = new Vector2(100, 80);
        go.AddComponent<Image>().sprite = new Sprite("ui:button:green", 100, 80);
        go.AddComponent<Button>();
        var t = new GameObject("Label", go.transform);
        t.transform.size = new Vector2(90, 70);
        t.AddComponent<Text>().text = caption;
        return go;
    }

    void BuildOverlay(GameObject? music)
    {
        confetti = new GameObject(host, "Confetti");
        confetti.SetActive(false);
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.kind = "confetti";
        fx.duration = 3f;
        fx.count = 120;
        fx.area = new Vector2(1080, 300);
        fx.useRealTime = true;
        fx.sortingLayerName = "Effects";
        fx.colors = new[] { new Color(0.2f, 0.6f, 1f), new Color(1f, 0.25f, 0.25f), new Color(0.25f, 0.85f, 0.35f), new Color(1f, 0.85f, 0.1f) };
        rules.confectiParticles = confetti;

        overlay = new GameObject(host, "MatchOverlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = 10;
        for (int r = 0; r < 4; r++) ui.winRankSprites.Add(new Sprite("badge:" + N(r), 90, 90));

        results = Panel(overlay, "Results", new Vector2(900, 1100));
        Label(results, "Title", "Results", new Vector2(0, 440), 64, bold: true);
        for (int r = 0; r < 4; r++)
        {
            var row = new GameObject("Row" + N(r), results.transform);
            row.transform.localPosition = new Vector3(0, 260 - 150 * r, 0);
            row.SetActive(false);
            var badge = new GameObject("Badge", row.transform);
            badge.transform.localPosition = new Vector3(-300, 0, 0);
            badge.transform.size = new Vector2(90, 90);
            var bi = badge.AddComponent<Image>();
            bi.sprite = ui.winRankSprites[r];
            bi.raycastTarget = false;
            badge.AddComponent<GenericWinElement>().badge = bi;
            Label(row, "Name", "", new Vector2(60, 0), 44, bold: false).transform.size = new Vector2(560, 80);
            ui.winnerListArray.Add(row);
        }
        reward = new GameObject("Reward", results.transform);
        reward.transform.localPosition = new Vector3(0, -380, 0);
        reward.SetActive(false);
        var coin = new GameObject("Coin", reward.transform);
        coin.transform.localPosition = new Vector3(-90, 0, 0);
        coin.transform.size = new Vector2(80, 80);
        coin.AddComponent<Image>().sprite = new Sprite("icon:coin", 80, 80);
        ui.coins_text = Label(reward, "Coins", "0", new Vector2(40, 0), 56, bold: true);
        ui.reward_obj = reward;
        ui.gameOverScreenPanel = results;

        teamResult = Panel(overlay, "TeamResult", new Vector2(900, 700));
        Label(teamResult, "Title", "Team result", new Vector2(0, 250), 60, bold: true);
        rules.team_a_image = TeamPicture(teamResult, "TeamAImage", "crown", new Vector2(0, 60));
        rules.team_a_name = Label(teamResult, "TeamAName", "Team A wins", new Vector2(0, -120), 56, bold: true).gameObject;
        rules.team_b_image = TeamPicture(teamResult, "TeamBImage", "crown", new Vector2(0, 60));
        rules.team_b_name = Label(teamResult, "TeamBName", "Team B wins", new Vector2(0, -120), 56, bold: true).gameObject;
        rules.ResetTeamPlayResult();
        ui.teamResult = teamResult;

        watchPanel = Panel(overlay, "WatchPanel", new Vector2(820, 760));
        Label(watchPanel, "Title", "You finished!", new Vector2(0, 270), 60, bold: true);
        var rank = new GameObject("Rank", watchPanel.transform);
        rank.transform.localPosition = new Vector3(0, 100, 0);
        rank.transform.size = new Vector2(140, 140);
        ui.adpanel_rank = rank.AddComponent<Image>();
        ui.adpanel_rank.raycastTarget = false;
        ui.coins_text_two = Label(watchPanel, "Coins", "0", new Vector2(0, -60), 56, bold: true);
        var cont = new GameObject("Watch", watchPanel.transform);
        cont.transform.localPosition = new Vector3(0, -260, 0);
        cont.transform.size = new Vector2(360, 110);
        cont.AddComponent<Image>().sprite = new Sprite("ui:button:green", 360, 110);
        watchContinue = cont.AddComponent<Button>();
        Label(cont, "Label", "Watch", Vector2.Zero, 48, bold: true);
        var ui0 = ui;
        var host0 = host;
        var panel0 = watchPanel;
        watchContinue.onClick.Add(() =>
        {
            ui0.objectHider(panel0);
            host0.Time.timeScale = 1;
        });
        ui.watchPanel = watchPanel;

        if (music == null)
        {
            music = new GameObject(host, "MatchMusic");
            var src = music.AddComponent<AudioSource>();
            src.clip = new AudioClip("Music");
            src.loop = true;
            src.playOnAwake = true;
        }
        ui.bgMusic = music;
    }

    static GameObject Panel(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.size = size;
        go.SetActive(false);
        go.AddComponent<Image>().sprite = new Sprite("ui:panel", size.X, size.Y);
        return go;
    }

    static GameObject TeamPicture(GameObject parent, string name, string sprite, Vector2 at)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.size = new Vector2(200, 200);
        var img = go.AddComponent<Image>();
        img.sprite = new Sprite(sprite, 200, 200);
        img.raycastTarget = false;
        return go;
    }

    static Text Label(GameObject parent, string name, string text, Vector2 at, float size, bool bold) =>
        MenuKit.Label(parent.transform, name, text, at.X, at.Y, 800, size * 1.5f, size, Color.white, bold);

    // ---------------------------------------------------------------- driving a match

    /// <summary>Starts a match as Play does: rule set and game type on the screens, then the set-up.</summary>
    public void StartMatch(GameType type, GameMode mode, PlayerCount count, PlayerColor colour)
    {
        rules.current_mode = mode;
        ui.selectedGameType = type;
        setup.SetupGameBoard(colour, type, count);
    }

    /// <summary>Takes the match off the board as leaving it does, ready for the next build.</summary>
    public void ClearMatch()
    {
        var inPlay = setup.currentGameDice;
        setup.ClearGameBoard();
        foreach (var d in inPlay) d.GetComponent<GameDice>()?.revertPositions();
        if (rules.currentGameType == GameType.Team)
        {
            rules.ResetTeamPlayResult();
            setup.teamIcons(false);
        }
        rules.ClearGameData();
        host.Time.timeScale = 1;
        ui.IsGamePanel = false;
        results.SetActive(false);
        reward.SetActive(false);
        teamResult.SetActive(false);
        watchPanel.SetActive(false);
        board.SetActive(true);
        screen.SetActive(true);
        ui.percentage_obj?.SetActive(true);
        ui.emoji_obj?.SetActive(true);
    }

    /// <summary>The token object of player p, token j, as the set-up names it.</summary>
    public string TokenPath(int p, int j) => BoardPath + "/Piece" + N(p) + N(j);

    public static string DicePath(int seat) => "MatchScreen/Dice/Dice" + N(seat);
}
