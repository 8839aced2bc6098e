using System.Diagnostics;
using System.Text.Json;
using Ludo.Desktop.Platform;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The program's start and end as a player meets them, as real processes: one game per data
/// folder, a machine that cannot draw, a missing library, bad command lines, and the signals of a
/// logout or Ctrl+C.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class StartWindowTests
{
    readonly WindowFixture win;

    public StartWindowTests(WindowFixture win) { this.win = win; }

    /// <summary>Past the launch, a picture to say so, then idle until stopped: nothing more is written while it waits.</summary>
    const string Idle = WindowFixture.PastLaunch + "wait 1\nscreenshot {marker}\nwait 3600\n";

    // ------------------------------------------------------------------ running the program

    sealed record Ended(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Starts the program with the fixture's display, no sound device and no dialog; <paramref name="env"/>
    /// sets variables, a null value removes one.
    /// </summary>
    Process Launch(IReadOnlyDictionary<string, string?>? env, string? program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(program ?? win.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = win.Work;
        psi.Environment["DISPLAY"] = win.Display;
        psi.Environment["LUDO_NO_AUDIO"] = "1";
        psi.Environment[EnvironmentHooks.NoDialogName] = "1";
        psi.Environment.Remove("LUDO_DATA_DIR");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    static Ended Finish(Process p, int seconds = 60)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not end within {seconds} s: " + stderr.Result);
        }
        return new Ended(p.ExitCode, stdout.Result, stderr.Result);
    }

    Ended RunProgram(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        using var p = Launch(env, null, args);
        return Finish(p);
    }

    string Fresh(string name)
    {
        var data = Path.Combine(win.Work, name);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        return data;
    }

    string ScriptFile(string text)
    {
        var path = Path.Combine(win.Work, "start-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Starts a game that idles on the menu of <paramref name="data"/>, and waits until its window shows and it listens.</summary>
    (Process game, uint window) StartHolder(string data)
    {
        WindowFixture.SeenToday(data);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        // The script's clock runs by frames, so a busy machine takes longer over the launch: the picture says when it is over.
        var marker = Path.Combine(win.Work, Path.GetFileName(data) + "-idle.png");
        File.Delete(marker);
        var p = Launch(null, null, "--script", ScriptFile(Idle.Replace("{marker}", marker, StringComparison.Ordinal)),
            "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today);
        _ = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var x = win.Input();
        var sw = Stopwatch.StartNew();
        uint window = 0;
        while (sw.Elapsed < TimeSpan.FromSeconds(120) && !p.HasExited)
        {
            window = x.FindWindow("Ludo");
            if (window != 0 && File.Exists(marker) && File.Exists(Path.Combine(data, DataFolderLock.FocusName))) break;
            Thread.Sleep(100);
        }
        Assert.True(window != 0 && File.Exists(marker) && !p.HasExited, "the first game did not come past its launch: " + (p.HasExited ? stderr.Result : "timed out"));
        return (p, window);
    }

    /// <summary>Every entry of a folder: its name, size, time of change and, for an ordinary file, its bytes.</summary>
    static string Snapshot(string folder)
    {
        var parts = new List<string> { "folder " + Directory.GetLastWriteTimeUtc(folder).Ticks };
        foreach (var f in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(f);
            // The lock file is empty, and locked against reading too.
            string bytes = FileKind.IsRegular(f) == true && Path.GetFileName(f) != DataFolderLock.FileName ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))) : "-";
            parts.Add($"{Path.GetFileName(f)} {info.Length} {info.LastWriteTimeUtc.Ticks} {bytes}");
        }
        return string.Join("\n", parts);
    }

    /// <summary>The folder once it has stopped changing (the first game settles after its launch).</summary>
    static string Settled(string folder)
    {
        var sw = Stopwatch.StartNew();
        var last = Snapshot(folder);
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1500);
            var now = Snapshot(folder);
            if (now == last) return now;
            last = now;
        }
        throw new TimeoutException("the first game kept writing to its folder: " + last);
    }

    static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(true);
        p.WaitForExit();
        p.Dispose();
    }

    // ------------------------------------------------------------------ one game per data folder

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_brings_the_window_forward_and_changes_nothing()
    {
        var data = Fresh("lock-data");
        var (game, window) = StartHolder(data);
        try
        {
            var before = Settled(data);
            using var x = win.Input();
            x.FocusRoot();
            Assert.NotEqual(window, x.FocusedWindow());

            var second = RunProgram(null, "--data-dir", data, "--frames", "1", "--date", WindowFixture.Today);
            Assert.True(second.ExitCode == StartProblem.AlreadyRunning, $"exit {second.ExitCode}: {second.Stderr}");
            var line = Assert.Single(second.Stderr.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.Contains("already running", line);
            Assert.Contains("brought forward", line);
            var after = Snapshot(data);
            Assert.True(before == after, $"the folder changed:\n{before}\nto\n{after}");

            // The first game raises its window at its next frame.
            var sw = Stopwatch.StartNew();
            while (x.FocusedWindow() != window && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.Equal(window, x.FocusedWindow());
            Assert.False(game.HasExited, "the first game ended");
        }
        finally
        {
            Stop(game);
        }
    }

    [Fact]
    public void A_holder_killed_outright_leaves_the_folder_free_for_the_next_start()
    {
        var data = Fresh("killed-lock-data");
        var (game, _) = StartHolder(data);
        game.Kill(); // SIGKILL: the program runs nothing more, its lock file and socket stay behind
        game.WaitForExit();
        game.Dispose();
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

        var next = RunProgram(null, "--data-dir", data, "--frames", "2", "--date", WindowFixture.Today);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Stderr}");
        Assert.DoesNotContain("already running", next.Stderr);
        // It listened in its turn, and cleaned up after itself.
        Assert.False(File.Exists(Path.Combine(data, DataFolderLock.FocusName)));
    }

    // ------------------------------------------------------------------ a machine that cannot draw

    public static TheoryData<string, string?, string, string> CannotDraw => new()
    {
        // variable, value (null: unset), what the line says
        { "DISPLAY", null, "", "DISPLAY is not set" },
        { "DISPLAY", ":1234", "", "':1234' (DISPLAY) cannot be opened" },
        { "DISPLAY", "nonsense", "", "cannot be opened" },
        { "WAYLAND_DISPLAY", "wayland-7", "unset-display", "install Xwayland" },
        { "MESA_GL_VERSION_OVERRIDE", "3.0", "", "no OpenGL 3.3" },
        { "MESA_GL_VERSION_OVERRIDE", "3.2COMPAT", "", "no OpenGL 3.3" },
        { "MESA_GLSL_VERSION_OVERRIDE", "130", "", "no OpenGL 3.3" },
    };

    [Theory]
    [MemberData(nameof(CannotDraw))]
    public void A_machine_that_cannot_draw_is_told_in_one_line_and_the_exit_is_no_crash(string variable, string? value, string extra, string says)
    {
        var data = Fresh("nodraw-data");
        var env = new Dictionary<string, string?> { [variable] = value };
        if (extra == "unset-display") env["DISPLAY"] = null;
        var r = RunProgram(env, "--data-dir", data, "--frames", "1", "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == StartProblem.CannotDraw, $"exit {r.ExitCode} (139 is the window library's crash): {r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(says, line);
        Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
        // Without any display the start stops before the data folder is made.
        if (variable == "DISPLAY" && value == null || extra == "unset-display") Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("libraylib.so", "raylib")]
    [InlineData("libSkiaSharp.so", "libSkiaSharp")]
    [InlineData("libHarfBuzzSharp.so", "libHarfBuzzSharp")]
    public void A_missing_native_library_is_named_with_what_to_do(string file, string named)
    {
        // A copy of the program without that library; the rest linked to the real build.
        var from = Path.GetDirectoryName(win.Program)!;
        var copy = Path.Combine(win.Work, "without-" + file);
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
        var native = Path.Combine(copy, "runtimes", "linux-x64", "native");
        Directory.CreateDirectory(native);
        foreach (var f in Directory.GetFiles(from).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        Directory.CreateSymbolicLink(Path.Combine(copy, "assets"), Path.Combine(from, "assets"));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "runtimes", "linux-x64", "native")))
            if (Path.GetFileName(f) != file) File.CreateSymbolicLink(Path.Combine(native, Path.GetFileName(f)), f);

        using var p = Launch(null, Path.Combine(copy, Path.GetFileName(win.Program)), "--data-dir", Fresh("nolib-data"), "--frames", "2", "--date", WindowFixture.Today);
        var r = Finish(p);
        Assert.True(r.ExitCode == StartProblem.CannotDraw, $"exit {r.ExitCode}: {r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(named, line);
        Assert.Contains("reinstall", line);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    // ------------------------------------------------------------------ bad command lines

    [Fact]
    public void A_script_that_is_a_pipe_is_refused_at_once_rather_than_waited_on()
    {
        var fifo = Path.Combine(win.Work, "script.fifo");
        File.Delete(fifo);
        using (var mk = Process.Start("mkfifo", new[] { fifo })) mk.WaitForExit();
        var r = RunProgram(null, "--script", fifo, "--data-dir", Fresh("fifo-data"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("not an ordinary file", r.Stderr);
    }

    [Fact]
    public void An_option_missing_its_value_prints_the_usage_and_makes_no_folder()
    {
        var made = Path.Combine(win.Work, "--frames");
        var r = RunProgram(null, "--data-dir", "--frames", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir needs a value, not the option '--frames'", r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
        Assert.False(Directory.Exists(made));
    }

    // ------------------------------------------------------------------ stop signals

    const string InAMatch = WindowFixture.PastLaunch +
        """
        press Screens/Menu/GameTypes/WithBot
        wait 0.3
        press Screens/Menu/Panels/BotPanel/Card/Count4
        press Screens/Menu/Panels/BotPanel/Card/Play
        wait 3600
        """;

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_stop_signal_mid_match_ends_the_game_with_exit_0_and_whole_files(string signal)
    {
        var data = Fresh("signal-data");
        WindowFixture.SeenToday(data, coins: 300);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        using var p = Launch(null, null, "--script", ScriptFile(InAMatch), "--autoplay", "--speed", "8", "--seed", "3",
            "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var match = Path.Combine(data, "match.json");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(match) && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(100);
        Assert.True(File.Exists(match), "no match was saved: " + (p.HasExited ? await stderr : "timed out"));
        // The autopilot keeps moving, so the signal lands among its saves.
        Thread.Sleep(1500);
        if (p.HasExited) Assert.Fail("the game ended before the signal: " + await stderr);
        Send(signal, p.Id);
        if (signal != "TERM" && Ignored(signal))
        {
            // A run started under nohup (HUP) or as a background job of a script (INT) hands that ignored
            // signal down to the game, which honours it as any program should: it keeps playing, and TERM
            // then ends it the ordinary way.
            Assert.False(p.WaitForExit(2_000), $"SIG{signal} ended a game started with it ignored");
            signal = "TERM";
            Send(signal, p.Id);
        }
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            Assert.Fail($"SIG{signal} did not end the game within 30 s");
        }
        var said = await stderr;
        await stdout;
        Assert.True(p.ExitCode == 0, $"SIG{signal}: exit {p.ExitCode}: {said}");

        var store = new Ludo.Host.KeyValueStore(Path.Combine(data, "store.json"));
        Assert.Null(store.Notice);
        Assert.True(MatchSnapshot.Parse(File.ReadAllText(match), out var problem) != null, problem);
        var events = File.ReadAllText(Path.Combine(data, "events.jsonl"));
        Assert.EndsWith("\n", events);
        foreach (var line in events.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            using (JsonDocument.Parse(line)) { }
        // Its socket is gone and the lock is free: the next start is an ordinary one.
        Assert.False(File.Exists(Path.Combine(data, DataFolderLock.FocusName)));
        var (outcome, held, _) = DataFolderLock.Take(data);
        held?.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, outcome);
    }

    static void Send(string signal, int pid)
    {
        using var kill = Process.Start("kill", new[] { "-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill!.WaitForExit();
    }

    /// <summary>
    /// Whether this process ignores SIGHUP or SIGINT (bit number - 1 of SigIgn): everything started under
    /// nohup ignores hangups, and a script's background job ignores interrupts.
    /// </summary>
    static bool Ignored(string signal)
    {
        int bit = signal switch { "HUP" => 0, "INT" => 1, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) >> bit & 1) != 0;
        return false;
    }
}

public sealed class StartProblemTests
{
    [Theory]
    [InlineData("Unable to load shared library 'raylib' or one of its dependencies.", "raylib", "reinstall")]
    [InlineData("Unable to load shared library 'libSkiaSharp' or one of its dependencies: /lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.35' not found", "libSkiaSharp", "glibc 2.35")]
    [InlineData("Unable to load shared library 'libasound.so.2'", "libasound.so.2", "libasound2")]
    [InlineData("Unable to load shared library 'libGL.so.1'", "libGL.so.1", "libgl1")]
    [InlineData("no quotes at all", "a native library", "reinstall")]
    public void A_library_that_will_not_load_is_named_with_what_to_do(string message, string named, string todo)
    {
        var said = StartProblem.MissingLibrary(new DllNotFoundException(message));
        Assert.Contains(named, said);
        Assert.Contains(todo, said);
    }

    [Fact]
    public void A_load_failure_is_found_inside_the_exceptions_that_carry_it()
    {
        var inner = new DllNotFoundException("x");
        Assert.Same(inner, StartProblem.LoadFailure(new AggregateException(new TypeInitializationException("T", inner))));
        Assert.Null(StartProblem.LoadFailure(new InvalidOperationException("other")));
    }

    [Fact]
    public void The_dialog_gets_the_message_as_one_argument_and_needs_a_display()
    {
        if (!OperatingSystem.IsLinux()) return;
        const string message = "no OpenGL 3.3: \"quoted\" $(rm -rf ~) <b>bold</b> `tick`";
        var x11 = StartProblem.Dialogs(message, v => v == "DISPLAY" ? ":0" : null).ToList();
        Assert.Equal(new[] { "zenity", "kdialog" }, x11.Select(p => p.FileName));
        Assert.All(x11, p => Assert.False(p.UseShellExecute));
        Assert.Contains("--text=" + message, x11[0].ArgumentList);
        Assert.Contains("--no-markup", x11[0].ArgumentList);
        Assert.Equal(message, x11[1].ArgumentList.Last());
        var kde = StartProblem.Dialogs(message, v => v switch { "WAYLAND_DISPLAY" => "wayland-0", "XDG_CURRENT_DESKTOP" => "KDE", _ => null });
        Assert.Equal("kdialog", kde.First().FileName);
        Assert.Empty(StartProblem.Dialogs(message, _ => null));
    }
}
