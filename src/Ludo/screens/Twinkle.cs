using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>A star's own twinkle: it pops up from nothing each time it is shown, on real time.</summary>
public class Twinkle : Component
{
    public float size = 1f;

    public override void OnEnable()
    {
        transform.localScale = Vector3.Zero;
        Tweens.Cancel(gameObject);
        Tweens.Scale(gameObject, new Vector3(size, size, 1), 0.6f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
