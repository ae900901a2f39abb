/*
 * Adds the scenarios for the gift, the lucky wheel, the store, the ranking and the second-chance
 * offer. Each starts from home, presses buttons by their path in the scene, lets a set number of
 * seconds pass and captures under a name. The waits and presses form one sequence, so a changed
 * wait shifts the state in which later presses and captures find the app.
 */
using Marlivo.App;
using Marlivo.App.UI.Screens;
using Marlivo.Core.Services;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    static partial void AddEconomy(List<Scenario> list)
    {
        list.Add(new("home-gift", "home with the gift ready once a video is offered", s =>
        {
            HomeWithoutPopups(s);
            s.Capture("home-gift");
        }));
        // One run gives four captures. The video's close button is pressed 5.2 s after the turn
        // button (2 s before its capture, 3.2 s after), and the captures of the spin and the
        // reward depend on that press having worked.
        list.Add(new("lucky-wheel", "the gift's lucky wheel, its video and its reward", s =>
        {
            HomeWithoutPopups(s);
            s.Press("Canvas/Home/Gift/GiftButton");
            s.Seconds(0.6);
            s.Capture("lucky-wheel");
            s.Press("Canvas/LuckyWheelPopup/TurnButton");
            s.Seconds(2);
            s.Capture("ad-rewarded");
            s.Seconds(3.2);
            s.Press("AdNetwork/AdOverlay/Ad/CloseButton");
            s.Seconds(1.5);
            s.Capture("lucky-wheel-spinning");
            s.Seconds(3);
            s.Capture("lucky-wheel-reward");
        }));
        list.Add(new("store", "the store and a coin pack's confirmation", s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/Modes/StoreButton");
            s.UntilScene("Shopping");
            s.Seconds(7);
            s.Capture("store");
            s.Press("Canvas/Shopping/Pack1Row/BuyButton");
            s.Seconds(0.3);
            s.Capture("store-confirm");
            s.Seconds(0.2);
            s.Press("StoreConfirmation/Window/BuyButton");
            s.Seconds(0.4);
            s.Capture("store-bought");
        }));
        list.Add(new("store-not-enough", "a power-up without enough coins, and a full stock", s =>
        {
            s.BootToHome();
            var user = new UserService(s.Runtime.Data()).GetUserInfo()!;
            // The stored user is changed after the boot and before the store opens, so that the
            // store screen starts from these values: 30 coins for the refused purchase and 10
            // skips for the full stock.
            user.Money = 30;
            user.SkipAmount = 10;
            new Marlivo.Infrastructure.Sqlite.Repositories.UserRepository(s.Runtime.Settings).Update(user);
            s.Press("Canvas/Home/Modes/StoreButton");
            s.UntilScene("Shopping");
            s.Seconds(1);
            s.Press("Canvas/Shopping/BombRow/BuyButton");
            s.Seconds(0.6);
            s.Capture("store-not-enough");
        }));
        list.Add(new("leaderboard", "the ranking with the player's place", s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/Modes/LeaderboardButton");
            s.UntilScene("Leaderboard");
            s.Seconds(1);
            s.Capture("leaderboard");
        }));
        list.Add(new("second-chance", "the second-chance offer after a wrong answer", s =>
        {
            s.BootToHome();
            // The category has to be stored before the game scene is loaded, as the scene is
            // started directly and no category is picked on screen.
            ApplicationCookieService.Set(s.Runtime.Settings, ApplicationCookieType.Category, "historia");
            s.Runtime.LoadScene(SceneNames.Game);
            s.UntilScene("Game");
            s.Seconds(7);
            var screen = s.Component<GameScreen>("Canvas/Game");
            // Takes the option after the right one, wrapping from 3 to 0, so the answer is wrong
            // whatever the question.
            var wrong = (screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4;
            s.Press($"Canvas/Game/Answers/Answer{wrong}");
            s.Seconds(0.6);
            s.Capture("second-chance");
        }));
    }

    // Home opens with the theme popup of the season; the gift sits under it.
    private static void HomeWithoutPopups(ShotSession s)
    {
        s.BootToHome();
        s.Seconds(1);
        // The popup is not there on every run: the pattern fails both when nothing is found and
        // when the object is inactive, and the press is then left out.
        if (s.Runtime.Find("Canvas/Home/DynamicThemePopup/Container/Window/CloseButton") is { ActiveInHierarchy: true })
            s.Press("Canvas/Home/DynamicThemePopup/Container/Window/CloseButton");
        // Gives the gift time to become ready before the caller captures or presses it.
        s.Seconds(6);
    }
}
