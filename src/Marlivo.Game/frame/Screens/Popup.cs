namespace Marlivo.App;

/// <summary>A popup: knows the screen that opened it and closes itself, with its "Close" animation when it has one.</summary>
public class Popup : Component
{
    public const float CloseAnimationTime = 0.5f;

    public BaseScreen? ParentScreen;
    /// <summary>What Enter or Space presses when the popup opens (its keyboard focus starts there); the last button when not set.</summary>
    public Button? MainButton;
    public GameAction OnOpen = new();
    public GameAction OnClose = new();
    protected PopupAnimator? animator;
    private bool _closing;

    public bool IsClosing => _closing;

    protected override void OnCreate()
    {
        animator = GetComponent<PopupAnimator>();
        Initialize();
    }

    public virtual void Initialize() { }

    protected override void OnStart() => OnOpen.Invoke();

    public void Close()
    {
        if (_closing) return;
        OnClose.Invoke();
        ClosepPopup();
    }

    public void ClosepPopup()
    {
        // Once only: a second close in the same frame would take the next popup's entry off the stack.
        if (_closing) return;
        _closing = true;
        ParentScreen?.ClosePopup();
        if (animator is null)
        {
            Object.Destroy();
            return;
        }
        animator.Play("Close");
        StartRoutine(DestroyPopup());
    }

    public IEnumerator DestroyPopup()
    {
        yield return Wait.Seconds(CloseAnimationTime);
        Object.Destroy();
    }

    /// <summary>What Esc does while this popup is on top; closing by default.</summary>
    public virtual void OnEscape() => Close();
}
