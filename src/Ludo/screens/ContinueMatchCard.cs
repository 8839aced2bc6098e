using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// "Continue match" on the main menu: shown above the game types while an unfinished match is
/// saved, with the logo drawn smaller to make room; pressing it builds the match again and plays on.
/// </summary>
public class ContinueMatchCard : Component
{
    public MatchSave? save;
    public GameUI? uiRef;
    public GameObject? card;
    public Text? subtitle;
    public Transform? logo;
    public Vector3 logoPlace, logoPlaceWithCard;
    public float logoScaleWithCard = 0.66f;
    /// <summary>A landscape menu moves and enlarges the logo's column: its place times the zoom, plus the shift.</summary>
    public Vector3 logoShift;
    public float logoZoom = 1;

    // Shown with the menu: a match saved (or left) since it was last shown appears at once.
    public override void OnEnable() => Refresh();

    // The line of the saved match is written, not a text of the language files: it follows a change itself.
    public override void Awake() => myEventsHandler.Of(host).changeLanguage.Add(Refresh);

    public override void OnDestroy() => myEventsHandler.Of(host).changeLanguage.Remove(Refresh);

    public void Refresh()
    {
        var s = save?.Saved;
        card?.SetActive(s != null);
        if (logo != null)
        {
            logo.localPosition = (s != null ? logoPlaceWithCard : logoPlace) * logoZoom + logoShift;
            float k = (s != null ? logoScaleWithCard : 1f) * logoZoom;
            logo.localScale = new Vector3(k, k, 1);
        }
        if (s != null && subtitle != null) subtitle.text = Describe(s);
    }

    /// <summary>One line on what the saved match is, e.g. "Pass and Play · Classic · 3 players".</summary>
    public static string Describe(MatchSnapshot s)
    {
        string players = s.type == GameType.Team ? LanguageTexts.Get(TextId.TwoAgainstTwo) : LanguageTexts.Format(TextId.PlayerCountN, s.seats.Length);
        return $"{LanguageTexts.Get(TextIds.Of(s.type))} · {LanguageTexts.Get(TextIds.Of(s.mode))} · {players}";
    }

    public void OnClickContinue()
    {
        var ui = uiRef;
        if (save?.Saved == null || ui == null) return;
        ui.gameplayBoard?.SetActive(true);
        ui.gameplayScreen?.SetActive(true);
        ui.mainSelectionScreenPanel?.SetActive(false);
        ui.gameOverScreenPanel?.SetActive(false);
        ui.StopMainScreenAnimations();
        save.Continue();
    }
}
