using Ludo.Host;

namespace Ludo.Scene;

// Driving a match from outside, as the screens do: tests, the simulator and the autopilot start
// and clear matches through these.
public sealed partial class MatchScene
{
    /// <summary>Starts a match as Play does: rule set and game type on the screens, then the set-up.</summary>
    public void StartMatch(GameType type, GameMode mode, PlayerCount count, PlayerColor colour)
    {
        rules.current_mode = mode;
        ui.selectedGameType = type;
        setup.SetupGameBoard(colour, type, count);
    }

    /// <summary>Takes the match off the board as leaving it does, ready for the next build.</summary>
    public void ClearMatch()
    {
        var inPlay = setup.currentGameDice;
        setup.ClearGameBoard();
        foreach (var d in inPlay) d.GetComponent<GameDice>()?.revertPositions();
        if (rules.currentGameType == GameType.Team)
        {
            rules.ResetTeamPlayResult();
            setup.teamIcons(false);
        }
        rules.ClearGameData();
        host.Time.timeScale = 1;
        ui.IsGamePanel = false;
        results.SetActive(false);
        reward.SetActive(false);
        teamResult.SetActive(false);
        watchPanel.SetActive(false);
        board.SetActive(true);
        screen.SetActive(true);
        ui.percentage_obj?.SetActive(true);
        ui.emoji_obj?.SetActive(true);
    }

    public static string DicePath(int seat) => "MatchScreen/Dice/Dice" + N(seat);
}
