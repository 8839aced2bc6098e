/*
 * Pins down when LruCache drops a picture and when SizeSettling calls a size settled. Fixture
 * builds a small cache whose values are the pictures' widths as text and whose release callback
 * fills a list, so a test sees what was let go and in what order. Frames and seconds advance only
 * through the numbers and NextFrame calls a test makes, so nothing waits on a real clock.
 */
using Ludo.Desktop.Render;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

public class CacheTests
{
    sealed class Fixture : IDisposable
    {
        public readonly List<string> released = new();
        public readonly LruCache<string, string> cache;
        // Budget: three 10x10 pictures (400 bytes each).
        public Fixture() { cache = new LruCache<string, string>(1200, 100, b => $"{b.Width}", v => released.Add(v)); }
        /// <summary>
        /// The bitmap is disposed as soon as this returns, so the cached value has to be made from
        /// it during the call. At four bytes a pixel the default size counts 400 bytes.
        /// </summary>
        public void Add(string key, int size = 10)
        {
            using var b = new SKBitmap(size, size);
            cache.Add(key, b);
        }
        public bool Has(string key) => cache.TryGet(key, out _);
        public void Dispose() => cache.Dispose();
    }

    [Fact]
    public void Past_its_budget_the_least_recently_used_picture_goes_first()
    {
        using var f = new Fixture();
        f.Add("a"); f.cache.NextFrame();
        f.Add("b"); f.cache.NextFrame();
        f.Add("c"); f.cache.NextFrame();
        // Looking a key up counts as using it, which leaves b as the oldest when d would take the
        // total to 1600 bytes.
        Assert.True(f.Has("a")); // a is now the most recent
        f.cache.NextFrame();
        f.Add("d");
        Assert.False(f.Has("b"));
        Assert.True(f.Has("a") && f.Has("c") && f.Has("d"));
        Assert.Single(f.released);
        Assert.Equal(1200, f.cache.Bytes);
    }

    [Fact]
    public void What_the_current_frame_draws_is_never_dropped_even_over_budget()
    {
        using var f = new Fixture();
        for (int i = 0; i < 6; i++) f.Add("k" + i); // all in one frame: twice the budget
        Assert.Equal(6, f.cache.Count);
        Assert.Empty(f.released);
        f.cache.NextFrame();
        // This lookup marks k5 as drawn in the new frame, so the next Add has to find its room
        // among the others.
        Assert.True(f.Has("k5"));
        f.Add("new");
        // The older ones from the last frame go until the budget holds again.
        Assert.True(f.cache.Bytes <= 1200);
        Assert.True(f.Has("k5") && f.Has("new"));
    }

    [Fact]
    public void Adding_a_key_again_releases_the_old_picture_and_clearing_releases_all()
    {
        using var f = new Fixture();
        f.Add("a", 10);
        f.Add("a", 12);
        Assert.Equal(new[] { "10" }, f.released);
        Assert.True(f.cache.TryGet("a", out var v) && v == "12");
        // Only the new picture counts: 576 bytes, not 400 + 576.
        Assert.Equal(12 * 12 * 4, f.cache.Bytes);
        f.cache.Clear();
        Assert.Equal(new[] { "10", "12" }, f.released);
        Assert.Equal(0, f.cache.Count);
    }

    [Fact]
    public void What_is_neither_drawn_nor_kept_for_a_while_is_dropped_well_under_budget()
    {
        using var f = new Fixture();
        f.cache.NextFrame(0);
        f.Add("shown"); f.Add("soon"); f.Add("gone");
        // A window that draws seldom: seconds pass, but too few frames for anything to count as idle.
        f.cache.NextFrame(10);
        // Ten seconds exceed the limit of three, but only one frame has passed, and both
        // conditions must hold before a picture goes.
        f.cache.DropIdle(3);
        Assert.Empty(f.released);
        for (int i = 1; i <= LruCache<string, string>.IdleFrames; i++)
        {
            f.cache.NextFrame(10 + i / 10.0);
            // Drawing keeps "shown" and Keep holds "soon" without a draw; "gone" gets neither, so
            // it alone runs idle.
            Assert.True(f.Has("shown"));
            Assert.True(f.cache.Keep("soon"));
            f.cache.DropIdle(3);
        }
        Assert.Equal(new[] { "10" }, f.released); // "gone", idle past three seconds and enough frames
        Assert.False(f.cache.Contains("gone"));
        Assert.False(f.cache.Keep("gone"));
        Assert.Equal(800, f.cache.Bytes);
        // What the current frame has drawn stays whatever the clock says.
        for (int i = 0; i < LruCache<string, string>.IdleFrames; i++) f.cache.NextFrame(100);
        // Both survivors have now been idle long enough; this draw in the current frame is what
        // spares "shown" while "soon" goes.
        Assert.True(f.Has("shown"));
        f.cache.DropIdle(3);
        Assert.True(f.cache.Contains("shown") && !f.cache.Contains("soon"));
    }

    [Fact]
    public void The_count_limit_holds_as_well_as_the_byte_budget()
    {
        // The byte budget is out of reach, so only the limit of three entries can drop anything.
        var c = new LruCache<int, int>(long.MaxValue, 3, _ => 0, _ => { });
        using var b = new SKBitmap(1, 1);
        for (int i = 0; i < 10; i++) { c.Add(i, b); c.NextFrame(); }
        Assert.Equal(3, c.Count);
        Assert.True(c.TryGet(9, out _) && !c.TryGet(6, out _));
    }

    [Fact]
    public void A_size_settles_after_being_asked_for_frame_after_frame_and_a_gap_starts_the_count_again()
    {
        var settling = new SizeSettling<int>(16);
        for (int f = 0; f < SizeSettling<int>.Frames; f++) Assert.True(settling.Unsettled(7, f));
        Assert.False(settling.Unsettled(7, SizeSettling<int>.Frames));
        // Asked for on frames 20 to 24, then not on 25: on 26 the count starts afresh.
        for (int f = 20; f < 25; f++) Assert.True(settling.Unsettled(8, f));
        // Had the five earlier asks still counted, the size would settle five frames before this
        // loop ends.
        for (int f = 26; f < 26 + SizeSettling<int>.Frames; f++) Assert.True(settling.Unsettled(8, f));
        Assert.False(settling.Unsettled(8, 26 + SizeSettling<int>.Frames));
    }
}
