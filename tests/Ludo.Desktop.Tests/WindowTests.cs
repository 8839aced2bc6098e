/*
 * Starts the desktop program as a separate process through WindowFixture and judges it from
 * outside, by exit code, output streams and saved screenshots. The layout tests share one scripted
 * run of the sample scene, which Sample() makes on first demand and keeps in a static field; the
 * remaining tests start the program themselves with the options they are about. Checks on a
 * picture load it, rebuild the same Letterbox from the bitmap's size, map canvas positions to
 * pixels with it and compare brightness or colour there. So the canvas positions written here have
 * to match the sample scene, and the thresholds leave room for smoothed edges.
 */
using System.Numerics;
using Ludo.Desktop.Art;
using Ludo.Desktop.Render;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>The real program in a window, driven by a script; the screenshots are checked pixel by pixel.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class WindowTests
{
    /// <summary>
    /// Supplies the work directory for scripts and pictures and the ways to start the program: Run
    /// with plain options, RunWith with extra environment variables, RunScript with script text,
    /// Start for a process that is still running.
    /// </summary>
    readonly WindowFixture win;
    /// <summary>
    /// Guards shots. Both are static because xunit makes a new WindowTests object for each test, so
    /// an instance field would start the program again each time.
    /// </summary>
    static readonly object gate = new();
    static Shots? shots;

    /// <summary>
    /// Holds the paths of the pictures, not the bitmaps, so each test loads and disposes its own
    /// copy. The files must stay in the work directory, unchanged, for as long as the shared run is
    /// in use; other tests write under other names.
    /// </summary>
    sealed record Shots(string Start, string Typed, string Wide, WindowFixture.Result Result);

    public WindowTests(WindowFixture win)
    {
        this.win = win;
    }

    /// <summary>One run of the sample scene for all the checks below (a window start costs a second or two).</summary>
    Shots Sample()
    {
        // The lock spans the whole run, so a second caller waits for the pictures instead of
        // starting another window that writes the same files.
        lock (gate)
        {
            if (shots != null) return shots;
            // The order of the script matters: start.png is taken before anything is typed,
            // typed.png after Enter, and wide.png last because the resize changes the scale of all
            // that follows. The first wait also sets how far the sample's fills have run, which
            // the fill test relies on.
            var r = win.RunScript(
                """
                # at rest on the first value
                wait 1.2
                screenshot {work}/start.png
                press Sample/Canvas/Name
                type Ada
                key Enter
                wait 0.1
                screenshot {work}/typed.png
                resize 1000x760
                wait 0.3
                screenshot {work}/wide.png
                quit
                """, "--scene", "sample", "--windowed", "540x960", "--seed", "3");
            // Checked before shots is set, so a failed run is not kept: the next test that calls
            // Sample() tries again and fails with its own message.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            shots = new Shots(Path.Combine(win.Work, "start.png"), Path.Combine(win.Work, "typed.png"), Path.Combine(win.Work, "wide.png"), r);
            return shots;
        }
    }

    /// <summary>
    /// Weighted brightness from 0 (black) to 255 (white); the weights add up to 1, so a grey of 140
    /// gives about 140. The limits of 100, 110, 140 and 170 in the tests are on this scale.
    /// </summary>
    static float Luma(SKColor c) => 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;

    /// <summary>
    /// Takes the size from the picture, not from the option asked for, so it also holds after a
    /// resize. A 540x960 picture shows the 1080x1920 canvas at scale 0.5, with no bars.
    /// </summary>
    static Letterbox Box(SKBitmap b) => Letterbox.Fit(new Vector2(1080, 1920), b.Width, b.Height);

    /// <summary>Screen rectangle (left, top, right, bottom) of a canvas box.</summary>
    static (int l, int t, int r, int b) ScreenRect(Letterbox box, Vector2 centre, Vector2 size)
    {
        // Canvas y grows upward and screen y downward, so the top left corner is at plus half the
        // height. At scale 0.5 a box of 600 by 56 canvas units becomes 300 by 28 pixels.
        var tl = box.ToScreen(centre + new Vector2(-size.X / 2, size.Y / 2));
        var br = box.ToScreen(centre + new Vector2(size.X / 2, -size.Y / 2));
        return ((int)MathF.Round(tl.X), (int)MathF.Round(tl.Y), (int)MathF.Round(br.X), (int)MathF.Round(br.Y));
    }

    /// <summary>
    /// Counts the pixels darker than the limit. The right and bottom edges are exclusive, and the
    /// rectangle is clipped to the bitmap, so a box partly outside counts just its visible part and
    /// one wholly outside gives 0.
    /// </summary>
    static int CountInk(SKBitmap b, (int l, int t, int r, int b) rect, float below)
    {
        int n = 0;
        for (int y = Math.Max(0, rect.t); y < Math.Min(b.Height, rect.b); y++)
            for (int x = Math.Max(0, rect.l); x < Math.Min(b.Width, rect.r); x++)
                if (Luma(b.GetPixel(x, y)) < below) n++;
        return n;
    }

    /// <summary>
    /// Passes row numbers, not the texts, so each language is a test case of its own and a language
    /// added to the sample scene is covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> LanguageRows => Enumerable.Range(0, SampleScene.Languages.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(LanguageRows))]
    public void Each_script_s_label_is_inked_inside_its_box_and_nowhere_around_it(int row)
    {
        using var bmp = WindowFixture.Load(Sample().Start);
        var box = Box(bmp);
        var rect = ScreenRect(box, new Vector2(SampleScene.LanguageX, SampleScene.LanguageY(row)),
            new Vector2(SampleScene.LanguageWidth, SampleScene.LanguageHeight));
        var code = SampleScene.Languages[row].code;

        // More than 40 dark pixels rule out an empty box or a few stray specks; they do not prove
        // that the glyphs are the right ones.
        int inside = CountInk(bmp, rect, 140);
        Assert.True(inside > 40, $"{code}: only {inside} ink pixels inside its box");

        // A band just outside the box, on all four sides, stays clean.
        int around = 0;
        // Goes 4 pixels beyond the box on each side and leaves out the box with a 1 pixel margin,
        // so the tested ring is 3 pixels wide and a smoothed edge or a rounded coordinate does not
        // count. Unlike CountInk this loop does not clip, so the boxes must lie at least 4 pixels
        // inside the picture.
        for (int y = rect.t - 4; y < rect.b + 4; y++)
            for (int x = rect.l - 4; x < rect.r + 4; x++)
            {
                bool inBox = x >= rect.l - 1 && x < rect.r + 1 && y >= rect.t - 1 && y < rect.b + 1;
                if (!inBox && Luma(bmp.GetPixel(x, y)) < 140) around++;
            }
        Assert.True(around == 0, $"{code}: {around} ink pixels outside its box");
    }

    [Fact]
    public void The_text_spreads_across_its_box_like_a_phrase()
    {
        using var bmp = WindowFixture.Load(Sample().Start);
        var box = Box(bmp);
        for (int row = 0; row < SampleScene.Languages.Length; row++)
        {
            var rect = ScreenRect(box, new Vector2(SampleScene.LanguageX, SampleScene.LanguageY(row)),
                new Vector2(SampleScene.LanguageWidth, SampleScene.LanguageHeight));
            // With no ink at all these start values make the width negative, so an empty box fails
            // the width check below.
            int first = int.MaxValue, last = -1;
            for (int x = rect.l; x < rect.r; x++)
                for (int y = rect.t; y < rect.b; y++)
                    if (Luma(bmp.GetPixel(x, y)) < 140) { first = Math.Min(first, x); last = Math.Max(last, x); }
            // A phrase of two or three words: wide, and centred in its box.
            float width = last - first, mid = (first + last) / 2f;
            // The ink must span over 40 % of the box: in a box 300 pixels wide, more than 120.
            // Glyphs drawn on top of each other, or a single one, would have enough ink for the
            // test above but not this width.
            Assert.True(width > (rect.r - rect.l) * 0.4f, $"{SampleScene.Languages[row].code}: ink only {width} px wide");
            Assert.True(MathF.Abs(mid - (rect.l + rect.r) / 2f) < 6, $"{SampleScene.Languages[row].code}: not centred");
        }
    }

    public static IEnumerable<object[]> DieValues => Enumerable.Range(1, 6).Select(v => new object[] { v });

    /// <summary>
    /// The positions a pip can take on a face, as fractions of its width and height from the top
    /// left corner: two columns of three, and the centre.
    /// </summary>
    static readonly (float x, float y)[] Spots =
    {
        (0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.5f), (0.73f, 0.5f), (0.5f, 0.5f), (0.27f, 0.73f), (0.73f, 0.73f),
    };

    [Theory]
    [MemberData(nameof(DieValues))]
    public void A_die_at_a_value_s_angles_shows_that_many_pips(int value)
    {
        using var bmp = WindowFixture.Load(Sample().Start);
        var box = Box(bmp);
        var c = box.ToScreen(new Vector2(SampleScene.FaceX(value), SampleScene.FacesY));
        // The front face sits half an edge nearer the viewer, so it looks a little larger.
        float face = SampleScene.FacesEdge * box.Scale * CubeGeometry.ViewDistance / (CubeGeometry.ViewDistance - 0.5f);
        // Mean brightness of the 3x3 pixels around a point of the face, so that one smoothed pixel
        // does not decide. (0.5, 0.5) is the centre c; at 0.27 the point lies 0.23 of the face's
        // width to the left of it.
        float Sample3(float fx, float fy)
        {
            float sum = 0;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    sum += Luma(bmp.GetPixel((int)(c.X + (fx - 0.5f) * face) + dx, (int)(c.Y + (fy - 0.5f) * face) + dy));
            return sum / 9;
        }
        // Values start at 1 and the table at 0. The expected pips come from the table in BasicArt,
        // so this test finds a die turned to the wrong side, not a mistake in the table.
        var pips = BasicArt.Pips[value - 1];
        foreach (var (x, y) in pips)
            Assert.True(Sample3(x, y) < 110, $"value {value}: no pip at ({x}, {y})");
        // The pips alone would not do: a six also has dark spots where a four has them. So the
        // remaining spots must be light, and the gap between 110 and 170 keeps a half-dark spot
        // from passing as either.
        foreach (var (x, y) in Spots)
        {
            // Compared with a tolerance of 0.05 on each axis, since the two tables need not hold
            // exactly equal fractions; neighbouring spots are at least 0.23 apart on some axis, so
            // no two are confused.
            bool isPip = pips.Any(p => MathF.Abs(p.x - x) < 0.05f && MathF.Abs(p.y - y) < 0.05f);
            if (!isPip) Assert.True(Sample3(x, y) > 170, $"value {value}: a pip at ({x}, {y}) that should not be there");
        }
    }

    [Fact]
    public void Filled_images_show_only_their_share_from_where_they_start()
    {
        // At about 1.2 s the sample's fills stand near 30 %.
        using var bmp = WindowFixture.Load(Sample().Start);
        var box = Box(bmp);
        SKColor At(Vector2 canvas) { var p = box.ToScreen(canvas); return bmp.GetPixel((int)p.X, (int)p.Y); }
        bool Gold(SKColor c) => c.Red > 200 && c.Green > 150 && c.Blue < 140;
        // The bar fills from the left.
        foreach (var f in new[] { 0.05f, 0.15f, 0.25f })
            Assert.True(Gold(At(new Vector2(-40 - 350 + 700 * f, -815))), $"bar not filled at {f}");
        // The nearest samples, 0.25 and 0.36, leave room for timing: with a bar that fills in 4 s,
        // the picture may be taken from about 1.0 s to 1.4 s.
        foreach (var f in new[] { 0.36f, 0.6f, 0.95f })
            Assert.False(Gold(At(new Vector2(-40 - 350 + 700 * f, -815))), $"bar filled at {f}");
        // The round timer fills clockwise from the top.
        bool Purple(SKColor c) => c.Blue > 150 && c.Green < 150 && c.Red > 90;
        // A point 22 units from the timer's centre, with 0 degrees at the top and angles growing
        // clockwise: sine goes to x and cosine to y because canvas y points up.
        Vector2 Ray(float degreesFromTop) =>
            new Vector2(400, -815) + 22 * new Vector2(MathF.Sin(degreesFromTop * MathF.PI / 180), MathF.Cos(degreesFromTop * MathF.PI / 180));
        // A fill of 30 % ends at 108 degrees, so 20, 60 and 90 are covered and 160, 250 and 330
        // are not. A timer that ran the other way would fail at 20 already.
        Assert.True(Purple(At(Ray(20))) && Purple(At(Ray(60))) && Purple(At(Ray(90))));
        Assert.False(Purple(At(Ray(160))) || Purple(At(Ray(250))) || Purple(At(Ray(330))));
    }

    [Theory]
    [InlineData("1", 30)]
    [InlineData("3", 30)]
    public void Speed_runs_the_game_clock_faster_and_stats_report_the_frames(string speed, int frames)
    {
        var png = Path.Combine(win.Work, $"speed{speed}.png");
        // The frame count, not a wait, decides when the picture is taken, so the fill can be
        // worked out exactly and does not depend on how fast the machine draws.
        var r = win.Run("--scene", "sample", "--windowed", "540x960", "--speed", speed, "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var bmp = WindowFixture.Load(png);
        var box = Box(bmp);
        bool Gold(float f)
        {
            var p = box.ToScreen(new Vector2(-40 - 350 + 700 * f, -815));
            var c = bmp.GetPixel((int)p.X, (int)p.Y);
            return c.Red > 200 && c.Green > 150 && c.Blue < 140;
        }
        // The bar fills over 4 s of game time; a drawn frame is 1/60 s times the speed.
        float fill = frames / 60f * float.Parse(speed, System.Globalization.CultureInfo.InvariantCulture) / 4f;
        // For 30 frames the fill is 0.125 at speed 1, tested at 0.085 and 0.175, and 0.375 at
        // speed 3, tested at 0.335 and 0.425. The ranges do not overlap, so an ignored speed
        // fails.
        Assert.True(Gold(fill - 0.04f), $"not filled to {fill}");
        Assert.False(Gold(fill + 0.05f), $"filled past {fill}");
        foreach (var word in new[] { "p50", "p90", "p99", "CPU per frame", "allocated per frame", "GC collections", "peak working set" })
            Assert.Contains(word, r.Stdout);
    }

    [Fact]
    public void Typing_into_the_pressed_field_shows_the_text()
    {
        // Both pictures come from one run, so the text in the second can only have come from the
        // script's press, type and Enter.
        var s = Sample();
        var fieldText = (new Vector2(0, -740), new Vector2(600, 56));
        using var before = WindowFixture.Load(s.Start);
        using var after = WindowFixture.Load(s.Typed);
        // The grey placeholder is light; the typed name is dark ink.
        Assert.Equal(0, CountInk(before, ScreenRect(Box(before), fieldText.Item1, fieldText.Item2), 100));
        Assert.True(CountInk(after, ScreenRect(Box(after), fieldText.Item1, fieldText.Item2), 100) > 20);
    }

    // The bars carry the game's night-blue backdrop, a little darkened: never plain black.
    static bool IsBar(SKColor c) => c.Blue > c.Red + 10 && c.Blue >= 24 && c.Red < 120 && c.Green < 140;

    [Fact]
    public void After_a_resize_the_canvas_stays_letterboxed_in_the_middle()
    {
        using var bmp = WindowFixture.Load(Sample().Wide);
        Assert.Equal((1000, 760), (bmp.Width, bmp.Height));
        var box = Box(bmp);
        // At 1000x760 the height limits the scale: 760 / 1920 is about 0.396, the canvas is 427.5
        // pixels wide and each bar 286.25. Rounding outward keeps the columns tested below clear
        // of the canvas edge.
        int left = (int)MathF.Floor(box.OffsetX), right = (int)MathF.Ceiling(box.OffsetX + box.PixelWidth);
        Assert.InRange(left, 283, 289);
        Assert.InRange(1000 - right, 283, 289); // centred
        // Both outer edges, a column inside the left bar, and one close to the canvas on each
        // side, so a bar that is painted only in part is found too.
        foreach (int x in new[] { 0, 150, left - 3, right + 2, 999 })
            for (int y = 0; y < bmp.Height; y += 7)
                Assert.True(IsBar(bmp.GetPixel(x, y)), $"({x}, {y}) should be a bar with the backdrop");
    }

    [Fact]
    public void F11_fills_the_screen_letterboxed_and_a_second_F11_brings_the_window_back()
    {
        // The waits after F11 give the window time to change size before the picture is taken;
        // without them the old size could be saved.
        var r = win.RunScript("wait 0.3\nkey F11\nwait 0.3\nscreenshot {work}/full.png\nkey F11\nwait 0.3\nscreenshot {work}/back.png\n",
            "--scene", "sample", "--windowed", "450x800");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var full = WindowFixture.Load(Path.Combine(win.Work, "full.png"));
        using var back = WindowFixture.Load(Path.Combine(win.Work, "back.png"));
        // The screen's size is not known here, so it is enough that both sides are larger than the
        // window; the return is then checked exactly.
        Assert.True(full.Width > 450 && full.Height > 800, $"{full.Width}x{full.Height} is not the screen");
        Assert.Equal((450, 800), (back.Width, back.Height));
        // The screen is wider than the canvas: bars at both sides.
        Assert.True(IsBar(full.GetPixel(2, full.Height / 2)) && IsBar(full.GetPixel(full.Width - 3, full.Height / 2)));
    }

    [Fact]
    public void A_window_smaller_than_the_least_readable_size_opens_at_that_size()
    {
        var png = Path.Combine(win.Work, "least.png");
        var r = win.Run("--scene", "sample", "--windowed", "400x400", "--screenshot", png, "--frames", "3");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var bmp = WindowFixture.Load(png);
        // Both sides were asked for below the least size, and both are raised, each to its own
        // minimum.
        Assert.Equal((420, 720), (bmp.Width, bmp.Height));
    }

    [Fact]
    public void A_screenshot_after_some_frames_writes_the_window_and_quits()
    {
        var png = Path.Combine(win.Work, "tall.png");
        var r = win.Run("--scene", "sample", "--windowed", "450x1000", "--screenshot", png, "--frames", "3");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var bmp = WindowFixture.Load(png);
        Assert.Equal((450, 1000), (bmp.Width, bmp.Height));
        // A window taller than the canvas gets bars above and below.
        var box = Box(bmp);
        // At 450x1000 the width limits the scale: 450 / 1080 gives a canvas 800 pixels high and
        // bars of 100. The rows tested are then 97 and 902, just outside the canvas.
        int top = (int)MathF.Floor(box.OffsetY);
        Assert.InRange(top, 96, 103);
        for (int x = 0; x < 450; x += 5)
            Assert.True(IsBar(bmp.GetPixel(x, top - 3)) && IsBar(bmp.GetPixel(x, 1000 - top + 2)), $"column {x}");
    }

    [Fact]
    public void The_game_s_own_scene_opens_and_draws()
    {
        var png = Path.Combine(win.Work, "game.png");
        // Without --scene the program opens its own start scene; the seed keeps the picture the
        // same from run to run.
        var r = win.Run("--windowed", "360x640", "--screenshot", png, "--frames", "10", "--seed", "5");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var bmp = WindowFixture.Load(png);
        // Something of the game covers the canvas: not the empty backdrop colour everywhere.
        int plain = 0, n = 0;
        for (int y = 0; y < bmp.Height; y += 9)
            for (int x = 0; x < bmp.Width; x += 9, n++)
            {
                var c = bmp.GetPixel(x, y);
                // The three channel differences are added, so a colour a step or two off still
                // counts as empty. Every ninth pixel of 360x640 makes 40 by 72, or 2880 samples,
                // of which fewer than 2304 may be empty.
                if (Math.Abs(c.Red - Renderer.CanvasColour.R) + Math.Abs(c.Green - Renderer.CanvasColour.G) + Math.Abs(c.Blue - Renderer.CanvasColour.B) < 6) plain++;
            }
        Assert.True(plain < n * 0.8, $"{plain} of {n} samples are empty canvas");
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_player_is_told_on_screen()
    {
        var clean = Path.Combine(win.Work, "clean");
        var damaged = Path.Combine(win.Work, "damaged");
        Directory.CreateDirectory(damaged);
        // The JSON breaks off before its closing braces, as after an interrupted write, so it
        // cannot be parsed.
        File.WriteAllText(Path.Combine(damaged, "store.json"), "{ \"version\": 1, \"ints\": { \"Coins\": 5");
        var args = new[] { "--scene", "sample", "--windowed", "360x640", "--frames", "5", "--seed", "9" };
        // The two runs differ in data directory and picture name alone, which is what lets the
        // pixel comparison below put any difference down to the damaged save.
        var a = win.Run(args.Concat(new[] { "--data-dir", clean, "--screenshot", Path.Combine(win.Work, "clean.png") }).ToArray());
        var b = win.Run(args.Concat(new[] { "--data-dir", damaged, "--screenshot", Path.Combine(win.Work, "damaged.png") }).ToArray());
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Stderr + b.Stderr);
        Assert.Contains("damaged", b.Stderr);
        Assert.DoesNotContain("damaged", a.Stderr);
        // Exactly one file with the new name: the damaged save is still there for the player, and
        // was not set aside twice.
        Assert.Single(Directory.GetFiles(damaged, "store.json.damaged-*"));

        // Same seed, same frames: the pictures differ only where the notice is drawn, in one band
        // (where it covers least of the screen).
        using var pa = WindowFixture.Load(Path.Combine(win.Work, "clean.png"));
        using var pb = WindowFixture.Load(Path.Combine(win.Work, "damaged.png"));
        int changed = 0, first = int.MaxValue, last = -1;
        // Rows are visited from top to bottom, so last can simply take the current y. The distance
        // from first to last must stay under a quarter of the height, 160 of 640 rows, which fails
        // if anything far from the notice changed.
        for (int y = 0; y < pa.Height; y++)
            for (int x = 0; x < pa.Width; x++)
                if (pa.GetPixel(x, y) != pb.GetPixel(x, y)) { changed++; first = Math.Min(first, y); last = y; }
        Assert.True(changed > 200, $"only {changed} pixels of a notice");
        Assert.True(last - first < pa.Height / 4, $"changes from row {first} to {last}: more than a notice");
    }

    [Fact]
    public void Sounds_and_music_play_through_an_audio_device()
    {
        // A null sound card: the device opens and takes every sample, and nobody hears it.
        var conf = Path.Combine(win.Work, "asound-null.conf");
        File.WriteAllText(conf, "pcm.!default {\n  type null\n}\n");
        var script = Path.Combine(win.Work, "sounds.txt");
        // The die lands twice (its sounds), the buttons click, and the music streams meanwhile.
        File.WriteAllText(script, "wait 0.5\npress Sample/Canvas/Play\npress Sample/Canvas/Coins\nwait 3\nquit\n");
        var r = win.RunWith(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf },
            "--scene", "sample", "--windowed", "270x480", "--script", script, "--speed", "2", "--stats");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("no audio device", r.Stderr);
        // The device pulled the mix, with the music and an effect in it at once.
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("audio:", StringComparison.Ordinal));
        // The first digit may not be 0, so at least one second was mixed; the clip count must be 2
        // to 99, since 1 would mean the music and an effect never overlapped.
        Assert.Matches(@"^audio: [1-9][0-9.]* s mixed, at most ([2-9]|[1-9][0-9]) clips at once", line);
    }

    public static TheoryData<string, string?> SilentStarts => new()
    {
        // No sound card: the game's one line, none of the sound library's own.
        { "pcm.!default {\n  type hw\n  card 97\n}\n", "warning: no audio device could be opened; the game runs without sound" },
        // The player asked for silence: not a word about sound.
        { "", null },
    };

    [Theory]
    [MemberData(nameof(SilentStarts))]
    public void Without_sound_the_game_runs_and_says_at_most_its_own_one_line(string alsaConf, string? expected)
    {
        var env = new Dictionary<string, string>();
        // A conf text is written to a file that ALSA is pointed to; otherwise the program is told
        // through its own variable to stay silent. Just one of the two is set.
        if (alsaConf.Length > 0)
        {
            var conf = Path.Combine(win.Work, "asound-none.conf");
            File.WriteAllText(conf, alsaConf);
            env["ALSA_CONFIG_PATH"] = conf;
        }
        else env["LUDO_NO_AUDIO"] = "1";
        var r = win.RunWith(env, "--scene", "sample", "--windowed", "270x480", "--screenshot", Path.Combine(win.Work, "silent.png"), "--frames", "30");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Compares all of stderr, not a part of it, so a message printed by the sound library
        // itself fails the test too.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, lines);
    }

    [Fact]
    public void Real_mouse_clicks_and_keys_reach_the_field_and_the_button()
    {
        // Run and Start take a script file, so the local function below fills in both placeholders
        // and writes it. The same wait in both runs makes the two pictures comparable.
        const string script = "wait 3.5\nscreenshot {work}/{name}.png\nquit\n";
        string Script(string name)
        {
            var path = Path.Combine(win.Work, name + ".txt");
            File.WriteAllText(path, script.Replace("{work}", win.Work).Replace("{name}", name));
            return path;
        }
        var args = new[] { "--scene", "sample", "--windowed", "540x960", "--seed", "11" };
        // The reference run: same options, seed and script, but no input.
        var quiet = win.Run(args.Concat(new[] { "--script", Script("untouched") }).ToArray());
        Assert.True(quiet.ExitCode == 0, quiet.Stderr);

        // Started without waiting for its end, since the events have to arrive while the script is
        // in its 3.5 s wait. The pauses from here to the last click add up to about 1 s, so longer
        // ones would eat into that margin.
        using var p = win.Start(args.Concat(new[] { "--script", Script("touched") }).ToArray());
        using var input = win.Input();
        uint id = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // FindWindow gives 0 until the window is shown. The loop also ends when the program exits
        // early, so a crash at start does not cost the full 15 seconds.
        while (id == 0 && sw.Elapsed < TimeSpan.FromSeconds(15) && !p.HasExited)
        {
            id = input.FindWindow("Ludo");
            if (id == 0) Thread.Sleep(100);
        }
        Assert.False(id == 0, "the window did not appear");
        Thread.Sleep(500); // shown is not yet drawn: let the first frames pass
        var box = Letterbox.Fit(new Vector2(1080, 1920), 540, 960);
        var field = box.ToScreen(new Vector2(0, -740));
        var play = box.ToScreen(new Vector2(-230, -890));
        // The click gives the field the focus, and the pause after it lets the program handle that
        // before the first letter comes.
        input.Click(id, (int)field.X, (int)field.Y);
        Thread.Sleep(200);
        input.Type("Zed");
        input.Key("Return");
        input.Click(id, (int)play.X, (int)play.Y);
        // The program quits by its own script; the exit code can be read only once it has ended.
        Assert.True(p.WaitForExit(30_000));
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());

        using var before = WindowFixture.Load(Path.Combine(win.Work, "untouched.png"));
        using var after = WindowFixture.Load(Path.Combine(win.Work, "touched.png"));
        var fieldText = ScreenRect(box, new Vector2(0, -740), new Vector2(600, 56));
        Assert.Equal(0, CountInk(before, fieldText, 100));
        Assert.True(CountInk(after, fieldText, 100) > 20, "the typed name is not in the field");
        // The share notice shows in one band (where it covers least); elsewhere (the field aside) the frames are the same.
        var rows = new int[after.Height];
        for (int y = 0; y < after.Height; y++)
            for (int x = 0; x < after.Width; x++)
            {
                if (before.GetPixel(x, y) == after.GetPixel(x, y)) continue;
                // Leaves out the text box with 40 pixels at the sides and 30 above and below, so
                // changes to the field around its text are not taken for part of the notice.
                bool inField = x >= fieldText.l - 40 && x < fieldText.r + 40 && y >= fieldText.t - 30 && y < fieldText.b + 30;
                if (!inField) rows[y]++;
            }
        // The notice: the densest band of 80 rows.
        int band = 0, bandAt = 0;
        // Slides a band of 80 rows over the picture and keeps the one with the most changed
        // pixels; on a tie the upper one stays. With 900 changes in rows 100 to 170 and 10
        // elsewhere, band is 900 and rest is 10, which passes.
        for (int y = 0; y + 80 <= after.Height; y++)
        {
            int n = 0;
            for (int k = y; k < y + 80; k++) n += rows[k];
            if (n > band) { band = n; bandAt = y; }
        }
        int rest = rows.Sum() - band;
        Assert.True(band > 300, $"no share notice ({band} pixels changed in the busiest band, at row {bandAt})");
        Assert.True(rest < 50, $"{rest} pixels changed elsewhere");
    }

    /// <summary>
    /// Covers an unknown option, values that are not numbers, and blank paths. Each row is passed
    /// on whole as the command line.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--speed", "fast")]
    [InlineData("--screenshot", "")]
    [InlineData("--simulate", "x")]
    [InlineData("--data-dir", " ")]
    public void A_bad_option_prints_usage_and_exits_2(params string[] args)
    {
        var r = win.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.Stderr);
    }

    [Fact]
    public void A_bad_script_line_names_its_line_and_exits_2()
    {
        // Exit code 2 means that the input was refused, as for a bad option; script lines are
        // counted from 1.
        var r = win.RunScript("wait 0.1\nwiggle 3\n", "--scene", "sample");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
        // /dev/zero never ends, so a program that tried to read it whole would hang; it has to be
        // refused by its kind.
        r = win.Run("--script", "/dev/zero");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("not an ordinary file", r.Stderr);
    }

    [Fact]
    public void A_step_that_cannot_be_done_stops_the_run_with_an_error()
    {
        // The line is well formed but names an object the scene does not have, which shows only
        // when the step is carried out: hence exit code 1, not 2, with the line and the name in
        // the message.
        var r = win.RunScript("press Sample/Canvas/Nowhere\n", "--scene", "sample", "--windowed", "270x480");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 1", r.Stderr);
        Assert.Contains("Nowhere", r.Stderr);
    }
}
