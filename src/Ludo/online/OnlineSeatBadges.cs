using System.Globalization;
using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Online;

/// <summary>
/// What an online board adds to each seat: a pill under the avatar that says when
/// the player is away or a robot plays for them, and counts down the turn's timer of the seat whose
/// turn it is; the avatar of an away player is dimmed. Quick reactions show beside the avatar, and
/// the user's seat has the button that opens the row of six to send one.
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
    /// <summary>The user's reactions button, its cool-down figure, and the row it opens.</summary>
    public Button? reactButton;
    public Text? coolDown;
    public GameObject? reactionRow;
    Image? reactFace;
    /// <summary>The match's layout: in a landscape window the button and its row stand in the user's seat column.</summary>
    public MatchLayout? layout;
    SeatLayout.Arrangement placedFor;

    /// <summary>The pictures of the quick reactions, as the painter names them.</summary>
    public static readonly string[] ReactionSprites =
        Enumerable.Range(0, Protocol.ReactionCount).Select(k => SpriteNames.Reaction + ":" + k.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>How long a received reaction stays over its seat.</summary>
    public const double ShowSeconds = 2;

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
                // Under the avatar, where the progress figure shows, nudged inwards so the screen's edge
                // never cuts it. Not above the bottom seats: the first matches' hints cover the board's foot.
                var pill = MenuKit.Picture(root.transform, "Status" + s, "menu:pill", at.X - SeatLayout.Side(s) * 40, at.Y - 100, 236, 56);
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
            // Between the two bottom seats, beside the user's die; the row opens above it, over the board's edge.
            var mine = new Vector2(0, -SeatLayout.SeatY);
            var button = MenuKit.Press(root.transform, "React", "ui:round:gold", mine.X, mine.Y, 96, 96, b.ToggleRow);
            b.reactFace = MenuKit.Picture(button.transform, "Icon", ReactionSprites[1], 0, 4, 62, 62);
            b.coolDown = MenuKit.Label(button.transform, "CoolDown", "", 0, 2, 90, 70, 46, Color.white, bold: true);
            b.coolDown.outlineColor = new Color(0, 0, 0, 0.5f);
            b.coolDown.gameObject.SetActive(false);
            // Shown only while an online match is on the board.
            button.gameObject.SetActive(false);
            b.reactButton = button;
            var row = MenuKit.Picture(root.transform, "ReactionRow", "menu:pill", mine.X, mine.Y + 135, 700, 120, touch: true);
            for (int k = 0; k < Protocol.ReactionCount; k++)
            {
                int reaction = k;
                MenuKit.Press(row.transform, "Reaction" + k, ReactionSprites[k], -275 + 110 * k, 0, 100, 100, () => b.Send(reaction));
            }
            // Above the match's own hints and bubbles while it is open.
            row.gameObject.AddComponent<Canvas>().sortingOrder = 1;
            row.gameObject.SetActive(false);
            b.reactionRow = row.gameObject;
        }
        return b;
    }

    bool Playing => online is { Built: true } o && o.rules?.remote == o && o.ended == null;

    void ToggleRow()
    {
        if (reactionRow == null || online == null || !Playing) return;
        reactionRow.SetActive(!reactionRow.activeSelf && online.ReactionCoolDown <= 0);
    }

    /// <summary>A touch on one of the six: sent (when the last one has cooled down) and the row closes.</summary>
    public void Send(int reaction)
    {
        online?.React(reaction);
        reactionRow?.SetActive(false);
    }

    // The timer's figure changes each second; nothing else moves by itself.
    public override float IdleFor =>
        online is { Built: true } o && (o.timerSeat >= 0 && o.ended == null || o.ReactionCoolDown > 0 || reactionAt.Any(t => host.Time.realtimeSinceStartup - t < ShowSeconds)) ? 0.1f : float.PositiveInfinity;

    public override void Update()
    {
        var o = online;
        bool playing = Playing;
        if (reactButton != null && reactButton.gameObject.activeSelf != playing) reactButton.gameObject.SetActive(playing);
        // A panel over the board (settings, leaving) closes the row under it.
        if ((!playing || o?.rules?.GameUIRef?.IsGamePanel == true) && reactionRow is { activeSelf: true }) reactionRow.SetActive(false);
        if (o == null || !o.Built) return;
        double now = host.Time.realtimeSinceStartup;
        PlaceButton();
        // The button counts the cool-down out, its face dimmed until another may go.
        double wait = o.ReactionCoolDown;
        if (coolDown != null)
        {
            bool cooling = wait > 0;
            if (coolDown.gameObject.activeSelf != cooling) coolDown.gameObject.SetActive(cooling);
            if (cooling) coolDown.text = Math.Ceiling(wait).ToString(CultureInfo.InvariantCulture);
            if (reactFace != null) reactFace.color = cooling ? new Color(1, 1, 1, 0.35f) : Color.white;
        }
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
            bool show = text.Length > 0 && SeatPlays(s) && o.rules?.remote == o;
            if (pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
            Percent(s, hidden: show);
            // A player back from away gets their picture back at once, not at their next turn; only
            // what was dimmed here is put back, so an offline board's pictures are left alone.
            bool dim = show && away;
            if (dim != dimmed[s] && setup?.playerProfiles.At(s) is { } face)
            {
                face.color = dim ? new Color(1, 1, 1, 0.45f) : Color.white;
                dimmed[s] = dim;
            }
            if (!show) continue;
            if (label.text != text) label.text = text;
            // The last seconds of a turn in red, an away player in grey.
            label.color = timer && left <= 5 ? Color.Hex("#FF6B6B") : Color.white;
            pill.color = away ? new Color(0.55f, 0.55f, 0.6f, 1) : Color.white;
        }
        // A reaction shows for two seconds beside the seat that sent it; muted, only the user's own.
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
            bool show = now - reactionAt[s] < ShowSeconds && (s == 0 || !o.muted);
            if (img.gameObject.activeSelf != show) img.gameObject.SetActive(show);
        }
    }

    // Portrait: between the bottom seats, the row above over the board's edge. Landscape: under the
    // user's plate beside its pill, the row above the plate, both inside the seat's column and clear of the board.
    void PlaceButton()
    {
        var a = layout?.Now ?? SeatLayout.Portrait;
        if (a == placedFor || reactButton == null || reactionRow == null) return;
        placedFor = a;
        var plate = new Vector2(-(SeatLayout.DieX + SeatLayout.AvatarX) / 2, -SeatLayout.SeatY);
        // Landscape: beside the seat's pill, towards the die, so the two never meet.
        Vector2 button = a.Landscape ? a.SeatPart(0, plate + new Vector2(140, -140)) : new Vector2(0, -SeatLayout.SeatY);
        // Above the seat's status pill.
        Vector2 row = a.Landscape ? a.SeatPart(0, plate + new Vector2(0, 250)) : button + new Vector2(0, 135);
        float k = a.Landscape ? a.Seat : 1;
        reactButton.transform.localPosition = new Vector3(button, 0);
        reactButton.transform.localScale = new Vector3(k, k, 1);
        reactionRow.transform.localPosition = new Vector3(row, 0);
    }

    // The pill stands where the seat's progress figure shows, which would peek out around it: the
    // figure gives way while the pill is up.
    void Percent(int s, bool hidden)
    {
        if (hidden == percentHidden[s] || setup?.gameDice.At(s)?.GetComponent<GameDice>()?.percentagetext is not { } t) return;
        t.color = t.color with { a = hidden ? 0 : 1 };
        percentHidden[s] = hidden;
    }

    readonly bool[] dimmed = new bool[4], percentHidden = new bool[4];

    bool SeatPlays(int s) => online?.rules is { } r && Enumerable.Range(0, r.currentGameDice.Length).Any(p => r.SeatOf(p) == s);

    static string Seconds(int s) => (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
}
