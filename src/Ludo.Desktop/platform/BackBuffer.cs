using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// What the window's back buffer holds when a frame starts, so a frame may repaint only what changed:
/// the age of its picture in painted frames (1: the last frame's), or 0 when nothing is known, which
/// means paint every pixel. After a swap the back buffer is undefined unless the driver says
/// otherwise, so the age is taken only from where it is known:
/// <list type="bullet">
/// <item>the driver's own count (GLX_EXT_buffer_age), whatever the GPU;</item>
/// <item>Mesa's software rasteriser drawing directly through GLX, which presents by copying its one
/// back buffer into the window and keeps it; as that is the implementation's way rather than a
/// promise, every frame painted in part checks a pixel of the last one against the buffer, and
/// one that differs ends the trust for the rest of the run.</item>
/// </list>
/// Anywhere else (Windows, macOS, another GLX driver without the count) the age is 0 and every frame
/// is painted whole, as before. <c>LUDO_PAINT_WHOLE=1</c> paints every frame whole anywhere.
/// </summary>
internal static unsafe class BackBuffer
{
    enum Source { Unknown, None, DriverAge, Kept }

    static Source source;
    static nint display, drawable;
    static bool doubt = true, probing;
    static int probeX, probeY, probeW, probeH, misses;
    static uint probeValue;

    /// <summary>Where the age comes from, for the trace: "driver", "kept", or "none".</summary>
    public static string How => source switch { Source.DriverAge => "driver", Source.Kept => "kept", _ => "none" };

    /// <summary>
    /// The window may have lost or changed its picture (uncovered, resized, restored): the next frame is
    /// painted whole. Safe from the window library's callbacks.
    /// </summary>
    public static void Doubt() => doubt = true;

    /// <summary>
    /// At the start of a frame painted into the window: how many painted frames old the back buffer's
    /// picture is (1: the last one), or 0 when unknown. Call once a frame, with the GL context current,
    /// with the window's size in pixels now.
    /// </summary>
    public static int Age(int width, int height)
    {
        if (source == Source.Unknown) source = Probe();
        bool doubted = doubt;
        doubt = false;
        switch (source)
        {
            case Source.DriverAge:
                uint age = 0;
                glXQueryDrawable(display, glXGetCurrentDrawable(), BackBufferAgeExt, &age);
                return doubted ? 0 : (int)Math.Min(age, 8);
            case Source.Kept:
                if (probing)
                {
                    probing = false;
                    // A window of another size has lost the picture, and reading a pixel past the software
                    // rasteriser's new buffer crashes it: no look at the old pixel then. The X server may
                    // know of a resize a frame before the window library does; that is no miss either.
                    if ((width, height) != (probeW, probeH) || DrawableSize() != (probeW, probeH)) return 0;
                    uint now = 0;
                    glReadPixels(probeX, probeY, 1, 1, GlRgba, GlUnsignedByte, &now);
                    if (now != probeValue)
                    {
                        // The buffer was not the last frame's after all: this frame is painted whole, and
                        // after a few such frames no frame is painted in part again.
                        if (++misses >= 3) source = Source.None;
                        return 0;
                    }
                }
                return doubted || glXGetCurrentDrawable() != drawable ? 0 : 1;
            default:
                return 0;
        }
    }

    /// <summary>
    /// After painting a frame (before it is shown): a pixel the frame changed, in the window's pixels
    /// from the top left, that the next frame checks is still there when the age is taken on trust.
    /// </summary>
    public static void Painted(int x, int y, int windowWidth, int windowHeight)
    {
        if (source != Source.Kept || x < 0 || y < 0 || x >= windowWidth || y >= windowHeight) return;
        probeW = windowWidth;
        probeH = windowHeight;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        probeX = x;
        probeY = windowHeight - 1 - y; // GL counts rows from the bottom
        probing = TryReadPixel(probeX, probeY, out probeValue);
    }

    static Source Probe()
    {
        if (EnvironmentHooks.PaintWhole || !OperatingSystem.IsLinux()) return Source.None;
        try
        {
            var context = glXGetCurrentContext();
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            if (context == 0 || display == 0 || drawable == 0) return Source.None;
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, DefaultScreen(display))) ?? "";
            if (extensions.Split(' ').Contains("GLX_EXT_buffer_age")) return Source.DriverAge;
            string renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            // Drawing straight into its own buffer in this process, never through the X server.
            bool software = renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal);
            return software && glXIsDirect(display, context) != 0 ? Source.Kept : Source.None;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Source.None;
        }
    }

    /// <summary>The window's size as the X server has it now.</summary>
    static (int w, int h) DrawableSize()
    {
        uint dw = 0, dh = 0;
        var d = glXGetCurrentDrawable();
        glXQueryDrawable(display, d, GlxWidth, &dw);
        glXQueryDrawable(display, d, GlxHeight, &dh);
        return ((int)dw, (int)dh);
    }

    static bool TryReadPixel(int x, int y, out uint v)
    {
        v = 0;
        // The window may have been resized under the size the frame was painted for, and the software
        // rasteriser crashes on a read past its buffer: ask the drawable its size now.
        var (dw, dh) = DrawableSize();
        if (x < 0 || y < 0 || x >= dw || y >= dh) return false;
        uint read = 0;
        glReadPixels(x, y, 1, 1, GlRgba, GlUnsignedByte, &read);
        v = read;
        return true;
    }

    const int BackBufferAgeExt = 0x20F4, GlxWidth = 0x801D, GlxHeight = 0x801E, GlRenderer = 0x1F01, GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    const string Gl = "libGL.so.1";

    static int DefaultScreen(nint dpy) => XDefaultScreen(dpy);

    [DllImport(Gl)] static extern nint glXGetCurrentContext();
    [DllImport(Gl)] static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] static extern nint glXGetCurrentDrawable();
    [DllImport(Gl)] static extern nint glXQueryExtensionsString(nint dpy, int screen);
    [DllImport(Gl)] static extern void glXQueryDrawable(nint dpy, nint drawable, int attribute, uint* value);
    [DllImport(Gl)] static extern int glXIsDirect(nint dpy, nint context);
    [DllImport(Gl)] static extern nint glGetString(int name);
    [DllImport(Gl)] static extern void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(nint dpy);
}
