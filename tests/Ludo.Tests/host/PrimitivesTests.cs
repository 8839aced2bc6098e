/*
 * Checks small host building blocks that need no running game: seeded random draws, listener lists
 * and single-listener slots, resource errors and the test for web addresses. The tests share no
 * state. The concurrent one changes a Notification from many threads but raises it after they have
 * finished, so it covers adding and removing, not raising at the same time.
 */
using Ludo.Host;

namespace Ludo.Tests.Host;

public class PrimitivesTests
{
    [Fact]
    public void Same_seed_gives_the_same_draws_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int x = a.Range(1, 7);
            Assert.Equal(x, b.Range(1, 7));
            Assert.InRange(x, 1, 6);
            seen.Add(x);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            // The result is dropped, but the draw is needed: without it the second generator would
            // fall behind and the next integers would differ.
            b.Range(-1f, 1f);
        }
        // The upper bound of an integer range is exclusive, so Range(1, 7) gives 1 to 6, and all
        // six turn up. An empty range such as (3, 3) returns its lower bound.
        Assert.Equal(6, seen.Count);
        Assert.Equal(3, a.Range(3, 3));
    }

    [Fact]
    public void Notifications_run_each_added_listener_and_slots_replace()
    {
        var n = new Notification();
        int hits = 0;
        void L() => hits++;
        n.Raise();
        n.Add(L);
        n.Add(L);
        n.Raise();
        Assert.Equal(2, hits);
        // The listener was added twice and one removal takes away one entry, so the next raise
        // adds 1 to the 2 hits.
        n.Remove(L);
        n.Raise();
        Assert.Equal(3, hits);

        var slot = new Slot();
        slot.Raise();
        slot.listener = () => hits += 10;
        slot.listener = () => hits += 100;
        slot.Raise();
        // Assigning the slot replaced the first listener: 3 + 100, without the 10.
        Assert.Equal(103, hits);
    }

    [Fact]
    public void Adding_and_removing_from_many_threads_loses_nothing()
    {
        var n = new Notification();
        var hits = new int[64];
        var listeners = Enumerable.Range(0, 64).Select(i => (Action)(() => hits[i]++)).ToArray();
        Parallel.For(0, 64, i =>
        {
            // Pairs of add and remove cancel out and the final add leaves one entry per listener.
            // A lost update would show as 0 or 2 hits.
            for (int k = 0; k < 200; k++) { n.Add(listeners[i]); n.Remove(listeners[i]); }
            n.Add(listeners[i]);
        });
        n.Raise();
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void Missing_resource_is_named()
    {
        var e = Assert.Throws<ResourceException>(() => GameResources.Shared.LoadText("PositionsData/Nope.json"));
        Assert.Contains("PositionsData/Nope.json", e.Message);
        // The second argument is the name to report, as the text alone cannot tell which file was
        // broken.
        var bad = Assert.Throws<ResourceException>(() => Resources.Json.Read<Dictionary<string, int>>("{oops", "x.json"));
        Assert.Contains("x.json", bad.Message);
    }

    [Fact]
    public void Only_web_addresses_count_as_links()
    {
        Assert.True(Urls.IsWebAddress("https://example.org/privacy"));
        Assert.True(Urls.IsWebAddress("http://example.org"));
        // Besides other schemes and plain text, an address with a scheme but no host must be
        // refused.
        foreach (var bad in new[] { "", " ", "file:///etc/passwd", "javascript:alert(1)", "example.org", "https://", "; rm -rf /" })
            Assert.False(Urls.IsWebAddress(bad), bad);
    }
}
