/*
 * Checks the icon files that AppIcon builds in memory, the picture they are painted from, and the
 * folder FontSet picks for fonts. The Windows and macOS tests walk the container by its own stored
 * offsets and lengths, and pass each image to PngSize, which proves that it decodes and returns
 * the size its header states. The tests share no state, and only the font test touches the disk,
 * in a temporary folder it deletes.
 */
using System.Buffers.Binary;
using Ludo.Desktop.Platform;
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

public class AppIconTests
{
    /// <summary>Width and height from a PNG's header, after checking it is one.</summary>
    static (int w, int h) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        // The signature alone would let a broken image through, so the whole picture has to decode
        // too.
        using var bmp = SKBitmap.Decode(png.ToArray());
        Assert.NotNull(bmp);
        // The 8 signature bytes are followed by the first chunk's length and type, 4 bytes each,
        // so the width is at 16 and the height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_windows_icon_lists_each_size_once_and_every_entry_is_the_png_it_claims()
    {
        var ico = AppIcon.Ico();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // Images start right after the 6-byte header and the 16-byte entries: with seven sizes, at
        // 6 + 16 * 7 = 118.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that size as 0.
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // images follow each other, nothing overlaps or is left out
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            end = offset + length;
            sizes.Add(size);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_macos_icon_family_chains_its_chunks_to_the_end_with_retina_sizes()
    {
        var icns = AppIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        int at = 8;
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length includes its own 8-byte header, so 9 is the least that holds any
            // data. The check also keeps the slice inside the file and the loop moving forward.
            Assert.InRange(length, 9, icns.Length - at);
            found[type] = PngSize(icns.AsSpan(at + 8, length - 8)).w;
            at += length;
        }
        Assert.Equal(icns.Length, at);
        Assert.Equal(128, found["ic07"]);
        Assert.Equal(512, found["ic09"]);
        Assert.Equal(1024, found["ic10"]);
        // The @2x entries: twice the pixels of their point size.
        Assert.Equal((32, 64, 256, 512), (found["ic11"], found["ic12"], found["ic13"], found["ic14"]));
    }

    [Fact]
    public void The_icon_is_the_painted_token_on_a_clear_ground_with_straight_alpha()
    {
        using var icon = AppIcon.Paint(64);
        Assert.Equal(SKAlphaType.Unpremul, icon.AlphaType);
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        var centre = icon.GetPixel(32, 24);
        Assert.Equal(255, centre.Alpha);
        // The sampled point may be plainly red or fall on a bright highlight, where red and green
        // are both above 200.
        Assert.True(centre.Red > centre.Green + 60 || (centre.Red > 200 && centre.Green > 200), $"the red token was expected, got {centre}");
    }

    [Fact]
    public void Fonts_are_found_beside_the_program_or_among_a_mac_bundles_resources()
    {
        var root = Path.Combine(Path.GetTempPath(), "ludo-fonts-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var macos = Path.Combine(root, "Ludo.app", "Contents", "MacOS");
            var resources = Path.Combine(root, "Ludo.app", "Contents", "Resources", "assets", "fonts");
            // The order of creation matters: with neither folder the answer is the one beside the
            // program, with only the bundle's it is that one, and with both the one beside the
            // program wins.
            Directory.CreateDirectory(macos);
            // Nowhere yet: the usual place, so the message names where the fonts belong.
            Assert.Equal(Path.Combine(macos, "assets", "fonts"), FontSet.FontsFolder(macos));
            Directory.CreateDirectory(resources);
            Assert.Equal(resources, FontSet.FontsFolder(macos));
            Directory.CreateDirectory(Path.Combine(macos, "assets", "fonts"));
            Assert.Equal(Path.Combine(macos, "assets", "fonts"), FontSet.FontsFolder(macos));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
