using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

/// <summary>What a painter hands over: a bitmap to upload, with whatever else its kind keeps (a text's layout).</summary>
internal interface IRaster
{
    SKBitmap Bitmap { get; }
}

/// <summary>
/// The one background-raster cache that pictures and texts both use: textures by key (bounded,
/// least recently used let go first), and the rasters being painted on worker threads. A frame
/// that lacks some marks them (<see cref="Gathering"/>): they are painted side by side and the
/// frame is recorded again, rather than painting one after another on the drawing thread.
/// </summary>
internal sealed class RasterCache<TKey, TRaster> : IDisposable where TKey : notnull where TRaster : IRaster
{
    readonly TextureCache<TKey> textures;
    readonly Dictionary<TKey, Task<TRaster>> jobs = new();
    readonly HashSet<TKey> gathered = new();
    readonly Func<TKey, TRaster> paintHere;
    readonly Action<TKey, TRaster>? added;

    /// <param name="budgetBytes">The texture memory kept before the least recently used are let go.</param>
    /// <param name="maxEntries">The most textures kept.</param>
    /// <param name="paintHere">Paints one on the drawing thread (when a frame must have it, or a worker failed).</param>
    /// <param name="added">Told of each raster as its texture is made, to keep what else it carries.</param>
    public RasterCache(long budgetBytes, int maxEntries, Func<TKey, TRaster> paintHere, Action<TKey, TRaster>? added = null)
    {
        textures = new TextureCache<TKey>(budgetBytes, maxEntries);
        this.paintHere = paintHere;
        this.added = added;
    }

    /// <summary>While set, what the frame lacks is started on a worker thread and counted in <see cref="Gathered"/>, not painted on the spot.</summary>
    public bool Gathering;
    /// <summary>Rasters started on worker threads since this was last cleared.</summary>
    public int Gathered;

    public int Count => textures.Count;
    public int Made => textures.Made;
    public long Bytes => textures.Bytes;
    public int LargestMade => textures.LargestMade;
    public int LargestHeld() => textures.LargestHeld();
    public IEnumerable<(TKey key, long bytes, long idle)> Held() => textures.Held();
    public void NextFrame(double seconds) => textures.NextFrame(seconds);
    public void DropIdle(double seconds, double largeSeconds = double.MaxValue, long large = long.MaxValue) => textures.DropIdle(seconds, largeSeconds, large);

    public bool TryGet(TKey key, out Texture2D texture) => textures.TryGet(key, out texture);
    public bool Contains(TKey key) => textures.Contains(key);
    /// <summary>Counts a texture as wanted now without drawing it; false when there is none.</summary>
    public bool Keep(TKey key) => textures.Keep(key);

    /// <summary>How many rasters are being painted on worker threads.</summary>
    public int Painting => jobs.Count;
    public bool IsPainting(TKey key) => jobs.ContainsKey(key);
    public bool IsPainted(TKey key) => jobs.TryGetValue(key, out var job) && job.IsCompleted;
    public IEnumerable<TKey> BeingPainted => jobs.Keys;

    /// <summary>Starts painting on a worker thread (a job the caller made, so no call that finds its texture allocates one).</summary>
    public void Start(TKey key, Task<TRaster> job) => jobs[key] = job;

    /// <summary>Starts <paramref name="key"/> while gathering, once; counts it.</summary>
    public void Gather(TKey key, Func<TKey, Task<TRaster>> later)
    {
        if (!jobs.ContainsKey(key))
        {
            jobs[key] = later(key);
            gathered.Add(key);
        }
        Gathered++;
    }

    /// <summary>Paints on the spot and makes the texture.</summary>
    public Texture2D PaintHere(TKey key) => Add(key, paintHere(key));

    /// <summary>The raster of a job started earlier, waited for (painted here if the worker failed), as a texture; false when none was started.</summary>
    public bool TryFinish(TKey key, out Texture2D texture)
    {
        if (!jobs.Remove(key, out var job))
        {
            texture = default;
            return false;
        }
        gathered.Remove(key);
        texture = Finish(key, job);
        return true;
    }

    /// <summary>The raster a job painted (waited for; painted here if the worker failed), taken out of the jobs without making its texture.</summary>
    public bool TryTake(TKey key, out TRaster raster)
    {
        if (!jobs.Remove(key, out var job))
        {
            raster = default!;
            return false;
        }
        gathered.Remove(key);
        raster = Wait(key, job);
        return true;
    }

    TRaster Wait(TKey key, Task<TRaster> job)
    {
        try { return job.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return paintHere(key); }
    }

    Texture2D Finish(TKey key, Task<TRaster> job) => Add(key, Wait(key, job));

    /// <summary>Makes the texture of a raster (and lets go of its bitmap).</summary>
    public Texture2D Add(TKey key, TRaster raster)
    {
        added?.Invoke(key, raster);
        using (raster.Bitmap) return textures.Add(key, raster.Bitmap);
    }

    /// <summary>Makes the textures of up to <paramref name="most"/> rasters the workers have finished: a few uploads a frame are plenty.</summary>
    public void Collect(int most = 1)
    {
        for (int n = 0; n < most && jobs.Count > 0; n++)
        {
            bool found = false;
            foreach (var (key, job) in jobs)
            {
                if (!job.IsCompleted) continue;
                jobs.Remove(key);
                gathered.Remove(key);
                Finish(key, job);
                found = true;
                break; // keeps the enumeration safe
            }
            if (!found) return;
        }
    }

    /// <summary>Lets go of what was gathered for a frame that did not ask for it again (its bitmaps are freed as they
    /// finish); what is painted ahead stays.</summary>
    public void DropPending()
    {
        if (gathered.Count == 0) return;
        foreach (var key in gathered)
            if (jobs.Remove(key, out var job))
                job.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Bitmap.Dispose(); }, TaskScheduler.Default);
        gathered.Clear();
    }

    public void Dispose()
    {
        foreach (var job in jobs.Values)
        {
            try { job.GetAwaiter().GetResult().Bitmap.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        jobs.Clear();
        gathered.Clear();
        textures.Dispose();
    }
}
