using System.Numerics;
using System.Text.Json;
using Ludo.Desktop.Render;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>The local ad stand-in in the real window: the play-button card appears above the menu, closes, and the events file shows what was sent.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class AdWindowTests
{
    readonly WindowFixture win;

    public AdWindowTests(WindowFixture win) { this.win = win; }

    static SKColor At(SKBitmap b, Vector2 canvasPoint)
    {
        var p = Letterbox.Fit(new Vector2(1080, 1920), b.Width, b.Height).ToScreen(canvasPoint);
        return b.GetPixel((int)p.X, (int)p.Y);
    }

    static bool Greenish(SKColor c) => c.Green > c.Red + 40 && c.Green > c.Blue + 40;

    [Fact]
    public void The_play_button_card_shows_above_the_menu_closes_and_is_logged()
    {
        var data = Path.Combine(win.Work, "ads-data");
        WindowFixture.SeenToday(data);
        // Unpaced, as a tester sets it: shipped, no card comes before the session's first match.
        File.WriteAllText(Path.Combine(data, "ads.json"),
            """{ "local": { "fill": "always", "loadSeconds": 0.3, "pacing": { "house-play-interstitial": { "afterMatches": 0, "minSeconds": 0, "skipUsed": false } } } }""");
        var r = win.RunScript(WindowFixture.PastLaunch +
            """
            press Screens/Menu/GameTypes/WithBot
            wait 0.2
            screenshot {work}/ad-card.png
            press AdOverlay/Card/Panel/Close
            wait 0.2
            screenshot {work}/ad-closed.png
            quit
            """, "--scene", "game", "--windowed", "360x640", "--seed", "4", "--data-dir", data, "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var close = new Vector2(-180, -612); // the face of the card's close control, beside its label
        using (var card = WindowFixture.Load(Path.Combine(win.Work, "ad-card.png")))
            Assert.True(Greenish(At(card, close)), $"no close control on the card: {At(card, close)}");
        using (var after = WindowFixture.Load(Path.Combine(win.Work, "ad-closed.png")))
            Assert.False(Greenish(At(after, close)), "the card is still up");

        var names = File.ReadAllLines(Path.Combine(data, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .ToList();
        Assert.Contains("OnSplash", names);
        Assert.Contains("banner_ad", names);
        Assert.Contains("interstitial_ad", names);
    }
}
