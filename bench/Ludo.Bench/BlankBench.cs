using System.Globalization;
using Ludo.Desktop;
using Ludo.Desktop.Render;
using Raylib_cs;

namespace Ludo.Bench;

/// <summary>
/// A blank window as a whole process: opens, clears to the bar colour for a number of frames at
/// 60 fps, closes. The baseline that the game's start-up, memory and CPU are timed against from
/// outside. Arguments: [frames, default 1] [WxH window, default 540x960].
/// </summary>
public static class BlankBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 1;
        var (w, h) = args.Length > 1 ? Options.ParseSize(args[1], "window") : (540, 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(w, h, "Ludo blank window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Renderer.BarColour);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
