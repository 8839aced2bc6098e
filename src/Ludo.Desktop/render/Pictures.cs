using System.Diagnostics;
using Ludo.Desktop.Art;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

/// <summary>A painted picture, handed from the painter to the cache.</summary>
internal readonly record struct PictureRaster(SKBitmap Bitmap) : IRaster;

/// <summary>
/// The pictures' textures by painted size. A picture the frame lacks is painted beside the others
/// it lacks; a new size of one already shown is painted in the background while the size at hand
/// stands in; and a size passed on the way to another (a panel settling) is not painted at all.
/// </summary>
internal sealed class Pictures : IDisposable
{
    public readonly RasterCache<SpriteKey, PictureRaster> Cache;
    readonly Dictionary<string, SpriteKey> lastSizeOf = new(StringComparer.Ordinal);
    readonly SizeSettling<SpriteKey> settling = new(512);
    static readonly Func<SpriteKey, Task<PictureRaster>> later = PaintLater;
    int frame;

    /// <summary>Paint every picture on the spot, never in the background (scripts and screenshots: repeatable frames).</summary>
    public bool Synchronous;
    /// <summary>At most this many pictures are painted in the background at once, but for those a frame gathers.</summary>
    public const int MaxJobs = 2;

    /// <summary>Stand-ins drawn since this was last cleared: a size still to be painted.</summary>
    public int StandingIn;

    /// <summary>Time spent painting pictures on the drawing thread, and what, when asked (benchmarks).</summary>
    public double RasterMs;
    public List<string>? RasterLog;

    public Pictures()
    {
        Cache = new(256L * 1024 * 1024, 4000, Paint, Added);
    }

    void Added(SpriteKey key, PictureRaster raster)
    {
        if (!key.IsPart) lastSizeOf[key.Name] = key;
    }

    public void NextFrame(double seconds)
    {
        Cache.NextFrame(seconds);
        frame++;
    }

    static PictureRaster Paint(SpriteKey key) => new(key.IsPart
        ? Painter.Rasterise(key.Name, key.Width, key.Height, new SKRectI(key.X, key.Y, key.X + key.PartWidth, key.Y + key.PartHeight))
        : Painter.Rasterise(key.Name, key.Width, key.Height));

    /// <summary>
    /// A picture painted on a worker thread. Kept out of the methods that call it: a lambda there
    /// would make every call allocate its captures, painted or not.
    /// </summary>
    public static Task<PictureRaster> PaintLater(SpriteKey key) => Task.Run(() => Paint(key));

    /// <summary>Whether another size of the picture is at hand to stand in (touching it, so it stays while it does).</summary>
    bool StandIn(SpriteKey key, out SpriteKey other, out Texture2D near)
    {
        other = default;
        near = default;
        return !Synchronous && !key.IsPart && lastSizeOf.TryGetValue(key.Name, out other) && Cache.TryGet(other, out near);
    }

    /// <summary>The texture of a picture; while the frame gathers, nothing (default) for one to be painted beside the others it lacks.</summary>
    public Texture2D Get(SpriteKey key)
    {
        if (Cache.TryGet(key, out var tex)) return tex;
        // A part has no stand-in: another size of its picture would show the wrong part.
        if (Cache.Gathering && !StandIn(key, out _, out _))
        {
            // Painted beside the others this frame lacks; the frame is recorded again once they are in.
            Cache.Gather(key, later);
            return default;
        }
        if (Cache.IsPainting(key) && (Cache.IsPainted(key) || !StandIn(key, out _, out _)) && Cache.TryFinish(key, out var done)) return done;
        // A new size of a picture already shown (a scale animation, a resized window) is painted in
        // the background; until it is ready the size at hand stands in, so the frame does not wait.
        if (StandIn(key, out var shown, out var near))
        {
            if (!Cache.IsPainting(key) && Cache.Painting < MaxJobs && !Settling(key, shown))
                Cache.Start(key, PaintLater(key));
            StandingIn++;
            return near;
        }
        long t0 = Stopwatch.GetTimestamp();
        var made = Cache.PaintHere(key);
        RasterMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        RasterLog?.Add($"{key.Name} {(key.IsPart ? key.PartWidth : key.Width)}x{(key.IsPart ? key.PartHeight : key.Height)} {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");
        return made;
    }

    /// <summary>
    /// Whether a picture shrinking towards its size (a panel settling from its entrance at twice its
    /// size) is still on its way: the larger one at hand, of the same shape, serves until the size has
    /// held for a few frames, so the sizes passed on the way are not each painted and kept.
    /// </summary>
    bool Settling(SpriteKey key, SpriteKey larger) =>
        larger.Width >= key.Width && larger.Height >= key.Height && larger.Width <= 2 * key.Width
        && MathF.Abs((float)larger.Width / larger.Height / ((float)key.Width / key.Height) - 1) <= 0.05f
        && settling.Unsettled(key, frame);

    public void Dispose() => Cache.Dispose();
}
