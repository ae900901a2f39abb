/*
 * Fills the list with scripts for the single-player screens: the two ways to choose a category,
 * the game mode screen, the question kinds, their results, and the summary. Scripts that need a
 * question go through StartClassicGame, which walks from boot to the game and returns its
 * GameScreen. They ask that screen which answer is right instead of naming one, so they hold for
 * whatever question is drawn. StartGameOfKind stores the question type and time mode first and
 * then takes the same path. AddGameplay ends by calling Extra, which adds the rest.
 */
using Marlivo.App.UI.Screens;
using Marlivo.Core.Entities.Enum;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    /// <summary>
    /// Implements the partial method declared beside All. Without a body the call there would be
    /// dropped by the compiler without an error, and these scenarios would be missing from the
    /// list.
    /// </summary>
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
        list.Add(new("game-mode", "the game mode screen with the category list, after a few games", s =>
        {
            s.BootToHome();
            // As the games stored them: Ciências gold, Geografia silver, Arte bronze.
            Marlivo.Module.CategoryInfoStatusModule.RecordGame(s.Runtime.Settings, 2, TrophyType.Gold, 50);
            Marlivo.Module.CategoryInfoStatusModule.RecordGame(s.Runtime.Settings, 1, TrophyType.Silver, 40);
            Marlivo.Module.CategoryInfoStatusModule.RecordGame(s.Runtime.Settings, 4, TrophyType.Bronze, 20);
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
            // The answer buttons are named by index, so the index of the right answer gives the
            // path: index 2 presses Answer2.
            s.Press($"Canvas/ChoiceGame/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
            s.Seconds(0.5);
            s.Capture("answer-right");
        }));
        list.Add(new("answer-wrong", "a wrong answer: red with a cross, the right one marked", s =>
        {
            var screen = StartClassicGame(s, "geografia");
            s.Seconds(2);
            // Two places on, wrapped round the four answers, is never the right one: a right
            // answer at 3 gives (3 + 2) % 4 = 1, one at 0 gives 2.
            s.Press($"Canvas/ChoiceGame/Answers/Answer{(screen.QuestionWidget!.CorrectAnswerIndex + 2) % 4}");
            s.Seconds(0.5);
            s.Capture("answer-wrong");
        }));
        Extra(list);
    }

    /// <summary>
    /// Continues the list of AddGameplay, which calls it last, so these entries come after
    /// "answer-wrong" both in --list and in a full run.
    /// </summary>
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
        list.Add(new("game-summary", "the summary at the end of a classic game", s =>
        {
            var screen = StartClassicGame(s, "historia");
            s.Seconds(1);
            // Five questions end the game. The third (n == 2) is answered wrong by moving one
            // place on, so a right answer at 3 presses 0; the summary then has four right answers
            // and one wrong.
            for (var n = 0; n < 5; n++)
            {
                // Read again in each turn, since the index belongs to the question now on screen.
                var right = screen.QuestionWidget!.CorrectAnswerIndex;
                s.Press($"Canvas/ChoiceGame/Answers/Answer{(n == 2 ? (right + 1) % 4 : right)}");
                // Waits a little longer than the result stays up, so that the next question is
                // there before the next turn reads its index.
                s.Seconds(GameScreen.ResultDisplayTime + 0.2);
            }
            s.Seconds(1);
            s.Capture("game-summary");
            s.Press("Canvas/GameSummaryPopup/ReportButton");
            s.Seconds(0.8);
            s.Capture("report-pick");
            s.Press("Canvas/ReportQuestionPopup/Question2");
            s.Seconds(0.2);
            // A reason is pressed only after a question was picked in the same popup; the thanks
            // follow from this second choice.
            s.Press("Canvas/ReportQuestionPopup/Reason0");
            s.Seconds(0.3);
            s.Capture("report-thanks");
        }));
        list.Add(new("time-out", "the time of a question runs out", s =>
        {
            StartClassicGame(s, "cinema");
            // No answer is pressed, so only the clock can end the question. The wait has to
            // outlast the question's time and still end before the game moves on.
            s.Seconds(20.9);
            s.Capture("time-out");
        }));
        list.Add(new("true-false", "a true/false question, chosen on the game mode screen", s =>
        {
            StartGameOfKind(s, QuestionType.TrueFalse, TimeMode.Limited, "ciencias");
            s.Seconds(3);
            s.Capture("true-false");
        }));
        list.Add(new("multiple-choice", "a multiple-choice question with two answers selected", s =>
        {
            var screen = StartGameOfKind(s, QuestionType.MultipleChoice, TimeMode.Limited, "cinema");
            s.Seconds(2);
            // These buttons are taken from the widget in their order and pressed directly, not by
            // path. The first and third are chosen by position, whether they are right or not.
            var buttons = screen.MultipleChoiceWidget!.AnswerButtonsInOrder;
            buttons[0].PressByKey();
            buttons[2].PressByKey();
            s.Seconds(0.5);
            s.Capture("multiple-choice");
        }));
        list.Add(new("report", "the reasons to report the question just answered", s =>
        {
            var screen = StartClassicGame(s, "artes");
            s.Seconds(1);
            s.Press($"Canvas/ChoiceGame/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
            s.Seconds(0.4);
            s.Capture("report-button");
            // The report button sits under the card's Result, so an answer has to be given before
            // it can be pressed.
            s.Press("Canvas/ChoiceGame/QuestionCard/Result/ReportButton");
            s.Seconds(0.8);
            s.Capture("report");
        }));
        list.Add(new("no-timer", "a practice game without a clock, which says it earns no trophy", s =>
        {
            StartGameOfKind(s, QuestionType.SingleChoice, TimeMode.Unlimited, "historia");
            s.Seconds(3);
            s.Capture("no-timer");
        }));
    }

    /// <summary>A classic game with the question type and time mode the game mode screen stores.</summary>
    private static GameScreen StartGameOfKind(ShotSession s, QuestionType type, TimeMode mode, string category)
    {
        // Both enums are stored as integers under the keys of the game mode screen, which is not
        // opened here. They are written before the boot, so they are in place whenever the game
        // reads them.
        s.Runtime.Settings.SetInt(GameModeSelectionScreen.QuestionTypeKey, (int)type);
        s.Runtime.Settings.SetInt(GameModeSelectionScreen.TimeModeKey, (int)mode);
        return StartClassicGame(s, category);
    }

    /// <summary>
    /// Walks from boot to the first question of a category. The category is the name of an object
    /// in the list, such as "historia", not the title a player reads.
    /// </summary>
    private static GameScreen StartClassicGame(ShotSession s, string category)
    {
        s.BootToHome();
        s.Press("Canvas/Home/ClassicButton");
        s.UntilScene("ChoiceCategorySelection");
        s.Seconds(0.3);
        s.Press($"Canvas/ChoiceCategorySelection/Categories/{category}");
        s.UntilScene("ChoiceGame");
        // Gives the new scene two frames to run before its screen is handed out.
        s.Frames(2);
        // One screen type serves the question kinds: callers read QuestionWidget or
        // MultipleChoiceWidget according to the kind they started, and the other may be null.
        return s.Component<GameScreen>("Canvas/ChoiceGame");
    }
}
