/*
 * Registers the scripted pictures of the wheel, the crown chooser, the trophies and the round
 * popups. Each entry's lambda drives a ShotSession: open the screen, let the manual clock run,
 * press, capture. Most go through OpenSpinner, which writes trophies straight into the round data
 * before Play is pressed, so a full round needs no games. Spin fixes the wheel's draw;
 * OpenCrownChooser builds on it and PlayCrownGame on that. Waits are in session time and decide
 * which moment of an animation is caught.
 */
using Marlivo.Game.Spinner;
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Entities.Match;
using Marlivo.Core.Services;
using Marlivo.Engine;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    private const string Spinner = "Canvas/CategorySelection";

    static partial void AddSpinner(List<Scenario> list)
    {
        list.Add(new("spinner-wheel", "the spinner screen of a new match, the wheel at rest", s =>
        {
            OpenSpinner(s);
            s.Seconds(1);
            s.Capture("spinner-wheel");
        }));
        list.Add(new("spinner-mode-note", "the spinner screen after \"Sem tempo\" was chosen on the game mode screen", s =>
        {
            s.BootToHome();
            // Writing the stored value replaces a visit to the mode screen. It must happen between
            // the boot and the press on Play, a gap OpenSpinner does not offer.
            s.Runtime.Settings.SetInt(Marlivo.App.UI.Screens.GameModeSelectionScreen.TimeModeKey, (int)TimeMode.Unlimited);
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Seconds(1);
            s.Capture("spinner-mode-note");
        }));
        list.Add(new("spinner-spin", "the wheel mid-spin", s =>
        {
            OpenSpinner(s);
            s.Seconds(1);
            // Pressed directly, not through Spin, which returns only once the wheel has stopped.
            s.Press(Spinner + "/Wheel/TurnButton");
            s.Seconds(1.7);
            s.Capture("spinner-spin");
        }));
        list.Add(new("spinner-category", "the drawn category's popup", s =>
        {
            OpenSpinner(s, TrophyType.Gold);
            s.Seconds(1);
            Spin(s, sector: 5);
            s.Seconds(0.6);
            s.Capture("spinner-category");
        }));
        list.Add(new("spinner-chooser", "the chooser a crown sector opens", s =>
        {
            OpenCrownChooser(s);
            s.Capture("spinner-chooser");
        }));
        list.Add(new("spinner-crown-game", "a crown's game, its rule beside the timer, and the drawn category waiting again", s =>
        {
            PlayCrownGame(s);
            s.Seconds(1.5);
            s.Capture("crown-game");
            // Left through the quit popup: back on the wheel, the crown waits to be played.
            s.Key(Marlivo.Engine.Key.Escape);
            s.Seconds(0.6);
            s.Press("Canvas/QuitGamePopup/YesButton");
            s.UntilScene("Home");
            s.Seconds(0.5);
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Seconds(2);
            s.Capture("spinner-drawn-again");
        }));
        list.Add(new("crown-summary", "a crown's game won at its second question: the summary says the rule", s =>
        {
            PlayCrownGame(s);
            s.Seconds(1);
            var screen = s.Component<Marlivo.App.UI.Screens.GameScreen>("Canvas/Game");
            // Answers wrongly on purpose: the index after the correct one, wrapped over four
            // answers, so a correct 3 gives 0.
            s.Press($"Canvas/Game/Answers/Answer{(screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4}");
            s.Seconds(2.5);
            // The widget is read again because the index must now be that of the second question.
            s.Press($"Canvas/Game/Answers/Answer{screen.QuestionWidget!.CorrectAnswerIndex}");
            // Find gives null while the popup is absent, where Component would throw on the first
            // check.
            s.Until(() => s.Runtime.Find("Canvas/GameSummaryPopup") is not null, "the summary");
            s.Seconds(1);
            s.Capture("crown-summary");
        }));
        list.Add(new("spinner-two-trophies", "the spinner screen after two games of the round", s =>
        {
            OpenSpinner(s, TrophyType.Gold, TrophyType.Silver);
            s.Seconds(1.5);
            s.Capture("spinner-two-trophies");
        }));
        list.Add(new("spinner-four-trophies", "a full round: its four trophies while the round's effect plays", s =>
        {
            OpenSpinner(s, TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze, TrophyType.Gold);
            // Stops while the effect still plays; a longer wait would run into the round popup.
            s.Seconds(1.35);
            s.Capture("spinner-four-trophies");
        }));
        list.Add(new("spinner-round-popup", "the round popup after the first round", s =>
        {
            OpenSpinner(s, TrophyType.Gold, TrophyType.Silver, TrophyType.Gold, TrophyType.Gold);
            s.Until(() => s.Component<TrophyRoundPopupComponent>(Spinner + "/RoundPopup").IsShown, "the round popup");
            s.Seconds(0.6);
            s.Capture("spinner-round-popup");
        }));
        list.Add(new("spinner-last-round", "the second round full: its four trophies while the round's effect plays", s =>
        {
            s.BootToHome();
            // StoreFirstRound closes its round and starts another, so the four trophies stored
            // next count for the second.
            StoreFirstRound(s);
            Store(s, TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze, TrophyType.Gold);
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Seconds(1.35);
            s.Capture("spinner-last-round");
        }));
        list.Add(new("spinner-match-popup", "the match popup after the second round", s =>
        {
            s.BootToHome();
            StoreFirstRound(s);
            Store(s, TrophyType.Gold, TrophyType.Silver, TrophyType.Gold, TrophyType.Gold);
            s.Press("Canvas/Home/PlayButton");
            s.UntilScene("CategorySelection");
            s.Until(() => s.Component<TrophyRoundPopupComponent>(Spinner + "/RoundPopup").IsShown, "the round popup");
            s.Seconds(0.4);
            // The match popup comes only after this one is dismissed, and Press throws if the
            // button cannot be pressed yet, hence the wait before it.
            s.Press(Spinner + "/RoundPopup/Container/Card/ContinueButton");
            s.Seconds(1.2);
            s.Capture("spinner-match-popup");
        }));
        list.Add(new("classic-trophies", "the classic selection with three trophies in the round", s =>
        {
            s.BootToHome();
            // Store is tied to the Rirov module, so the classic round is filled here directly.
            var rounds = RoundService.Start(s.Runtime.Data(), ModuleType.Classic);
            foreach (var t in new[] { TrophyType.Silver, TrophyType.Gold, TrophyType.Bronze }) rounds.SetTrophyType(t);
            s.Press("Canvas/Home/ClassicButton");
            s.UntilScene("ChoiceCategorySelection");
            s.Seconds(1.5);
            s.Capture("classic-trophies");
        }));
    }

    /// <summary>A finished first spinner round (gold, gold, silver, gold) and the second one started.</summary>
    private static void StoreFirstRound(ShotSession s)
    {
        Store(s, TrophyType.Gold, TrophyType.Gold, TrophyType.Silver, TrophyType.Gold);
        var rounds = RoundService.Start(s.Runtime.Data(), ModuleType.Rirov);
        // The round is finished before a new one starts, so that later Store calls add to the
        // second round and not to this one.
        rounds.SetCurrentRoundFinished();
        rounds.StartNewRound(null);
    }

    /// <summary>
    /// Adds the trophies in the given order through the round service, without playing a game. With
    /// no trophies it still calls Start for the module but sets nothing.
    /// </summary>
    private static void Store(ShotSession s, params TrophyType[] trophies)
    {
        var rounds = RoundService.Start(s.Runtime.Data(), ModuleType.Rirov);
        foreach (var t in trophies) rounds.SetTrophyType(t);
    }

    /// <summary>From home to the spinner screen, with these trophies already won in the round.</summary>
    // Gold and silver held, the wheel stopped on its crown sector: the chooser is open.
    private static void OpenCrownChooser(ShotSession s)
    {
        OpenSpinner(s, TrophyType.Gold, TrophyType.Silver);
        s.Seconds(1);
        Spin(s, sector: 3);
        s.Seconds(0.6);
    }

    /// <summary>
    /// Leaves the session in the Game scene, started from the "historia" choice of the crown
    /// chooser.
    /// </summary>
    private static void PlayCrownGame(ShotSession s)
    {
        OpenCrownChooser(s);
        s.Press(Spinner + "/Chooser/Body/Categories/historia");
        s.UntilScene("Game");
    }

    /// <summary>
    /// The order matters: the trophies go in after the boot and before Play, so the spinner screen
    /// finds them when it opens.
    /// </summary>
    private static void OpenSpinner(ShotSession s, params TrophyType[] trophies)
    {
        s.BootToHome();
        Store(s, trophies);
        s.Press("Canvas/Home/PlayButton");
        s.UntilScene("CategorySelection");
    }

    /// <summary>Turns the wheel so that it lands on sector <paramref name="sector"/> (clockwise from the top), to its end.</summary>
    private static void Spin(ShotSession s, int sector)
    {
        // The draw picks a sector angle of 30·(i+1) and rests at its negative: sector k is drawn by index k − 1.
        var index = (sector + 11) % 12;
        // The first seed whose first draw is that index, so the pictures after the spin stay the ones they always were.
        var seed = 0;
        while (new RandomSource(seed).Range(0, 12) != index) seed++;
        // Sector 3 needs index (3 + 11) % 12 = 2, and sector 0 would wrap to 11. The seed found on
        // a throwaway source is set right before the press, because the wheel's draw must be the
        // first one taken from it; any draw in between would change the sector.
        s.Runtime.Random.SetSeed(seed);
        s.Press(Spinner + "/Wheel/TurnButton");
        var wheel = s.Component<SpinnerWheelManager>(Spinner + "/Wheel");
        // Press has already run one frame, so the wheel counts as started when this wait begins.
        // The spin must end within Until's default 1200 frames, 20 seconds of session time, or a
        // TimeoutException ends the scenario.
        s.Until(() => !wheel.IsStarted, "the end of the spin");
    }
}
