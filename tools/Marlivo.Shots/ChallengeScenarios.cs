/*
 * Adds the daily-challenge screens to the list of scenarios, each a scripted run through the app
 * that ends in a capture. Every run goes through Challenge, which swaps the ads service and sets
 * the time; OpenChallenges must then come before PlayChallenge or WinChallenge, because those
 * press a row of the open list. AnswerChallenge works on the game screen that PlayChallenge
 * returns.
 */
using Marlivo.App.UI.Screens;
using Marlivo.App.UI.Screens.Modules.Challange;
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
using Marlivo.Core.Services;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    // A Wednesday morning, so the list and its countdown read the same on every run.
    private static readonly DateTime ChallengeMorning = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Only stores the lambdas; no session is touched until a scenario is run.
    /// </summary>
    static partial void AddChallenges(List<Scenario> list)
    {
        list.Add(new("challenge-list", "the challenge of the day: Wednesday's challenges and the countdown", s => Challenge(s, () =>
        {
            OpenChallenges(s);
            s.Capture("challenge-list");
        })));
        list.Add(new("challenge-won", "a won challenge: the reward popup with the power-up paid", s => Challenge(s, () =>
        {
            OpenChallenges(s);
            WinChallenge(s, 0);
            s.Seconds(0.8);
            s.Capture("challenge-won");
        })));
        list.Add(new("challenge-lost", "a lost challenge: one wrong answer ends it", s => Challenge(s, () =>
        {
            OpenChallenges(s);
            var screen = PlayChallenge(s, 1);
            s.Seconds(1);
            AnswerChallenge(s, screen, right: false);
            s.Seconds(0.8);
            s.Capture("challenge-lost");
        })));
        list.Add(new("challenge-done", "the list after a win: the done mark in place of the play button", s => Challenge(s, () =>
        {
            OpenChallenges(s);
            WinChallenge(s, 0);
            s.Press("Canvas/ChallengeGame/ResultPopup/Container/Card/BackButton");
            s.UntilScene("Challenge");
            s.Seconds(0.5);
            s.Capture("challenge-done");
        })));
    }

    // The shots show the screens themselves, not the interstitial that opens over a result.
    private static void Challenge(ShotSession s, Action run)
    {
        // Kept so that the finally block can put it back even when a press or a wait throws;
        // otherwise the session's runtime would be left without its ads.
        var ads = AdsServices.For(s.Runtime);
        s.Runtime.Services.Set<IAdsService>(new NoAds());
        // Adds the session clock to the fixed morning: at a Clock.Time of 5 the local time is set
        // to 10:00:05.
        s.Time.SetLocal(ChallengeMorning.AddSeconds(s.Clock.Time));
        try
        {
            run();
        }
        finally
        {
            s.Runtime.Services.Set(ads);
        }
    }

    private static void OpenChallenges(ShotSession s)
    {
        s.BootToHome();
        s.Press("Canvas/Home/Modes/ChallengeButton");
        s.UntilScene("Challenge");
        s.Seconds(0.5);
    }

    private static void WinChallenge(ShotSession s, int index)
    {
        var screen = PlayChallenge(s, index);
        // Winning takes a right answer to each of NumberOfQuestions questions. The wait outlasts
        // the result display by 0.1 s, so the next answer is not pressed while the last result
        // still shows.
        for (var i = 0; i < screen.Settings!.NumberOfQuestions; i++)
        {
            AnswerChallenge(s, screen, right: true);
            s.Seconds(GameScreen.ResultDisplayTime + 0.1);
        }
    }

    private static ChallangeGameScreen PlayChallenge(ShotSession s, int index)
    {
        s.Press($"Canvas/Challenge/List/Viewport/Content/Challenge{index}/PlayButton");
        s.UntilScene("ChallengeGame");
        s.Seconds(0.3);
        return s.Component<ChallangeGameScreen>("Canvas/ChallengeGame");
    }

    private static void AnswerChallenge(ShotSession s, ChallangeGameScreen screen, bool right)
    {
        // Read anew for each answer, since the right position belongs to the current question. The
        // wrong choice is the next of four, wrapping round: 1 gives 2, and 3 gives 0.
        var correct = screen.QuestionWidget!.CorrectAnswerIndex;
        s.Press($"Canvas/ChallengeGame/Answers/Answer{(right ? correct : (correct + 1) % 4)}");
    }
}
