using Ludo.Host;

namespace Ludo;

/// <summary>Shows the coin balance; it is read from the store, so every writer is seen at once.</summary>
public class CoinsLabel : Component
{
    public Text? label;
    int shown = int.MinValue;

    public override void OnEnable() => Refresh();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        int coins = Wallet.Balance(Store);
        if (coins == shown) return;
        shown = coins;
        label.text = Wallet.Format(coins);
    }
}
