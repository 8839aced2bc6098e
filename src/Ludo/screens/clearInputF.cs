using Ludo.Host;

namespace Ludo;

/// <summary>
/// Fills a name-entry panel's fields (one per seat) each time the panel is shown with the names Play
/// will use: a seat that keeps its default name shows an empty field with the default as its hint.
/// </summary>
public class clearInputF : Component
{
    public List<InputField> myInputF = new();
    /// <summary>Where the seats' names live; without it the fields are simply emptied.</summary>
    public GameBoardSetup? setup;
    public GameObject? redBar;
    public GameObject? yellowBar;
    public bool is_Team_mode;

    public override void OnEnable()
    {
        for (int s = 0; s < myInputF.Count; s++)
        {
            var f = myInputF[s];
            if (f == null) continue;
            var name = ScreenLists.At(setup?.playersNames, s)?.text ?? "";
            f.text = setup == null || name == ScreenLists.At(setup.localNames, s) ? "" : name;
        }
        if (!is_Team_mode)
        {
            redBar?.SetActive(false);
            yellowBar?.SetActive(false);
        }
    }
}
