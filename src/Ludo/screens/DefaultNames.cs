using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keeps the set-up's default player names ("Player 01", the user's "Player") in the language in
/// effect and numbered in turn order (two friends are 01 and 02, though they sit at seats 0 and 2);
/// the robots keep their names. A name that still shows a default follows a change at once, on the
/// seat plates and as the hints of the name fields; a typed name is left alone.
/// </summary>
public class DefaultNames : Component
{
    public GameBoardSetup? setup;
    /// <summary>The game type and player count chosen, which decide the numbering.</summary>
    public GameUI? uiRef;
    /// <summary>The hints of the menu's name fields by seat, which show the defaults.</summary>
    public Text?[] hints = new Text?[4];

    allLanguages shownLanguage = (allLanguages)(-1);
    int shownCount = -1;

    /// <summary>The number a seat's default name carries: its place in the order of play.</summary>
    public static int Number(int seat, int players) => players == 2 ? seat switch { 0 => 1, 2 => 2, 1 => 3, _ => 4 } : seat + 1;

    public override void Awake() => Refresh();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Refresh();

    public void Refresh()
    {
        if (setup == null) return;
        var language = myEventsHandler.Of(host).currentLanguage;
        int count = uiRef == null ? 4 : uiRef.selectedGameType == GameType.Local ? (int)uiRef.selectedPlayerCount : 4;
        if (language == shownLanguage && count == shownCount) return;
        shownLanguage = language;
        shownCount = count;
        var player = LanguageTexts.Get((int)TextId.PlayerNumber, language);
        for (int i = 0; i < setup.localNames.Length; i++)
        {
            var name = LanguageTexts.Fill(player, (int)TextId.PlayerNumber, new object[] { $"0{Number(i, count)}" });
            Relabel(i, setup.localNames[i], name);
            setup.localNames[i] = name;
            var hint = i < hints.Length ? hints[i] : null;
            if (hint != null) hint.text = name;
        }
        if (setup.robotNames.Length > 0)
        {
            var user = LanguageTexts.Get((int)TextId.UserName, language);
            Relabel(0, setup.robotNames[0], user);
            setup.robotNames[0] = user;
        }
    }

    void Relabel(int seat, string old, string name)
    {
        var label = ScreenLists.At(setup?.playersNames, seat);
        if (label != null && label.text == old) label.text = name;
    }
}
