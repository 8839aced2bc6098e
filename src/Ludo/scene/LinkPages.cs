using Ludo.Host;
using static Ludo.Scene.MenuKit;

namespace Ludo.Scene;

/// <summary>The pages behind the settings' links: the game's own privacy page, and the address to copy when no browser opens.</summary>
public static class LinkPages
{
    /// <summary>What the game keeps and what it sends, said plainly; the full policy online when one is set.</summary>
    public static GameObject PrivacyPage(GameSceneRefs r, Transform settings, Action<string> offerCopy)
    {
        var (root, card) = Dialog(settings, "PrivacyPage", 900, 1240, 0, TextId.Privacy);
        r.linkPages.Add(root);
        Label(card, "KeepsTitle", TextId.PrivacyKeepsTitle, 0, 470, 760, 64, 44, Ink, bold: true);
        Body(card, "Keeps", TextId.PrivacyKeepsBody, 280);
        Label(card, "SendsTitle", TextId.PrivacySendsTitle, 0, 80, 760, 64, 44, Ink, bold: true);
        Body(card, "Sends", TextId.PrivacySendsBody, -90);
        // Where "the data folder" is: a path reads the same in every language.
        var folder = AdSettings.DataDirectoryOf(r.host);
        var path = Label(card, "Folder", folder ?? "", 0, -260, 780, 60, 26, Muted);
        path.minFontSize = 16;
        var online = TextButton(card, "Online", "ui:button:blue", TextId.PrivacyOnline, -200, -480, 370, 120, () =>
        {
            if (r.ads is { } a && !a.openPrivacyPolicy()) offerCopy(a.PrivacyLink);
        }, 40);
        var close = TextButton(card, "Close", "ui:button:green", TextId.Close, 200, -480, 370, 120, () =>
        {
            r.fx?.ButtonClicked();
            root.SetActive(false);
        }, 40);
        var page = root.AddComponent<PrivacyPage>();
        page.online = online.gameObject;
        page.close = close.gameObject;
        page.ads = r.ads;
        return root;
    }

    static void Body(Transform card, string name, TextId id, float y)
    {
        var t = Label(card, name, id, 0, y, 760, 280, 34, Ink);
        t.wrap = true;
        t.minFontSize = 22;
    }

    /// <summary>The address no browser took, with a button to copy it.</summary>
    public static LinkPanel CopyPanel(GameSceneRefs r, Transform settings)
    {
        var (root, card) = Dialog(settings, "LinkPanel", 860, 620, 0, TextId.LinkTitle);
        // Topmost: the back key closes it before the page beneath.
        r.linkPages.Insert(0, root);
        var message = Label(card, "Message", TextId.LinkNoBrowser, 0, 130, 740, 130, 36, Ink);
        message.wrap = true;
        var well = Picture(card, "Address", "menu:row", 0, -20, 740, 100);
        var address = Label(well.transform, "Text", "", 0, 0, 700, 70, 32, Ink, bold: true);
        address.minFontSize = 16;
        var panel = root.AddComponent<LinkPanel>();
        panel.address = address;
        var copyButton = TextButton(card, "Copy", "ui:button:blue", TextId.Copy, -175, -200, 300, 120, () =>
        {
            r.fx?.ButtonClicked();
            panel.Copy();
        }, 44);
        panel.copyCaption = copyButton.transform.Find("Caption")!.gameObject.GetComponent<textChanger>();
        TextButton(card, "Close", "ui:button:green", TextId.Close, 175, -200, 300, 120, () =>
        {
            r.fx?.ButtonClicked();
            root.SetActive(false);
        }, 44);
        return panel;
    }
}
