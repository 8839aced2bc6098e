using Ludo.Host;

namespace Ludo;

/// <summary>
/// The daily reward panel: seven day cards, today's can be claimed once. Claiming sends a burst
/// of flying coins and adds the day's coins to the balance; the streak goes on by one card.
/// </summary>
public class dailyrewardHandler : Component
{
    public List<GameObject> day_checlmark = new();
    public List<GameObject> animated_coins = new();
    public List<GameObject> day_lock = new();
    public List<Transform> coins_spawn_pos = new();
    public Text? coins_text;
    public GameObject? main_menu;
    public List<UiAnimation> flare_animation = new();
    public List<UiAnimation> reward_animation = new();
    public List<Image> coins_image = new();
    public Sprite? claim_mark;
    public int week_day;
    public Sequence? coins_cor;
    public bool can_claim = true;

    /// <summary>Seconds between coins of the burst.</summary>
    public const float CoinGap = 0.15f;
    bool loaded;

    /// <summary>Coins for a card: 100 for the first, 50 more each day, 500 for the seventh.</summary>
    public static int Amount(int weekDay) => weekDay is >= 0 and <= 5 ? weekDay * 50 + 100 : 500;

    public override void OnEnable()
    {
        if (!loaded)
        {
            loaded = true;
            week_day = Store.GetInt(StoreKeys.WeekDay);
            // After the seventh claim, or a value the game never writes: card 1 again.
            if (week_day >= 7 || week_day < 0)
            {
                week_day = 0;
                Store.SetInt(StoreKeys.WeekDay, 0);
            }
            Invoke(CheckReward, 1.5f);
        }
        // Opened again later (from the menu): the cards as they stand now, at once.
        else CheckReward();
        ShowBalance();
    }

    void ShowBalance()
    {
        if (coins_text != null) coins_text.text = Wallet.Format(Wallet.Balance(Store));
    }

    public void CheckReward()
    {
        for (int i = 0; i < 7; i++)
        {
            if (i < week_day)
            {
                At(day_checlmark, i)?.SetActive(false);
                At(day_lock, i)?.SetActive(false);
                var img = At(coins_image, i);
                if (img != null && claim_mark != null) img.sprite = claim_mark;
            }
            else if (i == week_day)
            {
                At(reward_animation, i)?.Play();
                At(day_checlmark, i)?.SetActive(true);
                if (i <= 5) At(flare_animation, i)?.Play();
            }
            else
            {
                At(day_checlmark, i)?.SetActive(false);
            }
        }
    }

    public void ClaimDailyReward()
    {
        if (!can_claim || week_day is < 0 or > 6) return;
        can_claim = false;
        At(day_checlmark, week_day)?.SetActive(false);
        At(day_lock, week_day)?.SetActive(false);
        // Paid and recorded at the press, in one write: a quit during the coin burst (or a crash
        // between the coins and the card) must neither lose the day's coins nor let the card be
        // claimed twice. The panel shows the new total when the coins land.
        using (Store.Change())
        {
            Wallet.Add(Store, Amount(week_day));
            Store.SetInt(StoreKeys.WeekDay, week_day + 1);
            Store.SetInt(StoreKeys.DailyUnclaimed, 0);
        }
        coins_cor = StartCoroutine(ActiveCoins());
    }

    public System.Collections.IEnumerator ActiveCoins()
    {
        var spawn = At(coins_spawn_pos, week_day);
        foreach (var coin in animated_coins)
        {
            if (spawn != null) coin.transform.position = spawn.position;
            coin.SetActive(true);
            yield return Wait.Seconds(CoinGap);
        }
        Invoke(AddCoins, 1f);
    }

    public void AddCoins()
    {
        ShowBalance();
        // Today's card turns into a claimed one as its coins land.
        At(reward_animation, week_day)?.Stop();
        At(flare_animation, week_day)?.Stop();
        At(day_lock, week_day)?.SetActive(false);
        var img = At(coins_image, week_day);
        if (img != null && claim_mark != null) img.sprite = claim_mark;
        Invoke(DisablePanel, 1f);
    }

    public void DisablePanel()
    {
        StopCoroutine(coins_cor);
        coins_cor = null;
        week_day += 1;
        Store.SetInt(StoreKeys.WeekDay, week_day);
        // Closed by hand during the burst, the menu is back already and the player may be in a
        // match by now: bringing the menu back then would cover the board.
        if (!gameObject.activeSelf) return;
        main_menu?.SetActive(true);
        gameObject.SetActive(false);
    }

    static T? At<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;
}
