using Raylib_cs;
using Ludo.Host;

namespace Ludo.Desktop;

/// <summary>
/// Reads every connected pad through the window library once a frame and hands its buttons on as
/// the game's pad keys ("PadA", "PadUp", ...). Any pad drives the game, so in a shared match the
/// player whose turn it is picks up whichever pad is nearest. The left stick moves like the d-pad,
/// with a repeat while it is held over.
/// </summary>
internal sealed class GamepadReader
{
    const int Pads = 4;
    const float Threshold = 0.6f, Release = 0.35f;
    const float FirstRepeat = 0.45f, NextRepeat = 0.16f;

    static readonly (GamepadButton button, string name)[] buttons =
    {
        (GamepadButton.LeftFaceUp, "PadUp"), (GamepadButton.LeftFaceDown, "PadDown"),
        (GamepadButton.LeftFaceLeft, "PadLeft"), (GamepadButton.LeftFaceRight, "PadRight"),
        (GamepadButton.RightFaceDown, "PadA"), (GamepadButton.RightFaceRight, "PadB"),
        (GamepadButton.LeftTrigger1, "PadLB"), (GamepadButton.RightTrigger1, "PadRB"),
        (GamepadButton.MiddleRight, "PadStart"), (GamepadButton.MiddleLeft, "PadSelect"),
    };

    readonly string?[] held = new string?[Pads];
    readonly float[] repeatIn = new float[Pads];

    /// <returns>Whether a pad did anything: a button pressed, or a stick held over (it repeats on its own).</returns>
    public bool Poll(GameHost host, float dt)
    {
        bool any = false;
        for (int pad = 0; pad < Pads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) { held[pad] = null; continue; }
            foreach (var (button, name) in buttons)
                if (Raylib.IsGamepadButtonPressed(pad, button))
                {
                    host.Input.Key(name);
                    any = true;
                }
            Stick(host, pad, dt);
            any |= held[pad] != null;
        }
        return any;
    }

    void Stick(GameHost host, int pad, float dt)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        string? dir = null;
        if (MathF.Abs(x) >= Threshold || MathF.Abs(y) >= Threshold)
            dir = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? "PadRight" : "PadLeft") : (y > 0 ? "PadDown" : "PadUp");
        else if (held[pad] != null && (MathF.Abs(x) > Release || MathF.Abs(y) > Release))
            dir = held[pad];
        if (dir == null) { held[pad] = null; return; }
        if (dir != held[pad])
        {
            held[pad] = dir;
            repeatIn[pad] = FirstRepeat;
            host.Input.Key(dir);
            return;
        }
        repeatIn[pad] -= dt;
        if (repeatIn[pad] <= 0)
        {
            repeatIn[pad] = NextRepeat;
            host.Input.Key(dir);
        }
    }
}
