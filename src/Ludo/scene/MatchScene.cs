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

        var picture = new GameObject("Picture", board.transform);
        var pr = picture.AddComponent<SpriteRenderer>();
        pr.sprite = Skins.BoardSprite(0, BoardUnits);
        pr.size = new Vector2(15, 15);
        pr.sortingLayerName = "Board";
        pr.sortingOrder = 1;
        setup.boardTransform = picture.transform;

        // The colour-blind marks lie on the picture so they turn with it.
        var marks = new GameObject("Shapes", picture.transform);
        var mr = marks.AddComponent<SpriteRenderer>();
        mr.sprite = new Sprite(SpriteNames.ShapesOnBoard, BoardUnits, BoardUnits);
        mr.size = new Vector2(15, 15);
        mr.sortingLayerName = "Board";
        mr.sortingOrder = 2;
        marks.SetActive(false);
        shapes = board.AddComponent<ColourShapes>();
        shapes.setup = setup;
        shapes.boardMarks = marks;

        var backdrop = new GameObject("Backdrop", board.transform);
        var bg = backdrop.AddComponent<SpriteRenderer>();
        bg.sprite = new Sprite("menu:bg", 1080, 1920);
        // The board frame counts in squares; the backdrop fills the canvas around it.
        bg.size = new Vector2(1080f / BoardGeometry.CellSize * 1.02f, 1920f / BoardGeometry.CellSize * 1.02f);
        bg.sortingLayerName = "Default";

        var trails = new GameObject("Trails", board.transform);
        rules.moveTrails = new GameObject[6];
        for (int i = 0; i < 6; i++)
        {
            var t = new GameObject("Trail" + N(i), trails.transform);
            t.SetActive(false);
            // Particle sizes are drawn in the units of the effect's own frame; the board's frame
            // counts in squares, so the marks get a frame of design units of their own.
            t.transform.localScale = new Vector3(1f / BoardGeometry.CellSize, 1f / BoardGeometry.CellSize, 1);
            var fx = t.AddComponent<ParticleEffect>();
            fx.kind = "sparkles";
            fx.duration = 0.6f;
            fx.count = 6;
            fx.area = new Vector2(BoardGeometry.CellSize * 0.8f, BoardGeometry.CellSize * 0.8f);
            fx.useRealTime = false;
            fx.sortingLayerName = "Trail";
            fx.sortingOrder = 0;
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
        // The movable mark: a turning ring of gold dashes.
        mr.sprite = new Sprite("menu:halo", 280, 280);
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
        chooser.scroll_smaller = ChooserPanel(chooserGo, "Small", new Vector2(2.2f, 1.1f), new[] { -0.5f, 0.5f }, 0, chooser, piece);
        chooser.scroll_bigger = ChooserPanel(chooserGo, "Big", new Vector2(3.2f, 1.1f), new[] { -1f, 0f, 1f }, 2, chooser, piece);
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

    static SpriteRenderer ChooserPanel(GameObject chooserGo, string name, Vector2 size, float[] xs, int firstButton, myScrollMovement chooser, GamePiece piece)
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
            var at = SeatLayout.DieAt(s);
            var anchor = new GameObject("Anchor" + N(s), anchors.transform);
            anchor.transform.localPosition = new Vector3(at, 0);
            setup.dicePositions[s] = anchor.transform;

            var d = BuildDie(diceRoot, s);
            dice[s] = d;
            setup.gameDice[s] = d.gameObject;

            var label = new GameObject("Percent" + N(s), labels.transform);
            label.transform.localPosition = new Vector3(SeatLayout.PercentAt(s), 0);
            label.transform.size = new Vector2(120, 44);
            label.SetActive(false);
            var lt = label.AddComponent<Text>();
            lt.text = "0%";
            lt.fontSize = 30;
            lt.bold = true;
            lt.outlineColor = new Color(0, 0, 0, 0.55f);
            d.percentagetext = lt;
            ui.percentageTexts.Add(lt);

            var holder = new GameObject("Emoji" + N(s), emojis.transform);
            holder.transform.localPosition = new Vector3(SeatLayout.EmojiAt(s), 0);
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
            profile.transform.localPosition = new Vector3(SeatLayout.AvatarAt(s), 0);
            profile.transform.size = new Vector2(SeatLayout.AvatarSize, SeatLayout.AvatarSize);
            profile.SetActive(false);
            var img = profile.AddComponent<Image>();
            img.sprite = setup.playerAvatars[s];
            img.raycastTarget = false;
            setup.playerProfiles[s] = img;
            ui.player_profiles.Add(img);

            var mk = new GameObject("Team" + N(s), markers.transform);
            mk.transform.localPosition = new Vector3(SeatLayout.TeamMarkAt(s), 0);
            mk.transform.size = new Vector2(64, 64);
            mk.SetActive(false);
            // A gold badge with the team's letter, readable at a glance.
            var badge = mk.AddComponent<Image>();
            badge.sprite = new Sprite("ui:round:gold", 64, 64);
            badge.raycastTarget = false;
            var letter = new GameObject("Letter", mk.transform);
            letter.transform.localPosition = new Vector3(0, 3, 0);
            letter.transform.size = new Vector2(54, 54);
            var mt = letter.AddComponent<Text>();
            mt.text = s % 2 == 0 ? "A" : "B";
            mt.bold = true;
            mt.fontSize = 42;
            mt.color = MenuKit.Ink;
        }
        setup.team_a = markers.transform.GetChild(0).gameObject;
        setup.team_b = markers.transform.GetChild(1).gameObject;
        setup.team_c = markers.transform.GetChild(2).gameObject;
        setup.team_d = markers.transform.GetChild(3).gameObject;
    }

    GameDice BuildDie(GameObject parent, int seat)
    {
        var go = new GameObject("Dice" + N(seat), parent.transform);
        go.transform.localPosition = new Vector3(SeatLayout.DieAt(seat), 0);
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
        var model = new GameObject("Model", go.transform);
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

        var plateName = new GameObject("NamePlate", go.transform);
        plateName.transform.localPosition = new Vector3(SeatLayout.NameX(seat), 0, 0);
        plateName.transform.size = SeatLayout.NameSize;
        plateName.AddComponent<Canvas>().sortingLayerName = "UI";
        var name = plateName.AddComponent<Text>();
        name.text = setup.localNames[seat];
        name.fontSize = 36;
        name.bold = true;
        name.color = Color.white;
        name.outlineColor = new Color(0, 0, 0, 0.45f);
        setup.playersNames[seat] = name;
        d.playe_name = plateName;

        var place = new GameObject("FacePlace", go.transform);
        place.transform.localPosition = new Vector3(SeatLayout.FacePlaceX(seat), 0, 0);
        d.dice_face_position = place.transform;
        d.dice_face_pos_difference = SeatLayout.ChipStep(seat);
        return d;
    }

    static SpriteRenderer DiePart(GameObject die, string name, string sprite, Vector2 size, string layer, int order, Vector2 at)
    {
        var go = new GameObject(name, die.transform);
        go.transform.localPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(sprite, size.X, size.Y);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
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
