/*
 * Drives the shop and the coin balance as a player would: a launch with prepared store values,
 * taps on screen paths, then checks on the balance, the stored keys and what is visible. Open
 * seeds the store and shows the shop, the tests buy, select or earn coins from there, and
 * AssertSkins compares the pictures in the match scene with the chosen items. The shop opens on
 * the boards, so DiceTab has to be tapped before a dice item. MatchCoinsTests launches with the
 * same day values and follows the award of a finished match into the menu.
 */
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// The item number is appended to these two prefixes, and a child name after it reaches one
    /// mark of that item, such as its owned or selected sign.
    /// </summary>
    const string Boards = EconomyFixture.Shop + "/Card/Boards/Grid/Item";
    const string Dice = EconomyFixture.Shop + "/Card/Dice/Grid/Item";

    /// <summary>A launch on a day already seen, with a balance, and the shop open.</summary>
    static EconomyFixture Open(int coins, Dictionary<string, int>? more = null)
    {
        // The stored day equals the launch date below, so the launch does not count as a new day
        // whose reward could disturb the balances counted here.
        var ints = new Dictionary<string, int>
        {
            [StoreKeys.LastDay] = 5, [StoreKeys.LastMonth] = 3, [StoreKeys.LastYear] = 2026, [StoreKeys.DailySpinUse] = 1,
            [StoreKeys.Coins] = coins,
        };
        // Written last, so a caller's value replaces a default with the same key.
        foreach (var (k, v) in more ?? new()) ints[k] = v;
        var g = EconomyFixture.Launch("2026-03-05", ints);
        g.OpenShop();
        return g;
    }

    static void DiceTab(EconomyFixture g) => g.Tap(EconomyFixture.Shop + "/Card/Tabs/DiceTab");

    [Theory]
    [InlineData(false, 4, 550, true)]    // exactly enough: bought, nothing left
    [InlineData(false, 4, 600, true)]
    [InlineData(false, 4, 549, false)]   // one coin short: the free-coins offer
    [InlineData(true, 8, 1000, true)]
    [InlineData(true, 8, 999, false)]
    [InlineData(true, 2, 250, true)]
    public void Buying_takes_the_price_when_the_balance_covers_it(bool dice, int item, int coins, bool bought)
    {
        var g = Open(coins);
        if (dice) DiceTab(g);
        string kind = dice ? "Dice" : "Board";
        // The first item with a price is number 2, hence the shift by two: board 4 reads index 2,
        // which is 550, and dice 8 reads index 6, which is 1000. A row with item 0 or 1 would run
        // off the array.
        int price = dice ? new[] { 250, 300, 370, 450, 500, 750, 1000 }[item - 2] : new[] { 250, 350, 550, 700 }[item - 2];
        g.Tap((dice ? Dice : Boards) + item);
        Assert.True(g.Shown($"{EconomyFixture.Shop}/{kind}Confirm"));
        Assert.Equal(Wallet.Format(price), g.host.Get($"{EconomyFixture.Shop}/{kind}Confirm/Card/PriceRow/Amount").GetComponent<Text>()!.text);
        // The confirmation closes whether or not the coins suffice; only the dialog that follows
        // tells the two outcomes apart.
        g.Tap($"{EconomyFixture.Shop}/{kind}Confirm/Card/Buy");
        Assert.False(g.Shown($"{EconomyFixture.Shop}/{kind}Confirm"));
        // Ownership has one key per item, while the choice is a single key per shelf that holds
        // the item number.
        var ownKey = dice ? StoreKeys.DiceOwned(item) : StoreKeys.BoardOwned(item);
        var choiceKey = dice ? StoreKeys.DiceTexture : StoreKeys.SelectedBoard;
        if (bought)
        {
            Assert.Equal(coins - price, g.Coins);
            Assert.Equal(1, g.store.GetInt(ownKey));
            Assert.Equal(item, g.store.GetInt(choiceKey));
            Assert.True(g.Shown($"{EconomyFixture.Shop}/{kind}Bought"));
            Assert.True(g.Shown((dice ? Dice : Boards) + item + "/Owned"));
            Assert.False(g.Shown((dice ? Dice : Boards) + item + "/Price"));
            // Buying also selects: the item is marked without a further tap.
            Assert.True(g.Shown((dice ? Dice : Boards) + item + "/Selected"));
            // A second press of the same confirmation (a double click) pays nothing more.
            g.e.boards.BuyBoard();
            // Both shelves are asked again whichever one sold the item, so the shelf with no
            // purchase in progress must not charge either.
            g.e.dice.BuyDice();
            Assert.Equal(coins - price, g.Coins);
        }
        else
        {
            Assert.Equal(coins, g.Coins);
            // Looking for the key rather than its value means that even a zero written by a
            // refused purchase would fail here.
            Assert.False(g.store.HasKey(ownKey));
            Assert.False(g.store.HasKey(choiceKey));
            Assert.True(g.Shown($"{EconomyFixture.Shop}/{kind}NeedCoins"));
        }
    }

    [Fact]
    public void Escape_closes_the_dialog_on_top_then_the_shop()
    {
        // With no coins at all the confirmation still opens, since the balance matters only once
        // Buy is pressed.
        var g = Open(0);
        g.Tap(Boards + "3");
        // One Back closes one layer; the short wait lets frames pass so that the change shows.
        g.host.Input.Back();
        g.Wait(0.1f);
        Assert.False(g.Shown(EconomyFixture.Shop + "/BoardConfirm"));
        Assert.True(g.Shown(EconomyFixture.Shop));
        g.host.Input.Back();
        g.Wait(0.1f);
        Assert.False(g.Shown(EconomyFixture.Shop));
        Assert.Equal(0, g.Coins);
    }

    [Fact]
    public void A_tap_on_an_owned_item_selects_it_without_asking()
    {
        // Only board 3 is seeded as owned. Boards 1 and 0 are tapped too and must be selectable
        // without an ownership key and with an empty purse.
        var g = Open(0, new() { [StoreKeys.BoardOwned(3)] = 1 });
        Assert.True(g.Shown(Boards + "3/Owned"));
        foreach (int item in new[] { 3, 1, 0 })
        {
            g.Tap(Boards + item);
            Assert.False(g.Shown(EconomyFixture.Shop + "/BoardConfirm"));
            Assert.Equal(item, g.store.GetInt(StoreKeys.SelectedBoard));
            Assert.True(g.Shown(Boards + item + "/Selected"));
            Assert.Equal(SpriteNames.BoardOf(Skins.Boards[item]), g.e.boards.game_board!.sprite!.name);
        }
    }

    /// <summary>
    /// The second number is an index into board_icon. With -1 no index matches, so the loop expects
    /// all ornaments to be hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, -1)]
    [InlineData(5, 2)]
    [InlineData(0, -1)]
    public void Boards_two_three_and_five_bring_their_ornament(int board, int ornament)
    {
        var g = Open(0, new() { [StoreKeys.BoardOwned(board)] = 1 });
        g.Tap(Boards + board);
        for (int k = 0; k < g.e.boards.board_icon.Count; k++)
            Assert.Equal(k == ornament, g.e.boards.board_icon[k].activeSelf);
    }

    [Fact]
    public void Coins_that_arrive_while_the_shop_is_open_are_neither_lost_nor_doubled()
    {
        var g = Open(300);
        // Going to the dice and back puts both shelves on screen at 300 coins before more arrive,
        // so a balance remembered by either would be out of date.
        DiceTab(g);
        g.Tap(EconomyFixture.Shop + "/Card/Tabs/BoardsTab");
        // A free-coins video of the dice shelf pays while the board shelf is on screen.
        myEventsHandler.getCoinsDice.Raise();
        Assert.Equal(400, g.Coins);
        g.Wait(1.6f); // the thank-you card closes by itself
        g.Tap(Boards + "2");
        g.Tap(EconomyFixture.Shop + "/BoardConfirm/Card/Buy");
        Assert.Equal(150, g.Coins); // 400 - 250, not the shown copy's 300 - 250
        // The two shelves in turn: coins earned on one are spent on the other.
        DiceTab(g);
        // The mirror case: the board video pays while the dice are on screen. 150 + 100 gives 250,
        // exactly the price of dice 2, so the last purchase must end at zero.
        myEventsHandler.getCoinsBoard.Raise();
        Assert.Equal(250, g.Coins);
        g.Wait(1.6f);
        g.Tap(Dice + "2");
        g.Tap(EconomyFixture.Shop + "/DiceConfirm/Card/Buy");
        Assert.Equal(0, g.Coins);
        Assert.Equal(1, g.store.GetInt(StoreKeys.DiceOwned(2)));
    }

    [Fact]
    public void A_free_coins_video_adds_one_hundred_to_the_stored_balance()
    {
        // Board 5 costs 700, so 100 coins lead to the free-coins offer.
        var g = Open(100);
        g.Tap(Boards + "5");
        g.Tap(EconomyFixture.Shop + "/BoardConfirm/Card/Buy");
        Assert.True(g.Shown(EconomyFixture.Shop + "/BoardNeedCoins"));
        g.UntilVideoReady();
        // The reward must be added to what is stored when it is paid: 100 + 7 + 100 = 207. A
        // balance kept from before the video would give 200.
        Wallet.Add(g.store, 7); // changed elsewhere meanwhile
        g.Tap(EconomyFixture.Shop + "/BoardNeedCoins/Card/Watch");
        // The pending reward has to name the board shelf before the video ends, because that
        // decides who is paid.
        Assert.Equal(RewardCallFor.freeCoinsBoard, g.f.r.ads!.RewardCallFor);
        g.SitThroughVideo();
        Assert.Equal(207, g.Coins);
        Assert.Equal("207", g.e.boards.coins_text!.text);
    }

    [Fact]
    public void The_chosen_skins_are_on_the_next_match_and_at_the_next_launch()
    {
        // Enough for both purchases: 550 for board 4 and 750 for dice 7 leave 700.
        var g = Open(2000);
        g.Tap(Boards + "4");
        g.Tap(EconomyFixture.Shop + "/BoardConfirm/Card/Buy");
        DiceTab(g);
        g.Tap(Dice + "7");
        g.Tap(EconomyFixture.Shop + "/DiceConfirm/Card/Buy");
        g.Tap(EconomyFixture.Shop + "/Card/Close");
        // The skins must already be in the scene once the shop is closed, before a match starts.
        AssertSkins(g, 4, 7);

        // After the relaunch the choice can only come from the store; it is checked at once and
        // again when a match is under way.
        var later = g.Relaunch("2026-03-05");
        AssertSkins(later, 4, 7);
        later.f.StartFromMenu(GameType.WithBot, 2);
        later.f.UntilUserToRoll();
        AssertSkins(later, 4, 7);
    }

    /// <summary>
    /// Checks the board picture, the cube of each die, the logic's own face list and the chooser on
    /// the piece template, because each holds its own sprite references. Faces run from 1 to 6 and
    /// the arrays from 0 to 5, hence v - 1.
    /// </summary>
    static void AssertSkins(EconomyFixture g, int board, int dice)
    {
        var m = g.f.r.match;
        Assert.Equal(SpriteNames.BoardOf(Skins.Boards[board]), m.board.transform.Find("Picture")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name);
        foreach (var d in m.dice)
        {
            var cube = d.diceModel!.gameObject.GetComponent<CubeRenderer>()!;
            for (int v = 1; v <= 6; v++) Assert.Equal(SpriteNames.DiceFace(Skins.Dice[dice], v), cube.faces[v - 1]!.name);
        }
        for (int v = 1; v <= 6; v++)
        {
            Assert.Equal(SpriteNames.DiceFace(Skins.Dice[dice], v), g.f.r.logic!.dice_faces[v - 1]!.GetComponent<SpriteRenderer>()!.sprite!.name);
            Assert.Equal(SpriteNames.DiceFace(Skins.Dice[dice], v), m.pieceTemplate.transform.Find("Chooser")!.gameObject.GetComponent<myScrollMovement>()!.dice_face_sprites[v - 1]!.name);
        }
    }

    [Theory]
    [InlineData(99, -1)]
    [InlineData(-5, 9)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Stored_choices_out_of_range_show_the_first_items_and_stay_stored(int board, int dice)
    {
        // The fallback is for display only: a stored 99 shows board 0 as selected, yet the store
        // still holds 99 afterwards.
        var g = Open(0, new() { [StoreKeys.SelectedBoard] = board, [StoreKeys.DiceTexture] = dice });
        AssertSkins(g, 0, 0);
        Assert.True(g.Shown(Boards + "0/Selected"));
        Assert.Equal(board, g.store.GetInt(StoreKeys.SelectedBoard));
        Assert.Equal(dice, g.store.GetInt(StoreKeys.DiceTexture));
    }
}

public class MatchCoinsTests
{
    [Fact]
    public void Coins_won_against_the_computer_land_in_the_balance_the_menu_shows()
    {
        var g = EconomyFixture.Launch("2026-03-05", new Dictionary<string, int>
        {
            [StoreKeys.LastDay] = 5, [StoreKeys.LastMonth] = 3, [StoreKeys.LastYear] = 2026, [StoreKeys.DailySpinUse] = 1,
            [StoreKeys.Coins] = 500,
        });
        g.f.StartFromMenu(GameType.WithBot, 2);
        Assert.True(g.f.PlayToResults(), "the match did not reach its results");
        // The test does not settle who wins. If player 0 comes first the balance must reach 750,
        // otherwise it must stay at 500.
        int award = g.f.r.logic!.winnerIndexList[0] == 0 ? 250 : 0;
        Assert.Equal(500 + award, g.Coins);
        g.Wait(2f);
        g.Tap("Screens/GameOver/Dialog/Home");
        // The stored balance was checked above; this checks that the menu's label has caught up
        // with it.
        Assert.Equal(Wallet.Format(500 + award), g.host.Get("Screens/Menu/TopBar/Coins/Amount").GetComponent<Text>()!.text);
    }
}
