using System.Globalization;
using System.Numerics;
using Ludo.Host;
using static Ludo.Scene.MenuKit;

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
/// Builds the board, the four seats (die, name, avatar, plate; laid out by <see cref="SeatLayout"/>),
/// the token template, the trail marks and the confetti of a match, wires their members, and hands
/// back the references. The screens around it are built by others: the game's own (GameScene), or the
/// plain ones of a match run alone (MatchAlone); MatchScene.Driving.cs starts and clears matches.
/// </summary>
public sealed partial class MatchScene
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

    public GameHost host = null!;
    /// <summary>The "Shapes on tokens" setting of this board.</summary>
    public ColourShapes shapes = null!;
    public GameLogic rules = null!;
    public GameBoardSetup setup = null!;
    public GameUI ui = null!;
    public AudioFX audio = null!;
    /// <summary>The dice by seat.</summary>
    public GameDice[] dice = new GameDice[4];
    /// <summary>The plate behind each seat's die, name and avatar, by seat.</summary>
    public SpriteRenderer[] seatPlates = new SpriteRenderer[4];
    public GameObject board = null!, screen = null!, confetti = null!;
    public GameObject pieceTemplate = null!;
    /// <summary>
    /// Where a match ends: the results list, the team result, the results' coin award and the watch
    /// panel with its button that lets the match go on. The screens built around the match set them
    /// (GameScene in the game, MatchAlone for a match run alone).
    /// </summary>
    public GameObject results = null!, teamResult = null!, watchPanel = null!, reward = null!;
    /// <inheritdoc cref="results"/>
    public Button watchContinue = null!;

    static string Colour(int c) => SpriteNames.ColourName((PlayerColor)c);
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
        var faces = Node(rulesGo.transform, "FaceIcons");
        for (int v = 1; v <= 6; v++)
        {
            var f = Figure(faces.transform, "Face" + N(v), FaceSprite(v), "Dice", size: new Vector2(44, 44)).gameObject;
            f.SetActive(false);
            rules.dice_faces[v - 1] = f;
        }

        ui = options.ui ?? new GameObject(host, "GameUI").AddComponent<GameUI>();
        ui.GameLogicRef = rules;
        rules.GameUIRef = ui;

        BuildBoard();
        rules.gameBoardRef = setup;
        var save = rulesGo.AddComponent<MatchSave>();
        save.GameLogicRef = rules;
        save.GameBoardSetupRef = setup;
        save.GameUIRef = ui;
        rules.matchSave = save;
        var recorder = rulesGo.AddComponent<MatchRecorder>();
        recorder.rules = rules;
        recorder.setup = setup;
        save.recorder = recorder;
        ui.GameBoardSetupRef = setup;
        ui.gameplayBoard = board;
        BuildScreen();
        ui.gameplayScreen = screen;
        BuildOverlay(options.music);
    }

    static Sprite FaceSprite(int v) => Skins.DiceFace(0, v, 100);

    AudioFX BuildAudio()
    {
        var go = new GameObject(host, "MatchAudio");
        var src = go.AddComponent<AudioSource>();
        var fx = go.AddComponent<AudioFX>();
        fx.oneShotAudioSource.Add(src);
        fx.audioFxClips = AudioFX.EffectClips();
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

        var picture = Figure(board.transform, "Picture", Skins.BoardSprite(0, BoardUnits), "Board", 1, size: new Vector2(15, 15)).transform;
        setup.boardTransform = picture;

        // The colour-blind marks lie on the picture so they turn with it.
        var marks = Figure(picture, "Shapes", new Sprite(SpriteNames.ShapesOnBoard, BoardUnits, BoardUnits), "Board", 2,
            size: new Vector2(15, 15)).gameObject;
        marks.SetActive(false);
        shapes = board.AddComponent<ColourShapes>();
        shapes.setup = setup;
        shapes.boardMarks = marks;

        // The board frame counts in squares; the backdrop fills the canvas around it.
        Figure(board.transform, "Backdrop", new Sprite("menu:bg", 1080, 1920), "Default",
            size: new Vector2(1080f / BoardGeometry.CellSize * 1.02f, 1920f / BoardGeometry.CellSize * 1.02f));

        var trails = Node(board.transform, "Trails");
        rules.moveTrails = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            var fx = Effect(trails.transform, "Trail" + N(i), "sparkles", 6, 0.6f, new Vector2(BoardGeometry.CellSize * 0.8f, BoardGeometry.CellSize * 0.8f));
            fx.useRealTime = false;
            fx.sortingLayerName = "Trail";
            fx.sortingOrder = 0;
            var t = fx.gameObject;
            t.SetActive(false);
            // Particle sizes are drawn in the units of the effect's own frame; the board's frame
            // counts in squares, so the marks get a frame of design units of their own.
            t.transform.localScale = new Vector3(1f / BoardGeometry.CellSize, 1f / BoardGeometry.CellSize, 1);
            rules.moveTrails[i] = t;
        }

        pieceTemplate = BuildPieceTemplate();
        setup.pieceTemplate = pieceTemplate;
        for (int c = 0; c < 4; c++)
        {
            setup.themeBrightPieceColorSprites.Add(new Sprite(SpriteNames.TokenOf(SpriteNames.ClassicSkin, Colour(c)), 70, 84));
            setup.scroller_Sprite[c] = new Sprite(SpriteNames.Button(Colour(c)), 150, 80);
            setup.dice_countSprite[c] = new Sprite(SpriteNames.Button(Colour(c)), 220, 80);
            setup.playerAvatars[c] = new Sprite(SpriteNames.AvatarOf(c), 96, 96);
        }
        setup.robotAvatar = new Sprite(SpriteNames.RobotAvatar, 96, 96);
        for (int seat = 1; seat < 4; seat++) setup.robotAvatars[seat] = new Sprite(SpriteNames.RobotAvatar + ":" + N(seat), 96, 96);
    }

    GameObject BuildPieceTemplate()
    {
        var token = Node(board.transform, "PieceTemplate");
        token.SetActive(false);
        token.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        var piece = token.AddComponent<GamePiece>();
        var area = token.AddComponent<CircleArea>();
        area.radius = 0.45f;
        area.enabled = false;
        piece.pieceCollider = area;
        piece.transformToMove = token.transform;

        var figure = Node(token.transform, "Figure");
        figure.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        piece.transformToScale = figure.transform;
        // The body's picture is the seat's token, given when the match deals the seats.
        piece.pieceColorRenderer = Figure(figure.transform, "Body", null, "PlayerNormal", size: new Vector2(1f, 1.2f));
        // The movable mark: a turning ring of gold dashes.
        var mr = Figure(figure.transform, "Marker", new Sprite("menu:halo", 280, 280), "PlayerNormal", 1, size: new Vector2(4f, 4f));
        var marker = mr.gameObject;
        marker.SetActive(false);
        marker.transform.localScale = new Vector3(0.22218f, 0.22218f, 1);
        piece.piecePlusSign = marker.transform;
        piece.piecePlusSignRenderer = mr;

        var chooserGo = Node(token.transform, "Chooser");
        var chooser = chooserGo.AddComponent<myScrollMovement>();
        chooser.my_token = piece;
        piece.my_scroller = chooser;
        for (int v = 1; v <= 6; v++) chooser.dice_face_sprites[v - 1] = FaceSprite(v);
        chooser.scroll_smaller = ChooserPanel(chooserGo, "Small", new Vector2(2.2f, 1.1f), new[] { -0.5f, 0.5f }, 0, chooser, piece);
        chooser.scroll_bigger = ChooserPanel(chooserGo, "Big", new Vector2(3.2f, 1.1f), new[] { -1f, 0f, 1f }, 2, chooser, piece);
        // Anchors: original above the token; left and right shift the panel in from a board edge.
        float[] twoX = { 0, 0.6f, -0.6f }, threeX = { 0, 1.1f, -1.1f };
        for (int i = 0; i < 6; i++)
        {
            chooser.scroll_position[i] = Node(chooserGo.transform, "Anchor" + N(i), i < 3 ? twoX[i] : threeX[i - 3], 1.15f).transform;
        }
        return token;
    }

    static SpriteRenderer ChooserPanel(GameObject chooserGo, string name, Vector2 size, float[] xs, int firstButton, myScrollMovement chooser, GamePiece piece)
    {
        // Faces and buttons get their pictures when the chooser opens.
        var r = Figure(chooserGo.transform, name, null, "Chooser", size: size);
        var go = r.gameObject;
        go.SetActive(false);
        for (int k = 0; k < xs.Length; k++)
        {
            var b = Figure(go.transform, "Btn" + N(firstButton + k), null, "Chooser", 1, xs[k], 0, new Vector2(0.8f, 0.8f)).gameObject;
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
        var anchors = Node(screen.transform, "DiceAnchors");
        var diceRoot = Node(screen.transform, "Dice");
        var labels = Node(screen.transform, "Percentages");
        labels.AddComponent<Canvas>().sortingLayerName = "UI";
        var emojis = Node(screen.transform, "Emojis");
        var profiles = Node(screen.transform, "Profiles");
        profiles.AddComponent<Canvas>().sortingLayerName = "UI";
        var markers = Node(screen.transform, "TeamMarkers");
        markers.AddComponent<Canvas>().sortingLayerName = "UI";
        ui.percentage_obj = labels;
        ui.emoji_obj = emojis;

        for (int s = 0; s < 4; s++)
        {
            var at = SeatLayout.DieAt(s);
            setup.dicePositions[s] = Node(anchors.transform, "Anchor" + N(s), at.X, at.Y).transform;

            var d = BuildDie(diceRoot, s);
            dice[s] = d;
            setup.gameDice[s] = d.gameObject;

            var percentAt = SeatLayout.PercentAt(s);
            var lt = Label(labels.transform, "Percent" + N(s), "0%", percentAt.X, percentAt.Y, 120, 44, 30, White, bold: true);
            lt.outlineColor = new Color(0, 0, 0, 0.55f);
            lt.gameObject.SetActive(false);
            d.percentagetext = lt;
            ui.percentageTexts.Add(lt);

            var emojiAt = SeatLayout.EmojiAt(s);
            var holder = Node(emojis.transform, "Emoji" + N(s), emojiAt.X, emojiAt.Y);
            foreach (var kind in new[] { "angry", "happy", "taunt" })
                Figure(holder.transform, char.ToUpperInvariant(kind[0]) + kind[1..], "emoji:" + kind, 90, 90, "Effects").gameObject.SetActive(false);
            d.emojiParent = holder;

            var avatarAt = SeatLayout.AvatarAt(s);
            var img = Picture(profiles.transform, "Profile" + N(s), setup.playerAvatars[s], avatarAt.X, avatarAt.Y,
                SeatLayout.AvatarSize, SeatLayout.AvatarSize);
            img.gameObject.SetActive(false);
            setup.playerProfiles[s] = img;
            ui.player_profiles.Add(img);

            // A gold badge with the team's letter, readable at a glance.
            var markAt = SeatLayout.TeamMarkAt(s);
            var mk = Picture(markers.transform, "Team" + N(s), "ui:round:gold", markAt.X, markAt.Y, 64, 64).gameObject;
            mk.SetActive(false);
            Label(mk.transform, "Letter", s % 2 == 0 ? "A" : "B", 0, 3, 54, 54, 42, Ink, bold: true);
        }
        setup.team_a = markers.transform.GetChild(0).gameObject;
        setup.team_b = markers.transform.GetChild(1).gameObject;
        setup.team_c = markers.transform.GetChild(2).gameObject;
        setup.team_d = markers.transform.GetChild(3).gameObject;
    }

    GameDice BuildDie(GameObject parent, int seat)
    {
        var at = SeatLayout.DieAt(seat);
        var go = Node(parent.transform, "Dice" + N(seat), at.X, at.Y);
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

        seatPlates[seat] = DiePart(go, "SeatPlate", "menu:seat", new Vector2(470, 160), "Dice", -1, new Vector2(SeatLayout.PlateX(seat), 0));
        DiePart(go, "Plate", "menu:dieplate", new Vector2(150, 150), "Dice", 0, Vector2.Zero);
        var model = Node(go.transform, "Model");
        var cube = model.AddComponent<CubeRenderer>();
        for (int v = 1; v <= 6; v++) cube.faces[v - 1] = FaceSprite(v);
        cube.edge = 100;
        cube.sortingLayerName = "Dice";
        cube.sortingOrder = 1;
        d.diceModel = model.transform;

        d.handOBJ = DiePart(go, "Hand", SpriteNames.Hand, new Vector2(80, 80), "Effects", 0, SeatLayout.HandAt(seat)).gameObject;
        d.handOBJ.SetActive(false);
        d.dice_cover = DiePart(go, "Cover", "menu:diecover", new Vector2(150, 150), "Dice", 2, Vector2.Zero).gameObject;
        d.kill_lock = DiePart(go, "KillLock", SpriteNames.Lock, new Vector2(48, 48), "Dice", 3, SeatLayout.LockAt(seat)).gameObject;
        d.kill_lock.SetActive(false);

        // The name is a screen element on the die, so it keeps a canvas of its own.
        var name = Label(go.transform, "NamePlate", setup.localNames[seat], SeatLayout.NameX(seat), 0,
            SeatLayout.NameSize.X, SeatLayout.NameSize.Y, 36, White, bold: true);
        // Two lines when one will not hold it ("Spieler 01"); a long word is broken rather than cut.
        name.wrap = true;
        name.outlineColor = new Color(0, 0, 0, 0.45f);
        name.gameObject.AddComponent<Canvas>().sortingLayerName = "UI";
        setup.playersNames[seat] = name;
        d.playe_name = name.gameObject;
        d.nameAboveShift = new Vector3(SeatLayout.NameAboveX(seat) - SeatLayout.NameX(seat), SeatLayout.NameAboveY, 0);
        d.nameAboveBox = SeatLayout.NameAboveSize;

        d.dice_face_position = Node(go.transform, "FacePlace", SeatLayout.FacePlaceX(seat)).transform;
        d.dice_face_pos_difference = SeatLayout.ChipStep(seat);
        return d;
    }

    static SpriteRenderer DiePart(GameObject die, string name, string sprite, Vector2 size, string layer, int order, Vector2 at) =>
        Figure(die.transform, name, sprite, size.X, size.Y, layer, order, at.X, at.Y);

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

        if (music == null)
        {
            music = new GameObject(host, "MatchMusic");
            var src = music.AddComponent<AudioSource>();
            src.clip = new AudioClip(MusicFx.ClipName);
            src.loop = true;
            src.playOnAwake = true;
        }
        ui.bgMusic = music;
    }
}
