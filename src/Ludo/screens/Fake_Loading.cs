using Ludo.Host;

namespace Ludo;

/// <summary>
/// The loading screen at launch: a bar that fills at a steady pace over <see cref="waitTime"/>
/// seconds of game time. Meanwhile it writes the first-run values, marks the two free boards and
/// dice skins owned, applies the stored skins, reports the launch, starts the ad service at 20 %
/// and requests the banner at the end. It also drives the language panel: left open after the first
/// launch so that the player picks a language, opened and closed again on later launches.
/// </summary>
public class Fake_Loading : Component
{
    public const int FirstCoins = 500;

    public dicecheckMark? dicePanel;
    public boardSelection? board_selection_ref;
    public Image? LoadingImage;
    public float waitTime = 30f;
    public AdManager? AdManager;
    public Text? loadingPercentage;
    public GameObject? locallizationPanel;
    public bool halftime;
    public bool langActive = true;
    public float valueCompleted;

    static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    public override void Start()
    {
        // The first-run values and the free items are one write.
        using (Store.Change())
        {
            if (Store.GetInt(StoreKeys.FirstRun) == 1) activeLanguage();
            else
            {
                AdManager?.LogAppInstall();
                Store.SetInt(StoreKeys.CurrentLang, LanguageTexts.PanelPosition[(int)allLanguages.English]);
                Store.SetInt(StoreKeys.DiceTexture, 0);
                Store.SetInt(StoreKeys.PieceSprite, 0);
                Store.SetInt(StoreKeys.Coins, FirstCoins);
                Store.SetInt(StoreKeys.SelectedBoard, 0);
                Invoke(activeLanguage, 1f);
            }
            foreach (var owned in OwnedAtLaunch) Store.SetInt(owned, 1);
        }
        dicePanel?.AssignDiceTexture(Store.GetInt(StoreKeys.DiceTexture));
        board_selection_ref?.AssignBoardTexture(Store.GetInt(StoreKeys.SelectedBoard));
        AdManager?.LogAppLaunch();
        ShowProgress();
    }

    /// <summary>The free boards and dice skins, owned from the first launch on.</summary>
    public static readonly string[] OwnedAtLaunch = { StoreKeys.DiceOwned(0), StoreKeys.DiceOwned(1), StoreKeys.BoardOwned(0), StoreKeys.BoardOwned(1) };

    public override void Update()
    {
        valueCompleted += 1f / waitTime * Time.deltaTime;
        ShowProgress();
        float fill = LoadingImage?.fillAmount ?? Math.Clamp(valueCompleted, 0f, 1f);
        if (!halftime && fill >= 0.2f)
        {
            halftime = true;
            AdManager?.InitSDK();
        }
        if (fill >= 0.99f)
        {
            if (Store.GetInt(StoreKeys.FirstRun) == 1) activeLanguage();
            else Store.SetInt(StoreKeys.FirstRun, 1);
            AdManager?.ShowBannerAd();
            gameObject.SetActive(false);
        }
    }

    void ShowProgress()
    {
        if (LoadingImage != null) LoadingImage.fillAmount = valueCompleted;
        if (loadingPercentage == null) return;
        var text = Percent(valueCompleted);
        if (!ReferenceEquals(loadingPercentage.text, text)) loadingPercentage.text = text;
    }

    /// <summary>The label for a progress: the nearest whole percent, an exact half to the even neighbour.</summary>
    public static string Percent(float progress)
    {
        double p = Math.Round(progress * 100.0, MidpointRounding.ToEven);
        if (p >= 0 && p <= 100) return percentTexts[(int)p];
        return p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows the language panel the first time it is called, hides it the next, and so on.</summary>
    public void activeLanguage()
    {
        locallizationPanel?.SetActive(langActive);
        langActive = !langActive;
    }
}
