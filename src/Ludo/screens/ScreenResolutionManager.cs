using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Shrinks the board on screens narrower than 480:854 so that it fits the width.</summary>
public class ScreenResolutionManager : Component
{
    public const float ReferenceAspect = 0.5620609f;
    public Transform? gameboard;
    /// <summary>The node's own scale as laid out; the fit multiplies it (1, 1, 1 for a plain placement node).</summary>
    public Vector3 baseScale = Vector3.One;
    bool fitted;

    public override void OnEnable()
    {
        if (fitted) return;
        fitted = true;
        Fit();
    }

    public void Fit()
    {
        var target = gameboard ?? transform;
        var screen = host.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        float r = screen.X / screen.Y / ReferenceAspect;
        if (r <= 1f) target.localScale = new Vector3(baseScale.X * r, baseScale.Y * r, baseScale.Z);
    }
}
