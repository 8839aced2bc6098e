using Ludo.Host;

namespace Ludo;

/// <summary>
/// Shows the name each seat plays under (the typed one, else its default) as the hint of its empty
/// name field, kept current while the players panel is open: a seat taken away gets its default back.
/// </summary>
public class SeatNameHints : Component
{
    public GameBoardSetup? setup;
    public InputField?[] fields = new InputField?[4];

    public override void OnEnable() => Refresh();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Refresh();

    void Refresh()
    {
        if (setup == null) return;
        for (int s = 0; s < fields.Length; s++)
        {
            var hint = fields[s]?.placeholder;
            var name = ScreenLists.At(setup.playersNames, s)?.text;
            if (hint != null && !string.IsNullOrEmpty(name) && !ReferenceEquals(hint.text, name)) hint.text = name;
        }
    }
}
