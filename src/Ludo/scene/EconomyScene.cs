/*
 * Builds the coin side of the menu in code: the daily reward, the lucky spin, the shop of boards
 * and dice, and the dock buttons that open them. Build puts an EconomyRefs on the scene's
 * references, and each builder makes its panel, adds the handler component that runs it and stores
 * both there for later steps. The handlers hold the rules; the code here only creates objects,
 * fills the handlers' lists and wires taps to their methods. Many of those lists are matched by
 * index, so the order in which items are added is part of the contract. The dock comes after the
 * panels because it hands badges to their handlers, and the stored skins come last because they
 * need both shelves.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>What the coin economy is made of: its components and the objects others reach.</summary>
public sealed class EconomyRefs
{
    /// <summary>
    /// These stay null until their builder has run: BuildShop sets boards and dice, BuildSpin sets
    /// spin, BuildDaily sets daily, and Build itself sets days at the end. Code that runs during
    /// the build must not read one before its step.
    /// </summary>
    public dateHandler days = null!;
    public dailyrewardHandler daily = null!;
    public spinHandler spin = null!;
    public boardSelection boards = null!;
    public dicecheckMark dice = null!;
    /// <summary>The look every die of the match shares (and the menu's die).</summary>
    public DiceMaterial diceMaterial = new();
    /// <summary>Carries the day check; it runs the first time this object is shown.</summary>
    public GameObject dailyEvents = null!;
    /// <summary>
    /// The daily panel is a screen of its own beside the menu, while the spin and shop panels lie
    /// inside the menu's "Panels" node. That is why opening the daily panel has to hide the menu,
    /// and opening the other two does not.
    /// </summary>
    public GameObject dailyPanel = null!, spinPanel = null!, shopPanel = null!;
    /// <summary>The dialogs inside the spin and the shop with the control Esc presses, topmost first.</summary>
    public readonly List<(GameObject panel, string close)> escapes = new();
}

/// <summary>
/// The menu's dock (daily reward, lucky spin with its badge, shop), the daily reward panel, the
/// spin wheel and the shop of boards and dice skins, and the skins applied to the match.
/// </summary>
public static class EconomyScene
{
    /// <summary>
    /// The last part of this path, and of the spin and shop paths below, is the name the builder
    /// gives the panel's root ("Daily", "Spin", "Shop"). Renaming a root means changing its
    /// constant too.
    /// </summary>
    public const string DailyPath = "Screens/Daily";
    public const string SpinPath = "Screens/Menu/Panels/Spin";
    public const string ShopPath = "Screens/Menu/Panels/Shop";
    public const string DockPath = "Screens/Menu/Dock";

    /// <summary>Wheel angles at which each result stops under the pointer: sector k is painted 60 k degrees clockwise from the top.</summary>
    public static readonly float[] StopAngles = { 0, 60, 120, 180, 240, 300 };

    /// <summary>
    /// Numbers become parts of object names and sprite names ("Day1", "coins:3"), so they are
    /// written the same way whatever the player's culture is.
    /// </summary>
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Creates everything and returns the references, which are also left in r.economy. The menu
    /// panel must already exist with its "Panels" and "Dock" children, and so must the match with
    /// its board, dice and piece template, because the shop connects its shelves to them.
    /// </summary>
    public static EconomyRefs Build(GameSceneRefs r, Transform screens)
    {
        var e = new EconomyRefs();
        // Set before any builder runs: ShelfPanels reaches the list of escapes through r.economy,
        // not through a parameter, and would fail on null otherwise.
        r.economy = e;
        var menu = r.ui.mainSelectionScreenPanel!;
        var panels = menu.transform.Find("Panels")!;
        BuildShop(r, e, panels);
        BuildSpin(r, e, panels);
        BuildDaily(r, e, screens);
        // Must follow the spin and daily builders. It writes the badge into e.spin and gives
        // e.daily to the daily badge at once, whereas the panels are read only when a button is
        // tapped.
        BuildDock(r, e, menu.transform.Find("Dock")!);

        // The day check waits for this object to be shown; until a launch screen shows it, at once.
        e.dailyEvents = Node(screens, "DailyEvents");
        // Links the day check to objects made above: the daily panel and its handler, the menu and
        // the spin. All of them must exist by this point, or the check would keep a null.
        e.days = e.dailyEvents.AddComponent<dateHandler>();
        e.days.dailyRpanel = e.dailyPanel;
        e.days.main_menu = menu;
        e.days.daily_spin = e.spin;
        e.days.dail_reward_ref = e.daily;
        e.daily.main_menu = menu;

        ApplyStoredSkins(r);
        return e;
    }

    /// <summary>
    /// Puts the stored board and dice skin on the match (and the menu's die), as the launch does;
    /// a stored number out of range shows the first free item. Stores nothing.
    /// </summary>
    public static void ApplyStoredSkins(GameSceneRefs r)
    {
        // Without an economy there are no shelves to apply a skin with, so a call made before
        // Build changes nothing.
        var e = r.economy;
        if (e == null) return;
        e.boards.AssignBoardTexture(r.host.Store.GetInt(StoreKeys.SelectedBoard));
        e.dice.AssignDiceTexture(r.host.Store.GetInt(StoreKeys.DiceTexture));
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>The balance pill of a panel: coin icon and amount; the amount follows the store.</summary>
    static (Text amount, Transform coin) BalancePill(Transform parent, float x, float y, bool follow = true)
    {
        var pill = Picture(parent, "Balance", "menu:pill", x, y, 330, 96);
        var coin = Picture(pill.transform, "Coin", "icon:coin", -125, 0, 84, 84);
        var amount = Label(pill.transform, "Amount", "0", 30, 2, 210, 70, 46, White, bold: true);
        // With follow off, no CoinsLabel is attached and the text stays "0" until someone writes
        // it. The daily panel uses this: its handler receives the label as coins_text.
        if (follow) pill.gameObject.AddComponent<CoinsLabel>().label = amount;
        return (amount, coin.transform);
    }

    /// <summary>A small card over a shade, announcing something; hidden until shown.</summary>
    static (GameObject root, Transform card) Notice(Transform parent, string name, string icon, TextId title, TextId message,
        float h = 560, float iconSize = 170)
    {
        var (root, card) = Dialog(parent, name, 760, h, 0, title);
        // Puts the icon's top edge 100 units below the card's top, whatever the sizes. With h =
        // 560 and iconSize = 170 the centre is 280 - 100 - 85 = 95, and with h = 640 it is 135.
        float iconY = h / 2 - 100 - iconSize / 2;
        var glow = Picture(card, "Glow", "menu:glow", 0, iconY, iconSize * 2, iconSize * 1.7f);
        // The glow is twice as wide as the icon and only decoration, so it must not catch taps
        // meant for what lies around it.
        glow.raycastTarget = false;
        Picture(card, "Icon", icon, 0, iconY, iconSize, iconSize);
        // Measured from the bottom edge, so the message stays 90 units above it in a taller card;
        // the extra height opens up between icon and message.
        Label(card, "Message", message, 0, -h / 2 + 90, 660, 100, 38, Ink).wrap = true;
        return (root, card);
    }

    /// <summary>
    /// A strip of text with no button of its own, returned hidden. Whoever receives the object has
    /// to show it and take it away again.
    /// </summary>
    static GameObject Toast(Transform parent, string name, TextId message, float y)
    {
        var toast = Picture(parent, name, "menu:toast", 0, y, 820, 120);
        Label(toast.transform, "Message", message, 0, 0, 760, 90, 36, White).wrap = true;
        toast.gameObject.SetActive(false);
        return toast.gameObject;
    }

    // ------------------------------------------------------------------ dock

    static void BuildDock(GameSceneRefs r, EconomyRefs e, Transform dock)
    {
        (string name, string face, string icon, TextId caption, float x)[] tiles =
        {
            ("Daily", SpriteNames.EcoArt("dock:purple"), SpriteNames.EcoArt("gift"), TextId.DockDaily, -320),
            ("Spin", SpriteNames.EcoArt("dock:pink"), SpriteNames.EcoArt("wheelicon"), TextId.Spin, 0),
            ("Shop", SpriteNames.EcoArt("dock:teal"), SpriteNames.EcoArt("cart"), TextId.DockShop, 320),
        };
        foreach (var (name, face, icon, caption, x) in tiles)
        {
            // The lambdas read e.spinPanel and e.shopPanel at the tap, not now. Daily goes through
            // OpenDaily because its panel is outside the menu; the last arm serves the shop, the
            // only name left.
            Action open = name switch
            {
                "Daily" => () => OpenDaily(r, e),
                "Spin" => () => r.ui.objectActivaterMM(e.spinPanel),
                _ => () => r.ui.objectActivaterMM(e.shopPanel),
            };
            var b = Press(dock, name, face, x, 0, 300, 150, () => { r.fx?.ButtonClicked(); open(); });
            Picture(b.transform, "Icon", icon, -80, 6, 110, 110);
            var t = Label(b.transform, "Caption", caption, 60, 4, 150, 60, 40, White, bold: true);
            t.outlineColor = new Color(0, 0, 0, 0.3f);
            t.shrinkToFit = true;
            // The shop has nothing to announce, so its tile ends here without a badge.
            if (name == "Shop") continue;
            var badge = Picture(b.transform, "Badge", SpriteNames.EcoArt("badge"), 120, 52, 64, 64);
            badge.gameObject.AddComponent<UiAnimation>().Play();
            // Both badges start hidden. The spin's is handed to its handler as notification_icon,
            // and the daily one is left to the ClaimBadge added below.
            badge.gameObject.SetActive(false);
            if (name == "Spin")
            {
                e.spin.notification_icon = badge.gameObject;
                continue;
            }
            // A reward closed unclaimed is still due: the daily button says so.
            var due = b.gameObject.AddComponent<ClaimBadge>();
            // The ClaimBadge sits on the button and not on the badge, because the badge itself
            // starts inactive.
            due.daily = e.daily;
            due.badge = badge.gameObject;
        }
    }

    /// <summary>The dock's daily button: the week's cards in view, claimable only on a new day.</summary>
    static void OpenDaily(GameSceneRefs r, EconomyRefs e)
    {
        // Ignores the tap while r.ui.IsMainPanel is set or when the daily panel is already open.
        // Otherwise the panel is shown and the menu hidden, so the two swap places.
        if (r.ui.IsMainPanel || e.dailyPanel.activeSelf) return;
        e.dailyPanel.SetActive(true);
        r.ui.mainSelectionScreenPanel?.SetActive(false);
    }

    /// <summary>
    /// The reverse of OpenDaily, used by the panel's close button. It claims nothing and only
    /// brings the menu back, if there is one.
    /// </summary>
    static void CloseDaily(GameSceneRefs r, EconomyRefs e)
    {
        e.dailyPanel.SetActive(false);
        r.ui.mainSelectionScreenPanel?.SetActive(true);
    }

    // ------------------------------------------------------------------ daily reward

    static void BuildDaily(GameSceneRefs r, EconomyRefs e, Transform screens)
    {
        var root = Node(screens, "Daily", active: false);
        e.dailyPanel = root;
        // 1080 by 1920 is only the starting size; CanvasFill then resizes the picture to the
        // canvas, so the background also covers a landscape window.
        Picture(root.transform, "Background", "menu:bg", 0, 0, 1080, 1920).gameObject.AddComponent<CanvasFill>();
        var daily = root.AddComponent<dailyrewardHandler>();
        e.daily = daily;
        var (amount, coinAt) = BalancePill(root.transform, 0, 830, follow: false);
        daily.coins_text = amount;
        // Closing without claiming keeps the day's card due (it opens again at the next launch).
        IconButton(root.transform, "Close", "icon:close", 450, 830, 100, () => { r.fx?.ButtonClicked(); CloseDaily(r, e); }, "ui:round:red");

        var head = Picture(root.transform, "Ribbon", "menu:ribbon", 0, 660, 760, 150);
        var title = Label(head.transform, "Title", TextId.DailyTitle, 0, 8, 620, 100, 64, White, bold: true);
        title.outlineColor = new Color(0, 0, 0, 0.3f);
        Label(root.transform, "Subtitle", TextId.DailySubtitle, 0, 540, 900, 60, 38, Color.Hex("#FFE7A0"), bold: true);

        var cards = Node(root.transform, "Cards");
        daily.claim_mark = new Sprite(SpriteNames.EcoArt("claimed"), 150, 150);
        // Each pass adds one entry to the handler's lists, so index i means day i + 1 in all of
        // them. The exception is flare_animation: the seventh card has no flare, so that list has
        // six entries and index 6 would be out of range.
        for (int i = 0; i < 7; i++)
        {
            bool last = i == 6;
            // Days 1 to 6 form two rows of three, and day 7 takes a row of its own. For example, i
            // = 4 gives x = -320 + 320 * 1 = 0 and y = 320 - 360 * 1 = -40. The last card's width
            // of 940 equals three cards of 300 with two gaps of 20.
            float x = last ? 0 : -320 + 320 * (i % 3), y = last ? -380 : 320 - 360 * (i / 3);
            float w = last ? 940 : 300, h = 330;
            var card = Picture(cards.transform, "Day" + N(i + 1), last ? SpriteNames.EcoArt("day:gold") : SpriteNames.EcoArt("day"), x, y, w, h);
            var pulse = card.gameObject.AddComponent<UiAnimation>();
            pulse.amount = 1.05f;
            daily.reward_animation.Add(pulse);

            // The label is created empty and gets its text from Translate, with the day number
            // counted from 1 while i counts from 0.
            var dayLabel = Translate(Label(card.transform, "Title", "", 0, h / 2 - 48, w - 40, 56, 38, White, bold: true), TextId.DayNumber, i + 1);
            dayLabel.outlineColor = new Color(0, 0, 0, 0.35f);
            float coinX = last ? -200 : 0, coinY = last ? -10 : 0;
            if (!last)
            {
                var flare = Picture(card.transform, "Flare", SpriteNames.EcoArt("rays"), coinX, coinY, 260, 260);
                var turn = flare.gameObject.AddComponent<UiAnimation>();
                turn.motion = UiMotion.Turn;
                turn.amount = 40;
                turn.showWhilePlaying = true;
                flare.gameObject.SetActive(false);
                daily.flare_animation.Add(turn);
            }
            // There are five pictures of coins for seven days: days 1 to 5 use "coins:1" to
            // "coins:5", and days 6 and 7 both use the fifth, drawn larger on the last card.
            var coins = Picture(card.transform, "Coins", SpriteNames.EcoArt("coins:" + N(Math.Min(i + 1, 5))), coinX, coinY, last ? 210 : 150, last ? 210 : 150);
            daily.coins_image.Add(coins);
            var spawn = Node(card.transform, "Spawn", coinX, coinY);
            daily.coins_spawn_pos.Add(spawn.transform);
            // The figure comes from the handler's own Amount, which takes the index from 0, so the
            // prizes are not written a second time here.
            var value = Label(card.transform, "Amount", Wallet.Format(dailyrewardHandler.Amount(i)), last ? 160 : 0, last ? -10 : -h / 2 + 50,
                last ? 360 : 240, 70, last ? 76 : 46, White, bold: true);
            value.outlineColor = new Color(0, 0, 0, 0.35f);
            if (last)
            {
                Label(card.transform, "Jackpot", TextId.Jackpot, 160, 62, 360, 50, 34, Color.Hex("#FFF3C4"), bold: true).outlineColor = new Color(0, 0, 0, 0.3f);
            }

            var lockGo = Picture(card.transform, "Lock", SpriteNames.EcoArt("lock"), w / 2 - 42, h / 2 - 42, 64, 64).gameObject;
            daily.day_lock.Add(lockGo);
            // The frame is 24 units larger than the card, so it shows 12 units beyond each edge.
            // The badge is its child and therefore disappears with it when the handler hides the
            // mark.
            var mark = Picture(card.transform, "Today", SpriteNames.EcoArt("today"), 0, 0, w + 24, h + 24).gameObject;
            // Today's badge sits over the lock's corner while the card can be claimed.
            var badge = Picture(mark.transform, "Badge", SpriteNames.EcoArt("badge"), w / 2 - 42, h / 2 - 42, 76, 76).gameObject;
            badge.AddComponent<UiAnimation>().Play();
            var due = mark.AddComponent<ClaimBadge>();
            due.daily = daily;
            due.badge = badge;
            mark.SetActive(false);
            daily.day_checlmark.Add(mark);
        }

        var claim = TextButton(root.transform, "Claim", "ui:button:green", TextId.Claim, 0, -660, 560, 160, () =>
        {
            r.fx?.ButtonClicked();
            daily.ClaimDailyReward();
        }, 68);
        var state = claim.gameObject.AddComponent<ClaimButton>();
        state.daily = daily;
        state.button = claim;
        state.pulse = claim.gameObject.AddComponent<UiAnimation>();
        // Both faces have the button's own size, 560 by 160, so exchanging one for the other does
        // not change the button's shape.
        state.openFace = new Sprite(SpriteNames.Button("green"), 560, 160);
        state.spentFace = new Sprite(SpriteNames.Button("gray"), 560, 160);

        // The coins of the burst fly to the balance pill and land there with a sparkle.
        var land = Effect(coinAt, "Landing", "sparkles", 18, 0.7f, new Vector2(90, 90), 0, 0, Gold, White, Color.Hex("#FFE7A0")).gameObject;
        // One landing effect serves all ten flying coins, which each get a reference to it. It
        // stays hidden until a coin needs it.
        land.SetActive(false);
        var flying = Node(root.transform, "FlyingCoins");
        var frames = Enumerable.Range(0, 8).Select(k => new Sprite(SpriteNames.EcoArt("coinframe:" + N(k)), 90, 90)).ToList();
        for (int k = 0; k < 10; k++)
        {
            var coin = Picture(flying.transform, "Coin" + N(k), SpriteNames.EcoArt("coinframe:0"), 0, 0, 90, 90);
            coin.gameObject.SetActive(false);
            var anim = coin.gameObject.AddComponent<coinsAnimation>();
            anim.coin_image = coin;
            anim.coin_pos = frames;
            // The ten coins share one list of eight frames but start at different ones, so they do
            // not turn in step. Coins 8 and 9 wrap round to frames 0 and 1.
            anim.counter = k % frames.Count;
            anim.coin_destination = coinAt;
            anim.coin_particle = land;
            daily.animated_coins.Add(coin.gameObject);
        }
    }

    // ------------------------------------------------------------------ lucky spin

    static void BuildSpin(GameSceneRefs r, EconomyRefs e, Transform panels)
    {
        var (root, card) = Dialog(panels, "Spin", 1000, 1500, -10, TextId.SpinTitle, SpriteNames.EcoArt("spinpanel"));
        e.spinPanel = root;
        HousePromotions.Of(r.host).Offer("spin");
        var spin = root.AddComponent<spinHandler>();
        e.spin = spin;
        // Copied once, here. The buttons read r.fx again at each tap, but the handler keeps what
        // r.fx holds now, so sound effects set on r later would not reach it.
        spin.mySFX = r.fx;
        var close = IconButton(card, "Close", "icon:close", 440, 720, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHiderMM(root); },
            "ui:round:red");
        spin.close_btn = close;
        var (amount, _) = BalancePill(card, 0, 600);
        spin.coins_text = amount;

        // The common centre of all the wheel's layers. They are created from back to front and
        // mostly get smaller (rays 1000, glitter 880, rim 840, wheel 720), so each shows round the
        // one above it. Changing the order of creation would cover some of them.
        var wheelAt = new Vector2(0, 30);
        var rays = Picture(card, "Rays", SpriteNames.EcoArt("rays"), wheelAt.X, wheelAt.Y, 1000, 1000);
        rays.gameObject.AddComponent<spinAnimation>().spin_speed = 0.25f;
        var glitter = Picture(card, "Glitter", SpriteNames.EcoArt("glitter"), wheelAt.X, wheelAt.Y, 880, 880);
        var eased = glitter.gameObject.AddComponent<SpinRotate>();
        eased.Circle = glitter.gameObject;
        eased.duration = 9f;
        Picture(card, "Rim", SpriteNames.EcoArt("wheelrim"), wheelAt.X, wheelAt.Y, 840, 840);
        var lights = Picture(card, "Bulbs", SpriteNames.EcoArt("bulbs"), wheelAt.X, wheelAt.Y, 840, 840);
        var stepper = lights.gameObject.AddComponent<SpinRotate>();
        stepper.isConstantSpeed = true;
        stepper.duration = 1.2f;
        var wheel = Picture(card, "Wheel", SpriteNames.EcoArt("wheel"), wheelAt.X, wheelAt.Y, 720, 720);
        // The handler turns this object only. What must turn along has to be its child, as the
        // word below is; the rim, light, hub and pointer belong to the card and stand still.
        spin.spinPos = wheel.gameObject;
        // The free spin's word turns with the wheel, in the player's language: on the sector 120 degrees clockwise from the top.
        var free = Label(wheel.transform, "Free", TextId.Free, 150 * MathF.Sin(MathF.PI * 2 / 3), 150 * MathF.Cos(MathF.PI * 2 / 3), 170, 60, 46, White, bold: true);
        // The word sits about 130 right of the wheel's centre and 75 below it, turned 120 degrees
        // clockwise to match. When the wheel stops at 120, the word is at the top and upright.
        free.transform.localEulerAngles = new Vector3(0, 0, -120);
        free.shrinkToFit = true;
        free.outlineColor = new Color(0, 0, 0.125f, 0.43f);
        // Copies the angles into the handler's list, where the index is the number of the result:
        // entry 2, angle 120, brings the free spin's sector under the pointer.
        spin.rotationAngle.AddRange(StopAngles);
        spin.rotationSpeed = 900f;
        // The light is 360 high and its centre is 180 above the wheel's, so it reaches from the
        // centre to the edge of the 720-wide wheel. It marks the top sector, whichever has stopped
        // there, and the hub drawn next covers its inner tip.
        var light = Picture(card, "Selected", SpriteNames.EcoArt("sectorlight"), wheelAt.X, wheelAt.Y + 180, 300, 360);
        light.gameObject.SetActive(false);
        spin.selected_light = light.gameObject;
        Picture(card, "Hub", SpriteNames.EcoArt("hub"), wheelAt.X, wheelAt.Y, 170, 170);
        var pointer = Picture(card, "Pointer", SpriteNames.EcoArt("pointer"), wheelAt.X, wheelAt.Y + 390, 120, 150);
        // Only set up here and not started; the handler gets it as arrow_animation and decides
        // when the pointer rocks.
        var rock = pointer.gameObject.AddComponent<UiAnimation>();
        rock.motion = UiMotion.Wiggle;
        rock.amount = 14;
        rock.period = 0.12f;
        spin.arrow_animation = rock;
        spin.pointer = pointer.transform;

        var sound = Node(root.transform, "Sound");
        // The wheel and the tick have a source each so that both can sound at once. Both clips
        // loop, so the handler has to stop them; they do not end by themselves.
        spin.spin_audio = sound.AddComponent<AudioSource>();
        spin.spin_audio.clip = new AudioClip(spinHandler.SpinWheelClip);
        spin.spin_audio.loop = true;
        var tick = Node(root.transform, "Tick");
        spin.arrow_audio = tick.AddComponent<AudioSource>();
        spin.arrow_audio.clip = new AudioClip(spinHandler.SpinTickClip);
        spin.arrow_audio.loop = true;

        var go = TextButton(card, "SpinButton", "ui:button:green", TextId.Spin, 0, -560, 560, 160, () =>
        {
            r.fx?.ButtonClicked();
            spin.SpinNow();
        }, 64);
        var video = Picture(go.transform, "Video", "icon:video", -190, 6, 64, 64);
        // Keeps the button's face in line with the spin's state. It gets the label, the video
        // icon, and the position and width the caption takes when it stands beside that icon.
        var caption = go.gameObject.AddComponent<SpinCaption>();
        caption.spin = spin;
        caption.label = go.transform.Find("Caption")!.gameObject.GetComponent<Text>();
        caption.videoIcon = video.gameObject;
        (caption.besideX, caption.besideWidth) = CaptionBeside(go, video.transform);
        caption.pulse = go.gameObject.AddComponent<UiAnimation>();

        // The notices and the offer are children of the panel's root, not of its card. They are
        // therefore drawn over the whole card and vanish with the panel when it closes.
        var (fail, _) = Notice(root.transform, "NoLuck", SpriteNames.EcoArt("nothing"), TextId.SoClose, TextId.SoCloseMessage);
        spin.fail_panel = fail;
        var (again, _) = Notice(root.transform, "FreeSpin", SpriteNames.EcoArt("wheelicon"), TextId.FreeSpinTitle, TextId.FreeSpinMessage);
        spin.spin_panel = again;
        // This card is 80 units taller than the other notices to make room for the amount: the
        // icon ends at y = 50, the figure spans -25 to -135, and the message begins at -180.
        var (won, wonCard) = Notice(root.transform, "Won", SpriteNames.EcoArt("coins:5"), TextId.SpinWonTitle, TextId.SpinWonMessage, 640, 170);
        var figure = Label(wonCard, "Amount", "0", 0, -80, 500, 110, 100, Gold, bold: true);
        figure.outlineColor = Color.Hex("#7A3E00");
        spin.coins_text_two = figure;
        spin.coins_panel = won;

        var (offer, offerCard) = Dialog(root.transform, "AdOffer", 860, 640, 0, TextId.SpinAgainTitle);
        Picture(offerCard, "Icon", SpriteNames.EcoArt("wheelicon"), 0, 120, 170, 170);
        Label(offerCard, "Message", TextId.SpinAgainMessage, 0, -40, 720, 100, 42, Ink).wrap = true;
        TextButton(offerCard, "No", "ui:button:gray", TextId.NoThanks, -185, -200, 320, 130, () => { r.fx?.ButtonClicked(); offer.SetActive(false); }, 42);
        var watch = TextButton(offerCard, "Watch", "ui:button:green", TextId.Watch, 185, -200, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            spin.WatchSpinAd();
        });
        CaptionBeside(watch, Picture(watch.transform, "Video", "icon:video", -100, 6, 56, 56).transform);
        spin.ad_panel = offer;
        // The path leads from the dialog to its refusing button, so Esc does exactly what that
        // button does. Renaming "No" would break it.
        e.escapes.Add((offer, "Card/No"));
        spin.toss_panel = Toast(root.transform, "NoVideo", TextId.NoVideo, -700);
        var (granted, _) = Notice(root.transform, "SpinGranted", SpriteNames.EcoArt("wheelicon"), TextId.SpinUnlocked, TextId.SpinUnlockedMessage);
        // Despite the field's name, this notice announces an unlocked spin and not coins.
        spin.conf_coins_panel = granted;
    }

    // ------------------------------------------------------------------ shop

    static void BuildShop(GameSceneRefs r, EconomyRefs e, Transform panels)
    {
        var (root, card) = Dialog(panels, "Shop", 1000, 1640, -20, TextId.ShopTitle);
        e.shopPanel = root;
        HousePromotions.Of(r.host).Offer("shop");
        var close = IconButton(card, "Close", "icon:close", 440, 790, 100, () => { r.fx?.ButtonClicked(); r.ui.objectHiderMM(root); },
            "ui:round:red");
        close.transform.SetAsLastSibling();
        var (balance, _) = BalancePill(card, 0, 640);

        var boardsPage = Node(card, "Boards");
        var dicePage = Node(card, "Dice", active: false);
        var tabs = Node(card, "Tabs", 0, 520);
        GameObject? boardsOn = null, diceOn = null;
        // Shows one page and its tab mark and hides the other pair. It uses boardsOn and diceOn,
        // which are still null here; that works because only the tabs call it, and they can be
        // tapped only after both marks are made.
        void Show(bool boards)
        {
            boardsPage.SetActive(boards);
            dicePage.SetActive(!boards);
            boardsOn!.SetActive(boards);
            diceOn!.SetActive(!boards);
        }
        // The tabs and the grid keep the card's padding inside its rim (840 units of its 1000).
        var bt = Press(tabs.transform, "BoardsTab", "menu:segment", -212, 0, 416, 100, () => { r.fx?.ToggleSelectionChange(); Show(true); });
        boardsOn = Picture(bt.transform, "Mark", "menu:segment:on", 0, 0, 416, 100).gameObject;
        Label(bt.transform, "Caption", TextId.Boards, 0, 2, 376, 70, 44, Ink, bold: true);
        var dt = Press(tabs.transform, "DiceTab", "menu:segment", 212, 0, 416, 100, () => { r.fx?.ToggleSelectionChange(); Show(false); });
        diceOn = Picture(dt.transform, "Mark", "menu:segment:on", 0, 0, 416, 100).gameObject;
        // The first view must agree with the pages: the dice page was created inactive, so its
        // mark is switched off and the boards' mark is left on.
        diceOn.SetActive(false);
        Label(dt.transform, "Caption", TextId.Dice, 0, 2, 376, 70, 44, Ink, bold: true);

        Label(card, "Hint", TextId.ShopHint, 0, -715, 860, 60, 36, Muted);
        // The shelf component lives on its page, but its dialogs go under the panel's root, so
        // they lie above the card and do not depend on which page is shown.
        e.boards = BuildBoardShelf(r, boardsPage, root.transform);
        e.dice = BuildDiceShelf(r, e, dicePage, root.transform);
        // Both shelves share the one balance label, so this waits until both exist.
        e.boards.coins_text = e.dice.coins_text = balance;
    }

    /// <summary>The grid tile of one item: selection ring, picture, name, and price tag or owned caption.</summary>
    static Button ShopTile(Transform grid, ShopShelf shelf, int i, TextId name, int price, float x, float y, float w, float h, Action tap)
    {
        var tile = Press(grid, "Item" + N(i), SpriteNames.EcoArt("tile"), x, y, w, h, tap);
        var ring = Picture(tile.transform, "Selected", SpriteNames.EcoArt("tileon"), 0, 0, w, h).gameObject;
        ring.SetActive(false);
        Picture(ring.transform, "Check", SpriteNames.EcoArt("check"), w / 2 - 36, h / 2 - 36, 70, 70);
        // One ring per item, free ones included, so the index is the item's number. The list
        // serves the boards too, whatever its name says.
        shelf.diceTogels.Add(ring);
        Label(tile.transform, "Name", name, 0, -h / 2 + 92, w - 30, 48, 34, Ink, bold: true).shrinkToFit = true;
        // Only items that cost something get a price, a lock and an owned caption. Those three
        // lists therefore start at the first priced item: item i is at index i -
        // ShopShelf.FreeItems, unlike the rings.
        if (i >= ShopShelf.FreeItems)
        {
            var tag = Picture(tile.transform, "Price", SpriteNames.EcoArt("price"), 0, -h / 2 + 42, 200, 64);
            Picture(tag.transform, "Coin", "icon:coin", -64, 0, 50, 50);
            Label(tag.transform, "Amount", Wallet.Format(price), 22, 1, 130, 50, 36, White, bold: true).outlineColor = new Color(0, 0, 0, 0.3f);
            shelf.price_images.Add(tag.gameObject);
            var lockGo = Picture(tile.transform, "Locked", SpriteNames.EcoArt("lock"), -w / 2 + 40, h / 2 - 40, 56, 56).gameObject;
            // The list named buy_text holds the lock pictures, and name_text below holds the owned
            // captions. Go by what is added, not by the names.
            shelf.buy_text.Add(lockGo);
            var owned = Label(tile.transform, "Owned", TextId.Owned, 0, -h / 2 + 42, w - 40, 48, 30, Color.Hex("#2E9E4F"), bold: true);
            // The owned caption lies in the same place as the price tag, so only one of them may
            // be visible. The tile starts out as not owned.
            owned.gameObject.SetActive(false);
            shelf.name_text.Add(owned.gameObject);
        }
        else
        {
            Label(tile.transform, "Free", TextId.Free, 0, -h / 2 + 42, w - 40, 48, 30, Color.Hex("#2E9E4F"), bold: true);
        }
        return tile;
    }

    /// <summary>The purchase confirmation, the free-coins offer and the toasts of one shelf.</summary>
    static void ShelfPanels(GameSceneRefs r, ShopShelf shelf, Transform root, string kind, Action buy, Func<Transform, float, Transform> preview)
    {
        // Both shelves put their dialogs under the same root, so kind is put before each name to
        // keep them apart ("BoardConfirm", "DiceConfirm"). It also picks the title.
        var (conf, confCard) = Dialog(root, kind + "Confirm", 820, 860, 0, kind == "Board" ? TextId.BuyBoard : TextId.BuyDice);
        // The preview callback is called twice, first for this confirmation and then for the coin
        // offer. BuildBoardShelf relies on that order to tell its two pictures apart.
        preview(confCard, 130);
        var priceRow = Node(confCard, "PriceRow", 0, -105);
        Picture(priceRow.transform, "Coin", "icon:coin", -70, 0, 70, 70);
        var price = Label(priceRow.transform, "Amount", "0", 80, 2, 200, 70, 56, Ink, bold: true);
        price.alignment = TextAlign.MiddleLeft;
        confCard.gameObject.AddComponent<PriceCaption>().Bind(shelf, price);
        TextButton(confCard, "No", "ui:button:gray", TextId.Cancel, -185, -260, 320, 130, () => { r.fx?.ButtonClicked(); shelf.ClosePanel(conf); }, 42);
        TextButton(confCard, "Buy", "ui:button:green", TextId.Buy, 185, -260, 320, 130, () => { r.fx?.ButtonClicked(); buy(); });
        shelf.conf_panel = conf;
        r.economy!.escapes.Add((conf, "Card/No"));

        var (offer, offerCard) = Dialog(root, kind + "NeedCoins", 860, 760, 0, TextId.NotEnoughCoins);
        preview(offerCard, 130);
        Label(offerCard, "Message", TextId.FreeCoinsMessage, 0, -90, 720, 100, 40, Ink).wrap = true;
        TextButton(offerCard, "No", "ui:button:gray", TextId.NoThanks, -185, -260, 320, 130, () => { r.fx?.ButtonClicked(); shelf.ClosePanel(offer); }, 42);
        // The caption is the prize itself, the same in every language.
        var watch = TextButton(offerCard, "Watch", "ui:button:green", "+100", 185, -260, 320, 130, () =>
        {
            r.fx?.ButtonClicked();
            shelf.CheckForVideoAd();
        });
        CaptionBeside(watch, Picture(watch.transform, "Video", "icon:video", -100, 6, 56, 56).transform);
        shelf.get_coins_panel = offer;
        r.economy!.escapes.Add((offer, "Card/No"));

        shelf.toss_panel = Toast(root, kind + "NoVideo", TextId.NoVideo, -690);
        var (granted, _) = Notice(root, kind + "CoinsAdded", SpriteNames.EcoArt("coins:4"), TextId.CoinsAddedTitle, TextId.CoinsAddedMessage);
        shelf.conf_coins_panel = granted;
        shelf.buy_toss = Toast(root, kind + "Bought", TextId.Purchased, -690);
    }

    static boardSelection BuildBoardShelf(GameSceneRefs r, GameObject page, Transform root)
    {
        var shelf = page.AddComponent<boardSelection>();
        var grid = Node(page.transform, "Grid", 0, 0);
        for (int i = 0; i < Skins.Boards.Length; i++)
        {
            // A copy for the tap handler. The loop variable is shared by all passes, so without
            // the copy each tile would choose the number i has after the loop, which is no item.
            int item = i;
            // Three columns 285 apart and rows 500 apart. Item 4, for example, stands at x = -285
            // + 285 * 1 = 0 and y = 200 - 500 * 1 = -300; tiles of 270 by 470 leave gaps of 15 and
            // 30.
            float x = -285 + 285 * (i % 3), y = 200 - 500 * (i / 3);
            var tile = ShopTile(grid.transform, shelf, i, Skins.BoardNames[i], shelf.PriceOf(i), x, y, 270, 470, () =>
            {
                r.fx?.ToggleSelectionChange();
                shelf.changeGameBoard(item);
            });
            Picture(tile.transform, "Picture", Skins.BoardSprite(i, 240).name, 0, 62, 240, 240);
            // The same skin at the size of the match's board, not the tile's 240. The list is
            // filled in item order, so the item's number finds its sprite.
            shelf.board_sprite.Add(Skins.BoardSprite(i, BoardGeometry.BoardSize));
        }
        Image? confPreview = null, offerPreview = null;
        ShelfPanels(r, shelf, root, "Board", shelf.BuyBoard, (card, y) =>
        {
            var img = Picture(card, "Preview", SpriteNames.BoardOf(SpriteNames.ClassicSkin), 0, y, 300, 300);
            // The first call comes from the confirmation and the second from the coin offer, so
            // the null test sorts the pictures. Both are given to the shelf only after ShelfPanels
            // has returned.
            if (confPreview == null) confPreview = img; else offerPreview = img;
            return img.transform;
        });
        shelf.conf_panel_board = confPreview;
        shelf.buy_panel_board = offerPreview;

        // The shelf changes the real board through this renderer. The match's board must already
        // have its "Picture" child, or the build stops here with a null reference.
        var picture = r.match.board.transform.Find("Picture")!.gameObject;
        shelf.game_board = picture.GetComponent<SpriteRenderer>();
        // Ornaments at the board's centre that boards 2, 3 and 5 bring along.
        foreach (int b in new[] { 2, 3, 5 })
        {
            var icon = Figure(picture.transform, "Ornament" + N(b), new Sprite(SpriteNames.BoardIconOf(Skins.BoardSkin(b)), 90, 90),
                "Board", 2, size: new Vector2(1.1f, 1.1f)).gameObject;
            icon.SetActive(false);
            // The list has three entries, so its index is not the board's number: boards 2, 3 and
            // 5 are at 0, 1 and 2. All start hidden.
            shelf.board_icon.Add(icon);
        }
        return shelf;
    }

    static dicecheckMark BuildDiceShelf(GameSceneRefs r, EconomyRefs e, GameObject page, Transform root)
    {
        var shelf = page.AddComponent<dicecheckMark>();
        var grid = Node(page.transform, "Grid", 0, 0);
        for (int i = 0; i < Skins.Dice.Length; i++)
        {
            int item = i;
            // The same three columns as the boards, with rows 350 apart for the lower tiles. Item
            // 5 stands at x = -285 + 285 * 2 = 285 and y = 300 - 350 * 1 = -50.
            float x = -285 + 285 * (i % 3), y = 300 - 350 * (i / 3);
            var tile = ShopTile(grid.transform, shelf, i, Skins.DiceNames[i], shelf.PriceOf(i), x, y, 270, 330, () =>
            {
                r.fx?.ToggleSelectionChange();
                shelf.changeDiceTexture(item);
            });
            Cube(tile.transform, "Die", 0, 56, 100, Skins.DiceFaces(i, 100));
            shelf.diceTextures.Add(Skins.DiceFaces(i, 100));
            // A second set of the same faces at size 44, beside the one of 100. Both lists must
            // keep the item order, since the item's number is their index.
            shelf.dice_faces.Add(Skins.DiceFaces(i, 44));
        }
        // A material apart from the match's, so looking at a skin in a dialog does not repaint the
        // dice in play. Both dialogs' cubes join it and change together, so no order of calls
        // matters here as it does for the boards.
        var preview = new DiceMaterial();
        ShelfPanels(r, shelf, root, "Dice", shelf.BuyDice, (card, y) =>
        {
            var cube = Cube(card, "Preview", 0, y, 170, Skins.DiceFaces(0, 170));
            preview.cubes.Add(cube);
            return cube.transform;
        });
        shelf.conf_panel_dice = preview;

        // Every die of the match, the menu's die and the get-a-six offer share one look.
        var m = e.diceMaterial;
        foreach (var d in r.match.dice)
        {
            // A missing die, or one without a model or a cube renderer, is passed over and simply
            // does not take part in the shared look.
            var cube = d?.diceModel?.gameObject.GetComponent<CubeRenderer>();
            if (cube != null) m.cubes.Add(cube);
        }
        var menuCube = r.menuDie?.GetComponent<CubeRenderer>();
        if (menuCube != null) m.cubes.Add(menuCube);
        var six = r.ui.wantToWatchAdPanel?.transform.Find("Card/Die")?.gameObject.GetComponent<Image>();
        // The offer shows a flat picture and not a cube, so it is listed with the one face it
        // displays, the six.
        if (six != null) m.pictures.Add((six, 6));
        // The shelf holds the same object as e.diceMaterial and not a copy, so a skin it applies
        // reaches all the dice gathered above.
        shelf.diceMAterial = m;
        shelf.gl_ref = r.logic;
        shelf.chooser_ref = r.match.pieceTemplate.transform.Find("Chooser")?.gameObject.GetComponent<myScrollMovement>();
        return shelf;
    }

    /// <summary>A turned 3D die on a screen, showing a skin's faces.</summary>
    static CubeRenderer Cube(Transform parent, string name, float x, float y, float edge, spriteandImagesHolder faces)
    {
        var go = Node(parent, name, x, y);
        // Tilted and turned so that three sides of the cube are in view instead of one flat face.
        go.transform.localEulerAngles = new Vector3(-22, 32, 0);
        var cube = go.AddComponent<CubeRenderer>();
        cube.edge = edge;
        // The skin must bring at least six sprites, in the order of the cube's faces. The cube
        // keeps its own entries, so another skin has to be written to it again.
        for (int v = 0; v < 6; v++) cube.faces[v] = faces.allSprites[v];
        return cube;
    }
}
