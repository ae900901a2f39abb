/*
 * Plays the wheel screen by keyboard alone, from the spin to the start of the game, with the
 * sector fixed beforehand so that the drawn category is known.
 */
using Marlivo.Game.Spinner;

namespace Marlivo.Game.Tests.Spinner;

public sealed class SelectionKeysTests : IDisposable
{
    private const string Screen = "Canvas/CategorySelection";
    private readonly GameTestHost _game = new();

    public SelectionKeysTests()
    {
        _game.BootToHome();
        _game.Press("Canvas/Home/PlayButton");
        _game.RunUntilScene("CategorySelection");
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void SpaceTurnsTheWheel_KeysDuringTheSpinDoNothing_AndEnterPlaysTheDrawnCategory()
    {
        var wheel = _game.Component<SpinnerWheelManager>(Screen + "/Wheel");
        var popup = _game.Component<SpinnerPopupCategoryComponent>(Screen + "/CategoryPopup");
        WheelTests.LandOn(wheel, 0); // rests at −30: geografia
        _game.Host.PressKey(Key.Space);
        _game.RunFrames(1);
        Assert.True(wheel.IsStarted);

        var final = wheel.FinalAngle;
        // One second in, the wheel is still turning, so both keys below arrive in mid-spin.
        _game.RunSeconds(1);
        _game.Host.PressKey(Key.Enter);
        _game.Host.PressKey(Key.Space);
        _game.RunFrames(1);
        // The same target angle and a turning time beyond one second show that Space neither drew
        // again nor started the spin over.
        Assert.Equal(final, wheel.FinalAngle);
        Assert.True(wheel.CurrentLerpRotationTime > 1);

        _game.Host.RunUntil(() => popup.IsShown, 300, "the category popup");
        Assert.Equal("geografia", popup.CurrentPreference!.Id);
        // The key that was ignored during the spin now plays the category, because the popup is
        // up.
        _game.Host.PressKey(Key.Enter);
        _game.RunUntilScene("Game");
        Assert.Equal("geografia", Marlivo.Core.Services.ApplicationCookieService.Get(_game.Runtime.Settings, Marlivo.Core.Services.ApplicationCookieType.Category, ""));
    }
}
