using Ludo.Host;

namespace Ludo;

/// <summary>Keeps the dice percentage labels hidden while its panel is shown.</summary>
public class offPercentages : Component
{
    public List<GameObject> percentages = new();

    // Only the labels that were up come back: a seat that does not play must not show "0%".
    readonly HashSet<GameObject> wereShown = new();

    public override void OnEnable()
    {
        wereShown.Clear();
        foreach (var p in percentages)
            if (p != null && p.activeSelf) wereShown.Add(p);
        Set(false);
    }

    public override void Update() => Set(false);

    public override void OnDisable()
    {
        foreach (var p in percentages)
            if (p != null && !p.IsDestroyed && wereShown.Contains(p)) p.SetActive(true);
        wereShown.Clear();
    }

    void Set(bool shown)
    {
        foreach (var p in percentages)
            if (p != null && !p.IsDestroyed) p.SetActive(shown);
    }
}
