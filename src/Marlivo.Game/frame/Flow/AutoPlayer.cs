namespace Marlivo.App;

/// <summary>
/// Plays classic games through the real screens by pressing their buttons, as a player would, then quits: the fault
/// runs of the data folder (kills at random moments) drive the game with it. After each game it prints what storage
/// holds for sure, one "autoplay:" line, so a run that is killed can be checked against it. With 0 games it opens the
/// classic selection once (which closes a match left complete, and sees a full round through its popups) and quits.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const string RunWideName = "AutoPlayer";
    /// <summary>
    /// Time on the selection before going home when no game is left: its displays may finish a full round and open the
    /// round and match popups, which a player would see through.
    /// </summary>
    public const float SettleSeconds = 4f;
    public int Games;
    public int Seed;
    private Random? _random;
    private float _settled;
    private int _played;
    private float _wait;
    private bool _sawSelection;
    private string _lastScene = "";

    protected override void OnCreate() => _random = new Random(Seed);

    protected override void OnUpdate()
    {
        var scene = Runtime.CurrentScene;
        if (scene != _lastScene)
        {
            if (scene == SceneNames.ChoiceCategorySelection && _lastScene == SceneNames.ChoiceGame) GameStored();
            _lastScene = scene;
            // Let the new screen start and its displays settle.
            _wait = 0.3f;
            _settled = 0;
        }
        _wait -= Runtime.Clock.DeltaTime;
        _settled += Runtime.Clock.DeltaTime;
        if (_wait > 0 || Runtime.PendingScene is not null) return;
        _wait = 0.15f;
        if (PressPopupButton()) return;
        switch (scene)
        {
            case SceneNames.Home:
                if (_played >= Games && (_sawSelection || Games > 0)) Finish();
                else Press("Canvas/Home/ClassicButton");
                break;
            case SceneNames.ChoiceCategorySelection:
                _sawSelection = true;
                if (_played < Games) PressAny("Canvas/ChoiceCategorySelection/Categories");
                else if (_settled >= SettleSeconds) Runtime.LoadScene(SceneNames.Home);
                break;
            case SceneNames.ChoiceGame:
                PressAny("Canvas/ChoiceGame/Answers");
                break;
        }
    }

    private void GameStored()
    {
        _played++;
        Console.Out.WriteLine(StoredLine(Runtime, _played));
    }

    /// <summary>The "autoplay:" line of what storage holds for sure after a game: its trophies, closed matches and XP.</summary>
    public static string StoredLine(Runtime runtime, int game)
    {
        var trophies = new RoundTrophyRepository(runtime).GetAll().Count();
        var closed = new MatchRepository(runtime).GetAll().Count(m => !m.Active);
        var xp = new UserService(runtime.Data()).GetUserInfo()?.Score ?? 0;
        return $"autoplay: game {game} trophies={trophies} closed={closed} xp={xp.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    private void Finish()
    {
        if (Runtime.QuitRequested) return;
        Console.Out.WriteLine($"autoplay: done after {_played} games");
        Runtime.Quit();
    }

    private bool PressPopupButton() => ScreenPresses.ClearPopup(Runtime);

    private void Press(string path) => ScreenPresses.Press(Runtime, path);

    private void PressAny(string parentPath) => ScreenPresses.PressAny(Runtime, parentPath, _random!);
}
