using System.Numerics;

namespace Ludo.Host;

/// <summary>RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        float a = s.Length >= 8 ? Part(6) / 255f : 1f;
        return new Color(Part(0) / 255f, Part(2) / 255f, Part(4) / 255f, a);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}

/// <summary>
/// A picture referenced by name, with its natural size in design units. The headless host needs no
/// pixels; the desktop painter draws each name procedurally.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly Vector2 size;

    public Sprite(string name, float width, float height)
    {
        this.name = name;
        size = new Vector2(width, height);
    }

    public override string ToString() => name;
}

/// <summary>A picture on the board, drawn in the order of its drawing layer, then <see cref="sortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? sprite;
    public Color color = Color.white;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public bool flipX, flipY;
    /// <summary>Drawn size in local units; zero means the sprite's own size.</summary>
    public Vector2 size;

    public Vector2 DrawSize => size != Vector2.Zero ? size : sprite?.size ?? Vector2.Zero;
}

/// <summary>Marks the root of screen elements. Its elements draw in tree order, at the canvas' place in the layer order.</summary>
public sealed class Canvas : Component
{
    public string sortingLayerName = "UI";
    public int sortingOrder;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Base of screen elements that draw inside their rectangle (<see cref="Transform.size"/>).</summary>
public abstract class Graphic : Component, IDrawable
{
    public Color color = Color.white;
    /// <summary>Takes touches (and so blocks what lies beneath).</summary>
    public bool raycastTarget = true;

    /// <summary>Does the world point fall inside this element's rectangle?</summary>
    public bool Contains(Vector2 world) => Geometry.InRect(transform, transform.size, Vector2.Zero, world);
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: from the left (or bottom, or top for radial); 1: from the right (or top).</summary>
    public int fillOrigin;
    float fill = 1f;
    public bool preserveAspect;

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 40;
    public bool bold;
    public TextAlign alignment = TextAlign.MiddleCenter;
    /// <summary>Shrink the type to fit the rectangle instead of overflowing it.</summary>
    public bool shrinkToFit = true;
    /// <summary>Wrap onto several lines inside the rectangle's width.</summary>
    public bool wrap;
    /// <summary>
    /// Smallest size the type may shrink to (design units); a text still too long at that size is
    /// cut with an ellipsis, or when it wraps has its too long words broken across lines (and
    /// shrinks on when even that overflows). 0: shrink freely.
    /// </summary>
    public float minFontSize;
    public Color outlineColor = Color.clear;

    public Text() { raycastTarget = false; }
}

/// <summary>
/// A burst of particles. Painting is stateless: positions follow from the effect's seed and its
/// elapsed time, so showing the object again restarts it.
/// </summary>
public sealed class ParticleEffect : Component, IDrawable
{
    public string kind = "confetti";
    public float duration = 3f;
    public int count = 80;
    public bool loop;
    public bool useRealTime = true;
    public bool playOnShow = true;
    /// <summary>Area the particles start in, in local units.</summary>
    public Vector2 area = new(1080, 200);
    public Color[] colors = { Color.white };
    public string sortingLayerName = "UI";
    public int sortingOrder = 100;
    public int seed;

    double startedAt = -1;
    bool playing;

    public bool isPlaying => playing && (loop || Elapsed < duration);

    /// <summary>Seconds since the effect (re)started.</summary>
    public float Elapsed
    {
        get
        {
            if (!playing) return 0;
            double now = useRealTime ? host.Time.unscaledTime : host.Time.time;
            return (float)(now - startedAt);
        }
    }

    public void Play()
    {
        playing = true;
        startedAt = useRealTime ? host.Time.unscaledTime : host.Time.time;
        seed = host.EffectsRandom.Range(0, int.MaxValue);
    }

    public void Stop() => playing = false;

    public override void OnEnable()
    {
        if (playOnShow) Play();
    }

    public override void OnDisable() => playing = false;
}

/// <summary>A cube body (the die) drawn in 3D, turned by its object's Euler angles; faces[v - 1] shows value v.</summary>
public sealed class CubeRenderer : Component, IDrawable
{
    public Sprite?[] faces = new Sprite?[6];
    public float edge = 100f;
    public Color color = Color.white;
    public string sortingLayerName = "Default";
    public int sortingOrder;
}

/// <summary>Marker for components that the painter draws.</summary>
public interface IDrawable { }

internal static class Geometry
{
    /// <summary>Point inside a rectangle of <paramref name="size"/> centred at <paramref name="offset"/> in the object's local space.</summary>
    public static bool InRect(Transform t, Vector2 size, Vector2 offset, Vector2 world)
    {
        if (!Matrix3x2.Invert(t.localToWorld, out var inv)) return false;
        var p = Vector2.Transform(world, inv) - offset;
        return MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Y) <= size.Y / 2f;
    }

    public static Vector2 ToLocal(Transform t, Vector2 world)
    {
        return Matrix3x2.Invert(t.localToWorld, out var inv) ? Vector2.Transform(world, inv) : world;
    }

    public static bool InPolygon(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
