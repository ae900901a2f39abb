namespace Marlivo.App;

/// <summary>The scenes by name.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Login = "Login";
    public const string Home = "Home";
    public const string CategorySelection = "CategorySelection";
    public const string Game = "Game";
    public const string ChoiceCategorySelection = "ChoiceCategorySelection";
    public const string ChoiceGame = "ChoiceGame";
}

/// <summary>The run-wide event assets of the frame's scenes.</summary>
public static class FrameEvents
{
    public const string LoadStart = "LoadStart";
    public const string LoadEnd = "LoadEnd";
    public const string PictureUpdate = "PictureUpdate";
    /// <summary>Raised by the screens that offer rewards (home, game, store); one event for all of them.</summary>
    public const string RewardEnable = "OnRewardEnable";
}
