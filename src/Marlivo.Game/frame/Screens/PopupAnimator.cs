namespace Marlivo.App;

/// <summary>
/// The animation controller of a popup, with two states: "Open" (pops in: grows from 0.85 with a slight overshoot and
/// fades in) when it is first shown, and "Close" (shrinks and fades out within <see cref="Popup.CloseAnimationTime"/>);
/// both in half the time with less motion.
/// </summary>
public sealed class PopupAnimator : Component
{
    public const float OpenTime = 0.22f;
    public const float CloseTime = 0.18f;

    private InputGroup? _group;
    private float _t;
    private float _duration;

    public string State { get; private set; } = "";

    protected override void OnCreate()
    {
        _group = GetComponent<InputGroup>() ?? Object.AddComponent<InputGroup>();
        Play("Open");
        Apply();
    }

    public void Play(string state)
    {
        State = state;
        _t = 0;
        _duration = state == "Close" ? CloseTime : OpenTime;
        // A closing popup takes no more presses.
        if (_group is not null) _group.Interactable = state != "Close";
    }

    protected override void OnUpdate()
    {
        if (_t >= 1f) return;
        _t = MathF.Min(1f, _t + DeltaTime * Runtime.MotionSpeed / _duration);
        Apply();
    }

    private void Apply()
    {
        float scale, alpha;
        if (State == "Close")
        {
            var e = _t * _t;
            scale = 1f - 0.15f * e;
            alpha = 1f - e;
        }
        else
        {
            scale = 0.85f + 0.15f * OutBack(_t);
            alpha = 1 - (1 - _t) * (1 - _t);
        }
        Transform.Scale = new Vector2(scale);
        if (_group is not null) _group.Alpha = alpha;
    }

    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        var u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }
}
