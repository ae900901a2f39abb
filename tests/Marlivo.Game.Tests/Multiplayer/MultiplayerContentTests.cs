/*
 * Loads the game's multiplayer settings through a test host and checks that their limits, avatars
 * and bots fit together.
 */
using Marlivo.Core.Multplayer;

namespace Marlivo.Game.Tests.Multiplayer;

public sealed class MultiplayerContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheSettings_HaveATimeLimit_ABotRosterWithKnownAvatars_AndEveryAvatarPicture()
    {
        var settings = _game.Runtime.Resources.Load<MultiplayerSettings>(MultiplayerSettings.ResourceName)!;

        Assert.True(settings.TimeLimit > 0);
        Assert.True(settings.TimeToStartBot > 0);
        Assert.True(settings.BotCoutdownToAnswerRangeMin <= settings.BotStartNewQuestionRangeMax);
        Assert.Contains(settings.AvatarSprites, a => a.Name == "Default");
        Assert.All(settings.AvatarSprites, a => Assert.NotNull(_game.Runtime.Resources.Picture(a.SpriteName)));
        // Avatars are looked up by name, so names must be unique: three sprites with one name
        // repeated give 3 against 2.
        Assert.Equal(settings.AvatarSprites.Count, settings.AvatarSprites.Select(a => a.Name).Distinct().Count());
        Assert.NotEmpty(settings.BotPlayers);
        Assert.All(settings.BotPlayers, b =>
        {
            Assert.False(string.IsNullOrWhiteSpace(b.Name));
            // A bot refers to its avatar by exact name, so renaming a sprite means updating the
            // bots that use it.
            Assert.Contains(settings.AvatarSprites, a => a.Name == b.Avatar);
        });
    }
}
