using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Numerics;
using Marlivo.App;
using Marlivo.Game.Spinner;
using Marlivo.App.UI.Screens;
using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
using Marlivo.Engine;
using System.Collections.Concurrent;
using Marlivo.Engine.Widgets;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Bench;

/// <summary>
/// The real game, headless: Home's "Jogar", the wheel turned with Space, then the questions answered after two seconds
/// each, game after game. Each frame is put in the phase the player sees: the wheel turning, a question with its
/// timer running, the feedback after an answer; the frames where a phase begins (a scene loads, a question is laid
/// out, the wheel starts) are counted apart, as "changes".
/// </summary>
internal sealed class GameFrames : IDisposable
{
    public const string Wheel = "wheel turning", Question = "question and timer", Feedback = "answer feedback";
    // Frames after a phase begins that still belong to its beginning.
    private const int Settle = 2;
    private readonly HeadlessHost _host;
    private readonly Random _random = new(7);
    private string _phase = "";
    private int _inPhase;
    private float _since;
    private bool _answered;

    public GameFrames()
    {
        _host = new HeadlessHost(seed: 1);
        var runtime = _host.Runtime;
        GameServices.Register(runtime);
        DatabaseKey.Use(runtime, Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        runtime.Services.Set<IAdsService>(new NoAds());
        runtime.Input.WindowSize = new Vector2(540, 960);
        GameSetup.Install(runtime);
        runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
        runtime.SceneLoaded += name =>
        {
            _found.Clear();
            if (name == SceneNames.Game) GamesStarted++;
        };
        runtime.LoadSceneNow(GameSetup.FirstScene);
        _host.RunUntil(() => runtime.CurrentScene == SceneNames.Home && runtime.PendingScene is null, 1200, "Home");
        _host.RunFrames(30);
    }

    public Runtime Runtime => _host.Runtime;
    public int GamesStarted { get; private set; }

    /// <summary>Plays the next frame's input as a player; returns the phase of that frame ("" for a change).</summary>
    public string Drive()
    {
        var phase = Next();
        if (phase != _phase)
        {
            _phase = phase;
            _inPhase = 0;
        }
        return _inPhase++ < Settle ? "" : phase;
    }

    /// <summary>The frame itself: what is measured.</summary>
    public void Step() => _host.RunFrame();

    /// <summary>
    /// After the step: a frame in which something began or ended (a question drawn or answered, the answers locked or
    /// unlocked, a popup opened or closed, the wheel started or stopped, a scene loaded) is a change, whatever phase
    /// it began in.
    /// </summary>
    public string After(string phase)
    {
        var rt = _host.Runtime;
        var screen = Resolve("Canvas/Game")?.GetComponent<GameScreen>();
        var canvas = Resolve("Canvas");
        var state = (rt.CurrentScene, screen?.UsedQuestions.Count ?? 0, screen?.NumAnswered ?? 0, Pressable("Canvas/Game/Answers").Count,
            canvas?.Children.Count ?? 0, screen?.PopupShown ?? false, Resolve("Canvas/CategorySelection/Wheel")?.GetComponent<SpinnerWheelManager>()?.IsStarted ?? false);
        if (state == _state) return phase;
        _state = state;
        _inPhase = 0;
        return "";
    }

    private (string, int, int, int, int, bool, bool) _state;

    public void Frame()
    {
        Drive();
        Step();
        After("");
    }

    private string Next()
    {
        var rt = _host.Runtime;
        _since += rt.Clock.DeltaTime;
        if (rt.PendingScene is not null) return "";
        switch (rt.CurrentScene)
        {
            case SceneNames.Home:
                Press("Canvas/Home/PlayButton");
                return "";
            case SceneNames.CategorySelection:
                if (Resolve("Canvas/CategorySelection/Wheel")?.GetComponent<SpinnerWheelManager>() is { IsStarted: true }) return Wheel;
                // The round's trophy slots come in first; the wheel is turned once they are all there.
                if (_since < 2.5f) return "";
                _since = 0;
                // Space turns the wheel or presses the popup's button; the crown's chooser wants a category.
                var choices = Pressable("Canvas/CategorySelection/Chooser/Body/Categories");
                if (choices.Count > 0) choices[_random.Next(choices.Count)].PressByKey();
                else if (!PressPopupButton()) rt.Input.PressKey(Key.Space);
                return "";
            case SceneNames.Game:
                if (PressPopupButton()) return "";
                var answers = Pressable("Canvas/Game/Answers");
                if (answers.Count > 0 && !_answered)
                {
                    if (_phase != Question) _since = 0;
                    if (_since < 2f) return Question;
                    answers[_random.Next(answers.Count)].PressByKey();
                    _answered = true;
                    _since = 0;
                    return Feedback;
                }
                if (_answered && answers.Count == 0 || _answered && _since < 1f) return Feedback;
                _answered = false;
                return "";
            default:
                return "";
        }
    }

    private static readonly string[] PopupButtons = ["ContinueButton", "HomeButton", "CloseButton", "OkButton", "LaterButton", "NoButton", "SpinButton"];

    private bool PressPopupButton()
    {
        var roots = _host.Runtime.Roots;
        for (var r = 0; r < roots.Count; r++)
            foreach (var name in PopupButtons)
                if (Find(roots[r], name) is { } button)
                {
                    button.PressByKey();
                    _since = 0;
                    return true;
                }
        return false;
    }

    private static IPressable? Find(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name && obj.GetComponent<IPressable>() is { CanPress: true } pressable && obj.Parent?.Name.EndsWith("Popup", StringComparison.Ordinal) == true) return pressable;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (Find(children[i], name) is { } found) return found;
        return null;
    }

    private readonly List<IPressable> _pressable = [];

    // The driver allocates nothing a frame, so what a frame allocates is the game's.
    private List<IPressable> Pressable(string path)
    {
        _pressable.Clear();
        if (Resolve(path) is { ActiveInHierarchy: true } parent)
        {
            var children = parent.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveInHierarchy && children[i].GetComponent<IPressable>() is { CanPress: true } p) _pressable.Add(p);
        }
        return _pressable;
    }

    private readonly Dictionary<string, SceneObject> _found = [];

    // Found once per scene: a path lookup allocates.
    private SceneObject? Resolve(string path)
    {
        if (_found.TryGetValue(path, out var obj) && !obj.IsDestroyed) return obj;
        obj = _host.Runtime.Find(path);
        if (obj is not null) _found[path] = obj;
        return obj;
    }

    private void Press(string path)
    {
        if (_host.Runtime.Find(path) is { ActiveInHierarchy: true } obj && obj.GetComponent<IPressable>() is { CanPress: true } button)
            button.PressByKey();
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>Samples what is allocated on the main thread (the runtime's allocation events, about one per 100 KB), by type.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly ConcurrentDictionary<string, long> ByType = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        ByType.AddOrUpdate((string)e.Payload![i]!, 1, (_, n) => n + 1);
    }
}
