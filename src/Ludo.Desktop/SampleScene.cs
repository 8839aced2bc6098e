using System.Numerics;
using Ludo.Host;
using Ludo.Scene;
using static Ludo.Scene.MenuKit;
using HostImage = Ludo.Host.Image;

namespace Ludo.Desktop;

/// <summary>
/// A showcase of what the window draws, for trying the program before the game's screens exist and
/// for the window tests: a title, a die that lands on each value in turn, the six faces at rest, a
/// small board with tokens, labels in the scripts of all ten languages, a text field, a progress bar
/// and buttons.
/// </summary>
public static class SampleScene
{
    /// <summary>Euler angles (degrees) at which the die body shows each value, 1 to 6.</summary>
    public static readonly Vector3[] FaceEuler =
    {
        new(270, 0, 0), new(0, 180, 0), new(0, 270, 0), new(0, 90, 0), new(0, 0, 0), new(90, 0, 0),
    };

    /// <summary>Language code, English name, and a phrase in its own script.</summary>
    public static readonly (string code, string name, string text)[] Languages =
    {
        ("en", "English", "Play with friends"),
        ("ar", "Arabic", "العب مع الأصدقاء"),
        ("hi", "Hindi", "दोस्तों के साथ खेलें"),
        ("tr", "Turkish", "Arkadaşlarla oyna"),
        ("bn", "Bengali", "বন্ধুদের সাথে খেলুন"),
        ("ne", "Nepali", "साथीहरूसँग खेल्नुहोस्"),
        ("pt", "Portuguese", "Jogue com amigos"),
        ("fr", "French", "Jouer avec des amis"),
        ("de", "German", "Mit Freunden spielen"),
        ("id", "Indonesian", "Main bersama teman"),
    };

    public const string Root = "Sample";
    public const float LanguageTop = 110, LanguageStep = 76, LanguageHeight = 60, LanguageWidth = 520, LanguageX = 150;
    public const float FacesY = 300, FacesEdge = 100, FacesStep = 150;

    static readonly string[] Layers = { "Default", "Board", "Tokens", "UI" };

    public static GameObject Build(GameHost host)
    {
        host.SetSortingLayers(Layers);
        GameObject root;
        using (host.Build())
        {
            root = new GameObject(host, Root);
            var r = root.transform;

            // Confetti behind everything, so it never hides what the tests look at.
            var confetti = Effect(r, "Confetti", "confetti", 70, 4, new Vector2(1080, 200), 0, 700);
            confetti.loop = true;
            confetti.sortingLayerName = "Default";

            // The die that rolls and lands on 1, 2, ... 6 in turn.
            var die = Node(r, "Die", -270, 560);
            var cube = die.AddComponent<CubeRenderer>();
            cube.edge = 170;
            cube.sortingLayerName = "Board";
            for (int v = 1; v <= 6; v++) cube.faces[v - 1] = new Sprite($"dice:ocean:{v}", 128, 128);
            die.AddComponent<CyclingDie>();

            Figure(r, "Hand", "hand", 90, 90, "Tokens", 0, -110, 650).transform.localEulerAngles = new Vector3(0, 0, 30);
            Figure(r, "Lock", "lock", 64, 64, "Tokens", 0, -420, 660);
            Figure(r, "Chip6", "chip:6", 64, 64, "Tokens", 0, -310, 420);
            Figure(r, "Chip3", "chip:3", 64, 64, "Tokens", 0, -236, 420);

            // A small board with a token of each colour on its start square.
            var board = Figure(r, "Board", "board:classic", 360, 360, "Board", 0, 230, 560).gameObject;
            float cell = 360 / 15f;
            string[] colours = { "blue", "red", "green", "yellow" };
            (int x, int y)[] starts = { (-1, -6), (-6, 1), (1, 6), (6, -1) };
            for (int s = 0; s < 4; s++)
                Figure(board.transform, "Token" + s, $"token:classic:{colours[s]}", cell * 1.1f, cell * 1.3f, "Tokens", s,
                    starts[s].x * cell, starts[s].y * cell + cell * 0.3f);
            var sparkles = Effect(board.transform, "Sparkles", "sparkles", 14, 3, new Vector2(380, 380));
            sparkles.loop = true;
            sparkles.sortingLayerName = "Tokens";

            // The six faces at rest, each turned by its value's angles.
            var faces = Node(r, "Faces");
            for (int v = 1; v <= 6; v++)
            {
                var d = Node(faces.transform, "Die" + v, FaceX(v), FacesY);
                d.transform.localEulerAngles = FaceEuler[v - 1];
                var c = d.AddComponent<CubeRenderer>();
                c.edge = FacesEdge;
                c.sortingLayerName = "Board";
                for (int k = 1; k <= 6; k++) c.faces[k - 1] = new Sprite($"dice:classic:{k}", 128, 128);
            }

            // Screen elements.
            var canvasGo = Node(r, "Canvas");
            canvasGo.AddComponent<Canvas>().sortingLayerName = "UI";
            var ui = canvasGo.transform;
            var title = Label(ui, "Title", "Ludo", 0, 850, 1000, 130, 110, White, bold: true);
            title.outlineColor = Color.Hex("#151B3A");
            Label(ui, "Subtitle", "Drawing, text and sound", 0, 765, 1000, 50, 36, Color.Hex("#C9D3FF"));
            for (int v = 1; v <= 6; v++)
                Label(ui, "Value" + v, v.ToString(System.Globalization.CultureInfo.InvariantCulture), FaceX(v), FacesY - 88, 80, 44, 34, White, bold: true);

            Picture(ui, "Panel", "ui:panel", 0, -245, 1000, 900);
            var langs = Node(ui, "Languages").transform;
            for (int i = 0; i < Languages.Length; i++)
            {
                var (code, name, text) = Languages[i];
                float y = LanguageY(i);
                Label(langs, code + "-name", name, -300, y, 260, LanguageHeight, 30, Color.Hex("#6B6E85"), align: TextAlign.MiddleLeft);
                Label(langs, code, text, LanguageX, y, LanguageWidth, LanguageHeight, 40, Color.Hex("#2B2D42"), bold: code == "bn");
            }

            // A name field: press it and type.
            var fieldBg = Panel(ui, "Name", 0, -740, 700, 84);
            var field = fieldBg.gameObject.AddComponent<InputField>();
            field.characterLimit = 16;
            field.textComponent = Label(fieldBg.transform, "Text", "", 0, 0, 640, 60, 38, Color.Hex("#2B2D42"));
            field.placeholder = Label(fieldBg.transform, "Placeholder", "Type a name", 0, 0, 640, 60, 38, Color.Hex("#9AA0AE"));

            // Progress bar and a radial timer.
            Picture(ui, "Bar", "ui:bar", -40, -815, 700, 36);
            var fill = Picture(ui, "BarFill", "ui:fill:gold", -40, -815, 700, 36);
            fill.filled = true;
            fill.fillMethod = FillMethod.Horizontal;
            var ring = Picture(ui, "Timer", "ui:round:purple", 400, -815, 72, 72);
            ring.filled = true;
            ring.fillMethod = FillMethod.Radial360;
            var filler = fill.gameObject.AddComponent<FillCycle>();
            filler.images = new[] { fill, ring };

            // Buttons: one shows a notice, one rolls the coins.
            var playButton = Press(ui, "Play", "ui:button:green", -230, -890, 380, 110, null);
            Label(playButton.transform, "Label", "Play", 0, 6, 320, 70, 48, White, bold: true);
            var coinsButton = Press(ui, "Coins", "ui:button:blue", 230, -890, 380, 110, null);
            Label(coinsButton.transform, "Label", "Coins", 0, 6, 320, 70, 48, White, bold: true);
            var coins = Effect(coinsButton.transform, "CoinTrail", "coins", 12, 1.6f, new Vector2(150, 1500));
            coins.playOnShow = false;
            coins.sortingLayerName = "UI";
            coins.sortingOrder = 100;
            coinsButton.onClick.Add(() => coins.Play());
            var music = root.AddComponent<AudioSource>();
            music.clip = new AudioClip(MusicFx.ClipName);
            music.loop = true;
            music.volume = 0.8f;
            music.playOnAwake = true;
            var fx = Node(r, "Fx").AddComponent<AudioSource>();
            playButton.onClick.Add(() =>
            {
                fx.PlayOneShot(new AudioClip("ButtonClicked"));
                host.Services.share.Share("Come and play Ludo with me!");
            });
            coinsButton.onClick.Add(() => fx.PlayOneShot(new AudioClip(nameof(EffectClip.SpinReward))));
            die.GetComponent<CyclingDie>()!.fx = fx;
        }
        return root;
    }

    public static float FaceX(int v) => -FacesStep * 2.5f + (v - 1) * FacesStep;
    public static float LanguageY(int i) => LanguageTop - i * LanguageStep;
}

/// <summary>Tumbles for 0.8 s, then rests on the next value for 0.8 s, on game time, forever.</summary>
public sealed class CyclingDie : Component
{
    public const float Spin = 0.8f, Rest = 0.8f;
    public AudioSource? fx;
    int shown;

    /// <summary>The value shown at rest during the cycle that contains game time <paramref name="t"/>.</summary>
    public static int ValueAt(double t) => (int)(Math.Floor(t / (Spin + Rest)) % 6) + 1;

    public override void Update()
    {
        double t = Time.time;
        double inCycle = t % (Spin + Rest);
        int v = ValueAt(t);
        if (inCycle < Spin)
        {
            float k = (float)inCycle;
            var rest = SampleScene.FaceEuler[v - 1];
            float left = Spin - k;
            // Spin down into the resting angles: the tumble slows as it lands.
            transform.localEulerAngles = rest + new Vector3(430, 610, 270) * left * left;
            if (shown != 0) { shown = 0; fx?.PlayOneShot(new AudioClip("DiceUnRoll"), 0.6f); }
        }
        else
        {
            transform.localEulerAngles = SampleScene.FaceEuler[v - 1];
            if (shown != v) { shown = v; fx?.PlayOneShot(new AudioClip("DiceRoll"), 0.6f); }
        }
    }
}

/// <summary>Fills images from empty to full and over again, to show fill amounts.</summary>
public sealed class FillCycle : Component
{
    public HostImage[] images = Array.Empty<HostImage>();
    public float period = 4f;

    public override void Update()
    {
        float k = (float)(Time.time % period / period);
        foreach (var i in images) i.fillAmount = k;
    }
}
