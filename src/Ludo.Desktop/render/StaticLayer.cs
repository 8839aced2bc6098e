using System.Numerics;
using Ludo.Host;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ludo.Desktop.Render;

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
    public bool opened;     // came with a screen opening (many quads at once) and has not changed since

    public readonly bool Same(in Quad o) =>
        special < 0 && o.special < 0 && kind == o.kind && tex == o.tex
        && p0 == o.p0 && p1 == o.p1 && p2 == o.p2 && p3 == o.p3 && texW == o.texW && texH == o.texH
        && src.X == o.src.X && src.Y == o.src.Y && src.Width == o.src.Width && src.Height == o.src.Height
        && dst.X == o.dst.X && dst.Y == o.dst.Y && dst.Width == o.dst.Width && dst.Height == o.dst.Height
        && origin == o.origin && rot == o.rot
        && tint.R == o.tint.R && tint.G == o.tint.G && tint.B == o.tint.B && tint.A == o.tint.A;

    /// <summary>The pixels a rotated quad can touch, with a pixel to spare for filtering.</summary>
    public static Rectangle Bounds(Rectangle dst, Vector2 origin, float rot)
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
}

/// <summary>
/// The frame as a list of quads, and the cached static layer: quads unchanged for a few frames go
/// into one picture of the window, painted first and opaque; the rest is painted over it in order.
/// A steady quad may go into the picture only when no moving quad before it touches its pixels, so
/// the order of everything that overlaps is kept and the picture is the same as painting each quad in turn.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    /// <summary>Frames a quad must stand unchanged before it goes into the cached picture (half a second:
    /// what moves now and then stays out, rather than making the picture be painted again and again).</summary>
    const int SteadyFrames = 30;

    /// <summary>Frames that the quads of a screen opening must stand still before they go into the picture, and how
    /// many new quads in one frame make an opening: a panel that pops up costs its whole painting for a few
    /// frames, not for half a second.</summary>
    const int OpenedFrames = 3, OpeningQuads = 8;
    readonly List<int> born = new(64);

    /// <summary>Paint every quad directly, with no cached picture (the reference the cache is checked against).</summary>
    public bool Direct = EnvironmentHooks.PaintDirect;

    List<Quad> cmds = new(512), last = new(512);
    readonly List<Quad> cached = new(512); // what the cached picture holds, in painting order
    bool[] want = new bool[512], inLayer = new bool[512], add = new bool[512], followed = new bool[512];
    int part;
    Component? partOf;
    readonly List<Rectangle> live = new(64);
    RenderTexture2D layer;
    bool haveLayer, layerValid;
    int sinceRedraw;

    /// <summary>How many of the last painted frames' changes are kept: a back buffer that old can still be mended.</summary>
    const int History = 4;
    // What each of the last painted frames changed, newest first (x0, y0, x1, y1; x0 > x1: nothing), and
    // whether one changed the whole window (painted elsewhere, the picture begun afresh or taken from under, a notice).
    readonly (float x0, float y0, float x1, float y1)[] damage = new (float, float, float, float)[History];
    readonly bool[] damagedWhole = [true, true, true, true];
    (float x0, float y0, float x1, float y1) changedArea;
    bool changedWhole;
    (int w, int h) paintedAt;
    int intoWindow; // the frames in a row before this one painted straight into the window at its present size

    /// <summary>Whether the last frame painted only the pixels it changed, over the frame already in the window's back buffer.</summary>
    public bool InPart { get; private set; }
    /// <summary>The pixels the last frame changed (x, y from the top left, width, height; empty when none).</summary>
    public Rectangle ChangedArea { get; private set; }

    /// <summary>The longest side of the cached picture made since the start.</summary>
    public int Largest { get; private set; }
    /// <summary>How many quads the cached picture held last frame (0: painted directly).</summary>
    public int CachedQuads { get; private set; }
    /// <summary>How many quads the last frame painted in all.</summary>
    public int Quads => last.Count;
    /// <summary>Whether the last frame differed from the one before (a quad new, gone or changed, or one that paints itself).</summary>
    public bool Changed { get; private set; }
    /// <summary>How many times the cached picture was painted again.</summary>
    public int LayerRedraws { get; private set; }
    /// <summary>Why the cached picture was last painted again.</summary>
    public string Why { get; private set; } = "";
    string why = "";
    /// <summary>Whether the last frame painted the cached picture again.</summary>
    public bool Redrawn { get; private set; }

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

    /// <summary>A frame's recording starts afresh.</summary>
    public void BeginRecording()
    {
        cmds.Clear();
        partOf = null;
    }

    /// <summary>The next quad of <paramref name="owner"/>, numbered among its own.</summary>
    public void Record(Quad q, Component owner)
    {
        if (owner != partOf) { partOf = owner; part = 0; }
        q.owner = owner;
        q.part = part++;
        cmds.Add(q);
    }

    static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Paints one recorded quad; an item that paints itself is handed to <paramref name="drawItem"/>.</summary>
    static void PlayOne(in Quad q, Action<int> drawItem)
    {
        if (q.special >= 0) drawItem(q.special);
        else if (q.kind == QuadKind.Face) CubeDrawer.DrawFace(q);
        else if (q.kind == QuadKind.Ellipse) Raylib.DrawEllipse((int)q.dst.X, (int)q.dst.Y, q.dst.Width, q.dst.Height, q.tint);
        else
        {
            var tex = new Texture2D { Id = q.tex, Width = q.texW, Height = q.texH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(tex, q.src, q.dst, q.origin, q.rot, q.tint);
        }
    }

    /// <summary>
    /// Paints the recorded frame into a <paramref name="w"/> x <paramref name="h"/> target: the window,
    /// or <paramref name="canvas"/> when the window is painted smaller and enlarged.
    /// </summary>
    /// <param name="w">The target's width in pixels.</param>
    /// <param name="h">The target's height in pixels.</param>
    /// <param name="paintBox">Where the canvas lies in the target.</param>
    /// <param name="canvas">The smaller target, or null to paint the window itself.</param>
    /// <param name="clear">Clears a target to the canvas and its bars: (w, h, canvas x, y, width, height in pixels).</param>
    /// <param name="drawItem">Paints a draw item that paints itself (particles).</param>
    /// <param name="age">How many painted frames old the picture in the window's back buffer is (1: the
    /// last frame's; 0: unknown): a frame into the window paints only what changed since, when that is little.</param>
    /// <param name="whole">Something besides the quads changes the frame this time (notices): paint it whole.</param>
    public void Composite(int w, int h, in Letterbox paintBox, RenderTexture2D? canvas, Action<int, int, int, int, int, int> clear, Action<int> drawItem,
        int age = 0, bool whole = false)
    {
        int n = cmds.Count;
        if (want.Length < n)
        {
            Array.Resize(ref want, n * 2);
            Array.Resize(ref inLayer, n * 2);
            Array.Resize(ref add, n * 2);
        }
        if (followed.Length < last.Count) followed = new bool[last.Count * 2];
        Array.Clear(followed, 0, last.Count);
        changedArea = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        changedWhole = whole;
        live.Clear();
        born.Clear();
        int wanted = 0, j = 0;
        bool changed = n != last.Count;
        for (int i = 0; i < n; i++)
        {
            var q = cmds[i];
            // Follow the quad to its place last frame: objects shown or hidden shift the rest.
            int k = j;
            while (k < last.Count && k < j + 8 && !(last[k].owner == q.owner && last[k].part == q.part)) k++;
            if (k < last.Count && last[k].owner == q.owner && last[k].part == q.part)
            {
                bool same = q.Same(last[k]);
                q.age = same ? last[k].age + 1 : 0;
                q.opened = same && last[k].opened;
                followed[k] = true;
                if (!same) Grow(last[k].bounds);
                j = k + 1;
            }
            else
            {
                q.age = 0;
                q.opened = true;
                born.Add(i);
            }
            if (q.age == 0)
            {
                changed = true;
                Grow(q.bounds);
            }
            cmds[i] = q;
            bool take = !Direct && q.age >= SteadyFrames;
            if (take)
                for (int m = 0; m < live.Count; m++)
                    if (Overlap(q.bounds, live[m])) { take = false; break; }
            want[i] = take;
            if (take) wanted++;
            else live.Add(q.bounds);
        }

        // What went since the last frame leaves its pixels changed too.
        for (int k = 0; k < last.Count; k++)
            if (!followed[k]) Grow(last[k].bounds);
        Changed = changed;
        // A few quads new at once are things coming and going; many are a screen opening, whose quads may go
        // into the picture as soon as they have stood a few frames.
        if (born.Count < OpeningQuads)
            foreach (int b in born)
            {
                var q = cmds[b];
                q.opened = false;
                cmds[b] = q;
            }
        int sx = (int)MathF.Floor(paintBox.OffsetX), sy = (int)MathF.Floor(paintBox.OffsetY);
        int sw = (int)MathF.Ceiling(paintBox.PixelWidth), sh = (int)MathF.Ceiling(paintBox.PixelHeight);
        long d0 = Finish != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // The picture as it stands serves while every quad in it is still there unchanged and no
        // quad painted over it comes before one of its own where they overlap. When it does not, the
        // picture it was painted over may (a panel closed over the menu).
        bool fits = haveLayer && layer.Texture.Width == w && layer.Texture.Height == h;
        Evicted = 0;
        bool usable = layerValid && fits && UseLayer(n, cached);
        string failed = !layerValid ? "none held" : !fits ? "the window changed size" : why;
        if (!usable && underValid && fits && UseLayer(n, underCached)) usable = GoBackUnder(w, h, canvas);
        // Else, when what changed or went covers a little of the window, the picture is painted again there alone.
        if (!usable && layerValid && fits) usable = Evict(n, w, h, sx, sy, sw, sh, canvas, clear, drawItem);
        if (!usable) layerValid = false;
        sinceRedraw++;
        Redrawn = false;
        Added = 0;
        // What came to rest on top of the picture is painted into it as it stands: the frame paints those
        // quads once, as it would have over the picture, not the whole picture again (a panel settling over
        // the menu). It is painted afresh when it no longer serves, or when enough at rest is left out of
        // it to spare a good part of the window, or a little is and it has not been painted for two seconds.
        float resting = 0;
        Array.Clear(add, 0, n);
        // The frame a screen opens paints enough already: what rests waits for the next.
        if (usable && born.Count < OpeningQuads)
        {
            PickAdditions(n, true);
            resting = RestingOutside(n);
        }
        bool opening = !usable && born.Count < OpeningQuads && AnyOpened(n);
        bool afresh = !usable ? wanted > 0 || opening : resting > w * h / 16f || resting > 0 && sinceRedraw > 120;
        if (afresh)
        {
            Why = !usable ? failed : resting > w * h / 16f ? "much came to rest" : "a little came to rest a while ago";
            StartAfresh(w, h);
            PickAdditions(n, opening);
        }
        bool adding = afresh || AnyAdditions(n);
        if (adding) Add(w, h, sx, sy, sw, sh, canvas, drawItem, afresh ? clear : null);
        // A picture begun afresh is copied under in a frame that paints little else, so the frame a panel
        // opens over it does not pay for the copy.
        else if (underOwed && usable && born.Count == 0)
        {
            KeepUnder(w, h, canvas);
            underOwed = false;
        }
        long d2 = 0;
        if (Finish != null) { Rlgl.DrawRenderBatchActive(); Finish(); d2 = System.Diagnostics.Stopwatch.GetTimestamp(); }

        bool inPart = InPartOver(w, h, age, canvas != null, out var mend);
        long d3;
        if (inPart)
        {
            CachedQuads = cached.Count;
            d3 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (mend.x1 > mend.x0 && mend.y1 > mend.y0) Mend(mend.x0, mend.y0, mend.x1, mend.y1, h, sx, sy, sw, sh, drawItem);
        }
        else
        {
            if (layerValid)
            {
                // Opaque and covering the window: copied pixel for pixel, nothing cleared first.
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(Gpu.ReadFramebuffer, layer.Id);
                Rlgl.BindFramebuffer(Gpu.DrawFramebuffer, canvas?.Id ?? 0);
                Gpu.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gpu.ColourBufferBit);
                if (canvas is { } c) Rlgl.EnableFramebuffer(c.Id);
                else Rlgl.DisableFramebuffer();
            }
            else clear(w, h, sx, sy, sw, sh);
            if (Finish != null) { Rlgl.DrawRenderBatchActive(); Finish(); }
            d3 = System.Diagnostics.Stopwatch.GetTimestamp();
            CachedQuads = layerValid ? cached.Count : 0;
            Raylib.BeginScissorMode(sx, sy, sw, sh);
            for (int i = 0; i < n; i++)
                if (!(layerValid && inLayer[i])) PlayOne(cmds[i], drawItem);
            Raylib.EndScissorMode();
        }
        if (Finish != null)
        {
            Rlgl.DrawRenderBatchActive(); Finish();
            static double Ms(long a, long b) => System.Diagnostics.Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
            Timing = $"into the layer {Ms(d0, d2):F1} blit {Ms(d2, d3):F1} over it {Ms(d3, System.Diagnostics.Stopwatch.GetTimestamp()):F1}";
        }
        (last, cmds) = (cmds, last);
        partOf = null;
    }

    /// <summary>
    /// Whether this frame paints only the pixels that changed (<paramref name="mend"/>), over the frame
    /// the window's back buffer holds from <paramref name="age"/> frames ago; notes what it changed.
    /// </summary>
    bool InPartOver(int w, int h, int age, bool intoCanvas, out (int x0, int y0, int x1, int y1) mend)
    {
        var (x0, y0, x1, y1) = Clip(changedArea, w, h);
        ChangedArea = x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
        if (intoCanvas || paintedAt != (w, h)) intoWindow = 0;
        paintedAt = (w, h);
        bool whole = changedWhole || Redrawn || intoCanvas;
        var area = changedArea;
        // The frames since the one the back buffer holds, all painted straight into the window, none whole.
        bool inPart = !whole && layerValid && age >= 1 && age <= History && intoWindow >= age;
        for (int a = 0; inPart && a < age - 1; a++)
        {
            inPart = !damagedWhole[a];
            area = Union(area, damage[a]);
        }
        mend = Clip(area, w, h);
        // Past a third of the window a partial repaint spares little.
        inPart &= (long)(mend.x1 - mend.x0) * (mend.y1 - mend.y0) * 3 <= (long)w * h;
        intoWindow = intoCanvas ? 0 : Math.Min(intoWindow + 1, History);
        for (int a = History - 1; a > 0; a--)
        {
            damage[a] = damage[a - 1];
            damagedWhole[a] = damagedWhole[a - 1];
        }
        damage[0] = changedArea;
        damagedWhole[0] = whole;
        InPart = inPart;
        return inPart;
    }

    void Grow(in Rectangle r) => changedArea = Union(changedArea, (r.X, r.Y, r.X + r.Width, r.Y + r.Height));

    static (float, float, float, float) Union((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        (MathF.Min(a.x0, b.x0), MathF.Min(a.y0, b.y0), MathF.Max(a.x1, b.x1), MathF.Max(a.y1, b.y1));

    /// <summary>Whole pixels covering an area, inside the target.</summary>
    static (int, int, int, int) Clip((float x0, float y0, float x1, float y1) a, int w, int h) =>
        a.x0 > a.x1 ? (0, 0, 0, 0)
        : ((int)Math.Clamp(MathF.Floor(a.x0), 0, w), (int)Math.Clamp(MathF.Floor(a.y0), 0, h),
            (int)Math.Clamp(MathF.Ceiling(a.x1), 0, w), (int)Math.Clamp(MathF.Ceiling(a.y1), 0, h));

    /// <summary>
    /// Paints only the pixels from (x0, y0) to (x1, y1) of the window, over a back buffer holding
    /// the frame they changed from: the cached picture's pixels there, then the quads that touch them.
    /// </summary>
    void Mend(int x0, int y0, int x1, int y1, int h, int sx, int sy, int sw, int sh, Action<int> drawItem)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gpu.ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(Gpu.DrawFramebuffer, 0);
        // GL counts rows from the bottom; the library passes its "width" and "height" on as the far corner.
        Gpu.BlitFramebuffer(x0, h - y1, x1, h - y0, x0, h - y1, x1, h - y0, Gpu.ColourBufferBit);
        Rlgl.DisableFramebuffer();
        int cx0 = Math.Max(x0, sx), cy0 = Math.Max(y0, sy), cx1 = Math.Min(x1, sx + sw), cy1 = Math.Min(y1, sy + sh);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        var area = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        Raylib.BeginScissorMode(cx0, cy0, cx1 - cx0, cy1 - cy0);
        for (int i = 0; i < cmds.Count; i++)
            if (!inLayer[i] && Overlap(cmds[i].bounds, area)) PlayOne(cmds[i], drawItem);
        Raylib.EndScissorMode();
    }

    /// <summary>Marks this frame's quads that a picture holding <paramref name="cached"/> holds; false when it no longer fits the frame.</summary>
    bool UseLayer(int n, List<Quad> cached)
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
                    if (Overlap(q.bounds, live[k]))
                    {
                        why = "a moving quad under a held one";
                        return false;
                    }
            }
            else live.Add(q.bounds);
        }
        why = "a held quad changed or went";
        return c == cached.Count;
    }

    /// <summary>
    /// Marks the quads at rest that can be painted into the picture as it stands: none of the quads it
    /// holds comes after one of them where they overlap, and no quad left to paint over the picture
    /// comes before one where they overlap (so the order of everything that overlaps is kept).
    /// </summary>
    void PickAdditions(int n, bool early)
    {
        int last = -1;
        for (int i = 0; i < n; i++)
        {
            add[i] = false;
            if (!inLayer[i] && Ready(cmds[i], want[i], early)) last = i;
        }
        if (last < 0) return;
        live.Clear();
        for (int i = 0; i <= last; i++)
        {
            if (inLayer[i]) continue;
            var b = cmds[i].bounds;
            bool ok = Ready(cmds[i], want[i], early);
            for (int k = 0; ok && k < live.Count; k++)
                if (Overlap(b, live[k])) ok = false;
            for (int j = i + 1; ok && j < n; j++)
                if (inLayer[j] && Overlap(b, cmds[j].bounds)) ok = false;
            if (ok) add[i] = true;
            else live.Add(b);
        }
    }

    /// <summary>Whether a quad may go into the picture: at rest for <see cref="SteadyFrames"/>, or (<paramref name="early"/>)
    /// come with a screen opening and still for <see cref="OpenedFrames"/>.</summary>
    bool Ready(in Quad q, bool wanted, bool early) => wanted || early && !Direct && q.opened && q.special < 0 && q.age >= OpenedFrames;

    /// <summary>Whether a screen that opened has stood long enough to go into a picture begun afresh.</summary>
    bool AnyOpened(int n)
    {
        for (int i = 0; i < n; i++)
            if (Ready(cmds[i], false, true)) return true;
        return false;
    }

    readonly Dictionary<(Component, int), int> heldAt = new();
    bool[] matched = new bool[512];
    readonly List<Quad> kept = new(512);
    readonly List<Rectangle> dirty = new(32);

    /// <summary>
    /// Takes out of the picture the quads it holds that changed or went (and those that must now be painted over
    /// one of them), painting it again within their bounds alone from what it keeps; false when they cover too
    /// much of the window for that to be worth it (the picture is then begun afresh).
    /// </summary>
    bool Evict(int n, int w, int h, int sx, int sy, int sw, int sh, RenderTexture2D? canvas, Action<int, int, int, int, int, int> clear, Action<int> drawItem)
    {
        heldAt.Clear();
        for (int c = 0; c < cached.Count; c++) heldAt[(cached[c].owner, cached[c].part)] = c;
        if (matched.Length < cached.Count) matched = new bool[cached.Count * 2];
        Array.Clear(matched, 0, cached.Count);
        live.Clear();
        dirty.Clear();
        kept.Clear();
        int after = -1;
        float area = 0, most = w * h / 4f;
        for (int i = 0; i < n; i++)
        {
            var q = cmds[i];
            inLayer[i] = false;
            if (heldAt.TryGetValue((q.owner, q.part), out int c) && c > after)
            {
                after = c;
                matched[c] = true;
                bool serves = q.Same(cached[c]);
                for (int k = 0; serves && k < live.Count; k++)
                    if (Overlap(q.bounds, live[k])) serves = false;
                if (serves)
                {
                    inLayer[i] = true;
                    kept.Add(q);
                    continue;
                }
                area += Dirty(cached[c].bounds, sx, sy, sw, sh);
            }
            live.Add(q.bounds);
        }
        for (int c = 0; c < cached.Count; c++)
            if (!matched[c]) area += Dirty(cached[c].bounds, sx, sy, sw, sh);
        if (area > most) return false;
        Raylib.BeginTextureMode(layer);
        foreach (var r in dirty)
        {
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            clear(w, h, sx, sy, sw, sh);
            foreach (var q in kept)
                if (Overlap(q.bounds, r)) PlayOne(q, drawItem);
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        if (canvas is { } cv) Raylib.BeginTextureMode(cv);
        cached.Clear();
        cached.AddRange(kept);
        Evicted = dirty.Count;
        // The picture's pixels changed there: a frame painted in part shows them afresh too.
        foreach (var r in dirty) Grow(r);
        return true;
    }

    /// <summary>Notes the pixels of a quad taken out of the picture, within the canvas; returns their count.</summary>
    float Dirty(in Rectangle b, int sx, int sy, int sw, int sh)
    {
        int x0 = Math.Max(sx, (int)MathF.Floor(b.X)), y0 = Math.Max(sy, (int)MathF.Floor(b.Y));
        int x1 = Math.Min(sx + sw, (int)MathF.Ceiling(b.X + b.Width)), y1 = Math.Min(sy + sh, (int)MathF.Ceiling(b.Y + b.Height));
        if (x1 <= x0 || y1 <= y0) return 0;
        dirty.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        return (float)(x1 - x0) * (y1 - y0);
    }

    /// <summary>How many parts of the picture the last frame painted again alone.</summary>
    public int Evicted { get; private set; }

    bool AnyAdditions(int n)
    {
        for (int i = 0; i < n; i++)
            if (add[i]) return true;
        return false;
    }

    /// <summary>The frame bench's hook: waits for the GL driver after each step of a frame, so their times tell apart (in <see cref="Timing"/>).</summary>
    internal static Action? Finish;
    internal string Timing = "";

    /// <summary>How many quads the last frame painted into the picture as it stood.</summary>
    public int Added { get; private set; }

    /// <summary>Paints the marked quads into the picture, over what it holds (or over the canvas cleared by
    /// <paramref name="clearFirst"/>), in order; the picture as it stood is kept under it first.</summary>
    void Add(int w, int h, int sx, int sy, int sw, int sh, RenderTexture2D? canvas, Action<int> drawItem, Action<int, int, int, int, int, int>? clearFirst)
    {
        if (clearFirst == null && !underValid) KeepUnder(w, h, canvas);
        Raylib.BeginTextureMode(layer);
        clearFirst?.Invoke(w, h, sx, sy, sw, sh);
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        cached.Clear();
        for (int i = 0; i < cmds.Count; i++)
        {
            if (add[i])
            {
                PlayOne(cmds[i], drawItem);
                inLayer[i] = true;
                Added++;
                Grow(cmds[i].bounds);
            }
            if (inLayer[i]) cached.Add(cmds[i]);
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        // Back to painting the canvas's picture after painting into the layer.
        if (canvas is { } c) Raylib.BeginTextureMode(c);
    }

    /// <summary>A picture begun afresh, holding nothing yet (cleared when its quads are painted into it).</summary>
    void StartAfresh(int w, int h)
    {
        if (!haveLayer || layer.Texture.Width != w || layer.Texture.Height != h)
        {
            if (haveLayer) Raylib.UnloadRenderTexture(layer);
            layer = Gpu.ColourTarget(w, h);
            haveLayer = true;
            Largest = Math.Max(Largest, Math.Max(w, h));
        }
        cached.Clear();
        for (int i = 0; i < cmds.Count; i++) inLayer[i] = false;
        layerValid = true;
        LayerRedraws++;
        Redrawn = true;
        sinceRedraw = 0;
        // The picture under the last one shows a screen gone by now.
        underValid = false;
        underCached.Clear();
        underOwed = true;
    }

    /// <summary>The picture as it stood when begun afresh (or before quads were first painted into it), kept under
    /// it; what it holds. Painting into the picture leaves it as it was, so a panel that closes finds the menu.</summary>
    RenderTexture2D under;
    bool haveUnder, underValid, underOwed;
    readonly List<Quad> underCached = new(512);

    void KeepUnder(int w, int h, RenderTexture2D? canvas)
    {
        if (!haveUnder || under.Texture.Width != w || under.Texture.Height != h)
        {
            if (haveUnder) Raylib.UnloadRenderTexture(under);
            under = Gpu.ColourTarget(w, h);
            haveUnder = true;
        }
        Copy(layer, under, w, h, canvas);
        underCached.Clear();
        underCached.AddRange(cached);
        underValid = true;
    }

    /// <summary>The picture kept under serves again: copied back, holding what it held.</summary>
    bool GoBackUnder(int w, int h, RenderTexture2D? canvas)
    {
        Copy(under, layer, w, h, canvas);
        cached.Clear();
        cached.AddRange(underCached);
        layerValid = true;
        changedWhole = true;
        WentBack++;
        return true;
    }

    /// <summary>The memory of the window's pictures held: the cached one and the one kept under it.</summary>
    public long Bytes => (haveLayer ? 4L * layer.Texture.Width * layer.Texture.Height : 0) + (haveUnder ? 4L * under.Texture.Width * under.Texture.Height : 0);

    /// <summary>How many times the picture kept under served again.</summary>
    public int WentBack { get; private set; }

    void DropUnder()
    {
        if (haveUnder) Raylib.UnloadRenderTexture(under);
        haveUnder = underValid = underOwed = false;
        underCached.Clear();
    }

    /// <summary>Copies one picture into another, then goes back to painting the frame's target.</summary>
    static void Copy(RenderTexture2D from, RenderTexture2D to, int w, int h, RenderTexture2D? canvas)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gpu.ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(Gpu.DrawFramebuffer, to.Id);
        Gpu.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gpu.ColourBufferBit);
        if (canvas is { } c) Rlgl.EnableFramebuffer(c.Id);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>Pixels of quads at rest that the picture could take but does not hold.</summary>
    float RestingOutside(int n)
    {
        if (!layerValid) return 0;
        float area = 0;
        for (int i = 0; i < n; i++)
            if (want[i] && !inLayer[i] && !add[i]) area += cmds[i].bounds.Width * cmds[i].bounds.Height;
        return area;
    }

    public void Dispose()
    {
        if (haveLayer) Raylib.UnloadRenderTexture(layer);
        haveLayer = false;
        DropUnder();
    }
}
