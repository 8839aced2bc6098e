using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// The builders every screen is made with (menu, match, HUD, results, shop, the plain screens of a
/// match run alone), so a builder reads as a layout. Positions are local, in design units, y up.
/// </summary>
public static class MenuKit
{
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Muted = Color.Hex("#6B6F8A");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color White = Color.white;
    /// <summary>The face and caption of a button that cannot act now: plainly off, still easy to read (over 5:1).</summary>
    public const string OffFace = "ui:button:off";
    public static readonly Color OffInk = Color.Hex("#555B6D");

    /// <summary>Seat colours of the interface, by PlayerColor.</summary>
    public static readonly Color[] SeatColors =
    {
        Color.Hex("#2F80ED"), Color.Hex("#EB4D4B"), Color.Hex("#27AE60"), Color.Hex("#F2B705"),
    };

    public static readonly string[] ColorNames = { "blue", "red", "green", "yellow" };

    public static GameObject Node(Transform parent, string name, float x = 0, float y = 0, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A picture on a canvas, <paramref name="w"/> by <paramref name="h"/>; it takes touches only when asked.</summary>
    public static Image Picture(Transform parent, string name, string sprite, float x, float y, float w, float h,
        Color? tint = null, bool touch = false) =>
        Picture(parent, name, new Sprite(sprite, w, h), x, y, w, h, tint, touch);

    /// <summary>A picture of a sprite made elsewhere (one a component swaps in and out, say).</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, float x, float y, float w, float h,
        Color? tint = null, bool touch = false)
    {
        var go = Node(parent, name, x, y);
        go.transform.size = new Vector2(w, h);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint ?? Color.white;
        img.raycastTarget = touch;
        return img;
    }

    /// <summary>A card: a panel face that takes touches, so nothing under it reacts.</summary>
    public static Image Panel(Transform parent, string name, float x, float y, float w, float h, string sprite = "ui:panel",
        bool active = true)
    {
        var img = Picture(parent, name, sprite, x, y, w, h, touch: true);
        if (!active) img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// A picture in the world rather than on a canvas (the board, the dice, the tokens): drawn in the
    /// order of its drawing layer, then <paramref name="order"/>, at the sprite's size unless given one.
    /// </summary>
    public static SpriteRenderer Figure(Transform parent, string name, Sprite? sprite, string layer, int order = 0,
        float x = 0, float y = 0, Vector2? size = null)
    {
        var go = Node(parent, name, x, y);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        if (size is { } s) r.size = s;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A world picture at its sprite's size, <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static SpriteRenderer Figure(Transform parent, string name, string sprite, float w, float h, string layer,
        int order = 0, float x = 0, float y = 0) =>
        Figure(parent, name, new Sprite(sprite, w, h), layer, order, x, y);

    /// <summary>
    /// Particles of <paramref name="kind"/> (confetti, sparkles, coins) starting over <paramref name="area"/>,
    /// in <paramref name="colors"/> (white when none); they play each time the object shows.
    /// </summary>
    public static ParticleEffect Effect(Transform parent, string name, string kind, int count, float duration, Vector2 area,
        float x = 0, float y = 0, params Color[] colors)
    {
        var fx = Node(parent, name, x, y).AddComponent<ParticleEffect>();
        fx.kind = kind;
        fx.count = count;
        fx.duration = duration;
        fx.area = area;
        if (colors.Length > 0) fx.colors = colors;
        return fx;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float w, float h,
        float size = 40, Color? color = null, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var go = Node(parent, name, x, y);
        go.transform.size = new Vector2(w, h);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Ink;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    /// <summary>A label that speaks the player's language: text <paramref name="id"/>, following every change.</summary>
    public static Text Label(Transform parent, string name, TextId id, float x, float y, float w, float h,
        float size = 40, Color? color = null, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Label(parent, name, "", x, y, w, h, size, color, bold, align);
        textChanger.Attach(t, id);
        return t;
    }

    /// <summary>Makes an existing label translatable (a caption made by another builder).</summary>
    public static Text Translate(Text label, TextId id, params object[] args)
    {
        textChanger.Attach(label, id, args);
        return label;
    }

    /// <summary>
    /// A pressable picture; <paramref name="click"/> runs on press and release over it (null: the caller
    /// gives it its actions once what they need is built).
    /// </summary>
    public static Button Press(Transform parent, string name, string sprite, float x, float y, float w, float h,
        Action? click, Color? tint = null)
    {
        var img = Picture(parent, name, sprite, x, y, w, h, tint, touch: true);
        var b = img.gameObject.AddComponent<Button>();
        if (click != null) b.onClick.Add(click);
        return b;
    }

    /// <summary>A button with a caption over its face.</summary>
    public static Button TextButton(Transform parent, string name, string sprite, string caption, float x, float y,
        float w, float h, Action? click, float size = 52, Color? captionColor = null)
    {
        var b = Press(parent, name, sprite, x, y, w, h, click);
        var t = Label(b.transform, "Caption", caption, 0, 6, w - 40, h - 30, size, captionColor ?? White, bold: true);
        t.outlineColor = new Color(0, 0, 0, 0.25f);
        return b;
    }

    /// <summary>A button with a translatable caption.</summary>
    public static Button TextButton(Transform parent, string name, string sprite, TextId caption, float x, float y,
        float w, float h, Action click, float size = 52, Color? captionColor = null)
    {
        var b = TextButton(parent, name, sprite, "", x, y, w, h, click, size, captionColor);
        Translate(b.transform.Find("Caption")!.gameObject.GetComponent<Text>()!, caption);
        return b;
    }

    /// <summary>
    /// Keeps a button's caption clear of an icon on its left: the caption takes the room from the icon
    /// to the button's edge, and a long translation shrinks there instead of running under the icon.
    /// </summary>
    public static (float x, float width) CaptionBeside(Button b, Transform icon, float gap = 14, float margin = 24)
    {
        var cap = b.transform.Find("Caption");
        float left = icon.localPosition.X + icon.size.X / 2 + gap;
        float right = b.transform.size.X / 2 - margin;
        if (cap != null)
        {
            cap.localPosition = new Vector3((left + right) / 2, cap.localPosition.Y, 0);
            cap.size = new Vector2(right - left, cap.size.Y);
        }
        return ((left + right) / 2, right - left);
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(Transform parent, string name, string icon, float x, float y, float d, Action click,
        string face = "ui:round:gold")
    {
        var b = Press(parent, name, face, x, y, d, d, click);
        Picture(b.transform, "Icon", icon, 0, 4, d * 0.56f, d * 0.56f);
        return b;
    }

    /// <summary>A full-canvas shade that takes every touch, so nothing under an open panel reacts.</summary>
    public static Image Shade(Transform parent, float alpha = 0.9f)
    {
        var shade = Picture(parent, "Shade", "ui:shade", 0, 0, 1080 * 3, 1920 * 3, Color.white.WithAlpha(alpha), touch: true);
        shade.gameObject.AddComponent<CanvasFill>().factor = 3;
        return shade;
    }

    public static InputField NameField(Transform parent, string name, string placeholder, float x, float y, float w, float h)
    {
        var img = Picture(parent, name, "menu:input", x, y, w, h, touch: true);
        var field = img.gameObject.AddComponent<InputField>();
        field.characterLimit = 14;
        field.textComponent = Label(img.transform, "Text", "", 0, 0, w - 50, h - 20, 44, Ink, align: TextAlign.MiddleLeft);
        field.placeholder = Label(img.transform, "Placeholder", placeholder, 0, 0, w - 50, h - 20, 44, Muted.WithAlpha(0.7f), align: TextAlign.MiddleLeft);
        var focus = img.gameObject.AddComponent<FieldFocus>();
        focus.field = field;
        focus.ring = Picture(img.transform, "Focus", "menu:input:focus", 0, 0, w + 12, h + 12).gameObject;
        focus.ring.SetActive(false);
        return field;
    }

    /// <summary>A field whose hint follows the language, as the labels do.</summary>
    public static InputField NameField(Transform parent, string name, TextId placeholder, float x, float y, float w, float h)
    {
        var field = NameField(parent, name, "", x, y, w, h);
        Translate(field.placeholder!, placeholder);
        return field;
    }

    /// <summary>A dialog card under a shade, hidden until something shows it.</summary>
    public static (GameObject root, Transform card) Dialog(Transform parent, string name, float w, float h, float y,
        TextId title, string sprite = "ui:panel")
    {
        var made = Dialog(parent, name, w, h, y, "", sprite);
        Translate(made.card.Find("Title")!.gameObject.GetComponent<Text>()!, title);
        return made;
    }

    public static (GameObject root, Transform card) Dialog(Transform parent, string name, float w, float h, float y = 0,
        string? title = null, string sprite = "ui:panel")
    {
        var root = Node(parent, name, active: false);
        root.AddComponent<PanelZoom>().card = new Vector2(w, h);
        Shade(root.transform);
        var card = Picture(root.transform, "Card", sprite, 0, y, w, h, touch: true);
        if (title != null)
        {
            Picture(card.transform, "Ribbon", "menu:ribbon", 0, h / 2 - 10, Math.Min(w - 60, 700), 130);
            var t = Label(card.transform, "Title", title, 0, h / 2 - 2, Math.Min(w - 160, 540), 90, 56, White, bold: true);
            t.outlineColor = new Color(0, 0, 0, 0.3f);
        }
        return (root, card.transform);
    }
}
