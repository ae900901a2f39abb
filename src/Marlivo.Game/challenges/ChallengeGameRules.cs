namespace Marlivo.App.UI.Screens.Modules.Challange;

/// <summary>
/// The challenge game: the category and question count come from the hand-over cookies, a single wrong answer or
/// time-out loses at once (unless a second chance is offered), and the end shows the reward popup instead of
/// storing a trophy.
/// </summary>
public sealed class ChallengeGameRules : GameRules
{
    public bool Finished { get; private set; }

    public override string Category(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.Challange, "");

    /// <summary>A trophy category left over from a spinner game must not end a challenge at its first right answer.</summary>
    public override bool IsCrownGame(ISettingsStore settings) => false;

    public override ModuleSettings? Settings(GameScreen screen)
        => new() { NumberOfQuestions = ApplicationCookieService.Get(screen.Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 0) };

    // The losing answer counts on the chips as in any game, behind the result.
    public override void OnMiss(GameScreen screen)
    {
        if (!Finished) screen.CountAnswer(false);
        screen.RedirectToScene(TrophyType.None);
    }

    /// <summary>Stores no trophy: the result popup pays the reward. Once per game.</summary>
    public override void Finish(GameScreen screen, TrophyType trophy)
    {
        if (Finished) return;
        Finished = true;
        screen.ShownWidget?.LockUi();
        var reward = (ChallengeReward)ApplicationCookieService.Get(screen.Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, 0);
        (screen as ChallangeGameScreen)?.ChallangeRewardModule?.SetTrophy(reward, screen.NumWrongAnswers == 0);
    }

    /// <summary>With the result showing, Esc goes home as its button does.</summary>
    public override bool OnEscape(GameScreen screen)
    {
        if (!Finished || screen.currentPopups.Count > 0 || screen is not ChallangeGameScreen { ChallangeRewardModule: { Shown: true } result }) return false;
        result.OnQuitButtonPressed();
        return true;
    }
}
