/*
 * Moves the player between a running match, the panels over it, the results and the main menu. A
 * panel opens by raising IsGamePanel, usually stopping game time, and hiding the two overlays; the
 * matching close undoes that. The ways to the menu run ResetGameBoard first, which clears the
 * match, then NavigateToMainScreenFromHome, which swaps the screens. Playing again clears the
 * match too, but builds the next one a second later through restartGameNow. The toast waits on
 * real time, so it also goes away while the game is paused.
 */
using System.Collections;
using Ludo.Host;

namespace Ludo;

// In-match panels, their pauses, and the ways back from the results.
public partial class GameUI
{
    public GameObject? diceHolder;
    public GameObject? adPanel;
    /// <summary>
    /// True from an accepted press of play again until restartGameNow runs or the menu is shown;
    /// further presses are ignored meanwhile.
    /// </summary>
    public bool play_again_clicked;
    public GameObject? confirmationUI;
    public GameObject? settingOBJ;
    public List<GameObject> handsObjs = new();
    public GameObject? toasteMsg;
    public GameObject? wantToWatchAdPanel;
    public bool toastCouroutineAlreadyCalled;

    public void OnClickHomeFromGameplay()
    {
        // One panel at a time: openSettingPanel checks and raises the same flag, so neither opens
        // over the other.
        if (IsGamePanel) return;
        IsGamePanel = true;
        // An online match is not paused: the server's clock runs for everyone.
        if (GameLogicRef?.remote == null) Time.timeScale = 0;
        confirmationUI?.SetActive(true);
        watchPanel?.SetActive(false);
        percentage_obj?.SetActive(false);
        emoji_obj?.SetActive(false);
    }

    /// <summary>
    /// Also the way out of an online match's results, called by OnClickPlayAgain. Game time is
    /// restored first, since the pause would otherwise last into the menu.
    /// </summary>
    public void ConfirmationYes()
    {
        foreach (var h in handsObjs) h?.SetActive(false);
        Time.timeScale = 1;
        confirmationUI?.SetActive(false);
        ResetGameBoard();
        NavigateToMainScreenFromHome();
        if (selectedGameType == GameType.Team)
        {
            GameLogicRef?.ResetTeamPlayResult();
            GameBoardSetupRef?.teamIcons(false);
        }
        InitializeUserSelection();
    }

    public void ConfirmationNo()
    {
        Time.timeScale = 1;
        confirmationUI?.SetActive(false);
        IsGamePanel = false;
        percentage_obj?.SetActive(true);
        emoji_obj?.SetActive(true);
    }

    public void openSettingPanel()
    {
        if (IsGamePanel) return;
        IsGamePanel = true;
        if (GameLogicRef?.remote == null) Time.timeScale = 0;
        settingOBJ?.SetActive(true);
        percentage_obj?.SetActive(false);
        emoji_obj?.SetActive(false);
    }

    public void TSONe() => Time.timeScale = 1;

    public void watchAdforSix()
    {
        wantToWatchAdPanel?.SetActive(true);
        Time.timeScale = 0;
    }

    public void donotShowAd() => Time.timeScale = 1;

    public void showRewardedVideo()
    {
        var ads = AdManager.Instance;
        // No network service counts as unreachable, which leads to the toast and leaves the panel
        // and the pause as they are.
        bool reachable = host.Services.network?.IsReachable ?? false;
        if (reachable && ads != null && ads.isRewardedVideoAdLoaded())
        {
            adPanel?.SetActive(false);
            diceHolder?.SetActive(true);
            IsGamePanel = false;
            percentage_obj?.SetActive(true);
            emoji_obj?.SetActive(true);
            // Set before the video is shown, so the reward's purpose is already in place when it
            // plays.
            ads.RewardCallFor = RewardCallFor.getASix;
            ads.ShowRewardedVideo();
            return;
        }
        ShowToast(LanguageTexts.Get(TextId.NoVideo));
    }

    /// <summary>Shows a short message in the toast for two seconds.</summary>
    public void ShowToast(string message)
    {
        if (toasteMsg?.transform.Find("Message")?.gameObject.GetComponent<Text>() is { } label) label.text = message;
        toasteMsg?.SetActive(true);
        // A message arriving while one is up replaces the text but starts no second timer: shown
        // 1.5 seconds after the first, it is hidden about 0.5 seconds later.
        if (!toastCouroutineAlreadyCalled) StartCoroutine(OffToastMessage());
    }

    public IEnumerator OffToastMessage()
    {
        toastCouroutineAlreadyCalled = true;
        yield return Wait.RealSeconds(2f);
        toasteMsg?.SetActive(false);
        toastCouroutineAlreadyCalled = false;
    }

    /// <summary>Told when the player leaves an online match's board (its room is given up).</summary>
    public Action? onlineLeft;

    public void ResetGameBoard()
    {
        // Asked before ClearGameData, while the match being left is still set up; a local match
        // has no remote and tells nobody.
        if (GameLogicRef?.remote != null) onlineLeft?.Invoke();
        GameLogicRef?.matchSave?.Left();
        var setup = GameBoardSetupRef;
        setup?.ClearGameBoard();
        if (setup?.currentGameDice != null)
            foreach (var d in setup.currentGameDice)
                d?.GetComponent<GameDice>()?.revertPositions();
        GameLogicRef?.ClearGameData();
        ResetPercentages();
        IsGamePanel = false;
    }

    public void NavigateToMainScreenFromHome()
    {
        // A restart asked for just before must not bring the board back over the menu.
        CancelInvoke(restartGameNow);
        // The cancelled restart would have cleared this flag; left true, it would make
        // OnClickPlayAgain ignore every press in the next results.
        play_again_clicked = false;
        Tweens.CancelAll(false);
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        mainSelectionScreenPanel?.SetActive(true);
        IsGamePanel = false;
        percentage_obj?.SetActive(true);
        emoji_obj?.SetActive(true);
    }

    public void OnClickHomeFromGameover()
    {
        LogAttribution("game_end", MatchValue);
        reward_obj?.SetActive(false);
        watchPanel?.SetActive(false);
        ResetGameBoard();
        NavigateToMainScreenFromHome();
    }

    /// <summary>
    /// Does the team clean-up without checking the game type, unlike ConfirmationYes, which can end
    /// a match of any type.
    /// </summary>
    public void OnClickHomeFromTeamPlay()
    {
        reward_obj?.SetActive(false);
        watchPanel?.SetActive(false);
        teamResult?.SetActive(false);
        ResetGameBoard();
        NavigateToMainScreenFromHome();
        GameLogicRef?.ResetTeamPlayResult();
        GameBoardSetupRef?.teamIcons(false);
    }

    public void OnClickPlayAgain()
    {
        if (play_again_clicked) return;
        // An online room plays once: again means back to the menu, where another room is made.
        if (GameLogicRef?.remote != null)
        {
            ConfirmationYes();
            return;
        }
        play_again_clicked = true;
        reward_obj?.SetActive(false);
        watchPanel?.SetActive(false);
        // The old match is cleared at once while the results stay up; the new board appears only
        // when restartGameNow runs.
        ResetGameBoard();
        var value = MatchValue;
        LogAttribution("game_end", value);
        LogAttribution("game_start", value);
        Tweens.CancelAll(false);
        Invoke(restartGameNow, 1f);
    }

    public void restartGameNow()
    {
        // Uses the selections as they stand now, so the new match keeps the same colour, type and
        // player count unless they changed during the wait.
        GameBoardSetupRef?.SetupGameBoard(selectedUserColor, selectedGameType, selectedPlayerCount);
        gameplayBoard?.SetActive(true);
        gameplayScreen?.SetActive(true);
        gameOverScreenPanel?.SetActive(false);
        teamResult?.SetActive(false);
        play_again_clicked = false;
    }
}
