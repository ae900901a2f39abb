using Marlivo.App.UI.Screens;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    static partial void AddGameplay(List<Scenario> list)
    {
        list.Add(new("classic-selection", "the classic mode's category list", s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/ClassicButton");
            s.UntilScene("ChoiceCategorySelection");
            s.Seconds(0.5);
            s.Capture("classic-selection");
        }));
        list.Add(new("spinner-selection", "the spinner mode's chooser", s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Seconds(0.5);
            s.Capture("spinner-selection");
        }));
        list.Add(new("game-mode", "the game mode screen with the category list", s =>
        {
            s.BootToHome();
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Seconds(0.3);
            s.Press("Canvas/CategorySelection/Header/ModeButton");
            s.UntilScene("GameModeSelection");
            s.Seconds(0.5);
            s.Capture("game-mode");
        }));
        list.Add(new("question", "a question of a classic game, a few seconds in", s =>
        {
            StartClassicGame(s, "historia");
            s.Seconds(4);
            s.Capture("question");
        }));
        list.Add(new("answer-right", "a right answer: green with a tick", s =>
        {
            var screen = StartClassicGame(s, "ciencias");
            s.Seconds(2);
            s.Press($"Canvas/ChoiceGame/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
            s.Seconds(0.5);
            s.Capture("answer-right");
        }));
        list.Add(new("answer-wrong", "a wrong answer: red with a cross, the right one marked", s =>
        {
            var screen = StartClassicGame(s, "geografia");
            s.Seconds(2);
            s.Press($"Canvas/ChoiceGame/Answers/Answer{(screen.QuestionWidget!.CorrectAnswerIndex + 2) % 4}");
            s.Seconds(0.5);
            s.Capture("answer-wrong");
        }));
        Extra(list);
    }

    private static void Extra(List<Scenario> list)
    {
        list.Add(new("bomb", "the bomb striking out a wrong answer", s =>
        {
            StartClassicGame(s, "musica");
            s.Seconds(1);
            s.Press("Canvas/ChoiceGame/Powerups/BombButton");
            s.Seconds(0.3);
            s.Capture("bomb");
        }));
        list.Add(new("time-out", "the time of a question runs out", s =>
        {
            StartClassicGame(s, "cinema");
            s.Seconds(20.9);
            s.Capture("time-out");
        }));
    }

    private static GameScreen StartClassicGame(ShotSession s, string category)
    {
        s.BootToHome();
        s.Press("Canvas/Home/ClassicButton");
        s.UntilScene("ChoiceCategorySelection");
        s.Seconds(0.3);
        s.Press($"Canvas/ChoiceCategorySelection/Categories/{category}");
        s.UntilScene("ChoiceGame");
        s.Frames(2);
        return s.Component<GameScreen>("Canvas/ChoiceGame");
    }
}
