using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keeps the set-up's default player names ("Player 01", the user's "Player") in the language in
/// effect; the robots keep their names. A match started after a change uses the new names.
/// </summary>
public class DefaultNames : Component
{
    public GameBoardSetup? setup;
    bool attached;

    public override void Awake()
    {
        if (attached) return;
        attached = true;
        myEventsHandler.Of(host).changeLanguage.Add(Refresh);
        Refresh();
    }

    public override void OnDestroy()
    {
        if (attached) myEventsHandler.Of(host).changeLanguage.Remove(Refresh);
        attached = false;
    }

    public void Refresh()
    {
        if (setup == null) return;
        var language = myEventsHandler.Of(host).currentLanguage;
        for (int i = 0; i < setup.localNames.Length; i++)
            setup.localNames[i] = LanguageTexts.Fill(LanguageTexts.Get((int)TextId.PlayerNumber, language), (int)TextId.PlayerNumber,
                new object[] { $"0{i + 1}" });
        if (setup.robotNames.Length > 0) setup.robotNames[0] = LanguageTexts.Get((int)TextId.UserName, language);
    }
}
