using System.Globalization;
using System.Net;
using Ludo.Online;

namespace Ludo.Server;

/// <summary>The server's options, from its command line. Timers are settings so tests run them in seconds.</summary>
public sealed class ServerSettings
{
    public int Port { get; set; } = Protocol.DefaultPort;
    /// <summary>Every interface by default: the point is friends on the same network or a forwarded port.</summary>
    public IPAddress Bind { get; set; } = IPAddress.Any;
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>Every room's dice start from this seed; null for a fresh random one each room.</summary>
    public ulong? Seed { get; set; }
    /// <summary>The turn timer when the host leaves it to the server.</summary>
    public double TurnSeconds { get; set; } = Protocol.DefaultTurnSeconds;
    /// <summary>Overrides every room's turn timer (tests).</summary>
    public double? ForceTurnSeconds { get; set; }
    public double RejoinSeconds { get; set; } = Protocol.DefaultRejoinSeconds;
    public double IdleMinutes { get; set; } = Protocol.RoomIdleMinutes;
    /// <summary>How long a robot waits before it rolls or moves, so players can follow it.</summary>
    public double RobotSeconds { get; set; } = 0.9;
    /// <summary>How long an ended room answers rejoins with its result before its code is freed.</summary>
    public double EndedKeepSeconds { get; set; } = 120;
    /// <summary>Join attempts a client address may make in a minute.</summary>
    public int JoinsPerMinute { get; set; } = Protocol.JoinsPerMinute;
    /// <summary>The Orleans silo's own ports (localhost clustering).</summary>
    public int SiloPort { get; set; } = 11111;
    public int GatewayPort { get; set; } = 30000;
    /// <summary>The UDP port that answers the game's LAN discovery probes; 0 turns it off.</summary>
    public int DiscoveryPort { get; set; } = ProtocolDiscovery.DefaultPort;
    /// <summary>A PEM or PFX certificate for HTTPS, with its key file or password.</summary>
    public string? Certificate { get; set; }
    public string? CertificateKey { get; set; }
    public bool Quiet { get; set; }
    /// <summary>The game that started this server: the server stops when that process is gone.</summary>
    public int? ParentPid { get; set; }

    public double TurnSecondsFor(int hostChoice)
    {
        if (ForceTurnSeconds is { } forced) return forced;
        return hostChoice == 0 ? TurnSeconds : Math.Clamp(hostChoice, Protocol.MinTurnSeconds, Protocol.MaxTurnSeconds);
    }

    static string DefaultDataDir()
    {
        var env = Environment.GetEnvironmentVariable("LUDO_SERVER_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "ludo-server");
    }

    public const string Usage = """
        usage: Ludo.Server [options]
          --port N              listen on port N (default 47600)
          --bind ADDRESS        listen on one address (default: every interface; 127.0.0.1 for this computer only)
          --data-dir DIR        keep rooms in DIR (default $LUDO_SERVER_DATA_DIR, else the system's local data folder/ludo-server)
          --seed N              every room's dice start from N (default: random)
          --turn-seconds S      the turn timer when the host leaves it to the server (default 30)
          --force-turn-seconds S  every room's turn timer, whatever the host chose (tests)
          --rejoin-seconds S    how long a dropped player may take the seat back (default 300)
          --idle-minutes M      close a room no one uses after M minutes (default 30)
          --robot-seconds S     a robot's pause before each roll and move (default 0.9)
          --ended-keep-seconds S  how long an ended room answers rejoins with its result (default 120)
          --joins-per-minute N  create, join and rejoin attempts per client address (default 20)
          --silo-port N         the Orleans silo port (default: a free one)
          --gateway-port N      the Orleans gateway port (default: a free one)
          --discovery-port N    answer LAN discovery on UDP port N (default 47601; 0: off)
          --cert FILE           serve HTTPS with this certificate (PEM with --cert-key, or PFX)
          --cert-key FILE       the PEM certificate's private key (or the PFX's password file)
          --parent-pid N        stop (rooms saved) once process N has ended: the game that started it
          --quiet               log warnings only
        """;

    /// <summary>The settings of a command line, or an error naming the bad argument.</summary>
    public static ServerSettings Parse(string[] args, out string? error)
    {
        var s = new ServerSettings();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--quiet") { s.Quiet = true; continue; }
            if (a is "--help" or "-h") { error = ""; return s; }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{a} needs a value";
                return s;
            }
            string v = args[++i];
            bool ok = a switch
            {
                "--port" => Int(v, 1, 65535, x => s.Port = x),
                "--bind" => IPAddress.TryParse(v, out var ip) && Set(() => s.Bind = ip),
                "--data-dir" => !string.IsNullOrWhiteSpace(v) && Set(() => s.DataDir = v),
                "--seed" => ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) && Set(() => s.Seed = seed),
                "--turn-seconds" => Num(v, 0.2, 3600, x => s.TurnSeconds = x),
                "--force-turn-seconds" => Num(v, 0.2, 3600, x => s.ForceTurnSeconds = x),
                "--rejoin-seconds" => Num(v, 0.2, 86400, x => s.RejoinSeconds = x),
                "--idle-minutes" => Num(v, 0.01, 10080, x => s.IdleMinutes = x),
                "--robot-seconds" => Num(v, 0, 10, x => s.RobotSeconds = x),
                "--ended-keep-seconds" => Num(v, 0, 86400, x => s.EndedKeepSeconds = x),
                "--joins-per-minute" => Int(v, 1, 100000, x => s.JoinsPerMinute = x),
                "--silo-port" => Int(v, 1, 65535, x => s.SiloPort = x),
                "--gateway-port" => Int(v, 1, 65535, x => s.GatewayPort = x),
                "--discovery-port" => Int(v, 0, 65535, x => s.DiscoveryPort = x),
                "--cert" => Set(() => s.Certificate = v),
                "--cert-key" => Set(() => s.CertificateKey = v),
                "--parent-pid" => Int(v, 1, int.MaxValue, x => s.ParentPid = x),
                _ => false,
            };
            if (!ok)
            {
                error = $"bad option or value: {a} {v}";
                return s;
            }
        }
        return s;
    }

    static bool Set(Action set) { set(); return true; }

    static bool Int(string v, int min, int max, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int x) || x < min || x > max) return false;
        set(x);
        return true;
    }

    static bool Num(string v, double min, double max, Action<double> set)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x) || x < min || x > max) return false;
        set(x);
        return true;
    }
}
