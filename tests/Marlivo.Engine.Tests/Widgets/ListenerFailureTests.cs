/*
 * Checks what happens when one of several click listeners throws. Depending on RethrowExceptions
 * of the runtime the button lives in, the exception either reaches the caller and stops the later
 * listeners, or is logged as an error while they still run.
 */
namespace Marlivo.Engine.Tests.Widgets;

public class ListenerFailureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailingClickListener_IsLoggedAndTheNextOneStillRuns_UnlessTheButtonsRuntimeRethrows(bool rethrow)
    {
        using var host = new HeadlessHost();
        // Another runtime made later on this flow does not decide for the button's own.
        using var other = new HeadlessHost();
        // Set to the opposite value, so consulting the wrong runtime would fail both cases.
        other.Runtime.RethrowExceptions = !rethrow;
        host.Runtime.RethrowExceptions = rethrow;
        var button = host.AddCanvas().AddButton("B", new Vector2(100, 100), new Vector2(50, 50));
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => ran = true);
        var errors = new List<string>();
        // The capture lasts until the test ends, so it covers the press below.
        using var _ = Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); });

        if (rethrow)
        {
            Assert.Throws<InvalidOperationException>(button.PressByKey);
            Assert.False(ran);
            Assert.Empty(errors);
        }
        else
        {
            button.PressByKey();
            Assert.True(ran);
            Assert.Contains(errors, e => e.Contains("listener broke"));
        }
    }
}
