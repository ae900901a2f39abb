namespace Marlivo.Game.Tests.Frame;

/// <summary>The window may rest on a screen left alone; a running game keeps it drawing.</summary>
public sealed class IdleTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly IdleTracker _tracker = new();
    private int _lastHash;

    public void Dispose() => _game.Dispose();

    /// <summary>Runs frames as the window does and tells how many of them it would rest after.</summary>
    private int RestingFrames(double seconds, Action? beforeEachFrame = null)
    {
        var resting = 0;
        var end = _game.Host.Clock.Time + seconds;
        while (_game.Host.Clock.Time < end)
        {
            beforeEachFrame?.Invoke();
            // Sampled after the hook but before the frame, so a key pressed in the hook counts for
            // this very frame.
            var input = _game.Runtime.Input.PointerPressed || _game.Runtime.Input.KeysPressed.Count > 0;
            _game.RunFrames(1);
            var hash = _game.Host.Widgets.DrawList.ContentHash();
            if (_tracker.Update(_game.Host.Clock.Time, input, hash != _lastHash)) resting++;
            _lastHash = hash;
        }
        return resting;
    }

    [Fact]
    public void HomeLeftAlone_Rests_AKeyWakesItAtOnce_AndAGameNeverRests()
    {
        _game.BootToHome();
        RestingFrames(3);
        Assert.Equal(60, RestingFrames(1));

        var pressed = false;
        Assert.Equal(0, RestingFrames(1.0 / 60, () =>
        {
            _game.Runtime.Input.PressKey(Key.F12);
            pressed = true;
        }));
        Assert.True(pressed);

        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
        _game.RunSeconds(0.5);
        _game.Press("Canvas/ChoiceCategorySelection/RandomButton");
        // The window saw that tap as input.
        _tracker.Update(_game.Host.Clock.Time, input: true, changed: true);
        _game.RunUntilScene(SceneNames.ChoiceGame);
        Assert.Equal(0, RestingFrames(8));
    }
}
