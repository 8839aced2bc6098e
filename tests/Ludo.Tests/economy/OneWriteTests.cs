using Ludo.Host;

namespace Ludo.Tests.Economy;

/// <summary>
/// Each write of the store is a moment a crash can stop at. Through a new day's check, its claim,
/// a spin that pays and a purchase, every write must hold whole operations only: the balance it
/// holds is what its flags say was paid, minus what they say was bought.
/// </summary>
public class OneWriteTests
{
    const int Start = 300, Price = 250;

    [Fact]
    public void Every_write_of_the_day_check_the_claim_a_spin_and_a_purchase_holds_whole_operations()
    {
        for (ulong seed = 1; seed < 30; seed++)
        {
            var writes = new List<Dictionary<string, int>>();
            var yesterday = new Dictionary<string, int>
            {
                [StoreKeys.Coins] = Start, [StoreKeys.LastDay] = 4, [StoreKeys.LastMonth] = 3, [StoreKeys.LastYear] = 2026,
                [StoreKeys.DailySpinUse] = 1, [StoreKeys.WeekDay] = 0,
            };
            var g = EconomyFixture.Launch("2026-03-05", yesterday, seed, s => s.onCommitted.Add(() => writes.Add(s.Keys.Distinct().ToDictionary(k => k, k => s.GetInt(k)))));
            g.Claim();
            g.OpenSpin();
            g.Tap(EconomyFixture.Spin + "/Card/SpinButton");
            g.Wait(5f);
            int pays = spinHandler.Payouts[g.e.spin.rewardNum];
            if (pays == 0) continue; // a spin that pays nothing proves nothing here
            g.Tap(EconomyFixture.Spin + "/Card/Close");
            g.OpenShop();
            g.Tap(EconomyFixture.Shop + "/Card/Boards/Grid/Item2");
            g.Tap(EconomyFixture.Shop + "/BoardConfirm/Card/Buy");
            Assert.Equal(Start + 100 + pays - Price, g.Coins);

            for (int i = 0; i < writes.Count; i++)
            {
                var w = writes[i];
                int At(string k) => w.GetValueOrDefault(k);
                bool today = At(StoreKeys.LastDay) == 5, claimed = At(StoreKeys.WeekDay) == 1;
                // The day is seen and its card due, or claimed, never neither nor both; before it, nothing has moved.
                if (today) Assert.True(claimed != (At(StoreKeys.DailyUnclaimed) == 1), $"write {i}: the day's card is {(claimed ? "paid and due again" : "neither paid nor due")}");
                else Assert.True(!claimed && At(StoreKeys.DailyUnclaimed) == 0 && At(StoreKeys.DailySpinUse) == 1, $"write {i}: a claim before the day was seen");
                bool spun = today && At(StoreKeys.DailySpinUse) == 1, owned = At(StoreKeys.BoardOwned(2)) == 1;
                int expected = Start + (claimed ? 100 : 0) + (spun ? pays : 0) - (owned ? Price : 0);
                Assert.True(expected == At(StoreKeys.Coins),
                    $"write {i} of {writes.Count}: {At(StoreKeys.Coins)} coins, the flags say {expected} (claimed {claimed}, spun {spun}, board {owned})");
            }
            return;
        }
        Assert.Fail("no seed made the wheel pay");
    }
}
