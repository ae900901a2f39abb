using Marlivo.App;
using Marlivo.Core;
using Marlivo.Core.Services;
using Marlivo.Core.VisualEffects;
using Marlivo.Game.Tests.Support;
using Marlivo.Infrastructure.FireBase;
using Marlivo.Module;

namespace Marlivo.Game.Tests.Frame;

[Collection("Runtime")]
public sealed class StartupFlowTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstLaunch_SetsTheSoundKeys_AndOpensLoginAboutAFifthOfASecondAfterTheDatabase()
    {
        _game.Load(GameSetup.FirstScene);

        Assert.Equal(1, _game.Runtime.Settings.GetInt("sound_enabled"));
        Assert.Equal(1, _game.Runtime.Settings.GetInt("music_enabled"));
        Assert.True(_game.Component<LoadingModule>("Canvas/Startup").IsShown);
        // 0.2 s at 60 frames a second: twelve frames later the scene changes.
        _game.RunFrames(11);
        Assert.Equal("Startup", _game.Scene);
        _game.RunFrames(1);
        Assert.Equal("Login", _game.Scene);

        Assert.NotNull(MarlivoManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(BackgroundMusic.Instance);
        Assert.NotNull(VisualEffectManager.Instance);
    }

    [Fact]
    public void MessagingNotifications_AreLogged_WithoutTheTokensValue_AndUnregisteredWithTheScreen()
    {
        var messaging = (DesktopMessaging)CloudServices.Messaging;
        var lines = new List<string>();
        using var _ = Marlivo.Engine.Log.Capture((_, line) => lines.Add(line));
        _game.Load(GameSetup.FirstScene);

        messaging.DeliverToken("secret-token-123");
        messaging.DeliverMessage(new CloudMessage("sender-7", new Dictionary<string, string>()));

        Assert.Contains(lines, l => l.Contains("registration token"));
        Assert.DoesNotContain(lines, l => l.Contains("secret-token-123"));
        Assert.Contains("Received a new message from: sender-7", lines);
        _game.RunUntilScene(SceneNames.Login);
        Assert.False(messaging.HasListeners);
    }
}
