using Ludo.Host;

namespace Ludo;

/// <summary>
/// Makes the results the user's own: a headline ("You won", "You finished 2nd", "Team A won"),
/// the user's row marked against the computer, each row's token in its colour, and the crown and
/// confetti only when there is a win to celebrate (the user's, or anybody's among friends).
/// </summary>
public class PersonalResult : Component
{
    public GameUI? uiRef;
    public Text? headline;
    public GameObject? crown;
    public GameObject? confetti;
    /// <summary>Per results row: the token of the seat's colour and the mark of the user's row.</summary>
    public Image?[] tokens = new Image?[4];
    public GameObject?[] userMarks = new GameObject?[4];

    static readonly TextId[] places = { TextId.HeadlineWon, TextId.HeadlineSecond, TextId.HeadlineThird, TextId.HeadlineFourth };

    /// <summary>
    /// The headline: against the computer the user's own place; in a team match (four people at one
    /// screen, so no "your") the team that won, A being seats 0 and 2; between friends the winner's name.
    /// </summary>
    public static string Headline(GameType type, int userPlace, bool teamAWon, string winner) => type switch
    {
        GameType.WithBot => LanguageTexts.Get(places[Math.Clamp(userPlace, 0, 3)]),
        GameType.Team => LanguageTexts.Get(teamAWon ? TextId.HeadlineTeamAWon : TextId.HeadlineTeamBWon),
        _ => LanguageTexts.Format(TextId.HeadlineNameWon, winner),
    };

    /// <summary>Did the user win (always true between friends and in a team match: somebody at the screen won)?</summary>
    public static bool Celebrates(GameType type, int userPlace, bool teamAWon) => type switch
    {
        GameType.WithBot => userPlace == 0,
        _ => true,
    };

    public override void OnEnable()
    {
        Refresh();
        // Once each time the results come up, never on a later refresh (a language change).
        if (uiRef?.GameLogicRef is { } rules)
            rules.AudioFXRef?.MatchEnded(Celebrates(rules.currentGameType, uiRef.resultSeats.IndexOf(0),
                rules.winnerIndexList.Contains(0) && rules.winnerIndexList.Contains(2)));
    }

    public void Refresh()
    {
        var ui = uiRef;
        var rules = ui?.GameLogicRef;
        var setup = ui?.GameBoardSetupRef;
        if (ui == null || rules == null) return;
        var type = rules.currentGameType;
        var seats = ui.resultSeats;
        int userPlace = seats.IndexOf(0);
        bool teamWon = rules.winnerIndexList.Contains(0) && rules.winnerIndexList.Contains(2);
        var winner = seats.Count > 0 ? ScreenLists.At(setup?.playersNames, seats[0])?.text ?? "" : "";
        if (headline != null) headline.text = Headline(type, userPlace, teamWon, winner);
        bool party = Celebrates(type, userPlace, teamWon);
        crown?.SetActive(party);
        confetti?.SetActive(party);
        for (int row = 0; row < tokens.Length; row++)
        {
            int seat = row < seats.Count ? seats[row] : -1;
            var token = tokens[row];
            if (token != null && setup != null && seat >= 0)
            {
                int colour = seat < setup.pieceColorSpritesIndex.Length ? setup.pieceColorSpritesIndex[seat] : seat;
                var sprite = ScreenLists.At(setup.currentPieceColorSprites, colour);
                if (sprite != null) token.sprite = sprite;
            }
            userMarks[row]?.SetActive(seat == 0 && type == GameType.WithBot);
        }
    }
}
