using System.Numerics;
using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>A match on the headless host, driven by touches, with helpers to set a position up.</summary>
public sealed class MatchFixture
{
    public readonly HeadlessHost host;
    public readonly MatchScene m;
    public GameLogic rules => m.rules;
    public GameBoardSetup setup => m.setup;
    public GameUI ui => m.ui;

    public MatchFixture(GameType type = GameType.Local, GameMode mode = GameMode.Classic, PlayerCount count = PlayerCount.Four,
        PlayerColor colour = PlayerColor.Blue, ulong seed = 3)
    {
        host = new HeadlessHost(seed);
        m = MatchAlone.Build(host);
        host.Step();
        m.StartMatch(type, mode, count, colour);
        host.Step();
    }

    public GamePiece Token(int p, int j) => rules.Piece(rules.currentPlayerPieces[p][j]);
    public GameDice Die(int p) => GameLogic.Dice(rules.currentGameDice[p]);
    public List<int> Pending(int p) => Die(p).dice_face_list;

    /// <summary>Puts a token on a local index of its path (or the yard for -1) and lays the squares out again.</summary>
    public GamePiece Place(int p, int j, int local)
    {
        var t = Token(p, j);
        int old = t.currentGlobalIndex;
        t.currentIndex = local;
        t.currentGlobalIndex = local < 0 ? -1 : rules.LocalIndexToGlobalIndex(p, local);
        var at = local < 0 ? t.homePosition : rules.playerMovablePosition.movablePositions[t.currentGlobalIndex].Position();
        t.transform.localPosition = new Vector3(at, 0);
        if (old >= 0) rules.PieceArrangmentOnGrid(old);
        if (t.currentGlobalIndex >= 0) rules.PieceArrangmentOnGrid(t.currentGlobalIndex);
        return t;
    }

    /// <summary>Global square of a player's local index.</summary>
    public int Square(int p, int local) => rules.LocalIndexToGlobalIndex(p, local);

    /// <summary>Touches the die of the player to move, which then lands on <paramref name="value"/>; waits until the die has decided.</summary>
    public void Roll(int value)
    {
        var die = Die(rules.TURN_INDEX);
        rules.isTestingWithWantedDice = true;
        rules.currentWantedRolledDiceFaceCount = value;
        Assert.True(host.Press(die.gameObject), "the die to roll took no touch");
        Spin(die);
    }

    /// <summary>Waits out a roll in progress on <paramref name="die"/> until it has landed.</summary>
    public void Spin(GameDice die)
    {
        Assert.True(host.RunUntil(() => !die.doRoll, 3f), "the die never landed");
    }

    /// <summary>Rolls each value in turn (sixes keep the turn) and waits for the move search after the last.</summary>
    public void Rolls(params int[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            Roll(values[i]);
            if (values[i] == 6 && i < values.Length - 1) Advance(GameLogic.WAITTIME_FOR_TURNCHANGE + 0.05f);
        }
        Advance(0.25f);
    }

    public void Advance(float seconds) => host.Advance(seconds);

    /// <summary>Runs until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float seconds = 30f, string what = "the expected state")
    {
        Assert.True(host.RunUntil(condition, seconds), $"never reached {what}");
    }

    public bool Highlighted(GamePiece t) => t.pieceCollider!.isActiveAndEnabled;

    public IEnumerable<string> SoundsAfter(int mark) => host.Sounds.played.Skip(mark).Select(s => s.clip);
    public int SoundMark => host.Sounds.played.Count;

    /// <summary>Waits until the player's die can be touched again (its turn, awaiting a roll).</summary>
    public void UntilAwaitingRoll(int p, float seconds = 30f) =>
        Until(() => rules.TURN_INDEX == p && Die(p).diceCollider!.isActiveAndEnabled, seconds, $"player {p} awaiting a roll");
}

public static class MatchFixtureExtensions
{
    /// <summary>Hands player p the pending values and runs the move search, as 0.2 s after a roll.</summary>
    public static void Offer(this MatchFixture f, int p, params int[] values)
    {
        var die = f.Die(p);
        die.dice_face_list.Clear();
        die.dice_face_list.AddRange(values);
        f.rules.globalDiceIndex = p;
        f.rules.FindMovablePiece(p, die.gameObject);
    }

    /// <summary>Puts a player's other tokens on the goal square, out of play, so only piece 0 can move.</summary>
    public static void OnlyPieceZero(this MatchFixture f, int p = 0)
    {
        for (int j = 1; j < 4; j++) f.Place(p, j, 56);
    }

    /// <summary>Puts a token of player p on a global ring square.</summary>
    public static GamePiece PlaceOn(this MatchFixture f, int p, int j, int global)
    {
        var path = f.rules.playerPath[p].movablePositionIndex;
        int local = Array.IndexOf(path, global);
        Assert.True(local >= 0, $"square {global} is not on player {p}'s path");
        return f.Place(p, j, local);
    }

    /// <summary>The local indexes a token stands on, frame by frame, until the board is quiet.</summary>
    public static List<int> Walk(this MatchFixture f, GamePiece t, float seconds = 6f, Action? start = null)
    {
        var seen = new List<int> { t.currentIndex };
        if (start != null)
        {
            start();
            if (t.currentIndex != seen[^1]) seen.Add(t.currentIndex);
        }
        for (float s = 0; s < seconds; s += HeadlessHostStep)
        {
            f.host.Step();
            if (t.currentIndex != seen[^1]) seen.Add(t.currentIndex);
        }
        return seen;
    }

    const float HeadlessHostStep = Ludo.Host.HeadlessHost.DefaultFrame;
}
