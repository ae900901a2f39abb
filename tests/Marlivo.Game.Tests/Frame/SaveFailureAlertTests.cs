/*
 * Provokes disk-full errors and checks what the log, the player and the stored data show
 * afterwards. The first test throws the error from a component's update, the second from every
 * write at the end of a game. Both take the exception from DiskFull, which depends on the Linux
 * device /dev/full.
 */
using Marlivo.App.UI.Popups;
using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Frame;

public sealed class SaveFailureAlertTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The exception a write meets on a full disk, from the system itself.</summary>
    private static IOException DiskFull()
    {
        // Linux refuses writes to this device with its no-space error, so the exception carries
        // the error code of a really full disk.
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
            // The fault is cleared before it is thrown, so it strikes in one update only and the
            // later frames run normally.
            if (Fault is not { } fault) return;
            Fault = null;
            throw fault;
        }
    }

    [Fact]
    public void AFullDisk_DuringPlay_IsOneClearLogLine_AndAnAlertInPortuguese()
    {
        _game.BootToHome();
        // With rethrowing on, the exception would leave RunFrames and end the test before the
        // alert could be checked.
        _game.Runtime.RethrowExceptions = false;
        var errors = new List<string>();
        using var _ = Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var failing = new SceneObject("Saver").AddComponent<FailingSave>(f => f.Fault = DiskFull());
        _game.Runtime.AddRoot(failing.Object);
        _game.RunFrames(5);

        Assert.Contains(errors, e => e.Contains("the disk is full") && e.Contains("free some space"));
        Assert.Equal(SaveFailureAlert.DiskFullText, _game.Component<AlertPopup>("Canvas/AlertPopup").Text!.Text);
    }

    [Fact]
    public void AGameWhoseEndCannotBeSaved_StillEnds_WithTheAlert_BackOnTheSelection_AndNothingHalfSaved()
    {
        _game.BootToHome();
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.Category, "mista");
        _game.Load(SceneNames.ChoiceGame);
        _game.RunFrames(2);
        var screen = _game.Component<GameScreen>("Canvas/ChoiceGame");
        var total = screen.Settings!.NumberOfQuestions;
        var trophies = new RoundTrophyRepository(_game.Runtime).GetAll().Count();
        // The handler is added when n reaches total - 1 and stays for the rest of the test, so
        // earlier writes go through and later ones fail. DiskFull uses File directly, not the
        // runtime's Writes, so the handler does not trigger itself.
        for (var n = 0; n < total; n++)
        {
            // The disk fills before the last answer: every write of the game's end meets it.
            if (n == total - 1) _game.Runtime.Writes.Before += (_, _) => throw DiskFull();
            var widget = Assert.IsType<SingleChoiceQuestionUi>(screen.ShownWidget);
            widget.Buttons[widget.CorrectAnswerIndex].PressByKey();
            _game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        _game.RunUntilScene(SceneNames.ChoiceCategorySelection);
        _game.RunFrames(3);

        Assert.Equal(SaveFailureAlert.DiskFullText, _game.Component<AlertPopup>("Canvas/AlertPopup").Text!.Text);
        Assert.Equal(trophies, new RoundTrophyRepository(_game.Runtime).GetAll().Count());
        // A new store reads the file from disk, so the check is on what was saved and not on what
        // the running game holds in memory.
        var stored = new SettingsStore(Path.Combine(_game.Host.DataDirectory, "settings.json"));
        Assert.False(stored.HasKey(RoundService.PendingTrophyKey));
    }
}
