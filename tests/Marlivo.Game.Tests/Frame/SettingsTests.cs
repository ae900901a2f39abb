/*
 * Works the settings popup by taps and keys and checks that its controls, the running game and the
 * stored values agree. OpenSettings brings the popup up from Home, and TapAcross then hits a
 * control at a chosen place. Tests that need a restart call StartOnOwnFolder first and Restart
 * later, so both runs share one data folder. Each of those calls replaces _game, so components
 * fetched earlier belong to a disposed game and must be fetched again.
 */
using System.Numerics;
using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Frame;

/// <summary>The settings popup as a player uses it: pointer, keyboard, and what a restart brings back.</summary>
public sealed class SettingsTests : IDisposable
{
    private const string Popup = "Canvas/SettingsPopup";
    private GameTestHost _game = new();
    /// <summary>
    /// The random part keeps test runs out of each other's folders. The folder itself is created
    /// only by StartOnOwnFolder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marlivo-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _game.Dispose();
        // Tests that never made the folder end up here too: the missing directory raises a kind of
        // IOException, which is ignored. The game is disposed first so that it no longer uses the
        // files.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private SettingsPopup OpenSettings()
    {
        _game.Press("Canvas/Home/SettingsButton");
        // Waits out the opening animation, so that later taps meet controls that have stopped
        // moving.
        _game.RunSeconds(0.7);
        return _game.Component<SettingsPopup>(Popup);
    }

    /// <summary>A tap at a fraction of the object's width, on its middle line.</summary>
    private void TapAcross(string path, float fraction)
    {
        // The local point is measured from the corner of the rectangle: a fraction of 0.4 on a
        // control 200 wide is x = 80, at half its height.
        var t = _game.Get(path).Transform;
        _game.Host.Tap(t.LocalToWorldPoint(new Vector2(t.Rect.Width * fraction, t.Rect.Height / 2)));
    }

    [Theory]
    [InlineData("MusicVolume")]
    [InlineData("SoundVolume")]
    public void EachVolumeKnob_StandsOutFromTheWhitePopup(string row)
    {
        _game.BootToHome();
        OpenSettings();
        // The row name is used twice in the path, as in MusicVolumeRow/MusicVolumeSlider.
        var knob = _game.Component<Marlivo.Engine.Widgets.Picture>($"{Popup}/{row}Row/{row}Slider/KnobArea/Knob").Color;
        var window = _game.Component<Marlivo.Engine.Widgets.Picture>(Popup).Color;
        // The contrast a control needs against what is around it (3 to 1).
        Assert.True(Contrast(knob, window) >= 3, $"knob {knob} on {window}: {Contrast(knob, window):0.00} to 1");
    }

    /// <summary>
    /// Contrast ratio of two colours by relative luminance. The lighter one goes on top, so the
    /// order of the arguments does not matter. Black on white gives 1.05 / 0.05 = 21, and equal
    /// colours give 1.
    /// </summary>
    private static double Contrast(Marlivo.Engine.Drawing.Color32 a, Marlivo.Engine.Drawing.Color32 b)
    {
        // Turns an sRGB byte into linear light, with a straight line for the darkest values and a
        // power curve above them. 0 stays 0, 255 becomes 1, and 128 becomes about 0.22.
        static double Channel(byte c) => c / 255.0 <= 0.03928 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white has luminance 1; green counts most and blue least.
        static double Luminance(Marlivo.Engine.Drawing.Color32 c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Closes this run and starts the game again on the same data folder.</summary>
    private void Restart()
    {
        // The old game is closed before the new one opens the folder, so the two never use the
        // same files at once.
        _game.Dispose();
        _game = new GameTestHost(dataDirectory: _dataDir);
        _game.BootToHome();
    }

    private void StartOnOwnFolder(bool howToPlaySeen = true)
    {
        _game.Dispose();
        Directory.CreateDirectory(_dataDir);
        _game = new GameTestHost(dataDirectory: _dataDir);
        // This must be stored before the boot, because the first Home opens the how-to-play popup
        // when the key is not set.
        if (howToPlaySeen) _game.Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
        _game.BootToHome();
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.97f)]
    public void ATapAnywhereOnASwitch_FlipsIt_AndASecondFlipsItBack(float where)
    {
        _game.BootToHome();
        var popup = OpenSettings();
        var path = $"{Popup}/MusicRow/MusicSlider";

        // The result must not depend on where the tap lands. A switch that followed the pointer
        // would stay on when tapped at 0.97.
        TapAcross(path, where);
        Assert.False(popup.hasMusic);
        Assert.True(BackgroundMusic.Instance!.Muted);
        // Turning the music off also locks its volume slider.
        Assert.False(popup.musicVolumeSlider!.Interactable);

        TapAcross(path, where);
        Assert.True(popup.hasMusic);
        Assert.False(BackgroundMusic.Instance!.Muted);
    }

    [Fact]
    public void TheKeyboard_MovesAlongTheControls_FlipsSwitches_AndStepsVolumes()
    {
        _game.BootToHome();
        var popup = OpenSettings();
        var focus = _game.Component<KeyboardFocus>(Popup);

        _game.PressKeyAndRun(Key.Tab);
        Assert.Equal("MusicSlider", focus.Focused!.Name);
        Assert.True(_game.Get($"{Popup}/MusicRow/MusicSlider/FocusRing").ActiveInHierarchy);
        _game.PressKeyAndRun(Key.Space);
        Assert.False(popup.hasMusic);
        _game.PressKeyAndRun(Key.Enter);
        Assert.True(popup.hasMusic);

        // Down moves the focus from the switch to the volume slider, where Left lowers the value
        // instead of moving on.
        _game.PressKeyAndRun(Key.Down);
        _game.PressKeyAndRun(Key.Left);
        _game.PressKeyAndRun(Key.Left);
        Assert.Equal(80, popup.musicVolume);
        Assert.Equal("80", _game.Host.ReadText($"{Popup}/MusicVolumeRow/Value"));

        // The first Up goes back to the music switch and the second reaches the close button.
        // Enter then closes the popup, which is when the volume is stored.
        _game.PressKeyAndRun(Key.Up);
        _game.PressKeyAndRun(Key.Up);
        Assert.Equal("CloseButton", focus.Focused!.Name);
        _game.PressKeyAndRun(Key.Enter);
        Assert.Equal(80, PlayerSettings.MusicVolume(_game.Runtime.Settings));
    }

    [Fact]
    public void Volumes_FullScreen_AndLessMotion_AreStored_AndComeBackAfterARestart()
    {
        StartOnOwnFolder();
        var popup = OpenSettings();

        // The volume sliders run from 0 to 100, so a tap at 0.4 sets 40 and one at 0.25 sets 25.
        TapAcross($"{Popup}/MusicVolumeRow/MusicVolumeSlider", 0.4f);
        TapAcross($"{Popup}/SoundVolumeRow/SoundVolumeSlider", 0.25f);
        TapAcross($"{Popup}/FullscreenRow/FullscreenSlider", 0.5f);
        TapAcross($"{Popup}/ReduceMotionRow/ReduceMotionSlider", 0.5f);
        Assert.Equal(40, popup.musicVolume);
        Assert.Equal(25, popup.soundVolume);
        // The effective volume is the music's own volume times the player's share, compared to
        // three decimals because of float rounding.
        Assert.Equal(BackgroundMusic.Instance!.Volume * 0.4f, BackgroundMusic.Instance.EffectiveVolume, 3);
        // Full screen and less motion take effect at once; the volumes are kept when the popup closes.
        Assert.True(_game.Runtime.Window.Fullscreen);
        Assert.True(_game.Runtime.ReducedMotion);
        _game.Press($"{Popup}/CloseButton");
        SoundManager.Instance!.PlaySound("Correct");
        // Only the latest sound is read, so any sounds made by the earlier presses do not matter.
        Assert.Equal(0.25f, _game.Host.Audio.PlayedVolumes[^1], 3);

        Restart();

        Assert.True(_game.Runtime.ReducedMotion);
        Assert.Equal(0.4f, BackgroundMusic.Instance!.PlayerVolume, 3);
        popup = OpenSettings();
        Assert.Equal(40f, popup.musicVolumeSlider!.Value);
        Assert.Equal(25f, popup.soundVolumeSlider!.Value);
        Assert.Equal(1f, popup.fullscreenSwitch!.Value);
        Assert.Equal(1f, popup.reduceMotionSwitch!.Value);
    }

    [Fact]
    public void AProgressReset_KeepsThePlayersSettings()
    {
        _game.BootToHome();
        PlayerSettings.SetMusicVolume(_game.Runtime.Settings, 35);
        PlayerSettings.SetReduceMotion(_game.Runtime, true);
        SoundManager.StoreSoundSwitch(_game.Runtime.Settings, false);

        // The reset works on the same store that holds the player's settings, so it has to spare
        // these three values.
        ApplicationCookieService.ResetProgress(_game.Runtime.Settings);

        Assert.Equal(35, PlayerSettings.MusicVolume(_game.Runtime.Settings));
        Assert.True(PlayerSettings.ReduceMotion(_game.Runtime.Settings));
        Assert.False(SoundManager.SoundOn(_game.Runtime.Settings));
    }

    [Fact]
    public void F11_SwitchesFullScreen_AndTheSettingsShowIt()
    {
        _game.BootToHome();
        _game.PressKeyAndRun(Key.F11);
        Assert.True(_game.Runtime.Window.Fullscreen);
        Assert.Equal(1f, OpenSettings().fullscreenSwitch!.Value);
        _game.PressKeyAndRun(Key.F11);
        Assert.False(_game.Runtime.Window.Fullscreen);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _game.Runtime.Settings.GetInt(PlayerSettings.FullscreenKey, -1));
    }

    [Fact]
    public void F11_WithTheSettingsOpen_MovesTheFullScreenSwitchAtOnce()
    {
        _game.BootToHome();
        var popup = OpenSettings();
        Assert.Equal(0f, popup.fullscreenSwitch!.Value);
        // The popup is already open, so a switch that read the window state only on opening would
        // still show 0 here.
        _game.PressKeyAndRun(Key.F11);
        Assert.True(_game.Runtime.Window.Fullscreen);
        Assert.Equal(1f, popup.fullscreenSwitch.Value);
        _game.PressKeyAndRun(Key.F11);
        Assert.False(_game.Runtime.Window.Fullscreen);
        Assert.Equal(0f, popup.fullscreenSwitch.Value);
        Assert.Equal(0, _game.Runtime.Settings.GetInt(PlayerSettings.FullscreenKey, -1));
        // The switch still works by hand, and says what it did.
        TapAcross($"{Popup}/FullscreenRow/FullscreenSlider", 0.5f);
        _game.RunFrames(2);
        Assert.True(_game.Runtime.Window.Fullscreen);
        Assert.Equal(1f, popup.fullscreenSwitch.Value);
    }

    [Fact]
    public void F1_ListsTheShortcuts_OnHomeAndInAGame_AndF1AgainClosesIt()
    {
        _game.BootToHome();
        _game.PressKeyAndRun(Key.F1);
        _game.RunSeconds(0.6);
        Assert.Contains("tela cheia", _game.Host.ReadText("Canvas/ShortcutsPopup/Shortcut7/What"));
        _game.PressKeyAndRun(Key.F1);
        // The popup's object goes away only after the closing animation, so the wait has to
        // outlast it.
        _game.RunSeconds(Marlivo.App.Popup.CloseAnimationTime + 0.1);
        Assert.Null(_game.Find("Canvas/ShortcutsPopup"));

        // Goes through the menus into a real game, since the shortcut must also work outside Home.
        _game.Press("Canvas/Home/ClassicButton");
        _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
        _game.RunSeconds(0.5);
        _game.Press("Canvas/ChoiceCategorySelection/RandomButton");
        _game.RunUntilScene(SceneNames.ChoiceGame);
        _game.PressKeyAndRun(Key.F1);
        _game.RunSeconds(0.6);
        Assert.NotNull(_game.Find("Canvas/ShortcutsPopup"));
    }

    [Fact]
    public void HowToPlay_OpensOnTheFirstHomeOnly_AndFromTheSettings()
    {
        StartOnOwnFolder(howToPlaySeen: false);
        _game.RunSeconds(0.6);
        Assert.Contains("5 perguntas", _game.Host.ReadText("Canvas/HowToPlayPopup/Section1/Text"));
        _game.Press("Canvas/HowToPlayPopup/CloseButton");

        // The new run reads the same folder, so it knows that the popup has been shown and leaves
        // Home clear.
        Restart();
        _game.RunSeconds(0.6);
        Assert.Null(_game.Find("Canvas/HowToPlayPopup"));

        OpenSettings();
        _game.Press($"{Popup}/HowToPlayButton");
        _game.RunSeconds(0.6);
        Assert.NotNull(_game.Find("Canvas/HowToPlayPopup"));
    }

    [Fact]
    public void TheSettings_ShowTheGamesVersion()
    {
        _game.BootToHome();
        OpenSettings();
        var version = typeof(AppVersion).Assembly.GetName().Version!;
        Assert.Equal($"Versão {version.Major}.{version.Minor}.{version.Build}", _game.Host.ReadText($"{Popup}/Version"));
    }
}
