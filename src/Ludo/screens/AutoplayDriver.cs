using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo;

/// <summary>Lets the autopilot play every human seat of the running match, one touch at a time, at a pace a watcher can follow.</summary>
public class AutoplayDriver : Component
{
    /// <summary>Game seconds between two touches.</summary>
    public float interval = 0.25f;
    public ulong seed = 1;
    public MatchScene? match;
    Autopilot? pilot;
    double next;

    // It plays while a match shows; elsewhere it waits for one.
    public override float IdleFor => match != null && match.board.activeInHierarchy ? 0 : float.PositiveInfinity;

    public override void Update()
    {
        if (match == null || !match.board.activeInHierarchy) return;
        pilot ??= new Autopilot(match, seed);
        // The watch panel stops game time; the autopilot closes it on real time.
        if (Time.timeScale != 0 && Time.time < next) return;
        if (pilot.Act()) next = Time.time + interval;
    }
}
