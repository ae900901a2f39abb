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
        ["purchase", "coin-pack", "power-up", "challenge", "gift", "theme", "name", "reset", "game-end", "round-end", "match-close"];

    private static readonly string[] PopupButtons = ["ContinueButton", "HomeButton", "CloseButton", "OkButton", "LaterButton", "NoButton", "DeclineButton"];
    /// <summary>Longest wait for one step, in game time (a whole game is one step): a step that never comes ends the run with one error line.</summary>
    private const float StepTimeout = 240f;

    public string Action = "";
    /// <summary>Hold the process before this durable write of the action (1 is the first); 0 never.</summary>
    public int StopAtWrite;
    public int Seed;

    private readonly List<(string Name, Func<bool> Try)> _steps = new();
    private Random? _random;
    private bool _begun;
    private int _step;
    private float _wait;
    private float _inStep;
    private float _sinceScene;
    private string _lastScene = "";

    /// <summary>Steps through the action; the ones that only wait clear popups that are not part of it.</summary>
    private static (string, Func<bool>) Step(string name, Func<bool> run) => (name, run);

    protected override void OnCreate()
    {
        _random = new Random(Seed);
        if (Array.IndexOf(Names, Action) < 0) throw new ArgumentException($"unknown action '{Action}' (one of: {string.Join(", ", Names)})");
        Build();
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
            Console.Out.WriteLine($"action: {Action} done after {Runtime.Writes.Count} writes");
            Runtime.Quit();
            return;
        }
        var (name, run) = _steps[_step];
        if (run())
        {
            _step++;
            _inStep = 0;
        }
        else if (_inStep > StepTimeout)
        {
            Log.Error($"Action '{Action}': the step '{name}' did not happen in {StepTimeout:0} s; quitting");
            Runtime.Quit(1);
        }
    }

    private void Build()
    {
        // The theme action needs the theme popup that Home opens by itself; every other one starts from a bare Home.
        _steps.Add(Step("home", () => Settled(SceneNames.Home, 1f) && (Action == "theme" ? !ClearPopup("DynamicThemePopup") : !ClearPopup())));
        switch (Action)
        {
            case "purchase":
                OpenStore();
                _steps.Add(Step("buy a bomb", () => BeginWith("Canvas/Shopping/BombRow/BuyButton")));
                break;
            case "coin-pack":
                OpenStore();
                _steps.Add(Step("choose the pack", () => Press("Canvas/Shopping/Pack1Row/BuyButton")));
                _steps.Add(Step("confirm the pack", () => BeginWith("StoreConfirmation/Window/BuyButton")));
                break;
            case "power-up":
                StartClassicGame();
                _steps.Add(Step("first question", () => _sinceScene > 1f));
                _steps.Add(Step("use a skip", () => BeginWith("Canvas/ChoiceGame/Powerups/SkipButton")));
                break;
            case "challenge":
                _steps.Add(Step("open the challenges", () => Press("Canvas/Home/Modes/ChallengeButton")));
                _steps.Add(Step("challenge list", () => Settled(SceneNames.Challenge, 1f)));
                _steps.Add(Step("play a challenge", PlayFirstChallenge));
                _steps.Add(Step("win it", () => AnswerRightUntil(SceneNames.ChallengeGame,
                    () => Runtime.Find("Canvas/ChallengeGame")?.GetComponentInChildren<ChallangeRewardModule>() is { Shown: true })));
                break;
            case "gift":
                _steps.Add(Step("take the gift", () => Press("Canvas/Home/Gift/GiftButton")));
                _steps.Add(Step("turn the wheel", () => BeginWith("Canvas/LuckyWheelPopup/TurnButton")));
                // The whole video: closed early it pays nothing.
                _steps.Add(Step("watch the video", () => _inStep > 6f && Press("AdNetwork/AdOverlay/Ad/CloseButton")));
                _steps.Add(Step("see the prize", () => Press("Canvas/LuckyWheelPopup/Prize/Card/OkButton")));
                break;
            case "theme":
                _steps.Add(Step("open the theme", () => Press("Canvas/Home/DynamicThemePopup/Container/Window/PopupButton")));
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
        if (Runtime.Find(path) is not { ActiveInHierarchy: true } obj || obj.GetComponent<IPressable>() is not { CanPress: true }) return false;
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
    private bool AnswerRightUntil(string scene, Func<bool> over)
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
                    if (multiple.RightAnswers[i] && buttons[i].CanPress) buttons[i].SimulatePress();
                if (FindPressable(screen.Object, "ConfirmButton", null) is { } confirm) confirm.SimulatePress();
                break;
            case SingleChoiceQuestionUi single when single.CorrectAnswerIndex >= 0 && single.CorrectAnswerIndex < buttons.Count:
                buttons[single.CorrectAnswerIndex].SimulatePress();
                break;
            case TrueFalseQuestionUi truth when truth.CorrectAnswerIndex < buttons.Count:
                buttons[truth.CorrectAnswerIndex].SimulatePress();
                break;
            default:
                ClearPopup();
                break;
        }
        _wait = 0.5f;
        return false;
    }

    private bool Settled(string scene, float seconds) => Runtime.CurrentScene == scene && _sinceScene >= seconds;

    /// <summary>Presses the first button that closes a popup (not one under an object named <paramref name="keep"/>).</summary>
    private bool ClearPopup(string? keep = null)
    {
        foreach (var name in PopupButtons)
            foreach (var root in Runtime.Roots)
                if (FindPressable(root, name, keep) is { } button)
                {
                    button.SimulatePress();
                    return true;
                }
        return false;
    }

    private static IPressable? FindPressable(SceneObject obj, string name, string? keep)
    {
        if (!obj.ActiveInHierarchy || obj.Name == keep) return null;
        if (obj.Name == name && obj.GetComponent<IPressable>() is { CanPress: true } pressable) return pressable;
        foreach (var child in obj.Children)
            if (FindPressable(child, name, keep) is { } found) return found;
        return null;
    }

    private bool Press(string path)
    {
        if (Runtime.Find(path) is not { ActiveInHierarchy: true } obj || obj.GetComponent<IPressable>() is not { CanPress: true } button) return false;
        button.SimulatePress();
        return true;
    }

    private bool PressAny(string parentPath)
    {
        if (Runtime.Find(parentPath) is not { ActiveInHierarchy: true } parent) return false;
        var buttons = parent.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<IPressable>() is { CanPress: true }).ToList();
        if (buttons.Count == 0) return false;
        buttons[_random!.Next(buttons.Count)].GetComponent<IPressable>()!.SimulatePress();
        return true;
    }
}
