using Ludo.Host;

namespace Ludo;

/// <summary>
/// Runs one match on the rules core alone (<see cref="MatchState"/> and <see cref="MatchRules"/>):
/// roll, the legal moves, a seat's choice, apply, next turn, end. No scene and no clock, so a
/// board-only simulator and an online room run their matches on it, and one instance serves match
/// after match without allocating.
/// <para>
/// The dice are the driver's own generator, seeded with the match's seed and drawn once a roll
/// (<see cref="Roll()"/>) exactly as the game's match draws them; the picks are the caller's. So a
/// match on seed S with the same picks plays out the same wherever it runs. A loop:
/// </para>
/// <code>
/// var d = new MatchDriver();
/// d.Start(GameType.WithBot, GameMode.Classic, seed, 0, 1, 2, 3);
/// while (d.Awaiting != MatchStep.Over)
/// {
///     if (d.Awaiting == MatchStep.Roll) d.Roll();
///     else if (d.Forced(out int t, out int k)) d.Play(t, k);   // one token, one value: the game moves it
///     else if (isPerson[d.Roller]) d.Play(token, valueIndex);    // a person's pick, checked with IsLegal
///     else d.PlayBot(BotLevel.Normal);
/// }
/// </code>
/// <para>
/// A pick is a token of <see cref="Mover"/> (0 to 3) and the position of a value in <see cref="Pending"/>.
/// The person seats of a game against the computer and every seat of a local or team match pick;
/// the computer seats play <see cref="PlayBot"/>, which may also give the turn away. A room that keeps
/// its match on disk keeps <see cref="State"/>, <see cref="Seed"/>, <see cref="DiceState"/> and
/// <see cref="Awaiting"/>, and goes on with <see cref="Resume"/>.
/// </para>
/// </summary>
public sealed class MatchDriver
{
    readonly MatchState s = new();
    readonly GameRandom dice = new(0);
    readonly List<int> candidates = new();
    StrongPlayer? strong;

    /// <summary>The match. Read it freely; change it only through the driver.</summary>
    public MatchState State => s;

    /// <summary>What the match waits for: a roll of <see cref="MatchState.turn"/>'s die, a pick for <see cref="Mover"/>, or nothing.</summary>
    public MatchStep Awaiting { get; private set; } = MatchStep.Over;

    /// <summary>The seed the dice were started from.</summary>
    public ulong Seed { get; private set; }

    /// <summary>Rolls so far, and the value the last one landed on (a forced six shows as 6).</summary>
    public int Rolls { get; private set; }
    public int LastRoll { get; private set; }

    /// <summary>Tokens sent to their yard so far.</summary>
    public int Captures { get; private set; }

    /// <summary>The last move: who moved which token, and what it did.</summary>
    public int LastMover { get; private set; } = -1;
    public int LastToken { get; private set; } = -1;
    public MoveOutcome LastMove { get; private set; }

    /// <summary>By seat: rolls, sixes, captures made, tokens lost, tokens home.</summary>
    public readonly int[] rollsBy = new int[4], sixesBy = new int[4], capturesBy = new int[4], lostBy = new int[4], homeBy = new int[4];

    /// <summary>The player index whose die holds the pending values.</summary>
    public int Roller => s.roller;

    /// <summary>Whose tokens the pending values move (a finished team player's partner's).</summary>
    public int Mover => MatchRules.Mover(s, s.roller);

    /// <summary>The values waiting for a pick, in the order the die rolled them.</summary>
    public IReadOnlyList<int> Pending => s.pending[s.roller];

    /// <summary>Seats in finishing order.</summary>
    public IReadOnlyList<int> Winners => s.winners;

    /// <summary>
    /// Starts a match: every token in the yard, player 0 to roll, the dice from <paramref name="seed"/>.
    /// <paramref name="seats"/> are the corners (0 to 3) of player 0, 1, ... in the order of play.
    /// </summary>
    public void Start(GameType type, GameMode mode, ulong seed, params int[] seats) => Start(type, mode, seed, (ReadOnlySpan<int>)seats);

    public void Start(GameType type, GameMode mode, ulong seed, ReadOnlySpan<int> seats)
    {
        CheckSeats(type, seats);
        s.type = type;
        s.mode = mode;
        s.players = seats.Length;
        Array.Clear(s.seat);
        seats.CopyTo(s.seat);
        Array.Fill(s.tokens, Track.Yard);
        foreach (var l in s.pending) l.Clear();
        Array.Clear(s.captured);
        s.winners.Clear();
        s.turn = s.roller = s.sixes = 0;
        s.extraTurn = false;
        Seed = seed;
        dice.Reseed(seed);
        Rolls = LastRoll = Captures = 0;
        LastMover = LastToken = -1;
        LastMove = default;
        Array.Clear(rollsBy);
        Array.Clear(sixesBy);
        Array.Clear(capturesBy);
        Array.Clear(lostBy);
        Array.Clear(homeBy);
        Awaiting = MatchStep.Roll;
    }

    static void CheckSeats(GameType type, ReadOnlySpan<int> seats)
    {
        if (seats.Length is < 2 or > MatchState.MaxPlayers) throw new ArgumentException("a match has two to four players", nameof(seats));
        if (type == GameType.Team && seats.Length != 4) throw new ArgumentException("a team match has four players", nameof(seats));
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i] is < 0 or > 3) throw new ArgumentException($"seat {seats[i]} is not a corner (0 to 3)", nameof(seats));
            for (int k = 0; k < i; k++)
                if (seats[k] == seats[i]) throw new ArgumentException($"seat {seats[i]} taken twice", nameof(seats));
        }
    }

    /// <summary>The dice generator's whole state: kept with the match, it lets <see cref="Resume"/> go on with the very numbers still to come.</summary>
    public (uint, uint, uint, uint) DiceState => dice.State;

    /// <summary>
    /// Goes on with a match kept earlier (a room's save after a restart): its state, the seed and
    /// <see cref="DiceState"/> of its dice, and what it waited for. The counts start again from nothing.
    /// Refuses what no match could be waiting for: seats that cannot be, a token off its path, a pick with nothing to move.
    /// </summary>
    public void Resume(MatchState saved, ulong seed, (uint, uint, uint, uint) diceState, MatchStep awaiting)
    {
        ArgumentNullException.ThrowIfNull(saved);
        CheckSeats(saved.type, saved.seat.AsSpan(0, Math.Clamp(saved.players, 0, MatchState.MaxPlayers)));
        foreach (int t in saved.tokens)
            if (t != Track.Yard && !Track.IsOnPath(t)) throw new ArgumentException($"a token at local {t}, off its path", nameof(saved));
        if (saved.turn < 0 || saved.turn >= saved.players || saved.roller < 0 || saved.roller >= saved.players)
            throw new ArgumentException("the turn is not a player's", nameof(saved));
        bool over = MatchRules.IsOver(saved);
        if ((awaiting == MatchStep.Over) != over) throw new ArgumentException(over ? "the match is over" : "the match is not over", nameof(awaiting));
        if (awaiting == MatchStep.Pick && !MatchRules.CanMoveAny(saved, MatchRules.Mover(saved, saved.roller), saved.pending[saved.roller]))
            throw new ArgumentException("a pick is awaited but nothing can move", nameof(awaiting));
        Start(saved.type, saved.mode, seed, saved.seat.AsSpan(0, saved.players));
        saved.CopyTo(s);
        dice.Restore(seed, diceState);
        Awaiting = awaiting;
    }

    /// <summary>The standard seats for a number of players: two sit across the board (0 and 2), else 0, 1, 2, ...</summary>
    public static int SeatOf(int p, int players) => players == 2 ? 2 * p : p;

    /// <summary>Rolls the die that is up with the driver's own dice.</summary>
    public MatchStep Roll() => Roll(dice.Range(1, 7));

    /// <summary>Rolls the die that is up, landing on <paramref name="drawn"/> (1 to 6; a six instead when every token is in the yard).</summary>
    public MatchStep Roll(int drawn)
    {
        if (Awaiting != MatchStep.Roll) throw new InvalidOperationException($"the match waits for {Awaiting}, not a roll");
        if (drawn is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(drawn), drawn, "a die shows 1 to 6");
        int p = s.turn, seat = s.seat[p];
        Awaiting = MatchRules.Roll(s, drawn, out int landed);
        LastRoll = landed;
        Rolls++;
        rollsBy[seat]++;
        if (LastRoll == 6) sixesBy[seat]++;
        return Awaiting;
    }

    /// <summary>Token <paramref name="token"/> of <see cref="Mover"/> may move by the pending value at <paramref name="valueIndex"/>.</summary>
    public bool IsLegal(int token, int valueIndex)
    {
        if (Awaiting != MatchStep.Pick) return false;
        var values = s.pending[s.roller];
        return token is >= 0 and < MatchState.Tokens && valueIndex >= 0 && valueIndex < values.Count
            && MatchRules.CanMove(s, Mover, token, values[valueIndex]);
    }

    /// <summary>The only move there is (one movable token and one value), which the game makes without asking; false when there is a choice.</summary>
    public bool Forced(out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        if (Awaiting != MatchStep.Pick || s.pending[s.roller].Count != 1) return false;
        int p = Mover, v = s.pending[s.roller][0];
        for (int j = 0; j < MatchState.Tokens; j++)
        {
            if (!MatchRules.CanMove(s, p, j, v)) continue;
            if (token >= 0) { token = -1; return false; }
            token = j;
        }
        if (token < 0) return false;
        valueIndex = 0;
        return true;
    }

    /// <summary>Plays a pick; the pick must be legal (<see cref="IsLegal"/>).</summary>
    public MatchStep Play(int token, int valueIndex)
    {
        if (!IsLegal(token, valueIndex))
            throw new InvalidOperationException($"token {token} with value {valueIndex} is not a legal move now ({Awaiting})");
        return Apply(token, valueIndex);
    }

    MatchStep Apply(int token, int valueIndex)
    {
        int die = s.roller, p = Mover;
        Awaiting = MatchRules.Play(s, token, valueIndex, out var m);
        LastMover = p;
        LastToken = token;
        LastMove = m;
        if (m.Arrived) homeBy[s.seat[p]]++;
        if (m.Captured)
        {
            Captures++;
            capturesBy[s.seat[die]]++;
            lostBy[s.seat[m.Victim / MatchState.Tokens]]++;
        }
        return Awaiting;
    }

    /// <summary>
    /// The computer player's choice for <see cref="Mover"/> at <paramref name="level"/> (the strong one falls back
    /// on the designed chain); false when it gives the turn away (<see cref="Pass"/>).
    /// </summary>
    public bool Choose(BotLevel level, out int token, out int valueIndex)
    {
        token = valueIndex = -1;
        if (Awaiting != MatchStep.Pick) return false;
        int p = Mover;
        var values = s.pending[s.roller];
        if (level == BotLevel.Strong && (strong ??= new StrongPlayer()).Choose(s, p, values, out token, out valueIndex)) return true;
        // Played as chosen, as the match screen plays it: both players choose among movable tokens only.
        return DesignedPlayer.Choose(s, p, values, candidates, out token, out valueIndex);
    }

    /// <summary>The computer player moves for <see cref="Mover"/>, or gives the turn away when its chain chooses nothing.</summary>
    public MatchStep PlayBot(BotLevel level) => Choose(level, out int t, out int k) ? Apply(t, k) : Pass();

    /// <summary>Gives the turn away with values left, as the computer player does when nothing it tests for fits.</summary>
    public MatchStep Pass()
    {
        if (Awaiting != MatchStep.Pick) throw new InvalidOperationException($"the match waits for {Awaiting}, not a pick");
        // As the game does: the turn simply changes, the values left go with it.
        s.extraTurn = false;
        MatchRules.ChangeTurn(s);
        Awaiting = MatchStep.Roll;
        return Awaiting;
    }
}
