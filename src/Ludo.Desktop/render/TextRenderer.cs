using Ludo.Desktop.Text;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Render;

internal readonly record struct TextKey(string Text, int Pixels, bool Bold, int WrapWidth, bool Outline, TextShaper.HAlign Align);

/// <summary>A rasterised text: white coverage to be tinted, with the layout's size in pixels.</summary>
internal readonly struct TextImage
{
    public readonly Texture2D Texture;
    /// <summary>Empty margin around the ink box inside the texture.</summary>
    public readonly float Pad;
    public readonly float Width, Height;
    /// <summary>How much the texture is drawn enlarged or reduced (1 but for a stand-in of another size).</summary>
    public readonly float Scale;

    public TextImage(Texture2D t, float pad, float w, float h, float scale = 1) { Texture = t; Pad = pad; Width = w; Height = h; Scale = scale; }
}

/// <summary>
/// Shapes and rasterises text on demand, cached per (text, pixel size, bold, wrap width), with both
/// the layouts and the textures bounded. Colour is applied as a tint when drawing, so one texture
/// serves every colour.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly RasterCache<TextKey, Painted> textures;
    readonly Func<TextKey, Task<Painted>> later;
    readonly Dictionary<TextKey, TextLayout> layouts = new();
    readonly Dictionary<TextKey, (float pad, float w, float h, float scale)> sizes = new();
    const int MaxLayouts = 3000;

    public TextRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        textures = new RasterCache<TextKey, Painted>(64L * 1024 * 1024, 1500, PaintHere, Added);
        later = Later;
    }

    public int TextureCount => textures.Count;
    public int Made => textures.Made;
    public long TextureBytes => textures.Bytes;
    public int LargestMade => textures.LargestMade;
    public int LargestHeld() => textures.LargestHeld();

    static TextKey LayoutKey(in TextKey key) => new(key.Text, key.Pixels, key.Bold, key.WrapWidth, false, TextShaper.HAlign.Left);

    Painted PaintHere(TextKey key) => Paint(fonts, key, Layout(key.Text, key.Pixels, key.Bold, key.WrapWidth));

    /// <summary>Painted on a worker thread, with the layout when this thread has it already.</summary>
    Task<Painted> Later(TextKey key)
    {
        layouts.TryGetValue(LayoutKey(key), out var known);
        return PaintLater(fonts, key, known);
    }

    /// <summary>What a painted text carries beside its texture: its layout and where its ink sits.</summary>
    void Added(TextKey key, Painted painted)
    {
        var layout = painted.Layout;
        if (layouts.Count < MaxLayouts) layouts.TryAdd(LayoutKey(key), layout);
        if (sizes.Count > 4000) sizes.Clear();
        sizes[key] = (painted.Pad, layout.Width, layout.Height, painted.Scale);
        if (lastOf.Count > 4000) lastOf.Clear();
        lastOf[new Family(key.Text, key.Bold, key.Outline, key.Align)] = key;
    }

    public void NextFrame(double seconds)
    {
        textures.NextFrame(seconds);
        frameNo++;
    }

    /// <summary>
    /// While set, a text shrinking towards its size (on a panel settling from a larger entrance) is
    /// drawn reduced from the larger one at hand until its size holds for a few frames, instead of
    /// being painted again at every size on the way (off for scripts and screenshots).
    /// </summary>
    public bool StandIns = true;

    /// <summary>Stand-ins drawn since this was last cleared: the real size is still to be painted.</summary>
    public int StandingIn;

    readonly record struct Family(string Text, bool Bold, bool Outline, TextShaper.HAlign Align);
    readonly Dictionary<Family, TextKey> lastOf = new();
    readonly SizeSettling<TextKey> settling = new(1024);
    int frameNo;

    bool StandIn(in TextKey key, out TextImage image)
    {
        image = default;
        if (!StandIns || !lastOf.TryGetValue(new Family(key.Text, key.Bold, key.Outline, key.Align), out var big)
            || big.Pixels <= key.Pixels || big.Pixels > 2 * key.Pixels
            || !textures.TryGet(big, out var tex) || !sizes.TryGetValue(big, out var s)
            || !settling.Unsettled(key, frameNo)) return false;
        float k = (float)key.Pixels / big.Pixels;
        image = new TextImage(tex, s.pad * k, s.w * k, s.h * k, k * s.scale);
        return true;
    }

    /// <summary>Lets go of the texts not drawn for <paramref name="seconds"/>.</summary>
    public void DropIdle(double seconds) => textures.DropIdle(seconds);

    /// <summary>Texts laid out on this thread since the start (a measure of the main thread's shaping).</summary>
    public int LayoutsMade { get; private set; }

    public TextLayout Layout(string text, int px, bool bold, int wrap)
    {
        var key = new TextKey(text, px, bold, wrap, false, TextShaper.HAlign.Left);
        if (layouts.TryGetValue(key, out var l)) return l;
        if (layouts.Count >= MaxLayouts) layouts.Clear();
        l = TextShaper.Layout(fonts, text, bold, px, wrap);
        layouts[key] = l;
        LayoutsMade++;
        return l;
    }

    /// <summary>
    /// The pixel size at which <paramref name="text"/> fits a box (shrinking only), given its wanted size.
    /// </summary>
    public int FitPixels(string text, int px, bool bold, int wrap, float boxW, float boxH)
    {
        var l = Layout(text, px, bold, wrap);
        float w = l.Width, h = l.Height;
        if ((w <= boxW + 0.5f || boxW <= 0) && (h <= boxH + 0.5f || boxH <= 0)) return px;
        float ratio = 1f;
        if (boxW > 0 && w > boxW) ratio = Math.Min(ratio, boxW / w);
        if (boxH > 0 && h > boxH) ratio = Math.Min(ratio, boxH / h);
        int fitted = Math.Max(4, (int)MathF.Floor(px * ratio));
        // Wrapped text reflows at the smaller size; step down until it fits.
        for (int guard = 0; guard < 12 && fitted > 4; guard++)
        {
            var f = Layout(text, fitted, bold, wrap);
            if ((boxW <= 0 || f.Width <= boxW + 0.5f) && (boxH <= 0 || f.Height <= boxH + 0.5f)) break;
            fitted = Math.Max(4, (int)(fitted * 0.92f));
        }
        return fitted;
    }

    readonly Dictionary<(string, int, int, bool, int, int), (string text, int px)> kept = new();

    /// <summary>
    /// How a wrapped text that would shrink below <paramref name="least"/> pixels is drawn instead
    /// (<see cref="WordBreak.Fit"/>). Cached, so a steady frame makes no garbage.
    /// </summary>
    public (string text, int px) Readable(string text, int full, int least, bool bold, int wrap, float boxH)
    {
        var key = (text, full, least, bold, wrap, (int)boxH);
        if (kept.TryGetValue(key, out var known)) return known;
        known = WordBreak.Fit(text, full, least, wrap, boxH, (s, px, w) => Layout(s, px, bold, w));
        if (kept.Count > 2000) kept.Clear();
        kept[key] = known;
        return known;
    }

    readonly Dictionary<(string, int, bool, int), string> elided = new();

    /// <summary>
    /// The longest start of <paramref name="text"/> that fits <paramref name="boxW"/> pixels at this size
    /// with an ellipsis after it (the text itself when it fits); cached, so a steady frame makes no garbage.
    /// </summary>
    public string Elide(string text, int px, bool bold, float boxW)
    {
        var key = (text, px, bold, (int)boxW);
        if (elided.TryGetValue(key, out var cut)) return cut;
        cut = text;
        if (Layout(text, px, bold, 0).Width > boxW + 0.5f)
        {
            var starts = System.Globalization.StringInfo.ParseCombiningCharacters(text);
            int lo = 0, hi = starts.Length - 1;
            // The longest prefix (in whole text elements) whose cut form fits.
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Layout(Cut(text, starts, mid), px, bold, 0).Width <= boxW + 0.5f) lo = mid;
                else hi = mid - 1;
            }
            cut = Cut(text, starts, lo);
        }
        if (elided.Count > 2000) elided.Clear();
        elided[key] = cut;
        return cut;
    }

    static string Cut(string text, int[] starts, int elements) =>
        elements <= 0 ? "\u2026" : text[..starts[elements]].TrimEnd() + "\u2026";

    /// <summary>
    /// While set, a text the frame lacks is painted on a worker thread and an empty image stands in;
    /// the frame is recorded again once they are in (see <see cref="Gathered"/>).
    /// </summary>
    public bool Gathering { get => textures.Gathering; set => textures.Gathering = value; }
    /// <summary>The texts being painted on worker threads (for diagnostics).</summary>
    public IEnumerable<TextKey> BeingPainted => textures.BeingPainted;
    /// <summary>Texts started on worker threads since this was last cleared.</summary>
    public int Gathered { get => textures.Gathered; set => textures.Gathered = value; }

    /// <param name="Bitmap">The painted text.</param>
    /// <param name="Layout">Its shaped lines.</param>
    /// <param name="Pad">The margin painted around it, for its outline and shadow.</param>
    /// <param name="Scale">How much the bitmap is drawn enlarged: 1 but for a text past <see cref="PaintCap.MaxSide"/>.</param>
    internal readonly record struct Painted(SKBitmap Bitmap, TextLayout Layout, float Pad, float Scale) : IRaster;

    public TextImage Get(string text, int px, bool bold, int wrap, bool outline, TextShaper.HAlign lineAlign)
    {
        // Line alignment matters only when there are several lines.
        if (wrap == 0 && text.IndexOf('\n') < 0) lineAlign = TextShaper.HAlign.Left;
        var key = new TextKey(text, px, bold, wrap, outline, lineAlign);
        if (textures.TryGet(key, out var tex) && sizes.TryGetValue(key, out var s))
            return new TextImage(tex, s.pad, s.w, s.h, s.scale);
        if (!textures.IsPainting(key) && StandIn(key, out var near))
        {
            StandingIn++;
            return near;
        }
        if (textures.Gathering)
        {
            textures.Gather(key, later);
            return default;
        }
        if (!textures.TryFinish(key, out tex)) tex = textures.PaintHere(key);
        s = sizes[key];
        return new TextImage(tex, s.pad, s.w, s.h, s.scale);
    }

    /// <summary>At most this many texts are painted ahead at once.</summary>
    const int MaxAhead = 4;

    /// <summary>Texts wanted ahead, waiting for a worker: a screen's worth is painted over a few frames, not a few a look.</summary>
    readonly Queue<TextKey> ahead = new();
    readonly HashSet<TextKey> queued = new();

    /// <summary>Paints a text ahead, in the background, for a screen that may open next; keeps it when it is held.</summary>
    public void Prefetch(string text, int px, bool bold, int wrap, bool outline, TextShaper.HAlign lineAlign)
    {
        if (wrap == 0 && text.IndexOf('\n') < 0) lineAlign = TextShaper.HAlign.Left;
        var key = new TextKey(text, px, bold, wrap, outline, lineAlign);
        if (textures.Keep(key) || textures.IsPainting(key) || !queued.Add(key)) return;
        ahead.Enqueue(key);
    }

    /// <summary>Texts waiting to be painted ahead.</summary>
    public int Queued => ahead.Count;

    /// <summary>Makes the textures of texts painted ahead, a few a frame, and starts the next ones waiting.</summary>
    public void Collect()
    {
        textures.Collect(MaxAhead);
        while (ahead.Count > 0 && textures.Painting < MaxAhead)
        {
            var key = ahead.Dequeue();
            queued.Remove(key);
            if (!textures.Contains(key) && !textures.IsPainting(key)) textures.Start(key, later(key));
        }
    }

    /// <summary>Texts painted for a frame that did not ask for them again (none, as frames are recorded twice alike).</summary>
    public void DropPending() => textures.DropPending();

    /// <summary>Kept out of <see cref="Get"/>: a lambda there would make every call allocate its captures.</summary>
    static Task<Painted> PaintLater(FontSet fonts, TextKey key, TextLayout? known) => Task.Run(() => Paint(fonts, key, known));

    /// <summary>Shapes (unless already shaped) and rasterises one text; touches nothing shared, so any thread may.</summary>
    static Painted Paint(FontSet fonts, TextKey key, TextLayout? layout)
    {
        int px = key.Pixels;
        layout ??= TextShaper.Layout(fonts, key.Text, key.Bold, px, key.WrapWidth);
        float pad = MathF.Ceiling(2 + px * (key.Outline ? 0.2f : 0.12f));
        float fullW = layout.Width + pad * 2, fullH = layout.Height + pad * 2;
        // A text larger than anything is painted at (a very long line) is painted coarser and drawn enlarged.
        float k = Math.Min(1f, PaintCap.MaxSide / Math.Max(fullW, fullH));
        int w = Math.Clamp((int)MathF.Ceiling(fullW * k), 1, PaintCap.MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(fullH * k), 1, PaintCap.MaxSide);
        // Coverage alone: the texture keeps two bytes a pixel, not four (texts are white, tinted when drawn).
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            if (k < 1) canvas.Scale(k);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            if (key.Outline)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = Math.Max(1.5f, px * 0.14f);
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            TextShaper.Draw(canvas, fonts, layout, pad, pad, layout.Width, key.Align, paint);
        }
        return new Painted(bmp, layout, pad, 1 / k);
    }

    public void Dispose()
    {
        textures.Dispose();
        layouts.Clear();
    }
}
