/*
 * Keeps the menu's choices in selectedGameType, selectedUserColor and selectedPlayerCount, which
 * Awake sets to defaults and the toggle handlers overwrite as controls change. Names go another
 * way: savePlayerName copies them straight from the input fields to the board's labels.
 * OnClickPlay then swaps the menu for the board, logs the choices and passes all three to
 * SetupGameBoard. The menu's own panels open and close through objectActivaterMM and
 * objectHiderMM, which share the IsMainPanel flag.
 */
using Ludo.Host;

namespace Ludo;

// The selection menu: what to play, who plays, and Play.
public partial class GameUI
{
    public List<InputField> userNames = new();
    public List<InputField> teamNames = new();
    public GameObject? dice1;
    public GameObject? logo_particle;
    public List<GameObject> roboSelectCheck = new();
    public List<GameObject> localSelectCheck = new();
    public List<GameObject> colorSelectoionToggle = new();
    public bool IsMainPanel;
    public GameObject? mainSelectionScreenPanel;
    public PlayerColor selectedUserColor = PlayerColor.Blue;
    public PlayerCount selectedPlayerCount = PlayerCount.Two;

    public override void Awake()
    {
        // A match built without a selection screen (tests, the simulator) starts on the board.
        if (mainSelectionScreenPanel == null)
        {
            InitializeUserSelection();
            return;
        }
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        InitializeUserSelection();
    }

    public void InitializeUserSelection()
    {
        selectedGameType = GameType.Local;
        selectedUserColor = PlayerColor.Blue;
        selectedPlayerCount = PlayerCount.Two;
        ResetPercentages();
    }

    void ResetPercentages()
    {
        for (int i = 0; i < 4; i++)
        {
            var label = ScreenLists.At(percentageTexts, i);
            if (label != null) label.text = "0%";
        }
    }

    public void OnValueChangedGameModeToggle(GameObject control)
    {
        if (control?.GetComponent<GenericGameModeToggle>() is { } chosen) HousePromotions.Of(host).UseGameType(chosen.gameType);
        AdManager.Instance?.ShowPlayInterstitialMediation();
        var toggle = control?.GetComponent<GenericGameModeToggle>();
        if (toggle == null) return;
        selectedGameType = toggle.gameType;
        // Local puts colour and count back to Blue and Two, WithBot resets only the count, and
        // Team needs all four seats; any other type keeps the earlier choices. Going from Team to
        // Local thus takes the count from Four to Two. The fields are set directly, so
        // playerCountChanged is not raised here.
        switch (selectedGameType)
        {
            case GameType.Local:
                selectedUserColor = PlayerColor.Blue;
                selectedPlayerCount = PlayerCount.Two;
                break;
            case GameType.WithBot:
                selectedPlayerCount = PlayerCount.Two;
                break;
            case GameType.Team:
                selectedPlayerCount = PlayerCount.Four;
                addRemoveBtn?.SetActive(false);
                break;
        }
    }

    public void OnValueChangedPlayerColorToggle(int colour)
    {
        // The same number is a position in colorSelectoionToggle and a PlayerColor value, so the
        // list must stay in the enum's order.
        resetColors(colour);
        selectedUserColor = (PlayerColor)colour;
    }

    public void resetColors(int colour)
    {
        // An index outside the list matches no entry and leaves all the marks off.
        for (int i = 0; i < colorSelectoionToggle.Count; i++)
            colorSelectoionToggle[i]?.SetActive(i == colour);
    }

    public void OnValueChangedPlayerCountToggle(int count)
    {
        // Entry k stands for k + 2 players, so a count of 3 lights entry 1 and turns entries 0 and
        // 2 off. Both lists are marked whichever game type is chosen.
        for (int k = 0; k < 3; k++)
        {
            if (k < roboSelectCheck.Count) roboSelectCheck[k]?.SetActive(k + 2 == count);
            if (k < localSelectCheck.Count) localSelectCheck[k]?.SetActive(k + 2 == count);
        }
        selectedPlayerCount = (PlayerCount)count;
        // Raised after the count is stored, so a listener that reads selectedPlayerCount gets the
        // new value.
        playerCountChanged?.Invoke();
    }

    /// <summary>Told at once of a count chosen, before a Play in the same frame can read the names it numbers.</summary>
    public Action? playerCountChanged;

    public void writeYourName(int seat)
    {
        // Only Local and Team have name fields; for other types the list is null and nothing takes
        // focus.
        var list = selectedGameType switch
        {
            GameType.Local => userNames,
            GameType.Team => teamNames,
            _ => null,
        };
        var field = list.At(seat);
        if (field != null) host.Input.Focus(field);
    }

    public void savePlayerName(int seat)
    {
        var list = selectedGameType switch
        {
            GameType.Local => userNames,
            GameType.Team => teamNames,
            _ => null,
        };
        var field = list.At(seat);
        var label = ScreenLists.At(GameBoardSetupRef?.playersNames, seat);
        // A label can only have come from an existing GameBoardSetupRef, which is what lets the
        // default-name lookup below use it without a null check.
        if (field == null || label == null) return;
        // A field cleared (or left blank) gives the seat its default name back.
        if (!string.IsNullOrWhiteSpace(field.text)) label.text = field.text;
        else label.text = ScreenLists.At(GameBoardSetupRef!.localNames, seat) ?? label.text;
    }

    /// <summary>The match value, for example WithBot_Four_Red.</summary>
    public string MatchValue => $"{selectedGameType}_{selectedPlayerCount}_{selectedUserColor}";

    public void OnClickPlay()
    {
        gameplayBoard?.SetActive(true);
        gameplayScreen?.SetActive(true);
        mainSelectionScreenPanel?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        // This cancels tweens without picking out the menu's, so it must stay ahead of
        // SetupGameBoard or it could also stop tweens started for the new match.
        StopMainScreenAnimations();
        var value = MatchValue;
        LogAttribution("game_start", value);
        LogAnalytics(value);
        GameBoardSetupRef?.SetupGameBoard(selectedUserColor, selectedGameType, selectedPlayerCount);
    }

    public void StopMainScreenAnimations() => Tweens.CancelAll(false);

    public void objectActivaterMM(GameObject obj)
    {
        // One menu panel at a time: further requests are ignored until objectHiderMM or
        // unSelectColors clears the flag.
        if (IsMainPanel) return;
        IsMainPanel = true;
        dice1?.SetActive(false);
        logo_particle?.SetActive(false);
        obj?.SetActive(true);
    }

    public void objectHiderMM(GameObject obj)
    {
        IsMainPanel = false;
        obj?.SetActive(false);
        dice1?.SetActive(true);
        logo_particle?.SetActive(true);
    }

    public void exitGame() => host.Services.app.Quit();

    void LogAttribution(string name, string value)
    {
        // The event name doubles as the parameter key on both routes, for example game_start with
        // game_start = Local_Two_Blue. The host's service is used only when there is no AdManager.
        if (AdManager.Instance != null) AdManager.Instance.LogAttributionEvent(name, name, value);
        else host.Services.attribution?.TrackEvent(name, new Dictionary<string, string> { [name] = value });
    }

    void LogAnalytics(string name)
    {
        if (AdManager.Instance != null) AdManager.Instance.LogEvent(name);
        else host.Services.analytics?.LogEvent(name);
    }

    // The scene's controls and event bindings may call these, as the design offers them; the game's own code does not.
    public void unSelectColors()
    {
        // Leaves the first colour's mark lit and does not touch selectedUserColor. The lines after
        // it restore the menu as objectHiderMM does, but hide no panel.
        resetColors(0);
        IsMainPanel = false;
        dice1?.SetActive(true);
        logo_particle?.SetActive(true);
    }

    public void ShowScreen(GameObject obj) => obj?.SetActive(true);

    public void HideScreen(GameObject obj) => obj?.SetActive(false);
}
