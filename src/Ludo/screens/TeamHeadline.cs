using Ludo.Host;

namespace Ludo;

/// <summary>Tells the user how their team (seats 0 and 2) did on the team result, with confetti for a win.</summary>
public class TeamHeadline : Component
{
    public GameLogic? rules;
    public Text? headline;
    public GameObject? confetti;

    public override void OnEnable()
    {
        if (rules == null) return;
        bool won = rules.winnerIndexList.Contains(0) && rules.winnerIndexList.Contains(2);
        if (headline != null) headline.text = PersonalResult.Headline(GameType.Team, -1, won, "");
        confetti?.SetActive(PersonalResult.Celebrates(GameType.Team, -1, won));
    }
}
