using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

/// <summary>
/// GPU textures made from Skia bitmaps, by key, least recently used dropped first once the total
/// size passes the budget. Textures hold premultiplied alpha.
/// </summary>
internal sealed class TextureCache<TKey> : IDisposable where TKey : notnull
{
    sealed class Entry
    {
        public Texture2D texture;
        public long bytes;
        public long lastUsed;
        public LinkedListNode<TKey> node = null!;
    }

    readonly Dictionary<TKey, Entry> entries;
    readonly LinkedList<TKey> order = new(); // most recent last
    readonly long budgetBytes;
    readonly int maxEntries;
    long totalBytes;
    long frame;

    public TextureCache(long budgetBytes, int maxEntries, IEqualityComparer<TKey>? comparer = null)
    {
        this.budgetBytes = budgetBytes;
        this.maxEntries = maxEntries;
        entries = new Dictionary<TKey, Entry>(comparer);
    }

    public int Count => entries.Count;
    public long Bytes => totalBytes;
    /// <summary>Textures made since start: a measure of re-rasterising.</summary>
    public int Made { get; private set; }

    public void NextFrame() => frame++;

    public bool TryGet(TKey key, out Texture2D texture)
    {
        if (entries.TryGetValue(key, out var e))
        {
            Touch(e);
            texture = e.texture;
            return true;
        }
        texture = default;
        return false;
    }

    void Touch(Entry e)
    {
        e.lastUsed = frame;
        if (e.node != order.Last)
        {
            order.Remove(e.node);
            order.AddLast(e.node);
        }
    }

    public unsafe Texture2D Add(TKey key, SKBitmap bitmap)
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
        if (entries.Remove(key, out var old))
        {
            order.Remove(old.node);
            totalBytes -= old.bytes;
            Raylib.UnloadTexture(old.texture);
        }
        var e = new Entry { texture = tex, bytes = (long)bitmap.Width * bitmap.Height * 4, lastUsed = frame };
        e.node = order.AddLast(key);
        entries[key] = e;
        totalBytes += e.bytes;
        Made++;
        Evict();
        return tex;
    }

    void Evict()
    {
        // Never drop what this frame has drawn: a full-screen scene larger than the budget still shows.
        while ((totalBytes > budgetBytes || entries.Count > maxEntries) && order.First != null)
        {
            var key = order.First.Value;
            var e = entries[key];
            if (e.lastUsed == frame) break;
            order.RemoveFirst();
            entries.Remove(key);
            totalBytes -= e.bytes;
            Raylib.UnloadTexture(e.texture);
        }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.texture);
        entries.Clear();
        order.Clear();
        totalBytes = 0;
    }

    public void Dispose() => Clear();
}
