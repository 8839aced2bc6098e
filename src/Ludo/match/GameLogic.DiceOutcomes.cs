using Ludo.Host;

namespace Ludo;

// How a roll's value is drawn: the forced opening six, the test value and the rewarded six.
public partial class GameLogic
{
    public void GenerateDiceCount(int diceindex)
    {
        if (diceindex < 0 || diceindex >= currentGameDice.Length) return;
        if (remote != null && !applyingRemote)
        {
            // Online the server rolls: the touch only asks for it.
            if (diceindex == 0 && onlineWait == OnlineWait.Roll)
            {
                DisableClickOfAllDice();
                remote.RollWanted();
            }
            return;
        }
        // Every running animation ends where it was going, so no token is left half laid out.
        host.Tweens.CompleteAll();
        DisableClickOfAllDice();
        int v = host.Random.Range(1, 7);
        CURRENT_DICE_COUNT = v;
        var die = Dice(currentGameDice[diceindex]);
        if (applyingRemote)
        {
            // The server's value already carries the forced six.
            v = remoteValue;
            CURRENT_DICE_COUNT = v;
        }
        else if (isTestingWithWantedDice && currentWantedRolledDiceFaceCount is >= 1 and <= 6)
        {
            v = currentWantedRolledDiceFaceCount;
            isTestingWithWantedDice = false;
            CURRENT_DICE_COUNT = v;
        }
        else if (MatchRules.ForcedSix(State(), diceindex))
        {
            v = 6;
            CURRENT_DICE_COUNT = 6;
        }
        if (v == 6)
        {
            continuesSixDiceList++;
            if (continuesSixDiceList >= 2 && GameUIRef != null) GameUIRef.max3timesreached = true;
            isApplicableForSequentialTurn = true;
        }
        else
        {
            isApplicableForSequentialTurn = false;
            if (GameUIRef != null) GameUIRef.max3timesreached = false;
        }
        matchSave?.Tally?.Rolled(die.diceClass, v);
        die.RollADice(v);
        globalDiceIndex = diceindex;
    }

    public void GenerateDiceCountFromRewardedVideo(int diceindex)
    {
        host.Time.timeScale = 1;
        if (diceindex < 0 || diceindex >= currentGameDice.Length) return;
        DisableClickOfAllDice();
        host.Tweens.CompleteAll();
        CURRENT_DICE_COUNT = 6;
        isApplicableForSequentialTurn = true;
        continuesSixDiceList++;
        if (continuesSixDiceList >= 2 && GameUIRef != null) GameUIRef.max3timesreached = true;
        matchSave?.Tally?.Rolled(SeatOf(diceindex), 6);
        Dice(currentGameDice[diceindex]).RollADice(6);
        globalDiceIndex = diceindex;
    }
}
