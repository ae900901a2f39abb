/*
 * Registers the scripted pictures of the theme popup, the themed game, the themes screen and its
 * replays. ThemeHome and Themes set the calendar before booting, then bring the session to home or
 * to the themes screen, and each scenario presses on from there. AnswerAll wins a game by finding
 * the right answer on screen, for the themed game and the replay alike.
 */
using Marlivo.App;
using Marlivo.Core.Services;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;
using Marlivo.Module;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    private const string PastList = "Canvas/Themes/PastThemes/Viewport/Content";

    static partial void AddThemes(List<Scenario> list)
    {
        list.Add(new("theme-popup", "the current theme's popup over home (static artwork: the seeded addresses never resolve)", s =>
        {
            ThemeHome(s);
            s.Seconds(0.6);
            s.Capture("theme-popup");
        }));
        list.Add(new("theme-game", "a question of the themed game", s =>
        {
            ThemeHome(s);
            s.Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton");
            s.UntilScene(SceneNames.ThemeGame);
            s.Seconds(1);
            s.Capture("theme-game");
        }));
        list.Add(new("theme-reward", "the reward popup after a themed game won with gold", s =>
        {
            ThemeHome(s);
            s.Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton");
            s.UntilScene(SceneNames.ThemeGame);
            s.Seconds(1);
            var screen = s.Component<DynamicThemeGameScreen>("Canvas/ThemeGame");
            AnswerAll(s, "Canvas/ThemeGame", screen);
            s.Seconds(1.2);
            // The shot shows the result, not the interstitial that may open over it.
            if (s.Runtime.Find("AdNetwork/AdOverlay/Ad/CloseButton") is not null)
            {
                // The close button is given 3.2 seconds to become pressable, since Press throws on
                // one that is not.
                s.Seconds(3.2);
                s.Press("AdNetwork/AdOverlay/Ad/CloseButton");
                s.Seconds(0.5);
            }
            s.Capture("theme-reward");
        }));
        list.Add(new("themes", "the themes screen: home backgrounds and past themes, one pinned", s =>
        {
            Themes(s);
            s.Press($"{PastList}/Item_1/Container/PinButton");
            s.Press("Canvas/Themes/Backgrounds/Background3");
            s.Seconds(0.5);
            s.Capture("themes");
        }));
        list.Add(new("theme-replay", "a past theme replayed over the themes screen", s =>
        {
            Themes(s);
            s.Press($"{PastList}/Item_2/Container/PlayButton");
            s.Seconds(1);
            s.Capture("theme-replay");
        }));
        list.Add(new("theme-replay-result", "a past theme replayed and won, that pays nothing on a replay", s =>
        {
            Themes(s);
            s.Press($"{PastList}/Item_0/Container/PlayButton");
            s.Seconds(1);
            // The replay screen is passed as a DynamicThemeGameScreen; only the path under which
            // its answers sit differs.
            AnswerAll(s, "Canvas/ThemeReplay", s.Component<DynamicThemePopupQuestionGameScreen>("Canvas/ThemeReplay"));
            s.Seconds(1.2);
            if (s.Runtime.Find("AdNetwork/AdOverlay/Ad/CloseButton") is not null)
            {
                s.Seconds(3.2);
                s.Press("AdNetwork/AdOverlay/Ad/CloseButton");
                s.Seconds(0.5);
            }
            s.Capture("theme-replay-result");
        }));
        list.Add(new("home-background", "home with a chosen background and its tint", s =>
        {
            Themes(s);
            s.Press("Canvas/Themes/Backgrounds/Background1");
            s.Press("Canvas/Themes/Header/BackButton");
            s.UntilScene(SceneNames.Home);
            s.Seconds(0.5);
            // The theme popup may open over home and would cover the background, so it is closed
            // only when it is there and active.
            if (s.Runtime.Find("Canvas/Home/DynamicThemePopup/Container") is { ActiveSelf: true })
                s.Press("Canvas/Home/DynamicThemePopup/Container/Window/CloseButton");
            s.Seconds(0.5);
            s.Capture("home-background");
        }));
    }

    /// <summary>Home shown again once the candidate's icon is there, so its popup opens.</summary>
    private static void ThemeHome(ShotSession s)
    {
        // Set before the boot, so the first Home already sees this day and the pictures do not
        // depend on when they are taken.
        s.Time.SetLocal(new DateTime(2026, 12, 20, 10, 0, 0));
        // The seeded theme's pictures ship with the game: the first Home has its popup (once a day).
        s.BootToHome();
        s.Frames(2);
    }

    private static void Themes(ShotSession s)
    {
        s.Time.SetLocal(new DateTime(2026, 12, 20, 10, 0, 0));
        s.BootToHome();
        s.Press("Canvas/Home/Modes/ThemesButton");
        s.UntilScene(SceneNames.Themes);
        // This limit is in real time, unlike the other waits, which count session frames. When it
        // runs out the loop just ends without an error, and a later press on a missing item throws
        // instead.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (s.Runtime.Find($"{PastList}/Item_2/Container") is not { ActiveSelf: true } && DateTime.UtcNow < deadline)
        {
            s.Frame();
            // Gives real time a chance to pass between frames, as the manual clock moves 1/60 s
            // per frame however fast they run.
            Thread.Sleep(5);
        }
        s.Seconds(0.5);
    }

    /// <summary>
    /// Needs the first question already on screen, and plays to the last one with every answer
    /// right.
    /// </summary>
    private static void AnswerAll(ShotSession s, string path, DynamicThemeGameScreen screen)
    {
        for (var n = 0; n < screen.Settings!.NumberOfQuestions; n++)
        {
            // The newest entry of UsedQuestions is the question now shown. The cast throws if it
            // is not a single choice one.
            var question = (SingleChoiceQuestion)screen.UsedQuestions[^1];
            // Answers[0] is taken as the right answer, while its button can be any of the four, so
            // the labels are compared: if Answer2 shows that text, pick is 2. First throws when no
            // label matches.
            var pick = Enumerable.Range(0, 4).First(i => s.Get($"{path}/Answers/Answer{i}/Text").GetComponent<Marlivo.Engine.Widgets.Label>()!.Text == question.Answers[0]);
            s.Press($"{path}/Answers/Answer{pick}");
            // Leaves time for the next question to appear; otherwise the next turn would read the
            // old one again.
            s.Seconds(2.3);
        }
    }
}
