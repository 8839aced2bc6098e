using Ludo.Host;

namespace Ludo;

/// <summary>
/// The language panel: ten controls, one per panel position, each with its selection mark. The
/// choice is stored under <see cref="StoreKey"/> as the panel position. Hiding the panel brings up
/// the main menu and the day-change check: that is how the launch continues into the game.
/// </summary>
public class locallizationHandler : Component
{
    public const string StoreKey = StoreKeys.CurrentLang;

    public GameObject? dailyEventsHandler;
    public GameObject? MainMenuPanel;
    public List<GameObject> langSelectMark = new();

    public override void Start()
    {
        // No stored choice (a save from before languages, or one edited by hand) is English, not position 0.
        int stored = Store.HasKey(StoreKey) ? Store.GetInt(StoreKey) : LanguageTexts.PanelPosition[(int)allLanguages.English];
        if (stored is < 0 or > 9)
            Console.Error.WriteLine($"warning: the stored language {stored} is not one of the ten; keeping {myEventsHandler.Of(host).currentLanguage}");
        changeLanguage(stored);
    }

    public override void OnDisable()
    {
        dailyEventsHandler?.SetActive(true);
        MainMenuPanel?.SetActive(true);
    }

    public void changeLanguage(int position)
    {
        var hub = myEventsHandler.Of(host);
        changeToggleMark(position);
        if (position is >= 0 and <= 9) hub.currentLanguage = LanguageTexts.PanelOrder[position];
        // A bad position keeps the language; its own mark stays lit rather than none.
        else if ((int)hub.currentLanguage is >= 0 and <= 9)
            changeToggleMark(LanguageTexts.PanelPosition[(int)hub.currentLanguage]);
        hub.changeLanguage.Raise();
        saveLanguage();
    }

    public void saveLanguage()
    {
        int language = (int)myEventsHandler.Of(host).currentLanguage;
        if (language is >= 0 and <= 9) Store.SetInt(StoreKey, LanguageTexts.PanelPosition[language]);
    }

    public void changeToggleMark(int position)
    {
        for (int i = 0; i < langSelectMark.Count; i++)
            langSelectMark[i]?.SetActive(i == position);
    }
}
