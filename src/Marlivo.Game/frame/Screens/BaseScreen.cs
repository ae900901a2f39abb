namespace Marlivo.App;

/// <summary>
/// The base of every screen: opens popups over the screen with a dimming panel, closes them again, fades pictures,
/// carries the rewarded-video flag and plays the start and stop feedback. Esc closes the topmost popup; without one,
/// Esc and Backspace go back as the screen's back button would.
/// </summary>
public abstract class BaseScreen : Component
{
    /// <summary>Dimming panels fade to this alpha (they never quite reach it).</summary>
    public const float PanelAlpha = 0.859375f;
    public const float PanelFadeTime = 0.2f;

    /// <summary>Parent of opened popups; the first canvas of the scene when not set.</summary>
    public SceneObject? Canvas;
    public bool AvailableToCallAds;
    public GameEvent? OnRewardEnable;
    public FeedbackSequence? StartFeedback;
    public FeedbackSequence? StopFeedback;
    /// <summary>The header's back button; Esc and Backspace press it while no popup is open.</summary>
    public Button? BackButton;
    protected bool _startFeedbackIsPlaying;
    public readonly Stack<SceneObject> currentPopups = new();
    public readonly Stack<SceneObject> currentPanels = new();

    /// <summary>The sign-in check: a screen without its own creation step sends a signed-out player to "Login".</summary>
    protected override void OnCreate()
    {
        if (!new UserSessionService(Runtime.Settings).UserAuthenticated) Runtime.LoadScene(SceneNames.Login);
    }

    // The run's screens shown now, in the order they came up: the keys' way back belongs to the last one.
    internal sealed class ShownScreens
    {
        public readonly List<BaseScreen> List = new();
    }

    private List<BaseScreen>? _shownIn;

    private List<BaseScreen> Shown => _shownIn ??= Runtime.Services.Get<ShownScreens>().List;

    protected override void OnEnable()
    {
        Shown.RemoveAll(s => s.IsDestroyed || s.Object.Runtime is null);
        Shown.Add(this);
    }

    protected override void OnDisable() => _shownIn?.Remove(this);

    /// <summary>
    /// No screen came up over this one (an in-place game over a list, say). Screens are the objects right under a
    /// canvas root ("Canvas/Home"); screen bases on other objects (the ads, the avatar) never take the keys.
    /// </summary>
    protected bool IsTopScreen
        => IsScreenObject(this) && ReferenceEquals(Shown.LastOrDefault(s => s.Object.Runtime == Object.Runtime && !s.IsDestroyed && IsScreenObject(s)), this);

    private static bool IsScreenObject(BaseScreen s) => s.Object.Parent is { Parent: null } root && root.GetComponent<Canvas>() is not null;

    protected override void OnUpdate()
    {
        DropGonePopups();
        var input = Runtime.Input;
        if (input.WasPressed(Key.Escape) && OnEscapePressed()) input.Consume(Key.Escape);
        else if (input.WasPressed(Key.Backspace) && currentPopups.Count == 0 && IsTopScreen && OnBackPressed()) input.Consume(Key.Backspace);
    }

    /// <summary>
    /// Esc or Backspace with no popup open: presses the header's back button when the screen has one that can be
    /// pressed. True when the key was used.
    /// </summary>
    protected virtual bool OnBackPressed()
    {
        if (BackButton is not { } back || !back.Object.ActiveInHierarchy || !back.CanPress) return false;
        back.PressByKey();
        return true;
    }

    /// <summary>Esc: closes the topmost popup (as its own close would). True when the key was used.</summary>
    protected virtual bool OnEscapePressed()
    {
        DropGonePopups();
        while (currentPopups.Count > 0)
        {
            var top = currentPopups.Peek();
            if (top.GetComponent<Popup>() is not { } popup)
            {
                ClosePopup();
                continue;
            }
            popup.OnEscape();
            return true;
        }
        return IsTopScreen && OnBackPressed();
    }

    /// <summary>
    /// A popup destroyed without its own close leaves its entry behind, and <see cref="ClosePopup"/> stops at such an
    /// entry without touching the panels, so its panel would stay and block the screen. Drop the gone entries with
    /// their panels, then any panel left over above the open popups.
    /// </summary>
    private void DropGonePopups()
    {
        while (currentPopups.Count > 0 && currentPopups.Peek().IsDestroyed)
        {
            currentPopups.Pop();
            if (currentPanels.Count > 0) currentPanels.Pop().Destroy();
        }
        while (currentPanels.Count > currentPopups.Count) currentPanels.Pop().Destroy();
    }

    // ---- feedback (overridable, in this order) ----

    public virtual void StartFeedbacks()
    {
        StartFeedback?.Play();
        _startFeedbackIsPlaying = true;
    }

    public virtual void StartFeedbacks(Vector2 position, float attenuation)
    {
        StartFeedback?.Play(position, attenuation);
        _startFeedbackIsPlaying = true;
    }

    public virtual void StopFeedbacks() => StopFeedback?.Play();

    // ---- popups ----

    /// <summary>Opens the popup template <paramref name="popupName"/> over the screen (from the next frame on).</summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened = null) where T : Popup
        => StartRoutine(OpenPopupAsync(popupName, onOpened));

    public IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened) where T : Popup
    {
        SetDefaultCanvas();
        var request = Runtime.Resources.LoadAsync(popupName);
        while (!request.IsDone) yield return null;
        if (request.Asset is not ObjectTemplate template)
        {
            // A missing template must not leave a panel that blocks the screen.
            Log.Error($"Popup '{popupName}' is not a registered template");
            yield break;
        }
        var parent = Canvas ?? Object;

        var panel = new SceneObject("Panel");
        panel.Transform.Stretch();
        var picture = panel.AddComponent<Picture>(p => p.Color = Color32.Black.WithAlpha((byte)0));
        panel.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        parent.AddChild(panel);
        currentPanels.Push(panel);
        StartRoutine(FadeIn(picture, PanelFadeTime));

        var instance = template.Build();
        parent.AddChild(instance);
        var popup = instance.GetComponent<T>() ?? throw new InvalidOperationException($"Popup '{popupName}' has no {typeof(T).Name}");
        popup.ParentScreen = this;
        onOpened?.Invoke(popup);
        AddKeyboardFocus(popup);
        currentPopups.Push(instance);
        Runtime.MarkUiChanged();
    }

    /// <summary>Every popup takes the keyboard while it is on top: Tab between its buttons, Enter or Space on the focused one.</summary>
    private static void AddKeyboardFocus(Popup popup)
    {
        var keys = popup.GetComponent<KeyboardFocus>() ?? popup.Object.AddComponent<KeyboardFocus>();
        keys.Active ??= () => popup.ParentScreen?.TopPopup == popup && !popup.IsClosing;
        keys.Main ??= popup.MainButton?.Object ?? popup.Object.GetComponentsInChildren<Button>().LastOrDefault()?.Object;
    }

    /// <summary>Forgets the topmost popup and fades its panel out. The popup destroys itself.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0) return;
        var popped = currentPopups.Pop();
        if (popped.IsDestroyed) return;
        if (currentPanels.Count == 0) return;
        var panel = currentPanels.Pop();
        if (panel.IsDestroyed || panel.GetComponent<Picture>() is not { } picture)
        {
            panel.Destroy();
            return;
        }
        // The panel stops catching the pointer while it fades.
        if (panel.GetComponent<InputGroup>() is { } group) group.BlocksPointer = false;
        StartRoutine(FadeOut(picture, PanelFadeTime, panel.Destroy));
    }

    /// <summary>The topmost open popup, if any.</summary>
    public Popup? TopPopup => currentPopups.Count > 0 ? currentPopups.Peek().GetComponent<Popup>() : null;

    public static IEnumerator FadeIn(Graphic graphic, float time) => Fade(graphic, time, PanelAlpha, null);

    public static IEnumerator FadeOut(Graphic graphic, float time, Action? onComplete = null) => Fade(graphic, time, 0f, onComplete);

    private static IEnumerator Fade(Graphic graphic, float time, float target, Action? onComplete)
    {
        var a0 = graphic.Alpha;
        var t = 0f;
        while (t < 1f)
        {
            graphic.Alpha = a0 + (target - a0) * t;
            yield return null;
            t += (graphic.Object?.Runtime is { } runtime ? runtime.Clock.DeltaTime * runtime.MotionSpeed : 0f) / time;
        }
        onComplete?.Invoke();
    }

    public void OnAvailaibleToCallAds(bool available) => AvailableToCallAds = available;

    public void ResetAvailaibleToCallAds() => AvailableToCallAds = false;

    public void SetDefaultCanvas()
    {
        if (Canvas is { IsDestroyed: false }) return;
        Canvas = Runtime.FindComponent<Marlivo.Engine.Widgets.Canvas>()?.Object;
    }
}
