using Ludo.Host;

namespace Ludo;

/// <summary>Keeps the dice percentage labels hidden while its panel is shown.</summary>
public class offPercentages : Component
{
    public List<GameObject> percentages = new();

    // Only the labels that were up come back, and only with a figure earned in the match: the results
    // reset every figure to "0%" and the board is cleared before they close, so a label brought back
    // then would greet the next match with a "0%" nobody earned.
    readonly HashSet<GameObject> wereShown = new();

    public override void OnEnable()
    {
        wereShown.Clear();
        foreach (var p in percentages)
            if (p != null && p.activeSelf) wereShown.Add(p);
        Set(false);
    }

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Set(false);

    public override void OnDisable()
    {
        foreach (var p in percentages)
            if (p != null && !p.IsDestroyed && wereShown.Contains(p) && Earned(p)) p.SetActive(true);
        wereShown.Clear();
    }

    static bool Earned(GameObject label) => label.GetComponent<Text>()?.text is not ("0%" or "");

    void Set(bool shown)
    {
        foreach (var p in percentages)
            if (p != null && !p.IsDestroyed) p.SetActive(shown);
    }
}
