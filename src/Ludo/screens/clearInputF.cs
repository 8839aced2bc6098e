using Ludo.Host;

namespace Ludo;

/// <summary>Empties a name-entry panel's fields each time the panel is shown.</summary>
public class clearInputF : Component
{
    public List<InputField> myInputF = new();
    public GameObject? redBar;
    public GameObject? yellowBar;
    public bool is_Team_mode;

    public override void OnEnable()
    {
        foreach (var f in myInputF)
            if (f != null) f.text = "";
        if (!is_Team_mode)
        {
            redBar?.SetActive(false);
            yellowBar?.SetActive(false);
        }
    }
}
