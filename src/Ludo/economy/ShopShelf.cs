using Ludo.Host;

namespace Ludo;

/// <summary>
/// What the board and the dice shop panels share: items numbered from 0, the first two free, the
/// rest bought once and kept; a tap on an owned item selects it, on another opens the purchase
/// confirmation; too few coins offer 100 for a video.
/// </summary>
public abstract class ShopShelf : Component
{
    public List<GameObject> diceTogels = new();
    public List<GameObject> price_images = new();
    public List<GameObject> buy_text = new();
    public List<GameObject> name_text = new();
    public GameObject? conf_panel;
    public GameObject? get_coins_panel;
    public GameObject? toss_panel;
    public GameObject? conf_coins_panel;
    public GameObject? buy_toss;
    public Text? coins_text;
    public int current_money;

    /// <summary>Items 0 and 1 are free and always owned; the lists that concern sale start at item 2.</summary>
    public const int FreeItems = 2;

    /// <summary>The store key that marks item i owned.</summary>
    public abstract string OwnershipKey(int i);
    protected abstract string ChoiceKey { get; }
    protected abstract IReadOnlyList<int> Prices { get; }
    protected abstract int ItemCount { get; }
    protected abstract Slot FreeCoinsSlot { get; }
    protected abstract RewardCallFor FreeCoinsReward { get; }
    protected abstract int Waiting { get; set; }
    /// <summary>Applies item i to the match's look (without any ownership check).</summary>
    protected abstract void ApplyItem(int i);
    /// <summary>Shows item i in the purchase confirmation.</summary>
    protected abstract void PreviewItem(int i);

    bool marked;

    /// <summary>Owned when its key holds exactly 1; the free items always are.</summary>
    public bool IsOwned(int i) => i >= 0 && i < ItemCount && (i < FreeItems || Store.GetInt(OwnershipKey(i)) == 1);

    public int PriceOf(int i) => i >= FreeItems && i - FreeItems < Prices.Count ? Prices[i - FreeItems] : 0;

    public override void OnEnable()
    {
        if (!marked)
        {
            marked = true;
            FreeCoinsSlot.listener = GetFreeCoins;
            for (int j = 0; j < price_images.Count; j++)
                if (Store.GetInt(OwnershipKey(j + FreeItems)) == 1) ShowOwned(j + FreeItems);
        }
        current_money = Wallet.Balance(Store);
        ShowMoney();
    }

    void ShowMoney()
    {
        if (coins_text != null) coins_text.text = Wallet.Format(current_money);
    }

    void ShowOwned(int i)
    {
        int j = i - FreeItems;
        At(price_images, j)?.SetActive(false);
        At(buy_text, j)?.SetActive(false);
        At(name_text, j)?.SetActive(true);
    }

    public void changeToggleMark(int i)
    {
        for (int k = 0; k < diceTogels.Count; k++) diceTogels[k].SetActive(k == i);
    }

    /// <summary>The launch entry: item i (or the first when i is out of range), no ownership check, nothing stored.</summary>
    protected void Assign(int i) => Apply(i >= 0 && i < ItemCount ? i : 0);

    void Apply(int i)
    {
        changeToggleMark(i);
        ApplyItem(i);
    }

    /// <summary>A tap on item i.</summary>
    protected void Tap(int i)
    {
        if (i < 0 || i >= ItemCount) return;
        if (IsOwned(i))
        {
            Apply(i);
            Store.SetInt(ChoiceKey, i);
        }
        else
        {
            Waiting = i;
            PreviewItem(i);
            conf_panel?.SetActive(true);
        }
    }

    /// <summary>The confirm control of the purchase confirmation.</summary>
    protected void Buy()
    {
        int item = Waiting;
        if (item < FreeItems || item >= ItemCount) return;
        if (IsOwned(item))
        {
            // A second press of the same confirmation: already bought, nothing more to pay.
            conf_panel?.SetActive(false);
            Tap(item);
            return;
        }
        int price = PriceOf(item);
        // The stored balance, not the copy taken when the panel was shown: coins may have come
        // from the other shop panel, a video or the daily reward since. The price, the ownership
        // and the choice of the new item are one write: a crash can never take the coins alone.
        using (Store.Change())
        {
            if (!Wallet.TrySpend(Store, price))
            {
                current_money = Wallet.Balance(Store);
                conf_panel?.SetActive(false);
                get_coins_panel?.SetActive(true);
                ShowMoney();
                return;
            }
            Store.SetInt(OwnershipKey(item), 1);
            ShowOwned(item);
            Tap(item);
        }
        current_money = Wallet.Balance(Store);
        conf_panel?.SetActive(false);
        buy_toss?.SetActive(true);
        CancelInvoke(AutoCloseBuyToss);
        Invoke(AutoCloseBuyToss, 1.5f);
        ShowMoney();
    }

    public void CheckForVideoAd()
    {
        get_coins_panel?.SetActive(false);
        var ads = AdManager.Instance;
        if (ads != null && ads.isRewardedVideoAdLoaded())
        {
            ads.RewardCallFor = FreeCoinsReward;
            ads.ShowRewardedVideo();
        }
        else
        {
            if (toss_panel != null && !toss_panel.activeSelf) Invoke(AutoCloseToss, 2f);
            toss_panel?.SetActive(true);
        }
    }

    public void GetFreeCoins()
    {
        conf_coins_panel?.SetActive(true);
        Invoke(AutoCloseConfPanel, 1.5f);
        current_money = Wallet.Add(Store, 100);
        get_coins_panel?.SetActive(false);
        ShowMoney();
    }

    public void ClosePanel(GameObject panel) => panel.SetActive(false);

    public void AutoCloseToss() => toss_panel?.SetActive(false);

    public void AutoCloseConfPanel() => conf_coins_panel?.SetActive(false);

    public void AutoCloseBuyToss() => buy_toss?.SetActive(false);

    protected static T? At<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;
}
