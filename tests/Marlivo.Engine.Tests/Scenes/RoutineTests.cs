/*
 * Tests when a component's routines resume and what stops them. Each test starts an iterator on a
 * bare component, runs a known number of frames and reads back a frame number or a tick count that
 * the iterator body has written. The bodies are local functions, so they share the variables of
 * their test.
 */
using System.Collections;

namespace Marlivo.Engine.Tests.Scenes;

/// <summary>
/// Adds nothing of its own; routines are started on a component, so the tests need one.
/// </summary>
internal sealed class Host : Component;

public class RoutineTests
{
    /// <summary>
    /// The wait is 2 seconds. Steps of 0.3 s give 1.8 after six frames and 2.1 after seven, hence
    /// 7. With steps of 1/60 s, rounding in the sum must not push the end to frame 121.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.3f, 7)]
    [InlineData(0.25f, 8)]
    [InlineData(1f / 60f, 120)]
    public void SecondsWait_EndsOnFirstFrameAtOrPastItsLength(float step, int expectedFrame)
    {
        using var host = new HeadlessHost(frameStep: step);
        var c = host.Runtime.CreateRoot("A").AddComponent<Host>();
        long resumedFrame = -1;
        c.StartRoutine(Body());
        // Runs past the expected frame, so that a late resume is reported with its actual number
        // and not as -1.
        host.RunFrames(expectedFrame + 3);
        Assert.Equal(expectedFrame, resumedFrame);

        IEnumerator Body()
        {
            yield return Wait.Seconds(2);
            resumedFrame = host.Clock.FrameCount;
        }
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFrameTheConditionHolds()
    {
        using var host = new HeadlessHost();
        var c = host.Runtime.CreateRoot("A").AddComponent<Host>();
        var open = false;
        long resumedFrame = -1;
        c.StartRoutine(Body());
        host.RunFrames(3);
        Assert.Equal(-1, resumedFrame);
        // Opened between frames 3 and 4, so the check made in frame 4 is the first that can pass.
        open = true;
        host.RunFrame();
        Assert.Equal(4, resumedFrame);

        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            resumedFrame = host.Clock.FrameCount;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_EndsWhenItsObjectIsDeactivatedOrDestroyed(bool destroy)
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateRoot("A");
        var c = obj.AddComponent<Host>();
        var ticks = 0;
        var routine = c.StartRoutine(Forever());
        host.RunFrames(2);
        if (destroy) obj.Destroy();
        else obj.SetActive(false);
        host.RunFrame();
        var stoppedAt = ticks;
        // Activating the object again must not revive the routine; the unchanged tick count after
        // three more frames shows it.
        if (!destroy) obj.SetActive(true);
        host.RunFrames(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(stoppedAt, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DestroyedComponent_RefusesNewRoutines_AndItsRunningOnesStop()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateRoot("A");
        var c = obj.AddComponent<Host>();
        var ticks = 0;
        var routine = c.StartRoutine(Forever());
        c.DestroySelf();
        host.RunFrame();
        var stoppedAt = ticks;
        host.RunFrames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(stoppedAt, ticks);
        // Calling an iterator method does not run its body, so the exception can come from
        // StartRoutine alone.
        Assert.Throws<InvalidOperationException>(() => c.StartRoutine(Forever()));

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
