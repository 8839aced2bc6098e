using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ludo.Desktop;

/// <summary>
/// The left button's presses and releases in the order they came, each at the pointer's place then.
/// The window library keeps only the button's state per frame, so a press and its release inside
/// one frame (a touchpad tap, a synthetic click) leave no trace there. Its bundled GLFW reports every
/// change through a callback that is not exported; on Linux its setter is found in the library's
/// symbol table (<see cref="Platform.BundledGlfw"/>) and ours is put in front of the library's own,
/// which still hears everything. Where that cannot be done the per-frame state is used as before.
/// </summary>
static unsafe class MouseButtonQueue
{
    static readonly List<(bool down, Vector2 at)> pending = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;

    /// <summary>Whether the presses come from the callback (true) or from the per-frame state.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in place once the window is open; false (and nothing changed) when it cannot be found.</summary>
    public static bool Install()
    {
        if (Hooked) return true;
        if (EnvironmentHooks.NoClickQueue) return false;
        try
        {
            var setter = Platform.BundledGlfw.Find("glfwSetMouseButtonCallback");
            if (setter == 0) return false;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setter;
            chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, &OnButton);
            Hooked = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The changes since the last call, oldest first.</summary>
    public static void Drain(List<(bool down, Vector2 at)> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (chained != null) chained(window, button, action, mods);
        // GLFW: left is button 0; action 1 is a press, 0 a release.
        if (button != 0 || action is not (0 or 1)) return;
        if (pending.Count >= 256) return; // nobody drains: a stuck loop must not grow without bound
        pending.Add((action == 1, Raylib.GetMousePosition()));
    }
}
