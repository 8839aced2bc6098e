using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ludo;

/// <summary>
/// A match at a quiet point, as the save file holds it: everything needed to build it again and
/// play on with the very numbers the uninterrupted match would have drawn.
/// </summary>
public sealed class MatchSnapshot
{
    public const int FormatVersion = 1;
    public const string Kind = "ludo-match";

    public int version = FormatVersion;
    public string kind = Kind;
    /// <summary>The match's own number, what the store records its paid awards by; 0 in saves from before ids.</summary>
    public int id;
    /// <summary>"roll": the die of <see cref="turn"/> waits for a touch; "pick": a token of <see cref="pickFor"/> waits to be chosen.</summary>
    public string phase = Roll;
    public GameType type;
    public GameMode mode;
    public BotLevel level;
    public PlayerColor colour;
    /// <summary>The number of players chosen on the menu (the roster may have changed since).</summary>
    public int players;
    public int tokenStyle, board, dice;
    /// <summary>The name on each of the four seats' plates.</summary>
    public string[] names = Array.Empty<string>();
    /// <summary>The players in index order.</summary>
    public SeatSnapshot[] seats = Array.Empty<SeatSnapshot>();
    public int turn, rolling, pickFor, pickDie;
    public int sixes, lastRoll;
    public bool extraTurn, thirdSixNext;
    /// <summary>Seats in finishing order.</summary>
    public int[] winners = Array.Empty<int>();
    public int loser;
    public AwardSnapshot[] awards = Array.Empty<AwardSnapshot>();
    public ulong seed;
    public uint[] random = Array.Empty<uint>();
    /// <summary>Each seat's rolls, captures and tokens home so far (absent in saves from before they were kept).</summary>
    public TallySnapshot? tally;

    public const string Roll = "roll", Pick = "pick";

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>The rules' part of the save as the core plays it: seats, tokens, pending values, marks, ranking and turn.</summary>
    public MatchState ToState()
    {
        var st = MatchState.New(type, mode, seats.Select(x => x.seat).ToArray());
        for (int p = 0; p < seats.Length; p++)
        {
            var seat = seats[p];
            for (int j = 0; j < MatchState.Tokens; j++) st.tokens[p * MatchState.Tokens + j] = seat.tokens[j];
            st.pending[p].AddRange(seat.pending);
            st.captured[p] = seat.captured;
        }
        st.winners.AddRange(winners);
        st.turn = turn;
        st.roller = rolling;
        st.sixes = sixes;
        st.extraTurn = extraTurn;
        return st;
    }

    /// <summary>Takes the rules' part of the save from a state; the faces the dice show stay the caller's to set.</summary>
    public void SetState(MatchState st)
    {
        type = st.type;
        mode = st.mode;
        seats = new SeatSnapshot[st.players];
        for (int p = 0; p < st.players; p++)
            seats[p] = new SeatSnapshot
            {
                seat = st.seat[p],
                captured = st.captured[p],
                pending = st.pending[p].ToArray(),
                tokens = st.tokens.AsSpan(p * MatchState.Tokens, MatchState.Tokens).ToArray(),
            };
        winners = st.winners.ToArray();
        turn = st.turn;
        rolling = st.roller;
        sixes = st.sixes;
        extraTurn = st.extraTurn;
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, options);

    /// <summary>Reads and checks a saved match; null with the reason when it is not a whole match of ours.</summary>
    public static MatchSnapshot? Parse(string text, out string? problem)
    {
        MatchSnapshot? s;
        try
        {
            s = JsonSerializer.Deserialize<MatchSnapshot>(text, options);
        }
        catch (JsonException)
        {
            problem = "not readable as a saved match";
            return null;
        }
        problem = s == null ? "empty" : s.Check();
        return problem == null ? s : null;
    }

    /// <summary>Why this cannot be built again; null when every field is in range and they agree.</summary>
    public string? Check()
    {
        if (kind != Kind) return "not a saved match";
        if (version != FormatVersion) return $"unknown version {version}";
        if (phase is not (Roll or Pick)) return "unknown phase";
        if (!Enum.IsDefined(type) || !Enum.IsDefined(mode) || !Enum.IsDefined(level) || !Enum.IsDefined(colour)) return "unknown choice";
        if (players is < 2 or > 4 || tokenStyle is < 0 or > 15 || board is < 0 or > 63 || dice is < 0 or > 63) return "choice out of range";
        if (names is not { Length: 4 } || names.Any(n => n == null || n.Length > 40 || n.Any(char.IsControl))) return "bad names";
        int count = seats?.Length ?? 0;
        if (count is < 2 or > 4 || (type == GameType.Team && count != 4)) return "wrong number of players";
        for (int p = 0; p < count; p++)
        {
            var seat = seats![p];
            if (seat == null || seat.seat is < 0 or > 3 || (p > 0 && seat.seat <= seats[p - 1].seat)) return "bad seats";
            if (seat.pending is not { Length: <= 3 } || seat.pending.Any(v => v is < 1 or > 6) || seat.face is < 0 or > 6) return "bad dice";
            if (seat.tokens is not { Length: Track.TokensPerPlayer } || seat.tokens.Any(i => i is < Track.Yard or > Track.BeforeStart)) return "bad tokens";
        }
        if (seats![0].seat != 0) return "the user's seat is missing";
        if (turn < 0 || turn >= count || rolling < 0 || rolling >= count || pickFor < 0 || pickFor >= count || pickDie < 0 || pickDie >= count)
            return "turn out of range";
        // The loser is the last match's until this one ends (and is worked out again then): any seat's index.
        if (loser is < 0 or > 3 || sixes is < 0 or > 3 || lastRoll is < 0 or > 6) return "turn out of range";
        if (winners == null || winners.Length >= count || winners.Distinct().Count() != winners.Length
            || winners.Any(w => !seats.Any(s => s.seat == w))) return "bad winners";
        if (awards == null || awards.Length > 2 || awards.Any(a => a == null || a.rank is < 0 or > 3 || a.coins is < 0 or > 1000)) return "bad awards";
        if (tally?.Check() is not null) return "bad figures";
        if (random is not { Length: 4 } || (random[0] | random[1] | random[2] | random[3]) == 0) return "bad random state";
        return null;
    }
}

/// <summary>One player of a saved match.</summary>
public sealed class SeatSnapshot
{
    public int seat;
    /// <summary>Has captured (the right to enter the home column under Master and Quick).</summary>
    public bool captured;
    public int[] pending = Array.Empty<int>();
    /// <summary>The face the die shows, 0 before its first roll.</summary>
    public int face;
    /// <summary>Local path index of each token, -1 in the yard.</summary>
    public int[] tokens = Array.Empty<int>();
}

/// <summary>Coins already paid to the user for a finishing rank.</summary>
public sealed class AwardSnapshot
{
    public int rank, coins;
}
