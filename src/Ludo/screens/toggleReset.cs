using Ludo.Host;

namespace Ludo;

/// <summary>Puts a selection panel's count and colour marks back each time the panel is shown.</summary>
public class toggleReset : Component
{
    public GameUI? uiRef;
    public bool isLocalMode;
    public GameObject? redInput;
    public GameObject? yellowInput;

    public override void OnEnable()
    {
        if (uiRef == null) return;
        uiRef.OnValueChangedPlayerCountToggle(2);
        if (!isLocalMode)
        {
            // The marks follow the colour that Play will use; a panel reopened after a Red match
            // must not show Blue while the match would start Red.
            uiRef.resetColors((int)uiRef.selectedUserColor);
        }
        else
        {
            redInput?.SetActive(false);
            yellowInput?.SetActive(false);
        }
    }
}
