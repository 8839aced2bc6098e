namespace Ludo.Desktop.Audio;

/// <summary>
/// Every clip the game can ask for, synthesised on worker threads from the moment the bank is made,
/// so that no frame ever waits for a sound to be made.
/// </summary>
public sealed class ClipBank
{
    readonly Dictionary<string, Task<float[]>> made = new(StringComparer.Ordinal);

    public ClipBank(IEnumerable<string> names)
    {
        // Threads of their own, not the shared pool: the music takes seconds on a busy machine, and the
        // runtime delivers some stop signals (SIGHUP) through the pool, behind whatever waits there.
        foreach (var name in names)
            made[name] = Task.Factory.StartNew(() => Synth.Make(name), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Every effect and the music.</summary>
    public static ClipBank Everything() => new(Synth.EffectNames.Append(Synth.MusicName));

    public bool IsReady(string name) => made.TryGetValue(name, out var t) && t.IsCompleted;

    /// <summary>The samples of <paramref name="name"/>; waits if they are still being made. A name the bank was not given is made now.</summary>
    public float[] Get(string name)
    {
        if (!made.TryGetValue(name, out var t))
        {
            t = Task.FromResult(Synth.Make(name));
            made[name] = t;
        }
        return t.Result;
    }

    public Task WhenAll() => Task.WhenAll(made.Values);
}
