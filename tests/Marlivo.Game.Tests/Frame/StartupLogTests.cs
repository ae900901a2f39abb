namespace Marlivo.Game.Tests.Frame;

/// <summary>What a normal start writes to the log, from the first scene to a Home at rest.</summary>
public sealed class StartupLogTests
{
    [Fact]
    public void ANormalStart_LogsNoWarning_OneLineAnEntry_AndTheAdsInOneInformativeLine()
    {
        var lines = new List<(LogLevel Level, string Text)>();
        using (Log.Capture((level, text) => { lock (lines) lines.Add((level, text)); }))
        using (var game = new GameTestHost())
        {
            // The desktop's ad network, as the executable has it.
            Marlivo.Game.Tests.Ads.AdsFixture.Install(game);
            game.BootToHome();
            // The gift, the ads' loading and a press that plays a haptic.
            game.RunSeconds(8);
            game.Press("Canvas/Home/SettingsButton");
            game.RunSeconds(1);
        }

        lock (lines)
        {
            Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Warning);
            Assert.DoesNotContain(lines, l => l.Text.Contains('\n'));
            var ads = Assert.Single(lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("Ads:", StringComparison.Ordinal));
            Assert.Equal("Ads: started (app no id, interstitial no id, rewarded video no id, banner off)", ads.Text);
            // The ads' requests and the haptics are there for whoever looks for them, below the console's level.
            Assert.Contains(lines, l => l.Level == LogLevel.Debug && l.Text == "Ads: interstitial requested");
            var haptics = lines.Where(l => l.Text.StartsWith("Haptic", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(haptics);
            Assert.All(haptics, l => Assert.Equal(LogLevel.Debug, l.Level));
            Assert.True(LogLevel.Debug < Log.MinimumConsoleLevel);
        }
    }
}
