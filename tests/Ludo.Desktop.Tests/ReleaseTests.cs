using System.Diagnostics;
using System.Reflection.PortableExecutable;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The release a player downloads, built by tools/release.sh, unpacked into an empty folder and
/// started as a player starts it: no .NET on the PATH, no repository beside it.
/// </summary>
[Collection("window")]
public sealed class ReleaseTests
{
    readonly WindowFixture win;

    public ReleaseTests(WindowFixture win)
    {
        this.win = win;
    }

    static readonly string Root = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Ludo.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a program with exactly the environment given (nothing inherited) and waits for it.</summary>
    static WindowFixture.Result Exec(string file, IEnumerable<string> args, IDictionary<string, string> env, string? cwd = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        foreach (var (k, v) in env) psi.Environment[k] = v;
        if (cwd != null) psi.WorkingDirectory = cwd;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new WindowFixture.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A player's environment: a home of its own and a PATH of the system's programs less .NET
    /// (dotnet sits among them in /usr/bin here, so the PATH is a folder of links to all the others).
    /// </summary>
    Dictionary<string, string> PlayerEnvironment(string home)
    {
        var bin = Path.Combine(win.Work, "system-bin");
        lock (Root)
        {
            if (!Directory.Exists(bin))
            {
                Directory.CreateDirectory(bin);
                foreach (var dir in new[] { "/usr/local/bin", "/usr/bin", "/usr/sbin" })
                {
                    if (!Directory.Exists(dir)) continue;
                    foreach (var f in Directory.EnumerateFileSystemEntries(dir))
                    {
                        var name = Path.GetFileName(f);
                        if (name != "dotnet" && !File.Exists(Path.Combine(bin, name))) File.CreateSymbolicLink(Path.Combine(bin, name), f);
                    }
                }
            }
        }
        var env = new Dictionary<string, string>(StringComparer.Ordinal) { ["HOME"] = home, ["LUDO_NO_AUDIO"] = "1", ["PATH"] = bin };
        foreach (var k in new[] { "LANG", "TMPDIR" })
            if (Environment.GetEnvironmentVariable(k) is { Length: > 0 } v) env[k] = v;
        return env;
    }

    /// <summary>Builds the archives of the given systems with the release command; returns the folder they are in.</summary>
    string Release(string name, params string[] args)
    {
        var dist = Path.Combine(win.Work, name);
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var k = (string)e.Key;
            // The test host's own build variables would steer the build the script starts.
            if (!k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) && !k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                env[k] = (string)e.Value!;
        }
        var r = Exec("bash", new[] { Path.Combine(Root, "tools", "release.sh"), "--out", dist }.Concat(args), env, Root, 900);
        Assert.True(r.ExitCode == 0, $"release.sh exited {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        return dist;
    }

    static void Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        Assert.Empty(Directory.EnumerateFileSystemEntries(into));
        var (tool, args) = archive.EndsWith(".zip", StringComparison.Ordinal)
            ? ("unzip", new[] { "-q", archive, "-d", into })
            : ("tar", new[] { "-xzf", archive, "-C", into });
        var r = Exec(tool, args, new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin" });
        Assert.True(r.ExitCode == 0, $"{tool}: {r.Stderr}");
    }

    /// <summary>The share of pixels that differ noticeably between two pictures of the same size.</summary>
    static double Difference(string a, string b)
    {
        using var x = WindowFixture.Load(a);
        using var y = WindowFixture.Load(b);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        int off = 0;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 24) off++;
            }
        return (double)off / (x.Width * x.Height);
    }

    // Four seconds in, a first start shows the language panel: every bundled script's font on one screen.
    static readonly string[] Shot = { "--frames", "240", "--windowed", "540x960", "--seed", "5" };

    /// <summary>The development build's picture of the same moment, to hold the release's against.</summary>
    string DevelopmentShot()
    {
        var path = Path.Combine(win.Work, "release-dev.png");
        // A first start, as the release's are: what other tests saved would change the screen.
        var fresh = new Dictionary<string, string> { ["LUDO_DATA_DIR"] = Path.Combine(win.Work, "release-dev-data-" + Guid.NewGuid().ToString("N")[..6]) };
        var r = win.RunWith(fresh, new[] { "--screenshot", path }.Concat(Shot).ToArray());
        Assert.True(r.ExitCode == 0, r.Stderr);
        return path;
    }

    [Fact]
    public void The_linux_release_starts_from_an_empty_folder_without_dotnet_and_installs_into_the_users_local_folders()
    {
        var dist = Release("dist-linux", "linux-x64");
        var version = Ludo.Host.BuildInfo.Version;
        var archive = Path.Combine(dist, $"ludo-{version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), "no " + archive);
        var unpacked = Path.Combine(win.Work, "unpacked");
        Unpack(archive, unpacked);
        var game = Path.Combine(unpacked, $"ludo-{version}-linux-x64");
        foreach (var f in new[] { "ludo", "libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "install.sh", "ludo.desktop", "README.txt",
                     "assets/fonts/NotoSans-Regular.ttf", "assets/fonts/OFL.txt", "icons/ludo-256.png", "LICENSES/fonts-OFL.txt", "LICENSES/dotnet-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(game, f)), "the archive lacks " + f);
        Assert.Empty(Directory.GetFiles(game, "*.pdb", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(game, "*.dll", SearchOption.AllDirectories)); // one program file, not the runtime spread out
        var home = Path.Combine(win.Work, "player");
        Directory.CreateDirectory(home);
        var env = PlayerEnvironment(home);
        Assert.Equal("", Exec("sh", new[] { "-c", "command -v dotnet" }, env).Stdout);
        Assert.Equal($"Ludo {version}", Exec(Path.Combine(game, "ludo"), new[] { "--version" }, env).Stdout.Trim());

        // Started from another folder, as a menu entry starts it: the fonts are found beside the program.
        env["DISPLAY"] = win.Display;
        var shot = Path.Combine(win.Work, "release.png");
        var run = Exec(Path.Combine(game, "ludo"), new[] { "--screenshot", shot }.Concat(Shot), env, cwd: home);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("font", run.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "ludo")), "the saved game is not in the XDG data folder");
        // The same picture as the development build draws.
        Assert.InRange(Difference(DevelopmentShot(), shot), 0, 0.01);

        // install.sh: the program, a command, a menu entry and the icons, all under ~/.local.
        var install = Exec("sh", new[] { Path.Combine(game, "install.sh") }, env);
        Assert.True(install.ExitCode == 0, install.Stderr);
        var local = Path.Combine(home, ".local");
        var command = Path.Combine(local, "bin", "ludo");
        Assert.Equal($"Ludo {version}", Exec(command, new[] { "--version" }, env).Stdout.Trim());
        var entry = File.ReadAllLines(Path.Combine(local, "share", "applications", "ludo.desktop"));
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        Assert.Equal(Path.Combine(local, "lib", "ludo", "ludo"), exec);
        Assert.Contains("Icon=ludo", entry);
        foreach (var s in Ludo.Desktop.Platform.AppIcon.PngSizes)
        {
            using var icon = WindowFixture.Load(Path.Combine(local, "share", "icons", "hicolor", $"{s}x{s}", "apps", "ludo.png"));
            Assert.Equal((s, s), (icon.Width, icon.Height));
        }
        var installedShot = Path.Combine(win.Work, "installed.png");
        Assert.Equal(0, Exec(exec, new[] { "--screenshot", installedShot }.Concat(Shot), env, cwd: "/").ExitCode);

        // Uninstalling takes the game away and leaves the saved game.
        var uninstall = Exec("sh", new[] { Path.Combine(game, "install.sh"), "--uninstall" }, env);
        Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
        Assert.False(File.Exists(exec) || File.Exists(command) || File.Exists(Path.Combine(local, "share", "applications", "ludo.desktop")));
        Assert.False(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "48x48", "apps", "ludo.png")));
        Assert.True(Directory.Exists(Path.Combine(local, "share", "ludo")));
    }

    /// <summary>The resource types (RT_ICON is 3, RT_GROUP_ICON 14) at the top of a Windows program's resources.</summary>
    static HashSet<int> ResourceTypes(string exe)
    {
        using var pe = new PEReader(File.OpenRead(exe));
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(dir.Size > 0, exe + " has no resources");
        var table = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent(0, dir.Size).ToArray();
        int named = BitConverter.ToUInt16(table.AsSpan(12)), ids = BitConverter.ToUInt16(table.AsSpan(14));
        var types = new HashSet<int>();
        for (int i = named; i < named + ids; i++) types.Add((int)BitConverter.ToUInt32(table.AsSpan(16 + 8 * i)));
        return types;
    }

    /// <summary>
    /// Wine starts a Windows .NET program whose runtime lies beside it, though not one bundled into a
    /// single file (CoreLib does not load), so this builds the Windows release unbundled: the same
    /// code, native libraries, fonts and icon as the archive a player gets.
    /// </summary>
    [Fact]
    public void The_windows_release_runs_under_wine_and_keeps_its_data_in_appdata()
    {
        var dist = Release("dist-windows", "win-x64", "--unbundled");
        var version = Ludo.Host.BuildInfo.Version;
        var unpacked = Path.Combine(win.Work, "unpacked-windows");
        Unpack(Path.Combine(dist, $"ludo-{version}-win-x64.zip"), unpacked);
        var game = Path.Combine(unpacked, $"ludo-{version}-win-x64");
        foreach (var f in new[] { "Ludo.exe", "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "README.txt", "assets/fonts/NotoSans-Bold.ttf", "LICENSES/raylib-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(game, f)), "the archive lacks " + f);
        var exe = Path.Combine(game, "Ludo.exe");
        using (var pe = new PEReader(File.OpenRead(exe))) Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        Assert.Superset(new HashSet<int> { 3, 14 }, ResourceTypes(exe));

        var env = PlayerEnvironment(Path.Combine(win.Work, "wine-home"));
        Directory.CreateDirectory(env["HOME"]);
        var wine = new[] { "/usr/bin/wine", "/usr/lib/wine/wine64" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("wine is needed for this test (tools/test-deps.sh installs it before the tests: apt-get install wine wine64)");
        env["WINEPREFIX"] = Path.Combine(win.Work, "wine");
        env["WINEDEBUG"] = "-all";
        env["DISPLAY"] = win.Display;
        try
        {
            var v = Exec(wine, new[] { exe, "--version" }, env, cwd: game, timeoutSeconds: 300);
            Assert.True(v.ExitCode == 0, $"exit {v.ExitCode}: {v.Stderr}");
            Assert.Equal($"Ludo {version}", v.Stdout.Trim());
            var run = Exec(wine, new[] { exe, "--screenshot", "wine.png" }.Concat(Shot), env, cwd: game);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            Assert.DoesNotContain("font", run.Stderr, StringComparison.OrdinalIgnoreCase);
            // Skia rasterises glyphs with the Windows font engine there: the letters differ at
            // their edges (about 2 % of the pixels), everything else is the same picture.
            Assert.InRange(Difference(DevelopmentShot(), Path.Combine(game, "wine.png")), 0, 0.04);
            var users = Path.Combine(env["WINEPREFIX"], "drive_c", "users");
            Assert.Single(Directory.GetDirectories(users, "Ludo", SearchOption.AllDirectories), d => d.EndsWith(Path.Combine("AppData", "Roaming", "Ludo"), StringComparison.Ordinal));
        }
        finally
        {
            // The prefix's server lingers a few seconds after the last program; this one is ours.
            var server = new[] { "/usr/bin/wineserver", "/usr/lib/wine/wineserver64" }.FirstOrDefault(File.Exists);
            if (server != null) Exec(server, new[] { "-k" }, env, timeoutSeconds: 30);
        }
    }
}
