using System.Numerics;
using Ludo;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The Statistics screen in the window with 500 matches on record, in English in a portrait window
/// and in Arabic in a wide one. The screenshots stay beside the test's output for a person to look at.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class StatsWindowTests
{
    readonly WindowFixture win;

    public StatsWindowTests(WindowFixture win) { this.win = win; }

    const string Script = WindowFixture.PastLaunch +
        """
        press Screens/Menu/TopBar/Statistics
        wait 1
        screenshot {shots}/stats-{tag}.png
        press Screens/Menu/Statistics/Card/Types/Local
        wait 0.5
        screenshot {shots}/stats-{tag}-friends.png
        quit
        """;

    /// <summary>500 matches against the computer, won every other one, the newest won; and a few between friends.</summary>
    static void Fill(string dir)
    {
        var book = new StatsBook(Path.Combine(dir, StatsBook.FileName)) { writeEachMatch = false };
        for (int i = 0; i < 510; i++)
        {
            bool friends = i < 10;
            bool won = i % 2 == 1;
            book.Add(new MatchRecord
            {
                id = "m" + i, date = "2026-03-04T18:30:00Z", type = friends ? GameType.Local : GameType.WithBot,
                mode = (GameMode)(i % 3), level = i % 4 == 0 ? BotLevel.Strong : BotLevel.Normal, finished = true,
                turns = 40, seconds = 600, you = friends ? -1 : 0, winner = won ? "Player" : "Robo 01",
                players = new[]
                {
                    new PlayerRecord { seat = 0, name = "Player", place = won ? 1 : 2, rolls = 40, sixes = 7, captures = 2, lost = 1, home = 4 },
                    new PlayerRecord { seat = 2, name = "Robo 01", place = won ? 2 : 1, rolls = 40, sixes = 6, captures = 1, lost = 2, home = 4, robot = !friends },
                },
            });
        }
        Assert.True(book.Save());
    }

    string Shoot(string tag, params string[] extra)
    {
        var data = Path.Combine(win.Work, "stats-data-" + tag);
        WindowFixture.SeenToday(data);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        Fill(data);
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(shots);
        var script = Path.Combine(win.Work, $"stats-{tag}.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots).Replace("{tag}", tag));
        var r = win.RunFor(120, new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" },
            new[] { "--script", script, "--data-dir", data, "--date", WindowFixture.Today }.Concat(extra).ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("warning", r.Stderr);
        var shot = Path.Combine(shots, $"stats-{tag}.png");
        Console.WriteLine("screenshot: " + shot);
        Console.WriteLine("screenshot: " + Path.Combine(shots, $"stats-{tag}-friends.png"));
        return shot;
    }

    [Theory]
    [InlineData("en", "540x960")]
    [InlineData("ar", "1280x720")]
    public void The_screen_draws_the_chart_of_the_last_matches_in_portrait_and_in_a_wide_window(string lang, string size)
    {
        using var bmp = WindowFixture.Load(Shoot(lang, "--lang", lang, "--windowed", size));
        // The chart's marks, oldest on the left: the oldest of the last thirty lost (sand), the newest won (green).
        // A wide window puts the chart in the left half of a wider card.
        var box = WindowFixture.Box(bmp);
        var canvas = new Vector2(box.CanvasWidth, box.CanvasHeight);
        bool rtl = lang == "ar";
        // The marks' middles, on a chart 780 wide and 112 high inside the card's padding.
        var oldest = WindowFixture.Mean(bmp, Ludo.Scene.StatsScene.LeftColumnAt(canvas, new Vector2(-376, -55), rtl), new Vector2(8, 8));
        var newest = WindowFixture.Mean(bmp, Ludo.Scene.StatsScene.LeftColumnAt(canvas, new Vector2(376, -55), rtl), new Vector2(8, 8));
        Assert.True(newest.g > newest.r + 40 && newest.g > newest.b + 40, $"newest mark {newest}");
        Assert.True(oldest.r > 170 && oldest.g > 160 && Math.Abs(oldest.r - oldest.g) < 40, $"oldest mark {oldest}");
    }
}
