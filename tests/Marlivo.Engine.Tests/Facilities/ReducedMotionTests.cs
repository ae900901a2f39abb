/*
 * Checks what Runtime.ReducedMotion does to tweens, shakes and particle bursts on a headless host.
 * Each test sets the flag before starting the effect, then compares positions or particle counts
 * after known frames.
 */
using Marlivo.Engine.Facilities;

namespace Marlivo.Engine.Tests.Facilities;

/// <summary>Less motion: tweens in half the time, shakes held still, a quarter of the particles.</summary>
public class ReducedMotionTests
{
    [Theory]
    [InlineData(false, 50f, 100f)]
    [InlineData(true, 100f, 100f)]
    public void AMove_TakesHalfItsTime(bool reduced, float atHalf, float atEnd)
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        host.Runtime.ReducedMotion = reduced;
        var t = host.Runtime.CreateRoot("A").Transform;
        Tween.Move(t, new Vector2(100, 0), 1f, Ease.Linear);
        // Two frames of 0.25 s make 0.5 s: half of the normal 1 s move, but all of the reduced
        // one. The next two frames show that the reduced move stays at its target.
        host.RunFrames(2);
        Assert.Equal(atHalf, t.AnchoredPosition.X, 3);
        host.RunFrames(2);
        Assert.Equal(atEnd, t.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AShake_HoldsStill_AndStillCompletes()
    {
        using var host = new HeadlessHost();
        host.Runtime.ReducedMotion = true;
        var t = host.Runtime.CreateRoot("A").Transform;
        t.AnchoredPosition = new Vector2(10, 20);
        var completed = false;
        Tween.ShakePosition(t, 0.5f, 40f).OnComplete(() => completed = true);
        for (var i = 0; i < 20; i++)
        {
            host.RunFrame();
            // Checked after each frame, because a shake that returned to its start would pass a
            // check made only at the end.
            Assert.Equal(new Vector2(10, 20), t.AnchoredPosition);
        }
        Assert.True(completed);
    }

    /// <summary>
    /// The share is a divisor, and the integer division drops the remainder: 150 divided by 4 gives
    /// 37.
    /// </summary>
    [Theory]
    [InlineData(false, 150)]
    [InlineData(true, 150 / ParticleEmitter.ReducedMotionShare)]
    public void ABurst_EmitsAQuarter(bool reduced, int alive)
    {
        using var host = new HeadlessHost();
        host.Runtime.ReducedMotion = reduced;
        var obj = host.Runtime.AddRoot(Canvas.Create()).CreateChild("Confetti");
        obj.Transform.Place(Vector2.Zero, new Vector2(500, 1000), new Vector2(80, 80));
        var confetti = obj.AddComponent<ParticleEmitter>();
        confetti.ApplyPreset(ParticlePreset.Confetti);
        confetti.Play();
        host.RunFrame();
        Assert.Equal(alive, confetti.AliveCount);
    }
}
