using Ludo.Host;

namespace Ludo;

/// <summary>Names the running match in the in-match top bar, for example "Classic · vs Computer".</summary>
public class MatchCaption : Component
{
    public Text? label;
    public GameUI? uiRef;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    void Refresh()
    {
        if (label == null || uiRef == null) return;
        var mode = uiRef.GameLogicRef?.current_mode ?? GameMode.Classic;
        var type = uiRef.selectedGameType switch
        {
            GameType.WithBot => "vs Computer",
            GameType.Team => "Team Up",
            _ => "Pass and Play",
        };
        var text = $"{mode} · {type}";
        if (label.text != text) label.text = text;
    }
}
