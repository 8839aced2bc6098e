using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo;

/// <summary>The stand-in's screens: house promotions for the game's own modes and shop.</summary>
public sealed partial class LocalMediation
{
    /// <summary>
    /// The name does double duty: "promo:" + name is the sprite key, and HousePromotions matches
    /// the same string in Offer, Use and ChooseRuleSet. Renaming an entry means changing its art
    /// key and those callers' strings too.
    /// </summary>
    public readonly record struct Promotion(string name, TextId title, TextId body);

    /// <summary>
    /// The catalogue of our own promotions; each has its art under "promo:&lt;name&gt;". Only those a
    /// feature has offered (<see cref="HousePromotions"/>) are shown.
    /// </summary>
    public static readonly Promotion[] Promotions =
    {
        new("master", TextId.PromoMasterTitle, TextId.PromoMasterBody),
        new("quick", TextId.PromoQuickTitle, TextId.PromoQuickBody),
        new("team", TextId.PromoTeamTitle, TextId.PromoTeamBody),
        new("shop", TextId.PromoShopTitle, TextId.PromoShopBody),
        new("spin", TextId.PromoSpinTitle, TextId.PromoSpinBody),
        new("bots", TextId.PromoBotsTitle, TextId.PromoBotsBody),
    };

    /// <summary>The banner strip's size in design units; screens keep this much room free at <c>BannerAdPosition</c>.</summary>
    public const float BannerWidth = 960, BannerHeight = 150;

    static readonly Color Ink = Color.Hex("#2B2D42");
    static readonly Color InkSoft = Color.Hex("#6B6E85");
    static readonly Color Accent = Color.Hex("#C78A00");

    /// <summary>
    /// Null until BuildOverlay runs, which sets them all together. That is why the methods below
    /// test one field, such as bannerStrip or card, and then use the rest with "!".
    /// </summary>
    Canvas? overlayCanvas;
    GameObject? bannerStrip, card, debugger;
    Image? bannerIcon, cardArt;
    Text? bannerTitle, bannerBody, cardTag, cardTitle, cardBody, cardCountdown, closeLabel;
    Image? closeImage;
    Text? debugStatus, debugSettings;
    /// <summary>
    /// Parallel lists: index i in each is row i of the debugger, and RefreshDebugger fills it from
    /// units[i].
    /// </summary>
    readonly List<Text> debugRows = new(), debugStates = new(), debugDetails = new();
    static readonly Color ReadyGreen = Color.Hex("#1A7333");
    /// <summary>
    /// Rows are 128 apart from y = 380, so the eighth sits at -516 and its detail line ends at
    /// -564, just above the close button's top edge at -580. A ninth would land at -644, on the
    /// button.
    /// </summary>
    const int DebugRowCount = 8;

    /// <summary>The card's close control (for presses by path: "AdOverlay/Card/Panel/Close").</summary>
    public Button? closeButton { get; private set; }
    public Button? debuggerCloseButton { get; private set; }

    /// <summary>
    /// These objects exist while hidden, so non-null only means built; check the active state to
    /// learn whether one is on screen.
    /// </summary>
    public GameObject? Card => card;
    public GameObject? Debugger => debugger;
    public GameObject? BannerStrip => bannerStrip;

    /// <summary>The promotion on the open card or the banner.</summary>
    public string? CardPromotion => showing != null && showing.promo >= 0 ? Promotions[showing.promo].name : null;
    /// <summary>
    /// Names the banner's promotion even while the strip is hidden, since visibility is not
    /// consulted.
    /// </summary>
    public string? BannerPromotion => banner != null && banner.promo >= 0 ? Promotions[banner.promo].name : null;

    void BuildOverlay()
    {
        overlayCanvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        // Comes after overlayCanvas is assigned, because the canvas gets its layer and order only
        // when it is not null.
        KeepOverlayOnTop();
        var root = transform;

        // banner strip
        bannerStrip = MenuKit.Panel(root, "Banner", 0, 0, BannerWidth, BannerHeight).gameObject;
        bannerIcon = Art(bannerStrip.transform, "Icon", "promo:master", -395, 0, 120, 120);
        bannerTitle = MenuKit.Label(bannerStrip.transform, "Title", "", 55, 32, 740, 56, 42, Ink, bold: true, align: TextAlign.MiddleLeft);
        // Two lines, so a long promise stays readable rather than shrinking to a smudge.
        bannerBody = MenuKit.Label(bannerStrip.transform, "Body", "", 55, -34, 740, 72, 26, InkSoft, align: TextAlign.MiddleLeft);
        bannerBody.wrap = true;
        // Readable in every language: "Anzeige", "Anúncio" as well as "Ad".
        Say(MenuKit.Label(bannerStrip.transform, "Tag", "", 375, 48, 150, 38, 26, InkSoft, bold: true, align: TextAlign.MiddleRight), TextId.AdTag);
        bannerStrip.SetActive(false);
        PlaceBanner();

        // full-screen card
        card = MenuKit.Node(root, "Card");
        MenuKit.Panel(card.transform, "Shade", 0, 0, host.CanvasSize.X, host.CanvasSize.Y, "ui:shade").gameObject.AddComponent<CanvasFill>();
        var panel = MenuKit.Panel(card.transform, "Panel", 0, 0, 920, 1400).transform;
        cardTag = MenuKit.Label(panel, "Tag", "", 0, 612, 700, 50, 32, InkSoft, bold: true);
        cardArt = Art(panel, "Art", "promo:master", 0, 240, 780, 640);
        cardTitle = MenuKit.Label(panel, "Title", "", 0, -150, 820, 100, 72, Ink, bold: true);
        cardBody = MenuKit.Label(panel, "Body", "", 0, -300, 780, 170, 44, InkSoft);
        cardBody.wrap = true;
        cardCountdown = MenuKit.Label(panel, "Countdown", "", 0, -440, 800, 70, 44, Accent, bold: true);
        // One button serves every kind of card. ShowCard and ShowCardPaid change its label and
        // colour through closeLabel and closeImage, while the press handler stays CloseCard.
        closeButton = MenuKit.Press(panel, "Close", "ui:button:green", 0, -585, 480, 130, CloseCard);
        var close = closeButton.gameObject;
        closeImage = close.GetComponent<Image>();
        closeLabel = MenuKit.Label(close.transform, "Label", "CLOSE", 0, 0, 440, 100, 50, Color.white, bold: true);
        card.SetActive(false);

        // mediation debugger
        debugger = MenuKit.Node(root, "Debugger");
        MenuKit.Panel(debugger.transform, "Shade", 0, 0, host.CanvasSize.X, host.CanvasSize.Y, "ui:shade").gameObject.AddComponent<CanvasFill>();
        var dp = MenuKit.Panel(debugger.transform, "Panel", 0, 0, 1000, 1500).transform;
        MenuKit.Label(dp, "Title", "Mediation debugger", 0, 640, 900, 90, 64, Ink, bold: true);
        debugStatus = MenuKit.Label(dp, "Status", "", 0, 550, 900, 60, 34, InkSoft);
        debugSettings = MenuKit.Label(dp, "Settings", "", 0, 490, 900, 60, 30, InkSoft);
        debugSettings.wrap = true;
        debugSettings.shrinkToFit = true;
        for (int i = 0; i < DebugRowCount; i++)
        {
            var row = MenuKit.Node(dp, $"Row{i}", 0, 380 - i * 128);
            debugRows.Add(MenuKit.Label(row.transform, "Unit", "", -110, 22, 640, 52, 36, Ink, bold: true, align: TextAlign.MiddleLeft));
            debugStates.Add(MenuKit.Label(row.transform, "State", "", 290, 22, 240, 52, 36, InkSoft, bold: true, align: TextAlign.MiddleRight));
            debugDetails.Add(MenuKit.Label(row.transform, "Detail", "", -10, -26, 820, 44, 28, InkSoft, align: TextAlign.MiddleLeft));
        }
        debuggerCloseButton = MenuKit.Press(dp, "Close", "ui:button:blue", 0, -640, 420, 120, CloseMediationDebugger);
        var dclose = debuggerCloseButton.gameObject;
        Say(MenuKit.Label(dclose.transform, "Label", "", 0, 0, 380, 90, 48, Color.white, bold: true), TextId.Close);
        debugger.SetActive(false);
    }

    // Art keeps its shape in any box and lets touches through to the card under it.
    static Image Art(Transform parent, string name, string sprite, float x, float y, float w, float h)
    {
        var img = MenuKit.Picture(parent, name, sprite, x, y, w, h);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>Shows text <paramref name="id"/> on a label and keeps it in the player's language.</summary>
    static void Say(Text label, TextId id, params object[] args)
    {
        // The first text on a label goes through MenuKit.Translate; a label that already has a
        // textChanger reuses it, so repeated calls don't stack components.
        var changer = label.gameObject.GetComponent<textChanger>();
        if (changer == null) MenuKit.Translate(label, id, args);
        else
        {
            // Cleared to null when there are no arguments, so a number from the previous text does
            // not linger: going from "2" to the singular countdown text drops the 2.
            changer.formatArgs = args.Length > 0 ? args : null;
            changer.Show(id);
        }
    }

    // Scenes set their own drawing layers; ours must stay the last one whatever they set.
    void KeepOverlayOnTop()
    {
        var layers = host.SortingLayers;
        if (layers.Count == 0 || layers[^1] != LayerName)
        {
            // Rebuilds the list with our layer moved to the end and the others in their own order:
            // A, ours, B becomes A, B, ours. When ours is already last, the host's list is left
            // untouched.
            var next = new List<string>(layers.Count + 1);
            foreach (var l in layers) if (l != LayerName) next.Add(l);
            next.Add(LayerName);
            host.SetSortingLayers(next);
        }
        if (overlayCanvas != null)
        {
            overlayCanvas.sortingLayerName = LayerName;
            overlayCanvas.sortingOrder = OverlayOrder;
        }
    }

    /// <summary>
    /// The canvas size the banner was last placed for.
    /// </summary>
    Vector2 bannerShape;

    void PlaceBanner()
    {
        if (bannerStrip == null) return;
        bannerShape = host.CanvasSize;
        var half = host.CanvasSize / 2;
        var size = bannerStrip.transform.size;
        // A landscape match has its board across the middle: a banner at the top or bottom goes to
        // the foot of the right column, narrowed to fit it.
        var seats = SeatLayout.For(host.CanvasSize);
        bool middle = bannerPosition is BannerPosition.TopCenter or BannerPosition.BottomCenter;
        float k = 1;
        if (seats.Landscape && middle)
        {
            // Width of the space right of the board, which is centred. With a column of 520, k =
            // (520 - 40) / 960 = 0.5, giving a 480 by 75 strip with 20 free on each side. The cap
            // at 1 keeps a wide column from enlarging it.
            float column = half.X - seats.Board / 2;
            k = Math.Min(1, (column - 40) / size.X);
            size *= k;
        }
        // k starts at 1 on each call, so leaving landscape or moving the banner to a corner
        // restores full scale.
        var scale = new Vector3(k, k, 1);
        if (bannerStrip.transform.localScale != scale) bannerStrip.transform.localScale = scale;
        // Positions are measured from the canvas centre to the strip's centre, with y upward. On a
        // canvas 1080 wide, a left position gives -540 + 480 = -60. In the landscape column case,
        // x is the middle of that column.
        float x = bannerPosition switch
        {
            BannerPosition.TopLeft or BannerPosition.CenterLeft or BannerPosition.BottomLeft => -half.X + size.X / 2,
            BannerPosition.TopRight or BannerPosition.CenterRight or BannerPosition.BottomRight => half.X - size.X / 2,
            _ => seats.Landscape && middle ? half.X - (half.X - seats.Board / 2) / 2 : 0,
        };
        float y = seats.Landscape && middle ? -half.Y + size.Y / 2 + 10 : bannerPosition switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => half.Y - size.Y / 2,
            BannerPosition.Centered or BannerPosition.CenterLeft or BannerPosition.CenterRight => 0,
            _ => -half.Y + size.Y / 2,
        };
        bannerStrip.transform.localPosition = new Vector3(x, y, 0);
    }

    void ShowBannerCreative()
    {
        if (bannerStrip == null || banner == null) return;
        // Asking for the banner is not enough: nothing appears until the unit has been filled at
        // least once.
        bool show = bannerVisible && banner.fills > 0;
        if (show && banner.promo >= 0)
        {
            var p = Promotions[banner.promo];
            bannerIcon!.sprite = new Sprite("promo:" + p.name, 120, 120);
            Say(bannerTitle!, p.title);
            Say(bannerBody!, p.body);
        }
        if (bannerStrip.activeSelf != show) bannerStrip.SetActive(show);
    }

    void ShowCard(Unit u)
    {
        if (card == null) return;
        if (u.promo >= 0)
        {
            var p = Promotions[u.promo];
            cardArt!.sprite = new Sprite("promo:" + p.name, 780, 640);
            Say(cardTitle!, p.title);
            Say(cardBody!, p.body);
        }
        cardArt!.gameObject.SetActive(u.promo >= 0);
        // Only a rewarded unit gets the countdown and a red skip button; other kinds open with a
        // green close button and no countdown.
        bool rewarded = u.kind == "Rewarded";
        Say(cardTag!, rewarded ? TextId.AdRewardedTag : TextId.AdTryNext);
        cardCountdown!.gameObject.SetActive(rewarded);
        if (rewarded) ShowCountdown(rewardSeconds);
        Say(closeLabel!, rewarded ? TextId.AdSkip : TextId.Close);
        closeImage!.sprite = new Sprite(rewarded ? "ui:button:red" : "ui:button:green", 480, 130);
        // Puts the card after its siblings, so it is drawn over the banner and the debugger.
        card.transform.SetAsLastSibling();
        card.SetActive(true);
    }

    /// <summary>
    /// The whole second now on the countdown label, or -1 when the label must be written again.
    /// </summary>
    int shownSeconds = -1;

    void ShowCountdown(float secondsLeft)
    {
        // Rounds up, so 4.2 seconds left reads 5 and the last fraction still reads 1. Calls within
        // the same second return early, and 1 has its own text for the singular.
        int s = (int)MathF.Ceiling(secondsLeft);
        if (s == shownSeconds && cardCountdown!.text.Length > 0) return;
        shownSeconds = s;
        if (s == 1) Say(cardCountdown!, TextId.AdCountdownOne);
        else Say(cardCountdown!, TextId.AdCountdown, s);
    }

    void ShowCardPaid()
    {
        // The label now holds the reward text, not a number. Without this reset, a later countdown
        // starting at the same second would be skipped and the old text would stay.
        shownSeconds = -1;
        Say(cardCountdown!, TextId.AdRewardEarned);
        Say(closeLabel!, TextId.AdCollect);
        closeImage!.sprite = new Sprite("ui:button:green", 480, 130);
    }

    void HideCard()
    {
        shownSeconds = -1;
        card?.SetActive(false);
    }

    void RefreshDebugger()
    {
        if (debugStatus == null || debugSettings == null) return;
        // Shows at most the first four characters of a key, and a key of four or fewer only as
        // "set", so the full key is never displayed.
        string key = sdkKey.Length == 0 ? "none" : sdkKey.Length <= 4 ? "set" : sdkKey[..4] + "…";
        debugStatus.text = (initialised ? "Initialised" : initialiseAt >= 0 ? "Initialising" : "Not started") + $" · network {NetworkName} · key {key}";
        // A settings problem takes the place of the usual summary line and is coloured to stand
        // out.
        debugSettings.text = settingsProblem ?? SettingsLine;
        debugSettings.color = settingsProblem != null ? Accent : InkSoft;
        for (int i = 0; i < debugRows.Count; i++)
        {
            // Rows past the last unit are blanked so nothing stale remains, and units beyond the
            // eighth are not listed.
            if (i < units.Count)
            {
                var u = units[i];
                Set(debugRows[i], $"{u.kind} · {u.id}");
                Set(debugStates[i], StateName(u.state));
                debugStates[i].color = u.state == UnitState.Ready ? ReadyGreen : u.state == UnitState.Loading ? Accent : InkSoft;
                Set(debugDetails[i], $"loads {u.loads} · filled {u.fills} · failures {u.failures}" + (u.lastError != null ? $" · last: {u.lastError}" : ""));
            }
            else
            {
                Set(debugRows[i], i == 0 ? "No ad units yet" : "");
                Set(debugStates[i], "");
                Set(debugDetails[i], "");
            }
        }

        static void Set(Text t, string s)
        {
            if (t.text != s) t.text = s;
        }
    }
}
