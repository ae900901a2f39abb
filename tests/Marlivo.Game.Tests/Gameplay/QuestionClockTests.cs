using Marlivo.Game.Gameplay.Session;

namespace Marlivo.Game.Tests.Gameplay;

/// <summary>The question clock moved by hand, half a second a step.</summary>
public sealed class QuestionClockTests
{
    private static List<ClockTick> Run(QuestionClock clock, int steps)
        => Enumerable.Range(0, steps).Select(_ => clock.Advance(0.5f)).ToList();

    [Fact]
    public void TicksOnWholeSeconds_WarnsFromItsThreshold_AndExpiresOnce()
    {
        var clock = new QuestionClock { WarningAt = 2 };
        clock.Start(4);

        var ticks = Run(clock, 10);

        Assert.Equal(
            [ClockTick.None, ClockTick.Second, ClockTick.None, ClockTick.Second | ClockTick.Warning, ClockTick.None, ClockTick.Second | ClockTick.Warning,
             ClockTick.None, ClockTick.Second | ClockTick.Warning | ClockTick.Expired, ClockTick.None, ClockTick.None],
            ticks);
        Assert.False(clock.Running);
        Assert.Equal(0, clock.ShownSeconds);
    }

    [Fact]
    public void ExtraTime_ReplacesWhatIsLeft_AndAStopHoldsIt()
    {
        var clock = new QuestionClock();
        clock.Start(10);
        Run(clock, 4);
        Assert.Equal(8, clock.Remaining);
        Assert.Equal(0.8f, clock.Fraction, 3);

        clock.SetRemaining(15);
        Assert.Equal(15, clock.ShownSeconds);
        clock.Stop();
        Assert.All(Run(clock, 4), t => Assert.Equal(ClockTick.None, t));
        Assert.Equal(15, clock.Remaining);
    }

    [Fact]
    public void TheSecondsRunOnAcrossQuestions()
    {
        var clock = new QuestionClock();
        clock.Start(10);
        clock.Advance(0.5f);
        // The next question starts half-way through a second: its first tick comes half a second later.
        clock.Start(10);
        Assert.Equal(ClockTick.Second, clock.Advance(0.5f));
        Assert.Equal(9.5f, clock.Remaining);
    }
}
