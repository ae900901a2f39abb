/*
 * Checks the easing curves by value and then drives tweens through a HeadlessHost, where a fixed
 * frame step turns elapsed time into a count of frames. A tween test creates a root object, starts
 * a tween on its transform or picture, runs frames and compares the property with a value worked
 * out by hand. The tweens move forward as the host runs frames, so nothing here waits on real
 * time. The handle that starts a tween also reports through IsAlive whether it has ended.
 */
using Marlivo.Engine.Facilities;

namespace Marlivo.Engine.Tests.Facilities;

public class TweenTests
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Expected values come from the polynomial in the name. At t = 0.25 it gives 0.005859375 -
    /// 0.05859375 + 0.15625 = 0.103515625, and 0.75 gives one minus that, since the curve is
    /// symmetric about its middle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.103515625f)]
    [InlineData(0.75f, 0.896484375f)]
    public void SmootherStep_Is6t5Minus15t4Plus10t3(float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(Ease.SmootherStep, t), 6);

    [Fact]
    public void Move_ReachesItsTargetAfterItsDuration_AndCompletesOnce()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var t = host.Runtime.CreateRoot("A").Transform;
        var completed = 0;
        var handle = Tween.Move(t, new Vector2(100, 0), 1f, Ease.Linear).OnComplete(() => completed++);
        // Two steps of 0.25 s are half of the one-second tween, hence X = 50; two more reach the
        // end exactly.
        host.RunFrames(2);
        Assert.Equal(50f, t.AnchoredPosition.X, 3);
        host.RunFrames(2);
        Assert.Equal(new Vector2(100, 0), t.AnchoredPosition);
        Assert.Equal(1, completed);
        Assert.False(handle.IsAlive);
        // Extra frames after the end would expose a callback that fires again.
        host.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoWithTwoLoops_EndsWhereItStarted_AndDelayWaits()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var t = host.Runtime.CreateRoot("A").Transform;
        Tween.Scale(t, 2f, 0.5f, Ease.Linear).SetLoops(2, LoopMode.Yoyo).SetDelay(0.5f);
        // At 0.25 s a frame, two frames use up the delay, two climb from 1 to 2 and two come back,
        // so the checks fall on the turning points.
        host.RunFrames(2);
        Assert.Equal(Vector2.One, t.Scale);
        host.RunFrames(2);
        Assert.Equal(2f, t.Scale.X, 3);
        host.RunFrames(2);
        Assert.Equal(Vector2.One, t.Scale);
    }

    [Fact]
    public void Tween_DiesWithItsTarget_WithoutCompleting()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateRoot("A");
        var picture = obj.AddComponent<Picture>();
        var completed = false;
        var handle = Tween.Fade(picture, 0f, 1f).OnComplete(() => completed = true);
        host.RunFrames(5);
        obj.Destroy();
        host.RunFrames(100);
        Assert.False(handle.IsAlive);
        Assert.False(completed);
    }

    [Fact]
    public void Restart_And_Complete_ControlARunningTween()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var t = host.Runtime.CreateRoot("A").Transform;
        // Without SetAutoKill(false) the tween would die on completing, and the later Restart
        // would have nothing to act on.
        var h = Tween.Rotate(t, 90f, 1f, Ease.Linear).SetAutoKill(false);
        host.RunFrames(2);
        h.Restart();
        // Restart puts the start value back at once, before another frame runs; one frame then
        // gives a quarter of 90, which is 22.5.
        Assert.Equal(0f, t.Rotation);
        host.RunFrame();
        Assert.Equal(22.5f, t.Rotation, 3);
        h.Complete();
        Assert.Equal(90f, t.Rotation);
        h.Restart();
        host.RunFrames(4);
        Assert.Equal(90f, t.Rotation);
        h.Kill();
        Assert.False(h.IsAlive);
    }

    [Fact]
    public void Shake_ReturnsToRest()
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.CreateRoot("A").Transform;
        // A resting scale other than one tells a return to the starting value apart from a reset
        // to the default.
        t.Scale = new Vector2(1.5f);
        var h = Tween.ShakeScale(t, 0.5f, 0.2f, 10);
        host.RunFrames(10);
        Assert.NotEqual(new Vector2(1.5f), t.Scale);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector2(1.5f), t.Scale);
        Assert.False(h.IsAlive);
    }
}
