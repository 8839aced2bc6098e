using System.Diagnostics;
using System.Numerics;
using Ludo.Desktop.Art;
using Ludo.Desktop.Audio;
using Ludo.Desktop.Platform;
using Ludo.Desktop.Render;
using Ludo.Desktop.Script;
using Ludo.Desktop.Text;
using Ludo.Host;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop;

/// <summary>The window, its loop, and the host it drives.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Run makes the renderer and the sound device and frees them as the window closes.")]
internal sealed class App : IWindowDriver
{
    /// <summary>The game's name to the engine: its data folder and the variable that moves it.</summary>
    public static readonly AppIdentity Identity = new("Ludo", EnvironmentHooks.DataDir);

    /// <summary>The longest game step of one frame; a long real frame is cut into steps no longer than this.</summary>
    public const float MaxStep = 1f / 30f;
    /// <summary>Game seconds per drawn frame when a script or screenshot drives the window (a steady clock).</summary>
    public const float ScriptFrame = 1f / 60f;

    readonly Options opts;
    readonly string dataDir;
    readonly GameHost host;
    Renderer renderer = null!;
    RaylibAudio? audio;
    ApplicationControl appControl = new();
    ScriptRunner? script;
    string? screenshotRequest;
    bool quit;
    /// <summary>Set from other threads: a stop signal, a later start asking for the window.</summary>
    volatile bool stopRequested, focusRequested;
    readonly FrameStats stats = new();
    readonly Notices notices = new();

    /// <param name="opts">The command line.</param>
    /// <param name="dataDir">The data folder, locked by the caller for this run.</param>
    public App(Options opts, string dataDir)
    {
        this.opts = opts;
        this.dataDir = dataDir;
        ulong seed = opts.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Stopwatch.GetTimestamp();
        host = new GameHost(seed);
        if (opts.Date != null) host.Date = opts.Date;
    }

    /// <summary>Set when a script hands the window over to the real clock (its step <c>live</c>).</summary>
    bool live;

    bool FixedClock => opts.Script != null && !live || opts.Screenshot != null;

    /// <summary>A script's clock, a screenshot and a counted run keep every frame; otherwise the window rests when nothing moves.</summary>
    bool MayRest => !FixedClock && !opts.FramesGiven && Environment.GetEnvironmentVariable("LUDO_NO_REST") != "1";

    /// <param name="steps">The script's steps, or null to play.</param>
    /// <param name="drawing">The display check under way (<see cref="DisplayCheck.Problem()"/>).</param>
    public int Run(List<Step>? steps, Task<string?> drawing)
    {
        // A display check that has already said no (no display at all is known at once) spares the start its files.
        if (drawing.IsCompletedSuccessfully && drawing.Result is { } noDisplay)
        {
            StartProblem.Report(noDisplay);
            return StartProblem.CannotDraw;
        }
        // Opening the window is most of a start. Meanwhile worker threads load the fonts and the
        // drawing library and build the game, so the first frame waits only for its own painting.
        var building = Task.Run(BuildGame);
        _ = Task.Run(() => WarmPainting(building));
        // The window library crashes without a word where it cannot draw: the check begun at the
        // start (see Program) has to say yes before it runs.
        var cannotDraw = drawing.GetAwaiter().GetResult();
        if (cannotDraw != null)
        {
            StartProblem.Report(cannotDraw);
            Settle(building);
            this.audio?.Dispose();
            return StartProblem.CannotDraw;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        // A Retina screen's full pixels (else the system scales a window of half of them up, blurred).
        // Windows is told by the program's manifest (per-monitor DPI aware: the window is in pixels), and X11
        // does not scale: there the library's flag would only add a scaling of its own to drawing and input.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(540, 960, "Ludo");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            // Where the check before could not ask (Windows), a refused window comes back here.
            StartProblem.Report("the window could not be opened: no display, or no OpenGL 3.3; update the graphics driver");
            Settle(building);
            return StartProblem.CannotDraw;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc means "back", not "quit"
        MouseButtonQueue.Install();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        PlaceWindow();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (opts.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetTargetFPS(60);

        try
        {
            building.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        // Screenshots must come out the same each run: pictures are then painted on the spot, not in the background.
        bool shots = opts.Screenshot != null || steps != null && steps.Exists(s => s is ScreenshotStep);
        renderer = new Renderer(host, FontSet.Shared, notices) { Synchronous = shots };
        var audio = this.audio!;
        host.CanvasSize = CanvasFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        host.ScreenSize = ScreenFor(host.CanvasSize, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (steps != null) script = new ScriptRunner(steps, host, this);

        int exit = 0;
        int frames = 0;
        pacer.Enabled = MayRest;
        using var rest = new WindowRest();
        host.Waker = rest.Wake;
        if (pacer.Enabled) notices.Clock = () => host.Time.unscaledTime;
        trace = Environment.GetEnvironmentVariable("LUDO_REST_TRACE") == "1" ? Console.Error : null;
        if (!FixedClock) trace?.WriteLine(pacer.Enabled ? "rest: live" : "rest: live, painting every frame");
        var clock = Stopwatch.StartNew();
        double lastStep = 0;
        bool focused = Raylib.IsWindowFocused();
        try
        {
            while (!quit && !appControl.QuitRequested && !stopRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                if (focusRequested)
                {
                    focusRequested = false;
                    if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
                    Raylib.SetWindowFocused();
                }
                bool resting = pacer.Resting;
                // A gamepad's buttons raise no event: they are read at every poll, so the waits stay a frame short.
                if (resting && !host.FrameRequested) rest.Wait(pacer.Left(clock.Elapsed.TotalSeconds), GamepadConnected() ? RestPacer.Frame : double.PositiveInfinity);
                long t0 = Stopwatch.GetTimestamp();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                // The canvas takes the window's shape at once: the scene lays itself out again this frame.
                host.CanvasSize = CanvasFor(w, h);
                host.ScreenSize = ScreenFor(host.CanvasSize, w, h);
                renderer.PixelsPerPoint = PixelsPerPoint(w, Raylib.GetScreenWidth());
                bool asked = Input();
                try
                {
                    script?.Tick();
                }
                catch (ScriptException e)
                {
                    Console.Error.WriteLine("error: " + e.Message);
                    exit = 1;
                    break;
                }
                double now = clock.Elapsed.TotalSeconds;
                bool nowFocused = Raylib.IsWindowFocused();
                asked |= host.TakeFrameRequest() | WindowRest.TakeRefresh() | Raylib.IsWindowResized() | nowFocused != focused
                    | notices.NextChange(host.Time.unscaledTime) <= host.Time.unscaledTime;
                focused = nowFocused;
                // Nothing came and nothing is due (the pointer moved, a slice of the sleeping wait ended):
                // the rest goes on, and the next step counts its time.
                if (resting && !asked && now < pacer.Until - RestPacer.Slack) continue;
                double real = now - lastStep;
                lastStep = now;
                // A stall (a dragged window, a slow disk) counts as one long frame at most, as on any host;
                // a rest, when nothing was due, counts as the time it lasted.
                real = resting ? RestPacer.Credit(real, host.Time.maximumDeltaTime) : Math.Min(real, host.Time.maximumDeltaTime);
                Step((FixedClock ? ScriptFrame : (float)real) * opts.Speed);
                audio.Update();
                if (resting && !pacer.ShouldPaint(now, asked, DueIn())) continue;
                if (resting) trace?.WriteLine(FormattableString.Invariant($"rest: {now * 1000:F0} ms: painting ({(asked ? "asked" : "due")})"));

                Raylib.BeginDrawing();
                renderer.Draw(w, h);
                frames++;
                if (frames == opts.Frames && (opts.Screenshot != null || opts.FramesGiven))
                {
                    screenshotRequest = opts.Screenshot;
                    quit = true;
                }
                if (screenshotRequest != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (!Capture(screenshotRequest, w, h)) exit = 1;
                    screenshotRequest = null;
                }
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                // The icon and the heap's settings can wait until the first frame is out.
                if (frames == 1)
                {
                    SetIcon();
                    NativeHeap.Tune();
                    Render.WarmUp.Start();
                }
                stats.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - alloc0);
                now = clock.Elapsed.TotalSeconds;
                pacer.Painted(now, asked || !renderer.Settled || audio.Waiting, DueIn(), !quit);
                if (pacer.Resting) trace?.WriteLine(FormattableString.Invariant($"rest: {now * 1000:F0} ms: resting for {pacer.Left(now) * 1000:F0} ms"));
            }
        }
        finally
        {
            host.Waker = null;
            rest.Dispose();
            if (opts.Stats)
            {
                Console.WriteLine(stats.Report(renderer));
                Console.WriteLine(audio.Report());
            }
            renderer.Dispose();
            audio.Dispose();
            (host.Services.analytics as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>Framebuffer pixels per unit of the window's size (2 on a Retina screen), 1 when they match or are unknown.</summary>
    internal static float PixelsPerPoint(int renderWidth, int screenWidth)
    {
        if (renderWidth <= 0 || screenWidth <= 0) return 1;
        float k = (float)renderWidth / screenWidth;
        return MathF.Abs(k - 1) < 0.02f || !(k > 0) ? 1 : Math.Clamp(k, 0.25f, 8);
    }

    /// <summary>Real seconds until the game or the painting next changes anything by itself (0: now).</summary>
    double DueIn()
    {
        double at = Math.Min(host.NextWake(), renderer.WakeAt);
        return Math.Max(0, at - host.Time.unscaledTime) / opts.Speed;
    }

    static bool GamepadConnected()
    {
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return true;
        return false;
    }

    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    // A failed save is told on screen each time, on stderr once: a full disk fails every write.
    void WarnOnce(string message)
    {
        if (warned.Add(message)) Console.Error.WriteLine("warning: " + message);
    }

    /// <summary>Everything a start does that needs no window: the save, the fonts, the sound, the services and the game.</summary>
    void BuildGame()
    {
        var store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName), Ludo.StoreKeys.Accepts);
        host.Store = store;
        if (store.Notice != null)
        {
            Console.Error.WriteLine("warning: " + store.Notice);
            notices.Show(store.Notice, 8);
        }
        store.onWriteFailed.Add(msg =>
        {
            notices.Show(msg, 6);
            WarnOnce(msg);
        });
        audio = new RaylibAudio(!EnvironmentHooks.NoAudio, () => host.Time.unscaledTime);
        host.Audio = audio;
        InstallServices();
        // The window's real size comes with the first frame; the game only needs its shape here.
        if (opts.Windowed is var (cw, ch)) host.CanvasSize = CanvasFor(cw, ch);
        host.ScreenSize = opts.Windowed is var (ww, wh) ? ScreenFor(host.CanvasSize, ww, wh) : host.CanvasSize;
        BuildScene();
        // Said once here; the ad debugger shows it too.
        if (AdManager.Instance?.settings?.problem is { } adProblem) Console.Error.WriteLine("warning: " + adProblem);
        foreach (var root in host.Roots) ShownPictures(root.transform, firstPictures);
    }

    /// <summary>
    /// Text and pictures painted once, small, so the fonts, the shaper and the drawing library are
    /// loaded and their code compiled before the first frame asks for them.
    /// </summary>
    void WarmPainting(Task building)
    {
        var fonts = FontSet.Shared;
        using (var bmp = new SKBitmap(new SKImageInfo(64, 32, SKColorType.Rgba8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            foreach (bool bold in new[] { false, true })
            {
                var layout = TextShaper.Layout(fonts, "Ludo 1%", bold, 16);
                TextShaper.Draw(canvas, fonts, layout, 0, 0, layout.Width, TextShaper.HAlign.Left, paint);
            }
        // The code every frame runs, compiled here rather than on the first frame.
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(Renderer), typeof(TextRenderer), typeof(DrawOrder), typeof(TweenEngine), typeof(GameHost) })
            foreach (var m in type.GetMethods(all))
                if (!m.IsAbstract && !m.ContainsGenericParameters)
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
        // The pictures the first screen shows, painted small: their first paint at full size is then warm.
        building.Wait();
        Parallel.ForEach(firstPictures, name => Painter.Rasterise(name, 48, 48).Dispose());
    }

    /// <summary>The pictures of the first screen, found while the game is built (the tree is the main thread's after that).</summary>
    readonly HashSet<string> firstPictures = new(StringComparer.Ordinal);

    static void ShownPictures(Ludo.Host.Transform t, HashSet<string> names)
    {
        if (!t.gameObject.activeSelf) return;
        foreach (var c in t.gameObject.Components)
        {
            if (c is SpriteRenderer { sprite: { } s } && !Painter.TryFlatColour(s.name, out _)) names.Add(s.name);
            else if (c is Ludo.Host.Image { sprite: { } i } && !Painter.TryFlatColour(i.name, out _)) names.Add(i.name);
        }
        foreach (var child in t.Children) ShownPictures(child, names);
    }

    /// <summary>Waits for a start-up task whose failure matters no more than its absence (a warm-up, or work cut short).</summary>
    static void Settle(Task task)
    {
        try { task.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>The window's icon: a red token, painted like every other picture.</summary>
    static unsafe void SetIcon()
    {
        SKBitmap bmp;
        try { bmp = AppIcon.Paint(64); }
        catch (InvalidOperationException) { return; }
        using (bmp)
        {
            var image = new Raylib_cs.Image
            {
                Data = (void*)bmp.GetPixels(),
                Width = bmp.Width,
                Height = bmp.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>
    /// The screen the game sees: the letterboxed canvas in pixels, not the whole window. The game
    /// is laid out for a phone's portrait screen and fits itself to that screen's shape; the bars
    /// already keep the canvas in shape, so fitting to the window's shape would shrink it twice.
    /// </summary>
    /// <summary>The game takes the window's shape; the showcase of the drawing keeps its portrait canvas.</summary>
    Vector2 CanvasFor(int windowWidth, int windowHeight) =>
        opts.Scene == "game" ? Letterbox.CanvasFor(windowWidth, windowHeight) : Letterbox.Portrait;

    internal static Vector2 ScreenFor(Vector2 canvas, int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(canvas, windowWidth, windowHeight);
        return new Vector2(MathF.Round(box.PixelWidth), MathF.Round(box.PixelHeight));
    }

    /// <summary>
    /// The smallest window: below it the portrait canvas would shrink its smallest labels to a few
    /// pixels. A smaller size asked for (an option, a script, a window manager without hints) grows to it.
    /// </summary>
    internal const int MinWidth = 420, MinHeight = 720;

    internal static (int w, int h) AtLeastMinimum(int w, int h) => (Math.Max(w, MinWidth), Math.Max(h, MinHeight));

    /// <summary>About 85 % of the monitor's height, portrait, centred.</summary>
    void PlaceWindow()
    {
        int mon = Raylib.GetCurrentMonitor();
        int mw = Math.Max(640, Raylib.GetMonitorWidth(mon)), mh = Math.Max(480, Raylib.GetMonitorHeight(mon));
        int w, h;
        if (opts.Windowed is { } size) (w, h) = size;
        else
        {
            h = (int)(mh * 0.85f);
            w = (int)(h * Letterbox.Portrait.X / Letterbox.Portrait.Y);
            if (w > mw * 0.95f) { w = (int)(mw * 0.95f); h = (int)(w * Letterbox.Portrait.Y / Letterbox.Portrait.X); }
        }
        (w, h) = AtLeastMinimum(w, h);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    void InstallServices()
    {
        var urls = new UrlOpener();
        var share = new ClipboardShare(Raylib.SetClipboardText, text => notices.Show(text));
        var net = new NetworkReachability(opts.Offline, () => host.Time.unscaledTime);
        host.Services.urls = urls;
        host.Services.share = share;
        host.Services.network = net;
        host.Services.app = appControl;
        // Analytics and attribution go to a JSON-lines file in the data folder; ads to the local stand-in.
        LocalServices.Install(host);
    }

    void BuildScene()
    {
        if (opts.Scene != "game")
        {
            SampleScene.Build(host);
            return;
        }
        var scene = Ludo.Scene.GameScene.Build(host);
        // A saved match that could not be read is said like a damaged store.
        if (scene.matchSave is { } save)
        {
            if (save.Notice != null)
            {
                Console.Error.WriteLine("warning: " + save.Notice);
                notices.Show(save.Notice, 8);
            }
            save.onNotice.Add(msg =>
            {
                notices.Show(msg, 6);
                WarnOnce(msg);
            });
        }
        // The statistics are read a moment into the launch; a damaged file is said when it is found.
        Ludo.StatsBook.Of(host).onNotice.Add(msg =>
        {
            Console.Error.WriteLine("warning: " + msg);
            notices.Show(msg, 8);
        });
        if (opts.Autoplay) Ludo.Scene.GameScene.Autoplay(scene, opts.Seed ?? 1);
        if (opts.Language is { } language) Ludo.Scene.GameScene.StartIn(scene, language);
    }

    /// <summary>Advances the game by <paramref name="seconds"/>, in ordinary frame steps.</summary>
    void Step(float seconds)
    {
        var (n, dt) = Split(seconds);
        for (int i = 0; i < n; i++) host.Frame(dt);
    }

    /// <summary>How many equal game frames, none longer than <see cref="MaxStep"/>, make up <paramref name="seconds"/>.</summary>
    internal static (int frames, float each) Split(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return (1, 0);
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / MaxStep - 1e-4f));
        // --speed tops out at 100 and a frame at a third of a second: about a thousand steps at worst.
        n = Math.Min(n, 2000);
        return (n, seconds / n);
    }

    readonly List<(bool down, Vector2 at)> buttons = new();
    readonly GamepadReader pads = new();

    /// <summary>Hands this frame's input to the game; true when there was any (a pointer moving alone is none: the game has no hover).</summary>
    bool Input()
    {
        var box = renderer.Box;
        if (box.Scale <= 0) return false;
        bool any = Raylib.GetMouseWheelMove() != 0;
        if (MouseButtonQueue.Hooked)
        {
            // Every change in order: a press and its release inside one frame is still a click.
            buttons.Clear();
            MouseButtonQueue.Drain(buttons);
            any |= buttons.Count > 0;
            foreach (var (down, at) in buttons)
                if (down) host.Input.PointerDown(box.ToCanvas(at * renderer.PixelsPerPoint));
                else host.Input.PointerUp(box.ToCanvas(at * renderer.PixelsPerPoint));
        }
        else
        {
            // The pointer comes in window units; the letterbox is in the framebuffer's pixels.
            var mouse = Raylib.GetMousePosition() * renderer.PixelsPerPoint;
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { host.Input.PointerDown(box.ToCanvas(mouse)); any = true; }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { host.Input.PointerUp(box.ToCanvas(mouse)); any = true; }
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Letters typed this frame come before the keys that end or edit the text.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // "?" is the help key wherever the keyboard puts it, unless it is being typed.
            if (ch == '?' && host.Input.FocusedField == null) host.Input.Key("?");
            else host.Input.TypeText(char.ConvertFromUtf32(ch));
            any = true;
        }
        // Keys come from the press queue, so a tap shorter than a frame is not lost.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            any = true;
            switch (key)
            {
                case KeyboardKey.F11:
                    ToggleFullscreen();
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    ToggleFullscreen();
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                {
                    bool typing = host.Input.FocusedField != null;
                    host.Input.TypeText("\n");
                    if (!typing) host.Input.Key("Enter");
                    break;
                }
                case KeyboardKey.Backspace:
                    host.Input.TypeText("\b");
                    break;
                case KeyboardKey.Escape:
                    host.Input.Back();
                    break;
                case KeyboardKey.Tab:
                    // Tab ends an edit and goes on, as in any form.
                    if (host.Input.FocusedField != null) host.Input.TypeText("\n");
                    host.Input.Key(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? "ShiftTab" : "Tab");
                    break;
                default:
                    GameKey(key);
                    break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            host.Input.TypeText("\b");
            any = true;
        }
        foreach (var (key, name) in arrows)
            if (Raylib.IsKeyPressedRepeat(key) && host.Input.FocusedField == null)
            {
                host.Input.Key(name);
                any = true;
            }
        any |= pads.Poll(host, Raylib.GetFrameTime());
        return any;
    }

    static readonly (KeyboardKey key, string name)[] arrows =
    {
        (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
    };

    static readonly (KeyboardKey key, string name)[] gameKeys =
    {
        (KeyboardKey.Space, "Space"),
        (KeyboardKey.One, "1"), (KeyboardKey.Two, "2"), (KeyboardKey.Three, "3"), (KeyboardKey.Four, "4"),
        (KeyboardKey.Kp1, "1"), (KeyboardKey.Kp2, "2"), (KeyboardKey.Kp3, "3"), (KeyboardKey.Kp4, "4"),
        (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
        (KeyboardKey.F1, "F1"),
    };

    /// <summary>Keys the game gives a meaning of its own (roll, pick a token); typing into a field takes them first.</summary>
    void GameKey(KeyboardKey pressed)
    {
        if (host.Input.FocusedField != null) return;
        foreach (var (key, name) in gameKeys)
            if (key == pressed) host.Input.Key(name);
    }

    /// <summary>Reads back what was drawn this frame and writes it as a PNG.</summary>
    static unsafe bool Capture(string path, int w, int h)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bmp = new SKBitmap(info);
            long bytes = (long)image.Width * image.Height * 4;
            Buffer.MemoryCopy(image.Data, (void*)bmp.GetPixels(), bytes, bytes);
            // Everything is opaque on screen; the read-back alpha is not meaningful.
            var px = (uint*)bmp.GetPixels();
            for (long i = 0; i < (long)image.Width * image.Height; i++) px[i] |= 0xFF000000u;
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            using (var fs = File.Create(full)) data.SaveTo(fs);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void RequestScreenshot(string path) => screenshotRequest = path;
    public void Resize(int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        (width, height) = AtLeastMinimum(width, height);
        Raylib.SetWindowSize(width, height);
    }
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
    public void Quit() => quit = true;

    public void SetSpeed(float factor) => opts.Speed = factor;

    public void GoLive()
    {
        live = true;
        pacer.Enabled = MayRest;
        if (pacer.Enabled) notices.Clock = () => host.Time.unscaledTime;
        trace?.WriteLine(pacer.Enabled ? "rest: live" : "rest: live, painting every frame");
    }

    readonly RestPacer pacer = new();
    TextWriter? trace;

    /// <summary>Ends the run at the next frame, as closing the window does; safe from any thread.</summary>
    public void RequestStop()
    {
        stopRequested = true;
        host.RequestFrame();
    }

    /// <summary>Brings the window forward (restored, focused) at the next frame; safe from any thread.</summary>
    public void BringForward()
    {
        focusRequested = true;
        host.RequestFrame();
    }
}
