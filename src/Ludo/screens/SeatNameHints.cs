using Ludo.Host;

namespace Ludo;

/// <summary>Shows each seat's current name as the hint of its empty name field when the roster panel opens.</summary>
public class SeatNameHints : Component
{
    public GameBoardSetup? setup;
    public InputField?[] fields = new InputField?[4];

    public override void OnEnable()
    {
        if (setup == null) return;
        for (int s = 0; s < fields.Length; s++)
        {
            var hint = fields[s]?.placeholder;
            var name = ScreenLists.At(setup.playersNames, s);
            if (hint != null && name != null && name.text.Length > 0) hint.text = name.text;
        }
    }
}
