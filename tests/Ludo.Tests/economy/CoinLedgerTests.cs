using Ludo.Host;

namespace Ludo.Tests.Economy;

/// <summary>
/// Random presses on every control of the daily reward, the spin and the shop (and the video
/// cards they open), doubled now and then, with quits at random moments: after every frame the
/// balance must be exactly what the rewards paid and the purchases took.
/// </summary>
public class CoinLedgerTests
{
    /// <summary>What the balance should be, from what was seen to happen.</summary>
    sealed class Ledger
    {
        public int expected;
        /// <summary>Payments and purchases seen over the whole run (every launch).</summary>
        public readonly int[] seen;
        readonly EconomyFixture g;
        int weekDay;
        bool won, boardCoins, diceCoins;
        readonly bool[] boards = new bool[6], dice = new bool[9];

        public Ledger(EconomyFixture g, int expected, int[] seen)
        {
            this.g = g;
            this.expected = expected;
            this.seen = seen;
            Look(false);
        }

        /// <summary>Takes in what changed since the last look.</summary>
        public void Look(bool count = true)
        {
            var e = g.e;
            int w = g.store.GetInt(StoreKeys.WeekDay);
            if (count && w == weekDay + 1) { expected += dailyrewardHandler.Amount(weekDay); seen[0]++; }
            weekDay = w;
            bool nowWon = e.spin.coins_panel!.activeSelf;
            if (count && nowWon && !won) { expected += spinHandler.Payouts[e.spin.rewardNum]; seen[1]++; }
            won = nowWon;
            bool nowBoard = e.boards.conf_coins_panel!.activeSelf, nowDice = e.dice.conf_coins_panel!.activeSelf;
            if (count && nowBoard && !boardCoins) { expected += 100; seen[2]++; }
            if (count && nowDice && !diceCoins) { expected += 100; seen[2]++; }
            boardCoins = nowBoard;
            diceCoins = nowDice;
            for (int i = 0; i < boards.Length; i++)
            {
                bool owned = g.store.GetInt(StoreKeys.BoardOwned(i)) == 1;
                if (count && owned && !boards[i]) { expected -= e.boards.PriceOf(i); seen[3]++; }
                boards[i] = owned;
            }
            for (int i = 0; i < dice.Length; i++)
            {
                bool owned = g.store.GetInt(StoreKeys.DiceOwned(i)) == 1;
                if (count && owned && !dice[i]) { expected -= e.dice.PriceOf(i); seen[3]++; }
                dice[i] = owned;
            }
        }
    }

    static List<Button> Controls(EconomyFixture g)
    {
        var list = new List<Button>();
        foreach (var root in new[] { g.e.dailyPanel, g.e.spinPanel, g.e.shopPanel, g.host.Get(EconomyFixture.Dock) })
            root.GetComponentsInChildren(list);
        return list;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void No_coin_is_made_or_lost_by_presses_doubles_or_quits(ulong seed)
    {
        var rng = new GameRandom(seed);
        var date = new DateTime(2026, 3, 5);
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int> { [StoreKeys.Coins] = 120 }, seed);
        var seen = new int[4];
        var ledger = new Ledger(g, 120, seen);
        var controls = Controls(g);
        for (int step = 0; step < 3000; step++)
        {
            int roll = rng.Range(0, 100);
            if (roll < 2)
            {
                // Quit at whatever moment this is; now and then the next launch is a day later.
                if (rng.Range(0, 3) == 0) date = date.AddDays(1);
                int coins = g.Coins;
                Assert.Equal(ledger.expected, coins);
                g = g.Relaunch(date.ToString("yyyy-MM-dd"), seed + (ulong)step);
                ledger = new Ledger(g, coins, seen);
                ledger.Look(); // the launch itself pays nothing
                Assert.Equal(coins, g.Coins);
                controls = Controls(g);
                continue;
            }
            var video = g.host.Find("AdOverlay/Card");
            if (video != null && video.activeInHierarchy && roll >= 2)
            {
                // A video is up: watched to its end (or cut short by a quit above), then closed.
                for (int k = 0; k < 130; k++)
                {
                    g.host.Step(Tests.Screens.ScreenFixture.Frame);
                    ledger.Look();
                }
                g.host.Input.PressObject(g.host.Get("AdOverlay/Card/Panel/Close"));
                continue;
            }
            if (roll < 60)
            {
                // One of the controls on screen that a touch reaches.
                var reachable = controls.Where(c => c.gameObject.activeInHierarchy && c.interactable && !g.host.Input.IsBlocked(c.gameObject)).ToList();
                if (reachable.Count > 0)
                {
                    var b = reachable[rng.Range(0, reachable.Count)];
                    g.host.Press(b.gameObject);
                    if (rng.Range(0, 4) == 0) g.host.Press(b.gameObject); // a double click within one frame
                }
            }
            int frames = rng.Range(1, roll < 80 ? 4 : 40);
            for (int k = 0; k < frames; k++)
            {
                g.host.Step(Tests.Screens.ScreenFixture.Frame);
                ledger.Look();
                Assert.True(ledger.expected == g.Coins, $"step {step}: the balance is {g.Coins}, the rewards and purchases make {ledger.expected}");
            }
        }
        // The run did reach every kind of payment: daily claims, spin coins, free-coins videos, purchases.
        Assert.All(seen, n => Assert.True(n > 0, string.Join(", ", seen)));
    }
}
