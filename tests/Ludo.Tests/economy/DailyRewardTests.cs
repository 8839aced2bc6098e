/*
 * Launches the game on chosen dates with a prepared store and checks which daily card is due, what
 * a claim pays and what survives a quit. DayChangeTests looks at the state right after launch,
 * while DailyRewardTests goes on to claim, wait and relaunch. Both lean on StoreKeys.WeekDay, the
 * number of cards claimed in the running week and so the zero-based index of the next one: 3 means
 * card 4 is due. Relaunch copies the stored integers into a new game, so the point where a test
 * calls it is the moment of the quit.
 */
using Ludo.Host;

namespace Ludo.Tests.Economy;

public class DayChangeTests
{
    /// <summary>
    /// Builds the store of a player last seen on a date written yyyy-MM-dd: 2026-03-05 is cut into
    /// 5, 3 and 2026. The daily spin starts as used, so a spin available after launch must come
    /// from the day change.
    /// </summary>
    static Dictionary<string, int> Seen(string date, int weekDay) => new()
    {
        [StoreKeys.LastDay] = int.Parse(date[8..]),
        [StoreKeys.LastMonth] = int.Parse(date[5..7]),
        [StoreKeys.LastYear] = int.Parse(date[..4]),
        [StoreKeys.WeekDay] = weekDay,
        [StoreKeys.DailySpinUse] = 1,
    };

    /// <summary>
    /// Each case starts with three cards claimed, so 3 afterwards means the streak was kept and 0
    /// that it was broken.
    /// </summary>
    [Theory]
    // Next day: the panel opens and the streak goes on.
    [InlineData("2026-03-05", "2026-03-06", true, 3)]
    [InlineData("2026-03-31", "2026-04-01", true, 3)]
    [InlineData("2026-12-31", "2027-01-01", true, 3)]
    [InlineData("2028-02-28", "2028-02-29", true, 3)]
    // A day or more skipped: the panel opens on card 1. Comparing the date's parts one by one took
    // the last three for the next day.
    [InlineData("2026-03-05", "2026-03-07", true, 0)]
    [InlineData("2026-03-31", "2026-04-02", true, 0)]
    [InlineData("2026-03-05", "2026-04-05", true, 0)]
    [InlineData("2026-03-06", "2027-03-06", true, 0)]
    // The same day, or the clock set back: no new day.
    [InlineData("2026-03-05", "2026-03-05", false, 3)]
    [InlineData("2026-03-05", "2026-03-01", false, 3)]
    [InlineData("2026-03-05", "2025-12-31", false, 3)]
    public void A_new_day_is_counted_in_calendar_days(string stored, string today, bool opens, int weekDayAfter)
    {
        var g = EconomyFixture.Launch(today, Seen(stored, 3));
        Assert.Equal(opens, g.Shown(EconomyFixture.Daily));
        Assert.Equal(!opens, g.Shown(Tests.Screens.ScreenFixture.Menu));
        Assert.Equal(weekDayAfter, g.store.GetInt(StoreKeys.WeekDay));
        // The day that counted is kept as it always was, in three keys.
        var expect = opens ? today : stored;
        // After the clock is set back, the later stored date must stay. Launching on the 1st with
        // the 5th stored keeps the 5th, so putting the clock right again brings no extra day.
        Assert.Equal((int.Parse(expect[8..]), int.Parse(expect[5..7]), int.Parse(expect[..4])),
            (g.store.GetInt(StoreKeys.LastDay), g.store.GetInt(StoreKeys.LastMonth), g.store.GetInt(StoreKeys.LastYear)));
        // A new day brings the free spin and its badge back.
        Assert.Equal(opens, g.e.spin.can_spin);
        Assert.Equal(opens, g.host.Get(EconomyFixture.Dock + "/Spin/Badge").activeSelf);
    }

    /// <summary>
    /// An unusable date must count as a new day with a broken streak: the panel opens, and the four
    /// claimed cards drop to 0 instead of being carried on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]        // first launch: nothing stored
    [InlineData(31, 2, 2026)]    // a date that does not exist
    [InlineData(5, 13, 2026)]
    [InlineData(-4, 3, 2026)]
    public void No_usable_stored_date_breaks_the_streak(int day, int month, int year)
    {
        var ints = new Dictionary<string, int> { [StoreKeys.WeekDay] = 4 };
        // A zero year leaves the three date keys out of the store altogether, which makes the
        // first-launch case.
        if (year != 0) { ints[StoreKeys.LastDay] = day; ints[StoreKeys.LastMonth] = month; ints[StoreKeys.LastYear] = year; }
        var g = EconomyFixture.Launch("2026-03-05", ints);
        Assert.True(g.Shown(EconomyFixture.Daily));
        Assert.Equal(0, g.store.GetInt(StoreKeys.WeekDay));
    }

    /// <summary>
    /// The claim and the spin are tracked apart: after the claim the panel stays shut for the day,
    /// while the spin depends on DailySpinUse.
    /// </summary>
    [Fact]
    public void A_second_launch_on_the_same_day_brings_back_only_an_unused_spin()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        g.Claim();
        var again = g.Relaunch("2026-03-05");
        Assert.False(again.Shown(EconomyFixture.Daily));
        Assert.True(again.e.spin.can_spin);
        Assert.True(again.Shown(EconomyFixture.Dock + "/Spin/Badge"));

        // Marking the spin used in a copy of the save avoids turning the wheel, whose random
        // result could be another free spin.
        var used = new Dictionary<string, int>(again.Saved()) { [StoreKeys.DailySpinUse] = 1 };
        var third = EconomyFixture.Launch("2026-03-05", used);
        Assert.False(third.e.spin.can_spin);
        Assert.False(third.Shown(EconomyFixture.Dock + "/Spin/Badge"));
    }
}

public class DailyRewardTests
{
    /// <summary>
    /// Eight days from 28 December run to 4 January, one claim a day. The eighth has index 7, and 7
    /// % 7 = 0, so it must show card 1 and pay 100 again.
    /// </summary>
    [Fact]
    public void A_week_of_claims_across_the_year_end_pays_the_table_and_then_starts_again()
    {
        int[] table = { 100, 150, 200, 250, 300, 350, 500 };
        var date = new DateTime(2026, 12, 28);
        var g = EconomyFixture.Launch("2026-12-28", new Dictionary<string, int> { [StoreKeys.Coins] = 500 });
        for (int day = 0; day < 8; day++)
        {
            Assert.True(g.Shown(EconomyFixture.Daily), $"no reward on {date:yyyy-MM-dd}");
            g.Wait(1.6f); // the cards are painted 1.5 s after the panel opens
            int card = day % 7;
            Assert.True(g.Shown($"{EconomyFixture.Daily}/Cards/Day{card + 1}/Today"), $"card {card + 1} is not today's on {date:yyyy-MM-dd}");
            for (int earlier = 0; earlier < card; earlier++)
                Assert.False(g.Shown($"{EconomyFixture.Daily}/Cards/Day{earlier + 1}/Lock"));
            int before = g.Coins;
            g.Claim();
            Assert.Equal(before + table[card], g.Coins);
            Assert.False(g.Shown(EconomyFixture.Daily));
            Assert.True(g.Shown(Tests.Screens.ScreenFixture.Menu));
            // After the seventh claim the store holds 7, one past the last card index. The next
            // launch has to turn that into 0.
            Assert.Equal(card + 1, g.store.GetInt(StoreKeys.WeekDay));
            date = date.AddDays(1);
            g = g.Relaunch(date.ToString("yyyy-MM-dd"));
        }
    }

    /// <summary>
    /// The stored date is the day before the launch, so the streak would normally go on; a reset
    /// can then come only from the range check. Valid values are 0 to 6, and 7 is what a completed
    /// week leaves behind.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_stored_streak_out_of_range_restarts_at_card_one(int weekDay)
    {
        var g = EconomyFixture.Launch("2026-03-06", new Dictionary<string, int>
        {
            [StoreKeys.LastDay] = 5, [StoreKeys.LastMonth] = 3, [StoreKeys.LastYear] = 2026, [StoreKeys.WeekDay] = weekDay,
        });
        Assert.Equal(0, g.store.GetInt(StoreKeys.WeekDay));
        g.Claim();
        Assert.Equal(100, g.Coins);
        Assert.Equal(1, g.store.GetInt(StoreKeys.WeekDay));
    }

    /// <summary>
    /// The second press comes 0.3 s into the burst, while the panel is still up. Both the balance
    /// and WeekDay are checked, since a double claim could also skip a card.
    /// </summary>
    [Fact]
    public void Pressing_claim_again_during_the_coin_burst_pays_once()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        g.Tap(EconomyFixture.Daily + "/Claim");
        g.Wait(0.3f);
        g.Tap(EconomyFixture.Daily + "/Claim");
        g.Wait(5f);
        Assert.Equal(100, g.Coins);
        Assert.Equal(1, g.store.GetInt(StoreKeys.WeekDay));
    }

    /// <summary>
    /// The sum must be 40 + 1000 + 100 = 1140. A claim working from the balance read when the panel
    /// opened would give 140 and wipe out the other payment.
    /// </summary>
    [Fact]
    public void The_claim_adds_to_the_balance_as_it_stands_at_that_moment()
    {
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int> { [StoreKeys.Coins] = 40 });
        Assert.Equal("40", g.e.daily.coins_text!.text);
        Wallet.Add(g.store, 1000); // paid elsewhere while the panel is up
        g.Claim();
        Assert.Equal(1140, g.Coins);
    }

    /// <summary>
    /// Only 50 coins fit below int.MaxValue and card 1 pays 100, so plain int addition would wrap
    /// to a negative balance.
    /// </summary>
    [Fact]
    public void A_balance_at_the_top_of_the_range_stays_there_instead_of_wrapping_into_a_debt()
    {
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int> { [StoreKeys.Coins] = int.MaxValue - 50 });
        g.Claim();
        Assert.Equal(int.MaxValue, g.Coins);
    }

    /// <summary>
    /// Follows the burst at about 0.1 s, 1.1 s and 3.1 s after the press: first coin in flight,
    /// first coin landed, all landed.
    /// </summary>
    [Fact]
    public void The_coins_fly_to_the_balance_and_the_total_shows_when_they_land()
    {
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int> { [StoreKeys.Coins] = 500 });
        var coins = g.e.daily.animated_coins;
        var first = coins[0].GetComponent<coinsAnimation>()!;
        var spawn = g.e.daily.coins_spawn_pos[0].position;
        g.Tap(EconomyFixture.Daily + "/Claim");
        // One coin after another, 0.15 s apart, each turning through its frames as it flies.
        Assert.True(coins[0].activeSelf);
        Assert.False(coins[^1].activeSelf);
        var frame = first.coin_image!.sprite;
        g.Wait(0.1f);
        Assert.NotEqual(frame, first.coin_image.sprite);
        Assert.NotEqual(spawn, coins[0].transform.position);
        // The label lags behind the store on purpose of the animation: the coins are saved early
        // in the burst, as the quitting test below shows, but the text keeps the old total until
        // they land.
        Assert.Equal("500", g.e.daily.coins_text!.text);
        g.Wait(1.0f);
        // The first coin has landed on the balance: hidden, with the landing sparkle shown.
        Assert.False(coins[0].activeSelf);
        Assert.True(first.coin_particle!.activeSelf);
        g.Wait(2f);
        Assert.Equal("600", g.e.daily.coins_text.text);
        Assert.All(coins, c => Assert.False(c.activeSelf));
    }

    /// <summary>
    /// The payment and the card's claimed state must both be stored before the animation ends. Half
    /// a second in, the save already holds 100, and the next day adds card 2's 150 to make 250.
    /// </summary>
    [Fact]
    public void Quitting_during_the_burst_keeps_the_coins_and_the_card_claimed()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        g.Tap(EconomyFixture.Daily + "/Claim");
        g.Wait(0.5f);
        var later = g.Relaunch("2026-03-05");
        Assert.Equal(100, later.Coins);
        Assert.False(later.Shown(EconomyFixture.Daily));
        var tomorrow = later.Relaunch("2026-03-06");
        tomorrow.Claim();
        Assert.Equal(250, tomorrow.Coins); // card 2 the next day, not card 1 again
    }

    /// <summary>
    /// A launch on a new day stores its date before any claim, as DayChangeTests checks, so a
    /// stored date equal to today does not prove that the reward was taken.
    /// </summary>
    [Fact]
    public void Quitting_before_claiming_keeps_the_day_s_reward_due()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        var later = g.Relaunch("2026-03-05");
        Assert.True(later.Shown(EconomyFixture.Daily));
        later.Claim();
        Assert.Equal(100, later.Coins);
        Assert.False(later.Relaunch("2026-03-05").Shown(EconomyFixture.Daily));
    }

    /// <summary>
    /// The panel opened from the dock marks card 2 as the current one although it is not due until
    /// tomorrow. The claim button must therefore go by whether a reward is due, not by which card
    /// is marked.
    /// </summary>
    [Fact]
    public void On_a_day_already_claimed_the_panel_from_the_menu_pays_nothing()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        g.Claim();
        var later = g.Relaunch("2026-03-05");
        later.Tap(EconomyFixture.Dock + "/Daily");
        later.Wait(1.6f);
        Assert.True(later.Shown(EconomyFixture.Daily + "/Cards/Day2/Today"));
        later.Tap(EconomyFixture.Daily + "/Claim");
        later.Wait(5f);
        Assert.Equal(100, later.Coins);
        Assert.Equal(1, later.store.GetInt(StoreKeys.WeekDay));
    }

    /// <summary>
    /// Closing the panel must not use up the reward. The dock badge stands for a reward still due:
    /// it shows after the close and goes once the card is claimed.
    /// </summary>
    [Fact]
    public void Closing_the_panel_unclaimed_leaves_the_card_to_claim_from_the_dock()
    {
        var g = EconomyFixture.Launch("2026-03-05");
        g.Tap(EconomyFixture.Daily + "/Close");
        Assert.True(g.Shown(Tests.Screens.ScreenFixture.Menu));
        Assert.True(g.Shown(EconomyFixture.Dock + "/Daily/Badge"));
        g.Tap(EconomyFixture.Dock + "/Daily");
        g.Claim();
        Assert.Equal(100, g.Coins);
        Assert.False(g.Shown(EconomyFixture.Dock + "/Daily/Badge"));
        // Open again the same day: the cards are shown, nothing more is paid.
        g.Tap(EconomyFixture.Dock + "/Daily");
        // A press with nothing due leaves the panel open, unlike a paying claim, which closes it.
        g.Tap(EconomyFixture.Daily + "/Claim");
        g.Wait(5f);
        Assert.Equal(100, g.Coins);
        Assert.True(g.Shown(EconomyFixture.Daily));
    }
}
