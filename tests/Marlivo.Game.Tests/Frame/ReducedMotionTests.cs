/*
 * Measures animations on the host's simulated clock, once with full motion and once after the
 * switch in the settings is tapped. The constructor boots to Home, where the opening of the
 * settings popup is timed. The test then goes on to the category selection and times the wheel
 * from the press of its button until a category is drawn.
 */
using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Frame;

/// <summary>"Reduzir animações", switched in the settings: the wheel's spin and the popups' fades take half the time.</summary>
public sealed class ReducedMotionTests : IDisposable
{
    private const string Settings = "Canvas/SettingsPopup";
    private readonly GameTestHost _game = new();

    public ReducedMotionTests() => _game.BootToHome();
    public void Dispose() => _game.Dispose();

    private void OpenSettings()
    {
        _game.Press("Canvas/Home/SettingsButton");
        _game.RunFrames(1);
    }

    private void CloseSettings()
    {
        // A popup still opening is left to settle before the press, and the wait outlasts the
        // closing animation so that the next step starts from a clear Home.
        _game.RunUntilSettled();
        _game.Press($"{Settings}/CloseButton");
        _game.RunSeconds(Marlivo.App.Popup.CloseAnimationTime + 0.1);
    }

    /// <summary>Seconds from the press of the settings button until its popup stands fully shown.</summary>
    private double SettingsOpenTime()
    {
        // The tap lands in the next frame.
        var start = _game.Host.Clock.Time + _game.Host.Clock.Step;
        OpenSettings();
        var group = _game.Component<InputGroup>(Settings);
        // Fade and growth both have to finish; the scale may stop a hair below 1.
        _game.Host.RunUntil(() => group.Alpha >= 1f && _game.Get(Settings).Transform.Scale.X >= 0.999f, 120, "the settings popup");
        return _game.Host.Clock.Time - start;
    }

    [Theory]
    [InlineData(false, 4.0, 0.22)]
    [InlineData(true, 2.0, 0.11)]
    public void TheWheelsSpin_AndAPopupsFade_TakeHalfTheTime_WithLessMotion(bool less, double spin, double open)
    {
        if (less)
        {
            OpenSettings();
            // The tap goes to a computed position, so the popup must have stopped growing first.
            _game.RunSeconds(0.7);
            var t = _game.Get($"{Settings}/ReduceMotionRow/ReduceMotionSlider").Transform;
            _game.Host.Tap(t.LocalToWorldPoint(new System.Numerics.Vector2(t.Rect.Width * 0.5f, t.Rect.Height / 2)));
            Assert.True(_game.Runtime.ReducedMotion);
            CloseSettings();
        }
        // The accepted ranges do not overlap: 0.20 to 0.26 seconds normally, 0.09 to 0.15 with
        // less motion. An unshortened fade therefore fails the second case.
        Assert.InRange(SettingsOpenTime(), open - 0.02, open + 0.04);
        CloseSettings();

        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene(SceneNames.CategorySelection);
        var wheel = _game.Component<SpinnerWheelManager>("Canvas/CategorySelection/Wheel");
        var popup = _game.Component<SpinnerPopupCategoryComponent>("Canvas/CategorySelection/CategoryPopup");
        var chooser = _game.Component<SnipperRandomCategoryComponent>("Canvas/CategorySelection/Chooser");
        _game.Host.RunUntil(() => wheel.CanTurn, 120, "the wheel to be available");
        var start = _game.Host.Clock.Time;
        _game.Press("Canvas/CategorySelection/Wheel/TurnButton");
        // A draw can end in either the category popup or the chooser, so whichever appears first
        // stops the timing.
        _game.Host.RunUntil(() => popup.IsShown || chooser.IsShown, 600, "a drawn category");
        Assert.InRange(_game.Host.Clock.Time - start, spin, spin + 0.05);
        Assert.Equal(wheel.FinalAngle, wheel.Circle!.Transform.Rotation);
    }
}
