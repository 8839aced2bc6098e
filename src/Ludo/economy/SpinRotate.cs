using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Turns a decorative part of the spin panel while it is shown: either in steps of -60 degrees
/// at a constant pace, or in eased turns of fifteen rounds that alternate in direction.
/// </summary>
public class SpinRotate : Component
{
    public float duration = 2f;
    public float _finalAngle;
    public float[] _sectorsAngles = new float[12];
    public float _currentLerpRotationTime;
    public float _startAngle;
    public bool _isStarted;
    public GameObject? Circle;
    public bool isConstantSpeed;
    public bool isClock;

    public override void OnEnable()
    {
        if (isConstantSpeed) StartCoroutine(Rotate(duration));
        else TurnWheel();
    }

    public System.Collections.IEnumerator Rotate(float seconds)
    {
        while (true)
        {
            float start = transform.localEulerAngles.Z, end = start - 60, t = 0;
            while (t < seconds)
            {
                // Paced by the physics step, as the design asks, not by the frame time.
                t += Time.fixedDeltaTime;
                float z = (start + (end - start) * Math.Clamp(t / seconds, 0, 1)) % 360f;
                var e = transform.localEulerAngles;
                transform.localEulerAngles = new Vector3(e.X, e.Y, z);
                yield return Wait.Frame;
            }
        }
    }

    public void TurnWheel()
    {
        _currentLerpRotationTime = 0;
        for (int i = 0; i < 12; i++) _sectorsAngles[i] = 30 * (i + 1);
        float a = _sectorsAngles[host.EffectsRandom.Range(0, 12)] + 5400;
        if (isClock)
        {
            isClock = false;
            _finalAngle = a;
        }
        else
        {
            _finalAngle = -a;
            isClock = true;
        }
        _isStarted = true;
    }

    // The constant spin turns in a sequence of its own.
    public override float IdleFor => isConstantSpeed || !_isStarted ? float.PositiveInfinity : 0;

    public override void Update()
    {
        if (isConstantSpeed || !_isStarted) return;
        _currentLerpRotationTime += Time.unscaledDeltaTime;
        if (_currentLerpRotationTime > duration)
        {
            _currentLerpRotationTime = duration;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            TurnWheel();
        }
        float t = duration > 0 ? _currentLerpRotationTime / duration : 1;
        float s = Math.Clamp(t * t * t * (t * (6 * t - 15) + 10), 0, 1);
        if (Circle != null) Circle.transform.localEulerAngles = new Vector3(0, 0, _startAngle + (_finalAngle - _startAngle) * s);
    }
}
