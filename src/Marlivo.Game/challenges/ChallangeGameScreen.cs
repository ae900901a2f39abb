namespace Marlivo.App.UI.Screens.Modules.Challange;

/// <summary>
/// The challenge game: the category and question count come from the hand-over cookies, a single wrong answer or
/// time-out loses at once (unless a second chance is offered), and the end shows the reward popup instead of
/// storing a trophy.
/// </summary>
public sealed class ChallangeGameScreen : GameScreen
{
    public ChallangeRewardModule? ChallangeRewardModule;
    private bool _finished;

    public bool Finished => _finished;

    public override string CurrentCategory => ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.Challange, "");

    /// <summary>A trophy category left over from a spinner game must not end a challenge at its first right answer.</summary>
    public override bool IsTrophyCategory => false;

    public override ModuleSettings? GetModuleSettings()
        => new() { NumberOfQuestions = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeQuestionCount, 0) };

    public override void TryAgainToNextQuestion(bool isCorrectQuestion)
    {
        if (isCorrectQuestion || AvailableToCallAds)
        {
            base.TryAgainToNextQuestion(isCorrectQuestion);
            return;
        }
        Lose();
    }

    public override void OnTryAgainAllowed(bool tryAgainAllowed)
    {
        if (tryAgainAllowed)
        {
            OnNextQuestion?.Raise();
            OnQuestionSkip();
            return;
        }
        Lose();
    }

    // The losing answer counts on the chips as in any game, behind the result.
    private void Lose()
    {
        if (!_finished) CountAnswer(false);
        RedirectToScene(TrophyType.None);
    }

    /// <summary>Stores no trophy: the result popup pays the reward. Once per game.</summary>
    public override void RedirectToScene(TrophyType trophyType)
    {
        if (_finished) return;
        _finished = true;
        ShownWidget?.LockUi();
        var reward = (ChallengeReward)ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.ChallangeRerwardType, 0);
        ChallangeRewardModule?.SetTrophy(reward, NumWrongAnswers == 0);
    }

    /// <summary>With the result showing, Esc goes home as its button does.</summary>
    protected override bool OnEscapePressed()
    {
        if (_finished && currentPopups.Count == 0 && ChallangeRewardModule is { Shown: true } result)
        {
            result.OnQuitButtonPressed();
            return true;
        }
        return base.OnEscapePressed();
    }
}
