/*
 * Builds the release with tools/release.sh and checks what comes out: archives are unpacked, their
 * files inspected, and the Linux and Windows programs started. Everything() builds the full set
 * once behind a lock, and Release() makes a further build where a test needs one. Exec runs tools
 * and programs with a fully specified environment, which PlayerEnvironment supplies for the game,
 * without dotnet on its PATH. Screenshots from a release are held against DevelopmentShot through
 * Difference. Folders under win.Work are shared by the tests, so each unpacks under a name of its
 * own.
 */
using System.Diagnostics;
using System.Reflection.PortableExecutable;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The release a player downloads, built by tools/release.sh, unpacked into an empty folder and
/// started as a player starts it: no .NET on the PATH, no repository beside it.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class ReleaseTests
{
    /// <summary>
    /// Work is the scratch folder for builds, unpacked trees and players' homes; Display is handed
    /// as DISPLAY to the programs that open a window.
    /// </summary>
    readonly WindowFixture win;

    public ReleaseTests(WindowFixture win)
    {
        this.win = win;
    }

    /// <summary>
    /// Looked up once, when the class is first used; a failure there shows as a
    /// TypeInitializationException around the message below. PlayerEnvironment also uses this
    /// object as its lock.
    /// </summary>
    static readonly string Root = FindRoot();

    static string FindRoot()
    {
        // Climbs from the test's output folder one parent at a time until a folder holds
        // Ludo.slnx; the parent of the file system's root is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Ludo.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a program with exactly the environment given (nothing inherited) and waits for it.</summary>
    static WindowFixture.Result Exec(string file, IEnumerable<string> args, IDictionary<string, string> env, string? cwd = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // ProcessStartInfo.Environment starts out as a copy of this process's variables, so it has
        // to be emptied before the given ones go in; otherwise a DOTNET_ROOT or PATH of the test
        // host would reach the program.
        psi.Environment.Clear();
        foreach (var (k, v) in env) psi.Environment[k] = v;
        if (cwd != null) psi.WorkingDirectory = cwd;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs. Left until after the wait, a program that
        // fills one pipe would block on writing and never exit, and the wait would end in the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole process tree goes, because a script such as release.sh has children that
            // would otherwise go on running.
            p.Kill(true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        // Result blocks until each stream reaches its end, so the text is complete even if it is
        // still being read when the program exits.
        return new WindowFixture.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A player's environment: a home of its own and a PATH of the system's programs less .NET
    /// (dotnet sits among them in /usr/bin here, so the PATH is a folder of links to all the others).
    /// </summary>
    Dictionary<string, string> PlayerEnvironment(string home)
    {
        // One folder of links serves the whole test run; only the variables built below differ
        // between players.
        var bin = Path.Combine(win.Work, "system-bin");
        lock (Root)
        {
            // The folder's existence stands for its being filled, so the check and the filling
            // share one lock: a second caller must not see it half full.
            if (!Directory.Exists(bin))
            {
                Directory.CreateDirectory(bin);
                foreach (var dir in new[] { "/usr/local/bin", "/usr/bin", "/usr/sbin" })
                {
                    if (!Directory.Exists(dir)) continue;
                    foreach (var f in Directory.EnumerateFileSystemEntries(dir))
                    {
                        var name = Path.GetFileName(f);
                        // The first folder to offer a name keeps it, as in a PATH search: a
                        // program in both /usr/local/bin and /usr/bin is linked from
                        // /usr/local/bin. Without the check, creating the second link would throw.
                        if (name != "dotnet" && !File.Exists(Path.Combine(bin, name))) File.CreateSymbolicLink(Path.Combine(bin, name), f);
                    }
                }
            }
        }
        // Neither DISPLAY nor a data folder is set here. Tests that open a window add DISPLAY
        // themselves, and the game has to find its data folder from HOME.
        var env = new Dictionary<string, string>(StringComparer.Ordinal) { ["HOME"] = home, ["LUDO_NO_AUDIO"] = "1", ["PATH"] = bin };
        foreach (var k in new[] { "LANG", "TMPDIR" })
            if (Environment.GetEnvironmentVariable(k) is { Length: > 0 } v) env[k] = v;
        return env;
    }

    /// <summary>
    /// Held for the whole build, so a test that asks meanwhile waits for the archives and does not
    /// start a second build into the same folder.
    /// </summary>
    static readonly object Building = new();
    /// <summary>
    /// Null until a build has succeeded. When Release fails its assertion nothing is stored, and
    /// the next caller builds again.
    /// </summary>
    static string? everything;

    /// <summary>All four archives and the Debian package, built once for every test that reads them.</summary>
    string Everything()
    {
        lock (Building) return everything ??= Release("dist");
    }

    /// <summary>
    /// The version compiled into the code under test. Archive names, package fields and program
    /// output are all expected to carry it, so a script that stamps another version fails here.
    /// </summary>
    static string Version => Ludo.Host.BuildInfo.Version;

    /// <summary>Builds the archives of the given systems with the release command; returns the folder they are in.</summary>
    string Release(string name, params string[] args)
    {
        var dist = Path.Combine(win.Work, name);
        // Unlike a player's program, the build needs the developer's environment, dotnet included.
        // Exec inherits nothing, so the variables are copied over one by one.
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var k = (string)e.Key;
            // The test host's own build variables would steer the build the script starts.
            if (!k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) && !k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                env[k] = (string)e.Value!;
        }
        // Without further arguments the script builds the full set; a system's name narrows it. A
        // build may take up to 900 seconds, against the usual 120 for Exec.
        var r = Exec("bash", new[] { Path.Combine(Root, "tools", "release.sh"), "--out", dist }.Concat(args), env, Root, 900);
        Assert.True(r.ExitCode == 0, $"release.sh exited {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        return dist;
    }

    static void Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        // Files left from an earlier unpacking could hide that the archive lacks them, so a folder
        // that is not empty fails. A test therefore cannot unpack twice into the same place.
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
                // The three channel differences are added up: grey 100 against grey 108 gives 24
                // and still counts as equal, while one step more in a single channel gives 25 and
                // counts. Alpha is not looked at.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 24) off++;
            }
        // A share from 0 to 1. For 540 by 960 pixels, a limit of 0.01 allows 5184 of 518400 to
        // differ.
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
        // Shot gives both programs the same frame count, window size and seed, without which the
        // die and the animations would differ. The picture is taken anew on each call, over the
        // same file.
        var r = win.RunWith(fresh, new[] { "--screenshot", path }.Concat(Shot).ToArray());
        Assert.True(r.ExitCode == 0, r.Stderr);
        return path;
    }

    /// <summary>The value of a desktop entry's quoted <c>Exec</c> argument, read back as the desktop entry format says.</summary>
    static string ExecArgument(string line)
    {
        Assert.StartsWith("Exec=\"", line, StringComparison.Ordinal);
        Assert.EndsWith("\"", line, StringComparison.Ordinal);
        // The surrounding quotes are cut off first, so a quote met later belongs to the value and
        // must have been escaped.
        var raw = line["Exec=\"".Length..^1];
        // The string's own escapes first, then the quoting's, then the doubled percent sign.
        var value = new System.Text.StringBuilder();
        // First pass, over the string's escapes. A dollar sign in the path stands in the file as
        // two backslashes and a dollar; this pass makes that one backslash and a dollar, and the
        // second pass leaves the dollar. One backslash in the path takes four in the file.
        for (int i = 0; i < raw.Length; i++)
        {
            // A backslash at the very end has nothing to escape; it is copied as it stands, for
            // the second pass to judge.
            if (raw[i] != '\\' || i + 1 == raw.Length) { value.Append(raw[i]); continue; }
            char c = raw[++i];
            value.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new InvalidDataException($"bad escape \\{c} in {line}") });
        }
        var quoted = value.ToString();
        var arg = new System.Text.StringBuilder();
        // Second pass, over the quoting. It has to follow the first, because the backslashes it
        // reads exist only once the file's doubled ones have been halved.
        for (int i = 0; i < quoted.Length; i++)
        {
            char c = quoted[i];
            // These three are legal inside the quotes only after a backslash, and the branch below
            // consumes such pairs whole, so one that turns up here was left bare.
            if (c == '"' || c == '`' || c == '$') throw new InvalidDataException($"unescaped {c} in {line}");
            if (c == '\\')
            {
                Assert.True(i + 1 < quoted.Length && "\"`$\\".Contains(quoted[i + 1], StringComparison.Ordinal), "a lone backslash in " + line);
                arg.Append(quoted[++i]);
            }
            else if (c == '%')
            {
                // A doubled percent sign means one literal sign. A single one would begin a field
                // code, which a launcher replaces, so the path would come out changed.
                Assert.True(i + 1 < quoted.Length && quoted[i + 1] == '%', "a field code in " + line);
                arg.Append('%');
                i++;
            }
            else arg.Append(c);
        }
        return arg.ToString();
    }

    static void Validate(string tool, params string[] args)
    {
        // The tool's output goes into the failure message from both streams, as validators differ
        // in where they write their findings.
        var r = Exec(tool, args, new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8" });
        Assert.True(r.ExitCode == 0, $"{tool} {string.Join(' ', args)}: exit {r.ExitCode}\n{r.Stdout}{r.Stderr}");
    }

    /// <summary>
    /// The steps build on each other: the unpacked game is started in place, installed into a
    /// player's home, installed again over itself and then uninstalled. The checks at the end count
    /// what is left in that same home, so a step that writes there changes what they must expect.
    /// </summary>
    [Fact]
    public void The_linux_release_starts_from_an_empty_folder_without_dotnet_and_installs_into_the_users_local_folders()
    {
        var dist = Everything();
        var version = Version;
        var archive = Path.Combine(dist, $"ludo-{version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), "no " + archive);
        var unpacked = Path.Combine(win.Work, "unpacked");
        Unpack(archive, unpacked);
        var game = Path.Combine(unpacked, $"ludo-{version}-linux-x64");
        foreach (var f in new[] { "ludo", "libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "install.sh", "ludo.desktop", "README.txt", "LICENSE.txt",
                     "org.ludo_desktop.ludo.metainfo.xml", "assets/fonts/NotoSans-Regular.ttf", "assets/fonts/OFL.txt", "icons/ludo-256.png",
                     "LICENSES/fonts-OFL.txt", "LICENSES/dotnet-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(game, f)), "the archive lacks " + f);
        Assert.Empty(Directory.GetFiles(game, "*.pdb", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(game, "*.dll", SearchOption.AllDirectories)); // one program file, not the runtime spread out
        Validate("desktop-file-validate", Path.Combine(game, "ludo.desktop"));
        // A home folder with every character the menu entry must quote.
        var home = Path.Combine(win.Work, "player $\"%\\`x");
        Directory.CreateDirectory(home);
        // A folder of another program's icons that was there before: uninstalling leaves it.
        var others = Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps");
        // Left empty on purpose: the uninstaller could remove an empty folder unnoticed, and the
        // last checks look for this one.
        Directory.CreateDirectory(others);
        var env = PlayerEnvironment(home);
        // Proves the premise of the test: the shell finds no dotnet on the player's PATH and
        // prints nothing.
        Assert.Equal("", Exec("sh", new[] { "-c", "command -v dotnet" }, env).Stdout);
        // DISPLAY is not set yet, so the version has to be printed without opening a window.
        Assert.Equal($"Ludo {version}", Exec(Path.Combine(game, "ludo"), new[] { "--version" }, env).Stdout.Trim());

        // Started from another folder, as a menu entry starts it: the fonts are found beside the program.
        env["DISPLAY"] = win.Display;
        var shot = Path.Combine(win.Work, "release.png");
        var run = Exec(Path.Combine(game, "ludo"), new[] { "--screenshot", shot }.Concat(Shot), env, cwd: home);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // A complaint about fonts on stderr fails the run even when the exit code is 0.
        Assert.DoesNotContain("font", run.Stderr, StringComparison.OrdinalIgnoreCase);
        // The environment holds no XDG_DATA_HOME, so the data belongs in the default place under
        // HOME. The same folder must outlive the uninstall below.
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "ludo")), "the saved game is not in the XDG data folder");
        // The same picture as the development build draws.
        Assert.InRange(Difference(DevelopmentShot(), shot), 0, 0.01);

        // install.sh: the program, a command, a menu entry and the icons, all under ~/.local.
        var install = Exec("sh", new[] { Path.Combine(game, "install.sh") }, env);
        Assert.True(install.ExitCode == 0, install.Stderr);
        var local = Path.Combine(home, ".local");
        var command = Path.Combine(local, "bin", "ludo");
        Assert.Equal($"Ludo {version}", Exec(command, new[] { "--version" }, env).Stdout.Trim());
        var entryFile = Path.Combine(local, "share", "applications", "ludo.desktop");
        Validate("desktop-file-validate", entryFile);
        var entry = File.ReadAllLines(entryFile);
        // Single fails on a missing Exec line as well as on a second one, so the path tested next
        // is the only one a menu could start.
        var exec = ExecArgument(entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal)));
        // The home's name contains a space, a dollar sign, a quote, a percent sign, a backslash
        // and a backquote. The path comes back equal only if install.sh escaped each of them in
        // the right order.
        Assert.Equal(Path.Combine(local, "lib", "ludo", "ludo"), exec);
        Assert.True(File.Exists(Path.Combine(local, "lib", "ludo", "server", "Ludo.Server")), "install.sh leaves out the room server");
        Assert.Contains("Icon=ludo", entry);
        // The sizes come from the program's own list, so a size added there is expected of the
        // installer too; each picture must really have the size its folder claims.
        foreach (var s in Ludo.Desktop.Platform.AppIcon.PngSizes)
        {
            using var icon = WindowFixture.Load(Path.Combine(local, "share", "icons", "hicolor", $"{s}x{s}", "apps", "ludo.png"));
            Assert.Equal((s, s), (icon.Width, icon.Height));
        }
        var installedShot = Path.Combine(win.Work, "installed.png");
        // Starts the path read from the menu entry, not the one the test put together, and from
        // the root folder, so nothing can be found relative to the working folder.
        Assert.Equal(0, Exec(exec, new[] { "--screenshot", installedShot }.Concat(Shot), env, cwd: "/").ExitCode);

        // An update installs over it and keeps what the first install made.
        Assert.Equal(0, Exec("sh", new[] { Path.Combine(game, "install.sh") }, env).ExitCode);

        // Uninstalling takes the game away, with the folders it made, and leaves the saved game
        // and the folder that was there before.
        var uninstall = Exec("sh", new[] { Path.Combine(game, "install.sh"), "--uninstall" }, env);
        Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
        Assert.False(File.Exists(exec) || File.Exists(command) || File.Exists(entryFile));
        Assert.True(Directory.Exists(Path.Combine(local, "share", "ludo")));
        Assert.True(Directory.Exists(others));
        // Lists what remains under .local, less the saved game. The ordinal sort makes the order
        // independent of the file system and the locale.
        var left = Directory.GetFileSystemEntries(local, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(local, p)).Where(p => !p.StartsWith(Path.Combine("share", "ludo"), StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        // Only the chain of folders down to the one made beforehand may remain. The bin and lib
        // folders, share/applications and the icon folders of other sizes came with the install
        // and must be gone.
        Assert.Equal(new[] { "share", "share/icons", "share/icons/hicolor", "share/icons/hicolor/48x48", "share/icons/hicolor/48x48/apps" }, left);
    }

    [Fact]
    public void The_debian_package_unpacks_into_the_system_folders_and_starts_from_there()
    {
        var dist = Everything();
        var deb = Path.Combine(dist, $"ludo_{Version}_amd64.deb");
        Assert.True(File.Exists(deb), "no " + deb);
        var sys = new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin:/usr/sbin:/sbin" };
        // dpkg-deb -f prints a single control field of the package without installing it.
        string Field(string name) => Exec("dpkg-deb", new[] { "-f", deb, name }, sys).Stdout.Trim();
        Assert.Equal("ludo", Field("Package"));
        Assert.Equal(Version, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        Assert.Equal("games", Field("Section"));
        var depends = Field("Depends");
        // Looked for as pieces of the Depends text, so further dependencies or version bounds do
        // not fail the test; for libc6 the bound itself is part of the check.
        foreach (var lib in new[] { "libc6 (>= 2.35)", "libgl1", "libx11-6", "libasound2" })
            Assert.Contains(lib, depends, StringComparison.Ordinal);
        // The field counts units of 1024 bytes, so this asks for more than about 20 MB: a package
        // missing its bundled runtime or server would fall short.
        Assert.True(int.Parse(Field("Installed-Size"), System.Globalization.CultureInfo.InvariantCulture) > 20_000);

        // Unpacked into a throwaway root: the machine's own package database is not touched.
        var status = File.Exists("/var/lib/dpkg/status") ? File.ReadAllBytes("/var/lib/dpkg/status") : Array.Empty<byte>();
        var root = Path.Combine(win.Work, "deb-root");
        Directory.CreateDirectory(root);
        var x = Exec("dpkg-deb", new[] { "-x", deb, root }, sys);
        Assert.True(x.ExitCode == 0, x.Stderr);
        Assert.Equal(status, File.Exists("/var/lib/dpkg/status") ? File.ReadAllBytes("/var/lib/dpkg/status") : Array.Empty<byte>());
        foreach (var f in new[] { "usr/lib/ludo/ludo", "usr/lib/ludo/libraylib.so", "usr/lib/ludo/assets/fonts/NotoSans-Regular.ttf", "usr/lib/ludo/server/Ludo.Server",
                     "usr/share/applications/ludo.desktop", "usr/share/metainfo/org.ludo_desktop.ludo.metainfo.xml",
                     "usr/share/icons/hicolor/256x256/apps/ludo.png", "usr/share/doc/ludo/copyright", "usr/share/doc/ludo/LICENSES/raylib-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(root, f)), "the package lacks " + f);
        // A relative target works in any root: from usr/bin it leads to usr/lib/ludo/ludo inside
        // deb-root. An absolute one would point at the machine's own /usr/lib and miss the
        // unpacked program.
        Assert.Equal("../lib/ludo/ludo", new FileInfo(Path.Combine(root, "usr/bin/ludo")).LinkTarget);
        Assert.Contains("License: MIT", File.ReadAllText(Path.Combine(root, "usr/share/doc/ludo/copyright")), StringComparison.Ordinal);
        // A bare command name is enough here, since the package puts its link in /usr/bin; the
        // per-user install writes a full path instead.
        Assert.Contains("Exec=ludo", File.ReadAllLines(Path.Combine(root, "usr/share/applications/ludo.desktop")));
        Validate("desktop-file-validate", Path.Combine(root, "usr/share/applications/ludo.desktop"));
        // With --no-net the validator leaves web addresses unchecked, so the result does not hang
        // on a connection.
        Validate("appstreamcli", "validate", "--no-net", Path.Combine(root, "usr/share/metainfo/org.ludo_desktop.ludo.metainfo.xml"));
        // Nothing but the folders a package may fill.
        Assert.Equal(new[] { "usr" }, Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
        Assert.Equal(new[] { "bin", "lib", "share" }, Directory.GetFileSystemEntries(Path.Combine(root, "usr")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Started by its command, as the menu entry does, from the unpacked root.
        var home = Path.Combine(win.Work, "deb-player");
        Directory.CreateDirectory(home);
        var env = PlayerEnvironment(home);
        // Started through the link, the program has to find its fonts and libraries beside the
        // link's target, as usr/bin holds none of them.
        var ludo = Path.Combine(root, "usr", "bin", "ludo");
        Assert.Equal($"Ludo {Version}", Exec(ludo, new[] { "--version" }, env).Stdout.Trim());
        env["DISPLAY"] = win.Display;
        var shot = Path.Combine(win.Work, "deb.png");
        var run = Exec(ludo, new[] { "--screenshot", shot }.Concat(Shot), env, cwd: "/");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.InRange(Difference(DevelopmentShot(), shot), 0, 0.01);
    }

    /// <summary>The data of one resource of a Windows program (the first language), or null.</summary>
    static byte[]? Resource(string exe, int type, int id)
    {
        using var pe = new PEReader(File.OpenRead(exe));
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        // The resource section is copied from the start of its root directory, because the offsets
        // in the entries count from there and can then index the array directly.
        var table = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent(0, dir.Size).ToArray();
        // Each directory: 16 bytes of header, then named and numbered entries of 8 bytes; the high
        // bit of an entry's offset leads to a further directory, else to a data entry.
        int? Find(int at, int? wanted)
        {
            // The last two fields of the 16-byte header: the number of named entries, then of
            // numbered ones.
            int named = BitConverter.ToUInt16(table, at + 12), ids = BitConverter.ToUInt16(table, at + 14);
            for (int i = 0; i < named + ids; i++)
            {
                int e = at + 16 + 8 * i;
                uint name = BitConverter.ToUInt32(table, e), offset = BitConverter.ToUInt32(table, e + 4);
                // With no number wanted, the first entry is taken. Otherwise only numbered entries
                // can match: a set high bit in the first field means the rest is the position of a
                // name, not a number.
                if (wanted == null || (name & 0x8000_0000) == 0 && name == wanted) return (int)offset;
            }
            return null;
        }
        // Three levels: type, number, language. The first two must lead to a further directory,
        // which the high bit (int.MinValue) tells; masking with int.MaxValue leaves the position.
        // An offset of 0x80000038 is thus a directory at 0x38.
        if (Find(0, type) is not int t || (t & int.MinValue) == 0) return null;
        if (Find(t & int.MaxValue, id) is not int n || (n & int.MinValue) == 0) return null;
        if (Find(n & int.MaxValue, null) is not int leaf) return null;
        // The data entry holds an address relative to the loaded image, not to the table, so the
        // bytes are fetched through the section data again.
        int rva = BitConverter.ToInt32(table, leaf), size = BitConverter.ToInt32(table, leaf + 4);
        return pe.GetSectionData(rva).GetContent(0, size).ToArray();
    }

    [Fact]
    public void The_windows_program_is_dpi_aware_and_names_itself_as_the_player_knows_it()
    {
        var unpacked = Path.Combine(win.Work, "unpacked-win-bundled");
        Unpack(Path.Combine(Everything(), $"ludo-{Version}-win-x64.zip"), unpacked);
        var game = Path.Combine(unpacked, $"ludo-{Version}-win-x64");
        Assert.True(File.Exists(Path.Combine(game, "LICENSE.txt")), "no LICENSE.txt");
        var exe = Path.Combine(game, "Ludo.exe");
        // Superset lets the program carry further types. Besides the icons, 16 is the version
        // information and 24 the manifest, which are read below.
        Assert.Superset(new HashSet<int> { 3, 14, 16, 24 }, ResourceTypes(exe));

        var manifest = System.Text.Encoding.UTF8.GetString(Resource(exe, 24, 1) ?? throw new InvalidDataException("no manifest"));
        Assert.Contains(">PerMonitorV2", manifest, StringComparison.Ordinal);
        Assert.Contains("{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}", manifest, StringComparison.Ordinal); // Windows 10 and 11

        // Version strings: a key, padding to four bytes, the value, in UTF-16.
        var version = System.Text.Encoding.Unicode.GetString(Resource(exe, 16, 1) ?? throw new InvalidDataException("no version information"));
        // Finds the key as text in the decoded block, skips its ending zero and any padding, and
        // takes all up to the next zero: ProductName, two zeros, Ludo, a zero gives Ludo. An
        // absent key throws instead of giving an empty value.
        string Value(string key) =>
            System.Text.RegularExpressions.Regex.Match(version, System.Text.RegularExpressions.Regex.Escape(key) + "\0+([^\0]*)\0") is { Success: true } m
                ? m.Groups[1].Value : throw new InvalidDataException("no " + key);
        Assert.Equal("Ludo.exe", Value("OriginalFilename"));
        Assert.Equal("Ludo", Value("ProductName"));
        Assert.Equal("Ludo", Value("FileDescription"));
        Assert.Equal(Version, Value("ProductVersion"));
        Assert.Equal("The Ludo developers", Value("CompanyName"));
        Assert.Matches("^Copyright \\(c\\) 20[0-9]{2} The Ludo developers$", Value("LegalCopyright"));

        // The room server: a 64-bit console program, which the game starts without a window of its own.
        using var server = new PEReader(File.OpenRead(Path.Combine(game, "server", "Ludo.Server.exe")));
        Assert.Equal(Machine.Amd64, server.PEHeaders.CoffHeader.Machine);
        Assert.Equal(Subsystem.WindowsCui, server.PEHeaders.PEHeader!.Subsystem);
    }

    /// <summary>The processors a Mach-O file holds code for: one, unless it is a universal file.</summary>
    static List<string> MachArchitectures(string path)
    {
        // Room for the 8-byte header of a universal file and eight entries of 20 bytes, 168 in
        // all. A shorter file fills only the beginning, and the rest stays zero.
        var head = new byte[8 + 20 * 8];
        using (var f = File.OpenRead(path)) f.ReadExactly(head, 0, Math.Min(head.Length, (int)f.Length));
        static string Cpu(uint c) => c switch { 0x0100_0007 => "x86_64", 0x0100_000C => "arm64", _ => $"cpu {c:x}" };
        // The header of a universal file is big-endian, that of a plain one for these processors
        // little-endian, so the first four bytes are read one way here and the other way further
        // down.
        uint magic = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head);
        if (magic == 0xCAFE_BABE)
        {
            int n = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(4));
            // Entry i begins at 8 + 20 * i with its processor number: the first at 8, the second
            // at 28.
            return Enumerable.Range(0, n).Select(i => Cpu(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8 + 20 * i)))).ToList();
        }
        Assert.True(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEED_FACF, path + " is not a 64-bit Mach-O file");
        return new List<string> { Cpu(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4))) };
    }

    [Theory]
    [InlineData("osx-x64", "x86_64")]
    [InlineData("osx-arm64", "arm64")]
    public void Each_macos_archive_carries_only_its_own_processors_code_and_a_complete_bundle(string rid, string arch)
    {
        var unpacked = Path.Combine(win.Work, "unpacked-" + rid);
        Unpack(Path.Combine(Everything(), $"ludo-{Version}-{rid}.tar.gz"), unpacked);
        var contents = Path.Combine(unpacked, $"ludo-{Version}-{rid}", "Ludo.app", "Contents");
        var code = Directory.GetFiles(Path.Combine(contents, "MacOS"));
        // An exact list: a missing library fails, and so does a stray file. GetFiles does not
        // descend, so the server folder is checked on its own below.
        Assert.Equal(new[] { "Ludo", "libHarfBuzzSharp.dylib", "libSkiaSharp.dylib", "libraylib.dylib" }, code.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Compared as a list of one, so a universal library that includes the right processor
        // still fails.
        foreach (var f in code) Assert.Equal(new[] { arch }, MachArchitectures(f));
        // The room server Host on this computer starts, built for the same processor.
        var server = Path.Combine(contents, "MacOS", "server", "Ludo.Server");
        Assert.True(File.Exists(server), "the bundle lacks its room server");
        Assert.Equal(new[] { arch }, MachArchitectures(server));
        var plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        Assert.Matches("<key>NSHumanReadableCopyright</key>\\s*<string>Copyright © 20[0-9]{2} The Ludo developers</string>", plist);
        Assert.Contains($"<string>{Version}</string>", plist, StringComparison.Ordinal);
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", "ludo.icns"));
        // Searches the bytes for each four-letter entry type. Position 0 belongs to the file's own
        // signature, so a real entry lies after it.
        foreach (var type in new[] { "ic11", "ic12", "ic13", "ic14" })
            Assert.True(icns.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(type)) > 0, "the icon lacks " + type);
    }

    [Fact]
    public void Every_library_in_every_archive_has_its_notice_and_a_library_without_one_fails_the_check()
    {
        var dist = Everything();
        var check = Path.Combine(Root, "tools", "release", "notices.py");
        var env = new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8" };
        // All four archives must pass the check untouched before the Linux one is damaged below;
        // that order shows the later failures come from the damage.
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-x64", "osx-arm64" })
        {
            var into = Path.Combine(win.Work, "notices-" + rid);
            Unpack(Path.Combine(dist, $"ludo-{Version}-{rid}" + (rid == "win-x64" ? ".zip" : ".tar.gz")), into);
            var stage = Path.Combine(into, $"ludo-{Version}-{rid}");
            Assert.True(File.Exists(Path.Combine(stage, "LICENSE.txt")), rid + " lacks LICENSE.txt");
            var r = Exec("python3", new[] { check, stage }, env);
            Assert.True(r.ExitCode == 0, $"{rid}: {r.Stdout}{r.Stderr}");
        }
        var linux = Path.Combine(win.Work, "notices-linux-x64", $"ludo-{Version}-linux-x64");
        // The program's report names the parts it found. Several are compiled into a library or
        // the server and have no file of their own, so their names are looked for in the text.
        var found = Exec("python3", new[] { check, linux }, env).Stdout;
        foreach (var part in new[] { "cgltf", "par_shapes", "tinyobj_loader_c", "QOI", "m3d", "msf_gif", "glad", "GLFW", "miniaudio", "stb", "Wuffs", "libpng",
                     "server/Ludo.Server", "Orleans", "ASP.NET Core", "Polly" })
            Assert.Contains(part, found, StringComparison.Ordinal);

        // A notice taken away, and a library nobody listed: each fails, naming what is missing.
        var raylib = Path.Combine(linux, "LICENSES", "raylib-LICENSE.txt");
        var text = File.ReadAllText(raylib);
        // Drops just the lines that mention cgltf and leaves the notice file in place, so the
        // check has to read its contents and not only see that it exists.
        File.WriteAllText(raylib, string.Join('\n', text.Split('\n').Where(l => !l.Contains("cgltf", StringComparison.Ordinal))));
        var cut = Exec("python3", new[] { check, linux }, env);
        Assert.Equal(1, cut.ExitCode);
        Assert.Contains("carries cgltf", cut.Stderr, StringComparison.Ordinal);
        // Put back before the next case, so that the unknown library is the only thing wrong and
        // the second failure has one cause.
        File.WriteAllText(raylib, text);
        // A real library under a name that is not listed: the check must refuse it for want of a
        // notice.
        File.Copy(Path.Combine(linux, "libraylib.so"), Path.Combine(linux, "libextra.so"));
        var extra = Exec("python3", new[] { check, linux }, env);
        Assert.Equal(1, extra.ExitCode);
        Assert.Contains("libextra.so: no notice is known", extra.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Building_the_same_tree_twice_in_another_folder_gives_the_same_files_byte_for_byte()
    {
        var first = Everything();
        // Calls Release directly, as Everything would hand back the first build's folder.
        var second = Release("dist-again");
        var sums = $"SHA256SUMS-{Version}";
        var a = File.ReadAllLines(Path.Combine(first, sums));
        Assert.Equal(5, a.Length); // four archives and the Debian package
        // Each line ties a checksum to a file name, so equal lines mean equal archives without
        // reading them side by side.
        Assert.Equal(a, File.ReadAllLines(Path.Combine(second, sums)));
    }

    /// <summary>A program of the release, its output lines kept as they come.</summary>
    sealed class Started : IDisposable
    {
        readonly Process p;
        /// <summary>
        /// Filled from the output callbacks on other threads while the test reads it, so each
        /// access takes the lock on the list itself.
        /// </summary>
        readonly List<string> lines = new();

        public Started(string file, IEnumerable<string> args, IDictionary<string, string> env)
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
            p = Process.Start(psi)!;
            // Data is null once, when the stream ends; that is not a line and is left out.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            // The mark keeps errors apart in one common list: a Wait for a line starting with
            // "room " cannot be met by something written to stderr.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add("! " + e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        /// <summary>
        /// A copy, so callers can search it without the lock while further lines arrive.
        /// </summary>
        public string[] Lines { get { lock (lines) return lines.ToArray(); } }
        public string Shown => string.Join("\n", Lines.TakeLast(20));
        /// <summary>
        /// Null while the program runs, since Process.ExitCode throws before the exit.
        /// </summary>
        public int? ExitCode => p.HasExited ? p.ExitCode : null;

        /// <summary>
        /// Returns the first line that satisfies the condition, looking through all lines so far,
        /// so one that came before the call counts. Null means that the time ran out or the program
        /// ended without it.
        /// </summary>
        public string? Wait(Func<string, bool> line, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (Lines.FirstOrDefault(line) is { } found) return found;
                // The exit can be noticed before the last lines are delivered. The wait without a
                // limit returns only after the callbacks have had them all, so one more look
                // settles it.
                if (p.HasExited) { p.WaitForExit(); return Lines.FirstOrDefault(line); }
                Thread.Sleep(50);
            }
            return null;
        }

        /// <summary>
        /// False when the time runs out, with the program still running; Dispose is what ends it
        /// then. After true, Lines is complete, which the checks on the match rely on.
        /// </summary>
        public bool Exit(double seconds)
        {
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
            p.WaitForExit(); // the last lines
            return true;
        }

        public void Dispose()
        {
            // The program may end between the question and the Kill, which then can throw
            // InvalidOperationException; it is gone either way.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.WaitForExit(10_000);
            p.Dispose();
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose an unused one. The number is read while the listener is
        // open, and the listener is stopped before returning so that the server can bind it.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void A_room_on_the_linux_release_s_own_server_is_played_to_the_end_by_two_trimmed_programs()
    {
        var dist = Everything();
        var unpacked = Path.Combine(win.Work, "unpacked-online");
        Unpack(Path.Combine(dist, $"ludo-{Version}-linux-x64.tar.gz"), unpacked);
        var game = Path.Combine(unpacked, $"ludo-{Version}-linux-x64");
        // The server where "Host on this computer" looks for it: beside the game, in server/.
        var serverFile = Path.Combine(game, "server", "Ludo.Server");
        Assert.True(File.Exists(serverFile), "the archive lacks server/Ludo.Server");
        var home = Path.Combine(win.Work, "online-home");
        Directory.CreateDirectory(home);
        var env = PlayerEnvironment(home);

        int port = FreePort();
        var address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var started = new List<Started>();
        try
        {
            var server = new Started(serverFile, new[]
            {
                "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                "--data-dir", Path.Combine(home, "server"), "--silo-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--gateway-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), "--robot-seconds", "0.02", "--quiet",
            }, env);
            started.Add(server);
            // The host connects as soon as it starts, so it must not be started before the server
            // says that it listens.
            Assert.True(server.Wait(l => l.StartsWith("listening", StringComparison.Ordinal), 90) != null, "the server listens: " + server.Shown);

            // The players' data folders apart, as on two computers.
            var hostEnv = new Dictionary<string, string>(env) { ["HOME"] = Path.Combine(home, "host") };
            // Only HOME differs from the host's copy, which is enough to part their saved data, as
            // the data folder is derived from it.
            var guestEnv = new Dictionary<string, string>(env) { ["HOME"] = Path.Combine(home, "guest") };
            var host = new Started(Path.Combine(game, "ludo"), new[]
            {
                "--autoplay", "--online-host", address, "--online-name", "Host", "--online-players", "2", "--online-start-with", "2",
                "--online-mode", "quick", "--online-turn", "10",
            }, hostEnv);
            started.Add(host);
            // The host prints the room's code as the second word: from "room ABCD" the guest gets
            // ABCD. The guest can therefore only start after this line.
            var room = host.Wait(l => l.StartsWith("room ", StringComparison.Ordinal), 60);
            Assert.True(room != null, "the host has a room: " + host.Shown);
            var guest = new Started(Path.Combine(game, "ludo"), new[] { "--autoplay", "--online-join", address, room!.Split(' ')[1], "--online-name", "Guest" }, guestEnv);
            started.Add(guest);

            string? places = null;
            foreach (var (who, c) in new[] { ("host", host), ("guest", guest) })
            {
                Assert.True(c.Exit(300), $"the {who}'s match ended: {c.Shown}");
                Assert.True(c.ExitCode == 0, $"the {who} exited {c.ExitCode}: {c.Shown}");
                var lines = c.Lines;
                Assert.Contains("started", lines);
                Assert.Contains("board agrees", lines);
                var p = lines.First(l => l.StartsWith("places ", StringComparison.Ordinal));
                // The first program's places are kept and the second's must equal them: both sides
                // have to report the same final order, not merely finish.
                places ??= p;
                Assert.Equal(places, p);
            }
            Assert.Null(server.ExitCode); // still serving after the match
        }
        finally
        {
            // Runs after a failed assertion too, so no server or game outlives the test; each
            // program was added to the list as soon as it had started.
            foreach (var s in started) s.Dispose();
        }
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
        // Named entries come first in the directory, so counting from their number skips them.
        // With one named and three numbered, entries 1 to 3 are read, at 24, 32 and 40.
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
        var version = Version;
        var unpacked = Path.Combine(win.Work, "unpacked-windows");
        Unpack(Path.Combine(dist, $"ludo-{version}-win-x64.zip"), unpacked);
        var game = Path.Combine(unpacked, $"ludo-{version}-win-x64");
        foreach (var f in new[] { "Ludo.exe", "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "README.txt", "assets/fonts/NotoSans-Bold.ttf", "LICENSES/raylib-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(game, f)), "the archive lacks " + f);
        var exe = Path.Combine(game, "Ludo.exe");
        // The game must not open a console window, unlike its room server, which is a console
        // program.
        using (var pe = new PEReader(File.OpenRead(exe))) Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        Assert.Superset(new HashSet<int> { 3, 14 }, ResourceTypes(exe));

        var env = PlayerEnvironment(Path.Combine(win.Work, "wine-home"));
        Directory.CreateDirectory(env["HOME"]);
        var wine = new[] { "/usr/bin/wine", "/usr/lib/wine/wine64" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("wine is needed for this test (tools/test-deps.sh installs it before the tests: apt-get install wine wine64)");
        // A Wine prefix of the test's own, made new under Work, so the user's Wine settings play
        // no part and the game starts without saved data.
        env["WINEPREFIX"] = Path.Combine(win.Work, "wine");
        env["WINEDEBUG"] = "-all";
        env["DISPLAY"] = win.Display;
        try
        {
            // The first start also has to set up the new prefix, hence 300 seconds and not the
            // usual 120.
            var v = Exec(wine, new[] { exe, "--version" }, env, cwd: game, timeoutSeconds: 300);
            Assert.True(v.ExitCode == 0, $"exit {v.ExitCode}: {v.Stderr}");
            Assert.Equal($"Ludo {version}", v.Stdout.Trim());
            // A relative name saves translating a Unix path for a Windows program; with the game's
            // folder as working folder, the picture is read back from there.
            var run = Exec(wine, new[] { exe, "--screenshot", "wine.png" }.Concat(Shot), env, cwd: game);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            Assert.DoesNotContain("font", run.Stderr, StringComparison.OrdinalIgnoreCase);
            // Skia rasterises glyphs with the Windows font engine there: the letters differ at
            // their edges (about 2 % of the pixels), everything else is the same picture.
            Assert.InRange(Difference(DevelopmentShot(), Path.Combine(game, "wine.png")), 0, 0.04);
            var users = Path.Combine(env["WINEPREFIX"], "drive_c", "users");
            // The user's folder is named after whoever runs the test, so the search covers all of
            // them; exactly one must hold the game's data, under AppData/Roaming.
            Assert.Single(Directory.GetDirectories(users, "Ludo", SearchOption.AllDirectories), d => d.EndsWith(Path.Combine("AppData", "Roaming", "Ludo"), StringComparison.Ordinal));
        }
        finally
        {
            // The prefix's server lingers a few seconds after the last program; this one is ours.
            var server = new[] { "/usr/bin/wineserver", "/usr/lib/wine/wineserver64" }.FirstOrDefault(File.Exists);
            // The same environment is passed because WINEPREFIX decides which server -k ends.
            if (server != null) Exec(server, new[] { "-k" }, env, timeoutSeconds: 30);
        }
    }
}
