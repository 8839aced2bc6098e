using Ludo.Host;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Economy;

/// <summary>What the player is told when the match's save cannot be written: only what is true.</summary>
public sealed class MatchSaveNoticeTests : IDisposable
{
    readonly TempFolder temp = new("ludo-notice-");
    string root => temp.Root;

    public void Dispose() => temp.Dispose();

    static void Play(ScreenFixture f, int frames)
    {
        var pilot = new Simulation.Autopilot(f.r.match, 5);
        for (int i = 0; i < frames; i++)
        {
            pilot.Act();
            f.host.Step(0.1f);
        }
    }

    [Fact]
    public void A_new_match_where_nothing_can_be_written_says_it_cannot_be_kept_and_nothing_of_a_removal()
    {
        // A file where the data folder should be: no save can be written, and there is none to remove.
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var f = new ScreenFixture(3, dataDir: blocked);
        f.StartFromMenu(GameType.Local, 2);
        Play(f, 50);
        var notice = f.r.matchSave!.Notice;
        Assert.Contains("could not be saved", notice);
        Assert.Contains("cannot be continued after closing", notice);
        Assert.DoesNotContain("removed", notice);
        Assert.DoesNotContain(root, notice);
    }

    [Fact]
    public void A_match_whose_later_saves_fail_says_it_continues_from_an_earlier_turn()
    {
        var dir = Path.Combine(root, "full");
        Directory.CreateDirectory(dir);
        var f = new ScreenFixture(3, dataDir: dir);
        var save = f.r.matchSave!;
        f.StartFromMenu(GameType.Local, 2);
        Play(f, 30);
        Assert.True(save.saves > 0 && File.Exists(save.FilePath));
        var before = File.ReadAllText(save.FilePath!);
        // As on a full disk: the temporary file of the next save cannot be made.
        Directory.CreateDirectory(save.FilePath + ".tmp");
        Play(f, 100);
        Assert.Contains("could not be saved", save.Notice);
        Assert.Contains("earlier turn", save.Notice);
        Assert.DoesNotContain("cannot be continued", save.Notice);
        // What it says is so: the earlier save is still there to continue.
        Assert.Equal(before, File.ReadAllText(save.FilePath!));
    }
}
