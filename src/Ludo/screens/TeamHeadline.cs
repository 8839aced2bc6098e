using Ludo.Host;

namespace Ludo;

/// <summary>Names the team that won on the team result ("Team A won": seats 0 and 2), with confetti.</summary>
public class TeamHeadline : Component
{
    public GameLogic? rules;
    public Text? headline;
    public GameObject? confetti;

    public override void OnEnable()
    {
        if (rules == null) return;
        bool won = rules.winnerIndexList.Contains(0) && rules.winnerIndexList.Contains(2);
        // The card's banner already names the winning team and its players; no "your" among four people.
        if (headline != null) headline.text = "";
        confetti?.SetActive(PersonalResult.Celebrates(GameType.Team, -1, won));
    }
}
