using Ludo.Host;

namespace Ludo;

/// <summary>
/// Names the running match in the in-match top bar, for example "Classic · vs Computer", and for a
/// moment tells what just happened there instead ("Six! Roll again"), in gold.
/// </summary>
public class MatchCaption : Component
{
    public Text? label;
    public GameUI? uiRef;
    /// <summary>How long a piece of news stays, in seconds of real time.</summary>
    public float newsSeconds = 2.2f;
    GameMode shownMode = (GameMode)(-1);
    GameType shownType = (GameType)(-1);
    allLanguages shownLanguage = (allLanguages)(-1);
    TextId news;
    float newsLeft;
    Color? plain;
    float plainSize;
    static readonly Color NewsColor = Color.Hex("#FFD54A");

    /// <summary>The text of what just happened, in the language in effect; it gives way to the match's name after a while.</summary>
    public void Say(TextId what)
    {
        news = what;
        newsLeft = newsSeconds;
        shownLanguage = (allLanguages)(-1);
        Refresh();
    }


    public override void OnEnable() => Refresh();

    public override void OnDisable() => newsLeft = 0;

    // The news gives way to the turn's caption when its time is up.
    public override float IdleFor => newsLeft > 0 ? newsLeft : float.PositiveInfinity;

    public override void Update()
    {
        if (newsLeft > 0)
        {
            newsLeft -= Time.unscaledDeltaTime;
            if (newsLeft <= 0) shownLanguage = (allLanguages)(-1);
        }
        Refresh();
    }

    void Refresh()
    {
        if (label == null || uiRef == null) return;
        var mode = uiRef.GameLogicRef?.current_mode ?? GameMode.Classic;
        // Rebuilt only when the match, the language or the news changes, so a steady frame makes no garbage.
        var language = myEventsHandler.Of(host).currentLanguage;
        if (mode == shownMode && uiRef.selectedGameType == shownType && language == shownLanguage) return;
        shownMode = mode;
        shownLanguage = language;
        shownType = uiRef.selectedGameType;
        plain ??= label.color;
        if (plainSize == 0) plainSize = label.fontSize;
        if (newsLeft > 0)
        {
            label.text = LanguageTexts.Get(news);
            label.color = NewsColor;
            label.fontSize = plainSize * 1.2f;
            return;
        }
        label.color = plain.Value;
        label.fontSize = plainSize;
        // An online match names itself so, whatever its seats are on the board.
        var type = uiRef.GameLogicRef?.remote != null ? TextId.PlayOnline : TextIds.Of(uiRef.selectedGameType);
        label.text = $"{LanguageTexts.Get(TextIds.Of(mode))} · {LanguageTexts.Get(type)}";
    }
}
