/*
 * Tests how KeyValueStore keeps integers and floats in one file and what it does when that file is
 * damaged, newer, out of reach or holds impossible values. The first class covers loading, setting
 * aside, interrupted writing and the choice of data folder; the second covers grouped changes and
 * the check of single values. Most tests write a file by hand or through one store, then open a
 * second store on the same path, because that one can know only what reached the disk. Each test
 * works in a temporary folder of its own, which is deleted afterwards.
 */
using System.Diagnostics;
using Ludo.Host;

namespace Ludo.Tests.Host;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ludo-store-").FullName;
    /// <summary>
    /// The underscore keeps the name clear of System.IO.File, which the tests use beside it.
    /// </summary>
    string File_ => Path.Combine(dir, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_reload_and_missing_keys_read_zero()
    {
        var s = new KeyValueStore(File_);
        s.SetInt("Coins", 500);
        s.SetFloat("musicvolume", 0.8f);
        // Outside a change scope a set is written at once, so a second store can read it without
        // any save or close call.
        var again = new KeyValueStore(File_);
        Assert.Equal(500, again.GetInt("Coins"));
        Assert.Equal(0.8f, again.GetFloat("musicvolume"));
        Assert.True(again.HasKey("musicvolume"));
        Assert.Equal(0, again.GetInt("nothing"));
        Assert.False(again.HasKey("nothing"));
        Assert.Null(again.Notice);
    }

    /// <summary>
    /// Whole files that must be refused, for syntax, shape or range. 3000000000 is above the int
    /// limit of 2147483647, 1e40 is beyond a float, and a key may stand neither twice in one group
    /// nor in both groups.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":")]               // truncated
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]                                           // foreign
    [InlineData("{\"ints\":{\"Coins\":5}}")]                          // no version: not ours
    [InlineData("{\"version\":1,\"version\":1}")]                      // a key given twice
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":5,\"Coins\":9}}")]
    [InlineData("{\"version\":1,\"ints\":[5]}")]                       // wrong shape
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":\"lots\"}}")]      // a string for a number
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":3000000000}}")]    // too large for an int
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":1.5}}")]
    [InlineData("{\"version\":1,\"floats\":{\"soundvolume\":true}}")]
    [InlineData("{\"version\":1,\"floats\":{\"soundvolume\":1e40}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":{\"a\":1}}")]
    [InlineData("{\"version\":0,\"ints\":{}}")]
    [InlineData("{\"version\":1,\"extra\":{}}")]
    [InlineData("")]                                                  // empty
    [InlineData("\"version\"")]
    public void Damaged_file_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(File_, content);
        var s = new KeyValueStore(File_);
        Assert.Equal(0, s.GetInt("Coins"));
        // Nothing is salvaged from a refused file: the case without a version holds 5 coins, yet
        // the store starts empty and reads 0.
        Assert.Empty(s.Keys);
        Assert.Contains("damaged", s.Notice);
        var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".damaged-*");
        Assert.Single(aside);
        // The old content is moved, not lost, so it can still be examined or repaired by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The next change creates a sound file under the normal name, and loading that gives no
        // notice.
        s.SetInt("Coins", 1);
        var again = new KeyValueStore(File_);
        Assert.Null(again.Notice);
        Assert.Equal(1, again.GetInt("Coins"));
    }

    /// <summary>
    /// Covers things at the save's path that cannot or should not be read as text. The load runs on
    /// another thread with a limit of 20 seconds, so one that blocks fails the test instead of
    /// hanging it.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("huge")]
    public async Task Something_that_is_no_saved_game_in_its_place_is_set_aside_at_start(string kind)
    {
        switch (kind)
        {
            // The folder is given content because an empty one would be easier to remove; it must
            // be set aside with what it holds.
            case "folder": Directory.CreateDirectory(Path.Combine(File_, "inside")); break;
            case "pipe":
                // Runs the mkfifo program, so this case needs a system that has it.
                using (var p = Process.Start("mkfifo", new[] { File_ })) p.WaitForExit();
                break;
            case "huge":
                // 1L << 30 is 1,073,741,824 bytes, a size the load must turn down.
                using (var fs = File.Create(File_)) fs.SetLength(1L << 30); // sparse: costs no disk
                break;
        }
        // A pipe opened for reading waits for a writer: the load must not open it at all.
        var s = await Task.Run(() => new KeyValueStore(File_)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("damaged", s.Notice);
        // Looks for entries of any kind, since GetFiles would miss the folder.
        Assert.Single(Directory.GetFileSystemEntries(dir, KeyValueStore.FileName + ".damaged-*"));
        s.SetInt("Coins", 7);
        Assert.Equal(7, new KeyValueStore(File_).GetInt("Coins"));
    }

    /// <summary>
    /// A higher version number is not damage: the known values are read, but the store turns
    /// read-only so that this game cannot drop what the newer one saved.
    /// </summary>
    [Fact]
    public void A_save_from_a_newer_game_is_shown_but_never_overwritten()
    {
        const string newer = "{\"version\":99,\"ints\":{\"Coins\":1234},\"floats\":{}}";
        File.WriteAllText(File_, newer);
        var s = new KeyValueStore(File_);
        Assert.Contains("newer version", s.Notice);
        Assert.True(s.ReadOnly);
        Assert.Equal(1234, s.GetInt("Coins"));
        s.SetInt("Coins", 5);
        // In a read-only store a change lives in memory for the session; the file keeps its 1234
        // coins.
        Assert.Equal(5, s.GetInt("Coins"));
        Assert.Equal(newer, File.ReadAllText(File_));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    /// <summary>
    /// Starts a separate writer process on the store's file, kills it without warning and checks
    /// that what remains loads whole. The rounds share one file, so each later writer begins with
    /// what a killed one left behind.
    /// </summary>
    [Fact]
    public void A_process_killed_in_the_middle_of_writes_leaves_a_whole_file()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Ludo.StoreProbe.dll");
        Assert.True(File.Exists(probe), probe);
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(File_);
            using var p = Process.Start(psi)!;
            // Waits for the writer's signal, so that the time before the kill is not used up by
            // process start.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // 50, 87 and 124 milliseconds, so the kills fall at different moments of the writing.
            Thread.Sleep(50 + round * 37);
            p.Kill();
            p.WaitForExit();

            var s = new KeyValueStore(File_);
            Assert.Null(s.Notice);
            int counter = s.GetInt("counter");
            // The floor rises with the rounds, 20, 40 and 60, which proves that writing really was
            // in progress.
            Assert.True(counter > 20 * (round + 1) - 1, $"counter {counter}");
            // Each write replaced the whole file: the keys agree with one moment of the writer.
            Assert.Contains(s.GetFloat("half"), new[] { counter / 2f, (counter + 1) / 2f });
            // The value goes to one of 50 keys by remainder: a counter of 123 must be found in
            // key23. Half may be one ahead of the counter, as the two are separate writes and the
            // kill can fall between them.
            Assert.Equal(counter, s.GetInt("key" + (counter % 50)));
        }
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_so_a_power_cut_keeps_it()
    {
        // Elsewhere the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(AtomicFile.SyncDirectory(dir));
        // A folder that cannot be opened is reported as false, not thrown, so a caller can carry
        // on after the rename.
        Assert.False(AtomicFile.SyncDirectory(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void Unwritable_directory_keeps_values_in_memory_and_says_so()
    {
        // A plain file stands where the path needs a folder. That makes the write fail whatever
        // rights the user has, which removing permissions would not do for an administrator.
        var blocked = Path.Combine(dir, "blocker");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new KeyValueStore(Path.Combine(blocked, KeyValueStore.FileName));
        string? told = null;
        // The failure is reported to listeners and SetInt does not throw, so the listener must be
        // in place before the value is set.
        s.onWriteFailed.Add(m => told = m);
        s.SetInt("Coins", 42);
        Assert.Equal(42, s.GetInt("Coins"));
        Assert.NotNull(told);
    }

    [Fact]
    public void Data_directory_prefers_the_explicit_choice()
    {
        var app = new AppIdentity("Ludo", "LUDO_TEST_UNSET_DATA_DIR");
        Assert.Equal(Path.GetFullPath(dir), KeyValueStore.DataDirectory(app, dir));
        // Lower-cased before comparing, as the folder is "ludo" on Linux and "Ludo" on the other
        // systems.
        Assert.EndsWith("ludo", KeyValueStore.DataDirectory(app, null).ToLowerInvariant(), StringComparison.Ordinal);
        // The engine names no program of its own: the folder is the one the program gives.
        Assert.EndsWith("othergame", KeyValueStore.DataDirectory(new AppIdentity("OtherGame", "OTHER_GAME_UNSET_DIR"), null).ToLowerInvariant(), StringComparison.Ordinal);
    }

    static readonly AppIdentity Ludo = new("Ludo", "LUDO_DATA_DIR");

    /// <summary>
    /// The program's own variable beats the system's rule. Otherwise Linux takes XDG_DATA_HOME if
    /// it is absolute, and a relative one is ignored. Windows takes the given application folder,
    /// then APPDATA, then the usual place under the home folder. macOS uses Library/Application
    /// Support and heeds neither XDG_DATA_HOME nor the given folder.
    /// </summary>
    [Theory]
    [InlineData(KeyValueStore.HostSystem.Linux, "", "", "/home/ann/.local/share/ludo")]
    [InlineData(KeyValueStore.HostSystem.Linux, "XDG_DATA_HOME=/data/ann", "", "/data/ann/ludo")]
    [InlineData(KeyValueStore.HostSystem.Linux, "XDG_DATA_HOME=relative/data", "", "/home/ann/.local/share/ludo")]
    [InlineData(KeyValueStore.HostSystem.Windows, "XDG_DATA_HOME=/data/ann", "/home/ann/AppData/Roaming", "/home/ann/AppData/Roaming/Ludo")]
    [InlineData(KeyValueStore.HostSystem.Windows, "APPDATA=/profiles/ann/roaming", "", "/profiles/ann/roaming/Ludo")]
    [InlineData(KeyValueStore.HostSystem.Windows, "", "", "/home/ann/AppData/Roaming/Ludo")]
    [InlineData(KeyValueStore.HostSystem.MacOS, "XDG_DATA_HOME=/data/ann", "/home/ann/.config", "/home/ann/Library/Application Support/Ludo")]
    [InlineData(KeyValueStore.HostSystem.MacOS, "LUDO_DATA_DIR=/games/ludo", "", "/games/ludo")]
    [InlineData(KeyValueStore.HostSystem.Windows, "LUDO_DATA_DIR=/games/ludo", "/home/ann/AppData/Roaming", "/games/ludo")]
    public void Data_directory_follows_each_systems_rule(KeyValueStore.HostSystem system, string variable, string appData, string expected)
    {
        // Turns "NAME=value" into an environment of one variable. An empty string splits into a
        // single piece, fails the pattern and gives an empty environment. The real environment is
        // never consulted, so each system's rule can be tested on any machine.
        var env = variable.Split('=', 2) is [var k, var v] ? new Dictionary<string, string> { [k] = v } : new();
        var dir = KeyValueStore.DataDirectory(Ludo, null, system, n => env.GetValueOrDefault(n), "/home/ann", appData);
        // Separators are evened out because Path.Combine uses those of the machine running the
        // test.
        Assert.Equal(expected, dir.Replace('\\', '/'));
        // An explicit folder beats every rule.
        Assert.Equal(Path.GetFullPath("/tmp/mine"), KeyValueStore.DataDirectory(Ludo, "/tmp/mine", system, n => env.GetValueOrDefault(n), "/home/ann", appData));
    }
}

/// <summary>
/// Covers changes grouped into one write, and the check that sets aside single values while keeping
/// the rest of the save.
/// </summary>
public sealed class StoreChangeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ludo-change-").FullName;
    string File_ => Path.Combine(dir, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_change_reaches_the_file_as_one_write_when_its_outermost_scope_closes()
    {
        var s = new KeyValueStore(File_);
        s.SetInt("Coins", 10);
        Assert.Equal(1, s.Commits);
        // Held in a variable instead of a using block, so that the test can look at the file while
        // it is open and close it twice.
        var outer = s.Change();
        s.SetInt("Coins", 60);
        // Closing this inner scope must not write, as the outer one is still open; otherwise a
        // kill between the two could leave half a change on disk.
        using (s.Change())
        {
            s.SetInt("weekDay", 1);
            s.SetFloat("half", 0.5f);
        }
        // Read at once, written at the end: the file still holds the old balance alone.
        Assert.Equal(60, s.GetInt("Coins"));
        Assert.Equal(1, s.Commits);
        Assert.Equal(10, new KeyValueStore(File_).GetInt("Coins"));
        outer.Dispose();
        outer.Dispose(); // a second close is no second write
        Assert.Equal(2, s.Commits);
        // Values set directly in the outer scope and those from the inner one arrive together in
        // the second commit.
        var again = new KeyValueStore(File_);
        Assert.Equal((60, 1, 0.5f), (again.GetInt("Coins"), again.GetInt("weekDay"), again.GetFloat("half")));

        // A change that changes nothing writes nothing.
        using (s.Change()) s.SetInt("Coins", 60);
        // Coins was already 60, so the scope closed with nothing to save and the count stays at 2.
        Assert.Equal(2, s.Commits);
    }

    [Fact]
    public void An_in_memory_store_counts_its_commits_too()
    {
        // Made without a path, so there is no file; commits are still counted and announced.
        var s = new KeyValueStore();
        int told = 0;
        s.onCommitted.Add(() => told++);
        using (s.Change())
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
        }
        s.SetInt("c", 3);
        // The scope with two sets is one commit and the single set after it another, with one
        // notice for each.
        Assert.Equal((2, 2), (s.Commits, told));
    }

    // Values the game never writes: each case names the keys that fall back, the rest must stay.
    [Theory]
    [InlineData("\"Coins\": -5", "Coins")]
    [InlineData("\"Coins\": -2147483648", "Coins")]
    [InlineData("\"weekDay\": 8", "weekDay")]
    [InlineData("\"weekDay\": -1", "weekDay")]
    [InlineData("\"dailySpinUse\": 2, \"dailyUnclaimed\": -1", "dailySpinUse,dailyUnclaimed")]
    [InlineData("\"Board3\": 5, \"Dice2\": -1", "Board3,Dice2")]
    [InlineData("\"lastDay\": 0, \"lastMonth\": 13", "lastDay,lastMonth")]
    [InlineData("\"FFT\": 7, \"removeAds\": 2, \"tokenShapes\": -1", "FFT,removeAds,tokenShapes")]
    [InlineData("\"awardRanks\": 16, \"awardMatch\": -3", "awardMatch,awardRanks")]
    [InlineData("\"soundvolume\": 3", "soundvolume")] // a switch kept as a whole number
    public void Values_the_game_never_writes_are_kept_aside_and_fall_back_and_the_rest_stays(string strange, string fallBack)
    {
        // The case's values over a sound save.
        var ints = new Dictionary<string, string> { ["Coins"] = "700", ["Board2"] = "1", ["weekDay"] = "3" };
        // Replaces or adds the case's entries: "Coins": -5 overwrites the 700, while "Board3": 5
        // joins the sound values. Numbers stay as text so that they enter the file exactly as the
        // case gives them.
        foreach (var part in strange.Split(", "))
            if (part.Split(": ") is [var k, var v]) ints[k.Trim('"')] = v;
        var text = "{ \"version\": 1, \"ints\": { " + string.Join(", ", ints.Select(p => $"\"{p.Key}\": {p.Value}"))
            + " }, \"floats\": { \"musicvolume\": 0.8 } }";
        File.WriteAllText(File_, text);
        // The second argument judges loaded entries one by one, so a bad one costs its own key and
        // not the whole save.
        var s = new KeyValueStore(File_, StoreKeys.Accepts);
        Assert.Contains("never writes", s.Notice);
        Assert.DoesNotContain(dir, s.Notice); // the file's name, not its folder
        var bad = fallBack.Split(',');
        // A refused key is missing altogether, not clamped to a legal value, so the game's own
        // default applies.
        foreach (var k in bad) Assert.False(s.HasKey(k), k);
        // Coins and weekDay are themselves under test in some cases; in the others they must come
        // through untouched.
        if (!bad.Contains("Coins")) Assert.Equal(700, s.GetInt("Coins"));
        if (!bad.Contains("weekDay")) Assert.Equal(3, s.GetInt("weekDay"));
        Assert.Equal(1, s.GetInt("Board2"));
        Assert.Equal(0.8f, s.GetFloat("musicvolume"));
        // The file as found is kept aside, byte for byte; the store itself is rewritten without the strange values.
        var aside = Assert.Single(Directory.GetFiles(dir, KeyValueStore.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        var again = new KeyValueStore(File_, StoreKeys.Accepts);
        // The store was already rewritten while loading, so a second start finds nothing strange
        // and gives no notice.
        Assert.Null(again.Notice);
        Assert.Equal(s.Keys.Order(), again.Keys.Order());
    }

    /// <summary>
    /// The counterpart at the edges of what is allowed: weekDay 7 and lastMonth 12 load, where 8
    /// and 13 fall back above. Unknown keys pass with any number, since there is no rule to judge
    /// them by.
    /// </summary>
    [Theory]
    [InlineData("\"SelectedBoard\": 99, \"DiceTexture\": -4, \"pieceSprite\": 40, \"currentLang\": 77, \"botLevel\": 9")] // choices fall back where used
    [InlineData("\"Coins\": 2147483647, \"weekDay\": 7, \"lastDay\": 31, \"lastMonth\": 12, \"lastYear\": 9999")]
    [InlineData("\"futureKey\": -12345, \"Board\": 4, \"DiceX\": 9")] // keys the game does not know
    public void Values_the_game_can_write_load_unchanged(string values)
    {
        var text = "{ \"version\": 1, \"ints\": { " + values + " }, \"floats\": { \"soundvolume\": 0, \"musicvolume\": 0.8 } }";
        File.WriteAllText(File_, text);
        var s = new KeyValueStore(File_, StoreKeys.Accepts);
        Assert.Null(s.Notice);
        // An accepted file is not rewritten by loading it: the text is still exactly as given,
        // spacing included.
        Assert.Equal(text, File.ReadAllText(File_));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }
}
