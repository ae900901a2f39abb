/*
 * Switches a reward button between locked and pressable by setting its colour and interactability
 * together, with any missing part skipped; enabling the component puts it back in the locked
 * state.
 */
namespace Marlivo.Module;

/// <summary>A reward button: greyed and locked until an offer is available, then coloured, pressable and animated.</summary>
public sealed class ButtonRewardModule : Component
{
    public const float AnimationDelay = 0.3f;

    public Button? Button;
    public Picture? Image;
    public PunchAnimation? Animation;
    public Color32 Disable = new(157, 151, 196);
    public Color32 Availaible = new(255, 197, 49);

    public bool Available => Button is { Interactable: true };

    protected override void OnEnable() => OnDisableInteraction();

    public void OnEnableInteraction()
    {
        if (Image is not null) Image.Color = Availaible;
        if (Button is not null) Button.Interactable = true;
        // The button can be pressed at once; only the animation waits, restarting 0.3 seconds
        // later through a routine.
        StartRoutine(RestartAnimation());
    }

    public void OnDisableInteraction()
    {
        if (Image is not null) Image.Color = Disable;
        if (Button is not null) Button.Interactable = false;
    }

    private IEnumerator RestartAnimation()
    {
        yield return Wait.Seconds(AnimationDelay);
        Animation?.Restart();
    }
}
