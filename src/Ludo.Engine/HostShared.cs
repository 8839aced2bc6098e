using System.Collections.Concurrent;

namespace Ludo.Host;

// Which host the running code belongs to, and the values a game keeps once per host.
public partial class GameHost
{
    // Flows into threads and tasks started from the host's work, so a listener added there reaches
    // the same host; the thread's last host covers code that runs outside any such flow.
    static readonly AsyncLocal<GameHost?> flowing = new();
    [ThreadStatic] static GameHost? lastOnThread;

    /// <summary>
    /// The host whose work is running: the one that last was made, ran a frame, a build or input in
    /// this flow of work (threads and tasks started from it inherit it), else the last on this thread.
    /// Null only where no host was ever made.
    /// </summary>
    public static GameHost? Current => flowing.Value ?? lastOnThread;

    /// <summary>Makes this host the current one of the running flow of work.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(lastOnThread, this)) lastOnThread = this;
        if (!ReferenceEquals(flowing.Value, this)) flowing.Value = this;
    }

    readonly ConcurrentDictionary<Type, object> shared = new();

    /// <summary>
    /// The host's one <typeparamref name="T"/>, made on first use and the same from every thread: a
    /// home for a game's static hubs, so that two hosts never share them.
    /// </summary>
    public T Shared<T>() where T : class, new() =>
        shared.TryGetValue(typeof(T), out var v) ? (T)v : (T)shared.GetOrAdd(typeof(T), static _ => new T());
}
