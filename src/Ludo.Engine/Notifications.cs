namespace Ludo.Host;

/// <summary>Adds and removes listeners as one atomic exchange of the listener list.</summary>
internal static class AtomicListeners
{
    public static void Add<T>(ref T? field, T listener) where T : Delegate
    {
        T? seen, next;
        do
        {
            seen = field;
            next = (T?)Delegate.Combine(seen, listener);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen)); // delegates compare by value: test identity
    }

    public static void Remove<T>(ref T? field, T listener) where T : Delegate
    {
        T? seen, next;
        do
        {
            seen = field;
            next = (T?)Delegate.Remove(seen, listener);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }
}

/// <summary>
/// A multi-listener notification: adding the same listener twice runs it twice, raising with no
/// listener does nothing. Add and remove are atomic, safe from any thread; raising runs the list as
/// it stood when raised.
/// </summary>
public sealed class Notification
{
    Action? listeners;

    public void Add(Action listener) => AtomicListeners.Add(ref listeners, listener);
    public void Remove(Action listener) => AtomicListeners.Remove(ref listeners, listener);
    public void RemoveAll() => Interlocked.Exchange(ref listeners, null);
    public bool HasListeners => Volatile.Read(ref listeners) != null;
    public int ListenerCount => Volatile.Read(ref listeners)?.GetInvocationList().Length ?? 0;
    public void Raise() => Volatile.Read(ref listeners)?.Invoke();
    internal Delegate? Listeners => Volatile.Read(ref listeners);
}

/// <summary>A multi-listener notification with one argument.</summary>
public sealed class Notification<T>
{
    Action<T>? listeners;

    public void Add(Action<T> listener) => AtomicListeners.Add(ref listeners, listener);
    public void Remove(Action<T> listener) => AtomicListeners.Remove(ref listeners, listener);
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
