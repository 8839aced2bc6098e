using Ludo.Host;

namespace Ludo;

/// <summary>Twinkles one crown star at random every 1.5 s while shown.</summary>
public class starsAnimationHandler : Component
{
    public List<GameObject> crownStars = new();
    public bool canAnimate;

    public override void OnEnable()
    {
        canAnimate = true;
        // Shown again before the last step came due: one chain, not two.
        CancelInvoke(StarStep);
        StarStep();
    }

    public override void OnDisable() => canAnimate = false;

    void StarStep()
    {
        if (!canAnimate) return;
        if (crownStars.Count > 0)
        {
            var star = crownStars[host.EffectsRandom.Range(0, crownStars.Count)];
            if (star != null)
            {
                // Hiding and showing restarts the star's own twinkle.
                star.SetActive(false);
                star.SetActive(true);
            }
        }
        Invoke(StarStep, 1.5f);
    }
}
