using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Sizes the results card to the rows it shows: a short list shrinks the card, the parts above the
/// rows come down and those below come up by half the rows left out each, so no gap opens anywhere.
/// </summary>
public class ResultsLayout : Component
{
    public Transform? ranking;
    public float top;
    public float rowStep = 150;
    public int slots = 4;
    /// <summary>The card, at its height for every slot; null keeps the card as it is.</summary>
    public Transform? card;
    public float cardHeight;
    /// <summary>What sits above and below the rows on the card, at their places for every slot.</summary>
    public readonly List<Transform> above = new(), below = new();
    /// <summary>A part below the rows that may be hidden (the reward), and the room it leaves then.</summary>
    public Transform? optional;
    public float optionalGap;
    readonly Dictionary<Transform, Vector3> placed = new();

    public override void OnEnable() => Layout();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Layout();

    void Layout()
    {
        if (ranking == null) return;
        int shown = 0;
        var rows = ranking.Children;
        for (int i = 0; i < rows.Count; i++) if (rows[i].gameObject.activeSelf) shown++;
        float shift = (slots - Math.Clamp(shown, 1, slots)) * rowStep / 2;
        // No reward to show: its place closes up too.
        float spare = optional != null && !optional.gameObject.activeSelf ? optionalGap / 2 : 0;
        Place(ranking, top, -shift - spare);
        if (card == null) return;
        shift += spare;
        var size = new Vector2(card.size.X, cardHeight - 2 * shift);
        if (card.size != size) card.size = size;
        foreach (var t in above) Place(t, null, -shift);
        foreach (var t in below) Place(t, null, shift);
    }

    void Place(Transform t, float? y, float dy)
    {
        if (!placed.TryGetValue(t, out var home)) placed[t] = home = t.localPosition;
        var want = new Vector3(home.X, (y ?? home.Y) + dy, home.Z);
        if (t.localPosition != want) t.localPosition = want;
    }
}
