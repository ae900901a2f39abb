using Marlivo.App.UI.Popups;

namespace Marlivo.Game.Tests.Frame;

public sealed class SaveFailureAlertTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The exception a write meets on a full disk, from the system itself.</summary>
    private static IOException DiskFull()
    {
        try
        {
            File.WriteAllBytes("/dev/full", new byte[16]);
        }
        catch (IOException ex)
        {
            return ex;
        }
        throw new InvalidOperationException("/dev/full took the bytes");
    }

    private sealed class FailingSave : Component
    {
        public Exception? Fault;

        protected override void OnUpdate()
        {
            if (Fault is not { } fault) return;
            Fault = null;
            throw fault;
        }
    }

    [Fact]
    public void AFullDisk_DuringPlay_IsOneClearLogLine_AndAnAlertInPortuguese()
    {
        _game.BootToHome();
        _game.Runtime.RethrowExceptions = false;
        var errors = new List<string>();
        using var _ = Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var failing = new SceneObject("Saver").AddComponent<FailingSave>(f => f.Fault = DiskFull());
        _game.Runtime.AddRoot(failing.Object);
        _game.RunFrames(5);

        Assert.Contains(errors, e => e.Contains("the disk is full") && e.Contains("free some space"));
        Assert.Equal(SaveFailureAlert.DiskFullText, _game.Component<AlertPopup>("Canvas/AlertPopup").Text!.Text);
    }
}
