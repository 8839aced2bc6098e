using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

/// <summary>
/// Things made from Skia bitmaps (GPU textures in the game), by key, least recently used dropped
/// first once the total size passes the budget, but never one that the current frame has used.
/// </summary>
internal class LruCache<TKey, TValue> : IDisposable where TKey : notnull
{
    sealed class Entry
    {
        public TValue value = default!;
        public long bytes;
        public long lastUsed;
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

    public void NextFrame() => frame++;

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
        if (entries.Remove(key, out var old))
        {
            order.Remove(old.node);
            totalBytes -= old.bytes;
            release(old.value);
        }
        var e = new Entry { value = value, bytes = (long)bitmap.Width * bitmap.Height * 4, lastUsed = frame };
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
            order.RemoveFirst();
            entries.Remove(key);
            totalBytes -= e.bytes;
            release(e.value);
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

/// <summary>GPU textures (premultiplied alpha) made from Skia bitmaps.</summary>
internal sealed class TextureCache<TKey> : LruCache<TKey, Texture2D> where TKey : notnull
{
    public TextureCache(long budgetBytes, int maxEntries) : base(budgetBytes, maxEntries, Upload, Raylib.UnloadTexture) { }

    static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
