using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Asks the system, before the window opens, whether a window can be drawn at all: the window
/// library crashes the process (a segmentation fault, no word) when it finds no display or no
/// OpenGL 3.3. On X11 this opens the display and asks GLX, through the system's own libraries, for
/// a double-buffered window configuration and a 3.3 core profile, as the window library will: Mesa
/// drivers are asked for their core version, others for a 3.3 core context that is freed at once.
/// Most of the cost is the GL driver's own start, which the window library then finds done.
/// Elsewhere there is nothing to ask here: Windows reports a failed window, macOS always has 3.3.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>What is missing and what to do, in one line; null when a window can open.</summary>
    public static string? Problem() => EnvironmentHooks.NoDisplayCheck ? null : Problem(Environment.GetEnvironmentVariable);

    /// <summary>The part known from the environment alone, at no cost: no display named at all.</summary>
    public static string? QuickProblem() => EnvironmentHooks.NoDisplayCheck ? null : QuickProblem(Environment.GetEnvironmentVariable);

    internal static string? QuickProblem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY"))) return null;
        // The window library speaks X11 only; a Wayland desktop runs X programs through Xwayland.
        return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "no display: DISPLAY is not set; start the game from a desktop session (or set DISPLAY to a running X server)"
            : "no display: this Wayland session has no X server for the game (DISPLAY is not set); install Xwayland, or log in to an X11 session";
    }

    internal static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (QuickProblem(env) is { } quick) return quick;
        var display = env("DISPLAY")!;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X library libX11.so.6 is missing: install it (Debian and Ubuntu: libx11-6; Fedora: libX11)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library libGL.so.1 is missing: install it (Debian and Ubuntu: libgl1 and libgl1-mesa-dri; Fedora: mesa-libGL and mesa-dri-drivers)";
        try
        {
            return AskGlx(new X11(x11), new Glx(gl), display, env);
        }
        catch (EntryPointNotFoundException e)
        {
            return "the X or OpenGL library lacks a function the game needs (" + e.Message + "): update the graphics driver";
        }
    }

    static string? AskGlx(X11 x, Glx glx, string display, Func<string, string?> env)
    {
        IntPtr dpy = IntPtr.Zero;
        var nameBytes = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        // An X server whose last client has just left resets, refusing connections for a moment.
        for (int attempt = 0; attempt < 3 && dpy == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100);
            fixed (byte* name = nameBytes) dpy = x.OpenDisplay((IntPtr)name);
        }
        if (dpy == IntPtr.Zero)
            return $"no display: the X display '{Printable(display)}' (DISPLAY) cannot be opened; is that X server running, and may this user use it?";
        var oldHandler = x.SetErrorHandler(&OnXError);
        try
        {
            int eb, ev, major, minor;
            if (glx.QueryExtension(dpy, &eb, &ev) == 0)
                return $"no OpenGL: the X display '{Printable(display)}' has no GLX; install or update the graphics driver";
            if (glx.QueryVersion(dpy, &major, &minor) == 0 || major < 1 || major == 1 && minor < 3)
                return OldGl(env, $"GLX {major}.{minor}");
            int screen = x.DefaultScreen(dpy);
            int* attrs = stackalloc int[]
            {
                GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
                GLX_DOUBLEBUFFER, 1, 0,
            };
            int count = 0;
            var configs = glx.ChooseFBConfig(dpy, screen, attrs, &count);
            if (configs == IntPtr.Zero || count <= 0)
            {
                if (configs != IntPtr.Zero) x.Free(configs);
                return "no OpenGL: the graphics driver offers no double-buffered colour window; update the graphics driver, or try LIBGL_ALWAYS_SOFTWARE=1";
            }
            var config = *(IntPtr*)configs;
            x.Free(configs);
            // Mesa tells its drivers' versions without a context, which saves a context's start
            // (a third of the check with the software driver). Other drivers are asked for the context.
            if (MesaCoreVersion(glx, dpy, screen) is var (coreMajor, coreMinor))
            {
                bool glsl = GlslOverriddenBelow330(env);
                if (coreMajor * 10 + coreMinor >= 33 && !glsl) return null;
                return OldGl(env, coreMajor == 0 || glsl ? null : $"OpenGL {coreMajor}.{coreMinor} core");
            }
            var createName = "glXCreateContextAttribsARB"u8;
            IntPtr create;
            fixed (byte* name = createName) create = glx.GetProcAddress(name);
            if (create == IntPtr.Zero) return OldGl(env, null);
            int* ctxAttrs = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            };
            xErrors = 0;
            var ctx = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, config, IntPtr.Zero, 1, ctxAttrs);
            x.Sync(dpy, 0);
            bool ok = ctx != IntPtr.Zero && xErrors == 0;
            if (ctx != IntPtr.Zero) glx.DestroyContext(dpy, ctx);
            if (ok)
            {
                keep = dpy;
                closeDisplay = x.CloseDisplay;
            }
            return ok ? null : OldGl(env, OfferedVersion(x, glx, dpy, config));
        }
        finally
        {
            x.Sync(dpy, 0);
            x.SetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)oldHandler);
            if (keep != dpy) x.CloseDisplay(dpy);
        }
    }

    // Closing the display unloads the GL driver, which the window library would then load again,
    // and loading it is most of what the check costs: the connection stays until the window is open.
    static IntPtr keep;
    static delegate* unmanaged<IntPtr, int> closeDisplay;

    /// <summary>Lets go of what a passed check kept open; called once the window is open (or failed to).</summary>
    public static void Release()
    {
        var dpy = Interlocked.Exchange(ref keep, IntPtr.Zero);
        if (dpy != IntPtr.Zero) closeDisplay(dpy);
    }

    static (int major, int minor)? MesaCoreVersion(Glx glx, IntPtr dpy, int screen)
    {
        var list = glx.QueryExtensionsString(dpy, screen);
        if (list == IntPtr.Zero || Marshal.PtrToStringUTF8(list) is not { } names
            || !names.Split(' ').Contains("GLX_MESA_query_renderer", StringComparer.Ordinal)) return null;
        var queryName = "glXQueryRendererIntegerMESA"u8;
        IntPtr query;
        fixed (byte* name = queryName) query = glx.GetProcAddress(name);
        if (query == IntPtr.Zero) return null;
        uint* v = stackalloc uint[3];
        if (((delegate* unmanaged<IntPtr, int, int, int, uint*, int>)query)(dpy, screen, 0, GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA, v) == 0) return null;
        return ((int)v[0], (int)v[1]);
    }

    /// <summary>Mesa's shading-language override below 3.30 refuses a 3.3 context that the version query still allows.</summary>
    static bool GlslOverriddenBelow330(Func<string, string?> env)
    {
        var v = env("MESA_GLSL_VERSION_OVERRIDE");
        if (string.IsNullOrEmpty(v)) return false;
        int digits = 0;
        while (digits < v.Length && char.IsAsciiDigit(v[digits])) digits++;
        return digits > 0 && int.TryParse(v.AsSpan(0, digits), System.Globalization.CultureInfo.InvariantCulture, out var n) && n < 330;
    }

    static string OldGl(Func<string, string?> env, string? offered)
    {
        var what = offered == null ? "no OpenGL 3.3" : $"no OpenGL 3.3 (the driver offers {offered})";
        foreach (var name in new[] { "MESA_GL_VERSION_OVERRIDE", "MESA_GLSL_VERSION_OVERRIDE" })
            if (env(name) is { Length: > 0 } value)
                return $"{what}: {name}={Printable(value)} is set; unset it, or update the graphics driver";
        return env("LIBGL_ALWAYS_SOFTWARE") == "1"
            ? $"{what}: update the graphics driver"
            : $"{what}: update the graphics driver, or try LIBGL_ALWAYS_SOFTWARE=1";
    }

    /// <summary>The version an old-style context reports, to name in the message; only asked when 3.3 was refused.</summary>
    static string? OfferedVersion(X11 x, Glx glx, IntPtr dpy, IntPtr config)
    {
        int* pbAttrs = stackalloc int[] { GLX_PBUFFER_WIDTH, 1, GLX_PBUFFER_HEIGHT, 1, 0 };
        xErrors = 0;
        var ctx = glx.CreateNewContext(dpy, config, GLX_RGBA_TYPE, IntPtr.Zero, 1);
        var pb = ctx == IntPtr.Zero ? IntPtr.Zero : glx.CreatePbuffer(dpy, config, pbAttrs);
        x.Sync(dpy, 0);
        string? version = null;
        if (ctx != IntPtr.Zero && pb != IntPtr.Zero && xErrors == 0 && glx.MakeContextCurrent(dpy, pb, pb, ctx) != 0)
        {
            var s = glx.GetString(GL_VERSION);
            if (s != IntPtr.Zero) version = Marshal.PtrToStringUTF8(s);
            glx.MakeContextCurrent(dpy, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
        if (pb != IntPtr.Zero) glx.DestroyPbuffer(dpy, pb);
        if (ctx != IntPtr.Zero) glx.DestroyContext(dpy, ctx);
        return version == null ? null : "OpenGL " + Printable(version);
    }

    static string Printable(string s) => Ludo.Host.SmallTextFile.Printable(s);

    // An X error (a refused context is one) would end the process through the default handler.
    static volatile int xErrors;

    [UnmanagedCallersOnly]
    static int OnXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011,
        GLX_RGBA_BIT = 1, GLX_DOUBLEBUFFER = 5, GLX_RGBA_TYPE = 0x8014, GLX_PBUFFER_WIDTH = 0x8041, GLX_PBUFFER_HEIGHT = 0x8040,
        GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1, GL_VERSION = 0x1F02,
        GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA = 0x818B;

    /// <summary>The few Xlib functions the check calls, looked up in the loaded library.</summary>
    readonly struct X11(IntPtr lib)
    {
        public readonly delegate* unmanaged<IntPtr, IntPtr> OpenDisplay = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        public readonly delegate* unmanaged<IntPtr, int> CloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        public readonly delegate* unmanaged<IntPtr, int> DefaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XDefaultScreen");
        public readonly delegate* unmanaged<IntPtr, int, int> Sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XSync");
        public readonly delegate* unmanaged<IntPtr, int> Free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XFree");
        public readonly delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr> SetErrorHandler =
            (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(lib, "XSetErrorHandler");
    }

    /// <summary>The GLX functions the check calls.</summary>
    readonly struct Glx(IntPtr lib)
    {
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(lib, "glXQueryExtension");
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(lib, "glXQueryVersion");
        public readonly delegate* unmanaged<IntPtr, int, int*, int*, IntPtr> ChooseFBConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)NativeLibrary.GetExport(lib, "glXChooseFBConfig");
        public readonly delegate* unmanaged<IntPtr, int, IntPtr> QueryExtensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)NativeLibrary.GetExport(lib, "glXQueryExtensionsString");
        public readonly delegate* unmanaged<byte*, IntPtr> GetProcAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "glXDestroyContext");
        public readonly delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr> CreateNewContext = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)NativeLibrary.GetExport(lib, "glXCreateNewContext");
        public readonly delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr> CreatePbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(lib, "glXCreatePbuffer");
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyPbuffer = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "glXDestroyPbuffer");
        public readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int> MakeContextCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)NativeLibrary.GetExport(lib, "glXMakeContextCurrent");
        public readonly delegate* unmanaged<int, IntPtr> GetString = (delegate* unmanaged<int, IntPtr>)NativeLibrary.GetExport(lib, "glGetString");
    }
}
