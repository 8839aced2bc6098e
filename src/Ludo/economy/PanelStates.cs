using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>A control that shows one of a few states of a component; it redraws only when the state changes.</summary>
public abstract class StateShown : Component
{
    int shown = -1;

    public override void OnEnable() => shown = -1;

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        int state = State();
        if (state < 0 || state == shown) return;
        shown = state;
        Show(state);
    }

    /// <summary>The state now; negative while there is nothing to show.</summary>
    protected abstract int State();

    protected abstract void Show(int state);

    protected static void Pulse(UiAnimation? pulse, bool on)
    {
        if (pulse == null) return;
        if (on) pulse.Play();
        else pulse.Stop();
    }
}

/// <summary>The spin button's caption: a free spin, a video offer, or a wheel at work.</summary>
public class SpinCaption : StateShown
{
    public spinHandler? spin;
    public Text? label;
    public GameObject? videoIcon;
    public UiAnimation? pulse;
    /// <summary>Where the caption sits beside the video icon (centre x, width); without the icon it takes the whole face.</summary>
    public float besideX = 36, besideWidth;
    float fullWidth = -1;

    protected override int State() => spin == null || label == null ? -1 : spin.can_spin ? 0 : spin.watch_ad ? 1 : 2;

    protected override void Show(int state)
    {
        label!.text = LanguageTexts.Get(state switch { 0 => TextId.Spin, 1 => TextId.SpinAgain, _ => TextId.GoodLuck });
        if (fullWidth < 0) fullWidth = label.transform.size.X;
        label.transform.localPosition = new Vector3(state == 1 ? besideX : 0, 6, 0);
        if (besideWidth > 0) label.transform.size = new System.Numerics.Vector2(state == 1 ? besideWidth : fullWidth, label.transform.size.Y);
        videoIcon?.SetActive(state == 1);
        Pulse(pulse, state == 0);
    }
}

/// <summary>The claim button: live while today's card can be claimed, greyed once it has been.</summary>
public class ClaimButton : StateShown
{
    public dailyrewardHandler? daily;
    public Button? button;
    public UiAnimation? pulse;
    /// <summary>The button's face while the claim is open, and once it is spent.</summary>
    public Sprite? openFace, spentFace;

    protected override int State() => daily == null || button == null ? -1 : daily.can_claim ? 1 : 0;

    protected override void Show(int state)
    {
        var face = button!.gameObject.GetComponent<Image>();
        if (face != null) face.sprite = state == 1 ? openFace ?? face.sprite : spentFace ?? face.sprite;
        var caption = button.transform.Find("Caption")?.gameObject.GetComponent<Text>();
        if (caption != null)
        {
            caption.text = LanguageTexts.Get(state == 1 ? TextId.Claim : TextId.SeeYouTomorrow);
            caption.shrinkToFit = true;
        }
        Pulse(pulse, state == 1);
    }
}

/// <summary>The price on a purchase confirmation: the price of the item the shelf holds waiting.</summary>
public class PriceCaption : Component
{
    public ShopShelf? shelf;
    public Text? label;

    public void Bind(ShopShelf s, Text t)
    {
        shelf = s;
        label = t;
    }

    public override void OnEnable()
    {
        if (shelf == null || label == null) return;
        int item = shelf is boardSelection b ? b.board_num : shelf is dicecheckMark d ? d.dice_num : 0;
        label.text = Wallet.Format(shelf.PriceOf(item));
    }
}

/// <summary>A badge that shows while today's reward can still be claimed (on the menu's daily button and today's card).</summary>
public class ClaimBadge : StateShown
{
    public dailyrewardHandler? daily;
    public GameObject? badge;

    protected override int State() => daily == null || badge == null ? -1 : daily.can_claim ? 1 : 0;

    protected override void Show(int state) => badge!.SetActive(state == 1);
}
