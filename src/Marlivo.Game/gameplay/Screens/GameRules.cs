namespace Marlivo.App.UI.Screens;

/// <summary>
/// What makes one kind of game: where its category and settings come from, whether a miss gets a second chance or
/// ends it, and what its end does. Given to the <see cref="GameScreen"/> by its scene builder; the screen shows the
/// game and asks its rules at each of these points.
/// </summary>
public abstract class GameRules
{
    /// <summary>The category of the game's questions.</summary>
    public virtual string Category(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.Category, "");

    /// <summary>A crown game: its first right answer ends it in gold.</summary>
    public virtual bool IsCrownGame(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.TrophyCategory, "") != "";

    /// <summary>How many questions, the score of a right answer, the trophy thresholds.</summary>
    public virtual ModuleSettings? Settings(GameScreen screen) => screen.ModeSettings();

    /// <summary>Whether the game's trophy goes to the local round (made when the game starts).</summary>
    public virtual bool StoresRound => true;

    /// <summary>Whether the game starts as soon as its screen shows.</summary>
    public virtual bool StartsWhenShown => true;

    /// <summary>Whether a wrong answer is offered a second chance (a rewarded video) when one is available.</summary>
    public virtual bool OffersSecondChance => true;

    /// <summary>Starts the game: its questions and the first one.</summary>
    public virtual void Start(GameScreen screen) => screen.StartCategoryGame();

    /// <summary>Puts a drawn question on the screen.</summary>
    public virtual void ShowQuestion(GameScreen screen, BaseQuestion question) => screen.ShowCategoryQuestion(question);

    /// <summary>A wrong answer (or a time-out) that no second chance saved.</summary>
    public virtual void OnMiss(GameScreen screen) => screen.AdvanceToNextQuestion(false);

    /// <summary>The game ended with <paramref name="trophy"/>.</summary>
    public abstract void Finish(GameScreen screen, TrophyType trophy);

    /// <summary>Each frame of the game.</summary>
    public virtual void Update(GameScreen screen) { }

    /// <summary>The player asked to leave (no popup is open or on its way).</summary>
    public virtual void OpenQuit(GameScreen screen) => screen.OpenGamePopup<Popup>(PopupNames.Quit);

    /// <summary>Esc before the screen's own handling; true when the rules took it.</summary>
    public virtual bool OnEscape(GameScreen screen) => false;
}
