using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>The four player colours, each with a light and a dark shade for gradients and rims.</summary>
public readonly record struct PlayerShades(SKColor Base, SKColor Light, SKColor Dark);

/// <summary>
/// The game's look in one place: palette, type scale and the shapes every screen reuses
/// (rounded panels with soft shadows, glossy buttons, stars).
/// </summary>
public static class Style
{
    // Player colours: saturated but not neon, readable against the cream board.
    public static readonly PlayerShades Blue = new(new SKColor(0x25, 0x7C, 0xE8), new SKColor(0x6F, 0xB2, 0xFF), new SKColor(0x15, 0x4E, 0x9E));
    public static readonly PlayerShades Red = new(new SKColor(0xE5, 0x3B, 0x3B), new SKColor(0xFF, 0x7D, 0x74), new SKColor(0x9E, 0x1F, 0x24));
    public static readonly PlayerShades Green = new(new SKColor(0x2E, 0xAE, 0x4F), new SKColor(0x73, 0xD9, 0x86), new SKColor(0x1A, 0x73, 0x33));
    public static readonly PlayerShades Yellow = new(new SKColor(0xF5, 0xC2, 0x1B), new SKColor(0xFF, 0xE0, 0x6B), new SKColor(0xB0, 0x84, 0x05));

    // Interface colours.
    public static readonly SKColor Backdrop = new(0x1B, 0x24, 0x4A);      // deep night blue behind everything
    public static readonly SKColor Panel = new(0xFF, 0xF8, 0xEC);         // warm paper
    public static readonly SKColor PanelRim = new(0xE2, 0xD2, 0xB6);
    public static readonly SKColor Ink = new(0x2B, 0x2D, 0x42);           // text on light surfaces
    public static readonly SKColor InkSoft = new(0x6B, 0x6E, 0x85);
    public static readonly SKColor Gold = new(0xFF, 0xC9, 0x3C);
    public static readonly SKColor GoldDark = new(0xC7, 0x8A, 0x00);
    public static readonly SKColor Purple = new(0x8E, 0x5B, 0xE8);
    public static readonly SKColor Grey = new(0x9A, 0xA0, 0xAE);
    public static readonly SKColor Shadow = new(0x00, 0x00, 0x1A, 0x70);
    public static readonly SKColor BoardCream = new(0xFB, 0xF6, 0xEA);
    public static readonly SKColor BoardLine = new(0x3A, 0x3F, 0x55);

    /// <summary>Type scale in design units (the canvas is 1080 wide): title, heading, body, caption.</summary>
    public const float TitleSize = 96, HeadingSize = 64, BodySize = 44, CaptionSize = 32;

    /// <summary>Shades of a colour name ("blue", "red", ...); unknown names read as grey.</summary>
    public static PlayerShades Player(string name) => name switch
    {
        "blue" => Blue,
        "red" => Red,
        "green" => Green,
        "yellow" => Yellow,
        "purple" => new PlayerShades(Purple, new SKColor(0xB8, 0x93, 0xFF), new SKColor(0x5B, 0x35, 0xA8)),
        "gold" => new PlayerShades(Gold, new SKColor(0xFF, 0xE5, 0x8F), GoldDark),
        // A quiet answer ("No thanks", "Cancel"): dark enough that its white caption reads at 3:1 or more.
        "gray" => new PlayerShades(new SKColor(0x64, 0x6B, 0x7D), new SKColor(0x7F, 0x86, 0x97), new SKColor(0x45, 0x4B, 0x5A)),
        _ => new PlayerShades(Grey, new SKColor(0xC8, 0xCC, 0xD6), new SKColor(0x60, 0x66, 0x74)),
    };

    /// <summary>Shades by <c>PlayerColor</c> value 0..3.</summary>
    public static PlayerShades Player(int color) => color switch
    {
        0 => Blue,
        1 => Red,
        2 => Green,
        3 => Yellow,
        _ => Player(""),
    };

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, Math.Max(0.5f, radius), new[] { inner, outer }, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft drop shadow under a shape: blurred, offset downwards.</summary>
    public static SKPaint SoftShadow(float blur, SKColor? colour = null) => new()
    {
        IsAntialias = true,
        Color = colour ?? Shadow,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.1f, blur)),
    };

    /// <summary>
    /// A rounded panel filling the canvas with room left for its shadow: the shadow margin is
    /// <paramref name="margin"/> of the smaller side. Returns the panel's rectangle.
    /// </summary>
    public static SKRect Panel9(SKCanvas canvas, SpriteRequest req, SKColor top, SKColor bottom, SKColor rim, float margin = 0.06f, float radius = 0.14f)
    {
        float m = req.Min * margin;
        var r = new SKRect(m, m * 0.6f, req.Width - m, req.Height - m * 1.4f);
        float rad = Math.Min(req.Min * radius, Math.Min(r.Width, r.Height) / 2);
        using (var sh = SoftShadow(m * 0.45f))
        {
            var s = r;
            s.Offset(0, m * 0.45f);
            canvas.DrawRoundRect(s, rad, rad, sh);
        }
        using (var f = Vertical(r, top, bottom)) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Stroke(rim, Math.Max(1, req.Min * 0.018f)))
        {
            var inner = r;
            inner.Inflate(-st.StrokeWidth / 2, -st.StrokeWidth / 2);
            canvas.DrawRoundRect(inner, rad, rad, st);
        }
        return r;
    }

    /// <summary>A glossy pill or rounded button in one colour, with a rim and a top highlight.</summary>
    public static SKRect Button(SKCanvas canvas, SpriteRequest req, PlayerShades shades)
    {
        float m = req.Min * 0.08f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.5f);
        float rad = Math.Min(r.Height * 0.5f, req.Min * 0.3f);
        using (var sh = SoftShadow(m * 0.5f)) { var s = r; s.Offset(0, m * 0.6f); canvas.DrawRoundRect(s, rad, rad, sh); }
        // Rim below (a pressed-key depth), then the face.
        var depth = r; depth.Offset(0, m * 0.35f);
        using (var d = Fill(shades.Dark)) canvas.DrawRoundRect(depth, rad, rad, d);
        var face = r; face.Bottom -= m * 0.2f;
        using (var f = Vertical(face, shades.Light, shades.Base)) canvas.DrawRoundRect(face, rad, rad, f);
        var gloss = new SKRect(face.Left + rad * 0.5f, face.Top + face.Height * 0.08f, face.Right - rad * 0.5f, face.Top + face.Height * 0.45f);
        using (var g = Vertical(gloss, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)))
            canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
        return face;
    }

    /// <summary>
    /// A button that cannot act now: flat, pale and without depth or gloss, so it reads as off beside
    /// the raised ones, while its dark caption (<c>MenuKit.OffInk</c>) stays plain to read.
    /// </summary>
    public static SKRect OffButton(SKCanvas canvas, SpriteRequest req)
    {
        float m = req.Min * 0.08f;
        var face = new SKRect(m, m * 0.5f + m * 0.35f, req.Width - m, req.Height - m * 1.5f + m * 0.15f);
        float rad = Math.Min(face.Height * 0.5f, req.Min * 0.3f);
        using (var f = Fill(OffFace)) canvas.DrawRoundRect(face, rad, rad, f);
        float w = Math.Max(1, req.Min * 0.035f);
        var rim = face;
        rim.Inflate(-w / 2, -w / 2);
        using (var s = Stroke(OffRim, w)) canvas.DrawRoundRect(rim, rad - w / 2, rad - w / 2, s);
        return face;
    }

    public static readonly SKColor OffFace = new(0xDD, 0xE0, 0xE7), OffRim = new(0xB4, 0xB9, 0xC6);

    /// <summary>A five-pointed star path centred at (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
