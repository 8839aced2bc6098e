/*
 * Starts a move, a delayed scale and a clamped rotation, completes them together, and checks their
 * end values and callbacks.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>A roll ends every running animation at its end, as the rules need of token layouts.</summary>
public class TweenCompletionTests
{
    [Fact]
    public void Completing_all_tweens_puts_each_at_its_target_and_runs_its_completion_once()
    {
        var host = new HeadlessHost();
        var a = new GameObject(host, "a");
        var b = new GameObject(host, "b");
        var c = new GameObject(host, "c");
        int completed = 0;
        host.Tweens.MoveLocal(a, new Vector3(5, 0, 0), 1f).SetOnComplete(() => completed++);
        host.Tweens.Scale(b, new Vector3(0.5f, 0.5f, 0), 1f).SetDelay(0.5f).SetOnComplete(() => completed++);
        host.Tweens.RotateAround(c, Vector3.UnitZ, 180f, 0.8f).SetLoopClamp();
        // After 0.1 seconds the move and the rotation are partly done, while the scale still waits
        // out its delay of 0.5; completing must cover both situations.
        host.Advance(0.1f);
        host.Tweens.CompleteAll();
        // This further second would expose a callback that ran again, by raising the count above
        // 2.
        host.Advance(1f);
        Assert.Equal(2, completed);
        Assert.Equal(new Vector3(5, 0, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), b.transform.localScale);
        Assert.Equal(180f, c.transform.localEulerAngles.Z, 3);
        Assert.False(host.Tweens.IsTweening(a) || host.Tweens.IsTweening(b) || host.Tweens.IsTweening(c));
    }
}
