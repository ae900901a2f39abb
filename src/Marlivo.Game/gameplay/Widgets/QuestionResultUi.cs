/*
 * Shows the verdict on an answer by running two fades side by side, one for the backdrop and one
 * for the mark with its caption. FadeIn first picks random pictures from Settings, activates the
 * mark that applies and restarts its punch animation; FadeOut starts from whatever alpha is
 * current. Both only launch their routines and end a frame later, so waiting for them does not
 * wait for the fade itself.
 */
namespace Marlivo.App.UI.Widgets;

/// <summary>Fades a backdrop and a right-or-wrong mark in and out between questions.</summary>
public sealed class QuestionResultUi : Component
{
    public const float BackdropAlpha = 0.859375f;

    public Picture? Image;
    public Picture? CorrectIcon;
    public Picture? WrongIcon;
    /// <summary>Captions under the marks; they follow their mark's alpha.</summary>
    public Label? CorrectCaption;
    public Label? WrongCaption;
    public PunchAnimation? CorrectAnimation;
    public PunchAnimation? WrongAnimation;
    public QuestionSettings? Settings;

    protected override void OnCreate() => Hide();

    /// <summary>
    /// Clears the alphas so that a display switched off in the middle of a fade does not keep a
    /// half-visible mark.
    /// </summary>
    protected override void OnDisable() => Hide();

    public IEnumerator FadeIn(bool correct, float time)
    {
        StartRoutine(FadeInBackdrop(correct, time));
        var icon = correct ? CorrectIcon : WrongIcon;
        // The mark starts from the backdrop's alpha rather than its own, so both begin at the same
        // level.
        StartRoutine(FadeIcon(icon, Image?.Alpha ?? 0f, 1f, time, false));
        yield return null;
    }

    /// <summary>
    /// Pass the same verdict as to FadeIn, because only that mark is faded; the other would stay as
    /// it is. Here the exact end is requested so that nothing faint remains.
    /// </summary>
    public IEnumerator FadeOut(bool correct, float time)
    {
        StartRoutine(FadeBackdrop(Image?.Alpha ?? 0f, 0f, time, true));
        var icon = correct ? CorrectIcon : WrongIcon;
        StartRoutine(FadeIcon(icon, icon?.Alpha ?? 0f, 0f, time, true));
        yield return null;
    }

    public void Hide()
    {
        if (Image is not null) Image.Alpha = 0;
        SetIconAlpha(CorrectIcon, 0);
        SetIconAlpha(WrongIcon, 0);
    }

    private IEnumerator FadeInBackdrop(bool correct, float time)
    {
        if (Settings is not null)
        {
            // An empty list or a texture that resolves to null leaves the current sprite in place.
            if (CorrectIcon is not null && Pick(Settings.TextInformationQuestionRigths(Runtime.Resources)) is { } right) CorrectIcon.Sprite = right;
            if (WrongIcon is not null && Pick(Settings.TextInformationQuestionWrongs(Runtime.Resources)) is { } wrong) WrongIcon.Sprite = wrong;
        }
        CorrectIcon?.Object.SetActive(correct);
        WrongIcon?.Object.SetActive(!correct);
        if (correct) CorrectAnimation?.Restart();
        else WrongAnimation?.Restart();
        yield return FadeBackdrop(Image?.Alpha ?? 0f, BackdropAlpha, time, false);
    }

    /// <summary>
    /// Writes the alpha before advancing t, so the target itself is reached only with exactEnd.
    /// With time 1 and frames of 0.25, t takes 0, 0.25, 0.5 and 0.75, and a fade from 0 to 1
    /// without exactEnd rests at 0.75. A time of 0 leaves the loop after one frame.
    /// </summary>
    private IEnumerator FadeBackdrop(float from, float to, float time, bool exactEnd)
    {
        for (var t = 0f; t < 1f; t += DeltaTime / time)
        {
            if (Image is not null) Image.Alpha = from + (to - from) * t;
            yield return null;
        }
        if (exactEnd && Image is not null) Image.Alpha = to;
    }

    private IEnumerator FadeIcon(Picture? icon, float from, float to, float time, bool exactEnd)
    {
        for (var t = 0f; t < 1f; t += DeltaTime / time)
        {
            SetIconAlpha(icon, from + (to - from) * t);
            yield return null;
        }
        if (exactEnd) SetIconAlpha(icon, to);
    }

    private void SetIconAlpha(Picture? icon, float alpha)
    {
        if (icon is null) return;
        icon.Alpha = alpha;
        // The caption is chosen by identity with CorrectIcon; any other picture drives the wrong
        // caption.
        var caption = ReferenceEquals(icon, CorrectIcon) ? CorrectCaption : WrongCaption;
        if (caption is not null) caption.Alpha = alpha;
    }

    private Texture? Pick(IReadOnlyList<Texture?> pictures)
        => pictures.Count == 0 ? null : pictures[Runtime.Random.Range(0, pictures.Count)];
}
