using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Lays its shown children out top to bottom, so hidden rows leave no gaps.</summary>
public class VerticalStack : Component
{
    public float top;
    public float spacing = 100;

    public override void OnEnable() => Layout();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Layout();

    public void Layout()
    {
        float y = top;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            var p = child.localPosition;
            child.localPosition = new Vector3(p.X, y, p.Z);
            y -= spacing;
        }
    }
}
