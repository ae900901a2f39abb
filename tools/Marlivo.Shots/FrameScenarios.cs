/*
 * Fills the list with scripts for Home and the popups that open over it, along with the quit popup
 * of a classic game. Adding an entry only stores its action; it runs when the runner hands it a
 * session, so each script boots to Home for itself. WithoutTheme wraps each of them and sets the
 * clock before that boot. The scripts press objects by their path in the scene and let session
 * time pass before a capture, so an object renamed in a scene has to be renamed here too.
 */
using Marlivo.App;
using Marlivo.Core.Services;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    private static void AddFrame(List<Scenario> list)
    {
        list.Add(new("home", "the home screen of a new player, on a day without a seasonal theme", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Capture("home");
        })));
        list.Add(new("settings-popup", "the settings popup over home", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/SettingsButton");
            s.Seconds(0.6);
            s.Capture("settings-popup");
        })));
        list.Add(new("rating-popup", "\"Avalie o Marlivo\" from home, then the stars \"Avaliar agora\" asks for", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/RatingButton");
            s.Seconds(0.6);
            s.Capture("rating-popup");
            s.Press("Canvas/RatingPopup/YesButton");
            s.Seconds(0.3);
            s.Capture("rating-stars");
        })));
        list.Add(new("shortcuts-popup", "the keyboard shortcuts (F1) over home", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Key(Marlivo.Engine.Key.F1);
            s.Seconds(0.6);
            s.Capture("shortcuts-popup");
        })));
        list.Add(new("how-to-play", "\"Como jogar\", as it opens over the first home", WithoutTheme(s =>
        {
            // The key has to go before the boot: Home then finds no record of the popup having
            // been shown and opens it without a press.
            s.Runtime.Settings.DeleteKey(PlayerSettings.HowToPlayShownKey);
            s.BootToHome();
            s.Seconds(0.6);
            s.Capture("how-to-play");
        })));
        list.Add(new("quit-popup", "the quit popup over a classic game", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/ClassicButton");
            // The next path begins with the new scene's root object, so the press has to wait
            // until that scene is the current one.
            s.UntilScene(SceneNames.ChoiceCategorySelection);
            s.Seconds(0.5);
            s.Press("Canvas/ChoiceCategorySelection/RandomButton");
            s.UntilScene(SceneNames.ChoiceGame);
            s.Seconds(1);
            s.Press("Canvas/ChoiceGame/Header/QuitButton");
            s.Seconds(0.6);
            s.Capture("quit-popup");
        })));
        list.Add(new("exit-popup", "Esc on Home asks whether to leave", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Seconds(0.5);
            s.Key(Marlivo.Engine.Key.Escape);
            s.Seconds(0.6);
            s.Capture("exit-popup");
        })));
        list.Add(new("profile-popup", "the avatar grid, and the profile popup after picking one", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/AvatarButton");
            s.Seconds(0.6);
            s.Press("Canvas/ProfilePopup/AvatarButton");
            s.Seconds(0.3);
            s.Capture("profile-avatars");
            // The grid's children are named after the avatars, so this pick needs avatar_02 to be
            // in the grid.
            s.Press("Canvas/ProfilePopup/AvatarPicker/Card/Grid/avatar_02");
            s.Seconds(0.3);
            s.Capture("profile-popup");
        })));
        list.Add(new("profile-reset", "the question before the settings are restored", WithoutTheme(s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/AvatarButton");
            s.Seconds(0.6);
            s.Press("Canvas/ProfilePopup/ResetButton");
            s.Seconds(0.3);
            // The script stops at the question and presses no answer, so nothing is restored.
            s.Capture("profile-reset");
        })));
    }

    /// <summary>
    /// Runs on a day without a seasonal theme: the current theme's popup would open over Home and under these shots
    /// (it has shots of its own).
    /// </summary>
    private static Action<ShotSession> WithoutTheme(Action<ShotSession> run) => s =>
    {
        // The date is set inside the returned action, not when the list is built, because the
        // session exists only then. It has to come before run, whose BootToHome opens Home.
        s.Time.SetLocal(new DateTime(2026, 3, 15, 10, 0, 0));
        run(s);
    };
}
