using Ludo.Host;

namespace Ludo;

/// <summary>Keeps the dice percentage labels hidden while its panel is shown.</summary>
public class offPercentages : Component
{
    public List<GameObject> percentages = new();

    public override void OnEnable() => Set(false);

    public override void Update() => Set(false);

    public override void OnDisable() => Set(true);

    void Set(bool shown)
    {
        foreach (var p in percentages)
            if (p != null && !p.IsDestroyed) p.SetActive(shown);
    }
}
