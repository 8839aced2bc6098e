using System.Numerics;
using Ludo.Desktop.Art;
using Ludo.Desktop.Text;
using Ludo.Host;
using Raylib_cs;
using SkiaSharp;
using HostColor = Ludo.Host.Color;
using RColor = Raylib_cs.Color;
using RImage = Ludo.Host.Image;
using HostText = Ludo.Host.Text;
using Transform = Ludo.Host.Transform;

namespace Ludo.Desktop.Render;

/// <summary>A picture at a painted size; of a picture far larger than the window, only the part
/// (<see cref="X"/>, <see cref="Y"/>, <see cref="PartWidth"/>, <see cref="PartHeight"/>) that it shows.</summary>
internal readonly record struct SpriteKey(string Name, int Width, int Height, int X = 0, int Y = 0, int PartWidth = 0, int PartHeight = 0)
{
    public bool IsPart => PartWidth > 0;
}

/// <summary>
/// Paints the host's drawing model into the window: the design canvas letterboxed at the window's
/// real pixel size, every sprite and text rasterised for the pixels it covers and cached.
/// Blending is premultiplied throughout (Skia's native format), so tints are premultiplied too.
/// </summary>
internal sealed class Renderer : IDisposable
{
    readonly GameHost host;
    readonly TextureCache<SpriteKey> sprites = new(256L * 1024 * 1024, 4000);
    public readonly TextRenderer Text;
    public readonly Notices Notices;
    /// <summary>Where the canvas shows in the window's pixels (what a touch is mapped through).</summary>
    public Letterbox Box { get; private set; }
    /// <summary>Where the canvas is painted: the window itself, or a smaller picture of the canvas
    /// (see <see cref="PaintCap"/>) enlarged into the window.</summary>
    public Letterbox PaintBox { get; private set; }

    public static readonly RColor BarColour = new(8, 10, 20, 255);
    public static readonly RColor CanvasColour = new(0x1B, 0x24, 0x4A, 255);

    /// <param name="notices">Messages said before the renderer was made (a start says them while the window opens).</param>
    public Renderer(GameHost host, FontSet fonts, Notices? notices = null)
    {
        this.host = host;
        Notices = notices ?? new Notices();
        Text = new TextRenderer(fonts);
    }

    public int SpriteTextures => sprites.Count;
    public double RasterMs;
    public List<string>? RasterLog;
    public int SpritesMade => sprites.Made;
    public long SpriteBytes => sprites.Bytes;
    /// <summary>The sprite textures held: size and frames since last drawn (for diagnostics).</summary>
    public IEnumerable<(SpriteKey key, long bytes, long idle)> HeldSprites() => sprites.Held();

    /// <summary>Pixel sizes snap to steps of about 8 %, so a small change of scale reuses the texture.</summary>
    internal static int Bucket(float px)
    {
        if (px <= 8) return 8;
        if (px >= 4096) return 4096;
        double k = Math.Ceiling(Math.Log(px / 8.0) / Math.Log(1.08) - 1e-9);
        return Math.Min(4096, (int)Math.Ceiling(8 * Math.Pow(1.08, k)));
    }

    /// <summary>The size a picture is painted at for a drawn size in pixels.</summary>
    SpriteKey KeyFor(string name, float wPx, float hPx, Vector2 designSize)
    {
        float aspect = designSize.X > 0 && designSize.Y > 0 ? designSize.X / designSize.Y : (hPx > 0 ? wPx / hPx : 1);
        int w, h;
        if (wPx >= hPx)
        {
            w = Bucket(wPx);
            h = Math.Max(1, (int)MathF.Round(w / aspect));
        }
        else
        {
            h = Bucket(hPx);
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        // A picture drawn well past the canvas (a panel bouncing in at twice its size) is painted no
        // larger than a little past the canvas and drawn enlarged: no finer than the window can show.
        float maxW = MathF.Ceiling(PaintBox.PixelWidth * 1.25f), maxH = MathF.Ceiling(PaintBox.PixelHeight * 1.25f);
        if (maxW >= 8 && maxH >= 8 && (wPx > maxW || hPx > maxH))
        {
            float k = MathF.Min(maxW / w, maxH / h);
            w = Math.Max(1, (int)MathF.Round(w * k));
            h = Math.Max(1, (int)MathF.Round(h * k));
        }
        (w, h) = PaintCap.Within(w, h);
        return new SpriteKey(name, w, h);
    }

    static SKBitmap Paint(SpriteKey key) => key.IsPart
        ? Painter.Rasterise(key.Name, key.Width, key.Height, new SKRectI(key.X, key.Y, key.X + key.PartWidth, key.Y + key.PartHeight))
        : Painter.Rasterise(key.Name, key.Width, key.Height);

    Texture2D SpriteTexture(string name, float wPx, float hPx, Vector2 designSize) => SpriteTexture(KeyFor(name, wPx, hPx, designSize));

    Texture2D SpriteTexture(SpriteKey key)
    {
        var name = key.Name;
        int w = key.Width, h = key.Height;
        if (sprites.TryGet(key, out var tex)) return tex;
        // A part has no stand-in: another size of its picture would show the wrong part.
        if (gathering && (Synchronous || key.IsPart || !(lastSizeOf.TryGetValue(name, out var shown) && sprites.TryGet(shown, out _))))
        {
            // Painted beside the others this frame lacks; the frame is recorded again once they are in.
            if (!jobs.ContainsKey(key)) jobs[key] = PaintLater(key);
            gathered++;
            return default;
        }
        if (jobs.Remove(key, out var job))
        {
            if (job.IsCompleted || Synchronous || key.IsPart || !(lastSizeOf.TryGetValue(name, out var o) && sprites.TryGet(o, out _))) return Finish(key, job);
            jobs[key] = job;
        }
        // A new size of a picture already shown (a scale animation, a resized window) is painted in
        // the background; until it is ready the size at hand stands in, so the frame does not wait.
        if (!Synchronous && !key.IsPart && lastSizeOf.TryGetValue(name, out var other) && sprites.TryGet(other, out var near))
        {
            if (!jobs.ContainsKey(key) && jobs.Count < MaxJobs && !Settling(key, other))
                jobs[key] = PaintLater(key);
            return near;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        using var bmp = Paint(key);
        var made = Add(key, bmp);
        RasterMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        RasterLog?.Add($"{name} {(key.IsPart ? key.PartWidth : w)}x{(key.IsPart ? key.PartHeight : h)} {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");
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
        && settling.Unsettled(key, framesDrawn);

    readonly SizeSettling<SpriteKey> settling = new(512);

    /// <summary>
    /// A picture painted on a worker thread. Kept out of the methods that call it: a lambda there
    /// would make every call allocate its captures, painted or not.
    /// </summary>
    static Task<SKBitmap> PaintLater(SpriteKey key) => Task.Run(() => Paint(key));

    /// <summary>Paint every picture on the spot, never in the background (scripts and screenshots: repeatable frames).</summary>
    public bool Synchronous;

    const int MaxJobs = 2;
    readonly Dictionary<SpriteKey, Task<SKBitmap>> jobs = new();
    readonly Dictionary<string, SpriteKey> lastSizeOf = new(StringComparer.Ordinal);

    Texture2D Add(SpriteKey key, SKBitmap bmp)
    {
        if (!key.IsPart) lastSizeOf[key.Name] = key;
        return sprites.Add(key, bmp);
    }

    Texture2D Finish(SpriteKey key, Task<SKBitmap> job)
    {
        SKBitmap bmp;
        try { bmp = job.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { bmp = Paint(key); }
        using (bmp) return Add(key, bmp);
    }

    /// <summary>
    /// What a screen can open next, painted in the background while it shows so that the frame
    /// that opens it finds its pictures: the menu after the loading screen; from the menu a match
    /// and the game types' panels that start one; in a match its pause panel and the results.
    /// Anything else is painted when it first shows. What has been neither drawn nor wanted here
    /// for a few seconds is let go, so memory holds one screen and what it opens, not all it showed.
    /// </summary>
    /// The results wait until a match has run a little, so the menu's pictures are gone first.
    static readonly (string shown, double after, string[] soon)[] Soon =
    {
        ("Loading", 0, new[] { "Screens/Menu" }),
        ("Screens/Menu", 0, new[] { "Board", "MatchScreen", "Screens/Menu/Panels/BotPanel", "Screens/Menu/Panels/LocalPanel", "Screens/Menu/Panels/TeamPanel", "Screens/Menu/Statistics" }),
        ("MatchScreen", 0, new[] { "MatchScreen/Hud/SettingsPanel" }),
        ("MatchScreen", 3, new[] { "Screens/GameOver", "Screens/TeamResult" }),
    };
    double[]? shownSince;

    /// <summary>How long a picture neither drawn nor wanted soon is kept: a small one (a die's face, an icon) half a
    /// minute, as it costs little to keep and something to paint again; a large one (a backdrop, a panel) a second;
    /// a text a few seconds.</summary>
    const double IdleSeconds = 30, LargeIdleSeconds = 1, TextIdleSeconds = 4, LookEvery = 0.5;
    const long Large = 1L << 20;
    GameObject?[]? soonShown;
    GameObject?[][]? soonObjects;
    double nextLook;
    int framesDrawn;
    readonly Queue<SpriteKey> prewarm = new();
    readonly HashSet<SpriteKey> queued = new();

    /// <summary>Twice a second: keeps (or queues for painting) what the shown screens may open; the frame then lets go of the rest.</summary>
    void LookAhead()
    {
        double now = host.Time.unscaledTime;
        if (++framesDrawn < 10 || now < nextLook) return;
        nextLook = now + LookEvery;
        if (!Synchronous)
        {
            if (soonShown == null)
            {
                shownSince = new double[Soon.Length];
                soonShown = new GameObject?[Soon.Length];
                soonObjects = new GameObject?[Soon.Length][];
                for (int i = 0; i < Soon.Length; i++)
                {
                    soonShown[i] = host.Find(Soon[i].shown);
                    soonObjects[i] = Array.ConvertAll(Soon[i].soon, host.Find);
                    shownSince[i] = double.NaN;
                }
            }
            for (int i = 0; i < Soon.Length; i++)
            {
                if (soonShown[i] is not { activeInHierarchy: true })
                {
                    shownSince![i] = double.NaN;
                    continue;
                }
                if (double.IsNaN(shownSince![i])) shownSince[i] = now;
                if (now - shownSince[i] < Soon[i].after) continue;
                foreach (var go in soonObjects![i])
                {
                    if (go == null || go.activeInHierarchy) continue;
                    var parent = go.transform.parent;
                    var ps = parent == null ? Vector3.One : parent.lossyScale;
                    Walk(go.transform, new Vector2(MathF.Abs(ps.X), MathF.Abs(ps.Y)));
                }
            }
        }
        letGo = true;
    }

    bool letGo;

    /// <summary>After a frame that looked ahead: lets go of what neither it nor the look ahead wanted (the
    /// frame's own pictures counted first, so a screen that has just appeared keeps what was painted for it).</summary>
    void LetGo()
    {
        if (!letGo) return;
        letGo = false;
        int held = sprites.Count + Text.TextureCount;
        sprites.DropIdle(IdleSeconds, LargeIdleSeconds, Large);
        Text.DropIdle(TextIdleSeconds);
        if (sprites.Count + Text.TextureCount < held) Platform.NativeHeap.Trim();
    }

    /// <summary>The pictures of a hidden part of the scene, at the size they will show at: kept if painted, else queued.</summary>
    void Walk(Transform t, Vector2 scale)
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
                (w, h) = (size.X * scale.X * PaintBox.Scale, size.Y * scale.Y * PaintBox.Scale);
            }
            else if (components[i] is RImage img && img.sprite != null)
            {
                sprite = img.sprite;
                (w, h) = ImageSize(img, t.size.X * scale.X * PaintBox.Scale, t.size.Y * scale.Y * PaintBox.Scale);
            }
            else continue;
            if (w < 0.5f || h < 0.5f || Art.Painter.TryFlatColour(sprite.name, out _)) continue;
            // One far larger than the window is painted in part when it shows (see Part).
            if (w >= 2 * PaintBox.PixelWidth && h >= 2 * PaintBox.PixelHeight) continue;
            var key = KeyFor(sprite.name, w, h, sprite.size);
            if (!sprites.Keep(key) && !jobs.ContainsKey(key) && queued.Add(key)) prewarm.Enqueue(key);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Walk(children[i], scale);
    }

    /// <summary>The size an image's picture is drawn at in its box: the box, or the picture's shape fitted inside when kept.</summary>
    static (float w, float h) ImageSize(RImage img, float w, float h)
    {
        if (img.sprite == null || !img.preserveAspect || img.sprite.size.X <= 0 || img.sprite.size.Y <= 0) return (w, h);
        float a = img.sprite.size.X / img.sprite.size.Y;
        return w / h > a ? (h * a, h) : (w, w / a);
    }

    /// <summary>Pictures painted in the background go to the GPU at the start of a frame, a few at a time.</summary>
    void CollectJobs()
    {
        LookAhead();
        while (prewarm.Count > 0 && jobs.Count < MaxJobs)
        {
            var key = prewarm.Dequeue();
            queued.Remove(key);
            if (sprites.Contains(key) || jobs.ContainsKey(key)) continue;
            jobs[key] = PaintLater(key);
        }
        if (jobs.Count == 0) return;
        foreach (var (key, job) in jobs)
        {
            if (!job.IsCompleted) continue;
            jobs.Remove(key);
            Finish(key, job);
            return; // one upload a frame is plenty, and keeps the enumeration safe
        }
    }

    static RColor Premul(HostColor c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        return new RColor((byte)(Math.Clamp(c.r, 0, 1) * a * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * a * 255 + 0.5f),
            (byte)(Math.Clamp(c.b, 0, 1) * a * 255 + 0.5f), (byte)(a * 255 + 0.5f));
    }

    public void Draw(int windowWidth, int windowHeight)
    {
        Box = Letterbox.Fit(host.CanvasSize, windowWidth, windowHeight);
        // Past what the screen can show, the window is painted smaller and enlarged.
        var (w, h) = PaintSize(windowWidth, windowHeight);
        enlarged = (w, h) != (windowWidth, windowHeight);
        if (enlarged)
        {
            PaintBox = Letterbox.Fit(host.CanvasSize, w, h);
            // Where the canvas shows once enlarged, for touches (a little off at most, as the two sides round apart).
            float kx = (float)windowWidth / w, ky = (float)windowHeight / h;
            Box = new Letterbox(PaintBox.Scale * kx, PaintBox.OffsetX * kx, PaintBox.OffsetY * ky, PaintBox.CanvasWidth, PaintBox.CanvasHeight);
            if (!haveCanvas || canvasTarget.Texture.Width != w || canvasTarget.Texture.Height != h)
            {
                if (haveCanvas) Raylib.UnloadRenderTexture(canvasTarget);
                canvasTarget = ColourTarget(w, h);
                haveCanvas = true;
                largestTarget = Math.Max(largestTarget, Math.Max(w, h));
            }
            Raylib.BeginTextureMode(canvasTarget);
        }
        else
        {
            PaintBox = Box;
            if (haveCanvas) Raylib.UnloadRenderTexture(canvasTarget);
            haveCanvas = false;
        }
        sprites.NextFrame(host.Time.unscaledTime);
        Text.NextFrame(host.Time.unscaledTime);
        Text.StandIns = !Synchronous;
        CollectJobs();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // First what the frame would paint, as a list of quads; then paint it, the part that has
        // stood still for a few frames from one cached picture of the window.
        items = host.DrawList.Build();
        // Pictures the frame lacks (several on the first frame, a screen's worth when one opens) are
        // painted side by side on worker threads, not one after another on this one.
        gathered = Text.Gathered = 0;
        gathering = Text.Gathering = true;
        Record();
        gathering = Text.Gathering = false;
        if (gathered + Text.Gathered > 0)
        {
            RasterLog?.Add($"painted side by side: {gathered} pictures, {Text.Gathered} texts; pictures being painted: {string.Join(", ", jobs.Keys.Select(k => $"{k.Name} {k.Width}x{k.Height}"))}");
            Record();
        }
        Text.DropPending();
        Composite(w, h);

        Notices.Draw(this, host.Time.unscaledTime);
        if (enlarged)
        {
            Raylib.EndTextureMode();
            Enlarge(windowWidth, windowHeight);
        }
        Raylib.EndBlendMode();
        LetGo();
    }

    void Record()
    {
        cmds.Clear();
        partOf = null;
        recording = true;
        for (int i = 0; i < items.Count; i++) DrawItem(i);
        recording = false;
    }

    bool gathering;
    int gathered;

    bool enlarged, haveCanvas;
    RenderTexture2D canvasTarget;
    (int w, int h) paintFor = (-1, -1), paintSize;

    int largestTarget;
    /// <summary>The longest side of anything painted since the start: the canvas, its cached picture, a picture or a text.</summary>
    public int Largest => Math.Max(largestTarget, Math.Max(sprites.LargestMade, Text.LargestMade));
    /// <summary>The largest side of a picture or text held now.</summary>
    public int LargestHeld => Math.Max(sprites.LargestHeld(), Text.LargestHeld());

    /// <summary>The size the window is painted at: its own, or smaller in shape when its canvas would be
    /// finer than <see cref="PaintCap"/> allows (the monitors are looked up again when the window's size
    /// changes, as it may have moved to another).</summary>
    (int w, int h) PaintSize(int windowWidth, int windowHeight)
    {
        if (paintFor != (windowWidth, windowHeight))
        {
            paintFor = (windowWidth, windowHeight);
            var (dw, dh) = Desktop();
            paintSize = PaintCap.PaintSize(host.CanvasSize, windowWidth, windowHeight, dw, dh);
        }
        return paintSize;
    }

    /// <summary>The pixels the monitors cover together, or 0 x 0 when the window library knows none.</summary>
    static (int w, int h) Desktop()
    {
        int n = Raylib.GetMonitorCount();
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw <= 0 || mh <= 0) continue;
            x0 = Math.Min(x0, (int)p.X); y0 = Math.Min(y0, (int)p.Y);
            x1 = Math.Max(x1, (int)p.X + mw); y1 = Math.Max(y1, (int)p.Y + mh);
        }
        return x1 > x0 && y1 > y0 ? (x1 - x0, y1 - y0) : (0, 0);
    }

    /// <summary>Back to painting the canvas's picture after painting into another target.</summary>
    void ResumeCanvas()
    {
        if (enlarged) Raylib.BeginTextureMode(canvasTarget);
    }

    /// <summary>The window painted smaller, enlarged into the window: a copy, the cheapest way to fill that many pixels.</summary>
    void Enlarge(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, canvasTarget.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, canvasTarget.Texture.Width, canvasTarget.Texture.Height, 0, 0, windowWidth, windowHeight, ColourBufferBit);
        Rlgl.DisableFramebuffer();
    }

    static readonly RColor BarShade = new(0, 0, 0, 120);

    /// <summary>
    /// The bars beside (or above and below) the portrait canvas carry the game's backdrop, mirrored
    /// outwards tile by tile so the edges meet, a little darker than the canvas itself.
    /// </summary>
    void DrawBars(int windowWidth, int windowHeight, int sx, int sy, int sw, int sh)
    {
        if (sw <= 0 || sh <= 0 || (sx <= 0 && sy <= 0)) return;
        var tex = SpriteTexture("menu:bg", sw, sh, host.CanvasSize);
        var tint = new RColor(255, 255, 255, 255);
        bool sideways = sx > 0;
        int step = sideways ? sw : sh, room = sideways ? sx : sy;
        for (int k = 1; (k - 1) * step < room; k++)
        {
            // Odd tiles are mirrored, so each meets its neighbour edge to edge.
            float flip = (k & 1) == 1 ? -1 : 1;
            var src = sideways ? new Rectangle(0, 0, tex.Width * flip, tex.Height) : new Rectangle(0, 0, tex.Width, tex.Height * flip);
            for (int side = -1; side <= 1; side += 2)
            {
                var dst = sideways
                    ? new Rectangle(sx + side * k * sw, sy, sw, sh)
                    : new Rectangle(sx, sy + side * k * sh, sw, sh);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
        }
        if (sideways)
        {
            Raylib.DrawRectangle(0, 0, sx, windowHeight, BarShade);
            Raylib.DrawRectangle(sx + sw, 0, windowWidth - sx - sw, windowHeight, BarShade);
        }
        else
        {
            Raylib.DrawRectangle(0, 0, windowWidth, sy, BarShade);
            Raylib.DrawRectangle(0, sy + sh, windowWidth, windowHeight - sy - sh, BarShade);
        }
    }


    void DrawItem(int i)
    {
        current = i;
        switch (items[i].drawable)
        {
            case SpriteRenderer sr: DrawSprite(sr); break;
            case RImage img: DrawImage(img); break;
            case HostText txt: DrawText(txt); break;
            case ParticleEffect pe:
                if (!recording) Particles.Draw(this, pe);
                else if (pe.isPlaying) Special(Particles.Bounds(this, pe) ?? Everywhere);
                break;
            case CubeRenderer cube: if (recording) DrawCube(cube); break;
        }
    }

    internal enum QuadKind : byte { Picture, Face, Ellipse }

    /// <summary>A textured quad as <see cref="Raylib.DrawTexturePro"/> takes it, or an item that paints itself; and where it paints.</summary>
    internal struct Quad
    {
        public uint tex;
        public int texW, texH;
        public Rectangle src, dst;
        public Vector2 origin;
        public float rot;
        public RColor tint;
        public QuadKind kind;
        public Vector2 p0, p1, p2, p3; // a die face's corners
        public int special; // -1, or the draw item painted by its own code
        public Rectangle bounds;
        public Component owner; // whose quad it is, and which of its quads: what follows it from frame to frame
        public int part;
        public int age;         // frames it has stood unchanged

        public readonly bool Same(in Quad o) =>
            special < 0 && o.special < 0 && kind == o.kind && tex == o.tex
            && p0 == o.p0 && p1 == o.p1 && p2 == o.p2 && p3 == o.p3 && texW == o.texW && texH == o.texH
            && src.X == o.src.X && src.Y == o.src.Y && src.Width == o.src.Width && src.Height == o.src.Height
            && dst.X == o.dst.X && dst.Y == o.dst.Y && dst.Width == o.dst.Width && dst.Height == o.dst.Height
            && origin == o.origin && rot == o.rot
            && tint.R == o.tint.R && tint.G == o.tint.G && tint.B == o.tint.B && tint.A == o.tint.A;
    }

    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;

    // The binding of this call takes no arguments; the library's own takes the two rectangles and the mask.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    static readonly Rectangle Everywhere = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>Frames a quad must stand unchanged before it goes into the cached picture (half a second:
    /// what moves now and then stays out, rather than making the picture be painted again and again).</summary>
    const int SteadyFrames = 30;

    /// <summary>Paint every quad directly, with no cached picture (the reference the cache is checked against).</summary>
    public bool Direct = Environment.GetEnvironmentVariable("LUDO_PAINT_DIRECT") == "1";

    List<DrawItem> items = new();
    /// <summary>What this frame paints, in order.</summary>
    internal List<DrawItem> DrawItems => items;
    List<Quad> cmds = new(512), last = new(512);
    readonly List<Quad> cached = new(512); // what the cached picture holds, in painting order
    bool[] want = new bool[512], inLayer = new bool[512];
    int part;
    Component? partOf;
    readonly List<Rectangle> live = new(64);
    int current;
    bool recording;
    RenderTexture2D layer;
    bool haveLayer, layerValid;
    int sinceRedraw;

    /// <summary>How many quads the cached picture held last frame (0: painted directly).</summary>
    public int CachedQuads { get; private set; }
    /// <summary>How many quads the last frame painted in all.</summary>
    public int Quads => last.Count;
    /// <summary>The quads painted over the cached picture last frame: whose, and how many pixels.</summary>
    public IEnumerable<string> LiveQuads()
    {
        var picked = cached;
        int c = 0;
        foreach (var q in last)
        {
            if (layerValid && c < picked.Count && picked[c].owner == q.owner && picked[c].part == q.part) { c++; continue; }
            yield return $"{q.owner.gameObject.Path} #{q.part} age {q.age} {(q.special >= 0 ? "special" : "")} {q.bounds.Width:F0}x{q.bounds.Height:F0}";
        }
    }

    /// <summary>How many times the cached picture was painted again.</summary>
    public int LayerRedraws { get; private set; }

    void Special(Rectangle bounds) => Record(new Quad { special = current, bounds = bounds });

    void Record(Quad q)
    {
        var owner = items[current].drawable;
        if (owner != partOf) { partOf = owner; part = 0; }
        q.owner = owner;
        q.part = part++;
        cmds.Add(q);
    }

    void Emit(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint)
    {
        if (!recording)
        {
            Raylib.DrawTexturePro(tex, src, dst, origin, rot, tint);
            return;
        }
        Record(new Quad { tex = tex.Id, texW = tex.Width, texH = tex.Height, src = src, dst = dst, origin = origin, rot = rot, tint = tint, special = -1, bounds = QuadBounds(dst, origin, rot) });
    }

    /// <summary>The pixels a rotated quad can touch, with a pixel to spare for filtering.</summary>
    static Rectangle QuadBounds(Rectangle dst, Vector2 origin, float rot)
    {
        float x0 = -origin.X, y0 = -origin.Y, x1 = x0 + dst.Width, y1 = y0 + dst.Height;
        if (rot == 0) return new Rectangle(dst.X + x0 - 1, dst.Y + y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
        float r = rot * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? x0 : x1, y = (k & 2) == 0 ? y0 : y1;
            float px = dst.X + x * c - y * s, py = dst.Y + x * s + y * c;
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
        }
        return new Rectangle(minX - 1, minY - 1, maxX - minX + 2, maxY - minY + 2);
    }

    static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    void PlayOne(in Quad q)
    {
        if (q.special >= 0) DrawItem(q.special);
        else if (q.kind == QuadKind.Face) DrawFace(q);
        else if (q.kind == QuadKind.Ellipse) Raylib.DrawEllipse((int)q.dst.X, (int)q.dst.Y, q.dst.Width, q.dst.Height, q.tint);
        else
        {
            var tex = new Texture2D { Id = q.tex, Width = q.texW, Height = q.texH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(tex, q.src, q.dst, q.origin, q.rot, q.tint);
        }
    }

    /// <summary>
    /// Paints the recorded frame. Quads unchanged for a few frames go into one cached picture of the
    /// window, painted first and opaque; the rest is painted over it in order. A steady quad may
    /// go into the picture only when no moving quad before it touches its pixels, so the order of
    /// everything that overlaps is kept and the picture is the same as painting each quad in turn.
    /// </summary>
    void Composite(int w, int h)
    {
        int n = cmds.Count;
        if (want.Length < n)
        {
            Array.Resize(ref want, n * 2);
            Array.Resize(ref inLayer, n * 2);
        }
        live.Clear();
        int wanted = 0, j = 0;
        for (int i = 0; i < n; i++)
        {
            var q = cmds[i];
            // Follow the quad to its place last frame: objects shown or hidden shift the rest.
            int k = j;
            while (k < last.Count && k < j + 8 && !(last[k].owner == q.owner && last[k].part == q.part)) k++;
            if (k < last.Count && last[k].owner == q.owner && last[k].part == q.part)
            {
                q.age = q.Same(last[k]) ? last[k].age + 1 : 0;
                j = k + 1;
            }
            else q.age = 0;
            cmds[i] = q;
            bool take = !Direct && q.age >= SteadyFrames;
            if (take)
                for (int m = 0; m < live.Count; m++)
                    if (Overlap(q.bounds, live[m])) { take = false; break; }
            want[i] = take;
            if (take) wanted++;
            else live.Add(q.bounds);
        }

        // The picture as it stands serves while every quad in it is still there unchanged and no
        // quad painted over it comes before one of its own where they overlap. It is painted again
        // when it does not, or when enough has come to rest that it would spare a good part of the
        // window, or a little has and the picture has not been painted for two seconds.
        bool usable = layerValid && haveLayer && layer.Texture.Width == w && layer.Texture.Height == h && UseLayer(n);
        sinceRedraw++;
        float resting = usable ? RestingOutside(n) : 0;
        if (!usable || resting > w * h / 16f || resting > 0 && sinceRedraw > 120)
        {
            layerValid = false;
            if (wanted > 0) RedrawLayer(w, h);
        }

        int sx = (int)MathF.Floor(PaintBox.OffsetX), sy = (int)MathF.Floor(PaintBox.OffsetY);
        int sw = (int)MathF.Ceiling(PaintBox.PixelWidth), sh = (int)MathF.Ceiling(PaintBox.PixelHeight);
        if (layerValid)
        {
            // Opaque and covering the window: copied pixel for pixel, nothing cleared first.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, enlarged ? canvasTarget.Id : 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColourBufferBit);
            if (enlarged) Rlgl.EnableFramebuffer(canvasTarget.Id);
            else Rlgl.DisableFramebuffer();
        }
        else ClearCanvas(w, h, sx, sy, sw, sh);
        CachedQuads = layerValid ? cached.Count : 0;
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        for (int i = 0; i < n; i++)
            if (!(layerValid && inLayer[i])) PlayOne(cmds[i]);
        Raylib.EndScissorMode();
        (last, cmds) = (cmds, last);
        partOf = null;
    }

    /// <summary>The window cleared to the canvas colour, then the bars beside or above it.</summary>
    void ClearCanvas(int w, int h, int sx, int sy, int sw, int sh)
    {
        Raylib.ClearBackground(CanvasColour);
        if (sx > 0) Raylib.DrawRectangle(0, 0, sx, h, BarColour);
        if (sx + sw < w) Raylib.DrawRectangle(sx + sw, 0, w - sx - sw, h, BarColour);
        if (sy > 0) Raylib.DrawRectangle(0, 0, w, sy, BarColour);
        if (sy + sh < h) Raylib.DrawRectangle(0, sy + sh, w, h - sy - sh, BarColour);
        DrawBars(w, h, sx, sy, sw, sh);
    }

    /// <summary>Marks this frame's quads that the picture holds; false when it no longer fits the frame.</summary>
    bool UseLayer(int n)
    {
        live.Clear();
        int c = 0;
        for (int i = 0; i < n; i++)
        {
            var q = cmds[i];
            inLayer[i] = c < cached.Count && cached[c].owner == q.owner && cached[c].part == q.part && q.Same(cached[c]);
            if (inLayer[i])
            {
                c++;
                for (int k = 0; k < live.Count; k++)
                    if (Overlap(q.bounds, live[k])) return false;
            }
            else live.Add(q.bounds);
        }
        return c == cached.Count;
    }

    /// <summary>Pixels of quads at rest that the picture could take but does not hold.</summary>
    float RestingOutside(int n)
    {
        if (!layerValid) return 0;
        float area = 0;
        for (int i = 0; i < n; i++)
            if (want[i] && !inLayer[i]) area += cmds[i].bounds.Width * cmds[i].bounds.Height;
        return area;
    }

    void RedrawLayer(int w, int h)
    {
        if (!haveLayer || layer.Texture.Width != w || layer.Texture.Height != h)
        {
            if (haveLayer) Raylib.UnloadRenderTexture(layer);
            layer = ColourTarget(w, h);
            haveLayer = true;
            largestTarget = Math.Max(largestTarget, Math.Max(w, h));
        }
        int sx = (int)MathF.Floor(PaintBox.OffsetX), sy = (int)MathF.Floor(PaintBox.OffsetY);
        int sw = (int)MathF.Ceiling(PaintBox.PixelWidth), sh = (int)MathF.Ceiling(PaintBox.PixelHeight);
        Raylib.BeginTextureMode(layer);
        ClearCanvas(w, h, sx, sy, sw, sh);
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        cached.Clear();
        for (int i = 0; i < cmds.Count; i++)
        {
            inLayer[i] = want[i];
            if (!want[i]) continue;
            cached.Add(cmds[i]);
            PlayOne(cmds[i]);
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        ResumeCanvas();
        layerValid = true;
        LayerRedraws++;
        sinceRedraw = 0;
    }

    /// <summary>A render target of colour alone: 2D painting tests no depth, and a depth buffer would cost as much memory again.</summary>
    static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return t;
    }

    internal Vector2 ScreenOf(Transform t)
    {
        var p = t.position;
        return PaintBox.ToScreen(new Vector2(p.X, p.Y));
    }

    void DrawSprite(SpriteRenderer sr)
    {
        if (sr.sprite == null || sr.color.a <= 0.001f) return;
        var t = sr.transform;
        var scale = t.lossyScale;
        var size = sr.DrawSize;
        float w = size.X * MathF.Abs(scale.X) * PaintBox.Scale, h = size.Y * MathF.Abs(scale.Y) * PaintBox.Scale;
        if (w < 0.5f || h < 0.5f) return;
        var tint = Premul(sr.color);
        var tex = Picture(sr.sprite.name, w, h, sr.sprite.size, ref tint);
        bool fx = sr.flipX ^ (scale.X < 0), fy = sr.flipY ^ (scale.Y < 0);
        var src = new Rectangle(0, 0, fx ? -tex.Width : tex.Width, fy ? -tex.Height : tex.Height);
        var c = ScreenOf(t);
        Emit(tex, src, new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2, h / 2), -t.worldEulerZ, tint);
    }

    void DrawImage(RImage img)
    {
        if (img.color.a <= 0.001f) return;
        var t = img.transform;
        var scale = t.lossyScale;
        float w = t.size.X * MathF.Abs(scale.X) * PaintBox.Scale, h = t.size.Y * MathF.Abs(scale.Y) * PaintBox.Scale;
        if (w < 0.5f || h < 0.5f) return;
        float fill = img.filled ? img.fillAmount : 1f;
        if (fill <= 0) return;
        var c = ScreenOf(t);
        float rot = -t.worldEulerZ;
        var tint = Premul(img.color);
        var (dw, dh) = ImageSize(img, w, h);
        float ox = (w - dw) / 2, oy = (h - dh) / 2;
        if (img.sprite != null && rot == 0 && !(img.filled && fill < 1f) && Part(img.sprite, -w / 2 + ox, -h / 2 + oy, dw, dh, c, out var part, out var at))
        {
            var pt = SpriteTexture(part);
            Emit(pt, new Rectangle(0, 0, pt.Width, pt.Height), at, Vector2.Zero, 0, tint);
            return;
        }
        Texture2D tex;
        if (img.sprite == null)
        {
            tex = WhiteTexture();
        }
        else tex = Picture(img.sprite.name, dw, dh, img.sprite.size, ref tint);

        if (img.filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (recording) Special(QuadBounds(new Rectangle(c.X, c.Y, dw, dh), new Vector2(dw / 2, dh / 2), rot));
            else DrawRadial(tex, c, dw, dh, rot, fill, img.fillOrigin, tint);
            return;
        }
        float tw = tex.Width, th = tex.Height;
        Rectangle src;
        Rectangle dst;
        Vector2 origin;
        // Pivot stays at the element's centre; the origin says where the drawn part's corner lies from it.
        float left = -w / 2 + ox, top = -h / 2 + oy;
        if (img.filled && fill < 1f && img.fillMethod == FillMethod.Horizontal)
        {
            float fw = dw * fill;
            if (img.fillOrigin == 0) { src = new Rectangle(0, 0, tw * fill, th); origin = new Vector2(-left, -top); }
            else { src = new Rectangle(tw * (1 - fill), 0, tw * fill, th); origin = new Vector2(-(left + dw - fw), -top); }
            dst = new Rectangle(c.X, c.Y, fw, dh);
        }
        else if (img.filled && fill < 1f && img.fillMethod == FillMethod.Vertical)
        {
            float fh = dh * fill;
            if (img.fillOrigin == 0) { src = new Rectangle(0, th * (1 - fill), tw, th * fill); origin = new Vector2(-left, -(top + dh - fh)); }
            else { src = new Rectangle(0, 0, tw, th * fill); origin = new Vector2(-left, -top); }
            dst = new Rectangle(c.X, c.Y, dw, fh);
        }
        else
        {
            src = new Rectangle(0, 0, tw, th);
            dst = new Rectangle(c.X, c.Y, dw, dh);
            origin = new Vector2(-left, -top);
        }
        Emit(tex, src, dst, origin, rot, tint);
    }

    /// <summary>
    /// A picture more than twice the canvas each way around it (a backdrop that also takes the
    /// touches around the screen) is painted only where the canvas shows it, at the resolution it
    /// has whole: the key of that part and where it goes on screen. False for any other picture.
    /// </summary>
    bool Part(Sprite sprite, float left, float top, float w, float h, Vector2 centre, out SpriteKey key, out Rectangle at)
    {
        key = default;
        at = default;
        float cx0 = PaintBox.OffsetX, cy0 = PaintBox.OffsetY, cx1 = cx0 + PaintBox.PixelWidth, cy1 = cy0 + PaintBox.PixelHeight;
        float x0 = centre.X + left, y0 = centre.Y + top;
        if (w < 2 * PaintBox.PixelWidth || h < 2 * PaintBox.PixelHeight || x0 > cx0 || y0 > cy0 || x0 + w < cx1 || y0 + h < cy1
            || Art.Painter.TryFlatColour(sprite.name, out _)) return false;
        var whole = KeyFor(sprite.name, w, h, sprite.size);
        float kx = whole.Width / w, ky = whole.Height / h;
        // A texel to spare each way, so filtering at the canvas edge reads what the whole would have.
        int u0 = Math.Max(0, (int)MathF.Floor((cx0 - x0) * kx) - 1), v0 = Math.Max(0, (int)MathF.Floor((cy0 - y0) * ky) - 1);
        int u1 = Math.Min(whole.Width, (int)MathF.Ceiling((cx1 - x0) * kx) + 1), v1 = Math.Min(whole.Height, (int)MathF.Ceiling((cy1 - y0) * ky) + 1);
        if (u1 <= u0 || v1 <= v0) return false;
        key = whole with { X = u0, Y = v0, PartWidth = u1 - u0, PartHeight = v1 - v0 };
        at = new Rectangle(x0 + u0 / kx, y0 + v0 / ky, (u1 - u0) / kx, (v1 - v0) / ky);
        return true;
    }

    /// <summary>A sprite's texture; a flat colour is the white pixel with the colour folded into the tint.</summary>
    Texture2D Picture(string name, float wPx, float hPx, Vector2 designSize, ref RColor tint)
    {
        if (!Art.Painter.TryFlatColour(name, out var flat)) return SpriteTexture(name, wPx, hPx, designSize);
        // Premultiplied, as the painter would have stored it, times the tint.
        int a = flat.Alpha;
        static byte Mul(int x, int y) => (byte)((x * y + 127) / 255);
        tint = new RColor(Mul(tint.R, Mul(flat.Red, a)), Mul(tint.G, Mul(flat.Green, a)), Mul(tint.B, Mul(flat.Blue, a)), Mul(tint.A, a));
        return WhiteTexture();
    }

    Texture2D white;
    bool haveWhite;

    unsafe Texture2D WhiteTexture()
    {
        if (haveWhite) return white;
        var img = Raylib.GenImageColor(4, 4, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        haveWhite = true;
        return white;
    }

    /// <summary>A clockwise pie of the picture from the top (fillOrigin 0) or the bottom (else), as a triangle fan.</summary>
    static void DrawRadial(Texture2D tex, Vector2 centre, float w, float h, float rotDeg, float fill, int fillOrigin, RColor tint)
    {
        float sweep = fill * MathF.PI * 2;
        float start = fillOrigin == 0 ? 0 : MathF.PI;
        float r = rotDeg * MathF.PI / 180f, cr = MathF.Cos(r), sr = MathF.Sin(r);
        float hw = w / 2, hh = h / 2;
        Vector2 Edge(float a)
        {
            // Angle from the top, clockwise, in a y-down frame; the point where the ray meets the rectangle.
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            return new Vector2(dx * t, dy * t);
        }
        // Begin before SetTexture: a change of draw mode resets the batch's texture.
        Rlgl.Begin(4); // triangles
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        const int steps = 48;
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            // Half steps keep the cut across a corner too small to see.
            var mid = Edge(start + sweep * (i - 0.5f) / steps);
            Tri(Vector2.Zero, prev, mid);
            Tri(Vector2.Zero, mid, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Tri(Vector2 a, Vector2 b, Vector2 c)
        {
            Vert(a); Vert(b); Vert(c);
        }

        void Vert(Vector2 p)
        {
            Rlgl.TexCoord2f(p.X / w + 0.5f, p.Y / h + 0.5f);
            Rlgl.Vertex2f(centre.X + p.X * cr - p.Y * sr, centre.Y + p.X * sr + p.Y * cr);
        }
    }

    void DrawText(HostText txt)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.color.a <= 0.001f) return;
        var t = txt.transform;
        var scale = t.lossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float w = t.size.X * sx * PaintBox.Scale, h = t.size.Y * sy * PaintBox.Scale;
        int px = (int)MathF.Round(txt.fontSize * sy * PaintBox.Scale);
        if (px < 2) return;
        px = Math.Min(px, 1024);
        int wrap = txt.wrap && w > 4 ? (int)w : 0;
        var text = txt.text;
        if (txt.shrinkToFit) px = Text.FitPixels(text, px, txt.bold, wrap, w, h);
        if (txt.minFontSize > 0 && wrap == 0)
        {
            // Never below the readable size: cut the text instead.
            int least = Math.Min((int)MathF.Round(txt.fontSize * sy * PaintBox.Scale), (int)MathF.Round(txt.minFontSize * sy * PaintBox.Scale));
            if (px < least)
            {
                px = least;
                text = Text.Elide(text, px, txt.bold, w);
            }
        }
        var al = txt.alignment;
        int col = (int)al % 3, row = (int)al / 3;
        var lineAlign = col == 0 ? TextShaper.HAlign.Left : col == 1 ? TextShaper.HAlign.Centre : TextShaper.HAlign.Right;
        var c = ScreenOf(t);
        float rot = -t.worldEulerZ;
        if (txt.outlineColor.a > 0.001f)
        {
            var o = Text.Get(text, px, txt.bold, wrap, true, lineAlign);
            Place(o, Premul(txt.outlineColor));
        }
        var img = Text.Get(text, px, txt.bold, wrap, false, lineAlign);
        Place(img, Premul(txt.color));

        void Place(TextImage im, RColor tint)
        {
            float x0 = col == 0 ? -w / 2 : col == 1 ? -im.Width / 2 : w / 2 - im.Width;
            float y0 = row == 0 ? -h / 2 : row == 1 ? -im.Height / 2 : h / 2 - im.Height;
            float left = x0 - im.Pad, top = y0 - im.Pad;
            var tex = im.Texture;
            Emit(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.X, c.Y, tex.Width * im.Scale, tex.Height * im.Scale),
                new Vector2(-left, -top), rot, tint);
        }
    }

    void DrawCube(CubeRenderer cube)
    {
        var t = cube.transform;
        float edge = cube.edge * MathF.Abs(t.lossyScale.X) * PaintBox.Scale;
        if (edge < 1) return;
        var c = ScreenOf(t);
        Span<CubeFace> faces = stackalloc CubeFace[6];
        int n = CubeGeometry.VisibleFaces(t.eulerAngles, faces);
        // A soft contact shadow under the body.
        var centre = new Vector2((int)c.X, (int)(c.Y + edge * 0.62f));
        Record(new Quad { kind = QuadKind.Ellipse, special = -1, dst = new Rectangle(centre.X, centre.Y, edge * 0.55f, edge * 0.12f), tint = new RColor(0, 0, 0, 60),
            bounds = new Rectangle(centre.X - edge * 0.55f - 2, centre.Y - edge * 0.12f - 2, edge * 1.1f + 4, edge * 0.24f + 4) });
        for (int i = 0; i < n; i++)
        {
            var f = faces[i];
            var sprite = cube.faces.Length >= f.Value ? cube.faces[f.Value - 1] : null;
            var name = sprite?.name ?? DefaultFace(f.Value);
            var tex = SpriteTexture(name, edge * 1.1f, edge * 1.1f, new Vector2(1, 1));
            float shade = 0.62f + 0.38f * f.Light;
            var col = cube.color;
            var tint = Premul(new HostColor(col.r * shade, col.g * shade, col.b * shade, col.a));
            var q = new Quad
            {
                kind = QuadKind.Face, special = -1, tex = tex.Id, texW = tex.Width, texH = tex.Height, tint = tint,
                p0 = Corner(f.TopLeft), p1 = Corner(f.BottomLeft), p2 = Corner(f.BottomRight), p3 = Corner(f.TopRight),
            };
            var lo = Vector2.Min(Vector2.Min(q.p0, q.p1), Vector2.Min(q.p2, q.p3));
            var hi = Vector2.Max(Vector2.Max(q.p0, q.p1), Vector2.Max(q.p2, q.p3));
            q.bounds = new Rectangle(lo.X - 1, lo.Y - 1, hi.X - lo.X + 2, hi.Y - lo.Y + 2);
            Record(q);
        }

        Vector2 Corner(Vector2 p) => new(c.X + p.X * edge, c.Y - p.Y * edge);
    }

    static void DrawFace(in Quad q)
    {
        Rlgl.Begin(7); // quads
        Rlgl.SetTexture(q.tex);
        Rlgl.Color4ub(q.tint.R, q.tint.G, q.tint.B, q.tint.A);
        Vertex(q.p0, 0, 0);
        Vertex(q.p1, 0, 1);
        Vertex(q.p2, 1, 1);
        Vertex(q.p3, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    static readonly string[] defaultFaces = Enumerable.Range(1, 6).Select(v => Scene.SpriteNames.DiceFace(Scene.SpriteNames.ClassicSkin, v)).ToArray();
    static string DefaultFace(int v) => defaultFaces[Math.Clamp(v, 1, 6) - 1];

    public void Dispose()
    {
        foreach (var job in jobs.Values)
        {
            try { job.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        jobs.Clear();
        sprites.Dispose();
        Text.Dispose();
        if (haveWhite) Raylib.UnloadTexture(white);
        if (haveLayer) Raylib.UnloadRenderTexture(layer);
        if (haveCanvas) Raylib.UnloadRenderTexture(canvasTarget);
    }
}
