using Ludo.Host;

namespace Ludo;

/// <summary>
/// Greys the REMOVE control of a seat whose player cannot leave now (the player to roll, or the
/// last opponent) and says why in one line under its name, instead of a press that changes nothing.
/// </summary>
public class RosterControls : Component
{
    public GameBoardSetup? setup;
    public Button?[] removeButtons = new Button?[4];
    public Text?[] reasons = new Text?[4];
    /// <summary>The face of a control that cannot act; the face it had comes back when it can.</summary>
    public Sprite? disabledFace;
    /// <summary>Its caption's colour meanwhile, without an outline: dark on the pale face.</summary>
    public Color disabledInk = Scene.MenuKit.OffInk;
    readonly Sprite?[] faces = new Sprite?[4];
    readonly (Color ink, Color outline)?[] inks = new (Color, Color)?[4];

    public override void OnEnable() => Refresh();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Refresh();

    void Refresh()
    {
        if (setup == null) return;
        for (int s = 0; s < removeButtons.Length; s++)
        {
            var b = removeButtons[s];
            var why = b != null && b.gameObject.activeSelf ? setup.WhyNotRemovable(s) : null;
            if (b != null && b.interactable != (why == null))
            {
                b.interactable = why == null;
                var img = b.GetComponent<Image>();
                if (img != null && disabledFace != null)
                {
                    if (why != null && img.sprite != disabledFace) faces[s] = img.sprite;
                    img.sprite = why == null ? faces[s] ?? img.sprite : disabledFace;
                }
                var caption = b.transform.Find("Caption")?.gameObject.GetComponent<Text>();
                if (caption != null)
                {
                    inks[s] ??= (caption.color, caption.outlineColor);
                    (caption.color, caption.outlineColor) = why == null ? inks[s]!.Value : (disabledInk, Color.clear);
                }
            }
            var label = reasons[s];
            if (label == null) continue;
            var text = why ?? "";
            if (!ReferenceEquals(label.text, text)) label.text = text;
            if (label.gameObject.activeSelf != (why != null)) label.gameObject.SetActive(why != null);
        }
    }
}
