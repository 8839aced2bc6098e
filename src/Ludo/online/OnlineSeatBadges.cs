using System.Globalization;
using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Online;

/// <summary>
/// What an online board adds to each seat: a pill between the avatar and the board that says when
/// the player is away or a robot plays for them, and counts down the turn's timer of the seat whose
/// turn it is; the avatar of an away player is dimmed. Quick reactions float up beside the avatar.
/// </summary>
public sealed class OnlineSeatBadges : Component
{
    public OnlineMatch? online;
    public GameBoardSetup? setup;
    readonly Image?[] pills = new Image?[4];
    readonly Text?[] labels = new Text?[4];
    readonly Image?[] reactions = new Image?[4];
    readonly double[] reactionAt = { -99, -99, -99, -99 };
    int reactionsSeen;

    /// <summary>The pictures of the quick reactions, as the painter names them.</summary>
    public static readonly string[] ReactionSprites = { "emoji:happy", "emoji:taunt", "emoji:angry", "emoji:happy", "emoji:taunt", "emoji:angry" };

    public static OnlineSeatBadges Build(GameHost host, Transform parent, OnlineMatch online, GameBoardSetup setup)
    {
        OnlineSeatBadges b;
        using (host.Build())
        {
            var root = new GameObject("OnlineBadges", parent);
            root.AddComponent<Canvas>().sortingLayerName = "UI";
            b = root.AddComponent<OnlineSeatBadges>();
            b.online = online;
            b.setup = setup;
            for (int s = 0; s < 4; s++)
            {
                var at = SeatLayout.AvatarAt(s);
                // Between the avatar and the board, nudged inwards so the screen's edge never cuts it.
                var pill = MenuKit.Picture(root.transform, "Status" + s, "menu:pill", at.X - SeatLayout.Side(s) * 40, at.Y + (SeatLayout.Top(s) ? -100 : 100), 236, 56);
                pill.raycastTarget = false;
                var label = MenuKit.Label(pill.transform, "Text", "", 0, 2, 220, 48, 28, Color.white, bold: true);
                label.outlineColor = new Color(0, 0, 0, 0.4f);
                pill.gameObject.SetActive(false);
                b.pills[s] = pill;
                b.labels[s] = label;
                var react = MenuKit.Picture(root.transform, "Reaction" + s, ReactionSprites[0], at.X - SeatLayout.Side(s) * 40, at.Y + (SeatLayout.Top(s) ? -40 : 40), 110, 110);
                react.raycastTarget = false;
                react.gameObject.SetActive(false);
                b.reactions[s] = react;
            }
        }
        return b;
    }

    // The timer's figure changes each second; nothing else moves by itself.
    public override float IdleFor =>
        online is { Built: true } o && (o.timerSeat >= 0 && o.ended == null || reactionAt.Any(t => host.Time.realtimeSinceStartup - t < 2)) ? 0.2f : float.PositiveInfinity;

    public override void Update()
    {
        var o = online;
        if (o == null || !o.Built) return;
        double now = host.Time.realtimeSinceStartup;
        for (int s = 0; s < 4; s++)
        {
            var pill = pills[s];
            var label = labels[s];
            if (pill == null || label == null) continue;
            var (away, robot) = o.SeatState(s);
            bool timer = o.timerSeat == s && o.ended == null;
            int left = timer ? (int)Math.Ceiling(Math.Max(0, o.timerEnds - now)) : 0;
            string text = away ? LanguageTexts.Get(TextId.OnlineAway) : robot ? LanguageTexts.Get(TextId.OnlineRobotPlays) : "";
            if (timer) text = text.Length > 0 ? text + "  " + Seconds(left) : Seconds(left);
            bool show = text.Length > 0 && SeatPlays(s);
            if (pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
            if (!show) continue;
            if (label.text != text) label.text = text;
            // The last seconds of a turn in red, an away player in grey.
            label.color = timer && left <= 5 ? Color.Hex("#FF6B6B") : Color.white;
            pill.color = away ? new Color(0.55f, 0.55f, 0.6f, 1) : Color.white;
            var avatar = setup?.playerProfiles.At(s);
            if (avatar != null) avatar.color = away ? new Color(1, 1, 1, 0.45f) : Color.white;
        }
        // A reaction shows for two seconds beside the seat that sent it.
        while (reactionsSeen < o.reactionsReceived)
        {
            var (seat, reaction, at) = o.reactions[^Math.Min(o.reactions.Count, o.reactionsReceived - reactionsSeen)];
            reactionsSeen++;
            if (seat is < 0 or > 3 || reactions[seat] is not { } img) continue;
            img.sprite = new Sprite(ReactionSprites[reaction], 110, 110);
            reactionAt[seat] = at;
        }
        for (int s = 0; s < 4; s++)
        {
            var img = reactions[s];
            if (img == null) continue;
            bool show = now - reactionAt[s] < 2 && !o.muted;
            if (img.gameObject.activeSelf != show) img.gameObject.SetActive(show);
        }
    }

    bool SeatPlays(int s) => online?.rules is { } r && Enumerable.Range(0, r.currentGameDice.Length).Any(p => r.SeatOf(p) == s);

    static string Seconds(int s) => (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
}
