using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>What a panel animation does to its object while it plays.</summary>
public enum UiMotion
{
    /// <summary>Breathes in scale: a highlighted card or button.</summary>
    Pulse,
    /// <summary>Turns slowly about z without end: a flare behind a card.</summary>
    Turn,
    /// <summary>Rocks a few degrees back and forth: the wheel's pointer ticking.</summary>
    Wiggle,
}

/// <summary>
/// A small looping animation on a screen element that the economy panels play and stop. It runs
/// on real time, so a paused match clock does not freeze a panel's shine.
/// </summary>
public class UiAnimation : Component
{
    public UiMotion motion = UiMotion.Pulse;
    /// <summary>Pulse: scale reached at the top of a breath. Turn: degrees per second. Wiggle: degrees each way.</summary>
    public float amount = 1.08f;
    /// <summary>Seconds per cycle (pulse and wiggle).</summary>
    public float period = 0.9f;
    /// <summary>Shows and hides the object with play and stop (for flares that exist only while playing).</summary>
    public bool showWhilePlaying;

    public bool isPlaying { get; private set; }
    Vector3 restScale = Vector3.One;
    Vector3 restEuler;
    bool rested;
    float phase;

    public void Play()
    {
        if (!rested)
        {
            restScale = transform.localScale;
            restEuler = transform.localEulerAngles;
            rested = true;
        }
        isPlaying = true;
        phase = 0;
        if (showWhilePlaying) gameObject.SetActive(true);
    }

    public void Stop()
    {
        isPlaying = false;
        if (rested)
        {
            transform.localScale = restScale;
            transform.localEulerAngles = restEuler;
        }
        if (showWhilePlaying) gameObject.SetActive(false);
    }

    public override float IdleFor => isPlaying ? 0 : float.PositiveInfinity;

    public override void Update()
    {
        if (!isPlaying) return;
        float dt = Time.unscaledDeltaTime;
        phase += dt;
        switch (motion)
        {
            case UiMotion.Pulse:
            {
                float s = 1 + (amount - 1) * (0.5f - 0.5f * MathF.Cos(phase / period * MathF.Tau));
                transform.localScale = restScale * s;
                break;
            }
            case UiMotion.Turn:
                transform.localEulerAngles = restEuler + new Vector3(0, 0, -amount * phase);
                break;
            case UiMotion.Wiggle:
                transform.localEulerAngles = restEuler + new Vector3(0, 0, amount * MathF.Sin(phase / period * MathF.Tau));
                break;
        }
    }
}
