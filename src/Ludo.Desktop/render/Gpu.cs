using Raylib_cs;

namespace Ludo.Desktop.Render;

/// <summary>Render targets and framebuffer copies the window library's binding lacks or makes dearer than needed.</summary>
internal static class Gpu
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;

    // The binding of this call takes no arguments; the library's own takes the two rectangles and the mask.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A render target of colour alone: 2D painting tests no depth, and a depth buffer would cost as much memory again.</summary>
    public static unsafe RenderTexture2D ColourTarget(int w, int h)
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
}
