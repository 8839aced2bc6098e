using System.Numerics;
using Ludo.Host;
using Ludo.Scene;
using HostText = Ludo.Host.Text;
using RImage = Ludo.Host.Image;
using Transform = Ludo.Host.Transform;

namespace Ludo.Desktop.Render;

/// <summary>
/// Painting ahead (prefetch) and letting go. What a screen can open next (as the scene declares it,
/// <see cref="OpensNext"/>) is painted in the background while it shows, so that the frame that
/// opens it finds its pictures; anything else is painted when it first shows. What has been neither
/// drawn nor wanted here for a few seconds is let go, so memory holds one screen and what it opens,
/// not all it showed.
/// </summary>
internal sealed class PaintAhead
{
    readonly GameHost host;
    readonly Pictures pictures;
    readonly TextRenderer text;

    public PaintAhead(GameHost host, Pictures pictures, TextRenderer text)
    {
        this.host = host;
        this.pictures = pictures;
        this.text = text;
    }

    /// <summary>How long a picture neither drawn nor wanted soon is kept: a small one (a die's face, an icon) half a
    /// minute, as it costs little to keep and something to paint again; a large one (a backdrop, a panel) a second;
    /// a text a few seconds.</summary>
    const double IdleSeconds = 30, LargeIdleSeconds = 1, TextIdleSeconds = 4, LookEvery = 0.5;
    const long Large = 1L << 20;

    /// <summary>A screen, how long it must have shown, and what it then opens.</summary>
    (GameObject shown, double after, bool hiddenToo, GameObject[] soon, OpensNext declaring, bool first)[]? soon;
    double[]? shownSince;
    int declared = -1;
    double nextLook;
    int framesDrawn;
    bool letGo;
    readonly Queue<SpriteKey> prewarm = new();
    /// <summary>When this look started laying out texts; past <see cref="ShapingMs"/> of it the rest wait for the next.</summary>
    long shapingFrom;
    const double ShapingMs = 2;
    readonly HashSet<SpriteKey> queued = new();

    /// <summary>At the start of a frame: twice a second, keeps (or queues for painting) what the shown screens may
    /// open, and lets the frame then let go of the rest; starts what is queued as the workers have room.</summary>
    /// <summary>Set when the screen changes; cleared by the next look, which a window that rests waits for.</summary>
    public bool LookOwed = true;

    /// <summary>When the next look comes, on the game's unscaled clock.</summary>
    public double NextLook => nextLook;

    /// <summary>Pictures waiting for a worker to paint them ahead.</summary>
    public int Queued => prewarm.Count;

    public void Look(in Letterbox paintBox)
    {
        LookAhead(paintBox);
        var cache = pictures.Cache;
        while (prewarm.Count > 0 && cache.Painting < Pictures.MaxJobs)
        {
            var key = prewarm.Dequeue();
            queued.Remove(key);
            if (cache.Contains(key) || cache.IsPainting(key)) continue;
            cache.Start(key, Pictures.PaintLater(key));
        }
    }

    void LookAhead(in Letterbox paintBox)
    {
        double now = host.Time.unscaledTime;
        if (++framesDrawn < 10 || now < nextLook) return;
        nextLook = now + LookEvery;
        LookOwed = false;
        if (!pictures.Synchronous)
        {
            shapingFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            var declaring = host.Shared<OpensNext.All>().screens;
            if (soon == null || declared != declaring.Count) Gather(declaring);
            for (int i = 0; i < soon!.Length; i++)
            {
                if (!soon[i].shown.activeInHierarchy)
                {
                    shownSince![i] = double.NaN;
                    continue;
                }
                if (double.IsNaN(shownSince![i])) shownSince[i] = now;
                if (now - shownSince[i] < soon[i].after) continue;
                if (soon[i].first) AlsoShows(soon[i].declaring, paintBox);
                foreach (var go in soon[i].soon)
                {
                    if (go.activeInHierarchy) continue;
                    var parent = go.transform.parent;
                    var ps = parent == null ? Vector3.One : parent.lossyScale;
                    Walk(go.transform, new Vector2(MathF.Abs(ps.X), MathF.Abs(ps.Y)), paintBox, soon[i].hiddenToo);
                }
            }
        }
        letGo = true;
    }

    void Gather(List<OpensNext> declaring)
    {
        var list = new List<(GameObject, double, bool, GameObject[], OpensNext, bool)>();
        foreach (var screen in declaring)
        {
            bool first = true;
            foreach (var (after, hiddenToo, opens) in screen.next)
            {
                list.Add((screen.gameObject, after, hiddenToo, opens, screen, first));
                first = false;
            }
        }
        soon = list.ToArray();
        shownSince = new double[soon.Length];
        Array.Fill(shownSince, double.NaN);
        declared = declaring.Count;
    }

    /// <summary>After a frame that looked ahead: lets go of what neither it nor the look ahead wanted (the
    /// frame's own pictures counted first, so a screen that has just appeared keeps what was painted for it).</summary>
    public void LetGo()
    {
        if (!letGo) return;
        letGo = false;
        var cache = pictures.Cache;
        int held = cache.Count + text.TextureCount;
        cache.DropIdle(IdleSeconds, LargeIdleSeconds, Large);
        text.DropIdle(TextIdleSeconds);
        // Handing the pages back walks the whole heap: on a worker, so the frame does not wait for it.
        if (cache.Count + text.TextureCount < held && Interlocked.Exchange(ref trimming, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                Platform.NativeHeap.Trim();
                Volatile.Write(ref trimming, 0);
            }, null);
    }

    static int trimming;

    /// <summary>The pictures that drawn items may show instead of their own, at the size they would show at.</summary>
    void AlsoShows(OpensNext screen, in Letterbox paintBox)
    {
        foreach (var (drawn, sprites, showScale) in screen.alsoShows)
        {
            // Its own scale undone (a lit plate may be lit now), the one it shows them at applied.
            var own = drawn.transform.localScale;
            var scale = drawn.transform.lossyScale;
            scale = new Vector3(own.X != 0 ? scale.X / own.X * showScale.X : 0, own.Y != 0 ? scale.Y / own.Y * showScale.Y : 0, 1);
            float sx = MathF.Abs(scale.X) * paintBox.Scale, sy = MathF.Abs(scale.Y) * paintBox.Scale;
            foreach (var sprite in sprites)
            {
                float w, h;
                if (drawn is SpriteRenderer sr)
                {
                    var size = sr.size != Vector2.Zero ? sr.size : sprite.size;
                    (w, h) = (size.X * sx, size.Y * sy);
                }
                else if (drawn is RImage img) (w, h) = ImageDrawer.ImageSize(img.preserveAspect, sprite, drawn.transform.size.X * sx, drawn.transform.size.Y * sy);
                else continue;
                Want(sprite, w, h, paintBox);
            }
        }
    }

    /// <summary>A picture at a size: kept if painted, else queued.</summary>
    void Want(Sprite sprite, float w, float h, in Letterbox paintBox)
    {
        if (w < 0.5f || h < 0.5f || Art.Painter.TryFlatColour(sprite.name, out _)) return;
        // One far larger than the window is painted in part when it shows (see ImageDrawer.Part).
        if (w >= 2 * paintBox.PixelWidth && h >= 2 * paintBox.PixelHeight) return;
        var key = SpriteKey.For(sprite.name, w, h, sprite.size, paintBox);
        if (!pictures.Cache.Keep(key) && !pictures.Cache.IsPainting(key) && queued.Add(key)) prewarm.Enqueue(key);
    }

    /// <summary>The pictures of a hidden part of the scene, at the size they will show at: kept if painted, else queued.</summary>
    void Walk(Transform t, Vector2 scale, in Letterbox paintBox, bool hiddenToo)
    {
        var ls = t.localScale;
        float sx = MathF.Abs(ls.X), sy = MathF.Abs(ls.Y);
        // A hidden panel waits in its entrance pose, at nothing or at twice its size: take its natural size.
        if (sx == sy && (sx == 0 || sx == 2)) sx = sy = 1;
        scale *= new Vector2(sx, sy);
        var components = t.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Sprite? sprite;
            float w, h;
            if (components[i] is SpriteRenderer sr && sr.sprite != null)
            {
                sprite = sr.sprite;
                var size = sr.DrawSize;
                (w, h) = (size.X * scale.X * paintBox.Scale, size.Y * scale.Y * paintBox.Scale);
            }
            else if (components[i] is RImage img && img.sprite != null)
            {
                sprite = img.sprite;
                (w, h) = ImageDrawer.ImageSize(img, t.size.X * scale.X * paintBox.Scale, t.size.Y * scale.Y * paintBox.Scale);
            }
            else
            {
                // Texts are laid out here, on this thread: a few milliseconds a look, so a screen full of them
                // costs no frame much (once laid out, a text costs next to nothing to look at again).
                if (components[i] is HostText txt && System.Diagnostics.Stopwatch.GetElapsedTime(shapingFrom).TotalMilliseconds < ShapingMs)
                    TextDrawer.Prefetch(text, txt, scale.X, scale.Y, paintBox.Scale);
                continue;
            }
            Want(sprite, w, h, paintBox);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (hiddenToo || children[i].gameObject.activeSelf) Walk(children[i], scale, paintBox, hiddenToo);
    }
}
