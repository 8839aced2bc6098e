using System.Numerics;
using Ludo.Host;

namespace Ludo.Desktop.Script;

/// <summary>What a script may ask of the window.</summary>
internal interface IWindowDriver
{
    void RequestScreenshot(string path);
    void Resize(int width, int height);
    void ToggleFullscreen();
    void Quit();
    /// <summary>The script is over: the window runs on the real clock from here, as without one.</summary>
    void GoLive();
    /// <summary>Runs the game this many times faster than real time from here (as <c>--speed</c>).</summary>
    void SetSpeed(float factor);
}

/// <summary>
/// Runs script steps between frames. Waits count the game's unscaled clock, so a paused game does
/// not stall a script and <c>--speed</c> shortens them in real time.
/// </summary>
internal sealed class ScriptRunner
{
    readonly List<Step> steps;
    readonly GameHost host;
    readonly IWindowDriver window;
    int index;
    double waitTarget = double.NaN;
    int holdFrames;

    public ScriptRunner(List<Step> steps, GameHost host, IWindowDriver window)
    {
        this.steps = steps;
        this.host = host;
        this.window = window;
    }

    public bool Finished { get; private set; }

    /// <summary>Runs steps until one has to wait for later frames. Throws <see cref="ScriptException"/> on a failed step.</summary>
    public void Tick()
    {
        if (Finished) return;
        if (holdFrames > 0) { holdFrames--; return; }
        double now = host.Time.unscaledTime;
        while (index < steps.Count)
        {
            var step = steps[index];
            switch (step)
            {
                case WaitStep w:
                    if (double.IsNaN(waitTarget)) waitTarget = now + w.Seconds;
                    if (now + 1e-9 < waitTarget) return;
                    waitTarget = double.NaN;
                    break;
                case WaitUntilStep u:
                    if (double.IsNaN(waitTarget)) waitTarget = now + u.Timeout;
                    if (host.Find(u.Path) is { activeInHierarchy: true })
                    {
                        waitTarget = double.NaN;
                        break;
                    }
                    if (now + 1e-9 < waitTarget) return;
                    throw new ScriptException(u.Line, $"{Options.Shown(u.Path)} was not shown within {u.Timeout:0.##} s");
                case PressStep p:
                {
                    var go = host.Find(p.Path) ?? throw new ScriptException(p.Line, $"no object at {Options.Shown(p.Path)}");
                    if (!host.Input.PressObject(go))
                        throw new ScriptException(p.Line, $"{Options.Shown(p.Path)} took no press (hidden, disabled or covered)");
                    break;
                }
                case ClickStep c:
                    host.Input.PointerDown(new Vector2(c.X, c.Y));
                    host.Input.PointerUp(new Vector2(c.X, c.Y));
                    break;
                case TypeStep t:
                    host.Input.TypeText(t.Text);
                    break;
                case KeyStep k:
                    Key(k.Key);
                    break;
                case ScreenshotStep s:
                    window.RequestScreenshot(s.Path);
                    index++;
                    return; // the picture is of this frame, before any later step changes it
                case ResizeStep r:
                    window.Resize(r.Width, r.Height);
                    index++;
                    holdFrames = 3; // let the window system settle on the new size
                    return;
                case QuitStep:
                    Finished = true;
                    window.Quit();
                    return;
                case SpeedStep sp:
                    window.SetSpeed(sp.Factor);
                    break;
                case LiveStep:
                    Finished = true;
                    window.GoLive();
                    return;
            }
            index++;
        }
        Finished = true;
        window.Quit();
    }

    void Key(string key)
    {
        switch (key)
        {
            case "Escape" or "Esc": host.Input.Back(); break;
            case "Enter" or "Return":
                if (host.Input.FocusedField != null) host.Input.TypeText("\n");
                else host.Input.Key("Enter");
                break;
            case "Backspace": host.Input.TypeText("\b"); break;
            case "Space":
                if (host.Input.FocusedField != null) host.Input.TypeText(" ");
                else host.Input.Key("Space");
                break;
            case "Tab" or "ShiftTab":
                if (host.Input.FocusedField != null) host.Input.TypeText("\n");
                host.Input.Key(key);
                break;
            case "Up" or "Down" or "Left" or "Right" or "F1" when host.Input.FocusedField == null: host.Input.Key(key); break;
            // A pad's buttons by name, so a pad can be tried without one.
            case { } pad when pad.StartsWith("Pad", StringComparison.Ordinal) && ScriptParser.PadNames.Contains(pad): host.Input.Key(pad); break;
            case "F11": window.ToggleFullscreen(); break;
            case "1" or "2" or "3" or "4" when host.Input.FocusedField == null: host.Input.Key(key); break;
            default: host.Input.TypeText(key); break;
        }
    }
}
