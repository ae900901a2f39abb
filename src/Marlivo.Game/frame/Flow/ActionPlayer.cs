namespace Marlivo.App;

/// <summary>
/// Plays one player action through the real screens by pressing their buttons, then quits: the crash-point runs of the
/// data folder drive the game with it. It prints "action: NAME begins" once Home is shown (the runtime's durable writes
/// are counted from there) and "action: NAME done after N writes" at the end. With <see cref="StopAtWrite"/> the process
/// is held right before that durable write of the action (the write is not made) and says so in one "crash point" line,
/// so a SIGKILL there leaves exactly the writes before it.
/// </summary>
public sealed class ActionPlayer : Component
{
    public const string RunWideName = "ActionPlayer";

    /// <summary>The actions it can play, by name.</summary>
    public static readonly string[] Names =
        ["purchase", "coin-pack", "power-up", "challenge", "gift", "theme", "name", "reset", "game-end", "round-end", "match-close", InviteHost, InviteJoin];

    /// <summary>
    /// A private quick match between two processes: the host opens it and writes the code it is shown to
    /// <see cref="CodeFile"/>, the joiner reads the code there and joins. The host answers right, the joiner wrong
    /// (the match has a winner); each plays to the end and prints one "invite:" line of how it ended.
    /// </summary>
    public const string InviteHost = "invite-host", InviteJoin = "invite-join";
    public string CodeFile = "";
    private const string InvitePopupPath = "Canvas/InvitePopup";
    /// <summary>An invited match waits on another process: a step gets this long in game time (paced to real time).</summary>
    private const float InviteStepTimeout = 120f;

    /// <summary>
    /// "mix": <see cref="Games"/> actions one after another, each drawn from every mode that writes data (classic and
    /// spinner games, two players against the bot, challenge, theme, store, gift, power-up, name, reset), back to Home
    /// after each with one "autoplay:" line of what storage holds for sure (the random kill runs check against it).
    /// </summary>
    public const string Mix = "mix";
    private static readonly string[] MixActions =
        ["game-end", "game-end", "game-end", "spinner", "spinner", "two-players", "challenge", "theme", "purchase", "coin-pack", "gift", "power-up", "name", "reset"];

    /// <summary>Longest wait for one step, in game time (a whole game or two-player match is one step): a step that never comes ends the run with one error line.</summary>
    private const float StepTimeout = 900f;

    public string Action = "";
    /// <summary>With <see cref="Mix"/>: how many actions to play before quitting.</summary>
    public int Games = int.MaxValue;
    private int _played;
    private string _current = "";
    /// <summary>Hold the process before this durable write of the action (1 is the first); 0 never.</summary>
    public int StopAtWrite;
    public int Seed;

    private readonly List<(string Name, Func<bool> Try, bool MayBeUnavailable)> _steps = new();
    /// <summary>In a mix, how long a step that today's state may rule out (the gift not due, no challenge left) is tried.</summary>
    private const float UnavailableAfter = 10f;
    private Random? _random;
    private bool _begun;
    private int _step;
    private float _wait;
    private float _inStep;
    private float _sinceScene;
    private string _lastScene = "";

    /// <summary>Steps through the action; the ones that only wait clear popups that are not part of it.</summary>
    private static (string, Func<bool>, bool) Step(string name, Func<bool> run) => (name, run, false);

    /// <summary>A step that the day's state may rule out: in a mix the action is then left out, elsewhere it is an error.</summary>
    private static (string, Func<bool>, bool) Optional(string name, Func<bool> run) => (name, run, true);

    protected override void OnCreate()
    {
        _random = new Random(Seed);
        if (Action != Mix && Array.IndexOf(Names, Action) < 0) throw new ArgumentException($"unknown action '{Action}' (one of: {string.Join(", ", Names)}, {Mix})");
        Build(Action == Mix ? MixActions[_random.Next(MixActions.Length)] : Action);
    }

    protected override void OnUpdate()
    {
        var scene = Runtime.CurrentScene;
        if (scene != _lastScene)
        {
            _lastScene = scene;
            _sinceScene = 0;
        }
        _sinceScene += Runtime.Clock.DeltaTime;
        _inStep += Runtime.Clock.DeltaTime;
        _wait -= Runtime.Clock.DeltaTime;
        if (_wait > 0 || Runtime.PendingScene is not null || Runtime.QuitRequested) return;
        _wait = 0.15f;
        if (_step >= _steps.Count)
        {
            if (Action == Mix && ++_played < Games)
            {
                Report();
                _steps.Clear();
                _step = 0;
                _inStep = 0;
                _begun = false;
                Build(MixActions[_random!.Next(MixActions.Length)]);
                return;
            }
            if (Action == Mix) Report();
            Console.Out.WriteLine(Action == Mix ? $"autoplay: done after {_played} games" : $"action: {Action} done after {Runtime.Writes.Count} writes");
            Runtime.Quit();
            return;
        }
        var (name, run, mayBeUnavailable) = _steps[_step];
        if (run())
        {
            _step++;
            _inStep = 0;
        }
        else if (Action == Mix && mayBeUnavailable && _inStep > UnavailableAfter)
        {
            Log.Info($"Action '{_current}': '{name}' cannot be done now; the mix goes on");
            _step = _steps.Count;
        }
        else if (_inStep > (IsInvite(Action) ? InviteStepTimeout : StepTimeout))
        {
            Log.Error($"Action '{_current}': the step '{name}' did not happen in {(IsInvite(Action) ? InviteStepTimeout : StepTimeout):0} s; quitting");
            Runtime.Quit(1);
        }
    }

    public static bool IsInvite(string? action) => action is InviteHost or InviteJoin;

    /// <summary>What storage holds for sure after an action of the mix, in the classic autoplay's words.</summary>
    private void Report() => Console.Out.WriteLine($"{AutoPlayer.StoredLine(Runtime, _played)} after {_current}");

    private void Build(string action)
    {
        _current = action;
        if (Action == Mix) Console.Out.WriteLine($"autoplay: next {action}");
        // After an action of a mix (the first one starts as the game does, through its sign-in).
        if (Action == Mix && _played > 0)
            _steps.Add(Step("back home", () =>
            {
                if (Runtime.CurrentScene != SceneNames.Home) Runtime.LoadScene(SceneNames.Home);
                return true;
            }));
        // The theme action needs the theme popup that Home opens by itself; every other one starts from a bare Home.
        _steps.Add(Step("home", () => Settled(SceneNames.Home, 1f) && new UserSessionService(Runtime.Settings).UserAuthenticated
                                      && (action == "theme" ? !ClearPopup("DynamicThemePopup") : !ClearPopup())));
        switch (action)
        {
            case "purchase":
                OpenStore();
                _steps.Add(Optional("buy a bomb", () => BeginWith("Canvas/Shopping/BombRow/BuyButton")));
                break;
            case "coin-pack":
                OpenStore();
                _steps.Add(Step("choose the pack", () => Press("Canvas/Shopping/Pack1Row/BuyButton")));
                _steps.Add(Step("confirm the pack", () => BeginWith("StoreConfirmation/Window/BuyButton")));
                break;
            case "power-up":
                StartClassicGame();
                _steps.Add(Step("first question", () => _sinceScene > 1f));
                _steps.Add(Optional("use a skip", () => BeginWith("Canvas/ChoiceGame/Powerups/SkipButton")));
                break;
            case "challenge":
                _steps.Add(Step("open the challenges", () => Press("Canvas/Home/Modes/ChallengeButton")));
                _steps.Add(Step("challenge list", () => Settled(SceneNames.Challenge, 1f)));
                _steps.Add(Optional("play a challenge", PlayFirstChallenge));
                _steps.Add(Step("win it", () => AnswerRightUntil(SceneNames.ChallengeGame,
                    () => Runtime.Find("Canvas/ChallengeGame")?.GetComponentInChildren<ChallangeRewardModule>() is { Shown: true })));
                break;
            case "gift":
                _steps.Add(Optional("take the gift", () => Press("Canvas/Home/Gift/GiftButton")));
                _steps.Add(Step("turn the wheel", () => BeginWith("Canvas/LuckyWheelPopup/TurnButton")));
                // The whole video: closed early it pays nothing.
                _steps.Add(Step("watch the video", () => _inStep > 6f && Press("AdNetwork/AdOverlay/Ad/CloseButton")));
                _steps.Add(Step("see the prize", () => Press("Canvas/LuckyWheelPopup/Prize/Card/OkButton")));
                break;
            case "theme" when Action == Mix:
                // In a mix the theme's popup may have been seen today: a past theme is replayed from the themes screen.
                _steps.Add(Step("open the theme or the themes", () => Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton")
                                                                     || Press("Canvas/Home/Modes/ThemesButton")));
                _steps.Add(Step("settle", () => _inStep > 1f));
                break;
            case "spinner":
                _steps.Add(Step("open the spinner mode", () => Press("Canvas/Home/PlayButton")));
                _steps.Add(Step("spinner selection", () => Settled(SceneNames.CategorySelection, 0.5f) && !ClearPopup()));
                // A draw left unplayed (a stop, a way back) is presented again instead of a new turn.
                _steps.Add(Step("draw a category and take it", () =>
                {
                    if (Runtime.CurrentScene == SceneNames.Game) return true;
                    if (Runtime.CurrentScene != SceneNames.CategorySelection) return false;
                    // The round and match popups the selection opens by itself are seen through first.
                    _ = Press("Canvas/CategorySelection/CategoryPopup/Container/Card/PlayButton")
                        || PressAny("Canvas/CategorySelection/Chooser/Body/Categories")
                        || ClearPopup()
                        || Press("Canvas/CategorySelection/Wheel/TurnButton");
                    return false;
                }));
                _steps.Add(Step("play the spinner game", () => (Runtime.CurrentScene == SceneNames.CategorySelection && _sinceScene > 0.5f)
                    || (Runtime.CurrentScene == SceneNames.Game && !ClearPopup() && AnswerRightUntil(SceneNames.Game, () => false))));
                _steps.Add(Step("see the round through", () =>
                {
                    ClearPopup();
                    return _inStep > AutoPlayer.SettleSeconds;
                }));
                break;
            case "two-players":
                _steps.Add(Step("open two players", () => Press("Canvas/Home/Modes/MultiplayerButton")));
                _steps.Add(Step("two-player home", () => Settled(SceneNames.HomeMultiplayer, 0.5f)));
                _steps.Add(Step("quick match", () => Press("Canvas/HomeMultiplayer/QuickMatchButton")));
                PlayQuickMatch(right: true);
                break;
            case InviteHost or InviteJoin:
                _steps.Add(Step("open two players", () => Press("Canvas/Home/Modes/MultiplayerButton")));
                _steps.Add(Step("two-player home", () => Settled(SceneNames.HomeMultiplayer, 0.5f)));
                if (action == InviteHost)
                {
                    _steps.Add(Step("invite a friend", () => Press("Canvas/HomeMultiplayer/InviteButton")));
                    _steps.Add(Step("choose the quick match", () => Press($"{InvitePopupPath}/ModeChoice/QuickButton")));
                    _steps.Add(Step("the code", () =>
                    {
                        if (ReadLabel($"{InvitePopupPath}/CodePanel/Box/Code") is not { Length: > 0 } code) return false;
                        // Written whole, then renamed: the joiner never reads half a code.
                        File.WriteAllText(CodeFile + ".part", code);
                        File.Move(CodeFile + ".part", CodeFile, overwrite: true);
                        Console.Out.WriteLine($"invite: code {code}");
                        return true;
                    }));
                }
                else
                {
                    _steps.Add(Step("join by code", () => Press("Canvas/HomeMultiplayer/JoinCodeButton")));
                    _steps.Add(Step("type the code", () =>
                    {
                        if (!File.Exists(CodeFile) || File.ReadAllText(CodeFile).Trim() is not { Length: > 0 } code) return false;
                        if (Runtime.Find($"{InvitePopupPath}/JoinPanel/CodeField")?.GetComponent<TextField>() is not { } field) return false;
                        field.SetText(code);
                        return true;
                    }));
                    _steps.Add(Step("join", () => Press($"{InvitePopupPath}/JoinPanel/JoinButton")));
                }
                PlayQuickMatch(right: action == InviteHost);
                break;
            case "theme":
                _steps.Add(Optional("open the theme", () =>
                {
                    var theme = Runtime.Find("Canvas/Home/DynamicThemePopup")?.GetComponent<Marlivo.Game.Themes.DynamicThemePopup>()?.Theme?.Name;
                    if (!Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton")) return false;
                    // Which theme was played: a run against a server shows the one published there.
                    Console.Out.WriteLine($"action: theme '{theme}' opened");
                    return true;
                }));
                _steps.Add(Step("win the themed game", () => AnswerRightUntil(SceneNames.ThemeGame,
                    () => Runtime.Find("Canvas/ThemeGame/RewardPopup/Window/ContainerRight") is { ActiveInHierarchy: true }
                          || Runtime.Find("Canvas/ThemeGame/RewardPopup/Window/ContainerDefault") is { ActiveInHierarchy: true })));
                break;
            case "name":
                _steps.Add(Step("open the profile", () => Press("Canvas/Home/AvatarButton")));
                _steps.Add(Step("type a name", () =>
                {
                    if (Runtime.Find("Canvas/ProfilePopup/NameField")?.GetComponent<TextField>() is not { } field) return false;
                    field.SetText("Jogadora " + (char)('A' + _random!.Next(26)));
                    return true;
                }));
                _steps.Add(Step("save it", () => BeginWith("Canvas/ProfilePopup/NameSaveButton")));
                break;
            case "reset":
                _steps.Add(Step("open the profile", () => Press("Canvas/Home/AvatarButton")));
                _steps.Add(Step("ask for the reset", () => Press("Canvas/ProfilePopup/ResetButton")));
                _steps.Add(Step("confirm it", () => BeginWith("Canvas/ProfilePopup/ResetConfirmation/Card/YesButton")));
                break;
            default:
                // A game to its end: "game-end", "round-end" and "match-close" differ in what the folder held before.
                StartClassicGame();
                _steps.Add(Step("play to the end", () => Runtime.CurrentScene == SceneNames.ChoiceCategorySelection
                    || (!ClearPopup() && AnswerRightUntil(SceneNames.ChoiceGame, () => false))));
                _steps.Add(Step("see the round through", () =>
                {
                    ClearPopup();
                    return _inStep > AutoPlayer.SettleSeconds;
                }));
                break;
        }
        _steps.Add(Step("settle", () => _inStep > 1f));
    }

    /// <summary>The press that sets the action off: the writes are counted from it.</summary>
    private bool BeginWith(string path)
    {
        if (!ScreenPresses.CanPress(Runtime, path)) return false;
        if (!_begun) Begin();
        return Press(path);
    }

    private bool Begin()
    {
        _begun = true;
        Runtime.Writes.Restart();
        if (StopAtWrite > 0)
            Runtime.Writes.Before += (number, target) =>
            {
                if (number != StopAtWrite) return;
                Console.Out.WriteLine($"crash point {number}: {target}");
                Console.Out.Flush();
                // Held before the write until the process is killed: nothing of this write or after it happens.
                Thread.Sleep(Timeout.Infinite);
            };
        Console.Out.WriteLine($"action: {Action} begins");
        return true;
    }

    /// <summary>A two-player quick match to its end screen, answering right or wrong; an invited one tells how it ended.</summary>
    private void PlayQuickMatch(bool right)
    {
        const string card = "Canvas/CategoryMultiplayer/MatchEnd/Container/Card";
        _steps.Add(Step("play the match", () =>
        {
            if (MultiplayerManager.Of(Runtime) is { MatchRated: true } manager && ReadLabel($"{card}/Title") is { } title
                && title != Marlivo.Game.Multiplayer.Scenes.MultiplayerParts.OutcomeTitle(null) && ScreenPresses.CanPress(Runtime, $"{card}/HomeButton"))
            {
                if (IsInvite(Action))
                    Console.Out.WriteLine($"invite: {Action} ended: {title}; mine {Trophies(manager.PlayerOneTrophies)}; theirs {Trophies(manager.PlayerTwoTrophies)}; opponent {manager.PlayerTwoInfo.Name}; me {manager.PlayerOneInfo.Name}");
                return Press($"{card}/HomeButton");
            }
            if (Settled(SceneNames.CategoryMultiplayer, 0.5f)) PressAny("Canvas/CategoryMultiplayer/Categories");
            else if (Runtime.CurrentScene == SceneNames.GameplayMultiplayer && !ClearPopup()) AnswerRightUntil(SceneNames.GameplayMultiplayer, () => false, right);
            return false;
        }));
    }

    private static string Trophies(List<TrophyType> trophies) => string.Join(",", trophies);

    private string? ReadLabel(string path) => Runtime.Find(path)?.GetComponent<Label>()?.Text;

    private void OpenStore()
    {
        _steps.Add(Step("open the store", () => Press("Canvas/Home/Modes/StoreButton")));
        _steps.Add(Step("store", () => Settled(SceneNames.Shopping, 1f)));
    }

    private void StartClassicGame()
    {
        _steps.Add(Step("open the classic mode", () => Press("Canvas/Home/ClassicButton")));
        _steps.Add(Step("classic selection", () => Settled(SceneNames.ChoiceCategorySelection, 0.5f) && !ClearPopup()));
        _steps.Add(Step("choose a category", () => PressAny("Canvas/ChoiceCategorySelection/Categories")));
        _steps.Add(Step("classic game", () => Settled(SceneNames.ChoiceGame, 0.3f)));
    }

    private bool PlayFirstChallenge()
    {
        for (var i = 0; i < 8; i++)
            if (Press($"Canvas/Challenge/List/Viewport/Content/Challenge{i}/PlayButton")) return true;
        return false;
    }

    /// <summary>Answers each question of the game scene right, until <paramref name="over"/> holds.</summary>
    private bool AnswerRightUntil(string scene, Func<bool> over, bool right = true)
    {
        if (over()) return true;
        if (!Settled(scene, 0.5f)) return false;
        if (Runtime.Find("Canvas/" + scene)?.GetComponent<GameScreen>() is not { } screen) return false;
        // The last answer ends the game: what the game's end writes is the action.
        if (screen.NumAnswered + 1 >= (screen.Settings?.NumberOfQuestions ?? 0) && !_begun) Begin();
        var widget = screen.ShownWidget;
        var buttons = widget?.AnswerButtonsInOrder ?? [];
        switch (widget)
        {
            case MultipleChoiceQuestionUi multiple:
                for (var i = 0; i < buttons.Count && i < multiple.RightAnswers.Count; i++)
                    if (multiple.RightAnswers[i] == right && buttons[i].CanPress) buttons[i].PressByKey();
                if (ScreenPresses.FindPressable(screen.Object, "ConfirmButton") is { } confirm) confirm.PressByKey();
                break;
            case SingleChoiceQuestionUi single when single.CorrectAnswerIndex >= 0 && single.CorrectAnswerIndex < buttons.Count:
                buttons[right ? single.CorrectAnswerIndex : (single.CorrectAnswerIndex + 1) % buttons.Count].PressByKey();
                break;
            case TrueFalseQuestionUi truth when truth.CorrectAnswerIndex < buttons.Count:
                buttons[right ? truth.CorrectAnswerIndex : (truth.CorrectAnswerIndex + 1) % buttons.Count].PressByKey();
                break;
            default:
                ClearPopup();
                break;
        }
        _wait = 0.5f;
        return false;
    }

    private bool Settled(string scene, float seconds) => Runtime.CurrentScene == scene && _sinceScene >= seconds;

    private bool ClearPopup(string? keep = null) => ScreenPresses.ClearPopup(Runtime, keep);

    private bool Press(string path) => ScreenPresses.Press(Runtime, path);

    private bool PressAny(string parentPath) => ScreenPresses.PressAny(Runtime, parentPath, _random!);
}
