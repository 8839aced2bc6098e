using Ludo.Host;

namespace Ludo;

/// <summary>
/// The screen controller. This file holds what the match reports through: rank badges and coin
/// awards, the results list, the team result, the get-a-six and add/remove controls, and the flag
/// of an open in-match panel. Selection and navigation live in the other GameUI files.
/// </summary>
public partial class GameUI : Component
{
    public GameObject? percentage_obj, emoji_obj;
    public GameObject? watchPanel;
    public GameObject? reward_obj;
    public GameObject? teamResult;
    public GameObject? bgMusic;
    public Image? adpanel_rank;
    public List<Image> player_profiles = new();
    public Text? coins_text;
    public Text? coins_text_two;
    public bool IsGamePanel;
    public GameObject? gameOverScreenPanel;
    public List<GameObject> winnerListArray = new();
    public GameObject? gameplayBoard, gameplayScreen;
    public List<Sprite> winRankSprites = new();
    public List<Text> percentageTexts = new();
    public GameObject? getASixButton;
    public GameObject? addRemoveBtn;
    public bool max3timesreached;
    public GameType selectedGameType = GameType.Local;
    public GameLogic? GameLogicRef;
    public GameBoardSetup? GameBoardSetupRef;

    /// <summary>The seat shown on each results row, in finishing order, as the last results showed them.</summary>
    public readonly List<int> resultSeats = new();

    internal static readonly int[] rankCoins = { 250, 100 };

    public void EnableWinElementOf(int seat, int rank)
    {
        var rules = GameLogicRef;
        if (rules != null && seat == 0 && rules.currentGameType == GameType.WithBot)
        {
            int n = rules.CURRENT_PLAYER_COUNT;
            if (rank < n - 2 && rank < rankCoins.Length)
            {
                if (coins_text_two != null) coins_text_two.text = Figure(rank);
                AddCoins(rankCoins[rank]);
                if (adpanel_rank != null && rank < winRankSprites.Count) adpanel_rank.sprite = winRankSprites[rank];
                // Online the others play on: no panel stops the board.
                if (rules.remote == null)
                {
                    if (watchPanel != null) objectActivater(watchPanel);
                    host.Time.timeScale = 0;
                }
            }
            else if (rank <= 1 && rank >= n - 2)
            {
                if (coins_text != null) coins_text.text = Figure(rank);
                reward_obj?.SetActive(true);
                AddCoins(rankCoins[rank]);
            }
        }
        if (seat >= 0 && seat < player_profiles.Count && rank >= 0 && rank < winRankSprites.Count)
            player_profiles[seat].sprite = winRankSprites[rank];
    }

    static string Figure(int rank) => rankCoins[rank].ToString(System.Globalization.CultureInfo.InvariantCulture);

    void AddCoins(int amount)
    {
        // A match continued after a crash replays the moves since its last save: the save pays a rank once.
        if (GameLogicRef?.matchSave is { } save) save.PayAward(amount);
        else Wallet.Add(Store, amount);
    }

    public void ShowGameOverScreen(List<int> winners, int remaining)
    {
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        for (int i = 0; i < 4 && i < percentageTexts.Count; i++)
            if (percentageTexts[i] != null) percentageTexts[i].text = "0%";
        foreach (var row in winnerListArray) row.SetActive(false);
        resultSeats.Clear();
        int k = 0;
        for (; k < winners.Count && k < winnerListArray.Count; k++) ShowRow(k, winners[k]);
        var setup = GameBoardSetupRef;
        if (setup != null && remaining >= 0 && remaining < setup.currentGameDice.Length && k < winnerListArray.Count)
            ShowRow(k, setup.currentGameDice[remaining].GetComponent<GameDice>()!.diceClass);
        // A medal for every place but the last: coming last is nothing to decorate.
        for (int row = 0; row < winnerListArray.Count; row++)
            winnerListArray[row]?.transform.Find("Badge")?.gameObject.SetActive(row < resultSeats.Count - 1);
        gameOverScreenPanel?.SetActive(true);
    }

    void ShowRow(int row, int seat)
    {
        var go = winnerListArray[row];
        go.SetActive(true);
        resultSeats.Add(seat);
        var names = GameBoardSetupRef?.playersNames;
        var label = go.transform.childCount > 1 ? go.transform.GetChild(1).gameObject.GetComponent<Text>() : null;
        if (label != null && names != null && seat >= 0 && seat < names.Length) label.text = names[seat]?.text ?? "";
    }

    public void ShowTeamResult()
    {
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        teamResult?.SetActive(true);
        bgMusic?.SetActive(false);
        Invoke(PlayBG, 2f);
    }

    public void PlayBG() => bgMusic?.SetActive(true);

    public void toggleGetAsixButton(bool state)
    {
        if (max3timesreached) return;
        // Online a paid roll would hold up the other players.
        getASixButton?.SetActive(state && selectedGameType == GameType.WithBot && GameLogicRef?.remote == null);
    }

    public void toggleAddRemoveBtn(bool condition) => addRemoveBtn?.SetActive(condition && GameLogicRef?.remote == null);

    public void objectActivater(GameObject obj)
    {
        if (IsGamePanel) return;
        IsGamePanel = true;
        percentage_obj?.SetActive(false);
        emoji_obj?.SetActive(false);
        obj.SetActive(true);
    }

    public void objectHider(GameObject obj)
    {
        IsGamePanel = false;
        obj.SetActive(false);
        percentage_obj?.SetActive(true);
        emoji_obj?.SetActive(true);
    }
}

/// <summary>A results row's rank badge.</summary>
public class GenericWinElement : Component
{
    public Image? badge;

    // The scene's controls may call this, as the design offers it; the game's own code does not.
    public void SetColorAndSprite(Sprite sprite)
    {
        badge ??= GetComponent<Image>();
        if (badge != null) badge.sprite = sprite;
    }
}
