/*
 * Checks that the ad overlay's pictures can be drawn: each promotion is rasterised and compared
 * with the master one, and an installed overlay is walked for sprites whose names Painter does not
 * know.
 */
using Ludo.Desktop.Art;
using Ludo.Host;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

public class PromoArtTests
{
    public static TheoryData<string> PromotionNames()
    {
        var d = new TheoryData<string>();
        foreach (var p in LocalMediation.Promotions) d.Add(p.name);
        return d;
    }

    [Theory]
    [MemberData(nameof(PromotionNames))]
    public void Each_promotion_has_a_full_picture_of_its_own(string name)
    {
        Assert.True(Painter.IsKnown("promo:" + name));
        using var b = Painter.Rasterise("promo:" + name, 156, 128);
        using var master = Painter.Rasterise("promo:master", 156, 128);
        // Every second pixel each way is sampled: 78 by 64, or 4992 of 19968, hence the division
        // by 4 below. More than 3993 must be nearly opaque, and more than 2496 unlike master.
        int opaque = 0, differs = 0;
        for (int y = 0; y < b.Height; y += 2)
            for (int x = 0; x < b.Width; x += 2)
            {
                var c = b.GetPixel(x, y);
                if (c.Alpha > 200) opaque++;
                if (c != master.GetPixel(x, y)) differs++;
            }
        Assert.True(opaque > b.Width * b.Height / 4 * 0.8, $"{name}: mostly transparent");
        if (name != "master") Assert.True(differs > b.Width * b.Height / 4 / 2, $"{name} looks like master");
    }

    [Fact]
    public void Every_sprite_of_the_ad_overlay_is_one_the_painter_knows()
    {
        var host = new HeadlessHost();
        var local = LocalMediation.Install(host)!;
        local.CreateBanner("b", BannerPosition.BottomCenter);
        var images = new List<Image>();
        // Inactive objects are asked for too, since parts of the overlay may be hidden at this
        // moment.
        local.gameObject.GetComponentsInChildren(images, includeInactive: true);
        Assert.NotEmpty(images);
        foreach (var img in images)
        {
            Assert.NotNull(img.sprite);
            Assert.True(Painter.IsKnown(img.sprite!.name), img.sprite.name);
        }
    }
}
