using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Gameplay;

public sealed class QuestionResultUiTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds per frame a 0.2 second fade spans about four frames, so intermediate steps
    /// really occur.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.05f);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FadeInShowsOnlyTheMatchingMark_FadeOutEndsAtExactlyZero(bool correct)
    {
        var obj = new SceneObject("Result");
        Picture Child(string name) => obj.CreateChild(name).AddComponent<Picture>();
        var backdrop = Child("Backdrop");
        var right = Child("Right");
        var wrong = Child("Wrong");
        var result = obj.AddComponent<QuestionResultUi>(r =>
        {
            r.Image = backdrop;
            r.CorrectIcon = right;
            r.WrongIcon = wrong;
        });
        _host.Runtime.AddRoot(obj);
        Assert.Equal(0f, backdrop.Alpha);

        result.StartRoutine(result.FadeIn(correct, 0.2f));
        _host.RunSeconds(0.5);
        var shown = correct ? right : wrong;
        var hidden = correct ? wrong : right;
        Assert.True(shown.Object.ActiveSelf);
        Assert.False(hidden.Object.ActiveSelf);
        Assert.InRange(shown.Alpha, 0.7f, 1f);
        Assert.InRange(backdrop.Alpha, 0.6f, QuestionResultUi.BackdropAlpha);

        result.StartRoutine(result.FadeOut(correct, 0.2f));
        _host.RunSeconds(0.5);
        // Compared without tolerance: the fade has to finish on zero itself, not on a small
        // remainder from its last frame.
        Assert.Equal(0f, backdrop.Alpha);
        Assert.Equal(0f, shown.Alpha);
    }
}
