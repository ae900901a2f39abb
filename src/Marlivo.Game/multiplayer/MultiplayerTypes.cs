namespace Marlivo.Core.Multplayer;

public enum MultiplayerState
{
    None = 0,
    SettingUp = 1,
    Playing = 2,
    Finished = 3,
    SetupFailed = 4,
    Aborted = 5,
}

/// <summary>How a match came to its end, for the player of this device.</summary>
public enum MatchEnding
{
    /// <summary>Played out (both raced to the end, or the countdown ran out).</summary>
    Played = 0,
    OpponentLeft = 1,
    /// <summary>This player left in the middle: a defeat.</summary>
    Left = 2,
    /// <summary>This device lost the match server in the middle: for the other seat it left, so a defeat.</summary>
    ConnectionLost = 3,
}

/// <summary>What the opponent is doing, as the card between rounds says it.</summary>
public enum OpponentPhase
{
    Choosing = 0,
    Answering = 1,
    Finished = 2,
}

public enum MultiplayerMessageType
{
    Notification = 0,
    Trophy = 1,
    UserInfo = 2,
}

/// <summary>One seat's identity as the two seats exchange it.</summary>
public sealed class MultiplayerUserInfo
{
    /// <summary>The player's login user name; null for the bot.</summary>
    public string? Id { get; set; }
    public string Name { get; set; } = "";
    public string Picture { get; set; } = "Default";
    public float Score { get; set; }
}

/// <summary>What the opponent is answering: the category's picture and a text (empty while the text is null).</summary>
public readonly record struct MultiplayerNotification(Texture? Picture, string? Text)
{
    public bool IsEmpty => Text is null;
}

/// <summary>An avatar picture by the name that a seat's <see cref="MultiplayerUserInfo.Picture"/> refers to.</summary>
public sealed class AvatarSprite
{
    public string Name { get; set; } = "";
    /// <summary>Texture name under content/images.</summary>
    [JsonPropertyName("Sprite")]
    public string? SpriteName { get; set; }
}

/// <summary>One entry of the bot roster; <see cref="Avatar"/> names an entry of the avatar pictures.</summary>
public sealed class BotPlayer
{
    public string Name { get; set; } = "";
    public string Avatar { get; set; } = "Default";
}

/// <summary>The two-player match's content: countdown, avatars, bot timings and roster.</summary>
public sealed class MultiplayerSettings
{
    public const string ResourceName = "MultiplayerSettings";

    public float TimeLimit { get; set; } = 300;
    public List<AvatarSprite> AvatarSprites { get; set; } = new();
    public float TimeToStartBot { get; set; } = 3;
    public float BotCoutdownToAnswerRangeMin { get; set; }
    public float BotCoutdownToAnswerRangeMax { get; set; }
    public float BotMinScore { get; set; }
    public float BotStartNewQuestionRangeMin { get; set; }
    public float BotStartNewQuestionRangeMax { get; set; }
    public List<BotPlayer> BotPlayers { get; set; } = new();
}
