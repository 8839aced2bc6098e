using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>The overlay of keys and pad buttons: one page for the menus and panels, one for a running match.
/// In a right-to-left language each row reads from the right: its keys on the right, the words to their left.</summary>
public class KeyHelp : Component
{
    /// <summary>The two pages, each a dialog of its own.</summary>
    public GameObject? menuPage, matchPage;
    /// <summary>Each row's keys (laid out to the left of the row's middle) and what they do.</summary>
    public readonly List<(Transform keys, Text what)> rows = new();
    /// <summary>The pages' close buttons: top right, top left in a right-to-left language, as every panel's.</summary>
    public readonly List<Transform> closes = new();
    bool mirrored;
    /// <summary>Makes the two pages the first time the help is asked for.</summary>
    public Action<KeyHelp>? builder;

    public bool Open => menuPage is { activeInHierarchy: true } || matchPage is { activeInHierarchy: true };

    public void Toggle(bool match)
    {
        if (Open) { Close(); return; }
        if (menuPage == null && builder != null)
        {
            builder(this);
            builder = null;
        }
        Mirror(myEventsHandler.Of(host).currentLanguage == allLanguages.Arabic);
        (match ? matchPage : menuPage)?.SetActive(true);
    }

    public void Close()
    {
        menuPage?.SetActive(false);
        matchPage?.SetActive(false);
    }

    void Mirror(bool rtl)
    {
        if (rtl == mirrored) return;
        mirrored = rtl;
        foreach (var (keys, what) in rows)
        {
            foreach (var cap in keys.Children)
            {
                var p = cap.localPosition;
                cap.localPosition = new Vector3(-p.X, p.Y, p.Z);
            }
            var w = what.transform.localPosition;
            what.transform.localPosition = new Vector3(-w.X, w.Y, w.Z);
            what.alignment = rtl ? TextAlign.MiddleRight : TextAlign.MiddleLeft;
        }
        foreach (var c in closes)
        {
            var p = c.localPosition;
            c.localPosition = new Vector3(-p.X, p.Y, p.Z);
        }
    }
}
