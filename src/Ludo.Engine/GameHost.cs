using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Ludo.Host;

/// <summary>
/// The engine: the scene tree, the component lifecycle, the clock and everything that runs on it.
/// One frame (<see cref="Frame"/>) does, in order: clock; queued input; pending starts; fixed physics
/// steps (each: FixedUpdate, then sequences waiting for a step); Update; timed sequences; delayed
/// calls; tweens; starts of components enabled during the frame; deferred destroys.
/// Nothing here is shared between hosts; see <see cref="Current"/> for which host running code belongs to.
/// </summary>
public partial class GameHost
{
    public readonly HostTime Time = new();
    public readonly SequenceRunner Sequences;
    public readonly DelayedCalls Delayed;
    public readonly TweenEngine Tweens;
    public readonly InputRouter Input;
    public readonly DrawOrder DrawList;
    public GameRandom Random;
    /// <summary>Randomness for looks only (particle patterns, the die's tumble, decorative dice and stars): kept apart so the match's numbers serve the rules alone.</summary>
    public GameRandom EffectsRandom;
    public KeyValueStore Store;
    public IDateProvider Date = new SystemDate();
    public IAudioBackend Audio;
    public readonly HostServices Services = new();

    /// <summary>Size of the window in pixels (the design canvas in the headless host).</summary>
    public Vector2 ScreenSize = new(1080, 1920);

    /// <summary>Size of the design canvas in design units.</summary>
    public Vector2 CanvasSize = new(1080, 1920);

    readonly List<GameObject> roots = new();
    readonly List<Component> components = new();
    // Only components that override the call are visited each frame or step.
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> pendingStart = new();
    List<GameObject> toDestroy = new();
    List<GameObject>? spareToDestroy;
    readonly List<TouchArea> touchAreas = new();
    readonly List<Graphic> graphics = new();
    readonly List<string> sortingLayers = new() { "Default" };
    readonly Dictionary<string, int> layerIndex = new(StringComparer.Ordinal) { ["Default"] = 0 };
    int building;
    List<Component> builtDuringScope = new();
    List<Component>? spareBuilt;

    public GameHost(ulong seed = 1)
    {
        Sequences = new SequenceRunner(this);
        Delayed = new DelayedCalls(this);
        Tweens = new TweenEngine(this);
        Input = new InputRouter(this);
        DrawList = new DrawOrder(this);
        Random = new GameRandom(seed);
        EffectsRandom = new GameRandom(seed ^ 0xA5A5_5A5A_C3C3_3C3CUL);
        Store = new KeyValueStore();
        Audio = new RecordingAudio(this);
        var rec = new RecordingServices(this);
        Services.analytics = rec;
        Services.attribution = rec;
        Services.share = rec;
        Services.urls = rec;
        Services.network = rec;
        Services.app = rec;
        MakeCurrent();
    }

    /// <summary>
    /// Counts the changes of what is shown and what is live (an object shown or hidden, a component
    /// enabled, disabled or destroyed): a reader that found nothing to touch can tell that nothing changed.
    /// </summary>
    public int LiveChanges => liveChanges;
    internal int liveChanges;

    public IReadOnlyList<GameObject> Roots => roots;
    internal List<GameObject> RootList => roots;
    internal IReadOnlyList<TouchArea> TouchAreas => touchAreas;
    internal List<Graphic> Graphics => graphics;

    // ---------------------------------------------------------------- drawing layers

    /// <summary>The drawing layers, first drawn first. Unknown names draw with "Default".</summary>
    public IReadOnlyList<string> SortingLayers => sortingLayers;

    public void SetSortingLayers(IEnumerable<string> names)
    {
        sortingLayers.Clear();
        layerIndex.Clear();
        foreach (var n in names)
        {
            if (layerIndex.ContainsKey(n)) continue;
            layerIndex[n] = sortingLayers.Count;
            sortingLayers.Add(n);
        }
        if (!layerIndex.ContainsKey("Default"))
        {
            sortingLayers.Insert(0, "Default");
            layerIndex.Clear();
            for (int i = 0; i < sortingLayers.Count; i++) layerIndex[sortingLayers[i]] = i;
        }
    }

    public int LayerIndex(string name) =>
        layerIndex.TryGetValue(name, out var i) ? i : layerIndex.GetValueOrDefault("Default");

    // ---------------------------------------------------------------- tree

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>Finds an object by its path from a root ("Canvas/Menu/Play"), shown or hidden.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.name != rootName || r.destroyed) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    /// <summary>While a build scope is open, lifecycle calls wait, so that the builder can set members first.</summary>
    public IDisposable Build()
    {
        MakeCurrent();
        building++;
        return new BuildScope(this);
    }

    sealed class BuildScope : IDisposable
    {
        GameHost? host;
        public BuildScope(GameHost h) { host = h; }
        public void Dispose()
        {
            var h = host;
            host = null;
            if (h == null) return;
            if (--h.building == 0) h.FlushBuilt();
        }
    }

    void FlushBuilt()
    {
        // The lists take turns, so a copy allocates nothing; a build opened by an Awake here gets a list of its own.
        var list = builtDuringScope;
        builtDuringScope = spareBuilt ?? new List<Component>();
        spareBuilt = null;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].destroyedFlag && list[i].gameObject.activeInHierarchy) Wake(list[i]);
        for (int i = 0; i < list.Count; i++) RefreshLive(list[i]);
        list.Clear();
        spareBuilt = list;
    }

    internal void OnComponentAdded(Component c)
    {
        MakeCurrent();
        components.Add(c);
        var (u, f) = Overrides(c.GetType());
        if (u) updaters.Add(c);
        if (f) fixedUpdaters.Add(c);
        if (c is TouchArea ta) touchAreas.Add(ta);
        else if (c is Graphic g) graphics.Add(g);
        if (building > 0)
        {
            builtDuringScope.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy) Wake(c);
        RefreshLive(c);
    }

    static void Wake(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        c.Awake();
    }

    /// <summary>Brings a component's live state (enabled and active in the hierarchy) up to date, calling OnEnable or OnDisable.</summary>
    internal void RefreshLive(Component c)
    {
        if (building > 0 && !c.awoken) return;
        bool shouldLive = c.enabled && !c.destroyedFlag && c.gameObject.activeInHierarchy;
        if (shouldLive == c.live) return;
        if (shouldLive)
        {
            Wake(c);
            if (!c.enabled || c.destroyedFlag || !c.gameObject.activeInHierarchy) return;
            c.live = true;
            liveChanges++;
            c.OnEnable();
            if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
        }
        else
        {
            c.live = false;
            liveChanges++;
            c.OnDisable();
        }
    }

    internal void PropagateActive(GameObject go, bool nowActive)
    {
        MakeCurrent();
        if (!nowActive) Sequences.StopUnder(go);
        Walk(go);

        void Walk(GameObject g)
        {
            if (g != go && !g.activeSelf) return; // its subtree's state did not change
            for (int i = 0; i < g.components.Count; i++) RefreshLive(g.components[i]);
            var ch = g.transform.children;
            for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject);
        }
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.destroyPending || go.destroyed) return;
        go.destroyPending = true;
        toDestroy.Add(go);
    }

    List<GameObject>? spareDestroyed;

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        Sequences.StopUnder(go);
        Tweens.Cancel(go);
        var all = spareDestroyed ?? new List<GameObject>();
        spareDestroyed = null; // a destroy from an OnDestroy gets a list of its own
        all.Clear();
        Collect(go, all);
        foreach (var g in all)
        {
            foreach (var c in g.components)
            {
                if (c.live) { c.live = false; liveChanges++; c.OnDisable(); }
            }
        }
        foreach (var g in all)
        {
            foreach (var c in g.components)
            {
                c.destroyedFlag = true;
                Delayed.CancelAll(c);
                if (c.awoken) c.OnDestroy();
                RemoveLast(components, c);
                RemoveLast(updaters, c);
                RemoveLast(fixedUpdaters, c);
                RemoveLast(pendingStart, c);
                if (c is TouchArea ta) RemoveLast(touchAreas, ta);
                else if (c is Graphic gr) RemoveLast(graphics, gr);
            }
            g.destroyed = true;
            liveChanges++;
            Tweens.Cancel(g);
        }
        if (go.transform.parentT != null) go.transform.parentT.children.Remove(go.transform);
        else roots.Remove(go);
        all.Clear();
        spareDestroyed = all;

        // By reference and from the end: what is destroyed was mostly made lately, and the lists
        // hold every component of the scene.
        static void RemoveLast<T>(List<T> list, T item) where T : class
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
        }

        static void Collect(GameObject g, List<GameObject> into)
        {
            into.Add(g);
            foreach (var c in g.transform.children) Collect(c.gameObject, into);
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        MakeCurrent();
        var t = Time;
        t.frameCount++;
        float unscaled = Math.Min(realSeconds, t.maximumDeltaTime);
        t.unscaledDeltaTime = unscaled;
        t.unscaledTime += unscaled;
        float scaled = unscaled * t.timeScale;
        t.frameTime += scaled;

        BeforeFrame();
        RunPendingStarts();

        // Physics steps catch up with game time.
        if (scaled > 0)
        {
            t.fixedAccumulator += scaled;
            // Nothing runs in a step that nothing wants, so nothing can come to want a later one:
            // the clock moves on by the same sums, kept in registers.
            if (!FixedWorkWaits())
            {
                double acc = t.fixedAccumulator, at = t.fixedTime, step = t.fixedDeltaTime;
                while (acc >= step - 1e-7)
                {
                    acc -= step;
                    at += step;
                }
                t.fixedAccumulator = acc;
                t.fixedTime = at;
            }
            else
            {
                while (t.fixedAccumulator >= t.fixedDeltaTime - 1e-7)
                {
                    t.fixedAccumulator -= t.fixedDeltaTime;
                    t.fixedTime += t.fixedDeltaTime;
                    t.inFixedStep = true;
                    t.deltaTime = t.fixedDeltaTime;
                    t.time = t.fixedTime;
                    FixedUpdateLive();
                    Sequences.Tick(true);
                    t.inFixedStep = false;
                }
            }
        }
        t.deltaTime = scaled;
        t.time = t.frameTime;

        RunPendingStarts();
        UpdateLive();
        Sequences.Tick(false);
        Delayed.Tick();
        Tweens.Tick(scaled, unscaled);
        RunPendingStarts();
        if (toDestroy.Count > 0)
        {
            // Destroys asked for by OnDestroy wait for the next frame, in a list of their own.
            var list = toDestroy;
            toDestroy = spareToDestroy ?? new List<GameObject>();
            spareToDestroy = null;
            for (int i = 0; i < list.Count; i++) DestroyNow(list[i]);
            list.Clear();
            spareToDestroy = list;
        }
        AfterFrame();
    }

    /// <summary>Hook for hosts: input and other work at the start of a frame.</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>Hook for hosts: after everything of the frame has run.</summary>
    protected virtual void AfterFrame() { }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var c = pendingStart[0];
            pendingStart.RemoveAt(0);
            if (c.started || c.destroyedFlag) continue;
            c.started = true;
            c.Start();
        }
    }

    // Read without a lock: hosts on many threads add components all the time.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> overrideCache = new();

    static (bool, bool) Overrides(Type t)
    {
        if (overrideCache.TryGetValue(t, out var v)) return v;
        static bool Has(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        v = (Has(t, nameof(Component.Update)), Has(t, nameof(Component.FixedUpdate)));
        overrideCache[t] = v;
        return v;
    }

    // While the calls run the lists only grow at their end (destroys wait for the end of the frame),
    // so the first n entries are exactly the components there when the walk began: no copy needed,
    // and a frame makes five fixed steps.
    void UpdateLive()
    {
        var list = updaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.live && c.started) c.Update();
        }
    }

    bool FixedWorkWaits()
    {
        if (Sequences.WaitsForFixedStep()) return true;
        var list = fixedUpdaters;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.live && c.started && c.WantsFixedUpdate) return true;
        }
        return false;
    }

    void FixedUpdateLive()
    {
        var list = fixedUpdaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.live && c.started) c.FixedUpdate();
        }
    }

    /// <summary>Runs a sequence owned by no particular component (tests, scripts).</summary>
    public Sequence Run(IEnumerator routine)
    {
        runner ??= new GameObject(this, "~runner").AddComponent<RunnerComponent>();
        return runner.StartCoroutine(routine);
    }

    RunnerComponent? runner;
    sealed class RunnerComponent : Component { }
}
