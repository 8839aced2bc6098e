using System.Numerics;

namespace Ludo.Host;

/// <summary>
/// The host without a window: a manual clock that tests and the simulator advance frame by frame,
/// presses injected by object path, sounds and outside events recorded. Deterministic for a seed.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(ulong seed = 1) : base(seed) { }

    /// <summary>A host whose local date is <paramref name="date"/> (YYYY-MM-DD), as the program's --date makes it.</summary>
    public HeadlessHost(ulong seed, string date) : base(seed)
    {
        Date = FixedDate.Parse(date) ?? throw new ArgumentException($"a calendar day as YYYY-MM-DD, not '{date}'", nameof(date));
    }

    public RecordingAudio Sounds => (RecordingAudio)Audio;
    public RecordingServices Recorded => (RecordingServices)Services.app;

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds = DefaultFrame) => Frame(seconds);

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float frame = DefaultFrame)
    {
        int n = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < n; i++) Frame(frame);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f, float frame = DefaultFrame)
    {
        int n = (int)MathF.Ceiling(maxSeconds / frame);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame(frame);
        }
        return condition();
    }

    public GameObject Get(string path) => Find(path) ?? throw new ArgumentException($"no object at '{path}'");

    /// <summary>Presses and releases the object at <paramref name="path"/> as a person would; false if it took no press.</summary>
    public bool Press(string path) => Input.PressObject(Get(path));

    public bool Press(GameObject go) => Input.PressObject(go);

    /// <summary>A press and release at a canvas point, hit-tested like a real touch.</summary>
    public void PressAt(Vector2 point)
    {
        Input.PointerDown(point);
        Input.PointerUp(point);
    }

    /// <summary>Focuses the field at <paramref name="path"/> and types <paramref name="text"/> ('\b' erases, '\n' ends the edit).</summary>
    public void Type(string path, string text)
    {
        Press(path);
        Input.TypeText(text);
    }
}
