using System.Numerics;
using Ludo.Host;
using Ludo.Scene;
using HostText = Ludo.Host.Text;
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

            // Confetti behind everything, so it never hides what the tests look at.
            var confetti = new GameObject("Confetti", root.transform).AddComponent<ParticleEffect>();
            confetti.transform.localPosition = new Vector3(0, 700, 0);
            confetti.kind = "confetti";
            confetti.loop = true;
            confetti.duration = 4;
            confetti.count = 70;
            confetti.area = new Vector2(1080, 200);
            confetti.sortingLayerName = "Default";

            // The die that rolls and lands on 1, 2, ... 6 in turn.
            var die = new GameObject("Die", root.transform);
            die.transform.localPosition = new Vector3(-270, 560, 0);
            var cube = die.AddComponent<CubeRenderer>();
            cube.edge = 170;
            cube.sortingLayerName = "Board";
            for (int v = 1; v <= 6; v++) cube.faces[v - 1] = new Sprite($"dice:ocean:{v}", 128, 128);
            die.AddComponent<CyclingDie>();

            Picture(root, "Hand", "hand", new Vector2(-110, 650), new Vector2(90, 90), "Tokens", 30);
            Picture(root, "Lock", "lock", new Vector2(-420, 660), new Vector2(64, 64), "Tokens");
            Picture(root, "Chip6", "chip:6", new Vector2(-310, 420), new Vector2(64, 64), "Tokens");
            Picture(root, "Chip3", "chip:3", new Vector2(-236, 420), new Vector2(64, 64), "Tokens");

            // A small board with a token of each colour on its start square.
            var board = Picture(root, "Board", "board:classic", new Vector2(230, 560), new Vector2(360, 360), "Board");
            float cell = 360 / 15f;
            string[] colours = { "blue", "red", "green", "yellow" };
            (int x, int y)[] starts = { (-1, -6), (-6, 1), (1, 6), (6, -1) };
            for (int s = 0; s < 4; s++)
            {
                var tok = Picture(board, "Token" + s, $"token:classic:{colours[s]}", new Vector2(starts[s].x * cell, starts[s].y * cell + cell * 0.3f),
                    new Vector2(cell * 1.1f, cell * 1.3f), "Tokens");
                tok.GetComponent<SpriteRenderer>()!.sortingOrder = s;
            }
            var sparkles = new GameObject("Sparkles", board.transform).AddComponent<ParticleEffect>();
            sparkles.kind = "sparkles";
            sparkles.loop = true;
            sparkles.count = 14;
            sparkles.area = new Vector2(380, 380);
            sparkles.sortingLayerName = "Tokens";

            // The six faces at rest, each turned by its value's angles.
            var faces = new GameObject("Faces", root.transform);
            for (int v = 1; v <= 6; v++)
            {
                var d = new GameObject("Die" + v, faces.transform);
                d.transform.localPosition = new Vector3(FaceX(v), FacesY, 0);
                d.transform.localEulerAngles = FaceEuler[v - 1];
                var c = d.AddComponent<CubeRenderer>();
                c.edge = FacesEdge;
                c.sortingLayerName = "Board";
                for (int k = 1; k <= 6; k++) c.faces[k - 1] = new Sprite($"dice:classic:{k}", 128, 128);
            }

            // Screen elements.
            var canvasGo = new GameObject("Canvas", root.transform);
            canvasGo.AddComponent<Canvas>().sortingLayerName = "UI";
            var title = Label(canvasGo, "Title", "Ludo", new Vector2(0, 850), new Vector2(1000, 130), 110, true, Color.white);
            title.outlineColor = Color.Hex("#151B3A");
            Label(canvasGo, "Subtitle", "Drawing, text and sound", new Vector2(0, 765), new Vector2(1000, 50), 36, false, Color.Hex("#C9D3FF"));
            for (int v = 1; v <= 6; v++)
                Label(canvasGo, "Value" + v, v.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(FaceX(v), FacesY - 88), new Vector2(80, 44), 34, true, Color.white);

            var panel = Panel(canvasGo, "Panel", "ui:panel", new Vector2(0, -245), new Vector2(1000, 900));
            panel.raycastTarget = false;
            var langs = new GameObject("Languages", canvasGo.transform);
            for (int i = 0; i < Languages.Length; i++)
            {
                var (code, name, text) = Languages[i];
                float y = LanguageY(i);
                Label(langs, code + "-name", name, new Vector2(-300, y), new Vector2(260, LanguageHeight), 30, false, Color.Hex("#6B6E85"))
                    .alignment = TextAlign.MiddleLeft;
                var l = Label(langs, code, text, new Vector2(LanguageX, y), new Vector2(LanguageWidth, LanguageHeight), 40, code == "bn", Color.Hex("#2B2D42"));
                l.alignment = TextAlign.MiddleCenter;
            }

            // A name field: press it and type.
            var fieldBg = Panel(canvasGo, "Name", "ui:panel", new Vector2(0, -740), new Vector2(700, 84));
            var field = fieldBg.gameObject.AddComponent<InputField>();
            field.characterLimit = 16;
            var fieldText = Label(fieldBg.gameObject, "Text", "", Vector2.Zero, new Vector2(640, 60), 38, false, Color.Hex("#2B2D42"));
            var placeholder = Label(fieldBg.gameObject, "Placeholder", "Type a name", Vector2.Zero, new Vector2(640, 60), 38, false, Color.Hex("#9AA0AE"));
            field.textComponent = fieldText;
            field.placeholder = placeholder;

            // Progress bar and a radial timer.
            Panel(canvasGo, "Bar", "ui:bar", new Vector2(-40, -815), new Vector2(700, 36)).raycastTarget = false;
            var fill = Panel(canvasGo, "BarFill", "ui:fill:gold", new Vector2(-40, -815), new Vector2(700, 36));
            fill.raycastTarget = false;
            fill.filled = true;
            fill.fillMethod = FillMethod.Horizontal;
            var ring = Panel(canvasGo, "Timer", "ui:round:purple", new Vector2(400, -815), new Vector2(72, 72));
            ring.raycastTarget = false;
            ring.filled = true;
            ring.fillMethod = FillMethod.Radial360;
            var filler = fill.gameObject.AddComponent<FillCycle>();
            filler.images = new[] { fill, ring };

            // Buttons: one shows a notice, one rolls the coins.
            var play = Panel(canvasGo, "Play", "ui:button:green", new Vector2(-230, -890), new Vector2(380, 110));
            var playButton = play.gameObject.AddComponent<Button>();
            Label(play.gameObject, "Label", "Play", new Vector2(0, 6), new Vector2(320, 70), 48, true, Color.white);
            var coinsBtn = Panel(canvasGo, "Coins", "ui:button:blue", new Vector2(230, -890), new Vector2(380, 110));
            var coinsButton = coinsBtn.gameObject.AddComponent<Button>();
            Label(coinsBtn.gameObject, "Label", "Coins", new Vector2(0, 6), new Vector2(320, 70), 48, true, Color.white);
            var coins = new GameObject("CoinTrail", coinsBtn.transform).AddComponent<ParticleEffect>();
            coins.kind = "coins";
            coins.count = 12;
            coins.duration = 1.6f;
            coins.area = new Vector2(150, 1500);
            coins.playOnShow = false;
            coins.sortingLayerName = "UI";
            coins.sortingOrder = 100;
            coinsButton.onClick.Add(() => coins.Play());
            var music = root.AddComponent<AudioSource>();
            music.clip = new AudioClip(MusicFx.ClipName);
            music.loop = true;
            music.volume = 0.8f;
            music.playOnAwake = true;
            var fx = new GameObject("Fx", root.transform).AddComponent<AudioSource>();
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

    static GameObject Picture(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, string layer, float rotation = 0)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, rotation);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(sprite, size.X, size.Y);
        sr.sortingLayerName = layer;
        return go;
    }

    static HostImage Panel(GameObject parent, string name, string sprite, Vector2 at, Vector2 size) =>
        MenuKit.Picture(parent.transform, name, sprite, at.X, at.Y, size.X, size.Y, touch: true);

    static HostText Label(GameObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, bool bold, Color colour) =>
        MenuKit.Label(parent.transform, name, text, at.X, at.Y, size.X, size.Y, fontSize, colour, bold);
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
