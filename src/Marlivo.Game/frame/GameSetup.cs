namespace Marlivo;

/// <summary>A feature folder's installer: what it puts into a fresh runtime.</summary>
public sealed record FeatureModule(string Folder, Action<Runtime> Install);

/// <summary>What the executable installs into a fresh runtime, and the scene it opens on.</summary>
public static class GameSetup
{
    /// <summary>
    /// Must name a scene that Install registers; another value needs its own registration there.
    /// </summary>
    public const string FirstScene = SceneNames.Startup;

    public static readonly Color32 Background = Color32.FromHex("#1B1538");

    /// <summary>
    /// The large pictures of the first screens (the backdrop, the emblem), by picture name: the window host decodes them
    /// while its window opens, since making their mipmaps would otherwise hold up the first frame.
    /// </summary>
    public static readonly IReadOnlyList<string> FirstPictures = [Marlivo.App.UI.Ui.BackgroundSprite, "logo/emblem"];

    /// <summary>
    /// Numbers and dates follow the user's locale; a machine with no locale set (C/POSIX, as on CI)
    /// gets the game's own language instead of the invariant culture's "787.00".
    /// </summary>
    public static void UseBrazilianFormatsWithoutALocale()
    {
        if (!System.Globalization.CultureInfo.CurrentCulture.Equals(System.Globalization.CultureInfo.InvariantCulture)) return;
        try
        {
            var ptBr = System.Globalization.CultureInfo.GetCultureInfo("pt-BR");
            // The default covers threads that have no culture of their own set, the next line the
            // thread running now; with only one of them, numbers could be formatted differently
            // from thread to thread.
            System.Globalization.CultureInfo.DefaultThreadCurrentCulture = ptBr;
            System.Globalization.CultureInfo.CurrentCulture = ptBr;
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            // No culture data on this machine: keep the invariant formats.
        }
    }

    /// <summary>
    /// Reads the start's content once, on any thread, into a store of its own that is then dropped: the JSON readers
    /// build their type descriptions once per process, so the first screens read their files without that cost. The
    /// executable runs it while its window opens.
    /// </summary>
    public static void WarmUp(string contentRoot)
    {
        var resources = new ResourceStore(contentRoot);
        GameContent.Register(resources);
        foreach (var name in new[] { "GameConfiguration", "ChallangeSettings", "RoundSettings", "SqliteSettings", "ApplicationSettings", "AdsIapSettings", "GameBalances", "LeaderboardSettings" })
            resources.Load(name);
    }

    /// <summary>
    /// The feature modules, one per feature folder, in install order: each registers its own settings, popup templates
    /// and scenes, and none installs another.
    /// </summary>
    public static readonly IReadOnlyList<FeatureModule> Features =
    [
        new("frame", FrameSetup.Install),
        new("online/Login", LoginSetup.Install),
        new("gameplay", GameplaySetup.Install),
        new("spinner", Marlivo.Game.Spinner.Scenes.SpinnerSetup.Install),
        new("ads", Marlivo.Game.Ads.AdsSetup.Install),
        new("rewards", RewardsSetup.Install),
        new("store", Marlivo.Core.Purchase.StoreSetup.Install),
        new("online/Leaderboard", Marlivo.Game.Online.Leaderboard.LeaderboardSetup.Install),
        new("multiplayer", Marlivo.Game.Multiplayer.Scenes.MultiplayerSetup.Install),
        new("themes", Marlivo.Game.Themes.Scenes.ThemesSetup.Install),
        new("challenges", Marlivo.Game.Challenges.ChallengeSetup.Install),
    ];

    /// <summary>What every feature reads (the run's events and the shipped content), then each feature module.</summary>
    public static void Install(Runtime runtime)
    {
        GameEvents.Register(runtime);
        GameContent.Register(runtime.Resources);
        foreach (var feature in Features) feature.Install(runtime);
    }

    // Feedback sequences play through the same switches as every other sound and haptic.
    internal sealed class SwitchedFeedback : IFeedbackOutput
    {
        public void PlaySound(Runtime runtime, string clip, float volume)
        {
            if (SoundManager.SoundOn(runtime.Settings)) SoundManager.Of(runtime)?.PlaySound(clip);
        }

        public void PlayHaptic(Runtime runtime, HapticKind kind)
        {
            if (SoundManager.SoundOn(runtime.Settings)) runtime.Haptics.Play(kind);
        }
    }
}
