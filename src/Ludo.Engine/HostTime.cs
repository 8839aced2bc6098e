namespace Ludo.Host;

/// <summary>The host clock. Game time follows <see cref="timeScale"/>; unscaled time is real time.</summary>
public sealed class HostTime
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>No frame advances game time by more than this, however long it really took.</summary>
    public float maximumDeltaTime = 1f / 3f;

    float scale = 1f;

    /// <summary>Multiplies game time; 0 stops everything that runs on game time.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds of this frame (inside a physics step: the step's length).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since start (inside a physics step: the step's time).</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public double fixedTime { get; internal set; }
    public int frameCount { get; internal set; }

    /// <summary>Real seconds since the host started, as measured by the host's clock.</summary>
    public double realtimeSinceStartup => unscaledTime;

    public bool inFixedStep { get; internal set; }

    internal double fixedAccumulator;
    internal double frameTime;
}
