/*
 * Checks that the ad service and its six-reward listeners belong to a host, while the static
 * members of AdManager follow whichever host is current. Some tests pay rewards on an AdFixture
 * and count what its listeners heard; the others start real matches and read ListenerCount.
 * Building or stepping a host makes it current, so the order of construction and steps decides
 * what AdManager.Instance and AdManager.OngetASix refer to.
 */
using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Services;

/// <summary>The ad service's instance and get-a-six listeners belong to one host, reached from any thread.</summary>
public class PerHostHubTests
{
    /// <summary>
    /// Join returns only when the work has ended, so a caller can read locals the work assigned,
    /// such as seen, straight afterwards.
    /// </summary>
    static void OnAnotherThread(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    static void PayASix(AdFixture f)
    {
        // RewardCallFor selects what videowatched pays out, so it has to be set first.
        f.ads.RewardCallFor = RewardCallFor.getASix;
        f.ads.videowatched();
    }

    [Fact]
    public void A_listener_added_and_removed_on_another_thread_is_heard_and_then_not_by_the_reward_on_the_main_thread()
    {
        var f = new AdFixture();
        int hits = 0;
        void Six() => Interlocked.Increment(ref hits);

        AdManager? seen = null;
        OnAnotherThread(() =>
        {
            AdManager.OngetASix.Add(Six);
            seen = AdManager.Instance;
        });
        Assert.Same(f.ads, seen);
        PayASix(f);
        Assert.Equal(1, hits);

        OnAnotherThread(() => AdManager.OngetASix.Remove(Six));
        PayASix(f);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Two_hosts_on_one_thread_do_not_hear_each_other()
    {
        var a = new AdFixture();
        int heardA = 0, heardB = 0, spinsA = 0;
        AdManager.OngetASix.Add(() => heardA++);
        myEventsHandler.spinReward.listener = () => spinsA++;
        var b = new AdFixture();
        AdManager.OngetASix.Add(() => heardB++);
        Assert.Same(b.ads, AdManager.Instance);

        // Host b is current here, yet paying on a must reach a's listeners: one six and one spin
        // for a, nothing for b.
        PayASix(a);
        a.ads.RewardCallFor = RewardCallFor.freeSpin;
        a.ads.videowatched();
        Assert.Equal((1, 0, 1), (heardA, heardB, spinsA));
        b.ads.RewardCallFor = RewardCallFor.freeSpin;
        b.ads.videowatched(); // b's spin slot is empty: a's listener stays unheard
        PayASix(b);
        Assert.Equal((1, 1, 1), (heardA, heardB, spinsA));
        a.host.Step();
        Assert.Same(a.ads, AdManager.Instance);
    }

    [Fact]
    public void Five_matches_in_different_colours_leave_exactly_one_get_a_six_listener()
    {
        var host = new HeadlessHost(3);
        var match = MatchAlone.Build(host);
        host.Step();
        var colours = new[] { PlayerColor.Blue, PlayerColor.Red, PlayerColor.Green, PlayerColor.Yellow, PlayerColor.Red };
        var counts = new[] { PlayerCount.Four, PlayerCount.Two, PlayerCount.Three, PlayerCount.Two, PlayerCount.Four };
        for (int i = 0; i < 5; i++)
        {
            match.StartMatch(GameType.WithBot, GameMode.Classic, counts[i], colours[i]);
            host.Advance(0.5f);
            // A listener left behind by an earlier match would make this 2 in the second round.
            Assert.Equal(1, AdManager.OngetASix.ListenerCount);
            match.ClearMatch();
            host.Step();
        }
        Assert.Equal(0, AdManager.OngetASix.ListenerCount); // no die in play listens
    }

    [Fact]
    public void Five_matches_each_on_a_host_of_its_own_leave_one_listener_on_each()
    {
        var hosts = new List<HeadlessHost>();
        for (int i = 0; i < 5; i++)
        {
            var host = new HeadlessHost((ulong)i);
            MatchAlone.Build(host).StartMatch(GameType.WithBot, GameMode.Quick, PlayerCount.Two, (PlayerColor)(i % 4));
            host.Advance(0.5f);
            hosts.Add(host);
        }
        // OngetASixOf reads the hub of a given host without making it current; the static
        // OngetASix below is that of the last host built.
        foreach (var h in hosts) Assert.Equal(1, AdManager.OngetASixOf(h).ListenerCount);
        Assert.Equal(1, AdManager.OngetASix.ListenerCount);
    }
}
