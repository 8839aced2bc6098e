using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Tests.Screens;

/// <summary>The match and the menu laid out for a window wider than high, and back, in the middle of a match.</summary>
public class LandscapeLayoutTests
{
    static readonly Vector2 Portrait = new(1080, 1920);

    // 16:9, 16:10, 4:3, 21:9 (past the widest canvas: 2.4), and the narrowest landscape canvas (1.1).
    public static TheoryData<float> Widths => new() { 3413, 3072, 2560, 4608, 2112 };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Each_seat_stands_beside_its_own_corner_inside_the_canvas_clear_of_the_board_and_the_bar(float width)
    {
        var canvas = new Vector2(width, 1920);
        var a = SeatLayout.For(canvas);
        Assert.True(a.Landscape);
        if (width / 1920 >= 4f / 3) Assert.True(a.Board >= 0.8f * 1920, $"the board is {a.Board / 19.2f:F1} % of the height");
        Assert.True(a.Board <= 1920 - 150, "the board keeps a margin above and below");
        for (int seat = 0; seat < 4; seat++)
        {
            var die = a.DieAt(seat);
            // Seat 0 bottom left, then clockwise: 1 top left, 2 top right, 3 bottom right.
            Assert.Equal(seat is 0 or 1 ? -1 : 1, Math.Sign(die.X));
            Assert.Equal(seat is 1 or 2 ? 1 : -1, Math.Sign(die.Y));
            // From the die's plate on the inside to the plate's end past the avatar, all within the column.
            Assert.True(a.SeatInner >= a.Board / 2 + 10, $"seat {seat} runs onto the board");
            Assert.True(a.SeatOuter <= width / 2 - 10, $"seat {seat} runs off the canvas");
            // Beside the board's own half, and under the top bar's buttons (110 across, at the bar's scale).
            Assert.True(Math.Abs(die.Y) + 80 * a.Seat <= a.BarY - 55 * a.Bar, $"seat {seat} runs under the top bar");
            Assert.True(Math.Abs(die.Y) - 80 * a.Seat >= 0, $"seat {seat} crosses the middle");
            Assert.True(Math.Abs(die.Y) + 80 * a.Seat <= 960 - 100 * a.Bar, "no room left for the top bar");
        }
        // The arrangement is mirrored left to right and top to bottom.
        Assert.Equal(a.DieAt(0), -a.DieAt(2));
        Assert.Equal(a.DieAt(1), -a.DieAt(3));
    }

    [Fact]
    public void A_portrait_or_square_canvas_keeps_the_layout_as_built()
    {
        foreach (var canvas in new[] { Portrait, new Vector2(1920, 1920) })
        {
            var a = SeatLayout.For(canvas);
            Assert.Equal(SeatLayout.Portrait, a);
            for (int seat = 0; seat < 4; seat++) Assert.Equal(SeatLayout.DieAt(seat), a.DieAt(seat));
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The world rectangle (centre, size) of a screen element.</summary>
    static (Vector2 centre, Vector2 size) Rect(Transform t) => (Flat(t.position), t.size * t.lossyScale.X);

    static bool Overlap((Vector2 c, Vector2 s) a, (Vector2 c, Vector2 s) b) =>
        Math.Abs(a.c.X - b.c.X) * 2 < a.s.X + b.s.X && Math.Abs(a.c.Y - b.c.Y) * 2 < a.s.Y + b.s.Y;

    static Vector3[] Tokens(MatchScene m)
    {
        var pieces = new List<GamePiece>();
        m.board.GetComponentsInChildren(pieces);
        return pieces.Select(p => p.transform.localPosition).ToArray();
    }

    static void Shape(ScreenFixture f, Vector2 canvas)
    {
        f.host.CanvasSize = canvas;
        f.host.ScreenSize = canvas / 2;
        f.host.Step(ScreenFixture.Frame);
    }

    [Fact]
    public void A_match_turned_landscape_and_back_lays_itself_out_again_and_plays_on_as_it_was()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 4, PlayerColor.Blue);
        f.UntilUserToRoll();
        var m = f.r.match;
        var board = m.board.transform;
        var builtBoard = board.localScale;
        var tokens = Tokens(m);
        int turn = f.TurnSeat();

        var wide = new Vector2(3413, 1920);
        Shape(f, wide);
        var a = SeatLayout.For(wide);
        Assert.Equal(builtBoard.X * a.Board / SeatLayout.Portrait.Board, board.localScale.X, 3);
        for (int seat = 0; seat < 4; seat++)
        {
            Assert.Equal(a.DieAt(seat), Flat(m.dice[seat].transform.position));
            // The avatar keeps its place on its plate, at the seat's scale.
            var avatar = f.host.Get("MatchScreen/Profiles/Profile" + seat).transform;
            Assert.Equal(a.SeatPart(seat, SeatLayout.AvatarAt(seat)), Flat(avatar.position));
            Assert.Equal(a.Seat, avatar.lossyScale.X, 3);
        }
        // The top bar's buttons stand over the columns, clear of the board and of each other.
        var boardRect = (Vector2.Zero, new Vector2(a.Board, a.Board));
        var bar = new[] { "Home", "Settings", "Turn" }.Select(n => Rect(f.host.Get(ScreenFixture.Hud + "/TopBar/" + n).transform)).ToArray();
        foreach (var r in bar)
        {
            Assert.False(Overlap(r, boardRect), $"a top bar part at {r.centre} lies on the board");
            Assert.True(Math.Abs(r.centre.X) + r.size.X / 2 <= wide.X / 2 && r.centre.Y + r.size.Y / 2 <= wide.Y / 2, $"a top bar part at {r.centre} is cut off");
        }
        Assert.False(Overlap(bar[0], bar[2]), "home and the caption overlap");
        // Nothing of the match moved: the same tokens on the same squares, the same turn.
        Assert.Equal(tokens, Tokens(m));
        Assert.Equal(turn, f.TurnSeat());

        // A touch where the user's die now stands rolls it.
        var die = m.dice[0].diceCollider!;
        Assert.True(die.isActiveAndEnabled);
        f.host.PressAt(a.DieAt(0));
        f.host.Step(ScreenFixture.Frame);
        Assert.False(die.isActiveAndEnabled, "a touch on the die where it stands in landscape did not roll it");

        Shape(f, Portrait);
        Assert.Equal(builtBoard, board.localScale);
        for (int seat = 0; seat < 4; seat++)
        {
            Assert.Equal(SeatLayout.DieAt(seat), Flat(m.dice[seat].transform.position));
            Assert.Equal(SeatLayout.AvatarAt(seat), Flat(f.host.Get("MatchScreen/Profiles/Profile" + seat).transform.position));
        }
        Assert.Equal(new Vector3(0, 880, 0), f.host.Get(ScreenFixture.Hud + "/TopBar").transform.localPosition);
    }

    [Theory]
    [MemberData(nameof(Widths))]
    public void The_landscape_menu_shows_every_card_whole_side_by_side_and_no_smaller_than_in_portrait(float width)
    {
        var f = new ScreenFixture();
        var canvas = new Vector2(width, 1920);
        Shape(f, canvas);
        string[] parts =
        {
            "GameTypes/WithBot", "GameTypes/Local", "GameTypes/Team", "GameTypes/Online", "Options", "Dock/Daily", "Dock/Spin", "Dock/Shop",
            "TopBar/Coins", "TopBar/Statistics", "TopBar/Language", "TopBar/Settings",
        };
        var rects = parts.Select(p => (p, r: Rect(f.host.Get(ScreenFixture.Menu + "/" + p).transform))).ToArray();
        foreach (var (p, r) in rects)
        {
            Assert.True(Math.Abs(r.centre.X) + r.size.X / 2 <= canvas.X / 2 && Math.Abs(r.centre.Y) + r.size.Y / 2 <= canvas.Y / 2, $"{p} is cut off at {r.centre}");
            Assert.True(f.host.Get(ScreenFixture.Menu + "/" + p).transform.lossyScale.X >= 1, $"{p} is smaller than in portrait");
        }
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].p} overlaps {rects[j].p}");
        // The game types on the left, the rules and the dock on the right.
        Assert.True(rects[0].r.centre.X < 0 && rects[4].r.centre.X > 0);

        // A panel opened in landscape is at least its portrait size; back in portrait, exactly it.
        f.Tap(ScreenFixture.Menu + "/GameTypes/WithBot");
        var card = f.host.Get(ScreenFixture.PanelOf(GameType.WithBot) + "/Card").transform;
        Assert.True(card.lossyScale.X >= 1);
        Shape(f, Portrait);
        Assert.Equal(1, card.lossyScale.X);
        Assert.Equal(new Vector3(0, 368, 0), f.host.Get(ScreenFixture.Menu + "/GameTypes/WithBot").transform.position);
    }
}
