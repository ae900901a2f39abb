namespace Marlivo.App;

/// <summary>
/// Every scene of the game by name: the one place a scene name is written. A name loaded without having been
/// registered (`GameSetup.Install`) fails the test run and logs one error line in play.
/// </summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string Login = "Login";
    public const string Home = "Home";

    public const string CategorySelection = "CategorySelection";
    public const string Game = "Game";
    public const string ChoiceCategorySelection = "ChoiceCategorySelection";
    public const string ChoiceGame = "ChoiceGame";
    public const string GameModeSelection = "GameModeSelection";

    public const string Challenge = "Challenge";
    public const string ChallengeGame = "ChallengeGame";

    public const string HomeMultiplayer = "HomeMultiplayer";
    public const string CategoryMultiplayer = "CategoryMultiplayer";
    public const string GameplayMultiplayer = "GameplayMultiplayer";
    public const string MiniGameTowerDefense = "MiniGameTowerDefense";
    public const string GameplayTowerDefense = "GameplayTowerDefense";

    public const string Shopping = "Shopping";
    public const string Leaderboard = "Leaderboard";
    public const string Themes = "Themes";
    public const string ThemeGame = "ThemeGame";

    /// <summary>The sample scene of the window host (fonts, pictures, a turning wheel); not part of the game's flow.</summary>
    public const string Placeholder = "Placeholder";

    /// <summary>Every name above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(SceneNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
