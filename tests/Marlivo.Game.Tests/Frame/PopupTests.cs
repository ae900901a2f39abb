/*
 * Covers popups on two levels. PopupTests opens small templates on a bare screen and checks how
 * the screen keeps its stack of popups in step with the dimming panels behind them, whichever way
 * a popup goes away. FramePopupTests boots the whole game and works the settings, rating and alert
 * popups, including the settings they store. Timing matters throughout, as fades and close
 * animations take frames to finish.
 */
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Frame;

public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestScreen _screen;

    /// <summary>A screen without the sign-in check.</summary>
    private sealed class TestScreen : BaseScreen
    {
        protected override void OnCreate() { }
    }

    public PopupTests()
    {
        GameServices.Register(_host.Runtime);
        // An exception thrown inside a frame then fails the test instead of only being logged.
        _host.Runtime.RethrowExceptions = true;
        // A template is a factory, so opening the same name twice gives two separate popups.
        _host.Runtime.Resources.RegisterTemplate("Popups/Plain", () => Window("Plain", animated: false));
        _host.Runtime.Resources.RegisterTemplate("Popups/Animated", () => Window("Animated", animated: true));
        var canvas = Canvas.Create("Canvas");
        _screen = canvas.CreateChild("Screen").AddComponent<TestScreen>();
        _host.Runtime.AddRoot(canvas);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The animator is what makes a close take time: with it the popup lives on until the animation
    /// ends, without it the popup goes at once.
    /// </summary>
    private static SceneObject Window(string name, bool animated)
    {
        var root = new SceneObject(name);
        if (animated) root.AddComponent<PopupAnimator>();
        root.AddComponent<Popup>();
        return root;
    }

    /// <summary>
    /// Leaves out destroyed panels, so the tests count only those still dimming the screen.
    /// </summary>
    private List<SceneObject> Panels() => _host.Get("Canvas").Children.Where(c => c.Name == "Panel" && !c.IsDestroyed).ToList();

    private static float Alpha(SceneObject panel) => panel.GetComponent<Picture>()!.Alpha;

    [Fact]
    public void TwoPopups_StackTwoPanels_AndClosingTheTopFadesAndDestroysOnlyItsPanel()
    {
        _screen.OpenPopup<Popup>("Popups/Plain");
        _host.RunFrames(2);
        _screen.OpenPopup<Popup>("Popups/Animated");
        _host.RunSeconds(0.5);

        // Panels come in opening order: index 0 belongs to the plain popup, index 1 to the
        // animated one on top.
        var panels = Panels();
        Assert.Equal(2, panels.Count);
        Assert.Equal(2, _screen.currentPopups.Count);
        // The fade approaches the dimming alpha without reaching it.
        Assert.All(panels, p => Assert.InRange(Alpha(p), 0.8f, BaseScreen.PanelAlpha - 0.0001f));
        Assert.True(panels[1].GetComponent<InputGroup>()!.BlocksPointer);

        _screen.TopPopup!.Close();
        _host.RunSeconds(0.1);
        // A tenth of a second into the fade the panel is still there but visibly lighter.
        Assert.InRange(Alpha(panels[1]), 0.01f, 0.8f);
        _host.RunSeconds(0.15);

        Assert.True(panels[1].IsDestroyed);
        Assert.False(panels[0].IsDestroyed);
        // The tolerance is needed because the fade stays just short of its target.
        Assert.Equal(BaseScreen.PanelAlpha, Alpha(panels[0]), 0.03f);
        // Only 0.25 s have passed and the animated popup needs 0.5 s to close, so an entry leaves
        // the stack when closing starts, not when the popup is destroyed.
        Assert.Equal("Plain", Assert.Single(_screen.currentPopups).Name);
    }

    [Theory]
    [InlineData("Popups/Plain", 0.0)]
    [InlineData("Popups/Animated", 0.5)]
    public void Close_DestroysAPopupAtOnce_OrAfterItsCloseAnimation(string template, double delay)
    {
        Popup? popup = null;
        _screen.OpenPopup<Popup>(template, p => popup = p);
        _host.RunFrames(3);
        var animator = popup!.GetComponent<PopupAnimator>();

        popup.Close();
        // A plain popup has no animator, so the fallback lets this check pass for it.
        Assert.Equal("Close", animator?.State ?? "Close");
        _host.RunFrame();
        if (delay > 0)
        {
            Assert.False(popup.Object.IsDestroyed);
            // With the frame above this makes 0.5 s less one frame of 1/60 s, so the popup must
            // still exist. The two frames after it carry the time past 0.5 s.
            _host.RunSeconds(delay - 2 / 60.0);
            Assert.False(popup.Object.IsDestroyed);
            _host.RunSeconds(2 / 60.0);
        }
        Assert.True(popup.Object.IsDestroyed);
        Assert.Empty(_screen.currentPopups);
    }

    [Fact]
    public void ClosingTwice_TakesOnlyItsOwnEntry_AndEscapeClosesTheTopmost()
    {
        _screen.OpenPopup<Popup>("Popups/Plain");
        _screen.OpenPopup<Popup>("Popups/Plain");
        _host.RunFrames(2);
        // The stack enumerates from the top down, so Last is the popup opened first and Peek the
        // one opened last.
        var first = _screen.currentPopups.Last();
        var top = _screen.currentPopups.Peek();

        top.GetComponent<Popup>()!.Close();
        // The second call finds its own entry gone and must not take the one below in its place.
        top.GetComponent<Popup>()!.Close();
        _host.RunFrame();

        Assert.True(top.IsDestroyed);
        Assert.Same(first, Assert.Single(_screen.currentPopups));

        _host.PressKey(Key.Escape);
        _host.RunFrame();

        Assert.True(first.IsDestroyed);
        Assert.Empty(_screen.currentPopups);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APopupDestroyedWithoutClose_TakesItsPanelAlong(bool belowClosesBeforeTheScreenNotices)
    {
        _screen.OpenPopup<Popup>("Popups/Plain");
        _screen.OpenPopup<Popup>("Popups/Plain");
        _host.RunFrames(2);
        var below = _screen.currentPopups.Last();
        var panels = Panels();

        // Destroying the object goes round Close, so its stack entry and its panel stay behind
        // until the screen notices in a later frame.
        _screen.currentPopups.Peek().Destroy();
        _host.RunFrame();
        if (belowClosesBeforeTheScreenNotices)
        {
            // Its close meets the gone entry first, so the stacks drift until the screen's next frame.
            below.GetComponent<Popup>()!.Close();
            // By now the screen must have caught up: both popups and both panels are gone, and
            // neither stack keeps a leftover.
            _host.RunFrames(2);
            Assert.Empty(Panels());
            Assert.Empty(_screen.currentPopups);
            Assert.Empty(_screen.currentPanels);
            return;
        }
        _host.RunFrame();

        Assert.Same(below, Assert.Single(_screen.currentPopups));
        // The panel left must be the lower popup's own; removing the wrong one would keep the
        // count right all the same.
        Assert.Same(panels[0], Assert.Single(Panels()));
        _host.PressKey(Key.Escape);
        // Long enough for the panel's fade, which ends within 0.25 s in the stacking test above.
        _host.RunSeconds(0.3);
        Assert.True(below.IsDestroyed);
        Assert.Empty(Panels());
    }

    [Fact]
    public void ClosePopup_WithNothingOpen_DoesNothing()
    {
        _screen.ClosePopup();
        Assert.Empty(_screen.currentPopups);
        Assert.Empty(Panels());
    }
}

public sealed class FramePopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AFreshInstall_WritesBothSwitchesOn_PlaysSound_AndTheSettingsShowIt()
    {
        _game.BootToHome();
        // A setting never written would come back as the fallback passed here, so this reading
        // shows that booting stored it.
        Assert.Equal("True", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Music, ""));
        Assert.Equal("True", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, ""));
        Assert.True(SoundManager.SoundOn(_game.Runtime.Settings));
        Assert.False(BackgroundMusic.Instance!.Muted);
        // Booting may have played clips already, so only the difference counts.
        var played = _game.Host.Audio.PlayedClips.Count;
        SoundManager.Instance!.PlaySound("Correct");
        Assert.Equal(played + 1, _game.Host.Audio.PlayedClips.Count);

        _game.Press("Canvas/Home/SettingsButton");
        _game.RunFrames(3);
        var popup = _game.Component<SettingsPopup>("Canvas/SettingsPopup");
        Assert.Equal(1f, popup.musicSlider!.Value);
        Assert.Equal(1f, popup.soundSlider!.Value);
        _game.RunUntilSettled();
        _game.Press("Canvas/SettingsPopup/CloseButton");

        // Closing the popup without touching a slider must leave both switches as they were.
        Assert.Equal("True", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Music, ""));
        Assert.Equal("True", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, ""));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    [InlineData(0f, false)]
    public void ASwitchCountsAsOn_OnlyAtOne(float value, bool on)
    {
        _game.BootToHome();
        _game.Press("Canvas/Home/SettingsButton");
        _game.RunFrames(3);
        var popup = _game.Component<SettingsPopup>("Canvas/SettingsPopup");

        // The handlers are called directly, so the exact value arrives without going through the
        // sliders. Just 1 counts as on: 0.99 is off, with no rounding.
        popup.OnMusicSliderValueChanged(value);
        popup.OnSoundSliderValueChanged(value);
        popup.OnCloseButtonPressed();

        var expected = on ? "True" : "";
        // With "x" as the fallback, a setting that was never written reads as "x" and fails the
        // check.
        Assert.Equal(expected, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Music, "x"));
        Assert.Equal(expected, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, "x"));
    }

    [Fact]
    public void ClosingTheSettings_WithoutASoundManager_StillStoresTheSwitches()
    {
        _game.BootToHome();
        SoundManager.Instance!.Object.Destroy();
        _game.RunFrames(1);
        Assert.Null(SoundManager.Instance);
        _game.Press("Canvas/Home/SettingsButton");
        _game.RunFrames(3);
        var popup = _game.Component<SettingsPopup>("Canvas/SettingsPopup");

        // Only the music is switched off, so the check on the effects shows that each switch is
        // stored by itself.
        popup.OnMusicSliderValueChanged(0f);
        _game.RunUntilSettled();
        _game.Press("Canvas/SettingsPopup/CloseButton");

        Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.Music, "x"));
        Assert.Equal("True", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.SoundEffects, ""));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Home_OpensTheRatingPopupByItself_OnlyAtTheConfiguredCount(int count, bool opens)
    {
        // Must be stored before the game loads, because Home decides about the popup as it opens.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.RatingPopupCount, count);
        _game.Load(GameSetup.FirstScene);
        _game.RunUntilScene("Home");
        _game.RunFrames(3);

        Assert.Equal(opens, _game.Find("Canvas/RatingPopup") is not null);
    }

    [Fact]
    public void InfoButton_OpensAnAlertEndingWithTheYear_OverTheSettings()
    {
        // The last minute of a year: the text follows the game's clock, not the machine's.
        _game.Time.SetLocal(new DateTime(2031, 12, 31, 23, 59, 0));
        // The clock is set before this boot and only seconds are played, so the year cannot turn
        // during the test.
        _game.BootToHome();
        _game.Press("Canvas/Home/SettingsButton");
        _game.RunFrames(3);

        _game.RunUntilSettled();
        _game.Press("Canvas/SettingsPopup/InfoButton");
        _game.RunFrames(3);

        Assert.EndsWith("2031", _game.Host.ReadText("Canvas/AlertPopup/Text"));
        Assert.Equal("Sobre", _game.Host.ReadText("Canvas/AlertPopup/Title"));
        _game.RunUntilSettled();
        _game.Press("Canvas/AlertPopup/CloseButton");
        // The small margin carries the time past the close animation, after which the alert is
        // destroyed.
        _game.RunSeconds(Popup.CloseAnimationTime + 0.05);
        Assert.Null(_game.Find("Canvas/AlertPopup"));
        // Closing the alert takes only the top of the stack; the settings below stay open.
        Assert.NotNull(_game.Find("Canvas/SettingsPopup"));
    }
}
