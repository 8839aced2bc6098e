using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The settings panel's row of outside pages: a button whose page is not set is not shown, and
/// the ones left stay centred. Checked each time the panel opens, as the settings may have changed.
/// </summary>
public class LinkButtons : Component
{
    public readonly List<(GameObject button, GameObject caption, Func<bool> shown)> links = new();
    public float spacing = 180;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var visible = links.Where(l => l.shown()).ToList();
        foreach (var l in links)
        {
            bool on = visible.Contains(l);
            l.button.SetActive(on);
            l.caption.SetActive(on);
        }
        for (int i = 0; i < visible.Count; i++)
        {
            float x = (i - (visible.Count - 1) / 2f) * spacing;
            foreach (var go in new[] { visible[i].button, visible[i].caption })
                go.transform.localPosition = new Vector3(x, go.transform.localPosition.Y, go.transform.localPosition.Z);
        }
    }
}

/// <summary>
/// The small panel of an address no browser opened: the address to read, and a button that copies
/// it for the player to paste into a browser themselves.
/// </summary>
public class LinkPanel : Component
{
    public Text? address;
    public textChanger? copyCaption;
    public string Shown { get; private set; } = "";

    public void Show(string url)
    {
        Shown = Urls.Normalised(url) ?? url;
        if (address != null) address.text = Shown;
        copyCaption?.Show(TextId.Copy);
        gameObject.SetActive(true);
    }

    /// <summary>The address to the clipboard (the desktop's share facility); the button then says so.</summary>
    public void Copy()
    {
        host.Services.share?.Share(Shown);
        copyCaption?.Show(TextId.Copied);
    }
}

/// <summary>The privacy page: its button to the full policy shows only when one is set.</summary>
public class PrivacyPage : Component
{
    public GameObject? online, close;
    public AdManager? ads;

    public override void OnEnable()
    {
        bool set = AdManager.IsConfigured(ads?.PrivacyLink);
        online?.SetActive(set);
        if (close != null)
            close.transform.localPosition = close.transform.localPosition with { X = set ? 200 : 0 };
    }
}
