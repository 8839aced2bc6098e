using Ludo.Desktop.Render;
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>A notice stays readable whatever it says: long paths and long words are shortened, long messages cut.</summary>
public sealed class NoticeTests
{
    static string Folder(int length)
    {
        var s = "/home/player/.local/share/ludo";
        for (int i = 1; s.Length < length; i++) s += $"/folder-{i}-of-a-deep-tree";
        return s[..length];
    }

    public static IEnumerable<object[]> Messages => new[]
    {
        new object[] { "Copied to the clipboard.", "Copied to the clipboard." },
        new object[] { $"Saving failed (Access to the path '{Folder(300)}/store.json.tmp' is denied.); your progress is kept while the game runs.", "store.json.tmp'" },
        new object[] { $"The saved game was damaged (bad JSON) and has been kept as {Folder(10_000)}/store.json.damaged-2026-03-05; starting from defaults.", "/store.json.damaged-2026-03-05;" },
        new object[] { "Saving failed (" + new string('x', 10_000) + "); your progress is kept.", "xxxx" },
        new object[] { "Saving failed: " + string.Concat(Enumerable.Repeat("the disk said no again ", 500)), "Saving failed:" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_notice_fits_a_few_lines_of_its_width_keeping_what_identifies_it(string message, string kept)
    {
        using var text = new TextRenderer(FontSet.Shared);
        const int px = 30, wrap = 900;
        var shown = new Notices().Fit(text, message, px, wrap);
        var layout = text.Layout(shown, px, false, wrap);
        Assert.InRange(layout.Lines.Count, 1, 4);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= wrap + 0.5f, $"a line of {line.Width:F0} px: {shown}"));
        Assert.Contains(kept, shown);
        if (message.Length < 100) Assert.Equal(message, shown);
        else Assert.Contains(NoticeText.Ellipsis, shown);
        // A shortened path keeps its start.
        if (message.Contains("/home/player")) Assert.Contains("/home/player/", shown);
    }

    [Theory]
    // a piece, the line's width in characters (one character, one unit), what is shown
    [InlineData("/usr/local/share/ludo/store.json", 20, "/usr/loc\u2026/store.json")]
    [InlineData("'C:\\Users\\me\\AppData\\Ludo\\match.json'.", 24, "'C:\\Users\\\u2026\\match.json'.")]
    [InlineData("/a/folder/", 8, "/a/\u2026er/")] // the last folder is the name, too long itself here: both ends
    [InlineData("abcdefghijklmnopqrstuvwxyz", 9, "abcd\u2026wxyz")] // no path: both ends
    [InlineData("/tmp/" + "averyveryverylongfilename.json", 12, "/tmp/\u2026.json")] // a name too long itself: both ends
    public void A_piece_longer_than_a_line_keeps_its_start_and_its_file_name(string piece, int width, string shown)
    {
        var cut = NoticeText.Cut(piece, s => s.Length, width);
        Assert.Equal(shown, cut);
        Assert.True(cut.Length <= width);
    }
}

/// <summary>Notices with long folder paths, on screen.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class NoticeWindowTests
{
    readonly WindowFixture win;

    public NoticeWindowTests(WindowFixture win) { this.win = win; }

    SKBitmap Shoot(string name, string dataDir, string size = "540x960")
    {
        var shot = Path.Combine(win.Work, $"notice-{name}.png");
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" };
        var script = Path.Combine(win.Work, $"notice-{name}.txt");
        // The loading screen, then the first day's reward over the menu (a fresh save), a notice over it.
        File.WriteAllText(script, $"wait 3.6\npress Screens/Language/Card/Done\nwait 0.5\nscreenshot {shot}\nquit\n");
        var r = win.RunFor(90, env, "--windowed", size, "--script", script, "--seed", "3", "--data-dir", dataDir, "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return WindowFixture.Load(shot);
    }

    static string Deep(string root, int length)
    {
        var s = root;
        for (int i = 1; s.Length < length; i++) s += $"/a-folder-{i}-with-a-long-name";
        return s[..length].TrimEnd('/');
    }

    [Fact]
    public void A_notice_with_a_long_path_is_readable_and_leaves_the_coin_counter_alone()
    {
        using var plain = Shoot("plain", Path.Combine(win.Work, "notice-plain"));
        // A damaged save in a 300-character folder: its notice names where it was kept.
        var deep = Deep(Path.Combine(win.Work, "notice-deep"), 300);
        Directory.CreateDirectory(deep);
        File.WriteAllText(Path.Combine(deep, "store.json"), "{ not json");
        // A 10 kB folder cannot even be made: every save fails, naming it.
        var huge = Deep(Path.Combine(win.Work, "notice-huge"), 10_000);
        foreach (var (name, dir) in new[] { ("deep", deep), ("huge", huge) })
        {
            using var shot = Shoot(name, dir);
            // The daily reward's balance pill (its coin counter) looks as it does with no notice.
            var pill = new System.Numerics.Vector2(0, 830);
            var a = WindowFixture.Mean(shot, pill, new System.Numerics.Vector2(330, 96));
            var b = WindowFixture.Mean(plain, pill, new System.Numerics.Vector2(330, 96));
            Assert.True(Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 6, $"{name}: the coin counter is covered ({a} against {b})");
            // The notice is there, and has text in it: white pixels where the plain screen had none.
            int written = 0, changed = 0;
            for (int y = 0; y < shot.Height; y++)
                for (int x = 0; x < shot.Width; x++)
                {
                    var p = shot.GetPixel(x, y);
                    var q = plain.GetPixel(x, y);
                    int d = Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                    if (d > 60) changed++;
                    if (d > 150 && p.Red > 200 && p.Green > 200 && p.Blue > 200) written++;
                }
            Assert.True(changed > 5000, $"{name}: no notice ({changed} pixels changed)");
            Assert.True(written > 800, $"{name}: the notice is an empty bar ({written} written pixels of {changed} changed)");
        }
    }
}
