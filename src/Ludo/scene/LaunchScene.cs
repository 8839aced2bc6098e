using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>The loading screen shown at launch, over everything, and the language panel.</summary>
public static class LaunchScene
{
    /// <summary>A desktop player will not sit through half a minute: the bar fills in about three seconds.</summary>
    public const float WaitTime = 3f;

    public const string LoadingPath = "Loading";
    public const string LanguagePath = "Screens/Language";

    /// <summary>The loading screen, built first so it covers the game from the first frame.</summary>
    public static Fake_Loading BuildLoading(GameSceneRefs r)
    {
        var root = new GameObject(r.host, "Loading");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = 500;
        Picture(root.transform, "Background", "menu:bg", 0, 0, 1080 * 3, 1920 * 3, touch: true).gameObject.AddComponent<CanvasFill>().factor = 3;

        var logo = Node(root.transform, "Logo", 0, 330);
        Picture(logo.transform, "Emblem", "logo", 0, 0, 840, 340);
        var title = Label(logo.transform, "Title", "LUDO", -60, 36, 600, 200, 190, Gold, bold: true);
        title.outlineColor = Color.Hex("#7A3E00");
        var tag = Label(logo.transform, "Tagline", TextId.Tagline, -60, -92, 560, 50, 34, Color.Hex("#FFE7A0"), bold: true);
        tag.outlineColor = new Color(0, 0, 0, 0.3f);
        r.loadingDie = DecorativeDie(r, logo.transform, 290, 10);

        var bar = Node(root.transform, "Bar", 0, -520);
        Picture(bar.transform, "Track", "ui:bar", 0, 0, 760, 56);
        var fill = Picture(bar.transform, "Fill", "ui:fill:gold", 0, 0, 760, 56);
        fill.filled = true;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var percent = Label(bar.transform, "Percentage", "0%", 0, -80, 300, 70, 44, White, bold: true);
        percent.outlineColor = new Color(0, 0, 0, 0.35f);
        var caption = Label(bar.transform, "Caption", TextId.Loading, 0, 80, 600, 64, 40, Color.Hex("#FFE7A0"), bold: true);
        caption.outlineColor = new Color(0, 0, 0, 0.3f);

        var loading = root.AddComponent<Fake_Loading>();
        loading.LoadingImage = fill;
        loading.loadingPercentage = percent;
        loading.waitTime = WaitTime;
        loading.AdManager = r.ads;
        r.loading = loading;
        return loading;
    }

    /// <summary>A die that tumbles by itself and lands with a little sparkle.</summary>
    public static GameObject DecorativeDie(GameSceneRefs r, Transform parent, float x, float y)
    {
        var die = Node(parent, "Dice", x, y);
        var cube = die.AddComponent<CubeRenderer>();
        cube.edge = 120;
        for (int v = 1; v <= 6; v++) cube.faces[v - 1] = new Sprite($"dice:classic:{v}", 120, 120);
        var effect = Effect(parent, "DiceEffect", "sparkles", 18, 0.8f, new System.Numerics.Vector2(170, 170), x, y, Gold, White).gameObject;
        effect.SetActive(false);
        var roll = die.AddComponent<dicerollAnimation>();
        roll.spinPos = die.transform;
        roll.AudioFXRef = r.fx;
        roll.diceEffect = effect;
        return die;
    }

    /// <summary>Ten languages, each under its own name, in the panel's order; the one in effect is marked.</summary>
    public static locallizationHandler BuildLanguagePanel(GameSceneRefs r, Transform screens)
    {
        var (root, card) = Dialog(screens, "Language", 940, 1240, 0, TextId.LanguageTitle);
        var panel = root.AddComponent<locallizationHandler>();
        panel.MainMenuPanel = r.ui.mainSelectionScreenPanel;
        var grid = Node(card, "Languages", 0, 20);
        for (int p = 0; p < LanguageTexts.PanelOrder.Length; p++)
        {
            int position = p;
            var language = LanguageTexts.PanelOrder[p];
            float x = p % 2 == 0 ? -215 : 215, y = 400 - 190 * (p / 2);
            var b = Press(grid.transform, language.ToString(), "menu:segment", x, y, 400, 150, () =>
            {
                r.fx?.ToggleSelectionChange();
                panel.changeLanguage(position);
            });
            var mark = Picture(b.transform, "Mark", "menu:segment:on", 0, 0, 400, 150).gameObject;
            Picture(mark.transform, "Check", "icon:check", 168, 42, 52, 52, Color.Hex("#27AE60"));
            mark.SetActive(false);
            panel.langSelectMark.Add(mark);
            // Each name in its own script, so a player finds theirs whatever is shown now.
            // Long names ("Bahasa Indonesia") take two lines rather than shrinking below the others.
            Label(b.transform, "Name", LanguageTexts.Get((int)TextId.LanguageName, language), 0, 2, 330, 120, 44, Ink, bold: true).wrap = true;
        }
        TextButton(card, "Done", "ui:button:green", TextId.Done, 0, -505, 460, 130, () =>
        {
            r.fx?.ButtonClicked();
            root.SetActive(false);
        });
        root.transform.SetAsLastSibling();
        r.languagePanel = panel;
        if (r.loading != null) r.loading.locallizationPanel = root;
        return panel;
    }
}
