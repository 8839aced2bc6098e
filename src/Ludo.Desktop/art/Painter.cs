using System.Reflection;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// What a paint function is asked to draw: the sprite name split at ':', and the pixel size of the
/// picture. The canvas it gets is exactly <see cref="Width"/> x <see cref="Height"/> pixels, cleared.
/// </summary>
public readonly struct SpriteRequest
{
    public readonly string Name;
    public readonly string Kind;
    public readonly string[] Args;
    public readonly int Width;
    public readonly int Height;

    public SpriteRequest(string name, int width, int height)
    {
        Name = name;
        var parts = name.Split(':');
        Kind = parts[0];
        Args = parts.Length > 1 ? parts[1..] : Array.Empty<string>();
        Width = width;
        Height = height;
    }

    /// <summary>Argument <paramref name="i"/> (after the kind), or <paramref name="fallback"/> when missing.</summary>
    public string Arg(int i, string fallback = "") => i < Args.Length && Args[i].Length > 0 ? Args[i] : fallback;

    public int IntArg(int i, int fallback) =>
        int.TryParse(Arg(i), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>The smaller side: a handy unit for strokes and radii.</summary>
    public float Min => Math.Min(Width, Height);

    public SKRect Bounds => new(0, 0, Width, Height);
}

public delegate void PaintFunction(SKCanvas canvas, SpriteRequest request);

/// <summary>Marks a static <see cref="PaintFunction"/> as the painter of one sprite kind (the text before the first ':').</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SpritePainterAttribute : Attribute
{
    public string Kind { get; }
    public SpritePainterAttribute(string kind) { Kind = kind; }
}

/// <summary>
/// Draws sprites by name. Paint functions are found once, by their <see cref="SpritePainterAttribute"/>,
/// so a new kind of art is a new file with an attributed method. An unknown kind or a painter that
/// throws paints a neutral placeholder instead of stopping the game.
/// </summary>
public static class Painter
{
    static readonly Dictionary<string, PaintFunction> registry = new(StringComparer.Ordinal);
    static bool discovered;
    static readonly object gate = new();

    /// <summary>Adds or replaces the painter of a kind.</summary>
    public static void Register(string kind, PaintFunction paint)
    {
        lock (gate)
        {
            Discover();
            registry[kind] = paint;
        }
    }

    public static bool IsKnown(string name)
    {
        var kind = KindOf(name);
        lock (gate)
        {
            Discover();
            return registry.ContainsKey(kind);
        }
    }

    public static IReadOnlyCollection<string> Kinds
    {
        get
        {
            lock (gate)
            {
                Discover();
                return registry.Keys.ToArray();
            }
        }
    }

    static string KindOf(string name)
    {
        int c = name.IndexOf(':');
        return c < 0 ? name : name[..c];
    }

    static void Discover()
    {
        if (discovered) return;
        discovered = true;
        foreach (var type in typeof(Painter).Assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                foreach (var attr in m.GetCustomAttributes<SpritePainterAttribute>())
                {
                    if (Delegate.CreateDelegate(typeof(PaintFunction), m, false) is PaintFunction f)
                        registry.TryAdd(attr.Kind, f);
                }
            }
        }
    }

    /// <summary>Paints <paramref name="name"/> onto <paramref name="canvas"/> (already cleared, of the request's size).</summary>
    public static void Paint(SKCanvas canvas, string name, int width, int height)
    {
        var req = new SpriteRequest(name, Math.Max(1, width), Math.Max(1, height));
        PaintFunction? f;
        lock (gate)
        {
            Discover();
            registry.TryGetValue(req.Kind, out f);
        }
        if (f == null)
        {
            PaintFallback(canvas, req);
            return;
        }
        int save = canvas.Save();
        try
        {
            f(canvas, req);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            canvas.RestoreToCount(save);
            canvas.Clear(SKColors.Transparent);
            PaintFallback(canvas, req);
            Console.Error.WriteLine($"warning: painting '{name}' failed: {e.Message}");
            return;
        }
        canvas.RestoreToCount(save);
    }

    /// <summary>
    /// Sprites that are one flat colour at any size: the window draws them as a tinted pixel rather
    /// than rasterising (and keeping) a picture as large as what they cover.
    /// </summary>
    public static bool TryFlatColour(string name, out SKColor colour)
    {
        if (name == "ui:shade")
        {
            colour = BasicArt.Shade;
            return true;
        }
        colour = default;
        return false;
    }

    /// <summary>Paints into a new premultiplied RGBA bitmap.</summary>
    public static SKBitmap Rasterise(string name, int width, int height) => Rasterise(name, width, height, Whole(width, height));

    internal static SKBitmap Rasterise(string name, int width, int height, int bands) =>
        Rasterise(name, width, height, Whole(width, height), bands);

    static SKRectI Whole(int width, int height) => new(0, 0, Math.Max(1, width), Math.Max(1, height));

    /// <summary>Paints only <paramref name="part"/> of the picture at <paramref name="width"/> x <paramref name="height"/>
    /// (of a picture far larger than the window, the part that the window shows).</summary>
    public static SKBitmap Rasterise(string name, int width, int height, SKRectI part) =>
        Rasterise(name, width, height, part, Bands(Math.Max(1, part.Width), Math.Max(1, part.Height)));

    static SKBitmap Rasterise(string name, int width, int height, SKRectI part, int bands)
    {
        var bmp = new SKBitmap(new SKImageInfo(Math.Max(1, part.Width), Math.Max(1, part.Height), SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        var whole = new SKSizeI(Math.Max(1, width), Math.Max(1, height));
        if (bands <= 1) PaintBand(bmp, name, whole, part, 0, bmp.Height);
        else
        {
            // A large picture (a backdrop, a panel) is painted in bands side by side, each the whole
            // picture clipped to its rows, in a fraction of the time. The clip can change how an edge
            // pixel is smoothed here and there, never what is painted.
            int rows = (bmp.Height + bands - 1) / bands;
            Parallel.For(0, bands, b => PaintBand(bmp, name, whole, part, b * rows, Math.Min(bmp.Height, (b + 1) * rows)));
        }
        return bmp;
    }

    /// <summary>How many bands a picture of this size is painted in: one for small pictures, up to four.</summary>
    internal static int Bands(int width, int height) =>
        (int)Math.Clamp((long)width * height / 150_000, 1, Math.Min(4, Environment.ProcessorCount));

    static void PaintBand(SKBitmap bmp, string name, SKSizeI whole, SKRectI part, int top, int bottom)
    {
        if (bottom <= top) return;
        using var canvas = new SKCanvas(bmp);
        canvas.ClipRect(new SKRect(0, top, bmp.Width, bottom));
        canvas.Translate(-part.Left, -part.Top);
        Paint(canvas, name, whole.Width, whole.Height);
        canvas.Flush();
    }

    /// <summary>A visible neutral tile: grey rounded square with a diagonal cross, so a missing picture is noticed but harmless.</summary>
    public static void PaintFallback(SKCanvas canvas, SpriteRequest req)
    {
        var r = req.Bounds;
        r.Inflate(-req.Min * 0.04f, -req.Min * 0.04f);
        using var fill = Style.Fill(new SKColor(0xB0, 0xB4, 0xBC, 0xE0));
        float rad = req.Min * 0.12f;
        canvas.DrawRoundRect(r, rad, rad, fill);
        using var stroke = Style.Stroke(new SKColor(0x6A, 0x70, 0x7A), Math.Max(1, req.Min * 0.05f));
        canvas.DrawRoundRect(r, rad, rad, stroke);
        canvas.DrawLine(r.Left + rad, r.Top + rad, r.Right - rad, r.Bottom - rad, stroke);
        canvas.DrawLine(r.Right - rad, r.Top + rad, r.Left + rad, r.Bottom - rad, stroke);
    }
}
