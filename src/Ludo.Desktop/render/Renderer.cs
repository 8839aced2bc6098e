using System.Numerics;
using Ludo.Desktop.Text;
using Ludo.Host;
using Raylib_cs;
using HostColor = Ludo.Host.Color;
using RColor = Raylib_cs.Color;
using RImage = Ludo.Host.Image;
using HostText = Ludo.Host.Text;
using Transform = Ludo.Host.Transform;

namespace Ludo.Desktop.Render;

/// <summary>
/// Paints the host's drawing model into the window: the design canvas letterboxed at the window's
/// real pixel size, every sprite and text rasterised for the pixels it covers and cached.
/// Blending is premultiplied throughout (Skia's native format), so tints are premultiplied too.
/// A frame is first recorded as quads, one drawer per item kind (<see cref="SpriteDrawer"/>,
/// <see cref="ImageDrawer"/>, <see cref="TextDrawer"/>, <see cref="CubeDrawer"/>, <see cref="Particles"/>),
/// then painted through the <see cref="StaticLayer"/>; <see cref="Pictures"/> and <see cref="TextRenderer"/>
/// keep the textures, <see cref="PaintAhead"/> what the next screens need.
/// </summary>
internal sealed class Renderer : IDisposable
{
    readonly GameHost host;
    readonly Pictures pictures = new();
    readonly StaticLayer layer = new();
    readonly PaintAhead ahead;
    readonly Action<int, int, int, int, int, int> clearCanvas;
    readonly Action<int> drawItem;
    public readonly TextRenderer Text;
    public readonly Notices Notices;
    /// <summary>Where the canvas shows in the window's pixels (what a touch is mapped through).</summary>
    public Letterbox Box { get; private set; }
    /// <summary>Where the canvas is painted: the window itself, or a smaller picture of the canvas
    /// (see <see cref="PaintCap"/>) enlarged into the window.</summary>
    public Letterbox PaintBox { get; private set; }

    public static readonly RColor BarColour = new(8, 10, 20, 255);
    public static readonly RColor CanvasColour = new(0x1B, 0x24, 0x4A, 255);

    /// <param name="host">The scene it paints.</param>
    /// <param name="fonts">The fonts its texts are shaped in.</param>
    /// <param name="notices">Messages said before the renderer was made (a start says them while the window opens).</param>
    public Renderer(GameHost host, FontSet fonts, Notices? notices = null)
    {
        this.host = host;
        Notices = notices ?? new Notices();
        Text = new TextRenderer(fonts);
        ahead = new PaintAhead(host, pictures, Text);
        clearCanvas = ClearCanvas;
        drawItem = DrawItem;
    }

    /// <summary>Paint every picture on the spot, never in the background (scripts and screenshots: repeatable frames).</summary>
    public bool Synchronous { get => pictures.Synchronous; set => pictures.Synchronous = value; }
    /// <summary>Paint every quad directly, with no cached picture (the reference the cache is checked against).</summary>
    public bool Direct { get => layer.Direct; set => layer.Direct = value; }

    public int SpriteTextures => pictures.Cache.Count;
    public double RasterMs { get => pictures.RasterMs; set => pictures.RasterMs = value; }
    public List<string>? RasterLog { get => pictures.RasterLog; set => pictures.RasterLog = value; }
    public int SpritesMade => pictures.Cache.Made;
    public long SpriteBytes => pictures.Cache.Bytes;
    /// <summary>The sprite textures held: size and frames since last drawn (for diagnostics).</summary>
    public IEnumerable<(SpriteKey key, long bytes, long idle)> HeldSprites() => pictures.Cache.Held();
    /// <summary>How many quads the cached picture held last frame (0: painted directly).</summary>
    public int CachedQuads => layer.CachedQuads;
    /// <summary>How many quads the last frame painted in all.</summary>
    public int Quads => layer.Quads;
    /// <summary>How many times the cached picture was painted again.</summary>
    public int LayerRedraws => layer.LayerRedraws;
    /// <summary>Whether the last frame painted only what it changed, over the last frame kept in the window.</summary>
    public bool PaintedInPart => layer.InPart;
    /// <summary>How many frames since the start painted only what they changed.</summary>
    public int FramesInPart { get; private set; }
    /// <summary>How many times the picture kept under the cached one served again (a panel closed).</summary>
    public int LayerWentBack => layer.WentBack;
    /// <summary>The memory of the cached picture of the window and the one kept under it.</summary>
    public long LayerBytes => layer.Bytes;
    /// <summary>The quads painted over the cached picture last frame: whose, and how many pixels.</summary>
    public IEnumerable<string> LiveQuads() => layer.LiveQuads();

    /// <summary>The texture of a picture at the size it is drawn.</summary>
    internal Texture2D SpriteTexture(string name, float wPx, float hPx, Vector2 designSize) => pictures.Get(SpriteKey.For(name, wPx, hPx, designSize, PaintBox));

    internal Texture2D SpriteTexture(SpriteKey key) => pictures.Get(key);

    internal static RColor Premul(HostColor c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        return new RColor((byte)(Math.Clamp(c.r, 0, 1) * a * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * a * 255 + 0.5f),
            (byte)(Math.Clamp(c.b, 0, 1) * a * 255 + 0.5f), (byte)(a * 255 + 0.5f));
    }

    /// <summary>
    /// Framebuffer pixels per unit of the window's size: 1, or 2 on a Retina screen, where the window
    /// opens high-DPI aware. Past 1 the frame is painted off screen at the framebuffer's pixels and
    /// copied in, as the window library's own drawing space stays in window units there; the monitors'
    /// sizes it reports are in those units too.
    /// </summary>
    public float PixelsPerPoint = 1;

    /// <summary>Paint off screen and copy in, as a Retina screen does (to compare the two here).</summary>
    public bool Offscreen = Environment.GetEnvironmentVariable("LUDO_PAINT_OFFSCREEN") == "1";

    public void Draw(int windowWidth, int windowHeight)
    {
        // Asked before anything is painted: it may look at the back buffer's pixels.
        int age = Platform.BackBuffer.Age(windowWidth, windowHeight);
        Box = Letterbox.Fit(host.CanvasSize, windowWidth, windowHeight);
        // Past what the screen can show, the window is painted smaller and enlarged.
        var (w, h) = PaintSize(windowWidth, windowHeight);
        enlarged = (w, h) != (windowWidth, windowHeight) || PixelsPerPoint != 1 || Offscreen;
        if (enlarged)
        {
            PaintBox = Letterbox.Fit(host.CanvasSize, w, h);
            // Where the canvas shows once enlarged, for touches (a little off at most, as the two sides round apart).
            float kx = (float)windowWidth / w, ky = (float)windowHeight / h;
            Box = new Letterbox(PaintBox.Scale * kx, PaintBox.OffsetX * kx, PaintBox.OffsetY * ky, PaintBox.CanvasWidth, PaintBox.CanvasHeight);
            if (!haveCanvas || canvasTarget.Texture.Width != w || canvasTarget.Texture.Height != h)
            {
                if (haveCanvas) Raylib.UnloadRenderTexture(canvasTarget);
                canvasTarget = Gpu.ColourTarget(w, h);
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
        pictures.NextFrame(host.Time.unscaledTime);
        Text.NextFrame(host.Time.unscaledTime);
        pictures.StandingIn = Text.StandingIn = 0;
        Text.StandIns = !Synchronous;
        long t0 = RasterLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Pictures painted in the background go to the GPU at the start of a frame, a few at a time.
        ahead.Look(PaintBox);
        pictures.Cache.Collect();
        Text.Collect();
        long t1 = RasterLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // First what the frame would paint, as a list of quads; then paint it, the part that has
        // stood still for a few frames from one cached picture of the window.
        items = host.DrawList.Build();
        // Pictures the frame lacks (several on the first frame, a screen's worth when one opens) are
        // painted side by side on worker threads, not one after another on this one.
        var cache = pictures.Cache;
        cache.Gathered = Text.Gathered = 0;
        cache.Gathering = Text.Gathering = true;
        Record();
        cache.Gathering = Text.Gathering = false;
        if (cache.Gathered + Text.Gathered > 0)
        {
            RasterLog?.Add($"painted side by side: {cache.Gathered} pictures, {Text.Gathered} texts; pictures being painted: {string.Join(", ", cache.BeingPainted.Select(k => $"{k.Name} {k.Width}x{k.Height}"))}; texts: {string.Join(", ", Text.BeingPainted.Select(k => $"'{k.Text}' {k.Pixels}px{(k.Outline ? " outline" : "")}"))}");
            Record();
        }
        Text.DropPending();
        long t2 = RasterLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Notices are painted over the frame on their own: while one shows, or just went, the frame is painted whole.
        bool notices = Notices.Current.Count > 0;
        layer.Composite(w, h, PaintBox, enlarged ? canvasTarget : null, clearCanvas, drawItem, age, notices || noticesShown);
        noticesShown = notices;
        if (layer.InPart) FramesInPart++;
        long t3 = RasterLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        Notices.Draw(this, host.Time.unscaledTime);
        double now = host.Time.unscaledTime;
        if (layer.Changed) ahead.LookOwed = true;
        Settled = !layer.Changed && pictures.StandingIn + Text.StandingIn == 0 && pictures.Cache.Painting == 0 && ahead.Queued + Text.Queued == 0
            && Notices.NextChange(now) > now;
        WakeAt = Math.Min(Notices.NextChange(now), ahead.LookOwed ? Math.Max(ahead.NextLook, now) : double.PositiveInfinity);
        if (enlarged)
        {
            Raylib.EndTextureMode();
            Enlarge(windowWidth, windowHeight);
        }
        else if (layer.ChangedArea.Width > 0)
            Platform.BackBuffer.Painted((int)(layer.ChangedArea.X + layer.ChangedArea.Width / 2), (int)(layer.ChangedArea.Y + layer.ChangedArea.Height / 2), w, h);
        Raylib.EndBlendMode();
        long t4 = RasterLog != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        ahead.LetGo();
        if (RasterLog != null)
        {
            static double Ms(long a, long b) => System.Diagnostics.Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
            long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
            RasterLog.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"look ahead and upload {Ms(t0, t1):F1} ms, record {Ms(t1, t2):F1}, composite {Ms(t2, t3):F1}{(layer.Redrawn ? " (layer painted again: " + layer.Why + ")" : "")}{(layer.Added > 0 ? $" ({layer.Added} quads painted into the layer)" : "")}{(layer.Evicted > 0 ? $" ({layer.Evicted} parts of the layer painted again)" : "")} [{layer.Timing}], notices {Ms(t3, t4):F1}, letting go {Ms(t4, t5):F1}"));
        }
    }

    /// <summary>
    /// Whether the last frame was the same as the one before, with nothing on its way to it (a picture
    /// being painted, a stand-in for a size still settling, a notice fading): a window may stop painting.
    /// </summary>
    public bool Settled { get; private set; }

    /// <summary>When, on the game's unscaled clock, painting wants a frame though nothing moves: a notice's
    /// fade, a look ahead at what the screen can open once the screen has changed (infinity: never).</summary>
    public double WakeAt { get; private set; } = double.PositiveInfinity;

    void Record()
    {
        layer.BeginRecording();
        recording = true;
        for (int i = 0; i < items.Count; i++) DrawItem(i);
        recording = false;
    }

    bool enlarged, haveCanvas, noticesShown;
    RenderTexture2D canvasTarget;
    (int w, int h) paintFor = (-1, -1), paintSize;

    int largestTarget;
    /// <summary>The longest side of anything painted since the start: the canvas, its cached picture, a picture or a text.</summary>
    public int Largest => Math.Max(Math.Max(largestTarget, layer.Largest), Math.Max(pictures.Cache.LargestMade, Text.LargestMade));
    /// <summary>The largest side of a picture or text held now.</summary>
    public int LargestHeld => Math.Max(pictures.Cache.LargestHeld(), Text.LargestHeld());

    /// <summary>The size the window is painted at: its own, or smaller in shape when its canvas would be
    /// finer than <see cref="PaintCap"/> allows (the monitors are looked up again when the window's size
    /// changes, as it may have moved to another).</summary>
    (int w, int h) PaintSize(int windowWidth, int windowHeight)
    {
        if (paintFor != (windowWidth, windowHeight))
        {
            paintFor = (windowWidth, windowHeight);
            var (dw, dh) = Desktop();
            (dw, dh) = ((int)(dw * PixelsPerPoint), (int)(dh * PixelsPerPoint));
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

    /// <summary>The window painted smaller, enlarged into the window: a copy, the cheapest way to fill that many pixels.</summary>
    void Enlarge(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gpu.ReadFramebuffer, canvasTarget.Id);
        Rlgl.BindFramebuffer(Gpu.DrawFramebuffer, 0);
        Gpu.BlitFramebuffer(0, 0, canvasTarget.Texture.Width, canvasTarget.Texture.Height, 0, 0, windowWidth, windowHeight, Gpu.ColourBufferBit);
        Rlgl.DisableFramebuffer();
    }

    static readonly RColor BarShade = new(0, 0, 0, 120);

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

    List<DrawItem> items = new();
    /// <summary>What this frame paints, in order.</summary>
    internal List<DrawItem> DrawItems => items;
    int current;
    bool recording;

    /// <summary>While the frame is recorded as quads (else its items that paint themselves are painted).</summary>
    internal bool Recording => recording;

    void DrawItem(int i)
    {
        current = i;
        switch (items[i].drawable)
        {
            case SpriteRenderer sr: SpriteDrawer.Draw(this, sr); break;
            case RImage img: ImageDrawer.Draw(this, img); break;
            case HostText txt: TextDrawer.Draw(this, txt); break;
            case ParticleEffect pe:
                if (!recording) Particles.Draw(this, pe);
                else if (pe.isPlaying) Special(Particles.Bounds(this, pe) ?? Everywhere);
                break;
            case CubeRenderer cube: if (recording) CubeDrawer.Record(this, cube); break;
        }
    }

    static readonly Rectangle Everywhere = new(-1e6f, -1e6f, 2e6f, 2e6f);

    internal Vector2 ScreenOf(Transform t)
    {
        var p = t.position;
        return PaintBox.ToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>The current item paints itself where the bounds say, when the frame is played.</summary>
    internal void Special(Rectangle bounds) => Record(new Quad { special = current, bounds = bounds });

    internal void Record(Quad q) => layer.Record(q, items[current].drawable);

    /// <summary>A textured quad: recorded, or (an item painting itself) painted now.</summary>
    internal void Emit(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint)
    {
        if (!recording)
        {
            Raylib.DrawTexturePro(tex, src, dst, origin, rot, tint);
            return;
        }
        Record(new Quad { tex = tex.Id, texW = tex.Width, texH = tex.Height, src = src, dst = dst, origin = origin, rot = rot, tint = tint, special = -1, bounds = Quad.Bounds(dst, origin, rot) });
    }

    /// <summary>A sprite's texture; a flat colour is the white pixel with the colour folded into the tint.</summary>
    internal Texture2D Picture(string name, float wPx, float hPx, Vector2 designSize, ref RColor tint)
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

    internal unsafe Texture2D WhiteTexture()
    {
        if (haveWhite) return white;
        var img = Raylib.GenImageColor(4, 4, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        haveWhite = true;
        return white;
    }

    public void Dispose()
    {
        pictures.Dispose();
        Text.Dispose();
        if (haveWhite) Raylib.UnloadTexture(white);
        layer.Dispose();
        if (haveCanvas) Raylib.UnloadRenderTexture(canvasTarget);
    }
}
