using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// Lays the four seats out around the board: a plate per seat with the avatar at the outer end,
/// the name in the middle (the value chips take its place after a roll) and the die at the inner end.
/// Seat 0 is bottom left, then clockwise.
/// </summary>
public static class HudSeats
{
    public const float SeatY = 655;
    public const float AvatarX = 430;
    public const float DieX = 150;

    public static Vector2 DieAt(int seat) => new(Side(seat) * DieX, Top(seat) ? SeatY : -SeatY);

    public static Vector2 AvatarAt(int seat) => new(Side(seat) * AvatarX, Top(seat) ? SeatY : -SeatY);

    static bool Top(int seat) => seat is 1 or 2;

    static float Side(int seat) => seat is 0 or 1 ? -1 : 1;

    public static void Dress(GameSceneRefs r)
    {
        var m = r.match;
        var board = m.board.transform.Find("Picture")?.gameObject.GetComponent<SpriteRenderer>();
        var backdrop = new GameObject("Backdrop", m.board.transform);
        var bg = backdrop.AddComponent<SpriteRenderer>();
        bg.sprite = new Sprite("menu:bg", 1080, 1920);
        // The board frame counts in squares; the backdrop fills the canvas around it.
        bg.size = new Vector2(1080f / BoardGeometry.CellSize * 1.02f, 1920f / BoardGeometry.CellSize * 1.02f);
        bg.sortingLayerName = "Default";
        if (board != null) board.sortingOrder = 1;

        // Particle sizes are drawn in the units of the effect's own frame; the board's frame counts
        // in squares, so the trail marks get a frame of design units of their own.
        foreach (var trail in m.rules.moveTrails)
        {
            var fx = trail?.GetComponent<ParticleEffect>();
            if (fx == null) continue;
            trail!.transform.localScale = new Vector3(1f / BoardGeometry.CellSize, 1f / BoardGeometry.CellSize, 1);
            fx.area = new Vector2(BoardGeometry.CellSize * 0.8f, BoardGeometry.CellSize * 0.8f);
            fx.count = 6;
        }

        // The movable mark of every token to come: a turning ring of gold dashes.
        var marker = m.pieceTemplate.transform.Find("Figure/Marker")?.gameObject.GetComponent<SpriteRenderer>();
        if (marker != null) marker.sprite = new Sprite("menu:halo", 280, 280);

        for (int s = 0; s < 4; s++)
        {
            var die = m.dice[s];
            if (die == null) continue;
            float side = Side(s);
            var at = DieAt(s);
            var anchor = m.setup.dicePositions[s];
            if (anchor != null) anchor.localPosition = new Vector3(at, 0);
            die.transform.localPosition = new Vector3(at, 0);
            var t = die.transform;

            // The seat plate reaches from the die to beyond the avatar.
            var plateGo = new GameObject("SeatPlate", t);
            plateGo.transform.SetSiblingIndex(0);
            plateGo.transform.localPosition = new Vector3(side * ((AvatarX - DieX) / 2 + 5), 0, 0);
            var plate = plateGo.AddComponent<SpriteRenderer>();
            plate.sprite = new Sprite("menu:seat", 470, 160);
            plate.sortingLayerName = "Dice";
            plate.sortingOrder = -1;

            var diePlate = t.Find("Plate")?.gameObject.GetComponent<SpriteRenderer>();
            if (diePlate != null) diePlate.sprite = new Sprite("menu:dieplate", 150, 150);
            var cover = t.Find("Cover")?.gameObject.GetComponent<SpriteRenderer>();
            if (cover != null)
            {
                cover.sprite = new Sprite("menu:diecover", 150, 150);
                cover.color = Color.white;
            }
            var hand = t.Find("Hand");
            if (hand != null) hand.localPosition = new Vector3(side * -20, 100, 0);
            var lockT = t.Find("KillLock");
            if (lockT != null) lockT.localPosition = new Vector3(side * -52, 52, 0);
            var namePlate = t.Find("NamePlate");
            if (namePlate != null)
            {
                // Between the die's plate (half width 75) and the avatar (its edge 214 from the die):
                // a long name shrinks rather than run under either.
                namePlate.localPosition = new Vector3(side * 145, 0, 0);
                namePlate.size = new Vector2(128, 60);
                var name = namePlate.gameObject.GetComponent<Text>();
                if (name != null)
                {
                    name.fontSize = 36;
                    name.bold = true;
                    name.color = Color.white;
                    name.outlineColor = new Color(0, 0, 0, 0.45f);
                }
            }
            var place = t.Find("FacePlace");
            if (place != null) place.localPosition = new Vector3(side * 92, 0, 0);
            die.dice_face_pos_difference = side * 54;

            var avatar = AvatarAt(s);
            var profile = m.setup.playerProfiles[s];
            if (profile != null)
            {
                profile.transform.localPosition = new Vector3(avatar, 0);
                profile.transform.size = new Vector2(132, 132);
            }
            var percent = die.percentagetext;
            if (percent != null)
            {
                percent.transform.localPosition = new Vector3(avatar.X, avatar.Y - 84, 0);
                percent.transform.size = new Vector2(120, 44);
                percent.fontSize = 30;
                percent.color = Color.white;
                percent.outlineColor = new Color(0, 0, 0, 0.55f);
            }
            var emoji = die.emojiParent;
            if (emoji != null) emoji.transform.localPosition = new Vector3(avatar.X - side * 70, avatar.Y + 70, 0);
        }

        var markers = m.screen.transform.Find("TeamMarkers");
        if (markers != null)
            for (int s = 0; s < markers.childCount && s < 4; s++)
            {
                var mk = markers.GetChild(s);
                var avatar = AvatarAt(s);
                mk.localPosition = new Vector3(avatar.X - Side(s) * 58, avatar.Y - 58, 0);
                mk.size = new Vector2(56, 56);
                var text = mk.gameObject.GetComponent<Text>();
                if (text != null)
                {
                    text.fontSize = 34;
                    text.color = MenuKit.Gold;
                    text.outlineColor = new Color(0, 0, 0, 0.6f);
                }
            }
    }
}
