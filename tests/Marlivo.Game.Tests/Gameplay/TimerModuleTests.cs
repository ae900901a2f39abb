/*
 * Tests the countdown alone on a headless host, without any scene. The constructor builds one
 * object with a label and a timer, whose limit of 15 seconds comes from the registered
 * configuration. Frames are half a second long, so two of them make one displayed second, and
 * Record notes what the label showed at each event.
 */
namespace Marlivo.Game.Tests.Gameplay;

public sealed class TimerModuleTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.5f);
    private readonly GameEvent _over = new("Over");
    private readonly GameEvent _nearlyOver = new("NearlyOver");
    private readonly Label _text;
    private readonly TimerModule _timer;

    public TimerModuleTests()
    {
        _host.Runtime.Resources.Register("GameConfiguration",
            () => new GameConfiguration { RirovModuleSettings = new RirovModuleSettings { TimeLimit = 15 } });
        var obj = new SceneObject("Timer");
        _text = obj.AddComponent<Label>();
        // The fields are filled in the callback, so the timer has its label and events before the
        // object joins the runtime.
        _timer = obj.AddComponent<TimerModule>(t =>
        {
            t.CountdownText = _text;
            t.OnTimerOver = _over;
            t.TimerNextToFinished = 5;
            t.OnTimerNextToFinished = _nearlyOver;
        });
        _host.Runtime.AddRoot(obj);
    }

    public void Dispose() => _host.Dispose();

    private List<string> Record(GameEvent e)
    {
        var seen = new List<string>();
        var listener = new SceneObject("Listener").AddComponent<GameEventListener>();
        // Keeps the label's text and not just a count, which also proves that the display was
        // updated before the event was raised.
        listener.On(e, () => seen.Add(_text.Text));
        _host.Runtime.AddRoot(listener.Object);
        return seen;
    }

    [Fact]
    public void CountsWholeSeconds_WarnsFromTheThreshold_AndEndsOnceAtZero()
    {
        var over = Record(_over);
        var warnings = Record(_nearlyOver);

        // Half a second has passed and 14.5 is shown rounded up, as 15; the second frame reaches
        // 14.
        _host.RunFrame();
        Assert.Equal("15", _text.Text);
        _host.RunFrame();
        Assert.Equal("14", _text.Text);

        // Together with the two frames above this makes 30, or 15 seconds, exactly the limit.
        _host.RunFrames(28);
        Assert.Equal(new[] { "0" }, over);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, warnings);
        Assert.False(_timer.IsRunning);

        _host.RunFrames(10);
        Assert.Single(over);

        _timer.StartDefaultTimerConfig();
        Assert.Equal("15", _text.Text);
        _host.RunFrames(30);
        Assert.Equal(2, over.Count);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]
    public void ExtraTime_ReplacesTheTimeLeft(float left)
    {
        _host.RunFrame();
        // One value below and one above 10, so neither adding to the rest nor keeping the larger
        // one would pass.
        _timer.OnPlusTimer(left);
        _timer.OnPlusTimer(10);
        Assert.Equal(10f, _timer.TimeRemaining);
        Assert.True(_timer.IsRunning);
    }

    [Fact]
    public void Stop_KeepsTheDisplay_AndNeverEnds()
    {
        var over = Record(_over);
        _host.RunFrames(4);
        _timer.Stop();
        // Thirty seconds, twice the limit. The display stays at 13, where the first four frames
        // left it.
        _host.RunFrames(60);
        Assert.Equal("13", _text.Text);
        Assert.Empty(over);
    }
}
