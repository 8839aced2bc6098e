using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

/// <summary>
/// Things made from Skia bitmaps (GPU textures in the game), by key, least recently used dropped
/// first once the total size passes the budget, but never one that the current frame has used;
/// and, so that memory holds what the screen shows rather than all it ever showed, dropped once
/// neither drawn nor kept for a few seconds.
/// </summary>
internal class LruCache<TKey, TValue> : IDisposable where TKey : notnull
{
    sealed class Entry
    {
        public TValue value = default!;
        public long bytes;
        public int side; // the longer side, in pixels
        public long lastUsed;
        public double seen; // the clock when last drawn or kept
        public LinkedListNode<TKey> node = null!;
    }

    readonly Dictionary<TKey, Entry> entries;
    readonly LinkedList<TKey> order = new(); // most recent last
    readonly long budgetBytes;
    readonly int maxEntries;
    readonly Func<SKBitmap, TValue> make;
    readonly Action<TValue> release;
    long totalBytes;
    long frame;
    double now;
    readonly List<TKey> idle = new(256);

    public LruCache(long budgetBytes, int maxEntries, Func<SKBitmap, TValue> make, Action<TValue> release)
    {
        this.budgetBytes = budgetBytes;
        this.maxEntries = maxEntries;
        this.make = make;
        this.release = release;
        entries = new Dictionary<TKey, Entry>();
    }

    public int Count => entries.Count;
    public long Bytes => totalBytes;
    /// <summary>Entries made since start: a measure of re-rasterising.</summary>
    public int Made { get; private set; }
    /// <summary>The longest side of anything made since start, in pixels.</summary>
    public int LargestMade { get; private set; }

    /// <summary>The longest side of what is held now, in pixels.</summary>
    public int LargestHeld()
    {
        int most = 0;
        foreach (var e in entries.Values) most = Math.Max(most, e.side);
        return most;
    }

    /// <param name="seconds">The clock (unscaled seconds) that idleness is counted in.</param>
    public void NextFrame(double seconds)
    {
        frame++;
        now = seconds;
    }

    public void NextFrame() => NextFrame(now);

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>Counts an entry as wanted now without drawing it (what the screen may show next); false when absent.</summary>
    public bool Keep(TKey key)
    {
        if (!entries.TryGetValue(key, out var e)) return false;
        e.seen = now;
        return true;
    }

    /// <summary>Frames that something must also have gone undrawn before it is dropped as idle: painting
    /// only now and then (a window that draws seldom) does not make what it shows idle.</summary>
    public const int IdleFrames = 30;

    /// <summary>Drops what has been neither drawn nor kept for <paramref name="seconds"/>, or for
    /// <paramref name="largeSeconds"/> when it takes <paramref name="large"/> bytes or more.</summary>
    public void DropIdle(double seconds, double largeSeconds = double.MaxValue, long large = long.MaxValue)
    {
        idle.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.lastUsed >= IdleFrames && now - e.seen > (e.bytes >= large ? Math.Min(seconds, largeSeconds) : seconds)) idle.Add(key);
        foreach (var key in idle) Remove(key);
        idle.Clear();
    }

    void Remove(TKey key)
    {
        if (!entries.Remove(key, out var e)) return;
        order.Remove(e.node);
        totalBytes -= e.bytes;
        release(e.value);
    }

    /// <summary>What is held, with its size and how many frames ago it was last used (for diagnostics).</summary>
    public IEnumerable<(TKey key, long bytes, long idle)> Held()
    {
        foreach (var (k, e) in entries) yield return (k, e.bytes, frame - e.lastUsed);
    }

    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var e))
        {
            e.lastUsed = frame;
            e.seen = now;
            if (e.node != order.Last)
            {
                order.Remove(e.node);
                order.AddLast(e.node);
            }
            value = e.value;
            return true;
        }
        value = default!;
        return false;
    }

    public TValue Add(TKey key, SKBitmap bitmap)
    {
        var value = make(bitmap);
        Remove(key);
        var e = new Entry
        {
            value = value, bytes = (long)bitmap.Width * bitmap.Height * (bitmap.ColorType == SKColorType.Alpha8 ? 2 : 4),
            side = Math.Max(bitmap.Width, bitmap.Height), lastUsed = frame, seen = now,
        };
        LargestMade = Math.Max(LargestMade, e.side);
        e.node = order.AddLast(key);
        entries[key] = e;
        totalBytes += e.bytes;
        Made++;
        Evict();
        return value;
    }

    void Evict()
    {
        // What this frame has drawn stays: a scene larger than the budget still shows whole.
        while ((totalBytes > budgetBytes || entries.Count > maxEntries) && order.First != null)
        {
            var key = order.First.Value;
            var e = entries[key];
            if (e.lastUsed == frame) break;
            Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) release(e.value);
        entries.Clear();
        order.Clear();
        totalBytes = 0;
    }

    public void Dispose() => Clear();
}

/// <summary>
/// GPU textures (premultiplied alpha) made from Skia bitmaps. A coverage bitmap (Alpha8) becomes a
/// grey-and-alpha texture of premultiplied white: half the memory of the colour texture it stands for.
/// </summary>
internal sealed class TextureCache<TKey> : LruCache<TKey, Texture2D> where TKey : notnull
{
    public TextureCache(long budgetBytes, int maxEntries) : base(budgetBytes, maxEntries, Upload, Raylib.UnloadTexture) { }

    static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        if (bitmap.ColorType == SKColorType.Alpha8) return UploadCoverage(bitmap);
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return Finish(Raylib.LoadTextureFromImage(image));
    }

    static unsafe Texture2D UploadCoverage(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height, stride = bitmap.RowBytes;
        var pairs = (byte*)NativeMemory.Alloc((nuint)((long)w * h * 2));
        try
        {
            var src = (byte*)bitmap.GetPixels();
            for (int y = 0; y < h; y++)
            {
                byte* row = src + (long)y * stride;
                byte* dst = pairs + (long)y * w * 2;
                for (int x = 0; x < w; x++) dst[2 * x] = dst[2 * x + 1] = row[x];
            }
            var image = new Image { Data = pairs, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return Finish(Raylib.LoadTextureFromImage(image));
        }
        finally
        {
            NativeMemory.Free(pairs);
        }
    }

    static Texture2D Finish(Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
