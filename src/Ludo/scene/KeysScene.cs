using System.Numerics;
using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>
/// What keys and pads need on screen, above every other screen: the focus ring, the token cursor,
/// the number badges of the pickable tokens and the key help.
/// </summary>
public static class KeysScene
{
    public const string RootName = "Keys";

    public static void Build(GameSceneRefs r, KeyboardControls keys)
    {
        var host = r.host;
        var root = new GameObject(host, RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = 450;

        keys.help = BuildHelp(r, root.transform);

        for (int i = 0; i < 4; i++)
        {
            var badge = Picture(root.transform, "Badge" + (i + 1), "focus:badge", 0, 0, 52, 52).gameObject;
            var label = Label(badge.transform, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 1, 40, 40, 32, Gold, bold: true);
            label.raycastTarget = false;
            badge.SetActive(false);
            keys.badges.Add(badge);
        }
        var cursor = Picture(root.transform, "Cursor", "focus:round", 0, 0, 100, 100);
        cursor.gameObject.SetActive(false);
        keys.cursorRing = cursor;

        // Last, so it lies over the help's own controls too.
        var ring = Picture(root.transform, "Ring", "focus:rect", 0, 0, 100, 100);
        ring.gameObject.SetActive(false);
        var focus = root.AddComponent<KeyFocus>();
        focus.ring = ring;
        focus.rightToLeft = () => myEventsHandler.Of(host).currentLanguage == allLanguages.Arabic;
        keys.focus = focus;
    }

    // A row's keys: "up" "down" "left" "right" arrow caps, "k:NAME" a key with a name, "pad:a" ... a pad
    // button (a b x y, dpad, stick, or a named one: LB, RB, Start, Back), "/" between alternatives.
    static readonly (string keys, TextId what)[] menuKeys =
    {
        ("up down left right / k:Tab", TextId.KeyMove),
        ("k:Enter / k:Space", TextId.KeyPress),
        ("k:Esc", TextId.KeyBack),
        ("k:F11", TextId.KeyFullscreen),
        ("k:F1 / k:?", TextId.KeyShowHelp),
    };

    static readonly (string keys, TextId what)[] menuPad =
    {
        ("pad:dpad / pad:stick", TextId.KeyMove),
        ("pad:a", TextId.KeyPress),
        ("pad:b", TextId.KeyBack),
        ("pad:Back", TextId.KeyShowHelp),
    };

    static readonly (string keys, TextId what)[] matchKeys =
    {
        ("k:Space / k:Enter", TextId.KeyRoll),
        ("k:1 k:2 k:3 k:4", TextId.KeyPick),
        ("left right", TextId.KeyChoose),
        ("k:Tab", TextId.KeyMatchButtons),
        ("k:Esc", TextId.KeyLeave),
        ("k:F11", TextId.KeyFullscreen),
        ("k:F1 / k:?", TextId.KeyShowHelp),
    };

    static readonly (string keys, TextId what)[] matchPad =
    {
        ("pad:a", TextId.KeyPadA),
        ("pad:LB pad:RB / pad:dpad", TextId.KeyChoose),
        ("pad:Start", TextId.KeyPause),
        ("pad:b", TextId.KeyLeave),
    };

    const float RowHeight = 88, HeadHeight = 76, CardWidth = 1000;

    static KeyHelp BuildHelp(GameSceneRefs r, Transform parent)
    {
        var node = Node(parent, "KeyHelp");
        var help = node.AddComponent<KeyHelp>();
        // Made when first asked for: most players never open it, and a launch builds less.
        help.builder = h =>
        {
            h.menuPage = Page(r, h, node.transform, "Menu", menuKeys, menuPad);
            h.matchPage = Page(r, h, node.transform, "Match", matchKeys, matchPad);
        };
        return help;
    }

    // A card of its own per page, each as tall as its rows.
    static GameObject Page(GameSceneRefs r, KeyHelp help, Transform parent, string name,
        (string keys, TextId what)[] keyboard, (string keys, TextId what)[] pad)
    {
        float h = 250 + 2 * HeadHeight + 20 + (keyboard.Length + pad.Length) * RowHeight;
        var (root, card) = Dialog(parent, name, CardWidth, h, 0, TextId.KeyHelpTitle);
        help.closes.Add(IconButton(card, "Close", "icon:close", CardWidth / 2 - 50, h / 2 - 40, 100, () => { r.fx?.ButtonClicked(); help.Close(); }, "ui:round:red").transform);
        float y = h / 2 - 150;
        foreach (var (head, rows) in new[] { (TextId.KeyboardHead, keyboard), (TextId.GamepadHead, pad) })
        {
            var title = Label(card, head == TextId.KeyboardHead ? "Keyboard" : "Gamepad", head, 0, y, 800, 56, 38, Muted, bold: true);
            title.minFontSize = 28;
            y -= HeadHeight;
            foreach (var (keys, what) in rows)
            {
                var row = Node(card, what.ToString(), 0, y);
                var caps = Caps(row.transform, keys);
                // To the card's padding, as the keys on the left keep theirs: a long line wraps or shrinks there.
                var text = Label(row.transform, "What", what, 215, 0, 410, RowHeight - 8, 30, Ink, align: TextAlign.MiddleLeft);
                text.wrap = true;
                text.minFontSize = 26;
                help.rows.Add((caps, text));
                y -= RowHeight;
            }
            y -= 20;
        }
        return root;
    }

    // The caps of a row, laid out leftwards from x = -20, so they end where the text begins.
    static Transform Caps(Transform row, string spec)
    {
        var group = Node(row, "Keys");
        var parts = spec.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var made = new List<(Transform t, float w)>();
        foreach (var p in parts)
        {
            if (p == "/")
            {
                var or = Label(group.transform, "Or", "/", 0, 0, 26, 60, 34, Muted, bold: true);
                made.Add((or.transform, 26));
                continue;
            }
            if (p is "up" or "down" or "left" or "right")
            {
                var a = Picture(group.transform, "Key" + p, "focus:key:" + p, 0, 0, 60, 62);
                made.Add((a.transform, 60));
                continue;
            }
            bool padKey = p.StartsWith("pad:", StringComparison.Ordinal);
            string name = p[(p.IndexOf(':') + 1)..];
            if (padKey && name is "dpad" or "stick")
            {
                var pic = Picture(group.transform, "Pad" + name, "focus:pad:" + name, 0, 0, 64, 64);
                made.Add((pic.transform, 64));
                continue;
            }
            if (padKey && name is "a" or "b" or "x" or "y")
            {
                var face = Picture(group.transform, "Pad" + name, "focus:pad:" + name, 0, 0, 62, 62);
                Label(face.transform, "Letter", name.ToUpperInvariant(), 0, 1, 44, 44, 30, White, bold: true);
                made.Add((face.transform, 62));
                continue;
            }
            float w = Math.Max(60, 30 + 19 * name.Length);
            var cap = Picture(group.transform, (padKey ? "Pad" : "Key") + name, padKey ? "focus:pad:pill" : "focus:key", 0, 0, w, 62);
            Label(cap.transform, "Name", name, 0, padKey ? 1 : 4, w - 14, 44, 28, padKey ? White : Ink, bold: true);
            made.Add((cap.transform, w));
        }
        const float gap = 8;
        float x = -20;
        for (int i = made.Count - 1; i >= 0; i--)
        {
            var (t, w) = made[i];
            t.localPosition = new Vector3(x - w / 2, 0, 0);
            x -= w + gap;
        }
        return group.transform;
    }
}
