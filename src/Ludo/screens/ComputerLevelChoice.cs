using Ludo.Host;

namespace Ludo;

/// <summary>The robots' level on the vs Computer panel: the designed player or the strong one, kept in the store.</summary>
public class ComputerLevelChoice : Component
{
    public GameLogic? GameLogicRef;
    /// <summary>One mark per level, in <see cref="BotLevel"/> order.</summary>
    public List<GameObject> marks = new();
    public Text? hint;
    public TextId[] hints = Array.Empty<TextId>();

    // Shown with the panel: the stored level is applied every time.
    public override void OnEnable() => ChangeLevel(Store.GetInt(StoreKeys.BotLevel));

    public void ChangeLevel(int level)
    {
        // An unknown stored number is the designed player.
        if (level < 0 || level >= marks.Count) level = 0;
        for (int i = 0; i < marks.Count; i++) marks[i].SetActive(i == level);
        if (GameLogicRef != null) GameLogicRef.computerLevel = (BotLevel)level;
        if (hint != null && level < hints.Length) textChanger.Attach(hint, hints[level]);
        if (Store.GetInt(StoreKeys.BotLevel) != level) Store.SetInt(StoreKeys.BotLevel, level);
    }
}
