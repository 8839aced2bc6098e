using Ludo.Host;

namespace Ludo.Scene;

/// <summary>What the whole game scene is made of, for the program, tests and scripts.</summary>
public sealed class GameSceneRefs
{
    public GameHost host = null!;
    public GameUI ui = null!;
    public GameLogic? logic;
    public GameBoardSetup? setup;
    public AudioFX? fx;
    public MusicFx? music;
    public tokensCheckMark? chooser;
    public GameObject screens = null!;
    public GameObject? menuDie;
    public GameObject? menuSettings;
    public GameObject? addRemovePanel;
    public GameObject? teamResultPanel;
    public (GameObject on, GameObject off) soundIndicators, musicIndicators;
}

/// <summary>The whole game: the match (board, dice, tokens) with the menu, the in-match screen and the results around it.</summary>
public static partial class GameScene
{
    public static readonly string[] EffectClips =
    {
        "PieceMove", "DiceUnRoll", "DiceRoll", "PieceAtFinalHome", "PieceCaptured", "ToggleSelectionChange",
        "ButtonClicked", "GameOver", "SafePoint", "SpinFail", "SpinReward",
    };

    public static GameSceneRefs Build(GameHost host)
    {
        var r = new GameSceneRefs { host = host };
        using (host.Build())
        {
            BuildAudio(r);
            BuildMatch(r);
            var screens = new GameObject(host, "Screens");
            screens.AddComponent<Canvas>().sortingLayerName = "UI";
            r.screens = screens;
            var uiObject = new GameObject("GameUI", screens.transform);
            r.ui ??= uiObject.AddComponent<GameUI>();
            r.ui.GameLogicRef = r.logic;
            r.ui.GameBoardSetupRef = r.setup;
            if (r.logic != null) r.logic.GameUIRef = r.ui;

            MenuScene.Build(r, screens.transform);
            HudScene.Build(r, screens.transform);
            ResultsScene.Build(r, screens.transform);
            WireSounds(r);
        }
        return r;
    }

    static void BuildAudio(GameSceneRefs r)
    {
        var audio = new GameObject(r.host, "Audio");
        var fxObject = new GameObject("Effects", audio.transform);
        var fx = fxObject.AddComponent<AudioFX>();
        foreach (var clip in EffectClips) fx.audioFxClips.Add(new AudioClip(clip));
        fx.oneShotAudioSource.Add(fxObject.AddComponent<AudioSource>());
        r.fx = fx;

        var bg = new GameObject("BgMusic", audio.transform);
        var source = bg.AddComponent<AudioSource>();
        source.clip = new AudioClip("Music");
        source.loop = true;
        source.playOnAwake = true;
        var music = bg.AddComponent<MusicFx>();
        music.AudioFXRef = fx;
        r.music = music;
    }

    static void WireSounds(GameSceneRefs r)
    {
        if (r.fx != null)
        {
            r.fx.soundOnImage = r.soundIndicators.on;
            r.fx.soundOffImage = r.soundIndicators.off;
        }
        if (r.music != null)
        {
            r.music.musicOnImage = r.musicIndicators.on;
            r.music.musicOffImage = r.musicIndicators.off;
        }
        r.ui.bgMusic = r.music?.gameObject;
    }

    static partial void BuildMatchParts(GameSceneRefs r);

    static void BuildMatch(GameSceneRefs r) => BuildMatchParts(r);
}
