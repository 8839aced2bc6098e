using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Centres the shown rows of the results list in their space, so a short list leaves no hole under it.</summary>
public class ResultsLayout : Component
{
    public Transform? ranking;
    public float top;
    public float rowStep = 150;
    public int slots = 4;

    public override void OnEnable() => Layout();

    public override void Update() => Layout();

    void Layout()
    {
        if (ranking == null) return;
        int shown = 0;
        var rows = ranking.Children;
        for (int i = 0; i < rows.Count; i++) if (rows[i].gameObject.activeSelf) shown++;
        float y = top - (slots - Math.Max(shown, 1)) * rowStep / 2;
        var p = ranking.localPosition;
        if (p.Y != y) ranking.localPosition = new Vector3(p.X, y, p.Z);
    }
}
