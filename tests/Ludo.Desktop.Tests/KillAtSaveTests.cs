using System.Globalization;
using System.Text;
using Ludo.Host;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The real program killed (SIGKILL, through LUDO_TEST_KILL_AT_SAVE) right before and right after
/// every save of a session that claims the daily reward, spins the wheel, buys a board and finishes
/// a match that pays 250, then started again to take what the game still offers. Whatever the
/// moment, the balance must be what was paid minus what was bought: nothing owned unpaid, nothing
/// paid twice, nothing earned lost.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class KillAtSaveTests
{
    readonly WindowFixture win;

    public KillAtSaveTests(WindowFixture win) { this.win = win; }

    const string Today = "2026-03-05";
    const int StartCoins = 300, Claim = 100, BoardPrice = 250, Award = 250;
    // The seed of every run: the first whose spin pays (a spin that pays nothing shows nothing of a second free spin).
    string seed = "1";

    // The save seen yesterday, the welcome over: nothing but the day check is written at launch.
    const string Store = """
        { "version": 1, "ints": { "FFT": 1, "Coins": 300, "lastDay": 4, "lastMonth": 3, "lastYear": 2026, "weekDay": 0,
          "dailySpinUse": 1, "dailyUnclaimed": 0, "removeAds": 0, "currentLang": 2, "DiceTexture": 0, "pieceSprite": 0,
          "SelectedBoard": 0, "Board0": 1, "Board1": 1, "Dice0": 1, "Dice1": 1, "botLevel": 0, "tokenShapes": 0 },
          "floats": { "soundvolume": 1, "musicvolume": 0.8 } }
        """;

    // A quick match against the computer: the user's first token one square from home with a 1 to
    // play, which key 1 picks (another token could take the 1 too, so the game asks).
    static MatchSnapshot Match() => new()
    {
        phase = MatchSnapshot.Pick, type = GameType.WithBot, mode = GameMode.Quick, colour = PlayerColor.Blue, players = 2,
        names = new[] { "You", "", "Robot", "" },
        seats = new[]
        {
            new SeatSnapshot { seat = 0, captured = true, pending = new[] { 1 }, face = 1, tokens = new[] { Track.Goal - 1, 10, -1, -1 } },
            new SeatSnapshot { seat = 2, face = 3, tokens = new[] { 10, -1, -1, -1 } },
        },
        lastRoll = 1, seed = 5, random = new uint[] { 1, 2, 3, 4 },
    };

    const string Launch = "wait 4.5\n";
    const string ClaimSteps = "press Screens/Daily/Claim\nwait 6\n";
    const string SpinSteps =
        """
        press Screens/Menu/Dock/Spin
        wait 0.5
        press Screens/Menu/Panels/Spin/Card/SpinButton
        wait 5
        press Screens/Menu/Panels/Spin/Card/Close

        """;
    const string BuySteps =
        """
        press Screens/Menu/Dock/Shop
        wait 0.3
        press Screens/Menu/Panels/Shop/Card/Boards/Grid/Item2
        wait 0.3
        press Screens/Menu/Panels/Shop/BoardConfirm/Card/Buy
        wait 2
        press Screens/Menu/Panels/Shop/Card/Close
        wait 0.5

        """;
    const string FinishSteps = "press Screens/Menu/GameTypes/Continue\nwait 1.5\nkey 1\nwait 4\n";
    const string Session = Launch + ClaimSteps + SpinSteps + BuySteps + FinishSteps + "quit\n";

    string Prepare(string name)
    {
        var data = Path.Combine(win.Work, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), Store);
        File.WriteAllBytes(Path.Combine(data, "match.json"), Match().ToJson());
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        return data;
    }

    WindowFixture.Result Play(string data, string script, string? kill)
    {
        var file = data + "-" + Guid.NewGuid().ToString("N")[..6] + ".txt";
        File.WriteAllText(file, script);
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" };
        if (kill != null) env["LUDO_TEST_KILL_AT_SAVE"] = kill;
        return win.RunFor(180, env, "--script", file, "--seed", seed, "--speed", "3", "--windowed", "540x960", "--data-dir", data, "--date", Today);
    }

    static Dictionary<string, int> Ints(string data)
    {
        var s = new KeyValueStore(Path.Combine(data, "store.json"));
        return s.Keys.Distinct().ToDictionary(k => k, k => s.GetInt(k));
    }

    /// <summary>Starts the game again on what the kill left and takes what it offers: the day's card if it shows, the match if there is one to continue.</summary>
    string? Restart(string data, int spinPays)
    {
        var left = Ints(data);
        int Int(string k) => left.GetValueOrDefault(k);
        bool seenToday = (Int(StoreKeys.LastDay), Int(StoreKeys.LastMonth), Int(StoreKeys.LastYear)) == (5, 3, 2026);
        var script = new StringBuilder(Launch);
        if (!seenToday || Int(StoreKeys.DailyUnclaimed) == 1) script.Append(ClaimSteps);
        if (File.Exists(Path.Combine(data, "match.json"))) script.Append(FinishSteps);
        script.Append("quit\n");
        var r = Play(data, script.ToString(), null);
        if (r.ExitCode != 0) return $"the restart ended with {r.ExitCode}: {r.Stderr.Trim()}";
        if (r.Stderr.Contains("damaged", StringComparison.Ordinal)) return "a save was found damaged: " + r.Stderr.Trim();

        var end = Ints(data);
        int At(string k) => end.GetValueOrDefault(k);
        var wrong = new List<string>();
        if (At(StoreKeys.WeekDay) != 1 || At(StoreKeys.DailyUnclaimed) != 0)
            wrong.Add($"the day's card: weekDay {At(StoreKeys.WeekDay)}, unclaimed {At(StoreKeys.DailyUnclaimed)}");
        if (File.Exists(Path.Combine(data, "match.json"))) wrong.Add("the match is still there to continue");
        bool spun = At(StoreKeys.DailySpinUse) == 1, owned = At(StoreKeys.BoardOwned(2)) == 1;
        int expected = StartCoins + Claim + (spun ? spinPays : 0) - (owned ? BoardPrice : 0) + Award;
        if (At(StoreKeys.Coins) != expected)
            wrong.Add($"{At(StoreKeys.Coins)} coins where the claim, {(spun ? "the spin" : "no spin")}, {(owned ? "the board" : "no board")} and the award make {expected}");
        return wrong.Count == 0 ? null : string.Join("; ", wrong);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_said_once_on_stderr()
    {
        var data = Prepare("save-fails");
        // As on a full disk: no temporary file can be made beside either save.
        Directory.CreateDirectory(Path.Combine(data, "store.json.tmp"));
        Directory.CreateDirectory(Path.Combine(data, "match.json.tmp"));
        var r = Play(data, Session, null);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        static int Count(string text, string what) => text.Split('\n').Count(l => l.StartsWith("warning: " + what, StringComparison.Ordinal));
        // Every coin operation of the session failed to save; each kind is said once.
        Assert.True(Count(r.Stderr, "Saving failed") == 1, r.Stderr);
        Assert.True(Count(r.Stderr, "The match could not be saved") == 1, r.Stderr);
        Assert.DoesNotContain(data, r.Stderr);
    }

    [Fact]
    public async Task A_kill_at_any_save_neither_loses_nor_doubles_a_coin()
    {
        var clean = Prepare("kill-clean");
        Dictionary<string, int> done = new();
        int spinPays = 0;
        for (int n = 1; n <= 12 && spinPays == 0; n++)
        {
            seed = n.ToString(CultureInfo.InvariantCulture);
            clean = Prepare("kill-clean");
            var whole = Play(clean, Session, null);
            Assert.True(whole.ExitCode == 0, $"exit {whole.ExitCode}: {whole.Stderr}");
            done = Ints(clean);
            spinPays = done[StoreKeys.Coins] - (StartCoins + Claim - BoardPrice + Award);
        }
        Assert.Contains(spinPays, new[] { 50, 150, 200 });
        Console.WriteLine($"seed {seed}: the wheel pays {spinPays}");
        Assert.Equal(1, done[StoreKeys.BoardOwned(2)]);
        Assert.False(File.Exists(Path.Combine(clean, "match.json")));

        var results = new List<(string kill, string? fault)>();
        using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 3, 1, 4));
        foreach (var point in new[] { "before", "after" })
        {
            // Batches of saves side by side until one run is not killed: its k is past the last save.
            for (int first = 1; ; first += 4)
            {
                var batch = Enumerable.Range(first, 4).Select(k => Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        string kill = $"{k}:{point}";
                        var data = Prepare($"kill-{point}-{k}");
                        var r = Play(data, Session, kill);
                        if (r.ExitCode is not (0 or 137))
                        {
                            // A crash of its own (the window library under a loaded machine) is said, and the run made again.
                            Console.WriteLine($"kill at save {kill}: exit {r.ExitCode} ({r.Stderr.Trim()}), run again");
                            data = Prepare($"kill-{point}-{k}");
                            r = Play(data, Session, kill);
                        }
                        if (r.ExitCode == 0) return (kill, ran: false, fault: (string?)null);
                        if (r.ExitCode != 137) return (kill, ran: true, fault: $"exit {r.ExitCode} instead of the kill: {r.Stderr.Trim()}");
                        var fault = Restart(data, spinPays);
                        if (fault != null && fault.StartsWith("the restart ended", StringComparison.Ordinal))
                        {
                            Console.WriteLine($"kill at save {kill}: {fault}, restart again");
                            fault = Restart(data, spinPays);
                        }
                        return (kill, ran: true, fault);
                    }
                    finally { gate.Release(); }
                })).ToList();
                var got = await Task.WhenAll(batch);
                results.AddRange(got.Where(g => g.ran).Select(g => (g.kill, g.fault)));
                if (got.Any(g => !g.ran)) break;
                Assert.True(first < 60, "more than 60 saves in the session");
            }
        }
        int cleanRuns = results.Count(r => r.fault == null);
        Console.WriteLine($"kill at every save: {cleanRuns}/{results.Count} clean");
        foreach (var (kill, fault) in results.Where(r => r.fault != null)) Console.WriteLine($"  kill at save {kill}: {fault}");
        Assert.True(cleanRuns == results.Count,
            $"{results.Count - cleanRuns} of {results.Count} kills left a wrong ledger:\n" +
            string.Join("\n", results.Where(r => r.fault != null).Select(r => $"{r.kill}: {r.fault}")));
    }
}
