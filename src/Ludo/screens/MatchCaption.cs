using Ludo.Host;

namespace Ludo;

/// <summary>Names the running match in the in-match top bar, for example "Classic · vs Computer".</summary>
public class MatchCaption : Component
{
    public Text? label;
    public GameUI? uiRef;
    GameMode shownMode = (GameMode)(-1);
    GameType shownType = (GameType)(-1);
    allLanguages shownLanguage = (allLanguages)(-1);

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    void Refresh()
    {
        if (label == null || uiRef == null) return;
        var mode = uiRef.GameLogicRef?.current_mode ?? GameMode.Classic;
        // Rebuilt only when the match changes, so a steady frame makes no garbage.
        var language = myEventsHandler.Of(host).currentLanguage;
        if (mode == shownMode && uiRef.selectedGameType == shownType && language == shownLanguage) return;
        shownMode = mode;
        shownLanguage = language;
        shownType = uiRef.selectedGameType;
        label.text = $"{LanguageTexts.Get(TextIds.Of(mode))} · {LanguageTexts.Get(TextIds.Of(uiRef.selectedGameType))}";
    }
}
