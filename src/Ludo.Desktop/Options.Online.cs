/*
 * Reads the --online-* options into a HeadlessOnlineOptions, which is made when the first of them
 * needs it, so a command line without any leaves Online null. Parse hands ParseOnline each
 * argument it does not know itself, with a delegate that consumes the following argument.
 * CheckOnline runs after the last argument, since whether the options fit together can only be
 * judged once all are read.
 */
using System.Globalization;
using Ludo.Online;

namespace Ludo.Desktop;

// The headless online client's options: a room to create or join, played by the autopilot.
public sealed partial class Options
{
    /// <summary>A headless online run; null for none.</summary>
    public HeadlessOnlineOptions? Online;
    /// <summary>
    /// Set by the first of host, join and rejoin: Room refuses a second one, and CheckOnline
    /// refuses online options that come without one.
    /// </summary>
    bool onlineRoomSet;

    /// <summary>
    /// False means the name lacks the prefix and nothing was consumed, so Parse can try
    /// ExtraWithValue; an unknown name with the prefix throws here.
    /// </summary>
    static bool ParseOnline(Options o, string a, Func<string> value)
    {
        if (!a.StartsWith("--online-", StringComparison.Ordinal)) return false;
        HeadlessOnlineOptions On() => o.Online ??= new HeadlessOnlineOptions();
        string Address()
        {
            var v = value();
            if (!OnlineClient.IsAddress(v)) throw new OptionsException($"{a} wants a server address (host, host:port or http://host:port), not {Shown(v)}");
            return v;
        }
        string Code()
        {
            var v = value();
            return ProtocolText.NormalizeRoomCode(v) ?? throw new OptionsException($"{a} wants a room code of {ProtocolText.RoomCodeLength} characters, not {Shown(v)}");
        }
        int Int(int min, int max)
        {
            var v = value();
            // NumberStyles.None takes digits alone, so "+3", "-3" and " 3" fail just as 5 does for
            // a range of 2 to 4.
            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
            throw new OptionsException($"{a} wants a whole number from {min} to {max}, not {Shown(v)}");
        }
        void Room(bool host)
        {
            if (o.onlineRoomSet) throw new OptionsException("one of --online-host, --online-join and --online-rejoin");
            o.onlineRoomSet = true;
            On().host = host;
        }
        switch (a)
        {
            case "--online-host": Room(true); On().address = Address(); break;
            // Each value() call moves one argument on, so the address must be read before the
            // code.
            case "--online-join": Room(false); On().address = Address(); On().code = Code(); break;
            case "--online-rejoin":
            {
                // Called before the values are read, so a second room option is reported as such
                // and not as a bad address.
                Room(false);
                On().address = Address();
                On().code = Code();
                var token = value();
                if (!ProtocolText.IsSeatToken(token)) throw new OptionsException($"{a} wants the seat token the join printed, not {Shown(token)}");
                On().seatToken = token;
                break;
            }
            case "--online-players": On().settings.Players = Int(2, 4); break;
            case "--online-mode":
            {
                var v = value();
                On().settings.Mode = v switch
                {
                    "classic" => (int)GameMode.Classic,
                    "master" => (int)GameMode.Master,
                    "quick" => (int)GameMode.Quick,
                    _ => throw new OptionsException($"--online-mode is classic, master or quick, not {Shown(v)}"),
                };
                break;
            }
            // Two against two fills four seats, so the player count is set along with the team
            // flag.
            case "--online-team": On().settings.Team = true; On().settings.Players = 4; break;
            case "--online-robots": On().settings.Robots = true; break;
            case "--online-turn": On().settings.TurnSeconds = Int(Protocol.MinTurnSeconds, Protocol.MaxTurnSeconds); break;
            case "--online-start-with": On().startWith = Int(1, 4); break;
            case "--online-name":
            {
                var name = ProtocolText.CleanName(value());
                if (name.Length == 0) throw new OptionsException("--online-name wants a name with letters the game can show");
                On().name = name;
                break;
            }
            default: throw new OptionsException($"unknown option {Shown(a)}");
        }
        return true;
    }

    static void CheckOnline(Options o)
    {
        if (o.Online == null) return;
        if (!o.onlineRoomSet) throw new OptionsException("the --online-* options go with --online-host, --online-join or --online-rejoin");
        if (!o.Autoplay) throw new OptionsException("--online-host, --online-join and --online-rejoin run headless with --autoplay");
        if (o.Offline) throw new OptionsException("playing online needs a network: not with --offline");
        // Without --seed the online options keep the seed they were created with.
        if (o.Seed is ulong seed) o.Online.seed = seed;
        o.Online.dataDir = o.DataDir;
    }
}
