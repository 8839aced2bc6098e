using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// One flying coin of the daily reward: while shown it turns through its frames and flies a
/// quadratic Bezier curve of one second to a destination read every frame, then lands with a burst.
/// </summary>
public class coinsAnimation : Component
{
    public GameObject? coin_particle;
    public Transform? coin_destination;
    public Image? coin_image;
    public List<Sprite> coin_pos = new();
    public int counter;
    public Sequence? rotaion_function, move_function;

    /// <summary>How far left of the start the curve's control point lies, in design units (a quarter of the screen's height).</summary>
    public float control_offset = 480f;
    public const float FrameSeconds = 0.025f, FlightSeconds = 1f;

    public override void OnEnable()
    {
        rotaion_function = StartCoroutine(rotate_coin());
        move_function = StartCoroutine(MoveDiamond());
    }

    public override void OnDisable()
    {
        StopCoroutine(rotaion_function);
        StopCoroutine(move_function);
        rotaion_function = move_function = null;
    }

    System.Collections.IEnumerator rotate_coin()
    {
        while (enabled)
        {
            if (coin_pos.Count > 0)
            {
                if (counter < 0 || counter >= coin_pos.Count) counter = 0;
                if (coin_image != null) coin_image.sprite = coin_pos[counter];
                counter++;
                if (counter >= coin_pos.Count) counter = 0;
            }
            yield return Wait.Seconds(FrameSeconds);
        }
    }

    System.Collections.IEnumerator MoveDiamond()
    {
        var start = transform.position;
        var control = start - new Vector3(control_offset, 0, 0);
        float duration = FlightSeconds;
        double startTime = Time.time;
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed = (float)(Time.time - startTime);
            // Not clamped: the last step may pass a little beyond the destination.
            float t = elapsed / duration;
            var end = coin_destination?.position ?? start;
            float u = 1 - t;
            transform.position = u * u * start + 2 * u * t * control + t * t * end;
            yield return Wait.Frame;
        }
        if (coin_particle != null)
        {
            coin_particle.SetActive(false);
            coin_particle.SetActive(true);
        }
        gameObject.SetActive(false);
    }
}
