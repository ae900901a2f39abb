/*
 * Follows a start from the first scene to Home on a test host, checking stored keys, scene timing,
 * the player record and the cloud messaging handlers. The handlers belong to the startup screen:
 * they are registered once the cloud dependencies are available and must be gone when Home is
 * reached. A fake cloud app holds the dependency fix open, so a test can complete it before or
 * after the screen is left.
 */
using Marlivo.Core.VisualEffects;
using Marlivo.Game.UI.Screens;

namespace Marlivo.Game.Tests.Frame;

public sealed class StartupFlowTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstLaunch_SetsTheSoundKeys_AndOpensHomeSignedInAboutAFifthOfASecondAfterTheDatabase()
    {
        _game.Load(GameSetup.FirstScene);

        // No frame has been run yet, so the keys must be set during the load itself.
        Assert.Equal(1, _game.Runtime.Settings.GetInt("sound_enabled"));
        Assert.Equal(1, _game.Runtime.Settings.GetInt("music_enabled"));
        Assert.True(_game.Component<LoadingModule>("Canvas/Startup").IsShown);
        // 0.2 s at 60 frames a second: twelve frames later the scene changes.
        _game.RunFrames(11);
        // Eleven frames are 11/60, about 0.183 s, so a change by now would be too early.
        Assert.Equal("Startup", _game.Scene);
        _game.RunFrames(1);
        // Straight to Home: the player record was made on the way, no login scene in between.
        Assert.Equal("Home", _game.Scene);
        Assert.True(new UserSessionService(_game.Runtime.Settings).UserAuthenticated);
        Assert.NotNull(new UserService(_game.Runtime.Data()).GetUserInfo());

        Assert.NotNull(MarlivoManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(BackgroundMusic.Instance);
        Assert.NotNull(VisualEffectManager.Instance);
    }

    [Fact]
    public void MessagingNotifications_AreLogged_WithoutTheTokensValue_AndUnregisteredWithTheScreen()
    {
        // The cast gives access to the deliver methods. The handlers of the screen loaded later
        // show up on this same object.
        var messaging = (DesktopMessaging)CloudServices.Messaging(_game.Runtime);
        var lines = new List<string>();
        using var _ = Marlivo.Engine.Log.Capture((_, line) => lines.Add(line));
        _game.Load(GameSetup.FirstScene);

        messaging.DeliverToken("secret-token-123");
        messaging.DeliverMessage(new CloudMessage("sender-7", new Dictionary<string, string>()));

        Assert.Contains(lines, l => l.Contains("registration token"));
        Assert.DoesNotContain(lines, l => l.Contains("secret-token-123"));
        Assert.Contains("Received a new message from: sender-7", lines);
        _game.RunUntilScene(SceneNames.Home);
        Assert.False(messaging.HasListeners);
    }

    /// <summary>Dependencies missing until the test lets the fix complete (on a pool thread, as the SDK would). The test
    /// stays on its own thread: the runtime's dispatchers belong to it.</summary>
    private sealed class SlowFixCloudApp : ICloudApp
    {
        /// <summary>
        /// With this option SetResult does not run the awaiting code inline on the test's thread,
        /// which is why the tests wait for CloudStart afterwards.
        /// </summary>
        public readonly TaskCompletionSource Fix = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// The status follows the same task, so it turns available as soon as the fix completes.
        /// </summary>
        public DependencyStatus CheckDependencies() => Fix.Task.IsCompleted ? DependencyStatus.Available : DependencyStatus.UnavailableUpdating;
        public Task FixDependenciesAsync() => Fix.Task;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFixCompletingOnAnotherThread_RegistersTheHandlersOnlyWhileTheScreenIsUp(bool fixedBeforeLeaving)
    {
        var app = new SlowFixCloudApp();
        // Set before the scene loads, so the screen finds this app when it starts.
        _game.Runtime.Services.Set<ICloudApp>(app);
        var messaging = (DesktopMessaging)CloudServices.Messaging(_game.Runtime);
        _game.Load(GameSetup.FirstScene);
        var screen = _game.Component<ConfigurationScreen>("Canvas/Startup");
        Assert.False(messaging.HasListeners);

        if (fixedBeforeLeaving)
        {
            app.Fix.SetResult();
            // The registration happens on another thread. Reading HasListeners without this wait
            // would race with it.
            Assert.True(SpinWait.SpinUntil(() => screen.CloudStart.IsCompleted, TimeSpan.FromSeconds(10)));
            Assert.True(messaging.HasListeners);
        }
        _game.RunUntilScene(SceneNames.Home);
        if (!fixedBeforeLeaving)
        {
            app.Fix.SetResult();
            // The wait gives the final check its meaning: without it, there might be no listeners
            // only because the late continuation had not run yet.
            Assert.True(SpinWait.SpinUntil(() => screen.CloudStart.IsCompleted, TimeSpan.FromSeconds(10)));
        }

        Assert.False(messaging.HasListeners);
    }
}
