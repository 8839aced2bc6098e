using Ludo.Host;

namespace Ludo;

/// <summary>Shows the stored captions setting on a settings panel's switch, each time the panel opens.</summary>
public class CaptionsSwitch : Component
{
    public GameObject? onMark, offMark;

    public override void OnEnable() => Show();

    public void Show()
    {
        bool on = Store.GetInt(StoreKeys.CaptionsOff) != 1;
        onMark?.SetActive(on);
        offMark?.SetActive(!on);
    }
}
