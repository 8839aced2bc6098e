/*
 * Checks the easing curves as plain functions, then the tweens that move, scale and turn a game
 * object. Each tween test builds its own HeadlessHost, starts tweens through host.Tweens and
 * advances the host by a chosen time before it reads the transform, the completion flag or
 * IsTweening. The times are picked so that a tween is part way, finished, cancelled or without its
 * object when it is checked.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Host;

public class TweenTests
{
    public static TheoryData<Ease> Curves => new() { Ease.Linear, Ease.OutCirc, Ease.OutCubic, Ease.OutBounce };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_start_at_zero_end_at_one_and_never_overshoot(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        float prev = 0;
        bool monotone = true;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Apply(ease, i / 1000f);
            Assert.InRange(v, 0f, 1.00001f);
            // A fall of up to 1e-6 between samples passes as float rounding; a larger one marks
            // the curve as not monotone.
            if (v < prev - 1e-6f) monotone = false;
            prev = v;
        }
        // Bounce comes back down between its hops; the others only rise.
        Assert.Equal(ease != Ease.OutBounce, monotone);
    }

    [Fact]
    public void Curve_shapes()
    {
        Assert.Equal(0.5f, Easing.Apply(Ease.Linear, 0.5f), 5);
        // Cubic out is 1 - (1 - t)^3, so t = 0.5 gives 1 - 0.125 = 0.875. The circular curve below
        // is sqrt(1 - (t - 1)^2), which gives sqrt(0.75).
        Assert.Equal(0.875f, Easing.Apply(Ease.OutCubic, 0.5f), 5);
        Assert.Equal(MathF.Sqrt(0.75f), Easing.Apply(Ease.OutCirc, 0.5f), 5);
        // Bounce touches 1 at its first landing (t = 1/2.75).
        Assert.Equal(1f, Easing.Apply(Ease.OutBounce, 1f / 2.75f), 4);
    }

    [Fact]
    public void Move_scale_and_rotate_reach_their_targets()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host, "a");
        bool done = false;
        host.Tweens.MoveLocal(go, new Vector3(10, 20, 0), 0.5f).SetEase(Ease.OutCubic).SetOnComplete(() => done = true);
        host.Tweens.Scale(go, new Vector3(2, 2, 1), 0.5f);
        host.Tweens.RotateAround(go, Vector3.UnitZ, 180, 0.5f);
        host.Advance(0.25f);
        Assert.True(host.Tweens.IsTweening(go));
        // Half the time has passed, so the cubic curve stands near 0.875 and X near 8.75; the
        // range leaves room for frame steps.
        Assert.InRange(go.transform.localPosition.X, 8.5f, 9.1f);
        host.Advance(0.3f);
        Assert.True(done);
        Assert.False(host.Tweens.IsTweening(go));
        // Position and scale are compared without tolerance, so a finished tween must set the
        // target itself and not a value just short of it.
        Assert.Equal(new Vector3(10, 20, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        Assert.Equal(180f, go.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Endless_loop_restarts_from_the_start_value()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host, "a");
        host.Tweens.RotateAround(go, Vector3.UnitZ, 180, 0.8f).SetLoopClamp();
        host.Advance(0.4f, 0.02f);
        float mid = go.transform.localEulerAngles.Z;
        // 0.8 s is one whole loop, so the angle must come back to what it was at 0.4 s. By then
        // 1.2 s have run, more than one duration, and the tween must still be alive.
        host.Advance(0.8f, 0.02f);
        Assert.Equal(mid, go.transform.localEulerAngles.Z, 1);
        Assert.True(host.Tweens.IsTweening(go));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_all_with_or_without_completion(bool callOnComplete)
    {
        var host = new HeadlessHost();
        var a = new GameObject(host, "a");
        var b = new GameObject(host, "b");
        int completed = 0;
        host.Tweens.MoveLocal(a, new Vector3(5, 0, 0), 1f).SetOnComplete(() => completed++);
        host.Tweens.Scale(b, Vector3.Zero, 1f).SetOnComplete(() => completed++);
        host.Advance(0.1f);
        host.Tweens.CancelAll(callOnComplete);
        // Read after the cancel, so the later comparison shows only that nothing moves the object
        // any more.
        var x = a.transform.localPosition.X;
        host.Advance(1f);
        Assert.Equal(callOnComplete ? 2 : 0, completed);
        Assert.Equal(x, a.transform.localPosition.X);
        Assert.False(host.Tweens.IsTweening(a) || host.Tweens.IsTweening(b));
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_silently()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host, "a");
        bool done = false;
        host.Tweens.MoveLocal(go, new Vector3(5, 0, 0), 0.5f).SetOnComplete(() => done = true);
        // One step runs the tween before its object goes, and the second that follows outlasts its
        // 0.5 s.
        host.Step();
        host.Destroy(go);
        host.Advance(1f);
        Assert.False(done);
        Assert.Equal(0, host.Tweens.Count);
    }
}
