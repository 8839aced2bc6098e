/*
 * Plays the lucky wheel through the real scene and checks its draw, its payment, the stored state
 * of the daily spin and the offer of a video for another one. Ready brings a game to the open spin
 * panel, and each test then presses the wheel and looks at fixed times after the press. The wheel
 * has stopped by 1.3 s, the result is paid and shown by 1.8 s, and its panel is closed by 4.4 s.
 * The result depends on the seed, so tests that need a certain kind of result try seeds in turn.
 */
using Ludo.Host;

namespace Ludo.Tests.Economy;

public class LuckySpinTests
{
    const string Wheel = EconomyFixture.Spin + "/Card/SpinButton";

    /// <summary>A first launch on a new day with the reward claimed: the free spin waits.</summary>
    static EconomyFixture Ready(ulong seed = 7, int coins = 0)
    {
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int> { [StoreKeys.Coins] = coins }, seed);
        // The claim comes first because the reward panel is open on a new day. It also pays 100,
        // so the balance here is the given coins plus 100.
        g.Claim();
        g.OpenSpin();
        return g;
    }

    /// <summary>
    /// Expected panel and payment for each result, indexed by rewardNum; the order must match the
    /// wheel's own. Index 2 is the free spin, and only 1, 4 and 5 pay coins.
    /// </summary>
    static readonly (string panel, int coins)[] Results =
    {
        ("NoLuck", 0), ("Won", 50), ("FreeSpin", 0), ("NoLuck", 0), ("Won", 150), ("Won", 200),
    };

    [Fact]
    public void Every_result_stops_on_its_angle_pays_its_coins_and_shows_its_panel()
    {
        var seen = new HashSet<int>();
        // Goes through seeds until all six results have turned up; the limit keeps a result that
        // is never drawn from looping forever, and the final count then fails.
        for (ulong seed = 1; seen.Count < 6 && seed < 60; seed++)
        {
            var g = Ready(seed);
            var spin = g.e.spin;
            int before = g.Coins;
            g.Tap(Wheel);
            Assert.False(spin.can_spin);
            Assert.False(spin.close_btn!.interactable);
            g.Wait(1.3f);
            int k = spin.rewardNum;
            seen.Add(k);
            Assert.Equal(spin.rotationAngle[k], spin.spinPos!.transform.localEulerAngles.Z, 3);
            Assert.Equal(before, g.Coins); // paid half a second after the wheel stops
            g.Wait(0.5f);
            var (panel, coins) = Results[k];
            Assert.True(g.Shown(EconomyFixture.Spin + "/" + panel), $"result {k} shows no {panel}");
            Assert.Equal(before + coins, g.Coins);
            if (coins > 0) Assert.Equal(coins.ToString(), spin.coins_text_two!.text);
            g.Wait(2.6f);
            Assert.False(g.Shown(EconomyFixture.Spin + "/" + panel));
            Assert.True(spin.close_btn.interactable);
            // A free spin can be spun again at once; any other result offers a video instead.
            Assert.Equal(k == 2, spin.can_spin);
            Assert.Equal(k != 2, spin.watch_ad);
            // A free-spin result leaves the daily spin unused in the store, so it also survives a
            // quit.
            Assert.Equal(k == 2 ? 0 : 1, g.store.GetInt(StoreKeys.DailySpinUse));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Pressing_spin_while_the_wheel_turns_draws_nothing_more()
    {
        var g = Ready();
        g.Tap(Wheel);
        // The result is drawn at the press, before the wheel has turned, so it can be read here
        // and compared after the second press.
        int drawn = g.e.spin.rewardNum;
        g.Wait(0.4f);
        g.Tap(Wheel);
        Assert.False(g.host.Press(EconomyFixture.Spin + "/Card/Close")); // closed to touch until the result closes
        g.Wait(4f);
        Assert.Equal(drawn, g.e.spin.rewardNum);
        Assert.False(g.Shown(EconomyFixture.Spin + "/AdOffer"));
    }

    /// <summary>
    /// The spin is used up when its result is settled, not when the wheel is pressed. At 0.6 s the
    /// save still has the spin and just the 100 from the daily claim; at 2 s the payment and the
    /// used spin are both stored, though the result panel is still open.
    /// </summary>
    [Fact]
    public void Quitting_while_the_wheel_turns_keeps_the_spin_and_quitting_after_the_pay_keeps_it_used()
    {
        var g = Ready(3);
        g.Tap(Wheel);
        g.Wait(0.6f);
        var midTurn = g.Relaunch("2026-03-05");
        Assert.Equal(100, midTurn.Coins);
        Assert.True(midTurn.e.spin.can_spin);

        // Spin until a result pays, and quit before its panel closes.
        for (ulong seed = 1; seed < 60; seed++)
        {
            var h = Ready(seed);
            h.Tap(Wheel);
            h.Wait(2f);
            int k = h.e.spin.rewardNum;
            int coins = h.Coins;
            var after = h.Relaunch("2026-03-05");
            Assert.Equal(coins, after.Coins);
            // Paid or lost: the spin is used. A free-spin result is still there.
            Assert.Equal(k == 2, after.e.spin.can_spin);
            if (k is 1 or 4 or 5) return;
        }
        Assert.Fail("no paying result in 60 seeds");
    }

    [Fact]
    public void A_video_grants_one_more_spin_once_the_day_s_spin_is_used()
    {
        for (ulong seed = 1; seed < 60; seed++)
        {
            var g = Ready(seed);
            g.Tap(Wheel);
            g.Wait(4.5f);
            // A free spin leaves no reason to offer a video, so such a seed is passed over.
            if (g.e.spin.rewardNum == 2) continue;
            g.UntilVideoReady();
            g.Tap(Wheel);
            Assert.True(g.Shown(EconomyFixture.Spin + "/AdOffer"));
            g.Tap(EconomyFixture.Spin + "/AdOffer/Card/Watch");
            Assert.Equal(RewardCallFor.freeSpin, g.f.r.ads!.RewardCallFor);
            g.SitThroughVideo();
            Assert.True(g.e.spin.can_spin);
            // The video's spin is kept by setting DailySpinUse back to 0, which is why the
            // relaunch below still finds it. The dock badge stays hidden all the same.
            Assert.Equal(0, g.store.GetInt(StoreKeys.DailySpinUse));
            Assert.False(g.host.Get(EconomyFixture.Dock + "/Spin/Badge").activeSelf);
            // The spin stays granted across a quit.
            Assert.True(g.Relaunch("2026-03-05").e.spin.can_spin);
            return;
        }
        Assert.Fail("every seed drew a free spin");
    }

    [Fact]
    public void Without_a_video_the_toast_shows_for_two_seconds_and_a_second_press_schedules_no_second_hide()
    {
        // Storing today's date with the spin used keeps the daily panel shut and leaves no free
        // spin, so the wheel leads straight to the video offer.
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int>
        {
            [StoreKeys.LastDay] = 5, [StoreKeys.LastMonth] = 3, [StoreKeys.LastYear] = 2026, [StoreKeys.DailySpinUse] = 1,
        });
        g.OpenSpin(); // shown without a spin: the video is offered at once, before any video has loaded
        Assert.True(g.e.spin.watch_ad);
        g.Tap(Wheel);
        g.Tap(EconomyFixture.Spin + "/AdOffer/Card/Watch");
        Assert.True(g.Shown(EconomyFixture.Spin + "/NoVideo"));
        g.Wait(1.5f);
        g.Tap(Wheel);
        g.Tap(EconomyFixture.Spin + "/AdOffer/Card/Watch");
        // About 2.1 s after the first press the toast must be gone. Had the second press at 1.5 s
        // restarted the two seconds, it would stay until 3.5 s.
        g.Wait(0.6f);
        Assert.False(g.Shown(EconomyFixture.Spin + "/NoVideo"));
        Assert.True(g.e.spin.watch_ad);
    }

    [Fact]
    public void The_free_spins_word_speaks_the_players_language_and_turns_with_the_wheel()
    {
        var g = Ready();
        // The same text object is held across the language change, so the word must be updated in
        // place. Being a child of the turning wheel is what makes it rotate.
        var word = g.host.Get(EconomyFixture.Spin + "/Card/Wheel/Free");
        Assert.Same(g.e.spin.spinPos!.transform, word.transform.parent);
        Assert.Equal("FREE", word.GetComponent<Text>()!.text);
        g.f.Tap(EconomyFixture.Spin + "/Card/Close");
        g.Wait(0.5f);
        g.f.Tap("Screens/Menu/TopBar/Language");
        g.f.Tap("Screens/Language/Card/Languages/German");
        g.f.Tap("Screens/Language/Card/Done");
        Assert.Equal("GRATIS", word.GetComponent<Text>()!.text);
    }
}
