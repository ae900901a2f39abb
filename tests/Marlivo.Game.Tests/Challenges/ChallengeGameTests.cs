/*
 * Plays daily challenges from start to finish in a booted game and checks what a win, a wrong
 * answer, a second chance and a time-out do to the result popup, the player's balances and the
 * list. Each test publishes a catalogue with a single challenge, opens the list from Home and
 * starts item 0, all through ChallengeHost. It then answers questions and moves game time on
 * before it reads the scene, because popups, new questions and scene changes appear only as frames
 * run. Balances are compared before and after the game, so the tests do not depend on what a new
 * player owns.
 */
using Marlivo.App.UI.Screens.Modules.Challange;
using Marlivo.Game.Challenges;

namespace Marlivo.Game.Tests.Challenges;

/// <summary>
/// xUnit builds a new instance for each test case, so every case boots its own game and no
/// catalogue, cookie or balance carries over.
/// </summary>
public sealed class ChallengeGameTests : IDisposable
{
    /// <summary>
    /// The weekday must match DayOfWeek 2 in the catalogue below, or the list would have nothing to
    /// play. Ten o'clock lies well before the 23:59:59 deadline.
    /// </summary>
    private static readonly DateTime Tuesday10 = new(2026, 12, 22, 10, 0, 0);
    private readonly ChallengeHost _host = new(Tuesday10);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call it before OpenList, since a catalogue that changes while the list is open adds its sets
    /// to those already listed. In this raw string single braces are JSON and double braces insert
    /// values; the reward is written as the number of its enum member.
    /// </summary>
    private void OneChallenge(ChallengeReward reward, int questions, int amount, string category = "historia")
        => _host.SetCatalogue($$"""
            [ { "Name": "terça", "DurationTime": "23:59:59", "DayOfWeek": 2,
                "ChallangesOfDay": [ { "CategoryId": "{{category}}", "QuestionCount": {{questions}}, "Reward": {{(int)reward}}, "RewardAmount": {{amount}} } ] } ]
            """);

    /// <summary>
    /// Asks a new service on each call, so a balance read after the game reflects what the game has
    /// paid. The player exists once the host has booted to Home.
    /// </summary>
    private User Player() => new UserService(_host.Game.Runtime.Data()).GetUserInfo()!;

    /// <summary>
    /// Looks at the whole chain of parents, so a part that is switched on inside a hidden popup
    /// still counts as not shown.
    /// </summary>
    private bool Shown(string part) => _host.Game.Get($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/{part}").ActiveInHierarchy;

    [Fact]
    public void AWonChallenge_PaysItsCoins_AndShowsTheDoneMarkUntilTheDateChanges()
    {
        OneChallenge(ChallengeReward.Money, questions: 3, amount: 50);
        var coins = Player().Money;
        _host.OpenList();
        var screen = _host.Play(0);

        // Each pass waits a little longer than the result display time, because Answer reads the
        // correct index from the question now on screen. After the third pass the same wait has
        // brought up the result popup.
        for (var i = 0; i < 3; i++)
        {
            _host.Answer(screen, right: true);
            _host.Game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }

        Assert.True(Shown("Right"));
        Assert.False(Shown("Wrong"));
        Assert.True(Shown("RewardMoney"));
        Assert.Equal("+50", _host.Game.Host.ReadText($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/Right/Amount"));
        Assert.Equal(coins + 50, Player().Money);
        // A challenge pays its own reward only; it must not also leave a trophy in the current
        // round.
        Assert.Empty(RoundService.Start(_host.Game.Runtime.Data(), Core.Entities.Match.ModuleType.Rirov).GetAllCurrentRoundTrophies());

        // Won: the way back to the list only, and there the challenge is done.
        Assert.False(_host.Game.Get($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/ReplayButton").ActiveSelf);
        Assert.Equal("Voltar", _host.Game.Host.ReadText($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/BackButton/Label"));
        _host.Game.Press($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/BackButton");
        // The list is loaded anew here, and the extra frames give it time to build its items, just
        // as OpenList does.
        _host.Game.RunUntilScene("Challenge");
        _host.Game.RunFrames(3);
        Assert.True(_host.Done(0));
        Assert.False(_host.Playable(0));

        // A week later the same challenge is offered again.
        _host.Now = Tuesday10.AddDays(7);
        // The clock now stands at the next Tuesday, so the same set is due and only the date
        // differs. OpenList starts from the Home button, so the test has to leave the list first.
        _host.Game.Press("Canvas/Challenge/Header/BackButton");
        _host.Game.RunUntilScene("Home");
        _host.Game.RunFrames(2);
        _host.OpenList();
        Assert.False(_host.Done(0));
        Assert.True(_host.Playable(0));

        var visits = Infrastructure.FireBase.JsonLinesAnalytics.ReadAll(_host.Game.AnalyticsPath)
            .Count(e => e.GetProperty("name").GetString() == "DynamicTheme" && e.GetProperty("parameter").GetString() == "Challange game");
        // The game screen was opened once, for a challenge of three questions, and three such
        // events are expected in the log.
        Assert.Equal(3, visits);
    }

    /// <summary>
    /// Each kind of reward must raise its own balance by 3 and leave the others alone. For Timer,
    /// PlusTimerAmount grows by 3 while skips, bombs, score and coins stay as they were.
    /// </summary>
    [Theory]
    [InlineData(ChallengeReward.Timer)]
    [InlineData(ChallengeReward.Skip)]
    [InlineData(ChallengeReward.Bomb)]
    [InlineData(ChallengeReward.XP)]
    public void AWonChallenge_PaysItsKindOfReward(ChallengeReward reward)
    {
        OneChallenge(reward, questions: 1, amount: 3);
        var before = Player();
        _host.OpenList();
        _host.Answer(_host.Play(0), right: true);
        _host.Game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);

        var after = Player();
        // The name of the picture is put together from the enum member, such as RewardTimer, so
        // renaming either the member or the scene object breaks this lookup.
        Assert.True(Shown("Reward" + reward));
        // XP is written as a gain with its unit, the items as a count: an amount of 3 gives "+3
        // XP" or "x3".
        Assert.Equal(reward == ChallengeReward.XP ? "+3 XP" : "x3", _host.Game.Host.ReadText($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/Right/Amount"));
        Assert.Equal(before.PlusTimerAmount + (reward == ChallengeReward.Timer ? 3 : 0), after.PlusTimerAmount);
        Assert.Equal(before.SkipAmount + (reward == ChallengeReward.Skip ? 3 : 0), after.SkipAmount);
        Assert.Equal(before.BombAmout + (reward == ChallengeReward.Bomb ? 3 : 0), after.BombAmout);
        Assert.Equal(before.Score + (reward == ChallengeReward.XP ? 3 : 0), after.Score);
        Assert.Equal(before.Money, after.Money);
    }

    private string Chip(string name) => _host.Game.Host.ReadText($"{ChallengeHost.GamePath}/Stats/{name}/Value");

    /// <summary>
    /// No ad is made available here, so the wrong answer ends the game without offering a second
    /// chance.
    /// </summary>
    [Fact]
    public void AWrongAnswer_LosesAtOnce_PaysNothing_AndTheChallengeStaysPlayable()
    {
        OneChallenge(ChallengeReward.Money, questions: 3, amount: 50);
        var coins = Player().Money;
        _host.OpenList();
        var screen = _host.Play(0);
        _host.Answer(screen, right: true);
        _host.Game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        _host.Answer(screen, right: false);
        // One frame is enough: unlike the step to the next question, the loss does not wait for
        // the result display time.
        _host.Game.RunFrames(1);

        Assert.True(screen.Finished);
        Assert.True(Shown("Wrong"));
        Assert.False(Shown("Right"));
        Assert.Equal(1, screen.NumCorrectAnswers);
        // The right answer given before the loss earns nothing; only a completed challenge pays.
        Assert.Equal(coins, Player().Money);
        // Behind the result the chips count the losing answer, as a game does.
        Assert.Equal(("1", "2", "1"), (Chip("Correct"), Chip("Answered"), Chip("Remaining")));
        // Both buttons say what they do on one line each, side by side within the card.
        var card = _host.Game.Get($"{ChallengeHost.GamePath}/ResultPopup/Container/Card").Transform;
        var buttons = new[] { "BackButton", "ReplayButton" }.Select(n => _host.Game.Get($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/{n}")).ToList();
        foreach (var button in buttons)
        {
            var label = button.Find("Label")!.GetComponent<Label>()!;
            Assert.Equal(1, label.LineCount);
            // Equal sizes mean that the text was not shrunk to get it onto its single line.
            Assert.Equal(label.FontSize, label.ResolvedFontSize);
            // The upper limit is the card's width less the button's own, so the right edge stays
            // inside the card too.
            Assert.InRange(button.Transform.Rect.X, 0, card.Rect.Width - button.Transform.Rect.Width);
        }
        // At least 20 units must separate the two buttons, which also fixes their order from left
        // to right.
        Assert.True(buttons[0].Transform.Rect.Right + 20 <= buttons[1].Transform.Rect.X);

        // Lost: "Jogar de novo" plays the same challenge again, "Voltar" leads to the list where it stays playable.
        Assert.True(_host.Game.Get($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/ReplayButton").ActiveSelf);
        _host.Game.Press($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/ReplayButton");
        _host.Game.RunUntilScene(SceneNames.ChallengeGame);
        _host.Game.RunFrames(3);
        // The scene was loaded again, so the screen has to be fetched anew; the earlier variable
        // belongs to the game that was lost. Zero answers shows that nothing was carried over.
        var again = _host.Game.Component<ChallangeGameScreen>(ChallengeHost.GamePath);
        Assert.Equal(0, again.NumAnswered);
        _host.Answer(again, right: false);
        _host.Game.RunFrames(1);
        _host.Game.Press($"{ChallengeHost.GamePath}/ResultPopup/Container/Card/BackButton");
        _host.Game.RunUntilScene("Challenge");
        _host.Game.RunFrames(3);
        Assert.True(_host.Playable(0));
    }

    [Fact]
    public void WithAnAdAvailable_AWrongAnswerOffersASecondChance_GrantedItGoesOn_DeclinedItIsLost()
    {
        OneChallenge(ChallengeReward.Money, questions: 3, amount: 50);
        _host.OpenList();
        var screen = _host.Play(0);

        // Must be set before the answer, because the wrong answer decides at once between the
        // offer and the loss.
        screen.AvailableToCallAds = true;
        _host.Answer(screen, right: false);
        _host.Game.RunFrames(2);
        Assert.False(screen.Finished);
        screen.TopPopup!.Close();
        // Closing the popup and making this call takes the place of watching the ad to its end.
        // The game goes on with another question, which makes two used so far.
        screen.OnTryAgainAllowed(true);
        Assert.False(screen.Finished);
        Assert.Equal(2, screen.UsedQuestions.Count);

        screen.AvailableToCallAds = true;
        _host.Answer(screen, right: false);
        _host.Game.RunFrames(2);
        // Escape turns the offer down, and that counts as the loss which the offer had held back.
        _host.Game.Host.PressKey(Marlivo.Engine.Key.Escape);
        _host.Game.RunFrames(2);
        Assert.True(screen.Finished);
        Assert.True(Shown("Wrong"));
    }

    [Fact]
    public void ATimeOut_LosesTheChallenge()
    {
        OneChallenge(ChallengeReward.Bomb, questions: 2, amount: 1);
        var bombs = Player().BombAmout;
        _host.OpenList();
        var screen = _host.Play(0);
        // No answer is given while a minute of game time runs, which is longer than a question
        // allows.
        _host.Game.RunSeconds(60);

        Assert.True(screen.Finished);
        Assert.True(Shown("Wrong"));
        Assert.Equal(bombs, Player().BombAmout);
    }

    [Fact]
    public void ALeftOverTrophyCategory_DoesNotEndAChallengeAtItsFirstRightAnswer()
    {
        OneChallenge(ChallengeReward.Money, questions: 3, amount: 50);
        // The cookie names the same category as the challenge, so a game that heeded it would take
        // the first right answer as the end of a trophy round.
        ApplicationCookieService.Set(_host.Game.Runtime.Settings, ApplicationCookieType.TrophyCategory, "historia");
        _host.OpenList();
        var screen = _host.Play(0);
        _host.Answer(screen, right: true);
        // Waits past the point at which a finished game would show its result, so the check below
        // cannot pass merely by looking too early.
        _host.Game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);

        Assert.False(screen.Finished);
        Assert.Equal(1, screen.NumCorrectAnswers);
    }
}
