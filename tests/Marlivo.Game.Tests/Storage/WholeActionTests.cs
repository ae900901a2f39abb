/*
 * Replays player actions while making a chosen durable write throw, then compares what is on disk
 * with the states before and after the whole action. Run does this for one action: it boots a
 * game, lets Prepare set the scene, observes the file, hooks the write counter, calls Act and
 * observes again. A first run without a cut supplies the reference states and the number of
 * writes, and later runs cut at each of those. The end of a game takes several writes, so its test
 * restarts on the same folder and checks what the next start makes of it.
 */
using Marlivo.App.UI.Popups;
using Marlivo.Game.Tests.Ads;
using Marlivo.Game.Online.GamesService;
using Marlivo.Module;

namespace Marlivo.Game.Tests.Storage;

/// <summary>
/// Each player action is saved whole: cut at each of its durable writes in turn (the write throws, nothing after it
/// happens), the settings file holds what it held before the action or what the whole action leaves, never a mix.
/// </summary>
public sealed class WholeActionTests
{
    /// <summary>A stop at a write: the write and everything after it never happen.</summary>
    private sealed class Cut : Exception
    {
        public Cut() : base("cut") { }
    }

    /// <summary>
    /// Each name must have a case in Act, since an action that does nothing fails the check that
    /// before and after differ. Prepare needs a case just for actions with a setup of their own.
    /// </summary>
    public static TheoryData<string> Actions => new() { "purchase", "bundle", "challenge reward", "gift wheel", "name change", "settings reset" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EveryCrashPoint_LeavesTheActionWholeOrNotAtAll(string action)
    {
        var (before, after, writes) = Run(action, cutAt: null);
        Assert.NotEqual(before, after);
        // Being whole rests on this: all changes of an action reach the file in a single write, so
        // the loop below runs once, with cutAt 1.
        Assert.Equal(1, writes);
        for (var cutAt = 1; cutAt <= writes; cutAt++)
        {
            // This is a new game with a new player, yet its text can be compared with the first
            // run's because Observe replaces the player id.
            var (_, stored, _) = Run(action, cutAt);
            Assert.True(stored == before || stored == after, $"{action}, cut at write {cutAt}: {stored}; before: {before}; after: {after}");
        }
    }

    /// <summary>What the settings file holds before and after the action, and how many durable writes the action made.</summary>
    private static (string Before, string After, int Writes) Run(string action, int? cutAt)
    {
        using var game = new GameTestHost();
        if (action == "gift wheel") AdsFixture.Install(game, loadDelay: 0.5f, videoSeconds: 1f);
        game.BootToHome();
        Prepare(game, action);
        // Taken after Prepare, so the setup's own changes belong to the "before" state.
        var before = Observe(game);
        var writes = 0;
        // Numbering restarts here so that write 1 is the action's first, not one of the boot or of
        // Prepare.
        game.Runtime.Writes.Restart();
        // The handler runs ahead of the write, so throwing stops that write from happening. With
        // cutAt null no number matches and the handler just counts.
        game.Runtime.Writes.Before += (n, _) =>
        {
            writes = n;
            if (n == cutAt) throw new Cut();
        };
        // A cut may arrive bare or wrapped in another exception, and both are swallowed. In the
        // uncut run nothing is caught, so a real failure still fails the test.
        try
        {
            Act(game, action);
        }
        catch (Exception ex) when (cutAt is not null && (ex is Cut || ex.InnerException is Cut))
        {
        }
        return (before, Observe(game), writes);
    }

    /// <summary>
    /// Brings the game to the point just before the action, ahead of the write counting. The 490
    /// coins cover both the purchase at 100 and the bundle at 300.
    /// </summary>
    private static void Prepare(GameTestHost game, string action)
    {
        var settings = game.Runtime.Settings;
        var users = new UserService(game.Runtime.Data());
        var user = users.GetUserInfo()!;
        user.Money = 490;
        users.Update(user, null);
        switch (action)
        {
            case "challenge reward":
                ApplicationCookieService.Set(settings, ApplicationCookieType.ChallangeQuestionCount, 5);
                ApplicationCookieService.Set(settings, ApplicationCookieType.ChallangeRerwardAmount, 2);
                break;
            case "gift wheel":
                game.RunSeconds(6);
                // Opens the popup whose component Act fetches; without it Act would find no wheel.
                game.Press("Canvas/Home/Gift/GiftButton");
                game.RunSeconds(0.6);
                break;
            case "name change":
                game.Press("Canvas/Home/AvatarButton");
                game.RunFrames(3);
                // The new name is typed here but saved in Act, so the write that stores it is
                // among those counted.
                game.Component<TextField>("Canvas/ProfilePopup/NameField").SetText("Conceição");
                break;
            case "settings reset":
                // Moves the settings off their booted state, to give the reset something to
                // change.
                settings.DeleteKey("music_enabled");
                settings.DeleteKey("player_avatar");
                settings.SetString("Category", "historia");
                break;
        }
    }

    /// <summary>
    /// Runs with the write hook in place, so writes made during the frames run here count as the
    /// action's too.
    /// </summary>
    private static void Act(GameTestHost game, string action)
    {
        switch (action)
        {
            case "purchase":
                new CheckoutService(game.Runtime.Data()).Purchase(PowerupType.Bomb, 100, 1);
                break;
            case "bundle":
                new CheckoutService(game.Runtime.Data()).PurchaseBundle(300, 2);
                break;
            case "challenge reward":
                var result = game.Runtime.AddRoot(new SceneObject("Result")).AddComponent<ChallangeRewardModule>();
                game.RunFrames(1);
                result.SetTrophy(ChallengeReward.Bomb, isWinner: true);
                break;
            case "gift wheel":
                // Pays a fixed 100 coins directly; a real spin would not give the same result in
                // each run.
                game.Component<SpinnerLuckyWhell>("Canvas/LuckyWheelPopup").Reward(SpinnerLuckyWhell.RewardType.Money, 100);
                break;
            case "name change":
                game.RunUntilSettled();
                game.Press("Canvas/ProfilePopup/NameSaveButton");
                break;
            case "settings reset":
                ApplicationCookieService.ResetProgress(game.Runtime.Settings);
                break;
        }
    }

    /// <summary>The settings file as a fresh start reads it (the in-memory values may hold what never reached it).</summary>
    private static string Observe(GameTestHost game)
    {
        var stored = new SettingsStore(Path.Combine(game.Host.DataDirectory, "settings.json"));
        // Sorted keys make the text independent of the file's order, as in "a=3; b=x". The integer
        // reading is the fallback handed to GetString, and -1 is the fallback of that.
        var text = string.Join("; ", stored.Keys.Order(StringComparer.Ordinal)
            .Select(k => $"{k}={stored.GetString(k, stored.GetInt(k, -1).ToString(System.Globalization.CultureInfo.InvariantCulture))}"));
        // Each run makes its own player: its id is the same player.
        var id = ApplicationCookieService.Get(stored, ApplicationCookieType.UserAuthenticationId, "");
        // The length check is needed because Replace throws on an empty search text.
        return id.Length == 0 ? text : text.Replace(id, "<player>", StringComparison.Ordinal);
    }

    [Fact]
    public void AGamesEnd_ItsTrophyAndWhatTheSettingsKeepOfIt_IsWholeAtEveryWrite_AfterARestart()
    {
        // No upper bound is known beforehand: the loop moves the cut one write further until a run
        // ends without reaching it. With three writes, runs 1 to 3 are cut and run 4 is whole and
        // returns.
        for (var cutAt = 1; ; cutAt++)
        {
            // Both games of a round use this folder, so the second starts from the files the first
            // left. The first must be disposed before that.
            var dir = Directory.CreateTempSubdirectory("marlivo-game-end-").FullName;
            try
            {
                var reached = false;
                using (var game = new GameTestHost(dataDirectory: dir))
                {
                    game.Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
                    game.BootToHome();
                    var rounds = RoundService.Start(game.Runtime.Data(), ModuleType.Classic);
                    game.Runtime.Writes.Restart();
                    game.Runtime.Writes.Before += (n, _) =>
                    {
                        // Throws once per run. The flag also tells the loop below whether this run
                        // had a write with that number.
                        if (n != cutAt || reached) return;
                        reached = true;
                        throw new Cut();
                    };
                    // The callback is the settings change that must stand or fall with the trophy.
                    // After the cut a SqliteException is accepted too, as the stop can surface
                    // through the database.
                    try { rounds.SetTrophyType(TrophyType.Gold, () => game.Runtime.Settings.SetInt("best_of_the_category", 3)); }
                    catch (Exception ex) when (reached && (ex is Cut || ex.InnerException is Cut || ex is Microsoft.Data.Sqlite.SqliteException)) { }
                }
                // The next start finishes what the stop left.
                using var restarted = new GameTestHost(dataDirectory: dir);
                restarted.BootToHome();
                // Trophy rows, the best score (0 if never stored) and whether the pending note is
                // still there. A result such as (1, 0, false) would be a mix.
                var stored = (new RoundTrophyRepository(restarted.Runtime).GetAll().Count(), restarted.Runtime.Settings.GetInt("best_of_the_category"),
                    restarted.Runtime.Settings.HasKey(RoundService.PendingTrophyKey));
                Assert.True(stored is (0, 0, false) or (1, 3, false), $"cut at write {cutAt}: {stored}");
                if (!reached)
                {
                    Assert.Equal((1, 3, false), stored);
                    // The first cut not reached is the number of writes plus one, so 3 or more
                    // means at least two writes.
                    Assert.True(cutAt > 2, "the trophy, its note and what goes with it take more than one write");
                    return;
                }
            }
            finally
            {
                // The restarted game is scoped to the try block, so it is disposed before its
                // folder is deleted.
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
