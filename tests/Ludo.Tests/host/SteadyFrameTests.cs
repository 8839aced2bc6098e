/*
 * Guards the frame loop against allocating memory once it has settled. It fills a host with
 * sprites, areas, coroutines, tweens and canvas labels, plays frames to warm up, then measures the
 * bytes allocated while stepping and building the draw list. The run of frames is repeated a few
 * times, and one clean run is enough to pass.
 */
using System.Collections;
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Host;

public class SteadyFrameTests
{
    /// <summary>
    /// Gives every frame something to do in Update, in fixed steps and in a coroutine.
    /// </summary>
    sealed class Spinner : Component
    {
        public override void Update() => transform.Rotate(new Vector3(0, 0, 1));
        public override void FixedUpdate() => transform.Rotate(new Vector3(1, 0, 0));
        public IEnumerator Blink()
        {
            // One wait is made before the loop and yielded again and again, so the test's own
            // coroutine creates no new one each time round.
            var wait = Wait.Seconds(0.25f);
            while (true) yield return wait;
        }
    }

    [Fact]
    public void A_steady_frame_and_its_painting_order_make_no_garbage()
    {
        var host = new HeadlessHost();
        host.SetSortingLayers(new[] { "Default", "Board", "UI" });
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject(host, "token" + i);
            // Neighbouring tokens go to different layers, so creation order is not painting order
            // and the draw list has sorting to do.
            go.AddComponent<SpriteRenderer>().sortingLayerName = i % 2 == 0 ? "Board" : "Default";
            go.AddComponent<CircleArea>();
            var s = go.AddComponent<Spinner>();
            s.StartCoroutine(s.Blink());
            host.Tweens.Scale(go, new Vector3(2, 2, 1), 0.8f).SetLoopClamp();
        }
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 10; i++) new GameObject("label" + i, canvas.transform).AddComponent<Text>();

        // Unmeasured frames, so that first-time costs such as compiling methods and growing
        // buffers are over before counting starts.
        for (int i = 0; i < 120; i++) { host.Step(); host.DrawList.Build(); }
        // Garbage made by the frame comes back in every run of frames. A one-off while the runtime
        // recompiles hot code (late when other tests keep it busy) comes once: another run is clean.
        var made = new List<long>();
        // Stops at the first run with 0 bytes and gives up after three, so the last entry decides
        // the result.
        for (int run = 0; run < 3 && (made.Count == 0 || made[^1] != 0); run++)
        {
            // Counts this thread's allocations alone, which keeps tests running in parallel out of
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) { host.Step(); host.DrawList.Build(); }
            made.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(made[^1] == 0, "bytes made by each run of 300 frames: " + string.Join(", ", made));
    }
}
