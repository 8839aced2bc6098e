using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>A whole Pass and Play match played with real key presses alone: the launch, the menu, the match, the results.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class KeyboardWindowTests
{
    readonly WindowFixture win;

    public KeyboardWindowTests(WindowFixture win) { this.win = win; }

    [Fact]
    public void A_pass_and_play_match_is_played_from_the_launch_to_the_results_by_keys_alone()
    {
        string data = Path.Combine(win.Work, "keys-data");
        WindowFixture.SeenToday(data);
        string shot = Path.Combine(win.Work, "keys-results.png");
        // The script only watches, marking with a picture each screen as it comes up: every step of the game is a key sent below.
        string Mark(int n) => Path.Combine(win.Work, $"keys-{n}.png");
        string script = Path.Combine(win.Work, "keys-watch.txt");
        File.WriteAllText(script,
            $"waituntil Screens/Language/Card/Done active 1200\nscreenshot {Mark(1)}\n"
            + $"waituntil Screens/Menu/GameTypes active 1200\nscreenshot {Mark(2)}\n"
            + $"waituntil Screens/Menu/Panels/LocalPanel/Card/Play active 1200\nscreenshot {Mark(3)}\n"
            + $"waituntil MatchScreen/Hud/TopBar active 1200\nscreenshot {Mark(4)}\n"
            + $"waituntil Screens/GameOver active 3600\nwait 1\nscreenshot {shot}\nquit\n");
        using var p = win.Start("--data-dir", data, "--date", WindowFixture.Today, "--windowed", "540x960", "--speed", "20",
            "--seed", "6", "--script", script);
        var stderr = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        using var input = win.Input();
        uint id = 0;
        var sw = Stopwatch.StartNew();
        while (id == 0 && sw.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
        {
            id = input.FindWindow("Ludo");
            if (id == 0) Thread.Sleep(100);
        }
        Assert.False(id == 0, "the window did not appear");
        // The pointer over the window gives it the keyboard.
        input.MoveTo(id, 270, 480);

        void Keys(params string[] names)
        {
            foreach (var k in names)
            {
                input.Key(k);
                Thread.Sleep(120);
            }
        }
        void Await(int mark)
        {
            var wait = Stopwatch.StartNew();
            while (!File.Exists(Mark(mark)) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            if (!File.Exists(Mark(mark)) && Environment.GetEnvironmentVariable("LUDO_KEYS_SHOTS") is { } keep)
                foreach (var png in Directory.GetFiles(win.Work, "keys-*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            Assert.True(File.Exists(Mark(mark)), $"screen {mark} never came up: {stderr}");
            // Let the panel finish coming in.
            Thread.Sleep(400);
        }
        // The language panel: the ring shows on Done, which keeps the language.
        Await(1);
        Keys("Return", "Return");
        // The menu: the ring, shown since the panel before, starts on the first game; down to Pass and Play and into its panel.
        Await(2);
        Keys("Down", "Return");
        // The ring on the panel's first count; down to Play at the bottom.
        Await(3);
        Keys(Enumerable.Repeat("Down", 8).ToArray());
        Keys("Return");
        Await(4);

        // The match: whoever's turn it is rolls with Space and moves the first lit token (or takes the first value) with 1.
        var match = Stopwatch.StartNew();
        while (!p.HasExited && match.Elapsed < TimeSpan.FromMinutes(4))
        {
            input.Key("space");
            Thread.Sleep(60);
            input.Key("1");
            Thread.Sleep(60);
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the match did not reach the results by keys (exit {p.ExitCode}): {stderr}");
        Assert.True(File.Exists(shot));
    }
}
