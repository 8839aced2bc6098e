using Ludo.Host;

namespace Ludo.Scene;

/// <summary>What reads from the right in a right-to-left language: the menu's game cards and choices,
/// the game panels' rows, the daily cards, every dialog's pair of answers and every panel's close button.</summary>
public static class RtlScene
{
    public static RtlMirror Wire(GameSceneRefs r)
    {
        var host = r.host;
        var mirror = r.screens.AddComponent<RtlMirror>();
        const string menu = "Screens/Menu";
        var cards = host.Find(menu + "/GameTypes")?.transform;
        if (cards != null)
            foreach (var card in cards.Children) mirror.AddChildren(card);
        mirror.AddChildren(host.Find(menu + "/Options")?.transform);
        mirror.AddChildren(host.Find(menu + "/Dock")?.transform);
        foreach (var panel in new[] { "LocalPanel", "BotPanel", "TeamPanel" })
        {
            var card = host.Find($"{menu}/Panels/{panel}/Card")?.transform;
            if (card == null) continue;
            mirror.AddChildren(card);
            // The name rows: field and pencil; the team boxes: their names.
            foreach (var box in card.Children)
                if (box.gameObject.name is "Names" or "TEAMA" or "TEAMB") mirror.AddChildren(box, box.gameObject.name == "Names" ? 1 : 0);
        }
        // Play Online: the host's choices, and the lobby's rows (token, name, tag, remove).
        mirror.AddChildren(host.Find(menu + "/Panels/OnlinePanel/Card/Host")?.transform);
        // Its fields' hints and what is typed start at the right, as in the other panels' name fields.
        foreach (var field in new[] { "Name", "Host/ServerAddress", "Join/Code", "Join/Address" })
            mirror.AddChildren(host.Find(menu + "/Panels/OnlinePanel/Card/" + field)?.transform);
        var lobby = host.Find(menu + "/Panels/OnlineLobby/Card")?.transform;
        if (lobby != null)
            foreach (var row in lobby.Children)
                if (row.gameObject.name.StartsWith("Seat", StringComparison.Ordinal)) mirror.AddChildren(row);
        // The roster's rows: token, name, and the add or remove button.
        var roster = host.Find("MatchScreen/Hud/AddRemovePanel/Card")?.transform;
        if (roster != null)
            foreach (var row in roster.Children)
                if (row.gameObject.name.StartsWith("Seat", StringComparison.Ordinal)) mirror.AddChildren(row);
        // The results' rows: badge, token, name and figures, place.
        var ranking = host.Find("Screens/GameOver/Dialog/Ranking")?.transform;
        if (ranking != null)
            foreach (var row in ranking.Children) mirror.AddChildren(row);
        // The six quick reactions of an online match.
        mirror.AddChildren(host.Find("MatchScreen/OnlineBadges/ReactionRow")?.transform);
        var daily = host.Find("Screens/Daily")?.transform;
        mirror.AddChildren(daily?.Find("Cards"));
        mirror.Add(daily?.Find("Close"));
        // A dialog's answers side by side (No and Yes, Home and Play again) change sides.
        foreach (var root in host.Roots) Pairs(root.transform, mirror);
        // A panel's close button stands in the corner a right-to-left reader starts from, the top left.
        foreach (var root in host.Roots) Closes(root.transform, mirror);
        return mirror;
    }

    static void Closes(Transform t, RtlMirror mirror)
    {
        foreach (var c in t.Children)
        {
            bool corner = c.gameObject.name == "Close" && c.localPosition.X != 0 && c.gameObject.GetComponent<Button>() != null
                && c.Find("Icon")?.gameObject.GetComponent<Image>()?.sprite?.name == "icon:close";
            // One that a landscape layout moves is mirrored by that layout.
            if (corner && !MovedByLayout(c)) mirror.Add(c);
            Closes(c, mirror);
        }
    }

    static bool MovedByLayout(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<LandscapePlaces>() is { } places && places.corners.Contains(t)) return true;
        return false;
    }

    static void Pairs(Transform t, RtlMirror mirror)
    {
        if (t.gameObject.name is "Card" or "Dialog")
        {
            var buttons = t.Children.Where(c => c.gameObject.GetComponent<Button>() != null && c.localPosition.X != 0).ToList();
            foreach (var b in buttons)
                if (buttons.Any(o => o != b && MathF.Abs(o.localPosition.Y - b.localPosition.Y) < 1 && MathF.Sign(o.localPosition.X) != MathF.Sign(b.localPosition.X)))
                    mirror.Add(b);
        }
        foreach (var c in t.Children) Pairs(c, mirror);
    }
}
