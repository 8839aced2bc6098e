namespace Ludo.Host;

/// <summary>
/// A multi-listener notification: adding the same listener twice runs it twice, raising with no
/// listener does nothing. Add and remove are one atomic exchange of the listener list, so they are
/// safe from any thread; raising runs the list as it stood when raised.
/// </summary>
public sealed class Notification
{
    Action? listeners;

    public void Add(Action listener)
    {
        Action? seen, next;
        do
        {
            seen = listeners;
            next = (Action?)Delegate.Combine(seen, listener);
        } while (Interlocked.CompareExchange(ref listeners, next, seen) != seen);
    }

    public void Remove(Action listener)
    {
        Action? seen, next;
        do
        {
            seen = listeners;
            next = (Action?)Delegate.Remove(seen, listener);
        } while (Interlocked.CompareExchange(ref listeners, next, seen) != seen);
    }

    public void RemoveAll() => Interlocked.Exchange(ref listeners, null);

    public bool HasListeners => Volatile.Read(ref listeners) != null;

    public int ListenerCount => Volatile.Read(ref listeners)?.GetInvocationList().Length ?? 0;

    public void Raise() => Volatile.Read(ref listeners)?.Invoke();
}

/// <summary>A multi-listener notification with one argument.</summary>
public sealed class Notification<T>
{
    Action<T>? listeners;

    public void Add(Action<T> listener)
    {
        Action<T>? seen, next;
        do
        {
            seen = listeners;
            next = (Action<T>?)Delegate.Combine(seen, listener);
        } while (Interlocked.CompareExchange(ref listeners, next, seen) != seen);
    }

    public void Remove(Action<T> listener)
    {
        Action<T>? seen, next;
        do
        {
            seen = listeners;
            next = (Action<T>?)Delegate.Remove(seen, listener);
        } while (Interlocked.CompareExchange(ref listeners, next, seen) != seen);
    }

    public void RemoveAll() => Interlocked.Exchange(ref listeners, null);

    public bool HasListeners => Volatile.Read(ref listeners) != null;

    public void Raise(T value) => Volatile.Read(ref listeners)?.Invoke(value);
}

/// <summary>A single-listener slot: assigning replaces the listener; raising an empty slot does nothing.</summary>
public sealed class Slot
{
    public Action? listener;
    public void Raise() => listener?.Invoke();
}

/// <summary>A single-listener slot with one argument.</summary>
public sealed class Slot<T>
{
    public Action<T>? listener;
    public void Raise(T value) => listener?.Invoke(value);
}
