using System.Globalization;
using System.Text;
using Ludo.Host;

namespace Ludo.Desktop.Script;

public sealed class ScriptException : Exception
{
    public int Line { get; }
    public ScriptException(int line, string message) : base($"script line {line}: {message}") { Line = line; }
    /// <summary>A fault of the file as a whole (missing, too large).</summary>
    public ScriptException(string message) : base(message) { }
}

public abstract record Step(int Line);
public sealed record PressStep(int Line, string Path) : Step(Line);
public sealed record ClickStep(int Line, float X, float Y) : Step(Line);
public sealed record TypeStep(int Line, string Text) : Step(Line);
public sealed record KeyStep(int Line, string Key) : Step(Line);
public sealed record WaitStep(int Line, float Seconds) : Step(Line);
public sealed record WaitUntilStep(int Line, string Path, float Timeout) : Step(Line);
public sealed record ScreenshotStep(int Line, string Path) : Step(Line);
public sealed record ResizeStep(int Line, int Width, int Height) : Step(Line);
public sealed record QuitStep(int Line) : Step(Line);
public sealed record LiveStep(int Line) : Step(Line);
public sealed record SpeedStep(int Line, float Factor) : Step(Line);

/// <summary>
/// A list of steps that drive the real window, one a line; '#' starts a comment line.
/// <code>
/// press Canvas/Menu/Play        press and release an object by its path
/// click 0 -300                  press and release at a canvas point (design units, origin at the centre, y up)
/// type Ada\n                    type text into the focused field (\n ends the edit, \b erases, \\ is a backslash)
/// key Escape                    Escape (back), Enter, Backspace, Space, Tab, ShiftTab, arrows (Up ...), F1, F11,
///                               a pad's button (PadA, PadB, PadStart, PadSelect, PadUp ..., PadLB, PadRB), or one character
/// wait 1.5                      let 1.5 s of the game's clock pass (with --speed 4 that is 0.375 s of real time)
/// waituntil Canvas/Board active 10   wait until the object is shown, failing after 10 s of game clock (default 10)
/// screenshot out/board.png      write a PNG of the window as drawn this frame
/// resize 800x600                resize the window
/// quit                          close the program (also implied after the last step)
/// speed 1                       run the game this many times faster than real time from here (0.1 to 100, as --speed)
/// live                          end the script and leave the window running on the real clock, as without one (the last step)
/// </code>
/// </summary>
public static class ScriptParser
{
    static readonly System.Buffers.SearchValues<char> Blanks = System.Buffers.SearchValues.Create(" \t");
    public static readonly string[] KeyNames =
    {
        "Escape", "Esc", "Enter", "Return", "Backspace", "Space", "Tab", "ShiftTab", "F11", "F1", "Up", "Down", "Left", "Right",
        "PadA", "PadB", "PadStart", "PadSelect", "PadUp", "PadDown", "PadLeft", "PadRight", "PadLB", "PadRB",
    };

    public static readonly string[] PadNames = KeyNames.Where(k => k.StartsWith("Pad", StringComparison.Ordinal)).ToArray();

    /// <summary>A script is a few hundred lines; these keep a wrong file (a device, a log) from filling memory.</summary>
    public const int MaxBytes = 1 << 20, MaxLineLength = 4096;

    /// <summary>Reads and parses a script file, no further than <see cref="MaxBytes"/>.</summary>
    public static List<Step> Load(string path)
    {
        // A pipe would wait for ever for a writer and a device never ends: only an ordinary file is read.
        if (!Directory.Exists(path) && File.Exists(path) && Ludo.Desktop.Platform.FileKind.IsRegular(path) == false)
            throw new ScriptException("the script is not an ordinary file (a pipe, a socket or a device)");
        var file = SmallTextFile.Read(path, MaxBytes, ordinaryOnly: false);
        if (!file.exists) throw new ScriptException("no such script file");
        if (file.problem != null) throw new ScriptException($"the script {file.problem}");
        return Parse(file.text!);
    }

    public static List<Step> Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int line = n + 1;
            var raw = lines[n];
            if (raw.Length > MaxLineLength) throw new ScriptException(line, $"longer than {MaxLineLength} characters");
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            int sp = trimmed.AsSpan().IndexOfAny(Blanks);
            var cmd = sp < 0 ? trimmed : trimmed[..sp];
            var rest = sp < 0 ? "" : trimmed[(sp + 1)..].Trim();
            steps.Add(cmd.ToLowerInvariant() switch
            {
                "press" => rest.Length > 0 ? new PressStep(line, rest) : throw new ScriptException(line, "press needs an object path"),
                "click" => Click(line, rest),
                "type" => new TypeStep(line, Unescape(line, TypeArgument(raw))),
                "key" => Key(line, rest),
                "wait" => new WaitStep(line, Seconds(line, rest, "wait")),
                "waituntil" => WaitUntil(line, rest),
                "screenshot" => rest.Length > 0 ? new ScreenshotStep(line, rest) : throw new ScriptException(line, "screenshot needs a file path"),
                "resize" => Resize(line, rest),
                "quit" => rest.Length == 0 ? new QuitStep(line) : throw new ScriptException(line, "quit takes nothing after it"),
                "speed" => Speed(line, rest),
                "live" => rest.Length == 0 ? new LiveStep(line) : throw new ScriptException(line, "live takes nothing after it"),
                _ => throw new ScriptException(line, $"unknown step {Options.Shown(cmd)} (press, click, type, key, wait, waituntil, screenshot, resize, speed, quit, live)"),
            });
            if (steps.Count > 1 && steps[^2] is LiveStep before) throw new ScriptException(line, $"nothing can follow live (line {before.Line})");
        }
        return steps;
    }

    /// <summary>Everything after "type " as written, so leading and trailing spaces can be typed.</summary>
    static string TypeArgument(string raw)
    {
        var s = raw.TrimStart();
        s = s.Length > 4 ? s[4..] : "";
        if (s.StartsWith(' ') || s.StartsWith('\t')) s = s[1..];
        return s.TrimEnd('\r');
    }

    static string Unescape(int line, string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (i + 1 >= s.Length) throw new ScriptException(line, "a '\\' at the end of the text escapes nothing");
            char e = s[++i];
            sb.Append(e switch
            {
                'n' => '\n',
                'b' => '\b',
                't' => '\t',
                '\\' => '\\',
                _ => throw new ScriptException(line, $"unknown escape {Options.Shown("\\" + e)} (\\n, \\b, \\t, \\\\)"),
            });
        }
        return sb.ToString();
    }

    static float Number(int line, string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(line, $"{what} wants a number, not {Options.Shown(s)}");
        return v;
    }

    static float Seconds(int line, string s, string what)
    {
        var v = Number(line, s, what);
        if (v < 0 || v > 3600) throw new ScriptException(line, $"{what} wants seconds from 0 to 3600, not {Options.Shown(s)}");
        return v;
    }

    static SpeedStep Speed(int line, string rest)
    {
        var v = Number(line, rest, "speed");
        if (v < 0.1f || v > 100f) throw new ScriptException(line, $"speed wants a number from 0.1 to 100, not {Options.Shown(rest)}");
        return new SpeedStep(line, v);
    }

    static ClickStep Click(int line, string rest)
    {
        var p = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 2) throw new ScriptException(line, "click wants two numbers: X Y in canvas units");
        return new ClickStep(line, Number(line, p[0], "click"), Number(line, p[1], "click"));
    }

    static KeyStep Key(int line, string rest)
    {
        if (rest.Length == 1) return new KeyStep(line, rest);
        foreach (var k in KeyNames)
            if (string.Equals(k, rest, StringComparison.OrdinalIgnoreCase)) return new KeyStep(line, k);
        // Named in groups: the whole list would drown the line that was wrong.
        throw new ScriptException(line, $"unknown key {Options.Shown(rest)} (Escape, Enter, Backspace, Space, Tab, ShiftTab, Up/Down/Left/Right, F1, F11, Pad..., or one character)");
    }

    static WaitUntilStep WaitUntil(int line, string rest)
    {
        var p = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length is < 2 or > 3 || p[1] != "active")
            throw new ScriptException(line, "waituntil wants: PATH active [SECONDS]");
        float timeout = p.Length == 3 ? Seconds(line, p[2], "waituntil") : 10f;
        return new WaitUntilStep(line, p[0], timeout);
    }

    static ResizeStep Resize(int line, string rest)
    {
        try
        {
            var (w, h) = Options.ParseSize(rest, "resize");
            return new ResizeStep(line, w, h);
        }
        catch (OptionsException e)
        {
            throw new ScriptException(line, e.Message);
        }
    }
}
