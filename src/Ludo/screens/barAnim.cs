using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Pops its own object in when shown and out when hidden.</summary>
public class barAnim : Component
{
    public override void OnEnable() =>
        Tweens.Scale(gameObject, Vector3.One, 1f).SetEase(Ease.OutBounce).SetIgnoreTimeScale();

    public override void OnDisable()
    {
        if (!gameObject.IsDestroyed)
            Tweens.Scale(gameObject, Vector3.Zero, 1f).SetEase(Ease.OutBounce).SetIgnoreTimeScale();
    }
}
