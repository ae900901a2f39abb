using Marlivo.App.UI.Screens.Modules.Challange;
using Marlivo.Game.Tests.Cloud;

namespace Marlivo.Game.Tests.Challenges;

/// <summary>The game booted to "Home" on a chosen local time, with the cloud's challenge catalogue replaced on request.</summary>
internal sealed class ChallengeHost : IDisposable
{
    public const string ListPath = "Canvas/Challenge";
    public const string ItemsPath = "Canvas/Challenge/List/Viewport/Content";
    public const string GamePath = "Canvas/ChallengeGame";

    public ChallengeHost(DateTime now)
    {
        Game = new GameTestHost(now: now);
        Game.BootToHome();
    }

    public GameTestHost Game { get; }

    /// <summary>The game's local time.</summary>
    public DateTime Now
    {
        get => Game.Time.LocalNow();
        set => Game.Time.SetLocal(value);
    }

    public void SetCatalogue(string json) => CloudDatabases.For(Game.Runtime).GetReference("Challenges").SetRawJsonValueAsync(json).WaitDone();

    public void RemoveCatalogue() => CloudDatabases.For(Game.Runtime).GetReference("Challenges").RemoveValueAsync().WaitDone();

    /// <summary>From Home through its "Desafio" button to the loaded list.</summary>
    public ChallengeModule OpenList()
    {
        Game.CloseThemePopup();
        Game.Press("Canvas/Home/Modes/ChallengeButton");
        Game.RunUntilScene("Challenge");
        Game.RunFrames(3);
        return Game.Component<ChallengeModule>(ListPath);
    }

    public string Item(int index) => $"{ItemsPath}/Challenge{index}";

    /// <summary>
    /// False if the button is missing, hidden or locked, so a test that must tell these apart needs
    /// a further check.
    /// </summary>
    public bool Playable(int index)
        => Game.Find(Item(index) + "/PlayButton") is { ActiveInHierarchy: true } play && play.GetComponent<Button>()!.CanPress;

    public bool Done(int index) => Game.Get(Item(index) + "/Done").ActiveInHierarchy;

    /// <summary>Presses the play button of an item and waits for the first question.</summary>
    public ChallangeGameScreen Play(int index)
    {
        Game.Press(Item(index) + "/PlayButton");
        Game.RunUntilScene("ChallengeGame");
        Game.RunFrames(2);
        return Game.Component<ChallangeGameScreen>(GamePath);
    }

    public void Answer(ChallangeGameScreen screen, bool right)
    {
        var correct = screen.QuestionWidget!.CorrectAnswerIndex;
        Game.RunUntilSettled();
        Game.Press($"{GamePath}/Answers/Answer{(right ? correct : (correct + 1) % 4)}");
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
