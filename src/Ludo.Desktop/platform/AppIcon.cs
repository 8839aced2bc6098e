using System.Buffers.Binary;
using SkiaSharp;

namespace Ludo.Desktop.Platform;

/// <summary>
/// The game's icon, painted like every other picture: the window's icon, and the files a release
/// carries for each system's desktop (PNGs for Linux, an .ico for Windows, an .icns for macOS).
/// </summary>
public static class AppIcon
{
    public static readonly string Sprite = Scene.SpriteNames.TokenOf(Scene.SpriteNames.ClassicSkin, Scene.SpriteNames.ColourName(PlayerColor.Red));

    /// <summary>The sizes a Linux desktop looks for under share/icons/hicolor.</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    // macOS icon types that hold PNG data, by pixel size: ic11 to ic14 are the @2x (Retina) forms
    // of 16, 32, 128 and 256 points, which the Finder and the Dock pick on such screens.
    static readonly (string type, int size)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The icon at <paramref name="size"/> pixels, straight (not premultiplied) alpha, as windows and icon files take it.</summary>
    public static SKBitmap Paint(int size)
    {
        using var premul = Art.Painter.Rasterise(Sprite, size, size);
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var pix = premul.PeekPixels();
        if (pix == null || !pix.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes))
        {
            bmp.Dispose();
            throw new InvalidOperationException("the icon could not be painted");
        }
        return bmp;
    }

    public static byte[] Png(int size)
    {
        using var bmp = Paint(size);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows icon: one PNG image per size (read by every Windows since Vista).</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // type: icon
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int s = IcoSizes[i];
            w.Write((byte)(s >= 256 ? 0 : s)); // 0 means 256
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var img in images) w.Write(img);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon family: big-endian chunks of PNG data under a type code each.</summary>
    public static byte[] Icns()
    {
        var chunks = IcnsTypes.Select(t => (t.type, data: Png(t.size))).ToArray();
        int total = 8 + chunks.Sum(c => 8 + c.data.Length);
        var buf = new byte[total];
        "icns"u8.CopyTo(buf);
        BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(buf, at);
            BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(buf, at + 8);
            at += 8 + data.Length;
        }
        return buf;
    }

    /// <summary>Writes every icon file into <paramref name="dir"/>: ludo-SIZE.png, ludo.ico, ludo.icns.</summary>
    public static void Export(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var s in PngSizes) File.WriteAllBytes(Path.Combine(dir, $"ludo-{s}.png"), Png(s));
        File.WriteAllBytes(Path.Combine(dir, "ludo.ico"), Ico());
        File.WriteAllBytes(Path.Combine(dir, "ludo.icns"), Icns());
    }
}
