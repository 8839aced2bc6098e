/*
 * Starts the desktop program as its own process, taps in its real window, then reads from the
 * saved store what the taps did. A headless run of the same scene gives each target's place on the
 * canvas, and a letterbox turns that into window pixels. Screenshot files carry the signal from
 * script to test: the script takes one, then pauses, and the tap has to land within that pause.
 * The last class needs no window; it runs the symbol reader over the bundled library's bytes,
 * whole and damaged.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ludo.Desktop.Render;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Taps whose press and release reach the window together, as a touchpad tap or a synthetic click
/// does: each kind of control takes them. The script shows a screenshot file when a control is ready
/// to be tapped; a tap that is lost leaves the next control covered, and the script's wait for it fails.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class TapWindowTests
{
    readonly WindowFixture win;

    public TapWindowTests(WindowFixture win) { this.win = win; }

    // What each screenshot signals the test to tap, in order.
    static readonly (string ready, string target)[] Taps =
    {
        ("tap-claim", "Screens/Daily/Claim"),
        ("tap-gear", "Screens/Menu/TopBar/Settings"),
        ("tap-sound", "Screens/Menu/Settings/Card/Sound/Switch"),
        ("tap-close", "Screens/Menu/Settings/Card/Close"),
        ("tap-type", "Screens/Menu/GameTypes/WithBot"),
    };

    /// <summary>
    /// Screenshot names and their order must match Taps. The raw string is not interpolated, so
    /// {dir} stays literal until the test replaces it with the real folder.
    /// </summary>
    const string Script = WindowFixture.PastLaunch +
        """
        waituntil Screens/Daily/Claim active 30
        wait 1
        screenshot {dir}/tap-claim.png
        wait 6
        screenshot {dir}/tap-gear.png
        waituntil Screens/Menu/Settings/Card active 15
        wait 1
        screenshot {dir}/tap-sound.png
        wait 1.5
        screenshot {dir}/tap-close.png
        wait 1.5
        screenshot {dir}/tap-type.png
        waituntil Screens/Menu/Panels/BotPanel/Card active 15
        wait 1
        screenshot {dir}/tap-done.png
        quit
        """;

    /// <summary>Where each target sits on the canvas, from the same scene run headless on the same day.</summary>
    static Dictionary<string, Vector2> Places()
    {
        // Seed 1 and this date are also passed to the program on its command line; if the two
        // differ, the places found here may not be where the window draws them.
        var host = new HeadlessHost(1, WindowFixture.Today);
        GameScene.Build(host);
        host.Advance(3.6f);
        Assert.True(host.Press(LaunchScene.LanguagePath + "/Card/Done"));
        host.Advance(2f);
        var at = new Dictionary<string, Vector2>();
        foreach (var (_, target) in Taps)
        {
            // The place is read before the press, while the target's screen is up. Only Claim and
            // the gear are pressed, as they open the way to the targets after them. Settings then
            // stays open, which does not matter for WithBot: its position is read, not tapped.
            var p = host.Get(target).transform.position;
            at[target] = new Vector2(p.X, p.Y);
            if (target.EndsWith("/Claim", StringComparison.Ordinal)) { Assert.True(host.Press(target)); host.Advance(6f); }
            if (target.EndsWith("/Settings", StringComparison.Ordinal)) { Assert.True(host.Press(target)); host.Advance(1f); }
        }
        return at;
    }

    [Fact]
    public void A_press_and_release_in_one_frame_work_every_kind_of_control()
    {
        var places = Places();
        var dir = Path.Combine(win.Work, "taps");
        // A screenshot left from an earlier run would satisfy the wait for its file at once, and
        // the tap would come too early.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Known starting values: 500 coins to compare with after the claim, and no floats, so a
        // sound volume found at the end was written during this run.
        File.WriteAllText(Path.Combine(data, "store.json"), """{ "version": 1, "ints": { "Coins": 500 }, "floats": {} }""");
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script.Replace("{dir}", dir));

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { win.Program, "--script", script, "--windowed", "540x960", "--seed", "1", "--data-dir", data, "--date", WindowFixture.Today })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = win.Display;
        psi.Environment["LUDO_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        // Output arrives on another thread, hence the lock shared with Stderr(). Both pipes are
        // read all along, since a full one would block the program.
        p.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        string Stderr() { lock (err) return err.ToString(); }
        try
        {
            using var input = win.Input();
            uint id = 0;
            var sw = Stopwatch.StartNew();
            while (id == 0 && sw.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited)
            {
                id = input.FindWindow("Ludo");
                if (id == 0) Thread.Sleep(100);
            }
            Assert.False(id == 0, "the window did not appear");
            // Canvas and window have the same shape, 540/1080 = 960/1920 = 0.5, so one canvas unit
            // is half a pixel.
            var box = Letterbox.Fit(new Vector2(1080, 1920), 540, 960);
            foreach (var (ready, target) in Taps)
            {
                // The file's existence is the whole signal; its content is not read. The wait also
                // ends when the program exits, so a failed script is reported with its error
                // output without waiting out the 90 seconds.
                var shot = Path.Combine(dir, ready + ".png");
                var wait = Stopwatch.StartNew();
                while (!File.Exists(shot) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(50);
                Assert.True(File.Exists(shot), $"the script never got to {ready}: {(p.HasExited ? Stderr() : "still running")}");
                var at = box.ToScreen(places[target]);
                input.Tap(id, (int)at.X, (int)at.Y);
            }
            Assert.True(p.WaitForExit(90_000), "the script did not finish");
        }
        finally
        {
            // A failed assertion lands here with the window still open; true ends the child
            // processes too.
            if (!p.HasExited) p.Kill(true);
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {Stderr()}");
        Console.WriteLine("screenshot: " + Path.Combine(dir, "tap-done.png"));
        var ints = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement.GetProperty("ints");
        Assert.True(ints.GetProperty("Coins").GetInt32() > 500, "CLAIM paid nothing");
        var floats = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement.GetProperty("floats");
        Assert.True(floats.TryGetProperty(StoreKeys.SoundVolume, out var sound) && sound.GetSingle() == 0, "the sound switch did not turn off");
    }
}

/// <summary>The window library's callback setter, found in its symbol table: without it taps inside one frame are lost again.</summary>
public sealed class MouseButtonQueueTests
{
    [Fact]
    public void The_bundled_library_names_the_setter_and_a_bad_file_names_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var bytes = File.ReadAllBytes(lib);
        var names = new[] { "glfwSetMouseButtonCallback", "GetMousePosition", "IsMouseButtonPressed" };
        var found = Ludo.Desktop.Platform.BundledGlfw.Symbols(bytes, names);
        Assert.Equal(names.OrderBy(n => n), found.Keys.OrderBy(n => n));
        Assert.All(found.Values, v => Assert.True(v > 0));
        // Cut short, or with its section table pointed past the end: nothing, and no exception.
        Assert.Empty(Ludo.Desktop.Platform.BundledGlfw.Symbols(bytes[..4096], names));
        // In a 64-bit ELF header the eight bytes at 0x28 hold the section table's file offset.
        // With values this near long.MaxValue, adding a table's length overflows to a negative
        // number, which a plain "past the end" comparison would let through.
        var bent = (byte[])bytes.Clone();
        foreach (var far in new[] { long.MaxValue / 2, long.MaxValue - 8 })
        {
            BitConverter.GetBytes(far).CopyTo(bent, 0x28);
            Assert.Empty(Ludo.Desktop.Platform.BundledGlfw.Symbols(bent, names));
        }
        Assert.Empty(Ludo.Desktop.Platform.BundledGlfw.Symbols(new byte[10], names));
    }
}
