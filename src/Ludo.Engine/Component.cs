using System.Collections;

namespace Ludo.Host;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (or at the end of a build scope);</item>
/// <item><see cref="OnEnable"/> each time the object becomes active in the hierarchy while the component is enabled;</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>, even when enabled in the middle of a frame;</item>
/// <item><see cref="FixedUpdate"/> every fixed step and <see cref="Update"/> every frame, while live;</item>
/// <item><see cref="OnDisable"/> when hidden, disabled or destroyed;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which the object was destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public GameHost host => gameObject.host;

    bool enabledFlag = true;
    internal bool awoken, started, live, destroyedFlag;

    /// <summary>A disabled behaviour gets no updates; a disabled touch area or control receives nothing.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            host.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => live;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }

    /// <summary>
    /// False while <see cref="FixedUpdate"/> has nothing to do. When no live component wants it and
    /// no sequence waits for a step, a frame's physics steps only move the clock on.
    /// </summary>
    public virtual bool WantsFixedUpdate => true;
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Real seconds before <see cref="Update"/> next changes anything by itself, so a window may rest
    /// that long: 0 (the default) while it animates every frame, infinity while it only follows other
    /// changes (input, timers, the rules), a time for a timer of its own (a caret's next blink).
    /// </summary>
    public virtual float IdleFor => 0;

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; it ends when this object is hidden.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => host.Sequences.Start(this, routine);

    public void StopCoroutine(Sequence? sequence) => sequence?.Stop();

    public void StopAllCoroutines() => host.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/> of game time. Hiding does not cancel it.</summary>
    public void Invoke(Action call, float seconds) => host.Delayed.Add(this, call, seconds);

    public void CancelInvoke(Action call) => host.Delayed.Cancel(this, call);

    public void CancelInvoke() => host.Delayed.CancelAll(this);

    public bool IsInvoking(Action call) => host.Delayed.IsPending(this, call);

    public bool IsInvoking() => host.Delayed.IsPending(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    // Shorthands for the host services every behaviour reaches.
    protected HostTime Time => host.Time;
    protected GameRandom Random => host.Random;
    protected KeyValueStore Store => host.Store;
    protected TweenEngine Tweens => host.Tweens;
}
