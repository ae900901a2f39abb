/*
 * Drives a game on a controllable clock and checks which prompt Home opens by itself. A test puts
 * the stored settings or the time where it needs them, calls Home() for another visit, then reads
 * ThemeShown and RatingShown. xUnit builds a new instance for each test case, so each one starts
 * on its own host, set to the moment ThemeTestKit.SeasonNow.
 */
using Marlivo.Game.Tests.Themes;

namespace Marlivo.Game.Tests.Frame;

/// <summary>What Home asks by itself: one prompt at a time, the theme popup once a day, the rating prompt with manners.</summary>
public sealed class PromptTests : IDisposable
{
    private const string ThemePopup = "Canvas/Home/DynamicThemePopup/Container";
    private readonly GameTestHost _game = ThemeTestKit.NewGame(ThemeTestKit.SeasonNow);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The theme popup is judged by its container's active flag, whereas the rating popup counts as
    /// shown as soon as its object exists.
    /// </summary>
    private bool ThemeShown => _game.Get(ThemePopup).ActiveSelf;
    private bool RatingShown => _game.Find("Canvas/RatingPopup") is not null;

    private void Home()
    {
        // The frames after the load let Home's components update before a prompt is looked for.
        _game.Load("Home");
        _game.RunFrames(3);
    }

    /// <summary>
    /// A count of 4 is enough for the next Home to ask for a rating.
    /// </summary>
    private void RatingDue() => ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.RatingPopupCount, 4);

    [Fact]
    public void TheThemePopup_OpensOnceADayPerTheme_AndEscClosesIt()
    {
        _game.BootToHome();
        Assert.True(ThemeShown);
        _game.Host.PressKey(Key.Escape);
        _game.RunFrames(2);
        Assert.False(ThemeShown);
        Assert.Null(_game.Find("Canvas/ExitAppPopup"));

        Home();
        Assert.False(ThemeShown);
        _game.Time.Advance(TimeSpan.FromDays(1));
        Home();
        Assert.True(ThemeShown);
    }

    [Fact]
    public void WithTheRatingPromptDue_OnlyItOpens_AndAfterMaisTardeItWaitsDays()
    {
        RatingDue();
        _game.BootToHome();
        Assert.True(RatingShown);
        Assert.False(ThemeShown);

        _game.Press("Canvas/RatingPopup/CloseButton");
        _game.RunSeconds(1);
        _game.Time.Advance(TimeSpan.FromDays(1));
        for (var visit = 0; visit < 3; visit++)
        {
            Home();
            Assert.False(RatingShown);
            // The theme popup of the new day has Home to itself, on its first visit only.
            Assert.Equal(visit == 0, ThemeShown);
        }

        _game.Time.Advance(PromptRules.RatingLaterPause);
        Home();
        Assert.True(RatingShown);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheRatingPrompt_NeverFollowsADefeat(bool allRight, bool asked)
    {
        RatingDue();
        _game.BootToHome();
        _game.Press("Canvas/RatingPopup/NoButton");
        // With the disable flag back at 0, the outcome of the game decides whether the prompt
        // returns, not the earlier refusal.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.RatingDisable, 0);
        _game.RunSeconds(1);

        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "historia");
        _game.Load("ChoiceGame");
        _game.RunFrames(2);
        var screen = _game.Component<Marlivo.App.UI.Screens.GameScreen>("Canvas/ChoiceGame");
        while (_game.Find(GameTestHost.SummaryContinue) is null)
        {
            var right = screen.QuestionWidget!.CorrectAnswerIndex;
            // The remainder keeps the wrong answer within the four buttons: a right index of 3
            // gives button 0.
            screen.QuestionWidget.Buttons[allRight ? right : (right + 1) % 4].PressByKey();
            _game.RunSeconds(Marlivo.App.UI.Screens.GameScreen.ResultDisplayTime + 0.1);
        }
        _game.ContinueFromSummary();
        _game.RunUntilScene("ChoiceCategorySelection");
        Home();
        Assert.Equal(asked, RatingShown);
    }
}
