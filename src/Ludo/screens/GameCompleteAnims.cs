using System.Collections;
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Drops the results dialog in with a bounce each time it is shown; runs on real time.</summary>
public class GameCompleteAnims : Component
{
    public GameObject? panelDialog;
    /// <summary>The HOME button; it comes with the dialog, beside PLAY AGAIN.</summary>
    public GameObject? homebtn;

    public override void OnEnable() => StartCoroutine(ShowDialog());

    IEnumerator ShowDialog()
    {
        yield return Wait.RealSeconds(0.1f);
        if (panelDialog != null)
            Tweens.Scale(panelDialog, new Vector3(1.053f, 1.053f, 1.053f), 0.5f).SetEase(Ease.OutBounce).SetIgnoreTimeScale();
    }

    public override void OnDisable()
    {
        // Blown up again while hidden, so the next showing drops in from double size.
        if (panelDialog != null && !panelDialog.IsDestroyed)
            Tweens.Scale(panelDialog, new Vector3(2f, 2f, 2f), 0.5f).SetEase(Ease.OutBounce).SetIgnoreTimeScale();
    }
}
