/*
 * Checks the geometry behind the drawing without opening a window: how a die's angles become
 * visible faces, how the canvas is fitted into a window, and how sprite sizes are rounded. In the
 * die tests the caller lends a six-slot stack buffer; VisibleFaces fills it from the front and
 * returns how many entries count. The fitting tests use a 1080 by 1920 canvas with its origin in
 * the centre and y upwards, while window pixels start at the top left with y downwards.
 */
using System.Numerics;
using Ludo.Desktop;
using Ludo.Desktop.Render;

namespace Ludo.Desktop.Tests;

public class GeometryTests
{
    public static IEnumerable<object[]> Values => Enumerable.Range(1, 6).Select(v => new object[] { v });

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_value_s_angles_show_that_face_upright_towards_the_viewer(int value)
    {
        // The table starts at index 0, so value 1 reads entry 0 and value 6 entry 5.
        var euler = SampleScene.FaceEuler[value - 1];
        Span<CubeFace> faces = stackalloc CubeFace[6];
        int n = CubeGeometry.VisibleFaces(euler, faces);

        // Square on: only the one face is turned towards the viewer, and it is the value.
        Assert.Equal(1, n);
        var f = faces[0];
        Assert.Equal(value, f.Value);
        Assert.Equal(1f, f.Facing, 3);
        // Upright and not mirrored: top-left is up and left, the picture reads left to right.
        Assert.True(f.TopLeft.X < f.TopRight.X && f.BottomLeft.X < f.BottomRight.X);
        Assert.True(f.TopLeft.Y > f.BottomLeft.Y && f.TopRight.Y > f.BottomRight.Y);
        Assert.Equal(f.TopLeft.X, f.BottomLeft.X, 3);
        Assert.Equal(f.TopLeft.Y, f.TopRight.Y, 3);
        // Centred on the body.
        Assert.Equal(0f, (f.TopLeft + f.BottomRight).X, 3);
        Assert.Equal(0f, (f.TopLeft + f.BottomRight).Y, 3);
    }

    [Fact]
    public void Opposite_faces_add_up_to_seven_as_on_a_real_die()
    {
        // Turning any value's angles by a further half turn about x or y shows the opposite side.
        for (int v = 1; v <= 6; v++)
        {
            var e = SampleScene.FaceEuler[v - 1];
            // For example, value 2 turned half round about y must show 5, and value 1 about x must
            // show 6.
            var back = v is 1 or 6 ? e + new Vector3(180, 0, 0) : e + new Vector3(0, 180, 0);
            Assert.Equal(7 - v, CubeGeometry.FrontValue(back));
        }
    }

    [Fact]
    public void A_tumbling_die_shows_at_most_three_faces_far_ones_first()
    {
        Span<CubeFace> faces = stackalloc CubeFace[6];
        for (int k = 0; k < 50; k++)
        {
            // At k = 0 the die is square on and shows one face, hence the lower bound of 1; a cube
            // can never show more than three.
            var e = new Vector3(k * 37.3f, k * 71.9f, k * 13.1f);
            int n = CubeGeometry.VisibleFaces(e, faces);
            Assert.InRange(n, 1, 3);
            for (int i = 1; i < n; i++) Assert.True(faces[i - 1].Depth >= faces[i].Depth);
        }
    }

    [Fact]
    public void A_turn_about_the_view_axis_turns_the_picture_counter_clockwise()
    {
        Span<CubeFace> faces = stackalloc CubeFace[6];
        CubeGeometry.VisibleFaces(new Vector3(0, 0, 90), faces);
        // Value 5 still faces the viewer; its top edge now lies on the left.
        Assert.Equal(5, faces[0].Value);
        // A quarter turn takes (x, y) to (-y, x), so the top-left corner (-a, a) lands at (-a, -a)
        // and the top-right (a, a) at (-a, a).
        Assert.True(faces[0].TopLeft.X < 0 && faces[0].TopLeft.Y < 0);
        Assert.True(faces[0].TopRight.X < 0 && faces[0].TopRight.Y > 0);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the leftover is halved into bars. A
    /// 1000 by 700 window gives 700 / 1920, a canvas 393.75 wide and side bars of about 303.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 700, 700f / 1920, (1000 - 1080 * 700f / 1920) / 2, 0f)]
    [InlineData(600, 2000, 600f / 1080, 0f, (2000 - 1920 * 600f / 1080) / 2)]
    [InlineData(1, 1, 1f / 1920, (1 - 1080f / 1920) / 2, 0f)]
    public void The_canvas_fits_the_window_centred_with_bars(int w, int h, float scale, float ox, float oy)
    {
        var b = Letterbox.Fit(new Vector2(1080, 1920), w, h);
        Assert.Equal(scale, b.Scale, 4);
        Assert.Equal(ox, b.OffsetX, 2);
        Assert.Equal(oy, b.OffsetY, 2);
        // Canvas corners land on the canvas rectangle's corners.
        var tl = b.ToScreen(new Vector2(-540, 960));
        var br = b.ToScreen(new Vector2(540, -960));
        Assert.Equal(ox, tl.X, 2);
        Assert.Equal(oy, tl.Y, 2);
        Assert.Equal(w - ox, br.X, 2);
        Assert.Equal(h - oy, br.Y, 2);
    }

    [Theory]
    [InlineData(1000, 700)]
    [InlineData(333, 1777)]
    public void Mouse_positions_map_back_to_the_canvas_points_drawn_there(int w, int h)
    {
        var b = Letterbox.Fit(new Vector2(1080, 1920), w, h);
        foreach (var p in new[] { Vector2.Zero, new Vector2(-540, 960), new Vector2(123.5f, -877.25f) })
        {
            var back = b.ToCanvas(b.ToScreen(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // This checks the left bar only where it is at least a pixel wide: 1000 by 700 has one,
        // 333 by 1777 has bars above and below instead.
        Assert.False(b.Covers(new Vector2(b.OffsetX - 1, h / 2f)) && b.OffsetX >= 1);
        Assert.True(b.Covers(new Vector2(w / 2f, h / 2f)));
    }

    [Theory]
    [InlineData(300, 800)]
    [InlineData(1000, 700)]
    [InlineData(1080, 1920)]
    public void The_game_sees_a_screen_of_the_canvas_shape_whatever_the_window(int w, int h)
    {
        var screen = App.ScreenFor(new Vector2(1080, 1920), w, h);
        Assert.Equal(1080f / 1920, screen.X / screen.Y, 2);
        Assert.True(screen.X <= w && screen.Y <= h);
        // The board fit of a narrow phone leaves a letterboxed board alone.
        var host = new Ludo.Host.HeadlessHost(1) { ScreenSize = screen };
        var board = new Ludo.Host.GameObject(host, "Board");
        var fit = board.AddComponent<ScreenResolutionManager>();
        fit.Fit();
        // The screen already has the canvas shape, so the fit must keep the scale at one even for
        // the 300 by 800 window.
        Assert.Equal(Vector3.One, board.transform.localScale);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(5f)]
    [InlineData(100f)]
    [InlineData(333.3f)]
    [InlineData(1e6f)]
    public void Sprite_sizes_snap_up_by_less_than_a_tenth(float px)
    {
        int b = SpriteKey.Bucket(px);
        // Sizes are capped at 4096 and small ones may round up as far as 8: 5 allows 5 to 8, 333.3
        // allows 334 to 363.
        Assert.InRange(b, Math.Min(px, 4096), Math.Max(8, Math.Min(px, 4096) * 1.09f));
    }
}
