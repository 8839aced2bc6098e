using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Shrinks the board on screens narrower than 480:854 so that it fits the width.</summary>
public class ScreenResolutionManager : Component
{
    public const float ReferenceAspect = 0.5620609f;
    public Transform? gameboard;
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
        if (r <= 1f) target.localScale = new Vector3(r, r, 1f);
    }
}
