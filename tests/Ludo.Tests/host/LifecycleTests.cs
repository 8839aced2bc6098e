/*
 * Pins down when a component's lifecycle methods run and how visibility and parents affect it.
 * Probe writes each call to a log, and the tests compare that log after creating, hiding, stepping
 * or destroying objects. Awake and enable come directly with the call that causes them, while
 * start, updates and destruction need a frame, so the place of each Step matters. The last test
 * covers world positions under a moved, scaled and turned parent.
 */
using Ludo.Host;

namespace Ludo.Tests.Host;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Read at the moment of each call, so the log also shows whether the tag was set before
        /// awake ran.
        /// </summary>
        public string tag = "";
        public override void Awake() => log.Add(tag + "awake");
        public override void OnEnable() => log.Add(tag + "enable");
        public override void Start() => log.Add(tag + "start");
        public override void Update() => log.Add(tag + "update");
        public override void FixedUpdate() => log.Add(tag + "fixed");
        public override void OnDisable() => log.Add(tag + "disable");
        public override void OnDestroy() => log.Add(tag + "destroy");
    }

    [Fact]
    public void Calls_come_in_the_documented_order()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host, "a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, p.log);

        // A step of 0.02 brings one fixed update, before the ordinary one. The later step of 0.01
        // brings none.
        host.Step(0.02f);
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update" }, p.log);

        p.log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        host.Destroy(go);
        Assert.Equal(new[] { "disable", "enable" }, p.log); // destroy waits for the end of the frame
        // The object still gets its update in its last frame and is disabled before it is
        // destroyed.
        host.Step(0.01f);
        Assert.Equal(new[] { "disable", "enable", "update", "disable", "destroy" }, p.log);
        Assert.True(go.IsDestroyed);
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void Build_scope_defers_awake_until_members_are_set()
    {
        var host = new HeadlessHost();
        Probe p;
        // Leaving the scope is what releases the waiting calls. Without it AddComponent would run
        // awake at once, before the tag is set.
        using (host.Build())
        {
            p = new GameObject(host, "a").AddComponent<Probe>();
            p.tag = "x-";
            Assert.Empty(p.log);
        }
        Assert.Equal(new[] { "x-awake", "x-enable" }, p.log);
    }

    [Fact]
    public void Hidden_parent_keeps_children_asleep_until_shown()
    {
        var host = new HeadlessHost();
        var parent = new GameObject(host, "p");
        // Hidden before the child exists, so adding the probe cannot wake it, and a frame passing
        // does not either.
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        var p = child.AddComponent<Probe>();
        host.Step();
        Assert.Empty(p.log);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, p.log);
        // Hiding a child that is already hidden through its parent changes nothing.
        parent.SetActive(false);
        // The child is now hidden in its own right, so showing the parent again must not enable
        // it. The log therefore ends with the single disable from hiding the parent.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable", "disable" }, p.log);
    }

    [Fact]
    public void Start_runs_for_a_component_enabled_in_the_middle_of_a_frame()
    {
        var host = new HeadlessHost();
        var late = new GameObject(host, "late");
        // Hidden before the probe is added, so that awake is still to come when the frame begins.
        late.SetActive(false);
        var lateProbe = late.AddComponent<Probe>();
        var trigger = new GameObject(host, "t").AddComponent<Enabler>();
        trigger.target = late;
        host.Step();
        // Enabled during Update: its start comes in the same frame, its first update in the next.
        Assert.Equal(new[] { "awake", "enable", "start" }, lateProbe.log);
        host.Step();
        Assert.Equal("update", lateProbe.log[^1]);
    }

    sealed class Enabler : Component
    {
        public GameObject? target;
        /// <summary>
        /// Repeats in later frames, where the target is already active and the call has no effect.
        /// </summary>
        public override void Update() => target?.SetActive(true);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_but_keeps_its_object()
    {
        var host = new HeadlessHost();
        var p = new GameObject(host, "a").AddComponent<Probe>();
        host.Step();
        // Drops the calls of the first frame, so what remains comes from disabling alone.
        p.log.Clear();
        p.enabled = false;
        host.Step();
        Assert.Equal(new[] { "disable" }, p.log);
        Assert.True(p.gameObject.activeInHierarchy);
    }

    [Fact]
    public void World_position_follows_parents_and_can_be_set()
    {
        var host = new HeadlessHost();
        var parent = new GameObject(host, "p");
        parent.transform.localPosition = new(100, 50, 0);
        parent.transform.localScale = new(2, 2, 1);
        parent.transform.localEulerAngles = new(0, 0, 90);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new(10, 0, 0);
        // Scale, then turn, then shift: (10, 0) doubles to (20, 0), a quarter turn makes it (0,
        // 20), and adding (100, 50) gives (100, 70).
        AssertNear(new(100, 70), child.transform.position);

        child.transform.position = new(0, 0, 0);
        AssertNear(new(0, 0), child.transform.position);
        // The same steps backwards: (0, 0) less the parent's place is (-100, -50), turned back
        // (-50, 100), halved (-25, 50).
        AssertNear(new(-25, 50), child.transform.localPosition);

        Assert.Same(child, host.Find("p/c"));
    }

    /// <summary>
    /// Allows a thousandth either way, because the turn goes through floating-point sines. Z is not
    /// compared.
    /// </summary>
    static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector3 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-3f, expected.X + 1e-3f);
        Assert.InRange(actual.Y, expected.Y - 1e-3f, expected.Y + 1e-3f);
    }
}
