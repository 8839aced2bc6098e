using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// In Master and Quick a player must capture before entering the home column: a lock stands on the
/// entrance of each such player's home column, on the board, for as long as the die shows the lock.
/// </summary>
public class KillLocks : Component
{
    public GameLogic? GameLogicRef;
    /// <summary>Lock objects under the board, by seat.</summary>
    public GameObject?[] locks = new GameObject?[4];

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        var rules = GameLogicRef;
        for (int s = 0; s < locks.Length; s++)
        {
            var lockGo = locks[s];
            if (lockGo == null) continue;
            int p = rules == null ? -1 : PlayerOf(rules, s);
            bool shown = p >= 0 && Track.HasLapRule(rules!.current_mode)
                && rules.currentGameDice[p].GetComponent<GameDice>()?.kill_lock is { activeSelf: true };
            if (shown)
            {
                var path = p < rules!.playerPath.Length ? rules.playerPath[p].movablePositionIndex : null;
                var squares = rules.playerMovablePosition.movablePositions;
                if (path == null || path.Length <= Track.HomeColumn || path[Track.HomeColumn] >= squares.Length) shown = false;
                else
                {
                    var v = squares[path[Track.HomeColumn]];
                    var at = new Vector3(v.x, v.y, 0);
                    if (lockGo.transform.localPosition != at) lockGo.transform.localPosition = at;
                }
            }
            if (lockGo.activeSelf != shown) lockGo.SetActive(shown);
        }
    }

    static int PlayerOf(GameLogic rules, int seat)
    {
        var dice = rules.currentGameDice;
        for (int p = 0; p < dice.Length; p++)
            if (dice[p] != null && dice[p].GetComponent<GameDice>()?.diceClass == seat) return p;
        return -1;
    }
}
