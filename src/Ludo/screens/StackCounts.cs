using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// A stack of tokens on one square shows how many it holds, on a small badge at the square's corner:
/// stacked tokens are drawn smaller and overlap, so the count is not otherwise readable.
/// </summary>
public class StackCounts : Component
{
    public GameLogic? GameLogicRef;
    /// <summary>Badges under the board, each with its count label; more stacks than badges show the first ones.</summary>
    public readonly List<(GameObject badge, Text count)> badges = new();
    readonly Dictionary<int, int> perSquare = new();
    readonly string[] figures = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16" };

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        var rules = GameLogicRef;
        perSquare.Clear();
        if (rules != null)
            foreach (var p in rules.PieceList())
            {
                // Tokens at rest on the ring or the home column; the yard keeps one token a spot.
                if (p.currentIndex == Track.Yard || p.currentGlobalIndex < 0 || !p.gameObject.activeSelf) continue;
                perSquare[p.currentGlobalIndex] = perSquare.GetValueOrDefault(p.currentGlobalIndex) + 1;
            }
        int used = 0;
        var squares = rules?.playerMovablePosition.movablePositions;
        if (squares != null)
            foreach (var (square, n) in perSquare)
            {
                if (n < 2 || square >= squares.Length || used >= badges.Count) continue;
                var (badge, count) = badges[used++];
                var v = squares[square];
                var at = new Vector3(v.x + 0.34f, v.y + 0.34f, 0);
                if (badge.transform.localPosition != at) badge.transform.localPosition = at;
                var text = figures[Math.Min(n, figures.Length - 1)];
                if (!ReferenceEquals(count.text, text)) count.text = text;
                if (!badge.activeSelf) badge.SetActive(true);
            }
        for (int i = used; i < badges.Count; i++)
            if (badges[i].badge.activeSelf) badges[i].badge.SetActive(false);
    }
}
